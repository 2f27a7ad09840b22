using System.Numerics;
using Tolva.Engine;

namespace Tolva.Game.Content;

/// <summary>Vector symbols shared by the balls and the interface icons. Sizes are given for a symbol
/// about 80 pixels across at scale 1.</summary>
public static class Symbols
{
    /// <summary>A filled triangular arrowhead whose tip is at <paramref name="tip"/>.</summary>
    public static Shape Arrowhead(Vector2 tip, Vector2 direction, float length, float halfWidth)
    {
        var d = Vector2.Normalize(direction);
        var n = new Vector2(-d.Y, d.X);
        var back = tip - d * length;
        return Shapes.Polygon(new[] { tip, back + n * halfWidth, back - n * halfWidth });
    }

    /// <summary>A circular arrow: an arc from a0 to a1 degrees (0 right, 90 down) with a head at a1.</summary>
    public static Shape CircularArrow(Vector2 c, float r, float a0, float a1, float halfWidth, float head)
    {
        float a = a1 * MathF.PI / 180f;
        float dir = MathF.Sign(a1 - a0);
        var end = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        var tangent = new Vector2(-MathF.Sin(a), MathF.Cos(a)) * dir;
        // Stop the arc short of the head so the head's tip stays sharp.
        float trim = head * 0.5f / r * 180f / MathF.PI * dir;
        return Shapes.Union(
            Shapes.Arc(c, r, a0, a1 - trim, halfWidth),
            Arrowhead(end + tangent * head * 0.55f, tangent, head * 1.1f, head * 0.8f));
    }

    public static Shape Bolt(Vector2 c, float s) => Shapes.Polygon(new[]
    {
        c + new Vector2(-4, -36) * s, c + new Vector2(14, -36) * s, c + new Vector2(4, -8) * s,
        c + new Vector2(18, -8) * s, c + new Vector2(-8, 36) * s, c + new Vector2(0, 4) * s,
        c + new Vector2(-14, 4) * s,
    });

    public static Shape SplitArrows(Vector2 c, float s) => Shapes.Union(
        Shapes.Segment(c + new Vector2(-9, 0) * s, c + new Vector2(-22, 0) * s, 4.5f * s),
        Arrowhead(c + new Vector2(-36, 0) * s, new Vector2(-1, 0), 16 * s, 13 * s),
        Shapes.Segment(c + new Vector2(9, 0) * s, c + new Vector2(22, 0) * s, 4.5f * s),
        Arrowhead(c + new Vector2(36, 0) * s, new Vector2(1, 0), 16 * s, 13 * s),
        Shapes.Segment(c + new Vector2(0, -26) * s, c + new Vector2(0, 26) * s, 3f * s));

    public static void DrawSpecial(ICanvas canvas, int value, Vector2 c, float s, Color colour)
    {
        var bounds = new Vector4(c.X - 46 * s, c.Y - 46 * s, c.X + 46 * s, c.Y + 46 * s);
        switch (value)
        {
            case BallArt.SplitValue:
                canvas.Fill(SplitArrows(c, s), colour, bounds);
                break;
            case BallArt.BoostValue:
                canvas.Fill(Shapes.Grow(Bolt(c, s), 3f * s), Palette.Darker(colour, 0.55f), bounds);
                canvas.Fill(Bolt(c, s), colour, bounds);
                break;
            case BallArt.ReturnValue:
                canvas.Fill(CircularArrow(c, 24 * s, -30, 270, 5.5f * s, 15 * s), colour, bounds);
                break;
        }
    }
}
