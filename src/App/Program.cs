using Tolva.Engine;
using Tolva.Engine.Desktop;
using Tolva.Game.Content;
using Tolva.Game.Scenes;
using Tolva.Game.Services;

namespace Tolva.App;

public static class Program
{
    /// <summary>Ends with this status when the data folder cannot be made or used.</summary>
    public const int DataFolderUnusable = 1;
    /// <summary>Ends with this status when another copy of the game holds the data folder.</summary>
    public const int DataFolderHeld = 3;
    /// <summary>Ends with this status when no window can be opened.</summary>
    public const int NoDisplay = 4;

    /// <summary>Opens the window and runs the game; "--help" lists the options.</summary>
    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, Console.Out, Console.Error, out int exitCode);
        if (options == null) return exitCode;

        var folder = DataFolder.Resolve();
        if (!DataFolder.TryPrepare(folder, out var problem))
        {
            Console.Error.WriteLine(problem);
            return DataFolderUnusable;
        }
        DataFolderLock? hold;
        try { hold = DataFolderLock.TryAcquire(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The data folder {folder} cannot be used ({e.Message.TrimEnd('.')}); set {DataFolder.OverrideVariable} to a folder that can.");
            return DataFolderUnusable;
        }
        if (hold == null)
        {
            Console.Error.WriteLine(DataFolderLock.HeldMessage(folder));
            return DataFolderHeld;
        }
        using (hold) return Run(options, folder);
    }

    static int Run(LaunchOptions options, string folder)
    {
        if (!DisplayProbe.CanOpen(out var reason))
        {
            Console.Error.WriteLine($"Tolva needs a display to open its window: {reason}.");
            return NoDisplay;
        }
        Log.ToConsole = true;
        // Before the window and the sound device, so that what they say at start-up is in the file too.
        Log.OpenFile(Path.Combine(folder, Runtime.LogFileName));
        if (!options.Demo)
        {
            _ = ContentRegistry.PrepareSoundsAsync();
            _ = ContentRegistry.PrepareFirstSceneArtAsync(HouseAds.CardBalls);
            _ = GlobalServices.PrepareAsync();
        }

        // The window shows the game's own 2048 ball as its icon and opens where it was last closed;
        // scripted runs (a frame count or captures) keep the default window, so their pictures match.
        bool scripted = options.Frames > 0 || options.Capture != null || options.CaptureEveryFolder != null;
        var backend = new DesktopBackend(new DesktopOptions { Title = "Tolva", Icon = BallArt.Icon(2048).Texture, RememberPlace = !scripted });
        var runtime = new Runtime(new RuntimeOptions { Backend = backend, DataPath = folder });
        if (options.Demo)
        {
            DemoScene.Register();
            runtime.LoadSceneNow(DemoScene.Name);
        }
        else
        {
            ContentRegistry.RegisterAll();
            SceneCatalog.RegisterAll();
            runtime.LoadSceneNow(SceneCatalog.LaunchScene);
        }
        int frames = options.Frames, every = options.CaptureEvery;
        backend.Run(runtime, () =>
        {
            if (options.CaptureEveryFolder != null && runtime.FrameCount % every == 0)
                backend.CaptureScreen(Path.Combine(options.CaptureEveryFolder, $"frame-{runtime.FrameCount:D6}.png"));
            return frames > 0 && runtime.FrameCount >= frames;
        },
        // However the run ends (frame count, window closed, Ctrl+C), the last frame drawn is captured.
        atEnd: () => { if (options.Capture != null) backend.CaptureScreen(options.Capture); });
        return 0;
    }
}
