/*
 * Pins down the engine's clocks by stepping a headless host a known number of frames and checking
 * the resulting counts and times. EngineFixture runs at 1/60 s a frame; tests that need long
 * frames or round sums build a HeadlessHost with their own frameTime, such as 0.25 s, which binary
 * floats hold exactly. Objects are set up between frames, and time moves only when the host or
 * runtime is told to run one. Host merely owns coroutines, while StepProbe records the time step
 * its callbacks see.
 */
using System.Collections;
using Tolva.Engine;

namespace Tolva.Engine.Tests;

/// <summary>What the engine promises about time: routine waits, the fixed step, the step limit, delayed
/// destroys, the stopwatch, scene loads and finding objects.</summary>
public class TimeContractTests
{
    sealed class Host : Component { }

    sealed class StepProbe : Component
    {
        public readonly List<float> FixedDeltas = new();
        public readonly List<float> FrameDeltas = new();
        /// <summary>
        /// Both callbacks read the same Time.DeltaTime, so any difference between the two lists
        /// comes from the phase they run in.
        /// </summary>
        protected override void FixedUpdate() => FixedDeltas.Add(Time.DeltaTime);
        protected override void Update() => FrameDeltas.Add(Time.DeltaTime);
    }

    [Fact]
    public void Yielding_a_routine_waits_until_it_has_finished()
    {
        using var f = new EngineFixture();
        var h = new GameObject("h").AddComponent<Host>();
        var log = new List<string>();
        IEnumerator Slow()
        {
            for (int i = 0; i < 3; i++) { log.Add($"slow{i}"); yield return null; }
        }
        IEnumerator Outer(Routine inner)
        {
            yield return inner;
            log.Add($"outer@{Time.FrameCount}");
        }
        var slow = h.StartCoroutine(Slow());
        h.StartCoroutine(Outer(slow));
        f.Host.Frames(5);
        // The slow one ends in frame 3 (its last step sees the end); the outer one resumes no earlier.
        Assert.Equal(new[] { "slow0", "slow1", "slow2" }, log.Take(3).ToArray());
        Assert.Single(log, e => e.StartsWith("outer@"));
        int at = int.Parse(log.Single(e => e.StartsWith("outer@"))["outer@".Length..], System.Globalization.CultureInfo.InvariantCulture);
        // Resuming in the frame that ends the slow routine or in the one after it is accepted;
        // frame 2 would mean the wait was cut short.
        Assert.InRange(at, 3, 4);
        Assert.True(slow.IsDone);
    }

    [Fact]
    public void A_real_time_wait_ignores_the_time_scale_and_a_game_time_wait_does_not()
    {
        using var f = new EngineFixture();
        var h = new GameObject("h").AddComponent<Host>();
        bool real = false, game = false;
        IEnumerator Real() { yield return new WaitForSecondsRealtime(0.5f); real = true; }
        IEnumerator Game() { yield return new WaitForSeconds(0.5f); game = true; }
        Time.TimeScale = 0f;
        // Game time stands still from here while real time goes on: the two clocks part.
        f.Host.Frames(60);
        h.StartCoroutine(Real());
        h.StartCoroutine(Game());
        // Half a second is 30 frames of 1/60 s. Checking after 29 and after 31 keeps rounding at
        // the exact boundary from deciding the result.
        f.Host.Frames(29);
        Assert.False(real);
        f.Host.Frames(2);
        Assert.True(real);
        Assert.False(game);
        f.Host.Frames(60);
        Assert.False(game);
        Time.TimeScale = 1f;
        // The paused frames brought the game wait no nearer its end, so it needs its half second
        // now; 31 frames give about 0.517 s.
        f.Host.Frames(31);
        Assert.True(game);
    }

    [Fact]
    public void Inside_a_fixed_step_the_frame_time_is_the_fixed_step()
    {
        using var f = new EngineFixture();
        var p = new GameObject("p").AddComponent<StepProbe>();
        f.Host.Frames(10);
        Assert.NotEmpty(p.FixedDeltas);
        Assert.All(p.FixedDeltas, d => Assert.Equal(0.02f, d, 6));
        Assert.All(p.FrameDeltas, d => Assert.Equal(1f / 60f, d, 6));
    }

    [Fact]
    public void A_long_frame_runs_at_most_eight_steps_and_the_backlog_is_dropped()
    {
        using var host = new HeadlessHost(TempFolders.Make("time"), frameTime: 1f);
        var p = new GameObject("p").AddComponent<StepProbe>();
        host.Frame(); // Start only: the component was made outside a frame
        p.FixedDeltas.Clear();
        // One second holds 50 steps of 0.02 s, of which only 8 may run.
        host.Frame();
        Assert.Equal(8, p.FixedDeltas.Count);
        // What the limit cut is not owed: a short frame afterwards runs one step, not another eight.
        p.FixedDeltas.Clear();
        // Calls the runtime directly, because the host would run another one-second frame. This
        // frame owes one step; the second is allowed for a remainder carried over.
        host.Runtime.Frame(0.02f);
        Assert.InRange(p.FixedDeltas.Count, 1, 2);
    }

    [Fact]
    public void A_destroy_delayed_by_exactly_some_frames_happens_at_the_end_of_the_last_of_them()
    {
        using var host = new HeadlessHost(TempFolders.Make("time"), frameTime: 0.25f);
        var go = new GameObject("doomed");
        // The clock reaches 0.25 s and then 0.5 s, so the object must go when the time equals the
        // delay, not only once it has passed.
        EngineObject.Destroy(go, 0.5f);
        host.Frame();
        Assert.False(go.IsDestroyed);
        host.Frame();
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void The_stopwatch_adds_up_its_runs_and_stands_still_between_them()
    {
        using var host = new HeadlessHost(TempFolders.Make("time"), frameTime: 0.25f);
        var sw = new EngineStopwatch();
        sw.Start();
        // The stopwatch follows engine time, not the wall clock: 3 frames of 0.25 s are exactly
        // 750 ms. The two frames while stopped add nothing, and one more run brings it to 1000 ms.
        host.Frames(3);
        sw.Stop();
        Assert.Equal(750.0, sw.ElapsedMillisecondsExact, 6);
        host.Frames(2);
        Assert.Equal(750.0, sw.ElapsedMillisecondsExact, 6);
        sw.Start();
        host.Frame();
        Assert.Equal(1000.0, sw.ElapsedMillisecondsExact, 6);
        sw.Stop();
        Assert.Equal(1000.0, sw.ElapsedMillisecondsExact, 6);
        Assert.Equal(1000L, sw.ElapsedMilliseconds);
        // Restart clears the total and starts running at once, so one frame gives 250 ms rather
        // than 1250.
        sw.Restart();
        host.Frame();
        Assert.Equal(250.0, sw.ElapsedMillisecondsExact, 6);
    }

    [Fact]
    public void Two_scene_loads_asked_in_one_frame_build_only_the_last_at_the_end_of_it()
    {
        using var f = new EngineFixture();
        var built = new List<string>();
        SceneManager.Register("A", s => { built.Add("A"); _ = new GameObject("inA"); });
        SceneManager.Register("B", s => { built.Add("B"); _ = new GameObject("inB"); });
        // LoadScene only notes a request. The second call replaces the first, so A's builder does
        // not run at all.
        SceneManager.LoadScene("A");
        SceneManager.LoadScene("B");
        Assert.Empty(built);
        f.Host.Frame();
        Assert.Equal(new[] { "B" }, built);
        Assert.Equal("B", SceneManager.ActiveSceneName);
        Assert.NotNull(GameObject.Find("inB"));
        Assert.Null(GameObject.Find("inA"));
    }

    [Fact]
    public void Find_skips_inactive_objects_and_objects_under_inactive_parents()
    {
        using var f = new EngineFixture();
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform, false);
        var loose = new GameObject("loose");
        // Finding both while active shows that the names are right, so the nulls below can only
        // come from switching objects off. The child is not switched off itself; it drops out
        // through its parent.
        Assert.Same(child, GameObject.Find("child"));
        Assert.Same(loose, GameObject.Find("loose"));
        loose.SetActive(false);
        parent.SetActive(false);
        Assert.Null(GameObject.Find("loose"));
        Assert.Null(GameObject.Find("child"));
        Assert.Null(GameObject.Find("parent"));
        // The tree's own search still sees them.
        Assert.Same(child.Transform, parent.Transform.Find("child"));
    }
}
