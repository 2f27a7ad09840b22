using System.Diagnostics;
using System.Globalization;
using Tolva.Engine;
using Tolva.Game.Gameplay;
using Tolva.Game.Services;
using Xunit.Abstractions;

namespace Tolva.Game.Tests;

/// <summary>A child process saves progress, coins, the best score and a board in a loop and is killed
/// (SIGKILL) at random moments; every next start must find the last or the one-before state, whole.</summary>
[Collection(RealTimeCollection.Name)]
public class KillTests(ITestOutputHelper output)
{
    const int Kills = 24;
    // Generous: the child starts a .NET runtime, and the machine may be busy.
    static readonly TimeSpan SaveWait = TimeSpan.FromSeconds(90);

    static Process StartChild(string dir, string progress)
    {
        var dll = typeof(SaveChild).Assembly.Location;
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var psi = new ProcessStartInfo(dotnet) { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in new[] { dll, SaveChild.Command, dir, progress }) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    // The last whole line of the progress file: the last state the child finished.
    static int LastCompleted(string progress)
    {
        if (!File.Exists(progress)) return 0;
        var text = File.ReadAllText(progress);
        var lines = text.Split('\n');
        // A line without its line feed was cut by the kill.
        for (int i = lines.Length - 2; i >= 0; i--)
            if (int.TryParse(lines[i], NumberStyles.None, CultureInfo.InvariantCulture, out int n)) return n;
        return 0;
    }

    // Waits until the child has completed state `target`; fails if it ends or never gets there.
    static void WaitForSave(Process child, string progress, int target)
    {
        var clock = Stopwatch.StartNew();
        while (LastCompleted(progress) < target)
        {
            if (child.HasExited) Assert.Fail($"the child ended before state {target}: " + child.StandardError.ReadToEnd());
            if (clock.Elapsed > SaveWait) Assert.Fail($"the child did not complete state {target} in {SaveWait.TotalSeconds} s");
            Thread.Sleep(2);
        }
    }

    [Fact]
    public void A_kill_at_any_moment_of_saving_never_costs_a_completed_save()
    {
        var dir = ServicesTemp.Folder();
        var progress = Path.Combine(ServicesTemp.Folder(), "progress.txt");
        var random = new Random(9);
        int leftovers = 0, inProgress = 0, duringStart = 0;
        int last = 0, start = 0; // the last state completed; the state the next child starts after
        var losses = new List<string>();
        try
        {
            for (int kill = 0; kill < Kills; kill++)
            {
                using (var child = StartChild(dir, progress))
                {
                    try
                    {
                        // The moment is set by the child's own progress, not by the clock, so a busy
                        // machine changes only how long it takes: every third kill comes at once (in
                        // the start-up, which may be finishing the last cut-short save), the others a
                        // little after the child has completed one to three new states.
                        if (kill % 3 == 0) Thread.Sleep(random.Next(0, 400));
                        else
                        {
                            WaitForSave(child, progress, start + random.Next(1, 4));
                            Thread.Sleep(random.Next(0, 40));
                        }
                        if (child.HasExited) Assert.Fail("the child ended by itself: " + child.StandardError.ReadToEnd());
                        child.Kill();
                        Assert.True(child.WaitForExit(60000), "the child did not die");
                    }
                    finally { if (!child.HasExited) child.Kill(); }
                }
                int done = LastCompleted(progress);
                if (done <= start) duringStart++;
                last = done;
                // A child that was killed in the middle of state s + 1 may leave any part at s + 1.
                int highest = Math.Max(done, start) + 1;
                leftovers += Directory.GetFiles(dir, ".*.tmp").Length;
                int found = CheckNextStart(dir, last, highest, losses);
                if (found == highest) inProgress++;
                start = found;
                Assert.True(losses.Count == 0, string.Join("\n", losses));
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
            try { Directory.Delete(Path.GetDirectoryName(progress)!, true); } catch (IOException) { }
        }
        output.WriteLine($"{Kills} kills ({duringStart} before a new save completed), {last} completed saves, {leftovers} leftover temporary files removed, {inProgress} starts found the save in progress, {losses.Count} losses");
    }

    // A fresh start of the game on the folder: every part must hold a state from the last completed
    // one to the one that was in progress, whole. Returns the state of the world record.
    static int CheckNextStart(string dir, int lowest, int highest, List<string> losses)
    {
        using var h = new ServicesHost(boot: true, dir: dir, keepDir: true);
        void Expect(string what, int got)
        {
            if (got < lowest || got > highest) losses.Add($"after state {lowest}: {what} is {got}");
        }
        var record = GlobalHelper.LoadWorldRecord(0);
        int state = record.SequenceEqual(new[] { 1, 1, 0 }) ? 0 : record[2];
        Expect("the world record", state);
        if (state > 0 && !record.SequenceEqual(SaveChild.RecordOf(state))) losses.Add($"after state {lowest}: a torn record {string.Join(",", record)}");
        Expect("the coins", GlobalHelper.GetCoins());
        Expect("the best score", PlayerPrefs.GetInt(StoredKeys.HighScore));
        var settings = h.Host.Runtime.Settings;
        if (settings.FileDamaged || settings.DamagedKeys.Count > 0) losses.Add($"after state {lowest}: settings damaged");
        var path = SaveChild.BoardPath(dir);
        if (File.Exists(path))
        {
            var text = File.ReadAllText(path);
            var board = PlayerController.ParseBoardSave(text, SaveChild.BoardLevel);
            if (board == null) losses.Add($"after state {lowest}: the board does not read");
            else
            {
                Expect("the board", board.score);
                if (SaveChild.BoardBody(board.score) != text[PlayerController.SaveCheckLength..])
                    losses.Add($"after state {lowest}: a torn board");
            }
        }
        else if (lowest > 0) losses.Add($"after state {lowest}: the board is gone");
        if (Directory.GetFiles(dir, ".*.tmp").Length > 0) losses.Add($"after state {lowest}: temporary files left after the start");
        if (File.Exists(GlobalHelper.LevelFileFullPath + GlobalHelper.PendingSuffix)) losses.Add($"after state {lowest}: the pending level file left after the start");
        return state;
    }
}
