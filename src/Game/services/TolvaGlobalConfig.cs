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
    public List<string> storeLinks = new() { "", "" };

    bool activatedOnce;

    protected override void Awake()
    {
        if (instance.Alive() && instance != this) { DestroyImmediate(GameObject); return; }
        instance = this;
        DontDestroyOnLoad(GameObject);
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
    public string GetLocalizedShareText()
    {
        var text = defaultShareText;
        LocalizeShareText(ref text);
        return text;
    }

    // The localisation supplies the per-language share texts; without it the default stands.
    partial void LocalizeShareText(ref string text);
}
