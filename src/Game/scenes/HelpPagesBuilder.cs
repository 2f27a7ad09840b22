/*
 * Assembles the help viewer as a closed dialog under the canvas and hands it to the board, which
 * keeps it in helpPage. Build makes the dialog first, then the page templates through Page, which
 * places the balls of a demonstration through Ball, and then the buttons through HelpButton.
 * Nothing here turns a page or moves a ball: the viewer receives the templates, the arrows and the
 * parent for its pages, each demonstration receives its parts, and the buttons carry a code and a
 * step for the viewer.
 */
using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Content;
using Tolva.Game.Gameplay;
using Tolva.Game.Screens;
using Tolva.Game.Services;

namespace Tolva.Game.Scenes;

/// <summary>Texts and sizes of the help viewer.</summary>
public static class HelpPagesLayout
{
    public const string Title = "^tutorial";
    /// <summary>
    /// The length of this array sets how many page templates are built. PageDemos is read at the
    /// same index, so a text added here without a demonstration there throws while the viewer is
    /// being built.
    /// </summary>
    public static readonly string[] PageTexts = { "^help_shot", "^help_merge", "^help_goal" };
    /// <summary>The demonstration of each page, in page order.</summary>
    public static readonly int[] PageDemos = { 1, 0, 2 };
    public static readonly Vector2 DialogSize = new(900, 1100);
    public static readonly Vector2 PageArea = new(860, 860);
    public static readonly Vector2 BallSize = new(150, 150);
    public static readonly Color Dialog = new(0.1f, 0.13f, 0.2f, 0.96f);
    public static readonly Color Overlay = new(0, 0, 0, 0.6f);
}

/// <summary>Builds the help viewer of the main scene: the dialog, its arrows and close button, three page
/// templates with their demonstrations, and the in-game button that opens it.</summary>
public static class HelpPagesBuilder
{
    static readonly Vector2 Center = new(0.5f, 0.5f), Top = new(0.5f, 1f), Bottom = new(0.5f, 0f);

    /// <summary>Makes the viewer under <paramref name="canvas"/> (closed) and its open button under <paramref name="gamePanel"/>.</summary>
    public static HelpPageController Build(RectTransform canvas, Transform gamePanel, PlayerController board)
    {
        var root = SceneKit.Fill("HelpPages", canvas);
        // The overlay fills the canvas and takes the raycasts, so a click beside the dialog does
        // not reach the game under it.
        SceneKit.Image(root, HelpPagesLayout.Overlay).RaycastTarget = true;
        var viewer = root.GameObject.AddComponent<HelpPageController>();
        var dialog = SceneKit.Rect("HelpDialog", root, Center, Vector2.Zero, HelpPagesLayout.DialogSize);
        SceneKit.Image(dialog, HelpPagesLayout.Dialog);
        SceneKit.Label("HelpTitle", dialog, Top, new Vector2(0, -70), new Vector2(800, 100), HelpPagesLayout.Title, 64);
        var area = SceneKit.Rect("PageArea", dialog, Center, new Vector2(0, 20), HelpPagesLayout.PageArea);
        area.GameObject.AddComponent<RectMask>();
        viewer.pageParent = area;

        var templates = new GameObject?[HelpPagesLayout.PageTexts.Length];
        for (int i = 0; i < templates.Length; i++) templates[i] = Page(i);
        viewer.pageTemplates = templates;

        // The last two arguments are the button's code and its step: -1 turns back, 1 turns
        // forward, and the toggle buttons pass 0.
        var prev = HelpButton("PreviousPage", dialog, new Vector2(0, 0), new Vector2(110, 90), new Vector2(140, 140), "Back", GameCodes.HelpButton.TurnPage, -1);
        var next = HelpButton("NextPage", dialog, new Vector2(1, 0), new Vector2(-110, 90), new Vector2(140, 140), "Next", GameCodes.HelpButton.TurnPage, 1);
        HelpButton("CloseHelp", dialog, Bottom, new Vector2(0, 90), new Vector2(140, 140), "Close", GameCodes.HelpButton.Toggle, 0);
        viewer.arrows = new GameObject?[] { prev, next };
        // The viewer is closed once it is complete. The button that opens it goes under gamePanel,
        // outside this root, so it does not vanish with the viewer.
        root.GameObject.SetActive(false);

        HelpButton("HelpButton", gamePanel, new Vector2(1, 0), new Vector2(-110, 480), new Vector2(130, 130), "Help", GameCodes.HelpButton.Toggle, 0);
        board.helpPage = viewer;
        return viewer;
    }

    /// <summary>A round icon button that drives the viewer (no dispatcher numbers: the viewer's own buttons).</summary>
    static GameObject HelpButton(string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size, string icon, int id, int step)
    {
        var rt = SceneKit.Rect(name, parent, anchor, offset, size);
        var bg = SceneKit.Image(rt, Color.White);
        bg.Sprite = UiArt.Button(UiColor.Orange);
        bg.Type = ImageType.Sliced;
        rt.GameObject.AddComponent<Button>().TargetGraphic = bg;
        var iconRt = SceneKit.Fill("Image", rt);
        // The icon's rect is stretched over the button, so a negative size is an inset: for a 140
        // button it is -42, which leaves an icon of 98.
        iconRt.SizeDelta = new Vector2(-size.X * 0.3f, -size.Y * 0.3f);
        var img = iconRt.GameObject.AddComponent<Image>();
        img.Sprite = ScreenSprites.Button(icon);
        // Without a sprite the image is made transparent, so that it does not cover the button's
        // background with a blank square.
        img.Color = img.Sprite != null ? Color.White : Color.Clear;
        img.RaycastTarget = false;
        img.PreserveAspect = true;
        var b = rt.GameObject.AddComponent<HelpPageBtn>();
        b.buttonId = id;
        b.buttonValue = step;
        return rt.GameObject;
    }

    static GameObject Page(int index)
    {
        var page = GameObject.CreateTemplate("HelpPage" + index, true);
        var rt = (RectTransform)page.Transform;
        // Anchors at the parent's corners and a zero size make a page fill whatever parent it is
        // put in, here meant to be PageArea.
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        var text = SceneKit.Label("PageText", rt, Top, new Vector2(0, -130), new Vector2(800, 240), HelpPagesLayout.PageTexts[index], 46);
        text.WordWrap = true;
        var stage = SceneKit.Rect("Demo", rt, Center, new Vector2(0, -120), new Vector2(800, 420));
        var demo = stage.GameObject.AddComponent<HelpPageManager>();
        demo.demoKind = HelpPagesLayout.PageDemos[index];
        // The slots count as well as the balls: kind 1 holds a null in slot 1, which keeps ball 8
        // in slot 2 and the second ball 1 in slot 3. Page 0 gets that arm, because PageDemos
        // starts with 1. A kind other than 0 or 1 falls to the last arm.
        demo.parts = demo.demoKind switch
        {
            // a cue ball rolls into a ball, which flies off
            1 => new[] { Ball(stage, 1, -200, 0), null, Ball(stage, 8, 260, 0), Ball(stage, 1, 0, 0) },
            // two equal balls meet and merge
            0 => new[] { Ball(stage, 2, -200, 0), Ball(stage, 2, 200, 0), Ball(stage, 4, 200, 0) },
            // a strike above, a merge below
            _ => new[] { Ball(stage, 1, -200, 100), Ball(stage, 16, 0, 100), Ball(stage, 8, -200, -100), Ball(stage, 8, 0, -100), Ball(stage, 16, 0, -100) },
        };
        return page;
    }

    /// <summary>
    /// The offset is taken from the middle of the 800 by 420 stage: a ball at x 260 reaches 335,
    /// inside the edge at 400. The name comes from the value alone, so kind 1 has two children
    /// called "Ball1", and their slot in parts tells them apart.
    /// </summary>
    static RectTransform Ball(RectTransform parent, int value, float x, float y)
    {
        var rt = SceneKit.Rect("Ball" + value, parent, Center, new Vector2(x, y), HelpPagesLayout.BallSize);
        var img = SceneKit.Image(rt, Color.White);
        img.Sprite = BallArt.Icon(value);
        img.RaycastTarget = false;
        return rt;
    }
}
