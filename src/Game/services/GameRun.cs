using Tolva.Engine;

namespace Tolva.Game.Services;

/// <summary>The state of one run of the game, owned by the engine runtime: the runtime makes it on first
/// use, so a new runtime is a fresh run and nothing has to be put back by hand. The components keep their
/// static names for this state (<c>PlayerController.level</c>, <c>GlobalHelper.coins</c>…) as properties
/// forwarding here. Between runs (no runtime) a flow gets a run of its own.</summary>
public sealed class GameRun
{
    public static GameRun Current => RunState.Get<GameRun>();

    public readonly ProgressState Progress = new();
    public readonly CounterState Counters = new();
    public readonly AdvertState Adverts = new();
    public readonly HouseAdState HouseAds = new();
    public readonly ScreenState Screen = new();
    public readonly ShareState Share = new();
    public readonly RaceState Race = new();
    public readonly MarketState Market = new();
    public readonly LanguageState Language = new();
    public readonly SoundState Sound = new();
    public readonly HookState Hooks = new();
    public LinkSet Links = new();
}

/// <summary>The player's place in the worlds: one copy for the board and the level screen.</summary>
public sealed class ProgressState
{
    public int world, level, maxLevel, worldMax, frontierAttempts;
    public int levelTarget;
    public int hintActive;
    public int nextStickPrice = 100;
}

/// <summary>Counters and balances of the run.</summary>
public sealed class CounterState
{
    public int playTimes = -1;
    /// <summary>-1 while no game has been counted in this run.</summary>
    public int gamesSinceInterstitial = -1;
    public int coins = -1;
    /// <summary>Points collected towards coins (see <c>MainController.pendingCoinPoints</c>).</summary>
    public float pendingCoinPoints;
    public Action<int>? scoreChanged, highScoreChanged;
}

/// <summary>The advert control's side: the reward asked for, the network's calls and the banner.</summary>
public sealed class AdvertState
{
    public int videoRewardKind = GameCodes.Reward.Continue;
    public int adNetworkCallbacks;
    public int bannerLoaded;
    public bool bannerHidden = true;
    public BannerOptions? bannerOptions;
    public bool rewardedConnected;
    public IVideoRewardScreen? videoRewardScreen;
    public Action<int, bool>? rewardFinished;
}

/// <summary>The house adverts' side: what is fetched, who listens, and the objects it built.</summary>
public sealed class HouseAdState
{
    public bool enabled = true;
    public bool started;
    public bool rewardedFetched, interstitialFetched, bannerLoadedOnce;
    public Action<string, string>? networkListener, rewardedListener, interstitialListener, bannerListener;
    public Func<bool>? mayCoverScreen;
    public HouseAdPanel? panel;
    public HouseAdClock? clock;
    public Image? banner;
    public Text? bannerText;
}

/// <summary>The screen as measured, the theme, the input cool-down and the data salt.</summary>
public sealed class ScreenState
{
    public string dataSalt = "";
    public float screenWidth, screenHeight, refHeight;
    public int themeIndex;
    public int inputCooldown;
    public int leaderboardThreshold;
    public string levelFilePath = GlobalHelper.LevelFileName;
    /// <summary>Objects kept across scenes by name (the background decoration).</summary>
    public readonly List<GameObject> keptObjects = new();
    /// <summary>The default configuration, made when no scene carries one.</summary>
    public TolvaGlobalConfig? configDefaults;
    public int? platformSleepTimeout;
}

/// <summary>Screenshots, sharing, the message box and the links the intro scene opens.</summary>
public sealed class ShareState
{
    public int screenshotCounter;
    public int screenshotRequest = -1;
    public (string text, string imagePath)? lastShare;
    public RectTransform? messageCanvas;
    public string makerPageLink = "", musicCreditLink = "";
}

/// <summary>The online race's phase and clock, and the room choices made before the transport exists.</summary>
public sealed class RaceState
{
    /// <summary>See <c>PlayerP2PNet.racePhase</c>.</summary>
    public float racePhase;
    public int nowSeconds;
    public bool searching, isRoomHost;
    public int roomMode;
    public string lastRoomId = "";
}

/// <summary>The game services: which one, and the local one's sign-in.</summary>
public sealed class MarketState
{
    public int serviceKind;
    public bool hasCloudStore;
    public bool signedIn;
    public string profileName = "";
}

/// <summary>The localisers of the run and who listens to their changes.</summary>
public sealed class LanguageState
{
    public I18N? held;
    public readonly List<I18N> awake = new();
    public LanguageChangeHandler? languageChanged;
    public FontChangeHandler? fontChanged;
}

/// <summary>Who listens to the sound manager's muting.</summary>
public sealed class SoundState
{
    public Action<bool>? muteChanged;
}

/// <summary>Replaceable calls of the run (tests put their own here); null means the game's own.</summary>
public sealed class HookState
{
    public Func<string, bool>? captureScreen;
    public Func<string, bool>? openFolder;
    public Func<bool>? pointerOverUi;
    public Func<string>? systemLanguage;
    public Action<string, int, string>? sendOverride;
    public Action<string>? serviceSendOverride;
    /// <summary>The online socket binds any free port (the system's choice, read back) instead of the
    /// stored one, so tests side by side never race for a port.</summary>
    public bool bindAnyPort;
}
