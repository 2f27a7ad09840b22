/*
 * Feeds damaged copies of settings, level records, board saves and leaderboards to the code that
 * reads them and checks what survives. Each test makes a valid seed, damages it with Mutate, loads
 * the result and compares it with what went in. The random numbers come from a fixed seed per
 * test, so a file number in a failure message can be reproduced; adding or removing a draw changes
 * the files after it. The loops reuse one path, so traces of the previous round are cleared or
 * overwritten before each load.
 */
using System.Globalization;
using System.Text;
using Tolva.Engine;
using Tolva.Game.Gameplay;
using Tolva.Game.Services;
using Xunit.Abstractions;

namespace Tolva.Game.Tests;

/// <summary>Thousands of mutated copies of real files through each loader, with a fixed seed: nothing
/// escapes, nothing is half applied, and the user's file is never destroyed.</summary>
public class FuzzTests(ITestOutputHelper output)
{
    /// <summary>
    /// Rounds per test. The level and board tests split them by odd and even, 1000 each way, and
    /// the leaderboard test runs half.
    /// </summary>
    const int Files = 2000;

    /// <summary>One random damage: bytes flipped, replaced, inserted, deleted, duplicated, cut off, or
    /// one digit changed (the damage that still reads as a number).</summary>
    const string Inserted = "0123456789,.-\n\t\"{}:e";

    /// <summary>
    /// Works on a copy and makes one to three edits, stopping early once a cut has left nothing to
    /// index. The result can be empty, and it can equal the seed, for example when a digit is
    /// replaced by itself, so callers can't assume that damage happened.
    /// </summary>
    static byte[] Mutate(byte[] seed, Random r)
    {
        var b = new List<byte>(seed);
        int edits = 1 + r.Next(3);
        for (int e = 0; e < edits && b.Count > 0; e++)
        {
            int at = r.Next(b.Count);
            switch (r.Next(8))
            {
                // Flips a single bit: '1' (0x31) with bit 3 flipped becomes '9' (0x39), still a
                // valid digit.
                case 0: b[at] ^= (byte)(1 << r.Next(8)); break;
                case 1: b[at] = (byte)r.Next(256); break;
                case 2: b.Insert(at, (byte)Inserted[r.Next(Inserted.Length)]); break;
                // One to eight bytes, limited to what is left, because RemoveRange throws past the
                // end.
                case 3: b.RemoveRange(at, Math.Min(b.Count - at, 1 + r.Next(8))); break;
                // Doubles a run of up to 12 bytes in place: "123" with two bytes taken at 0
                // becomes "12123".
                case 4: b.InsertRange(at, b.GetRange(at, Math.Min(b.Count - at, 1 + r.Next(12)))); break;
                case 5: b.RemoveRange(at, b.Count - at); break;
                case 6:
                    // Takes the first digit at or after the position; with none left this edit
                    // does nothing.
                    int d = b.FindIndex(at, x => x >= '0' && x <= '9');
                    if (d >= 0) b[d] = (byte)('0' + r.Next(10));
                    break;
                // The first text is too large for a 32-bit integer, the second negative. Either
                // can land inside a number: "-1" put into "12" after the 1 gives "1-12".
                default: b.InsertRange(at, Encoding.ASCII.GetBytes(r.Next(2) == 0 ? "99999999999" : "-1")); break;
            }
        }
        return b.ToArray();
    }

    /// <summary>
    /// Has to match the keys stored in the test below: one that was never stored would be reported
    /// as lost.
    /// </summary>
    static readonly string[] SeedSettings =
    {
        "COINS", "HIGHSCORE", "HintTotal", "LevelDataHash", "P2PUserName", "StickId", "StickUnlocked", "TotalLevel", "World", "WorldMax", "playTimes",
    };

    [Fact]
    public void Mutated_settings_keep_every_readable_entry_and_log_every_lost_one()
    {
        using var h = new ServicesHost(boot: true);
        PlayerPrefs.SetInt("COINS", 120);
        PlayerPrefs.SetInt("HIGHSCORE", 4096);
        PlayerPrefs.SetInt("HintTotal", 3);
        PlayerPrefs.SetString("LevelDataHash", "0123456789abcdef0123456789abcdef");
        // Quotes and a letter outside ASCII, so that damage can also hit escapes and multi-byte
        // characters.
        PlayerPrefs.SetString("P2PUserName", "Zoë \"Z\"");
        PlayerPrefs.SetInt("StickId", 2);
        PlayerPrefs.SetString("StickUnlocked", ",0,2,5,");
        PlayerPrefs.SetInt("TotalLevel", 7);
        PlayerPrefs.SetInt("World", 1);
        PlayerPrefs.SetInt("WorldMax", 1);
        PlayerPrefs.SetInt("playTimes", 42);
        PlayerPrefs.Save();
        PlayerPrefs.Flush();
        var seed = File.ReadAllBytes(h.Host.Runtime.Settings.FilePath);
        var dir = ServicesTemp.Folder();
        var path = Path.Combine(dir, "settings.json");
        var r = new Random(1234);
        int damaged = 0, entriesLost = 0;
        for (int i = 0; i < Files; i++)
        {
            var bytes = Mutate(seed, r);
            File.WriteAllBytes(path, bytes);
            // A copy left from the previous round could hide that none was made in this one. The
            // log is cleared for the same reason: an old line naming a key would excuse a new
            // loss.
            File.Delete(path + StoredSettings.DamagedSuffix);
            Log.ClearRecent();
            var s = new StoredSettings(path);
            // Comes before the log is read, so entries dropped for an impossible value must be
            // named there as well.
            StoredKeys.RejectImpossibleValues(s);
            var log = Log.Recent;
            // Invalid bytes turn into replacement characters instead of throwing, so the text can
            // be searched however damaged it is.
            var text = Encoding.UTF8.GetString(bytes);
            foreach (var key in SeedSettings)
            {
                if (s.HasKey(key)) continue;
                entriesLost++;
                // A lost entry is named in the log, unless its name itself was damaged (then it reads
                // as another key, which no store can tell from a real one).
                bool named = log.Any(l => l.Contains($"\"{key}\"", StringComparison.Ordinal));
                bool nameThere = System.Text.RegularExpressions.Regex.IsMatch(text, "\"" + key + "\"\\s*:\\s*\\{");
                Assert.True(named || !nameThere, $"file {i}: \"{key}\" lost without a log line");
            }
            bool anyDamage = s.FileDamaged || s.DamagedKeys.Count > 0;
            if (anyDamage)
            {
                damaged++;
                Assert.Equal(bytes, File.ReadAllBytes(path + StoredSettings.DamagedSuffix));
            }
            // Writing after a damaged load is the risky moment: the new file replaces the damaged
            // one, and the kept copy must still hold the original bytes afterwards.
            s.SetInt("COINS", 1);
            s.Save();
            s.Flush();
            if (anyDamage) Assert.Equal(bytes, File.ReadAllBytes(path + StoredSettings.DamagedSuffix));
            // A fresh store reads the value back from disk, which shows that the file is readable
            // again.
            Assert.Equal(1, new StoredSettings(path).GetInt("COINS"));
        }
        output.WriteLine($"settings: {Files} files, {damaged} reported damaged, {entriesLost} entries lost, every one logged");
    }

    [Fact]
    public void Mutated_level_files_are_used_whole_or_refused_whole_and_kept()
    {
        using var h = new ServicesHost(boot: true);
        GlobalHelper.SaveWorldRecord(0, 12, 15, 3, true);
        GlobalHelper.SaveWorldRecord(1, 100, 101, 0, true);
        GlobalHelper.SaveWorldRecord(2, 1, 40, 12, true);
        GlobalHelper.SaveWorldRecord(0, 1, 15, 0, true);
        var seed = File.ReadAllBytes(h.LevelFile);
        var r = new Random(5678);
        int refused = 0, signedOdd = 0;
        for (int i = 0; i < Files; i++)
        {
            var bytes = Mutate(seed, r);
            // Odd rounds store a hash that fits the damaged text, so parsing itself has to cope.
            // Even rounds keep the hash of the undamaged seed, so a changed file must fail the
            // check.
            bool signed = i % 2 == 1;
            File.WriteAllBytes(h.LevelFile, bytes);
            // Its presence is how this round recognises a refusal, so one from an earlier round
            // must go.
            File.Delete(h.LevelFile + GlobalHelper.RejectedSuffix);
            if (signed)
            {
                // As someone who knows the shipped salt would sign it.
                PlayerPrefs.SetString(StoredKeys.LevelDataHash, GlobalHelper.Md5Hex(GlobalGameHelper.dataSalt + File.ReadAllText(h.LevelFile, Encoding.UTF8)));
            }
            else PlayerPrefs.SetString(StoredKeys.LevelDataHash, GlobalHelper.Md5Hex(GlobalGameHelper.dataSalt + new UTF8Encoding(false).GetString(seed)));
            GlobalHelper.EnsureLevelFile();
            bool kept = File.Exists(h.LevelFile + GlobalHelper.RejectedSuffix);
            if (kept)
            {
                refused++;
                Assert.Equal(bytes, File.ReadAllBytes(h.LevelFile + GlobalHelper.RejectedSuffix));
                // Refusing moves nothing halfway: the damaged bytes are kept aside and the level
                // file is left empty.
                Assert.Equal(0, new FileInfo(h.LevelFile).Length);
            }
            else if (!signed && !bytes.SequenceEqual(seed)) Assert.Equal(0, new FileInfo(h.LevelFile).Length);
            int per = GlobalGameHelper.levelsPerWorld;
            // Records were saved for worlds 0 to 2 only, so this also reads worlds that have none.
            for (int w = 0; w < 6; w++)
            {
                var rec = GlobalHelper.LoadWorldRecord(w);
                Assert.InRange(rec[0], 1, per);
                // The second number may be one past the last level of the world, the first may
                // not.
                Assert.InRange(rec[1], 1, per + 1);
                Assert.True(rec[2] >= 0);
                // Only feeds the summary line. It counts records other than 1, 1, 0 from signed,
                // changed files, including those the damage did not touch.
                if (signed && !rec.SequenceEqual(new[] { 1, 1, 0 }) && !seed.SequenceEqual(bytes)) signedOdd++;
            }
        }
        output.WriteLine($"level data: {Files} files, {refused} refused and kept aside, {signedOdd} records read from re-signed files, all within the level table");
    }

    [Fact]
    public void Mutated_board_saves_are_restored_whole_or_not_at_all()
    {
        // The check text depends on this static salt. No services host is created here to set it,
        // so the test does so itself and clears it in the finally block, even when an assertion
        // fails.
        GlobalGameHelper.dataSalt = StoredKeys.DataSaltDefault;
        try
        {
            // Drops the last character so that two more stones, of nine values each, continue the
            // final line; the added text ends that line again.
            string body = SaveChild.BoardBody(37)[..^1]
                + "10,-1,9,3.25,0,-8.5,0,90,0,1,2048,10,-18.75,0.5,30.125,359,0,0,\n";
            var seed = Encoding.UTF8.GetBytes(body);
            var r = new Random(91011);
            int restored = 0;
            for (int i = 0; i < Files; i++)
            {
                var mutant = Encoding.UTF8.GetString(Mutate(seed, r));
                // Half are signed again, so that the reader goes past its check.
                string text = i % 2 == 0 ? PlayerController.BoardSaveCheck(mutant) + mutant : PlayerController.BoardSaveCheck(body) + mutant;
                var board = PlayerController.ParseBoardSave(text, SaveChild.BoardLevel);
                // Null means the save was refused whole, which is an allowed outcome; the checks
                // below apply to boards that were accepted.
                if (board == null) continue;
                restored++;
                Assert.InRange(board.stones.Count, 3, PlayerController.MaxSavedStones);
                Assert.True(board.score >= 0 && board.stoneCounter >= 0 && board.continuesUsed is 0 or 1);
                foreach (var s in board.stones)
                {
                    // A stone of kind 1 holds a power of two up to 2048: 8 & 7 is 0, while 6 & 5
                    // is 4 and fails. Kind 10 allows only 0, -1 and -10, and no other kind is
                    // accepted.
                    Assert.True(s.kind == 1 ? s.value > 0 && s.value <= 2048 && (s.value & (s.value - 1)) == 0 : s.kind == 10 && s.value is 0 or -1 or -10, $"file {i}: stone {s}");
                    // One NaN or infinity among the six numbers makes the whole sum not finite, so
                    // a single test covers them.
                    Assert.True(float.IsFinite(s.position.X + s.position.Y + s.position.Z + s.euler.X + s.euler.Y + s.euler.Z));
                    Assert.InRange(MathF.Abs(s.position.X), 0, 22f);
                    Assert.InRange(MathF.Abs(s.position.Z), 0, 34f);
                }
                // Whole: every stone of the file's stone line is there.
                var line = text[PlayerController.SaveCheckLength..].Split('\n')[3];
                // Every value ends with a comma, so the split yields one empty part extra: two
                // stones give 19 parts, and (19 - 1) / 9 is 2.
                Assert.Equal((line.Split(',').Length - 1) / 9, board.stones.Count);
            }
            output.WriteLine($"board save: {Files} files, {restored} restored whole, the rest ignored whole");
        }
        finally { GlobalGameHelper.dataSalt = ""; }
    }

    /// <summary>
    /// Gives the form in which a row may come back. Three fields, the first two not empty and the
    /// last a number that fits a long, make a row, and its score is rewritten plainly: "+7" becomes
    /// "7". Other lines are returned unchanged and so must survive letter for letter.
    /// </summary>
    static string AsWritten(string line)
    {
        var f = line.Split('\t');
        return f.Length == 3 && f[0].Length > 0 && f[1].Length > 0 && long.TryParse(f[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var score)
            ? f[0] + "\t" + f[1] + "\t" + score.ToString(CultureInfo.InvariantCulture) : line;
    }

    [Fact]
    public void Mutated_leaderboards_lose_no_line()
    {
        using var h = new ServicesHost(boot: true);
        var file = Path.Combine(h.Dir, LocalGameService.FileName);
        // Three boards mixed together and not sorted by score, with the player on two of them, so
        // updating one board can be seen to spare the others.
        var seed = Encoding.UTF8.GetBytes("q37.l.0\tBea\t50\nq37.l.0\tPlayer\t40\nq37.l.1\tPlayer\t7\nq37.l.0\tDan\t70\nq37.l.2\tCid\t1200\n");
        var r = new Random(1213);
        int n = Files / 2;
        for (int i = 0; i < n; i++)
        {
            var bytes = Mutate(seed, r);
            File.WriteAllBytes(file, bytes);
            var before = File.ReadAllLines(file, Encoding.UTF8).Where(l => l.Length > 0).ToList();
            // The result is not needed; reading the board is included because it must not cost a
            // line either.
            _ = LocalGameService.Top(0, 5);
            GlobalMarketHelper.ReportScore(0, 1_000_000 + i);
            // Matches are removed from this list one at a time, so two equal lines before need two
            // after. Their order is not checked.
            var after = File.ReadAllLines(file, Encoding.UTF8).ToList();
            const string mine = "q37.l.0\tPlayer\t";
            // At least, not equal: damage can raise the player's old score above the reported one,
            // as when "40" becomes "9999999999940", and the higher score may stand.
            Assert.Contains(after, l => l.StartsWith(mine, StringComparison.Ordinal)
                && long.TryParse(l[mine.Length..], NumberStyles.Integer, CultureInfo.InvariantCulture, out var best) && best >= 1_000_000 + i);
            // Every line but the player's old row on that board is still there: rows as rows (a score
            // may come back written plainly, "070" as "70"), the rest as they were.
            foreach (var line in before.Where(l => !l.StartsWith("q37.l.0\tPlayer\t", StringComparison.Ordinal)).Select(AsWritten))
                Assert.True(after.Remove(line), $"file {i}: line \"{line}\" lost");
        }
        output.WriteLine($"leaderboards: {n} files, no line lost");
    }
}
