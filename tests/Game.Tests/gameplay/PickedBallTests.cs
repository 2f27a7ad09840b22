using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Gameplay;

namespace Tolva.Game.Tests;

/// <summary>On a crowded board the picked ball is marked on the board itself, and the cue stays at it.</summary>
public class PickedBallTests
{
    static GameObject? Highlight(BoardFixture f) =>
        f.Pc.stick!.Transform.Children.Select(c => c.GameObject).FirstOrDefault(g => g.Name.StartsWith("Highlight", StringComparison.Ordinal));

    [Fact]
    public void The_picked_ball_wears_a_ring_on_the_board_until_the_aim_ends()
    {
        using var f = new BoardFixture(p => BoardFixture.UseTable(p, 1, 0, new LevelConfigInfo()));
        f.ReadyEmptyBoard();
        var picked = f.Place(4, new Vector3(5, 0, -4));
        f.Place(4, new Vector3(-5, 0, -4));
        f.Host.Frames(2);
        var ui = new UiTestDriver(f.Host);
        ui.PointerDownAt(UiSystem.ScreenToCanvas(f.ScreenOfBoard(picked.Transform.LocalPosition)));
        ui.Release();
        Assert.Same(picked, f.Pc.selectedBall);
        f.Host.Frames(1);

        var ring = Highlight(f);
        Assert.NotNull(ring);
        Assert.True(ring!.ActiveInHierarchy, "the ring shows while aiming");
        var at = f.Parts.BoardRoot.Transform.InverseTransformPoint(ring.Transform.Position);
        Assert.Equal(5f, at.X, 3);
        Assert.Equal(-4f, at.Z, 3);
        Assert.InRange(at.Y, -3f, -2.5f);       // on the felt (the ball's foot is at -3), under the ball
        // It reaches out beyond the ball (3 in radius), so it shows around it.
        var mesh = ring.GetComponent<MeshRenderer>()!.Mesh;
        float reach = mesh.Vertices.Max(v =>
        {
            var p = f.Parts.BoardRoot.Transform.InverseTransformPoint(ring.Transform.TransformPoint(v));
            return new Vector2(p.X - 5f, p.Z + 4f).Length();
        });
        Assert.True(reach > 3.75f, $"ring reaches {reach:F2} from the ball's centre");

        f.Pc.CancelSelection();
        Assert.False(ring.ActiveInHierarchy, "gone with the aim");
    }

    [Theory]
    [InlineData(0f, 0.5f)]      // at rest the tip all but touches the ball
    [InlineData(1f, 6.5f)]      // fully drawn back by about a ball's width, not across the board
    public void The_cue_tip_stays_near_the_picked_ball(float power, float mostGap)
    {
        using var f = new BoardFixture(p => BoardFixture.UseTable(p, 1, 0, new LevelConfigInfo()));
        f.ReadyEmptyBoard();
        var ball = f.Place(4, new Vector3(0, 0, 0));
        f.Host.Frames(2);
        f.Pc.selectedBall = ball;
        f.Pc.SetAimMode(0);
        f.Pc.GameDrawStickPowerChange(power);
        f.Host.Frames(1);
        var root = f.Parts.BoardRoot.Transform;
        var tip = root.InverseTransformPoint(f.Pc.stickBlock!.stickBody!.Transform.Position);
        float gap = Vector3.Distance(tip, ball.Transform.LocalPosition) - 3f;
        Assert.InRange(gap, 0f, mostGap);
    }
}
