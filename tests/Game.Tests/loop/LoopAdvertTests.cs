using Tolva.Engine;
using Tolva.Game.Screens;
using Tolva.Game.Services;

namespace Tolva.Game.Tests;

/// <summary>The house adverts in the whole game: the video continue and the interstitial of the result.</summary>
public class LoopAdvertTests
{
    static LoopFixture LostWithOffer()
    {
        var f = new LoopFixture(LoopTests.ContinueReady, LoopFixture.Table(2, LoopTests.Crowded, maxBalls: 2), houseAds: true);
        LoopTests.LoseAfterScoring(f);
        f.RunUntil(() => f.Main.currentState == GameCodes.State.Continue, "the continue offer", 120);
        // A video is ready: the first button offers it, the second the coin continue.
        Assert.Equal(21, f.Find("ContinueFirst").GetComponent<BtnManager>()!.buttonId);
        Assert.Equal(22, f.Find("ContinueSecond").GetComponent<BtnManager>()!.buttonId);
        return f;
    }

    [Fact]
    public void A_video_watched_to_the_end_continues_the_lost_level()
    {
        using var f = LostWithOffer();
        f.Click("ContinueFirst");
        Assert.Equal(HouseAds.Rewarded, HouseAds.Showing);
        Assert.True(SoundManager.instance!.effectsSource!.Mute);
        // The offer's countdown is stopped while the video plays.
        f.Host.Seconds(HouseAds.rewardedSeconds + 0.5f);
        Assert.Equal(GameCodes.State.Continue, f.Main.currentState);
        f.Click("HouseAdClose");

        Assert.Equal(HouseAds.None, HouseAds.Showing);
        Assert.False(SoundManager.instance.effectsSource.Mute);
        Assert.Equal(1, f.Main.playPhase);
        Assert.Equal(-1, f.Main.currentState);
        Assert.Equal(1f, f.Board.ContinuesUsed);
        Assert.Equal(50, GlobalHelper.GetCoins()); // the video paid, not the coins
        Assert.Equal(0, GlobalHelper.gamesSinceInterstitial);
        f.RunUntil(() => f.Board.balls.Count == 1, "the new ball");
    }

    [Fact]
    public void A_video_closed_early_ends_the_game_with_the_result()
    {
        using var f = LostWithOffer();
        f.Click("ContinueFirst");
        f.Host.Seconds(1f);
        f.Click("HouseAdClose");
        Assert.Equal(GameCodes.State.Result, f.Main.currentState);
        Assert.Equal(0f, f.Board.ContinuesUsed);
        Assert.Equal("GAME OVER", f.TextOf("ResultTitle").Content);
    }

    [Fact]
    public void A_hint_video_watched_in_play_adds_the_hints_of_one_buy()
    {
        using var f = new LoopFixture(board: LoopFixture.Table(2, LoopTests.TwoBig), houseAds: true);
        f.ToHome();
        f.PlayFromHome();
        int before = PlayerPrefs.GetInt("HintTotal", 0);
        GlobalHelper.ShowRewardedVideo(2);
        f.Host.Seconds(HouseAds.rewardedSeconds + 0.1f);
        f.Click("HouseAdClose");
        Assert.Equal(before + TolvaGlobalConfig.Current.hintsPerBuy, PlayerPrefs.GetInt("HintTotal", 0));
        Assert.Equal(-1, f.Main.currentState); // the level goes on
    }

    // The main screen and the board of a main scene that was left must not hear a later video's end: each
    // reward lands once, on the scene that is there now.
    [Theory]
    [InlineData(GameCodes.Reward.Coins)]
    [InlineData(GameCodes.Reward.Hints)]
    public void A_video_after_the_main_scene_was_loaded_again_pays_once(int kind)
    {
        using var f = new LoopFixture();
        f.ToHome();
        LoadSceneManager.GoToScene(LoadSceneManager.LevelScene);
        f.RunUntil(() => f.Scene == LoadSceneManager.LevelScene, "the level scene");
        LoadSceneManager.GoToScene(LoadSceneManager.MainScene);
        f.ToHome();
        int coins = GlobalHelper.GetCoins(), hints = PlayerPrefs.GetInt("HintTotal", 0);
        GlobalHelper.videoRewardKind = kind;
        GlobalHelper.OnRewardedVideoResult(true);
        bool coinsVideo = kind == GameCodes.Reward.Coins;
        Assert.Equal(coins + (coinsVideo ? GlobalGameHelper.GetVideoRewardCoins() : 0), GlobalHelper.GetCoins());
        Assert.Equal(hints + (coinsVideo ? 0 : TolvaGlobalConfig.Current.hintsPerBuy), PlayerPrefs.GetInt("HintTotal", 0));
    }

    [Fact]
    public void The_first_result_of_a_run_is_seen_before_an_interstitial_covers_it_and_pops_the_coins()
    {
        using var f = LoopAdvertTimingTests.WinToTheResult();
        Assert.Equal(0, GlobalHelper.gamesSinceInterstitial);
        // The result shows first; the advert covers it only once its title has faded in.
        f.Host.Seconds(HouseAds.interstitialDelaySeconds - 0.3f);
        Assert.Equal(HouseAds.None, HouseAds.Showing);
        Assert.Equal(1f, f.TextOf("ResultTitle").Color.A, 2);
        f.Host.Seconds(0.4f);
        Assert.Equal(HouseAds.Interstitial, HouseAds.Showing);
        var popup = Assert.Single(f.Main.panels[GameCodes.Panel.TopBar]!.GetComponentsInChildren<EarnedCoinsManager>());
        Assert.Equal("+2", popup.coinText!.Content);

        f.Host.Seconds(HouseAds.interstitialSeconds + 0.1f);
        f.Click("HouseAdClose");
        f.Click("ResultHomeButton");
        Assert.Equal(new[] { 1 }, f.Shown());
    }
}

public class LoopAdvertTimingTests
{
    /// <summary>A level won by merging two 1024s, with house adverts on, run to its result.</summary>
    internal static LoopFixture WinToTheResult()
    {
        var f = new LoopFixture(board: LoopFixture.Table(2, LoopTests.TwoBig), houseAds: true);
        try
        {
            f.ToHome();
            f.PlayFromHome();
            var big = f.Board.balls.Where(b => b.value == 1024).ToList();
            f.Shoot(big[0], big[1]);
            f.RunUntil(() => f.Main.currentState == GameCodes.State.Result, "the result");
            return f;
        }
        catch
        {
            f.Dispose();
            throw;
        }
    }

    [Fact]
    public void An_interstitial_still_waiting_when_the_next_level_starts_never_covers_the_board()
    {
        using var f = LoopAdvertTimingTests.WinToTheResult();
        f.Host.Seconds(0.5f);
        f.Click("PlayAgainButton");                          // at once, before the advert's turn
        f.Host.Seconds(HouseAds.interstitialDelaySeconds + 1f);
        Assert.Equal(HouseAds.None, HouseAds.Showing);
        Assert.False(HouseAds.InterstitialPending);
        Assert.True(HouseAds.IsInterstitialAvailable());    // the next one waits for the next result
    }
}

public class LoopHomeButtonTests
{
    [Fact]
    public void The_leaderboard_and_share_buttons_of_the_home_menu_reach_their_services()
    {
        using var f = new LoopFixture();
        f.ToHome();
        f.Click("LeaderboardButton");
        var window = f.Find("MessageCanvas").Transform.GetChild(0).GameObject;
        var texts = window.GetComponentsInChildren<Text>().Select(t => t.Content).ToList();
        Assert.Contains("Leaderboard", texts);
        Assert.Contains("No scores yet.", texts);

        // Headless nothing can be captured: the request ends instead of repeating every frame.
        Log.ClearRecent();
        f.Click("ShareButton");
        f.Host.Frames(3);
        Assert.Equal(-1, GlobalHelper.screenshotRequest);
        Assert.Single(Log.Recent, l => l.Contains("cannot be captured", StringComparison.Ordinal));
    }
}
