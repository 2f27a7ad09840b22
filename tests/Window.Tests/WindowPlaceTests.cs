/*
 * Checks where the game window opens, how its place is remembered, and two game screens as they
 * stand in a real window. The rule tests give WindowPlace plain rectangles, keys and settings, and
 * need no display. The other classes join the "Window" collection and so share one window and do
 * not run in parallel. The place test works on the backend directly and puts the size back at the
 * end. The escape and stick tests open the game through WindowRun, wait for a state with RunUntil,
 * and then inspect named objects or a captured frame.
 */
using Raylib_cs;
using Tolva.Engine;
using Tolva.Engine.Desktop;

namespace Tolva.Window.Tests;

public class WindowPlaceRuleTests
{
    static readonly WindowRect Hd = new(0, 0, 1920, 1080);
    /// <summary>
    /// Its left edge touches the first monitor's right edge, so a window at x 2200 lies wholly on
    /// this one.
    /// </summary>
    static readonly WindowRect RightOfHd = new(1920, 0, 2560, 1440);

    // (remembered place, monitors) → where the window opens (default 540 × 960, at least 270 × 480).
    public static TheoryData<WindowRect?, WindowRect[], WindowRect> Places => new()
    {
        { new WindowRect(100, 50, 600, 900), new[] { Hd }, new WindowRect(100, 50, 600, 900) },              // kept
        { new WindowRect(2200, 300, 600, 900), new[] { Hd, RightOfHd }, new WindowRect(2200, 300, 600, 900) }, // on the second monitor
        { new WindowRect(2200, 300, 600, 900), new[] { Hd }, new WindowRect(690, 60, 540, 960) },            // that monitor is gone
        { new WindowRect(100, -500, 600, 900), new[] { Hd }, new WindowRect(690, 60, 540, 960) },            // title bar above the screen
        { new WindowRect(1900, 100, 600, 900), new[] { Hd }, new WindowRect(690, 60, 540, 960) },            // only 20 pixels of it on screen
        { new WindowRect(1850, 100, 600, 900), new[] { Hd }, new WindowRect(1850, 100, 600, 900) },          // 70 pixels: it can be grabbed
        { new WindowRect(0, 0, 3000, 2000), new[] { Hd }, new WindowRect(0, 0, 1920, 1080) },                // no larger than the monitor
        { new WindowRect(10, 10, 100, 100), new[] { Hd }, new WindowRect(690, 60, 540, 960) },               // below the least size
        { null, new[] { Hd }, new WindowRect(690, 60, 540, 960) },                                           // first run: centred
    };

    /// <summary>
    /// A refused place gives the default size centred on the monitor: x (1920 - 540) / 2 = 690 and
    /// y (1080 - 960) / 2 = 60. Too large and too small differ: an oversized window is cut down to
    /// the monitor, an undersized one is dropped for the default.
    /// </summary>
    [Theory]
    [MemberData(nameof(Places))]
    public void The_window_opens_where_the_player_can_reach_it(WindowRect? saved, WindowRect[] monitors, WindowRect expected) =>
        Assert.Equal(expected, WindowPlace.Choose(saved, monitors, (540, 960), (270, 480)));

    /// <summary>
    /// At scale 2 on 1920 × 1080 the height stops at 0.9 × 1080 = 972, and the width follows the
    /// aspect: 972 × 540 / 960 = 546.75, rounded to 547. On 3840 × 2160 the limit is 1944, so the
    /// full 1920 fits.
    /// </summary>
    [Theory]
    [InlineData(1f, 3840, 2160, 540, 960)]
    [InlineData(2f, 3840, 2160, 1080, 1920)]   // twice the pixels on a dense screen
    [InlineData(2f, 1920, 1080, 547, 972)]     // but never past nine tenths of the monitor
    [InlineData(0.5f, 1920, 1080, 540, 960)]   // never smaller
    public void A_dense_screen_gets_a_larger_window_of_the_same_aspect(float scale, int mw, int mh, int w, int h) =>
        Assert.Equal((w, h), WindowPlace.ScaleForDensity((540, 960), scale, new WindowRect(0, 0, mw, mh)));

    [Theory]
    [InlineData(new[] { Key.F11 }, true)]
    [InlineData(new[] { Key.LeftAlt, Key.Enter }, true)]
    [InlineData(new[] { Key.RightAlt, Key.Enter }, true)]
    [InlineData(new[] { Key.Enter }, false)]
    [InlineData(new[] { Key.LeftAlt }, false)]
    [InlineData(new[] { Key.F10 }, false)]
    public void F11_and_alt_enter_ask_for_full_screen(Key[] held, bool asked)
    {
        // A fresh state per case means only the listed keys are down; Enter or Alt alone must not
        // ask.
        var input = new InputState();
        foreach (var k in held) input.SetKey(k, true);
        Assert.Equal(asked, WindowPlace.FullScreenAsked(input));
    }

    [Fact]
    public void The_place_goes_through_the_settings_and_back()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tolva-place-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var path = Path.Combine(dir, "settings.json");
            var s = new StoredSettings(path);
            // With nothing stored yet the place is null, which Choose takes as a first run.
            Assert.Null(WindowPlace.Load(s));
            // The negative x matters: a window partly off the left edge, or on a monitor to the
            // left, must keep its sign.
            WindowPlace.Store(s, new WindowRect(-40, 120, 700, 1100), fullScreen: true);
            Assert.True(s.SaveNow());
            // A second StoredSettings on the same path has only the file to read from, so the save
            // has to come first.
            var again = new StoredSettings(path);
            Assert.Equal(new WindowRect(-40, 120, 700, 1100), WindowPlace.Load(again));
            Assert.Equal(1, again.GetInt(WindowPlace.FullScreenKey));
        }
        finally { Directory.Delete(dir, true); }
    }
}

[Collection("Window")]
public class WindowPlaceWindowTests(WindowFixture fixture)
{
    /// <summary>The window's size once the desktop has answered a resize (events polled until it is the
    /// size asked for, or a generous number of tries has passed).</summary>
    static (int, int) SizeOnceSettled(int w, int h)
    {
        // Gives up after 200 tries of 10 ms, about two seconds, and returns whatever size the
        // window then has; the caller's assertion does the failing.
        for (int i = 0; i < 200 && (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) != (w, h); i++)
        {
            // Raylib learns of a new window size from window events, so without polling the loop
            // would keep reading the old one.
            Raylib.PollInputEvents();
            Thread.Sleep(10);
        }
        return (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    [WindowFact]
    public void The_window_goes_back_where_it_was_remembered_and_full_screen_toggles_back_to_it()
    {
        var b = fixture.Backend;
        var dir = Path.Combine(Path.GetTempPath(), "tolva-place-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // Taken before anything moves, so the finally block can give the shared window its size
        // back.
        var start = b.WindowedPlace;
        try
        {
            var settings = new StoredSettings(Path.Combine(dir, "settings.json"));
            var monitor = DesktopBackend.Monitors()[0];
            var place = new WindowRect(monitor.X + 60, monitor.Y + 40, 600, 1000);
            WindowPlace.Store(settings, place, fullScreen: false);
            b.RestorePlace(settings);
            // Only the size is compared, so a desktop that shifts the window a little still
            // passes.
            Assert.Equal((600, 1000), (b.WindowedPlace.Width, b.WindowedPlace.Height));
            // Remembering stores the place the window really has, which may differ from the one
            // asked for above.
            b.RememberPlace(settings);
            Assert.Equal(b.WindowedPlace, WindowPlace.Load(settings));

            // A place on no monitor any more: the window comes back onto the first one.
            WindowPlace.Store(settings, new WindowRect(monitor.X + monitor.Width + 5000, 0, 600, 1000), fullScreen: false);
            b.RestorePlace(settings);
            var back = b.WindowedPlace;
            Assert.True(back.Overlap(monitor) > 0, $"{back} is off {monitor}");

            var before = b.WindowedPlace;
            b.ToggleFullScreen();
            Assert.True(b.IsFullScreen);
            // The desktop may answer the switch late, so the size is waited for rather than read
            // at once.
            Assert.Equal((monitor.Width, monitor.Height), SizeOnceSettled(monitor.Width, monitor.Height));
            Assert.Equal(before, b.WindowedPlace);      // what is remembered is the window, not the full screen
            b.ToggleFullScreen();
            Assert.False(b.IsFullScreen);
            Assert.Equal((before.Width, before.Height), SizeOnceSettled(before.Width, before.Height));
        }
        finally
        {
            // Full screen is left first, when a failed assertion stopped the test inside it, so
            // that the size is set on the ordinary window.
            if (b.IsFullScreen) b.ToggleFullScreen();
            b.SetWindowSize(start.Width, start.Height);
            Directory.Delete(dir, true);
        }
    }
}

[Collection("Window")]
public class EscapeInTheWindowTests(WindowFixture fixture)
{
    [WindowFact]
    public void In_the_window_escape_finds_the_adverts_enabled_close_and_the_lobbys_close()
    {
        using var run = new WindowRun(fixture);
        run.OpenHome(artByPath: true);
        Tolva.Engine.PlayerPrefs.SetInt(Tolva.Game.Services.StoredKeys.HelpP2PRuleReaded, 1);
        Tolva.Game.Screens.MainController.instance!.ShowState(Tolva.Game.Services.GameCodes.State.RoomLobby);
        run.Frames(5);
        Assert.Equal("LobbyBack", Tolva.Game.Screens.EscapeBack.ShownBackButton()?.GameObject.Name);

        Tolva.Game.Screens.MainController.instance.ShowState(Tolva.Game.Services.GameCodes.State.Home);
        Tolva.Game.Services.HouseAds.ShowRewarded();
        run.RunUntil(() => Tolva.Game.Services.HouseAds.Showing == Tolva.Game.Services.HouseAds.Rewarded, "the advert");
        // Each frame moves the fake clock on by 1/60 s, so this passes the advert's whole time and
        // ten frames more without really waiting.
        run.Frames((int)(Tolva.Game.Services.HouseAds.rewardedSeconds * 60) + 10);
        var close = Tolva.Game.Screens.EscapeBack.ShownBackButton();
        Assert.Equal("HouseAdClose", close?.GameObject.Name);
        Assert.True(close!.Interactable);
        // The advert is held in static state, so it is closed here rather than left showing after
        // the test.
        Tolva.Game.Services.HouseAds.Close();
    }
}

[Collection("Window")]
public class StickCarouselLookTests(WindowFixture fixture)
{
    [WindowFact]
    public void The_stick_scene_draws_its_arrows_and_the_page_it_is_on_clear_of_the_other_controls()
    {
        using var run = new WindowRun(fixture);
        run.OpenHome(artByPath: true);
        run.Frames(5);
        Tolva.Game.Screens.LoadSceneManager.GoToScene("StickScene");
        // Both conditions are needed: the controller may be alive while the loader is still at
        // work.
        run.RunUntil(() => Tolva.Game.Screens.StickSceneController.instance.Alive()
            && Tolva.Game.Screens.LoadSceneManager.instance is { isLoading: false }, "the stick scene");
        run.Frames(30);
        Tolva.Game.Screens.StickSceneController.instance!.panelMaker!.StepPage(1);   // a stick to buy, with its price
        run.Frames(10);
        var shot = run.Capture("sticks");
        // The share is taken over each arrow's rectangle less a tenth on every side; over 30 % of
        // it must be near the button colour, which leaves room for the arrow sign.
        foreach (var arrow in new[] { "PreviousStick", "NextStick" })
            Assert.True(shot.Share(arrow, Tolva.Game.Scenes.SceneKit.ButtonColor, 0.12f) > 0.3f, $"{arrow} is drawn");
        var label = (RectTransform)GameObject.Find("StickPageText")!.Transform;
        // Letters fill little of their rectangle, so 1 % of near-white pixels in its middle is
        // enough; a shrink of 0.3 per side keeps the central 40 % of each dimension.
        Assert.True(shot.Share(label, Tolva.Engine.Color.White, 0.25f, 0.3f) > 0.01f, "the page label is drawn");
        var (lMin, lMax) = label.GetCanvasBounds();
        foreach (var other in new[] { "BuyButton", "Price", "PreviousStick", "NextStick", "Title", "TopBar" })
        {
            var (oMin, oMax) = ((RectTransform)GameObject.Find(other)!.Transform).GetCanvasBounds();
            // Two rectangles overlap only if their ranges cross on both axes. The comparisons are
            // strict, so touching edges pass: x 400 to 600 beside x 600 to 700 fails 600 < 600 and
            // counts as clear.
            bool overlap = lMin.X < oMax.X && oMin.X < lMax.X && lMin.Y < oMax.Y && oMin.Y < lMax.Y;
            Assert.False(overlap, $"the page label overlaps {other}");
        }
    }
}
