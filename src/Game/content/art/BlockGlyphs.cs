using System.Numerics;
using Tolva.Engine;

namespace Tolva.Game.Content;

/// <summary>A character's 3-D model: its template object (a copy source), the renderer holding its mesh
/// and its box; the text component that shows it is added by whoever uses the font.</summary>
public sealed class GlyphModel(char character, GameObject template, MeshRenderer mainRenderer)
{
    public readonly char character = character;
    public readonly GameObject template = template;
    public readonly MeshRenderer mainRenderer = mainRenderer;
    /// <summary>x width, y height, z depth.</summary>
    public Vector3 size;
}

/// <summary>3-D character models built from a 5 × 7 block font: one box per lit cell, merged into one
/// mesh per character, standing on y = 0 and centred on x.</summary>
public static class BlockGlyphs
{
    public const float Cell = 0.1f;
    public const float Depth = 0.16f;

    static readonly Dictionary<char, string[]> Rows = new()
    {
        ['0'] = new[] { ".###.", "#...#", "#..##", "#.#.#", "##..#", "#...#", ".###." },
        ['1'] = new[] { "..#..", ".##..", "..#..", "..#..", "..#..", "..#..", ".###." },
        ['2'] = new[] { ".###.", "#...#", "....#", "...#.", "..#..", ".#...", "#####" },
        ['3'] = new[] { "####.", "....#", "....#", ".###.", "....#", "....#", "####." },
        ['4'] = new[] { "...#.", "..##.", ".#.#.", "#..#.", "#####", "...#.", "...#." },
        ['5'] = new[] { "#####", "#....", "####.", "....#", "....#", "#...#", ".###." },
        ['6'] = new[] { "..##.", ".#...", "#....", "####.", "#...#", "#...#", ".###." },
        ['7'] = new[] { "#####", "....#", "...#.", "..#..", ".#...", ".#...", ".#..." },
        ['8'] = new[] { ".###.", "#...#", "#...#", ".###.", "#...#", "#...#", ".###." },
        ['9'] = new[] { ".###.", "#...#", "#...#", ".####", "....#", "...#.", ".##.." },
        ['A'] = new[] { ".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#" },
        ['L'] = new[] { "#....", "#....", "#....", "#....", "#....", "#....", "#####" },
        ['O'] = new[] { ".###.", "#...#", "#...#", "#...#", "#...#", "#...#", ".###." },
        ['T'] = new[] { "#####", "..#..", "..#..", "..#..", "..#..", "..#..", "..#.." },
        ['V'] = new[] { "#...#", "#...#", "#...#", "#...#", "#...#", ".#.#.", "..#.." },
        ['!'] = new[] { "..#..", "..#..", "..#..", "..#..", "..#..", ".....", "..#.." },
        [' '] = new[] { ".....", ".....", ".....", ".....", ".....", ".....", "....." },
    };

    public static IEnumerable<char> Characters => Rows.Keys;

    /// <summary>One glyph template per character, each its own copy source, sized to its block box.</summary>
    public static GlyphModel[] CreateTemplates(Material material)
    {
        var list = new List<GlyphModel>();
        foreach (var (c, rows) in Rows)
        {
            var go = GameObject.CreateTemplate("Glyph_" + (c == ' ' ? "Space" : c.ToString()));
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = CreateMesh(rows);
            r.SharedMaterial = material;
            list.Add(new GlyphModel(c, go, r) { size = new Vector3(5 * Cell, 7 * Cell, Depth) });
        }
        return list.ToArray();
    }

    static Mesh CreateMesh(string[] rows)
    {
        var boxes = new List<(Vector3 centre, Vector3 size)>();
        for (int y = 0; y < rows.Length; y++)
            for (int x = 0; x < rows[y].Length; x++)
                if (rows[y][x] == '#')
                    boxes.Add((new Vector3((x - 2f) * Cell, (rows.Length - 1 - y + 0.5f) * Cell, 0f), new Vector3(Cell, Cell, Depth)));
        return MeshKit.Boxes(boxes);
    }
}

/// <summary>Meshes built from vertices in code.</summary>
public static class MeshKit
{
    static readonly Vector3[] Normals = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };

    /// <summary>Axis-aligned boxes merged into one mesh with flat faces.</summary>
    public static Mesh Boxes(IReadOnlyList<(Vector3 centre, Vector3 size)> boxes)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var tri = new List<int>();
        foreach (var (c, s) in boxes)
        {
            var h = s / 2f;
            foreach (var normal in Normals)
            {
                // Two axes across the face, ordered so the triangles face outward.
                var u = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
                var w = Vector3.Cross(normal, u);
                int b = v.Count;
                var centre = c + normal * h;
                foreach (var (a, d) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
                {
                    v.Add(centre + u * h * a + w * h * d);
                    n.Add(normal);
                    uv.Add(new Vector2((a + 1) / 2, (d + 1) / 2));
                }
                tri.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
            }
        }
        return new Mesh(MeshKind.Custom) { Vertices = v.ToArray(), Normals = n.ToArray(), Uvs = uv.ToArray(), Triangles = tri.ToArray() };
    }

    /// <summary>A flat grid in x-z, <paramref name="cells"/> squares a side, one unit across, centred.</summary>
    public static Mesh Grid(int cells, float uvRepeat = 1f)
    {
        int k = cells + 1;
        var v = new Vector3[k * k];
        var uv = new Vector2[k * k];
        for (int z = 0; z < k; z++)
            for (int x = 0; x < k; x++)
            {
                v[z * k + x] = new Vector3(x / (float)cells - 0.5f, 0f, z / (float)cells - 0.5f);
                uv[z * k + x] = new Vector2(x / (float)cells, z / (float)cells) * uvRepeat;
            }
        var tri = new List<int>();
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int a = z * k + x, b = a + 1, c = a + k, d = c + 1;
                tri.AddRange(new[] { a, c, b, b, c, d });
            }
        var mesh = new Mesh(MeshKind.Custom) { Vertices = v, Uvs = uv, Triangles = tri.ToArray(), CoversFootprint = true };
        mesh.RecalculateNormals();
        return mesh;
    }
}
