using Tolva.Engine;

namespace Tolva.Game.Services;

/// <summary>The game-wide tuning values. Must be created before <see cref="GlobalGameHelper"/>,
/// which reads the data salt through it.</summary>
public partial class TolvaGlobalConfig : Component
{
    public static TolvaGlobalConfig? instance;

    /// <summary>The sleep time-out last handed to the platform; null while none was set.</summary>
    public static int? platformSleepTimeout;

    /// <summary>The configuration text that becomes the data salt (the stored "DataSalt" overrides it).</summary>
    public string dataSaltText = StoredKeys.DataSaltDefault;
    /// <summary>-1 never, -2 system, 0 NOT set.</summary>
    public int sleepTimeout = -1;
    public int videoRewardCoins = 20;
    public int continuePrice = 20;
    public int hintPrice = 10;
    public int hintsPerBuy = 1;
    public int hintPackSize = 10;
    public int bannerMinGames = 30;
    public int bannerMinGamesAtEnd = 15;
    public int interstitialFrequency = 4;
    public string defaultShareText = "";
    public List<TolvaLanguageStrings> shareTexts = new();
    public List<string> storeLinks = new() { "", "" };

    bool activatedOnce;

    protected override void Awake()
    {
        if (!ClaimSingleton(ref instance, keepAcrossScenes: true)) return;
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

    protected override void Update()
    {
        if (!instance.Alive()) instance = this;
    }

    /// <summary>The share text of the current game language, else <see cref="defaultShareText"/>.</summary>
    public string GetLocalizedShareText() => PickLocalized(shareTexts, defaultShareText);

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
