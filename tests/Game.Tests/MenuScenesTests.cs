/*
 * Drives the level selection scene through the running game and checks what its world list and
 * level grid show and store. MenuRig launches a LoopFixture, applies optional settings and
 * records, enters the scene by a home button and clicks widgets by pointer. The tests then read
 * LevelSceneController's two pagers, 0 for the worlds and 1 for the levels of the current world,
 * and wait for a page before looking at its rows. PlayerPrefs and world records hold the progress
 * that the scene reads and changes.
 */
using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Content;
using Tolva.Game.Gameplay;
using Tolva.Game.Screens;
using Tolva.Game.Services;

namespace Tolva.Game.Tests;

/// <summary>Helpers to reach a menu scene from the home menu and to click its built buttons.</summary>
internal static class MenuRig
{
    /// <summary>Launch, home menu, then the home button that opens the scene.</summary>
    public static LoopFixture Open(string homeButton, string scene, Action? settings = null, Action? atHome = null)
    {
        // Settings go to the fixture's constructor and atHome waits for the home menu, but both
        // come before the click, so that the scene finds them when it opens.
        var f = new LoopFixture(settings);
        f.ToHome();
        // Records are written once the services run: the level file's digest needs their salt.
        atHome?.Invoke();
        f.Click(homeButton);
        Settle(f, scene);
        return f;
    }

    /// <summary>
    /// Waits for the named scene and an idle loader, as the name alone would not prove that loading
    /// had ended. A missing loader fails the pattern, so the wait goes on instead of throwing.
    /// </summary>
    public static void Settle(LoopFixture f, string scene)
    {
        f.RunUntil(() => f.Scene == scene && LoadSceneManager.instance is { isLoading: false }, scene);
        f.Host.Frames(4);
    }

    /// <summary>Clicks a widget through the pointer; asserts that the click reached it.</summary>
    public static void Click(LoopFixture f, Component widget)
    {
        var button = widget.GetComponent<Button>()!;
        Assert.True(button.Interactable, $"'{widget.GameObject.Name}' is not interactable");
        bool clicked = false;
        void Hit() => clicked = true;
        // A temporary listener proves the arrival: if the pointer lands on something lying over
        // the widget, the flag stays false.
        button.OnClick.AddListener(Hit);
        new UiTestDriver(f.Host).Click(button);
        button.OnClick.RemoveListener(Hit);
        Assert.True(clicked, $"the click on '{widget.GameObject.Name}' did not reach it");
    }

    public static GameObject Child(GameObject parent, string name) =>
        LevelSceneController.Child(parent, name) ?? throw new Xunit.Sdk.XunitException($"'{parent.Name}' has no child '{name}'");

    /// <summary>
    /// Judged by scale and not by the active flag: an X scale of 1 reads as shown, 0 as hidden.
    /// </summary>
    public static bool Shown(GameObject row, string child) => Child(row, child).Transform.LocalScale.X > 0.5f;

    public static string TextOf(GameObject row) => Child(row, "Text").GetComponent<Text>()!.Content;

    public static int Played(SoundSlot slot) => SoundManager.instance!.GetSound(slot).simultaneousPlayCount;
}

public class LevelSceneTests
{
    static LevelSceneController Lc => LevelSceneController.instance!;

    /// <summary>The rows or cells of a list's page, in order.</summary>
    static List<GameObject> Items(int pager, int page)
    {
        // A page is the living object whose name is its zero-based number. Single throws when
        // there is none or more than one, so call WaitForPage first; the rows follow in child
        // order.
        var list = Lc.pagers[pager]!;
        var p = list.pages.Single(g => g.Alive() && g.Name == page.ToString());
        return Enumerable.Range(0, p.Transform.ChildCount).Select(i => p.Transform.GetChild(i).GameObject).ToList();
    }

    /// <summary>
    /// Also waits for a child, because a page that exists but has no rows yet would give Items an
    /// empty list.
    /// </summary>
    static void WaitForPage(LoopFixture f, int pager, int page) =>
        f.RunUntil(() => Lc.pagers[pager]!.pages.Any(g => g.Alive() && g.Name == page.ToString() && g.Transform.ChildCount > 0), $"page {page}");

    [Fact]
    public void First_start_shows_the_open_world_the_next_one_for_coins_and_the_rest_locked()
    {
        using var f = MenuRig.Open("LevelsButton", "LevelScene");
        WaitForPage(f, 0, 0);
        Assert.Equal(1, Lc.pagers[0]!.lastItem);
        Assert.Equal("0000", Lc.coinText!.Content);
        var rows = Items(0, 0);
        Assert.Equal(6, rows.Count);

        var w0 = rows[0].GetComponent<BtnManager>()!;
        Assert.Equal("00-01", MenuRig.TextOf(rows[0]));
        Assert.True(MenuRig.Shown(rows[0], "Unlocked"));
        Assert.False(MenuRig.Shown(rows[0], "Locked"));
        // The id tells what a tap does and the value names the world: 50 for an open world, 49 for
        // the one on sale. Buying world 1 turns its 49 into 50, as the purchase test shows.
        Assert.Equal((50, 0), (w0.buttonId, w0.buttonValue));
        Assert.Equal(Lc.currentWorldColor, rows[0].GetComponent<Image>()!.Color);

        var w1 = rows[1].GetComponent<BtnManager>()!;
        Assert.Equal("01", MenuRig.TextOf(rows[1]));
        Assert.True(MenuRig.Shown(rows[1], "Unlock"));
        Assert.Equal("50", MenuRig.Child(rows[1], "Unlock").GetComponent<Text>()!.Content);
        Assert.Equal((49, 1), (w1.buttonId, w1.buttonValue));
        Assert.NotEqual(Lc.currentWorldColor, rows[1].GetComponent<Image>()!.Color);

        for (int i = 2; i < 6; i++)
        {
            Assert.Equal(i.ToString("D2"), MenuRig.TextOf(rows[i]));
            Assert.True(MenuRig.Shown(rows[i], "Locked"));
            Assert.Equal(0, rows[i].GetComponent<BtnManager>()!.buttonId);
            Assert.False(rows[i].GetComponent<Button>()!.Interactable);
        }
    }

    /// <summary>
    /// The cases rise by 50 per world up to 200: world 3 costs 150, and world 40 costs 200, not
    /// 2000.
    /// </summary>
    [Theory]
    [InlineData(1, 50)]
    [InlineData(2, 100)]
    [InlineData(3, 150)]
    [InlineData(4, 200)]
    [InlineData(40, 200)]
    public void World_prices(int world, int price) => Assert.Equal(price, LevelSceneController.GetWorldPrice(world));

    [Fact]
    public void Buying_the_next_world_pays_opens_it_and_keeps_the_list_in_place()
    {
        using var f = MenuRig.Open("LevelsButton", "LevelScene", () => PlayerPrefs.SetInt("COINS", 60));
        WaitForPage(f, 0, 0);
        var list = Lc.pagers[0]!;
        // Moves the list off its starting place; otherwise a purchase that reset the scroll to the
        // start would pass unnoticed.
        list.ScrollBy(37f);
        float before = list.scrollPos;
        MenuRig.Click(f, Items(0, 0)[1].GetComponent<BtnManager>()!);
        Assert.Equal(1, PlayerPrefs.GetInt("WorldMax"));
        Assert.Equal(1, PlayerPrefs.GetInt("World"));
        Assert.Equal(10, GlobalHelper.GetCoins());
        Assert.Equal("0010", Lc.coinText!.Content);
        Assert.Equal(before, list.scrollPos, 3);
        WaitForPage(f, 0, 0);
        var rows = Items(0, 0);
        Assert.Equal("01-01", MenuRig.TextOf(rows[1]));
        Assert.Equal(50, rows[1].GetComponent<BtnManager>()!.buttonId);
        Assert.Equal(rows[1].GetComponent<Image>()!.Color, Lc.currentWorldColor);
        Assert.Equal((49, 2), (rows[2].GetComponent<BtnManager>()!.buttonId, rows[2].GetComponent<BtnManager>()!.buttonValue));
        Assert.Equal("100", MenuRig.Child(rows[2], "Unlock").GetComponent<Text>()!.Content);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Too_few_coins_open_the_popup_and_its_video_button_follows_the_video(bool videoReady)
    {
        // 49 is one coin short of world 1's price, the nearest amount that must be refused.
        using var f = MenuRig.Open("LevelsButton", "LevelScene", () => PlayerPrefs.SetInt("COINS", 49));
        ScreenLinks.RewardedVideoReady = () => videoReady;
        WaitForPage(f, 0, 0);
        MenuRig.Click(f, Items(0, 0)[1].GetComponent<BtnManager>()!);
        Assert.True(Lc.popup!.ActiveInHierarchy);
        Assert.Equal(0, PlayerPrefs.GetInt("WorldMax"));
        Assert.Equal(49, GlobalHelper.GetCoins());
        var video = MenuRig.Child(Lc.popupPages[0]!, "VideoBtn");
        Assert.Equal(videoReady, video.GetComponent<Button>()!.Interactable);
        Assert.Equal(videoReady ? 1f : 0.25f, MenuRig.Child(video, "Image").GetComponent<Image>()!.Color.A, 3);
        f.Click("PopupClose");
        Assert.False(Lc.popup.ActiveInHierarchy);
    }

    static void PresetWorld3()
    {
        PlayerPrefs.SetInt("World", 3);
        PlayerPrefs.SetInt("WorldMax", 3);
    }

    /// <summary>
    /// Stores for world 3 the current level 5, the highest level reached, 12, and a third number,
    /// 2, that must come back unchanged. Passed as atHome, since the record needs the running
    /// services.
    /// </summary>
    static void RecordWorld3() => GlobalHelper.SaveWorldRecord(3, 5, 12, 2, true);

    [Fact]
    public void Opening_a_world_shows_its_grid_and_choosing_a_level_plays_it_in_the_main_scene()
    {
        using var f = MenuRig.Open("LevelsButton", "LevelScene", PresetWorld3, RecordWorld3);
        WaitForPage(f, 0, 0);
        MenuRig.Click(f, Items(0, 0)[3].GetComponent<BtnManager>()!);
        WaitForPage(f, 1, 0);
        f.Host.Frames(2);
        Assert.Equal(1, Lc.shownPage);
        Assert.Equal(0, Lc.runningTweens);
        Assert.Equal("03-005", Lc.levelHeaderText!.Content);
        var grid = Lc.pagers[1]!;
        // The last item is 13, one past the highest level reached; the selected one is the
        // record's current level, 5.
        Assert.Equal((13, 5), (grid.lastItem, grid.selectedItem));
        Assert.Equal(LevelSceneLayoutX, ((RectTransform)grid.panelRoot!.Transform).AnchoredPosition.X, 1);
        Assert.Equal(LevelSceneLayoutX - 1024f, ((RectTransform)Lc.pagers[0]!.panelRoot!.Transform).AnchoredPosition.X, 1);
        var cells = Items(1, 0);
        Assert.Equal(20, cells.Count);
        for (int i = 0; i < 20; i++)
        {
            var b = cells[i].GetComponent<BtnManager>()!;
            // Index i stands for level i + 1, so indexes 0 to 11 are levels 1 to 12, the ones
            // reached. Level 13 is counted by lastItem but still locked.
            bool open = i < 12;
            Assert.Equal(open ? 60 : 0, b.buttonId);
            Assert.Equal(open, cells[i].GetComponent<Button>()!.Interactable);
            Assert.Equal(!open, MenuRig.Shown(cells[i], "Locked"));
            if (open) Assert.Equal((i + 1).ToString(), MenuRig.TextOf(cells[i]));
        }
        Assert.Equal(Lc.currentLevelColor, cells[4].GetComponent<Image>()!.Color);
        Assert.NotEqual(Lc.currentLevelColor, cells[5].GetComponent<Image>()!.Color);

        MenuRig.Click(f, cells[6].GetComponent<BtnManager>()!);
        MenuRig.Settle(f, "MainScene");
        // Cell 6 is level 7: the tap replaces the current level 5 and leaves 12 and 2 alone.
        Assert.Equal(new[] { 7, 12, 2 }, GlobalHelper.LoadWorldRecord(3));
        f.Click("PlayButton");
        f.RunUntil(() => f.Board.shotState == 1, "the level to be ready");
        Assert.Equal((3, 7), (PlayerController.world, PlayerController.level));
        Assert.Equal("03-07", f.Board.levelText!.Content);
    }

    const float LevelSceneLayoutX = Scenes.LevelSceneLayout.InViewX;

    [Fact]
    public void Back_returns_to_the_world_list_and_a_second_switch_in_the_same_frame_is_ignored()
    {
        using var f = MenuRig.Open("LevelsButton", "LevelScene", PresetWorld3, RecordWorld3);
        WaitForPage(f, 0, 0);
        Lc.SwitchPage(1);
        // No frame runs between the two calls. The first sets shownPage at once, and the second,
        // asked for while that switch is in progress, changes nothing.
        Lc.SwitchPage(0);
        Assert.Equal(1, Lc.shownPage);
        f.Host.Frames(2);
        Assert.Equal(0, Lc.runningTweens);
        f.Click("WorldsButton");
        f.Host.Frames(2);
        Assert.Equal(0, Lc.shownPage);
        Assert.Equal(LevelSceneLayoutX, ((RectTransform)Lc.pagers[0]!.panelRoot!.Transform).AnchoredPosition.X, 1);
        Assert.True(Lc.pagers[0]!.dragEnabled);
        Assert.False(Lc.pagers[1]!.dragEnabled);
    }

    /// <summary>
    /// Opens the level grid by SwitchPage without tapping a world; world 0 is current because the
    /// callers set no other. The two frames let the slide end.
    /// </summary>
    static TolvaPanelMaker GridOfWorld0(LoopFixture f)
    {
        WaitForPage(f, 0, 0);
        Lc.SwitchPage(1);
        f.Host.Frames(2);
        return Lc.pagers[1]!;
    }

    [Fact]
    public void A_record_of_zeros_opens_level_1_only()
    {
        // Level and maximum are stored as 0 but read back as 1, the lowest level there is.
        using var f = MenuRig.Open("LevelsButton", "LevelScene", atHome: () => GlobalHelper.SaveWorldRecord(0, 0, 0, 0, true));
        var grid = GridOfWorld0(f);
        // The grid counts one item past the highest level reached.
        Assert.Equal((1, 1, 2, 1), (LevelSceneController.level, LevelSceneController.maxLevel, grid.lastItem, grid.pageCount));
        WaitForPage(f, 1, 0);
        var cells = Items(1, 0);
        Assert.Equal(60, cells[0].GetComponent<BtnManager>()!.buttonId);
        Assert.All(cells.Skip(1), c => Assert.Equal(0, c.GetComponent<BtnManager>()!.buttonId));
    }

    [Fact]
    public void The_last_level_ends_the_grid_at_100()
    {
        using var f = MenuRig.Open("LevelsButton", "LevelScene", atHome: () => GlobalHelper.SaveWorldRecord(0, 100, 100, 0, true));
        var grid = GridOfWorld0(f);
        // Level 100 is the end, so the one-past rule does not give 101; 100 levels at 20 a page
        // fill 5 pages, numbered 0 to 4.
        Assert.Equal((100, 5), (grid.lastItem, grid.pageCount));
        WaitForPage(f, 1, 4);
        Assert.Equal(Enumerable.Range(81, 20).Select(i => i.ToString()), Items(1, 4).Select(MenuRig.TextOf));
    }

    [Fact]
    public void Taps_on_a_coasting_list_or_an_empty_cell_do_nothing_and_stay_silent()
    {
        // World 4 is on sale for 200 and 500 coins cover it, so only the coasting list can stop
        // the purchase.
        using var f = MenuRig.Open("LevelsButton", "LevelScene", () => { PlayerPrefs.SetInt("COINS", 500); PresetWorld3(); }, RecordWorld3);
        WaitForPage(f, 0, 0);
        var row = Items(0, 0)[4].GetComponent<BtnManager>()!;
        Lc.pagers[0]!.flingRemaining = 1f;
        row.HandleClick();
        Assert.Equal((0, 3, 500), (row.clickSound, PlayerPrefs.GetInt("WorldMax"), GlobalHelper.GetCoins()));

        var cell = new GameObject("Cell").AddComponent<BtnManager>();
        cell.buttonId = 60;
        // Id 60 is that of an open level, but levels start at 1, so value 0 names none.
        cell.buttonValue = 0;
        cell.HandleClick();
        f.Host.Frames(3);
        Assert.Equal(0, cell.clickSound);
        Assert.Equal("LevelScene", f.Scene);
        Assert.Equal(new[] { 5, 12, 2 }, GlobalHelper.LoadWorldRecord(3));
    }

    [Fact]
    public void A_refused_entry_plays_the_refusal_sound_on_every_tap_and_the_click_only_never_after()
    {
        using var f = MenuRig.Open("LevelsButton", "LevelScene");
        var b = new GameObject("Refused").AddComponent<BtnManager>();
        b.buttonId = 0;
        b.clickSound = -1;
        for (int tap = 0; tap < 2; tap++)
        {
            // Two seconds let the previous sound end, so a count of 1 belongs to this tap alone.
            // The second round shows that handling one refusal leaves the next tap refused too.
            f.Host.Seconds(2f);
            b.HandleClick();
            Assert.Equal(1, MenuRig.Played(SoundSlot.Return));
            Assert.Equal(0, MenuRig.Played(SoundSlot.Button));
        }
    }
}
