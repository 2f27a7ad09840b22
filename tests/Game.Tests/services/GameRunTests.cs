/*
 * Checks that game state reached through static members belongs to one run. The first test changes
 * the entries of a shared table, restarts the game through the fixture and reads the same table
 * again. The second runs two hosts in parallel tasks and uses a two-party barrier to make their
 * writes and reads overlap. Both also compare object references, so a manager that is reused
 * instead of rebuilt, or shared between runs, fails the test.
 */
using Tolva.Engine;
using Tolva.Game.Gameplay;
using Tolva.Game.Online;
using Tolva.Game.Scenes;
using Tolva.Game.Screens;
using Tolva.Game.Services;

namespace Tolva.Game.Tests;

public class GameRunTests
{
    /// <summary>State of a run that nothing stores: a restart must find each at its first value.</summary>
    static readonly (string name, Action change, Func<object?> read, object? first)[] RunOnly =
    {
        ("games since interstitial", () => GlobalHelper.gamesSinceInterstitial = 7, () => GlobalHelper.gamesSinceInterstitial, -1),
        ("pending coin points", () => MainController.pendingCoinPoints = 35f, () => MainController.pendingCoinPoints, 0f),
        ("race phase", () => PlayerP2PNet.racePhase = GameCodes.Race.Racing, () => PlayerP2PNet.racePhase, 0f),
        ("hint active", () => PlayerController.hintActive = 1, () => PlayerController.hintActive, 0),
        ("screenshot request", () => GlobalHelper.screenshotRequest = 2, () => GlobalHelper.screenshotRequest, -1),
        ("video reward kind", () => GlobalHelper.videoRewardKind = GameCodes.Reward.Hints, () => GlobalHelper.videoRewardKind, GameCodes.Reward.Continue),
        ("input cool-down", () => GlobalGameHelper.inputCooldown = 500, () => GlobalGameHelper.inputCooldown, 0),
        ("last share", () => GlobalHelper.lastShare = ("t", "p"), () => GlobalHelper.lastShare, null),
        ("rewarded video link", () => Links.Adverts = new AdvertsProbe { ready = () => true }, () => Links.Adverts.IsRewardedVideoReady(), false),
        ("board adjustment", () => MainSceneBuilder.ConfigureBoard = _ => { }, () => MainSceneBuilder.ConfigureBoard, null),
    };

    [Fact]
    public void A_restart_is_a_fresh_run_with_new_managers_and_first_values()
    {
        using var f = new LoopFixture();
        f.ToHome();
        var main = f.Main;
        var helper = GlobalHelper.instance;
        foreach (var c in RunOnly) c.change();
        // Proves that the changes took hold; without this, an entry that could not be changed
        // would pass the check after the restart.
        Assert.All(RunOnly, c => Assert.NotEqual(c.first, c.read()));

        f.Restart();
        f.ToHome();
        // Equals compares boxed values by type as well, so a first value must be written as 0f for
        // a float and 0 for an int.
        Assert.All(RunOnly, c => Assert.True(Equals(c.first, c.read()), $"{c.name} is {c.read()} after a restart"));
        Assert.NotSame(main, f.Main);
        Assert.NotSame(helper, GlobalHelper.instance);
        Assert.True(GlobalHelper.instance.Alive());
    }

    [Fact]
    public async Task Two_runs_side_by_side_keep_their_own_state_and_managers()
    {
        using var both = new Barrier(2);
        Task<(int coins, int level, bool ownHelper)> Run(int coins, int level) => Task.Run(() =>
        {
            using var h = new ServicesHost(boot: true);
            var helper = GlobalHelper.instance;
            // Neither run writes before both have booted. A timeout returns false and fails the
            // test instead of hanging it.
            Assert.True(both.SignalAndWait(TimeSpan.FromSeconds(60)), "the other run never came");
            // Adds the difference, so any starting balance ends at the wanted one: from 10, adding
            // 101 gives 111.
            GlobalHelper.AddCoins(coins - GlobalHelper.GetCoins());
            PlayerController.level = level;
            // Neither run reads before both have written, so shared state would show the other
            // run's numbers.
            Assert.True(both.SignalAndWait(TimeSpan.FromSeconds(60)), "the other run never came");
            h.Host.Frames(3);
            return (GlobalHelper.GetCoins(), LevelSceneController.level, ReferenceEquals(helper, GlobalHelper.instance) && helper.Alive());
        });
        var results = await Task.WhenAll(Run(111, 4), Run(222, 9));
        Assert.Equal((111, 4, true), results[0]);
        Assert.Equal((222, 9, true), results[1]);
    }
}
