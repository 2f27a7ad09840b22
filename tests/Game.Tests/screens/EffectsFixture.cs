using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Screens;
using Tolva.Game.Services;

namespace Tolva.Game.Tests;

/// <summary>A bare headless engine at 0.1 s a frame, for the effect and decoration components: a camera
/// and a canvas on a fresh run, the reference screen 1024 × 2048 unless a test says otherwise.</summary>
internal sealed class EffectsHost : IDisposable
{
    public const float Dt = 0.1f;
    readonly string dir = Path.Combine(Path.GetTempPath(), "tolva-effects-" + Guid.NewGuid().ToString("N"));
    public readonly HeadlessHost Host;
    public readonly RectTransform Canvas;
    public readonly Camera Camera;

    public EffectsHost(float refHeight = 2048f)
    {
        Directory.CreateDirectory(dir);
        Host = new HeadlessHost(dir, frameTime: Dt);
        GlobalGameHelper.refHeight = refHeight;
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        Camera = cam.AddComponent<Camera>();
        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        Canvas = (RectTransform)canvas.Transform;
    }

    /// <summary>A user-interface rectangle under the canvas, inactive until the test adds its component.</summary>
    public RectTransform Rect(string name, Vector2 at)
    {
        var go = GameObject.CreateUI(name, Canvas);
        go.SetActive(false);
        var rt = (RectTransform)go.Transform;
        rt.AnchoredPosition = at;
        return rt;
    }

    public void Frames(int n) => Host.Frames(n);

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
