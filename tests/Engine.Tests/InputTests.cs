/*
 * Drives pointer and wheel input through a scripted backend and checks what components read in
 * Update. Queued actions are applied one per frame, in the order they were queued, and a probe
 * component adds one entry per Update, so entry n of its list holds what frame n saw. A test
 * therefore queues its script first, runs the frames, then reads the list.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva.Engine.Tests;

public class InputTests
{
    [Fact]
    public void Pointer_delta_and_axes_measure_the_move_since_the_last_frame()
    {
        using var f = new EngineFixture();
        // At this size one pixel is two canvas units, so the last pointer position, (135, 90),
        // reads as (270, 180) in the canvas.
        f.Host.Backend.ScreenWidth = 512;
        f.Host.Backend.ScreenHeight = 1024;
        var script = f.Host.Backend.Script;
        var frames = new GameObject("probe").AddComponent<InputProbe>().Frames;
        script.Enqueue(s => { s.PointerPosition = new Vector2(100, 100); });
        script.Enqueue(s => { s.PointerPosition = new Vector2(110, 90); s.PointerHeld = true; });
        // A step that changes nothing: the delta must fall back to zero, and a button still held
        // must not count as newly pressed.
        script.Enqueue(_ => { });
        script.Enqueue(s => { s.PointerPosition = new Vector2(135, 90); s.PointerHeld = false; });
        f.Host.Frames(4);
        // The first frame has no earlier position: no movement.
        Assert.Equal(Vector2.Zero, frames[0].delta);
        Assert.Equal(new Vector2(10, -10), frames[1].delta);
        // 10 pixels are 20 canvas units; the axes count 50 canvas units as one.
        Assert.Equal(0.4f, frames[1].ax, 5);
        Assert.Equal(-0.4f, frames[1].ay, 5);
        Assert.True(frames[1].down);
        Assert.Equal(Vector2.Zero, frames[2].delta);
        Assert.False(frames[2].down);
        Assert.Equal(new Vector2(25, 0), frames[3].delta);
        Assert.True(frames[3].up);
        Assert.Equal(new Vector2(270, 180), Input.PointerInCanvas);
    }

    [Fact]
    public void Wheel_notches_of_one_poll_add_up_and_last_one_frame()
    {
        using var f = new EngineFixture();
        var seen = new List<float>();
        new GameObject("wheel").AddComponent<WheelProbe>().Seen = seen;
        var script = f.Host.Backend.Script;
        // Both scrolls fall in one poll and give 1 + 2 = 3. The empty step must then read 0, and
        // so must the fourth frame, for which nothing is queued.
        script.Enqueue(s => { s.Scroll(1f); s.Scroll(2f); });
        script.Enqueue(_ => { });
        script.Enqueue(s => s.Scroll(-0.5f));
        f.Host.Frames(4);
        Assert.Equal(new[] { 3f, 0f, -0.5f, 0f }, seen);
    }

    public class WheelProbe : Component
    {
        public List<float> Seen = new();
        protected override void Update() => Seen.Add(Input.MouseWheel);
    }

    /// <summary>Reads the input inside the frame, where components see it.</summary>
    public class InputProbe : Component
    {
        public List<(Vector2 delta, float ax, float ay, bool down, bool up)> Frames = new();
        protected override void Update() =>
            Frames.Add((Input.PointerDelta, Input.PointerAxisX, Input.PointerAxisY, Input.GetMouseButtonDown(0), Input.GetMouseButtonUp(0)));
    }
}
