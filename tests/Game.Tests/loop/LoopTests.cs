/*
 * Drives the game from launch or home through a level to its result or continue offer, checking
 * panels, texts and stored values on the way. A test builds a LoopFixture with a prepared level
 * table, goes through ToHome and PlayFromHome into the level, then shoots one stone at another and
 * runs frames until the wanted state comes up. The loss tests that need a continue offer start
 * from the settings of ContinueReady and share LoseAfterScoring, which stops as soon as the level
 * ends, so they still have to wait for the offer themselves.
 */
using Tolva.Engine;
using Tolva.Game.Gameplay;
using Tolva.Game.Screens;
using Tolva.Game.Services;

namespace Tolva.Game.Tests;

public class LoopTests
{
    // Two balls of 1024: one straight shot merges them into 2048.
    internal static readonly LevelConfigInfo TwoBig = new("2");

    [Fact]
    public void Win_from_launch_to_home_credits_coins_and_survives_a_restart()
    {
        using var f = new LoopFixture(board: LoopFixture.Table(2, TwoBig));
        Assert.True(f.Find("ProgressScreen").ActiveInHierarchy);
        f.ToHome();
        Assert.Equal(new[] { 1 }, f.Shown());
        Assert.False(f.Find("LoadSceneManager").GetComponent<LoadSceneManager>()!.progressScreen!.ActiveInHierarchy);

        f.PlayFromHome();
        Assert.Equal(0, PlayerController.world);
        Assert.Equal(1, PlayerController.level);
        // World and level are both padded to two digits, so world 0, level 1 reads "00-01".
        Assert.Equal("00-01", f.Board.levelText!.Content);
        var big = f.Board.balls.Where(b => b.value == 1024).ToList();
        Assert.Equal(2, big.Count);

        f.Shoot(big[0], big[1]);
        f.RunUntil(() => f.Main.currentState == GameCodes.State.Result, "the result");
        // The one merge, 1024 + 1024, both reaches 2048 and makes the whole score; with no earlier
        // game stored, the best score is the same number.
        Assert.Equal(1, f.Board.reached2048);
        Assert.True(f.PanelShown(GameCodes.Panel.Result));
        Assert.Equal("SUCCESS!", f.TextOf("ResultTitle").Content);
        Assert.Equal("2048", f.TextOf("ResultScore").Content);
        Assert.Equal("2048", f.TextOf("ResultBest").Content);
        Assert.Equal("+2", f.TextOf("ResultCoins").Content);
        Assert.Equal("02", f.Main.coinText!.Content);
        Assert.Equal(2, GlobalHelper.GetCoins());
        Assert.Equal(1, GlobalHelper.GetPlayTimes());
        // The stored record is the level to play next, the highest level reached, and a third
        // value that is 0 after a first win. Winning level 1 moves the first two from 1 to 2.
        Assert.Equal(new[] { 2, 2, 0 }, GlobalHelper.LoadWorldRecord(0));

        f.Click("ResultHomeButton");
        Assert.Equal(new[] { 1 }, f.Shown());

        // The same table is given again, so the coins and the level found after this can only come
        // from what was stored: the record { 2, 2, 0 } makes the next start level 2.
        f.Restart(LoopFixture.Table(2, TwoBig));
        f.ToHome();
        Assert.Equal(2, GlobalHelper.GetCoins());
        f.PlayFromHome();
        Assert.Equal(2, PlayerController.level);
        Assert.Equal("02", f.Main.coinText!.Content);
    }

    // A pair of 4s to score with; with room for one ball only, the next new ball overflows the board.
    internal static readonly LevelConfigInfo Crowded = new("", "", "", "", "", "", "", "", "2");

    /// <summary>
    /// Seeds the settings that the loss tests count from: a paid continue takes the 50 coins to 30,
    /// and a finished level takes the play count from 10 to 11.
    /// </summary>
    internal static void ContinueReady()
    {
        PlayerPrefs.SetInt("playTimes", 10);
        PlayerPrefs.SetInt("COINS", 50);
        PlayerPrefs.SetString("StickUnlocked", ",0,3,");
    }

    /// <summary>Plays the crowded level: merges the two 4s, then the new ball overflows the board.</summary>
    internal static void LoseAfterScoring(LoopFixture f)
    {
        f.ToHome();
        f.PlayFromHome();
        var fours = f.Board.balls.Where(b => b.value == 4).ToList();
        Assert.Equal(2, fours.Count);
        f.Shoot(fours[0], fours[1]);
        // A negative playPhase comes before the dialog, so on return neither the continue offer
        // nor the result need be on screen yet.
        f.RunUntil(() => f.Main.playPhase < 0, "the level to end");
        Assert.Equal(0, f.Board.reached2048);
        // A continue depends on the score as well as on the loss. Without this check, a merge that
        // scored too little would only show up later as an offer that never comes.
        Assert.True(f.Board.ContinuesAllowed > 0, "the merge should have scored above 4");
    }

    [Fact]
    public void Loss_offers_a_continue_that_pays_coins_and_resumes_the_level()
    {
        using var f = new LoopFixture(ContinueReady, LoopFixture.Table(2, Crowded, maxBalls: 2));
        LoseAfterScoring(f);
        f.RunUntil(() => f.Main.currentState == GameCodes.State.Continue, "the continue offer", 120);
        Assert.Equal(new[] { 0, 2, 3 }, f.Shown());
        var first = f.Find("ContinueFirst").GetComponent<BtnManager>()!;
        var second = f.Find("ContinueSecond").GetComponent<Button>()!;
        // No video can be shown here: the first button pays coins and the second is greyed.
        Assert.Equal(22, first.buttonId);
        Assert.False(second.Interactable);

        f.Click("ContinueFirst");
        // The continue costs 20 of the 50 seeded coins.
        Assert.Equal(30, GlobalHelper.GetCoins());
        Assert.Equal(1, f.Main.playPhase);
        Assert.Equal(-1, f.Main.currentState);
        Assert.Equal(1f, f.Board.ContinuesUsed);
        // Only panel 3, the offer, has gone; panels 0 and 2 stay up under the resumed level.
        Assert.Equal(new[] { 0, 2 }, f.Shown());
        f.Host.Frames(2);
        // A continue clears the twenty smallest plain balls (kind 1). This board holds fewer than
        // that, so none is left, and the next ball to arrive is alone on the board.
        Assert.All(f.Board.balls, b => Assert.NotEqual(1, b.kind));
        f.RunUntil(() => f.Board.balls.Count == 1, "the new ball");
        // The stopped countdown does not close the game five seconds later.
        f.Host.Seconds(6);
        Assert.Equal(-1, f.Main.currentState);
        Assert.Equal(1, f.Main.playPhase);
    }

    /// <summary>
    /// The value is the name of the button to click, except "countdown", which clicks nothing and
    /// lets the offer run out. Both ways must end in the same result.
    /// </summary>
    [Theory]
    [InlineData("DeclineButton")]
    [InlineData("countdown")]
    public void Declined_or_expired_continue_shows_the_result(string how)
    {
        using var f = new LoopFixture(ContinueReady, LoopFixture.Table(2, Crowded, maxBalls: 2));
        LoseAfterScoring(f);
        f.RunUntil(() => f.Main.currentState == GameCodes.State.Continue, "the continue offer", 120);
        if (how == "countdown")
        {
            f.Host.Seconds(MainController.ContinueSlideSeconds + 0.05f);
            Assert.InRange(f.Main.countdownBar!.FillAmount, 0.97f, 1f);   // the count starts once the dialog is in
            // This brings the count to 4.9 of its 5 seconds: the offer is still open and the bar
            // nearly empty. The 0.3 s after it pass the end, at 5.2 s.
            f.Host.Seconds(4.85f);
            Assert.Equal(GameCodes.State.Continue, f.Main.currentState);
            Assert.InRange(f.Main.countdownBar.FillAmount, 0.001f, 0.1f);
            f.Host.Seconds(0.3f);
        }
        else f.Click(how);
        Assert.Equal(GameCodes.State.Result, f.Main.currentState);
        Assert.Equal(new[] { 0, 2, 4 }, f.Shown());
        Assert.Equal("GAME OVER", f.TextOf("ResultTitle").Content);
        // Turning the offer down costs nothing, and the lost level counts as one more play, 10 +
        // 1.
        Assert.Equal(50, GlobalHelper.GetCoins());
        Assert.Equal(11, GlobalHelper.GetPlayTimes());
        Assert.Equal("+0", f.TextOf("ResultCoins").Content);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Both_continue_choices_say_what_they_do_in_the_players_language(bool video)
    {
        using var f = new LoopFixture(ContinueReady, LoopFixture.Table(2, Crowded, maxBalls: 2));
        Links.Adverts = new AdvertsProbe { ready = () => video };
        f.ToHome();
        foreach (var lang in new[] { LanguageCode.EN, LanguageCode.GR, LanguageCode.ZH })
        {
            Links.Language.Set(lang);
            // The offer is shown anew after the language changes, so the labels read below belong
            // to this language.
            f.Main.ShowState(GameCodes.State.Continue);
            string Label(string button) => f.Find(button).Transform.Find("Label")!.GameObject.GetComponent<Text>()!.Content;
            string videoText = I18N.GetText(MainController.ContinueVideoLabel);
            string coinsText = string.Format(I18N.GetText(MainController.ContinueCoinsLabel), TolvaGlobalConfig.Current.continuePrice);
            // Text keys begin with "^", so a caret in the result would be a key that was never
            // translated.
            Assert.DoesNotContain("^", videoText + coinsText);
            Assert.Contains(TolvaGlobalConfig.Current.continuePrice.ToString(System.Globalization.CultureInfo.InvariantCulture), coinsText);
            // Without a video the roles swap, and the labels with them.
            Assert.Equal(video ? videoText : coinsText, Label("ContinueFirst"));
            Assert.Equal(video ? coinsText : videoText, Label("ContinueSecond"));
        }
    }

    [Fact]
    public void A_video_continue_without_a_video_closes_the_offer()
    {
        bool ready = true;
        using var f = new LoopFixture(ContinueReady, LoopFixture.Table(2, Crowded, maxBalls: 2));
        // The probe reads the local variable at every call, so the test can take the video away
        // later by changing it.
        Links.Adverts = new AdvertsProbe { ready = () => ready };
        LoseAfterScoring(f);
        f.RunUntil(() => f.Main.currentState == GameCodes.State.Continue, "the continue offer", 120);
        // With a video ready, id 21 (video) is on the first button and id 22 (coins) on the
        // second; without one, the first button carries 22.
        Assert.Equal(21, f.Find("ContinueFirst").GetComponent<BtnManager>()!.buttonId);
        Assert.Equal(22, f.Find("ContinueSecond").GetComponent<BtnManager>()!.buttonId);
        Assert.True(f.Find("ContinueSecond").GetComponent<Button>()!.Interactable);
        ready = false; // the video went away while the offer was up
        f.Click("ContinueFirst");
        Assert.Equal(GameCodes.State.Result, f.Main.currentState);
        // The failed video must not fall back to the coin payment, so the 50 coins are untouched.
        Assert.Equal(50, GlobalHelper.GetCoins());
    }

    [Fact]
    public void Loss_without_a_score_shows_the_result_and_play_again_waits_a_moment()
    {
        // Stones of different values: the shot merges nothing, so no continue can be offered.
        using var f = new LoopFixture(ContinueReady, LoopFixture.Table(3, new LevelConfigInfo("", "", "", "", "1", "", "1", "", "1"), maxBalls: 3));
        f.ToHome();
        f.PlayFromHome();
        var b = f.Board.balls.Where(s => s.kind == 1).ToList();
        f.Shoot(b[0], b[1]);
        f.RunUntil(() => f.Main.playPhase < 0, "the level to end");
        f.RunUntil(() => f.Main.currentState == GameCodes.State.Result, "the result", 120);
        Assert.False(f.Board.hintButton!.GameObject.ActiveSelf);
        Assert.Equal(0, f.Main.startAllowed);
        // The result has only just come up and startAllowed is still 0, so this click is ignored
        // and playPhase stays at -1. The same click 0.3 s later starts the level, again level 1
        // because a loss does not advance the record.
        f.Click("PlayAgainButton");
        Assert.Equal(-1, f.Main.playPhase);
        f.Host.Seconds(0.3f);
        f.Click("PlayAgainButton");
        Assert.Equal(2, f.Main.playPhase);
        Assert.Equal(1, PlayerController.level);
        f.Host.Frame();
        Assert.True(f.Board.hintButton.GameObject.ActiveInHierarchy, "the hint button comes back with the next level");
    }
}
