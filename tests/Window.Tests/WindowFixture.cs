using System.Numerics;
using Tolva.Engine;
using Tolva.Engine.Desktop;
using Tolva.Game.Gameplay;
using Tolva.Game.Online;
using Tolva.Game.Scenes;
using Tolva.Game.Screens;
using Tolva.Game.Services;

namespace Tolva.Window.Tests;

/// <summary>A test that needs a real window; skipped (not failed) when there is no display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DisplayProbe.IsAvailable(out var reason)) Skip = $"needs a display ({reason})";
    }
}

/// <summary>A table of window cases; skipped (not failed) when there is no display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!DisplayProbe.IsAvailable(out var reason)) Skip = $"needs a display ({reason})";
    }
}

/// <summary>The one hidden window of the test process, shared by every window test.</summary>
public sealed class WindowFixture : IDisposable
{
    DesktopBackend? backend;

    public DesktopBackend Backend => backend ??= new DesktopBackend(new DesktopOptions
    {
        Title = "Tolva tests", Hidden = true, VSync = false, TargetFps = 0, Width = 540, Height = 960,
    });

    public void Dispose() => backend?.Dispose();
}

[CollectionDefinition("Window")]
public sealed class WindowCollection : ICollectionFixture<WindowFixture> { }

/// <summary>A runtime on the shared window with a fake clock and its own data folder.</summary>
public sealed class WindowRun : IDisposable
{
    public Runtime Runtime { get; }
    public DesktopBackend Backend { get; }
    public string Dir { get; }
    readonly FakeClock clock = new();

    public WindowRun(WindowFixture fixture)
    {
        Backend = fixture.Backend;
        Dir = Path.Combine(Path.GetTempPath(), "tolva-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        Runtime = new Runtime(new RuntimeOptions { Backend = Backend, DataPath = Dir, Clock = clock, LogToFile = false, RandomSeed = 7 });
    }

    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++)
        {
            clock.Advance(1000.0 / 60.0);
            Runtime.Frame(1f / 60f);
        }
    }

    /// <summary>Captures the frame to captures/NAME.png and returns its path; a copy also goes to each
    /// folder given and to TOLVA_KEEP_CAPTURES, when set, for looking at afterwards.</summary>
    public string CaptureFile(string name, string? copyTo = null)
    {
        Frames(2);
        var path = Path.Combine(Dir, "captures", name + ".png");
        Assert.True(Backend.CaptureScreen(path), $"capture {name}");
        foreach (var dir in new[] { copyTo, Environment.GetEnvironmentVariable("TOLVA_KEEP_CAPTURES") })
        {
            if (string.IsNullOrEmpty(dir)) continue;
            Directory.CreateDirectory(dir);
            File.Copy(path, Path.Combine(dir, name + ".png"), true);
        }
        return path;
    }

    /// <summary>Captures the frame as <see cref="CaptureFile"/> does and reads it back.</summary>
    internal Shot Capture(string name, string? copyTo = null) => new(CaptureFile(name, copyTo));

    /// <summary>Runs frames until <paramref name="condition"/> holds, and fails naming <paramref name="what"/> if it never does.</summary>
    public void RunUntil(Func<bool> condition, string what)
    {
        for (int i = 0; i < 1500 && !condition(); i++) Frames();
        Assert.True(condition(), $"timed out waiting for {what}");
    }

    /// <summary>Runs the launch scene's loading through until the home menu stands.</summary>
    public void RunUntilHome() =>
        RunUntil(() => MainController.instance.Alive() && LoadSceneManager.instance is { isLoading: false }, "the home menu");

    /// <summary>Opens the game from its launch scene at the home menu; <paramref name="artByPath"/> registers the
    /// generated art by path first, as the program does.</summary>
    public void OpenHome(bool artByPath = false)
    {
        if (artByPath) Tolva.Game.Content.ContentRegistry.RegisterAll();
        SceneCatalog.RegisterAll();
        Runtime.LoadSceneNow(SceneCatalog.LaunchScene);
        RunUntilHome();
    }

    public Color Pixel(Vector2 gamePoint) => Backend.ReadPixel((int)MathF.Round(gamePoint.X), (int)MathF.Round(gamePoint.Y));

    public void Dispose()
    {
        Runtime.Shutdown();
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}

internal static class Scenes
{
    public static Camera Camera(Vector3 position, Vector3 lookAt, Color clear, float fov = 50f)
    {
        var go = new GameObject("Camera") { Tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        cam.ClearColor = clear;
        cam.FieldOfView = fov;
        go.Transform.Position = position;
        go.Transform.LookAt(lookAt);
        return cam;
    }

    public static MeshRenderer Shape(string name, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var go = new GameObject(name);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        return r;
    }

    public static Canvas Canvas(int sortOrder = 0)
    {
        var go = GameObject.CreateUI("Canvas");
        var c = go.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    public static Image Image(Transform parent, Color color, Vector2 centre, Vector2 size)
    {
        var go = GameObject.CreateUI("Image", parent);
        var rt = (RectTransform)go.Transform;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.AnchoredPosition = centre;
        rt.SizeDelta = size;
        var img = go.AddComponent<Image>();
        img.Color = color;
        return img;
    }

    /// <summary>Canvas units (1024 wide, y up) to game-area pixels.</summary>
    public static Vector2 CanvasToPixels(Vector2 c) => c * (Screen.Width / Tolva.Engine.Canvas.ReferenceWidth);
}

internal static class Colors
{
    public static bool Near(Color a, Color b, float tol = 0.03f) =>
        MathF.Abs(a.R - b.R) <= tol && MathF.Abs(a.G - b.G) <= tol && MathF.Abs(a.B - b.B) <= tol;

    public static float Brightness(Color c) => (c.R + c.G + c.B) / 3f;
}
