using Tolva.Engine;
using Tolva.Game.Content;

namespace Tolva.Game.Services;

/// <summary>Coins, the play count, world records and the hint total, as the board and the screens ask for them.</summary>
public interface IProgress
{
    int GetCoins();
    void AddCoins(int amount);
    /// <summary>The finished games, read from the store the first time.</summary>
    int GetPlayTimes();
    /// <summary>The finished games as last read; -1 before the first read.</summary>
    int PlayTimes { get; }
    void CountGame();
    /// <summary>-1 while no game has been counted in this run.</summary>
    int GamesSinceInterstitial { get; }
    WorldRecord LoadWorldRecord(int world);
    void SaveWorldRecord(int world, int level, int reached, int attempts, bool rehash);
    int GetHintTotal();
}

/// <summary>Rewarded videos, interstitials and the banner.</summary>
public interface IAdverts
{
    /// <summary>Whether a rewarded video could be shown now.</summary>
    bool IsRewardedVideoReady();
    /// <summary>Shows a rewarded video for the reward kind (<see cref="GameCodes.Reward"/>); its end comes
    /// back as <see cref="GlobalHelper.RewardFinished"/>.</summary>
    void ShowRewardedVideo(int kind);
    /// <summary>Shows an interstitial when one is available.</summary>
    void ShowInterstitial();
    void ShowBanner();
    void HideBanner();
}

/// <summary>Sound effects, music and the sound switch; silent while no sound manager lives.</summary>
public interface ISound
{
    /// <summary>0 all on, -1 music off, 1 all off.</summary>
    int SoundState { get; }
    int MusicMode { get; }
    void Play(SoundSlot slot, bool force = false);
    bool IsMusicPlaying();
    void StopMusic();
    /// <summary>Starts the menu music (level false) or the level music (level true), looping.</summary>
    void PlayMusic(bool levelMusic);
    /// <summary>The levels' music rule (first tap of a level, race start).</summary>
    void StartLevelMusic();
    void PauseMusic();
    void ResumeMusic();
    /// <summary>The sound switch: the next state, stored.</summary>
    int ToggleSoundState();
}

/// <summary>The score of the level being played and the bests it started with.</summary>
public interface IScore
{
    void Reset();
    int Get();
    void Add(int points);
    /// <summary>Replaces the score-change handler (assignment, not addition).</summary>
    void SetChangedHandler(Action<int> handler);
    int HighScoreAtStart { get; }
    int SessionBestAtStart { get; }
}

/// <summary>The localisation table's languages and texts.</summary>
public interface ILanguage
{
    /// <summary>The languages of the localisation table, in its order.</summary>
    List<LanguageCode> Languages { get; }
    LanguageCode Current { get; }
    void Set(LanguageCode code);
    /// <summary>A "^" key's text in the current language; any other text as it is.</summary>
    string Localize(string keyOrText);
    /// <summary>A key's text in a given language (the language list names each language in its own).</summary>
    string LocalizeIn(LanguageCode language, string key);
}

/// <summary>The system browser, handed only checked web addresses (<see cref="Links.OpenLink"/>).</summary>
public interface IBrowser
{
    void Open(string url);
}

/// <summary>A button of the screens' dispatcher, as the message box gives it the caller's action code.</summary>
public interface IActionButton
{
    int Action { get; set; }
}

/// <summary>What the board, the race and the services ask of the main screen: the game flags (<c>playPhase</c> -1 no
/// game, 2 waiting for the first tap, 1 in play), its panels and the board's background colour.</summary>
public interface IMainScreen
{
    int PlayPhase { get; set; }
    int StartAllowed { get; set; }
    int CurrentState { get; set; }
    bool ContinueNeedsStick { get; }
    int ContinueMinWorld { get; }
    /// <summary>The coin points of the level just ended, paid out by the result state.</summary>
    float PendingCoinPoints { get; set; }
    void ShowState(int state);
    /// <summary>Shows the panels of a state without entering it.</summary>
    void ShowStatePanels(int state);
    void ShowPanel(int index);
    void HidePanel(int index);
    void HideAllPanels();
    /// <summary>Re-applies (-2) or changes (-1, or an index beyond the colours) the board background's colour.</summary>
    void SetBackgroundColor(int index, float seconds);
}

/// <summary>What the board asks of the race layer when a level ends.</summary>
public interface IRace
{
    bool IsWinner { get; }
    void ShowRoundResult();
}

/// <summary>A help-pages viewer: the value that opens it when the tutorial ends (0), and its toggle.</summary>
public interface IHelpViewer
{
    int AutoShow { get; set; }
    void Toggle();
}

/// <summary>What the board asks of its help pages, given the viewer it holds (or none).</summary>
public interface IHelpPages
{
    void SetAutoShow(Component? viewer, int value);
    /// <summary>100 when there is no live viewer.</summary>
    int GetAutoShow(Component? viewer);
    void Toggle(Component? viewer);
}

/// <summary>Where the game's parts find each other: one small interface per concern, each with its one
/// default here. The main screen registers itself while it lives, the race layer gives the board its
/// phase, and a test may put its own in place of any default (<see cref="Reset"/> puts them back).</summary>
public static class Links
{
    // The links belong to the run (GameRun), so a new runtime starts with the defaults.
    static LinkSet Set => GameRun.Current.Links;

    public static IProgress Progress { get => Set.progress; set => Set.progress = value; }
    public static IAdverts Adverts { get => Set.adverts; set => Set.adverts = value; }
    public static ISound Sound { get => Set.sound; set => Set.sound = value; }
    public static IScore Score { get => Set.score; set => Set.score = value; }
    public static ILanguage Language { get => Set.language; set => Set.language = value; }
    public static IBrowser Browser { get => Set.browser; set => Set.browser = value; }
    public static IHelpPages HelpPages { get => Set.helpPages; set => Set.helpPages = value; }

    /// <summary>The race phase as the board reads it: 0 no race, 1 racing, 2 or more anything else.</summary>
    public static Func<int> RacePhase { get => Set.racePhase; set => Set.racePhase = value; }

    /// <summary>The live main screen, or null.</summary>
    public static IMainScreen? MainScreen => Live(Set.mainScreen);

    /// <summary>The live race layer, or null.</summary>
    public static IRace? Race => Live(Set.race);

    static T? Live<T>(T? component) where T : class => component is EngineObject o && o.Alive() ? component : null;

    // The main screen and the race layer take their place while they live.
    public static void Register(IMainScreen screen) => Set.mainScreen = screen;
    public static void Register(IRace layer) => Set.race = layer;

    public static void Unregister(IMainScreen screen)
    {
        if (ReferenceEquals(Set.mainScreen, screen)) Set.mainScreen = null;
    }

    public static void Unregister(IRace layer)
    {
        if (ReferenceEquals(Set.race, layer)) Set.race = null;
    }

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
        Browser.Open(new Uri(url).AbsoluteUri);
    }

    /// <summary>Puts back every default a test may have replaced.</summary>
    public static void Reset() => GameRun.Current.Links = new LinkSet();
}

/// <summary>The links of one run: each default written once, here.</summary>
public sealed class LinkSet
{
    public IProgress progress = new StoredProgress();
    public IAdverts adverts = new HouseAdverts();
    public ISound sound = new ManagedSound();
    public IScore score = new ManagedScore();
    public ILanguage language = new TableLanguage();
    public IBrowser browser = new SystemBrowser();
    public IHelpPages helpPages = new ViewerHelpPages();
    public Func<int> racePhase = static () => GameCodes.BoardRace.None;
    public IMainScreen? mainScreen;
    public IRace? race;
}

public sealed class StoredProgress : IProgress
{
    public int GetCoins() => GlobalHelper.GetCoins();
    public void AddCoins(int amount) => GlobalHelper.AddCoins(amount);
    public int GetPlayTimes() => GlobalHelper.GetPlayTimes();
    public int PlayTimes => GlobalHelper.playTimes;
    public void CountGame() => GlobalHelper.CountGame();
    public int GamesSinceInterstitial => GlobalHelper.gamesSinceInterstitial;
    public WorldRecord LoadWorldRecord(int world) => GlobalHelper.LoadWorldRecord(world);
    public void SaveWorldRecord(int world, int level, int reached, int attempts, bool rehash) =>
        GlobalHelper.SaveWorldRecord(world, level, reached, attempts, rehash);
    public int GetHintTotal() => PlayerPrefs.GetInt(StoredKeys.HintTotal, StoredKeys.HintTotalDefault);
}

/// <summary>The house adverts through the advert control; a test may override single calls.</summary>
public class HouseAdverts : IAdverts
{
    public virtual bool IsRewardedVideoReady() => GlobalHelper.IsRewardedVideoReady();
    public virtual void ShowRewardedVideo(int kind) => GlobalHelper.ShowRewardedVideo(kind);
    public virtual void ShowInterstitial() => GlobalHelper.ShowInterstitial();
    public virtual void ShowBanner() => GlobalHelper.ShowBanner();
    public virtual void HideBanner() => GlobalHelper.HideBanner();
}

/// <summary>The live sound manager; without one only the stored switch moves (there is no music).</summary>
public sealed class ManagedSound : ISound
{
    static SoundManager? Manager => SoundManager.instance;

    public int SoundState => Manager?.soundState ?? PlayerPrefs.GetInt(StoredKeys.Sound, StoredKeys.SoundDefault);

    public int MusicMode => Manager?.musicMode ?? 0;

    public void Play(SoundSlot slot, bool force = false) => SoundManager.Play(slot, force);

    public bool IsMusicPlaying() => Manager?.IsMusicPlaying() ?? false;
    public void StopMusic() => Manager?.StopMusic();
    public void StartLevelMusic() => Manager?.StartLevelMusic();

    public void PlayMusic(bool levelMusic)
    {
        if (Manager is { } m) m.PlayMusic(levelMusic ? m.levelMusic : m.menuMusic, true);
    }

    public void PauseMusic() => Manager?.PauseMusic();
    public void ResumeMusic() => Manager?.ResumeMusic();

    public int ToggleSoundState()
    {
        if (Manager is { } m) return m.ToggleSoundState();
        int s = SoundManager.NextSoundState(SoundState, 0);
        PlayerPrefs.SetInt(StoredKeys.Sound, s);
        PlayerPrefs.Save();
        return s;
    }
}

/// <summary>The live score manager; without one (a board on its own) the count is kept here and
/// signalled the same way.</summary>
public sealed class ManagedScore : IScore
{
    static ScoreManager? Manager => ScoreManager.instance.Alive() ? ScoreManager.instance : null;
    int looseScore;

    public void Reset()
    {
        if (Manager is { } m) m.Reset();
        else looseScore = 0;
    }

    public int Get() => Manager?.GetScore() ?? looseScore;

    public void Add(int points)
    {
        if (Manager is { } m) m.AddScore(points);
        else
        {
            looseScore += points;
            ScoreManager.scoreChanged(looseScore);
        }
    }

    public void SetChangedHandler(Action<int> handler) => ScoreManager.scoreChanged = handler;
    public int HighScoreAtStart => Manager?.GetHighScoreAtStart() ?? 0;
    public int SessionBestAtStart => Manager?.GetSessionBestAtStart() ?? 0;
}

/// <summary>The scene's localisation table; English alone while there is none.</summary>
public sealed class TableLanguage : ILanguage
{
    public List<LanguageCode> Languages => I18N.instance?.fileLanguages ?? new List<LanguageCode> { LanguageCode.EN };
    public LanguageCode Current => I18N.instance?._gameLang ?? LanguageCode.EN;
    public void Set(LanguageCode code) => I18N.instance?.SetLanguage(code);
    public string Localize(string keyOrText) => keyOrText.StartsWith('^') ? I18N.GetText(keyOrText) : keyOrText;

    public string LocalizeIn(LanguageCode language, string key)
    {
        var i18n = I18N.instance;
        if (i18n != null && i18n.translations.TryGetValue(language, out var table) && table.TryGetValue(key, out var text) && text.Length > 0)
            return text;
        return language.ToString();
    }
}

public sealed class SystemBrowser : IBrowser
{
    public void Open(string url)
    {
        if (!SystemShell.Open(url, "link not opened")) Log.Info($"link: {url}");
    }
}

/// <summary>Hands a web address or a folder to the system, which opens it in its own program.</summary>
static class SystemShell
{
    /// <summary>False without a window (tests, tools), where nobody would see it open, and when the system
    /// has no way to open it (no file manager or browser); a failure is logged after <paramref name="notOpened"/>.</summary>
    public static bool Open(string target, string notOpened)
    {
        if (Runtime.Current.Backend is HeadlessBackend) return false;
        try { System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(target) { UseShellExecute = true })?.Dispose(); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"{notOpened}: {e.Message}");
            return false;
        }
        return true;
    }
}

/// <summary>Help pages through the viewer the board holds, when it is a live one.</summary>
public sealed class ViewerHelpPages : IHelpPages
{
    static IHelpViewer? Live(Component? viewer) => viewer is IHelpViewer h && viewer.Alive() ? h : null;

    public void SetAutoShow(Component? viewer, int value)
    {
        if (Live(viewer) is { } h) h.AutoShow = value;
    }

    public int GetAutoShow(Component? viewer) => Live(viewer)?.AutoShow ?? 100;

    public void Toggle(Component? viewer) => Live(viewer)?.Toggle();
}
