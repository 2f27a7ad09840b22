namespace Tolva.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>The engine's log: console, a file in the data folder, and the last lines kept for tests.
/// The kept lines belong to a flow of control (set up by each runtime, and by <see cref="ClearRecent"/>),
/// so runs side by side read only their own.</summary>
public static class Log
{
    static readonly object gate = new();
    static LogFile? file;

    /// <summary>Runs whose logs are kept: this run's file and the files of the runs before it
    /// ("log.1.txt" the last one, and so on).</summary>
    public const int KeptRuns = 5;
    /// <summary>Bytes one run may write to its file; the rest of the run goes only to the console.</summary>
    public const long MaxFileBytes = 4L << 20;
    static readonly Queue<string> shared = new();
    static readonly AsyncLocal<Queue<string>?> flow = new();
    const int RecentMax = 500;

    static Queue<string> recent => flow.Value ?? shared;

    /// <summary>Gives the calling flow (and the work it starts from now on) its own kept lines, once.</summary>
    public static void BeginFlow()
    {
        if (flow.Value == null) flow.Value = new Queue<string>();
    }

    /// <summary>Write to the console too (the window host turns it on; tests keep it quiet).</summary>
    public static bool ToConsole { get; set; }
    public static event Action<LogLevel, string>? Written;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception e, string where) => Write(LogLevel.Error, $"{where}: {e}");

    /// <summary>Sends the log to a new file for this run (unless it already goes to that file); the files of earlier runs move one place
    /// down ("log.txt" becomes "log.1.txt") and only the last <see cref="KeptRuns"/> stay. Null closes it.</summary>
    public static void OpenFile(string? path)
    {
        lock (gate)
        {
            // Already open for this run (the program opens it before its window): the run goes on in it.
            if (path != null && file != null && file.Path == Path.GetFullPath(path)) return;
            file?.Dispose();
            file = null;
            if (path == null) return;
            try { file = new LogFile(path, KeptRuns, MaxFileBytes); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"log file {path}: {e.Message}");
            }
        }
    }

    public static void Write(LogLevel level, string message) => Write(level, message, console: true);

    /// <summary>Writes a line to the log; without <paramref name="console"/> it never reaches the
    /// console (for noise of other libraries that a player need not see).</summary>
    public static void Write(LogLevel level, string message, bool console)
    {
        string line = level switch { LogLevel.Warning => "W ", LogLevel.Error => "E ", _ => "I " } + message;
        lock (gate)
        {
            var kept = recent;
            kept.Enqueue(line);
            while (kept.Count > RecentMax) kept.Dequeue();
            file?.WriteLine($"{DateTime.UtcNow:O} {line}");
            if (ToConsole && console) (level == LogLevel.Error ? Console.Error : Console.Out).WriteLine(line);
        }
        Written?.Invoke(level, message);
    }

    /// <summary>The last lines written, oldest first, each with a level prefix ("I ", "W ", "E ").</summary>
    public static string[] Recent { get { lock (gate) return recent.ToArray(); } }

    public static bool Contains(string text) { lock (gate) return recent.Any(l => l.Contains(text, StringComparison.Ordinal)); }

    public static void ClearRecent()
    {
        BeginFlow();
        lock (gate) recent.Clear();
    }
}

/// <summary>The log file of one run: the files of earlier runs move one place down ("log.txt" becomes
/// "log.1.txt") and only the last few stay; a run writes at most so many bytes, then one line says the
/// file was cut.</summary>
internal sealed class LogFile : IDisposable
{
    readonly StreamWriter writer;
    readonly long maxBytes;
    long bytes;
    bool cut;

    public string Path { get; }

    public LogFile(string path, int keptRuns, long maxBytes)
    {
        Path = System.IO.Path.GetFullPath(path);
        path = Path;
        this.maxBytes = maxBytes;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        var mode = FileMode.Create;
        try { Rotate(path, keptRuns); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The old logs could not move: this run goes on after the last one rather than over it.
            mode = FileMode.Append;
        }
        writer = new StreamWriter(new FileStream(path, mode, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    /// <summary>The file of the run <paramref name="runsAgo"/> runs before the one that writes path.</summary>
    public static string RunFile(string path, int runsAgo) => runsAgo == 0 ? path
        : System.IO.Path.Combine(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!, System.IO.Path.GetFileNameWithoutExtension(path) + "."
            + runsAgo.ToString(System.Globalization.CultureInfo.InvariantCulture) + System.IO.Path.GetExtension(path));

    static void Rotate(string path, int keptRuns)
    {
        if (!File.Exists(path)) return;
        File.Delete(RunFile(path, keptRuns - 1));
        for (int i = keptRuns - 1; i >= 1; i--)
        {
            var newer = RunFile(path, i - 1);
            if (File.Exists(newer)) File.Move(newer, RunFile(path, i), true);
        }
    }

    public void WriteLine(string line)
    {
        if (cut) return;
        bytes += System.Text.Encoding.UTF8.GetByteCount(line) + 1;
        if (bytes > maxBytes)
        {
            cut = true;
            line = $"{DateTime.UtcNow:O} W the log of this run is cut here, at {maxBytes} bytes";
        }
        try { writer.WriteLine(line); }
        catch (IOException) { cut = true; }
    }

    public void Dispose() => writer.Dispose();
}
