using System.Numerics;
using Tolva.Engine;

namespace Tolva.Game.Content;

/// <summary>The board's surface: a light grey felt that tiles seamlessly. It is multiplied by the
/// board material's colour, so the background colour rule still decides the board's colour; the felt
/// only adds a soft weave and mottling.</summary>
public static class BoardArt
{
    public const int FeltSize = 128;
    /// <summary>Board units one felt tile covers.</summary>
    public const float FeltTile = 9f;

    static readonly object gate = new();
    static Texture? felt;

    public static Texture Felt()
    {
        lock (gate) return felt ??= MakeFelt();
    }

    /// <summary>Texture repeats across a board of the given half size (board units).</summary>
    public static Vector2 FeltRepeat(Vector2 halfSize) => new(MathF.Max(1, MathF.Round(halfSize.X * 2 / FeltTile)), MathF.Max(1, MathF.Round(halfSize.Y * 2 / FeltTile)));

    static Texture MakeFelt()
    {
        var t = new Texture("BoardFelt", FeltSize, FeltSize);
        for (int y = 0; y < FeltSize; y++)
            for (int x = 0; x < FeltSize; x++)
            {
                // Mottling (large, soft) and fibres (fine), both periodic over the tile.
                float m = 0.6f * Noise(x, y, 8, 11) + 0.4f * Noise(x, y, 16, 23);
                float f = 0.5f * Noise(x, y, 64, 37) + 0.5f * Noise(x, y, 128, 53);
                float v = 0.86f + 0.09f * m + 0.05f * f;
                t.SetPixel(x, y, new Color(v, v, v));
            }
        return t;
    }

    /// <summary>Smooth value noise from 0 to 1 with <paramref name="cells"/> lattice cells across the
    /// tile, wrapping at its edges.</summary>
    static float Noise(int x, int y, int cells, int seed)
    {
        float fx = x * cells / (float)FeltSize, fy = y * cells / (float)FeltSize;
        int x0 = (int)fx, y0 = (int)fy;
        float tx = Smooth(fx - x0), ty = Smooth(fy - y0);
        float a = Lattice(x0, y0, cells, seed), b = Lattice(x0 + 1, y0, cells, seed);
        float c = Lattice(x0, y0 + 1, cells, seed), d = Lattice(x0 + 1, y0 + 1, cells, seed);
        return Maths.Lerp(Maths.Lerp(a, b, tx), Maths.Lerp(c, d, tx), ty);
    }

    static float Smooth(float t) => t * t * (3 - 2 * t);

    static float Lattice(int x, int y, int cells, int seed)
    {
        x = ((x % cells) + cells) % cells;
        y = ((y % cells) + cells) % cells;
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 144665);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }
}
