/*
 * Turns text into filled shapes from a fixed table of glyphs, each a set of polylines. Draw and
 * MeasureWidth walk the text by the same rules, so the two must change together or the text will
 * no longer be centred. Letters are looked up in upper case, and characters missing from the
 * table, the space among them, are skipped and take up no room.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva.Game.Content;

/// <summary>A bold stroke font for numbers (digits, a few signs and the letters A, D, X), drawn with the
/// canvas's anti-aliased strokes so it needs no font file or window. Glyphs are designed in a box one
/// unit wide and 1.4 high, y down; strokes keep their width in pixels whatever the squeeze.</summary>
public static class StrokeFont
{
    const float DesignHeight = 1.4f;
    const float Gap = 0.34f;

    static readonly Dictionary<char, Vector2[][]> glyphs = Build();

    public static bool Supports(char c) => glyphs.ContainsKey(char.ToUpperInvariant(c));

    /// <summary>The width in pixels of a text drawn at the given glyph height and horizontal squeeze.</summary>
    public static float MeasureWidth(string text, float height, float squeeze = 1f)
    {
        // Pixels per design unit. At height 140 this is 100, so "11" measures 2 × 38 for the
        // digits plus one gap of 34, which is 110 pixels.
        float unit = height / DesignHeight;
        float w = 0f;
        int n = 0;
        foreach (char ch in text)
        {
            if (!glyphs.TryGetValue(char.ToUpperInvariant(ch), out var g)) continue;
            var (x0, x1) = Extent(g);
            w += (x1 - x0) * unit * squeeze;
            n++;
        }
        // Gaps lie only between drawn glyphs, hence n − 1; without the test, a text with no known
        // glyph would get a negative width.
        return n == 0 ? 0f : w + (n - 1) * Gap * unit * squeeze;
    }

    /// <summary>Draws a text centred at <paramref name="centre"/>: glyphs <paramref name="height"/> pixels
    /// tall, strokes <paramref name="stroke"/> pixels wide.</summary>
    public static void Draw(ICanvas canvas, string text, Vector2 centre, float height, float stroke, Color colour, float squeeze = 1f)
    {
        float unit = height / DesignHeight;
        // The measured width runs between stroke centre lines, so the ink reaches half a stroke
        // further on both sides.
        float x = centre.X - MeasureWidth(text, height, squeeze) / 2f;
        float top = centre.Y - height / 2f;
        float half = stroke / 2f;
        foreach (char ch in text)
        {
            if (!glyphs.TryGetValue(char.ToUpperInvariant(ch), out var g)) continue;
            var (x0, x1) = Extent(g);
            // Taking away x0 puts the glyph's leftmost point at the pen, so narrow glyphs such as
            // 1 carry no blank margin.
            var lines = g.Select(line => line.Select(v => new Vector2(x + (v.X - x0) * unit * squeeze, top + v.Y * unit)).ToArray()).ToArray();
            var shapes = lines.Select(l => Shapes.Polyline(l, half)).ToArray();
            var all = lines.SelectMany(l => l).ToArray();
            // The points are centre lines, so the box grows by half a stroke to keep the edges
            // from being cut off.
            var bounds = new Vector4(all.Min(v => v.X) - half, all.Min(v => v.Y) - half, all.Max(v => v.X) + half, all.Max(v => v.Y) + half);
            // The strokes are filled as one union, so a see-through colour does not darken where
            // they cross.
            canvas.Fill(Shapes.Union(shapes), colour, bounds);
            x += ((x1 - x0) + Gap) * unit * squeeze;
        }
    }

    /// <summary>
    /// The horizontal span of a glyph's points. It needs at least one point, as the starting values
    /// are placeholders for the first one to replace.
    /// </summary>
    static (float, float) Extent(Vector2[][] g)
    {
        float x0 = float.MaxValue, x1 = float.MinValue;
        foreach (var l in g) foreach (var v in l) { x0 = MathF.Min(x0, v.X); x1 = MathF.Max(x1, v.X); }
        return (x0, x1);
    }

    static Vector2 P(float x, float y) => new(x, y);
    static Vector2[] Arc(float cx, float cy, float rx, float ry, float a0, float a1) =>
        Shapes.ArcPoints(new Vector2(cx, cy), rx, ry, a0, a1).ToArray();
    /// <summary>
    /// Joins pieces into a single stroke; the pen runs straight from the end of one to the start of
    /// the next, which is how the 2 gets its diagonal.
    /// </summary>
    static Vector2[] Cat(params Vector2[][] parts) => parts.SelectMany(p => p).ToArray();

    static Dictionary<char, Vector2[][]> Build()
    {
        // Kept in a variable because the 9 is this shape turned half round: (x, y) becomes (1 − x,
        // 1.4 − y).
        var six = new[] { Arc(0.5f, 0.95f, 0.38f, 0.37f, 0, 360), Arc(0.92f, 0.95f, 0.8f, 0.87f, 180, 262) };
        // The outer array holds a glyph's separate strokes, the inner ones their points. Most
        // glyphs stand on y = 1.32; keep to that line so mixed text stays level.
        var d = new Dictionary<char, Vector2[][]>
        {
            ['0'] = new[] { Arc(0.5f, 0.7f, 0.42f, 0.62f, 0, 360) },
            ['1'] = new[] { new[] { P(0.2f, 0.36f), P(0.58f, 0.08f), P(0.58f, 1.32f) } },
            ['2'] = new[] { Cat(Arc(0.5f, 0.44f, 0.38f, 0.36f, -165, 35), new[] { P(0.1f, 1.32f), P(0.92f, 1.32f) }) },
            ['3'] = new[] { Cat(Arc(0.5f, 0.40f, 0.36f, 0.32f, -155, 90), Arc(0.5f, 1.01f, 0.40f, 0.31f, -90, 155)),
                            new[] { P(0.3f, 0.715f), P(0.5f, 0.715f) } },
            ['4'] = new[] { new[] { P(0.7f, 1.32f), P(0.7f, 0.08f), P(0.06f, 0.96f), P(0.96f, 0.96f) } },
            ['5'] = new[] { Cat(new[] { P(0.86f, 0.08f), P(0.2f, 0.08f), P(0.15f, 0.64f) }, Arc(0.5f, 0.93f, 0.40f, 0.39f, -140, 150)) },
            ['6'] = six,
            ['7'] = new[] { new[] { P(0.08f, 0.08f), P(0.92f, 0.08f), P(0.4f, 1.32f) } },
            ['8'] = new[] { Arc(0.5f, 0.39f, 0.32f, 0.31f, 0, 360), Arc(0.5f, 1.0f, 0.38f, 0.32f, 0, 360) },
            ['9'] = six.Select(l => l.Select(v => P(1f - v.X, DesignHeight - v.Y)).ToArray()).ToArray(),
            ['-'] = new[] { new[] { P(0.1f, 0.75f), P(0.6f, 0.75f) } },
            ['+'] = new[] { new[] { P(0.1f, 0.75f), P(0.9f, 0.75f) }, new[] { P(0.5f, 0.35f), P(0.5f, 1.15f) } },
            ['A'] = new[] { new[] { P(0.05f, 1.32f), P(0.5f, 0.08f), P(0.95f, 1.32f) }, new[] { P(0.22f, 0.9f), P(0.78f, 0.9f) } },
            ['D'] = new[] { Cat(new[] { P(0.12f, 1.32f), P(0.12f, 0.08f), P(0.4f, 0.08f) }, Arc(0.4f, 0.7f, 0.5f, 0.62f, -90, 90),
                            new[] { P(0.12f, 1.32f) }) },
            ['X'] = new[] { new[] { P(0.1f, 0.45f), P(0.9f, 1.32f) }, new[] { P(0.9f, 0.45f), P(0.1f, 1.32f) } },
        };
        return d;
    }
}
