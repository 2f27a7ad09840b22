/*
 * Checks how a new player is guided: the tutorial steps, the hint button and the help pages that
 * follow the tutorial. Tests on LoopFixture start from the home screen and play through pointer
 * input, clicks and shots, while those on BoardFixture call the controller directly with just the
 * objects it needs. The tutorial advances from step 0 to 5 as the player selects, aims, sets the
 * power and strikes twice, and its end leads to the help pages once the board rests. Stored hints,
 * coins and game counts are shared state, so each test sets what it depends on.
 */
using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Content;
using Tolva.Game.Gameplay;
using Tolva.Game.Screens;
using Tolva.Game.Services;

namespace Tolva.Game.Tests;

public class TutorialTests
{
    /// <summary>Takes the help pages' place (after the fixture has put the defaults back): remembers the
    /// automatic-opening value and counts toggles.</summary>
    sealed class HelpPagesProbe : IHelpPages, IDisposable
    {
        /// <summary>
        /// Starts at 100, so that reading 0 later proves that the level start wrote it.
        /// </summary>
        public int autoShow = 100, toggles;
        /// <summary>
        /// Field initialisers run before the constructor body, so this catches the old pages before
        /// the probe takes their place.
        /// </summary>
        readonly IHelpPages previous = Links.HelpPages;

        public HelpPagesProbe() => Links.HelpPages = this;

        public void SetAutoShow(Component? viewer, int value) => autoShow = value;
        public int GetAutoShow(Component? viewer) => autoShow;
        public void Toggle(Component? viewer) => toggles++;

        /// <summary>
        /// In the tests the probe is declared after the fixture and is therefore disposed first,
        /// which puts the old pages back while the fixture still exists.
        /// </summary>
        public void Dispose() => Links.HelpPages = previous;
    }

    static Vector2 ScreenOfBoard(PlayerController pc, Vector3 local)
    {
        // Goes from board coordinates to world and then to the screen. It needs a main camera and
        // a board root, so call it only once a level is up.
        var p = Camera.Main!.WorldToScreenPoint(pc.boardRoot!.Transform.TransformPoint(local));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Only queues the input. Nothing reaches the game until the host runs frames, so the tests run
    /// at least as many frames as they queue states.
    /// </summary>
    static void Pointer(LoopFixture f, Vector2 at, bool held) =>
        f.Host.Backend.Script.Enqueue(s => { s.PointerPosition = at; s.PointerHeld = held; });

    [Fact]
    public void The_first_level_walks_through_five_steps_as_the_player_shoots()
    {
        using var f = new LoopFixture(board: LoopFixture.Table(3, new LevelConfigInfo("", "", "", "", "", "", "", "", "3")));
        using var help = new HelpPagesProbe();
        f.ToHome();
        f.PlayFromHome();
        var pc = f.Board;
        var finger = pc.tutorialFinger!;
        var anim = finger.GetComponent<FingerAnimation>()!;
        Assert.Equal(0, help.autoShow); // world 0 level 1
        Assert.True(pc.tutorialActive);
        Assert.Equal(0, pc.tutorialStep);
        Assert.True(f.PanelShown(GameCodes.Panel.Tutorial));
        Assert.Equal(I18N.GetText("^help_0"), pc.tutorialText!.Content);
        // Guards the line before: if the text were missing and the key came back unchanged, both
        // sides there would be equal and prove nothing.
        Assert.NotEqual("^help_0", pc.tutorialText.Content);

        // The marker picks among the balls of the build; the new ball comes a second later.
        var built = pc.balls.Take(pc.balls.Count - 1).ToList();
        // Of several balls with the top value the last in the list is taken, as the marker does.
        var top = built.Last(b => b.value == built.Max(x => x.value));
        var p = top.Transform.LocalPosition;
        Assert.True(pc.tutorialMarker!.ActiveInHierarchy);
        // The marker is compared in board coordinates, where it lies at height 0.3 above the
        // ball's x and z.
        var m = pc.boardRoot!.Transform.InverseTransformPoint(pc.tutorialMarker.Transform.Position);
        Assert.True(Vector3.Distance(new Vector3(p.X, 0.3f, p.Z), m) < 1e-3f, $"marker {m}, ball {p}, balls {string.Join(",", pc.balls.Select(b => b.value + "@" + b.Transform.LocalPosition))}");
        Assert.False(finger.ActiveSelf);

        // A tap selects the ball: the finger shows the aim.
        var at = ScreenOfBoard(pc, p);
        Pointer(f, at, true);
        Pointer(f, at, false);
        f.Host.Frames(2);
        Assert.Same(top, pc.selectedBall);
        Assert.Equal(1, pc.tutorialStep);
        Assert.True(finger.ActiveInHierarchy);
        Assert.Equal(FingerAnimation.AimClip, anim.Playing);
        Assert.False(pc.tutorialMarker.ActiveSelf);
        Assert.Equal(I18N.GetText("^help_1"), pc.tutorialText.Content);

        // A drag that turns the stick: the finger goes to the power slider.
        var side = ScreenOfBoard(pc, p + new Vector3(-15, 0, 0));
        // Held for two frames and then released, 15 units to the side of the ball, so the stick
        // has to turn.
        Pointer(f, side, true);
        Pointer(f, side, true);
        Pointer(f, side, false);
        f.Host.Frames(3);
        Assert.Equal(2, pc.tutorialStep);
        Assert.Equal(FingerAnimation.PowerClip, anim.Playing);
        // Only the height is compared, as the finger moves to the level of the slider.
        Assert.Equal(pc.powerSlider!.Transform.Position.Y, finger.Transform.Position.Y, 2);

        // Moving the power slider, then two strikes.
        pc.powerSlider.Value = 0.8f;
        // The slider was set directly and not dragged. One frame is enough for the step to change,
        // and the finger must vanish with its animation.
        f.Host.Frame();
        Assert.Equal(3, pc.tutorialStep);
        Assert.False(finger.ActiveSelf);
        Assert.Null(anim.Playing);
        // Starts the shot without a pointer release. This first strike leads to step 4, and the
        // second one further down ends the tutorial.
        pc.BeginStrike(pc.powerSlider);
        f.RunUntil(() => pc.tutorialStep == 4, "the fourth step after the strike");
        Assert.Equal(I18N.GetText("^help_4"), pc.tutorialText.Content);
        Assert.True(f.PanelShown(GameCodes.Panel.Tutorial));
        // The help pages must not open while the tutorial still has a step to go.
        Assert.Equal(0, help.toggles);

        f.RunUntil(() => pc.shotState == 1, "the next ball");
        // Only kind 1 balls are used, so that the second shot does not depend on a special stone.
        var plain = pc.balls.Where(b => b.kind == 1).ToList();
        f.Shoot(plain[0], plain[1]);
        f.RunUntil(() => !pc.tutorialActive, "the end of the tutorial");
        Assert.Equal(5, pc.tutorialStep);
        Assert.False(f.PanelShown(GameCodes.Panel.Tutorial));
        Assert.Equal("", pc.tutorialText.Content);
        // The tutorial's end and the help pages are separate moments, so the toggle gets its own
        // wait with a larger limit.
        f.RunUntil(() => help.toggles == 1, "the help pages after the first level's tutorial", 600);
    }

    [Fact]
    public void A_tap_held_on_the_ball_leaves_the_turn_the_cue_step_to_a_drag()
    {
        using var f = new LoopFixture(board: LoopFixture.Table(3, new LevelConfigInfo("", "", "", "", "", "", "", "", "3")));
        using var help = new HelpPagesProbe();
        f.ToHome();
        f.PlayFromHome();
        var pc = f.Board;
        var ball = pc.balls[0];
        var at = ScreenOfBoard(pc, ball.Transform.LocalPosition);
        for (int i = 0; i < 4; i++) Pointer(f, at, true);   // a tap that rests on the ball for a few frames
        Pointer(f, at, false);
        f.Host.Frames(6);
        Assert.Same(ball, pc.selectedBall);
        // Still the aiming step: holding the pointer on the ball for four frames must not count as
        // turning the cue.
        Assert.Equal(1, pc.tutorialStep);

        // The same drag as in the full walk, to show that the step still advances after the long
        // tap.
        var side = ScreenOfBoard(pc, ball.Transform.LocalPosition + new Vector3(-15, 0, 0));
        Pointer(f, side, true);
        Pointer(f, side, true);
        Pointer(f, side, false);
        f.Host.Frames(3);
        Assert.Equal(2, pc.tutorialStep);
    }

    [Fact]
    public void The_help_pages_wait_until_the_last_tutorial_shot_has_played_out()
    {
        using var f = new LoopFixture(board: LoopFixture.Table(3, new LevelConfigInfo("", "", "", "", "", "", "", "", "3")));
        using var help = new HelpPagesProbe();
        f.ToHome();
        f.PlayFromHome();
        var pc = f.Board;
        Assert.Equal(0, help.autoShow);
        // Jumps straight to the last step, so that a single shot ends the tutorial.
        pc.ShowTutorialStep(4);
        var plain = pc.balls.Where(b => b.kind == 1).ToList();
        f.Shoot(plain[0], plain[1]);
        f.RunUntil(() => !pc.tutorialActive, "the end of the tutorial");
        // Checked at the very moment the tutorial ends, when the shot has only just begun.
        Assert.Equal(0, help.toggles);                       // not while the struck ball rolls
        f.RunUntil(() => help.toggles == 1, "the help pages", 600);
        Assert.Equal(1, pc.shotState);                       // the next ball is on the board
        // Rest is taken as a speed below 0.5, not exactly zero.
        Assert.All(pc.balls, b => Assert.True(b.body!.Velocity.Length() < 0.5f, "the board is at rest"));
        // Another 30 frames show that the pages are toggled once and not again on each frame at
        // rest, which would close them.
        f.Host.Frames(30);
        Assert.Equal(1, help.toggles);
    }

    static BoardFixture TutorialBoard()
    {
        var f = new BoardFixture();
        f.ReadyEmptyBoard();
        // The tutorial panel is found by index, so the list must be long enough to hold
        // GameCodes.Panel.Tutorial.
        f.Main.panels = Enumerable.Range(0, 12).Select(i => (GameObject?)new GameObject("Panel" + i)).ToList();
        // All panels start hidden, so an active tutorial panel can only come from the code under
        // test.
        foreach (var panel in f.Main.panels) panel!.SetActive(false);
        f.Pc.tutorialMarker = new GameObject("Marker");
        f.Pc.tutorialText = new GameObject("Text").AddComponent<Text>();
        return f;
    }

    [Fact]
    public void The_marker_goes_to_the_later_of_two_top_balls_and_an_empty_board_shows_none()
    {
        using var f = TutorialBoard();
        f.Place(8, new Vector3(-12, 0, 0));
        f.Place(16, new Vector3(-4, 0, 5));
        // Placed after the other 16, so it comes later in the list and wins the tie. The 4 placed
        // last shows that value counts before order.
        var later = f.Place(16, new Vector3(4, 0, -5));
        f.Place(4, new Vector3(12, 0, 0));
        f.Pc.StartTutorial(0);
        // The marker's place is worked out in board coordinates and turned into world ones,
        // because the marker here has no parent on the board.
        var expected = f.Parts.BoardRoot.Transform.TransformPoint(new Vector3(later.Transform.LocalPosition.X, 0.3f, later.Transform.LocalPosition.Z));
        Assert.True(Vector3.Distance(expected, f.Pc.tutorialMarker!.Transform.Position) < 1e-4f);
        Assert.True(f.Main.panels[GameCodes.Panel.Tutorial]!.ActiveSelf);

        // With no ball to point at, step 0 hides the marker but still shows its text.
        f.ClearBoard();
        f.Pc.ShowTutorialStep(0);
        Assert.False(f.Pc.tutorialMarker.ActiveSelf);
        Assert.Equal(I18N.GetText("^help_0"), f.Pc.tutorialText!.Content);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(7)]
    public void A_step_of_five_or_more_ends_the_tutorial(int step)
    {
        // Step 5 is the exact end and 7 lies beyond it. Both must close the panel and empty the
        // text instead of looking for a further help line.
        using var f = TutorialBoard();
        f.Pc.StartTutorial(0);
        f.Pc.ShowTutorialStep(step);
        Assert.False(f.Pc.tutorialActive);
        Assert.False(f.Main.panels[GameCodes.Panel.Tutorial]!.ActiveSelf);
        Assert.Equal("", f.Pc.tutorialText!.Content);
    }

    // Finished games, whether a game was counted in this run, tutorial running → started again at step 0.
    [Theory]
    [InlineData(0, false, false, true)]
    [InlineData(1, false, false, true)]   // fewer than two games finished
    [InlineData(5, true, false, true)]   // no game counted since the app started
    [InlineData(5, false, true, true)]   // a level built while it runs starts it over
    [InlineData(5, false, false, false)]
    [InlineData(2, false, false, false)]
    public void Who_gets_the_tutorial(int finishedGames, bool firstGameOfRun, bool running, bool starts)
    {
        using var f = TutorialBoard();
        GlobalHelper.playTimes = finishedGames;
        // A value of -1 means that no game has been counted in this run, and 0 that counting has
        // begun.
        GlobalHelper.gamesSinceInterstitial = firstGameOfRun ? -1 : 0;
        f.Pc.tutorialActive = running;
        // Step 3 tells the outcomes apart: a start resets it to 0, and a refusal leaves it alone.
        f.Pc.tutorialStep = 3;
        f.Pc.MaybeStartTutorial();
        // The refused rows also begin with the tutorial off, so false here means that it was not
        // started.
        Assert.Equal(starts, f.Pc.tutorialActive);
        Assert.Equal(starts ? 0 : 3, f.Pc.tutorialStep);
    }
}

public class HintButtonTests
{
    static BoardFixture HintBoard(int world, int level)
    {
        var f = new BoardFixture();
        // World and level are static on the controller and decide whether the hint is free, so
        // they are set before the button is refreshed.
        PlayerController.world = world;
        PlayerController.level = level;
        var button = new GameObject("HintButton");
        var own = button.AddComponent<Image>();
        own.FillAmount = 0.3f;
        var b = button.AddComponent<Button>();
        b.TargetGraphic = own;
        // The button starts disabled with a fill of 0.3, so that the checks for an enabled button
        // and a full fill prove that AddHints set them.
        b.Enabled = false;
        var icon = new GameObject("Image");
        // The icon must be a child named Image, since it is looked up by that name, apart from the
        // button's own picture.
        icon.Transform.SetParent(button.Transform, false);
        icon.AddComponent<Image>();
        f.Pc.hintButton = b;
        f.Pc.hintCountText = new GameObject("Count").AddComponent<Text>();
        return f;
    }

    static Sprite? Icon(BoardFixture f) => f.Pc.hintButton!.Transform.Find("Image")!.GameObject.GetComponent<Image>()!.Sprite;

    // World, level, hints owned, change → stored count, lit sprite.
    [Theory]
    [InlineData(1, 3, 1, -1, 0, false)]
    [InlineData(0, 7, 1, -1, 0, false)]
    [InlineData(0, 4, 0, 0, 0, true)]    // free in the first four levels of the first world
    [InlineData(0, 5, 0, 0, 0, false)]
    [InlineData(2, 9, 0, 10, 10, true)]
    [InlineData(2, 9, 3, 0, 3, true)]
    public void Hint_count_and_look(int world, int level, int owned, int change, int stored, bool lit)
    {
        using var f = HintBoard(world, level);
        // The key is written only for a count above zero, which leaves it absent in the rows that
        // check that no setting is created.
        if (owned != 0) { PlayerPrefs.SetInt("HintTotal", owned); PlayerPrefs.Save(); }
        f.Pc.AddHints(change);
        Assert.Equal(stored, PlayerPrefs.GetInt("HintTotal", 0));
        // With 0 owned and a change of 0 the key must stay absent. With 1 owned and a change of -1
        // it must exist and hold 0.
        Assert.Equal(change != 0 || owned != 0, PlayerPrefs.HasKey("HintTotal")); // 0 changes no setting
        Assert.Equal(stored.ToString(System.Globalization.CultureInfo.InvariantCulture), f.Pc.hintCountText!.Content);
        // The sprite follows usability and not only the count: world 0 level 4 is lit with 0
        // hints, while level 5 with 0 is not.
        Assert.Same(Resources.Load<Sprite>(lit ? ContentRegistry.HintReadyPath : ContentRegistry.HintBuyPath), Icon(f));
        var own = (Image)f.Pc.hintButton!.TargetGraphic!;
        Assert.Equal(new Color(1, 1, 1, 0.2f), own.Color);
        // The fill was 0.3 and must end full.
        Assert.Equal(1f, own.FillAmount);
        Assert.True(f.Pc.hintButton.Enabled);
    }

    [Fact]
    public void Using_a_hint_shows_on_the_button_and_a_refused_press_shakes_it()
    {
        using var f = new LoopFixture();
        f.ToHome();
        f.PlayFromHome();                                   // world 0 level 1: the hint is free
        var pc = f.Board;
        f.Main.playPhase = 1;
        var button = pc.hintButton!.Transform;
        var icon = button.Find("Image")!.GameObject.GetComponent<Image>()!;
        // Kept before the first press, so that the shake can be shown to end at the exact starting
        // place.
        var home = button.LocalPosition;

        pc.shotState = 1;                                   // not between a strike and the next ball
        f.Click("HintButton");
        // The refused press must use up nothing, so the hint stays inactive although it would be
        // free here.
        Assert.Equal(0, PlayerController.hintActive);
        f.Host.Frames(5);
        Assert.NotEqual(home.X, button.LocalPosition.X);    // shaking
        // Waits for the whole feedback and a little more, since a check during the shake would see
        // a shifted button.
        f.Host.Seconds(BtnManager.HintFeedbackSeconds + 0.1f);
        Assert.Equal(home, button.LocalPosition);

        // State 0 is the time between a strike and the next ball, in which a hint is accepted.
        pc.shotState = 0;
        f.Click("HintButton");
        Assert.Equal(1, PlayerController.hintActive);
        f.Host.Frames(5);
        Assert.True(button.LocalScale.X > 1.05f, "the button swells");
        f.Host.Seconds(BtnManager.HintFeedbackSeconds + 0.1f);
        Assert.Equal(1f, button.LocalScale.X, 3);
        // The icon stays dimmed after the swelling is over, as a lasting sign that the hint was
        // used.
        Assert.Equal(BtnManager.HintUsedAlpha, icon.Color.A, 3);  // used for this run
    }

    [Fact]
    public void Buying_with_coins_then_using_the_hint_outside_the_free_levels()
    {
        using var f = new LoopFixture();
        f.ToHome();
        // Puts the record at level 6, past the first four levels of world 0, where hints cost
        // nothing.
        GlobalHelper.SaveWorldRecord(0, 6, 6, 0, true);
        // Sets the balance to exactly 25 by adding the difference. That must cover hintPrice for
        // the purchase below to go through.
        GlobalHelper.AddCoins(25 - GlobalHelper.GetCoins());
        f.PlayFromHome();
        var pc = f.Board;
        f.Main.playPhase = 1;
        pc.shotState = 0;
        var icon = pc.hintButton!.Transform.Find("Image")!.GameObject.GetComponent<Image>()!;

        f.Click("HintButton"); // no hints owned: the store opens
        Assert.True(pc.hintStorePanel!.ActiveInHierarchy);
        Assert.Same(Resources.Load<Sprite>(ContentRegistry.HintBuyPath), icon.Sprite);
        f.Click("HintCoinButton");
        Assert.Equal(25 - TolvaGlobalConfig.Current.hintPrice, GlobalHelper.GetCoins());
        Assert.Equal(TolvaGlobalConfig.Current.hintsPerBuy, PlayerPrefs.GetInt("HintTotal", 0));
        // A literal 1, so this check holds only while hintsPerBuy is 1, although the stored count
        // above is compared with the setting.
        Assert.Equal("1", pc.hintCountText!.Content);
        Assert.Same(Resources.Load<Sprite>(ContentRegistry.HintReadyPath), icon.Sprite);
        f.Click("HintStoreClose");

        f.Click("HintButton");
        Assert.Equal(1, PlayerController.hintActive);
        // The one bought hint is spent at once, so the label and the buy sprite must follow
        // without another refresh by the test.
        Assert.Equal(0, PlayerPrefs.GetInt("HintTotal", 0));
        Assert.Equal("0", pc.hintCountText.Content);
        Assert.Same(Resources.Load<Sprite>(ContentRegistry.HintBuyPath), icon.Sprite);
    }
}

/// <summary>
/// Uses the real help page and not a probe, because the test counts how often the page becomes
/// visible over many shots.
/// </summary>
public class HelpPagesOpenOnceTests
{
    [Fact]
    public void The_help_pages_open_once_where_the_tutorial_ends_and_never_again_by_themselves()
    {
        using var f = new LoopFixture(board: LoopFixture.Table(3, new LevelConfigInfo("", "", "", "", "", "", "", "", "3")));
        f.ToHome();
        f.PlayFromHome();
        var pc = f.Board;
        var viewer = (HelpPageController)pc.helpPage!;
        int opened = 0;
        bool wasOpen = false;
        // Runs frames one by one and keeps the last visibility in wasOpen across calls, so a page
        // that stays open from one call to the next is counted once.
        void Watch(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                f.Host.Frame();
                // Counts only the change from hidden to shown, not each frame in which the page is
                // open.
                if (viewer.GameObject.ActiveSelf && !wasOpen) opened++;
                wasOpen = viewer.GameObject.ActiveSelf;
                // The player closes it as soon as it shows.
                if (wasOpen && i % 20 == 19) f.Click("CloseHelp");
            }
        }
        // Waits for the next ball, shoots and watches 240 frames. It returns without a shot when
        // the game has ended or fewer than two plain balls are left, so later calls may do
        // nothing.
        void ShootAndRest()
        {
            f.RunUntil(() => pc.shotState == 1 || f.Main.playPhase < 1, "the next ball");
            if (f.Main.playPhase < 1) return;
            var plain = pc.balls.Where(b => b.kind == 1).ToList();
            if (plain.Count < 2) return;
            // Aims the first plain ball at the last one in the list, which are different balls
            // because at least two are left.
            f.Shoot(plain[0], plain[^1]);
            Watch(240);
        }
        pc.ShowTutorialStep(4);
        ShootAndRest();                                  // this shot ends the tutorial
        Assert.False(pc.tutorialActive);
        // The opening must fall within the 240 frames watched after the shot that ends the
        // tutorial.
        Assert.Equal(1, opened);
        // Up to four more shots give the pages a chance to open again at each rest.
        for (int i = 0; i < 4; i++) ShootAndRest();
        Assert.Equal(1, opened);

        // A restart runs the tutorial again for a new player; its end does not reopen the pages.
        f.Main.playPhase = -1;
        // The start is allowed again by hand, together with the phase set to -1, so that
        // StartLevel can run in the middle of a session.
        f.Main.startAllowed = 1;
        pc.StartLevel();
        f.RunUntil(() => pc.shotState == 1, "the restarted level");
        // The tutorial must really be running again, or the unchanged count at the end would prove
        // nothing.
        Assert.True(pc.tutorialActive);
        pc.ShowTutorialStep(4);
        // The first of these shots ends the second tutorial, and the others show that no late
        // opening follows.
        for (int i = 0; i < 4; i++) ShootAndRest();
        Assert.Equal(1, opened);
    }
}
