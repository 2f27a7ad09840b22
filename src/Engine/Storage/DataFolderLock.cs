namespace Tolva.Engine;

/// <summary>Holds a data folder for one running copy of the game. Two copies writing one folder
/// overwrite each other's coins and records, so the second one must not start. The hold is an OS
/// lock on a file in the folder (an exclusive open; flock on Linux and macOS): the system drops it
/// when the process ends in any way, kill -9 included, so a crash never leaves the folder held.</summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "tolva.lock";

    readonly FileStream stream;

    public string Folder { get; }

    DataFolderLock(string folder, FileStream stream)
    {
        Folder = folder;
        this.stream = stream;
    }

    /// <summary>Holds the folder, or returns null when another process holds it. The folder must exist;
    /// other failures (a folder that cannot be written) throw IOException or UnauthorizedAccessException.</summary>
    public static DataFolderLock? TryAcquire(string folder)
    {
        var path = Path.Combine(folder, FileName);
        FileStream fs;
        try
        {
            fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        // The open itself fails with a plain IOException only when the file is there and locked;
        // a folder that may not be written gives UnauthorizedAccessException, a missing one DirectoryNotFoundException.
        catch (IOException e) when (e is not FileNotFoundException and not DirectoryNotFoundException && File.Exists(path))
        {
            return null;
        }
        try
        {
            // The holder's process number, for a person looking at the folder; nothing reads it.
            fs.SetLength(0);
            fs.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n"));
            fs.Flush();
        }
        catch (IOException) { }
        return new DataFolderLock(folder, fs);
    }

    /// <summary>The one line a second copy prints when the folder is held.</summary>
    public static string HeldMessage(string folder) =>
        $"Tolva is already running with the data folder {folder}; to run a second copy, start it with " +
        $"{DataFolder.OverrideVariable} set to another folder (for example {DataFolder.OverrideVariable}=~/tolva-2).";

    public void Dispose() => stream.Dispose();
}
