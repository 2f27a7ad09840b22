/*
 * Tests the background file writer alone and as the settings store uses it. Hold keeps writes
 * waiting, which lets a test look at the state between asking for a write and its landing. Results
 * are then read back from disk after a wait, a flush or a shutdown. The settings tests save from
 * inside a component's frame call and advance the host past the store's debounce time to make it
 * write.
 */
using System.Collections.Concurrent;
using Tolva.Engine;

namespace Tolva.Engine.Tests;

public class FileWriterTests
{
    static string Folder() => TempFolders.Make("writer");

    [Fact]
    public async Task Writes_land_in_order_and_a_newer_write_of_a_waiting_file_takes_its_place()
    {
        var dir = Folder();
        string a = Path.Combine(dir, "a.txt"), b = Path.Combine(dir, "b.txt"), c = Path.Combine(dir, "c.txt");
        using var w = new FileWriter();
        // A concurrent queue, so that the callback may add to it from a thread other than the
        // test's.
        var order = new ConcurrentQueue<string>();
        w.OnLanded = p => order.Enqueue(Path.GetFileName(p));
        Task<bool> a1, b1, a2, c1;
        using (w.Hold())
        {
            a1 = w.WriteText(a, "a1");
            b1 = w.WriteText(b, "b1");
            a2 = w.WriteText(a, "a2");
            c1 = w.WriteText(c, "c1");
            // Four requests but three files: a2 replaced the waiting a1.
            Assert.Equal(3, w.Pending);
            Assert.False(File.Exists(a));
            Assert.False(a1.IsCompleted);
        }
        Assert.True(w.WaitFor(a));
        w.WaitAll();
        // a1 gave its place to a2, which lands after b1, asked for before it.
        Assert.Equal(new[] { "b.txt", "a.txt", "c.txt" }, order.ToArray());
        // Counts the writes that reached the disk, not the four requests.
        Assert.Equal(3, w.Landed);
        Assert.Equal("a2", File.ReadAllText(a));
        Assert.Equal("b1", File.ReadAllText(b));
        Assert.Equal(new[] { true, true, true, true }, await Task.WhenAll(a1, a2, b1, c1));
        // The replaced request shares the task of the one that replaced it, so its caller learns
        // the outcome of the newer text.
        Assert.Same(a1, a2);
        Assert.Equal(0, w.Pending);
        // No temporary file may be left once the writes have landed.
        Assert.Empty(Directory.GetFiles(dir, ".*.tmp"));
    }

    [Fact]
    public async Task A_failed_write_is_logged_and_reported_and_the_next_ones_still_land()
    {
        var dir = Folder();
        var blocker = Path.Combine(dir, "blocker");
        File.WriteAllText(blocker, "a file where a folder would have to be");
        using var w = new FileWriter();
        Log.ClearRecent();
        // The path runs through a plain file, so its folder cannot exist. The task must give false
        // rather than throw.
        var bad = w.WriteText(Path.Combine(blocker, "x.txt"), "x");
        var good = w.WriteText(Path.Combine(dir, "good.txt"), "g");
        // The time limit turns a task that never settles into a test failure instead of a hang.
        Assert.False(await bad.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.True(await good.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Contains(Log.Recent, l => l.StartsWith("E ", StringComparison.Ordinal) && l.Contains("x.txt", StringComparison.Ordinal));
        Assert.Equal("g", File.ReadAllText(Path.Combine(dir, "good.txt")));
    }

    [Fact]
    public async Task Disposing_lands_every_waiting_write_and_later_writes_happen_at_once()
    {
        var dir = Folder();
        // Disposed by hand below, because the test goes on to use the writer after its disposal.
        var w = new FileWriter();
        var hold = w.Hold();
        for (int i = 0; i < 20; i++) _ = w.WriteText(Path.Combine(dir, $"f{i}.txt"), i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Empty(Directory.GetFiles(dir));
        w.Dispose(); // also past a hold: shutdown never leaves a save behind
        for (int i = 0; i < 20; i++) Assert.Equal(i.ToString(System.Globalization.CultureInfo.InvariantCulture), File.ReadAllText(Path.Combine(dir, $"f{i}.txt")));
        var late = w.WriteText(Path.Combine(dir, "late.txt"), "late");
        // Checked before any await: after disposal the write is finished by the time the call
        // returns.
        Assert.True(late.IsCompleted);
        Assert.True(await late);
        Assert.Equal("late", File.ReadAllText(Path.Combine(dir, "late.txt")));
        // Releasing a hold after its writer is disposed must not throw.
        hold.Dispose();
    }

    /// <summary>Stores a value and saves once in its next frame call, as game code does.</summary>
    sealed class SavesInItsFrame : Component
    {
        /// <summary>
        /// Null means nothing to save; Update clears it after saving, so each assigned value is
        /// saved once.
        /// </summary>
        public int? value;
        protected override void Update()
        {
            if (value is not int v) return;
            PlayerPrefs.SetInt("HIGHSCORE", v);
            PlayerPrefs.Save();
            value = null;
        }
    }

    [Fact]
    public void The_frames_settings_write_leaves_the_frame_before_the_disk_and_flush_and_shutdown_wait_for_it()
    {
        using var f = new EngineFixture();
        var s = f.Runtime.Settings;
        var saver = new GameObject("saver").AddComponent<SavesInItsFrame>();
        using (f.Runtime.Writer.Hold())
        {
            saver.value = 1;
            // The extra 0.1 s takes the host past the debounce time, after which the store hands
            // its write over.
            f.Host.Seconds((float)s.DebounceSeconds + 0.1f);
            Assert.Equal(1, s.WriteCount); // handed over at the frame's end
            Assert.False(s.Dirty);
            Assert.False(File.Exists(s.FilePath));
        }
        Assert.True(s.Flush());
        // A new StoredSettings reads the file itself, so the check does not rest on the values the
        // running store has in memory.
        Assert.Equal(1, new StoredSettings(s.FilePath).GetInt("HIGHSCORE"));

        // This hold is not released: Shutdown has to land the write in spite of it, while the file
        // still shows 1 until then.
        f.Runtime.Writer.Hold();
        saver.value = 2;
        f.Host.Seconds((float)s.DebounceSeconds + 0.1f);
        Assert.Equal(1, new StoredSettings(s.FilePath).GetInt("HIGHSCORE"));
        f.Runtime.Shutdown();
        Assert.Equal(2, new StoredSettings(s.FilePath).GetInt("HIGHSCORE"));
    }

    [Fact]
    public void A_settings_write_that_fails_in_the_background_is_tried_again_after_the_quiet_time()
    {
        using var f = new EngineFixture();
        var s = f.Runtime.Settings;
        // A folder in the file's place: the rename over it fails.
        Directory.CreateDirectory(s.FilePath);
        var saver = new GameObject("saver").AddComponent<SavesInItsFrame>();
        saver.value = 5;
        f.Host.Seconds((float)s.DebounceSeconds + 0.1f);
        // The attempt is counted although it will fail.
        Assert.Equal(1, s.WriteCount);
        f.Runtime.Writer.WaitAll();
        // The store takes in the failed outcome during a frame, so one has to run after the writer
        // is done.
        f.Host.Frame();
        Assert.True(s.Dirty); // the failure came back to the store
        Directory.Delete(s.FilePath);
        // The saver's value is null by now, so the second write can only be the store's own retry.
        f.Host.Seconds((float)s.DebounceSeconds + 0.1f);
        Assert.Equal(2, s.WriteCount);
        f.Runtime.Writer.WaitAll();
        Assert.Equal(5, new StoredSettings(s.FilePath).GetInt("HIGHSCORE"));
    }

    [Fact]
    public void Every_write_is_settled_by_the_time_wait_all_returns()
    {
        // The store reads a background write's outcome right after WaitAll: it must be known by then.
        var path = Path.Combine(Folder(), "s.txt");
        using var w = new FileWriter();
        // Many rounds, because a gap between landing and settling would show up only now and then.
        for (int i = 0; i < 3000; i++)
        {
            var t = w.WriteText(path, i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            w.WaitAll();
            // Awaiting the task here would hide the very delay being looked for, so its state is
            // only read.
            Assert.True(t.IsCompleted, $"write {i} still unsettled after WaitAll");
        }
    }
}
