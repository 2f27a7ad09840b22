using Tolva.Engine;
using Tolva.Game.Services;

namespace Tolva.Game.Screens;

/// <summary>A menu screen that is the one live copy of its kind and takes the coins of a video watched
/// while it shows: the last copy standing adopts the role again if the kept one went away.</summary>
public abstract class VideoRewardScreen<T> : Component, IVideoRewardScreen where T : VideoRewardScreen<T>
{
    public static T? instance { get => Singleton<T>.Instance; set => Singleton<T>.Instance = value; }

    public abstract void HidePopup();
    public abstract void UpdateCoins(int amount);

    protected override void Awake() => ClaimSingleton(ref Singleton<T>.Slot);

    protected override void Update()
    {
        if (instance.Alive()) return;
        instance = (T)this;
        GlobalHelper.videoRewardScreen = this;
    }

    protected override void OnDestroy()
    {
        ReleaseSingleton(ref Singleton<T>.Slot);
        if (GlobalHelper.videoRewardScreen == this) GlobalHelper.videoRewardScreen = null;
    }
}
