using System.Numerics;

namespace Tolva.Engine;

/// <summary>What a camera clears before it draws. The first camera of a frame always clears to its colour.</summary>
public enum CameraClearFlags { SolidColor, DepthOnly, Nothing }

/// <summary>A perspective camera. The first enabled camera tagged "MainCamera" is <see cref="Main"/>.</summary>
public sealed class Camera : Component
{
    public float FieldOfView = 60f;
    public float Near = 0.1f;
    public float Far = 1000f;
    public Color ClearColor = new(0.2f, 0.25f, 0.3f, 1f);
    public int Depth;
    public CameraClearFlags ClearFlags = CameraClearFlags.SolidColor;
    /// <summary>Layers drawn by this camera, one bit per <see cref="GameObject.Layer"/>.</summary>
    public int CullingMask = -1;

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
    public float Aspect => Screen.Height <= 0 ? 1f : Screen.Width / (float)Screen.Height;

    /// <summary>A point of the world to screen pixels (origin bottom left, y up); z is the distance in
    /// front of the camera (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Transform.InverseTransformDirection(world - Transform.Position);
        if (MathF.Abs(local.Z) < 1e-6f) return new Vector3(float.NaN, float.NaN, local.Z);
        float t = MathF.Tan(FieldOfView * Maths.Deg2Rad / 2f);
        float nx = local.X / (local.Z * t * Aspect);
        float ny = local.Y / (local.Z * t);
        return new Vector3((nx + 1f) / 2f * PixelWidth, (ny + 1f) / 2f * PixelHeight, local.Z);
    }

    /// <summary>The ray from the camera through a screen pixel (origin bottom left, y up).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        float t = MathF.Tan(FieldOfView * Maths.Deg2Rad / 2f);
        float nx = PixelWidth <= 0 ? 0 : screen.X / PixelWidth * 2f - 1f;
        float ny = PixelHeight <= 0 ? 0 : screen.Y / PixelHeight * 2f - 1f;
        var local = Vector3.Normalize(new Vector3(nx * t * Aspect, ny * t, 1f));
        return (Transform.Position, Vector3.Normalize(Transform.TransformDirection(local)));
    }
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
