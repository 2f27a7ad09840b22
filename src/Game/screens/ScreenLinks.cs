using Tolva.Engine;

namespace Tolva.Game.Screens;

/// <summary>Every call the screens make into the global services, the board and the online race, in one
/// place. Until a subsystem is in, its calls land on small stand-ins here: stored values use the same
/// setting keys, and calls with nothing behind them log one line.</summary>
public static class ScreenLinks
{
    // ---- stored values and counters ----
    public static int GetCoins() => PlayerPrefs.GetInt("COINS", 0);

    public static void AddCoins(int amount)
    {
        if (amount == 0) return;
        PlayerPrefs.SetInt("COINS", GetCoins() + amount);
        PlayerPrefs.Save();
    }

    public static int GetPlayTimes() => PlayerPrefs.GetInt("playTimes", 0);

    /// <summary>-1 while no game has been counted in this run.</summary>
    public static int gamesSinceInterstitial = -1;
    public static int interstitialFrequency = 4;
    public static int continuePrice = 20;
    public static int hintPrice = 10;
    public static int hintsPerBuy = 1;
    public static int inputCooldown;
    public static int screenshotRequest = -1;
    public static int themeIndex;
    public static Color[] themeColors =
    {
        Color.FromHex("#2E4057"), Color.FromHex("#3C6E71"), Color.FromHex("#553D67"), Color.FromHex("#6B4226"), Color.FromHex("#1B4F72"),
    };

    public static void CountGame()
    {
        PlayerPrefs.SetInt("playTimes", GetPlayTimes() + 1);
        PlayerPrefs.Save();
        gamesSinceInterstitial = gamesSinceInterstitial < 0 ? GetPlayTimes() % Math.Max(1, interstitialFrequency) + 1 : gamesSinceInterstitial + 1;
    }

    public static int RandomIntExcept(int previous, int max, int min)
    {
        if (max <= min) return min;
        int v;
        do v = RandomSource.Range(min, max + 1); while (v == previous);
        return v;
    }

    // ---- adverts ----
    /// <summary>Whether a rewarded video could be shown now.</summary>
    public static bool rewardedVideoReady;
    public static int interstitialsShown;

    public static bool IsRewardedVideoReady() => rewardedVideoReady;

    public static void ShowRewardedVideo(int kind)
    {
        if (!IsRewardedVideoReady()) return;
        Log.Info($"Ad Show Video {kind}");
    }

    public static void ShowInterstitial()
    {
        interstitialsShown++;
        gamesSinceInterstitial = 0;
        Log.Info("interstitial");
    }

    public static void ShowBanner() => Log.Info("banner shown");
    public static void HideBanner() => Log.Info("banner hidden");

    // ---- game services, sharing, links ----
    public static readonly List<(int board, int score)> reportedScores = new();
    public static void ReportScore(int board, int score) { reportedScores.Add((board, score)); Log.Info($"report score {board} {score}"); }
    public static void ShowLeaderboard() => Log.Info("leaderboard view");
    public static string GetStoreLink(int which) => "https://example.invalid/tolva";
    public static void OpenLink(string url) => Log.Info($"open link {url}");
    public static void SetupCamera(int mode) => Log.Info($"camera mode {mode}");

    // ---- score ----
    public static int GetScore() => 0;
    public static int GetHighScoreAtStart() => PlayerPrefs.GetInt("HIGHSCORE", 0);
    public static int GetSessionBestAtStart() => 0;

    // ---- sound ----
    public const int ButtonSound = 0, ReturnSound = 1, MenuMusic = 2;
    public static int soundState = PlayerPrefsOrZero("Sound");
    public static int musicMode = 1;
    public static bool musicPlaying;
    public static readonly List<int> soundsPlayed = new();

    static int PlayerPrefsOrZero(string key) => Runtime.HasCurrent ? PlayerPrefs.GetInt(key, 0) : 0;

    public static void PlaySound(int slot)
    {
        if (soundState == 1) return;
        soundsPlayed.Add(slot);
    }

    public static bool IsMusicPlaying() => musicPlaying;
    public static void StopMusic() => musicPlaying = false;
    public static void PlayMenuMusic() => musicPlaying = true;
    public static void PauseMusic() => musicPlaying = false;
    public static void SetSoundState(int state)
    {
        soundState = state;
        PlayerPrefs.SetInt("Sound", state);
    }

    // ---- localisation ----
    public static readonly List<string> fileLanguages = new() { "EN" };
    public static string currentLanguage = "EN";
    public static string Localize(string key) => key.StartsWith('^') ? key[1..] : key;
    public static event Action? LanguageChanged;
    public static void SetLanguage(string code) { currentLanguage = code; Log.Info($"language {code}"); LanguageChanged?.Invoke(); }

    /// <summary>Shows a text, through the localisation table when it is a "^" key, again after each language change.</summary>
    public static void BindText(Text text, string keyOrText)
    {
        if (!keyOrText.StartsWith('^')) { text.Content = keyOrText; return; }
        var bound = text.GameObject.AddComponent<LocalizedLabel>();
        bound.key = keyOrText;
        text.Content = Localize(keyOrText);
    }
    /// <summary>A key's text in a given language (the language list names each language in its own).</summary>
    public static string LocalizeIn(string language, string key) => key == "^language_name" ? language : Localize(key);
    /// <summary>Gives an earned-coins effect its amount.</summary>
    public static void SetEarnedAmount(GameObject effect, int amount)
    {
        if (effect.GetComponentInChildren<Text>() is { } t) t.Content = "+" + amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    // ---- the board ----
    public static int onlineMode;
    public static int world;
    public static int level = 1;
    public static int maxLevel = 1;
    public static int reached2048;
    public static int shotState;
    public static int hintActive;
    public static int nextStickPrice = 100;
    public static GameObject? boardBackground;
    public static GameObject? hintStorePanel;
    public static Image? hintCoinButtonImage, hintAdButtonImage;

    public static void StartLevel() => Log.Info("StartLevel");
    public static void OnGameMenuCommand(string command) => Log.Info($"game menu {command}");
    public static void ContinueLevel() => Log.Info("ContinueLevel");
    public static bool CanOfferContinue() => GetCoins() >= continuePrice;
    public static void CancelSelection() => Log.Info("CancelSelection");
    public static void StartTutorial(int step) => Log.Info($"StartTutorial {step}");
    public static void SetHelpAutoShow(int value) => Log.Info($"help autoShow {value}");
    public static void AddHints(int n) => Log.Info($"AddHints {n}");
    public static int GetHintTotal() => PlayerPrefs.GetInt("HintTotal", 0);
    public static void SaveWorldRecord(int w, int current, int reached, int attempts, bool rehash) => Log.Info($"SaveWorldRecord {w} {current} {reached} {attempts}");

    // ---- the online race (a later issue: log-only stand-ins under their final names) ----
    public static int racePhase;
    public static bool searching;
    public static int roomMode;
    public static bool isRoomHost;
    public static string lastRoomId = "";
    public static int peerCount;
    public static int scoreMargin = 50;
    public static int roundsPlayed, roundsWon;
    public static void FindRandomMatch() => Log.Info("FindRandomMatch");
    public static void ReopenRoomAsHost() => Log.Info("ReopenRoomAsHost");
    public static void EnterRoomAsGuest() => Log.Info("EnterRoomAsGuest");
    public static void CreateRoom() => Log.Info("CreateRoom");
    public static void JoinRoom() => Log.Info("JoinRoom");
    public static void ShareRoomInvite() => Log.Info("ShareRoomInvite");
    public static void OnStartRoomPressed() => Log.Info("OnStartRoomPressed");
    public static void ShowRoomIdInInput(string id) => Log.Info($"room id {id}");
    public static void SendToPeersLater(string message, int target, string address) => Log.Info($"send {message} to {target}");
    public static System.Collections.IEnumerator ConnectService() { Log.Info("ConnectService"); yield break; }
    public static void LoadUserName() => Log.Info("LoadUserName");

    /// <summary>Puts the stand-in state back to its start values (tests start each run clean).</summary>
    public static void ResetStandIns()
    {
        gamesSinceInterstitial = -1; interstitialsShown = 0; inputCooldown = 0; screenshotRequest = -1; themeIndex = 0;
        rewardedVideoReady = false; reportedScores.Clear(); soundsPlayed.Clear();
        soundState = PlayerPrefsOrZero("Sound"); musicMode = 1; musicPlaying = false;
        fileLanguages.Clear(); fileLanguages.Add("EN"); currentLanguage = "EN";
        onlineMode = 0; world = 0; level = 1; maxLevel = 1; reached2048 = 0; shotState = 0; hintActive = 0;
        boardBackground = null; hintStorePanel = null; hintCoinButtonImage = hintAdButtonImage = null;
        racePhase = 0; searching = false; roomMode = 0; isRoomHost = false; lastRoomId = ""; peerCount = 0;
    }
}
