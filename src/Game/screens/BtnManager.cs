using System.Collections;
using Tolva.Engine;
using Tolva.Game.Services;

namespace Tolva.Game.Screens;

/// <summary>On every button: five small numbers that say what a click does. Every click goes through
/// <see cref="HandleClick"/>.</summary>
public sealed partial class BtnManager : Component
{
    /// <summary>In the main scene, when 0 or above: the main-controller state shown on click.</summary>
    public int stateId = -1;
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
    public static Action<BtnManager, string> otherSceneAction = RunOtherSceneAction;

    protected override void Awake() => button = GetComponent<Button>();

    protected override void Start()
    {
        button = GetComponent<Button>();
        if (button != null && !listening)
        {
            button.OnClick.AddListener(OnButtonClicked);
            listening = true;
        }
        if (buttonId == 15 && SceneName == LoadSceneManager.MainScene) RefreshSoundIcon();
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
        if (targetId >= 1 && targetId <= 5)
        {
            LoadSceneManager.GoToScene(LoadSceneManager.TargetScenes[targetId - 1]);
            return;
        }
        if (targetId >= 6 && targetId <= 99) return;
        if (targetId == -100)
        {
            if (Transform.Parent != null) Destroy(Transform.Parent.GameObject);
            return;
        }
        if (targetId == -99)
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
            if (stateId == 0) { ScreenLinks.LeaveRace(); ScreenLinks.onlineMode = 0; }
            if (stateId == 8) ResetRace(mc);
            if (stateId == 100)
            {
                CloseOverlay();
                return false;
            }
            mc.ShowState(stateId);
            return false;
        }
        switch (buttonId)
        {
            case 1:
                ScreenLinks.LeaveRace();
                mc.playPhase = -1;
                mc.ShowState(0);
                break;
            case 2:
                if (mc.startAllowed < 1) break;
                if (ScreenLinks.onlineMode < 1) ScreenLinks.StartLevel();
                else if (ScreenLinks.roomMode == 0) ScreenLinks.FindRandomMatch();
                else if (ScreenLinks.roomMode == 1)
                {
                    if (ScreenLinks.isRoomHost) ScreenLinks.ReopenRoomAsHost();
                    else ScreenLinks.EnterRoomAsGuest();
                }
                break;
            case 10: mc.ShowState(5); break;
            case 11: ScreenLinks.ShowLeaderboard(); break;
            case 12: StartCoroutine(ShareScreenshot()); break;
            case 13: ScreenLinks.OpenLink(ScreenLinks.GetStoreLink(0)); break;
            case 15: SoundSwitch(); break;
            case 20:
            case 21:
            case 22:
                ContinueOffer(mc, buttonId);
                break;
            case 47: mc.HideRulesPopup(); mc.ShowState(8); break;
            case 48: mc.HideRulesPopup(); break;
            case 49:
                ScreenLinks.StartTutorial(0);
                ScreenLinks.SetHelpAutoShow(0);
                mc.playPhase = -1;
                mc.startAllowed = 1;
                ScreenLinks.StartLevel();
                break;
            case 50: HintButton(mc); break;
            case 51: HintsForCoins(mc); break;
            case 52:
                if (ScreenLinks.IsRewardedVideoReady()) ScreenLinks.ShowRewardedVideo(2);
                break;
            case 80: ScreenLinks.CancelSelection(); break;
            case 81: ScreenLinks.OnGameMenuCommand("Restart"); break;
            case 98: ScreenLinks.roomMode = 0; mc.ShowState(8); break;
            case 99: BackFromTwoPlayer(mc); break;
            case 100: ScreenLinks.onlineMode = 1; ScreenLinks.FindRandomMatch(); break;
            case 101:
                ScreenLinks.onlineMode = 1;
                if (ScreenLinks.lastRoomId.Length > 0) ScreenLinks.ShowRoomIdInInput(ScreenLinks.lastRoomId);
                mc.ShowState(9);
                break;
            case 102: mc.ShowState(10); ScreenLinks.CreateRoom(); break;
            case 103: ScreenLinks.JoinRoom(); break;
            case 104: ScreenLinks.ShareRoomInvite(); break;
            case 105: ScreenLinks.OnStartRoomPressed(); break;
            case 599:
                if (mc.languagePanel.Alive()) mc.languagePanel.dragEnabled = false;
                CloseOverlay();
                break;
            default:
                if (buttonId >= 600 && buttonId <= 700)
                {
                    int i = buttonId - 600;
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
        ScreenLinks.racePhase = 0;
        ScreenLinks.searching = false;
        mc.playPhase = -1;
    }

    void SoundSwitch()
    {
        int s = ScreenLinks.soundState;
        if (s == 0)
        {
            if (ScreenLinks.musicMode < 1) s = 1;
            else { s = -1; ScreenLinks.StopMusic(); }
        }
        else if (s == -1) s = 1;
        else
        {
            s = 0;
            if (ScreenLinks.musicMode > 0) { ScreenLinks.StopMusic(); ScreenLinks.PlayMenuMusic(); }
        }
        ScreenLinks.soundState = s;
        RefreshSoundIcon();
        ScreenLinks.SetSoundState(s);
        if (s != 1) ScreenLinks.PlaySound(ScreenLinks.ButtonSound);
    }

    static void ContinueOffer(MainController mc, int code)
    {
        mc.StopContinueCountdown();
        if (code == 22)
        {
            if (ScreenLinks.GetCoins() >= ScreenLinks.continuePrice)
            {
                mc.UpdateCoins(-ScreenLinks.continuePrice);
                ScreenLinks.ContinueLevel();
                return;
            }
            code = 20;
        }
        if (code == 21)
        {
            // With no video to show, the offer would stay up with its countdown stopped: close it.
            if (!ScreenLinks.IsRewardedVideoReady()) { mc.EndContinueOffer(); return; }
            ScreenLinks.ShowRewardedVideo(0);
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
            mc.ShowPanel(0);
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
            mc.ShowState(8);
            return;
        }
        if (ScreenLinks.peerCount > 0)
        {
            if (ScreenLinks.isRoomHost)
            {
                mc.ShowState(10);
                return;
            }
            ScreenLinks.SendToPeersLater("-10", -1, "");
        }
        ScreenLinks.roomMode = 0;
        mc.ShowState(8);
    }

    /// <summary>Closes an overlay of the main scene: the panels of the game or of the current state come back.</summary>
    public static void CloseOverlay()
    {
        var mc = MainController.instance;
        if (!mc.Alive()) return;
        mc.HideAllPanels();
        if (mc.currentState < 0)
        {
            mc.ShowPanel(0);
            mc.ShowPanel(2);
        }
        else mc.ShowStatePanels(mc.currentState);
    }

    /// <summary>Sets the sound button's picture from the sound state.</summary>
    public void RefreshSoundIcon()
    {
        var img = FindChildImage();
        if (img == null) return;
        string name = ScreenLinks.soundState == 1 ? "SoundOff" : ScreenLinks.soundState == -1 ? "MusicOff" : "SoundOn";
        var sprite = ScreenSprites.Button(name);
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
