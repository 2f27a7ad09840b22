using Tolva.Engine;

namespace Tolva.Engine.Tests;

public class SettingsTests
{
    [Fact]
    public void Values_persist_only_after_save_and_keep_their_types()
    {
        var dir = Directory.CreateTempSubdirectory("tolva-settings-").FullName;
        var path = Path.Combine(dir, "settings.json");
        var s = new StoredSettings(path);
        s.SetInt("COINS", 120);
        s.SetFloat("Volume", 0.25f);
        s.SetString("P2PUserName", "Zoë \"x\"");
        Assert.False(File.Exists(path));
        s.Save();
        var t = new StoredSettings(path);
        Assert.Equal(120, t.GetInt("COINS"));
        Assert.Equal(0.25f, t.GetFloat("Volume"));
        Assert.Equal("Zoë \"x\"", t.GetString("P2PUserName"));
        // A key read as another type gives the default, as a missing key does.
        Assert.Equal(7, t.GetInt("Volume", 7));
        Assert.Equal("d", t.GetString("nothing", "d"));
        t.DeleteKey("COINS");
        Assert.False(t.HasKey("COINS"));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp", SearchOption.AllDirectories));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"COINS\":{\"t\":\"i\",\"v\":\"many\"}}")]
    public void A_damaged_file_is_logged_and_the_defaults_used(string content)
    {
        var dir = Directory.CreateTempSubdirectory("tolva-settings-").FullName;
        var path = Path.Combine(dir, "settings.json");
        File.WriteAllText(path, content);
        Log.ClearRecent();
        var s = new StoredSettings(path);
        Assert.Equal(5, s.GetInt("COINS", 5));
        Assert.Contains(Log.Recent, l => l.StartsWith("E ") && l.Contains("damaged"));
        s.SetInt("COINS", 1);
        s.Save();
        Assert.Equal(1, new StoredSettings(path).GetInt("COINS"));
    }

    [Fact]
    public void Data_folder_follows_the_override_then_xdg()
    {
        var old = Environment.GetEnvironmentVariable(DataFolder.OverrideVariable);
        var oldXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable(DataFolder.OverrideVariable, "/tmp/tolva-x");
            Assert.Equal("/tmp/tolva-x", DataFolder.Resolve());
            Environment.SetEnvironmentVariable(DataFolder.OverrideVariable, null);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/tmp/xdg");
            if (OperatingSystem.IsLinux()) Assert.Equal("/tmp/xdg/tolva", DataFolder.Resolve());
        }
        finally
        {
            Environment.SetEnvironmentVariable(DataFolder.OverrideVariable, old);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", oldXdg);
        }
    }
}
