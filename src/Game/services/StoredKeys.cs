using Tolva.Engine;

namespace Tolva.Game.Services;

/// <summary>Every stored-setting key of the game, with its type and default. Writers save the store
/// right after writing, except "game_language", which goes out with the next save.</summary>
public static class StoredKeys
{
    /// <summary>int, default 0: the coin balance.</summary>
    public const string Coins = "COINS";
    public const int CoinsDefault = 0;

    /// <summary>int, default 0: finished games over all runs.</summary>
    public const string PlayTimes = "playTimes";
    public const int PlayTimesDefault = 0;

    /// <summary>text, default empty: salted digest of the level data file.</summary>
    public const string LevelDataHash = "LevelDataHash";
    public const string LevelDataHashDefault = "";

    /// <summary>text, default empty: a second copy of "LevelDataHash", written with it, so that damage
    /// to one of the two entries does not cost the progress.</summary>
    public const string LevelDataHashCopy = "LevelDataHashCopy";

    /// <summary>text, default empty: a world's record in settings mode; the key is this prefix + the world number.</summary>
    public const string WorldRecordPrefix = "DATA:LEVEL:";
    public const string WorldRecordDefault = "";

    /// <summary>int, default 0: the world being played.</summary>
    public const string World = "World";
    public const int WorldDefault = 0;

    /// <summary>int, default 0: the highest world unlocked.</summary>
    public const string WorldMax = "WorldMax";
    public const int WorldMaxDefault = 0;

    /// <summary>text, default ",0,": unlocked cue sticks, each number enclosed in commas.</summary>
    public const string StickUnlocked = "StickUnlocked";
    public const string StickUnlockedDefault = ",0,";

    /// <summary>int, default 0: the chosen cue stick.</summary>
    public const string StickId = "StickId";
    public const int StickIdDefault = 0;

    /// <summary>int, default 0: levels passed over all worlds.</summary>
    public const string TotalLevel = "TotalLevel";
    public const int TotalLevelDefault = 0;

    /// <summary>int, default 0: hints owned.</summary>
    public const string HintTotal = "HintTotal";
    public const int HintTotalDefault = 0;

    /// <summary>int, default 0: 1 once the two-player rules were shown.</summary>
    public const string HelpP2PRuleReaded = "HelpP2PRuleReaded";
    public const int HelpP2PRuleReadedDefault = 0;

    /// <summary>int, default 0: the sound switch.</summary>
    public const string Sound = "Sound";
    public const int SoundDefault = GameCodes.SoundSetting.On;

    /// <summary>text, no default: its absence selects the system language (written without a save).</summary>
    public const string GameLanguage = "game_language";

    /// <summary>int, default 0: the all-time best score.</summary>
    public const string HighScore = "HIGHSCORE";
    public const int HighScoreDefault = 0;

    /// <summary>int, default 12128 (the transport's port unless its scene sets another): the peer port.</summary>
    public const string P2PPort = "P2PPort";
    public const int P2PPortDefault = 12128;

    /// <summary>text, default empty: the player's name in two-player games.</summary>
    public const string P2PUserName = "P2PUserName";
    public const string P2PUserNameDefault = "";

    /// <summary>text, optional: overrides the salt of the records' check digits in settings mode.</summary>
    public const string RecordSalt = "RecordSalt";
    public const string RecordSaltDefault = "Tv7#q2k";

    /// <summary>text, optional: overrides the data salt (level file digest, board save check, level seeds).
    /// Every client must use the same value, so the default ships with the game.</summary>
    public const string DataSalt = "DataSalt";
    public const string DataSaltDefault = "tolva.d4ta.s4lt";

    /// <summary>int, default 1: 0 turns the house adverts off altogether.</summary>
    public const string HouseAds = "HouseAds";
    public const int HouseAdsDefault = 1;

    /// <summary>text, default empty: the project's web page; the rate and developer-page buttons open it,
    /// and they are left out while it holds no http or https address.</summary>
    public const string ProjectPage = "ProjectPage";
    public const string ProjectPageDefault = "";

    /// <summary>text, default empty: replaces the built-in online salt when not empty.</summary>
    public const string P2PSalt = "P2PSalt";
    /// <summary>text, default empty: replaces the scene's service host when not empty.</summary>
    public const string P2PServiceHost = "P2PServiceHost";
    public const string P2POverrideDefault = "";

    /// <summary>The key under which the configuration text of the data salt is looked up.</summary>
    public const string DataSaltConfigKey = "tolva.dataSalt";

    // The kind every key must have and, for whole numbers, the range the game can store.
    static readonly Dictionary<string, (StoredKind kind, long min, long max)> Rules = new(StringComparer.Ordinal)
    {
        [Coins] = (StoredKind.Int, int.MinValue, int.MaxValue),
        [PlayTimes] = (StoredKind.Int, 0, int.MaxValue),
        [LevelDataHash] = (StoredKind.Text, 0, 0),
        [LevelDataHashCopy] = (StoredKind.Text, 0, 0),
        [World] = (StoredKind.Int, 0, GlobalHelper.MaxWorldRecords - 1),
        [WorldMax] = (StoredKind.Int, 0, GlobalHelper.MaxWorldRecords - 1),
        [StickUnlocked] = (StoredKind.Text, 0, 0),
        [StickId] = (StoredKind.Int, -1, GlobalGameHelper.stickCount - 1),
        [TotalLevel] = (StoredKind.Int, 0, int.MaxValue),
        [HintTotal] = (StoredKind.Int, 0, int.MaxValue),
        [HelpP2PRuleReaded] = (StoredKind.Int, int.MinValue, int.MaxValue),
        [Sound] = (StoredKind.Int, int.MinValue, int.MaxValue),
        [GameLanguage] = (StoredKind.Text, 0, 0),
        [HighScore] = (StoredKind.Int, 0, int.MaxValue),
        [P2PPort] = (StoredKind.Int, 0, 65535),
        [P2PUserName] = (StoredKind.Text, 0, 0),
        [RecordSalt] = (StoredKind.Text, 0, 0),
        [DataSalt] = (StoredKind.Text, 0, 0),
        [HouseAds] = (StoredKind.Int, int.MinValue, int.MaxValue),
    };

    /// <summary>Drops every stored value of a known key that has the wrong kind or lies outside what
    /// the game can store, so that key reads as its own default; each is logged by key.</summary>
    public static void RejectImpossibleValues(StoredSettings settings)
    {
        foreach (var key in settings.Keys.ToArray())
        {
            (StoredKind kind, long min, long max) rule;
            if (key.StartsWith(WorldRecordPrefix, StringComparison.Ordinal)) rule = (StoredKind.Text, 0, 0);
            else if (!Rules.TryGetValue(key, out rule)) continue;
            var kind = settings.KindOf(key);
            if (kind != rule.kind) settings.Reject(key, $"a {kind} where a {rule.kind} belongs");
            else if (key is LevelDataHash or LevelDataHashCopy && !IsDigest(settings.GetString(key))) settings.Reject(key, "not a digest");
            else if (kind == StoredKind.Int)
            {
                int v = settings.GetInt(key);
                if (v < rule.min || v > rule.max)
                    settings.Reject(key, string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} is outside {1} to {2}", v, rule.min, rule.max));
            }
        }
    }

    // What the game stores as a digest: 32 lowercase hexadecimal digits (or nothing yet).
    static bool IsDigest(string s) =>
        s.Length == 0 || (s.Length == 32 && s.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f'));

    public static string WorldRecordKey(int world) =>
        WorldRecordPrefix + world.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
