/*
 * Checks the hashing behind repeatable boards, the seeded and unseeded draws built on it, and two
 * small number helpers. A seeded draw hashes its label with TextHash32, takes the remainder by the
 * size of the range times a scale, and divides by the scale again. Seeded blocks hash a label for
 * each pick, so the exact text, spaces included, decides the result. The hashes are compared with
 * the platform's own implementations and the draws with fixed figures or a formula worked out
 * beside them. Unseeded draws need a running host for the engine's random source.
 */
using System.Text;
using Tolva.Engine;
using Tolva.Game.Services;

namespace Tolva.Game.Tests;

public class ServicesHashTests
{
    [Fact]
    public void XxHash32_matches_reference_on_every_short_length_and_seed()
    {
        // A fixed seed makes a failing input come back on the next run.
        var rng = new Random(20261230);
        uint[] seeds = { 0u, 1u, 0x9E3779B1u, 0xFFFFFFFFu, 2654435761u };
        foreach (var seed in seeds)
        {
            // One hasher serves 808 inputs for each seed, so anything left over from an earlier
            // call would show up as a mismatch.
            var ours = new XxHash32(seed);
            for (int len = 0; len <= 100; len++)
                for (int rep = 0; rep < 8; rep++)
                {
                    var data = new byte[len];
                    rng.NextBytes(data);
                    // The reference takes a signed seed. The unchecked cast keeps the bits, so
                    // 0xFFFFFFFF is passed as -1.
                    uint expected = System.IO.Hashing.XxHash32.HashToUInt32(data, unchecked((int)seed));
                    Assert.True(expected == ours.CalculateHash(data), $"seed {seed} length {len}");
                }
        }
    }

    [Fact]
    public void XxHash32_matches_reference_on_long_inputs()
    {
        var rng = new Random(7);
        var ours = new XxHash32(0);
        // XXH32 works in 16-byte stripes, then takes the rest in smaller steps. These lengths
        // leave different tails: 15 bytes for 127, none for 128, 8 for 1000 and 1 for 65537.
        foreach (var len in new[] { 127, 128, 255, 1000, 4099, 65537 })
        {
            var data = new byte[len];
            rng.NextBytes(data);
            Assert.Equal(System.IO.Hashing.XxHash32.HashToUInt32(data), ours.CalculateHash(data));
        }
    }

    [Fact]
    public void Word_overloads_hash_the_little_endian_bytes()
    {
        var h = new XxHash32(42);
        uint[] words = { 0x01020304u, 0xDEADBEEFu, 0u, 0xFFFFFFFFu, 7u };
        var bytes = new byte[words.Length * 4];
        for (int i = 0; i < words.Length; i++) BitConverter.TryWriteBytes(bytes.AsSpan(i * 4), words[i]);
        Assert.Equal(System.IO.Hashing.XxHash32.HashToUInt32(bytes, 42), h.CalculateHash(words));
        // Bytes 4 to 7 hold the second word, so hashing that word alone must equal hashing those
        // four bytes.
        Assert.Equal(h.CalculateHash(bytes.AsSpan(4, 4).ToArray()), h.CalculateHash(0xDEADBEEFu));
    }

    [Fact]
    public void Text_hash_uses_utf8_without_mark_and_keeps_spaces()
    {
        Assert.Equal(852579327u, GlobalHelper.TextHash32("abc"));
        Assert.Equal(System.IO.Hashing.XxHash32.HashToUInt32(Encoding.UTF8.GetBytes("größe 🎱")), GlobalHelper.TextHash32("größe 🎱"));
        // A trailing space changes the hash, so tidying the labels would change the draws made
        // from them.
        Assert.NotEqual(GlobalHelper.TextHash32("L1 ball"), GlobalHelper.TextHash32("L1 ball "));
    }

    [Fact]
    public void Md5_digests_made_on_several_threads_at_once_stay_right()
    {
        // One shared digest object keeps state during a call; calls at once must not mix.
        const int threads = 8, each = 3000;
        // Each thread counts in its own element, so the tally needs no lock.
        var wrong = new int[threads];
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            for (int i = 0; i < each; i++)
            {
                string text = "record " + t + "," + i + "," + new string('x', i % 97);
                string want = Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(System.Text.Encoding.UTF8.GetBytes(text)));
                string got;
                // An exception counts as a wrong digest. Left uncaught on a worker thread, it
                // would end the whole test process.
                try { got = GlobalHelper.Md5Hex(text); }
                catch (Exception) { got = ""; }
                if (got != want) wrong[t]++;
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        // The time limit turns a hung worker into a failed test.
        Assert.All(workers, w => Assert.True(w.Join(TimeSpan.FromSeconds(60)), "a worker did not finish"));
        Assert.Equal(new int[threads], wrong);
    }

    [Fact]
    public void Md5Hex_is_lowercase_hex_of_utf8()
    {
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", GlobalHelper.Md5Hex(""));
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", GlobalHelper.Md5Hex("abc"));
        var expected = Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(Encoding.UTF8.GetBytes("ä,1,1,0,")));
        Assert.Equal(expected, GlobalHelper.Md5Hex("ä,1,1,0,"));
    }
}

public class ServicesSeededDrawTests
{
    [Fact]
    public void Seeded_draws_give_the_known_figures()
    {
        // The hash of "abc" is 852579327. Ten values times 100000 leave the remainder 579327, and
        // dividing by 100000 gives 5. Swapped bounds give the same draw.
        Assert.Equal(5, GlobalHelper.SeededIntInRange("abc", 0, 9, 100000));
        Assert.Equal(5, GlobalHelper.SeededIntInRange("abc", 9, 0, 100000));
        // The same hash modulo 359 * 100000 is 26879327, which divided by 100000 gives about
        // 268.79327.
        Assert.Equal(268.79327392578125f, GlobalHelper.SeededFloatInRange("abc", 0f, 359f, 100000));
        Assert.Equal(268.79327392578125f, GlobalHelper.SeededFloatInRange("abc", 359f, 0f, 100000));
        // With equal bounds the bound itself comes back, even for a scale of zero or below.
        Assert.Equal(7, GlobalHelper.SeededIntInRange("anything", 7, 7, 0));
        Assert.Equal(2.5f, GlobalHelper.SeededFloatInRange("anything", 2.5f, 2.5f, -3));
    }

    // Draws whose single-precision division differs from a double one in the last bit: every client
    // must lay out the same board, so the rounding is part of the result.
    [Theory]
    [InlineData("NewBall 17", 0f, 359f, 189.54495f)]
    [InlineData("seed 42", 0f, 359f, 265.5579f)]
    [InlineData("abc", -4.5f, 4.5f, -1.7067299f)]
    [InlineData("hello", -2.2f, 2.2f, 0.91929007f)]
    [InlineData("tolva", -2.2f, 2.2f, -0.079050064f)]
    public void Seeded_float_draws_keep_their_single_precision_rounding(string label, float a, float b, float expected)
    {
        float v = GlobalHelper.SeededFloatInRange(label, a, b, 100000);
        // Comparing the bits catches a difference in the last place, which a tolerance would let
        // through.
        Assert.Equal(BitConverter.SingleToInt32Bits(expected), BitConverter.SingleToInt32Bits(v));
    }

    [Fact]
    public void Seeded_int_matches_integer_formula_and_stays_in_range()
    {
        var rng = new Random(3);
        for (int i = 0; i < 2000; i++)
        {
            string label = "W0L" + i + " ball " + rng.Next();
            // The upper bound lies 1 to 159 above the lower one, so the range is never empty and
            // includes negative numbers.
            int a = rng.Next(-50, 50), b = a + rng.Next(1, 160);
            int v = GlobalHelper.SeededIntInRange(label, a, b, 100000);
            long r = GlobalHelper.TextHash32(label) % ((long)(b - a + 1) * 100000);
            Assert.Equal(a + (int)(r / 100000), v);
            float f = GlobalHelper.SeededFloatInRange(label, a, b, 100000);
            Assert.InRange(f, a, b);
        }
    }

    [Fact]
    public void Degenerate_arguments_do_not_throw()
    {
        // Here no usable range is left: a scale of 0, a count of 2^32 values that does not fit an
        // int, and a span too small for one whole step. Each gives the lower bound.
        Assert.Equal(0, GlobalHelper.SeededIntInRange("x", 0, 9, 0));
        Assert.Equal(int.MinValue, GlobalHelper.SeededIntInRange("x", int.MinValue, int.MaxValue, 100000));
        Assert.Equal(1f, GlobalHelper.SeededFloatInRange("x", 1f, 1.000001f, 1));
    }

    [Fact]
    public void Seeded_blocks_repeat_and_follow_the_pool()
    {
        // Seven draws from three numbers come as blocks of 3, 3 and 1. Each full block holds every
        // number once, and the last is a part of a new block.
        var a = GlobalHelper.RandomDistinctArraySeeded(1, 3, 7, "seed");
        Assert.Equal(a, GlobalHelper.RandomDistinctArraySeeded(1, 3, 7, "seed"));
        Assert.Equal(new[] { 1, 2, 3 }, a[..3].Order());
        Assert.Equal(new[] { 1, 2, 3 }, a[3..6].Order());
        Assert.InRange(a[6], 1, 3);

        // First pick of a block: the hash of the seed and its pick number, modulo the pool size.
        var block = GlobalHelper.RandomDistinctBlock(10, 14, 1, "");
        Assert.Equal(10 + (int)(GlobalHelper.TextHash32(" mId 0") % 5), block[0]);

        // A single block may ask for more than its pool holds. Five picks from three numbers use
        // up the pool once and then take two different ones again, giving counts of 1, 2 and 2.
        var small = GlobalHelper.RandomDistinctBlock(0, 2, 5, "pool");
        var counts = small.GroupBy(x => x).Select(g => g.Count()).Order().ToArray();
        Assert.Equal(new[] { 1, 2, 2 }, counts);
        Assert.Empty(GlobalHelper.RandomDistinctArraySeeded(1, 5, 0, "s"));
    }

    [Fact]
    public void Seeded_multi_block_uses_block_labels()
    {
        var whole = GlobalHelper.RandomDistinctArraySeeded(0, 1, 3, "q");
        // The block number is part of the label, so each block draws its own order. Changing this
        // text, even a space, changes every longer seeded array.
        var first = GlobalHelper.RandomDistinctBlock(0, 1, 2, "q MULTimes 0 RandomGetArrayBySeed ");
        var last = GlobalHelper.RandomDistinctBlock(0, 1, 1, "q MULTimes 1 RandomGetArrayBySeed ");
        Assert.Equal(first.Concat(last), whole);
    }

    [Fact]
    public void Unseeded_draws_use_the_engine_random_source()
    {
        using var host = new HeadlessHost(ServicesTemp.Folder());
        for (int i = 0; i < 50; i++)
        {
            Assert.Equal(new[] { 1, 2, 3, 4, 5 }, GlobalHelper.RandomDistinctArray(1, 5, 5).Order());
            var seven = GlobalHelper.RandomDistinctArray(1, 3, 7);
            Assert.Equal(new[] { 1, 2, 3 }, seven[..3].Order());
            Assert.Equal(new[] { 1, 2, 3 }, seven[3..6].Order());
            // With one number in the range, that number is returned although it is the excluded
            // one. The next call also passes its bounds the wrong way round.
            Assert.Equal(3, GlobalHelper.RandomIntExcept(3, 3, 3));
            int x = GlobalHelper.RandomIntExcept(2, 4, 0);
            Assert.InRange(x, 0, 4);
            Assert.NotEqual(2, x);
        }
        var seen = new HashSet<int>();
        // The excluded -1 lies outside the range, so all five numbers must turn up. Missing one in
        // 300 draws is practically impossible.
        for (int i = 0; i < 300; i++) seen.Add(GlobalHelper.RandomIntExcept(-1, 4, 0));
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, seen.Order());
    }

    /// <summary>
    /// Signs 1 and 0 fold into zero up to the period, so -10 becomes 350. Sign -1 folds into the
    /// negative side, so 370 becomes 10 - 360 = -350, while an exact multiple gives 0.
    /// </summary>
    [Theory]
    [InlineData(370f, 360f, 1, 10f)]
    [InlineData(370f, 360f, -1, -350f)]
    [InlineData(-10f, 360f, 1, 350f)]
    [InlineData(720f, 360f, -1, 0f)]
    [InlineData(-10f, 360f, 0, 350f)]
    [InlineData(2.25f, 1f, 0, 0.25f)]
    public void WrapValue_folds_into_one_period(float value, float period, int sign, float expected)
    {
        Assert.Equal(expected, GlobalHelper.WrapValue(value, period, sign));
    }

    [Fact]
    public void Unix_time_seconds_follows_the_wall_clock()
    {
        // Reading the clock before and after allows for a second that ticks over during the call.
        long before = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        int now = GlobalHelper.UnixTimeSeconds();
        long after = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        Assert.InRange(now, before, after);
    }
}
