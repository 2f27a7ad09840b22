using System.Numerics;
using System.Runtime.CompilerServices;
using Tolva.Engine;

namespace Tolva.Game.Content;

/// <summary>A signed distance in pixels from a point to a shape's edge: negative inside.</summary>
public delegate float Shape(Vector2 p);

/// <summary>Something shapes can be filled on.</summary>
public interface ICanvas
{
    /// <summary>Fills a shape with a colour that depends on the point (gradients). <paramref name="bounds"/>
    /// (x0, y0, x1, y1) limits the points looked at.</summary>
    void Fill(Shape shape, Func<Vector2, Color> paint, Vector4? bounds = null);
}

public static class CanvasExtensions
{
    public static void Fill(this ICanvas canvas, Shape shape, Color c, Vector4? bounds = null) => canvas.Fill(shape, _ => c, bounds);
}

/// <summary>A float RGBA drawing surface (premultiplied, row 0 at the top). Shapes are filled by their
/// signed distance, which gives a one-pixel anti-aliased edge without supersampling.</summary>
public sealed class PixelCanvas : ICanvas
{
    public int Width { get; }
    public int Height { get; }
    readonly float[] px;

    public PixelCanvas(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width; Height = height;
        px = new float[width * height * 4];
    }

    public void Clear(Color c)
    {
        for (int i = 0; i < px.Length; i += 4)
        {
            px[i] = c.R * c.A; px[i + 1] = c.G * c.A; px[i + 2] = c.B * c.A; px[i + 3] = c.A;
        }
    }

    /// <summary>Fills a shape with one colour. <paramref name="bounds"/> (x0, y0, x1, y1 in pixels) limits
    /// the pixels looked at; without it the whole canvas is.</summary>
    public void Fill(Shape shape, Color c, Vector4? bounds = null) => Fill(shape, _ => c, bounds);

    // Generation runs once, early, before tiered compilation would have optimised these loops.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(Shape shape, Func<Vector2, Color> paint, Vector4? bounds = null)
    {
        var (x0, y0, x1, y1) = Clip(bounds);
        // Tiles whose centre lies farther from the edge than the tile's half diagonal are wholly outside
        // (or inside): the distances are exact or underestimates, so skipping them changes no pixel.
        const int tile = 8;
        const float reach = tile * 0.7072f + 0.5f;
        for (int ty = y0; ty < y1; ty += tile)
        {
            for (int tx = x0; tx < x1; tx += tile)
            {
                int ex = Math.Min(tx + tile, x1), ey = Math.Min(ty + tile, y1);
                float d = shape(new Vector2((tx + ex) * 0.5f, (ty + ey) * 0.5f));
                if (d > reach) continue;
                bool inside = d < -reach;
                for (int y = ty; y < ey; y++)
                {
                    for (int x = tx; x < ex; x++)
                    {
                        var p = new Vector2(x + 0.5f, y + 0.5f);
                        float cover = inside ? 1f : Math.Clamp(0.5f - shape(p), 0f, 1f);
                        if (cover <= 0f) continue;
                        Blend(x, y, paint(p), cover);
                    }
                }
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Blend(int x, int y, Color c, float cover)
    {
        float a = Math.Clamp(c.A, 0f, 1f) * cover;
        if (a <= 0f) return;
        int i = (y * Width + x) * 4;
        float k = 1f - a;
        px[i] = c.R * a + px[i] * k;
        px[i + 1] = c.G * a + px[i + 1] * k;
        px[i + 2] = c.B * a + px[i + 2] * k;
        px[i + 3] = a + px[i + 3] * k;
    }

    (int, int, int, int) Clip(Vector4? bounds)
    {
        if (bounds is not { } b) return (0, 0, Width, Height);
        int x0 = Math.Clamp((int)MathF.Floor(b.X) - 1, 0, Width);
        int y0 = Math.Clamp((int)MathF.Floor(b.Y) - 1, 0, Height);
        int x1 = Math.Clamp((int)MathF.Ceiling(b.Z) + 1, 0, Width);
        int y1 = Math.Clamp((int)MathF.Ceiling(b.W) + 1, 0, Height);
        return (x0, y0, x1, y1);
    }

    /// <summary>The straight (not premultiplied) colour of a pixel.</summary>
    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        float a = px[i + 3];
        if (a <= 1e-6f) return Color.Clear;
        return new Color(px[i] / a, px[i + 1] / a, px[i + 2] / a, a);
    }

    public byte[] ToBytes()
    {
        var bytes = new byte[Width * Height * 4];
        for (int i = 0; i < px.Length; i += 4)
        {
            float a = px[i + 3];
            if (a <= 1e-6f) continue;
            bytes[i] = ToByte(px[i] / a);
            bytes[i + 1] = ToByte(px[i + 1] / a);
            bytes[i + 2] = ToByte(px[i + 2] / a);
            bytes[i + 3] = ToByte(a);
        }
        return bytes;
    }

    public Texture ToTexture(string name) => new(name, Width, Height, ToBytes());

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>Signed distance shapes in pixel units and their combinations.</summary>
public static class Shapes
{
    public static Shape Circle(Vector2 c, float r) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) => Vector2.Distance(p, c) - r;

    public static Shape Ellipse(Vector2 c, float rx, float ry) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) =>
    {
        // Scaled distance: exact on circles, close enough for the mild ellipses drawn here.
        var q = (p - c) / new Vector2(rx, ry);
        float l = q.Length();
        return (l - 1f) * MathF.Min(rx, ry);
    };

    /// <summary>A rectangle of half size <paramref name="half"/> with corner radius r.</summary>
    public static Shape RoundRect(Vector2 c, Vector2 half, float r) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) =>
    {
        r = MathF.Min(r, MathF.Min(half.X, half.Y));
        var q = Vector2.Abs(p - c) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    };

    public static Shape Rect(float x0, float y0, float x1, float y1) =>
        RoundRect(new Vector2((x0 + x1) / 2, (y0 + y1) / 2), new Vector2((x1 - x0) / 2, (y1 - y0) / 2), 0f);

    /// <summary>A line from a to b of half thickness r with round caps.</summary>
    public static Shape Segment(Vector2 a, Vector2 b, float r) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) => SegmentDistance(p, a, b) - r;

    /// <summary>A stroked open polyline of half thickness r.</summary>
    public static Shape Polyline(IReadOnlyList<Vector2> pts, float r)
    {
        var v = pts.ToArray();
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) =>
        {
            float d2 = float.MaxValue;
            for (int i = 0; i + 1 < v.Length; i++) d2 = MathF.Min(d2, SegmentDistanceSquared(p, v[i], v[i + 1]));
            return MathF.Sqrt(d2) - r;
        };
    }

    /// <summary>A filled polygon (any simple polygon, either winding).</summary>
    public static Shape Polygon(IReadOnlyList<Vector2> v) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) =>
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Count - 1; i < v.Count; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    };

    /// <summary>A ring: the band of width w around a circle of radius r.</summary>
    public static Shape Ring(Vector2 c, float r, float w) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) => MathF.Abs(Vector2.Distance(p, c) - r) - w / 2;

    /// <summary>A stroked circular arc from angle a0 to a1 in degrees (0 right, 90 down), round caps.</summary>
    public static Shape Arc(Vector2 c, float r, float a0, float a1, float halfWidth) =>
        Polyline(ArcPoints(c, r, r, a0, a1), halfWidth);

    public static List<Vector2> ArcPoints(Vector2 c, float rx, float ry, float a0, float a1, int steps = 0)
    {
        if (steps <= 0) steps = Math.Max(4, (int)MathF.Ceiling(MathF.Abs(a1 - a0) / 10f));
        var pts = new List<Vector2>(steps + 1);
        for (int i = 0; i <= steps; i++)
        {
            float a = (a0 + (a1 - a0) * i / steps) * MathF.PI / 180f;
            pts.Add(c + new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry));
        }
        return pts;
    }

    public static Shape Union(params Shape[] s) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) =>
    {
        float d = float.MaxValue;
        foreach (var x in s) d = MathF.Min(d, x(p));
        return d;
    };

    public static Shape Subtract(Shape a, Shape b) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) => MathF.Max(a(p), -b(p));
    public static Shape Intersect(Shape a, Shape b) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) => MathF.Max(a(p), b(p));
    public static Shape Grow(Shape a, float by) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) => a(p) - by;
    public static Shape Offset(Shape a, Vector2 by) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) => a(p - by);

    /// <summary>The shape turned by <paramref name="degrees"/> (clockwise on screen) about a centre.</summary>
    public static Shape Rotate(Shape a, Vector2 centre, float degrees)
    {
        float r = -degrees * MathF.PI / 180f;
        float cs = MathF.Cos(r), sn = MathF.Sin(r);
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) =>
        {
            var d = p - centre;
            return a(centre + new Vector2(d.X * cs - d.Y * sn, d.X * sn + d.Y * cs));
        };
    }

    /// <summary>A regular star of n points.</summary>
    public static Shape Star(Vector2 c, float outer, float inner, int points = 5, float rotation = -90f)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            float a = (rotation + i * 180f / points) * MathF.PI / 180f;
            float r = i % 2 == 0 ? outer : inner;
            v[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return Polygon(v);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
    public static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b) => MathF.Sqrt(SegmentDistanceSquared(p, a, b));

    [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
    public static float SegmentDistanceSquared(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 <= 1e-12f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector2.DistanceSquared(p, a + ab * t);
    }
}

/// <summary>Colour helpers for the generated art.</summary>
public static class Palette
{
    public static Color Hex(string hex) => Color.FromHex(hex);
    public static Color Darker(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
    public static Color Lighter(Color c, float t) => Color.Lerp(c, Color.White.WithAlpha(c.A), t);

    /// <summary>Perceived brightness, 0 to 1.</summary>
    public static float Luma(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
}
