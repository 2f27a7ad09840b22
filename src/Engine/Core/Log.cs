namespace Tolva.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>The engine's log: console, a file in the data folder, and the last lines kept for tests.
/// The kept lines belong to a flow of control (set up by each runtime, and by <see cref="ClearRecent"/>),
/// so runs side by side read only their own.</summary>
public static class Log
{
    static readonly object gate = new();
    static StreamWriter? file;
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

    /// <summary>Sends the log to a file (appending); null closes it.</summary>
    public static void OpenFile(string? path)
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
            if (path == null) return;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e) { Console.Error.WriteLine($"log file {path}: {e.Message}"); }
        }
    }

    public static void Write(LogLevel level, string message)
    {
        string line = level switch { LogLevel.Warning => "W ", LogLevel.Error => "E ", _ => "I " } + message;
        lock (gate)
        {
            var kept = recent;
            kept.Enqueue(line);
            while (kept.Count > RecentMax) kept.Dequeue();
            file?.WriteLine($"{DateTime.UtcNow:O} {line}");
            if (ToConsole) (level == LogLevel.Error ? Console.Error : Console.Out).WriteLine(line);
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
