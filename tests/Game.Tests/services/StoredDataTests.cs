/*
 * Starts the game on prepared or copied data folders and checks which progress and settings
 * survive. The level file holds one 50-byte record per world, and the settings file holds its
 * salted digest with a second copy; together they decide whether a start accepts, completes or
 * refuses the file. Most tests write both files with the helpers, start a ServicesHost on the
 * folder, then read records through GlobalHelper and look at the files left behind. Snapshot
 * serves the tests of saving: it copies the folder while the game still runs, so nothing written
 * at shutdown can help.
 */
using System.Text;
using Tolva.Engine;
using Tolva.Game.Services;

namespace Tolva.Game.Tests;

/// <summary>What a start-up finds after saves that were cut short, damaged settings and edited files.</summary>
public class StoredDataTests
{
    const string Salt = StoredKeys.DataSaltDefault;

    static string Settings(string dir) => Path.Combine(dir, "settings.json");
    static string LevelFile(string dir) => Path.Combine(dir, GlobalHelper.LevelFileName);

    /// <summary>The data folder as a kill would leave it right now: nothing more is written to the copy.</summary>
    static string Snapshot(string dir)
    {
        var copy = ServicesTemp.Folder();
        foreach (var f in Directory.GetFiles(dir)) File.Copy(f, Path.Combine(copy, Path.GetFileName(f)));
        return copy;
    }

    /// <summary>
    /// Signs text as the game is expected to: the salt goes in front of the level file's text
    /// before hashing. A test can thus make a digest that matches its own file or one that does
    /// not.
    /// </summary>
    static string Md5(string text) => GlobalHelper.Md5Hex(Salt + text);

    /// <summary>
    /// The value goes in as it stands, so a text value must bring its own quotes. Tags are not
    /// checked either, which lets a test write an entry whose tag and value disagree.
    /// </summary>
    static string Entry(string key, string tag, string value) => $"  \"{key}\": {{ \"t\": \"{tag}\", \"v\": {value} }}";

    static void WriteSettings(string dir, params string[] entries) =>
        File.WriteAllText(Settings(dir), "{\n" + string.Join(",\n", entries) + "\n}");

    static byte[] Slots(params string[] records)
    {
        var bytes = new byte[records.Length * 50];
        // World i starts at byte i * 50 and the rest of its slot stays zero, so world 2 starts at
        // byte 100. An empty string leaves a slot with no record, and a record must fit in 50
        // bytes.
        for (int i = 0; i < records.Length; i++) Encoding.UTF8.GetBytes(records[i]).CopyTo(bytes, i * 50);
        return bytes;
    }

    static WorldRecord RecordAfterStart(string dir, int world)
    {
        // Goes through a whole start and shutdown. The folder is kept, so a test can look at the
        // files afterwards or start on them again.
        using var h = new ServicesHost(boot: true, dir: dir, keepDir: true);
        return GlobalHelper.LoadWorldRecord(world);
    }

    [Theory]
    [InlineData(false)] // killed before the new digest was stored: the old progress stays
    [InlineData(true)]  // killed after it: the next start finishes the save
    public void A_save_cut_short_leaves_the_old_or_the_new_progress_whole(bool digestStored)
    {
        var dir = ServicesTemp.Folder();
        var old = Slots("4,9,2,");
        var next = Slots("5,9,0,");
        File.WriteAllBytes(LevelFile(dir), old);
        File.WriteAllBytes(LevelFile(dir) + GlobalHelper.PendingSuffix, next);
        // The digest matches either the pending file or the current one, and that alone tells the
        // start which of the two is valid.
        WriteSettings(dir, Entry("LevelDataHash", "s", "\"" + Md5(Encoding.UTF8.GetString(digestStored ? next : old)) + "\""));

        var expected = digestStored ? new[] { 5, 9, 0 } : new[] { 4, 9, 2 };
        Assert.Equal(expected, RecordAfterStart(dir, 0));
        Assert.Equal(digestStored ? next : old, File.ReadAllBytes(LevelFile(dir)));
        // Used or discarded, the pending file must be gone, or a later start would have to judge
        // it again.
        Assert.False(File.Exists(LevelFile(dir) + GlobalHelper.PendingSuffix));
        // The second start has no pending file to lean on, so it shows that the first one left the
        // file and digest in agreement.
        Assert.Equal(expected, RecordAfterStart(dir, 0));
    }

    [Fact]
    public void Every_save_leaves_the_file_and_its_digest_together_on_disk_at_once()
    {
        // What a kill right after each save leaves must start with that save's progress.
        string first, second;
        using (var h = new ServicesHost(boot: true))
        {
            GlobalHelper.SaveWorldRecord(0, 3, 7, 1, true);
            // Copied while the host is alive, with no frame in between: what the save has not
            // written by now is missing from the copy.
            first = Snapshot(h.Dir);
            GlobalHelper.SaveWorldRecord(2, 8, 8, 0, false);
            // This save passed false as its last argument, unlike the one above, and the digest is
            // brought up to date by this call before the copy is taken.
            GlobalHelper.UpdateLevelFileDigest();
            second = Snapshot(h.Dir);
            Assert.Empty(Directory.GetFiles(h.Dir, "*" + GlobalHelper.PendingSuffix));
        }
        Assert.Equal(new[] { 3, 7, 1 }, RecordAfterStart(first, 0));
        Assert.Equal(new[] { 8, 8, 0 }, RecordAfterStart(second, 2));
        // Saving world 2 must leave the record of world 0 in the same file untouched.
        Assert.Equal(new[] { 3, 7, 1 }, RecordAfterStart(second, 0));
    }

    [Fact]
    public void Saved_counts_and_settings_mode_records_reach_the_disk_without_a_shutdown()
    {
        // Each writer on its own, so that no other writer's save carries its value to the disk.
        string played, recorded;
        using (var h = new ServicesHost(boot: true))
        {
            h.Host.Seconds(1f);
            GlobalHelper.CountGame();
            GlobalHelper.CountGame();
            // Saved counts are written after a delay, so a second has to pass before the copy.
            h.Host.Seconds(1f);
            played = Snapshot(h.Dir);
            // With the level file off, the record goes to the settings, which is the writer tested
            // here.
            GlobalHelper.instance!.useLevelFile = false;
            GlobalHelper.SaveWorldRecord(1, 6, 9, 2, false);
            h.Host.Seconds(1f);
            recorded = Snapshot(h.Dir);
        }
        Assert.Equal(2, new StoredSettings(Settings(played)).GetInt(StoredKeys.PlayTimes));
        using var next = new ServicesHost(boot: true, dir: recorded);
        // The new start has its own instance, so the mode has to be set again before the record is
        // read.
        GlobalHelper.instance!.useLevelFile = false;
        Assert.Equal(new[] { 6, 9, 2 }, GlobalHelper.LoadWorldRecord(1));
        Assert.Equal(2, GlobalHelper.GetPlayTimes());
    }

    [Fact]
    public void A_digest_lost_with_damaged_settings_keeps_a_level_file_of_real_records()
    {
        var dir = ServicesTemp.Folder();
        // World 1 has never been saved, and the last record has a comma too many. Both are
        // accepted as real records.
        var file = Slots("4,9,2,", "", "1,101,0,,");
        File.WriteAllBytes(LevelFile(dir), file);
        // 2.5 is not a whole number, so this digest entry is damaged, which is different from
        // being absent. The coins beside it must still be read.
        WriteSettings(dir, Entry("COINS", "i", "55"), Entry("LevelDataHash", "i", "2.5"));

        using (var h = new ServicesHost(boot: true, dir: dir, keepDir: true))
        {
            Assert.Equal(new[] { 4, 9, 2 }, GlobalHelper.LoadWorldRecord(0));
            Assert.Equal(new[] { 1, 101, 0 }, GlobalHelper.LoadWorldRecord(2));
            Assert.Equal(55, GlobalHelper.GetCoins());
            Assert.True(File.Exists(Settings(dir) + StoredSettings.DamagedSuffix));
            // Signed again at once: the next start needs no leniency.
            Assert.Equal(Md5(Encoding.UTF8.GetString(file)), new StoredSettings(Settings(dir)).GetString(StoredKeys.LevelDataHash));
        }
        // The settings are whole now, so this start accepts the file by its new digest.
        Assert.Equal(new[] { 4, 9, 2 }, RecordAfterStart(dir, 0));
    }

    [Theory]
    [InlineData("the digest's first digit changed", true, false)]
    [InlineData("the copy's first digit changed", false, true)]
    [InlineData("the digest's name damaged", true, false)]
    public void One_damaged_copy_of_the_digest_keeps_the_progress(string why, bool damageDigest, bool damageCopy)
    {
        var dir = ServicesTemp.Folder();
        var file = Slots("4,9,2,");
        File.WriteAllBytes(LevelFile(dir), file);
        var good = Md5(Encoding.UTF8.GetString(file));
        // Changes one digit and nothing else, so the result still looks like a digest: one
        // starting with 0 starts with 1 instead, and others start with 0.
        var bad = (good[0] == '0' ? '1' : '0') + good[1..];
        // In the damaged-name row the digest itself is right but stands under a key nobody asks
        // for, so the start has only the copy to go by.
        string digestKey = why.Contains("name", StringComparison.Ordinal) ? "LevelDataHsh" : "LevelDataHash";
        WriteSettings(dir,
            Entry(digestKey, "s", "\"" + (damageDigest && digestKey == "LevelDataHash" ? bad : good) + "\""),
            Entry(StoredKeys.LevelDataHashCopy, "s", "\"" + (damageCopy ? bad : good) + "\""));
        // The sequences are compared inside Assert.True so that a failure prints which row it was.
        Assert.True(new[] { 4, 9, 2 }.SequenceEqual(RecordAfterStart(dir, 0)), why);
        // Both copies are whole again after that start.
        var after = new StoredSettings(Settings(dir));
        Assert.Equal((good, good), (after.GetString(StoredKeys.LevelDataHash), after.GetString(StoredKeys.LevelDataHashCopy)));
        Assert.False(File.Exists(LevelFile(dir) + GlobalHelper.RejectedSuffix));
    }

    /// <summary>
    /// Each row gives a reason, the settings entries and the level records. The tag "q" makes the
    /// digest entry unreadable, which opens the lenient path; there the records themselves must be
    /// possible, and one bad record refuses the whole file.
    /// </summary>
    public static TheoryData<string, string[], string[]> Refused() => new()
    {
        // A digest that is there and disagrees: the file was changed outside the game.
        { "edited file", new[] { Entry("LevelDataHash", "s", "\"" + Md5("something else") + "\"") }, new[] { "4,9,2," } },
        { "edited file, both copies", new[] { Entry("LevelDataHash", "s", "\"" + Md5("else") + "\""), Entry("LevelDataHashCopy", "s", "\"" + Md5("else") + "\"") }, new[] { "4,9,2," } },
        // Both entries readable as text but not digests: edited, not lost to damage.
        { "both copies set to a non-digest", new[] { Entry("LevelDataHash", "s", "\"x\""), Entry("LevelDataHashCopy", "s", "\"x\"") }, new[] { "100,101,0," } },
        // No digest in a settings file that reads whole: removed by hand, not lost.
        { "digest removed", new[] { Entry("COINS", "i", "5") }, new[] { "4,9,2," } },
        // Lost with damaged settings, but the file holds what the game never writes.
        { "impossible level", new[] { Entry("LevelDataHash", "q", "\"x\"") }, new[] { "4,9,2,", "124278893,9,0," } },
        { "reached beyond the world", new[] { Entry("LevelDataHash", "q", "\"x\"") }, new[] { "4,102,2," } },
        { "not a record", new[] { Entry("LevelDataHash", "q", "\"x\"") }, new[] { "4,9,2,", "hello" } },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_refused_level_file_is_emptied_but_kept_aside(string why, string[] settings, string[] records)
    {
        var dir = ServicesTemp.Folder();
        var file = Slots(records);
        File.WriteAllBytes(LevelFile(dir), file);
        WriteSettings(dir, settings);
        // 1,1,0 is the record of a world without progress, so nothing of the refused file was
        // used.
        Assert.True(new[] { 1, 1, 0 }.SequenceEqual(RecordAfterStart(dir, 0)), why);
        Assert.Equal(0, new FileInfo(LevelFile(dir)).Length);
        Assert.Equal(file, File.ReadAllBytes(LevelFile(dir) + GlobalHelper.RejectedSuffix));
    }

    /// <summary>
    /// A level runs from 1 to 100, the level reached up to 101, and the third number may not be
    /// negative. Each record breaks one of these rules or is not a number.
    /// </summary>
    public static TheoryData<string> ImpossibleRecords() => new()
    {
        "-1,5,0,", "0,1,0,", "101,101,0,", "124278893,124278893,0,", "5,2147483647,0,", "5,9,-3,", "5,x,0,",
        "50,7,0,", // the level played next beyond the level reached
    };

    [Theory]
    [MemberData(nameof(ImpossibleRecords))]
    public void A_signed_file_with_an_impossible_record_gives_that_world_the_default(string record)
    {
        // Signed with the shipped salt, as anyone who reads the game can do.
        var dir = ServicesTemp.Folder();
        // The bad record sits between two good ones, to show that a matching digest does not
        // excuse it and that its neighbours are kept.
        var file = Slots("4,9,2,", record, "100,101,7,");
        File.WriteAllBytes(LevelFile(dir), file);
        WriteSettings(dir, Entry("LevelDataHash", "s", "\"" + Md5(Encoding.UTF8.GetString(file)) + "\""));
        using var h = new ServicesHost(boot: true, dir: dir);
        // Cleared after the start, so the single line expected below comes from the load that
        // follows.
        Log.ClearRecent();
        Assert.Equal(new[] { 1, 1, 0 }, GlobalHelper.LoadWorldRecord(1));
        Assert.Single(Log.Recent, l => l.Contains("world record 1 ignored", StringComparison.Ordinal));
        Assert.Equal(new[] { 4, 9, 2 }, GlobalHelper.LoadWorldRecord(0));
        Assert.Equal(new[] { 100, 101, 7 }, GlobalHelper.LoadWorldRecord(2)); // the edges of the level table
    }

    public static TheoryData<string, string, int> ImpossibleSettings() => new()
    {
        { StoredKeys.World, "99999999", StoredKeys.WorldDefault },
        { StoredKeys.WorldMax, "-1", StoredKeys.WorldMaxDefault },
        { StoredKeys.StickId, "25", StoredKeys.StickIdDefault },
        { StoredKeys.PlayTimes, "-4", StoredKeys.PlayTimesDefault },
        { StoredKeys.HighScore, "-1", StoredKeys.HighScoreDefault },
        { StoredKeys.P2PPort, "70000", StoredKeys.P2PPortDefault },
        { StoredKeys.Coins, "\"many\"", StoredKeys.CoinsDefault },
    };

    [Theory]
    [MemberData(nameof(ImpossibleSettings))]
    public void A_stored_value_the_game_cannot_have_falls_back_to_its_default_alone(string key, string value, int fallback)
    {
        var dir = ServicesTemp.Folder();
        // A quoted value is written as text. For the coins this gives a well-formed entry of the
        // wrong type, where the other rows have the right type but an impossible number.
        string tag = value.StartsWith('"') ? "s" : "i";
        WriteSettings(dir, Entry(key, tag, value), Entry("HintTotal", "i", "3"), Entry("P2PUserName", "s", "\"Ann\""));
        // Cleared before the start, because the settings are read, and the damage logged, while
        // the host starts.
        Log.ClearRecent();
        using var h = new ServicesHost(boot: true, dir: dir);
        Assert.Equal(fallback, PlayerPrefs.GetInt(key, fallback));
        // The entry is removed rather than overwritten with the default, so the default keeps
        // coming from the caller.
        Assert.False(PlayerPrefs.HasKey(key));
        Assert.Equal(3, PlayerPrefs.GetInt("HintTotal"));
        Assert.Equal("Ann", PlayerPrefs.GetString("P2PUserName"));
        Assert.Single(Log.Recent, l => l.Contains($"\"{key}\"", StringComparison.Ordinal) && l.Contains("damaged", StringComparison.Ordinal));
        Assert.True(File.Exists(Settings(dir) + StoredSettings.DamagedSuffix));
    }

    /// <summary>Runs a step in its next frame call, where game code runs.</summary>
    internal sealed class InFrame : Component
    {
        public Action? step;
        protected override void Update()
        {
            // Cleared before it runs, so a step runs once even if it throws, and may set the next
            // step itself.
            var s = step;
            step = null;
            s?.Invoke();
        }
    }

    [Fact]
    public void A_new_best_score_is_written_after_the_frame_not_in_the_merge_that_makes_it()
    {
        using var h = new ServicesHost(boot: true);
        var settings = h.Host.Runtime.Settings;
        var frame = new GameObject("in frame").AddComponent<InFrame>();
        // Lets the writes of the start-up finish, so the count taken next is a steady baseline.
        h.Host.Seconds(1f);
        int writes = settings.WriteCount;
        var scores = ScoreManager.instance!;
        scores.Reset();
        for (int i = 0; i < 20; i++)
        {
            // Each one a new best, as merges in a row are.
            frame.step = () =>
            {
                scores.AddScore(8);
                // Checked inside the frame, right after the score changes: a write made on the
                // spot would already show here.
                Assert.Equal(writes, settings.WriteCount);
            };
            h.Host.Frame();
            // Proves that the step ran; if Update were not called, the check inside it would be
            // skipped unnoticed.
            Assert.Null(frame.step);
        }
        Assert.Equal(writes, settings.WriteCount); // 20 frames is less than the quiet time
        h.Host.Seconds(1f);
        // Twenty new bests within about a third of a second end in a single write.
        Assert.Equal(writes + 1, settings.WriteCount);
        // Waits for the writer to finish, since the file is read back from disk next.
        h.Host.Runtime.Writer.WaitAll();
        // 20 merges of 8 points make 160, so the one write holds the last best score and not the
        // first.
        Assert.Equal(160, new StoredSettings(settings.FilePath).GetInt(StoredKeys.HighScore));
    }
}
