/*
 * Checks how LogFile rotates its files from run to run and how it limits the size of one run. Each
 * LogFile is disposed before the files are read or the next run begins.
 */
namespace Tolva.Engine.Tests;

public class LogFileTests
{
    [Fact]
    public void Each_run_starts_a_new_file_and_only_the_last_runs_are_kept()
    {
        var path = Path.Combine(TempFolders.Make("log"), "log.txt");
        for (int run = 1; run <= 7; run++)
        {
            using var f = new LogFile(path, keptRuns: 5, maxBytes: 1000);
            f.WriteLine($"run {run}");
        }
        // Index 0 is the newest run and higher numbers are older, so after seven runs index 4
        // holds run 3, and runs 1 and 2 are gone.
        var kept = Enumerable.Range(0, 5).Select(i => File.ReadAllText(LogFile.RunFile(path, i)).Trim()).ToArray();
        Assert.Equal(new[] { "run 7", "run 6", "run 5", "run 4", "run 3" }, kept);
        Assert.Equal(5, Directory.GetFiles(Path.GetDirectoryName(path)!).Length);
        Assert.EndsWith("log.1.txt", LogFile.RunFile(path, 1), StringComparison.Ordinal);
    }

    [Fact]
    public void A_run_writes_up_to_its_cap_then_one_line_that_says_so()
    {
        var path = Path.Combine(TempFolders.Make("log"), "log.txt");
        // Each line has 20 characters before its line end, so the 100-byte cap is used up within
        // five of the 50 lines. The closing notice may go past the cap, hence the limit of 200
        // below.
        using (var f = new LogFile(path, keptRuns: 3, maxBytes: 100))
            for (int i = 0; i < 50; i++) f.WriteLine($"line {i:D4} of the run");
        var lines = File.ReadAllLines(path);
        Assert.True(new FileInfo(path).Length < 200);
        Assert.Equal("line 0000 of the run", lines[0]);
        Assert.Contains("cut", lines[^1], StringComparison.Ordinal);
        Assert.Single(lines, l => l.Contains("cut", StringComparison.Ordinal));
    }
}
