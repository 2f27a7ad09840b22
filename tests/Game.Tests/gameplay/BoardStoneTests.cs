/*
 * Checks what a stone does on the board: staying on the plane, returning to the spawn point,
 * boosting, merging and splitting. For exact numbers the tests call PhysicsStep or TickBoost
 * themselves; for contacts they set a body's velocity and let the engine run until the result
 * appears. Ready gives each test an empty board in play, and the rolling balls travel toward
 * negative Z.
 */
using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Gameplay;

namespace Tolva.Game.Tests;

public class BoardStoneTests
{
    static BoardFixture Ready()
    {
        var f = new BoardFixture(p => BoardFixture.UseTable(p, 1, 0, new LevelConfigInfo()));
        f.ReadyEmptyBoard();
        return f;
    }

    /// <summary>
    /// A stone counts as rising when its Y speed is above 0. In the second row the height of -0.5
    /// stays, since dividing it by 10 would lift the stone to -0.05.
    /// </summary>
    [Theory]
    [InlineData(5f, 0.3f, 0.5f, 0.03f)]    // rising: speed and height divided by 10
    [InlineData(5f, -0.5f, 0.5f, -0.5f)]   // rising below the plane: only the speed
    [InlineData(-1f, 0.3f, -1f, 0.3f)]     // falling: untouched
    [InlineData(0f, 0.3f, 0f, 0.3f)]
    public void Physics_step_presses_rising_stones_back_to_the_plane(float vy, float y, float wantVy, float wantY)
    {
        using var f = Ready();
        var b = f.Place(2, new Vector3(4, y, 4));
        b.body!.Velocity = new Vector3(1, vy, 2);
        // Called once with no frame in between, so gravity and contacts have no part in the
        // numbers.
        b.PhysicsStep();
        Assert.Equal(wantVy, b.body.Velocity.Y, 4);
        Assert.Equal(1f, b.body.Velocity.X, 4);
        Assert.Equal(wantY, b.Transform.LocalPosition.Y, 5);
        // lastVelocity has to hold the corrected speed, not the one the step began with.
        Assert.Equal(b.body.Velocity, b.lastVelocity);
    }

    /// <summary>
    /// The limit itself still counts as on the board: -2 stays and -2.001 goes back.
    /// </summary>
    [Theory]
    [InlineData(-2f, false)]
    [InlineData(-2.001f, true)]
    public void Stone_below_the_fall_out_height_goes_back_to_the_spawn_point(float y, bool back)
    {
        using var f = Ready();
        var b = f.Place(2, new Vector3(4, y, 4));
        b.body!.Velocity = new Vector3(3, -1, 0);
        b.PhysicsStep();
        if (back)
        {
            Assert.Equal(f.Pc.spawnPoint, b.Transform.LocalPosition);
            Assert.Equal(Vector3.Zero, b.body.Velocity);
        }
        else Assert.Equal(new Vector3(4, y, 4), b.Transform.LocalPosition);
    }

    [Fact]
    public void Ball_pushed_off_the_board_falls_and_comes_back_at_the_spawn_point()
    {
        using var f = Ready();
        var b = f.Place(2, new Vector3(0, 0, -45));    // beyond the board's end
        Assert.True(f.Host.RunUntil(() => Vector3.Distance(b.Transform.LocalPosition, f.Pc.spawnPoint) < 1f, 300));
        // It is the same ball that returns; it is not removed and replaced by a new one.
        Assert.Contains(b, f.Balls);
    }

    [Fact]
    public void Boost_countdown_ends_the_boost_and_shrinks_the_ball()
    {
        using var f = Ready();
        var b = f.Place(8, new Vector3(4, 0, 4));
        b.boostCharges = 3;
        b.boostTimeLeft = 0.1f;
        b.Transform.LocalScale = new Vector3(9);
        // Leaves 0.05 s of the 0.1 s, so the charges stay. The next tick of 0.06 s takes the time
        // past zero, which clears all three charges at once and sets the scale from 9 back to 6.
        b.TickBoost(0.05f);
        Assert.Equal(3, b.boostCharges);
        b.TickBoost(0.06f);
        Assert.Equal(0, b.boostCharges);
        Assert.Equal(new Vector3(6), b.Transform.LocalScale);
        float kept = b.boostTimeLeft;
        b.TickBoost(1f);                                  // no boost running: the time is left alone
        Assert.Equal(kept, b.boostTimeLeft);
    }

    [Fact]
    public void Rolling_balls_of_equal_value_merge_through_the_engine_contacts()
    {
        using var f = Ready();
        var a = f.Place(32, new Vector3(0, 0, 0));
        var b = f.Place(32, new Vector3(0, 0, -12));
        f.Host.Frames(3);
        a.body!.Velocity = new Vector3(0, 0, -6);
        Assert.True(f.Host.RunUntil(() => a.MergedAway || b.MergedAway, 200));
        // Gives the ball that merged away a frame to leave the list before it is counted.
        f.Host.Frame();
        var survivor = Assert.Single(f.Balls);
        Assert.Equal(64, survivor.value);
    }

    [Fact]
    public void Ball_rolling_onto_a_return_stone_is_sent_back_through_its_trigger()
    {
        using var f = Ready();
        var rs = f.Parts.ReturnStones[0].Transform.LocalPosition;
        var ball = f.Place(8, rs + new Vector3(0, 0, 12));
        f.Host.Frames(2);
        // Clears earlier messages, so that a drop-out logged before the roll cannot fail the check
        // at the end.
        Log.ClearRecent();
        ball.body!.Velocity = new Vector3(0, 0, -5);
        float highest = 0f;
        Assert.True(f.Host.RunUntil(() =>
        {
            // The peak is tracked along the way because the ball is low again by the time it
            // arrives.
            highest = MathF.Max(highest, ball.Transform.LocalPosition.Y);
            return Vector3.Distance(ball.Transform.LocalPosition, f.Pc.spawnPoint) < 1f;
        }, 300));
        Assert.Equal(8, ball.value);
        // Carried over its turning point by the return, not dropped off the edge and put back.
        Assert.True(highest > 1f, $"highest {highest}");
        Assert.False(Log.Contains("ball drop out!"), string.Join(" | ", Log.Recent));
    }

    [Fact]
    public void Ball_rolling_into_a_split_stone_splits_through_the_engine_contact()
    {
        using var f = Ready();
        var split = f.Place(0, new Vector3(0, 0, -12), kind: 10);
        var ball = f.Place(16, new Vector3(0, 0, 0));
        f.Host.Frames(2);
        ball.body!.Velocity = new Vector3(0, 0, -5);
        Assert.True(f.Host.RunUntil(() => ball.value == 8, 200));
        f.Host.Frames(5);
        // The split stone stays, the ball drops from 16 to 8, and a second 8 is added at the end
        // of the list.
        Assert.Equal(3, f.Balls.Count);
        Assert.Equal(8, f.Balls[^1].value);
        Assert.Contains(split, f.Balls);
    }

    [Fact]
    public void Stones_report_no_contacts_while_the_level_is_over()
    {
        using var f = Ready();
        f.Main.playPhase = -1;
        var a = f.Place(32, new Vector3(0, 0, 0));
        var b = f.Place(32, new Vector3(0, 0, -12));
        a.body!.Velocity = new Vector3(0, 0, -8);
        // At speed 8 the 12 units between the balls take about 1.5 s, so 2 s leaves time for them
        // to meet without merging.
        f.Host.Seconds(2f);
        Assert.Equal(2, f.Balls.Count);
        Assert.False(a.MergedAway || b.MergedAway);
    }
}
