using Tolva.Engine;

namespace Tolva.Game.Services;

/// <summary>The game-wide tuning values. Must be created before <see cref="GlobalGameHelper"/>,
/// which reads the data salt through it.</summary>
public partial class TolvaGlobalConfig : Component
{
    public static TolvaGlobalConfig? instance { get => Singleton<TolvaGlobalConfig>.Instance; set => Singleton<TolvaGlobalConfig>.Instance = value; }

    /// <summary>The live configuration, or the run's defaults when no scene carries one: every default
    /// tuning value is written once, in the field initialisers below.</summary>
    public static TolvaGlobalConfig Current => instance is { } live && live.Alive() ? live : GameRun.Current.Screen.configDefaults ??= new TolvaGlobalConfig();

    /// <summary>The sleep time-out last handed to the platform; null while none was set.</summary>
    public static int? platformSleepTimeout { get => GameRun.Current.Screen.platformSleepTimeout; set => GameRun.Current.Screen.platformSleepTimeout = value; }

    /// <summary>The configuration text that becomes the data salt (the stored "DataSalt" overrides it).</summary>
    public string dataSaltText = StoredKeys.DataSaltDefault;
    /// <summary>-1 never, -2 system, 0 NOT set. Only recorded on the desktop: the window library has no
    /// way to keep the screen from blanking.</summary>
    public int sleepTimeout = -1;
    public int videoRewardCoins = 20;
    public int continuePrice = 20;
    public int hintPrice = 10;
    public int hintsPerBuy = 1;
    public int hintPackSize = 10;
    public int bannerMinGames = 30;
    public int bannerMinGamesAtEnd = 15;
    public int interstitialFrequency = 4;
    /// <summary>The game's own share text: a key of the localisation table, so every language has it.</summary>
    public string defaultShareText = ShareTextKey;
    public List<TolvaLanguageStrings> shareTexts = new();
    /// <summary>[0] desktop and Apple, [1] Android: both the project's page (the stored "ProjectPage").</summary>
    public List<string> storeLinks = new() { ProjectPage(), ProjectPage() };

    public const string ShareTextKey = "^share_text";
    public static string ProjectPage() => PlayerPrefs.GetString(StoredKeys.ProjectPage, StoredKeys.ProjectPageDefault);

    bool activatedOnce;

    protected override void Awake()
    {
        if (!ClaimSingleton(ref Singleton<TolvaGlobalConfig>.Slot, keepAcrossScenes: true)) return;
        dataSaltText = PlayerPrefs.GetString(StoredKeys.DataSalt, dataSaltText);
    }

    protected override void OnEnable()
    {
        if (activatedOnce) return;
        activatedOnce = true;
        if (sleepTimeout != 0)
        {
            platformSleepTimeout = sleepTimeout;
            Log.Info($"screen sleep time-out {sleepTimeout}");
        }
    }

    protected override void Update() => KeepSingleton(ref Singleton<TolvaGlobalConfig>.Slot);

    /// <summary>The share text of the current game language, else <see cref="defaultShareText"/>.</summary>
    public string GetLocalizedShareText()
    {
        var text = PickLocalized(shareTexts, defaultShareText);
        return text.StartsWith('^') ? I18N.GetText(text) : text;
    }

    /// <summary>The text of the first entry in the current game language, else the fallback.</summary>
    public static string PickLocalized(List<TolvaLanguageStrings>? entries, string fallback)
    {
        if (entries == null || entries.Count == 0) return fallback;
        var language = I18N.CurrentLanguage;
        foreach (var e in entries)
            if (e != null && e.language == language) return e.txt;
        return fallback;
    }
}

/// <summary>A text for one language, set in the scene.</summary>
public sealed class TolvaLanguageStrings
{
    public LanguageCode language;
    public string txt = "";
}
