/*
 * Builds the scene in which a world and then a level is chosen. Two lists of the same make, worlds
 * and levels, each sit in a strip 1024 wide, and a companion strip with the header stands at the
 * same x; the world pair starts in view and the level pair one strip to the right. Build creates
 * the controller early and fills its fields as the pieces are made, ending with the row and cell
 * templates and the popup. Filling the pages and sliding the strips is left to the controller and
 * the two TolvaPanelMaker components. CoinPopup is separate so that another scene can build the
 * same popup.
 */
using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Content;
using Tolva.Game.Screens;
using Tolva.Game.Services;

namespace Tolva.Game.Scenes;

/// <summary>Texts, colours and tuning values of the level scene.</summary>
public static class LevelSceneLayout
{
    public const string WorldsTitle = "^select_world";
    public const string LevelsTitle = "^select_level";
    public const string NotEnoughCoins = "^not_enough_coins";
    public const string Video = "^continue_video";
    public const string Close = "^close";

    public static readonly Color Background = Color.FromHex("#1E2B38");
    public static readonly Color WorldListColor = Color.FromHex("#2E4057");
    /// <summary>Opacity of a list's background, which the header above it takes too.</summary>
    public const float ListAlpha = 0.35f;
    public static readonly Color LevelGridColor = Color.FromHex("#3C6E71");
    public static readonly Color CurrentWorld = Color.FromHex("#F2C14E");
    public static readonly Color CurrentLevel = Color.FromHex("#F2C14E");
    public static readonly Color[] RowColors =
    {
        Color.FromHex("#79C7E3"), Color.FromHex("#8FD694"), Color.FromHex("#F7A072"),
        Color.FromHex("#C3A6E8"), Color.FromHex("#F28FAD"), Color.FromHex("#9AD0C2"),
    };

    public const float TopBarHeight = 150f;
    /// <summary>
    /// Together with TopBarHeight this gives the 280 units above both lists; the companions and
    /// listTop are worked out from the two, so a change here moves headers and lists together.
    /// </summary>
    public const float HeaderHeight = 130f;
    public const int WorldsPerPage = 6;
    /// <summary>
    /// Six rows at a pitch of 175 make 1050. A row is 150 high, which leaves 25 between rows, and
    /// the page fits the 1100 view with 50 to spare.
    /// </summary>
    public const float WorldPageHeight = WorldsPerPage * 175f;
    public const float WorldViewHeight = 1100f;
    public static readonly Vector2 WorldRow = new(700, 150);
    public const int LevelsPerPage = 20;
    /// <summary>
    /// Equal to LevelViewHeight, so one page of levels fills the frame exactly.
    /// </summary>
    public const float LevelPageHeight = 1000f;
    public const float LevelViewHeight = 1000f;
    public static readonly Vector2 LevelCell = new(160, 160);
    public const float ListWidth = 800f;
    /// <summary>Anchored x of a list in view (anchors at the left edge); the other list waits at 1536.</summary>
    public const float InViewX = 512f;
}

/// <summary>Builds "LevelScene": the coin bar, the world list and the level grid with their companions,
/// and the not-enough-coins popup.</summary>
public static class LevelSceneBuilder
{
    static readonly Vector2 Center = new(0.5f, 0.5f), Top = new(0.5f, 1f), LeftMiddle = new(0f, 0.5f);

    public static void Build(Scene scene)
    {
        GlobalServices.Build();
        SceneKit.SceneServices();
        SceneKit.MainCamera(LevelSceneLayout.Background);
        var canvas = SceneKit.Canvas("Canvas", 10);
        SceneKit.Panel("Background", canvas, LevelSceneLayout.Background);
        // Created before the rest of the interface, because the steps below store what they make
        // in its fields.
        var lc = new GameObject("LevelSceneController").AddComponent<LevelSceneController>();

        // The offset is to the bar's middle, so half its height puts its upper edge on the top of
        // the canvas.
        var bar = SceneKit.Rect("TopBar", canvas, Top, new Vector2(0, -LevelSceneLayout.TopBarHeight / 2), new Vector2(1024, LevelSceneLayout.TopBarHeight));
        lc.headerImage = SceneKit.Image(bar, LevelSceneLayout.WorldListColor.WithAlpha(LevelSceneLayout.ListAlpha));
        // This button carries a target and leaves for the main scene, while WorldsButton below
        // carries a button code and stays within this one.
        SceneKit.Button("BackButton", bar, LeftMiddle, new Vector2(90, 0), new Vector2(130, 130), null, "Home", targetId: GameCodes.Target.MainScene);
        var coin = SceneKit.Rect("CoinIcon", bar, new Vector2(1, 0.5f), new Vector2(-300, 0), new Vector2(90, 90));
        SceneKit.Image(coin, Color.White, "Vesk/Images/Btn/Btn_Coin").RaycastTarget = false;
        lc.coinText = SceneKit.Label("CoinText", bar, new Vector2(1, 0.5f), new Vector2(-150, 0), new Vector2(220, 100), "0000", 60);

        // Upper edge of both lists, measured down from the top of the canvas: -150 - 130 = -280,
        // where the headers end.
        float listTop = -LevelSceneLayout.TopBarHeight - LevelSceneLayout.HeaderHeight;
        // The companions carry the titles above each list and slide with it.
        var worldHeader = Companion("WorldHeader", canvas, LevelSceneLayout.InViewX);
        SceneKit.Label("Title", worldHeader, Center, Vector2.Zero, new Vector2(900, 110), LevelSceneLayout.WorldsTitle, 64);
        // 1536 is 512 + 1024, one strip width to the right of the place in view. The level list
        // below must start at the same x, or header and list would not line up.
        var levelHeader = Companion("LevelHeader", canvas, 1536f);
        SceneKit.Button("WorldsButton", levelHeader, LeftMiddle, new Vector2(120, 0), new Vector2(200, 110), null, "Back", buttonId: GameCodes.LevelButton.Worlds);
        lc.levelHeaderText = SceneKit.Label("LevelHeaderText", levelHeader, Center, Vector2.Zero, new Vector2(500, 110), "00-001", 72);

        var worlds = List("WorldList", canvas, LevelSceneLayout.InViewX, listTop, LevelSceneLayout.WorldViewHeight, LevelSceneLayout.WorldPageHeight,
            LevelSceneLayout.WorldsPerPage, LevelSceneLayout.WorldListColor);
        var levels = List("LevelGrid", canvas, 1536f, listTop, LevelSceneLayout.LevelViewHeight, LevelSceneLayout.LevelPageHeight,
            LevelSceneLayout.LevelsPerPage, LevelSceneLayout.LevelGridColor);
        // Worlds are counted from 0 and levels from 1, in keeping with the "00-001" that the level
        // header starts with.
        worlds.firstItem = 0;
        levels.firstItem = 1;
        // This list and pageCompanions are matched by index, 0 for the worlds and 1 for the
        // levels, so both need the same order.
        lc.pagers = new List<TolvaPanelMaker?> { worlds, levels };
        // Companion returns the inner header rect. Its parent is the strip, and that is what has
        // to slide, so the strip is what gets registered.
        lc.pageCompanions = new List<GameObject?> { worldHeader.Parent!.GameObject, levelHeader.Parent!.GameObject };
        lc.worldRowTemplate = WorldRowTemplate();
        lc.levelCellTemplate = LevelCellTemplate();
        lc.rowColors = LevelSceneLayout.RowColors;
        lc.currentWorldColor = LevelSceneLayout.CurrentWorld;
        lc.currentLevelColor = LevelSceneLayout.CurrentLevel;
        // Built last, which makes the popup the last child of the canvas, after the lists it has
        // to cover.
        BuildPopup(canvas, lc);
    }

    /// <summary>A full-height strip one screen wide that slides sideways: anchored at the left edge, so
    /// x 512 is in view, with y 0 whatever the screen's height.</summary>
    static RectTransform Slider(string name, RectTransform canvas, float x)
    {
        var rt = (RectTransform)GameObject.CreateUI(name, canvas).Transform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = new Vector2(0f, 1f);
        // Height is stretched between the anchors, so 0 here means the full height of the canvas,
        // while the width is a plain 1024 because both anchors have x 0.
        rt.SizeDelta = new Vector2(1024, 0);
        rt.AnchoredPosition = new Vector2(x, 0);
        return rt;
    }

    /// <summary>
    /// Makes a strip and a header in it, and returns the header so that labels can be put there; a
    /// caller that wants the strip takes its Parent. The header's middle is at -150 - 65 = -215, so
    /// it spans -150 to -280, from the bar to the list.
    /// </summary>
    static RectTransform Companion(string name, RectTransform canvas, float x)
    {
        var strip = Slider(name, canvas, x);
        return SceneKit.Rect("Header", strip, Top, new Vector2(0, -LevelSceneLayout.TopBarHeight - LevelSceneLayout.HeaderHeight / 2),
            new Vector2(1024, LevelSceneLayout.HeaderHeight));
    }

    /// <summary>
    /// Nests three rects: the strip that slides, the frame that clips and takes input, and the
    /// content inside it. The pager sits on the frame and is given the other two, along with a page
    /// template that has no items yet. For the worlds the frame's middle is at -280 - 550 = -830,
    /// so it spans -280 to -1380.
    /// </summary>
    static TolvaPanelMaker List(string name, RectTransform canvas, float x, float top, float viewHeight, float pageHeight, int perPage, Color color)
    {
        var strip = Slider(name, canvas, x);
        var root = SceneKit.Rect("Frame", strip, Top, new Vector2(0, top - viewHeight / 2), new Vector2(LevelSceneLayout.ListWidth, viewHeight));
        var back = SceneKit.Image(root, color.WithAlpha(LevelSceneLayout.ListAlpha));
        // The background takes raycasts, so input between the items still lands on the list.
        back.RaycastTarget = true;
        // Cuts off whatever part of the content lies outside the frame, so pages outside the view
        // stay hidden.
        root.GameObject.AddComponent<RectMask>();
        var content = SceneKit.Rect("Content", root, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(LevelSceneLayout.ListWidth, 0));
        // With its pivot on the top edge, the content hangs from the top of the frame, and a
        // change of its height from 0 extends it downwards.
        content.Pivot = new Vector2(0.5f, 1f);
        var view = root.GameObject.AddComponent<TolvaPanelMaker>();
        // The root is the strip, not the frame, so it can be moved by the same x values as its
        // companion.
        view.panelRoot = strip.GameObject;
        view.content = content.GameObject;
        view.background = root.GameObject;
        view.backgroundColor = color.WithAlpha(LevelSceneLayout.ListAlpha);
        view.itemsPerPage = perPage;
        view.pageHeight = pageHeight;
        view.pageWidth = LevelSceneLayout.ListWidth;
        view.viewHeight = viewHeight;
        // Goes with the page pivot set below, at the bottom edge: a page at this point stands on
        // the bottom of the view. A world page of 1050 in the view of 1100 then reaches from -1100
        // up to -50.
        view.pageOrigin = new Vector2(0, -viewHeight);
        var page = GameObject.CreateTemplate(name + "Page", true);
        var prt = (RectTransform)page.Transform;
        prt.AnchorMin = prt.AnchorMax = new Vector2(0.5f, 1f);
        prt.Pivot = new Vector2(0.5f, 0f);
        view.pageTemplate = page;
        return view;
    }

    /// <summary>
    /// A label in the colour of button texts, for text that lies on a row or cell, which are
    /// buttons themselves.
    /// </summary>
    static Text PlainLabel(string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size, string text, float fontSize)
    {
        var label = SceneKit.Label(name, parent, anchor, offset, size, text, fontSize);
        label.Color = SceneKit.ButtonTextColor;
        return label;
    }

    /// <summary>
    /// Builds the row with placeholder texts and its state marks hidden; the world's number and
    /// state have to be set on each copy. "Unlocked" and "Locked" occupy the same spot and the
    /// "Unlock" text overlaps it, so one of the three at most should be shown.
    /// </summary>
    static GameObject WorldRowTemplate()
    {
        var (row, rt, _) = SceneKit.ButtonTemplate("WorldRow", Center, LevelSceneLayout.WorldRow);
        PlainLabel("Text", rt, new Vector2(0f, 0.5f), new Vector2(170, 0), new Vector2(300, 110), "00", 64);
        var unlock = PlainLabel("Unlock", rt, new Vector2(1f, 0.5f), new Vector2(-150, 0), new Vector2(180, 100), "0", 56);
        var coin = SceneKit.Rect("Coin", unlock.RectTransform, new Vector2(0f, 0.5f), new Vector2(-40, 0), new Vector2(80, 80));
        SceneKit.Image(coin, Color.White, "Vesk/Images/Btn/Btn_Coin").RaycastTarget = false;
        var unlocked = SceneKit.Rect("Unlocked", rt, new Vector2(1f, 0.5f), new Vector2(-90, 0), new Vector2(100, 100));
        SceneKit.Image(unlocked, Color.FromHex("#2E9E5B"), "Vesk/Images/Btn/Btn_Play").RaycastTarget = false;
        var locked = SceneKit.Rect("Locked", rt, new Vector2(1f, 0.5f), new Vector2(-90, 0), new Vector2(100, 100));
        SceneKit.Image(locked, Color.FromHex("#555555"), "Vesk/Images/Btn/Btn_Lock").RaycastTarget = false;
        // A zero scale hides a mark while its object stays active, so showing it means restoring
        // the scale, not calling SetActive. The coin is a child of the "Unlock" text and
        // disappears and returns with it.
        foreach (var hidden in new Transform[] { unlock.Transform, unlocked, locked }) hidden.LocalScale = Vector3.Zero;
        var b = row.AddComponent<BtnManager>();
        // The code is the same on each row made from this template, so it says what was pressed
        // but not which world.
        b.buttonId = GameCodes.LevelButton.OpenWorld;
        return row;
    }

    /// <summary>
    /// Like the world row, but with a single state mark: the lock lies in the middle of the cell,
    /// over the number, and is hidden by a zero scale until a copy needs it.
    /// </summary>
    static GameObject LevelCellTemplate()
    {
        var (cell, rt, _) = SceneKit.ButtonTemplate("LevelCell", Center, LevelSceneLayout.LevelCell);
        PlainLabel("Text", rt, Center, Vector2.Zero, LevelSceneLayout.LevelCell, "1", 64);
        var locked = SceneKit.Rect("Locked", rt, Center, Vector2.Zero, new Vector2(90, 90));
        SceneKit.Image(locked, Color.FromHex("#555555"), "Vesk/Images/Btn/Btn_Lock").RaycastTarget = false;
        locked.LocalScale = Vector3.Zero;
        var b = cell.AddComponent<BtnManager>();
        b.buttonId = GameCodes.LevelButton.ChooseLevel;
        return cell;
    }

    static void BuildPopup(RectTransform canvas, LevelSceneController lc)
    {
        // The controller's own HidePopup becomes the close action, so closing goes through the
        // object that holds the popup and its pages.
        var (popup, pages) = CoinPopup.Build(canvas, lc.HidePopup);
        lc.popup = popup;
        lc.popupPages = pages;
    }
}

/// <summary>The popup of the level and stick scenes: page 0 says the coins do not suffice and offers a video.</summary>
public static class CoinPopup
{
    /// <summary>
    /// Returns the popup inactive together with its pages, where the index in the list is the page
    /// number. The caller stores both and supplies hide, which the close button runs, so nothing
    /// here depends on a particular controller.
    /// </summary>
    public static (GameObject popup, List<GameObject?> pages) Build(RectTransform canvas, Action hide)
    {
        // The dark panel lies behind the dialog and is its parent, so switching off this one
        // object hides both.
        var popup = SceneKit.Panel("Popup", canvas, new Color(0, 0, 0, 0.6f));
        var dialog = SceneKit.Rect("Dialog", popup.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820, 640));
        SceneKit.Image(dialog, SceneKit.PanelColor);
        // The page fills the dialog and holds its text and buttons, so a further page can be a
        // sibling that is switched without touching the dialog.
        var page0 = SceneKit.Fill("NotEnoughCoins", dialog).GameObject;
        SceneKit.Label("Text", page0.Transform, new Vector2(0.5f, 1f), new Vector2(0, -120), new Vector2(760, 140), LevelSceneLayout.NotEnoughCoins, 60);
        SceneKit.Button("VideoBtn", page0.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(560, 150), LevelSceneLayout.Video, "WatchAd0", buttonId: GameCodes.LevelButton.CoinsForVideo);
        // The dispatcher has no closing action in these scenes: the close button hides the popup itself.
        var close = SceneKit.Button("PopupClose", page0.Transform, new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(420, 130), LevelSceneLayout.Close, null, buttonId: GameCodes.LevelButton.OwnListener);
        close.GetComponent<Button>()!.OnClick.AddListener(hide);
        popup.GameObject.SetActive(false);
        return (popup.GameObject, new List<GameObject?> { page0 });
    }
}
