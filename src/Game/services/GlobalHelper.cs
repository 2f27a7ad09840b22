using Tolva.Engine;

namespace Tolva.Game.Services;

/// <summary>The global helper kept for the whole run: coins, play count, world records, adverts,
/// sharing and the message box, plus the static draws and digests.</summary>
public partial class GlobalHelper : Component
{
    // The run's state lives in GameRun (a new runtime starts a fresh one); these names forward to it.
    public static GlobalHelper? instance { get => Singleton<GlobalHelper>.Instance; set => Singleton<GlobalHelper>.Instance = value; }
    public static string levelFilePath { get => Run.Screen.levelFilePath; set => Run.Screen.levelFilePath = value; }
    public static int videoRewardKind { get => Run.Adverts.videoRewardKind; set => Run.Adverts.videoRewardKind = value; }
    public static int playTimes { get => Run.Counters.playTimes; set => Run.Counters.playTimes = value; }
    public static int gamesSinceInterstitial { get => Run.Counters.gamesSinceInterstitial; set => Run.Counters.gamesSinceInterstitial = value; }
    public static int coins { get => Run.Counters.coins; set => Run.Counters.coins = value; }
    public static int adNetworkCallbacks { get => Run.Adverts.adNetworkCallbacks; set => Run.Adverts.adNetworkCallbacks = value; }
    public static int bannerLoaded { get => Run.Adverts.bannerLoaded; set => Run.Adverts.bannerLoaded = value; }
    public static bool bannerHidden { get => Run.Adverts.bannerHidden; set => Run.Adverts.bannerHidden = value; }
    public static BannerOptions? bannerOptions { get => Run.Adverts.bannerOptions; set => Run.Adverts.bannerOptions = value; }
    // hasher and md5Digest: see the draws.
    /// <summary>Objects kept across scenes by name (the background decoration).</summary>
    public static List<GameObject> keptObjects => Run.Screen.keptObjects;
    public static int screenshotCounter { get => Run.Share.screenshotCounter; set => Run.Share.screenshotCounter = value; }
    public static int screenshotRequest { get => Run.Share.screenshotRequest; set => Run.Share.screenshotRequest = value; }

    static GameRun Run => GameRun.Current;

    /// <summary>World records in the level data file (true) or in stored settings (false).</summary>
    public bool useLevelFile = true;
    /// <summary>Salt of the records' check digits in settings mode (the stored "RecordSalt" overrides it).</summary>
    public string recordSalt = StoredKeys.RecordSaltDefault;
    public string defaultButtonText = DefaultButtonLabel;
    public const string DefaultButtonLabel = "O.O";
    public string adPublisherId = "";
    public bool keepInterstitialCycle = true;
    public bool bannerEnabled = true;
    public bool interstitialEnabled = true;
    public bool adsEnabled = true;
    public bool bannerAtBottom = true;

    protected override void Awake()
    {
        if (!ClaimSingleton(ref Singleton<GlobalHelper>.Slot, keepAcrossScenes: true)) return;
        recordSalt = PlayerPrefs.GetString(StoredKeys.RecordSalt, recordSalt);
    }

    /// <summary>Start-up of the kept copy; every object of the first scene exists by now, so the
    /// data salt is final when the level data file is checked.</summary>
    protected override void Start()
    {
        levelFilePath = Runtime.Current.DataPath + "/" + LevelFileName;
        StoredKeys.RejectImpossibleValues(Runtime.Current.Settings);
        EnsureLevelFile();
        GetPlayTimes();
        gamesSinceInterstitial = -1;
        coins = PlayerPrefs.GetInt(StoredKeys.Coins, StoredKeys.CoinsDefault);
        StartAdverts();
    }

    protected override void Update() => KeepSingleton(ref Singleton<GlobalHelper>.Slot);

    public static bool IsApplePlatform() => OperatingSystem.IsIOS() || OperatingSystem.IsMacOS() || OperatingSystem.IsMacCatalyst();

    /// <summary>Whether the pointer is over a user-interface element; the shot input does not aim then.</summary>
    public static bool IsPointerOverUI() => PointerOverUiQuery?.Invoke() ?? UiSystem.IsPointerOverUI;

    /// <summary>Replaces the engine's canvas hit test (tests use it).</summary>
    public static Func<bool>? PointerOverUiQuery { get => Run.Hooks.pointerOverUi; set => Run.Hooks.pointerOverUi = value; }

    public static List<GameObject> CopyObjectList(List<GameObject> list) => new(list);
}
