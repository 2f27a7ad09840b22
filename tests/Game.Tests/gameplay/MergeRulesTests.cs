/*
 * Checks what a reported contact between two stones does: merge, split, boost, return to the spawn
 * point or score a hard hit, and how the ball count ends a level. The tests place stones far apart
 * and call the contact handler by hand, so the result depends on that call and its argument order
 * and not on physics. A ball that merged away leaves the list at once, but its object lives until
 * the frame ends, and several tests report contacts in that gap. Frames are run only where time or
 * destruction matters.
 */
using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Gameplay;
using Tolva.Game.Services;

namespace Tolva.Game.Tests;

public class MergeRulesTests
{
    /// <summary>A ready board with no stones, contacts on.</summary>
    static BoardFixture Ready()
    {
        var f = new BoardFixture(p => BoardFixture.UseTable(p, 1, 0, new LevelConfigInfo()));
        f.ReadyEmptyBoard();
        return f;
    }

    /// <summary>
    /// Reads the running total, so the tests take it before the contact and compare the difference.
    /// </summary>
    static int Score => ScoreManager.instance!.GetScore();

    // boosted: 0 neither ball, 1 the ball that goes, 2 the ball that stays.
    [Theory]
    [InlineData(8, 0, 16)]
    [InlineData(8, 1, 32)]
    [InlineData(8, 2, 32)]           // the survivor's own boost ends with the merge: charges 0, scale 6
    [InlineData(1024, 0, 2048)]
    [InlineData(512, 1, 2048)]
    [InlineData(1024, 1, 2048)]      // four-fold is capped at 2048
    [InlineData(1024, 2, 2048)]
    public void Equal_balls_merge_into_double_or_four_fold_and_score_the_new_value(int value, int boosted, int expected)
    {
        // The two stones lie about 28 units apart and are 6 wide, so no real contact adds a second
        // report to the one made below.
        using var f = Ready();
        var a = f.Place(value, new Vector3(-10, 0, -10));
        var b = f.Place(value, new Vector3(10, 0, 10));
        // With no shot marks the first ball reported stays, so b is the one that goes and a the
        // one that stays.
        var charged = boosted == 1 ? b : boosted == 2 ? a : null;
        if (charged != null) { charged.boostCharges = 3; charged.Transform.LocalScale = new Vector3(9); }
        int before = Score;

        f.Pc.OnBallsTouch(a, b);

        Assert.Equal(expected, a.value);
        Assert.Equal(expected, Score - before);
        // Holds for each row, also where a itself was boosted with 3 charges and scale 9: the
        // merge clears the survivor's boost.
        Assert.Equal(0, a.boostCharges);
        Assert.Equal(new Vector3(6), a.Transform.LocalScale);
        Assert.DoesNotContain(b, f.Balls);
        Assert.True(b.MergedAway);
        // Reaching 2048 sets the win flag, and a lower result leaves it at 0. Rows such as 1024
        // boosted would give 4096 without the cap.
        Assert.Equal(expected == 2048 ? 1 : 0, f.Pc.reached2048);
        // Removal has two stages: b is already out of the list and flagged, but its object is
        // destroyed only when a frame runs.
        f.Host.Frame();
        Assert.True(b.IsDestroyed);
    }

    [Fact]
    public void Struck_ball_survives_either_report_order_otherwise_the_first_report_wins()
    {
        using var f = Ready();
        var resting = f.Place(4, new Vector3(-10, 0, -10));
        var struck = f.Place(4, new Vector3(10, 0, 10));
        // The shot mark makes this ball the survivor although it is reported second. Without a
        // mark on either, the first argument would stay.
        struck.shotMark = 1;
        struck.lastVelocity = new Vector3(0, 0, -3);
        f.Pc.OnBallsTouch(resting, struck);
        Assert.False(struck.MergedAway);
        Assert.True(resting.MergedAway);
        Assert.Equal(8, struck.value);
        // The speed was written only to lastVelocity, so finding it on the body shows that the
        // merge carries the pre-contact speed over to the survivor.
        Assert.Equal(new Vector3(0, 0, -3), struck.body!.Velocity);

        var x = f.Place(2, new Vector3(-10, 0, 10));
        var y = f.Place(2, new Vector3(10, 0, -10));
        // y was placed after x but is reported first and survives, so the order of the report
        // counts and not the order of placing.
        f.Pc.OnBallsTouch(y, x);
        Assert.Equal(4, y.value);
        Assert.True(x.MergedAway);
    }

    [Fact]
    public void A_ball_that_merged_away_takes_part_in_no_further_merge()
    {
        using var f = Ready();
        var a = f.Place(16, new Vector3(-10, 0, -10));
        var b = f.Place(16, new Vector3(10, 0, 10));
        var c = f.Place(16, new Vector3(-10, 0, 10));
        f.Pc.OnBallsTouch(a, b);           // b goes
        int before = Score;
        // All three values started equal, so c would have doubled to 32 here if b still counted.
        // Both argument orders are tried because the first argument normally survives.
        f.Pc.OnBallsTouch(c, b);           // b is still there until the frame ends
        f.Pc.OnBallsTouch(b, c);
        Assert.Equal(16, c.value);
        Assert.False(c.MergedAway);
        Assert.Contains(c, f.Balls);
        Assert.Equal(before, Score);       // resting stones: no hard hit either
    }

    [Fact]
    public void A_ball_that_merged_away_is_neither_split_nor_boosted()
    {
        using var f = Ready();
        var a = f.Place(16, new Vector3(-10, 0, -10));
        var b = f.Place(16, new Vector3(10, 0, 10));
        var split = f.Place(0, new Vector3(-10, 0, 10), kind: 10);
        var boost = f.Place(-1, new Vector3(10, 0, -10), kind: 10);
        f.Pc.OnBallsTouch(a, b);           // b goes, at the end of the frame
        // Counted after the merge, so b is already missing from the number. A split by the ghost
        // of b would add a copy and raise it.
        int stones = f.Balls.Count;
        f.Pc.OnBallsTouch(b, split);
        f.Pc.OnBallsTouch(b, boost);
        // b keeps its old 16 because only the survivor's value changes in a merge. A split would
        // have made it 8, and a boost would have given it charges.
        Assert.Equal((16, 0, stones), (b.value, b.boostCharges, f.Balls.Count));
        Assert.Equal(new Vector3(6), b.Transform.LocalScale);
    }

    [Fact]
    public void Selected_ball_merging_away_leaves_the_aim_state()
    {
        using var f = Ready();
        var a = f.Place(8, new Vector3(-10, 0, -10));
        var b = f.Place(8, new Vector3(10, 0, 10));
        // The selected ball is the second one reported, so it is the one that goes. The controller
        // must then drop its reference, hide the stick and fall back from state 2 to 1.
        f.Pc.selectedBall = b;
        f.Pc.SetAimMode(0);
        Assert.Equal(2, f.Pc.shotState);
        f.Pc.OnBallsTouch(a, b);
        Assert.Null(f.Pc.selectedBall);
        Assert.Equal(1, f.Pc.shotState);
        Assert.False(f.Pc.stick!.ActiveSelf);
    }

    [Theory]
    [InlineData(64, 32)]
    [InlineData(1, 1)]
    public void Split_stone_halves_the_ball_and_puts_a_copy_at_the_spawn_point(int value, int half)
    {
        // A ball of 64 becomes two of 32. A ball of 1 cannot be halved in whole numbers and stays
        // 1, yet it is still copied.
        using var f = Ready();
        var ball = f.Place(value, new Vector3(-10, 0, -10));
        var split = f.Place(0, new Vector3(10, 0, 10), kind: 10);
        f.Pc.OnBallsTouch(ball, split);
        Assert.Equal(half, ball.value);
        // The ball, the split stone and the copy: the split stone is not used up by the contact.
        Assert.Equal(3, f.Balls.Count);
        // The copy is appended, so it is the last entry of the list.
        var copy = f.Balls[^1];
        Assert.Equal("Stone Clone", copy.Name);
        Assert.Equal(half, copy.value);
        // A copy has serial 1 whatever else is on the board, so serials are not unique after a
        // split.
        Assert.Equal(1, copy.serial);
        Assert.Equal(1, copy.kind);
        Assert.Equal(f.Pc.spawnPoint, copy.Transform.LocalPosition);
        Assert.Equal(Vector3.Zero, copy.body!.Velocity);
        // Still 2 although three stones are listed, so the label lags behind until something
        // refreshes the count.
        Assert.Equal("02/25", f.Parts.BallCountText.Content);  // a split does not refresh the counter
    }

    [Fact]
    public void Boost_stone_boosts_once_and_every_report_uses_a_charge()
    {
        using var f = Ready();
        var ball = f.Place(8, new Vector3(-10, 0, -10));
        var boost = f.Place(-1, new Vector3(10, 0, 10), kind: 10);
        f.Pc.OnBallsTouch(ball, boost);
        // Four charges are left once the boosting report is over, and the next report takes them
        // to 3.
        Assert.Equal(4, ball.boostCharges);
        Assert.Equal(6f, ball.boostTimeLeft);
        Assert.Equal(new Vector3(9), ball.Transform.LocalScale);

        // Moved away from the full 6 seconds, so that a renewed boost would show in the time.
        ball.boostTimeLeft = 2f;
        f.Pc.OnBallsTouch(ball, boost);    // already boosted: gains nothing, loses this report's charge
        Assert.Equal(3, ball.boostCharges);
        Assert.Equal(2f, ball.boostTimeLeft);

        // The last charge: the next report must end the boost and bring the scale from 9 back to
        // 6. The values 2 and 8 differ, so no merge can be the cause.
        ball.boostCharges = 1;
        var other = f.Place(2, new Vector3(-10, 0, 10));
        f.Pc.OnBallsTouch(other, ball);    // any report with the boosted ball
        Assert.Equal(0, ball.boostCharges);
        Assert.Equal(new Vector3(6), ball.Transform.LocalScale);
    }

    [Fact]
    public void Two_specials_send_only_split_stones_to_the_spawn_point()
    {
        using var f = Ready();
        var s1 = f.Place(0, new Vector3(-10, 0, -10), kind: 10);
        var s2 = f.Place(0, new Vector3(10, 0, 10), kind: 10);
        var boost = f.Place(-1, new Vector3(-10, 0, 10), kind: 10);
        f.Pc.OnBallsTouch(s1, s2);
        Assert.Equal(f.Pc.spawnPoint, s1.Transform.LocalPosition);
        Assert.Equal(f.Pc.spawnPoint, s2.Transform.LocalPosition);

        var s3 = f.Place(0, new Vector3(10, 0, -10), kind: 10);
        // In a mixed pair only the split stone moves, and the boost stone keeps its place.
        f.Pc.OnBallsTouch(s3, boost);
        Assert.Equal(f.Pc.spawnPoint, s3.Transform.LocalPosition);
        Assert.Equal(new Vector3(-10, 0, 10), boost.Transform.LocalPosition);
    }

    [Fact]
    public void Return_stone_brings_the_ball_back_to_the_spawn_point()
    {
        using var f = Ready();
        var ball = f.Place(8, new Vector3(-10, 0, -10));
        f.Pc.OnBallsTouch(ball, f.Parts.ReturnStones[0]);
        // The return takes time: after 0.3 s the ball is in the air, and after 0.7 s in total it
        // is within half a unit of the spawn point.
        f.Host.Seconds(0.3f);
        Assert.True(ball.Transform.LocalPosition.Y > 1f, "the ball is lifted on its way");
        f.Host.Seconds(0.4f);
        Assert.True(Vector3.Distance(f.Pc.spawnPoint, ball.Transform.LocalPosition) < 0.5f);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 0)]
    [InlineData(1f, 0f, 0)]          // a squared speed of exactly 1 is no hard hit
    [InlineData(0f, 1f, 0)]
    [InlineData(1.01f, 0f, 1)]
    [InlineData(3f, 0f, 1)]
    [InlineData(0f, 3f, 1)]
    public void Contact_of_different_values_scores_one_point_only_when_fast(float speedA, float speedB, int points)
    {
        using var f = Ready();
        var a = f.Place(2, new Vector3(-10, 0, -10));
        var b = f.Place(4, new Vector3(10, 0, 10));
        // The speed is set on the body of either ball in turn, as one fast ball is enough. Two
        // slow ones do not add up: 0.5 and 0.5 score nothing.
        a.body!.Velocity = new Vector3(speedA, 0, 0);
        b.body!.Velocity = new Vector3(speedB, 0, 0);
        int before = Score;
        f.Pc.OnBallsTouch(a, b);
        Assert.Equal(points, Score - before);
    }

    [Fact]
    public void Contacts_do_nothing_while_no_game_runs()
    {
        using var f = Ready();
        var a = f.Place(8, new Vector3(-10, 0, -10));
        var b = f.Place(8, new Vector3(10, 0, 10));
        // Two equal balls would merge in a running game, so only the phase can hold them back
        // here.
        f.Main.playPhase = -1;
        f.Pc.OnBallsTouch(a, b);
        Assert.Equal(8, a.value);
        Assert.False(b.MergedAway);
    }

    [Fact]
    public void Counter_reads_the_stones_and_the_new_ball_past_the_limit_ends_the_level()
    {
        using var f = Ready();
        // A small limit lets four stones pass it. The loop places values 1, 2 and 4 at x = -12, -4
        // and 4, all different so that none can merge.
        f.Pc.maxBalls = 3;
        for (int i = 0; i < 3; i++) f.Place(1 << i, new Vector3(-12 + 8 * i, 0, -15));
        Assert.Equal("03/03", f.Parts.BallCountText.Content);
        f.Place(64, new Vector3(12, 0, 15));
        Assert.Equal("04/03", f.Parts.BallCountText.Content);
        Assert.Equal(1, f.Main.playPhase);              // before the first shot no count ends the level
        // The same count of 4 against 3 is judged again, now with a shot taken, and this time it
        // ends the level.
        f.Pc.shotTaken = true;
        f.Pc.RefreshBallCount();
        Assert.Equal(-1, f.Main.playPhase);
    }

    [Fact]
    public void A_boost_runs_out_after_six_seconds_of_play()
    {
        using var f = Ready();
        var ball = f.Place(8, new Vector3(-10, 0, -10));
        var boost = f.Place(-1, new Vector3(10, 0, 10), kind: 10);
        f.Pc.OnBallsTouch(ball, boost);
        // The checks at 5.8 s and 6.2 s bracket the six seconds. With no other contact the charges
        // stay at 4 until time clears them and the scale together.
        f.Host.Seconds(5.8f);
        Assert.Equal((4, new Vector3(9)), (ball.boostCharges, ball.Transform.LocalScale));
        f.Host.Seconds(0.4f);
        Assert.Equal((0, new Vector3(6)), (ball.boostCharges, ball.Transform.LocalScale));
    }

    [Fact]
    public void A_split_copy_takes_over_the_balls_boost_and_shot_mark()
    {
        using var f = Ready();
        var ball = f.Place(64, new Vector3(-10, 0, -10));
        // Each copied field gets a value that a fresh stone would not have, so a match can only
        // come from the copy.
        ball.boostCharges = 3;
        ball.boostTimeLeft = 4f;
        ball.Transform.LocalScale = new Vector3(9);
        ball.shotMark = 1;
        var split = f.Place(0, new Vector3(10, 0, 10), kind: 10);
        f.Pc.OnBallsTouch(ball, split);
        var copy = f.Balls[^1];
        Assert.NotSame(ball, copy);
        // The copy is made before this report's charge is taken from the ball.
        Assert.Equal((32, 3, 4f, 1, new Vector3(9)), (copy.value, copy.boostCharges, copy.boostTimeLeft, copy.shotMark, copy.Transform.LocalScale));
        Assert.Equal((32, 2), (ball.value, ball.boostCharges));
    }
}
