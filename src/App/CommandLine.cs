using System.CommandLine;
using System.CommandLine.Help;
using System.Globalization;

namespace Tolva.App;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    /// <summary>Frames to run before the game ends by itself; 0 runs until the window closes.</summary>
    public int Frames { get; init; }
    /// <summary>PNG file that receives the last frame drawn.</summary>
    public string? Capture { get; init; }
    public int CaptureEvery { get; init; }
    public string? CaptureEveryFolder { get; init; }
    public bool Demo { get; init; }
}

/// <summary>The game's command line: usage for --help, one line and status 2 for anything it does not understand.</summary>
public static class CommandLine
{
    public const int UsageError = 2;

    /// <summary>Parses args. Returns the options to run with, or null with the status to end on
    /// (0 after the usage or the version was printed, <see cref="UsageError"/> after one line on error).</summary>
    public static LaunchOptions? Parse(string[] args, TextWriter output, TextWriter error, out int exitCode)
    {
        exitCode = 0;
        var frames = new Option<int>("--frames")
        {
            Description = "Stop after N frames (smoke runs).",
            HelpName = "N",
            CustomParser = r => WholeFrom1(r, r.Tokens[0].Value, "--frames needs a whole number of frames from 1 up"),
        };
        var capture = new Option<string>("--capture")
        {
            Description = "Write the last frame to FILE as PNG, at exit.",
            HelpName = "FILE",
        };
        capture.Validators.Add(r =>
        {
            if (r.Tokens.Count == 1 && string.IsNullOrWhiteSpace(r.Tokens[0].Value)) r.AddError("--capture needs a file name");
        });
        var every = new Option<string[]>("--capture-every")
        {
            Description = "Write every K-th frame to DIR as frame-NNNNNN.png.",
            HelpName = "K DIR",
            Arity = new ArgumentArity(2, 2),
            AllowMultipleArgumentsPerToken = true,
        };
        every.Validators.Add(r =>
        {
            if (r.Tokens.Count != 2) return;
            WholeFrom1(r, r.Tokens[0].Value, "--capture-every needs a whole number of frames from 1 up before its folder");
            if (string.IsNullOrWhiteSpace(r.Tokens[1].Value)) r.AddError("--capture-every needs a folder after its number");
        });
        var demo = new Option<bool>("--demo") { Description = "Show the engine's demo board instead of the game." };
        var root = new RootCommand("Tolva: numbered balls on a board; equal balls that touch merge into their double.")
        {
            frames, capture, every, demo,
        };

        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            error.WriteLine($"{root.Name}: {result.Errors[0].Message.TrimEnd('.')}. Run '{root.Name} --help' for usage.");
            exitCode = UsageError;
            return null;
        }
        // --help and --version carry their own action; anything else runs the game.
        if (result.Action is not null)
        {
            var invocation = new InvocationConfiguration { Output = output, Error = error };
            exitCode = result.Invoke(invocation);
            if (result.Action is HelpAction) WriteEnvironment(output);
            return null;
        }
        var pair = result.GetValue(every);
        return new LaunchOptions
        {
            Frames = result.GetValue(frames),
            Capture = result.GetValue(capture) is { } c ? Path.GetFullPath(c) : null,
            CaptureEvery = pair is { Length: 2 } ? int.Parse(pair[0], CultureInfo.InvariantCulture) : 0,
            CaptureEveryFolder = pair is { Length: 2 } ? Path.GetFullPath(pair[1]) : null,
            Demo = result.GetValue(demo),
        };
    }

    static int WholeFrom1(System.CommandLine.Parsing.SymbolResult r, string token, string message)
    {
        if (int.TryParse(token, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1) return n;
        r.AddError($"{message}, not '{token}'");
        return 0;
    }

    static void WriteEnvironment(TextWriter output)
    {
        output.WriteLine("Environment:");
        output.WriteLine($"  {Tolva.Engine.DataFolder.OverrideVariable}  The data folder (default: $XDG_DATA_HOME/tolva or ~/.local/share/tolva).");
        output.WriteLine("                  One copy of the game runs per data folder; give a second copy another one.");
        output.WriteLine();
    }
}
