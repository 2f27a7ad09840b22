using System.Globalization;

namespace Tolva.Rendezvous;

public enum Severity { Debug, Info, Warn, Error }

/// <summary>The service's log: one line per event, each with its UTC time and level, written whole so
/// that the lines of several receiving threads never mix. Lines below the chosen level are not even
/// formatted, which keeps a request's cost the same whether the log is on or not.</summary>
public sealed class ServiceLog(TextWriter writer, Severity least = Severity.Info, Func<DateTime>? clock = null)
{
    readonly Func<DateTime> clock = clock ?? (() => DateTime.UtcNow);
    readonly Lock gate = new();

    public Severity Least { get; } = least;

    public bool Shows(Severity level) => level >= Least;

    public void Write(Severity level, string text)
    {
        if (!Shows(level)) return;
        string line = clock().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture) + " " + Name(level) + " " + text;
        lock (gate)
        {
            writer.WriteLine(line);
            writer.Flush();
        }
    }

    public void Debug(string text) => Write(Severity.Debug, text);
    public void Info(string text) => Write(Severity.Info, text);
    public void Warn(string text) => Write(Severity.Warn, text);
    public void Error(string text) => Write(Severity.Error, text);

    static string Name(Severity level) => level switch
    {
        Severity.Debug => "DEBUG",
        Severity.Info => "INFO",
        Severity.Warn => "WARN",
        _ => "ERROR",
    };
}
