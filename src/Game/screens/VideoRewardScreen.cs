using Tolva.Engine;
using Tolva.Game.Services;

namespace Tolva.Game.Screens;

/// <summary>A menu screen that is the one live copy of its kind and takes the coins of a video watched
/// while it shows: the last copy standing adopts the role again if the kept one went away.</summary>
public abstract class VideoRewardScreen<T> : Component, IVideoRewardScreen where T : VideoRewardScreen<T>
{
    public static T? instance;

    public abstract void HidePopup();
    public abstract void UpdateCoins(int amount);

    protected override void Awake() => ClaimSingleton(ref instance);

    protected override void Update()
    {
        if (instance.Alive()) return;
        instance = (T)this;
        GlobalHelper.videoRewardScreen = this;
    }

    protected override void OnDestroy()
    {
        ReleaseSingleton(ref instance);
        if (GlobalHelper.videoRewardScreen == this) GlobalHelper.videoRewardScreen = null;
    }
}
