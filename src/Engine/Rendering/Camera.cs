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

    /// <summary>The enabled camera tagged "MainCamera" of the lowest depth, else the enabled camera of
    /// the lowest depth; ties go to the camera made first. Looks through the cameras only, allocating nothing.</summary>
    public static Camera? Main
    {
        get
        {
            var list = CameraRegistry.Live(Runtime.Current);
            Camera? first = null, tagged = null;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (!CameraRegistry.Shows(c)) continue;
                if (first == null || c.Depth < first.Depth) first = c;
                if (c.GameObject.Tag == "MainCamera" && (tagged == null || c.Depth < tagged.Depth)) tagged = c;
            }
            return tagged ?? first;
        }
    }

    public Camera() { if (Runtime.HasCurrent) CameraRegistry.Add(Runtime.Current, this); }

    protected override void OnCloned(Component original)
    {
        if (Runtime.HasCurrent) CameraRegistry.Add(Runtime.Current, this);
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

/// <summary>Every camera component of a runtime, in creation order.</summary>
internal static class CameraRegistry
{
    sealed class Entry
    {
        public readonly List<Camera> Cameras = new();
        public List<GameObject> Shown = new();
        public Camera[] Scratch = new Camera[4];
    }

    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Runtime, Entry> entries = new();

    public static void Add(Runtime rt, Camera c) => entries.GetOrCreateValue(rt).Cameras.Add(c);

    /// <summary>The cameras of the runtime that are not destroyed.</summary>
    public static List<Camera> Live(Runtime rt)
    {
        var list = entries.GetOrCreateValue(rt).Cameras;
        for (int i = list.Count - 1; i >= 0; i--) if (list[i].IsDestroyed) list.RemoveAt(i);
        return list;
    }

    public static bool Shows(Camera c) => c.Enabled && !c.IsDestroyed && c.GameObject.ActiveInHierarchy;

    /// <summary>The objects of the enabled cameras, by depth (ties in creation order). The list returned
    /// is never changed afterwards: while the cameras stay the same, the same list comes back.</summary>
    public static List<GameObject> ActiveCameras(Runtime rt)
    {
        var e = entries.GetOrCreateValue(rt);
        var list = Live(rt);
        if (e.Scratch.Length < list.Count) e.Scratch = new Camera[list.Count * 2];
        int n = 0;
        foreach (var c in list)
        {
            if (!Shows(c)) continue;
            int j = n++;
            while (j > 0 && e.Scratch[j - 1].Depth > c.Depth) { e.Scratch[j] = e.Scratch[j - 1]; j--; }
            e.Scratch[j] = c;
        }
        bool same = n == e.Shown.Count;
        for (int i = 0; same && i < n; i++) same = ReferenceEquals(e.Scratch[i].GameObject, e.Shown[i]);
        if (!same)
        {
            var shown = new List<GameObject>(n);
            for (int i = 0; i < n; i++) shown.Add(e.Scratch[i].GameObject);
            e.Shown = shown;
        }
        Array.Clear(e.Scratch, 0, n);
        return e.Shown;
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
