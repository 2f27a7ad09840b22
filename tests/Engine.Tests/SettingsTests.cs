/*
 * Exercises the settings store against real files: when a saved value reaches the disk, what
 * survives a damaged file, and where the data folder lies. Most tests save to a settings.json in a
 * temporary folder and then open a second StoredSettings on the same path, because a new instance
 * shows what the file holds rather than what memory holds. The damage tests corrupt a file and
 * follow it through load, save and reload. The frame test goes through the runtime's own settings,
 * file writer and frame clock instead.
 */
using Tolva.Engine;

namespace Tolva.Engine.Tests;

public class SettingsTests
{
    static string Folder() => TempFolders.Make("settings");

    [Fact]
    public void Values_reach_the_file_only_when_saved_and_keep_their_types()
    {
        var dir = Folder();
        var path = Path.Combine(dir, "settings.json");
        // With DeferWrites on, Save only marks the values as due and Flush puts them on disk. With
        // it off, as further down, Save writes by itself.
        var s = new StoredSettings(path) { DeferWrites = true };
        s.SetInt("COINS", 120);
        s.SetFloat("Volume", 0.25f);
        s.SetString("P2PUserName", "Zoë \"x\"");
        Assert.True(s.Flush()); // nothing saved yet: nothing written
        Assert.False(File.Exists(path));
        s.Save();
        Assert.False(File.Exists(path)); // deferred, as inside a frame
        Assert.True(s.Flush());
        // The first Flush returned true but had nothing due, so it does not count as a write.
        Assert.Equal(1, s.WriteCount);
        s.DeferWrites = false;
        s.SetInt("COINS", 121);
        s.Save();
        Assert.Equal(121, new StoredSettings(path).GetInt("COINS"));
        // Puts 120 back over 121, so the reload also shows that a later write replaces an earlier
        // one.
        s.SetInt("COINS", 120);
        s.Save();
        var t = new StoredSettings(path);
        Assert.Equal(120, t.GetInt("COINS"));
        Assert.Equal(0.25f, t.GetFloat("Volume"));
        Assert.Equal("Zoë \"x\"", t.GetString("P2PUserName"));
        // A key read as another type gives the default, as a missing key does.
        Assert.Equal(7, t.GetInt("Volume", 7));
        Assert.Equal("d", t.GetString("nothing", "d"));
        t.DeleteKey("COINS");
        Assert.False(t.HasKey("COINS"));
        Assert.False(t.FileDamaged);
        Assert.Empty(t.DamagedKeys);
        Assert.Empty(Directory.GetFiles(dir, "*.tmp", SearchOption.AllDirectories));
        Assert.False(File.Exists(t.DamagedCopyPath));
    }

    /// <summary>Stores a value and saves once in its next frame call, as game code does.</summary>
    sealed class SavesInItsFrame : Component
    {
        public int? value;
        protected override void Update()
        {
            if (value is not int v) return;
            PlayerPrefs.SetInt("HIGHSCORE", v);
            PlayerPrefs.Save();
            // Inside a frame the save is only noted, so the settings are still dirty right after
            // Save.
            Assert.True(Runtime.Current.Settings.Dirty);
            value = null;
        }
    }

    [Fact]
    public void Saves_in_the_frame_are_written_once_after_a_quiet_time_a_scene_change_or_shutdown()
    {
        using var f = new EngineFixture();
        var s = f.Runtime.Settings;
        var path = s.FilePath;
        var saver = new GameObject("saver").AddComponent<SavesInItsFrame>();
        // What is on disk once the writes handed over so far have landed.
        int Stored()
        {
            // Waits only for writes already handed to the writer. A save still held back by the
            // quiet time is not forced out, which is why Stored can return the older value.
            f.Runtime.Writer.WaitAll();
            return new StoredSettings(path).GetInt("HIGHSCORE");
        }
        f.Host.Frame();
        for (int i = 0; i < 10; i++)
        {
            saver.value = i;
            f.Host.Frame();
        }
        f.Runtime.Writer.WaitAll();
        Assert.False(File.Exists(path));
        // The ten saves of 0 to 9 came too close together for a write. Going 0.05 s past the quiet
        // time turns them into one write holding the last value, 9.
        f.Host.Seconds((float)s.DebounceSeconds + 0.05f);
        Assert.Equal(1, s.WriteCount);
        Assert.Equal(9, Stored());

        saver.value = 10;
        f.Host.Frame();
        Assert.Equal(9, Stored());
        SceneManager.Register("Other", _ => { new GameObject("saver").AddComponent<SavesInItsFrame>().value = 11; });
        f.Runtime.LoadSceneNow("Other");
        f.Host.Frame();
        Assert.Equal(11, Stored());

        // The variable still holds the saver from before the scene load, so take the one that the
        // new scene built.
        saver = GameObject.Find("saver")!.GetComponent<SavesInItsFrame>()!;
        saver.value = 12;
        f.Host.Frame();
        // Shutdown must write the 12 without waiting for the quiet time. The fixture's Dispose
        // still runs afterwards, on a runtime already shut down.
        f.Runtime.Shutdown();
        Assert.Equal(12, new StoredSettings(path).GetInt("HIGHSCORE"));
        // The three writes are 9 after the quiet time, 11 with the scene change and 12 at
        // shutdown. The 10 was overtaken by 11 and got no write of its own.
        Assert.Equal(3, s.WriteCount);
    }

    /// <summary>
    /// A healthy file: t tags the type and v holds the value. HIGHSCORE stands between other
    /// entries, so damage to it shows whether neighbours on both sides survive. The tests cut
    /// pieces out by exact text, so a change of spacing here must be repeated in DamagedEntries.
    /// </summary>
    const string Good = """
        {
          "COINS": { "t": "i", "v": 120 },
          "LevelDataHash": { "t": "s", "v": "abc" },
          "HIGHSCORE": { "t": "i", "v": 4096 },
          "Volume": { "t": "f", "v": 0.5 }
        }
        """;

    /// <summary>
    /// Each row holds the reason shown on failure, the text to find in Good and its replacement.
    /// Some rows stay well-formed JSON with an unusable value: 99999999999 is above the int maximum
    /// of 2147483647, and 1e999 overflows a float. The broken-file row spoils the syntax itself,
    /// yet Volume behind it must still be recovered.
    /// </summary>
    public static TheoryData<string, string, string> DamagedEntries() => new()
    {
        { "a fraction where a whole number belongs", "\"HIGHSCORE\": { \"t\": \"i\", \"v\": 4096 }", "\"HIGHSCORE\": { \"t\": \"i\", \"v\": 2.5 }" },
        { "a number beyond 32 bits", "\"HIGHSCORE\": { \"t\": \"i\", \"v\": 4096 }", "\"HIGHSCORE\": { \"t\": \"i\", \"v\": 99999999999 }" },
        { "a text where a number belongs", "\"HIGHSCORE\": { \"t\": \"i\", \"v\": 4096 }", "\"HIGHSCORE\": { \"t\": \"i\", \"v\": \"many\" }" },
        { "a missing value", "\"HIGHSCORE\": { \"t\": \"i\", \"v\": 4096 }", "\"HIGHSCORE\": { \"t\": \"i\" }" },
        { "a null value", "\"HIGHSCORE\": { \"t\": \"i\", \"v\": 4096 }", "\"HIGHSCORE\": { \"t\": \"i\", \"v\": null }" },
        { "a bad tag", "\"HIGHSCORE\": { \"t\": \"i\", \"v\": 4096 }", "\"HIGHSCORE\": { \"t\": \"q\", \"v\": 4096 }" },
        { "no tag", "\"HIGHSCORE\": { \"t\": \"i\", \"v\": 4096 }", "\"HIGHSCORE\": { \"v\": 4096 }" },
        { "not an entry", "\"HIGHSCORE\": { \"t\": \"i\", \"v\": 4096 }", "\"HIGHSCORE\": 4096" },
        { "a broken file around the entry", "\"HIGHSCORE\": { \"t\": \"i\", \"v\": 4096 },", "\"HIGHSCORE\": { \"t\": \"i\", \"v\": 4096 ,,," },
        { "an infinite float", "\"HIGHSCORE\": { \"t\": \"i\", \"v\": 4096 }", "\"HIGHSCORE\": { \"t\": \"f\", \"v\": 1e999 }" },
    };

    [Theory]
    [MemberData(nameof(DamagedEntries))]
    public void A_damaged_entry_costs_only_itself_and_the_damaged_file_is_kept(string why, string from, string to)
    {
        var dir = Folder();
        var path = Path.Combine(dir, "settings.json");
        string damaged = Good.Replace(from, to, StringComparison.Ordinal);
        // Replace returns the text unchanged when it finds no match, so this catches a row that no
        // longer fits Good.
        Assert.NotEqual(Good, damaged);
        File.WriteAllText(path, damaged);
        // Loading reports the damage, and the Single check below must count only the messages of
        // this load.
        Log.ClearRecent();
        var s = new StoredSettings(path);
        Assert.Equal(123, s.GetInt("HIGHSCORE", 123));
        // The infinite float needs this second read: GetInt would give its default for an entry
        // tagged as a float anyway, so only GetFloat can show that the value was rejected.
        Assert.Equal(0f, s.GetFloat("HIGHSCORE", 0f));
        Assert.Equal(120, s.GetInt("COINS"));
        Assert.Equal("abc", s.GetString("LevelDataHash"));
        Assert.Equal(0.5f, s.GetFloat("Volume"));
        Assert.Single(Log.Recent, l => l.StartsWith("E ", StringComparison.Ordinal) && l.Contains("damaged", StringComparison.Ordinal)
            && l.Contains("\"HIGHSCORE\"", StringComparison.Ordinal));
        Assert.DoesNotContain(Log.Recent, l => l.Contains("\"COINS\"", StringComparison.Ordinal));
        // The copy exists before any save. Loading makes it, so the save below can overwrite the
        // file without losing the damaged text.
        Assert.Equal(damaged, File.ReadAllText(s.DamagedCopyPath));

        s.SetInt("COINS", 1);
        s.Save();
        s.Flush();
        var t = new StoredSettings(path);
        Assert.Equal(1, t.GetInt("COINS"));
        Assert.Equal("abc", t.GetString("LevelDataHash"));
        Assert.Empty(t.DamagedKeys);
        Assert.Equal(damaged, File.ReadAllText(s.DamagedCopyPath));
        // The instance that met the damage still lists the key after saving, while the reloaded
        // one lists none because the file was rewritten without the bad entry.
        Assert.True(s.DamagedKeys.Contains("HIGHSCORE"), why);
    }

    [Fact]
    public void The_damaged_copy_is_made_only_for_damage_and_later_starts_never_replace_it()
    {
        var dir = Folder();
        var path = Path.Combine(dir, "settings.json");
        var copy = path + StoredSettings.DamagedSuffix;
        File.WriteAllText(path, Good);
        var healthy = new StoredSettings(path);
        healthy.SetInt("COINS", 2);
        healthy.Save();
        Assert.False(File.Exists(copy));

        string damaged = Good.Replace("\"v\": 4096", "\"v\": 2.5", StringComparison.Ordinal);
        Assert.NotEqual(Good, damaged);
        File.WriteAllText(path, damaged);
        var repaired = new StoredSettings(path);
        Assert.Contains("HIGHSCORE", repaired.DamagedKeys);
        // Nothing was set, yet this Save has to rewrite the file: the first start in the loop
        // below finds no damaged keys only if the bad entry is gone from disk.
        repaired.Save();
        Assert.Equal(damaged, File.ReadAllText(copy));

        // Healthy starts that save, then a second damage: the first damaged file stays.
        for (int start = 0; start < 2; start++)
        {
            var s = new StoredSettings(path);
            Assert.Empty(s.DamagedKeys);
            s.SetInt("COINS", 3 + start);
            s.Save();
        }
        // This damage arrives while the copy of the first one exists. That copy must keep its
        // text, and the log must name its path.
        File.WriteAllText(path, "{ cut");
        Log.ClearRecent();
        var again = new StoredSettings(path);
        Assert.True(again.FileDamaged);
        again.Save();
        Assert.Equal(damaged, File.ReadAllText(copy));
        Assert.Contains(Log.Recent, l => l.Contains("damaged copy", StringComparison.Ordinal) && l.Contains(copy, StringComparison.Ordinal));
    }

    /// <summary>
    /// The array is valid JSON, so parsing alone is not enough: the root must be an object of
    /// entries, or the whole file counts as damaged.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("")]
    [InlineData("\u0000\u0000\u0000")]
    public void A_file_with_nothing_readable_gives_the_defaults_and_is_kept_aside(string content)
    {
        var dir = Folder();
        var path = Path.Combine(dir, "settings.json");
        File.WriteAllText(path, content);
        Log.ClearRecent();
        var s = new StoredSettings(path);
        Assert.Equal(5, s.GetInt("COINS", 5));
        Assert.True(s.FileDamaged);
        Assert.Contains(Log.Recent, l => l.StartsWith("E ", StringComparison.Ordinal) && l.Contains("damaged", StringComparison.Ordinal));
        s.SetInt("COINS", 1);
        s.Save();
        s.Flush();
        Assert.Equal(1, new StoredSettings(path).GetInt("COINS"));
        Assert.Equal(content, File.ReadAllText(s.DamagedCopyPath));
    }

    [Fact]
    public void Leftover_temporary_files_of_dead_writers_go_at_start_up()
    {
        var dir = Folder();
        File.WriteAllText(Path.Combine(dir, "settings.json"), Good);
        // A pid that no process has, one of this process, and a file that is not a temporary of ours.
        var dead = Path.Combine(dir, ".settings.json.2147483646.tmp");
        // Names another data file and the id of a living process, this one, and must still go: the
        // clean-up is not limited to settings.json, and a running process id alone does not spare
        // a file.
        var mine = Path.Combine(dir, ".TolvaLevelData.txt." + Environment.ProcessId + ".tmp");
        var other = Path.Combine(dir, ".notes.tmp");
        foreach (var p in new[] { dead, mine, other }) File.WriteAllText(p, "half");
        using (var h = new HeadlessHost(dir))
        {
            Assert.Equal(120, h.Runtime.Settings.GetInt("COINS"));
        }
        Assert.False(File.Exists(dead));
        Assert.False(File.Exists(mine));
        Assert.True(File.Exists(other));
    }
}

/// <summary>Changes environment variables every runtime without a data folder reads.</summary>
[Collection(ProcessWideCollection.Name)]
public class DataFolderEnvironmentTests
{
    [Fact]
    public void Data_folder_follows_the_override_then_xdg()
    {
        // Environment variables belong to the whole process, so both old values are kept and
        // restored in the finally block. Restoring null removes the variable again.
        var old = Environment.GetEnvironmentVariable(DataFolder.OverrideVariable);
        var oldXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable(DataFolder.OverrideVariable, "/tmp/tolva-x");
            Assert.Equal("/tmp/tolva-x", DataFolder.Resolve());
            // Null removes the override, which would otherwise win over XDG_DATA_HOME. The
            // override is used as it stands, while the XDG path gets a tolva subfolder.
            Environment.SetEnvironmentVariable(DataFolder.OverrideVariable, null);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/tmp/xdg");
            if (OperatingSystem.IsLinux()) Assert.Equal("/tmp/xdg/tolva", DataFolder.Resolve());
        }
        finally
        {
            Environment.SetEnvironmentVariable(DataFolder.OverrideVariable, old);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", oldXdg);
        }
    }
}
