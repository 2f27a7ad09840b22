using Tolva.Engine;

namespace Tolva.Game.Services;

/// <summary>The global helper kept for the whole run: coins, play count, world records, adverts,
/// sharing and the message box, plus the static draws and digests.</summary>
public partial class GlobalHelper : Component
{
    public static GlobalHelper? instance;
    public static string levelFilePath = LevelFileName;
    public static int videoRewardKind = GameCodes.Reward.Continue;
    public static int playTimes = -1;
    public static int gamesSinceInterstitial = -1;
    public static int coins = -1;
    public static int adNetworkCallbacks;
    public static int bannerLoaded;
    public static bool bannerHidden = true;
    public static BannerOptions? bannerOptions;
    // hasher and md5Digest: see the draws.
    /// <summary>Objects kept across scenes by name (the background decoration).</summary>
    public static List<GameObject> keptObjects = new();
    public static int screenshotCounter;
    public static int screenshotRequest = -1;

    /// <summary>World records in the level data file (true) or in stored settings (false).</summary>
    public bool useLevelFile = true;
    /// <summary>Salt of the records' check digits in settings mode (the stored "RecordSalt" overrides it).</summary>
    public string recordSalt = StoredKeys.RecordSaltDefault;
    public string defaultButtonText = DefaultButtonText;
    public const string DefaultButtonText = "O.O";
    public string adPublisherId = "";
    public bool keepInterstitialCycle = true;
    public bool bannerEnabled = true;
    public bool interstitialEnabled = true;
    public bool adsEnabled = true;
    public bool bannerAtBottom = true;

    protected override void Awake()
    {
        if (!ClaimSingleton(ref instance, keepAcrossScenes: true)) return;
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

    protected override void Update() => KeepSingleton(ref instance);

    public static bool IsApplePlatform() => OperatingSystem.IsIOS() || OperatingSystem.IsMacOS() || OperatingSystem.IsMacCatalyst();

    /// <summary>Whether the pointer is over a user-interface element; the shot input does not aim then.</summary>
    public static bool IsPointerOverUI() => PointerOverUiQuery?.Invoke() ?? UiSystem.IsPointerOverUI;

    /// <summary>Replaces the engine's canvas hit test (tests use it).</summary>
    public static Func<bool>? PointerOverUiQuery;

    public static List<GameObject> CopyObjectList(List<GameObject> list) => new(list);

    /// <summary>Puts every static back to its first value, for a fresh engine runtime (tests).</summary>
    public static void ResetStatics()
    {
        instance = null;
        levelFilePath = LevelFileName;
        videoRewardKind = GameCodes.Reward.Continue;
        playTimes = -1;
        gamesSinceInterstitial = -1;
        coins = -1;
        adNetworkCallbacks = 0;
        bannerLoaded = 0;
        bannerHidden = true;
        bannerOptions = null;
        keptObjects = new();
        screenshotCounter = 0;
        screenshotRequest = -1;
        ResetAdvertStatics();
        ResetMessageStatics();
    }
}
