/*
 * Checks that outlines are filled and extruded into triangles correctly, first on hand-made
 * squares and then on glyphs read from a real font. Square builds the contours, OutlineMesh turns
 * them into points and an index list with three entries per triangle, and TriangleArea sums the
 * signed areas to compare with a known figure. The glyph test is skipped where the font is not
 * found; the others need no installed file.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva.Engine.Tests;

/// <summary>A fact that needs DejaVu Sans (installed by the setup script); skipped where it is missing.</summary>
public sealed class WithDejaVuFactAttribute : FactAttribute
{
    public WithDejaVuFactAttribute()
    {
        // xUnit skips a fact whose Skip is not null, so the lookup made here decides whether the
        // test runs on this machine.
        if (FontOutlines.FindFile("DejaVuSans.ttf") == null) Skip = "DejaVuSans.ttf is not installed (fonts-dejavu-core)";
    }
}

public class OutlineTests
{
    /// <summary>
    /// Sums signed areas, so a triangle wound clockwise counts as negative and lowers the total.
    /// The corners (0,0), (4,0), (4,4) give (4 × 4 − 0 × 4) / 2 = 8.
    /// </summary>
    static float TriangleArea(List<Vector2> p, List<int> t)
    {
        float a = 0;
        for (int i = 0; i + 2 < t.Count; i += 3)
        {
            var (x, y, z) = (p[t[i]], p[t[i + 1]], p[t[i + 2]]);
            a += ((y.X - x.X) * (z.Y - x.Y) - (y.Y - x.Y) * (z.X - x.X)) / 2;
        }
        return a;
    }

    /// <summary>
    /// The corners run counter-clockwise with y up, starting at the lower left; reversing the list
    /// gives the same square wound clockwise.
    /// </summary>
    static Vector2[] Square(float x0, float y0, float side, bool clockwise)
    {
        var s = new[] { new Vector2(x0, y0), new Vector2(x0 + side, y0), new Vector2(x0 + side, y0 + side), new Vector2(x0, y0 + side) };
        return clockwise ? s.Reverse().ToArray() : s;
    }

    /// <summary>
    /// The expected areas follow the even-odd rule, where a nested contour switches between filled
    /// and empty whatever its winding. The ring is 16 − 4 = 12 and the island shape 100 − 9 − 9 + 1
    /// = 83.
    /// </summary>
    public static TheoryData<string, Vector2[][], float> Shapes => new()
    {
        { "plain square", new[] { Square(0, 0, 4, false) }, 16 },
        { "square with a hole, both wound the same way", new[] { Square(0, 0, 4, true), Square(1, 1, 2, true) }, 12 },
        { "two holes and an island in one", new[] { Square(0, 0, 10, false), Square(1, 1, 3, false), Square(6, 6, 3, true), Square(6.5f, 6.5f, 1, false) }, 100 - 9 - 9 + 1 },
        { "two separate squares", new[] { Square(0, 0, 1, false), Square(3, 0, 2, true) }, 5 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Filling_covers_the_even_odd_area_with_counter_clockwise_triangles(string what, Vector2[][] contours, float area)
    {
        var (pts, tris) = OutlineMesh.Fill(contours);
        Assert.True(MathF.Abs(TriangleArea(pts, tris) - area) < 1e-3f, $"{what}: {TriangleArea(pts, tris)} against {area}");
        for (int i = 0; i + 2 < tris.Count; i += 3)
        {
            var (a, b, c) = (pts[tris[i]], pts[tris[i + 1]], pts[tris[i + 2]]);
            // The total alone could hide a flipped triangle made up for by an overlap, so each one
            // must have a strictly positive cross product, which also rules out triangles of zero
            // area.
            Assert.True((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) > 0, $"{what}: triangle {i / 3} is flipped or empty");
        }
    }

    [WithDejaVuFact]
    public void Digits_and_letters_read_from_the_font_fill_their_outlined_area()
    {
        var font = FontOutlines.Named("DejaVuSans.ttf")!;
        Assert.Equal(2048, font.UnitsPerEm);
        foreach (char ch in "0123456789TOLVA!%")
        {
            var g = font.Get(ch, 8);
            Assert.NotNull(g);
            Assert.True(g!.Advance is > 0.2f and < 1.2f, $"{ch}: advance {g.Advance}");
            // The even-odd area of the contours: outer outlines and holes wind opposite ways in the font.
            float expected = MathF.Abs(g.Contours.Sum(c => OutlineMesh.Area(c)));
            var (pts, tris) = OutlineMesh.Fill(g.Contours);
            float got = TriangleArea(pts, tris);
            Assert.True(MathF.Abs(got - expected) < expected * 0.002f, $"'{ch}': triangles cover {got}, outline {expected}");
            var all = g.Contours.SelectMany(c => c).ToArray();
            Assert.True(all.Min(p => p.Y) > -0.05f && all.Max(p => p.Y) < 0.8f, $"'{ch}' stands on the baseline below the cap height");
        }
        Assert.Equal(3, font.Get('8')!.Contours.Count); // one outline, two counters
        Assert.Null(font.Get(0xE000));
        // A space has a glyph with nothing to draw, so it gives an object without contours, unlike
        // the code point above, which gives null.
        Assert.Empty(font.Get(' ')!.Contours);
    }

    [Fact]
    public void A_file_that_is_not_a_font_gives_no_outlines()
    {
        Assert.Null(FontOutlines.FromBytes(Array.Empty<byte>()));
        // Starts like a TrueType header announcing 9 tables, but three bytes follow, so the table
        // list runs past the end.
        Assert.Null(FontOutlines.FromBytes(new byte[] { 0, 1, 0, 0, 0, 9, 1, 2, 3 }));
        var junk = new byte[4096];
        new Random(3).NextBytes(junk);
        // Announces 8 tables, whose list fits in 4096 bytes, so it is the random entries behind a
        // plausible header that must be rejected.
        junk[0] = 0; junk[1] = 1; junk[2] = 0; junk[3] = 0; junk[4] = 0; junk[5] = 8;
        Assert.Null(FontOutlines.FromBytes(junk));
        Assert.Null(FontOutlines.Load(Path.Combine(Path.GetTempPath(), "no-such-font-" + Guid.NewGuid().ToString("N") + ".ttf")));
    }

    [Fact]
    public void An_extruded_outline_has_a_face_each_side_and_closed_walls()
    {
        var m = OutlineMesh.Extrude(new[] { Square(0, 0, 1, false), Square(0.25f, 0.25f, 0.5f, false) }, 0.2f);
        Assert.Equal(m.Vertices.Length, m.Normals.Length);
        // The depth of 0.2 is centred on z = 0, which puts the two faces at −0.1 and 0.1.
        Assert.Contains(m.Vertices, v => MathF.Abs(v.Z + 0.1f) < 1e-6f);
        Assert.Contains(m.Vertices, v => MathF.Abs(v.Z - 0.1f) < 1e-6f);
        // Caps: 2 × 8 triangles for the square ring; walls: 8 edges × 2 triangles.
        Assert.Equal(2 * 8 + 8 * 2, m.Triangles.Length / 3);
        // Walls of the hole face into it (toward its centre), the outer walls away from the centre.
        for (int i = 0; i < m.Vertices.Length; i++)
        {
            // Cap normals point along z and say nothing about the walls.
            if (MathF.Abs(m.Normals[i].Z) > 0.5f) continue;
            var p = new Vector2(m.Vertices[i].X, m.Vertices[i].Y) - new Vector2(0.5f, 0.5f);
            // In the larger coordinate, corners of the hole lie 0.25 from the centre and outer
            // corners 0.5, so 0.3 tells them apart.
            bool inner = MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y)) < 0.3f;
            float outward = Vector2.Dot(new Vector2(m.Normals[i].X, m.Normals[i].Y), p);
            Assert.True(inner ? outward < 0 : outward > 0, $"wall normal at {m.Vertices[i]}");
        }
    }
}
