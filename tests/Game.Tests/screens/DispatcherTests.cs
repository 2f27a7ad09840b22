/*
 * Sends button and state codes through the running game loop and checks which panels show, which
 * state is kept and what reaches the saved settings. Each test builds its own LoopFixture, brings
 * it to the home menu, and then clicks either a throwaway button made by Press or a scene object
 * found by name. Results are read from the fixture's main controller and board, and from shared
 * statics such as PlayerController, GlobalHelper and PlayerPrefs. Several tests write those
 * statics directly to reach a situation without playing to it, so such a write has to come before
 * the press that depends on it.
 */
using Tolva.Engine;
using Tolva.Game.Gameplay;
using Tolva.Game.Screens;
using Tolva.Game.Services;
using Tolva.Game.Online;

namespace Tolva.Game.Tests;

public class DispatcherTests
{
    /// <summary>
    /// The caller owns the returned fixture and must dispose it. The settings action goes to the
    /// constructor, so stored values it seeds are in place before the walk to the home menu.
    /// </summary>
    static LoopFixture AtHome(Action? settings = null)
    {
        var f = new LoopFixture(settings);
        f.ToHome();
        return f;
    }

    /// <summary>A button of the main scene with the given numbers, clicked once.</summary>
    static BtnManager Press(LoopFixture f, int stateId = -1, int buttonId = 0, int targetId = 0, int clickSound = 1)
    {
        // A new button is made for each press because the click handler may write to it: the hint
        // tests read clickSound back from the returned button. With stateId left at -1 the
        // buttonId decides what happens.
        var b = new GameObject("TestButton").AddComponent<BtnManager>();
        b.stateId = stateId; b.buttonId = buttonId; b.targetId = targetId; b.clickSound = clickSound;
        b.HandleClick();
        f.Host.Frame();
        return b;
    }

    // (stateId, buttonId) pressed on the home menu → panels showing and the state kept.
    public static TheoryData<int, int, int[], int> HomeCases => new()
    {
        { 5, 0, new[] { 1, 5 }, 0 },        // popup over the home menu
        { -1, 10, new[] { 1, 5 }, 0 },      // the popup by its action code
        { 6, 0, new[] { 1, 6 }, 0 },        // language list over the home menu
        { 1, 0, new[] { 0, 2, 4 }, 1 },     // the result state
        { 10, 0, new[] { 0, 10 }, 10 },     // room lobby
        { 9, 0, new[] { 0, 9 }, 9 },        // two-player name panel
        { 42, 0, new[] { 0 }, 42 },         // a state without panels shows the top bar only
        { -1, 1, new[] { 1 }, 0 },          // home
        { -1, 999, new[] { 1 }, 0 },        // a code no table lists does nothing
        { -1, 99, new[] { 0, 8 }, 8 },      // back from a two-player screen, not in a room
    };

    [Theory]
    [MemberData(nameof(HomeCases))]
    public void Codes_pressed_on_the_home_menu_show_their_panels(int stateId, int buttonId, int[] shown, int state)
    {
        // The two-player rules count as read here. Without this the row for code 99 would meet the
        // first-visit rules popup instead of panels 0 and 8.
        using var f = AtHome(() => PlayerPrefs.SetInt("HelpP2PRuleReaded", 1));
        Press(f, stateId, buttonId);
        Assert.Equal(shown, f.Shown());
        Assert.Equal(state, f.Main.currentState);
    }

    [Fact]
    public void Overlays_close_back_to_the_panels_of_the_state_under_them()
    {
        using var f = AtHome();
        // The popup is closed by state 100 and the language list by button 599. Both must uncover
        // panel 1, because an overlay leaves the current state at home.
        Press(f, stateId: 5);
        Press(f, stateId: 100);
        Assert.Equal(new[] { 1 }, f.Shown());
        Press(f, stateId: 6);
        Press(f, buttonId: 599);
        Assert.Equal(new[] { 1 }, f.Shown());
        Assert.False(f.Main.languagePanel!.dragEnabled);
    }

    [Fact]
    public void Cool_down_and_click_sound_rules()
    {
        using var f = AtHome();
        GlobalGameHelper.inputCooldown = 0;
        var b = new GameObject("TestButton").AddComponent<BtnManager>();
        b.targetId = 7;
        // Clicked directly rather than through Press, so no frame runs before the check and the
        // cool-down read is the one the click itself left. Only targetId is set, and that alone
        // must not change scene or panels.
        b.HandleClick();
        Assert.Equal(3, GlobalGameHelper.inputCooldown);
        Assert.Equal("MainScene", f.Scene);
        Assert.Equal(new[] { 1 }, f.Shown());
    }

    [Fact]
    public void First_two_player_visit_shows_only_the_rules_and_remembers_them()
    {
        using var f = AtHome();
        Press(f, stateId: 8);
        Assert.True(f.Main.rulesPopup!.ActiveInHierarchy);
        Assert.False(f.PanelShown(GameCodes.Panel.TwoPlayer));
        // The flag is stored as soon as the rules appear, before they are confirmed.
        Assert.Equal(1, PlayerPrefs.GetInt("HelpP2PRuleReaded"));
        var page = f.Main.rulesPages[0]!.Transform;
        var text = Enumerable.Range(0, page.ChildCount).Select(i => page.GetChild(i).GameObject).First(g => g.Name == "Text").GetComponent<Text>()!;
        Assert.DoesNotContain("@", text.Content);
        // The rules page has its @ mark replaced by the score margin plus one, so a margin of 10
        // would need 11 in the text. The live value wins over the default when a network player
        // exists.
        Assert.Contains(((PlayerP2PNet.Live?.scoreMargin ?? PlayerP2PNet.DefaultScoreMargin) + 1).ToString(), text.Content);
        f.Click("RulesOk");
        Assert.False(f.Main.rulesPopup.ActiveInHierarchy);
        Assert.True(f.PanelShown(GameCodes.Panel.TwoPlayer));
        Assert.Equal(8, f.Main.currentState);
    }

    /// <summary>
    /// Music mode 2 steps through 0, -1, 1 and back to 0, while mode 0 skips -1. The first number
    /// of each cycle is the state before any click.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { 0, -1, 1, 0 })]
    [InlineData(0, new[] { 0, 1, 0 })]
    public void Sound_switch_cycles_with_the_music_mode(int musicMode, int[] cycle)
    {
        using var f = AtHome();
        SoundManager.instance!.musicMode = musicMode;
        var states = new List<int> { SoundManager.instance.soundState };
        for (int i = 1; i < cycle.Length; i++)
        {
            int saves = f.Host.Runtime.Settings.SaveCount;
            f.Click("SoundButton");
            states.Add(SoundManager.instance.soundState);
            Assert.Equal(SoundManager.instance.soundState, PlayerPrefs.GetInt("Sound"));
            // Stored when it changes (the store writes after its quiet time), not only at exit.
            Assert.True(f.Host.Runtime.Settings.SaveCount > saves, "the switch asked for no save");
            // Flush writes at once instead of waiting for the quiet time. A second store then
            // reads the file itself, with 99 as fallback because no switch state has that value,
            // so a missing key fails the check.
            Assert.True(f.Host.Runtime.Settings.Flush());
            var onDisk = new StoredSettings(Path.Combine(f.DataDir, "settings.json"));
            Assert.Equal(SoundManager.instance.soundState, onDisk.GetInt("Sound", 99));
        }
        Assert.Equal(cycle, states);
    }

    [Fact]
    public void Choosing_a_language_switches_the_texts()
    {
        using var f = AtHome();
        Assert.Equal("Play", f.Find("PlayButton").GetComponentInChildren<Text>()!.Content);
        f.Click("LanguageButton");
        f.Host.Frames(3);
        // Rows are named by their index in the language list, so the index is looked up and the
        // test survives a reordering.
        var de = Links.Language.Languages.IndexOf(LanguageCode.DE);
        f.Click("Lang" + de);
        Assert.Equal(LanguageCode.DE, I18N.instance!._gameLang);
        Assert.Equal("Spielen", f.Find("PlayButton").GetComponentInChildren<Text>()!.Content);
        Assert.Equal(new[] { 1 }, f.Shown());
        Assert.False(f.Main.languagePanel!.dragEnabled);
    }

    [Fact]
    public void Language_list_has_one_row_per_language_and_no_empty_page()
    {
        using var f = AtHome();
        f.Click("LanguageButton");
        f.Host.Frames(4);
        var view = f.Main.languagePanel!;
        int n = Links.Language.Languages.Count;
        // This is division rounded up: 13 languages at 5 a page give 17 / 5 = 3 pages, and 10 give
        // 14 / 5 = 2, with no empty third page.
        Assert.Equal((n + view.itemsPerPage - 1) / view.itemsPerPage, view.pageCount);
        // Inactive objects are included because rows scrolled out of view are switched off and
        // would be missed.
        var rows = view.pages.SelectMany(p => p.GetComponentsInChildren<BtnManager>(true)).ToList();
        Assert.Equal(n, rows.Count);
        Assert.Equal(Enumerable.Range(600, n), rows.Select(r => r.buttonId).OrderBy(x => x));
        Assert.All(view.pages, p => Assert.NotEmpty(p.GetComponentsInChildren<BtnManager>(true)));
        var names = rows.Select(r => r.GetComponentInChildren<Text>(true)!.Content).ToList();
        Assert.Contains("DEUTSCH", names);
        Assert.Contains("ENGLISH", names);
        // The row of the language in use is marked by its colour and cannot be pressed.
        var current = rows.Single(r => r.buttonId == 600 + Links.Language.Languages.IndexOf(Links.Language.Current));
        Assert.False(current.GetComponent<Button>()!.Interactable);
        Assert.Equal(f.Main.currentLanguageColor, current.GetComponent<Image>()!.Color);
    }

    [Fact]
    public void Restart_during_play_builds_the_same_level_again()
    {
        using var f = new LoopFixture(board: LoopFixture.Table(2, new LevelConfigInfo("", "", "", "", "", "", "", "1", "1")));
        f.ToHome();
        f.PlayFromHome();
        // Values and positions are copied out before the click, since the rebuild works on the
        // same board.
        var before = f.Board.balls.Select(b => (b.value, b.Transform.LocalPosition)).ToList();
        f.Click("RestartButton");
        f.RunUntil(() => f.Board.shotState == 1, "the rebuilt level");
        Assert.Equal(before, f.Board.balls.Select(b => (b.value, b.Transform.LocalPosition)).ToList());
        Assert.Equal(1, PlayerController.level);
        // A player without finished games gets the tutorial overlay on every level built.
        Assert.Equal(new[] { 0, 2, GameCodes.Panel.Tutorial }, f.Shown());
    }

    [Fact]
    public void Other_scenes_load_directly_and_lead_back_through_the_progress_screen()
    {
        using var f = AtHome();
        f.Click("LevelsButton");
        Assert.Equal("LevelScene", f.Scene);
        Assert.False(LoadSceneManager.instance!.isLoading);
        f.Click("BackButton");
        Assert.True(LoadSceneManager.instance.isLoading);
        Assert.True(LoadSceneManager.instance.progressScreen!.ActiveInHierarchy);
        f.ToHome();
        f.Click("SticksButton");
        Assert.True(LoadSceneManager.instance.isLoading);
        // Both conditions are needed: the scene's name alone does not show that loading has ended.
        f.RunUntil(() => f.Scene == "StickScene" && !LoadSceneManager.instance.isLoading, "the stick scene");
    }

    [Fact]
    public void Hint_button_is_free_early_then_opens_the_store_and_works_once_per_run()
    {
        using var f = AtHome();
        f.PlayFromHome();
        // The board is put straight into the situation for a hint. With maxLevel at 1 the level
        // played is the highest open one, so the hint also opens level 2.
        f.Board.shotState = 0;
        f.Main.playPhase = 1;
        PlayerController.maxLevel = 1;
        var hint = Press(f, buttonId: 50);
        Assert.Equal(1, PlayerController.hintActive);
        // The handler changes the sound from the 1 that Press sets: 2 when a hint is given, 0 when
        // the store opens instead.
        Assert.Equal(2, hint.clickSound);
        Assert.Equal(0, PlayerPrefs.GetInt("HintTotal"));
        Assert.Equal(new[] { 1, 2, 0 }, GlobalHelper.LoadWorldRecord(0)); // the highest open level opens the next
        Press(f, buttonId: 50);
        Assert.False(f.Board.hintStorePanel!.ActiveInHierarchy); // one hint per run

        // Clearing the flag allows another hint, but level 7 is no longer free and no hints are
        // owned, so the store opens. A further press closes it again.
        PlayerController.hintActive = 0;
        PlayerController.level = 7;
        var again = Press(f, buttonId: 50);
        Assert.Equal(0, again.clickSound);
        Assert.True(f.Board.hintStorePanel.ActiveInHierarchy);
        Assert.Equal(f.Main.hintStoreOffColor, f.Board.hintCoinButtonImage!.Color); // no coins
        Press(f, buttonId: 50);
        Assert.False(f.Board.hintStorePanel.ActiveInHierarchy);
        Assert.Equal(new[] { 0, 2 }, f.Shown());
    }

    [Fact]
    public void A_hints_level_unlock_survives_a_restart()
    {
        using var f = AtHome(() => PlayerPrefs.SetInt("HintTotal", 3));
        // The record starts with level 6 as the highest open one. The hint raises the second
        // number to 7 and takes one of the three stored hints, and the restart must keep both the
        // record and maxLevel at 7.
        GlobalHelper.SaveWorldRecord(0, 6, 6, 1, true);
        f.PlayFromHome();
        f.RunUntil(() => f.Board.shotState == 1, "the level to be ready");
        f.Board.shotState = 0;
        Press(f, buttonId: 50);
        Assert.Equal(new[] { 6, 7, 0 }, GlobalHelper.LoadWorldRecord(0));
        Assert.Equal(2, PlayerPrefs.GetInt("HintTotal"));
        Press(f, buttonId: 81);
        f.RunUntil(() => f.Board.shotState == 1, "the restarted level to be ready");
        Assert.Equal(new[] { 6, 7, 0 }, GlobalHelper.LoadWorldRecord(0));
        Assert.Equal(7, PlayerController.maxLevel);
    }

    [Theory]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("javascript:alert(1)")]
    public void Store_link_button_opens_only_web_addresses(string link)
    {
        using var f = AtHome();
        // Both entries hold the same link, so the result does not depend on which one the button
        // picks. The log is cleared next so that the message can only come from this press.
        TolvaGlobalConfig.instance!.storeLinks = new() { link, link };
        Log.ClearRecent();
        Press(f, buttonId: 13);
        Assert.True(Log.Contains("link not opened, not a web address"), string.Join(" | ", Log.Recent));
    }

    [Fact]
    public void Language_rows_outside_the_view_are_hidden_until_scrolled_in()
    {
        using var f = AtHome();
        f.Click("LanguageButton");
        f.Host.Frames(4);
        var view = f.Main.languagePanel!;
        // Looks the row up afresh on each call, inactive ones included, by its button code: item 0
        // is 600.
        BtnManager Row(int item) => view.pages.SelectMany(p => p.GetComponentsInChildren<BtnManager>(true)).Single(r => r.buttonId == 600 + item);
        int last = Links.Language.Languages.Count - 1;
        Assert.True(Row(0).GameObject.ActiveInHierarchy);
        Assert.False(Row(last).GameObject.ActiveInHierarchy);
        // Far more than the list's length, so the view has to stop at its end with the last row
        // still inside it.
        view.ScrollBy(100000);
        f.Host.Frames(3);
        Assert.True(Row(last).GameObject.ActiveInHierarchy);
        Assert.False(Row(0).GameObject.ActiveInHierarchy);
    }
}
