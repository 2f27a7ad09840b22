namespace Tolva.Game.Tests;

/// <summary>A fresh data folder per test of the global services.</summary>
internal static class ServicesTemp
{
    public static string Folder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tolva-services-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}
