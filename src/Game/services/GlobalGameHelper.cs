using System.Numerics;
using Tolva.Engine;

namespace Tolva.Game.Services;

/// <summary>Game-wide constants, the reference screen space (1024 units wide), prices and
/// configuration lookups. Every copy a scene brings refreshes the salt and the screen space.</summary>
public partial class GlobalGameHelper : Component
{
    public const string idPrefix = "q37.";
    public const int levelsPerWorld = 100;
    public const int worldLimit = 987654321;
    public const int stickCount = 25;
    public const float refWidth = 1024f;

    // The run's state lives in GameRun (a new runtime starts a fresh one); these names forward to it.
    public static GlobalGameHelper? instance { get => Singleton<GlobalGameHelper>.Instance; set => Singleton<GlobalGameHelper>.Instance = value; }
    public static string dataSalt { get => S.dataSalt; set => S.dataSalt = value; }
    public static float screenWidth { get => S.screenWidth; set => S.screenWidth = value; }
    public static float screenHeight { get => S.screenHeight; set => S.screenHeight = value; }
    public static float refHeight { get => S.refHeight; set => S.refHeight = value; }
    public static int themeIndex { get => S.themeIndex; set => S.themeIndex = value; }
    public static int inputCooldown { get => S.inputCooldown; set => S.inputCooldown = value; }
    public static int leaderboardThreshold { get => S.leaderboardThreshold; set => S.leaderboardThreshold = value; }
    static ScreenState S => GameRun.Current.Screen;

    /// <summary>The background colours the main controller chooses among.</summary>
    public Color[] themeColors = Array.Empty<Color>();
    /// <summary>Background colours used when the game helper has none set.</summary>
    public static readonly Color[] DefaultThemeColors =
    {
        Color.FromHex("#2E4057"), Color.FromHex("#3C6E71"), Color.FromHex("#553D67"), Color.FromHex("#6B4226"), Color.FromHex("#1B4F72"),
    };
    /// <summary>The board background's colours: the live helper's, else the defaults.</summary>
    public static Color[] CurrentThemeColors => instance.Alive() && instance.themeColors.Length > 0 ? instance.themeColors : DefaultThemeColors;

    protected override void Awake()
    {
        // A later copy still measures the screen before its object goes (that trace is wanted).
        ClaimSingleton(ref Singleton<GlobalGameHelper>.Slot, keepAcrossScenes: true);
        dataSalt = SelectConfigString(StoredKeys.DataSaltConfigKey);
        MeasureScreen();
    }

    protected override void Update()
    {
        KeepSingleton(ref Singleton<GlobalGameHelper>.Slot);
        if (inputCooldown > 0) inputCooldown--;
    }

    /// <summary>Pixel size of the main camera and the reference height that follows its aspect.</summary>
    internal static void MeasureScreen()
    {
        var cam = Camera.Main;
        var s = S;
        s.screenHeight = cam != null ? cam.PixelHeight : Screen.Height;
        s.screenWidth = cam != null ? cam.PixelWidth : Screen.Width;
        // A zero-width screen (no window yet) keeps the last good height rather than dividing by zero.
        if (s.screenWidth > 0f) s.refHeight = s.screenHeight / s.screenWidth * refWidth;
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

    static TolvaGlobalConfig Config => TolvaGlobalConfig.Current;
}
