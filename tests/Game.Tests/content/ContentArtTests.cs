/*
 * Checks the drawn content by reading back pixels and bytes, with no scene running. The ball tests
 * sample each value's 256 by 128 texture, a map wrapped round the sphere: the front half lies at x
 * 0 to 127, the back half at 128 to 255, and the poles at the top and bottom rows. InkMask turns
 * half a texture into a mask by its distance from the ink colour, and Differences counts where two
 * masks disagree. The remaining tests cover the tiling felt, digit glyphs, icons, filled shapes
 * and the PNG encoder.
 */
using System.IO.Compression;
using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Content;

namespace Tolva.Game.Tests;

public class ContentArtTests
{
    /// <summary>
    /// Straight-line distance in RGB, 0 for equal colours and about 1.73 from black to white; alpha
    /// is left out.
    /// </summary>
    static float Dist(Color a, Color b) => MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));

    /// <summary>Pixels of the front half (or, from x 128, the back half) that carry the ink colour of the value.</summary>
    static bool[] InkMask(int value) => InkMask(value, 0);

    /// <summary>
    /// x0 picks the half, 0 for the front and 128 for the back, while the mask keeps its own x from
    /// 0 to 127 and stores pixel (x, y) at y * 128 + x. The 0.15 limit takes in edge pixels that
    /// are nearly pure ink.
    /// </summary>
    static bool[] InkMask(int value, int x0)
    {
        var t = BallArt.Texture(value);
        var ink = BallArt.TextColor(value);
        var mask = new bool[128 * 128];
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 128; x++)
                mask[y * 128 + x] = Dist(t.GetPixel(x0 + x, y), ink) < 0.15f;
        return mask;
    }

    /// <summary>
    /// Counts the positions where one mask has ink and the other has not. Zip stops at the shorter
    /// array, so both must have the same size.
    /// </summary>
    static int Differences(bool[] a, bool[] b) => a.Zip(b).Count(p => p.First != p.Second);

    [Fact]
    public void Ball_textures_have_the_documented_size_and_are_shared()
    {
        Assert.Equal(15, BallArt.AllValues.Count);
        foreach (var v in BallArt.AllValues)
        {
            var t = BallArt.Texture(v);
            Assert.Equal((256, 128), (t.Width, t.Height));
            Assert.Equal("Ball_" + v, t.Name);
            Assert.Same(t, BallArt.Texture(v));
        }
    }

    [Fact]
    public void Every_value_has_its_own_colour_and_2048_is_gold()
    {
        var vals = BallArt.AllValues;
        for (int i = 0; i < vals.Count; i++)
            for (int j = i + 1; j < vals.Count; j++)
            {
                // The equator at u = 0 shows the base colour; compare what is drawn, not the table.
                var a = BallArt.Texture(vals[i]).GetPixel(2, 64);
                var b = BallArt.Texture(vals[j]).GetPixel(2, 64);
                Assert.True(Dist(a, b) > 0.12f, $"{vals[i]} and {vals[j]} look alike");
            }
        var gold = BallArt.BaseColor(2048);
        Assert.True(gold.R > 0.75f && gold.R > gold.G && gold.G > gold.B + 0.3f, "2048 should be gold");
    }

    /// <summary>CIELAB of an sRGB colour (D65).</summary>
    static Vector3 Lab(Color c)
    {
        // Undoes the sRGB gamma, which is linear near black and a power curve above 0.04045; the
        // weighted sums below need linear light.
        static float Lin(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
        float r = Lin(c.R), g = Lin(c.G), b = Lin(c.B);
        float x = F((0.4124f * r + 0.3576f * g + 0.1805f * b) / 0.95047f);
        float y = F(0.2126f * r + 0.7152f * g + 0.0722f * b);
        float z = F((0.0193f * r + 0.1192f * g + 0.9505f * b) / 1.08883f);
        // White checks the scale: x, y and z all come to about 1, which gives lightness 100 and
        // both colour axes near 0. Distances in this space follow the eye better than RGB
        // distances do.
        return new Vector3(116f * y - 16f, 500f * (x - y), 200f * (y - z));
    }

    [Fact]
    public void Every_two_values_are_told_apart_by_colour_alone()
    {
        // 30 in CIELAB is a difference seen at a glance, under the board's light or in the shade.
        var vals = BallArt.AllValues;
        var close = new List<string>();
        for (int i = 0; i < vals.Count; i++)
            for (int j = i + 1; j < vals.Count; j++)
            {
                float d = Vector3.Distance(Lab(BallArt.BaseColor(vals[i])), Lab(BallArt.BaseColor(vals[j])));
                if (d < 30f) close.Add($"{vals[i]} and {vals[j]}: {d:F1}");
            }
        Assert.True(close.Count == 0, string.Join("; ", close));
    }

    [Fact]
    public void The_front_mark_is_the_back_mark_turned_half_a_turn()
    {
        foreach (var v in new[] { 1, 64, 1024, BallArt.BoostValue })   // 2048 has a sheen band above the equator
        {
            // A half turn takes texel (x, y) to (255 - x, 127 - y): (0, 40) on the front is held
            // against (255, 87) on the back.
            var t = BallArt.Texture(v);
            // The equator band; the pole copies reach only its edges.
            for (int y = 40; y < 88; y += 3)
                for (int x = 0; x < 128; x += 3)
                {
                    // Within rounding: the two copies sit at different float offsets.
                    var (a, b) = (t.GetPixel(x, y), t.GetPixel(255 - x, 127 - y));
                    Assert.True(MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) + MathF.Abs(a.A - b.A) < 0.03f, $"{v} at {x},{y}");
                }
        }
    }

    [Fact]
    public void Numbers_are_inked_at_the_centre_and_differ_from_value_to_value()
    {
        var masks = BallArt.AllValues.ToDictionary(v => v, InkMask);
        foreach (var (v, mask) in masks)
        {
            // Ink near the centre of the front half (u = 0.25, v = 0.5) and on both polar caps.
            int central = 0, north = 0, south = 0;
            for (int y = 0; y < 128; y++)
                for (int x = 0; x < 128; x++)
                {
                    if (!mask[y * 128 + x]) continue;
                    // The box spans columns 20 to 108 and rows 33 to 95, the middle of the half
                    // without the caps.
                    if (MathF.Abs(x - 64) < 45 && MathF.Abs(y - 64) < 32) central++;
                    if (y < 16) north++;
                    if (y > 112) south++;
                }
            Assert.True(central > 150, $"value {v}: only {central} ink pixels at the centre");
            Assert.True(north > 20 && south > 20, $"value {v}: poles carry {north} and {south} ink pixels");
        }
        foreach (var a in masks.Keys)
            foreach (var b in masks.Keys.Where(b => b > a))
                Assert.True(Differences(masks[a], masks[b]) > 200, $"{a} and {b} marks barely differ");
    }

    [Fact]
    public void The_pole_copies_keep_clear_of_the_equator_copies()
    {
        // Between the caps and the equator badges a band of plain ball colour goes all the way round.
        foreach (var v in BallArt.AllValues)
        {
            var t = BallArt.Texture(v);
            var baseColor = BallArt.BaseColor(v);
            // Plain: the row's colour all the way round (2048's sheen shades whole rows alike).
            bool PlainRow(int y) => Enumerable.Range(0, 256).All(x => Dist(t.GetPixel(x, y), t.GetPixel(0, y)) < 0.04f) && Dist(t.GetPixel(0, y), baseColor) < 0.3f;
            // One plain row is enough to part the marks. The search covers rows 28 to 47 in the
            // north and 80 to 99 in the south.
            Assert.True(Enumerable.Range(28, 20).Any(PlainRow), $"value {v}: north cap runs into the equator marks");
            Assert.True(Enumerable.Range(80, 20).Any(PlainRow), $"value {v}: south cap runs into the equator marks");
        }
    }

    [Fact]
    public void Every_mark_stays_inside_the_half_of_the_ball_seen_from_its_side_or_pole_and_fills_it_readably()
    {
        // The clamp matters: rounding can push the dot of two unit vectors just past 1, where Acos
        // gives NaN.
        static float Angle(Vector3 a, Vector3 b) => MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f)) * 180f / MathF.PI;
        foreach (var v in BallArt.AllValues)
        {
            var t = BallArt.Texture(v);
            var ink = BallArt.TextColor(v);
            // Per copy: the farthest ink from its centre, left and right of it along the copy's width.
            var spread = new float[4];
            for (int y = 0; y < BallArt.TextureHeight; y++)
                for (int x = 0; x < BallArt.TextureWidth; x++)
                {
                    var px = t.GetPixel(x, y);
                    // Marked: unlike the row's colour at u = 0, which no copy reaches (2048's sheen runs along rows).
                    bool marked = Dist(px, t.GetPixel(0, y)) > 0.06f, inked = Dist(px, ink) < 0.2f;
                    if (!marked) continue;
                    // Half a texel is added to aim at the texel's centre. Distance is then judged
                    // on the ball itself, since near the poles a few degrees spread over many
                    // texels.
                    var dir = BallArt.TexelDirection(x + 0.5f, y + 0.5f);
                    int nearest = Enumerable.Range(0, 4).MinBy(i => Angle(dir, BallArt.MarkCentres[i]));
                    float off = Angle(dir, BallArt.MarkCentres[nearest]);
                    Assert.True(off <= BallArt.MarkReachDegrees + 2f, $"value {v}: mark at texel {x},{y} lies {off:F0} degrees from its copy's centre");
                    // Marked texels that are not ink stop here: they answer to the mark's reach
                    // alone and do not count as spread, so the size check below rests on ink only.
                    if (!inked) continue;
                    Assert.True(off <= BallArt.InkReachDegrees + 2f, $"value {v}: ink at texel {x},{y} lies {off:F0} degrees from its copy's centre");
                    spread[nearest] = MathF.Max(spread[nearest], off);
                }
            // Sized to fit: even a single digit reaches a good part of the way across the face it is on.
            for (int i = 0; i < 4; i++)
                Assert.True(spread[i] > 15f, $"value {v}: copy {i} spans only {spread[i]:F0} degrees");
        }
    }

    [Fact]
    public void The_board_felt_is_a_light_grey_that_tiles_without_a_seam()
    {
        var t = BoardArt.Felt();
        int n = BoardArt.FeltSize;
        float seam = 0, inside = 0;
        for (int i = 0; i < n; i++)
        {
            var p = t.GetPixel(i, i * 7 % n);
            // Grey (the board material's colour decides the hue) and light (it only shades that colour).
            Assert.True(MathF.Abs(p.R - p.G) < 0.01f && MathF.Abs(p.G - p.B) < 0.01f && p.R is > 0.8f and <= 1f, $"felt pixel {p}");
            // Sums the colour steps between neighbours across the wrap, last column to first and
            // last row to first. The next line sums the same steps across the middle, as the
            // measure of an ordinary step.
            seam += Dist(t.GetPixel(n - 1, i), t.GetPixel(0, i)) + Dist(t.GetPixel(i, n - 1), t.GetPixel(i, 0));
            inside += Dist(t.GetPixel(n / 2 - 1, i), t.GetPixel(n / 2, i)) + Dist(t.GetPixel(i, n / 2 - 1), t.GetPixel(i, n / 2));
        }
        Assert.True(seam < inside * 1.5f + 0.05f, $"across the tile's edges {seam:F2}, across its middle {inside:F2}");
        // A flat grey would pass the seam check with 0 on both sides, so some step inside is asked
        // for.
        Assert.True(inside > 0.05f, "the felt has a texture");
    }

    [Fact]
    public void Numbers_stand_upright_in_v()
    {
        // The copy that faces the board's camera (the back, around x = 192): the "1" has its flag at the
        // top left of its stem: in the upper half more ink lies left of the stem than right of it; turned
        // over or mirrored, the flag would be elsewhere.
        var mask = InkMask(1, 128);
        // The two strips, columns 44 to 59 and 69 to 84, lie equally far from the centre at 64 and
        // leave out the stem between them. Rows 40 to 61 are above the middle, as y grows
        // downwards.
        int upperLeft = 0, upperRight = 0;
        for (int y = 40; y < 62; y++)
        {
            for (int x = 44; x < 60; x++) if (mask[y * 128 + x]) upperLeft++;
            for (int x = 69; x < 85; x++) if (mask[y * 128 + x]) upperRight++;
        }
        Assert.True(upperLeft > upperRight + 8, $"upper left {upperLeft}, upper right {upperRight}");
    }

    [Fact]
    public void Each_digit_glyph_is_distinct_and_inside_its_box()
    {
        var masks = new List<bool[]>();
        for (int d = 0; d <= 9; d++)
        {
            var c = new PixelCanvas(48, 64);
            StrokeFont.Draw(c, d.ToString(), new Vector2(24, 32), 48, 7, Color.White);
            var m = new bool[48 * 64];
            for (int y = 0; y < 64; y++)
                for (int x = 0; x < 48; x++)
                {
                    float a = c.GetPixel(x, y).A;
                    m[y * 48 + x] = a > 0.5f;
                    // The outermost pixels must be wholly empty, not just below the mask's 0.5, so
                    // even a faint soft edge counts as spilling.
                    if (x == 0 || y == 0 || x == 47 || y == 63) Assert.True(a == 0, $"digit {d} spills out at {x},{y}");
                }
            Assert.True(m.Count(b => b) > 150, $"digit {d} has too little ink");
            masks.Add(m);
        }
        for (int a = 0; a < 10; a++)
            for (int b = a + 1; b < 10; b++)
                Assert.True(Differences(masks[a], masks[b]) > 60, $"digits {a} and {b} look alike");
    }

    /// <summary>
    /// An unknown value must fail loudly in Texture, not come back with some default look; IsKnown
    /// lets a caller ask first.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(4096)]
    [InlineData(-2)]
    public void Values_without_a_look_are_refused(int value)
    {
        Assert.False(BallArt.IsKnown(value));
        Assert.Throws<ArgumentOutOfRangeException>(() => BallArt.Texture(value));
    }

    [Fact]
    public void Ball_icons_are_round_with_transparent_corners()
    {
        foreach (var v in BallArt.AllValues)
        {
            var t = BallArt.Icon(v).Texture;
            Assert.Equal((128, 128), (t.Width, t.Height));
            Assert.Equal(0, t.GetPixel(1, 1).A);
            Assert.Equal(1f, t.GetPixel(64, 20).A, 2);
        }
    }

    /// <summary>
    /// The area comes from a formula and the shape from the switch on the name below, so change
    /// both together; a name the switch does not know falls to its last arm. The ring's 2π × 15 ×
    /// 4, about 377, equals π(17² − 13²): its width of 4 lies half on each side of radius 15.
    /// </summary>
    public static TheoryData<string, float> Areas => new()
    {
        { "circle r10", MathF.PI * 100 },
        { "rect 20x10", 200 },
        { "triangle", 0.5f * 30 * 20 },
        { "ring r15 w4", 2 * MathF.PI * 15 * 4 },
        { "square minus circle", 40 * 40 - MathF.PI * 100 },
    };

    [Theory]
    [MemberData(nameof(Areas))]
    public void Filled_shapes_cover_their_true_area(string name, float area)
    {
        var c0 = new Vector2(32, 32);
        Shape s = name switch
        {
            "circle r10" => Shapes.Circle(c0, 10),
            "rect 20x10" => Shapes.Rect(22.3f, 27.1f, 42.3f, 37.1f),
            "triangle" => Shapes.Polygon(new[] { new Vector2(10, 40), new Vector2(40, 40), new Vector2(25, 20) }),
            "ring r15 w4" => Shapes.Ring(c0, 15, 4),
            _ => Shapes.Subtract(Shapes.Rect(12, 12, 52, 52), Shapes.Circle(c0, 10)),
        };
        var c = new PixelCanvas(64, 64);
        c.Fill(s, Color.White);
        // White ink makes alpha the covered share of a pixel, so the sum is the area in pixels.
        // The circle of radius 10, area 314.2, must come out between 307.9 and 320.4.
        float covered = 0;
        for (int y = 0; y < 64; y++) for (int x = 0; x < 64; x++) covered += c.GetPixel(x, y).A;
        Assert.InRange(covered, area * 0.98f, area * 1.02f);
    }

    [Fact]
    public void Edges_are_anti_aliased()
    {
        var c = new PixelCanvas(32, 32);
        c.Fill(Shapes.Circle(new Vector2(16, 16), 10.3f), Color.White);
        int partial = 0;
        for (int y = 0; y < 32; y++) for (int x = 0; x < 32; x++) { float a = c.GetPixel(x, y).A; if (a > 0.05f && a < 0.95f) partial++; }
        // The outline is about 2π × 10.3 = 65 pixels long. A hard edge would give no partial
        // pixels, and one blurred over several pixels would go past 120.
        Assert.InRange(partial, 30, 120);
    }

    [Fact]
    public void Png_holds_the_pixels_it_was_given()
    {
        var t = BallArt.Icon(16).Texture;
        var png = PngEncoder.Encode(t);
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        int at = 8;
        var idat = new MemoryStream();
        var seen = new List<string>();
        while (at < png.Length)
        {
            // A chunk is a big-endian length, a four-letter type, the data and a CRC; the length
            // counts the data only.
            int len = (png[at] << 24) | (png[at + 1] << 16) | (png[at + 2] << 8) | png[at + 3];
            string type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            seen.Add(type);
            // Type and data together, because the CRC covers both. That shifts the data by 4: the
            // width in IHDR starts at body[4].
            var body = png[(at + 4)..(at + 8 + len)];
            uint crc = (uint)((png[at + 8 + len] << 24) | (png[at + 9 + len] << 16) | (png[at + 10 + len] << 8) | png[at + 11 + len]);
            Assert.Equal(System.IO.Hashing.Crc32.HashToUInt32(body), crc);
            if (type == "IHDR")
            {
                Assert.Equal(t.Width, (body[4] << 24) | (body[5] << 16) | (body[6] << 8) | body[7]);
                Assert.Equal(t.Height, (body[8] << 24) | (body[9] << 16) | (body[10] << 8) | body[11]);
            }
            if (type == "IDAT") idat.Write(body, 4, len);
            // 12 is the length, type and CRC at 4 bytes each: IHDR, with 13 data bytes, moves the
            // offset from 8 to 33.
            at += 12 + len;
        }
        Assert.Equal(new[] { "IHDR", "IDAT", "IEND" }, seen);
        // Writing left the position at the end, where the decompressor would find nothing to read.
        idat.Position = 0;
        var raw = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.CopyTo(raw);
        var rows = raw.ToArray();
        // One filter byte leads each row: 128 pixels give 128 × 4 + 1 = 513 bytes.
        int stride = t.Width * 4 + 1;
        Assert.Equal(stride * t.Height, rows.Length);
        for (int y = 0; y < t.Height; y++)
        {
            // Filter 0 leaves a row's bytes as they are, so they can be held directly against the
            // texture's pixels.
            Assert.Equal(0, rows[y * stride]);
            Assert.Equal(t.Pixels.AsSpan(y * t.Width * 4, t.Width * 4).ToArray(), rows.AsSpan(y * stride + 1, t.Width * 4).ToArray());
        }
    }
}
