using Tolva.Engine;

namespace Tolva.Engine.Tests;

/// <summary>What the whole-file writes promise when a write fails or is under way.</summary>
public class StorageContractTests
{
    [Fact]
    public async Task A_write_that_fails_leaves_no_temporary_file_behind()
    {
        var dir = TempFolders.Make("failed-write");
        // A folder where the file would go: the rename over it fails after the temporary file was written.
        var target = Path.Combine(dir, "settings.json");
        Directory.CreateDirectory(target);
        Assert.ThrowsAny<IOException>(() => DataFolder.WriteAllTextAtomic(target, "new"));
        Assert.Empty(Directory.GetFiles(dir, ".*.tmp"));

        // Through the writer, too: the failure is reported and nothing is left behind.
        using var w = new FileWriter();
        Assert.False(await w.WriteText(target, "new").WaitAsync(TimeSpan.FromSeconds(30)));
        w.WaitAll();
        Assert.Empty(Directory.GetFiles(dir, ".*.tmp"));
        Assert.True(Directory.Exists(target));
    }

    [Fact]
    public async Task The_pending_count_includes_the_write_under_way()
    {
        var dir = TempFolders.Make("pending");
        using var w = new FileWriter();
        using var entered = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var task = w.Write(Path.Combine(dir, "slow.txt"), () =>
        {
            entered.Set();
            release.Wait(TimeSpan.FromSeconds(30));
            return "slow"u8.ToArray();
        });
        try
        {
            Assert.True(entered.Wait(TimeSpan.FromSeconds(30)), "the writer never began the write");
            Assert.Equal(1, w.Pending);
            _ = w.WriteText(Path.Combine(dir, "next.txt"), "next");
            Assert.Equal(2, w.Pending);
        }
        finally { release.Set(); }
        Assert.True(await task.WaitAsync(TimeSpan.FromSeconds(30)));
        w.WaitAll();
        Assert.Equal(0, w.Pending);
        Assert.Equal("slow", File.ReadAllText(Path.Combine(dir, "slow.txt")));
    }
}
