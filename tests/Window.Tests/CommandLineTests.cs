/*
 * Tests the command line at two levels. Parsing is called directly with string writers, while
 * start-up, locking and exit are checked by launching the game as a child process and reading its
 * status and error output. Each child gets its data folder through an environment variable, so the
 * tests work on fresh folders. The statuses checked are 0 for success, 1 for an unusable data
 * folder, 2 for a bad argument and 3 for a folder already held.
 */
using System.Diagnostics;
using Tolva.App;
using Tolva.Engine;

namespace Tolva.Window.Tests;

/// <summary>The program's command line and start-up checks, as a player's shell sees them.</summary>
public class CommandLineTests
{
    /// <summary>
    /// Each row pairs arguments with the text the error must name: the value itself when it is not
    /// a number, otherwise the option. A number out of range, a missing value and a blank path all
    /// name the option.
    /// </summary>
    public static TheoryData<string[], string> BadArguments() => new()
    {
        { new[] { "--frames", "abc" }, "abc" },
        { new[] { "--frames", "-5" }, "--frames" },
        { new[] { "--frames", "0" }, "--frames" },
        { new[] { "--frames" }, "--frames" },
        { new[] { "--fullscreen" }, "--fullscreen" },
        { new[] { "--capture-every", "abc", "frames" }, "abc" },
        { new[] { "--capture-every", "5" }, "--capture-every" },
        { new[] { "--capture" }, "--capture" },
        { new[] { "--capture", "" }, "--capture" },
        { new[] { "--capture-every", "2", " " }, "--capture-every" },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void A_bad_argument_ends_with_one_line_and_status_2(string[] args, string named)
    {
        var (output, error) = (new StringWriter(), new StringWriter());
        // A null result tells the caller to stop with the given status; help does the same with
        // status 0.
        Assert.Null(CommandLine.Parse(args, output, error, out int status));
        Assert.Equal(2, status);
        var lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains(named, lines[0], StringComparison.Ordinal);
        Assert.Contains("--help", lines[0], StringComparison.Ordinal);
        Assert.Equal("", output.ToString());
    }

    [Fact]
    public void Help_lists_every_option_and_the_data_folder_variable_with_status_0()
    {
        var (output, error) = (new StringWriter(), new StringWriter());
        Assert.Null(CommandLine.Parse(new[] { "--help" }, output, error, out int status));
        Assert.Equal(0, status);
        foreach (var name in new[] { "--frames", "--capture", "--capture-every", "--demo", "TOLVA_DATA_DIR" })
            Assert.Contains(name, output.ToString(), StringComparison.Ordinal);
        Assert.Equal("", error.ToString());
    }

    [Fact]
    public void Good_arguments_give_their_values()
    {
        var o = CommandLine.Parse(new[] { "--frames", "30", "--capture", "shot.png", "--capture-every", "5", "frames", "--demo" },
            TextWriter.Null, TextWriter.Null, out _);
        Assert.NotNull(o);
        // --capture-every takes two values, the interval and a folder. Relative paths come back
        // absolute, resolved against the current directory.
        Assert.Equal((30, Path.GetFullPath("shot.png"), 5, Path.GetFullPath("frames"), true),
            (o!.Frames, o.Capture, o.CaptureEvery, o.CaptureEveryFolder, o.Demo));
        var none = CommandLine.Parse(Array.Empty<string>(), TextWriter.Null, TextWriter.Null, out _);
        // An explicit --frames 0 is refused, so a Frames value of 0 can only mean that no count
        // was given.
        Assert.Equal((0, null, 0, null, false), (none!.Frames, none.Capture, none.CaptureEvery, none.CaptureEveryFolder, none.Demo));
    }

    static Process StartGame(string dataDir, params string[] args)
    {
        // The dotnet command line sets this variable to its own executable for the processes it
        // starts. Using it runs the game on the same host as the tests; otherwise the one on the
        // PATH is taken.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var psi = new ProcessStartInfo(dotnet) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // The assembly is passed as the host's first argument. ArgumentList quotes each entry
        // itself, so paths with spaces and empty arguments arrive intact.
        psi.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment[DataFolder.OverrideVariable] = dataDir;
        return Process.Start(psi)!;
    }

    static async Task<(int status, string[] errorLines)> RunGame(string dataDir, params string[] args)
    {
        using var p = StartGame(dataDir, args);
        // Both pipes are read at the same time, and before waiting for the exit: a child that
        // fills an unread pipe would block and never end. A run over 120 seconds throws a
        // TimeoutException.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = await p.StandardError.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(120));
        await p.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(120));
        await output;
        return (p.ExitCode, error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public async Task A_second_copy_on_a_held_data_folder_ends_at_once_naming_the_folder()
    {
        var dir = TempFolders.Make("held");
        // The test process itself plays the first copy. It must hold the lock before the child
        // starts and keep it until the folder has been listed.
        using var first = DataFolderLock.TryAcquire(dir);
        Assert.NotNull(first);
        var (status, lines) = await RunGame(dir, "--frames", "5");
        Assert.Equal(3, status);
        // Comparing the whole array also proves that nothing else was written to the error output.
        Assert.Equal(new[] { DataFolderLock.HeldMessage(dir) }, lines);
        Assert.Contains(dir, lines[0], StringComparison.Ordinal);
        Assert.Contains("TOLVA_DATA_DIR", lines[0], StringComparison.Ordinal);
        // Nothing of the held folder was touched.
        Assert.Equal(new[] { DataFolderLock.FileName }, Directory.GetFiles(dir).Select(Path.GetFileName));
    }

    [Fact]
    public async Task A_data_folder_that_is_a_file_or_cannot_be_made_ends_with_one_line()
    {
        var file = Path.Combine(TempFolders.Make("file"), "not-a-folder");
        File.WriteAllText(file, "x");
        // The first path exists but is a file; the second would need a folder inside that file,
        // which cannot be created.
        foreach (var dir in new[] { file, Path.Combine(file, "below") })
        {
            var (status, lines) = await RunGame(dir, "--frames", "5");
            Assert.Equal(1, status);
            Assert.Single(lines);
            Assert.Contains(dir, lines[0], StringComparison.Ordinal);
            Assert.Contains("TOLVA_DATA_DIR", lines[0], StringComparison.Ordinal);
        }
    }

    [WindowFact]
    public async Task The_capture_is_written_at_exit_when_the_run_has_no_frame_count_and_the_console_stays_quiet()
    {
        var dir = TempFolders.Make("capture");
        var frames = Path.Combine(dir, "frames");
        var shot = Path.Combine(dir, "shot.png");
        // Writing every frame to a folder gives the test a visible sign that drawing has begun.
        using var p = StartGame(Path.Combine(dir, "data"), "--capture", shot, "--capture-every", "1", frames);
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        try
        {
            // Running once it has drawn a frame; then a polite kill, as a window close would end it.
            var waited = Stopwatch.StartNew();
            // Looks every 50 ms. Checking HasExited ends the wait early if the game dies, so the
            // failure can quote its error output.
            while (!(Directory.Exists(frames) && Directory.GetFiles(frames).Length > 0) && !p.HasExited && waited.Elapsed < TimeSpan.FromSeconds(120))
                Thread.Sleep(50);
            if (p.HasExited) Assert.Fail("the game ended by itself: " + await error);
            // Process.Kill would end the game at once, with no chance to write the capture.
            // SIGTERM can be handled, and the status of 0 expected below shows an orderly exit.
            using (var kill = Process.Start("kill", new[] { "-TERM", p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) })) kill.WaitForExit();
            await p.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(120));
        }
        finally
        {
            // Reached with a live process only when something above failed; ending the whole tree
            // keeps the game from outliving the test.
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
        var errors = await error;
        await output;
        Assert.Equal(0, p.ExitCode);
        Assert.True(File.Exists(shot), "no capture at exit: " + errors);
        // A PNG file begins with these four bytes, so an empty or differently encoded file fails
        // here.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, File.ReadAllBytes(shot).Take(4));
        // Whatever the sound library says at start-up (a dozen lines without a sound card) is one line of the log.
        Assert.DoesNotContain("ALSA lib", errors, StringComparison.Ordinal);
        var log = File.ReadAllLines(Path.Combine(dir, "data", Runtime.LogFileName));
        Assert.True(log.Count(l => l.Contains("ALSA lib", StringComparison.Ordinal)) <= 1);
    }
}
