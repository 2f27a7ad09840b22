/*
 * Assembles the main scene in code as one canvas with a stack of full-size panels that the main
 * controller switches between. The build makes services and canvas first, then empty panels, then
 * fills them one by one, and only then wires the controllers to the finished widgets. Texts,
 * colours and shared sizes come from the layout class, while buttons carry numeric ids instead of
 * callbacks. Widgets that are needed later travel back through return values, and the finished set
 * is published as the last build. The order matters: the board must exist before the game display
 * is laid out around it.
 */
using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Content;
using Tolva.Game.Services;
using Tolva.Game.Gameplay;
using Tolva.Game.Screens;
using L = Tolva.Game.Scenes.MainSceneLayout;
using B = Tolva.Game.Services.GameCodes.MainButton;
using P = Tolva.Game.Services.GameCodes.Panel;
using S = Tolva.Game.Services.GameCodes.State;
using T = Tolva.Game.Services.GameCodes.Target;

namespace Tolva.Game.Scenes;

/// <summary>What the main scene's builder made, for the board's builder and for tests.</summary>
public sealed class MainSceneUi
{
    public required RectTransform canvas;
    public required MainController controller;
    /// <summary>
    /// Indexed by the panel codes, so panels[P.Home] is the home menu. The controller holds a
    /// separate list of the same objects, so replacing an entry here does not change what it
    /// switches.
    /// </summary>
    public required GameObject[] panels;
    /// <summary>The in-game control group of the game display.</summary>
    public required BoardParts board;
    /// <summary>
    /// The same instances that the board's controller writes to, so a test that reads them sees
    /// what the player would.
    /// </summary>
    public required Text hintCountText, hintPriceText, hintPackText;
    public required GameObject hintButton, hintStorePanel;
    public required Image hintCoinButtonImage, hintAdButtonImage;
    /// <summary>
    /// Starts inactive, and stands in the same slot as the tutorial box.
    /// </summary>
    public required GameObject firstLevelGuide;
    public required Text tutorialText;
}

/// <summary>Builds "MainScene": the camera, the board (through <see cref="BuildBoard"/>) and the twelve
/// numbered panels of the main controller, laid out for a portrait screen.</summary>
public static class MainSceneBuilder
{
    /// <summary>Adjusts the board right after it is built, before anything wakes (tests give it their own level table).</summary>
    public static Action<BoardParts>? ConfigureBoard { get => RunState.Get<Built>().configureBoard; set => RunState.Get<Built>().configureBoard = value; }
    /// <summary>What the last build made.</summary>
    public static MainSceneUi? Last { get => RunState.Get<Built>().last; private set => RunState.Get<Built>().last = value; }

    /// <summary>The run's board adjustment and last build (see <see cref="GameRun"/>).</summary>
    sealed class Built { public Action<BoardParts>? configureBoard; public MainSceneUi? last; }

    /// <summary>
    /// Anchors are fractions of the parent with y growing upwards. An offset from Top is therefore
    /// negative to go down the screen, and an offset from Bottom is positive to go up.
    /// </summary>
    static readonly Vector2 Center = new(0.5f, 0.5f), Top = new(0.5f, 1f), Bottom = new(0.5f, 0f);
    static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f), BottomLeft = new(0f, 0f), BottomRight = new(1f, 0f);

    /// <summary>
    /// Order matters here: panels exist before their contents, the board before the game display,
    /// and the contents before the controller wiring. The board adjustment is called last, when the
    /// wiring is done and Last already points at this build.
    /// </summary>
    public static void Build(Scene scene)
    {
        // Opened without the launch scene (tests, tools) the scene brings its own services; copies destroy themselves.
        GlobalServices.Build();
        SceneKit.SceneServices();
        var canvas = SceneKit.Canvas("Canvas", 10);
        var mcObj = new GameObject("MainController");
        var mc = mcObj.AddComponent<MainController>();
        new GameObject("MainSceneController").AddComponent<MainSceneController>();

        // Made empty first, so that a builder can refer to another panel or to the canvas above
        // it. The array length comes from P.Count, and PanelNames must have at least that many
        // entries or the loop throws.
        var panels = new GameObject[P.Count];
        for (int i = 0; i < panels.Length; i++) panels[i] = SceneKit.Fill(PanelNames[i], canvas).GameObject;

        BuildTopBar(panels[P.TopBar], mc);
        BuildHome(panels[P.Home], mc);
        // Built inside the game panel, so hiding that panel hides what the board puts under it.
        // The result carries the score labels and the play controls that BuildGame needs on the
        // next lines.
        var board = BoardBuilder.Build(null, panels[P.Game].Transform);
        board.Camera.GameObject.AddComponent<ScreenShot>();
        var game = BuildGame(panels[P.Game], board);
        BuildContinue(panels[P.Continue], mc);
        BuildResult(panels[P.Result], mc);
        BuildPopup(panels[P.Popup]);
        BuildLanguages(panels[P.Languages], mc);
        var tutorialText = BuildTutorial(panels[P.Tutorial]);
        // The guide and the tutorial box use the same L.GuideOffset and L.GuideBox, so they would
        // lie on top of each other if both showed. The guide is given the tutorial panel to watch
        // for that reason.
        game.guide.AddComponent<GiveWay>().other = panels[P.Tutorial];
        BuildTwoPlayer(panels[P.TwoPlayer], mc);
        BuildPlayerName(panels[P.PlayerName]);
        BuildRoomLobby(panels[P.RoomLobby]);
        BuildRace(panels[P.Race]);
        // Runs after the panels above have their contents, so it can add to them or look up what
        // they hold.
        MainSceneRace.Build(panels);

        // Makes a new list over the same panel objects, in the same order, so the controller's
        // indexes and the P codes still agree.
        mc.panels = panels.Cast<GameObject?>().ToList();
        // The colours are handed over as data because the controller changes them while the game
        // runs; the builders below only set the starting look.
        mc.continueOnColor = L.ContinueOn;
        mc.continueOffColor = L.ContinueOff;
        mc.continueMarkOnColor = Color.White;
        mc.continueMarkOffColor = L.ContinueOff;
        mc.hintStoreOffColor = L.HintOff;
        mc.hintStoreColors = L.HintOn;
        mc.winColor = L.Win;
        mc.loseColor = L.Lose;
        mc.currentLanguageColor = L.CurrentLanguage;
        // Works together with L.LanguagesPerPage and L.LanguageViewHeight, which BuildLanguages
        // gives to the list. Changing one alone shifts the rows against the clipped window.
        mc.languageRowSpacing = L.RowSpacing;
        // Every panel but the home menu starts hidden; the controller's start shows the home state.
        for (int i = 0; i < panels.Length; i++) panels[i].SetActive(i == P.Home);

        // Published before the remaining wiring, so code called from the steps below, the board
        // adjustment included, can already read Last.
        Last = new MainSceneUi
        {
            canvas = canvas, controller = mc, panels = panels, tutorialText = tutorialText, board = board,
            hintCountText = game.hintCount, hintPriceText = game.hintPrice, hintPackText = game.hintPack,
            hintButton = game.hintButton, hintStorePanel = game.hintStore, hintCoinButtonImage = game.hintCoin,
            hintAdButtonImage = game.hintAd, firstLevelGuide = game.guide,
        };
        var pc = board.Controller;
        // Sits on the controller's object and only points at the hint button. The button hangs
        // directly under the game panel, not under the play controls, so it needs this separate
        // switch.
        mcObj.AddComponent<ShowWhilePlaying>().target = game.hintButton;
        // The board must not take a tap that lands on a button or panel.
        GlobalHelper.PointerOverUiQuery ??= static () => UiSystem.IsPointerOverUI;
        // The board's controller gets the very objects stored in Last. A widget added to the hint
        // store has to be passed in three places: BuildGame's return value, MainSceneUi and here.
        pc.hintButton = game.hintButton.GetComponent<Button>();
        pc.hintStorePanel = game.hintStore;
        pc.hintCoinButtonImage = game.hintCoin;
        pc.hintAdButtonImage = game.hintAd;
        pc.hintCountText = game.hintCount;
        pc.hintPriceText = game.hintPrice;
        pc.hintPackText = game.hintPack;
        pc.firstLevelGuide = game.guide;
        pc.tutorialText = tutorialText;
        // Needs both the tutorial panel, already holding its text box, and the finished board, so
        // it cannot move up next to BuildTutorial without keeping that order.
        TutorialLayerBuilder.Build(panels[P.Tutorial], board);
        // The help button goes with the play controls, hidden while the level's end is shown.
        HelpPagesBuilder.Build(canvas, board.PlayControls.Transform, pc);
        // Comes after the panels, the tutorial layer and the help pages are in place, and before
        // the board adjustment, which has the last word.
        MainSceneDecor.Build(panels, board);
        ConfigureBoard?.Invoke(board);
    }

    /// <summary>
    /// The position is the panel code: the name at index P.Home must be the home menu's, and so on.
    /// Reordering the names alone would leave the panels working but mislabelled in the object
    /// tree, which breaks any lookup by name.
    /// </summary>
    public static readonly string[] PanelNames =
    {
        "TopBar", "HomeMenu", "GameDisplay", "ContinueDialog", "ResultDialog", "Popup",
        "LanguageList", "TutorialOverlay", "TwoPlayerEntry", "TwoPlayerName", "RoomLobby", "RaceDisplay",
    };

    static void BuildTopBar(GameObject panel, MainController mc)
    {
        // The offset of half the height puts the centre of the bar that far below the screen's top
        // edge, so its upper edge meets the screen's. Other layouts count down from
        // L.TopBarHeight, so they move along when it changes.
        var bar = SceneKit.Rect("Bar", panel.Transform, Top, new Vector2(0, -L.TopBarHeight / 2), new Vector2(1024, L.TopBarHeight));
        SceneKit.Image(bar, L.TopBar);
        SceneKit.Button("HomeButton", bar, new Vector2(0, 0.5f), new Vector2(90, 0), new Vector2(130, 130), null, "Home", buttonId: B.Home);
        var coinIcon = SceneKit.Rect("CoinIcon", bar, new Vector2(1, 0.5f), new Vector2(-300, 0), new Vector2(90, 90));
        SceneKit.Image(coinIcon, Color.White, "Vesk/Images/Btn/Btn_Coin");
        mc.coinText = SceneKit.Label("CoinText", bar, new Vector2(1, 0.5f), new Vector2(-150, 0), new Vector2(200, 100), "00", 60);
        // A template to be copied, not a visible label. Its root is anchored to the top right at x
        // −150, the same x as the coin count, and 40 below the bar, so the gain appears right
        // under the total it is added to.
        mc.plusTextTemplate = GameObject.CreateTemplate("PlusText", true);
        var plus = SceneKit.Label("Text", mc.plusTextTemplate.Transform, Center, Vector2.Zero, new Vector2(200, 80), "+0", 56);
        plus.Color = Color.FromHex("#F2C14E");
        ((RectTransform)mc.plusTextTemplate.Transform).AnchorMin = ((RectTransform)mc.plusTextTemplate.Transform).AnchorMax = TopRight;
        ((RectTransform)mc.plusTextTemplate.Transform).AnchoredPosition = new Vector2(-150, -L.TopBarHeight - 40);
        // Placed at the same spot as the plus text, under the coin count.
        mc.earnedCoinsTemplate = EarnedCoinsManager.Template(ScreenSprites.Load("Vesk/Images/Btn/Btn_Coin"));
        ((RectTransform)mc.earnedCoinsTemplate.Transform).AnchoredPosition = new Vector2(-150, -L.TopBarHeight - 40);
    }

    static void BuildHome(GameObject panel, MainController mc)
    {
        // The main column steps down by 180 from Play: 200, 20, −160, −340. The level text at 310
        // stands 110 above Play's centre, so a button inserted in the column means moving the ones
        // below it.
        var t = panel.Transform;
        SceneKit.Image((RectTransform)t, L.HomeVeil).Sprite = UiArt.TopClearVeil(L.HomeVeilClearTo, L.HomeVeilFullFrom);
        SceneKit.Label("Title", t, Top, new Vector2(0, -300), new Vector2(900, 200), L.Title, 120);
        // Which level Play starts, written by the controller each time the menu shows.
        mc.homeLevelText = SceneKit.Label("HomeLevelText", t, Center, new Vector2(0, 310), new Vector2(560, 70), "", 48);
        mc.homeLevelText.RaycastTarget = false;
        SceneKit.Button("PlayButton", t, Center, new Vector2(0, 200), L.BigButton, L.Play, "Play", buttonId: B.Play);
        // A button is described by one of three ids: buttonId for an action, stateId for a state
        // of the main scene, targetId for another scene. This one leaves the main scene, while the
        // two-player button below only changes its state.
        SceneKit.Button("LevelsButton", t, Center, new Vector2(0, 20), L.BigButton, L.Levels, null, targetId: T.LevelScene);
        SceneKit.Button("SticksButton", t, Center, new Vector2(0, -160), L.BigButton, L.Sticks, null, targetId: T.StickScene);
        SceneKit.Button("TwoPlayerButton", t, Center, new Vector2(0, -340), L.BigButton, L.TwoPlayers, null, stateId: S.TwoPlayer);
        // The ids that do not apply are given as None, so one loop can make the whole row. Only
        // the language button opens a state; the others are actions.
        var row = new (string name, string icon, int id, int state, int target)[]
        {
            ("SoundButton", "SoundOn", B.Sound, S.None, T.None), ("LanguageButton", "Language", B.None, S.Languages, T.None),
            ("TutorialButton", "Tutorial", B.Tutorial, S.None, T.None), ("LeaderboardButton", "Leaderboard", B.Leaderboard, S.None, T.None),
            ("ShareButton", "Share", B.Share, S.None, T.None),
        };
        for (int i = 0; i < row.Length; i++)
        {
            var (name, icon, id, state, target) = row[i];
            // Five buttons, 180 apart and centred: i = 0 gives −360, i = 2 gives 0 and i = 4 gives
            // 360. Adding a sixth would put it at 540, so the start value has to change with the
            // count.
            SceneKit.Button(name, t, Bottom, new Vector2(-360 + i * 180, 360), L.SmallButton, null, icon, buttonId: id, stateId: state, targetId: target);
        }
        SceneKit.Button("StoreButton", t, Bottom, new Vector2(-250, 170), L.WideButton, L.Store, null, targetId: T.StoreScene);
        SceneKit.Button("LinksButton", t, Bottom, new Vector2(250, 170), L.WideButton, L.Links, null, targetId: T.IntroScene);
        // The rate button opens the project's page; without one it is left out.
        if (Links.IsWebLink(TolvaGlobalConfig.ProjectPage()))
            SceneKit.Button("RateButton", t, BottomRight, new Vector2(-100, 560), new Vector2(130, 130), null, "Rate", buttonId: B.Rate);
        // Mirrors the rate button's place at the other edge, and is made whether or not that one
        // exists.
        SceneKit.Button("PopupButton", t, BottomLeft, new Vector2(100, 560), new Vector2(130, 130), null, "Info", buttonId: B.Popup);
    }

    static (Text hintCount, Text hintPrice, Text hintPack, GameObject hintButton, GameObject hintStore, Image hintCoin, Image hintAd,
        GameObject guide) BuildGame(GameObject panel, BoardParts board)
    {
        // Moves the board's own labels into place instead of making new ones, then adds the
        // buttons. Restart and cancel go under the play controls and disappear with them; the hint
        // button and its store hang on the panel.
        var t = panel.Transform;
        // The board's labels sit under the top bar, on a shade of their own: the cue reaching up the
        // screen passes under it rather than through their letters.
        var strip = SceneKit.Rect("ScoreStrip", t, Top, new Vector2(0, -L.TopBarHeight - 70), new Vector2(1024, 120));
        // Not a raycast target, so the shade does not count as UI under the pointer and a tap on
        // it is still the board's.
        SceneKit.Image(strip, L.SolidBar).RaycastTarget = false;
        // The strip is made after the board, so it would be drawn over the labels; as first child
        // it lies behind them.
        strip.SetAsFirstSibling();
        // The three labels share the strip's centre line, 70 below the top bar. The strip is 120
        // high and so spans 10 to 130 below the bar; the score, 110 high, spans 15 to 125 and
        // stays inside it.
        Place(board.ScoreText, Top, new Vector2(0, -L.TopBarHeight - 70), new Vector2(600, 110), 90);
        Place(board.LevelText, TopLeft, new Vector2(200, -L.TopBarHeight - 70), new Vector2(340, 80), 48);
        Place(board.BallCountText, TopRight, new Vector2(-200, -L.TopBarHeight - 70), new Vector2(340, 80), 48);
        var controls = board.PlayControls;
        SceneKit.Button("RestartButton", controls.Transform, BottomLeft, new Vector2(110, 300), new Vector2(150, 150), null, "Restart", buttonId: B.Restart);
        SceneKit.Button("CancelButton", controls.Transform, BottomLeft, new Vector2(290, 300), new Vector2(150, 150), null, "Cancel", buttonId: B.Cancel);
        var hint = SceneKit.Button("HintButton", t, BottomRight, new Vector2(-110, 300), new Vector2(150, 150), null, "Hint", buttonId: B.Hint);
        var hintCount = SceneKit.Label("HintCount", hint.Transform, TopRight, new Vector2(-20, -20), new Vector2(80, 60), "0", 40);
        // The two offers are 320 wide at x −180 and 180, so they cover −340 to −20 and 20 to 340.
        // That leaves a gap of 40 between them and 40 to each side of the 760 wide box.
        var store = SceneKit.Rect("HintStore", t, Center, new Vector2(0, -100), new Vector2(760, 520));
        SceneKit.Image(store, L.Dialog);
        SceneKit.Label("HintStoreTitle", store, Top, new Vector2(0, -70), new Vector2(700, 100), L.Hint, 64);
        var coin = SceneKit.Button("HintCoinButton", store, Center, new Vector2(-180, -20), new Vector2(320, 200), L.BuyHints, null, buttonId: B.HintsForCoins);
        // A child of the coin button, so it moves and hides with it.
        var price = SceneKit.Label("HintPriceText", coin.Transform, Bottom, new Vector2(0, 30), new Vector2(300, 50), PlayerController.HintPriceLabel, 40);
        var ad = SceneKit.Button("HintAdButton", store, Center, new Vector2(180, -20), new Vector2(320, 200), L.HintVideo, "WatchAd0", buttonId: B.HintsForVideo);
        var pack = SceneKit.Label("HintPackText", store, Bottom, new Vector2(0, 60), new Vector2(400, 60), PlayerController.HintPackLabel, 44);
        // Carries the same id as the hint button, so opening and closing the store reach the
        // handler as one and the same action.
        SceneKit.Button("HintStoreClose", store, TopRight, new Vector2(-50, -50), new Vector2(90, 90), null, "Close", buttonId: B.Hint);
        // Hidden here because the panel loop in Build switches whole panels only, and the store
        // would otherwise show as soon as the game panel does.
        store.GameObject.SetActive(false);
        // Kept left of the help button, and shrunk to fit where a language runs long; it goes with
        // the play controls, so it does not show through the continue offer and the result.
        // Between the restart row and the help button, with room to spare on each side in every language.
        var guideText = SceneKit.Label("FirstLevelGuide", controls.Transform, Center, L.GuideOffset, L.GuideBox, L.TutorialText, 44);
        // 44 is the size it starts from; a long translation may shrink it down to 26, but no
        // further.
        guideText.BestFit = true;
        guideText.MinFontSize = 26f;
        var guide = guideText.GameObject;
        guide.SetActive(false);
        // The values are matched by position. Several share a type, so swapping price and pack, or
        // the two images, would compile and only show up as the wrong widget being updated.
        return (hintCount, price, pack, hint.GameObject, store.GameObject, coin.GetComponent<Image>()!, ad.GetComponent<Image>()!, guide);
    }

    /// <summary>
    /// Both anchors are set to one point, which makes SizeDelta the real size of the label rather
    /// than a margin added to a stretched one. The pivot is left as the board's builder set it.
    /// </summary>
    static void Place(Text text, Vector2 anchor, Vector2 offset, Vector2 size, float fontSize)
    {
        var rt = text.RectTransform;
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.AnchoredPosition = offset;
        rt.SizeDelta = size;
        text.FontSize = fontSize;
        text.Color = Color.White;
    }

    static void BuildContinue(GameObject panel, MainController mc)
    {
        var dialog = SceneKit.Rect("Dialog", panel.Transform, Center, Vector2.Zero, new Vector2(860, 820));
        SceneKit.Image(dialog, L.Dialog);
        SceneKit.Label("ContinueTitle", dialog, Top, new Vector2(0, -100), new Vector2(800, 120), L.ContinueTitle, 80);
        // No caption is given, because ContinueLabel adds an empty one beside the icon. The icon
        // must be given: ContinueLabel looks it up.
        var first = SceneKit.Button("ContinueFirst", dialog, Center, new Vector2(0, 100), new Vector2(600, 170), null, "WatchAd0", buttonId: B.ContinueVideo);
        var bar = SceneKit.Rect("CountdownBar", first.Transform, Bottom, new Vector2(0, 12), new Vector2(560, 20));
        mc.countdownBar = SceneKit.Image(bar, Color.FromHex("#4CD964"));
        // A filled image can be shown in part, which lets the controller run the countdown by
        // changing the fill and not the bar's size.
        mc.countdownBar.Type = ImageType.Filled;
        mc.countdownBar.RaycastTarget = false;
        ContinueLabel(first.Transform);
        var second = SceneKit.Button("ContinueSecond", dialog, Center, new Vector2(0, -110), new Vector2(600, 170), null, "CoinContinue", buttonId: B.ContinueCoins);
        var secondBar = SceneKit.Fill("CoinContinueBar", second.Transform);
        // The bar covers the whole button, so it goes behind the icon and the label as first
        // child.
        secondBar.SetAsFirstSibling();
        mc.coinContinueBar = SceneKit.Image(secondBar, L.ContinueOn);
        // A white sprite takes on the image's colour unchanged, so switching between the on and
        // off colours needs no second sprite. Sliced drawing keeps the corners in shape when it is
        // stretched.
        mc.coinContinueBar.Sprite = UiArt.Button(UiColor.White);
        mc.coinContinueBar.Type = ImageType.Sliced;
        mc.coinContinueBar.RaycastTarget = false;
        ContinueLabel(second.Transform);
        // Fits just under the second button: that one is centred at −110 and 170 high, so it ends
        // at −195, and this line, 56 high around −228, starts at −200.
        Shrinking(mc.continueReasonText = SceneKit.Label("ContinueReason", dialog, Center, new Vector2(0, -228), new Vector2(780, 56), "", 34));
        mc.continueReasonText.RaycastTarget = false;
        SceneKit.Button("DeclineButton", dialog, Bottom, new Vector2(0, 80), L.WideButton, L.NoThanks, null, buttonId: B.ContinueDecline);
    }

    /// <summary>The label of a continue choice, right of its icon; the controller writes it when the offer opens.</summary>
    static void ContinueLabel(Transform button)
    {
        // The icon is the button's child named "Image". A button made without an icon has none,
        // and the next line would throw on null.
        var icon = (RectTransform)button.Find("Image")!;
        icon.AnchorMin = icon.AnchorMax = new Vector2(0, 0.5f);
        icon.SizeDelta = new Vector2(110, 110);
        icon.AnchoredPosition = new Vector2(80, 0);
        // On a 600 wide button the icon spans 25 to 135 from the left edge. The label's centre is
        // at 300 + 45 = 345 and its width 380, so it spans 155 to 535 and stays clear of the icon
        // by 20.
        var label = SceneKit.Label("Label", button, Center, new Vector2(45, 0), new Vector2(380, 130), "", 44);
        label.Color = SceneKit.ButtonTextColor;
        label.BestFit = true;
        label.MinFontSize = 24f;
    }

    static void BuildResult(GameObject panel, MainController mc)
    {
        // The dialog's top stays under the race bar, whose result stands over it in a race: one layout in
        // which the header, the title (or the race banner), the bests, the score and the coins each have a row.
        var dialog = SceneKit.Rect("Dialog", panel.Transform, Center, new Vector2(0, L.ResultDialogY), new Vector2(880, 1100));
        SceneKit.Image(dialog, L.Dialog);
        var t = dialog.Transform;
        mc.resultHeaderText = SceneKit.Label("ResultHeader", t, Top, new Vector2(0, -60), new Vector2(800, 70), L.ResultHeader, 52);
        // This block and the score block below both fill the dialog and overlap in depth, so the
        // controller holds both objects in order to choose what shows. The rows added directly to
        // the dialog are common to both.
        var levelBlock = SceneKit.Fill("LevelResultBlock", t);
        mc.resultTitleText = SceneKit.Label("ResultTitle", levelBlock, Top, new Vector2(0, -L.ResultTitleDepth), new Vector2(820, 130), "", 96);
        var scoreBlock = SceneKit.Fill("ScoreResultBlock", t);
        Shrinking(SceneKit.Label("BestLabel", scoreBlock, Top, new Vector2(-200, -265), new Vector2(380, 50), L.Best, 40));
        mc.bestScoreText = SceneKit.Label("BestScoreText", scoreBlock, Top, new Vector2(-200, -320), new Vector2(380, 60), "000", 56);
        Shrinking(SceneKit.Label("RunBestLabel", scoreBlock, Top, new Vector2(200, -265), new Vector2(380, 50), L.RunBest, 40));
        mc.runBestText = SceneKit.Label("RunBestText", scoreBlock, Top, new Vector2(200, -320), new Vector2(380, 60), "000", 56);
        Shrinking(mc.recordText = SceneKit.Label("RecordText", scoreBlock, Top, new Vector2(0, -375), new Vector2(800, 44), "", 36));
        mc.levelResultBlock = levelBlock.GameObject;
        mc.scoreResultBlock = scoreBlock.GameObject;
        Shrinking(SceneKit.Label("ScoreLabel", t, Center, new Vector2(-200, 100), new Vector2(380, 60), L.Score, 44));
        mc.resultScoreText = SceneKit.Label("ResultScore", t, Center, new Vector2(-200, 35), new Vector2(380, 80), "0", 72);
        Shrinking(SceneKit.Label("BestScoreLabel", t, Center, new Vector2(200, 100), new Vector2(380, 60), L.Best, 44));
        mc.resultBestText = SceneKit.Label("ResultBest", t, Center, new Vector2(200, 35), new Vector2(380, 80), "0", 72);
        Shrinking(SceneKit.Label("CoinsLabel", t, Center, new Vector2(-100, -60), new Vector2(380, 60), L.Coins, 44));
        mc.resultCoinsText = SceneKit.Label("ResultCoins", t, Center, new Vector2(180, -60), new Vector2(200, 80), "+0", 64);
        // Play, home, restart, share and leaderboard repeat ids used elsewhere in the scene, so
        // one handler per action serves both places and must cope with being called from the
        // result.
        SceneKit.Button("PlayAgainButton", t, Center, new Vector2(0, -210), L.BigButton, L.PlayAgain, "Play", buttonId: B.Play);
        SceneKit.Button("ResultHomeButton", t, Bottom, new Vector2(-270, 120), new Vector2(150, 150), null, "Home", buttonId: B.Home);
        SceneKit.Button("ResultRestartButton", t, Bottom, new Vector2(-90, 120), new Vector2(150, 150), null, "Restart", buttonId: B.Restart);
        SceneKit.Button("ResultShareButton", t, Bottom, new Vector2(90, 120), new Vector2(150, 150), null, "Share", buttonId: B.Share);
        SceneKit.Button("ResultLeaderboardButton", t, Bottom, new Vector2(270, 120), new Vector2(150, 150), null, "Leaderboard", buttonId: B.Leaderboard);
        var shopHolder = SceneKit.Rect("StickShopHolder", panel.Transform, Bottom, Vector2.Zero, new Vector2(1024, 260));
        // With the pivot on its lower edge the 260 high holder stands on the bottom of the screen;
        // with a centred pivot half of it would lie below.
        shopHolder.Pivot = new Vector2(0.5f, 0f);
        mc.stickShopButton = SceneKit.Button("StickShopButton", shopHolder, Center, Vector2.Zero, L.WideButton, L.Sticks, null, targetId: T.StickScene).GameObject;
    }

    /// <summary>A label that shrinks where a language runs long, rather than wrap onto the row below.</summary>
    static void Shrinking(Text label)
    {
        // The font size given to the label is the starting size, and 20 the floor. A new label has
        // to pass through here, since fitting is set per label.
        label.BestFit = true;
        label.MinFontSize = 20f;
    }

    static void BuildPopup(GameObject panel)
    {
        SceneKit.Image((RectTransform)panel.Transform, L.DialogOverlay);
        var dialog = SceneKit.Rect("Dialog", panel.Transform, Center, Vector2.Zero, new Vector2(820, 700));
        SceneKit.Image(dialog, L.Dialog);
        SceneKit.Label("PopupText", dialog, Center, new Vector2(0, 80), new Vector2(760, 400), L.PopupText, 48);
        // Closes through a state id rather than a button action, so the popup needs no reference
        // to the controller.
        SceneKit.Button("PopupClose", dialog, Bottom, new Vector2(0, 110), L.WideButton, L.Close, null, stateId: S.CloseOverlay);
    }

    static void BuildLanguages(GameObject panel, MainController mc)
    {
        SceneKit.Image((RectTransform)panel.Transform, L.DialogOverlay);
        // One dialog holds the list and, below it, its close button: nothing of the menu under it shows.
        var frame = SceneKit.Rect("LanguageDialog", panel.Transform, Center, new Vector2(0, L.LanguageDialogY), L.LanguageDialogSize);
        // Set to true on purpose: a tap between the rows stops at the dialog and does not reach
        // what lies under it.
        SceneKit.Image(frame, L.Dialog).RaycastTarget = true;
        var root = SceneKit.Rect("LanguageView", frame, Top, new Vector2(0, -L.LanguageListTop - L.LanguageViewHeight / 2), new Vector2(760, L.LanguageViewHeight));
        // Rows of the pages kept around the view stay hidden (clipped, and switched off outside).
        root.GameObject.AddComponent<RectMask>();
        var content = SceneKit.Rect("Content", root, Top, Vector2.Zero, new Vector2(760, 0));
        // Anchored and pivoted at the top with no height of its own, so it is a moving origin for
        // the pages: their offsets count from the upper edge of the view.
        content.Pivot = new Vector2(0.5f, 1f);
        var view = root.GameObject.AddComponent<TolvaPanelMaker>();
        view.panelRoot = root.GameObject;
        view.content = content.GameObject;
        view.itemsPerPage = L.LanguagesPerPage;
        view.pageWidth = 760;
        // A page is anchored to the top but pivoted at its lower edge, so an offset of minus the
        // view height puts its foot on the foot of the view. Changing the page's pivot below
        // without this value would move the list out of the clipped area.
        view.pageOrigin = new Vector2(0, -L.LanguageViewHeight);
        var page = GameObject.CreateTemplate("LanguagePage", true);
        var prt = (RectTransform)page.Transform;
        prt.AnchorMin = prt.AnchorMax = Top;
        prt.Pivot = new Vector2(0.5f, 0f);
        view.pageTemplate = page;
        mc.languagePanel = view;
        root.GameObject.AddComponent<KeepRowsInView>().view = view;
        var (row, rrt, img) = SceneKit.ButtonTemplate("LanguageRow", Bottom, new Vector2(600, 130));
        // A row is anchored to the page's foot and pivoted at its own top, so its offset says how
        // high above the foot its upper edge lies.
        rrt.Pivot = new Vector2(0.5f, 1f);
        img.Color = SceneKit.ButtonColor;
        var label = GameObject.CreateUI("Text", row.Transform).AddComponent<Text>();
        var lrt = label.RectTransform;
        // Anchors at opposite corners with no size difference make the text as large as the row,
        // whatever size the row gets.
        lrt.AnchorMin = Vector2.Zero; lrt.AnchorMax = Vector2.One; lrt.SizeDelta = Vector2.Zero;
        label.FontSize = 52;
        label.Color = SceneKit.ButtonTextColor;
        // The tap has to land on the row, which is the button, and not on its text.
        label.RaycastTarget = false;
        row.AddComponent<BtnManager>();
        mc.languageButtonTemplate = row;
        // Adding half the button's height turns the wanted gap under it into the position of its
        // centre.
        SceneKit.Button("LanguageClose", frame, Bottom, new Vector2(0, L.LanguageCloseFoot + L.WideButton.Y / 2), L.WideButton, L.Close, null, buttonId: B.CloseLanguages);
    }

    static Text BuildTutorial(GameObject panel)
    {
        // In the first level's guide slot, between the board's near edge and the restart row: at the top
        // it would lie over the goal number, the board's far row and the race's bars.
        var box = SceneKit.Rect("TutorialBox", panel.Transform, Center, L.GuideOffset, L.GuideBox);
        // Lets taps through to the board, so the player can carry out what the text asks for while
        // it is shown.
        SceneKit.Image(box, L.TutorialShade).RaycastTarget = false;
        // The box less 30 by 10 leaves a margin of 15 at the sides and 5 above and below.
        var text = SceneKit.Label("TutorialText", box, Center, Vector2.Zero, L.GuideBox - new Vector2(30, 10), L.TutorialText, 46);
        text.BestFit = true;
        text.MinFontSize = 26f;
        return text;
    }

    static void BuildTwoPlayer(GameObject panel, MainController mc)
    {
        SceneKit.Image((RectTransform)panel.Transform, L.Dialog);
        var t = panel.Transform;
        SceneKit.Label("TwoPlayerTitle", t, Top, new Vector2(0, -360), new Vector2(900, 140), L.TwoPlayers, 90);
        SceneKit.Button("RandomMatchButton", t, Center, new Vector2(0, 120), L.BigButton, L.RandomMatch, null, buttonId: B.RandomMatch);
        SceneKit.Button("RoomButton", t, Center, new Vector2(0, -80), L.BigButton, L.Room, null, buttonId: B.Room);
        SceneKit.Button("TwoPlayerBack", t, Bottom, new Vector2(0, 200), L.WideButton, L.Back, null, stateId: S.Home);
        // The rules popup lies over the whole screen, outside the two-player panel, since it shows first.
        var popup = SceneKit.Fill("RulesPopup", t.Parent!);
        // The popup is a child of the canvas, made after the panels, so it is drawn over them. It
        // is not one of the numbered panels either: switching panels leaves it alone, and the
        // controller shows it through rulesPopup.
        SceneKit.Image(popup, L.DialogOverlay);
        var dialog = SceneKit.Rect("RulesDialog", popup, Center, Vector2.Zero, new Vector2(860, 900));
        SceneKit.Image(dialog, L.Dialog);
        var page0 = SceneKit.Fill("RulesPage0", dialog).GameObject;
        SceneKit.Label("Text", page0.Transform, Center, new Vector2(0, 100), new Vector2(800, 560), L.RulesText, 44);
        SceneKit.Button("RulesOk", page0.Transform, Bottom, new Vector2(-160, 110), new Vector2(300, 130), L.RulesOk, null, buttonId: B.RulesOk);
        SceneKit.Button("RulesClose", page0.Transform, Bottom, new Vector2(160, 110), new Vector2(300, 130), L.Close, null, buttonId: B.RulesClose);
        mc.rulesPopup = popup.GameObject;
        // A list although there is a single page: another one would be a sibling of RulesPage0
        // added here, in reading order.
        mc.rulesPages = new GameObject?[] { page0 };
        // Has to be hidden here, since the loop in Build only reaches the numbered panels.
        popup.GameObject.SetActive(false);
    }

    static void BuildPlayerName(GameObject panel)
    {
        SceneKit.Image((RectTransform)panel.Transform, L.Dialog);
        var t = panel.Transform;
        SceneKit.Label("NameLabel", t, Top, new Vector2(0, -360), new Vector2(900, 100), L.PlayerName, 56);
        var nameField = SceneKit.Rect("NameInput", t, Top, new Vector2(0, -480), new Vector2(700, 120));
        SceneKit.Image(nameField, Color.White);
        var nameInput = nameField.GameObject.AddComponent<InputField>();
        // The field does not draw its own text; it writes into this label, which is 20 narrower
        // and 10 lower than the white box. Black is set because the box behind is white.
        nameInput.TextComponent = SceneKit.Label("Text", nameField, Center, Vector2.Zero, new Vector2(680, 110), "", 52);
        nameInput.TextComponent.Color = Color.Black;
        SceneKit.Label("RoomIdLabel", t, Center, new Vector2(0, 260), new Vector2(900, 100), L.RoomId, 52);
        var roomField = SceneKit.Rect("RoomIdInput", t, Center, new Vector2(0, 150), new Vector2(500, 120));
        SceneKit.Image(roomField, Color.White);
        var roomInput = roomField.GameObject.AddComponent<InputField>();
        roomInput.TextComponent = SceneKit.Label("Text", roomField, Center, Vector2.Zero, new Vector2(480, 110), "", 52);
        roomInput.TextComponent.Color = Color.Black;
        // The hint above ends in "like:": the empty field shows the example.
        roomInput.Placeholder = SceneKit.Label("Hint", roomField, Center, Vector2.Zero, new Vector2(480, 110), L.RoomIdExample, 52);
        roomInput.Placeholder.Color = L.Placeholder;
        SceneKit.Button("CreateRoomButton", t, Center, new Vector2(0, -60), L.BigButton, L.CreateRoom, null, buttonId: B.CreateRoom);
        SceneKit.Button("JoinRoomButton", t, Center, new Vector2(0, -240), L.BigButton, L.JoinRoom, null, buttonId: B.JoinRoom);
        // Uses an action id, unlike the back button of the two-player menu, which simply names the
        // home state. Leaving from here goes through the handler, as it does from the lobby's
        // close button.
        SceneKit.Button("PlayerNameBack", t, Bottom, new Vector2(0, 200), L.WideButton, L.Back, null, buttonId: B.BackFromTwoPlayer);
    }

    static void BuildRoomLobby(GameObject panel)
    {
        SceneKit.Image((RectTransform)panel.Transform, L.Dialog);
        var t = panel.Transform;
        SceneKit.Label("LobbyTitle", t, Top, new Vector2(0, -360), new Vector2(900, 120), L.RoomList, 72);
        // The room's id, written by the race layer: no translation may rewrite it when the lobby shows again.
        SceneKit.Label("RoomIdText", t, Top, new Vector2(0, -480), new Vector2(900, 100), "", 56);
        // Below the player count (top −580, 80 high) and above the start button, however full the room.
        SceneKit.Label("PlayersText", t, Center, new Vector2(0, 105), new Vector2(900, 350), "", 48);
        SceneKit.Button("StartRoomButton", t, Center, new Vector2(0, -150), L.BigButton, L.StartRoom, null, buttonId: B.StartRoom);
        SceneKit.Button("InviteButton", t, Center, new Vector2(0, -330), L.BigButton, L.Invite, null, buttonId: B.Invite);
        // The two ways out have different ids: this one leaves the room list, the other backs out
        // of two-player mode. Swapping them would change what happens, not just the captions.
        SceneKit.Button("LeaveRoomListButton", t, Bottom, new Vector2(-230, 200), L.WideButton, L.Back, null, buttonId: B.LeaveRoomList);
        SceneKit.Button("LobbyBack", t, Bottom, new Vector2(230, 200), L.WideButton, L.Close, null, buttonId: B.BackFromTwoPlayer);
    }

    static void BuildRace(GameObject panel)
    {
        var t = panel.Transform;
        // Starts right below the score strip: 90 high around 180 under the top bar, it spans 135
        // to 225, and the strip ends at 130. Making the strip taller means moving this bar too.
        var bar = SceneKit.Rect("RaceBar", t, Top, new Vector2(0, -L.TopBarHeight - 180), new Vector2(1024, 90));
        // Opaque: the goal number and the cue behind it would show through between its letters.
        SceneKit.Image(bar, L.SolidBar).RaycastTarget = false;
        SceneKit.Label("RaceTitle", bar, new Vector2(0, 0.5f), new Vector2(150, 0), new Vector2(260, 80), L.Race, 44);
        // Starts empty, and nothing in this builder keeps a reference to it. Its name and its
        // place under RaceBar are how it can be found later.
        SceneKit.Label("RaceInfo", bar, Center, new Vector2(100, 0), new Vector2(700, 80), "", 44);
    }
}
