namespace Tolva.Engine;

/// <summary>The user's data folder, where settings, saves, logs and captures go (never next to the binary).
/// Linux: $XDG_DATA_HOME/tolva (default ~/.local/share/tolva); Windows: %LOCALAPPDATA%\Tolva;
/// macOS: ~/Library/Application Support/Tolva. TOLVA_DATA_DIR overrides it (tests use this).</summary>
public static class DataFolder
{
    public const string OverrideVariable = "TOLVA_DATA_DIR";

    public static string Resolve(string appName = "tolva")
    {
        var over = Environment.GetEnvironmentVariable(OverrideVariable);
        if (!string.IsNullOrWhiteSpace(over)) return Path.GetFullPath(over);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), Capital(appName));
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", Capital(appName));
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
        return Path.Combine(root, appName);
    }

    /// <summary>Creates the folder when missing; false with one line to show when that cannot be
    /// done (the path is a file, lies under a file, or may not be written).</summary>
    public static bool TryPrepare(string folder, out string error)
    {
        error = "";
        if (File.Exists(folder))
        {
            error = $"The data folder {folder} is a file; set {OverrideVariable} to a folder.";
            return false;
        }
        try
        {
            Directory.CreateDirectory(folder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"The data folder {folder} cannot be made ({e.Message.TrimEnd('.')}); set {OverrideVariable} to a folder that can.";
            return false;
        }
    }

    static string Capital(string s) => s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..];

    /// <summary>The runtime's data folder (created on first use).</summary>
    public static string Current => Runtime.Current.DataPath;

    /// <summary>Writes a file by writing a temporary file beside it and renaming it over the old one:
    /// at every moment the file is the old one or the new one, whole, whenever the process dies.
    /// With <paramref name="durable"/> the new file is on the disk before it takes the old one's place
    /// (for the few writes that must survive a power cut too; it costs a wait for the disk). A write
    /// that fails leaves no temporary file behind.</summary>
    public static void WriteAllTextAtomic(string path, string text, bool durable = false) =>
        WriteAllBytesAtomic(path, new System.Text.UTF8Encoding(false).GetBytes(text), durable);

    public static void WriteAllBytesAtomic(string path, byte[] bytes, bool durable = false)
    {
        var tmp = TemporaryFor(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                if (durable) fs.Flush(true);
            }
            File.Move(tmp, path, true);
        }
        finally { if (File.Exists(tmp)) File.Delete(tmp); }
    }

    /// <summary>Hands a whole-file write to the running engine's <see cref="FileWriter"/>, so the caller
    /// does not wait for the disk; without a running engine it is written at once. Read the file only
    /// after <see cref="WaitForWrites"/>.</summary>
    public static Task<bool> WriteTextInBackground(string path, string text)
    {
        if (Runtime.HasCurrent) return Runtime.Current.Writer.WriteText(path, text);
        return Task.FromResult(FileWriter.WriteNow(path, () => new System.Text.UTF8Encoding(false).GetBytes(text), false));
    }

    /// <summary>Returns once every write asked for path through the engine's writer has landed.</summary>
    public static bool WaitForWrites(string path) => !Runtime.HasCurrent || Runtime.Current.Writer.WaitFor(path);

    const string TemporaryExtension = ".tmp";

    /// <summary>The temporary file of this process for a write of path.</summary>
    public static string TemporaryFor(string path)
    {
        var full = Path.GetFullPath(path);
        return Path.Combine(Path.GetDirectoryName(full)!, "." + Path.GetFileName(full) + "." + Environment.ProcessId + TemporaryExtension);
    }

    /// <summary>Removes the temporary files that interrupted writes left in a folder: those of processes
    /// that no longer run, and any older than a minute. The files they were meant to replace are still
    /// whole, since a temporary file only ever takes their place by a rename. Returns how many went.</summary>
    public static int RemoveStaleTemporaries(string folder)
    {
        int removed = 0;
        string[] files;
        try { files = Directory.GetFiles(folder, "." + "*" + TemporaryExtension); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
        foreach (var file in files)
        {
            var name = Path.GetFileName(file);
            var stem = name[..^TemporaryExtension.Length];
            int dot = stem.LastIndexOf('.');
            if (dot <= 0 || !int.TryParse(stem[(dot + 1)..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int pid)) continue;
            try
            {
                bool old = DateTime.UtcNow - File.GetLastWriteTimeUtc(file) > TimeSpan.FromMinutes(1);
                if (pid != Environment.ProcessId && !old && ProcessRuns(pid)) continue;
                File.Delete(file);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"could not remove the leftover {file}: {e.Message}");
            }
        }
        if (removed > 0) Log.Info($"removed {removed} leftover temporary files of interrupted saves");
        return removed;
    }

    static bool ProcessRuns(int pid)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception) { return false; }
    }
}
