using Tolva.Engine;
using Tolva.Game.Screens;
using Tolva.Game.Services;

namespace Tolva.Game.Tests;

/// <summary>A fresh data folder per test of the global services, removed with the test process.</summary>
internal static class ServicesTemp
{
    public static string Folder() => TempFolders.Make("services");
}

/// <summary>A headless engine on its own data folder (a fresh run of the game's state). With
/// <c>boot</c> it loads a first scene holding a camera and the global services.</summary>
internal sealed class ServicesHost : IDisposable
{
    public readonly string Dir;
    public readonly HeadlessHost Host;
    readonly bool ownsDir;
    public HeadlessBackend Backend => Host.Backend;

    public ServicesHost(bool boot = false, int width = 540, int height = 960, Action? beforeBoot = null, string? dir = null, bool keepDir = false)
    {
        ownsDir = !keepDir;
        Dir = dir ?? ServicesTemp.Folder();
        Host = new HeadlessHost(Dir, backend: new HeadlessBackend { ScreenWidth = width, ScreenHeight = height });
        MessageWindow.Register(); // as the start-up code does
        SceneManager.Register("Boot", _ => { MakeCamera(); GlobalServices.Build(); });
        SceneManager.Register("Next", _ => { MakeCamera(); GlobalServices.Build(); });
        if (!boot) return;
        beforeBoot?.Invoke();
        Host.Runtime.LoadSceneNow("Boot");
        Host.Frame();
    }

    static void MakeCamera()
    {
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
    }

    public string LevelFile => Path.Combine(Dir, GlobalHelper.LevelFileName);

    public void Dispose()
    {
        Host.Dispose();
        if (ownsDir) try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
