/*
 * Checks scene loading, the paged scrolling list and the main screen by running them without a
 * window and stepping time by hand. A test sets up a host, either through LoopFixture or the local
 * View helper, changes public fields or calls an entry point, advances frames or seconds, then
 * reads the resulting state. Because nothing moves between steps, an assertion placed straight
 * after a call proves that the effect is immediate, while one placed after a frame allows for
 * deferred work. The loading manager, the pending points and the advert link are reached through
 * static members, so the fixture has to exist before they are used.
 */
using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Screens;
using Tolva.Game.Services;

namespace Tolva.Game.Tests;

public class ScreensLoadingTests
{
    [Fact]
    public void First_load_counts_up_from_zero_and_holds_after_the_scene_is_ready()
    {
        using var f = new LoopFixture();
        var m = LoadSceneManager.instance!;
        var labels = new List<string>();
        var whileLoading = new List<int>();
        double? readyAt = null;
        // The label count keeps the loop going for at least one frame, so the test does not depend
        // on isLoading being set before the first frame runs.
        while (m.isLoading || labels.Count == 0)
        {
            f.Host.Frame();
            labels.Add(m.progressText!.Content);
            // The ready time is taken before the next line's check, so the frame in which
            // MainScene appears is already left out of whileLoading. Labels after that point may
            // pass 88 without failing the range check.
            if (readyAt == null && f.Scene == "MainScene") readyAt = Time.ClockMilliseconds;
            if (readyAt == null) whileLoading.Add(int.Parse(labels[^1].TrimEnd('%')));
            // Bounds the loop, so a load that never finishes fails the test after 500 frames and
            // does not hang it.
            Assert.True(labels.Count < 500);
        }
        Assert.Equal("0%", labels[0]);   // never "-1%" while nothing has loaded yet
        Assert.All(whileLoading, v => Assert.InRange(v, 0, 88));
        Assert.Equal("100%", labels[^1]);
        Assert.False(m.progressScreen!.ActiveInHierarchy);
        Assert.False(m.hideOnLoadEnd!.ActiveInHierarchy);
        Assert.Equal(1, m.loadCount);
        // readyAt is read only after a whole frame has run, so it can be slightly later than the
        // moment the scene became ready; the 20 ms absorbs that difference.
        Assert.True(Time.ClockMilliseconds - readyAt!.Value >= m.firstLoadExtraMs - 20, "the first load holds after the scene is ready");
    }

    [Fact]
    public void A_second_load_while_one_runs_is_ignored()
    {
        using var f = new LoopFixture();
        // One frame gets the first load under way, which the assertion below confirms; otherwise
        // the second request would not overlap it.
        f.Host.Frame();
        var m = LoadSceneManager.instance!;
        Assert.True(m.isLoading);
        m.LoadScene("StickScene");
        f.RunUntil(() => !m.isLoading, "the first load");
        // The extra frames give a request that was queued, not dropped, time to show itself as a
        // changed scene or a second count.
        f.Host.Frames(30);
        Assert.Equal("MainScene", f.Scene);
        Assert.Equal(1, m.loadCount);
    }

    [Fact]
    public void A_later_manager_destroys_itself_and_loads_nothing()
    {
        using var f = new LoopFixture();
        f.ToHome();
        var first = LoadSceneManager.instance!;
        // The first manager must already be at rest on MainScene, so that a load started by the
        // second one would be visible in isLoading or in the scene name.
        var extra = new GameObject("SecondManager");
        extra.AddComponent<LoadSceneManager>();
        f.Host.Frames(5);
        Assert.True(extra.IsDestroyed);
        Assert.Same(first, LoadSceneManager.instance);
        Assert.False(first.isLoading);
        Assert.Equal("MainScene", f.Scene);
    }

    // From the main scene: which targets go behind the progress screen.
    [Theory]
    [InlineData("MainScene", false)]   // the open scene reloads directly
    [InlineData("StickScene", true)]
    [InlineData("LevelScene", false)]
    [InlineData("StoreScene", false)]
    [InlineData("IntroScene", false)]
    public void Scene_changes_choose_the_progress_screen_by_scene(string target, bool behindProgress)
    {
        using var f = new LoopFixture();
        f.ToHome();
        LoadSceneManager.GoToScene(target);
        // Both checks run before any frame passes, so the choice between the direct path and the
        // progress screen has to be made inside GoToScene itself.
        Assert.Equal(behindProgress, LoadSceneManager.instance!.isLoading);
        Assert.Equal(behindProgress, LoadSceneManager.instance.progressScreen!.ActiveInHierarchy);
        f.RunUntil(() => f.Scene == target && !LoadSceneManager.instance.isLoading, target);
    }

    [Fact]
    public void Without_a_manager_every_scene_loads_directly()
    {
        // Leaving out the launch means no manager gets created, so GoToScene has to work while
        // there is no instance to hand the load to.
        using var f = new LoopFixture(launch: false);
        f.Host.Runtime.LoadSceneNow("MainScene");
        f.Host.Frame();
        LoadSceneManager.GoToScene("StickScene");
        f.Host.Frame();
        Assert.Equal("StickScene", f.Scene);
    }

    [Fact]
    public void A_later_load_that_took_longer_than_the_minimum_ends_when_the_scene_is_ready()
    {
        using var f = new LoopFixture();
        f.ToHome();
        var m = LoadSceneManager.instance!;
        // A minimum of 1 ms is over before the scene is ready, so only readiness decides when the
        // load ends. The label, the flag and the hidden screen are then checked with no further
        // frame, which rules out an added hold like that of the first load.
        m.minShowMs = 1;
        LoadSceneManager.GoToScene("StickScene");
        f.RunUntil(() => f.Scene == "StickScene", "the stick scene");
        Assert.Equal("100%", m.progressText!.Content);
        Assert.False(m.isLoading);
        Assert.False(m.progressScreen!.ActiveInHierarchy);
        // The launch's own load was the first, so this one brings the count to 2.
        Assert.Equal(2, m.loadCount);
    }
}

public class ScreensSlideAwayTests
{
    [Fact]
    public void Without_a_progress_screen_a_load_ends_with_a_capture_that_slides_away()
    {
        using var f = new LoopFixture(launch: false);
        // Registers a scene holding nothing but a manager with no progress screen assigned, which
        // forces the ending that uses a captured picture.
        SceneManager.Register("BareLaunch", _ =>
        {
            var go = GameObject.CreateUI("Loader");
            go.AddComponent<LoadSceneManager>().firstScene = "IntroScene";
        });
        f.Host.Runtime.LoadSceneNow("BareLaunch");
        var m = LoadSceneManager.instance!;
        f.RunUntil(() => !m.isLoading && f.Scene == "IntroScene", "the intro scene");
        f.Host.Frame();
        // The capture is found as the manager's first child, one frame after the load has ended.
        var capture = m.Transform.ChildCount > 0 ? m.Transform.GetChild(0).GameObject : null;
        Assert.NotNull(capture);
        // The texture reference is taken while the capture is alive, because its destruction is
        // checked separately once the image is gone.
        var texture = capture!.GetComponent<Image>()!.Sprite!.Texture;
        float startY = capture.Transform.LocalPosition.Y;
        f.Host.Seconds(0.5f);
        Assert.True(capture.Transform.LocalPosition.Y > startY, "the capture moves up");
        // Together with the half second above this makes 1.2 seconds, by which time the slide is
        // over and the picture destroyed.
        f.Host.Seconds(0.7f);
        Assert.True(capture.IsDestroyed);
        Assert.Equal(1, m.loadCount);
        // The screen's copy goes too, a while after the picture that showed it.
        Assert.False(texture.IsDestroyed);
        f.Host.Seconds(2f);
        Assert.True(texture.IsDestroyed);
    }
}

public class ScreensListViewTests
{
    /// <summary>
    /// Builds the smallest list that can run: a canvas root, a content object, a page template and,
    /// on request, an overlay layer. Tests set the geometry and item range on Maker and then call
    /// Build themselves, as Build works from those values.
    /// </summary>
    sealed class View : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly TolvaPanelMaker Maker;
        public readonly List<int> Filled = new();
        /// <summary>
        /// The random suffix gives each view its own directory, so tests running at the same time
        /// do not share files.
        /// </summary>
        readonly string dir = Path.Combine(Path.GetTempPath(), "tolva-list-" + Guid.NewGuid().ToString("N"));

        public View(bool overlay = false)
        {
            Directory.CreateDirectory(dir);
            Host = new HeadlessHost(dir);
            var root = GameObject.CreateUI("Root");
            root.AddComponent<Canvas>();
            Maker = root.AddComponent<TolvaPanelMaker>();
            Maker.content = GameObject.CreateUI("Content", root.Transform);
            if (overlay) Maker.overlayContent = GameObject.CreateUI("Overlay", root.Transform);
            var page = GameObject.CreateTemplate("Page", true);
            // Gives the template a child that pages are expected to lose when filled; the window
            // test checks that none is left.
            GameObject.CreateUI("Loading", page.Transform);
            Maker.pageTemplate = page;
            Maker.onPageCreated = (p, _) => Filled.Add(p);
        }

        /// <summary>
        /// Pages already destroyed are skipped, and names are ordered as numbers because text order
        /// would put "10" before "2".
        /// </summary>
        public string[] PageNames => Maker.pages.Where(p => p.Alive()).Select(p => p.Name).OrderBy(int.Parse).ToArray();

        public void Dispose()
        {
            // The host goes first so that it has finished with the directory before the delete; an
            // IOException there is swallowed so that leftover files do not fail a test.
            Host.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Both ends of the range count, and a partly filled page is a whole page: items 0 to 8 are
    /// nine, which at four per page need three pages. A range without items still yields one page.
    /// </summary>
    [Theory]
    [InlineData(0, 8, 4, 3)]
    [InlineData(0, -1, 4, 1)]   // empty range
    [InlineData(5, 2, 4, 1)]    // reversed range
    [InlineData(0, 13, 6, 3)]   // fourteen languages
    public void Page_count_covers_the_items(int first, int last, int perPage, int pages)
    {
        using var v = new View();
        v.Maker.firstItem = first; v.Maker.lastItem = last; v.Maker.itemsPerPage = perPage;
        v.Maker.Build();
        Assert.Equal(pages, v.Maker.pageCount);
    }

    /// <summary>
    /// Twenty items make five pages of 640, 3200 in all. Item 9 is on page 2, so the list starts at
    /// 2 * 640 = 1280; item 19 is on page 4, whose 2560 is cut to 2100. Scrolling may go 100
    /// further than the starting limit, to 2200, and down to -100.
    /// </summary>
    [Theory]
    [InlineData(9, 1280f)]
    [InlineData(19, 2100f)]
    public void Downward_list_starts_on_the_selected_page_within_its_limits(int selected, float scroll)
    {
        using var v = new View();
        var m = v.Maker;
        m.pageHeight = 640; m.viewHeight = 1200; m.lastItem = 19; m.selectedItem = selected;
        m.Build();
        Assert.Equal(560f, m.edgeB);
        Assert.Equal(-2100f, m.edgeA);
        Assert.Equal(scroll, m.scrollPos);
        Assert.Equal(scroll, ((RectTransform)m.content!.Transform).AnchoredPosition.Y);
        m.ScrollBy(10000);
        Assert.Equal(2200f, m.scrollPos);
        m.ScrollBy(-10000);
        Assert.Equal(-100f, m.scrollPos);
    }

    [Fact]
    public void Upward_list_edges_and_the_first_third_lift()
    {
        using var v = new View();
        var m = v.Maker;
        m.direction = 1; m.pageHeight = 1000; m.viewHeight = 1000; m.lastItem = 11; m.selectedItem = 0;
        m.Build();
        Assert.Equal(100f, m.edgeA);
        Assert.Equal(2200f, m.edgeB);
        Assert.Equal(100f, m.scrollPos); // 0 + 300 lowered to the upper limit
    }

    /// <summary>
    /// An upward list scrolls towards negative positions, so its range is edgeB negated up to
    /// edgeA, here -2200 to 100. Overshooting either end must clear the fling, which is why it is
    /// set again before the second call.
    /// </summary>
    [Fact]
    public void Upward_list_scrolls_between_its_edges_and_either_edge_ends_the_fling()
    {
        using var v = new View();
        var m = v.Maker;
        m.direction = 1; m.pageHeight = 1000; m.viewHeight = 1000; m.lastItem = 11;
        m.Build();
        m.flingRemaining = 5;
        m.ScrollBy(-10000);
        Assert.Equal((-2200f, 0f), (m.scrollPos, m.flingRemaining));
        m.flingRemaining = 5;
        m.ScrollBy(10000);
        Assert.Equal((100f, 0f), (m.scrollPos, m.flingRemaining));
    }

    [Theory]
    [InlineData(-1, -1000f)]   // page 0 at the top, the others below it
    [InlineData(1, 1000f)]     // page 0 at the foot, the others above it
    public void Pages_stack_along_y_from_the_origin_and_the_overlay_moves_with_the_content(int direction, float pitch)
    {
        using var v = new View(overlay: true);
        var m = v.Maker;
        m.direction = direction; m.pageHeight = 1000; m.pageWidth = 800; m.viewHeight = 1200; m.lastItem = 39;
        // With a view of 1200 and pages of 1000, the expected y of page 0 is -50 + 200 = 150. Page
        // 2 is then at -1850 in a downward list and at 2150 in an upward one.
        m.pageOrigin = new Vector2(30, -50);
        var content = (RectTransform)m.content!.Transform;
        // A non-zero x shows that building and scrolling change only y, and that the overlay takes
        // over the content's x as well.
        content.AnchoredPosition = new Vector2(7, 0);
        m.Build();
        v.Host.Frames(3);
        foreach (var page in m.pages)
        {
            var rt = (RectTransform)page.Transform;
            Assert.Equal((new Vector2(30, 150 + int.Parse(page.Name) * pitch), new Vector2(800, 1000)), (rt.AnchoredPosition, rt.SizeDelta));
        }
        // The sign makes either list move away from page 0, where there is room; the other way the
        // move would be cut off after 100.
        m.ScrollBy(-direction * 250f);
        var overlay = (RectTransform)m.overlayContent!.Transform;
        Assert.Equal((7f, m.scrollPos), (content.AnchoredPosition.X, content.AnchoredPosition.Y));
        Assert.Equal(content.AnchoredPosition, overlay.AnchoredPosition);
        Assert.NotEqual(0f, m.scrollPos);
    }

    [Fact]
    public void Scrolling_past_a_limit_stops_there_and_ends_the_fling_but_the_limit_itself_keeps_it()
    {
        using var v = new View();
        var m = v.Maker;
        m.pageHeight = 1000; m.viewHeight = 1000; m.lastItem = 11;
        m.Build();
        m.flingRemaining = 5;
        m.ScrollBy(-100);                 // exactly onto the lower limit
        Assert.Equal(-100f, m.scrollPos);
        Assert.Equal(5f, m.flingRemaining);
        m.ScrollBy(-1);
        Assert.Equal(-100f, m.scrollPos);
        Assert.Equal(0f, m.flingRemaining);
    }

    /// <summary>
    /// Forty items make ten pages, and the window reaches two pages to each side of the current
    /// one. At page 0 that leaves 0 to 2, and at position 5000 it gives 3 to 7. The pages exist as
    /// soon as Build or ScrollBy returns, but their filling waits for later frames.
    /// </summary>
    [Fact]
    public void Only_the_window_of_pages_exists_and_each_is_filled_a_frame_later()
    {
        using var v = new View(overlay: true);
        var m = v.Maker;
        m.pageHeight = 1000; m.viewHeight = 1000; m.lastItem = 39; m.itemsPerPage = 4;
        m.Build();
        Assert.Equal(new[] { "0", "1", "2" }, v.PageNames);
        Assert.Empty(v.Filled);
        v.Host.Frame();
        Assert.Empty(v.Filled);          // the overlay layer comes first
        v.Host.Frame();
        Assert.Equal(new[] { 0, 1, 2 }, v.Filled.OrderBy(x => x));
        Assert.Equal(3, m.overlayContent!.Transform.ChildCount);

        m.ScrollBy(5000);                // page 5
        Assert.Equal(new[] { "3", "4", "5", "6", "7" }, v.PageNames);
        v.Host.Frames(3);
        var overlayNames = Enumerable.Range(0, m.overlayContent.Transform.ChildCount)
            .Select(i => m.overlayContent.Transform.GetChild(i).GameObject).Where(g => !g.IsDestroyed).Select(g => g.Name).OrderBy(int.Parse);
        // The overlay must drop its parts along with their pages; destroyed children are filtered
        // out so that only the living ones are compared.
        Assert.Equal(v.PageNames, overlayNames);
        Assert.All(m.pages, p => Assert.Equal(0, p.Transform.ChildCount)); // "Loading" went
    }

    [Fact]
    public void Position_above_the_first_page_keeps_only_pages_in_range()
    {
        using var v = new View();
        var m = v.Maker;
        m.pageHeight = 1000; m.viewHeight = 1000; m.lastItem = 39;
        m.Build();
        // Position -100 lies before page 0, so it counts as page -1. Two pages to each side would
        // be -3 to 1, of which only 0 and 1 exist, one fewer than at position 0.
        m.ScrollBy(-100);
        Assert.Equal(new[] { "0", "1" }, v.PageNames);
    }

    [Fact]
    public void A_drag_scrolls_and_a_fast_one_leaves_a_fling_that_coasts_out()
    {
        using var v = new View();
        var m = v.Maker;
        m.pageHeight = 1000; m.viewHeight = 1000; m.lastItem = 39; m.dragEnabled = true;
        m.Build();
        v.Host.Frame();
        var driver = new UiTestDriver(v.Host);
        var start = new Vector2(512, 500);
        driver.PointerDownAt(start);
        // Spreading the 200 units over four steps makes this a moving drag with a speed at
        // release, which is what leaves a fling behind.
        driver.DragTo(start + new Vector2(0, 200), 4);
        driver.Release();
        Assert.True(m.scrollPos > 0);
        Assert.True(m.flingRemaining > 0);
        float released = m.scrollPos;
        v.Host.Seconds(1f);
        Assert.True(m.flingRemaining <= 0);
        Assert.True(m.scrollPos > released, "the fling coasts on in the drag's direction");
    }
}

public class ScreensControllerTests
{
    /// <summary>
    /// Gives a fixture already on the main screen; the caller owns it and must dispose of it.
    /// </summary>
    static LoopFixture Home()
    {
        var f = new LoopFixture();
        f.ToHome();
        return f;
    }

    [Fact]
    public void Points_become_coins_by_tens_and_the_rest_carries_over()
    {
        using var f = Home();
        // Ten points buy one coin: 25 give 2 coins and leave 5. Adding 9 makes 14, which gives a
        // third coin and leaves 4.
        MainController.pendingCoinPoints = 25;
        f.Main.ShowState(GameCodes.State.Result);
        Assert.Equal(2, GlobalHelper.GetCoins());
        Assert.Equal(5f, MainController.pendingCoinPoints);
        // Going Home in between makes the next result a new one, since a result shown twice in a
        // row is counted once.
        f.Main.ShowState(GameCodes.State.Home);
        MainController.pendingCoinPoints += 9;
        f.Main.ShowState(GameCodes.State.Result);
        Assert.Equal(3, GlobalHelper.GetCoins());
        Assert.Equal(4f, MainController.pendingCoinPoints);
        Assert.Equal("03", f.Main.coinText!.Content);
    }

    [Fact]
    public void A_result_shown_twice_is_counted_once()
    {
        using var f = Home();
        f.Main.ShowState(GameCodes.State.Result);
        f.Main.ShowState(GameCodes.State.Result);
        Assert.Equal(1, GlobalHelper.GetPlayTimes());
    }

    [Fact]
    public void Interstitial_rule_first_result_then_by_frequency()
    {
        using var f = Home();
        int shown = 0;
        // The probe counts the adverts and sets the games counter back to zero itself, so that the
        // spacing to the next advert starts again from the one just shown.
        Links.Adverts = new AdvertsProbe { interstitial = () => { shown++; GlobalHelper.gamesSinceInterstitial = 0; } };
        var seen = new List<int>();
        // Game 1 shows an advert. Game 5 is four games later but still within the first six, so
        // the next comes at game 7 and the one after at game 11.
        for (int game = 1; game <= 12; game++)
        {
            f.Main.ShowState(GameCodes.State.Result);
            seen.Add(shown);
            f.Main.ShowState(GameCodes.State.Home);
        }
        // The first result of the run shows one at once; then one every fourth game once more than six were played.
        Assert.Equal(new[] { 1, 1, 1, 1, 1, 1, 2, 2, 2, 2, 3, 3 }, seen);
    }

    [Fact]
    public void Background_colour_index_rules()
    {
        using var f = Home();
        var colours = GlobalGameHelper.CurrentThemeColors;
        MainController.SetBackgroundColor(1, 0);
        Assert.Equal(1, GlobalGameHelper.themeIndex);
        var board = f.Board.background!.GetComponent<MeshRenderer>()!;
        Assert.Equal(colours[1], board.Material.Color);
        for (int i = 0; i < 20; i++)
        {
            // An index beyond the last colour must pick one other than the current. Twenty rounds,
            // each starting again from 1, make it unlikely that a pick able to repeat the current
            // colour would pass unnoticed.
            MainController.SetBackgroundColor(colours.Length + 3, 0);
            Assert.NotEqual(1, GlobalGameHelper.themeIndex);
            MainController.SetBackgroundColor(1, 0);
        }
        // A negative index leaves the current theme as it is.
        MainController.SetBackgroundColor(-2, 0);
        Assert.Equal(1, GlobalGameHelper.themeIndex);
    }

    [Fact]
    public void Background_colour_fades_to_the_new_colour_over_the_given_time()
    {
        using var f = Home();
        var colours = GlobalGameHelper.CurrentThemeColors;
        var board = f.Board.background!.GetComponent<MeshRenderer>()!;
        // A duration of zero applies the colour at once, which gives the fade a known start.
        MainController.SetBackgroundColor(0, 0);
        MainController.SetBackgroundColor(2, 3f);
        f.Host.Seconds(1.5f);
        var half = board.Material.Color.ToVector4();
        Assert.True(Vector4.Distance(half, colours[0].ToVector4()) > 0.01f, "still at the old colour");
        Assert.True(Vector4.Distance(half, colours[2].ToVector4()) > 0.01f, "already at the new colour");
        // This brings the total to 3.2 seconds, just past the 3 second fade, so the final colour
        // has to be reached within rounding.
        f.Host.Seconds(1.7f);
        Assert.True(Vector4.Distance(board.Material.Color.ToVector4(), colours[2].ToVector4()) < 1e-4f);
    }

    [Theory]
    [InlineData(500, true)]
    [InlineData(0, false)]
    public void Stick_shop_row_slides_up_into_the_result_and_jumps_when_a_stick_is_affordable(int coins, bool jumps)
    {
        using var f = Home();
        GlobalHelper.AddCoins(coins);
        var button = f.Main.stickShopButton!.Transform;
        var row = (RectTransform)button.Parent!;
        // Moves the row off its place first, so the check after the result proves that x is reset
        // to 0 as well as y being set one row height below.
        row.AnchoredPosition = new Vector2(50, 0);
        f.Main.ShowState(GameCodes.State.Result);
        Assert.Equal(new Vector2(0, -row.Size.Y), row.AnchoredPosition);
        f.Host.Seconds(0.85f);
        Assert.Equal(0f, row.AnchoredPosition.Y, 3);
        float highest = 0;
        for (int i = 0; i < 60; i++)
        {
            f.Host.Frame();
            // Height is measured from the button's resting place, and the highest value over sixty
            // frames is kept, so the jump is seen whenever it happens in that time.
            highest = MathF.Max(highest, button.LocalPosition.Y - f.Main.stickShopHome.Y);
        }
        Assert.Equal(jumps, highest > 10f);
    }

    [Fact]
    public void A_payment_redraws_the_balance_without_an_effect()
    {
        using var f = Home();
        f.Main.ShowState(GameCodes.State.Result);
        var top = f.Main.panels[0]!.Transform;
        // The coin effect shows up as an extra child of the top panel. No frame runs between the
        // calls, so a gain must add exactly one child and a payment none.
        int before = top.ChildCount;
        f.Main.UpdateCoins(5);
        Assert.Equal(before + 1, top.ChildCount);
        f.Main.UpdateCoins(-3);
        Assert.Equal(before + 1, top.ChildCount);
        Assert.Equal("02", f.Main.coinText!.Content);
    }
}
