namespace Tolva.Engine;

/// <summary>Two-dimensional gradient (Perlin) noise with a fixed lattice, so every run and every
/// machine gets the same values. Values lie in 0…1 and are 0.5 on the whole-number lattice points.</summary>
public static class Noise
{
    static readonly int[] Perm = BuildPermutation();

    static int[] BuildPermutation()
    {
        // A fixed shuffle of 0…255 (its own generator, independent of the game's random source).
        var p = new int[256];
        for (int i = 0; i < 256; i++) p[i] = i;
        uint s = 0x9E3779B9u;
        for (int i = 255; i > 0; i--)
        {
            s ^= s << 13; s ^= s >> 17; s ^= s << 5;
            int j = (int)(s % (uint)(i + 1));
            (p[i], p[j]) = (p[j], p[i]);
        }
        var twice = new int[512];
        for (int i = 0; i < 512; i++) twice[i] = p[i & 255];
        return twice;
    }

    static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    static float Grad(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    };

    /// <summary>Noise at (x, y), in 0…1.</summary>
    public static float Perlin(float x, float y)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y)) return 0.5f;
        float fx = MathF.Floor(x), fy = MathF.Floor(y);
        int xi = (int)((long)fx & 255), yi = (int)((long)fy & 255);
        float dx = x - fx, dy = y - fy;
        float u = Fade(dx), v = Fade(dy);
        int aa = Perm[Perm[xi] + yi], ab = Perm[Perm[xi] + yi + 1];
        int ba = Perm[Perm[xi + 1] + yi], bb = Perm[Perm[xi + 1] + yi + 1];
        float x1 = Lerp(Grad(aa, dx, dy), Grad(ba, dx - 1f, dy), u);
        float x2 = Lerp(Grad(ab, dx, dy - 1f), Grad(bb, dx - 1f, dy - 1f), u);
        float n = Lerp(x1, x2, v);
        return Math.Clamp(0.5f + 0.5f * n, 0f, 1f);
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
