using System.Numerics;

namespace Tolva.Engine;

/// <summary>A perspective camera. The first enabled camera tagged "MainCamera" is <see cref="Main"/>.</summary>
public sealed class Camera : Component
{
    public float FieldOfView = 60f;
    public float Near = 0.1f;
    public float Far = 1000f;
    public Color ClearColor = new(0.2f, 0.25f, 0.3f, 1f);
    public int Depth;

    public static Camera? Main
    {
        get
        {
            Camera? first = null;
            foreach (var go in CameraRegistry.ActiveCameras(Runtime.Current))
            {
                var c = go.GetComponent<Camera>()!;
                if (go.Tag == "MainCamera") return c;
                first ??= c;
            }
            return first;
        }
    }

    public int PixelWidth => Screen.Width;
    public int PixelHeight => Screen.Height;
}

internal static class CameraRegistry
{
    public static List<GameObject> ActiveCameras(Runtime rt)
    {
        var list = new List<(int depth, GameObject go)>();
        foreach (var scene in rt.Scenes.LoadedScenes)
            foreach (var root in scene.roots) Collect(root, list);
        list.Sort((a, b) => a.depth.CompareTo(b.depth));
        return list.Select(x => x.go).ToList();

        static void Collect(GameObject go, List<(int, GameObject)> list)
        {
            if (go.destroyed || !go.activeSelf) return;
            var cam = go.GetComponent<Camera>();
            if (cam != null && cam.Enabled) list.Add((cam.Depth, go));
            foreach (var c in go.Transform.children) Collect(c.GameObject, list);
        }
    }
}

/// <summary>An RGBA colour with components from 0 to 1.</summary>
public record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        var h = hex.TrimStart('#');
        byte P(int i) => Convert.ToByte(h.Substring(i, 2), 16);
        return FromBytes(P(0), P(2), P(4), h.Length >= 8 ? P(6) : (byte)255);
    }

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public Vector4 ToVector4() => new(R, G, B, A);
}
