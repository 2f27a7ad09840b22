using Tolva.Engine;
using Tolva.Engine.Desktop;
using Tolva.Game.Content;
using Tolva.Game.Scenes;
using Tolva.Game.Services;

namespace Tolva.App;

public static class Program
{
    /// <summary>Opens the window and runs the game. "--frames N" stops after N frames and
    /// "--capture FILE" writes the last frame to a PNG file (smoke runs); "--demo" shows the
    /// back end's demo board instead of the game. "--capture-every K DIR" writes every K-th frame
    /// to DIR as frame-NNNNNN.png, to look through a session driven from outside.</summary>
    public static int Main(string[] args)
    {
        if (!DisplayProbe.CanOpen(out var reason))
        {
            Console.Error.WriteLine($"Tolva needs a display to open its window: {reason}.");
            return 2;
        }
        int frames = IntArg(args, "--frames", 0);
        string? capture = StringArg(args, "--capture");
        int every = IntArg(args, "--capture-every", 0);
        string? everyDir = every > 0 ? ArgAfter(args, "--capture-every", 2) : null;
        if (everyDir != null) everyDir = Path.GetFullPath(everyDir);
        Log.ToConsole = true;
        bool demo = args.Contains("--demo");
        if (!demo)
        {
            _ = ContentRegistry.PrepareSoundsAsync();
            _ = ContentRegistry.PrepareFirstSceneArtAsync(HouseAds.CardBalls);
        }

        // The window shows the game's own 2048 ball as its icon and opens where it was last closed;
        // scripted runs (a frame count or captures) keep the default window, so their pictures match.
        bool scripted = frames > 0 || capture != null || everyDir != null;
        var backend = new DesktopBackend(new DesktopOptions { Title = "Tolva", Icon = BallArt.Icon(2048).Texture, RememberPlace = !scripted });
        var runtime = new Runtime(new RuntimeOptions { Backend = backend });
        if (demo)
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
        backend.Run(runtime, () =>
        {
            if (everyDir != null && runtime.FrameCount % every == 0)
                backend.CaptureScreen(Path.Combine(everyDir, $"frame-{runtime.FrameCount:D6}.png"));
            if (frames <= 0 || runtime.FrameCount < frames) return false;
            if (capture != null) backend.CaptureScreen(capture);
            return true;
        });
        return 0;
    }

    static int IntArg(string[] args, string name, int fallback)
    {
        var s = StringArg(args, name);
        return s != null && int.TryParse(s, out var v) ? v : fallback;
    }

    static string? StringArg(string[] args, string name) => ArgAfter(args, name, 1);

    static string? ArgAfter(string[] args, string name, int offset)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + offset < args.Length ? args[i + offset] : null;
    }
}
