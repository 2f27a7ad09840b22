/*
 * Drives the desktop backend through a real window and checks two things: how pointer input
 * reaches game components, and what the frame loop leaves behind when it ends. Small components
 * placed in the scene record what they see in each Update, and the tests compare those records
 * with the input they gave. Input comes either from the backend's own injection, in window pixels,
 * or from the X server as real mouse events. The window is shared, so a test that resizes or shows
 * it puts it back in a finally block.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Tolva.Engine;

namespace Tolva.Window.Tests;

/// <summary>
/// xUnit runs the tests of one collection one after another, so no other test of the collection
/// resizes or shows the window meanwhile.
/// </summary>
[Collection("Window")]
public class InputTests(WindowFixture fixture)
{
    sealed class PointerLog : Component
    {
        /// <summary>
        /// One entry per Update, in frame order, so the edges of a press can be tied to the frame
        /// that reported them.
        /// </summary>
        public readonly List<(Vector2 pos, bool down, bool held, bool up)> Frames = new();
        protected override void Update() =>
            Frames.Add((Input.MousePosition, Input.GetMouseButtonDown(0), Input.GetMouseButton(0), Input.GetMouseButtonUp(0)));
    }

    /// <summary>
    /// Writes one setting on each frame and one only on destruction, so the saved file shows
    /// whether the scene was torn down before the settings were written.
    /// </summary>
    sealed class LastWords : Component
    {
        protected override void Update() => PlayerPrefs.SetInt("frames", Time.FrameCount);
        protected override void OnDestroy() => PlayerPrefs.SetString("bye", "saved");
    }

    [WindowFact]
    public void Frame_loop_ends_with_the_stored_settings_saved()
    {
        using var run = new WindowRun(fixture);
        new GameObject("Words").AddComponent<LastWords>();
        // The window stays open because other tests of the fixture still draw in it.
        run.Backend.Run(run.Runtime, () => run.Runtime.FrameCount >= 5, closeWindow: false);
        // A second reader on the same file proves the values reached the disk, not just memory.
        var saved = new StoredSettings(run.Runtime.Settings.FilePath);
        Assert.Equal(5, saved.GetInt("frames"));
        Assert.Equal("saved", saved.GetString("bye"));
        Assert.False(Runtime.HasCurrent);
    }

    [WindowFact]
    public void Pointer_in_a_wide_window_maps_into_the_letterboxed_area()
    {
        using var run = new WindowRun(fixture);
        var b = run.Backend;
        try
        {
            b.SetWindowSize(1080, 960);
            // The new size may take some frames to arrive, so frames run until the letterbox
            // reports it, 60 at most; the assertion after the loop catches a resize that never
            // came.
            for (int i = 0; i < 60 && b.Letterbox.WindowWidth != 1080; i++) run.Frames(1);
            // The area keeps 540:960, so at full height it is 540 wide and the remaining 540
            // pixels split into two bars of 270.
            Assert.Equal((270, 0, 540, 960), (b.Letterbox.X, b.Letterbox.Y, b.ScreenWidth, b.ScreenHeight));

            var log = new GameObject("Log").AddComponent<PointerLog>();
            // Window y runs down and game y runs up: (370, 910) becomes 370 - 270 = 100 and 960 -
            // 910 = 50. The release at (410, 880) becomes (140, 80) in the same way.
            b.InjectPointer(new Vector2(370, 910), held: true);
            run.Frames(2);
            b.InjectPointer(new Vector2(370 + 40, 910 - 30), held: false);
            run.Frames(1);
            // The press edge shows on the first held frame only, and the release frame reports up
            // with held already false.
            Assert.Equal(new[]
            {
                (new Vector2(100, 50), true, true, false),
                (new Vector2(100, 50), false, true, false),
                (new Vector2(140, 80), false, false, true),
            }, log.Frames.TakeLast(3).ToArray());

            // The capture holds the game area only, not the bars.
            var path = Path.Combine(run.Dir, "wide.png");
            Assert.True(b.CaptureScreen(path));
            var img = Raylib_cs.Raylib.LoadImage(path);
            Assert.Equal((540, 960), (img.Width, img.Height));
            Raylib_cs.Raylib.UnloadImage(img);
        }
        finally
        {
            b.InjectPointer(null);
            b.SetWindowSize(540, 960);
            for (int i = 0; i < 60 && b.Letterbox.WindowWidth != 540; i++) run.Frames(1);
        }
        Assert.Equal((0, 540), (b.Letterbox.X, b.ScreenWidth));
    }

    [WindowFact]
    public void A_press_and_release_between_two_frames_is_one_click()
    {
        using var run = new WindowRun(fixture);
        var b = run.Backend;
        Assert.True(b.SeesEveryClick, "the button callback is in place");
        var log = new GameObject("Log").AddComponent<PointerLog>();
        // Real button events need a window on the screen under the pointer.
        Raylib_cs.Raylib.ClearWindowState(Raylib_cs.ConfigFlags.HiddenWindow);
        try
        {
            run.Frames(3);
            // The X server takes desktop coordinates, so the window's position is added to its
            // middle.
            var at = Raylib_cs.Raylib.GetWindowPosition() + new Vector2(270, 480);
            using (var x = new FakeInput())
            {
                x.MoveTo((int)at.X, (int)at.Y);
                run.Frames(2);
                // Frames logged while the pointer was moving into place are left out of the count.
                int before = log.Frames.Count;
                x.Click();                  // one click, both edges within one frame
                run.Frames(4);
                x.Click();                  // a double click, all four edges within one frame
                x.Click();
                // Two clicks queued together need more than one frame to show, as a frame holds a
                // single down flag; the spare frames let both come out.
                run.Frames(6);
                var seen = log.Frames.Skip(before).ToList();
                // One single click and one double click make three presses, each on a frame of its
                // own.
                Assert.Equal(3, seen.Count(f => f.down));
                Assert.Equal(3, seen.Count(f => f.up));
                Assert.False(seen[^1].held);
                // The click lands where the pointer is: the window's middle, in game pixels from the bottom left.
                Assert.Equal(new Vector2(270, 480), seen.First(f => f.down).pos);
            }
        }
        finally
        {
            Raylib_cs.Raylib.SetWindowState(Raylib_cs.ConfigFlags.HiddenWindow);
            run.Frames(2);
        }
    }

    /// <summary>Mouse input through the X server's test extension, as a user's mouse would give it.</summary>
    sealed class FakeInput : IDisposable
    {
        [DllImport("libX11.so.6")] static extern nint XOpenDisplay(nint name);
        [DllImport("libX11.so.6")] static extern int XCloseDisplay(nint display);
        [DllImport("libX11.so.6")] static extern int XSync(nint display, int discard);
        [DllImport("libXtst.so.6")] static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, ulong delay);
        [DllImport("libXtst.so.6")] static extern int XTestFakeButtonEvent(nint display, uint button, int isPress, ulong delay);

        /// <summary>
        /// The initialiser runs before the constructor body, which can therefore check the handle.
        /// </summary>
        readonly nint display = XOpenDisplay(0);

        public FakeInput() => Assert.True(display != 0, "the X display opens");
        // The test extension answers 0 when it refuses an event.
        public void MoveTo(int x, int y)
        {
            // Screen -1 means the screen the pointer is on, and the last argument is a delay of
            // zero.
            Assert.NotEqual(0, XTestFakeMotionEvent(display, -1, x, y, 0));
            _ = XSync(display, 0);
        }
        public void Click()
        {
            Assert.NotEqual(0, XTestFakeButtonEvent(display, 1, 1, 0));
            Assert.NotEqual(0, XTestFakeButtonEvent(display, 1, 0, 0));
            // One sync after both edges sends them together and waits until the server has handled
            // them, so no frame can run between press and release.
            _ = XSync(display, 0);
        }
        public void Dispose() => _ = XCloseDisplay(display);
    }
}
