using System.Numerics;

namespace Tolva.Engine;

/// <summary>Solid meshes from flat outlines (such as a font's glyphs): the filled shape as a front and
/// a back face, joined by side walls. Contours may nest: a contour inside another is a hole, one inside
/// a hole is filled again (even-odd), whichever way each winds.</summary>
public static class OutlineMesh
{
    /// <summary>Triangles covering the even-odd filled area of the contours, as index triples into the
    /// returned points (holes bridged into their outer contour, then ears cut).</summary>
    public static (List<Vector2> points, List<int> triangles) Fill(IReadOnlyList<Vector2[]> contours)
    {
        var (rings, depth) = Nest(contours);
        return Fill(rings, depth);
    }

    static (List<Vector2> points, List<int> triangles) Fill(List<List<Vector2>> rings, List<int> depth)
    {
        var points = new List<Vector2>();
        var tris = new List<int>();
        for (int i = 0; i < rings.Count; i++)
        {
            if (depth[i] % 2 != 0) continue;
            var outer = Oriented(rings[i], counterClockwise: true);
            var holes = new List<List<Vector2>>();
            for (int j = 0; j < rings.Count; j++)
                if (depth[j] == depth[i] + 1 && Contains(rings[i], rings[j][0])) holes.Add(Oriented(rings[j], counterClockwise: false));
            var merged = Bridge(outer, holes);
            int baseIndex = points.Count;
            points.AddRange(merged);
            foreach (int t in EarClip(merged)) tris.Add(baseIndex + t);
        }
        return (points, tris);
    }

    /// <summary>A solid of the outline: front face at z = −depth/2 (toward a camera looking along +z),
    /// back face at +depth/2, walls with normals that turn smoothly around curves and stay sharp at
    /// corners. Texture coordinates are the outline's own x and y.</summary>
    public static Mesh Extrude(IReadOnlyList<Vector2[]> contours, float depth, float creaseDegrees = 35f)
    {
        var (rings, depths) = Nest(contours);
        var (pts, tris) = Fill(rings, depths);
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        float zf = -depth / 2, zb = depth / 2;
        // Triangles wind the way their normals point (the filled outline's triangles turn counter-clockwise).
        foreach (var (z, normal, flip) in new[] { (zf, -Vector3.UnitZ, true), (zb, Vector3.UnitZ, false) })
        {
            int b = v.Count;
            foreach (var p in pts) { v.Add(new Vector3(p, z)); n.Add(normal); uv.Add(p); }
            for (int i = 0; i + 2 < tris.Count; i += 3)
            {
                if (flip) idx.AddRange(new[] { b + tris[i], b + tris[i + 2], b + tris[i + 1] });
                else idx.AddRange(new[] { b + tris[i], b + tris[i + 1], b + tris[i + 2] });
            }
        }
        float crease = MathF.Cos(creaseDegrees * Maths.Deg2Rad);
        for (int r = 0; r < rings.Count; r++)
        {
            var c = rings[r];
            int m = c.Count;
            // Walls face away from the filled side, whichever way the contour winds.
            float sign = (Area(c) > 0 ? 1f : -1f) * (depths[r] % 2 == 0 ? 1f : -1f);
            var edgeN = new Vector2[m];
            for (int i = 0; i < m; i++)
            {
                var e = c[(i + 1) % m] - c[i];
                edgeN[i] = Vector2.Normalize(new Vector2(e.Y, -e.X)) * sign;
            }
            for (int i = 0; i < m; i++)
            {
                int j = (i + 1) % m;
                // Each end of the wall piece takes the mean with its neighbour's normal unless the corner is sharp.
                var n0 = Vector2.Dot(edgeN[i], edgeN[(i - 1 + m) % m]) > crease ? Vector2.Normalize(edgeN[i] + edgeN[(i - 1 + m) % m]) : edgeN[i];
                var n1 = Vector2.Dot(edgeN[i], edgeN[j]) > crease ? Vector2.Normalize(edgeN[i] + edgeN[j]) : edgeN[i];
                int b = v.Count;
                v.Add(new Vector3(c[i], zf)); v.Add(new Vector3(c[j], zf)); v.Add(new Vector3(c[j], zb)); v.Add(new Vector3(c[i], zb));
                n.Add(new Vector3(n0, 0)); n.Add(new Vector3(n1, 0)); n.Add(new Vector3(n1, 0)); n.Add(new Vector3(n0, 0));
                uv.Add(c[i]); uv.Add(c[j]); uv.Add(c[j]); uv.Add(c[i]);
                var e = c[j] - c[i];
                if (Vector2.Dot(edgeN[i], new Vector2(e.Y, -e.X)) > 0) idx.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
                else idx.AddRange(new[] { b, b + 2, b + 1, b, b + 3, b + 2 });
            }
        }
        return new Mesh(MeshKind.Custom) { Vertices = v.ToArray(), Normals = n.ToArray(), Uvs = uv.ToArray(), Triangles = idx.ToArray() };
    }

    /// <summary>The usable contours and the depth of each: how many others contain it. Even depths are
    /// filled, odd ones are holes.</summary>
    static (List<List<Vector2>> rings, List<int> depth) Nest(IReadOnlyList<Vector2[]> contours)
    {
        var rings = contours.Select(Clean).Where(c => c.Count >= 3 && MathF.Abs(Area(c)) > 1e-9f).ToList();
        var depth = rings.Select((r, i) => rings.Where((o, j) => j != i && Contains(o, r[0])).Count()).ToList();
        return (rings, depth);
    }

    /// <summary>Twice-signed area halved: positive for counter-clockwise (y up).</summary>
    public static float Area(IReadOnlyList<Vector2> c)
    {
        float a = 0;
        for (int i = 0, j = c.Count - 1; i < c.Count; j = i, i++) a += (c[j].X * c[i].Y) - (c[i].X * c[j].Y);
        return a / 2;
    }

    static List<Vector2> Clean(Vector2[] c)
    {
        var list = new List<Vector2>(c.Length);
        foreach (var p in c)
            if (list.Count == 0 || Vector2.DistanceSquared(list[^1], p) > 1e-12f) list.Add(p);
        if (list.Count > 1 && Vector2.DistanceSquared(list[0], list[^1]) <= 1e-12f) list.RemoveAt(list.Count - 1);
        // Drop points on a straight line between their neighbours.
        for (int i = 0; i < list.Count && list.Count > 3;)
        {
            var a = list[(i - 1 + list.Count) % list.Count];
            var b = list[i];
            var d = list[(i + 1) % list.Count];
            if (MathF.Abs(Cross(b - a, d - b)) < 1e-10f && Vector2.Dot(b - a, d - b) >= 0) list.RemoveAt(i);
            else i++;
        }
        return list;
    }

    static List<Vector2> Oriented(List<Vector2> c, bool counterClockwise)
    {
        var r = new List<Vector2>(c);
        if ((Area(r) > 0) != counterClockwise) r.Reverse();
        return r;
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    static bool Contains(IReadOnlyList<Vector2> poly, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = poly.Count - 1; i < poly.Count; j = i, i++)
        {
            var a = poly[i]; var b = poly[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    /// <summary>Joins each hole to the outline by a zero-width cut from the hole's rightmost point to
    /// the nearest outline point that the cut reaches without crossing an edge.</summary>
    static List<Vector2> Bridge(List<Vector2> outer, List<List<Vector2>> holes)
    {
        var poly = new List<Vector2>(outer);
        foreach (var hole in holes.OrderByDescending(h => h.Max(p => p.X)))
        {
            int hi = 0;
            for (int i = 1; i < hole.Count; i++) if (hole[i].X > hole[hi].X) hi = i;
            var m = hole[hi];
            int best = -1;
            float bestD = float.MaxValue;
            for (int i = 0; i < poly.Count; i++)
            {
                float d = Vector2.DistanceSquared(poly[i], m);
                if (d >= bestD || !Visible(m, poly[i], poly, holes)) continue;
                best = i; bestD = d;
            }
            if (best < 0) best = poly.Select((p, i) => (d: Vector2.DistanceSquared(p, m), i)).MinBy(t => t.d).i;
            var spliced = new List<Vector2>(poly.Count + hole.Count + 2);
            spliced.AddRange(poly.Take(best + 1));
            for (int k = 0; k <= hole.Count; k++) spliced.Add(hole[(hi + k) % hole.Count]);
            spliced.Add(poly[best]);
            spliced.AddRange(poly.Skip(best + 1));
            poly = spliced;
        }
        return poly;
    }

    static bool Visible(Vector2 a, Vector2 b, List<Vector2> poly, List<List<Vector2>> holes)
    {
        if (Crosses(a, b, poly)) return false;
        foreach (var h in holes) if (Crosses(a, b, h)) return false;
        // The cut must run inside the outline: its midpoint may not lie outside.
        return Contains(poly, (a + b) / 2) || PointOnRing((a + b) / 2, poly);
    }

    static bool PointOnRing(Vector2 p, List<Vector2> ring)
    {
        for (int i = 0, j = ring.Count - 1; i < ring.Count; j = i, i++)
        {
            var e = ring[i] - ring[j];
            float t = Math.Clamp(Vector2.Dot(p - ring[j], e) / MathF.Max(1e-12f, e.LengthSquared()), 0, 1);
            if (Vector2.DistanceSquared(ring[j] + e * t, p) < 1e-10f) return true;
        }
        return false;
    }

    /// <summary>Whether segment a-b properly crosses an edge of the ring (shared end points do not count).</summary>
    static bool Crosses(Vector2 a, Vector2 b, List<Vector2> ring)
    {
        for (int i = 0, j = ring.Count - 1; i < ring.Count; j = i, i++)
        {
            var c = ring[j]; var d = ring[i];
            if (Same(a, c) || Same(a, d) || Same(b, c) || Same(b, d)) continue;
            float d1 = Cross(b - a, c - a), d2 = Cross(b - a, d - a), d3 = Cross(d - c, a - c), d4 = Cross(d - c, b - c);
            if (((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0))) return true;
        }
        return false;
    }

    static bool Same(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < 1e-12f;

    /// <summary>Ear clipping of a counter-clockwise polygon that may touch itself along bridge cuts.</summary>
    static List<int> EarClip(List<Vector2> p)
    {
        var result = new List<int>();
        var idx = Enumerable.Range(0, p.Count).ToList();
        int guard = p.Count * p.Count + 16;
        int i = 0;
        while (idx.Count > 3 && guard-- > 0)
        {
            int n = idx.Count;
            int ia = idx[(i - 1 + n) % n], ib = idx[i % n], ic = idx[(i + 1) % n];
            var a = p[ia]; var b = p[ib]; var c = p[ic];
            float turn = Cross(b - a, c - b);
            bool ear = turn > 1e-12f;
            if (ear)
            {
                for (int k = 0; k < n && ear; k++)
                {
                    int q = idx[k];
                    if (q == ia || q == ib || q == ic) continue;
                    var pt = p[q];
                    if (Same(pt, a) || Same(pt, b) || Same(pt, c)) continue;
                    if (InTriangle(pt, a, b, c)) ear = false;
                }
            }
            else if (MathF.Abs(turn) <= 1e-12f && Vector2.Dot(b - a, c - b) <= 0)
            {
                // A spike of zero area (a bridge's two sides): drop its tip.
                idx.RemoveAt(i % n);
                continue;
            }
            if (ear)
            {
                result.Add(ia); result.Add(ib); result.Add(ic);
                idx.RemoveAt(i % n);
                i = Math.Max(0, (i % n) - 1);
            }
            else i = (i + 1) % n;
        }
        if (idx.Count == 3 && Cross(p[idx[1]] - p[idx[0]], p[idx[2]] - p[idx[1]]) > 1e-12f) result.AddRange(idx);
        return result;
    }

    static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, p - a) >= 0 && Cross(c - b, p - b) >= 0 && Cross(a - c, p - c) >= 0;
}
