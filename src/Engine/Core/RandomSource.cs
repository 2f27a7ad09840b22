namespace Tolva.Engine;

/// <summary>The engine's random source (main thread only). Seeded in tests so runs repeat.</summary>
public static class RandomSource
{
    static System.Random R => Runtime.Current.Random;

    /// <summary>A uniform int of [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) => maxExclusive <= minInclusive ? minInclusive : R.Next(minInclusive, maxExclusive);

    /// <summary>A uniform float of [min, max) (max itself only through rounding).</summary>
    public static float Range(float min, float max) => min + (float)R.NextDouble() * (max - min);

    public static float Value => (float)R.NextDouble();

    public static void Seed(int seed) => Runtime.Current.Random = new System.Random(seed);
}
