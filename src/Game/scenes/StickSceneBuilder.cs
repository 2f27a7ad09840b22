/*
 * Builds the stick selection scene entirely in code, with its measurements and colours held in a
 * layout class. Build sets up services, camera, light and the preview's holder, then creates the
 * controller before the widgets, because the later steps store their results in its fields and
 * pass its methods as callbacks. Helper methods make the carousel, its arrows and page text, and
 * the slot template the controller receives. Nothing here chooses a stick or moves coins; the
 * controller gets the references it needs for that.
 */
using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Content;
using Tolva.Game.Screens;
using Tolva.Game.Services;

namespace Tolva.Game.Scenes;

/// <summary>Texts, colours and tuning values of the stick scene.</summary>
public static class StickSceneLayout
{
    /// <summary>
    /// The "^" makes SceneKit.Label look the text up in the localisation table; without it the word
    /// itself would be shown.
    /// </summary>
    public const string Title = "^select_stick";
    public const string Buy = "^buy";
    public const string Use = "^use";
    public const string InUse = "^in_use";

    public static readonly Color Background = Color.FromHex("#1B2836");
    public static readonly Color TopBar = new(0.05f, 0.07f, 0.12f, 0.85f);

    public const float TopBarHeight = 150f;
    /// <summary>The carousel: one stick per page, the random choice first.</summary>
    public const int FirstItem = -1;
    public const float PageWidth = 1024f;
    public const float PageHeight = 300f;
    /// <summary>
    /// Measured from the screen's middle, upward positive: with a page height of 300 the carousel
    /// covers -480 to -180.
    /// </summary>
    public const float CarouselY = -330f;
    public const float DragSpeed = 40f;
    /// <summary>The arrows beside the carousel: their distance from its middle and their size.</summary>
    public const float ArrowX = 450f, ArrowSize = 110f;
    /// <summary>
    /// Half the width is 380 and the arrows begin at 450 - 55 = 395, so 15 units stay free on each
    /// side. Widening the slot or the arrows uses up that gap.
    /// </summary>
    public static readonly Vector2 Slot = new(760, 220);
    public static readonly Vector2 ActionButton = new(460, 140);
    public const float ActionY = 220f;
    /// <summary>Preview: where the stick's middle sits before the camera, and its size.</summary>
    public static readonly Vector3 PreviewAt = new(0f, 4f, 0f);
    public const float PreviewScale = 0.35f;
    /// <summary>
    /// On the z axis and level with the origin it looks at, so the view is not tilted, and the
    /// preview point at y = 4 appears above the middle, clear of the carousel below it.
    /// </summary>
    public static readonly Vector3 CameraAt = new(0f, 0f, -32f);
    public static readonly string[] AnimationNames = { "Idle" };
}

/// <summary>Builds "StickScene": the coin bar, the stick carousel, the spinning preview, the buy, use and
/// in-use buttons and the not-enough-coins popup.</summary>
public static class StickSceneBuilder
{
    /// <summary>
    /// Anchors as shares of the parent, with y growing upward: offsets from Top are negative to
    /// move down, offsets from Bottom positive to move up.
    /// </summary>
    static readonly Vector2 Center = new(0.5f, 0.5f), Top = new(0.5f, 1f), Bottom = new(0.5f, 0f);

    public static void Build(Scene scene)
    {
        GlobalServices.Build();
        SceneKit.SceneServices();
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.ClearColor = StickSceneLayout.Background;
        camGo.Transform.Position = StickSceneLayout.CameraAt;
        camGo.Transform.LookAt(new Vector3(0f, 0f, 0f));
        var light = new GameObject("Light");
        light.AddComponent<Light>();
        light.Transform.LocalEulerAngles = new Vector3(30, 20, 0);

        // The stick's model puts its tip at the holder and its middle half a length behind: shift it so
        // the middle, about which the preview spins, sits at the preview point.
        var holder = new GameObject("PreviewHolder");
        holder.Transform.LocalScale = new Vector3(StickSceneLayout.PreviewScale);
        // Half the length is in the model's own units, so it is multiplied by the holder's scale
        // to become a world distance. A length of 10 would give 5 × 0.35 = 1.75.
        holder.Transform.Position = StickSceneLayout.PreviewAt + new Vector3(0f, 0f, StickArt.Length / 2f * StickSceneLayout.PreviewScale);

        var canvas = SceneKit.Canvas("Canvas", 10);
        // Must exist before PageControls and CoinPopup.Build run, since both are given this
        // controller or one of its methods.
        var sc = new GameObject("StickSceneController").AddComponent<StickSceneController>();
        sc.backgroundColor = StickSceneLayout.Background;
        sc.previewHolder = holder;
        sc.animationNames = StickSceneLayout.AnimationNames;

        // The offset places the bar's centre, so half its height, 75, puts its upper edge on the
        // screen's top.
        var bar = SceneKit.Rect("TopBar", canvas, Top, new Vector2(0, -StickSceneLayout.TopBarHeight / 2), new Vector2(1024, StickSceneLayout.TopBarHeight));
        SceneKit.Image(bar, StickSceneLayout.TopBar);
        SceneKit.Button("BackButton", bar, new Vector2(0, 0.5f), new Vector2(90, 0), new Vector2(130, 130), null, "Home", targetId: GameCodes.Target.MainScene);
        var coin = SceneKit.Rect("CoinIcon", bar, new Vector2(1, 0.5f), new Vector2(-300, 0), new Vector2(90, 90));
        SceneKit.Image(coin, Color.White, "Vesk/Images/Btn/Btn_Coin").RaycastTarget = false;
        sc.coinText = SceneKit.Label("CoinText", bar, new Vector2(1, 0.5f), new Vector2(-150, 0), new Vector2(220, 100), "0000", 60);
        SceneKit.Label("Title", canvas, Top, new Vector2(0, -StickSceneLayout.TopBarHeight - 80), new Vector2(900, 110), StickSceneLayout.Title, 64);

        sc.panelMaker = Carousel(canvas);
        sc.stickSlotTemplate = SlotTemplate();
        PageControls(canvas, sc);

        var buy = SceneKit.Button("BuyButton", canvas, Bottom, new Vector2(0, StickSceneLayout.ActionY), StickSceneLayout.ActionButton,
            StickSceneLayout.Buy, null, buttonId: GameCodes.StickButton.Buy, clickSound: 0);
        // A child of the buy button, anchored to its right end, so the price moves and hides
        // together with it.
        var price = SceneKit.Rect("Price", buy.Transform, new Vector2(1f, 0.5f), new Vector2(120, 0), new Vector2(180, 100));
        var priceIcon = SceneKit.Rect("Coin", price, new Vector2(0f, 0.5f), new Vector2(-30, 0), new Vector2(70, 70));
        SceneKit.Image(priceIcon, Color.White, "Vesk/Images/Btn/Btn_Coin").RaycastTarget = false;
        sc.priceText = SceneKit.Label("PriceText", price, Center, new Vector2(30, 0), new Vector2(140, 90), "0", 56);
        var use = SceneKit.Button("UseButton", canvas, Bottom, new Vector2(0, StickSceneLayout.ActionY), StickSceneLayout.ActionButton,
            StickSceneLayout.Use, null, buttonId: GameCodes.StickButton.Use, clickSound: 0);
        // Passing a colour makes SceneKit.Button use the white picture and tint it; the other two
        // pass none and get the orange one.
        var inUse = SceneKit.Button("InUseButton", canvas, Bottom, new Vector2(0, StickSceneLayout.ActionY), StickSceneLayout.ActionButton,
            StickSceneLayout.InUse, "Done", buttonId: GameCodes.StickButton.InUse, color: UiArt.Tint(UiColor.Green));
        // The three buttons share one position and size, so any two shown at once would cover each
        // other. The order here is buy, use, in use.
        sc.actionButtons = new Button?[] { buy.GetComponent<Button>(), use.GetComponent<Button>(), inUse.GetComponent<Button>() };

        // HidePopup is handed over as the popup's callback, while the popup and its pages come
        // back for the controller to keep.
        var (popup, pages) = CoinPopup.Build(canvas, sc.HidePopup);
        sc.popup = popup;
        sc.popupPages = pages;
    }

    /// <summary>
    /// Nests three levels: a fixed root that clips, a content rectangle inside it, and a page
    /// template for the view. Slots are not made here; their template goes to the controller.
    /// </summary>
    static TolvaPanelMakerX Carousel(RectTransform canvas)
    {
        var root = SceneKit.Rect("StickCarousel", canvas, Center, new Vector2(0, StickSceneLayout.CarouselY),
            new Vector2(StickSceneLayout.PageWidth, StickSceneLayout.PageHeight));
        // Clips to the 1024 by 300 box, so neighbouring pages, a page width away, do not show
        // outside it.
        root.GameObject.AddComponent<RectMask>();
        var content = SceneKit.Rect("Content", root, Center, Vector2.Zero, new Vector2(StickSceneLayout.PageWidth, StickSceneLayout.PageHeight));
        var view = root.GameObject.AddComponent<TolvaPanelMakerX>();
        view.panelRoot = root.GameObject;
        view.content = content.GameObject;
        view.firstItem = StickSceneLayout.FirstItem;
        view.itemsPerPage = 1;
        view.pageWidth = StickSceneLayout.PageWidth;
        view.pageHeight = StickSceneLayout.PageHeight;
        view.dragSpeed = StickSceneLayout.DragSpeed;
        // Page p lies to the right of page p − 1: a swipe to the left brings the next stick.
        view.direction = 1;
        var page = GameObject.CreateTemplate("StickPage", true);
        var prt = (RectTransform)page.Transform;
        prt.AnchorMin = prt.AnchorMax = new Vector2(0.5f, 0.5f);
        view.pageTemplate = page;
        return view;
    }

    /// <summary>Arrows either side of the carousel and, under it, which page of how many is in view.</summary>
    static void PageControls(RectTransform canvas, StickSceneController sc)
    {
        float y = StickSceneLayout.CarouselY, x = StickSceneLayout.ArrowX;
        var size = new Vector2(StickSceneLayout.ArrowSize, StickSceneLayout.ArrowSize);
        // Parented to the canvas rather than the carousel, so the arrows are neither clipped by
        // its mask nor moved with its content.
        var prev = SceneKit.Button("PreviousStick", canvas, Center, new Vector2(-x, y), size, null, "Back");
        var next = SceneKit.Button("NextStick", canvas, Center, new Vector2(x, y), size, null, "Next");
        // The view is read from the controller at each click, not captured now, so a replaced view
        // is followed and a null one makes the click do nothing.
        prev.GetComponent<Button>()!.OnClick.AddListener(() => sc.panelMaker?.StepPage(-1));
        next.GetComponent<Button>()!.OnClick.AddListener(() => sc.panelMaker?.StepPage(1));
        // Centre at -330 - 150 - 40 = -520; with a height of 70 the text's top is at -485, 5 units
        // under the carousel's lower edge.
        sc.pageText = SceneKit.Label("StickPageText", canvas, Center, new Vector2(0, y - StickSceneLayout.PageHeight / 2 - 40),
            new Vector2(300, 70), "", 44);
        sc.pageText.RaycastTarget = false;
    }

    /// <summary>A slot: its first child "Model" takes the stick's model; "Icon" shows its side view, since
    /// models inside the interface are not drawn.</summary>
    static GameObject SlotTemplate()
    {
        var slot = GameObject.CreateTemplate("StickSlot", true);
        var rt = (RectTransform)slot.Transform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = StickSceneLayout.Slot;
        // Created before "Icon" so that it stays the slot's first child; keep this order when
        // adding children.
        SceneKit.Rect("Model", rt, Center, Vector2.Zero, Vector2.Zero);
        var icon = SceneKit.Rect("Icon", rt, Center, Vector2.Zero, StickSceneLayout.Slot);
        var img = icon.GameObject.AddComponent<Image>();
        // Keeps the side view's proportions within the 760 by 220 slot instead of stretching it to
        // fill.
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        return slot;
    }
}
