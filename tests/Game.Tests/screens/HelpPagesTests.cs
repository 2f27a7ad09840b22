/*
 * Checks the help viewer, which shows one page at a time and slides pages over a width of 1024
 * units, and the looping demonstrations a page can hold. Most tests build a small viewer or stage
 * on an EffectsHost, whose frames last 0.1 s, so a number of frames is a point in a slide or
 * sequence. The last two run the game through LoopFixture and reach the viewer from the board.
 * Toggle both opens and closes it, and autoShow carries the request for an automatic opening: 0
 * asks for it, and closing puts it back to 100.
 */
using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Gameplay;
using Tolva.Game.Screens;
using Tolva.Game.Services;

namespace Tolva.Game.Tests;

public class HelpPagesTests
{
    /// <summary>
    /// Decimal places compared where a tween has computed the position, so that float rounding does
    /// not fail a test.
    /// </summary>
    const int Precision = 3;

    /// <summary>A closed viewer with three page templates and two arrows.</summary>
    static (HelpPageController viewer, GameObject prev, GameObject next) Viewer(EffectsHost h, int pages = 3)
    {
        var root = GameObject.CreateUI("HelpPages", h.Canvas);
        var viewer = root.AddComponent<HelpPageController>();
        viewer.pageParent = GameObject.CreateUI("PageArea", root.Transform).Transform;
        viewer.pageTemplates = Enumerable.Range(0, pages).Select(i =>
        {
            // The height differs per template, 40 for page 0 and 41 for page 1, so the position
            // shows both which page came in and that a slide along X keeps the template's own Y.
            var t = GameObject.CreateTemplate("Page" + i, true);
            ((RectTransform)t.Transform).AnchoredPosition = new Vector2(0, 40 + i);
            return (GameObject?)t;
        }).ToArray();
        var prev = GameObject.CreateUI("Prev", root.Transform);
        var next = GameObject.CreateUI("Next", root.Transform);
        viewer.arrows = new GameObject?[] { prev, next };
        // Deactivated last, so the viewer starts closed and the first Toggle opens it.
        root.SetActive(false);
        return (viewer, prev, next);
    }

    /// <summary>
    /// A page on its way out still counts here until it is destroyed, which is how a test sees that
    /// it is really gone.
    /// </summary>
    static List<GameObject> Pages(HelpPageController v) =>
        v.pageParent!.Children.Select(c => c.GameObject).Where(g => !g.IsDestroyed).ToList();

    /// <summary>
    /// Each step gives the call, the page it must lead to and the arrows then shown. With three
    /// pages, turning on from page 2 gives 0, while turning back from 0 stays at 0. The previous
    /// arrow is hidden on page 0 and the next arrow on page 2.
    /// </summary>
    [Fact]
    public void Pages_turn_with_their_arrows_wrap_past_the_end_and_stay_on_the_first_going_back()
    {
        using var h = new EffectsHost();
        var (v, prev, next) = Viewer(h);
        var steps = new (Action act, int page, bool prevShown, bool nextShown)[]
        {
            (v.Toggle, 0, false, true),
            (() => v.TurnPage(1), 1, true, true),
            (() => v.TurnPage(1), 2, true, false),
            (() => v.TurnPage(1), 0, false, true),
            (() => v.TurnPage(-1), 0, false, true),
        };
        foreach (var (act, page, prevShown, nextShown) in steps)
        {
            act();
            Assert.Equal(page, v.pageIndex);
            Assert.Equal("Page" + page, v.currentPage!.Name);
            Assert.Equal((prevShown, nextShown), (prev.ActiveSelf, next.ActiveSelf));
            // Six frames are 0.6 s, long enough for a slide to end. Checked right after a turn,
            // the area would still hold two pages.
            h.Frames(6);
            Assert.Single(Pages(v)); // each outgoing page is gone after its slide
        }
        Assert.True(v.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Follows two pages through one turn. The incoming page starts one width to the right, and
    /// halfway through the slide the two must still be exactly 1024 apart.
    /// </summary>
    [Fact]
    public void The_pages_slide_in_from_the_right_and_out_to_the_left_together()
    {
        using var h = new EffectsHost();
        var (v, _, _) = Viewer(h);
        v.Toggle();
        var first = (RectTransform)v.currentPage!.Transform;
        Assert.Equal(new Vector2(1024, 40), first.AnchoredPosition);
        h.Frames(6);
        Assert.Equal(0f, first.AnchoredPosition.X, Precision);
        Assert.Equal(40f, first.AnchoredPosition.Y);
        v.TurnPage(1);
        var second = (RectTransform)v.currentPage!.Transform;
        Assert.Equal(new Vector2(1024, 41), second.AnchoredPosition);
        h.Frames(3);
        Assert.Equal(first.AnchoredPosition.X + 1024f, second.AnchoredPosition.X, Precision);
        // Shows that the sample was taken in mid-slide; at rest the distance check would prove
        // nothing about moving together.
        Assert.InRange(second.AnchoredPosition.X, 1f, 1023f);
        h.Frames(3);
        Assert.Equal(0f, second.AnchoredPosition.X, Precision);
        Assert.True(first.GameObject.IsDestroyed);
    }

    /// <summary>
    /// The viewer closes two frames into a turn. The incoming page is gone one frame later, while
    /// the outgoing one is still there at frame 3 and gone by frame 6, although the viewer is
    /// inactive by then.
    /// </summary>
    [Fact]
    public void Closing_during_a_slide_drops_the_incoming_page_at_once_and_the_outgoing_one_after_its_time()
    {
        using var h = new EffectsHost();
        var (v, _, _) = Viewer(h);
        // Starts at 0 so that the later check for 100 shows that closing changes it.
        v.autoShow = 0;
        v.Toggle();
        h.Frames(6);
        var outgoing = v.currentPage!;
        v.TurnPage(1);
        var incoming = v.currentPage!;
        h.Frames(2);
        v.Toggle();
        Assert.Equal(100, v.autoShow);
        Assert.False(v.GameObject.ActiveSelf);
        h.Frames(1);
        Assert.True(incoming.IsDestroyed);
        Assert.False(outgoing.IsDestroyed);
        h.Frames(3);
        Assert.True(outgoing.IsDestroyed);
        v.Toggle(); // opens again on the first page
        Assert.Equal(0, v.pageIndex);
    }

    /// <summary>
    /// With no templates ShowPage still stores the index it is given, here 4, and currentPage stays
    /// null.
    /// </summary>
    [Fact]
    public void A_viewer_without_pages_opens_and_turns_without_failing()
    {
        using var h = new EffectsHost();
        var (v, _, _) = Viewer(h, pages: 0);
        v.Toggle();
        v.TurnPage(1);
        v.ShowPage(4);
        Assert.Null(v.currentPage);
        Assert.Equal(4, v.pageIndex);
    }

    static RectTransform Part(RectTransform stage, float x, float y = 0)
    {
        var rt = (RectTransform)GameObject.CreateUI("Part", stage).Transform;
        rt.AnchoredPosition = new Vector2(x, y);
        return rt;
    }

    /// <summary>
    /// Parts 0 and 1 are the merging pieces and part 2 is the result, hidden until they meet. The
    /// goal, 250, is read when the sequence starts, so moving part 1 to -50 afterwards must not
    /// change where part 0 ends.
    /// </summary>
    [Fact]
    public void The_merge_demonstration_moves_to_where_its_partner_first_stood_and_loops_every_three_and_a_half_seconds()
    {
        using var h = new EffectsHost();
        var stage = h.Rect("Demo", Vector2.Zero);
        var parts = new[] { Part(stage, 0), Part(stage, 250), Part(stage, 250) };
        var demo = stage.GameObject.AddComponent<HelpPageManager>();
        demo.demoKind = 0; demo.parts = parts;
        stage.GameObject.SetActive(true);
        h.Frames(1); // t = 0: the sequence starts
        parts[1].AnchoredPosition = new Vector2(-50, 0); // moved later: not the goal
        h.Frames(11); // t = 1.1
        Assert.True(parts[0].GameObject.ActiveSelf && parts[1].GameObject.ActiveSelf);
        Assert.False(parts[2].GameObject.ActiveSelf);
        Assert.InRange(parts[0].AnchoredPosition.X, -200f, 250f);
        h.Frames(5); // t = 1.6: the result shows
        Assert.Equal(250f, parts[0].AnchoredPosition.X, Precision);
        Assert.False(parts[0].GameObject.ActiveSelf || parts[1].GameObject.ActiveSelf);
        Assert.True(parts[2].GameObject.ActiveSelf);
        h.Frames(20); // t = 3.6: the result holds until the second cycle's reset
        Assert.True(parts[2].GameObject.ActiveSelf);
        // 4.6 - 3.5 = 1.1 s into the second cycle, the same point as the first check. The upper
        // bound is 249 here, because 250 would also fit a piece that was still at its goal.
        h.Frames(10); // t = 4.6: the second cycle has reset and moves again
        Assert.True(parts[0].GameObject.ActiveSelf);
        Assert.False(parts[2].GameObject.ActiveSelf);
        Assert.InRange(parts[0].AnchoredPosition.X, -200f, 249f);
    }

    /// <summary>
    /// Kind 2 uses parts 0 and 1 for the first row and parts 2 to 4 for the second. At 1.6 s the
    /// first row shows its result; the second reaches the same point at 2.6 s.
    /// </summary>
    [Fact]
    public void The_two_row_demonstration_runs_its_second_row_a_second_behind_and_unknown_kinds_do_nothing()
    {
        using var h = new EffectsHost();
        var stage = h.Rect("Demo", Vector2.Zero);
        var parts = Enumerable.Range(0, 5).Select(i => Part(stage, 100 * i)).ToArray();
        var demo = stage.GameObject.AddComponent<HelpPageManager>();
        demo.demoKind = 2; demo.parts = parts;
        var idle = h.Rect("Idle", Vector2.Zero);
        var idleParts = new[] { Part(idle, 30), Part(idle, 60) };
        var none = idle.GameObject.AddComponent<HelpPageManager>();
        none.demoKind = 3; none.parts = idleParts;
        stage.GameObject.SetActive(true);
        idle.GameObject.SetActive(true);
        h.Frames(1);
        Assert.Equal(-200f, parts[2].AnchoredPosition.X); // the second row is reset at once
        Assert.False(parts[4].GameObject.ActiveSelf);
        h.Frames(16); // t = 1.6: the first row's result
        Assert.True(parts[1].GameObject.ActiveSelf);
        Assert.False(parts[0].GameObject.ActiveSelf);
        Assert.True(parts[2].GameObject.ActiveSelf);
        h.Frames(10); // t = 2.6: the second row's result
        Assert.True(parts[4].GameObject.ActiveSelf);
        Assert.False(parts[2].GameObject.ActiveSelf || parts[3].GameObject.ActiveSelf);
        // The second row's piece ends at X 0, although its partner, part 3, was placed at 300.
        Assert.Equal(0f, parts[2].AnchoredPosition.X, Precision);
        Assert.Empty(none.Sequences);
        Assert.Equal(30f, idleParts[0].AnchoredPosition.X);

        EngineObject.Destroy(stage.GameObject); // the page goes: its loops end with it
        h.Frames(2);
        Assert.All(demo.Sequences, s => Assert.False(s.IsActive));
    }

    /// <summary>
    /// Counts the button clip in the audio device's record. The help button adds one, the first
    /// click on NextPage adds one and the second adds none, which makes before + 2.
    /// </summary>
    [Fact]
    public void The_in_game_help_button_opens_the_viewer_and_each_button_sounds_only_on_its_first_click()
    {
        using var f = new LoopFixture();
        f.ToHome();
        f.PlayFromHome();
        var viewer = (HelpPageController)f.Board.helpPage!;
        Assert.False(viewer.GameObject.ActiveSelf);
        var audio = (HeadlessAudioDevice)f.Host.Backend.Audio;
        string clip = Services.SoundManager.instance!.buttonSound.clip!.Name;
        int Sounds() => audio.Played.Count(n => n == clip);

        int before = Sounds();
        f.Click("HelpButton");
        Assert.True(viewer.GameObject.ActiveSelf);
        Assert.Equal("HelpPage0", viewer.currentPage!.Name.Replace("(Clone)", ""));
        Assert.Equal(before + 1, Sounds());
        f.Host.Frames(40);
        f.Click("NextPage");
        Assert.Equal(1, viewer.pageIndex);
        f.Host.Frames(40);
        f.Click("NextPage");
        Assert.Equal(2, viewer.pageIndex);
        Assert.Equal(before + 2, Sounds());
        f.Click("CloseHelp");
        Assert.False(viewer.GameObject.ActiveSelf);
        Assert.Equal(100, viewer.autoShow);

        // The dispatcher's tutorial replay and the tutorial's end reach the viewer through the board's hooks.
        Links.HelpPages.SetAutoShow(f.Board.helpPage, 0);
        Assert.Equal(0, viewer.autoShow);
        Assert.Equal(0, Links.HelpPages.GetAutoShow(f.Board.helpPage));
        Links.HelpPages.Toggle(f.Board.helpPage);
        Assert.True(viewer.GameObject.ActiveSelf);
        // Without a viewer the hook answers 100, the same value as after a closing.
        Assert.Equal(100, Links.HelpPages.GetAutoShow(null));
    }

    /// <summary>
    /// Closing the viewer puts autoShow back to 100, so the second tutorial end finds no request.
    /// The 60 frames give a late opening time to show itself.
    /// </summary>
    [Fact]
    public void The_first_level_tutorial_end_opens_the_viewer_once_until_it_is_asked_for_again()
    {
        using var f = new LoopFixture();
        f.ToHome();
        f.PlayFromHome(); // world 0, level 1: the board asks for the automatic opening
        var viewer = (HelpPageController)f.Board.helpPage!;
        Assert.Equal(0, viewer.autoShow);
        f.Board.ShowTutorialStep(PlayerController.TutorialEndStep);
        f.RunUntil(() => viewer.GameObject.ActiveSelf, "the help pages once the board is still", 300);
        Assert.Equal(0, viewer.pageIndex);
        viewer.Toggle();
        f.Board.ShowTutorialStep(PlayerController.TutorialEndStep);
        f.Host.Frames(60);
        Assert.False(viewer.GameObject.ActiveSelf);
    }
}
