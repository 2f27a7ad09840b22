namespace Tolva.Tests;

/// <summary>Fresh folders for tests whose files outlive one host. They all lie under one folder of the
/// test process, removed when the process ends, so a run leaves nothing in the temporary folder.</summary>
internal static class TempFolders
{
    static readonly Lazy<string> Root = new(() =>
    {
        var root = Directory.CreateTempSubdirectory("tolva-tests-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
        return root;
    });

    public static string Make(string name) =>
        Directory.CreateDirectory(Path.Combine(Root.Value, name + "-" + Guid.NewGuid().ToString("N"))).FullName;
}
