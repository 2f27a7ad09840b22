/*
 * Plays house adverts through GlobalHelper in a headless scene and checks what they leave behind:
 * reward coins, the counter of games since an interstitial, the banner flags and the muted sound.
 * SceneServicesHost sets up services, stored settings and scene in that order, and RewardScreen
 * records the calls a watched video makes. Much of the state is in static members of GlobalHelper,
 * HouseAds and SoundManager, so each test creates its host first and disposes it at the end.
 * Delays and countdowns run by advancing the host's time.
 */
using Tolva.Engine;
using Tolva.Game.Screens;
using Tolva.Game.Services;

namespace Tolva.Game.Tests;

/// <summary>The global services in a scene of a given name, with a sound manager and a camera that captures.</summary>
internal sealed class SceneServicesHost : IDisposable
{
    public readonly ServicesHost Services;
    public HeadlessHost Host => Services.Host;
    public string Dir => Services.Dir;

    /// <summary>
    /// Two hooks at two moments: settings runs before the scene is built, so start-up code finds
    /// the stored values; configure runs while the scene is being built, once GlobalHelper exists
    /// but before the first frame. A change to GlobalHelper made after the constructor returns
    /// comes too late to affect start-up.
    /// </summary>
    public SceneServicesHost(string scene = "LevelScene", Action<GlobalHelper>? configure = null, Action? settings = null)
    {
        Services = new ServicesHost();
        settings?.Invoke();
        SceneManager.Register(scene, _ =>
        {
            var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
            cam.AddComponent<Camera>();
            cam.AddComponent<ScreenShot>();
            var made = GlobalServices.Build();
            new GameObject("SoundManager").AddComponent<SoundManager>();
            // Build returns several objects, so the one carrying GlobalHelper is searched for. The
            // search is part of the argument and is skipped when configure is null; with configure
            // given, First throws if no object has the component.
            configure?.Invoke(made.Select(m => m.GetComponent<GlobalHelper>()).First(g => g != null)!);
        });
        Host.Runtime.LoadSceneNow(scene);
        // One frame, so that start-up has run before a test makes its first assertion.
        Host.Frame();
    }

    /// <summary>
    /// Needs the loaded scene: without a SoundManager instance and its effects source this throws.
    /// </summary>
    public static bool Muted => SoundManager.instance!.effectsSource!.Mute;

    public void Dispose() => Services.Dispose();
}

/// <summary>A level screen that records what a watched video paid.</summary>
internal sealed class RewardScreen : Component, IVideoRewardScreen
{
    /// <summary>
    /// Kept in call order, so comparing the list also checks that the popup is hidden before the
    /// coins are paid.
    /// </summary>
    public readonly List<string> calls = new();
    public void HidePopup() => calls.Add("hide");
    public void UpdateCoins(int amount) => calls.Add("coins " + amount);
}

public class AdvertTests
{
    [Fact]
    public void Start_up_connects_the_house_network_fetches_and_keeps_the_banner_hidden()
    {
        using var h = new SceneServicesHost();
        Assert.Equal(1, GlobalHelper.adNetworkCallbacks);
        Assert.True(GlobalHelper.IsRewardedVideoReady());
        Assert.True(HouseAds.IsInterstitialAvailable());
        // The banner is loaded at start-up yet not shown; loading and showing are separate steps.
        Assert.Equal(1, GlobalHelper.bannerLoaded);
        Assert.True(GlobalHelper.bannerHidden);
        Assert.False(HouseAds.BannerShowing);

        GlobalHelper.ShowBanner();
        Assert.True(HouseAds.BannerShowing);
        GlobalHelper.HideBanner();
        Assert.False(HouseAds.BannerShowing);
        Assert.True(GlobalHelper.bannerHidden);
    }

    [Fact]
    public void With_adverts_off_only_a_video_is_fetched_and_the_interstitial_only_resets_the_counter()
    {
        // Set through configure, so that start-up already sees adverts switched off.
        using var h = new SceneServicesHost(configure: g => g.adsEnabled = false);
        // The video is fetched, but its callbacks are not connected: offering it could never pay.
        Assert.True(HouseAds.IsRewardedAvailable());
        Assert.False(GlobalHelper.IsRewardedVideoReady());
        Assert.False(HouseAds.IsInterstitialAvailable());
        Assert.Equal(0, GlobalHelper.bannerLoaded);
        // Any value but 0 would do; it makes the reset visible although no advert appears.
        GlobalHelper.gamesSinceInterstitial = 3;
        GlobalHelper.ShowInterstitial();
        Assert.Equal(0, GlobalHelper.gamesSinceInterstitial);
        Assert.Equal(HouseAds.None, HouseAds.Showing);
        // No banner was loaded, so asking for one shows nothing.
        GlobalHelper.ShowBanner();
        Assert.False(HouseAds.BannerShowing);
    }

    /// <summary>
    /// Unlike adsEnabled = false in the test above, this leaves the callback count at 0, and then
    /// an interstitial request does not touch the counter: 5 stays 5, where 3 became 0 above.
    /// </summary>
    [Fact]
    public void The_stored_setting_turns_the_house_adverts_off()
    {
        using var h = new SceneServicesHost(settings: () => PlayerPrefs.SetInt(StoredKeys.HouseAds, 0));
        Assert.Equal(0, GlobalHelper.adNetworkCallbacks);
        Assert.False(GlobalHelper.IsRewardedVideoReady());
        GlobalHelper.ShowRewardedVideo(0);
        Assert.Equal(HouseAds.None, HouseAds.Showing);
        // A request that shows no advert must not mute the sound, since no closing would follow to
        // restore it.
        Assert.False(SceneServicesHost.Muted);
        // No network has called back: the counter keeps growing.
        GlobalHelper.gamesSinceInterstitial = 5;
        GlobalHelper.ShowInterstitial();
        Assert.Equal(5, GlobalHelper.gamesSinceInterstitial);
        // Not loaded and no callback: hiding does nothing.
        GlobalHelper.bannerHidden = false;
        GlobalHelper.HideBanner();
        // Still the false set just above, so HideBanner left the flag alone.
        Assert.False(GlobalHelper.bannerHidden);
    }

    [Theory]
    [InlineData(true, 0, new[] { "hide", "coins 20" })]   // watched to the end: the screen pays, whatever the kind
    [InlineData(true, 2, new[] { "hide", "coins 20" })]
    [InlineData(false, 0, new string[0])]                  // closed early: nothing
    public void A_video_in_the_level_scene_pays_the_reward_coins_once_watched(bool watchToEnd, int kind, string[] calls)
    {
        using var h = new SceneServicesHost();
        var screen = new GameObject("LevelScreen").AddComponent<RewardScreen>();
        GlobalHelper.videoRewardScreen = screen;
        // Starts at 2 to tell the outcomes apart: a video watched to the end resets it to 0, one
        // closed early leaves it at 2.
        GlobalHelper.gamesSinceInterstitial = 2;

        GlobalHelper.ShowRewardedVideo(kind);
        Assert.Equal(HouseAds.Rewarded, HouseAds.Showing);
        Assert.True(SceneServicesHost.Muted);
        Assert.False(GlobalHelper.IsRewardedVideoReady()); // on screen, not ready twice
        // The extra 0.1 s carries the time safely past the end; one second counts as closing
        // early.
        if (watchToEnd) h.Host.Seconds(HouseAds.rewardedSeconds + 0.1f);
        else h.Host.Seconds(1f);
        // Both cases close in the same way, so only the time watched decides whether coins are
        // paid.
        HouseAds.Close();

        Assert.Equal(calls, screen.calls);
        Assert.Equal(watchToEnd ? 0 : 2, GlobalHelper.gamesSinceInterstitial);
        Assert.False(SceneServicesHost.Muted);
        Assert.True(GlobalHelper.IsRewardedVideoReady()); // the next one is fetched
    }

    [Fact]
    public void Without_its_screen_a_watched_video_still_reaches_the_balance()
    {
        // A different scene, and this test registers no reward screen, so the 20 coins go to the
        // stored balance. It is read before and after, which keeps the test independent of the
        // starting amount.
        using var h = new SceneServicesHost(scene: LoadSceneManager.StickScene);
        int before = GlobalHelper.GetCoins();
        GlobalHelper.ShowRewardedVideo(1);
        h.Host.Seconds(HouseAds.rewardedSeconds + 0.1f);
        HouseAds.Close();
        Assert.Equal(before + 20, GlobalHelper.GetCoins());
    }

    [Fact]
    public void An_advert_does_not_turn_on_sound_the_player_turned_off()
    {
        using var h = new SceneServicesHost(settings: () => PlayerPrefs.SetInt(StoredKeys.Sound, GameCodes.SoundSetting.Off));
        Assert.True(SceneServicesHost.Muted);
        GlobalHelper.ShowRewardedVideo(1);
        // Closing has to bring back the state from before the advert; simply unmuting would pass
        // the other tests and fail here.
        HouseAds.Close();
        Assert.True(SceneServicesHost.Muted);
    }

    [Fact]
    public void An_interstitial_mutes_until_closed_and_can_be_closed_only_after_its_countdown()
    {
        using var h = new SceneServicesHost();
        GlobalHelper.gamesSinceInterstitial = 4;
        GlobalHelper.ShowInterstitial();
        // The counter drops at the request, before the advert is on screen.
        Assert.Equal(0, GlobalHelper.gamesSinceInterstitial);
        // It waits a moment before it covers the screen, and cannot be asked for twice meanwhile.
        Assert.Equal(HouseAds.None, HouseAds.Showing);
        Assert.False(HouseAds.IsInterstitialAvailable());
        Assert.False(SceneServicesHost.Muted);
        // 0.05 s past the delay, enough to open the advert but not to finish its countdown.
        h.Host.Seconds(HouseAds.interstitialDelaySeconds + 0.05f);
        Assert.Equal(HouseAds.Interstitial, HouseAds.Showing);
        Assert.True(SceneServicesHost.Muted);
        var close = GameObject.Find("HouseAdClose")!.GetComponent<Button>()!;
        // Gives the countdown a frame to set its button and text before they are read.
        h.Host.Frame();
        Assert.False(close.Interactable);
        Assert.Equal("3", GameObject.Find("HouseAdCountdown")!.GetComponent<Text>()!.Content);

        h.Host.Seconds(HouseAds.interstitialSeconds + 0.1f);
        Assert.True(close.Interactable);
        // Closed through the button and not with HouseAds.Close, so the button's own wiring is
        // tested too.
        new UiTestDriver(h.Host).Click(close);
        Assert.Equal(HouseAds.None, HouseAds.Showing);
        Assert.False(SceneServicesHost.Muted);
        Assert.True(HouseAds.IsInterstitialAvailable()); // the next one was fetched
    }
}
