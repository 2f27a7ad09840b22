using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Services;
using Codes = Tolva.Game.Services.GameCodes;
using Tolva.Game.Content;

namespace Tolva.Game.Screens;

/// <summary>The actions of the buttons of the link, stick, store and level scenes.</summary>
public sealed partial class BtnManager
{
    public const string NoCloudStoreKey = "^cloud_none", CloudTitleKey = "^cloud", CloseKey = "^close";

    /// <summary>The game maker's web page and the music credit page of the link scene (configuration).</summary>
    public static string makerPageLink { get => GameRun.Current.Share.makerPageLink; set => GameRun.Current.Share.makerPageLink = value; }
    public static string musicCreditLink { get => GameRun.Current.Share.musicCreditLink; set => GameRun.Current.Share.musicCreditLink = value; }

    /// <summary>Runs the action of a button of a scene other than the main one.</summary>
    public static void RunOtherSceneAction(BtnManager b, string scene)
    {
        switch (scene)
        {
            case LoadSceneManager.IntroScene: b.IntroAction(); break;
            case LoadSceneManager.StickScene: b.StickAction(); break;
            case LoadSceneManager.StoreScene: b.StoreAction(); break;
            case LoadSceneManager.LevelScene: b.LevelAction(); break;
        }
    }

    void IntroAction()
    {
        switch (buttonId)
        {
            case Codes.IntroButton.Rate: Links.OpenLink(GlobalGameHelper.GetStoreLink(0)); break;
            case Codes.IntroButton.MusicCredit: Links.OpenLink(musicCreditLink); break;
            case Codes.IntroButton.MakerPage: Links.OpenLink(makerPageLink); break;
        }
    }

    void StickAction()
    {
        var sc = StickSceneController.instance;
        if (buttonId >= Codes.StickButton.Buy && sc.Alive() && !(sc.panelMaker.Alive() && sc.panelMaker.flingRemaining > 0))
        {
            Links.Sound.Play(SoundSlot.Button);
            int s = sc.GetShownStickIndex();
            int p = StickSceneController.GetStickPrice(s);
            bool owned = s < 0 || StickSceneController.IsUnlocked(sc.unlockedSticks, s);
            if (buttonId >= Codes.StickButton.Use)
            {
                // A locked stick is never the one in use.
                if (!owned) return;
                PlayerPrefs.SetInt(StoredKeys.StickId, s);
                PlayerPrefs.Save();
                LoadSceneManager.GoToScene(LoadSceneManager.MainScene);
                return;
            }
            if (buttonId == Codes.StickButton.Buy)
            {
                // Only a locked stick is for sale: a stick is bought once.
                if (owned) return;
                int price = buttonValue >= 6 ? buttonValue : p;
                if (Links.Progress.GetCoins() < price)
                {
                    sc.ShowPopup(0);
                    return;
                }
                sc.UpdateCoins(-price);
                sc.unlockedSticks = sc.unlockedSticks + s.ToString(System.Globalization.CultureInfo.InvariantCulture) + ",";
                PlayerPrefs.SetString(StoredKeys.StickUnlocked, sc.unlockedSticks);
                PlayerPrefs.Save();
                sc.ShowStickButton(StickSceneController.UseButton, 1);
                GlobalGameHelper.PushProgressToCloud(0);
            }
            return;
        }
        if (buttonId == Codes.StickButton.CoinsForVideo) CoinsForAdvert();
    }

    void StoreAction()
    {
        if ((buttonId == Codes.StoreButton.Download || buttonId == Codes.StoreButton.Upload) && !GlobalMarketHelper.hasCloudStore)
        {
            // Nothing would be saved or loaded: say so, and never show the done mark.
            GlobalHelper.ShowMessage(I18N.GetText(NoCloudStoreKey), I18N.GetText(CloudTitleKey), I18N.GetText(CloseKey), 0);
            return;
        }
        switch (buttonId)
        {
            case Codes.StoreButton.Upload:
                GlobalGameHelper.PushProgressToCloud(0);
                GlobalGameHelper.PushProgressToCloud(1);
                GlobalGameHelper.PushProgressToCloud(2);
                StoreSceneCtroller.MarkButtonDone(GameObject, true);
                break;
            case Codes.StoreButton.Download:
                GlobalGameHelper.MergeCloudProgress();
                StoreSceneCtroller.MarkButtonDone(GameObject, true);
                break;
        }
    }

    void LevelAction()
    {
        var lc = LevelSceneController.instance;
        switch (buttonId)
        {
            case Codes.LevelButton.Refused:
                // Refused (the click sound was already turned into the refusal sound that follows).
                clickSound = -1;
                break;
            case Codes.LevelButton.Worlds: if (lc.Alive()) lc.SwitchPage(0); break;
            case Codes.LevelButton.CoinsForVideo: CoinsForAdvert(); break;
            case Codes.LevelButton.UnlockWorld: UnlockWorld(lc); break;
            case Codes.LevelButton.OpenWorld:
                PlayerPrefs.SetInt(StoredKeys.World, buttonValue);
                PlayerPrefs.Save();
                LevelSceneController.world = buttonValue;
                if (lc.Alive()) lc.SwitchPage(1);
                break;
            case Codes.LevelButton.PlayWorld:
                PlayerPrefs.SetInt(StoredKeys.World, buttonValue);
                PlayerPrefs.Save();
                LoadSceneManager.GoToScene(LoadSceneManager.MainScene);
                break;
            case Codes.LevelButton.ChooseLevel: ChooseLevel(lc); break;
        }
    }

    /// <summary>Decided before the click sound: a tap on a world row or a level cell while its list still
    /// coasts, or on an empty cell, is ignored without a sound; a refused entry never clicks, it only
    /// plays the refusal sound after the action.</summary>
    bool LevelTapIgnored()
    {
        var lc = LevelSceneController.instance;
        switch (buttonId)
        {
            case Codes.LevelButton.Refused:
                clickSound = -1;
                return false;
            case Codes.LevelButton.UnlockWorld:
                if (!Coasting(lc, 0)) return false;
                clickSound = 0;
                return true;
            case Codes.LevelButton.OpenWorld:
            case Codes.LevelButton.PlayWorld:
                return Coasting(lc, 0);
            case Codes.LevelButton.ChooseLevel:
                if (buttonValue != 0 && !Coasting(lc, 1)) return false;
                clickSound = 0;
                return true;
            default:
                return false;
        }
    }

    static bool Coasting(LevelSceneController? lc, int pager) =>
        lc.Alive() && pager < lc.pagers.Count && lc.pagers[pager] is { } p && p.Alive() && p.flingRemaining > 0;

    void UnlockWorld(LevelSceneController? lc)
    {
        if (Coasting(lc, 0))
        {
            clickSound = 0;
            return;
        }
        int price = LevelSceneController.GetWorldPrice(buttonValue);
        if (Links.Progress.GetCoins() < price)
        {
            if (lc.Alive()) lc.ShowPopup(0);
            return;
        }
        PlayerPrefs.SetInt(StoredKeys.World, buttonValue);
        PlayerPrefs.SetInt(StoredKeys.WorldMax, buttonValue);
        PlayerPrefs.Save();
        if (lc.Alive()) lc.UpdateCoins(-price);
        else Links.Progress.AddCoins(-price);
        GlobalGameHelper.PushProgressToCloud(1);
        if (!lc.Alive()) return;
        var list = lc.pagers.Count > 0 ? lc.pagers[0] : null;
        float y0 = ContentY(list);
        lc.RefreshPage(0);
        float y1 = ContentY(list);
        if (list.Alive()) list.ScrollBy(y0 - y1);
    }

    static float ContentY(TolvaPanelMaker? list) =>
        list.Alive() && list.content?.Transform is RectTransform rt ? rt.AnchoredPosition.Y : 0f;

    void ChooseLevel(LevelSceneController? lc)
    {
        if (buttonValue == 0 || Coasting(lc, 1))
        {
            clickSound = 0;
            return;
        }
        LevelSceneController.level = buttonValue;
        GlobalHelper.SaveWorldRecord(LevelSceneController.world, LevelSceneController.level, LevelSceneController.maxLevel,
            LevelSceneController.frontierAttempts, true);
        LoadSceneManager.GoToScene(LoadSceneManager.MainScene);
    }

    /// <summary>Plays a rewarded video for coins; the button stays off until the scene is built again.</summary>
    void CoinsForAdvert()
    {
        if (button != null) button.Interactable = false;
        else if (GetComponent<Button>() is { } b) b.Interactable = false;
        if (FindChildImage() is { } img) img.Color = new Color(1f, 1f, 1f, 0.25f);
        // The selection scenes pay coins whatever the kind; the kind left behind is the main scene's default.
        Links.Adverts.ShowRewardedVideo(Codes.Reward.Continue);
    }
}
