using System.Numerics;
using Tolva.Engine;

namespace Tolva.Game.Services;

/// <summary>Game-wide constants, the reference screen space (1024 units wide), prices and
/// configuration lookups. Every copy a scene brings refreshes the salt and the screen space.</summary>
public partial class GlobalGameHelper : Component
{
    public static GlobalGameHelper? instance;
    public static string idPrefix = "q37.";
    public static int levelsPerWorld = 100;
    public static int worldLimit = 987654321;
    public static int stickCount = 25;
    public static string dataSalt = "";
    public static float screenWidth;
    public static float screenHeight;
    public static float refWidth = 1024f;
    public static float refHeight;
    public static int themeIndex;
    public static int inputCooldown;
    public static int leaderboardThreshold;

    /// <summary>The background colours the main controller chooses among.</summary>
    public Color[] themeColors = Array.Empty<Color>();
    /// <summary>Background colours used when the game helper has none set.</summary>
    public static readonly Color[] DefaultThemeColors =
    {
        Color.FromHex("#2E4057"), Color.FromHex("#3C6E71"), Color.FromHex("#553D67"), Color.FromHex("#6B4226"), Color.FromHex("#1B4F72"),
    };
    /// <summary>The board background's colours: the live helper's, else the defaults.</summary>
    public static Color[] ThemeColors => instance.Alive() && instance.themeColors.Length > 0 ? instance.themeColors : DefaultThemeColors;

    protected override void Awake()
    {
        // A later copy still measures the screen before its object goes (that trace is wanted).
        ClaimSingleton(ref instance, keepAcrossScenes: true);
        dataSalt = SelectConfigString(StoredKeys.DataSaltConfigKey);
        MeasureScreen();
    }

    protected override void Update()
    {
        KeepSingleton(ref instance);
        if (inputCooldown > 0) inputCooldown--;
    }

    /// <summary>Pixel size of the main camera and the reference height that follows its aspect.</summary>
    internal static void MeasureScreen()
    {
        var cam = Camera.Main;
        screenHeight = cam != null ? cam.PixelHeight : Screen.Height;
        screenWidth = cam != null ? cam.PixelWidth : Screen.Width;
        // A zero-width screen (no window yet) keeps the last good height rather than dividing by zero.
        if (screenWidth > 0f) refHeight = screenHeight / screenWidth * refWidth;
    }

    public static Vector3 ScreenToReference(Vector3 screen)
    {
        float w = Screen.Width;
        return w > 0f ? screen * (1024f / w) : screen;
    }

    public static Vector3 PointerInReferenceUnits()
    {
        var p = Input.MousePosition;
        return ScreenToReference(new Vector3(p.X, p.Y, 0f));
    }

    /// <summary>25, 50, 75, then 100 for index 3 and above.</summary>
    public static int StickPrice(int index) => Math.Min(25 * (index + 1), 100);

    public static int WorldUnlockPrice(int n) => Math.Min(50 * n, 200);

    public static int GetVideoRewardCoins() => Config.videoRewardCoins;

    public static string GetShareText() => Config.GetLocalizedShareText();

    /// <summary>Entry 1 on Android, else entry 0 of the store links.</summary>
    public static string GetStoreLink(int ignored)
    {
        var links = Config.storeLinks;
        int i = OperatingSystem.IsAndroid() ? 1 : 0;
        return i < links.Count ? links[i] ?? "" : "";
    }

    public static string SelectConfigString(string key) =>
        key == StoredKeys.DataSaltConfigKey && TolvaGlobalConfig.instance.Alive() ? TolvaGlobalConfig.instance.dataSaltText
        : key == StoredKeys.DataSaltConfigKey ? PlayerPrefs.GetString(StoredKeys.DataSalt, StoredKeys.DataSaltDefault)
        : "";

    /// <summary>Mode 1 places the main camera at (0, 12, 12) looking down at 30 degrees, turned round; other modes change nothing.</summary>
    public static void SetupCamera(int mode)
    {
        if (mode != 1) return;
        var cam = Camera.Main;
        if (cam == null) return;
        var t = cam.Transform;
        t.Position = new Vector3(0f, 12f, 12f);
        var e = t.EulerAngles;
        t.Rotate(new Vector3(30f - e.X, 180f - e.Y, -e.Z));
    }

    public static void ResetStatics()
    {
        instance = null;
        idPrefix = "q37.";
        levelsPerWorld = 100;
        worldLimit = 987654321;
        stickCount = 25;
        dataSalt = "";
        screenWidth = screenHeight = 0f;
        refWidth = 1024f;
        refHeight = 0f;
        themeIndex = 0;
        inputCooldown = 0;
        leaderboardThreshold = 0;
        TolvaGlobalConfig.ForgetDefaults();
    }

    static TolvaGlobalConfig Config => TolvaGlobalConfig.Current;
}
