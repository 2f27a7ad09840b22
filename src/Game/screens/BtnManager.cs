using System.Collections;
using Tolva.Engine;
using Tolva.Game.Services;
using B = Tolva.Game.Services.GameCodes.MainButton;
using S = Tolva.Game.Services.GameCodes.State;
using T = Tolva.Game.Services.GameCodes.Target;

namespace Tolva.Game.Screens;

/// <summary>On every button: five small numbers that say what a click does. Every click goes through
/// <see cref="HandleClick"/>.</summary>
public sealed partial class BtnManager : Component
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
        if (clickSound == 1) ScreenLinks.PlaySound(ScreenLinks.ButtonSound);
        ScreenLinks.inputCooldown = 3;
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
        if (clickSound == 2) ScreenLinks.PlaySound(ScreenLinks.ButtonSound);
        else if (clickSound == -1) ScreenLinks.PlaySound(ScreenLinks.ReturnSound);
    }

    /// <summary>The main scene's actions; false when the click ends without the closing sound.</summary>
    bool MainSceneAction()
    {
        var mc = MainController.instance;
        if (!mc.Alive()) return true;
        if (stateId >= 0)
        {
            if (stateId == S.Home) { ScreenLinks.LeaveRace(); ScreenLinks.onlineMode = 0; }
            if (stateId == S.TwoPlayer) ResetRace(mc);
            if (stateId == S.CloseOverlay)
            {
                CloseOverlay();
                return false;
            }
            mc.ShowState(stateId);
            return false;
        }
        switch (buttonId)
        {
            case B.Home:
                ScreenLinks.LeaveRace();
                mc.playPhase = -1;
                mc.ShowState(S.Home);
                break;
            case B.Play:
                if (mc.startAllowed < 1) break;
                if (ScreenLinks.onlineMode < 1) ScreenLinks.StartLevel();
                else if (ScreenLinks.roomMode == 0) ScreenLinks.FindRandomMatch();
                else if (ScreenLinks.roomMode == 1)
                {
                    if (ScreenLinks.isRoomHost) ScreenLinks.ReopenRoomAsHost();
                    else ScreenLinks.EnterRoomAsGuest();
                }
                break;
            case B.Popup: mc.ShowState(S.Popup); break;
            case B.Leaderboard: ScreenLinks.ShowLeaderboard(); break;
            case B.Share: StartCoroutine(ShareScreenshot()); break;
            case B.Rate: ScreenLinks.OpenLink(ScreenLinks.GetStoreLink(0)); break;
            case B.Sound: SoundSwitch(); break;
            case B.ContinueDecline:
            case B.ContinueVideo:
            case B.ContinueCoins:
                ContinueOffer(mc, buttonId);
                break;
            case B.RulesOk: mc.HideRulesPopup(); mc.ShowState(S.TwoPlayer); break;
            case B.RulesClose: mc.HideRulesPopup(); break;
            case B.Tutorial:
                ScreenLinks.StartTutorial(0);
                ScreenLinks.SetHelpAutoShow(0);
                mc.playPhase = -1;
                mc.startAllowed = 1;
                ScreenLinks.StartLevel();
                break;
            case B.Hint: HintButton(mc); break;
            case B.HintsForCoins: HintsForCoins(mc); break;
            case B.HintsForVideo:
                if (ScreenLinks.IsRewardedVideoReady()) ScreenLinks.ShowRewardedVideo(GameCodes.Reward.Hints);
                break;
            case B.Cancel: ScreenLinks.CancelSelection(); break;
            case B.Restart: ScreenLinks.OnGameMenuCommand("Restart"); break;
            case B.LeaveRoomList: ScreenLinks.roomMode = 0; mc.ShowState(S.TwoPlayer); break;
            case B.BackFromTwoPlayer: BackFromTwoPlayer(mc); break;
            case B.RandomMatch: ScreenLinks.onlineMode = 1; ScreenLinks.FindRandomMatch(); break;
            case B.Room:
                ScreenLinks.onlineMode = 1;
                if (ScreenLinks.lastRoomId.Length > 0) ScreenLinks.ShowRoomIdInInput(ScreenLinks.lastRoomId);
                mc.ShowState(S.TwoPlayerPanel);
                break;
            case B.CreateRoom: mc.ShowState(S.RoomLobby); ScreenLinks.CreateRoom(); break;
            case B.JoinRoom: ScreenLinks.JoinRoom(); break;
            case B.Invite: ScreenLinks.ShareRoomInvite(); break;
            case B.StartRoom: ScreenLinks.OnStartRoomPressed(); break;
            case B.CloseLanguages:
                if (mc.languagePanel.Alive()) mc.languagePanel.dragEnabled = false;
                CloseOverlay();
                break;
            default:
                if (buttonId >= B.FirstLanguage && buttonId <= B.LastLanguage)
                {
                    int i = buttonId - B.FirstLanguage;
                    if (i < ScreenLinks.fileLanguages.Count) ScreenLinks.SetLanguage(ScreenLinks.fileLanguages[i]);
                    if (mc.languagePanel.Alive()) mc.languagePanel.dragEnabled = false;
                    CloseOverlay();
                }
                break;
        }
        return true;
    }

    static void ResetRace(MainController mc)
    {
        ScreenLinks.racePhase = GameCodes.Race.None;
        ScreenLinks.searching = false;
        mc.playPhase = -1;
    }

    void SoundSwitch()
    {
        ScreenLinks.ToggleSoundState();
        RefreshSoundIcon();
    }

    static void ContinueOffer(MainController mc, int code)
    {
        mc.StopContinueCountdown();
        if (code == B.ContinueCoins)
        {
            if (ScreenLinks.GetCoins() >= ScreenLinks.continuePrice)
            {
                mc.UpdateCoins(-ScreenLinks.continuePrice);
                ScreenLinks.ContinueLevel();
                return;
            }
            code = B.ContinueDecline;
        }
        if (code == B.ContinueVideo)
        {
            // With no video to show, the offer would stay up with its countdown stopped: close it.
            if (!ScreenLinks.IsRewardedVideoReady()) { mc.EndContinueOffer(); return; }
            ScreenLinks.ShowRewardedVideo(GameCodes.Reward.Continue);
            return;
        }
        mc.EndContinueOffer();
    }

    void HintButton(MainController mc)
    {
        clickSound = 0;
        var store = ScreenLinks.hintStorePanel;
        if (store.Alive() && store.ActiveInHierarchy)
        {
            store.SetActive(false);
            CloseOverlay();
            return;
        }
        if (mc.playPhase < 1 || ScreenLinks.shotState != 0 || ScreenLinks.hintActive > 0)
        {
            // Not now (a hint is taken between a strike and the next ball) or used up: say so.
            if (mc.playPhase >= 1) HintFeedback(used: false);
            return;
        }
        bool free = ScreenLinks.world == 0 && ScreenLinks.level < 5;
        if (!free && ScreenLinks.GetHintTotal() < 1)
        {
            if (store.Alive()) store.SetActive(true);
            mc.ShowPanel(GameCodes.Panel.TopBar);
            ScreenLinks.AddHints(0);
            if (ScreenLinks.hintCoinButtonImage != null)
                ScreenLinks.hintCoinButtonImage.Color = ScreenLinks.GetCoins() < ScreenLinks.hintPrice ? mc.hintStoreOffColor : mc.hintStoreColors[1];
            if (ScreenLinks.hintAdButtonImage != null)
                ScreenLinks.hintAdButtonImage.Color = ScreenLinks.IsRewardedVideoReady() ? mc.hintStoreColors[0] : mc.hintStoreOffColor;
            return;
        }
        clickSound = 2;
        ScreenLinks.hintActive = 1;
        if (!free) ScreenLinks.AddHints(-1);
        HintFeedback(used: true);
        if (ScreenLinks.level == ScreenLinks.maxLevel)
        {
            ScreenLinks.SaveWorldRecord(ScreenLinks.world, ScreenLinks.level, ScreenLinks.level + 1, 0, true);
            // The board writes its own copy back on a restart or a level end: it must hold the unlock too.
            ScreenLinks.SetBoardReach(ScreenLinks.level + 1, 0);
        }
    }

    /// <summary>How long the hint button's pop and shake take, and how far the icon dims once used.</summary>
    public const float HintFeedbackSeconds = 0.4f, HintUsedAlpha = 0.4f;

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
        if (Transform.Find("Image")?.GameObject.GetComponent<Image>() is { } icon) icon.Color = icon.Color.WithAlpha(HintUsedAlpha);
    }

    Routine? hintFeedback;

    static void HintsForCoins(MainController mc)
    {
        if (ScreenLinks.GetCoins() >= ScreenLinks.hintPrice)
        {
            mc.UpdateCoins(-ScreenLinks.hintPrice);
            ScreenLinks.AddHints(ScreenLinks.hintsPerBuy);
        }
        if (ScreenLinks.GetCoins() < ScreenLinks.hintPrice && ScreenLinks.hintCoinButtonImage != null)
            ScreenLinks.hintCoinButtonImage.Color = mc.hintStoreOffColor;
    }

    static void BackFromTwoPlayer(MainController mc)
    {
        ResetRace(mc);
        if (ScreenLinks.roomMode != 1)
        {
            mc.ShowState(S.TwoPlayer);
            return;
        }
        if (ScreenLinks.peerCount > 0)
        {
            if (ScreenLinks.isRoomHost)
            {
                mc.ShowState(S.RoomLobby);
                return;
            }
            ScreenLinks.SendToPeersLater("-10", -1, "");
        }
        ScreenLinks.roomMode = 0;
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
        var sprite = ScreenSprites.Button(SoundManager.IconName(ScreenLinks.soundState));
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
        ScreenLinks.screenshotRequest = 1;
        yield return null;
    }
}
