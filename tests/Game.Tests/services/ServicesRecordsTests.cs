/*
 * Checks how progress is stored: world records, their protection, coins, play counts and the merge
 * with cloud progress. In file mode each world owns a 50-byte slot holding three comma-ended
 * numbers, and a salted MD5 of the whole text is kept in the settings under LevelDataHash. In
 * settings mode each record has its own key and carries check digits made from a salted hash. A
 * record that is missing or not accepted reads as 1, 1, 0. Reading from the file does not compare
 * the digest; VerifyLevelFile and EnsureLevelFile do that.
 */
using System.Globalization;
using System.Text;
using Tolva.Engine;
using Tolva.Game.Services;

namespace Tolva.Game.Tests;

public class ServicesLevelFileTests
{
    /// <summary>
    /// World n starts at byte n * 50. The result is shorter than 50 bytes when the file ends inside
    /// the slot.
    /// </summary>
    static byte[] Slot(byte[] file, int world) => file.Skip(world * 50).Take(50).ToArray();

    [Fact]
    public void Slot_keeps_older_tail_and_still_reads_the_new_record()
    {
        using var h = new ServicesHost();
        var data = new byte[100];
        // Offset 50 is the start of world 1; world 0 stays all zero bytes and must read as the
        // default record.
        Encoding.UTF8.GetBytes("12,15,3,").CopyTo(data, 50);
        File.WriteAllBytes(h.LevelFile, data);

        Assert.Equal(new[] { 12, 15, 3 }, GlobalHelper.LoadWorldRecord(1));
        GlobalHelper.SaveWorldRecord(1, 1, 15, 0, true);

        var slot = Slot(File.ReadAllBytes(h.LevelFile), 1);
        // The new text is 7 bytes over an old one of 8, so the old last comma remains and the slot
        // ends in two. The reader takes the first three numbers and ignores what follows.
        Assert.Equal("1,15,0,,", Encoding.UTF8.GetString(slot).TrimEnd('\0'));
        Assert.Equal(new[] { 1, 15, 0 }, GlobalHelper.LoadWorldRecord(1));
        Assert.Equal(new[] { 1, 1, 0 }, GlobalHelper.LoadWorldRecord(0));
        Assert.Equal(100, new FileInfo(h.LevelFile).Length);
    }

    [Fact]
    public void Writing_past_the_end_pads_with_zero_bytes()
    {
        using var h = new ServicesHost();
        GlobalHelper.EnsureLevelFile();
        Assert.Equal(0, new FileInfo(h.LevelFile).Length);

        // World 3 starts at byte 150, so the 150 bytes before it are filled with zeros, which read
        // as default records. Worlds past the end of the file do too.
        GlobalHelper.SaveWorldRecord(3, 4, 9, 2, true);
        var bytes = File.ReadAllBytes(h.LevelFile);
        Assert.Equal(150 + "4,9,2,".Length, bytes.Length);
        Assert.All(bytes[..150], b => Assert.Equal(0, b));
        for (int w = 0; w < 3; w++) Assert.Equal(new[] { 1, 1, 0 }, GlobalHelper.LoadWorldRecord(w));
        Assert.Equal(new[] { 4, 9, 2 }, GlobalHelper.LoadWorldRecord(3));
        Assert.Equal(new[] { 1, 1, 0 }, GlobalHelper.LoadWorldRecord(4));
        Assert.Equal(new[] { 1, 1, 0 }, GlobalHelper.LoadWorldRecord(500));
    }

    /// <summary>
    /// Valid worlds run from 0 to MaxWorldRecords - 1, so MaxWorldRecords itself is the first one
    /// refused at the top. The extreme values would overflow if simply multiplied by the slot size.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(-50)]
    [InlineData(GlobalHelper.MaxWorldRecords)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Bad_world_number_holds_no_record_and_never_grows_the_file(int world)
    {
        using var h = new ServicesHost();
        // A good record comes first, so there is a length and a matching digest that the refused
        // write must leave as they are.
        GlobalHelper.SaveWorldRecord(0, 2, 2, 0, true);
        long before = new FileInfo(h.LevelFile).Length;

        GlobalHelper.SaveWorldRecord(world, 5, 5, 5, true);
        Assert.Equal(new[] { 1, 1, 0 }, GlobalHelper.LoadWorldRecord(world));
        Assert.Equal(before, new FileInfo(h.LevelFile).Length);
        Assert.True(GlobalHelper.VerifyLevelFile(false));
    }

    [Fact]
    public void Digest_guards_the_file_at_start_up()
    {
        using var h = new ServicesHost();
        GlobalGameHelper.dataSalt = "salt";
        GlobalHelper.SaveWorldRecord(0, 3, 7, 1, true);
        // The stored digest is over the salt followed by the full file text, not over single
        // slots, so a change in any world's record alters it.
        Assert.Equal(GlobalHelper.Md5Hex("salt" + File.ReadAllText(h.LevelFile)), PlayerPrefs.GetString("LevelDataHash"));
        GlobalHelper.EnsureLevelFile();
        Assert.Equal(new[] { 3, 7, 1 }, GlobalHelper.LoadWorldRecord(0));

        // Changed outside the game: emptied at the next check.
        var bytes = File.ReadAllBytes(h.LevelFile);
        bytes[0] = (byte)'5';
        File.WriteAllBytes(h.LevelFile, bytes);
        // With false the check only reports. The altered record can still be read afterward, which
        // shows that the file was not touched.
        Assert.False(GlobalHelper.VerifyLevelFile(false));
        Assert.Equal(new[] { 5, 7, 1 }, GlobalHelper.LoadWorldRecord(0));
        // EnsureLevelFile makes the same check but empties the file on a mismatch, so every world
        // falls back to its default.
        GlobalHelper.EnsureLevelFile();
        Assert.Equal(0, new FileInfo(h.LevelFile).Length);
        Assert.Equal(new[] { 1, 1, 0 }, GlobalHelper.LoadWorldRecord(0));
    }

    [Fact]
    public void Record_without_rehash_leaves_the_digest_stale()
    {
        using var h = new ServicesHost();
        GlobalHelper.SaveWorldRecord(0, 3, 7, 1, true);
        // The last argument says whether to refresh the digest. After writing with false,
        // UpdateLevelFileDigest must run before the next check that may empty the file.
        GlobalHelper.SaveWorldRecord(1, 2, 2, 0, false);
        Assert.False(GlobalHelper.VerifyLevelFile(false));
        GlobalHelper.UpdateLevelFileDigest();
        Assert.True(GlobalHelper.VerifyLevelFile(false));
    }

    [Fact]
    public void Digest_uses_the_data_salt()
    {
        using var h = new ServicesHost();
        GlobalGameHelper.dataSalt = "one";
        GlobalHelper.SaveWorldRecord(0, 3, 7, 1, true);
        // The file is unchanged, but another salt alone makes the digest wrong. With true the
        // check also empties the file, so the record is lost.
        GlobalGameHelper.dataSalt = "two";
        Assert.False(GlobalHelper.VerifyLevelFile(true));
        Assert.Equal(new[] { 1, 1, 0 }, GlobalHelper.LoadWorldRecord(0));
    }

    [Fact]
    public void Missing_or_damaged_file_falls_back_without_throwing()
    {
        using var h = new ServicesHost();
        // Neither reading nor checking creates the missing file.
        Assert.Equal(new[] { 1, 1, 0 }, GlobalHelper.LoadWorldRecord(0));
        Assert.False(GlobalHelper.VerifyLevelFile(false));
        Assert.False(File.Exists(h.LevelFile));

        // Not numbers, or too few commas: default records.
        File.WriteAllText(h.LevelFile, "x,y,z,w" + new string('\0', 43) + "1,2");
        Assert.Equal(new[] { 1, 1, 0 }, GlobalHelper.LoadWorldRecord(0));
        Assert.Equal(new[] { 1, 1, 0 }, GlobalHelper.LoadWorldRecord(1));

        // A folder in the file's place: reads give defaults, writes fail quietly.
        File.Delete(h.LevelFile);
        Directory.CreateDirectory(h.LevelFile);
        Assert.Equal(new[] { 1, 1, 0 }, GlobalHelper.LoadWorldRecord(0));
        GlobalHelper.SaveWorldRecord(0, 2, 2, 0, true);
        GlobalHelper.EnsureLevelFile();
        Assert.False(GlobalHelper.VerifyLevelFile(true));
        Assert.True(Directory.Exists(h.LevelFile));
        // A failed write must also clear away its temporary file.
        Assert.Empty(Directory.GetFiles(h.Dir, "*.tmp"));
    }

    [Fact]
    public void File_is_replaced_whole_and_its_digest_stored_afterward()
    {
        using var h = new ServicesHost();
        GlobalHelper.SaveWorldRecord(0, 2, 3, 0, true);
        // A reader that opened the old file keeps seeing it whole: the new file is renamed over it,
        // never written into it.
        using (var reader = new FileStream(h.LevelFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        {
            GlobalHelper.SaveWorldRecord(0, 44, 55, 6, true);
            var old = new byte[reader.Length];
            // The reader still gets the 6 bytes of the old record, although the save has already
            // finished.
            reader.ReadExactly(old);
            Assert.Equal("2,3,0,", Encoding.UTF8.GetString(old));
        }
        Assert.StartsWith("44,55,6,", File.ReadAllText(h.LevelFile));
        Assert.Empty(Directory.GetFiles(h.Dir, "*.tmp"));
        Assert.True(GlobalHelper.VerifyLevelFile(false));
    }

    [Fact]
    public void Record_text_is_culture_invariant()
    {
        using var h = new ServicesHost();
        // The culture is set for the current thread, so it is put back in the finally block to
        // keep it out of other tests.
        var saved = CultureInfo.CurrentCulture;
        var odd = (CultureInfo)CultureInfo.GetCultureInfo("sv-SE").Clone();
        // Formatting with this culture would write a different minus character. The plain hyphen
        // expected below shows that the record ignores the culture.
        odd.NumberFormat.NegativeSign = "\u2212";
        try
        {
            CultureInfo.CurrentCulture = odd;
            GlobalHelper.SaveWorldRecord(0, 12, 34, -1, true);
            Assert.Equal("12,34,-1,", File.ReadAllText(h.LevelFile));
            Assert.Equal(new[] { 1, 1, 0 }, GlobalHelper.LoadWorldRecord(0)); // no record has negative attempts
            GlobalHelper.SaveWorldRecord(0, 12, 34, 1000, true);
            Assert.Equal(new[] { 12, 34, 1000 }, GlobalHelper.LoadWorldRecord(0));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }
}

public class ServicesSettingsRecordTests
{
    [Fact]
    public void Settings_mode_keeps_records_with_check_digits()
    {
        using var h = new ServicesHost(boot: true);
        // This sends records to the settings, one key for each world, in place of the slots in the
        // level file.
        GlobalHelper.instance!.useLevelFile = false;
        GlobalHelper.SaveWorldRecord(2, 5, 9, 1, false);
        var stored = PlayerPrefs.GetString("DATA:LEVEL:2");
        Assert.Equal("5,9,1," + GlobalHelper.RecordCheckDigits("5,9,1,"), stored);
        Assert.Equal(3, stored.Length - "5,9,1,".Length);
        Assert.Equal(new[] { 5, 9, 1 }, GlobalHelper.LoadWorldRecord(2));

        // The wrong digits must differ from the right ones, so 001 is used in case 000 happens to
        // be correct.
        var wrong = GlobalHelper.RecordCheckDigits("5,9,1,") == "000" ? "001" : "000";
        PlayerPrefs.SetString("DATA:LEVEL:2", "5,9,1," + wrong);
        Assert.Equal(new[] { 1, 1, 0 }, GlobalHelper.LoadWorldRecord(2));
        PlayerPrefs.SetString("DATA:LEVEL:2", "5,9,1,");
        Assert.Equal(new[] { 1, 1, 0 }, GlobalHelper.LoadWorldRecord(2));
        // Start-up may already have created an empty level file, so an absent file and an empty
        // one are both fine.
        Assert.False(File.Exists(h.LevelFile) && new FileInfo(h.LevelFile).Length > 0);
    }

    [Fact]
    public void Check_digits_follow_the_salt_and_survive_small_hashes()
    {
        using var h = new ServicesHost(boot: true);
        var helper = GlobalHelper.instance!;
        Assert.Equal("Tv7#q2k", helper.recordSalt);
        // The check digits are the first three decimal digits of the hash of the record text
        // followed by the salt.
        Assert.Equal(GlobalHelper.TextHash32("1,1,0,Tv7#q2k").ToString(CultureInfo.InvariantCulture)[..3],
            GlobalHelper.RecordCheckDigits("1,1,0,"));

        // These records' salted hashes are 36 and 739: two and three check digits.
        Assert.Equal("36", GlobalHelper.RecordCheckDigits("7,776591902,0,"));
        Assert.Equal("739", GlobalHelper.RecordCheckDigits("7,9,2859464,"));
        helper.useLevelFile = false;
        GlobalHelper.SaveWorldRecord(0, 7, 9, 2859464, false);
        Assert.Equal(new[] { 7, 9, 2859464 }, GlobalHelper.LoadWorldRecord(0));

        // The stored digits were made with the earlier salt, so the unchanged record is no longer
        // accepted.
        helper.recordSalt = "other";
        Assert.Equal(new[] { 1, 1, 0 }, GlobalHelper.LoadWorldRecord(0));
    }

    [Fact]
    public void Stored_salts_override_the_shipped_ones()
    {
        using var h = new ServicesHost(boot: true, beforeBoot: () =>
        {
            // Both salts are read at start-up, so they have to be stored before the boot.
            PlayerPrefs.SetString("RecordSalt", "r-salt!");
            PlayerPrefs.SetString("DataSalt", "d-salt");
        });
        Assert.Equal("r-salt!", GlobalHelper.instance!.recordSalt);
        Assert.Equal("d-salt", GlobalGameHelper.dataSalt);
    }
}

public class ServicesCoinsTests
{
    [Fact]
    public void Coins_are_cached_and_stored_unclamped()
    {
        using var h = new ServicesHost();
        // The stored amount is read at the first GetCoins and kept, so it must be set before that
        // call.
        PlayerPrefs.SetInt("COINS", 10);
        Assert.Equal(10, GlobalHelper.GetCoins());
        int saves = h.Host.Runtime.Settings.SaveCount;
        // Adding nothing must not cause a save.
        GlobalHelper.AddCoins(0);
        Assert.Equal(saves, h.Host.Runtime.Settings.SaveCount);

        // A change made behind the cache is ignored. The next add starts from the cached 10,
        // stores 10 - 20 = -10 over the 999, and saves once.
        PlayerPrefs.SetInt("COINS", 999);
        Assert.Equal(10, GlobalHelper.GetCoins());
        GlobalHelper.AddCoins(-20);
        Assert.Equal(-10, GlobalHelper.GetCoins());
        Assert.Equal(-10, PlayerPrefs.GetInt("COINS"));
        Assert.Equal(saves + 1, h.Host.Runtime.Settings.SaveCount);
    }

    /// <summary>
    /// The first counted game sets the gap and later ones add one. With the cycle kept and
    /// frequency 4, the ninth play gives 9 % 4 + 1 = 2, and with frequency 1 the first play gives 1
    /// % 1 + 1 = 1. With the cycle off, or a frequency of zero or below, it starts at 0.
    /// </summary>
    [Theory]
    [InlineData(4, true, 8, 2, 3)]
    [InlineData(4, false, 8, 0, 1)]
    [InlineData(0, true, 8, 0, 1)]
    [InlineData(-3, true, 5, 0, 1)]
    [InlineData(1, true, 0, 1, 2)]
    public void CountGame_continues_the_advert_cycle(int frequency, bool keepCycle, int storedPlays, int firstGap, int secondGap)
    {
        using var h = new ServicesHost(boot: true, beforeBoot: () => PlayerPrefs.SetInt("playTimes", storedPlays));
        TolvaGlobalConfig.instance!.interstitialFrequency = frequency;
        GlobalHelper.instance!.keepInterstitialCycle = keepCycle;
        Assert.Equal(-1, GlobalHelper.gamesSinceInterstitial);

        GlobalHelper.CountGame();
        Assert.Equal(storedPlays + 1, GlobalHelper.playTimes);
        Assert.Equal(firstGap, GlobalHelper.gamesSinceInterstitial);
        GlobalHelper.CountGame();
        Assert.Equal(secondGap, GlobalHelper.gamesSinceInterstitial);
        Assert.Equal(storedPlays + 2, PlayerPrefs.GetInt("playTimes"));
    }

    [Fact]
    public void Cloud_merge_with_empty_remote_recomputes_total_level()
    {
        using var h = new ServicesHost();
        // WorldMax is the last world counted, so the record of world 3 below must not add to the
        // total.
        PlayerPrefs.SetInt("WorldMax", 2);
        GlobalHelper.SaveWorldRecord(0, 1, 40, 0, true);
        GlobalHelper.SaveWorldRecord(2, 3, 5, 1, true);
        GlobalHelper.SaveWorldRecord(3, 1, 90, 0, true);
        // A wrong total that is also too high shows that the merge computes it anew and does not
        // keep the larger value.
        PlayerPrefs.SetInt("TotalLevel", 777);
        GlobalGameHelper.MergeCloudProgress();
        // Each world adds its second number less one: 40 gives 39, the unsaved world 1 gives 0 and
        // 5 gives 4, which makes 43.
        Assert.Equal(39 + 0 + 4, PlayerPrefs.GetInt("TotalLevel"));
        Assert.Equal(",0,", PlayerPrefs.GetString("StickUnlocked", ",0,"));
    }

    /// <summary>
    /// Local sticks keep their order and missing ones follow in the remote order, with commas on
    /// both sides. Entries are compared whole: 1 and 2 are added beside 12, while 12 itself is not
    /// repeated.
    /// </summary>
    [Theory]
    [InlineData(",0,", "3,0,5", ",0,3,5,")]
    [InlineData(",0,12,", ",1,2,12,", ",0,12,1,2,")]
    [InlineData(",0,", "", ",0,")]
    public void StickListUnion_appends_only_missing_sticks(string local, string remote, string expected)
    {
        Assert.Equal(expected, GlobalGameHelper.StickListUnion(local, remote));
    }
}
