using System.Collections;
using Tolva.Engine;
using Tolva.Game.Content;
using Tolva.Game.Gameplay;
using Tolva.Game.Online;
using Tolva.Game.Services;
using B = Tolva.Game.Services.GameCodes.MainButton;
using S = Tolva.Game.Services.GameCodes.State;
using T = Tolva.Game.Services.GameCodes.Target;

namespace Tolva.Game.Screens;

/// <summary>On every button: five small numbers that say what a click does. Every click goes through
/// <see cref="HandleClick"/>.</summary>
public sealed partial class BtnManager : Component, IActionButton
{
    /// <summary>In the main scene, when 0 or above: the main-controller state shown on click.</summary>
    public int stateId = S.None;
    /// <summary>Action code within the button's scene.</summary>
    public int buttonId;
    /// <summary>Argument of the action.</summary>
    public int buttonValue;
    /// <summary>1 click sound before the action, 2 after it, -1 refusal sound after it, other values silent.</summary>
    public int clickSound = 1;
    /// <summary>1 to 5 change scene; 6 to 99 nothing; -100 destroy the parent; -99 destroy this object; other values: the action.</summary>
    public int targetId;
    public Button? button;
    bool listening;

    /// <summary>The actions of the buttons of the other scenes, given the button and its scene's name.</summary>
    public static Action<BtnManager, string> otherSceneAction
    {
        get => RunState.Get<Hooks>().otherSceneAction ?? RunOtherSceneAction;
        set => RunState.Get<Hooks>().otherSceneAction = value;
    }

    /// <summary>The run's replacement of the other scenes' actions (see <see cref="GameRun"/>).</summary>
    sealed class Hooks { public Action<BtnManager, string>? otherSceneAction; }

    int IActionButton.Action { get => buttonId; set => buttonId = value; }

    protected override void Awake() => button = GetComponent<Button>();

    protected override void Start()
    {
        button = GetComponent<Button>();
        if (button != null && !listening)
        {
            button.OnClick.AddListener(OnButtonClicked);
            listening = true;
        }
        if (buttonId == B.Sound && SceneName == LoadSceneManager.MainScene) RefreshSoundIcon();
    }

    protected override void OnCloned(Component original) => listening = false;

    string SceneName => GameObject.Scene?.Name ?? "";

    public void OnButtonClicked() => HandleClick();

    public void HandleClick()
    {
        if (SceneName == LoadSceneManager.LevelScene && LevelTapIgnored()) return;
        if (clickSound == 1) Links.Sound.Play(SoundSlot.Button);
        GlobalGameHelper.inputCooldown = 3;
        string scene = SceneName;
        if (targetId >= T.FirstScene && targetId <= T.LastScene)
        {
            LoadSceneManager.GoToScene(LoadSceneManager.TargetScenes[targetId - T.FirstScene]);
            return;
        }
        if (targetId >= T.FirstInert && targetId <= T.LastInert) return;
        if (targetId == T.DestroyParent)
        {
            if (Transform.Parent != null) Destroy(Transform.Parent.GameObject);
            return;
        }
        if (targetId == T.DestroySelf)
        {
            Destroy(GameObject);
            return;
        }
        if (scene == LoadSceneManager.MainScene)
        {
            if (!MainSceneAction()) return;
        }
        else
        {
            otherSceneAction(this, scene);
        }
        if (clickSound == 2) Links.Sound.Play(SoundSlot.Button);
        else if (clickSound == -1) Links.Sound.Play(SoundSlot.Return);
    }

    /// <summary>The main scene's actions; false when the click ends without the closing sound.</summary>
    bool MainSceneAction()
    {
        var mc = MainController.instance;
        if (!mc.Alive()) return true;
        if (stateId >= 0)
        {
            GoToState(mc);
            return false;
        }
        switch (buttonId)
        {
            case B.Home:
                PlayerP2PNet.Live?.LeaveRace();
                mc.playPhase = -1;
                mc.ShowState(S.Home);
                break;
            case B.Play: Play(mc); break;
            case B.Popup: mc.ShowState(S.Popup); break;
            case B.Leaderboard: GlobalMarketHelper.ShowLeaderboard(); break;
            case B.Share: StartCoroutine(ShareScreenshot()); break;
            case B.Rate: Links.OpenLink(GlobalGameHelper.GetStoreLink(0)); break;
            case B.Sound: SoundSwitch(); break;
            case B.ContinueDecline:
            case B.ContinueVideo:
            case B.ContinueCoins:
                ContinueOffer(mc, buttonId);
                break;
            case B.RulesOk: mc.HideRulesPopup(); mc.ShowState(S.TwoPlayer); break;
            case B.RulesClose: mc.HideRulesPopup(); break;
            case B.Tutorial: ReplayTutorial(mc); break;
            case B.Hint: HintButton(mc); break;
            case B.HintsForCoins: HintsForCoins(mc); break;
            case B.HintsForVideo:
                if (Links.Adverts.IsRewardedVideoReady()) Links.Adverts.ShowRewardedVideo(GameCodes.Reward.Hints);
                break;
            case B.Cancel: PlayerController.Live?.CancelSelection(); break;
            case B.Restart: PlayerController.Live?.OnGameMenuCommand("Restart"); break;
            case B.LeaveRoomList: TolvaP2PNet.Live?.roomMode = GameCodes.RoomMode.RandomMatch; mc.ShowState(S.TwoPlayer); break;
            case B.BackFromTwoPlayer: BackFromTwoPlayer(mc); break;
            case B.RandomMatch: PlayerController.Live?.onlineMode = GameCodes.OnlineMode.On; PlayerP2PNet.Live?.FindRandomMatch(); break;
            case B.Room: OpenRoomPanel(mc); break;
            case B.CreateRoom: mc.ShowState(S.RoomLobby); TolvaP2PNet.Live?.CreateRoom(); break;
            case B.JoinRoom: TolvaP2PNet.Live?.JoinRoom(); break;
            case B.Invite: TolvaP2PNet.Live?.ShareRoomInvite(); break;
            case B.StartRoom: PlayerP2PNet.Live?.OnStartRoomPressed(); break;
            case B.CloseLanguages: CloseLanguages(mc); break;
            default:
                if (buttonId >= B.FirstLanguage && buttonId <= B.LastLanguage) PickLanguage(mc, buttonId - B.FirstLanguage);
                break;
        }
        return true;
    }

    /// <summary>A state button: Home leaves a race and the online mode, the two-player screen starts
    /// its race afresh, and the overlay's close closes it.</summary>
    void GoToState(MainController mc)
    {
        if (stateId == S.Home) { PlayerP2PNet.Live?.LeaveRace(); PlayerController.Live?.onlineMode = GameCodes.OnlineMode.Off; }
        if (stateId == S.TwoPlayer) ResetRace(mc);
        if (stateId == S.CloseOverlay)
        {
            CloseOverlay();
            return;
        }
        mc.ShowState(stateId);
    }

    /// <summary>Play: the level alone, a random match, or the room this player hosts or joined.</summary>
    static void Play(MainController mc)
    {
        if (mc.startAllowed < 1) return;
        if ((PlayerController.Live?.onlineMode ?? GameCodes.OnlineMode.Off) < GameCodes.OnlineMode.On) PlayerController.Live?.StartLevel();
        else if ((TolvaP2PNet.Live?.roomMode ?? GameCodes.RoomMode.RandomMatch) == GameCodes.RoomMode.RandomMatch) PlayerP2PNet.Live?.FindRandomMatch();
        else if ((TolvaP2PNet.Live?.roomMode ?? GameCodes.RoomMode.RandomMatch) == GameCodes.RoomMode.Room)
        {
            if (TolvaP2PNet.Live?.isRoomHost == true) TolvaP2PNet.Live?.ReopenRoomAsHost();
            else TolvaP2PNet.Live?.EnterRoomAsGuest();
        }
    }

    /// <summary>The tutorial again, from its first step, in the level Play would start.</summary>
    static void ReplayTutorial(MainController mc)
    {
        PlayerController.Live?.StartTutorial(0);
        Links.HelpPages.SetAutoShow(PlayerController.Live?.helpPage, 0);
        mc.playPhase = -1;
        mc.startAllowed = 1;
        PlayerController.Live?.StartLevel();
    }

    static void OpenRoomPanel(MainController mc)
    {
        PlayerController.Live?.onlineMode = GameCodes.OnlineMode.On;
        if (TolvaP2PNet.Live?.lastRoomId is { Length: > 0 } roomId) PlayerP2PNet.Live?.ShowRoomIdInInput(roomId);
        mc.ShowState(S.TwoPlayerPanel);
    }

    static void CloseLanguages(MainController mc)
    {
        if (mc.languagePanel.Alive()) mc.languagePanel.dragEnabled = false;
        CloseOverlay();
    }

    static void PickLanguage(MainController mc, int i)
    {
        if (i < Links.Language.Languages.Count) Links.Language.Set(Links.Language.Languages[i]);
        CloseLanguages(mc);
    }

    static void ResetRace(MainController mc)
    {
        PlayerP2PNet.racePhase = GameCodes.Race.None;
        TolvaP2PNet.Live?.searching = false;
        mc.playPhase = -1;
    }

    void SoundSwitch()
    {
        Links.Sound.ToggleSoundState();
        RefreshSoundIcon();
    }

    static void ContinueOffer(MainController mc, int code)
    {
        mc.StopContinueCountdown();
        if (code == B.ContinueCoins)
        {
            if (Links.Progress.GetCoins() >= TolvaGlobalConfig.Current.continuePrice)
            {
                mc.UpdateCoins(-TolvaGlobalConfig.Current.continuePrice);
                PlayerController.Live?.ContinueLevel();
                return;
            }
            code = B.ContinueDecline;
        }
        if (code == B.ContinueVideo)
        {
            // With no video to show, the offer would stay up with its countdown stopped: close it.
            if (!Links.Adverts.IsRewardedVideoReady()) { mc.EndContinueOffer(); return; }
            Links.Adverts.ShowRewardedVideo(GameCodes.Reward.Continue);
            return;
        }
        mc.EndContinueOffer();
    }

    void HintButton(MainController mc)
    {
        clickSound = 0;
        var store = PlayerController.Live?.hintStorePanel;
        if (store.Alive() && store.ActiveInHierarchy)
        {
            store.SetActive(false);
            CloseOverlay();
            return;
        }
        if (mc.playPhase < 1 || (PlayerController.Live?.shotState ?? -1) != 0 || PlayerController.hintActive > 0)
        {
            // Not now (a hint is taken between a strike and the next ball) or used up: say so.
            if (mc.playPhase >= 1)
            {
                HintFeedback(used: false);
                if (PlayerController.hintActive <= 0) GlobalHelper.ShowNotice(Links.Language.Localize(HintBetweenShotsKey));
            }
            return;
        }
        bool free = PlayerController.world == 0 && PlayerController.level < 5;
        if (!free && Links.Progress.GetHintTotal() < 1)
        {
            if (store.Alive()) store.SetActive(true);
            mc.ShowPanel(GameCodes.Panel.TopBar);
            AddHints(0);
            if (PlayerController.Live?.hintCoinButtonImage is { } coinImage)
                coinImage.Color = Links.Progress.GetCoins() < TolvaGlobalConfig.Current.hintPrice ? mc.hintStoreOffColor : mc.hintStoreColors[1];
            if (PlayerController.Live?.hintAdButtonImage is { } adImage)
                adImage.Color = Links.Adverts.IsRewardedVideoReady() ? mc.hintStoreColors[0] : mc.hintStoreOffColor;
            return;
        }
        clickSound = 2;
        PlayerController.hintActive = 1;
        if (!free) AddHints(-1);
        HintFeedback(used: true);
        if (PlayerController.level == PlayerController.maxLevel)
        {
            Links.Progress.SaveWorldRecord(PlayerController.world, PlayerController.level, PlayerController.level + 1, 0, true);
            // The board writes its own copy back on a restart or a level end: it must hold the unlock too.
            PlayerController.maxLevel = PlayerController.level + 1; PlayerController.frontierAttempts = 0;
        }
    }

    public const string HintBetweenShotsKey = "^hint_between_shots";

    /// <summary>How long the hint button's pop and shake take, and how far the icon dims once used.</summary>
    public const float HintFeedbackSeconds = 0.4f, HintUsedAlpha = 0.4f;

    /// <summary>Changes the stored hint count; with a board it also redraws the count and the button.</summary>
    static void AddHints(int n)
    {
        if (PlayerController.Live is { } board) board.AddHints(n);
        else PlayerController.ChangeStoredHints(n);
    }

    /// <summary>A used hint swells the button once and leaves its icon dimmed for the rest of the run;
    /// a refused press shakes it.</summary>
    void HintFeedback(bool used)
    {
        if (hintFeedback is { IsDone: false }) return;
        if (!used)
        {
            hintFeedback = ScreenTween.Shake(Transform, 14f, HintFeedbackSeconds);
            return;
        }
        hintFeedback = ScreenTween.Pop(Transform, 0.25f, HintFeedbackSeconds);
        if (FindChildImage() is { } icon) icon.Color = icon.Color.WithAlpha(HintUsedAlpha);
    }

    Routine? hintFeedback;

    static void HintsForCoins(MainController mc)
    {
        if (Links.Progress.GetCoins() >= TolvaGlobalConfig.Current.hintPrice)
        {
            mc.UpdateCoins(-TolvaGlobalConfig.Current.hintPrice);
            AddHints(TolvaGlobalConfig.Current.hintsPerBuy);
        }
        if (Links.Progress.GetCoins() < TolvaGlobalConfig.Current.hintPrice && PlayerController.Live?.hintCoinButtonImage is { } coinImage)
            coinImage.Color = mc.hintStoreOffColor;
    }

    static void BackFromTwoPlayer(MainController mc)
    {
        ResetRace(mc);
        if ((TolvaP2PNet.Live?.roomMode ?? GameCodes.RoomMode.RandomMatch) != GameCodes.RoomMode.Room)
        {
            mc.ShowState(S.TwoPlayer);
            return;
        }
        if ((TolvaP2PNet.Live?.PeerCount ?? 0) > 0)
        {
            if (TolvaP2PNet.Live?.isRoomHost == true)
            {
                mc.ShowState(S.RoomLobby);
                return;
            }
            TolvaP2PNet.Live?.SendToPeersLater("-10", -1, "");
        }
        TolvaP2PNet.Live?.roomMode = GameCodes.RoomMode.RandomMatch;
        mc.ShowState(S.TwoPlayer);
    }

    /// <summary>Closes an overlay of the main scene: the panels of the game or of the current state come back.</summary>
    public static void CloseOverlay()
    {
        var mc = MainController.instance;
        if (!mc.Alive()) return;
        mc.HideAllPanels();
        if (mc.currentState < 0)
        {
            mc.ShowPanel(GameCodes.Panel.TopBar);
            mc.ShowPanel(GameCodes.Panel.Game);
        }
        else mc.ShowStatePanels(mc.currentState);
    }

    /// <summary>Sets the sound button's picture from the sound state.</summary>
    public void RefreshSoundIcon()
    {
        var img = FindChildImage();
        if (img == null) return;
        var sprite = ScreenSprites.Button(SoundManager.IconName(Links.Sound.SoundState));
        if (sprite != null) img.Sprite = sprite;
    }

    Image? FindChildImage()
    {
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).GameObject.Name == "Image") return t.GetChild(i).GameObject.GetComponent<Image>();
        return null;
    }

    /// <summary>Stops every animation on the button.</summary>
    public void StopBlink() => ScreenTween.Stop(Transform);

    /// <summary>Asks the global services for a screenshot to share; not started.</summary>
    public IEnumerator ShareScreenshot()
    {
        GlobalHelper.screenshotRequest = 1;
        yield return null;
    }
}
