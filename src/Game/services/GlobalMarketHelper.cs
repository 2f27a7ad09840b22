using System.Globalization;
using System.Text;
using Tolva.Engine;

namespace Tolva.Game.Services;

/// <summary>The facade of the game services (sign-in, leaderboards, a remote key-value store). The
/// desktop has no platform service: the local service keeps the leaderboards in a file of the data
/// folder under a local profile name. The remote store has no backing service: reads are empty.</summary>
public class GlobalMarketHelper : Component
{
    /// <summary>0 none, 1 the Android service, 2 the Apple service, 3 the local service of the desktop.</summary>
    public static int serviceKind { get => Market.serviceKind; set => Market.serviceKind = value; }
    public static GlobalMarketHelper? instance { get => Singleton<GlobalMarketHelper>.Instance; set => Singleton<GlobalMarketHelper>.Instance = value; }
    // The run's state lives in GameRun (a new runtime starts a fresh one); these names forward to it.
    internal static MarketState Market => GameRun.Current.Market;
    public string[] leaderboardIds = Array.Empty<string>();
    public string[] achievementIds = Array.Empty<string>();

    public const int ServiceNone = 0, ServiceAndroid = 1, ServiceApple = 2, ServiceLocal = 3;

    protected override void Awake() { instance = this; }

    protected override void OnDestroy() => ReleaseSingleton(ref Singleton<GlobalMarketHelper>.Slot);

    protected override void Start()
    {
        // Neither platform service exists in a desktop build: every desktop uses the local one.
        LocalGameService.SignIn();
        serviceKind = ServiceLocal;
    }

    public static void ReportScore(int board, int score)
    {
        string id = GetLeaderboardId(board);
        if (serviceKind == ServiceLocal && LocalGameService.signedIn)
        {
            LocalGameService.ReportScore(board, score);
            Log.Info($"game services: score {score} on {id}");
        }
        else Log.Info($"game services: score {score} on {id} not sent (not signed in)");
    }

    public static string GetLeaderboardId(int index) => PickId(instance.Alive() ? instance.leaderboardIds : null, "l.", index);

    public static string GetAchievementId(int index) => PickId(instance.Alive() ? instance.achievementIds : null, "a.", index);

    static string PickId(string[]? ids, string kind, int index) =>
        ids != null && index >= 0 && index < ids.Length ? ids[index]
        : GlobalGameHelper.idPrefix + kind + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>Whether a remote store backs the cloud calls. None does on the desktop, so the store
    /// scene's cloud buttons say so instead of claiming success (settable for tests).</summary>
    public static bool hasCloudStore { get => Market.hasCloudStore; set => Market.hasCloudStore = value; }

    /// <summary>The remote store has no backing service: every read is empty.</summary>
    public static string CloudGetString(string key) => "";

    /// <summary>The remote store has no backing service: nothing is kept.</summary>
    public static void CloudSetString(string key, string value) { }

    public static bool IsSignedIn() => serviceKind == ServiceLocal && LocalGameService.signedIn;

    /// <summary>Nothing in the game reports achievements; the local service keeps none.</summary>
    public static void ReportAchievementProgress(int index, float percent)
    {
        if (!IsSignedIn()) return;
        Log.Info($"game services: achievement {GetAchievementId(index)} at {percent.ToString(CultureInfo.InvariantCulture)}%");
    }

    public static void UnlockAchievement(int index) => ReportAchievementProgress(index, 100f);

    /// <summary>A leaderboard name as shown: the unnamed local profile in the player's language.</summary>
    public static string ShownName(string name) => name == LocalGameService.DefaultProfile ? I18N.GetText("^lb_player") : name;

    /// <summary>The leaderboard view: the local leaderboards in a message window.</summary>
    public static void ShowLeaderboard()
    {
        var sb = new StringBuilder();
        string[] heads = { "^lb_best_score", "^lb_best_level", "^lb_levels_won" };
        for (int board = 0; board < heads.Length; board++)
        {
            var top = LocalGameService.Top(board, LocalGameService.ShownRows);
            if (top.Count == 0) continue;
            if (sb.Length > 0) sb.Append('\n');
            sb.Append(I18N.GetText(heads[board])).Append('\n');
            foreach (var (name, score) in top)
                sb.Append(ShownName(name)).Append("  ").Append(score.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        string text = sb.Length > 0 ? sb.ToString().TrimEnd('\n') : I18N.GetText("^lb_empty");
        // The view has a close button of its own (Esc clicks it too).
        GlobalHelper.ShowMessage(text, I18N.GetText("^leaderboard"), I18N.GetText("^close"), 0);
    }
}

/// <summary>The desktop's own game service: sign-in as a local profile, leaderboards in the file
/// "Leaderboards.txt" of the data folder (one line per board and player: id, name, best score, tab-separated).</summary>
public static class LocalGameService
{
    public const string FileName = "Leaderboards.txt";
    public const string DefaultProfile = "Player";
    public const int ShownRows = 5;
    public const int MaxNameLength = 24;

    public static bool signedIn { get => GlobalMarketHelper.Market.signedIn; set => GlobalMarketHelper.Market.signedIn = value; }
    public static string profileName { get => GlobalMarketHelper.Market.profileName; set => GlobalMarketHelper.Market.profileName = value; }

    static string FilePath => Path.Combine(Runtime.Current.DataPath, FileName);

    /// <summary>Signs in as the player's name of the two-player game, or the default profile.</summary>
    public static void SignIn()
    {
        // Earlier versions wrote through this one temporary file; a cut-short write left it behind.
        try { File.Delete(FilePath + ".tmp"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        var name = PlayerPrefs.GetString(StoredKeys.P2PUserName, StoredKeys.P2PUserNameDefault);
        OnSignedIn(CleanName(name));
    }

    public static void OnSignedIn(string name)
    {
        profileName = name.Length > 0 ? name : DefaultProfile;
        signedIn = true;
    }

    /// <summary>Keeps the best score of the profile on the board; a lower score changes nothing.</summary>
    public static void ReportScore(int board, int score)
    {
        if (!signedIn) return;
        string id = GlobalMarketHelper.GetLeaderboardId(board);
        var (rows, unreadable) = Load();
        int i = rows.FindIndex(r => r.id == id && r.name == profileName);
        if (i >= 0)
        {
            if (rows[i].score >= score) return;
            rows[i] = (id, profileName, score);
        }
        else rows.Add((id, profileName, score));
        Save(rows, unreadable);
    }

    /// <summary>The best entries of a board, highest first.</summary>
    public static List<(string name, long score)> Top(int board, int count)
    {
        string id = GlobalMarketHelper.GetLeaderboardId(board);
        return Load().rows.Where(r => r.id == id).OrderByDescending(r => r.score).ThenBy(r => r.name, StringComparer.Ordinal)
            .Take(count).Select(r => (r.name, r.score)).ToList();
    }

    /// <summary>The stored rows, and the lines that do not read as one: those are not shown, but they
    /// stay in the file as they are.</summary>
    static (List<(string id, string name, long score)> rows, List<string> unreadable) Load()
    {
        var rows = new List<(string, string, long)>();
        var unreadable = new List<string>();
        string[] lines;
        try { lines = File.Exists(FilePath) ? File.ReadAllLines(FilePath, Encoding.UTF8) : Array.Empty<string>(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"leaderboards not read: {e.Message}");
            return (rows, unreadable);
        }
        foreach (var line in lines)
        {
            if (line.Length == 0) continue;
            var f = line.Split('\t');
            if (f.Length != 3 || f[0].Length == 0 || f[1].Length == 0
                || !long.TryParse(f[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var score))
            {
                unreadable.Add(line);
                continue;
            }
            rows.Add((f[0], f[1], score));
        }
        return (rows, unreadable);
    }

    static void Save(List<(string id, string name, long score)> rows, List<string> unreadable)
    {
        var sb = new StringBuilder();
        foreach (var (id, name, score) in rows)
            sb.Append(id).Append('\t').Append(name).Append('\t').Append(score.ToString(CultureInfo.InvariantCulture)).Append('\n');
        foreach (var line in unreadable) sb.Append(line).Append('\n');
        if (unreadable.Count > 0) Log.Warning($"leaderboards: {unreadable.Count} unreadable lines kept as they are");
        try
        {
            DataFolder.WriteAllTextAtomic(FilePath, sb.ToString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"leaderboards not written: {e.Message}");
        }
    }

    /// <summary>A name fit for one field of the file: no tabs or line breaks, trimmed, at most 24 characters.</summary>
    public static string CleanName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return "";
        var sb = new StringBuilder();
        foreach (var c in name.Trim()) sb.Append(char.IsControl(c) ? ' ' : c);
        var s = sb.ToString().Trim();
        return s.Length > MaxNameLength ? s[..MaxNameLength] : s;
    }
}
