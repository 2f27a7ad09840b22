/*
 * Checks the scenes reached from the home menu: worlds and levels, sticks, store, links, and the
 * paged lists they scroll. MenuRig opens a scene through its home button and waits until loading
 * has ended; the tests then click built widgets and compare stored preferences, records, sounds
 * and texts. The scene controllers are reached through static instances, so a test must open the
 * scene before using them. CarouselTests instead builds a pager on a bare host, where page width
 * and limits are round numbers. Pages are created and filled over several frames, which is why
 * many tests wait before reading rows.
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
        // The settings callback goes to the fixture, while atHome runs after the home menu is
        // reached. The caller owns the returned fixture and disposes it.
        var f = new LoopFixture(settings);
        f.ToHome();
        // Records are written once the services run: the level file's digest needs their salt.
        atHome?.Invoke();
        f.Click(homeButton);
        Settle(f, scene);
        return f;
    }

    public static void Settle(LoopFixture f, string scene)
    {
        // The property pattern is false for a null manager too, so the wait goes on until a
        // manager exists and has finished loading. The four extra frames let the new scene start
        // up.
        f.RunUntil(() => f.Scene == scene && LoadSceneManager.instance is { isLoading: false }, scene);
        f.Host.Frames(4);
    }

    /// <summary>Clicks a widget through the pointer; asserts that the click reached it.</summary>
    public static void Click(LoopFixture f, Component widget)
    {
        // Needs a Button on the widget's own object. The interactable check comes first, so a
        // greyed button is reported as such and not as a missed click.
        var button = widget.GetComponent<Button>()!;
        Assert.True(button.Interactable, $"'{widget.GameObject.Name}' is not interactable");
        bool clicked = false;
        void Hit() => clicked = true;
        // A listener of its own tells whether the pointer's click arrived, whatever the button
        // then does. Something lying over the widget would take the click and leave the flag
        // false.
        button.OnClick.AddListener(Hit);
        new UiTestDriver(f.Host).Click(button);
        // Removal works although the method is converted to a delegate a second time: delegates
        // with the same method and target compare equal.
        button.OnClick.RemoveListener(Hit);
        Assert.True(clicked, $"the click on '{widget.GameObject.Name}' did not reach it");
    }

    /// <summary>
    /// Turns a missing child into a failure that names both objects, which says more than a null
    /// reference further on.
    /// </summary>
    public static GameObject Child(GameObject parent, string name) =>
        LevelSceneController.Child(parent, name) ?? throw new Xunit.Sdk.XunitException($"'{parent.Name}' has no child '{name}'");

    /// <summary>
    /// Parts of a row are shown and hidden by their scale, so the active flag would not tell them
    /// apart. 0.5 lies halfway between hidden at 0 and full size at 1.
    /// </summary>
    public static bool Shown(GameObject row, string child) => Child(row, child).Transform.LocalScale.X > 0.5f;

    public static string TextOf(GameObject row) => Child(row, "Text").GetComponent<Text>()!.Content;

    /// <summary>
    /// The count falls back after a while: two refused taps two seconds apart each read 1, not 2.
    /// Read it soon after the click that matters.
    /// </summary>
    public static int Played(SoundSlot slot) => SoundManager.instance!.GetSound(slot).simultaneousPlayCount;
}

public class VideoRewardTests
{
    [Theory]
    [InlineData("LevelsButton", "LevelScene")]
    [InlineData("SticksButton", "StickScene")]
    public void A_completed_video_hides_the_popup_and_pays_through_the_screen(string homeButton, string scene)
    {
        // Five coins to start with and 25 after the completed video: the reward is 20. A result of
        // false must leave both the popup and the coins for the check that follows.
        using var f = MenuRig.Open(homeButton, scene, () => PlayerPrefs.SetInt("COINS", 5));
        // The screen that is open registers itself as the receiver of the video's result, so the
        // same call reaches either controller.
        var screen = (Component)GlobalHelper.videoRewardScreen!;
        var popup = scene == "LevelScene" ? LevelSceneController.instance!.popup! : StickSceneController.instance!.popup!;
        Assert.Same(scene == "LevelScene" ? LevelSceneController.instance : StickSceneController.instance, screen);
        popup.SetActive(true);
        GlobalHelper.OnRewardedVideoResult(false);
        Assert.True(popup.ActiveSelf);
        GlobalHelper.OnRewardedVideoResult(true);
        Assert.False(popup.ActiveSelf);
        Assert.Equal(25, GlobalHelper.GetCoins());
        Assert.Equal("0025", f.TextOf("CoinText").Content);
    }
}

public class LevelSceneTests
{
    static LevelSceneController Lc => LevelSceneController.instance!;

    /// <summary>The rows or cells of a list's page, in order.</summary>
    static List<GameObject> Items(int pager, int page)
    {
        // Pager 0 is the world list and pager 1 the level grid. Pages are named by their index,
        // and destroyed ones are skipped because the list may still hold them. Single fails the
        // test if the page is missing or exists twice.
        var list = Lc.pagers[pager]!;
        var p = list.pages.Single(g => g.Alive() && g.Name == page.ToString());
        return Enumerable.Range(0, p.Transform.ChildCount).Select(i => p.Transform.GetChild(i).GameObject).ToList();
    }

    /// <summary>
    /// An existing page is not enough: its rows are filled in later, so the wait also asks for
    /// children.
    /// </summary>
    static void WaitForPage(LoopFixture f, int pager, int page) =>
        f.RunUntil(() => Lc.pagers[pager]!.pages.Any(g => g.Alive() && g.Name == page.ToString() && g.Transform.ChildCount > 0), $"page {page}");

    /// <summary>
    /// The state of a row shows in its button code: 50 opens a world, 49 buys one and 0 does
    /// nothing. The value beside it is the world's number. World 0 is open, world 1 costs 50 and
    /// rows 2 to 5 fill the page as locked entries past lastItem, which is 1.
    /// </summary>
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
    /// The price is 50 coins per world number up to a ceiling of 200: world 3 costs 150, and worlds
    /// 4 and 40 both cost 200.
    /// </summary>
    [Theory]
    [InlineData(1, 50)]
    [InlineData(2, 100)]
    [InlineData(3, 150)]
    [InlineData(4, 200)]
    [InlineData(40, 200)]
    public void World_prices(int world, int price) => Assert.Equal(price, LevelSceneController.GetWorldPrice(world));

    /// <summary>
    /// From 60 coins the price of 50 leaves 10. The bought world becomes both the highest open and
    /// the current one, and the row after it goes on sale for 100.
    /// </summary>
    [Fact]
    public void Buying_the_next_world_pays_opens_it_and_keeps_the_list_in_place()
    {
        using var f = MenuRig.Open("LevelsButton", "LevelScene", () => PlayerPrefs.SetInt("COINS", 60));
        WaitForPage(f, 0, 0);
        var list = Lc.pagers[0]!;
        // An offset away from the start, so that a list sent back to its beginning by the rebuild
        // would be noticed.
        list.ScrollBy(37f);
        float before = list.scrollPos;
        MenuRig.Click(f, Items(0, 0)[1].GetComponent<BtnManager>()!);
        Assert.Equal(1, PlayerPrefs.GetInt("WorldMax"));
        Assert.Equal(1, PlayerPrefs.GetInt("World"));
        Assert.Equal(10, GlobalHelper.GetCoins());
        Assert.Equal("0010", Lc.coinText!.Content);
        Assert.Equal(before, list.scrollPos, 3);
        // The purchase rebuilds the rows, so they must be fetched again; the ones read before the
        // click may be gone.
        WaitForPage(f, 0, 0);
        var rows = Items(0, 0);
        Assert.Equal("01-01", MenuRig.TextOf(rows[1]));
        Assert.Equal(50, rows[1].GetComponent<BtnManager>()!.buttonId);
        Assert.Equal(rows[1].GetComponent<Image>()!.Color, Lc.currentWorldColor);
        Assert.Equal((49, 2), (rows[2].GetComponent<BtnManager>()!.buttonId, rows[2].GetComponent<BtnManager>()!.buttonValue));
        Assert.Equal("100", MenuRig.Child(rows[2], "Unlock").GetComponent<Text>()!.Content);
    }

    /// <summary>
    /// With 49 coins the player is one short of the price. The purchase must change nothing and
    /// open the popup, whose video button is usable at full opacity or greyed at 0.25.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Too_few_coins_open_the_popup_and_its_video_button_follows_the_video(bool videoReady)
    {
        using var f = MenuRig.Open("LevelsButton", "LevelScene", () => PlayerPrefs.SetInt("COINS", 49));
        // Replaced before the popup opens, since the state of its video button depends on the
        // answer to ready.
        Links.Adverts = new AdvertsProbe { ready = () => videoReady };
        WaitForPage(f, 0, 0);
        MenuRig.Click(f, Items(0, 0)[1].GetComponent<BtnManager>()!);
        Assert.True(Lc.popup!.ActiveInHierarchy);
        Assert.Equal(0, PlayerPrefs.GetInt("WorldMax"));
        Assert.Equal(49, GlobalHelper.GetCoins());
        var video = MenuRig.Child(Lc.popupPages[0]!, "VideoBtn");
        Assert.Equal(videoReady, video.GetComponent<Button>()!.Interactable);
        Assert.Equal(videoReady ? 1f : 0.25f, MenuRig.Child(video, "Image").GetComponent<Image>()!.Color.A, 3);
        if (videoReady)
        {
            // Asked for, the video's button stays off until the scene is built again.
            f.Click("VideoBtn");
            Assert.False(video.GetComponent<Button>()!.Interactable);
            Assert.Equal(0.25f, MenuRig.Child(video, "Image").GetComponent<Image>()!.Color.A, 3);
        }
        f.Click("PopupClose");
        Assert.False(Lc.popup.ActiveInHierarchy);
    }

    static void PresetWorld3()
    {
        PlayerPrefs.SetInt("World", 3);
        PlayerPrefs.SetInt("WorldMax", 3);
    }

    /// <summary>
    /// World 3 with level 5 chosen and level 12 the highest reached. It has to run at the home
    /// menu, not among the settings, because saving a record needs the running services.
    /// </summary>
    static void RecordWorld3() => GlobalHelper.SaveWorldRecord(3, 5, 12, 2, true);

    /// <summary>
    /// Follows the whole path from a world row to the board. Row 3 opens the grid of world 3, cell
    /// 6 stands for level 7, and that choice replaces the 5 in the record while the 12 and the 2
    /// stay.
    /// </summary>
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
        // The last item is 13, one past the highest level reached, 12; the selected item is the
        // level from the record.
        Assert.Equal((13, 5), (grid.lastItem, grid.selectedItem));
        // The grid now stands in the place in view and the world list exactly one screen width,
        // 1024 units, to its left.
        Assert.Equal(LevelSceneLayoutX, ((RectTransform)grid.panelRoot!.Transform).AnchoredPosition.X, 1);
        Assert.Equal(LevelSceneLayoutX - 1024f, ((RectTransform)Lc.pagers[0]!.panelRoot!.Transform).AnchoredPosition.X, 1);
        var cells = Items(1, 0);
        Assert.Equal(20, cells.Count);
        for (int i = 0; i < 20; i++)
        {
            var b = cells[i].GetComponent<BtnManager>()!;
            // Cells count from 0 and levels from 1, so cells 0 to 11 are the open levels 1 to 12.
            // The others have code 0 and cannot be clicked.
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
        // The record is read before Play is pressed: choosing the cell alone must have stored it.
        Assert.Equal(new[] { 7, 12, 2 }, GlobalHelper.LoadWorldRecord(3));
        f.Click("PlayButton");
        f.RunUntil(() => f.Board.shotState == 1, "the level to be ready");
        Assert.Equal((3, 7), (PlayerController.world, PlayerController.level));
        Assert.Equal("03-07", f.Board.levelText!.Content);
    }

    const float LevelSceneLayoutX = Scenes.LevelSceneLayout.InViewX;

    /// <summary>
    /// The first switch starts the slide, and a second one asked for while it runs is dropped, so
    /// page 1 stays the shown one. Once no tween is left, the button can switch back.
    /// </summary>
    [Fact]
    public void Back_returns_to_the_world_list_and_a_second_switch_in_the_same_frame_is_ignored()
    {
        using var f = MenuRig.Open("LevelsButton", "LevelScene", PresetWorld3, RecordWorld3);
        WaitForPage(f, 0, 0);
        Lc.SwitchPage(1);
        Lc.SwitchPage(0);
        Assert.Equal(1, Lc.shownPage);
        f.Host.Frames(2);
        Assert.Equal(0, Lc.runningTweens);
        f.Click("WorldsButton");
        f.Host.Frames(2);
        Assert.Equal(0, Lc.shownPage);
        Assert.Equal(LevelSceneLayoutX, ((RectTransform)Lc.pagers[0]!.panelRoot!.Transform).AnchoredPosition.X, 1);
        // Dragging follows the list in view; the one moved aside must not react to the pointer.
        Assert.True(Lc.pagers[0]!.dragEnabled);
        Assert.False(Lc.pagers[1]!.dragEnabled);
    }

    /// <summary>
    /// The header is compared with each list's own background, first without any switch, so a
    /// colour set only by switching would fail here.
    /// </summary>
    [Fact]
    public void The_header_has_the_colour_of_the_list_shown_on_the_first_visit_and_after_a_switch()
    {
        using var f = MenuRig.Open("LevelsButton", "LevelScene");
        WaitForPage(f, 0, 0);
        var first = Lc.headerImage!.Color;
        Assert.Equal(Lc.pagers[0]!.backgroundColor, first);
        Lc.SwitchPage(1);
        f.Host.Frames(3);
        Assert.Equal(Lc.pagers[1]!.backgroundColor, Lc.headerImage.Color);
        Lc.SwitchPage(0);
        f.Host.Frames(3);
        Assert.Equal(first, Lc.headerImage.Color);
    }

    /// <summary>
    /// Goes to the grid without tapping a world row, so it shows the current world, which is 0
    /// unless a test stored another.
    /// </summary>
    static TolvaPanelMaker GridOfWorld0(LoopFixture f)
    {
        WaitForPage(f, 0, 0);
        Lc.SwitchPage(1);
        f.Host.Frames(2);
        return Lc.pagers[1]!;
    }

    /// <summary>
    /// Zeros in the record are raised to 1 for both the chosen and the highest level, so a player
    /// can start; the remaining cells have code 0.
    /// </summary>
    [Fact]
    public void A_record_of_zeros_opens_level_1_only()
    {
        using var f = MenuRig.Open("LevelsButton", "LevelScene", atHome: () => GlobalHelper.SaveWorldRecord(0, 0, 0, 0, true));
        var grid = GridOfWorld0(f);
        // The grid counts one item past the highest level reached.
        Assert.Equal((1, 1, 2, 1), (LevelSceneController.level, LevelSceneController.maxLevel, grid.lastItem, grid.pageCount));
        WaitForPage(f, 1, 0);
        var cells = Items(1, 0);
        Assert.Equal(60, cells[0].GetComponent<BtnManager>()!.buttonId);
        Assert.All(cells.Skip(1), c => Assert.Equal(0, c.GetComponent<BtnManager>()!.buttonId));
    }

    /// <summary>
    /// Without the end at 100 the grid would count to 101 and need a sixth page. At 20 cells a
    /// page, page 4 starts at 4 * 20 + 1 = 81.
    /// </summary>
    [Fact]
    public void The_last_level_ends_the_grid_at_100()
    {
        using var f = MenuRig.Open("LevelsButton", "LevelScene", atHome: () => GlobalHelper.SaveWorldRecord(0, 100, 100, 0, true));
        var grid = GridOfWorld0(f);
        Assert.Equal((100, 5), (grid.lastItem, grid.pageCount));
        WaitForPage(f, 1, 4);
        Assert.Equal(Enumerable.Range(81, 20).Select(i => i.ToString()), Items(1, 4).Select(MenuRig.TextOf));
    }

    /// <summary>
    /// The row itself would work: 500 coins cover world 4 at 200, and the other two are open. What
    /// stops the tap is the list still moving, so no purchase, switch or sound may follow.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 49)] // the next world, for coins
    [InlineData(0, 3, 50)] // an open world
    [InlineData(1, 6, 60)] // a level
    public void Taps_on_a_coasting_list_or_an_empty_cell_do_nothing_and_stay_silent(int pager, int item, int code)
    {
        using var f = MenuRig.Open("LevelsButton", "LevelScene", () => { PlayerPrefs.SetInt("COINS", 500); PresetWorld3(); }, RecordWorld3);
        WaitForPage(f, 0, 0);
        if (pager == 1)
        {
            Lc.SwitchPage(1);
            WaitForPage(f, 1, 0);
        }
        // Lets the list come to rest and earlier sounds drop out of the play counts, so that the
        // zeros below speak for this tap.
        f.Host.Seconds(2f);
        var row = Items(pager, 0)[item].GetComponent<BtnManager>()!;
        Assert.Equal(code, row.buttonId);
        // Marks the list as coasting without a real drag. The click helper still asserts that the
        // tap arrived, so the check cannot pass through a missed click.
        Lc.pagers[pager]!.flingRemaining = 5f;
        MenuRig.Click(f, row);
        Assert.Equal((0, 0), (MenuRig.Played(SoundSlot.Button), MenuRig.Played(SoundSlot.Return)));
        Assert.Equal((3, 500, pager), (PlayerPrefs.GetInt("WorldMax"), GlobalHelper.GetCoins(), Lc.shownPage));

        // A level cell whose value is 0 names no level. The press must neither leave the scene nor
        // store 0 in the record, which keeps its 5.
        var cell = new GameObject("Cell").AddComponent<BtnManager>();
        cell.buttonId = 60;
        cell.buttonValue = 0;
        cell.HandleClick();
        f.Host.Frames(3);
        Assert.Equal(0, MenuRig.Played(SoundSlot.Button));
        Assert.Equal("LevelScene", f.Scene);
        Assert.Equal(new[] { 5, 12, 2 }, GlobalHelper.LoadWorldRecord(3));
    }

    /// <summary>
    /// Code 51 with the value -1 stores world -1, and the main scene takes it over from the
    /// preference once it has loaded.
    /// </summary>
    [Fact]
    public void The_arcade_entry_stores_world_minus_one_and_goes_to_the_main_scene()
    {
        using var f = MenuRig.Open("LevelsButton", "LevelScene");
        var b = new GameObject("Arcade").AddComponent<BtnManager>();
        (b.buttonId, b.buttonValue) = (51, -1);
        b.HandleClick();
        Assert.Equal(-1, PlayerPrefs.GetInt("World"));
        MenuRig.Settle(f, "MainScene");
        Assert.Equal(-1, PlayerController.world);
    }

    /// <summary>
    /// HandleClick is called directly, because a locked row's button is not interactable and the
    /// click helper would refuse it.
    /// </summary>
    [Fact]
    public void A_refused_entry_plays_the_refusal_sound_on_every_tap_and_the_click_only_never_after()
    {
        using var f = MenuRig.Open("LevelsButton", "LevelScene");
        WaitForPage(f, 0, 0);
        // A locked row as the list built it.
        var b = Items(0, 0)[5].GetComponent<BtnManager>()!;
        Assert.Equal(0, b.buttonId);
        for (int tap = 0; tap < 2; tap++)
        {
            // Two seconds between taps let the count run out, so a 1 after the second tap means
            // that the refusal sounded again.
            f.Host.Seconds(2f);
            b.HandleClick();
            Assert.Equal(1, MenuRig.Played(SoundSlot.Return));
            Assert.Equal(0, MenuRig.Played(SoundSlot.Button));
        }
    }
}

public class StickSceneTests
{
    static StickSceneController Sc => StickSceneController.instance!;

    static LoopFixture OpenSticks(Action? settings = null) => MenuRig.Open("SticksButton", "StickScene", settings);

    /// <summary>Moves the carousel to a stick and lets it come to rest there, as a snap does.</summary>
    static void ShowStick(LoopFixture f, int stick)
    {
        var view = Sc.panelMaker!;
        // ScrollBy takes a distance, so the current position is subtracted from the goal. The snap
        // then reports the page, which brings the buttons and the price up to date.
        view.ScrollBy(RestAt(stick) - view.scrollPos);
        view.SnapToNearestPage();
        f.Host.Frame();
    }

    /// <summary>The carousel's scroll position at rest on a stick.</summary>
    static float RestAt(int stick) => -(stick - Sc.panelMaker!.firstItem) * Sc.panelMaker.pageWidth * Sc.panelMaker.direction;

    /// <summary>Which action button shows: 0 buy, 1 use, 2 in use.</summary>
    static int ShownButton() => Array.FindIndex(Sc.actionButtons, b => b!.GameObject.ActiveSelf);

    /// <summary>
    /// The listed prices rise from 50 over 75 to 100, and stick 24 costs no more than stick 3.
    /// </summary>
    [Fact]
    public void Fresh_install_opens_on_stick_0_in_use_and_prices_the_locked_ones()
    {
        using var f = OpenSticks();
        Assert.Equal((0, 2), (Sc.GetShownStickIndex(), ShownButton()));
        Assert.Single(Enumerable.Range(0, 3), i => Sc.actionButtons[i]!.GameObject.ActiveSelf);
        foreach (var (stick, price) in new[] { (1, "50"), (2, "75"), (3, "100"), (24, "100") })
        {
            ShowStick(f, stick);
            Assert.Equal((stick, 0), (Sc.GetShownStickIndex(), ShownButton()));
            Assert.Equal(price, Sc.priceText!.Content);
        }
        // No model exists past the last skin, so the carousel offers none.
        Assert.Equal(24, Sc.panelMaker!.lastItem);
    }

    /// <summary>
    /// The text "12" contains both a 1 and a 2, so a plain search for a digit would report sticks 1
    /// and 2 as owned. They must still be offered for sale.
    /// </summary>
    [Fact]
    public void A_stick_list_is_read_by_whole_numbers_between_commas()
    {
        using var f = OpenSticks(() => { PlayerPrefs.SetString("StickUnlocked", ",0,12,"); PlayerPrefs.SetInt("StickId", 12); });
        Assert.Equal((12, 2), (Sc.GetShownStickIndex(), ShownButton()));
        foreach (var (stick, button) in new[] { (0, 1), (1, 0), (2, 0), (12, 2) })
        {
            ShowStick(f, stick);
            Assert.Equal(button, ShownButton());
        }
    }

    /// <summary>
    /// The random choice is stick -1. It needs no purchase, so its button is either use or, when -1
    /// is stored, in use.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-1, 2)]
    public void The_random_choice_is_never_priced_and_its_preview_is_the_random_model(int stored, int button)
    {
        using var f = OpenSticks(() => PlayerPrefs.SetInt("StickId", stored));
        // A marker text: if the random choice wrote any price, even an empty one, the marker would
        // be gone.
        Sc.priceText!.Content = "untouched";
        ShowStick(f, -1);
        Assert.Equal((-1, button), (Sc.GetShownStickIndex(), ShownButton()));
        Assert.Equal("untouched", Sc.priceText.Content);
        Assert.Equal("StickRandom", Sc.previewHolder!.Transform.GetChild(0).GameObject.Name.Replace("(Clone)", ""));
    }

    /// <summary>
    /// Showing stick 0 again must keep the same object, so its spin is not restarted. A different
    /// stick destroys the old preview and leaves one child in the holder.
    /// </summary>
    [Fact]
    public void The_preview_is_replaced_only_when_the_stick_changes_and_spins()
    {
        using var f = OpenSticks();
        var first = Sc.previewHolder!.Transform.GetChild(0).GameObject;
        var spin = first.Transform.GetChild(0).GameObject.GetComponent<RotateHomeObj>()!;
        Assert.InRange(spin.spinSpeed.X, 0f, 90f);
        Assert.InRange(spin.spinSpeed.Y, 0f, 90f);
        var turn = first.Transform.GetChild(0).LocalRotation;
        f.Host.Frames(5);
        Assert.NotEqual(turn, first.Transform.GetChild(0).LocalRotation);
        ShowStick(f, 0);
        Assert.Same(first, Sc.previewHolder.Transform.GetChild(0).GameObject);
        ShowStick(f, 3);
        Assert.True(first.IsDestroyed);
        Assert.Equal(1, Sc.previewHolder.Transform.ChildCount);
        Assert.Equal(3, Sc.previewStick);
    }

    /// <summary>
    /// Stick 5 costs 100, so 130 coins leave 30. Buying adds it to the list but leaves the stick in
    /// use at 0; choosing it is a separate press, which also loads the main scene.
    /// </summary>
    [Fact]
    public void Buying_pays_appends_the_stick_and_shows_use_then_use_chooses_it_and_returns_home()
    {
        using var f = OpenSticks(() => PlayerPrefs.SetInt("COINS", 130));
        ShowStick(f, 5);
        f.Click("BuyButton");
        Assert.Equal(",0,5,", PlayerPrefs.GetString("StickUnlocked"));
        Assert.Equal(",0,5,", Sc.unlockedSticks);
        Assert.Equal(30, GlobalHelper.GetCoins());
        Assert.Equal("0030", Sc.coinText!.Content);
        Assert.Equal(1, ShownButton());
        Assert.Equal(0, PlayerPrefs.GetInt("StickId"));
        // The use button starts at scale zero and grows to full size within 0.6 s, so both ends of
        // the animation are checked.
        Assert.Equal(Vector3.Zero, Sc.actionButtons[1]!.Transform.LocalScale);
        f.Host.Seconds(0.6f);
        Assert.Equal(Vector3.One, Sc.actionButtons[1]!.Transform.LocalScale);

        f.Click("UseButton");
        Assert.Equal(5, PlayerPrefs.GetInt("StickId"));
        Assert.True(LoadSceneManager.instance!.isLoading);
        Assert.True(LoadSceneManager.instance.progressScreen!.ActiveInHierarchy);
        MenuRig.Settle(f, "MainScene");
        f.PlayFromHome();
        Assert.Equal(5, f.Board.stickId);
    }

    /// <summary>
    /// The last row buys nothing, so its first number is what is kept. In the others the start is
    /// the rest plus the price: with a button value of 6 the player starts with 36 and pays 6, not
    /// 100.
    /// </summary>
    [Theory]
    [InlineData(0, 30, 100, true)]    // the stick's own price
    [InlineData(5, 30, 100, true)]    // values below 6 keep it
    [InlineData(6, 30, 6, true)]      // from 6 the button's value is the price
    [InlineData(0, 99, 100, false)]   // one coin short
    public void A_buy_charges_the_price_or_the_buttons_value(int buttonValue, int coinsLeftOrKept, int price, bool bought)
    {
        int start = bought ? coinsLeftOrKept + price : coinsLeftOrKept;
        using var f = OpenSticks(() => PlayerPrefs.SetInt("COINS", start));
        ShowStick(f, 7);
        f.Find("BuyButton").GetComponent<BtnManager>()!.buttonValue = buttonValue;
        f.Click("BuyButton");
        Assert.Equal(coinsLeftOrKept, GlobalHelper.GetCoins());
        Assert.Equal(bought ? ",0,7," : ",0,", PlayerPrefs.GetString("StickUnlocked", ",0,"));
        Assert.Equal(bought ? 1 : 0, ShownButton());
        Assert.Equal(!bought, Sc.popup!.ActiveInHierarchy);
    }

    /// <summary>
    /// Stick 4 is locked and 500 coins would pay for it, so the movement still pending is what must
    /// hold back the purchase.
    /// </summary>
    [Fact]
    public void Actions_wait_while_the_carousel_coasts()
    {
        using var f = OpenSticks(() => PlayerPrefs.SetInt("COINS", 500));
        ShowStick(f, 4);
        Sc.panelMaker!.flingRemaining = 0.5f;
        Sc.panelMaker.dragEnabled = false;
        f.Find("BuyButton").GetComponent<BtnManager>()!.HandleClick();
        Assert.Equal((500, ",0,"), (GlobalHelper.GetCoins(), PlayerPrefs.GetString("StickUnlocked", ",0,")));
    }

    /// <summary>Presses on the carousel, moves a fraction of a pixel to the left and lets go.</summary>
    static void Jitter(LoopFixture f, float pixels)
    {
        var drv = new UiTestDriver(f.Host);
        var at = UiTestDriver.CenterOf(Sc.panelMaker!);
        drv.PointerDownAt(at);
        // The distance is given in screen pixels and divided by PixelsPerUnit, because the pointer
        // works in canvas units.
        drv.DragTo(at - new Vector2(pixels / UiSystem.PixelsPerUnit, 0));
        drv.Release();
        f.Host.Frames(3);
    }

    // (owned sticks, stick shown, button pressed, coins) → what the press must leave.
    [Theory]
    [InlineData(",0,2,", 2, "UseButton", 0, 2, ",0,2,", 0)]       // use: the stick shown, not its neighbour
    [InlineData(",0,5,", 6, "BuyButton", 100, 0, ",0,5,6,", 0)]   // buy: the locked stick shown, not an owned one
    public void After_a_jitter_too_slow_to_coast_the_buttons_act_on_the_stick_shown(string owned, int shown, string button, int coins,
        int stickId, string ownedAfter, int coinsAfter)
    {
        // Such a drag is too slow to start a fling, yet leaves the carousel slightly off its page.
        // The release has to bring it back exactly to rest, or the buttons could act on a
        // neighbouring stick.
        using var f = OpenSticks(() => { PlayerPrefs.SetString("StickUnlocked", owned); PlayerPrefs.SetInt("COINS", coins); });
        ShowStick(f, shown);
        var view = Sc.panelMaker!;
        Jitter(f, 0.8f);
        Assert.Equal((shown, RestAt(shown)), (Sc.GetShownStickIndex(), view.scrollPos));
        f.Click(button);
        Assert.Equal((stickId, ownedAfter, coinsAfter),
            (PlayerPrefs.GetInt("StickId", 0), PlayerPrefs.GetString("StickUnlocked", ",0,"), GlobalHelper.GetCoins()));
    }

    /// <summary>
    /// The press starts on a button that lies over the carousel. One pixel of movement must still
    /// count as a click: the position stays and the stored stick changes from 3 to the one shown,
    /// 0.
    /// </summary>
    [Fact]
    public void A_press_on_use_that_slides_a_pixel_does_not_drag_the_carousel()
    {
        using var f = OpenSticks(() => { PlayerPrefs.SetString("StickUnlocked", ",0,3,"); PlayerPrefs.SetInt("StickId", 3); });
        ShowStick(f, 0);
        var view = Sc.panelMaker!;
        float rest = view.scrollPos;
        var drv = new UiTestDriver(f.Host);
        var at = UiTestDriver.CenterOf(f.Find("UseButton").GetComponent<Button>()!);
        drv.PointerDownAt(at);
        drv.DragTo(at - new Vector2(1f / UiSystem.PixelsPerUnit, 0));
        Assert.Equal(rest, view.scrollPos);
        drv.Release();
        Assert.Equal(0, PlayerPrefs.GetInt("StickId", -5));
    }

    /// <summary>
    /// Code 100 uses a stick and 99 buys one. Each is put where it does not fit: use on locked
    /// stick 6, buy on owned stick 4. Coins, list, stick in use and scene must stay as they were.
    /// </summary>
    [Theory]
    [InlineData(100)]
    [InlineData(99)]
    public void A_locked_stick_never_becomes_the_one_in_use_and_an_owned_one_is_never_bought_again(int code)
    {
        using var f = OpenSticks(() => { PlayerPrefs.SetString("StickUnlocked", ",0,4,"); PlayerPrefs.SetInt("COINS", 500); });
        // Whatever button a scene puts in reach, the stick shown decides.
        ShowStick(f, code == 100 ? 6 : 4);
        var b = Sc.actionButtons[StickSceneController.UseButton]!.GetComponent<BtnManager>()!;
        b.buttonId = code;
        b.HandleClick();
        f.Host.Frames(3);
        Assert.Equal((0, ",0,4,", 500), (PlayerPrefs.GetInt("StickId", 0), PlayerPrefs.GetString("StickUnlocked"), GlobalHelper.GetCoins()));
        Assert.Equal("StickScene", f.Scene);
    }

    /// <summary>Drags across the carousel by a number of canvas units along x and lets it come to rest.</summary>
    static void Swipe(LoopFixture f, float dx)
    {
        var drv = new UiTestDriver(f.Host);
        var at = UiTestDriver.CenterOf(Sc.panelMaker!);
        drv.PointerDownAt(at);
        // The drag is spread over five steps, and 30 frames then let the carousel settle. The
        // check on flingRemaining ensures that a test does not read a position still in motion.
        drv.DragTo(at + new Vector2(dx, 0), 5);
        drv.Release();
        f.Host.Frames(30);
        Assert.True(Sc.panelMaker!.flingRemaining <= 0f);
    }

    /// <summary>
    /// The swipes of 650 units move one page each and the one of 200 moves none: 0, 1, 2, still 2,
    /// then 1, 0 and finally -1.
    /// </summary>
    [Fact]
    public void A_swipe_left_brings_the_next_stick_a_swipe_right_the_one_before_and_a_short_one_springs_back()
    {
        using var f = OpenSticks();
        var view = Sc.panelMaker!;
        Swipe(f, -650);
        Assert.Equal((1, RestAt(1)), (Sc.GetShownStickIndex(), view.scrollPos));
        Assert.Equal(0, ShownButton());
        Swipe(f, -650);
        Assert.Equal(2, Sc.GetShownStickIndex());
        Swipe(f, 200);
        Assert.Equal((2, RestAt(2)), (Sc.GetShownStickIndex(), view.scrollPos));
        Swipe(f, 650);
        Swipe(f, 650);
        Assert.Equal(0, Sc.GetShownStickIndex());
        Swipe(f, 650);
        Assert.Equal(-1, Sc.GetShownStickIndex());   // the random choice comes first
    }

    /// <summary>
    /// The key is held for one frame and released for the next, so pressing the same key twice
    /// counts as two presses.
    /// </summary>
    static void PressKey(LoopFixture f, Key key)
    {
        f.Host.Backend.Script.Enqueue(s => s.SetKey(key, true));
        f.Host.Frame();
        f.Host.Backend.Script.Enqueue(s => s.SetKey(key, false));
        f.Host.Frame();
    }

    static void Wheel(LoopFixture f, float notches)
    {
        f.Host.Backend.Script.Enqueue(s => s.Scroll(notches));
        f.Host.Frames(2);
    }

    /// <summary>
    /// Three ways of paging must agree on the stick, the resting position and the label. The label
    /// counts from 1 and includes the random choice: stick 0 with first item -1 gives 0 + 1 + 1 =
    /// 2.
    /// </summary>
    [Fact]
    public void Arrow_keys_arrow_buttons_and_the_wheel_page_the_carousel_and_the_page_label_follows()
    {
        using var f = OpenSticks();
        var view = Sc.panelMaker!;
        int pages = view.pageCount;
        Assert.Equal("2 / " + pages, f.TextOf("StickPageText").Content);   // stick 0, after the random choice
        // (what is pressed, the stick it leads to)
        var steps = new (Action press, int stick)[]
        {
            (() => PressKey(f, Key.Right), 1),
            (() => PressKey(f, Key.Right), 2),
            (() => PressKey(f, Key.Left), 1),
            (() => Wheel(f, -1), 2),                 // the wheel turned down goes on
            (() => Wheel(f, 1), 1),
            (() => f.Click("NextStick"), 2),
            (() => f.Click("PreviousStick"), 1),
            (() => f.Click("PreviousStick"), 0),
            (() => f.Click("PreviousStick"), -1),
            (() => PressKey(f, Key.Left), -1),   // stops at the first page
        };
        foreach (var (press, stick) in steps)
        {
            press();
            Assert.Equal((stick, RestAt(stick)), (Sc.GetShownStickIndex(), view.scrollPos));
            Assert.Equal($"{stick - view.firstItem + 1} / {pages}", f.TextOf("StickPageText").Content);
        }
        Assert.Equal(1, ShownButton());                      // the random choice: use
        // More steps than there are pages, so the last ones push against the end and must leave
        // the carousel there.
        for (int i = 0; i < pages + 3; i++) view.StepPage(1);
        Assert.Equal(pages - 1, view.currentPage);           // stops at the last page
    }

    /// <summary>
    /// The first id on a page is page * perPage + firstItem, so page 6 with four per page and first
    /// item 0 starts at 24.
    /// </summary>
    [Theory]
    [InlineData(1, -1, 10, 1)]
    [InlineData(4, 0, 6, 1)]    // first id 24: only 25 - 24 slots
    [InlineData(4, 22, 0, 4)]   // first id 22: four slots, ids 22 to 25
    [InlineData(4, 0, 5, 4)]
    public void Each_page_gets_one_slot_per_stick_and_none_past_the_end(int perPage, int firstItem, int page, int slots)
    {
        using var f = OpenSticks();
        var view = Sc.panelMaker!;
        view.itemsPerPage = perPage;
        view.firstItem = firstItem;
        var root = GameObject.CreateUI("Page", view.content!.Transform);
        var fill = Sc.FillStickPage(page, new GameObject?[] { root, null });
        // The fill is an iterator that can spread over frames; here it is run to its end at once,
        // so the slots can be counted directly.
        while (fill.MoveNext()) { }
        Assert.Equal(slots, root.Transform.ChildCount);
    }
}

/// <summary>
/// Checks the horizontal pager by itself, on a host with its own temporary folder. The test
/// framework makes a new instance for each test, so the host and both lists of callbacks start
/// fresh.
/// </summary>
public sealed class CarouselTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "tolva-carousel-" + Guid.NewGuid().ToString("N"));
    readonly HeadlessHost host;
    /// <summary>
    /// Filled by onPageChanged with the page and the page count; an empty list means that nothing
    /// was reported yet.
    /// </summary>
    readonly List<(int page, int count)> reports = new();
    readonly List<int> filled = new();

    public CarouselTests()
    {
        host = new HeadlessHost(dir);
    }

    public void Dispose()
    {
        // The host goes first, as it may still use files in the folder. A folder that cannot be
        // deleted is left behind without failing the test.
        host.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>27 items (-1 … 25), one per page of 1000 units.</summary>
    TolvaPanelMakerX View(int direction = -1, int selected = 3, GameObject? overlay = null)
    {
        var canvas = Scenes.SceneKit.Canvas("Canvas", 1);
        var content = Scenes.SceneKit.Rect("Content", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var view = canvas.GameObject.AddComponent<TolvaPanelMakerX>();
        view.content = content.GameObject;
        view.overlayContent = overlay;
        view.pageTemplate = GameObject.CreateTemplate("Page", true);
        // A child of the template that stands for unfilled content; filling a page removes it,
        // which a later test checks.
        GameObject.CreateUI("Loading", view.pageTemplate.Transform);
        view.direction = direction;
        view.firstItem = -1;
        view.lastItem = 25;
        view.itemsPerPage = 1;
        view.selectedItem = selected;
        view.onPageChanged = (p, n) => reports.Add((p, n));
        view.onPageCreated = (p, _) => filled.Add(p);
        // Called last, because the fields set above decide the page count, the limits and the
        // starting page.
        view.Build();
        return view;
    }

    /// <summary>
    /// 27 pages of 1000 units give a range of 26 * 1000. Item 3 is page 4, since the first item is
    /// -1. The direction mirrors the signs: pages run towards positive X for 1 and negative X for
    /// -1.
    /// </summary>
    [Theory]
    [InlineData(-1, 0f, 26000f, 4000f)]
    [InlineData(1, -26000f, 0f, -4000f)]
    public void Build_sets_the_limits_and_starts_on_the_selected_page(int direction, float min, float max, float start)
    {
        var view = View(direction);
        Assert.Equal((27, min, max, 4, start), (view.pageCount, view.scrollMin, view.scrollMax, view.currentPage, view.scrollPos));
        Assert.Equal(start, ((RectTransform)view.content!.Transform).AnchoredPosition.X);
        // Building alone is not a page change, so the callback stays silent.
        Assert.Empty(reports);
        host.Frames(3);
        var page5 = view.pages.Single(p => p.Name == "5");
        Assert.Equal(1000f * 5 * direction, ((RectTransform)page5.Transform).AnchoredPosition.X);
    }

    /// <summary>
    /// The nearest page comes from rounding, with halves going to the even number: 2.5 gives 2 but
    /// 3.5 gives 4.
    /// </summary>
    [Theory]
    [InlineData(2500f, 2)]
    [InlineData(3500f, 4)]
    [InlineData(2499f, 2)]
    [InlineData(2501f, 3)]
    public void A_snap_goes_to_the_nearest_page_halves_to_even_and_reports_it(float pos, int page)
    {
        var view = View();
        view.ScrollBy(pos - view.scrollPos);
        // While scrolling, the current page is the position divided by the width and rounded down:
        // at 3500 it is 3, although the snap then goes to 4.
        Assert.Equal((int)MathF.Floor(pos / 1000f), view.currentPage);
        view.SnapToNearestPage();
        Assert.Equal((page, page * 1000f), (view.currentPage, view.scrollPos));
        Assert.Equal(new[] { (page, 27) }, reports);
    }

    /// <summary>
    /// 4000 - 1400 = 2600. With snapping off the position stays there, and the page reported is 2,
    /// rounded down, not the nearest page 3.
    /// </summary>
    [Fact]
    public void Without_snapping_the_report_still_comes_where_it_rests()
    {
        var view = View();
        view.snapToPage = false;
        view.ScrollBy(-1400f);
        view.SnapToNearestPage();
        Assert.Equal((2600f, 2), (view.scrollPos, view.currentPage));
        Assert.Equal(new[] { (2, 27) }, reports);
    }

    /// <summary>
    /// Item 40 is page 41, so Build places the view at 41000, beyond the limit of 26000. A scroll
    /// of zero is enough to bring it back, and reaching either limit sets the remaining fling to 0.
    /// </summary>
    [Fact]
    public void A_limit_ends_the_fling_and_a_selection_past_the_end_comes_back_on_the_first_step()
    {
        var view = View(selected: 40);
        Assert.Equal(41000f, view.scrollPos);
        view.flingRemaining = 1f;
        view.ScrollBy(0f);
        Assert.Equal((26000f, 0f), (view.scrollPos, view.flingRemaining));
        view.flingRemaining = 1f;
        view.ScrollBy(-26000f);
        Assert.Equal((0f, 0f), (view.scrollPos, view.flingRemaining));
    }

    /// <summary>
    /// The window is the current page and two on either side: 2 to 6 around page 4. The main pages
    /// exist right after Build, the overlay's pages one frame later, and the filling comes after
    /// both.
    /// </summary>
    [Fact]
    public void Only_the_window_exists_built_a_layer_a_frame_and_filled_after()
    {
        var overlay = Scenes.SceneKit.Rect("Overlay", Scenes.SceneKit.Canvas("Over", 2), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero).GameObject;
        var view = View(overlay: overlay);
        Assert.Equal(new[] { "2", "3", "4", "5", "6" }, view.pages.Select(p => p.Name).OrderBy(n => n));
        Assert.Equal(0, overlay.Transform.ChildCount);
        Assert.Empty(filled);
        host.Frame();
        Assert.Equal(5, overlay.Transform.ChildCount);
        Assert.Empty(filled);
        host.Frames(2);
        Assert.Equal(new[] { 2, 3, 4, 5, 6 }, filled.OrderBy(p => p));
        Assert.All(view.pages, p => Assert.Equal(0, p.Transform.ChildCount)); // "Loading" went
        view.ScrollBy(3000f);
        host.Frames(3);
        Assert.Equal(new[] { "5", "6", "7", "8", "9" }, view.pages.Select(p => p.Name).OrderBy(n => n));
        // Overlay pages that left the window may still be listed as children, so the destroyed
        // ones are not counted.
        Assert.Equal(5, Enumerable.Range(0, overlay.Transform.ChildCount).Count(i => !overlay.Transform.GetChild(i).GameObject.IsDestroyed));
    }

    [Fact]
    public void A_slow_drag_follows_the_finger_and_comes_to_rest_on_a_whole_page_when_released()
    {
        var view = View();
        view.dragEnabled = true;
        var drv = new UiTestDriver(host);
        drv.PointerDownAt(new Vector2(512, 900));
        // Ten moves of half a unit shift the view by about 5 units: enough to make the page,
        // rounded down, read 3, but too slow to start a fling.
        for (int i = 0; i < 10; i++) drv.DragTo(drv.Pointer - new Vector2(0.5f, 0));
        Assert.True(view.scrollPos < 4000f, $"{view.scrollPos}");
        Assert.Equal((0f, 3), (view.flingRemaining, view.currentPage));
        Assert.Empty(reports);
        drv.Release();
        host.Frames(20);
        // The release snaps back to 4000 and gives a single report; the brief page 3 during the
        // drag is not reported.
        Assert.Equal((4000f, 4), (view.scrollPos, view.currentPage));
        Assert.Equal(new[] { (4, 27) }, reports);
    }

    /// <summary>
    /// The reference width is 1024, so a 1080 by 1920 screen is 1024 * 1920 / 1080 = 1820.44 units
    /// high. Sides 0 to 3 move by one height or width along +Y, +X, -Y and -X, and another number
    /// gives no offset.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 1820.4445f)]
    [InlineData(1, 1024f, 0f)]
    [InlineData(2, 0f, -1820.4445f)]
    [InlineData(3, -1024f, 0f)]
    [InlineData(7, 0f, 0f)]
    public void Edge_offsets_follow_the_reference_screen(int side, float x, float y)
    {
        host.Backend.ScreenWidth = 1080;
        host.Backend.ScreenHeight = 1920;
        // The offsets rest on the measured screen, so the size must be set before this call.
        GlobalGameHelper.MeasureScreen();
        var v = EdgeOffsets.EdgeOffset(side);
        Assert.Equal(x, v.X, 2);
        Assert.Equal(y, v.Y, 2);
        Assert.Equal(0f, v.Z);
    }
}

public class StoreAndLinkSceneTests
{
    /// <summary>
    /// Null means that the button has not been marked as done.
    /// </summary>
    static GameObject? DoneMark(GameObject button) => LevelSceneController.Child(button, StoreSceneCtroller.DoneMarkName);

    /// <summary>
    /// Sticks, worlds, coins and the level total are set or read beforehand, so a press that
    /// overwrote progress without a store would be noticed.
    /// </summary>
    [Fact]
    public void Without_a_cloud_store_the_buttons_say_so_and_never_show_success()
    {
        using var f = MenuRig.Open("StoreButton", "StoreScene", () =>
        {
            PlayerPrefs.SetInt("COINS", 7);
            PlayerPrefs.SetString("StickUnlocked", ",0,3,");
            PlayerPrefs.SetInt("WorldMax", 2);
        });
        Assert.Equal("0007", f.TextOf("CoinText").Content);
        int total = PlayerPrefs.GetInt("TotalLevel", 0);
        foreach (var name in new[] { "UploadButton", "DownloadButton" })
        {
            var button = f.Find(name);
            var picture = button.GetComponent<Image>()!.Sprite;
            f.Click(name);
            f.Host.Frames(10);
            var canvas = GameObject.Find("MessageCanvas")!.Transform;
            // The newest window is the last child of the message canvas. It is destroyed after the
            // checks, so the second button is judged by its own window.
            var window = canvas.GetChild(canvas.ChildCount - 1).GameObject;
            Assert.Equal(I18N.GetText("^cloud_none"), window.GetComponentsInChildren<Text>()[0].Content);
            // A missing translation would appear on both sides of the comparison above and pass
            // it.
            Assert.DoesNotContain("Translation missing", window.GetComponentsInChildren<Text>()[0].Content);
            Assert.Same(picture, button.GetComponent<Image>()!.Sprite);
            Assert.Null(DoneMark(button));
            EngineObject.Destroy(window);
            f.Host.Frame();
        }
        Assert.Equal((",0,3,", 2, 7), (PlayerPrefs.GetString("StickUnlocked"), PlayerPrefs.GetInt("WorldMax"), GlobalHelper.GetCoins()));
        Assert.Equal(total, PlayerPrefs.GetInt("TotalLevel", 0));
    }

    [Fact]
    public void With_a_cloud_store_each_button_is_marked_done_beside_its_label_after_one_press()
    {
        using var f = MenuRig.Open("StoreButton", "StoreScene");
        GlobalMarketHelper.hasCloudStore = true;
        foreach (var name in new[] { "UploadButton", "DownloadButton" })
        {
            var button = f.Find(name);
            var image = button.GetComponent<Image>()!;
            var picture = image.Sprite;
            // Dimmed on purpose: after the press the picture must be back at full opacity, and the
            // value 1 then comes from the press.
            image.Color = image.Color.WithAlpha(0.3f);
            f.Click(name);
            f.Host.Frames(10);
            f.Click(name);   // a second press marks nothing twice
            f.Host.Frames(2);
            Assert.Same(picture, image.Sprite);
            Assert.Equal(1f, image.Color.A, 3);
            var mark = DoneMark(button)!.GetComponent<Image>()!;
            Assert.Same(Screens.ScreenSprites.Load(StoreSceneCtroller.DoneSprite), mark.Sprite);
            var r = (RectTransform)mark.Transform;
            Assert.True(r.SizeDelta.X < ((RectTransform)button.Transform).SizeDelta.X / 2, "a mark, not the background");
            Assert.Equal(new Vector2(1f, 0.5f), r.AnchorMin);
            // Beside the label: the mark's left edge is right of the label's right edge.
            var label = (RectTransform)LevelSceneController.Child(button, "Label")!.Transform;
            float w = ((RectTransform)button.Transform).SizeDelta.X;
            // Both edges are measured from the button's centre. The label ends at its X plus half
            // its width; the mark, anchored to the right edge, starts at w / 2 plus its X minus
            // half its width. 0.01 allows for rounding.
            Assert.True(label.AnchoredPosition.X + label.SizeDelta.X / 2 <= w / 2 + r.AnchoredPosition.X - r.SizeDelta.X / 2 + 0.01f,
                "the mark overlaps the label");
            Assert.Single(Enumerable.Range(0, button.Transform.ChildCount), i => button.Transform.GetChild(i).GameObject.Name == StoreSceneCtroller.DoneMarkName);
        }
        // With a store present no message may have appeared, so its canvas was not created.
        Assert.Null(GameObject.Find("MessageCanvas"));
    }

    [Fact]
    public void A_second_store_controller_destroys_its_own_object()
    {
        using var f = MenuRig.Open("StoreButton", "StoreScene");
        var first = StoreSceneCtroller.instance;
        var extra = new GameObject("Extra");
        extra.AddComponent<StoreSceneCtroller>();
        // The destruction takes effect within the next frame, and the first controller must remain
        // the registered instance.
        f.Host.Frame();
        Assert.True(extra.IsDestroyed);
        Assert.Same(first, StoreSceneCtroller.instance);
    }

    /// <summary>
    /// At a speed of 60 one frame moves the cloud by 1 unit. From 502 it reaches 503, 3 past the
    /// end at 500, and goes on from -500 + 3 = -497, so no distance is lost.
    /// </summary>
    [Fact]
    public void A_cloud_past_its_end_reenters_with_the_overshoot_and_new_ranges()
    {
        using var f = MenuRig.Open("StoreButton", "StoreScene");
        var cloud = new GameObject("Cloud").AddComponent<CloudManager>();
        cloud.startPosition = new Vector3(-500, 10, 1);
        cloud.endPosition = new Vector3(500, 20, 2);
        cloud.scaleRange = new Vector2(0.5f, 0.8f);
        cloud.speed = 60f;
        cloud.Transform.LocalPosition = new Vector3(498f, 15f, 1.5f);
        f.Host.Frame();
        var p = cloud.Transform.LocalPosition;
        Assert.Equal((499f, 15f, 1.5f), (p.X, p.Y, p.Z)); // one frame's step, short of the end
        cloud.Transform.LocalPosition = new Vector3(502f, 15f, 1.5f);
        f.Host.Frame();
        p = cloud.Transform.LocalPosition;
        Assert.Equal(-500f + 3f, p.X, 2); // 503 is 3 past the end
        // On re-entry the height, the depth and the scale take new values between the start and
        // end positions and within the scale range. X and Z share one scale.
        Assert.InRange(p.Y, 10f, 20f);
        Assert.InRange(p.Z, 1f, 2f);
        Assert.InRange(cloud.Transform.LocalScale.X, 0.5f, 0.8f);
        Assert.Equal(cloud.Transform.LocalScale.X, cloud.Transform.LocalScale.Z);
    }

    [Fact]
    public void Link_buttons_open_the_project_page_through_the_web_address_check()
    {
        var opened = new List<string>();
        using var f = MenuRig.Open("LinksButton", "IntroScene", () => PlayerPrefs.SetString("ProjectPage", "https://example.org/tolva"));
        // Replaced before the first click, so addresses land in the list and no real browser
        // starts.
        Links.Browser = new BrowserProbe(opened.Add);
        f.Click("RateButton");
        f.Click("MakerPageButton");
        Assert.Equal(new[] { "https://example.org/tolva", "https://example.org/tolva" }, opened);
        // The music is the game's own: no credit page, no button.
        Assert.Null(GameObject.Find("MusicCreditsButton"));
        // Whatever reaches the buttons, only a web address gets to the browser.
        foreach (var bad in new[] { "file:///etc/passwd", "/usr/bin/xterm", "javascript:alert(1)", "" })
        {
            // The two buttons read different sources, the list of store links and the static maker
            // link, so both have to be changed. The count of opened pages must then stay at 2.
            TolvaGlobalConfig.instance!.storeLinks = new List<string> { bad, bad };
            BtnManager.makerPageLink = bad;
            f.Click("RateButton");
            f.Click("MakerPageButton");
        }
        Assert.Equal(2, opened.Count);
    }

    /// <summary>
    /// An empty text, a file path and an ftp address do not count as a web address, so the two
    /// buttons are not built at all, while the way back still works.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://example.org/tolva")]
    public void Without_a_web_address_for_the_project_page_its_buttons_are_left_out(string page)
    {
        using var f = MenuRig.Open("LinksButton", "IntroScene", () => PlayerPrefs.SetString("ProjectPage", page));
        Assert.Null(GameObject.Find("RateButton"));
        Assert.Null(GameObject.Find("MakerPageButton"));
        Assert.NotNull(GameObject.Find("BackButton"));
        f.Click("BackButton");
        MenuRig.Settle(f, "MainScene");
        Assert.Null(GameObject.Find("RateButton"));
    }
}

public class WheelScrollTests
{
    /// <summary>Turns the wheel with the pointer at a canvas point and returns how far the list moved
    /// towards its end (positive: later items come into view).</summary>
    static float WheelAt(LoopFixture f, TolvaPanelMaker view, Vector2 at, float notches)
    {
        float before = view.scrollPos;
        new UiTestDriver(f.Host).MoveTo(at);
        f.Host.Backend.Script.Enqueue(s => s.Scroll(notches));
        f.Host.Frames(2);
        // Later items lie towards higher positions for direction -1 and lower ones for direction
        // 1. Multiplying by -direction makes the result positive for later items in both cases.
        return (view.scrollPos - before) * -view.direction;
    }

    static void WheelMovesTheListUnderThePointerOnly(LoopFixture f, TolvaPanelMaker view)
    {
        var over = UiTestDriver.CenterOf(view.panelRoot!.GetComponent<RectTransform>()!);
        float start = view.scrollPos;
        // The turn down comes first because a list at its start has no room to move the other way.
        // One notch is one wheelStep, and the turn up must cancel it.
        Assert.Equal(view.wheelStep, WheelAt(f, view, over, -1), 1);      // down: later items
        Assert.Equal(-view.wheelStep, WheelAt(f, view, over, 1), 1);      // up: back to the start
        Assert.Equal(start, view.scrollPos, 1);
        Assert.Equal(0f, WheelAt(f, view, new Vector2(-400, -400), -1)); // elsewhere: the list stays
    }

    [Fact]
    public void The_wheel_scrolls_the_language_list()
    {
        using var f = new LoopFixture();
        f.ToHome();
        f.Click("LanguageButton");
        f.Host.Frames(3);
        WheelMovesTheListUnderThePointerOnly(f, f.Main.languagePanel!);
    }

    [Fact]
    public void The_wheel_scrolls_the_world_list_and_the_level_grid()
    {
        using var f = MenuRig.Open("LevelsButton", "LevelScene");
        var lc = LevelSceneController.instance!;
        WheelMovesTheListUnderThePointerOnly(f, lc.pagers[0]!);
        lc.SwitchPage(1);
        // The grid has to finish sliding in first: the helper takes the pointer position from the
        // panel's centre at that moment.
        f.Host.Frames(30);
        WheelMovesTheListUnderThePointerOnly(f, lc.pagers[1]!);
    }
}
