using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Gameplay;
using Tolva.Game.Services;

namespace Tolva.Game.Tests;

public class BoardShotTests
{
    static BoardFixture OneBallTable() => new(p => BoardFixture.UseTable(p, 1, 0, new LevelConfigInfo()));

    /// <summary>Select the ball, drag toward the target, set the power, release the slider.</summary>
    static void Shoot(BoardFixture f, BlockManager ball, Vector3 toward, float power)
    {
        var at = f.ScreenOfBoard(ball.Transform.LocalPosition);
        var aim = f.ScreenOfBoard(toward);
        f.Pointer(at, true);
        f.Pointer(aim, true);
        f.Pointer(aim, true);
        f.Pointer(aim, false);
        f.Host.Frames(4);
        Assert.Equal(2, f.Pc.shotState);
        Assert.Same(ball, f.Pc.selectedBall);
        var fire = f.Parts.PowerSlider.GetComponent<GameFireSlider>()!;
        fire.OnPointerDown();
        f.Parts.PowerSlider.Value = power;
        Assert.Equal(3, f.Pc.shotState);
        fire.OnPointerUp();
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
        int scoreBefore = ScoreManager.instance!.GetScore();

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
