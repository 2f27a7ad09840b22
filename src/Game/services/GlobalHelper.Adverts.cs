using Tolva.Engine;

namespace Tolva.Game.Services;

/// <summary>Banner placement handed to the ad network.</summary>
public sealed record BannerOptions(string position);

/// <summary>A scene screen that pays the coins of a watched video (the level and stick selection screens).</summary>
public interface IVideoRewardScreen
{
    void HidePopup();
    void UpdateCoins(int amount);
}

/// <summary>Advert control: the only talker to the ad network (here the house adverts), which turns its
/// callbacks into rewards, audio muting and the counters of the frequency rules.</summary>
public partial class GlobalHelper
{
    static AdvertState Ads => GameRun.Current.Adverts;
    /// <summary>Whether the rewarded-video callbacks reach us; without them a shown video could never pay or unmute.</summary>
    static bool rewardedConnected { get => Ads.rewardedConnected; set => Ads.rewardedConnected = value; }

    /// <summary>The level or stick screen of the active scene, which registers itself.</summary>
    public static IVideoRewardScreen? videoRewardScreen { get => Ads.videoRewardScreen; set => Ads.videoRewardScreen = value; }

    /// <summary>A rewarded video of the main scene ended: its reward kind (<see cref="GameCodes.Reward"/>) and
    /// whether it was watched to the end. The main screen and the board subscribe while they live.</summary>
    public static event Action<int, bool>? RewardFinished
    {
        add => Ads.rewardFinished += value;
        remove => Ads.rewardFinished -= value;
    }

    /// <summary>Last step of the start-up: start the ad network, fetch, request the banner hidden.</summary>
    internal void StartAdverts()
    {
        HouseAds.enabled = PlayerPrefs.GetInt(StoredKeys.HouseAds, StoredKeys.HouseAdsDefault) != 0;
        // An interstitial held back for the result must not land on a level the player has started meanwhile.
        HouseAds.mayCoverScreen = static () => Links.MainScreen is not { } mc || mc.PlayPhase <= 0;
        HouseAds.SetNetworkListener(OnAdNetworkCallback);
        HouseAds.Start(adPublisherId, 1);
        rewardedConnected = adsEnabled;
        if (adsEnabled) HouseAds.SetRewardedListener(OnRewardedEvent);
        HouseAds.FetchRewarded();
        if (!adsEnabled)
        {
            HouseAds.HideBanner();
            HouseAds.DestroyBanner();
            return;
        }
        HouseAds.SetInterstitialListener(OnInterstitialEvent);
        if (interstitialEnabled) HouseAds.FetchInterstitial();
        HouseAds.SetBannerListener(OnBannerEvent);
        if (bannerEnabled)
        {
            bannerOptions = new BannerOptions(bannerAtBottom ? "bottom" : "top");
            HouseAds.ShowBanner(bannerOptions);
            ForceHideBanner();
        }
    }

    public static bool IsRewardedVideoReady() => rewardedConnected && HouseAds.IsRewardedAvailable();

    /// <summary>Shows a rewarded video for the reward kind (<see cref="GameCodes.Reward"/>) when one is ready.</summary>
    public static void ShowRewardedVideo(int kind)
    {
        if (!IsRewardedVideoReady()) return;
        SetGameAudioMuted(true);
        videoRewardKind = kind;
        if (HouseAds.IsRewardedAvailable()) HouseAds.ShowRewarded();
        Log.Info("Ad Show Video");
    }

    public static void OnRewardedEvent(string evt, string tag)
    {
        if (evt == "incentivized_result_complete") OnRewardedVideoResult(true);
        else if (evt == "incentivized_result_incomplete") OnRewardedVideoResult(false);
    }

    public static void OnRewardedVideoResult(bool completed)
    {
        SetGameAudioMuted(false);
        if (completed) gamesSinceInterstitial = 0;
        switch (SceneManager.ActiveSceneName)
        {
            case GameCodes.SceneName.Main:
                Ads.rewardFinished?.Invoke(videoRewardKind, completed);
                break;
            case GameCodes.SceneName.Stick:
            case GameCodes.SceneName.Level:
                if (completed) PayVideoCoins();
                break;
        }
        HouseAds.FetchRewarded();
    }

    /// <summary>The selection screens pay the video's coins whatever kind was asked; without their screen
    /// the coins still reach the balance.</summary>
    static void PayVideoCoins()
    {
        int coinsWon = GlobalGameHelper.GetVideoRewardCoins();
        if (videoRewardScreen is Component c && c.Alive())
        {
            videoRewardScreen.HidePopup();
            videoRewardScreen.UpdateCoins(coinsWon);
        }
        else AddCoins(coinsWon);
    }

    public static void ShowInterstitial()
    {
        if (instance.Alive() && (!instance.interstitialEnabled || !instance.adsEnabled))
        {
            gamesSinceInterstitial = 0;
            return;
        }
        // No network has called back, or none has an interstitial: the counter keeps growing.
        if (adNetworkCallbacks == 0 || !HouseAds.IsInterstitialAvailable()) return;
        HouseAds.ShowInterstitial();
        HouseAds.FetchInterstitial();
        gamesSinceInterstitial = 0;
    }

    public static void OnInterstitialEvent(string evt, string tag)
    {
        if (evt == "audio_starting") SetGameAudioMuted(true);
        else if (evt == "audio_finished") SetGameAudioMuted(false);
    }

    public static void OnBannerEvent(string evt, string tag)
    {
        if (evt != "loaded") return;
        bannerLoaded = 1;
        if (bannerHidden) HouseAds.HideBanner();
    }

    public static void OnAdNetworkCallback(string network, string status) => adNetworkCallbacks += 1;

    public static void ShowBanner()
    {
        if (bannerLoaded > 0 && adNetworkCallbacks > 0 && instance.Alive() && instance.adsEnabled && instance.bannerEnabled)
        {
            bannerHidden = false;
            HouseAds.ShowBanner(bannerOptions);
        }
    }

    public static void HideBanner()
    {
        bool adsOn = !instance.Alive() || (instance.adsEnabled && instance.bannerEnabled);
        if (bannerLoaded == 0 && (adNetworkCallbacks == 0 || !adsOn)) return;
        ForceHideBanner();
    }

    public static void ForceHideBanner()
    {
        bannerHidden = true;
        HouseAds.HideBanner();
    }

    /// <summary>Mutes game audio for an advert; unmuting goes back to the player's sound switch, so an
    /// advert never turns on sound the player turned off.</summary>
    static void SetGameAudioMuted(bool muted)
    {
        var sound = SoundManager.instance;
        if (!sound.Alive()) return;
        sound.SetMuted(muted || sound.soundState == GameCodes.SoundSetting.Off);
    }
}
