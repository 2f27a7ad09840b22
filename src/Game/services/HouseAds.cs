using System.Globalization;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.Game.Services;

/// <summary>The advert provider of the desktop game: no network, only the game's own "house" adverts.
/// Rewarded videos and interstitials are a full-screen panel with a countdown and a close button, the
/// banner a thin strip. It speaks the calls and events the advert control expects: a network callback
/// after the start, fetch and availability, show, and the display events.</summary>
public static class HouseAds
{
    // Tuning values of the house adverts.
    public static float rewardedSeconds = 5f;
    public static float interstitialSeconds = 3f;
    public static float bannerHeight = 64f;
    public const int CanvasSortOrder = 950;
    public const string Tag = "house";
    public const string NetworkName = "house";
    public static readonly Color Veil = new(0.05f, 0.06f, 0.1f, 0.96f);
    public static readonly Color BannerColor = Color.FromHex("#F2A541");

    public const int None = 0, Rewarded = 1, Interstitial = 2;

    /// <summary>False when the stored setting turns the house adverts off: nothing is then ever available
    /// and the network never calls back.</summary>
    public static bool enabled = true;
    public static bool started;
    static bool rewardedFetched, interstitialFetched, bannerLoadedOnce;
    static Action<string, string>? networkListener, rewardedListener, interstitialListener, bannerListener;

    /// <summary>The kind of advert on screen (<see cref="Rewarded"/>, <see cref="Interstitial"/>) or <see cref="None"/>.</summary>
    public static int Showing => Panel is { } p ? p.kind : None;

    static HouseAdPanel? panel;
    static Image? banner;
    static Text? bannerText;
    static Runtime? builtIn;

    static HouseAdPanel? Panel => panel.Alive() && builtIn == Runtime.Current && panel.GameObject.ActiveSelf ? panel : null;

    public static void SetNetworkListener(Action<string, string>? listener) => networkListener = listener;
    public static void SetRewardedListener(Action<string, string>? listener) => rewardedListener = listener;
    public static void SetInterstitialListener(Action<string, string>? listener) => interstitialListener = listener;
    public static void SetBannerListener(Action<string, string>? listener) => bannerListener = listener;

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
    public static bool IsInterstitialAvailable() => enabled && interstitialFetched && Showing == None;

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
        if (banner.Alive() && builtIn == Runtime.Current) banner.GameObject.SetActive(false);
    }

    public static void DestroyBanner()
    {
        HideBanner();
        bannerLoadedOnce = false;
    }

    /// <summary>Whether the banner strip is on screen.</summary>
    public static bool BannerShowing => banner.Alive() && builtIn == Runtime.Current && banner.GameObject.ActiveInHierarchy;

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
        if (builtIn != Runtime.Current || !panel.Alive())
        {
            panel = null;
            banner = null;
            bannerText = null;
        }
        if (panel.Alive()) return (RectTransform)panel.Transform.Parent!;
        builtIn = Runtime.Current;
        var root = GameObject.CreateUI("HouseAdCanvas");
        root.AddComponent<Canvas>().SortOrder = CanvasSortOrder;
        EngineObject.DontDestroyOnLoad(root);
        var rt = (RectTransform)root.Transform;

        var veil = Fill("HouseAd", rt);
        var veilImage = veil.GameObject.AddComponent<Image>();
        veilImage.Color = Veil;
        veilImage.RaycastTarget = true;
        var p = veil.GameObject.AddComponent<HouseAdPanel>();
        p.title = Label("HouseAdTitle", veil, new Vector2(0.5f, 0.6f), new Vector2(900, 400), 64);
        p.countdown = Label("HouseAdCountdown", veil, new Vector2(0.5f, 0.4f), new Vector2(400, 160), 120);
        var close = Rect("HouseAdClose", veil, new Vector2(0.5f, 0.2f), new Vector2(360, 120));
        var closeImage = close.GameObject.AddComponent<Image>();
        closeImage.Color = Color.White;
        closeImage.Sprite = Resources.Load<Sprite>("Vesk/Images/Ui/Button_Green");
        closeImage.Type = ImageType.Sliced;
        p.close = close.GameObject.AddComponent<Button>();
        p.close.TargetGraphic = closeImage;
        p.close.OnClick.AddListener(Close);
        p.closeLabel = Label("Text", close, new Vector2(0.5f, 0.5f), new Vector2(340, 100), 48);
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

    /// <summary>Back to the state of a fresh run (tests start each engine runtime clean).</summary>
    public static void ResetStatics()
    {
        enabled = true;
        started = rewardedFetched = interstitialFetched = bannerLoadedOnce = false;
        networkListener = rewardedListener = interstitialListener = bannerListener = null;
        panel = null;
        banner = null;
        bannerText = null;
        builtIn = null;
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
    }
}
