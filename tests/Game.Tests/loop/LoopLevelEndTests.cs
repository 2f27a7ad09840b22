using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Gameplay;
using Tolva.Game.Screens;
using Tolva.Game.Services;

namespace Tolva.Game.Tests;

public class LoopLevelEndTests
{
    // World 0 record before the win → coins credited, the record after it, and whether it counts as a first win.
    [Theory]
    [InlineData(7, 7, 2, new[] { 8, 8, 0 }, 1)]      // the highest unlocked level: first win
    [InlineData(3, 7, 1, new[] { 4, 7, 2 }, 0)]      // a level won again
    [InlineData(100, 100, 2, new[] { 1, 101, 0 }, 1)] // the last level of the world leads back to level 1
    [InlineData(99, 99, 2, new[] { 100, 100, 0 }, 1)]  // the one before it does not
    public void A_win_stores_progress_and_sets_the_coin_points(int current, int reached, int coins, int[] record, int firstWin)
    {
        // One small ball per level; the test lays out its own pair of 1024s.
        using var f = new LoopFixture(board: LoopFixture.Table(1, new LevelConfigInfo()));
        f.ToHome();
        GlobalHelper.SaveWorldRecord(0, current, reached, 2, true);
        f.PlayFromHome();
        Assert.Equal(current, PlayerController.level);
        // Higher levels also have special stones at seeded places: the board is cleared first.
        foreach (var b in f.Board.balls.ToList()) { EngineObject.Destroy(b.GameObject); f.Board.balls.Remove(b); }
        f.Host.Frame();
        var first = f.Board.MakeStone(new Vector3(-8, 0, -15), 1024)!;
        var second = f.Board.MakeStone(new Vector3(8, 0, -15), 1024)!;
        f.Host.Frame();
        Log.ClearRecent();
        f.Shoot(first, second);
        f.RunUntil(() => f.Main.currentState == GameCodes.State.Result, "the result");
        Assert.Equal(coins, GlobalHelper.GetCoins());
        Assert.Equal(0f, MainController.pendingCoinPoints);
        var stored = GlobalHelper.LoadWorldRecord(0);
        Assert.Equal(record[0], stored[0]);
        Assert.Equal(record[1], stored[1]);
        if (firstWin > 0) Assert.Equal(0, stored[2]);
        // Only a first win counts towards the levels-won leaderboard.
        Assert.Equal(firstWin == 1, Log.Recent.Any(l => l.Contains(GlobalMarketHelper.GetLeaderboardId(2), StringComparison.Ordinal)));
        Assert.Equal(current, PlayerController.level); // the next start reads the stored record
    }

    [Fact]
    public void A_continue_clears_the_twenty_smallest_plain_balls_and_keeps_the_specials()
    {
        using var f = new LoopFixture(board: LoopFixture.Table(2, new LevelConfigInfo("", "", "", "", "", "", "", "", "2")));
        f.ToHome();
        f.PlayFromHome();
        var pc = f.Board;
        foreach (var b in pc.balls.ToList()) { EngineObject.Destroy(b.GameObject); pc.balls.Remove(b); }
        // Apart from each other, so nothing touches: 30 plain balls on a grid, two specials behind them.
        for (int i = 0; i < 30; i++) pc.MakeStone(new Vector3(-16.25f + 6.5f * (i % 6), 0, -20 + 6.5f * (i / 6)), 2 << (i % 10));
        pc.MakeStone(new Vector3(-10, 0, 14), 0);
        pc.MakeStone(new Vector3(10, 0, 14), -1);
        var largest = pc.balls.Where(b => b.kind == 1).OrderByDescending(b => b.value).Take(10).Select(b => b.value).OrderBy(v => v).ToList();
        f.Main.playPhase = -1;
        pc.ContinueLevel();
        f.Host.Frame();
        Assert.Equal(12, pc.balls.Count);
        Assert.Equal(2, pc.balls.Count(b => b.kind == 10));
        Assert.Equal(largest, pc.balls.Where(b => b.kind == 1).Select(b => b.value).OrderBy(v => v).ToList());
        Assert.Equal(1, f.Main.playPhase);
        f.Host.Seconds(1.05f);
        Assert.Equal(13, pc.balls.Count); // the new ball
        pc.ContinueLevel();               // while the game runs: nothing
        Assert.Equal(1f, pc.ContinuesUsed);
    }

    [Fact]
    public void The_first_level_guide_and_the_help_button_stay_off_the_level_end_and_come_back_with_a_continue()
    {
        using var f = new LoopFixture();
        f.ToHome();
        f.PlayFromHome();
        var guide = f.Board.firstLevelGuide!;
        var help = GameObject.Find("HelpButton")!;
        Assert.True(guide.ActiveInHierarchy);
        Assert.True(help.ActiveInHierarchy);

        f.Board.StartCoroutine(f.Board.LevelEnd());
        f.RunUntil(() => f.Main.currentState is GameCodes.State.Result or GameCodes.State.Continue, "the level's end");
        Assert.False(guide.ActiveInHierarchy);
        Assert.False(help.ActiveInHierarchy);

        f.Board.ContinueLevel();
        f.Host.Frame();
        Assert.True(guide.ActiveInHierarchy);
        Assert.True(help.ActiveInHierarchy);
    }
}
