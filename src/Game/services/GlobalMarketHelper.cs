using Tolva.Engine;

namespace Tolva.Game.Services;

/// <summary>The facade of the platform's game services (sign-in, leaderboards, a remote key-value
/// store). No service is reached from this build: reports go to the log and the store is empty.</summary>
public class GlobalMarketHelper : Component
{
    /// <summary>0 none, 1 the Android service, 2 the Apple service.</summary>
    public static int serviceKind;
    public static GlobalMarketHelper? instance;
    public string[] leaderboardIds = Array.Empty<string>();
    public string[] achievementIds = Array.Empty<string>();

    protected override void Awake() { instance = this; }

    public static void ReportScore(int board, int score)
    {
        Log.Info($"game services: score {score} for {GetLeaderboardId(board)} not sent (no service)");
    }

    public static string GetLeaderboardId(int index)
    {
        var ids = instance.Alive() ? instance.leaderboardIds : Array.Empty<string>();
        return index >= 0 && index < ids.Length ? ids[index]
            : GlobalGameHelper.idPrefix + "l." + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The remote store has no backing service: every read is empty.</summary>
    public static string CloudGetString(string key) => "";

    public static void CloudSetString(string key, string value) { }

    public static bool IsSignedIn() => false;
}
