using Tolva.Engine;
using Tolva.Game.Gameplay;
using Tolva.Game.Content;
using Tolva.Game.Online;
using Tolva.Game.Services;

namespace Tolva.Game.Screens;

/// <summary>Every call the screens make into the global services, the board and the online race, in one
/// place; tuning values come from <see cref="TolvaGlobalConfig.Current"/>.</summary>
public static class ScreenLinks
{
    // ---- stored values and counters ----
    public static int GetCoins() => GlobalHelper.GetCoins();
    public static void AddCoins(int amount) => GlobalHelper.AddCoins(amount);
    public static int GetPlayTimes() => GlobalHelper.GetPlayTimes();
    public static void CountGame() => GlobalHelper.CountGame();

    /// <summary>-1 while no game has been counted in this run.</summary>
    public static int gamesSinceInterstitial => GlobalHelper.gamesSinceInterstitial;
    static TolvaGlobalConfig Config => TolvaGlobalConfig.Current;
    public static int interstitialFrequency => Config.interstitialFrequency;
    public static int continuePrice => Config.continuePrice;
    public static int hintPrice => Config.hintPrice;
    public static int hintsPerBuy => Config.hintsPerBuy;
    public static int bannerMinGamesAtEnd => Config.bannerMinGamesAtEnd;
    public static int inputCooldown { get => GlobalGameHelper.inputCooldown; set => GlobalGameHelper.inputCooldown = value; }
    public static int screenshotRequest { get => GlobalHelper.screenshotRequest; set => GlobalHelper.screenshotRequest = value; }
    public static int themeIndex { get => GlobalGameHelper.themeIndex; set => GlobalGameHelper.themeIndex = value; }
    /// <summary>Background colours used when the game helper has none set.</summary>
    public static readonly Color[] defaultThemeColors =
    {
        Color.FromHex("#2E4057"), Color.FromHex("#3C6E71"), Color.FromHex("#553D67"), Color.FromHex("#6B4226"), Color.FromHex("#1B4F72"),
    };
    public static Color[] themeColors =>
        GlobalGameHelper.instance.Alive() && GlobalGameHelper.instance.themeColors.Length > 0 ? GlobalGameHelper.instance.themeColors : defaultThemeColors;

    public static int RandomIntExcept(int previous, int max, int min) => GlobalHelper.RandomIntExcept(previous, max, min);

    // ---- adverts ----
    /// <summary>Whether a rewarded video could be shown now (replaceable, so a test can have one ready).</summary>
    public static Func<bool> RewardedVideoReady { get => Hooks.rewardedVideoReady ?? GlobalHelper.IsRewardedVideoReady; set => Hooks.rewardedVideoReady = value; }
    // The replaceable calls and the room choices belong to the run (GameRun); these names forward to it.
    static HookState Hooks => GameRun.Current.Hooks;
    public static bool IsRewardedVideoReady() => RewardedVideoReady();
    public static void ShowRewardedVideo(int kind) => GlobalHelper.ShowRewardedVideo(kind);
    /// <summary>Shows an interstitial when one is available (replaceable, so a test can see the calls).</summary>
    public static Action ShowInterstitial { get => Hooks.showInterstitial ?? GlobalHelper.ShowInterstitial; set => Hooks.showInterstitial = value; }
    public static void ShowBanner() => GlobalHelper.ShowBanner();
    public static void HideBanner() => GlobalHelper.HideBanner();

    // ---- game services, sharing, links ----
    public static void ReportScore(int board, int score) => GlobalMarketHelper.ReportScore(board, score);
    public static void ShowLeaderboard() => GlobalMarketHelper.ShowLeaderboard();
    public static string GetStoreLink(int which) => GlobalGameHelper.GetStoreLink(which);
    /// <summary>Whether a text is an absolute http or https address.</summary>
    public static bool IsWebLink(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>Opens a web link in the system browser; anything but an http or https address is refused.</summary>
    public static void OpenLink(string url)
    {
        if (!IsWebLink(url))
        {
            Log.Warning($"link not opened, not a web address: '{url}'");
            return;
        }
        browser(new Uri(url).AbsoluteUri);
    }

    /// <summary>Hands a checked web address to the system browser (replaceable, so tests open none).</summary>
    public static Action<string> browser { get => Hooks.browser ?? DefaultBrowser; set => Hooks.browser = value; }

    static void DefaultBrowser(string url)
    {
        // Without a window (tests, tools) nobody would see the page.
        if (Runtime.Current.Backend is HeadlessBackend)
        {
            Log.Info($"link: {url}");
            return;
        }
        try { System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(url) { UseShellExecute = true })?.Dispose(); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"link not opened: {e.Message}");
        }
    }
    public static void SetupCamera(int mode) => GlobalGameHelper.SetupCamera(mode);

    // ---- score ----
    public static int GetScore() => BoardServices.GetScore();
    public static int GetHighScoreAtStart() => ScoreManager.instance.Alive() ? ScoreManager.instance.GetHighScoreAtStart() : 0;
    public static int GetSessionBestAtStart() => ScoreManager.instance.Alive() ? ScoreManager.instance.GetSessionBestAtStart() : 0;

    // ---- sound ----
    public const SoundSlot ButtonSound = SoundSlot.Button, ReturnSound = SoundSlot.Return, WinSound = SoundSlot.Win, LoseSound = SoundSlot.Lose;
    static SoundManager? Sound => SoundManager.instance.Alive() ? SoundManager.instance : null;

    /// <summary>0 all on, -1 music off, 1 all off.</summary>
    public static int soundState
    {
        get => Sound?.soundState ?? PlayerPrefs.GetInt(StoredKeys.Sound, StoredKeys.SoundDefault);
        set { if (Sound is { } m) m.soundState = value; }
    }
    public static int musicMode => Sound?.musicMode ?? 0;

    public static void PlaySound(SoundSlot slot, bool force = false) => SoundManager.Play(slot, force);
    public static bool IsMusicPlaying() => Sound?.IsMusicPlaying() ?? false;
    public static void StopMusic() => Sound?.StopMusic();
    public static void PlayMenuMusic() { if (Sound is { } m) m.PlayMusic(m.menuMusic, true); }
    public static void PauseMusic() => Sound?.PauseMusic();
    public static void ResumeMusic() => Sound?.ResumeMusic();
    public static void SetSoundState(int state)
    {
        if (Sound is { } m) m.SetSoundState(state);
        else PlayerPrefs.SetInt(StoredKeys.Sound, state);
    }

    /// <summary>The sound switch; without a sound manager only the stored state moves on (there is no music).</summary>
    public static int ToggleSoundState()
    {
        if (Sound is { } m) return m.ToggleSoundState();
        int s = SoundManager.NextSoundState(soundState, 0);
        SetSoundState(s);
        return s;
    }

    // ---- localisation ----
    /// <summary>The languages of the localisation table, in its order.</summary>
    public static List<LanguageCode> fileLanguages => I18N.instance?.fileLanguages ?? new List<LanguageCode> { LanguageCode.EN };
    public static LanguageCode currentLanguage => I18N.instance?._gameLang ?? LanguageCode.EN;
    public static string Localize(string key) => key.StartsWith('^') ? I18N.GetText(key) : key;
    public static void SetLanguage(LanguageCode code) => I18N.instance?.SetLanguage(code);

    /// <summary>A key's text in a given language (the language list names each language in its own).</summary>
    public static string LocalizeIn(LanguageCode language, string key)
    {
        var i18n = I18N.instance;
        if (i18n != null && i18n.translations.TryGetValue(language, out var table) && table.TryGetValue(key, out var text) && text.Length > 0)
            return text;
        return language.ToString();
    }

    /// <summary>Shows a text, through the localisation table when it is a "^" key, again after each language change.</summary>
    public static void BindText(Text text, string keyOrText, bool upperCase = false)
    {
        text.Content = keyOrText;
        if (!keyOrText.StartsWith('^')) return;
        var bound = text.GameObject.AddComponent<I18NText>();
        if (upperCase) bound._textLetterStyle = 1;
    }

    /// <summary>Gives an earned-coins effect its amount.</summary>
    public static void SetEarnedAmount(GameObject effect, int amount)
    {
        if (effect.GetComponentInChildren<Text>() is { } t) t.Content = "+" + amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    // ---- the board ----
    static PlayerController? Board => PlayerController.instance.Alive() ? PlayerController.instance : null;
    public static int onlineMode
    {
        get => Board?.onlineMode ?? 0;
        set { if (Board is { } b) b.onlineMode = value; }
    }
    public static int world => PlayerController.world;
    public static int level => PlayerController.level;
    public static int maxLevel => PlayerController.maxLevel;
    /// <summary>The board's highest level reached and its attempts there.</summary>
    public static void SetBoardReach(int reached, int attempts)
    {
        PlayerController.maxLevel = reached;
        PlayerController.frontierAttempts = attempts;
    }
    public static int reached2048 => Board?.reached2048 ?? 0;
    public static int shotState => Board?.shotState ?? -1;
    public static int hintActive { get => PlayerController.hintActive; set => PlayerController.hintActive = value; }
    public static int nextStickPrice => PlayerController.nextStickPrice;
    public static GameObject? boardBackground => Board?.background;
    public static GameObject? hintStorePanel => Board?.hintStorePanel;
    public static Image? hintCoinButtonImage => Board?.hintCoinButtonImage;
    public static Image? hintAdButtonImage => Board?.hintAdButtonImage;

    public static void StartLevel() => Board?.StartLevel();
    public static void OnGameMenuCommand(string command) => Board?.OnGameMenuCommand(command);
    public static void ContinueLevel() => Board?.ContinueLevel();
    public static bool CanOfferContinue() => Board?.CanOfferContinue() ?? false;
    public static void CancelSelection() => Board?.CancelSelection();
    public static void StartTutorial(int step) => Board?.StartTutorial(step);
    public static void SetHelpAutoShow(int value) => BoardServices.SetHelpAutoShow(Board?.helpPage, value);
    /// <summary>Changes the stored hint count; with a board it also redraws the count and the button.</summary>
    public static void AddHints(int n)
    {
        if (Board is { } b) b.AddHints(n);
        else PlayerController.ChangeStoredHints(n);
    }
    public static int GetHintTotal() => PlayerPrefs.GetInt(StoredKeys.HintTotal, StoredKeys.HintTotalDefault);
    public static void SaveWorldRecord(int w, int current, int reached, int attempts, bool rehash) => GlobalHelper.SaveWorldRecord(w, current, reached, attempts, rehash);

    /// <summary>Empties the board save file of the board's world.</summary>
    public static void ClearBoardSave(PlayerController board) => board.ClearBoardSave();

    // ---- the online race ----
    static TolvaP2PNet? Net => TolvaP2PNet.instance.Alive() ? TolvaP2PNet.instance : null;
    static PlayerP2PNet? Race => PlayerP2PNet.instance.Alive() ? PlayerP2PNet.instance : null;
    static RaceState Fallback => GameRun.Current.Race;
    public static float racePhase { get => PlayerP2PNet.racePhase; set => PlayerP2PNet.racePhase = value; }
    public static bool searching { get => Net?.searching ?? Fallback.searching; set { if (Net is { } n) n.searching = value; else Fallback.searching = value; } }
    public static int roomMode { get => Net?.roomMode ?? Fallback.roomMode; set { if (Net is { } n) n.roomMode = value; else Fallback.roomMode = value; } }
    public static bool isRoomHost { get => Net?.isRoomHost ?? Fallback.isRoomHost; set { if (Net is { } n) n.isRoomHost = value; else Fallback.isRoomHost = value; } }
    public static string lastRoomId { get => Net?.lastRoomId ?? Fallback.lastRoomId; set { if (Net is { } n) n.lastRoomId = value; else Fallback.lastRoomId = value; } }
    public static int peerCount => Net?.PeerCount ?? 0;
    public static int scoreMargin => Race?.scoreMargin ?? PlayerP2PNet.DefaultScoreMargin;
    public static int roundsPlayed => Race?.roundsPlayed ?? 0;
    public static int roundsWon => Race?.roundsWon ?? 0;
    public static bool IsRaceWinner() => (Race?.isWinner ?? 0) != 0;
    public static void ShowRoundResult() => Race?.ShowRoundResult();
    public static void FindRandomMatch() => Race?.FindRandomMatch();
    /// <summary>This player leaves the race or lobby it is in (the others are told).</summary>
    public static void LeaveRace() => Race?.LeaveRace();
    public static void ReopenRoomAsHost() => Net?.ReopenRoomAsHost();
    public static void EnterRoomAsGuest() => Net?.EnterRoomAsGuest();
    public static void CreateRoom() => Net?.CreateRoom();
    public static void JoinRoom() => Net?.JoinRoom();
    public static void ShareRoomInvite() => Net?.ShareRoomInvite();
    public static void OnStartRoomPressed() => Race?.OnStartRoomPressed();
    public static void ShowRoomIdInInput(string id) => Race?.ShowRoomIdInInput(id);
    public static void SendToPeersLater(string message, int target, string address) => Net?.SendToPeersLater(message, target, address);
    public static System.Collections.IEnumerator ConnectService() => Net?.ConnectServiceRoutine() ?? Enumerable.Empty<object>().GetEnumerator();
    public static void LoadUserName() => Race?.LoadUserName();
}
