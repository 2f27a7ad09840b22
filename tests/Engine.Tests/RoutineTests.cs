/*
 * Checks coroutine timing and the engine clocks by stepping a host with a fake clock, 1/60 s per
 * frame. The routines log a letter with the current frame number or count their ticks, so the log
 * shows the frame in which each part ran. The nested Host is an empty component to start routines
 * on; f.Host is the fixture's engine host that advances the frames.
 */
using System.Collections;
using Tolva.Engine;

namespace Tolva.Engine.Tests;

public class RoutineTests
{
    sealed class Host : Component { }

    [Fact]
    public void First_step_runs_inside_start_and_each_wait_resumes_when_due()
    {
        using var f = new EngineFixture();
        var h = new GameObject("h").AddComponent<Host>();
        var log = new List<string>();
        bool flag = false;
        IEnumerator Body()
        {
            log.Add($"a{Time.FrameCount}");
            yield return null;
            log.Add($"b{Time.FrameCount}");
            yield return new WaitForSeconds(0.1f);
            log.Add($"c{Time.FrameCount}");
            yield return new WaitUntil(() => flag);
            log.Add($"d{Time.FrameCount}");
            yield return Inner();
            log.Add($"f{Time.FrameCount}");
            yield return new WaitForEndOfFrame();
            log.Add("g");
        }
        IEnumerator Inner() { log.Add("e1"); yield return null; log.Add("e2"); }

        var r = h.StartCoroutine(Body());
        // StartCoroutine runs the body up to its first yield before returning, so the entry
        // carries frame 0 although no frame has passed.
        Assert.Equal(new[] { "a0" }, log);
        f.Host.Frame();
        Assert.Equal("b1", log[^1]);
        // 0.1 s at 60 frames per second: due at frame 7 (6 frames of 1/60 s), never earlier.
        f.Host.Frames(5);
        Assert.Equal("b1", log[^1]);
        f.Host.Frame();
        Assert.Equal("c7", log[^1]);
        f.Host.Frames(3);
        Assert.Equal("c7", log[^1]);
        flag = true;
        f.Host.Frame();
        // Frames 8 to 10 found the flag false. In frame 11 the wait ends, and the nested routine
        // runs to its own first yield within that same frame.
        Assert.Equal(new[] { "d11", "e1" }, log.Skip(3).ToArray());
        f.Host.Frame();
        // When Inner ends, the outer routine goes on in the same frame 12, and its end-of-frame
        // wait is also served before Frame returns.
        Assert.Equal(new[] { "e2", "f12", "g" }, log.Skip(5).ToArray());
        Assert.True(r.IsDone);
    }

    [Fact]
    public void Routines_stop_when_their_object_is_deactivated_or_destroyed_or_stopped()
    {
        using var f = new EngineFixture();
        var h = new GameObject("h").AddComponent<Host>();
        int ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }

        var a = h.StartCoroutine(Forever());
        f.Host.Frames(2);
        // One tick comes from the start itself and two from the frames.
        Assert.Equal(3, ticks);
        h.GameObject.SetActive(false);
        f.Host.Frames(2);
        Assert.Equal(3, ticks);
        Assert.True(a.IsDone);

        h.GameObject.SetActive(true);
        var b = h.StartCoroutine(Forever());
        var c = h.StartCoroutine(Forever());
        h.StopCoroutine(b);
        f.Host.Frame();
        // The count of 3 plus three more also shows that reactivating the object did not revive
        // routine a.
        Assert.Equal(6, ticks); // two starts plus one resume of c
        h.StopAllCoroutines();
        f.Host.Frame();
        Assert.Equal(6, ticks);
        Assert.True(c.IsDone);

        h.StartCoroutine(Forever());
        EngineObject.Destroy(h.GameObject);
        f.Host.Frame(); // still alive during this frame: it ticks once more
        f.Host.Frames(2);
        // Six, plus one for the start, plus one for the frame in which Destroy is still pending,
        // makes 8; the last two frames add nothing.
        Assert.Equal(8, ticks);
    }

    [Fact]
    public void Stopwatch_and_game_time_follow_the_fake_clock_exactly()
    {
        using var f = new EngineFixture();
        var sw = new EngineStopwatch();
        sw.Start();
        f.Host.Frames(30);
        Assert.Equal(500, sw.ElapsedMilliseconds);
        Assert.Equal(0.5f, Time.GameTime, 4);
        Time.TimeScale = 0;
        f.Host.Frames(30);
        // Thirty frames are half a second. A time scale of 0 stops game time at 0.5 s, while the
        // stopwatch and unscaled time run on to 1 s.
        Assert.Equal(1000, sw.ElapsedMilliseconds);
        Assert.Equal(0.5f, Time.GameTime, 4);
        Assert.Equal(1f, Time.UnscaledTime, 4);
    }
}
