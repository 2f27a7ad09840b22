using System.Globalization;
using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Content;

namespace Tolva.Game.Services;

/// <summary>The advert provider of the desktop game: no network, only the game's own "house" adverts.
/// Rewarded videos and interstitials are a full-screen panel with a countdown and a close button, the
/// banner a thin strip. It speaks the calls and events the advert control expects: a network callback
/// after the start, fetch and availability, show, and the display events.</summary>
public static class HouseAds
{
    // Tuning values of the house adverts.
    public const float rewardedSeconds = 5f;
    public const float interstitialSeconds = 3f;
    /// <summary>An interstitial waits this long (real time) before it covers the screen, so the result
    /// under it is seen first.</summary>
    public const float interstitialDelaySeconds = 2.5f;
    public const float bannerHeight = 64f;
    public const int CanvasSortOrder = 950;
    public const string Tag = "house";
    public const string NetworkName = "house";
    public static readonly Color Veil = new(0.05f, 0.06f, 0.1f, 0.96f);
    public const string Title = "TOLVA";
    /// <summary>The balls shown on the card, left to right.</summary>
    public static readonly int[] CardBalls = { 2, 16, 128, 1024, 2048 };
    public static readonly Color TitleColor = Color.FromHex("#FFD54A");
    public static readonly Color BannerColor = Color.FromHex("#F2A541");

    public const int None = 0, Rewarded = 1, Interstitial = 2;

    /// <summary>Whether a waiting interstitial may cover the screen now (the game says no while a level is played).</summary>
    public static Func<bool> mayCoverScreen { get => S.mayCoverScreen ?? Always; set => S.mayCoverScreen = value; }
    static readonly Func<bool> Always = static () => true;

    // The run's state lives in GameRun (a new runtime starts a fresh one); these names forward to it.
    static HouseAdState S => GameRun.Current.HouseAds;
    /// <summary>False when the stored setting turns the house adverts off: nothing is then ever available
    /// and the network never calls back.</summary>
    public static bool enabled { get => S.enabled; set => S.enabled = value; }
    public static bool started { get => S.started; set => S.started = value; }
    static bool rewardedFetched { get => S.rewardedFetched; set => S.rewardedFetched = value; }
    static bool interstitialFetched { get => S.interstitialFetched; set => S.interstitialFetched = value; }
    static bool bannerLoadedOnce { get => S.bannerLoadedOnce; set => S.bannerLoadedOnce = value; }
    static Action<string, string>? networkListener => S.networkListener;
    static Action<string, string>? rewardedListener => S.rewardedListener;
    static Action<string, string>? interstitialListener => S.interstitialListener;
    static Action<string, string>? bannerListener => S.bannerListener;

    /// <summary>The kind of advert on screen (<see cref="Rewarded"/>, <see cref="Interstitial"/>) or <see cref="None"/>.</summary>
    public static int Showing => Panel is { } p ? p.kind : None;

    static HouseAdPanel? panel { get => S.panel; set => S.panel = value; }
    static HouseAdClock? clock { get => S.clock; set => S.clock = value; }
    static Image? banner { get => S.banner; set => S.banner = value; }
    static Text? bannerText { get => S.bannerText; set => S.bannerText = value; }

    static HouseAdPanel? Panel => panel is { } p && p.Alive() && p.GameObject.ActiveSelf ? p : null;

    public static void SetNetworkListener(Action<string, string>? listener) => S.networkListener = listener;
    public static void SetRewardedListener(Action<string, string>? listener) => S.rewardedListener = listener;
    public static void SetInterstitialListener(Action<string, string>? listener) => S.interstitialListener = listener;
    public static void SetBannerListener(Action<string, string>? listener) => S.bannerListener = listener;

    /// <summary>Starts the provider. The option value 1 (fetch on request only) is the only mode it has.</summary>
    public static void Start(string publisherId, int option)
    {
        _ = (publisherId, option);
        started = true;
        if (enabled) networkListener?.Invoke(NetworkName, "started");
    }

    public static void FetchRewarded() { if (enabled && started) rewardedFetched = true; }
    public static void FetchInterstitial() { if (enabled && started) interstitialFetched = true; }
    public static bool IsRewardedAvailable() => enabled && rewardedFetched && Showing == None;
    public static bool IsInterstitialAvailable() => enabled && interstitialFetched && Showing == None && !InterstitialPending;

    /// <summary>An interstitial asked for and waiting to cover the screen.</summary>
    public static bool InterstitialPending => clock is { } c && c.Alive() && c.pending > 0f;

    public static void ShowRewarded()
    {
        if (!IsRewardedAvailable()) return;
        rewardedFetched = false;
        Open(Rewarded, rewardedSeconds);
        rewardedListener?.Invoke("show", Tag);
    }

    public static void ShowInterstitial()
    {
        if (!IsInterstitialAvailable()) return;
        interstitialFetched = false;
        Canvas();
        clock!.pending = MathF.Max(interstitialDelaySeconds, 1e-4f);
    }

    /// <summary>Opens the interstitial that was waiting (the clock calls it when the delay is over).</summary>
    internal static void OpenPendingInterstitial()
    {
        // Another advert on screen, or a game under way by now: this one is dropped.
        if (Showing != None || !mayCoverScreen()) return;
        Open(Interstitial, interstitialSeconds);
        interstitialListener?.Invoke("show", Tag);
        interstitialListener?.Invoke("audio_starting", Tag);
    }

    /// <summary>Closes the advert on screen, as its close button does: a rewarded video closed before its
    /// countdown ran out grants nothing.</summary>
    public static void Close()
    {
        if (Panel is not { } p) return;
        int kind = p.kind;
        bool finished = p.remaining <= 0f;
        p.kind = None;
        p.GameObject.SetActive(false);
        if (kind == Rewarded)
        {
            rewardedListener?.Invoke("hide", Tag);
            rewardedListener?.Invoke(finished ? "incentivized_result_complete" : "incentivized_result_incomplete", Tag);
        }
        else if (kind == Interstitial)
        {
            interstitialListener?.Invoke("audio_finished", Tag);
            interstitialListener?.Invoke("hide", Tag);
        }
    }

    /// <summary>Shows the banner strip at the options' position; it reports "loaded" the first time.</summary>
    public static void ShowBanner(BannerOptions? options)
    {
        if (!enabled || !started) return;
        var strip = Strip();
        var rt = strip.RectTransform;
        bool top = options?.position == "top";
        rt.AnchorMin = new Vector2(0, top ? 1 : 0);
        rt.AnchorMax = new Vector2(1, top ? 1 : 0);
        rt.Pivot = new Vector2(0.5f, top ? 1 : 0);
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = new Vector2(0, bannerHeight);
        if (bannerText != null) bannerText.Content = Localized("^ad_banner");
        strip.GameObject.SetActive(true);
        if (!bannerLoadedOnce)
        {
            bannerLoadedOnce = true;
            bannerListener?.Invoke("loaded", Tag);
        }
    }

    public static void HideBanner()
    {
        if (banner is { } b && b.Alive()) b.GameObject.SetActive(false);
    }

    public static void DestroyBanner()
    {
        HideBanner();
        bannerLoadedOnce = false;
    }

    /// <summary>Whether the banner strip is on screen.</summary>
    public static bool BannerShowing => banner is { } b && b.Alive() && b.GameObject.ActiveInHierarchy;

    static void Open(int kind, float seconds)
    {
        var p = Build();
        p.kind = kind;
        p.remaining = seconds;
        p.title.Content = Localized("^ad_house");
        p.closeLabel.Content = Localized("^close");
        p.Refresh();
        p.GameObject.SetActive(true);
    }

    static string Localized(string key) => I18N.GetText(key);

    static RectTransform Canvas()
    {
        if (!panel.Alive())
        {
            panel = null;
            clock = null;
            banner = null;
            bannerText = null;
        }
        if (panel.Alive()) return (RectTransform)panel.Transform.Parent!;
        var root = GameObject.CreateUI("HouseAdCanvas");
        root.AddComponent<Canvas>().SortOrder = CanvasSortOrder;
        EngineObject.DontDestroyOnLoad(root);
        var rt = (RectTransform)root.Transform;

        clock = root.AddComponent<HouseAdClock>();
        var veil = Fill("HouseAd", rt);
        var veilImage = veil.GameObject.AddComponent<Image>();
        veilImage.Color = Color.White;
        veilImage.Sprite = Resources.Load<Sprite>(ContentRegistry.AdBackdropPath);
        if (veilImage.Sprite == null) veilImage.Color = Veil;
        veilImage.RaycastTarget = true;
        var p = veil.GameObject.AddComponent<HouseAdPanel>();

        // The card: the game's title, a rising row of balls, the line that asks the player in, then the
        // countdown badge and the close button.
        var title = Label("HouseAdName", veil, new Vector2(0.5f, 0.8f), new Vector2(900, 220), 190);
        title.Content = Title;
        title.Color = TitleColor;
        for (int i = 0; i < CardBalls.Length; i++)
        {
            float x = (i - (CardBalls.Length - 1) / 2f) * 186f;
            var ball = Rect("HouseAdBall" + i, veil, new Vector2(0.5f, 0.62f), new Vector2(140 + i * 10, 140 + i * 10));
            ball.AnchoredPosition = new Vector2(x, -40f + i * 22f);
            var img = ball.GameObject.AddComponent<Image>();
            img.Sprite = Resources.Load<Sprite>(ContentRegistry.BallIconPath(CardBalls[i]));
            img.Color = img.Sprite != null ? Color.White : Color.Clear;
            img.PreserveAspect = true;
            img.RaycastTarget = false;
        }
        p.title = Label("HouseAdTitle", veil, new Vector2(0.5f, 0.45f), new Vector2(880, 260), 60);
        p.title.BestFit = true;
        p.title.MinFontSize = 30f;
        var badge = Rect("HouseAdBadge", veil, new Vector2(0.5f, 0.3f), new Vector2(170, 170));
        var badgeImage = badge.GameObject.AddComponent<Image>();
        badgeImage.Sprite = Resources.Load<Sprite>(ContentRegistry.RoundButtonPath(UiColor.Blue));
        badgeImage.Color = badgeImage.Sprite != null ? Color.White : Color.Clear;
        badgeImage.RaycastTarget = false;
        p.countdown = Label("HouseAdCountdown", veil, new Vector2(0.5f, 0.3f), new Vector2(600, 160), 84);
        p.countdown.BestFit = true;
        p.countdown.MinFontSize = 30f;
        p.badge = badgeImage;
        var close = Rect("HouseAdClose", veil, new Vector2(0.5f, 0.15f), new Vector2(460, 140));
        var closeImage = close.GameObject.AddComponent<Image>();
        closeImage.Color = Color.White;
        closeImage.Sprite = Resources.Load<Sprite>(ContentRegistry.ButtonPath(UiColor.Green));
        closeImage.Type = ImageType.Sliced;
        p.close = close.GameObject.AddComponent<Button>();
        p.close.TargetGraphic = closeImage;
        p.close.OnClick.AddListener(Close);
        p.closeLabel = Label("Text", close, new Vector2(0.5f, 0.5f), new Vector2(420, 110), 52);
        p.closeLabel.Color = Color.FromHex("#1D1D1D");
        veil.GameObject.SetActive(false);
        panel = p;

        var strip = Fill("HouseBanner", rt);
        banner = strip.GameObject.AddComponent<Image>();
        banner.Color = BannerColor;
        banner.RaycastTarget = false;
        bannerText = Label("HouseBannerText", strip, new Vector2(0.5f, 0.5f), new Vector2(1000, bannerHeight), bannerHeight * 0.55f);
        bannerText.Color = Color.FromHex("#1D1D1D");
        strip.GameObject.SetActive(false);
        return rt;
    }

    static HouseAdPanel Build()
    {
        Canvas();
        return panel!;
    }

    static Image Strip()
    {
        Canvas();
        return banner!;
    }

    static RectTransform Fill(string name, Transform parent)
    {
        var rt = (RectTransform)GameObject.CreateUI(name, parent).Transform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        return rt;
    }

    static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 size)
    {
        var rt = (RectTransform)GameObject.CreateUI(name, parent).Transform;
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.SizeDelta = size;
        return rt;
    }

    static Text Label(string name, Transform parent, Vector2 anchor, Vector2 size, float fontSize)
    {
        var t = Rect(name, parent, anchor, size).GameObject.AddComponent<Text>();
        t.FontSize = fontSize;
        t.Color = Color.White;
        t.RaycastTarget = false;
        return t;
    }
}

/// <summary>Holds back an interstitial that was asked for until its delay is over (real time).</summary>
public sealed class HouseAdClock : Component
{
    public float pending;

    protected override void Update()
    {
        if (pending <= 0f) return;
        pending -= Time.UnscaledDeltaTime;
        if (pending > 0f) return;
        pending = 0f;
        HouseAds.OpenPendingInterstitial();
    }
}

/// <summary>The full-screen house advert: counts down in real time (a paused game does not stop it);
/// a rewarded video is earned when the count reaches 0, an interstitial can only be closed then.</summary>
public sealed class HouseAdPanel : Component
{
    public int kind;
    public float remaining;
    public Text title = null!, countdown = null!, closeLabel = null!;
    public Button close = null!;
    public Image? badge;

    protected override void Update()
    {
        if (kind == HouseAds.None || remaining <= 0f) return;
        remaining = MathF.Max(0f, remaining - Time.UnscaledDeltaTime);
        Refresh();
    }

    public void Refresh()
    {
        countdown.Content = remaining > 0f ? MathF.Ceiling(remaining).ToString(CultureInfo.InvariantCulture)
            : kind == HouseAds.Rewarded ? I18N.GetText("^ad_reward_ready") : "";
        close.Interactable = kind == HouseAds.Rewarded || remaining <= 0f;
        // The badge rings the seconds; once they are over only the words stay.
        if (badge != null) badge.Enabled = remaining > 0f;
    }
}
