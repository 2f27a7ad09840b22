using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Tolva.Engine;
using Tolva.Game.Gameplay;
using Tolva.Game.Services;

namespace Tolva.Game.Tests;

/// <summary>A seeded level played with the same scripted shots must end on the same board, whatever is
/// changed underneath (physics facade, aiming, lifecycle). The fingerprint was taken from a recorded run.</summary>
public class BoardReplayTests
{
    const string RecordedFingerprint = "F2F888AFFF43B87E";

    /// <summary>Seeded level 3 (a split and a boost stone among the balls), ten shots (the ball pressed
    /// through the pointer, the stick turned, the power set on the slider), each at another ball, angle
    /// and power, then three seconds of rolling.</summary>
    static (string board, int shots) Replay()
    {
        using var f = new BoardFixture(p => p.Controller.maxBalls = 60);   // room for every split copy
        f.StartSeeded("replay ", 3, 9);
        Assert.True(f.Host.RunUntil(() => f.Pc.shotState == 1, 300), "the board was built");
        var ui = new UiTestDriver(f.Host);
        int shots = 0;
        for (int k = 0; k < 10 && f.Main.playPhase >= 1; k++)
        {
            if (!f.Host.RunUntil(() => f.Pc.shotState == 1 && f.Main.playPhase >= 1, 300)) break;
            // Plain balls only, in creation order: the k-th one (wrapping) is the one pressed.
            var plain = f.Balls.Where(b => b.kind == 1 && b.OnBoard).ToList();
            var ball = plain[k * 5 % plain.Count];
            var at = ball.Transform.LocalPosition;
            var toward = new Vector3(k % 2 == 0 ? -8 + 2 * k : 8 - 2 * k, 0, at.Z < 0 ? at.Z + 14 : at.Z - 14);
            ui.PointerDownAt(UiSystem.ScreenToCanvas(f.ScreenOfBoard(at)));
            ui.Release();
            if (f.Pc.shotState != 2) continue;
            // The aim is set on the stick itself, so the board does not hang on the last bits of the
            // pointer's ray (the aiming tests pin that).
            var stick = f.Pc.stick!.Transform;
            var root = f.Pc.boardRoot!.Transform;
            toward.Y = stick.LocalPosition.Y;
            stick.LookAt(root.TransformPoint(toward), Vector3.UnitY);

            var slider = f.Parts.PowerSlider;
            var rt = (RectTransform)slider.Transform;
            var c = UiTestDriver.CenterOf(slider);
            float left = c.X - rt.Size.X / 2;
            ui.PointerDownAt(new Vector2(left + 2, c.Y));
            ui.DragTo(new Vector2(left + rt.Size.X * (0.35f + 0.08f * k), c.Y), 4);
            ui.Release();
            if (f.Pc.shotState == 4) shots++;
            f.Host.Seconds(1.6f);
        }
        f.Host.Seconds(3f);

        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"score {ScoreManager.instance!.GetScore()} phase {f.Main.playPhase} state {f.Pc.shotState} stones {f.Pc.stoneCounter}\n");
        foreach (var b in f.Balls)
        {
            if (!b.Alive()) { sb.Append("gone\n"); continue; }
            var p = b.Transform.LocalPosition;
            sb.Append(CultureInfo.InvariantCulture, $"{b.serial} {b.kind} {b.value} {b.shotMark} {b.boostCharges} {p.X:F2} {p.Y:F2} {p.Z:F2}\n");
        }
        return (sb.ToString(), shots);
    }

    [Fact]
    public void The_same_seed_and_scripted_shots_give_the_recorded_board()
    {
        var (board, shots) = Replay();
        Assert.True(shots >= 8, $"most scripted shots were struck ({shots})\n{board}");
        var print = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(board)))[..16];
        Assert.True(print == RecordedFingerprint, $"fingerprint {print} shots {shots}\n{board}");
    }
}
