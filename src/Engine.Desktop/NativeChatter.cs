using System.Runtime.InteropServices;

namespace Tolva.Engine.Desktop;

/// <summary>Catches what native libraries print straight to the process's standard output and error
/// while a call runs (ALSA prints a dozen lines at every start on a machine without a sound card), so
/// it can go to the log instead of the player's terminal. Linux and macOS only; elsewhere the call
/// just runs. Main thread; .NET console lines written meanwhile by other threads are caught too.</summary>
internal static partial class NativeChatter
{
    [LibraryImport("libc", SetLastError = true)] private static partial int dup(int fd);
    [LibraryImport("libc", SetLastError = true)] private static partial int dup2(int from, int to);
    [LibraryImport("libc")] private static partial int close(int fd);
    [LibraryImport("libc")] private static partial int fflush(IntPtr stream);

    /// <summary>Runs the call and returns the lines it printed.</summary>
    public static string[] Capture(Action call)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())) { call(); return Array.Empty<string>(); }
        string file;
        FileStream sink;
        try
        {
            file = Path.GetTempFileName();
            sink = new FileStream(file, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite, 1, FileOptions.DeleteOnClose);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { call(); return Array.Empty<string>(); }
        using (sink)
        {
            int fd = (int)sink.SafeFileHandle.DangerousGetHandle();
            Console.Out.Flush();
            Console.Error.Flush();
            _ = fflush(IntPtr.Zero);
            int savedOut = dup(1), savedErr = dup(2);
            if (savedOut < 0 || savedErr < 0)
            {
                if (savedOut >= 0) _ = close(savedOut);
                if (savedErr >= 0) _ = close(savedErr);
                call();
                return Array.Empty<string>();
            }
            dup2(fd, 1);
            dup2(fd, 2);
            try { call(); }
            finally
            {
                // C's stdout is buffered when it is not a terminal: out before the descriptors go back.
                _ = fflush(IntPtr.Zero);
                dup2(savedOut, 1);
                dup2(savedErr, 2);
                _ = close(savedOut);
                _ = close(savedErr);
            }
            sink.Position = 0;
            using var reader = new StreamReader(sink, leaveOpen: true);
            return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        }
    }
}
