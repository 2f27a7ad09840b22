using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Tolva.Engine;

namespace Tolva.Game.Services;

/// <summary>Seeded draws, text digests, a few unseeded random operations and the wall clock. Every
/// seeded result depends only on the arguments, so every client builds the same board from a label.</summary>
public partial class GlobalHelper
{
    /// <summary>XXH32 with seed 0; stateless.</summary>
    public static readonly XxHash32 hasher = new(0);

    /// <summary>Keeps state during a digest, so calls are serialised.</summary>
    public static readonly MD5 md5Digest = MD5.Create();
    static readonly object md5Gate = new();

    public static uint TextHash32(string text) => hasher.HashString(text);

    /// <summary>MD5 of the UTF-8 bytes as 32 lowercase hexadecimal characters.</summary>
    public static string Md5Hex(string text)
    {
        byte[] digest;
        lock (md5Gate) digest = md5Digest.ComputeHash(Encoding.UTF8.GetBytes(text));
        var sb = new StringBuilder(32);
        foreach (var b in digest) sb.Append(b.ToString("x2", CultureInfo.InvariantCulture));
        return sb.ToString();
    }

    /// <summary>An int of min(a, b)..max(a, b) drawn from the label's hash in <paramref name="steps"/>
    /// sub-steps per value. Swapping a and b gives the same number.</summary>
    public static int SeededIntInRange(string seed, int a, int b, int steps)
    {
        if (a == b) return b;
        int lo = Math.Min(a, b);
        long modulus = (Math.Abs((long)b - a) + 1) * (long)steps;
        // Callers keep the product small; out of range it has no meaningful draw.
        if (steps <= 0 || modulus > int.MaxValue) return lo;
        long r = (long)TextHash32(seed) % modulus;
        float q = (float)r / (float)steps;
        return lo + (int)MathF.Floor(q);
    }

    /// <summary>A float of [min(a, b), max(a, b)] drawn from the label's hash in steps of 1/steps.</summary>
    public static float SeededFloatInRange(string seed, float a, float b, int steps)
    {
        if (a == b) return a;
        float lo = MathF.Min(a, b);
        float span = MathF.Abs(b - a);
        float product = (float)steps * span;
        // Below one step (or not a number) there is nothing to draw from.
        if (!(product >= 1f) || product >= 2147483648f) return lo;
        int modulus = (int)product;
        long r = (long)TextHash32(seed) % modulus;
        float q = (float)r / (float)steps;
        return lo + q;
    }

    /// <summary>count picks without repeats from a pool of lo..hi (values repeat in the pool when count
    /// exceeds the range). A null seed draws from the engine's random source; an empty one is a seed.</summary>
    public static int[] RandomDistinctBlock(int lo, int hi, int count, string? seed = null)
    {
        if (count <= 0) return Array.Empty<int>();
        long rangeL = (long)hi - lo + 1;
        var result = new int[count];
        if (rangeL <= 0 || rangeL > int.MaxValue)
        {
            Array.Fill(result, lo);
            return result;
        }
        int range = (int)rangeL;
        int n = Math.Max(range, count);
        var pool = new int[n];
        for (int i = 0; i < n; i++) pool[i] = lo + i % range;
        int m = n;
        for (int k = 0; k < count; k++)
        {
            int idx = seed != null
                ? (int)(TextHash32(seed + " mId " + k.ToString(CultureInfo.InvariantCulture)) % (uint)m)
                : RandomSource.Range(0, m);
            result[k] = pool[idx];
            pool[idx] = pool[m - 1];
            m--;
        }
        return result;
    }

    /// <summary>count values of lo..hi in blocks of the range's size, no value twice within a block.</summary>
    public static int[] RandomDistinctArraySeeded(int lo, int hi, int count, string? seed = null)
    {
        long rangeL = (long)hi - lo + 1;
        if (rangeL >= count || rangeL <= 0) return RandomDistinctBlock(lo, hi, count, seed);
        int range = (int)rangeL;
        var result = new int[count];
        int written = 0;
        for (int j = 0; written < count; j++)
        {
            int remaining = count - j * range;
            int n = remaining >= range ? range : remaining;
            string? blockSeed = seed == null ? null
                : seed + " MULTimes " + j.ToString(CultureInfo.InvariantCulture) + " RandomGetArrayBySeed ";
            var block = RandomDistinctBlock(lo, hi, n, blockSeed);
            int take = Math.Min(block.Length, count - written);
            Array.Copy(block, 0, result, written, take);
            written += take;
        }
        return result;
    }

    public static int[] RandomDistinctArray(int lo, int hi, int count) => RandomDistinctArraySeeded(lo, hi, count, null);

    /// <summary>A random int of min..max other than previous (when previous lies in the range and the
    /// range has more than one value).</summary>
    public static int RandomIntExcept(int previous, int max, int min)
    {
        if (previous < min) return max < int.MaxValue ? RandomSource.Range(min, max + 1) : RandomSource.Range(min, max);
        int x = RandomSource.Range(min, max);
        return x == previous ? max : x;
    }

    /// <summary>Folds value into one period: sign 1 into [0, period), sign −1 into (−period, 0].</summary>
    public static float WrapValue(float value, float period, int sign)
    {
        float w = value - (float)(int)MathF.Floor(value / period) * period;
        if (sign == -1) return w > 0f ? w - period : w;
        if (sign == 1) return w < 0f ? w + period : w;
        return w;
    }

    /// <summary>Whole seconds since 1970-01-01 00:00:00 UTC.</summary>
    public static int UnixTimeSeconds() =>
        (int)((DateTime.UtcNow - DateTime.UnixEpoch).Ticks / TimeSpan.TicksPerSecond);
}
