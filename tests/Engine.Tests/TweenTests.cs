/*
 * Drives tweens through a headless host, one frame at a time, and compares values, callback counts
 * and callback times with figures worked out by hand. A test that needs game time calls Host()
 * first, then makes its objects and tweens, and steps the clock with Frame or Frames before it
 * asserts. With the default frame time, game time after n frames is n/4 s, so a one-second linear
 * tween advances a quarter of its way per frame. xUnit builds a new instance of the class for each
 * test, so host and directory are not shared between tests, and Dispose releases both.
 */
using System.Numerics;

namespace Tolva.Engine.Tests;

public class TweenTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("tolva-tween-").FullName;
    /// <summary>
    /// Stays null until the first Host() call, so a test that only evaluates curves starts no
    /// engine. That first call fixes the frame time; a later one returns the same host and ignores
    /// its argument.
    /// </summary>
    HeadlessHost? host;

    // A quarter second per frame keeps the timings exact in binary.
    HeadlessHost Host(float frameTime = 0.25f) => host ??= new HeadlessHost(dir, frameTime);

    public void Dispose()
    {
        // The host goes first because it was given the directory to work in. Only an IOException
        // from the delete is swallowed, so a file still held open leaves a directory behind
        // instead of failing the test.
        host?.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_tween_starts_from_the_value_at_its_first_update_and_completes_after_its_duration()
    {
        var h = Host();
        var go = new GameObject("Mover");
        int completions = 0;
        // Made while X is 0 but started from 2, so the linear steps are 2 + 8 × 0.25 = 4, then 6,
        // 8 and 10. A start captured at creation would give 2.5 on the first frame.
        var tw = Tween.LocalMoveX(go.Transform, 10f, 1f).SetEase(Ease.Linear).OnComplete(() => completions++);
        go.Transform.LocalPosition = new Vector3(2, 0, 0); // before the first update: this is the start

        var xs = new List<float>();
        for (int i = 0; i < 6; i++) { h.Frame(); xs.Add(go.Transform.LocalPosition.X); }

        // Made at game time 0, so the first frame is already a quarter of the way.
        Assert.Equal(new[] { 4f, 6f, 8f, 10f, 10f, 10f }, xs);
        // Six frames run two past the end, so this also shows that the completion call does not
        // repeat.
        Assert.Equal(1, completions);
        Assert.False(tw.IsActive);
    }

    [Fact]
    public void A_delayed_tween_leaves_the_value_alone_and_captures_its_start_when_the_delay_ends()
    {
        var h = Host();
        var go = new GameObject("Mover");
        Tween.LocalMoveX(go.Transform, 10f, 1f).SetDelay(0.5f).SetEase(Ease.Linear);
        go.Transform.LocalPosition = new Vector3(6, 0, 0);
        h.Frame();                                   // 0.25: still waiting
        Assert.Equal(6f, go.Transform.LocalPosition.X);
        go.Transform.LocalPosition = new Vector3(2, 0, 0);
        h.Frame();                                   // 0.5: starts from 2
        Assert.Equal(2f, go.Transform.LocalPosition.X);
        h.Frame();                                   // 0.75
        Assert.Equal(4f, go.Transform.LocalPosition.X);
        // Two frames lead to 1.25 s, three quarters through the move that began at 0.5 s: 2 + 8 ×
        // 0.75 = 8.
        h.Frames(2);
        Assert.Equal(8f, go.Transform.LocalPosition.X);
        h.Frame();
        Assert.Equal(10f, go.Transform.LocalPosition.X);
    }

    [Fact]
    public void Zero_length_tweens_complete_at_the_next_update_in_creation_order()
    {
        var h = Host();
        var rt = (RectTransform)GameObject.CreateUI("Panel").Transform;
        rt.AnchoredPosition = new Vector2(1536, 0);
        var log = new List<string>();
        // Relative makes -1024 an offset: 1536 - 1024 = 512. Even at length zero nothing runs
        // inside the call itself, which the asserts before the frame check.
        Tween.AnchorPosX(rt, -1024f, 0f).SetRelative().OnComplete(() => log.Add("move"));
        Tween.Delay(0f, () => log.Add("timer"));

        Assert.Empty(log);
        Assert.Equal(1536f, rt.AnchoredPosition.X);
        h.Frame();
        Assert.Equal(new[] { "move", "timer" }, log);
        Assert.Equal(512f, rt.AnchoredPosition.X);
    }

    [Fact]
    public void Tweens_update_once_per_frame_in_creation_order()
    {
        var h = Host();
        var writes = new List<string>();
        float value = 0;
        // Both setters write the same variable, and the ranges do not overlap, so a final value of
        // 5 or more can only come from the second tween.
        Tween.Float(0, 1, 1f, v => { value = v; writes.Add("a"); });
        Tween.Float(5, 6, 1f, v => { value = v; writes.Add("b"); });
        h.Frames(2);
        Assert.Equal(new[] { "a", "b", "a", "b" }, writes);
        Assert.True(value >= 5, "the later tween writes last");
    }

    /// <summary>
    /// At t = 0.5, out-quad gives 1 - 0.5² = 0.75, in-cubic 0.5³ = 0.125 and out-expo 1 - 2^-5 =
    /// 0.96875. Out-back is above 1 because it overshoots before it settles.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.OutBack, 1.0876975f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    [InlineData(Ease.OutExpo, 0.96875f)]
    public void Eases_at_the_middle_and_the_ends(Ease ease, float middle)
    {
        Assert.Equal(middle, Easing.Evaluate(ease, 0.5f), 5);
        // The ends are compared without tolerance. Out-expo needs care here: 1 - 2^(-10t) alone
        // gives about 0.99902 at t = 1.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
    }

    [Fact]
    public void The_default_ease_is_out_quad()
    {
        var h = Host();
        var go = new GameObject("Mover");
        // Without SetEase, half the time gives 4 × 0.75 = 3, where a linear tween would be at 2.
        Tween.LocalMoveY(go.Transform, 4f, 1f);
        h.Frames(2); // half way
        Assert.Equal(3f, go.Transform.LocalPosition.Y, 5);
    }

    [Fact]
    public void A_tween_whose_target_is_destroyed_stops_quietly()
    {
        var h = Host();
        var go = new GameObject("Doomed");
        bool completed = false;
        // Three ways to depend on the object: a tween that targets it, a sequence holding such a
        // tween, and a sequence of waits and callbacks, which has no target of its own and is tied
        // to the object by SetLink.
        var tw = Tween.Scale(go.Transform, 3f, 1f).OnComplete(() => completed = true);
        var seq = Tween.Sequence().Append(Tween.LocalMoveX(go.Transform, 1, 1)).AppendCallback(() => completed = true);
        var linked = Tween.Sequence().AppendInterval(1f).AppendCallback(() => completed = true).SetLink(go).SetLoops(-1);
        h.Frame();
        EngineObject.Destroy(go);
        // Clearing the log after Destroy limits the last assert to messages from the frames that
        // follow.
        Log.ClearRecent();
        // Eight frames are 2 s, so a tween that outlived its target would have reached its
        // completion call. The linked sequence loops without end and can only become inactive
        // through its link.
        h.Frames(8);
        Assert.False(tw.IsActive);
        Assert.False(seq.IsActive);
        Assert.False(linked.IsActive);
        Assert.False(completed);
        Assert.DoesNotContain(Log.Recent, l => l.Contains("Exception"));
    }

    /// <summary>
    /// Kill returns how many tweens it stopped, here 2, counting the one still in its delay. With
    /// complete set, both jump to their end values and run their completion calls; without it the
    /// values stay where they are and no completion call runs.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Kill_by_target_stops_only_that_targets_tweens(bool complete)
    {
        var h = Host();
        var a = new GameObject("A").Transform;
        var b = new GameObject("B").Transform;
        int doneA = 0, doneB = 0;
        Tween.LocalMoveX(a, 10f, 1f).OnComplete(() => doneA++);
        Tween.Scale(a, 2f, 1f).SetDelay(5f).OnComplete(() => doneA++); // still in its delay
        var other = Tween.LocalMoveX(b, 10f, 4f).OnComplete(() => doneB++);
        h.Frames(2);
        float xBefore = a.LocalPosition.X;

        Assert.Equal(2, Tween.Kill(a, complete));
        h.Frames(2);

        Assert.False(Tween.IsTweening(a));
        Assert.True(other.IsActive);
        Assert.Equal(complete ? 2 : 0, doneA);
        Assert.Equal(complete ? 10f : xBefore, a.LocalPosition.X);
        Assert.Equal(complete ? new Vector3(2) : Vector3.One, a.LocalScale);
        Assert.Equal(0, doneB);
    }

    [Fact]
    public void Paused_tweens_hold_their_value_and_resume_where_they_stopped()
    {
        var h = Host();
        var t = new GameObject("Bar").Transform;
        Tween.LocalMoveX(t, 4f, 1f).SetEase(Ease.Linear);
        h.Frame();
        // The four paused frames would be enough to finish the tween. Holding at 1 and then
        // reaching 4 × (0.25 + 0.5) = 3 shows that paused time is not counted.
        Tween.Pause(t);
        h.Frames(4);
        Assert.Equal(1f, t.LocalPosition.X);
        Tween.Play(t);
        h.Frames(2);
        Assert.Equal(3f, t.LocalPosition.X);
    }

    [Fact]
    public void An_endless_sequence_runs_waits_callbacks_and_moves_each_round()
    {
        var h = Host();
        var part = new GameObject("Part").Transform;
        var times = new List<(string, float)>();
        // One round lasts 1 + 0.5 + 2 = 3.5 s, as the joined scale runs beside the move and adds
        // nothing. Resets therefore fall at 1, 4.5 and 8 s. The reset callback sits before the
        // move so that the move starts from -2.
        var seq = Tween.Sequence()
            .AppendInterval(1f)
            .AppendCallback(() => { times.Add(("reset", Time.GameTime)); part.LocalPosition = new Vector3(-2, 0, 0); })
            .Append(Tween.LocalMoveX(part, 0f, 0.5f).SetEase(Ease.Linear))
            .Join(Tween.Scale(part, 2f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => times.Add(("result", Time.GameTime)))
            .AppendInterval(2f);
        seq.SetLoops(-1);

        var midMove = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            h.Frame();
            // Picks the frame 0.25 s after a reset, half way through the move from -2 to 0, hence
            // -1.
            if (times.Count > 0 && times[^1].Item1 == "reset" && Time.GameTime - times[^1].Item2 == 0.25f) midMove.Add(part.LocalPosition.X);
        }

        float t0 = 0f; // made at game time 0
        Assert.Equal(new[] { ("reset", t0 + 1), ("result", t0 + 1.5f), ("reset", t0 + 4.5f), ("result", t0 + 5f), ("reset", t0 + 8f), ("result", t0 + 8.5f) },
            times.Take(6));
        Assert.Equal(new[] { -1f, -1f, -1f }, midMove.Take(3));
        Assert.Equal(2f, part.LocalScale.X);
        Assert.True(seq.IsActive);
        seq.Kill();
        int n = times.Count;
        // 20 frames are 5 s, longer than a round, so a sequence still running would have added
        // entries.
        h.Frames(20);
        Assert.Equal(n, times.Count);
    }

    [Fact]
    public void Timers_on_the_physics_step_fire_inside_a_step_after_their_game_time()
    {
        var h = Host(0.05f);
        var rt = Runtime.Current;
        double created = rt.Time.FixedTimeExact;
        double firedAt = -1;
        bool inStep = false;
        Tween.Delay(0.6f, () => { firedAt = rt.Time.FixedTimeExact; inStep = rt.Time.InFixedStep; }, onPhysicsStep: true);
        int frameTimerFrame = -1;
        Tween.Delay(0.6f, () => frameTimerFrame = Time.FrameCount);

        // 11 frames of 0.05 s reach 0.55 s, short of the delay, so the -1 that marks an unfired
        // timer must still be there; three more reach 0.7 s.
        h.Frames(11);
        Assert.Equal(-1, firedAt);
        h.Frames(3);

        Assert.True(inStep);
        Assert.Equal(0.6, firedAt - created, 5);
        Assert.Equal(12, frameTimerFrame); // the first frame whose game time reaches 0.6 s
    }

    [Fact]
    public void Timers_stop_while_game_time_is_stopped()
    {
        var h = Host();
        bool fired = false, firedOnStep = false;
        Tween.Delay(0.5f, () => fired = true);
        Tween.Delay(0.5f, () => firedOnStep = true, onPhysicsStep: true);
        // Zero scale freezes game time while frames go on; at normal scale the 10 frames would be
        // 2.5 s, five times the delay.
        Time.TimeScale = 0;
        h.Frames(10);
        Assert.False(fired || firedOnStep);
        Time.TimeScale = 1;
        // Four frames are the fewest that do: 8 steps of 0.02 s give 0.16 s a frame, so three
        // frames reach only 0.48 s of the 0.5 s delay.
        h.Frames(4); // at most 8 steps a frame: 0.64 s of steps
        Assert.True(fired && firedOnStep);
    }

    [Fact]
    public void Widget_sprite_and_material_colour_alpha_fill_and_slider_tweens_reach_their_ends()
    {
        var h = Host();
        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var ui = GameObject.CreateUI("Image", canvas.Transform);
        var image = ui.AddComponent<Image>();
        image.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        image.FillAmount = 1f;
        var text = GameObject.CreateUI("Text", canvas.Transform).AddComponent<Text>();
        var slider = GameObject.CreateUI("Slider", canvas.Transform).AddComponent<Slider>();
        slider.Value = 1f;
        var changes = new List<float>();
        // Added after the value is set to 1, so the list holds only the changes made by the tween.
        slider.OnValueChanged.AddListener(changes.Add);
        var material = new Material();
        var sprite = new GameObject("Sprite").AddComponent<SpriteRenderer>();

        Tween.Alpha(image, 0.2f, 0.5f);
        Tween.Fill(image, 0f, 0.5f);
        Tween.Color(text, Color.Red, 0.5f);
        Tween.Color(material, new Color(0, 0, 1, 0.5f), 0.5f);
        Tween.Value(slider, 0f, 0.5f);
        Tween.Alpha(sprite, 0f, 0.5f);
        Tween.AnchorPosY((RectTransform)ui.Transform, 30f, 0.5f);
        // Three frames are 0.75 s, past the 0.5 s end. The slider's list still has two entries, so
        // the third frame raises no further change.
        h.Frames(3);

        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.2f), image.Color);
        Assert.Equal(0f, image.FillAmount);
        Assert.Equal(Color.Red, text.Color);
        Assert.Equal(new Color(0, 0, 1, 0.5f), material.Color);
        Assert.Equal(0f, slider.Value);
        Assert.Equal(Color.White.WithAlpha(0f), sprite.Color);
        Assert.Equal(new[] { 0.25f, 0f }, changes); // out-quad: three quarters of the way at half the time
        Assert.Equal(30f, ((RectTransform)ui.Transform).AnchoredPosition.Y);
    }

    [Fact]
    public void An_endless_yoyo_goes_back_and_forth()
    {
        var h = Host();
        var t = new GameObject("Blink").Transform;
        Tween.LocalMoveX(t, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        var xs = new List<float>();
        for (int i = 0; i < 8; i++) { h.Frame(); xs.Add(t.LocalPosition.X); }
        Assert.Equal(new[] { 0.5f, 1f, 0.5f, 0f, 0.5f, 1f, 0.5f, 0f }, xs);
    }

    [Fact]
    public void An_endless_relative_jump_returns_to_where_it_stood_each_round()
    {
        var h = Host();
        var t = new GameObject("Button").Transform;
        t.LocalPosition = new Vector3(5, 1, 0);
        // A zero offset makes it a hop in place. The height follows 4 × 30 × t × (1 - t), which is
        // 22.5 at a quarter and 30 at the half, added to the starting Y of 1.
        Tween.LocalJump(t, Vector3.Zero, 30f, 1, 1f).SetRelative().SetLoops(-1);
        var ys = new List<float>();
        for (int i = 0; i < 9; i++) { h.Frame(); ys.Add(t.LocalPosition.Y); }
        Assert.Equal(new[] { 23.5f, 31f, 23.5f, 1f, 23.5f, 31f, 23.5f, 1f, 23.5f }, ys);
        Assert.Equal(5f, t.LocalPosition.X);
    }

    [Fact]
    public void A_tween_inside_a_sequence_runs_its_completion_call_once_when_it_ends()
    {
        var h = Host();
        var done = new List<string>();
        float value = 0;
        // At 1 s the inner timer and the sequence end in the same frame, and the inner call comes
        // first. Two further frames check that nothing is called again.
        var seq = Tween.Sequence()
            .Append(Tween.Float(0, 1, 0.5f, v => value = v).OnComplete(() => done.Add($"first@{Time.GameTime}")))
            .Append(Tween.Delay(0.5f, () => done.Add($"timer@{Time.GameTime}")))
            .OnComplete(() => done.Add($"sequence@{Time.GameTime}"));
        h.Frames(6);
        Assert.Equal(new[] { "first@0.5", "timer@1", "sequence@1" }, done);
        Assert.Equal(1f, value);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_tween_made_during_the_tween_pass_starts_in_the_next_pass()
    {
        var h = Host();
        var log = new List<string>();
        Tween.Delay(0, () =>
        {
            log.Add($"first@{Time.FrameCount}");
            // Made inside a running pass, this tween waits for the next one even with no delay, so
            // a callback that keeps making zero-length tweens gets one turn per frame and cannot
            // hold up the pass.
            Tween.Delay(0, () => log.Add($"second@{Time.FrameCount}"));
        });
        h.Frame();
        Assert.Equal(new[] { "first@1" }, log);
        h.Frame();
        Assert.Equal(new[] { "first@1", "second@2" }, log);
    }

    /// <summary>
    /// At 0.5 s the tween is 0.125 s into round two, a third of the way: restart gives 1/3 and
    /// yoyo, running backwards, 2/3. At 0.75 s exactly two rounds are done, so restart already
    /// shows the third round's start, 0, and yoyo has come back to 0.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, new[] { 2f / 3, 1f / 3, 0f, 2f / 3, 1f / 3 })]
    [InlineData(LoopType.Yoyo, new[] { 2f / 3, 2f / 3, 0f, 2f / 3, 2f / 3 })]
    public void A_looping_tween_keeps_each_rounds_overshoot(LoopType type, float[] expected)
    {
        var h = Host();
        float value = -1;
        // 3/8 s a round against frames of 1/4 s: most frames cross a round's end part of the way in.
        Tween.Float(0, 1, 0.375f, v => value = v).SetEase(Ease.Linear).SetLoops(-1, type);
        var seen = new List<float>();
        for (int i = 0; i < expected.Length; i++) { h.Frame(); seen.Add(value); }
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], seen[i], 4);
    }
}
