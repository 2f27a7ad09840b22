using System.Globalization;
using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Gameplay;
using Tolva.Game.Services;

namespace Tolva.Game.Tests;

/// <summary>A level starts at rest: from its build to three seconds of play with no shot, no stone is
/// inside another, none leaves the board, nothing merges or splits and the score stays 0. Every level of
/// a world is played through the single-player start with the game's own level table; the levels are
/// spread over a few classes so that they run side by side.</summary>
internal static class LevelRest
{
    const float Diameter = 6f;      // a stone's width in board units

    public static void PlayLevels(int world, int first, int last)
    {
        using var f = new BoardFixture();
        var failures = new List<string>();
        for (int level = first; level <= last; level++)
        {
            PlayerPrefs.SetInt("World", world);
            GlobalHelper.SaveWorldRecord(world, level, 100, 0, true);
            f.Pc.ClearBoardSave();      // the board of the level before, saved once it rested, is not this one
            f.Main.playPhase = -1;
            f.Main.startAllowed = 1;
            f.Pc.StartLevel();
            string? fault = f.Main.playPhase != 2 ? "the level did not start" : Watch(f);
            if (fault != null) failures.Add(string.Format(CultureInfo.InvariantCulture, "world {0} level {1}: {2}", world, level, fault));
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>Race boards: one fixed level, the layout drawn from the match seed.</summary>
    public static void PlayRaces(int seeds)
    {
        using var f = new BoardFixture();
        var failures = new List<string>();
        for (int n = 0; n < seeds; n++)
        {
            string seed = (n * 0.0917f).ToString("F10", CultureInfo.InvariantCulture);
            f.StartSeeded(seed, BoardTuning.RaceLevel, 9);
            string? fault = Watch(f);
            if (fault != null) failures.Add("seed " + seed + ": " + fault);
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    static string? Watch(BoardFixture f)
    {
        if (!f.Host.RunUntil(() => f.Balls.Count > 0, 10)) return "no board was built";

        // The board as built: every stone clear of the others.
        var built = f.Balls.Select(b => (b.serial, b.value)).ToList();
        for (int i = 0; i < f.Balls.Count; i++)
            for (int j = i + 1; j < f.Balls.Count; j++)
            {
                float d = Vector3.Distance(f.Balls[i].Transform.LocalPosition, f.Balls[j].Transform.LocalPosition);
                if (d <= Diameter)
                    return string.Format(CultureInfo.InvariantCulture, "stones {0} and {1} are {2:F2} apart ({3})", f.Balls[i].serial, f.Balls[j].serial, d,
                        string.Join(" ", f.Balls.Select(b => b.serial + ":" + b.value + "@" + b.Transform.LocalPosition)));
            }

        var half = BoardTuning.BoardHalfSize;
        int frames = (int)MathF.Ceiling(3f / f.Host.FrameTime);
        for (int n = 0; n < frames; n++)
        {
            f.Host.Frame();
            int score = ScoreManager.instance!.GetScore();
            if (score != 0) return string.Format(CultureInfo.InvariantCulture, "score {0} after {1} frames", score, n + 1);
            foreach (var b in f.Balls)
            {
                if (!b.OnBoard) return "stone " + b.serial.ToString(CultureInfo.InvariantCulture) + " merged away";
                var p = b.Transform.LocalPosition;
                if (MathF.Abs(p.X) > half.X || MathF.Abs(p.Z) > half.Y || p.Y < -1f)
                    return string.Format(CultureInfo.InvariantCulture, "stone {0} left the board at {1}", b.serial, p);
            }
        }
        if (f.Pc.shotState != 1) return "the new ball did not land";
        // The layout plus the new ball, every value as built: no merge, no split copy.
        var now = f.Balls.Select(b => (b.serial, b.value)).ToList();
        if (now.Count != built.Count + 1 || !built.SequenceEqual(now.Take(built.Count)))
            return "stones changed: " + string.Join(" ", now.Select(s => s.serial + ":" + s.value));
        return null;
    }
}

public class LevelRestTests1 { [Fact] public void World_0_levels_1_to_25_start_at_rest() => LevelRest.PlayLevels(0, 1, 25); }
public class LevelRestTests2 { [Fact] public void World_0_levels_26_to_50_start_at_rest() => LevelRest.PlayLevels(0, 26, 50); }
public class LevelRestTests3 { [Fact] public void World_0_levels_51_to_75_start_at_rest() => LevelRest.PlayLevels(0, 51, 75); }
public class LevelRestTests4 { [Fact] public void World_0_levels_76_to_100_start_at_rest() => LevelRest.PlayLevels(0, 76, 100); }
public class LevelRestTests5 { [Fact] public void World_1_levels_1_to_100_start_at_rest() => LevelRest.PlayLevels(1, 1, 100); }
public class LevelRestTests6 { [Fact] public void World_7_levels_1_to_100_start_at_rest() => LevelRest.PlayLevels(7, 1, 100); }
public class LevelRestTests7 { [Fact] public void Race_boards_start_at_rest() => LevelRest.PlayRaces(60); }

public class LevelRestartTests
{
    [Fact]
    public void Stones_of_the_level_left_do_not_touch_into_the_new_board()
    {
        using var f = new BoardFixture(p => BoardFixture.UseTable(p, 6, 0, new LevelConfigInfo()));
        f.ReadyEmptyBoard();
        // An old board in the middle of its contacts: a split stone in a ball, two equal balls in one another.
        f.Place(0, new Vector3(-8, 0, 0), kind: 10);
        f.Place(64, new Vector3(-7, 0, 0));
        f.Place(8, new Vector3(8, 0, 0));
        f.Place(8, new Vector3(9, 0, 0));
        f.Main.playPhase = -1;
        f.Main.startAllowed = 1;
        f.StartSeeded("restart ", 1, 9);
        f.Host.Frames(3);
        Assert.Equal(0, ScoreManager.instance!.GetScore());
        Assert.All(f.Balls, b => Assert.True(b.OnBoard && b.serial >= 1 && b.Transform.Parent == f.Parts.BoardRoot.Transform));
        Assert.Equal(Enumerable.Range(1, f.Balls.Count), f.Balls.Select(b => b.serial));   // no split copy (serial 1 again)
    }
}
