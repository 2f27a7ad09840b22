/*
 * Checks the properties of Noise.Perlin (range, period, continuity, the answer for NaN) and pins
 * some exact values, so that a change to the noise shows up.
 */
using Tolva.Engine;

namespace Tolva.Engine.Tests;

public class NoiseTests
{
    [Fact]
    public void Values_stay_in_range_are_half_on_the_lattice_and_vary_between_points()
    {
        // Starts with min above max, so the first sample replaces at least one of them. The
        // samples run from x = -200 to about 348 and so cover negative coordinates too.
        float min = 1, max = 0;
        for (int i = 0; i < 4000; i++)
        {
            float x = i * 0.137f - 200f, y = i * 0.071f + 3.3f;
            float n = Noise.Perlin(x, y);
            Assert.InRange(n, 0f, 1f);
            min = MathF.Min(min, n); max = MathF.Max(max, n);
        }
        Assert.True(max - min > 0.5f, $"noise spread {min}..{max} is too flat");
        Assert.Equal(0.5f, Noise.Perlin(3, -7), 5);
        Assert.Equal(0.5f, Noise.Perlin(0, 0), 5);
        // Repeats every 256 lattice cells.
        Assert.Equal(Noise.Perlin(1.25f, 9.5f), Noise.Perlin(257.25f, 9.5f), 4);
    }

    // Fixed points of the noise: a changed gradient table, hash or fade curve moves them.
    [Theory]
    [InlineData(1.25f, 9.5f, 0.26940918f)]
    [InlineData(0.5f, 0.5f, 0.5625f)]
    [InlineData(-3.7f, 2.2f, 0.36874658f)]
    [InlineData(10.1f, -4.9f, 0.60302913f)]
    [InlineData(100.3f, 77.7f, 0.49069133f)]
    public void Noise_gives_its_known_values(float x, float y, float expected)
    {
        Assert.Equal(expected, Noise.Perlin(x, y), 6);
    }

    [Fact]
    public void Noise_is_continuous_across_cell_borders()
    {
        // Steps of 0.5 are exact in a float, so x lands on the whole numbers where cells meet. The
        // two samples lie 0.001 apart, one on each side.
        for (float x = -3f; x < 3f; x += 0.5f)
        {
            float a = Noise.Perlin(x - 0.0005f, 0.3f), b = Noise.Perlin(x + 0.0005f, 0.3f);
            Assert.True(MathF.Abs(a - b) < 0.01f, $"jump at x={x}: {a} vs {b}");
        }
        // NaN gives the middle value instead of spreading into the result.
        Assert.Equal(0.5f, Noise.Perlin(float.NaN, 1f));
    }
}
