using Tolva.Engine;
using Tolva.Game.Gameplay;

namespace Tolva.Bench;

/// <summary>How both benchmarks take a shot on the game's own board, linked into each.</summary>
internal static class BoardAim
{
    /// <summary>Selects a plain ball (keeping the board at its size) and enters the aim state.</summary>
    public static void Aim(PlayerController pc, Random rnd, int stones)
    {
        // The strike's new ball would grow the board past its size: the smallest extra balls go.
        while (pc.balls.Count >= stones)
        {
            var extra = pc.balls.Where(b => b.kind == 1 && b.OnBoard).OrderBy(b => b.value).FirstOrDefault();
            if (extra == null) break;
            pc.balls.Remove(extra);
            EngineObject.Destroy(extra.GameObject);
        }
        if (pc.shotState != 1) return;
        var plain = pc.balls.Where(b => b.kind == 1 && b.OnBoard).ToList();
        if (plain.Count == 0) return;
        pc.selectedBall = plain[rnd.Next(plain.Count)];
        pc.SetAimMode(0);
    }
}
