using Tolva.Engine;

namespace Tolva.Game.Services;

/// <summary>Banner placement handed to the ad network.</summary>
public sealed record BannerOptions(string position);

/// <summary>Advert control. No ad network is wired in yet: nothing is ever available, so the calls
/// keep their counters and log, and nothing is shown.</summary>
public partial class GlobalHelper
{
    /// <summary>Last step of the start-up: start the ad network, fetch, request the banner hidden.</summary>
    internal void StartAdverts()
    {
        Log.Info("ads: no ad network in this build");
        if (!adsEnabled) return;
        if (bannerEnabled)
        {
            bannerOptions = new BannerOptions(bannerAtBottom ? "bottom" : "top");
            ForceHideBanner();
        }
    }

    public static bool IsRewardedVideoReady() => false;

    /// <summary>Shows a rewarded video for the reward kind (0 continue, 1 coins, 2 hints) when one is ready.</summary>
    public static void ShowRewardedVideo(int kind)
    {
        if (!IsRewardedVideoReady()) return;
        videoRewardKind = kind;
        Log.Info("Ad Show Video");
    }

    public static void OnRewardedVideoResult(bool completed)
    {
        if (completed) gamesSinceInterstitial = 0;
        Log.Info($"ads: rewarded video result {completed} for kind {videoRewardKind}");
    }

    public static void ShowInterstitial()
    {
        if (instance.Alive() && (!instance.interstitialEnabled || !instance.adsEnabled))
        {
            gamesSinceInterstitial = 0;
            return;
        }
        // No network has called back and none has an interstitial: the counter keeps growing.
        if (adNetworkCallbacks == 0) return;
        Log.Info("ads: interstitial requested, none available");
    }

    public static void ShowBanner()
    {
        if (bannerLoaded > 0 && adNetworkCallbacks > 0 && instance.Alive() && instance.adsEnabled && instance.bannerEnabled)
        {
            bannerHidden = false;
            Log.Info("ads: show banner");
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
    }
}
