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
        int frequency = TolvaGlobalConfig.Current.interstitialFrequency;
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

    /// <summary>The world's record, or <see cref="WorldRecord.Default"/>.</summary>
    public static WorldRecord LoadWorldRecord(int world)
    {
        var result = WorldRecord.Default;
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
        if (parts.Length <= 3)
        {
            // An empty slot or setting is a world never played; anything else there is damage.
            if (text.AsSpan().ContainsAnyExcept('\0')) Log.Warning($"world record {world} ignored: not a record");
            return result;
        }
        if (settingsMode)
        {
            var digits = parts[3];
            var body = text[..^digits.Length];
            if (digits != RecordCheckDigits(body))
            {
                Log.Warning($"world record {world} ignored: its check digits do not match");
                return result;
            }
        }
        var values = ParseRecord(parts);
        if (values == null)
        {
            Log.Warning($"world record {world} ignored: not a record the game can make");
            return result;
        }
        return values.Value;
    }

    /// <summary>The record in the first three parts, or null when they are not numbers or lie outside
    /// the level table: a current level from 1 to the levels of a world and not beyond the level
    /// reached, a level reached up to one past the last (the world is finished), attempts not negative.</summary>
    static WorldRecord? ParseRecord(string[] parts)
    {
        var values = new int[3];
        for (int i = 0; i < 3; i++)
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out values[i]))
                return null;
        int perWorld = GlobalGameHelper.levelsPerWorld;
        if (values[0] < 1 || values[0] > perWorld || values[1] < 1 || values[1] > perWorld + 1 || values[2] < 0) return null;
        // The level played next is never beyond the level reached.
        if (values[0] > values[1]) return null;
        return new WorldRecord(values[0], values[1], values[2]);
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
            var data = FileWithSlot(world, Utf8.GetBytes(text));
            if (data == null) return;
            if (rehash) WriteSigned(data);
            else WriteLevelFile(data);
        }
        else
        {
            PlayerPrefs.SetString(StoredKeys.WorldRecordKey(world), text + RecordCheckDigits(text));
            PlayerPrefs.Save();
        }
    }

    /// <summary>Suffix of the next level data file while its digest is being stored.</summary>
    public const string PendingSuffix = ".new";
    /// <summary>Suffix of a level data file that failed its check, kept instead of thrown away.</summary>
    public const string RejectedSuffix = ".rejected";

    static string PendingPath => LevelFileFullPath + PendingSuffix;

    // The whole file with one slot replaced; a record text never reaches the next slot.
    static byte[]? FileWithSlot(int world, byte[] bytes)
    {
        var path = LevelFileFullPath;
        if (BlockedByFolder(path)) return null;
        try
        {
            byte[] old = File.Exists(path) ? File.ReadAllBytes(path) : Array.Empty<byte>();
            int offset = world * RecordSlotBytes;
            var data = new byte[Math.Max(old.Length, offset + bytes.Length)];
            old.CopyTo(data, 0);
            bytes.CopyTo(data, offset);
            return data;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"could not read the level data file: {e.Message}");
            return null;
        }
    }

    // The file is rewritten whole through a temporary file, so a crash never leaves it half written.
    static bool WriteLevelFile(byte[] data)
    {
        try
        {
            DataFolder.WriteAllBytesAtomic(LevelFileFullPath, data);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"could not write the level data file: {e.Message}");
            return false;
        }
    }

    // The new file and its digest must never be apart on disk: the new file waits beside the old one
    // until its digest is stored, and only then takes its place. A start-up after a kill finds either
    // the old file with the old digest, or the waiting file with the new digest and finishes the swap.
    static void WriteSigned(byte[] data)
    {
        var pending = PendingPath;
        var (previous, previousCopy) = StoredDigests();
        try
        {
            DataFolder.WriteAllBytesAtomic(pending, data, durable: true);
            StoreDigest(LevelFileDigest(File.ReadAllText(pending, Utf8)));
            if (!PlayerPrefs.Flush(durable: true))
            {
                PlayerPrefs.SetString(StoredKeys.LevelDataHash, previous);
                PlayerPrefs.SetString(StoredKeys.LevelDataHashCopy, previousCopy);
                File.Delete(pending);
                Log.Error("world record not stored: its digest could not be saved");
                return;
            }
            File.Move(pending, LevelFileFullPath, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"could not write the level data file: {e.Message}");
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

    static (string digest, string copy) StoredDigests() =>
        (PlayerPrefs.GetString(StoredKeys.LevelDataHash, StoredKeys.LevelDataHashDefault),
         PlayerPrefs.GetString(StoredKeys.LevelDataHashCopy, StoredKeys.LevelDataHashDefault));

    // The digest goes into both entries; the caller decides when the store is written.
    static void StoreDigest(string digest)
    {
        PlayerPrefs.SetString(StoredKeys.LevelDataHash, digest);
        PlayerPrefs.SetString(StoredKeys.LevelDataHashCopy, digest);
        PlayerPrefs.Save();
    }

    // True when the text matches either stored copy of the digest (a copy that is missing matches nothing).
    static bool MatchesStoredDigest(string? text)
    {
        if (text == null) return false;
        var (digest, copy) = StoredDigests();
        var d = LevelFileDigest(text);
        return d == digest || d == copy;
    }

    /// <summary>Stores the digest of the current file, on disk before it returns.</summary>
    public static void UpdateLevelFileDigest()
    {
        var text = ReadLevelFileText();
        if (text == null) return;
        StoreDigest(LevelFileDigest(text));
        PlayerPrefs.Flush(durable: true);
    }

    /// <summary>True when the file matches the stored digest. Otherwise, with wipeIfBad, it is emptied
    /// (the refused file kept beside it) and every world falls back to the default record, unless the
    /// digest was lost with a damaged settings file and the file holds only records the game can
    /// make: it is then kept and signed again.</summary>
    public static bool VerifyLevelFile(bool wipeIfBad)
    {
        var text = ReadLevelFileText();
        var (digest, copy) = StoredDigests();
        var actual = text != null ? LevelFileDigest(text) : null;
        if (actual != null && (actual == digest || actual == copy))
        {
            // One copy damaged: the other one vouches for the file and repairs it.
            if (wipeIfBad && (digest != actual || copy != actual)) StoreDigest(actual);
            return true;
        }
        if (!wipeIfBad) return false;
        if (text != null && digest.Length == 0 && copy.Length == 0 && DigestLostWithSettings() && HoldsOnlyRecords(text))
        {
            Log.Warning("level data file kept: its digest was lost with the damaged settings; signed again");
            UpdateLevelFileDigest();
            return true;
        }
        if (text is { Length: > 0 })
        {
            try
            {
                DataFolder.WriteAllBytesAtomic(LevelFileFullPath + RejectedSuffix, File.ReadAllBytes(LevelFileFullPath));
                Log.Warning($"level data file does not match its digest; emptied, kept as {LevelFileName + RejectedSuffix}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"could not keep the refused level data file: {e.Message}");
            }
        }
        WriteEmptyLevelFile();
        return false;
    }

    // Forgiven only when the file's damage took the digest: an entry that did not read as a value, or
    // a file that did not parse and lost both. A readable entry that is not this file's digest (even
    // one that is not a digest at all) was edited, and is a mismatch.
    static bool DigestLostWithSettings()
    {
        var settings = Runtime.Current.Settings;
        return settings.UnreadableKeys.Contains(StoredKeys.LevelDataHash) || settings.UnreadableKeys.Contains(StoredKeys.LevelDataHashCopy)
            || (settings.FileDamaged && !settings.HasKey(StoredKeys.LevelDataHash) && !settings.HasKey(StoredKeys.LevelDataHashCopy));
    }

    // Every slot empty or a record within the level table, and no more slots than worlds.
    static bool HoldsOnlyRecords(string text)
    {
        var bytes = Utf8.GetBytes(text);
        if (bytes.Length > MaxWorldRecords * RecordSlotBytes) return false;
        for (int offset = 0; offset < bytes.Length; offset += RecordSlotBytes)
        {
            var slot = bytes.AsSpan(offset, Math.Min(RecordSlotBytes, bytes.Length - offset));
            if (!slot.ContainsAnyExcept((byte)0)) continue;
            var parts = Utf8.GetString(slot).Split(',');
            if (parts.Length <= 3 || ParseRecord(parts) == null) return false;
        }
        return true;
    }

    /// <summary>Creates the level data file, or checks it. A save cut short is finished first when its
    /// new file waits whole beside the old one with its digest stored, and dropped otherwise.</summary>
    public static void EnsureLevelFile()
    {
        FinishInterruptedSave();
        if (File.Exists(LevelFileFullPath)) VerifyLevelFile(true);
        else WriteEmptyLevelFile();
    }

    static void FinishInterruptedSave()
    {
        var pending = PendingPath;
        if (!File.Exists(pending)) return;
        try
        {
            bool currentGood = MatchesStoredDigest(ReadLevelFileText());
            if (!currentGood && MatchesStoredDigest(File.ReadAllText(pending, Utf8)))
            {
                File.Move(pending, LevelFileFullPath, true);
                Log.Info("level data file: finished a save that was cut short");
            }
            else
            {
                File.Delete(pending);
                Log.Info("level data file: dropped the new file of a save that was cut short before its digest was stored");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"could not finish the cut-short save of the level data file: {e.Message}");
        }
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
