using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Screens;
using Tolva.Game.Services;

namespace Tolva.Game.Tests;

public class EscapeBackTests
{
    /// <summary>Esc pressed and let go, a frame each, as a player's key.</summary>
    internal static void Escape(LoopFixture f)
    {
        f.Host.Backend.Script.Enqueue(s => s.SetKey(Key.Escape, true));
        f.Host.Frames(1);
        f.Host.Backend.Script.Enqueue(s => s.SetKey(Key.Escape, false));
        f.Host.Frames(1);
    }

    [Fact]
    public void Escape_closes_the_topmost_dialog_then_leaves_the_game_for_the_home_menu()
    {
        using var f = new LoopFixture();
        f.ToHome();
        Escape(f); // on the home menu there is nothing to go back to
        Assert.True(f.PanelShown(GameCodes.Panel.Home));

        f.Click("LanguageButton");
        f.RunUntil(() => f.PanelShown(GameCodes.Panel.Languages), "the language list");
        Escape(f);
        f.RunUntil(() => !f.PanelShown(GameCodes.Panel.Languages), "the language list to close");
        Assert.Equal("MainScene", f.Scene);

        f.PlayFromHome();
        Escape(f);
        f.RunUntil(() => f.PanelShown(GameCodes.Panel.Home), "the home menu after the game");
    }

    [Fact]
    public void The_leaderboard_view_has_a_close_button_and_escape_closes_it_first()
    {
        using var f = new LoopFixture();
        f.ToHome();
        f.Click("LeaderboardButton");
        var canvas = f.Find(EscapeBack.MessageCanvasName).Transform;
        var window = canvas.GetChild(0).GameObject;
        var close = window.Transform.Find("Button")!.GameObject;
        Assert.True(close.ActiveInHierarchy);
        Assert.Contains(I18N.GetText("^close"), close.GetComponentsInChildren<Text>().Select(t => t.Content));
        Escape(f);
        f.Host.Frames(2);
        Assert.True(window.IsDestroyed);
        Assert.True(f.PanelShown(GameCodes.Panel.Home));   // Esc closed the view, not the menu under it

        f.Click("LeaderboardButton");
        f.Click("Button");
        f.Host.Frames(2);
        Assert.Equal(0, canvas.Children.Count(c => !c.GameObject.IsDestroyed));
    }

    [Fact]
    public void Escape_on_the_two_player_rules_goes_back_to_the_home_menu_at_once()
    {
        using var f = new LoopFixture();
        f.ToHome();
        f.Click("TwoPlayerButton");                             // first visit: the rules come first
        Assert.True(f.Main.rulesPopup!.ActiveInHierarchy);
        Escape(f);
        Assert.False(f.Main.rulesPopup.ActiveInHierarchy);
        Assert.True(f.PanelShown(GameCodes.Panel.Home));
        Assert.Equal(GameCodes.State.Home, f.Main.currentState);
    }

    [Fact]
    public void Escape_steps_back_from_a_world_level_list_to_the_worlds_then_to_the_main_scene()
    {
        using var f = new LoopFixture();
        f.ToHome();
        f.Click("LevelsButton");
        f.RunUntil(() => f.Scene == LoadSceneManager.LevelScene && GameObject.Find("BackButton") != null, "the levels scene");
        Assert.Equal("BackButton", EscapeBack.ShownBackButton()?.GameObject.Name);
        LevelSceneController.instance!.SwitchPage(1);
        f.RunUntil(() => EscapeBack.ShownBackButton()?.GameObject.Name == "WorldsButton", "the level list");
        Escape(f);
        f.RunUntil(() => EscapeBack.ShownBackButton()?.GameObject.Name == "BackButton", "the world list");
        Escape(f);
        f.ToHome();
    }
}

public class EscapeBackStoreTests
{
    [Fact]
    public void Escape_leaves_the_store_after_an_upload()
    {
        using var f = MenuRig.Open("StoreButton", "StoreScene");
        f.Click("UploadButton");
        f.Host.Frames(30);
        // With no cloud store the upload says so in a message window: Esc closes that first.
        Assert.NotEqual("BackButton", EscapeBack.ShownBackButton()?.GameObject.Name);
        PressEscape(f);
        f.Host.Frames(30);
        Assert.Equal("BackButton", EscapeBack.ShownBackButton()?.GameObject.Name);
        PressEscape(f);
        f.ToHome();
    }

    static void PressEscape(LoopFixture f)
    {
        f.Host.Backend.Script.Enqueue(s => s.SetKey(Key.Escape, true));
        f.Host.Frames(1);
        f.Host.Backend.Script.Enqueue(s => s.SetKey(Key.Escape, false));
    }
}

public class LanguageListTests
{
    [Fact]
    public void The_list_stops_at_its_last_row_and_reopens_at_the_language_in_use()
    {
        using var f = new LoopFixture();
        f.ToHome();
        f.Click("LanguageButton");
        var view = f.Main.languagePanel!;
        var frame = (RectTransform)view.panelRoot!.Transform;
        f.Host.Frames(3);
        float start = view.scrollPos;
        view.ScrollBy(100000f);                                // far past the end, as a long fling would go
        f.Host.Frames(3);
        var last = f.Find("Lang" + (Links.Language.Languages.Count - 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        var (rowMin, _) = ((RectTransform)last.Transform).GetCanvasBounds();
        var (viewMin, _) = frame.GetCanvasBounds();
        // The last row may lift off the bottom by the list's margin and less than one row: no screen of empty space.
        Assert.InRange(rowMin.Y - viewMin.Y, -1f, TolvaPanelMaker.EdgeMargin + f.Main.languageRowSpacing);

        // Dragged away and flung, closed, then opened again: it starts at the language in use.
        var ui = new UiTestDriver(f.Host);
        var c = UiTestDriver.CenterOf(frame.GameObject.GetComponent<Image>() ?? (Component)frame);
        ui.Drag(c, c + new Vector2(0, -400), 4);
        f.Click("LanguageClose");
        f.Host.Frames(10);
        f.Click("LanguageButton");
        f.Host.Frames(30);
        Assert.Equal(start, view.scrollPos, 1);
    }
}

public class EscapeBackAdvertAndLobbyTests
{
    static void Escape(LoopFixture f) => EscapeBackTests.Escape(f);

    [Fact]
    public void Escape_closes_the_house_advert_only_once_its_close_button_is_enabled()
    {
        using var f = LoopAdvertTimingTests.WinToTheResult();
        f.Host.Seconds(HouseAds.interstitialDelaySeconds + 0.2f);
        Assert.Equal(HouseAds.Interstitial, HouseAds.Showing);
        Escape(f);                                           // during the count the advert stays
        Assert.Equal(HouseAds.Interstitial, HouseAds.Showing);
        f.Host.Seconds(HouseAds.interstitialSeconds + 0.1f);
        Escape(f);
        Assert.Equal(HouseAds.None, HouseAds.Showing);
        Assert.True(f.PanelShown(GameCodes.Panel.Result));  // the result under it stays
    }

    // Whoever the player is in the room, Esc in the lobby leaves it for the two-player entry.
    [Theory]
    [InlineData(false, 0)]   // alone, no room yet
    [InlineData(true, 2)]    // the host of a room with a guest
    [InlineData(false, 2)]   // a guest
    public void Escape_leaves_the_room_lobby(bool host, int peers)
    {
        using var f = new RaceFixture(() => PlayerPrefs.SetInt("HelpP2PRuleReaded", 1));
        if (peers > 0) f.Room(host, peers, self: host ? 0 : 1);
        f.Main.ShowState(GameCodes.State.RoomLobby);
        f.Host.Frames(2);
        Escape(f.Loop);
        f.Host.Frames(2);
        Assert.Equal(GameCodes.State.TwoPlayer, f.Main.currentState);
        Assert.True(f.Loop.PanelShown(GameCodes.Panel.TwoPlayer));
        Assert.Equal(0, f.Net.roomMode);
    }
}
