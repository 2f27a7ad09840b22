/*
 * Takes a shot from pointer press to strike and checks each stage by the controller's shotState: 1
 * ready, 2 a ball selected and the stick aimed, 3 power set, 4 released, 0 while the next ball is
 * pending. A test builds a one-ball table, empties it with ReadyEmptyBoard, places its own balls
 * and steps frames before it acts. Some tests go through the pointer and the slider; others enter
 * state 2 directly by setting selectedBall and then calling SetAimMode(0), in that order. The rest
 * cover the ball cap and the stick's movement.
 */
using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Gameplay;
using Tolva.Game.Services;

namespace Tolva.Game.Tests;

public class BoardShotTests
{
    static BoardFixture OneBallTable() => new(p => BoardFixture.UseTable(p, 1, 0, new LevelConfigInfo()));

    /// <summary>Through the engine's input only: press the ball, drag toward the target, press the power
    /// slider, drag it to the power and let go.</summary>
    static void Shoot(BoardFixture f, BlockManager ball, Vector3 toward, float power)
    {
        var ui = new UiTestDriver(f.Host);
        // The fixture answers in screen coordinates and the driver takes canvas ones, so each
        // board point is converted twice.
        ui.PointerDownAt(UiSystem.ScreenToCanvas(f.ScreenOfBoard(ball.Transform.LocalPosition)));
        ui.DragTo(UiSystem.ScreenToCanvas(f.ScreenOfBoard(toward)), 3);
        ui.Release();
        // The state must be 2 before the slider is touched, because a release that never reached
        // state 3 fires nothing.
        Assert.Equal(2, f.Pc.shotState);
        Assert.Same(ball, f.Pc.selectedBall);

        var slider = f.Parts.PowerSlider;
        var rt = (RectTransform)slider.Transform;
        var c = UiTestDriver.CenterOf(slider);
        // CenterOf gives the middle, so half the width comes off to find the left edge. With a
        // width of 200 and a power of 0.5, the drag ends 100 units right of that edge.
        float left = c.X - rt.Size.X / 2, width = rt.Size.X;
        ui.PointerDownAt(new Vector2(left + 2, c.Y));
        Assert.Equal(3, f.Pc.shotState);
        ui.DragTo(new Vector2(left + width * power, c.Y), 4);
        // Both sides are rounded to one decimal, so the drag has to come close but not be exact:
        // 0.52 passes for 0.5.
        Assert.Equal(power, f.Pc.power, 1);
        ui.Release();
        Assert.Equal(4, f.Pc.shotState);
    }

    [Fact]
    public void Scripted_shot_merges_the_struck_ball_into_the_resting_one_and_scores()
    {
        using var f = OneBallTable();
        f.ReadyEmptyBoard();
        var struck = f.Place(8, new Vector3(0, 0, 5));
        var resting = f.Place(8, new Vector3(0, 0, -10));
        f.Host.Frames(5);
        // Compared as a difference at the end, so points counted before the shot do not matter.
        int scoreBefore = ScoreManager.instance!.GetScore();

        // The aim point lies behind the resting ball on the same line, which makes the hit
        // head-on.
        Shoot(f, struck, new Vector3(0, 0, -20), 0.5f);
        Assert.Equal(0, struck.body!.Velocity.Z, 1);   // nothing moves during the half-second wind-up
        f.Host.Seconds(0.55f);
        Assert.True(struck.body.Velocity.Z < -5f, "the ball is struck toward the aim");
        Assert.Equal(1, struck.shotMark);
        Assert.Equal(0, f.Pc.shotState);                // the next ball is on its way

        Assert.True(f.Host.RunUntil(() => resting.IsDestroyed, 120), "the two eights merged");
        Assert.False(struck.IsDestroyed);               // the struck ball survives
        Assert.Equal(16, struck.value);
        // 16 for the merge, and 1 for the contact's second report, which sees a 16 and an 8 moving fast.
        Assert.Equal(17, ScoreManager.instance!.GetScore() - scoreBefore);
        Assert.True(f.Host.RunUntil(() => f.Pc.shotState == 1, 120));
        Assert.Equal(2, f.Balls.Count);                 // the survivor and the new ball
        Assert.True(f.Pc.shotTaken);
    }
}

public class ShotInputTests
{
    static BoardFixture Ready()
    {
        var f = new BoardFixture(p => BoardFixture.UseTable(p, 1, 0, new LevelConfigInfo()));
        f.ReadyEmptyBoard();
        return f;
    }

    static void Press(BoardFixture f, BlockManager ball)
    {
        var at = f.ScreenOfBoard(ball.Transform.LocalPosition);
        f.Pointer(at, true);
        f.Pointer(at, false);
        // The controller reacts to the pointer while frames run, so callers may read its state
        // once these have passed.
        f.Host.Frames(2);
    }

    [Fact]
    public void Press_selects_only_when_ready()
    {
        using var f = Ready();
        var ball = f.Place(4, new Vector3(0, 0, 0));
        f.Host.Frames(2);
        // State 0 is forced by hand to show that the same press is ignored there and taken in
        // state 1.
        f.Pc.shotState = 0;
        Press(f, ball);
        Assert.Null(f.Pc.selectedBall);
        f.Pc.shotState = 1;
        Press(f, ball);
        Assert.Same(ball, f.Pc.selectedBall);
        Assert.Equal(2, f.Pc.shotState);
        Assert.True(f.Pc.stick!.ActiveSelf);
        // The stick's root sits on the ball itself; the pull-back for power is applied to its
        // stickBody instead.
        Assert.Equal(ball.Transform.LocalPosition, f.Pc.stick.Transform.LocalPosition);
    }

    [Fact]
    public void First_press_of_a_level_starts_play_and_selects_in_the_same_press()
    {
        using var f = Ready();
        var ball = f.Place(4, new Vector3(0, 0, 0));
        f.Host.Frames(2);
        // A single-player StartLevel leaves phase 2 behind. The press has to move it to 1 and
        // still reach the ball, not be used up by starting play.
        f.Main.playPhase = 2;
        Press(f, ball);
        Assert.Equal(1, f.Main.playPhase);
        Assert.Same(ball, f.Pc.selectedBall);
    }

    [Fact]
    public void The_stick_turns_toward_the_pointer_from_the_second_frame_of_a_press()
    {
        using var f = Ready();
        var ball = f.Place(4, new Vector3(0, 0, 0));
        f.Host.Frames(2);
        Press(f, ball);
        var side = f.ScreenOfBoard(new Vector3(-15, 0, 0));
        f.Pointer(side, true);
        f.Host.Frame();
        // Read between the two frames of the press: the turn has to show up after this point, in
        // the second frame.
        var before = f.Pc.stick!.Transform.LocalRotation;
        f.Pointer(side, true);
        f.Host.Frame();
        // Turning UnitZ by the stick's rotation gives the way it points. The target lies straight
        // along -X, so a perfect aim has X = -1, and -0.95 allows about 18 degrees of error.
        var fwd = Vector3.Transform(Vector3.UnitZ, f.Pc.stick.Transform.LocalRotation);
        Assert.True(fwd.X < -0.95f, $"stick points toward the pointer, forward {fwd}");
        Assert.NotEqual(before, f.Pc.stick.Transform.LocalRotation);
        Assert.Equal(0f, fwd.Y, 3);                       // level with its own height
    }

    [Fact]
    public void The_stick_points_at_the_board_point_under_the_pointer_and_the_aim_plane_is_no_body()
    {
        using var f = Ready();
        var ball = f.Place(4, new Vector3(3, 0, 4));
        f.Host.Frames(2);
        // The board and the two return stones; the aim plane takes no part in the physics world.
        Assert.Equal(3 + 1, Runtime.Current.Physics.BodyCount);
        f.Pc.selectedBall = ball;
        f.Pc.SetAimMode(0);
        var ui = new UiTestDriver(f.Host);
        foreach (var target in new[] { new Vector3(-15, 0, 0), new Vector3(12, 0, -20), new Vector3(3, 0, 20), new Vector3(-10, 0, 15) })
        {
            ui.MoveTo(UiSystem.ScreenToCanvas(f.ScreenOfBoard(target)));
            f.Pc.AimStickAtTouch();
            var fwd = Vector3.Transform(Vector3.UnitZ, f.Pc.stick!.Transform.LocalRotation);
            // The with applies to the ball's position before the subtraction. For the ball at (3,
            // 0, 4) and the target (3, 0, 20) the difference is (0, 0, 16), normalized to (0, 0,
            // 1).
            var want = Vector3.Normalize(target - ball.Transform.LocalPosition with { Y = 0 });
            Assert.True(Vector3.Distance(fwd, want with { Y = 0 }) < 1e-3f, $"toward {target}: forward {fwd}, wanted {want}");
        }
    }

    [Fact]
    public void The_stick_does_not_turn_while_the_pointer_is_on_the_interface()
    {
        using var f = Ready();
        var ball = f.Place(4, new Vector3(0, 0, 0));
        f.Host.Frames(2);
        f.Pc.selectedBall = ball;
        f.Pc.SetAimMode(0);
        var ui = new UiTestDriver(f.Host);
        ui.MoveTo(UiTestDriver.CenterOf(f.Parts.PowerSlider));
        var before = f.Pc.stick!.Transform.LocalRotation;
        f.Pc.AimStickAtTouch();
        Assert.Equal(before, f.Pc.stick.Transform.LocalRotation);
        // The same call now turns the stick, which shows that the pointer's place over the slider
        // held it still before.
        ui.MoveTo(UiSystem.ScreenToCanvas(f.ScreenOfBoard(new Vector3(12, 0, -12))));
        f.Pc.AimStickAtTouch();
        Assert.NotEqual(before, f.Pc.stick.Transform.LocalRotation);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void Power_pulls_the_stick_back_and_sets_the_shot_speed(float power)
    {
        using var f = Ready();
        var ball = f.Place(4, new Vector3(0, 0, 0));
        f.Host.Frames(2);
        f.Pc.selectedBall = ball;
        f.Pc.SetAimMode(0);
        f.Pc.GameDrawStickPowerChange(power);
        Assert.Equal(3, f.Pc.shotState);
        var o = f.Pc.stickOffset;
        // X of stickOffset is the rest position and Y the full pull-back, with power blending
        // linearly between them. Offsets of -2 and -6, for example, would put the body at -4 for a
        // power of 0.5.
        Assert.Equal(o.X + (o.Y - o.X) * power, f.Pc.stickBlock!.stickBody!.Transform.LocalPosition.Z, 4);

        f.Parts.PowerSlider.GetComponent<GameFireSlider>()!.OnPointerUp();
        f.Host.Seconds(0.52f);
        var r = f.Pc.shotSpeedRange;
        // Zero power still fires, at the low end of shotSpeedRange. Precision 0 rounds both sides
        // to whole numbers, which leaves room for the little speed lost since the strike.
        Assert.Equal(r.X + (r.Y - r.X) * power, ball.body!.Velocity.Length(), 0);
        Assert.Equal(0f, f.Parts.PowerSlider.Value, 3);   // the slider sprang back
    }

    [Fact]
    public void Release_outside_the_power_state_fires_nothing()
    {
        using var f = Ready();
        var ball = f.Place(4, new Vector3(0, 0, 0));
        f.Host.Frames(2);
        f.Pc.selectedBall = ball;
        f.Pc.SetAimMode(0);                               // state 2, no power set
        f.Parts.PowerSlider.GetComponent<GameFireSlider>()!.OnPointerUp();
        Assert.Equal(2, f.Pc.shotState);
    }

    [Fact]
    public void Strike_hits_the_ball_selected_at_the_release_and_nothing_once_it_merged_away()
    {
        using var f = Ready();
        var ball = f.Place(4, new Vector3(0, 0, 0));
        var twin = f.Place(4, new Vector3(-12, 0, -15));
        var other = f.Place(2, new Vector3(12, 0, -15));
        f.Host.Frames(2);
        f.Pc.selectedBall = ball;
        f.Pc.SetAimMode(0);
        f.Pc.GameDrawStickPowerChange(1f);
        f.Parts.PowerSlider.GetComponent<GameFireSlider>()!.OnPointerUp();
        Assert.Equal(4, f.Pc.shotState);

        twin.shotMark = 1;
        // Reporting the contact by hand puts the merge inside the wind-up at a known moment, with
        // no need to roll the balls together.
        f.Pc.OnBallsTouch(twin, ball);                    // the struck ball merges away during the wind-up
        // The merge frees the controller at once, so another ball can be picked while the old
        // strike is still pending.
        Assert.Equal(1, f.Pc.shotState);
        f.Pc.selectedBall = other;                        // and another ball is picked meanwhile
        f.Host.Seconds(0.6f);
        Assert.True(other.body!.Velocity.Length() < 0.5f, "no other ball takes the strike");
        // The pending strike still runs to its end and moves the state from 1 to 0, though it has
        // no ball left to hit.
        Assert.Equal(0, f.Pc.shotState);                  // the next ball is still drawn
        Assert.True(f.Host.RunUntil(() => f.Pc.shotState == 1, 90));
    }

    /// <summary>
    /// Special stones count toward the cap of 20 but are not removed. 21 plain balls lose the 1; 15
    /// plain and 6 special also make 21 and lose the 1; 23 plain balls lose 1, 2 and 3.
    /// </summary>
    [Theory]
    [InlineData(21, 0, new[] { 1 })]
    [InlineData(15, 6, new[] { 1 })]
    [InlineData(23, 0, new[] { 1, 2, 3 })]
    public void Ball_cap_before_the_first_shot_removes_the_smallest_plain_balls(int plain, int specials, int[] removed)
    {
        using var f = Ready();
        int n = 0;
        // Five columns 7 apart, then the next row, so that the balls do not touch and merge. Slot
        // 7 is column 2 of row 1, at (0, 0, -21). The counter is shared, so the specials continue
        // where the plain balls stop.
        Vector3 Slot() { int i = n++; return new Vector3(-14 + 7 * (i % 5), 0, -28 + 7 * (i / 5)); }
        // Values 1..plain (distinct), placed in a shuffled order so that the sort matters.
        var values = Enumerable.Range(1, plain).OrderBy(v => (v * 7) % plain).ToList();
        foreach (var v in values) f.Place(v, Slot());
        // Even turns place a split stone (0) and odd ones a boost stone (-1); six specials are
        // three of each.
        for (int i = 0; i < specials; i++) f.Place(i % 2 == 0 ? 0 : -1, Slot(), kind: 10);
        f.Main.playPhase = -1;                            // let the frame pass without the cap
        f.Host.Frame();
        f.Main.playPhase = 1;
        // One frame has to clear the whole surplus, three balls in the largest case.
        f.Host.Frame();
        Assert.Equal(Math.Max(20, specials), f.Balls.Count);
        foreach (var v in removed) Assert.DoesNotContain(f.Balls, b => b.kind == 1 && b.value == v);
        Assert.Equal(specials, f.Balls.Count(b => b.kind == 10));
    }

    [Fact]
    public void No_cap_applies_after_the_first_strike()
    {
        using var f = Ready();
        for (int i = 0; i < 22; i++) f.Place(2, new Vector3(-14 + 7 * (i % 5), 0, -28 + 7 * (i / 5)));
        // Set before any frame runs with the 22 balls in place, since a single frame in play would
        // otherwise apply the cap.
        f.Pc.shotTaken = true;
        f.Host.Frame();
        Assert.Equal(22, f.Balls.Count);
    }

    [Fact]
    public void A_strike_clears_the_last_shot_mark_and_the_stick_strikes_with_an_out_cubic_ease()
    {
        using var f = Ready();
        var earlier = f.Place(4, new Vector3(-12, 0, -15));
        var ball = f.Place(2, new Vector3(0, 0, 0));
        earlier.shotMark = 1;                             // struck by the shot before
        f.Host.Frames(2);
        f.Pc.selectedBall = ball;
        f.Pc.SetAimMode(0);
        f.Pc.GameDrawStickPowerChange(1f);
        var body = f.Pc.stickBlock!.stickBody!.Transform;
        var o = f.Pc.stickOffset;
        f.Parts.PowerSlider.GetComponent<GameFireSlider>()!.OnPointerUp();
        // Read with no frame in between: the marks change hands at the release, not when the ball
        // is struck half a second later.
        Assert.Equal((0, 1), (earlier.shotMark, ball.shotMark));

        // The body goes from full pull-back to rest over 0.6 s; half way through an out-cubic ease has
        // covered 7/8 of the way (a linear one would have covered half).
        f.Host.Seconds(0.3f);
        // Scaled so that 0 is full pull-back and 1 is rest. The out-cubic value at half time is 1
        // - 0.5³ = 0.875, and the range allows for a timing error of about 0.03 s either way.
        float covered = (body.LocalPosition.Z - o.Y) / (o.X - o.Y);
        Assert.InRange(covered, 0.84f, 0.91f);
    }
}
