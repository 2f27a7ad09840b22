using Tolva.Game.Services;

namespace Tolva.Game.Tests;

/// <summary>The house adverts with the video's readiness or the interstitial given by the test.</summary>
internal sealed class AdvertsProbe : HouseAdverts
{
    public Func<bool>? ready;
    public Action? interstitial;

    public override bool IsRewardedVideoReady() => ready?.Invoke() ?? base.IsRewardedVideoReady();

    public override void ShowInterstitial()
    {
        if (interstitial != null) interstitial();
        else base.ShowInterstitial();
    }
}

/// <summary>A browser that hands each address it is given to the test.</summary>
internal sealed class BrowserProbe(Action<string> open) : IBrowser
{
    public void Open(string url) => open(url);
}
