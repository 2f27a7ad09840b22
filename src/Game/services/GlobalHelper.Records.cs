using System.Globalization;
using System.Text;
using Tolva.Engine;

namespace Tolva.Game.Services;

/// <summary>Coins, the play count and the world progress records. Records live in fixed 50-byte slots
/// of the level data file, guarded by a salted digest, or in stored settings with check digits.</summary>
public partial class GlobalHelper
{
    public const string LevelFileName = "TolvaLevelData.txt";
    public const int RecordSlotBytes = 50;
    /// <summary>World numbers from stored settings beyond this hold no record: far more worlds than
    /// anyone can unlock, and it keeps the level data file below one megabyte.</summary>
    public const int MaxWorldRecords = 10000;

    static readonly int[] DefaultRecord = { 1, 1, 0 };
    static readonly UTF8Encoding Utf8 = new(false);

    public static int GetCoins()
    {
        if (coins < 0) coins = PlayerPrefs.GetInt(StoredKeys.Coins, StoredKeys.CoinsDefault);
        return coins;
    }

    /// <summary>Adds to the balance (negative to spend) and stores it; the balance is never clamped.</summary>
    public static void AddCoins(int amount)
    {
        if (amount == 0) return;
        coins = GetCoins() + amount;
        PlayerPrefs.SetInt(StoredKeys.Coins, coins);
        PlayerPrefs.Save();
    }

    public static int GetPlayTimes()
    {
        if (playTimes < 0) playTimes = PlayerPrefs.GetInt(StoredKeys.PlayTimes, StoredKeys.PlayTimesDefault);
        return playTimes;
    }

    /// <summary>Counts one finished game and moves the interstitial counter on; the first count of a run
    /// continues the advert cycle of earlier runs.</summary>
    public static void CountGame()
    {
        playTimes = GetPlayTimes() + 1;
        int frequency = TolvaGlobalConfig.instance.Alive() ? TolvaGlobalConfig.instance.interstitialFrequency : 4;
        if (instance.Alive() && instance.keepInterstitialCycle && gamesSinceInterstitial == -1 && frequency > 0)
            gamesSinceInterstitial = playTimes % frequency;
        gamesSinceInterstitial++;
        PlayerPrefs.SetInt(StoredKeys.PlayTimes, playTimes);
        PlayerPrefs.Save();
    }

    static bool UseLevelFile => !instance.Alive() || instance.useLevelFile;

    static string RecordSalt => instance.Alive() ? instance.recordSalt
        : PlayerPrefs.GetString(StoredKeys.RecordSalt, StoredKeys.RecordSaltDefault);

    /// <summary>The level data file's full path (inside the data folder even before the start-up).</summary>
    public static string LevelFileFullPath =>
        Path.IsPathRooted(levelFilePath) ? levelFilePath : Path.Combine(Runtime.Current.DataPath, levelFilePath);

    static bool IsRecordWorld(int world) => world >= 0 && world < MaxWorldRecords;

    /// <summary>The world's record {current level, level reached, attempts}, or {1, 1, 0}.</summary>
    public static int[] LoadWorldRecord(int world)
    {
        var result = (int[])DefaultRecord.Clone();
        if (!IsRecordWorld(world)) return result;
        string text;
        bool settingsMode = !UseLevelFile;
        if (!settingsMode)
        {
            var buffer = new byte[RecordSlotBytes];
            try
            {
                using var fs = new FileStream(LevelFileFullPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                long offset = (long)world * RecordSlotBytes;
                if (offset < fs.Length)
                {
                    fs.Seek(offset, SeekOrigin.Begin);
                    int got = 0, n;
                    while (got < buffer.Length && (n = fs.Read(buffer, got, buffer.Length - got)) > 0) got += n;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (e is not FileNotFoundException and not DirectoryNotFoundException)
                    Log.Warning($"level data file unreadable: {e.Message}");
                return result;
            }
            text = Utf8.GetString(buffer);
        }
        else
        {
            text = PlayerPrefs.GetString(StoredKeys.WorldRecordKey(world), StoredKeys.WorldRecordDefault);
        }

        var parts = text.Split(',');
        if (parts.Length <= 3) return result;
        if (settingsMode)
        {
            var digits = parts[3];
            var body = text[..^digits.Length];
            if (digits != RecordCheckDigits(body)) return result;
        }
        var values = new int[3];
        for (int i = 0; i < 3; i++)
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out values[i]))
                return result;
        return values;
    }

    /// <summary>Stores a world's record. In file mode rehash refreshes the file's digest; in settings
    /// mode it has no effect.</summary>
    public static void SaveWorldRecord(int world, int currentLevel, int levelReached, int attempts, bool rehash)
    {
        if (!IsRecordWorld(world))
        {
            Log.Warning($"world record {world} ignored: no such world");
            return;
        }
        var text = string.Format(CultureInfo.InvariantCulture, "{0},{1},{2},", currentLevel, levelReached, attempts);
        if (UseLevelFile)
        {
            if (!WriteSlot(world, Utf8.GetBytes(text))) return;
            if (rehash) UpdateLevelFileDigest();
        }
        else
        {
            PlayerPrefs.SetString(StoredKeys.WorldRecordKey(world), text + RecordCheckDigits(text));
            PlayerPrefs.Save();
        }
    }

    // The whole file is rewritten through a temporary file, so a crash never leaves it half written.
    static bool WriteSlot(int world, byte[] bytes)
    {
        var path = LevelFileFullPath;
        if (BlockedByFolder(path)) return false;
        try
        {
            byte[] old = File.Exists(path) ? File.ReadAllBytes(path) : Array.Empty<byte>();
            int offset = world * RecordSlotBytes;
            var data = new byte[Math.Max(old.Length, offset + bytes.Length)];
            old.CopyTo(data, 0);
            bytes.CopyTo(data, offset);
            DataFolder.WriteAllBytesAtomic(path, data);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"could not write the level data file: {e.Message}");
            return false;
        }
    }

    // A folder in the file's place is left alone (it may hold the user's things) and no temporary file is made.
    static bool BlockedByFolder(string path)
    {
        if (!Directory.Exists(path)) return false;
        Log.Error($"the level data file {path} is a folder; progress is not stored");
        return true;
    }

    /// <summary>The first three digits of the unsigned decimal hash of text + salt (all of them when
    /// the hash has fewer).</summary>
    public static string RecordCheckDigits(string text)
    {
        var digits = TextHash32(text + RecordSalt).ToString(CultureInfo.InvariantCulture);
        return digits.Length > 3 ? digits[..3] : digits;
    }

    static string? ReadLevelFileText()
    {
        try { return File.ReadAllText(LevelFileFullPath, Utf8); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (e is not FileNotFoundException and not DirectoryNotFoundException)
                Log.Warning($"level data file unreadable: {e.Message}");
            return null;
        }
    }

    static string LevelFileDigest(string text) => Md5Hex(GlobalGameHelper.dataSalt + text);

    public static void UpdateLevelFileDigest()
    {
        var text = ReadLevelFileText();
        if (text == null) return;
        PlayerPrefs.SetString(StoredKeys.LevelDataHash, LevelFileDigest(text));
        PlayerPrefs.Save();
    }

    /// <summary>True when the file matches the stored digest; otherwise, with wipeIfBad, it is emptied
    /// and every world falls back to the default record.</summary>
    public static bool VerifyLevelFile(bool wipeIfBad)
    {
        var text = ReadLevelFileText();
        var stored = PlayerPrefs.GetString(StoredKeys.LevelDataHash, StoredKeys.LevelDataHashDefault);
        if (text != null && stored == LevelFileDigest(text)) return true;
        if (wipeIfBad) WriteEmptyLevelFile();
        return false;
    }

    public static void EnsureLevelFile()
    {
        if (File.Exists(LevelFileFullPath)) VerifyLevelFile(true);
        else WriteEmptyLevelFile();
    }

    static void WriteEmptyLevelFile()
    {
        var path = LevelFileFullPath;
        if (BlockedByFolder(path)) return;
        try
        {
            DataFolder.WriteAllBytesAtomic(path, Array.Empty<byte>());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"could not empty the level data file: {e.Message}");
        }
    }
}
