using System.Globalization;
using System.Text;
using Tolva.Engine;

namespace Tolva.Game.Services;

/// <summary>Progress in the remote key-value store: unlocked sticks, the world count and the level
/// reached per world. Remote texts that are empty count as absent.</summary>
public partial class GlobalGameHelper
{
    // The remote store names the sticks and the world count as the local store does.
    public const string CloudSticksKey = StoredKeys.StickUnlocked;
    public const string CloudWorldMaxKey = StoredKeys.WorldMax;
    public const string CloudWorldLevelsKey = "WorldLevelData";

    /// <summary>The local stick list with every remote stick it lacks appended.</summary>
    public static string StickListUnion(string local, string remote)
    {
        var sb = new StringBuilder(local);
        foreach (var item in remote.Split(','))
        {
            if (item.Length == 0) continue;
            if (!sb.ToString().Contains("," + item + ",", StringComparison.Ordinal)) sb.Append(item).Append(',');
        }
        return sb.ToString();
    }

    static int ParseOrZero(string text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : 0;

    static string LocalSticks => PlayerPrefs.GetString(StoredKeys.StickUnlocked, StoredKeys.StickUnlockedDefault);
    static int LocalWorldMax => PlayerPrefs.GetInt(StoredKeys.WorldMax, StoredKeys.WorldMaxDefault);

    /// <summary>0 the unlocked sticks, 1 the world count, 2 the level reached per world; others nothing.</summary>
    public static void PushProgressToCloud(int what)
    {
        switch (what)
        {
            case 0:
            {
                var remote = GlobalMarketHelper.CloudGetString(CloudSticksKey);
                var sticks = remote.Length > 0 ? StickListUnion(LocalSticks, remote) : LocalSticks;
                GlobalMarketHelper.CloudSetString(CloudSticksKey, sticks);
                break;
            }
            case 1:
            {
                int local = LocalWorldMax;
                int remote = ParseOrZero(GlobalMarketHelper.CloudGetString(CloudWorldMaxKey));
                if (remote < local) GlobalMarketHelper.CloudSetString(CloudWorldMaxKey, local.ToString(CultureInfo.InvariantCulture));
                break;
            }
            case 2:
            {
                MergeCloudProgress();
                var sb = new StringBuilder();
                int last = Math.Min(LocalWorldMax, GlobalHelper.MaxWorldRecords - 1);
                for (int w = 0; w <= last; w++)
                    sb.Append(GlobalHelper.LoadWorldRecord(w).Reached.ToString(CultureInfo.InvariantCulture)).Append(',');
                GlobalMarketHelper.CloudSetString(CloudWorldLevelsKey, sb.ToString());
                break;
            }
        }
    }

    /// <summary>Takes the remote sticks, world count and levels reached into the local data, then
    /// recomputes "TotalLevel" as the levels passed over all worlds.</summary>
    public static void MergeCloudProgress()
    {
        var remoteSticks = GlobalMarketHelper.CloudGetString(CloudSticksKey);
        if (remoteSticks.Length > 0) PlayerPrefs.SetString(StoredKeys.StickUnlocked, StickListUnion(LocalSticks, remoteSticks));

        int remoteMax = ParseOrZero(GlobalMarketHelper.CloudGetString(CloudWorldMaxKey));
        if (remoteMax > LocalWorldMax) PlayerPrefs.SetInt(StoredKeys.WorldMax, remoteMax);

        int e = Math.Min(LocalWorldMax, GlobalHelper.MaxWorldRecords - 1);
        long sum = 0;
        int last = -1;
        var remoteLevels = GlobalMarketHelper.CloudGetString(CloudWorldLevelsKey);
        if (remoteLevels.Length > 0)
        {
            var parts = remoteLevels.Split(',');
            bool raised = false;
            for (int w = 0; w <= e && w < parts.Length; w++)
            {
                if (parts[w].Length == 0) continue;
                int l = ParseOrZero(parts[w]);
                var r = GlobalHelper.LoadWorldRecord(w);
                if (r.Reached < l)
                {
                    GlobalHelper.SaveWorldRecord(w, r.Level, l, r.Attempts, false);
                    sum += l - 1;
                    raised = true;
                }
                else sum += r.Reached - 1;
                last = w;
            }
            if (raised) GlobalHelper.UpdateLevelFileDigest();
        }
        for (int w = last + 1; w <= e; w++) sum += GlobalHelper.LoadWorldRecord(w).Reached - 1;
        PlayerPrefs.SetInt(StoredKeys.TotalLevel, (int)Math.Clamp(sum, int.MinValue, int.MaxValue));
        PlayerPrefs.Save();
    }
}
