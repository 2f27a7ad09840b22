using System.Diagnostics;
using Tolva.Engine;

namespace Tolva.Game.Tests;

/// <summary>One running copy per data folder: the hold is the system's, so a killed holder leaves it free.</summary>
public class DataFolderLockTests
{
    [Fact]
    public async Task A_held_folder_refuses_a_second_holder_until_the_first_is_killed()
    {
        var dir = ServicesTemp.Folder();
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var psi = new ProcessStartInfo(dotnet) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { typeof(SaveChild).Assembly.Location, SaveChild.HoldCommand, dir }) psi.ArgumentList.Add(a);
        using var child = Process.Start(psi)!;
        try
        {
            var line = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
            Assert.Equal("held", line);
            Assert.Null(DataFolderLock.TryAcquire(dir));
        }
        finally
        {
            child.Kill(entireProcessTree: true);
            Assert.True(child.WaitForExit(TimeSpan.FromSeconds(60)));
        }
        using var mine = DataFolderLock.TryAcquire(dir);
        Assert.NotNull(mine);
        // Within one process too: a second open of the lock is refused while the first is held.
        Assert.Null(DataFolderLock.TryAcquire(dir));
        mine!.Dispose();
        using var again = DataFolderLock.TryAcquire(dir);
        Assert.NotNull(again);
    }
}
