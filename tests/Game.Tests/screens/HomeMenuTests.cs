/*
 * Checks what the home menu, the continue offer, the hint button and the about scene tell the
 * player. The tests launch the game through LoopFixture, whose optional callback stores
 * preferences such as coins, sticks or hints, and then read the built widgets by name. Messages
 * are compared with what I18N returns for their key, so the wording may change without breaking a
 * test.
 */
using Tolva.Engine;
using Tolva.Game.Gameplay;
using Tolva.Game.Services;

namespace Tolva.Game.Tests;

public class HomeMenuTests
{
    [Fact]
    public void The_home_menu_names_the_level_that_play_starts()
    {
        using var f = new LoopFixture();
        f.ToHome();
        Assert.Equal("Level 00-01", f.TextOf("HomeLevelText").Content);
        // A level chosen in the grid becomes the world's record; the menu shows it and Play starts it.
        GlobalHelper.SaveWorldRecord(0, 5, 6, 0, true);
        // The label is read again after the state is shown anew, since the record was changed
        // while the menu was already open.
        f.Main.ShowState(GameCodes.State.Home);
        Assert.Equal("Level 00-05", f.TextOf("HomeLevelText").Content);
        f.PlayFromHome();
        Assert.Equal(5, PlayerController.level);
        Assert.Equal("00-05", f.Board.levelText!.Content);
    }

    [Fact]
    public void The_rules_and_the_tutorial_buttons_carry_different_icons()
    {
        using var f = new LoopFixture();
        f.ToHome();
        Texture Icon(string button) => f.Find(button).Transform.Find("Image")!.GameObject.GetComponent<Image>()!.Sprite!.Texture;
        var rules = Icon("PopupButton");
        var tutorial = Icon("TutorialButton");
        int differ = 0;
        // Steps through the fourth byte of each four-byte pixel and counts differences above 100,
        // so slight variations in shading do not count as a different icon. Both textures must
        // have the same size, because one index serves both.
        for (int i = 3; i < rules.Pixels.Length; i += 4)
            if (Math.Abs(rules.Pixels[i] - tutorial.Pixels[i]) > 100) differ++;
        Assert.True(differ > 300, $"only {differ} pixels tell the two icons apart");
    }
}

public class UnavailableChoiceTests
{
    // (owned sticks, coins) → why the coin continue is greyed while a video is ready (null: it is not greyed).
    [Theory]
    [InlineData(",0,", 5000, "^continue_needs_stick")]
    [InlineData(",0,3,", 5, "^not_enough_coins")]
    [InlineData(",0,3,", 5000, null)]
    public void A_greyed_coin_continue_says_why(string sticks, int coins, string? reason)
    {
        // Stick ownership is tested before the price matters: with 5000 coins and stick 0 alone
        // the reason is the missing stick, while with stick 3 owned and 5 coins it is the coins.
        using var f = new LoopFixture(() =>
        {
            LoopTests.ContinueReady();
            PlayerPrefs.SetString(StoredKeys.StickUnlocked, sticks);
            PlayerPrefs.SetInt(StoredKeys.Coins, coins);
        }, LoopFixture.Table(2, LoopTests.Crowded, maxBalls: 2), houseAds: true);
        LoopTests.LoseAfterScoring(f);
        f.RunUntil(() => f.Main.currentState == GameCodes.State.Continue, "the continue offer", 120);
        Assert.True(Links.Adverts.IsRewardedVideoReady());
        var coinButton = f.Find("ContinueSecond").GetComponent<Button>()!;
        Assert.Equal(reason == null, coinButton.Interactable);
        var shown = f.TextOf("ContinueReason").Content;
        Assert.Equal(reason == null ? "" : I18N.GetText(reason), shown);
        // I18N could hand back the key itself, and the comparison above would then still pass; a
        // caret in the text gives that away.
        if (reason != null) Assert.DoesNotContain("^", shown);
    }

    [Fact]
    public void The_hint_count_shows_the_hints_owned_from_the_start_of_the_scene()
    {
        using var f = new LoopFixture(() => PlayerPrefs.SetInt(StoredKeys.HintTotal, 3));
        f.ToHome();
        Assert.Equal("3", f.Board.hintCountText!.Content);
    }

    /// <summary>
    /// Pressed in shot state 2, the hint must neither start nor be used up: hintActive stays 0 and
    /// the stored 3 remains. The player gets a message instead.
    /// </summary>
    [Fact]
    public void A_hint_pressed_while_aiming_says_when_hints_can_be_used()
    {
        using var f = new LoopFixture(() => PlayerPrefs.SetInt(StoredKeys.HintTotal, 3));
        f.ToHome();
        f.PlayFromHome();
        f.Main.playPhase = 1;
        f.Board.shotState = 2;                                  // aiming
        // A bare button component is enough, since HandleClick acts on its buttonId; no pointer or
        // layout is involved.
        var b = new GameObject("TestButton").AddComponent<Tolva.Game.Screens.BtnManager>();
        b.buttonId = GameCodes.MainButton.Hint;
        b.HandleClick();
        f.Host.Frames(2);
        Assert.Equal(0, PlayerController.hintActive);
        Assert.Equal(3, PlayerPrefs.GetInt(StoredKeys.HintTotal, 0));
        var canvas = f.Find(Tolva.Game.Screens.EscapeBack.MessageCanvasName);
        var texts = canvas.GetComponentsInChildren<Text>().Select(t => t.Content).ToList();
        Assert.Contains(I18N.GetText("^hint_between_shots"), texts);
    }
}

public class AboutSceneTests
{
    [Fact]
    public void The_about_scene_shows_the_program_version_of_the_build()
    {
        using var f = MenuRig.Open("LinksButton", "IntroScene");
        var shown = f.TextOf("VersionText").Content;
        // The build part is optional and holds one to seven lowercase hex digits: "v1.0.0" and
        // "v1.0.0 (3fa9c1b)" both match.
        Assert.Matches(@"^v1\.0\.0( \([0-9a-f]{1,7}\))?$", shown);
    }
}
