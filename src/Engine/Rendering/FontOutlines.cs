using System.Buffers.Binary;
using System.Numerics;

namespace Tolva.Engine;

/// <summary>A glyph's outline: closed contours in em units (1 = the font's em square), y up, origin on
/// the baseline at the pen position; curves are already flattened into straight pieces.</summary>
public sealed class GlyphOutline
{
    public required IReadOnlyList<Vector2[]> Contours { get; init; }
    /// <summary>How far the pen moves after the glyph, in em units.</summary>
    public required float Advance { get; init; }
}

/// <summary>Reads glyph outlines from a TrueType font file (the 'glyf' outlines, the Unicode 'cmap'
/// and the advances), for building characters as meshes or drawing them in generated pictures. A
/// damaged or unusual file gives no outlines rather than an error: <see cref="Load"/> returns null,
/// and a glyph that cannot be read comes back as null.</summary>
public sealed class FontOutlines
{
    /// <summary>Folders searched for font files by name (one level of subfolders too).</summary>
    public static readonly string[] SearchFolders =
    {
        "/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/truetype/droid", "/usr/share/fonts/truetype/nanum", "/usr/share/fonts/TTF",
        "/usr/share/fonts/dejavu", "/usr/share/fonts/droid", "/usr/share/fonts/google-droid",
        "/usr/local/share/fonts", "/usr/share/fonts",
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local/share/fonts"),
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".fonts"),
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "Fonts"),
        "/Library/Fonts", "/System/Library/Fonts",
    };

    /// <summary>The path of a font file found by name in <see cref="SearchFolders"/>, or null.</summary>
    public static string? FindFile(string name)
    {
        foreach (var dir in SearchFolders)
        {
            try
            {
                if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir)) continue;
                var direct = Path.Combine(dir, name);
                if (File.Exists(direct)) return direct;
                foreach (var sub in Directory.EnumerateDirectories(dir))
                {
                    var c = Path.Combine(sub, name);
                    if (File.Exists(c)) return c;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return null;
    }

    static readonly object gate = new();
    static readonly Dictionary<string, FontOutlines?> byName = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The outlines of a font file found by name, read once per process; null when there is none.</summary>
    public static FontOutlines? Named(string fileName)
    {
        lock (gate)
        {
            if (!byName.TryGetValue(fileName, out var f))
            {
                var path = FindFile(fileName);
                byName[fileName] = f = path == null ? null : Load(path);
            }
            return f;
        }
    }

    readonly byte[] data;
    readonly int glyf, loca, hmtx, cmap4, numGlyphs, numHMetrics;
    readonly bool longLoca;
    readonly Dictionary<(int, int), GlyphOutline?> cache = new();
    public float UnitsPerEm { get; }

    FontOutlines(byte[] data)
    {
        this.data = data;
        int numTables = U16(4);
        int head = -1, maxp = -1, hhea = -1, cmap = -1;
        glyf = loca = hmtx = -1;
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + i * 16;
            string tag = System.Text.Encoding.ASCII.GetString(data, rec, 4);
            int off = (int)U32(rec + 8);
            int len = (int)U32(rec + 12);
            if (off < 0 || len < 0 || off + len > data.Length) throw new InvalidDataException("table outside the file");
            switch (tag)
            {
                case "head": head = off; break;
                case "maxp": maxp = off; break;
                case "hhea": hhea = off; break;
                case "hmtx": hmtx = off; break;
                case "loca": loca = off; break;
                case "glyf": glyf = off; break;
                case "cmap": cmap = off; break;
            }
        }
        if (head < 0 || maxp < 0 || hhea < 0 || hmtx < 0 || loca < 0 || glyf < 0 || cmap < 0) throw new InvalidDataException("not a TrueType outline font");
        UnitsPerEm = Math.Max(1, U16(head + 18));
        longLoca = I16(head + 50) != 0;
        numGlyphs = U16(maxp + 4);
        numHMetrics = Math.Max(1, U16(hhea + 34));
        cmap4 = FindUnicodeMap(cmap);
        if (cmap4 < 0) throw new InvalidDataException("no Unicode character map");
    }

    /// <summary>Reads a font file; null (and a warning in the log) when it is missing or not one we read.</summary>
    public static FontOutlines? Load(string path)
    {
        try { return FromBytes(File.ReadAllBytes(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"font {path} could not be read: {e.Message}");
            return null;
        }
    }

    public static FontOutlines? FromBytes(byte[] bytes)
    {
        try { return new FontOutlines(bytes); }
        catch (Exception e) when (e is InvalidDataException or IndexOutOfRangeException or ArgumentOutOfRangeException or ArgumentException)
        {
            Log.Warning($"font outlines not readable: {e.Message}");
            return null;
        }
    }

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) > 0;

    /// <summary>The outline of a character, each quadratic piece cut into <paramref name="curveSteps"/>
    /// straight ones; null when the font has no glyph for it or the glyph cannot be read.</summary>
    public GlyphOutline? Get(int codepoint, int curveSteps = 6)
    {
        curveSteps = Math.Clamp(curveSteps, 1, 32);
        lock (cache)
        {
            if (cache.TryGetValue((codepoint, curveSteps), out var g)) return g;
            try
            {
                int gi = GlyphIndex(codepoint);
                g = gi <= 0 ? null : new GlyphOutline { Contours = Contours(gi, curveSteps, 0), Advance = AdvanceOf(gi) / UnitsPerEm };
            }
            catch (Exception e) when (e is InvalidDataException or IndexOutOfRangeException or ArgumentOutOfRangeException)
            {
                g = null;
            }
            cache[(codepoint, curveSteps)] = g;
            return g;
        }
    }

    int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at, 2));
    short I16(int at) => BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(at, 2));
    uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at, 4));

    /// <summary>The format 4 subtable of the Windows Unicode (3, 1) or a Unicode-platform (0, *) map.</summary>
    int FindUnicodeMap(int cmap)
    {
        int n = U16(cmap + 2), best = -1;
        for (int i = 0; i < n; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(rec), encoding = U16(rec + 2);
            int sub = cmap + (int)U32(rec + 4);
            if (sub + 2 > data.Length || U16(sub) != 4) continue;
            if (platform == 3 && encoding == 1) return sub;
            if (platform == 0) best = sub;
        }
        return best;
    }

    int GlyphIndex(int cp)
    {
        if (cp < 0 || cp > 0xFFFF) return 0;
        int segX2 = U16(cmap4 + 6);
        int ends = cmap4 + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        for (int i = 0; i < segX2 / 2; i++)
        {
            int end = U16(ends + i * 2);
            if (end < cp) continue;
            int start = U16(starts + i * 2);
            if (start > cp) return 0;
            int delta = I16(deltas + i * 2), range = U16(ranges + i * 2);
            if (range == 0) return (cp + delta) & 0xFFFF;
            int at = ranges + i * 2 + range + 2 * (cp - start);
            int g = U16(at);
            return g == 0 ? 0 : (g + delta) & 0xFFFF;
        }
        return 0;
    }

    float AdvanceOf(int gi) => U16(hmtx + 4 * Math.Min(gi, numHMetrics - 1));

    (int start, int end) GlyphRange(int gi)
    {
        if (gi >= numGlyphs) throw new InvalidDataException("glyph index beyond the font");
        int a = longLoca ? (int)U32(loca + gi * 4) : U16(loca + gi * 2) * 2;
        int b = longLoca ? (int)U32(loca + gi * 4 + 4) : U16(loca + gi * 2 + 2) * 2;
        if (a < 0 || b < a || glyf + b > data.Length) throw new InvalidDataException("glyph outside its table");
        return (glyf + a, glyf + b);
    }

    List<Vector2[]> Contours(int gi, int steps, int depth)
    {
        var result = new List<Vector2[]>();
        var (at, end) = GlyphRange(gi);
        if (end - at < 10) return result; // an empty glyph (a space)
        int n = I16(at);
        if (n >= 0) { SimpleGlyph(at, n, steps, result); return result; }
        if (depth > 4) throw new InvalidDataException("composite glyphs nested too deep");
        int p = at + 10;
        while (true)
        {
            int flags = U16(p), child = U16(p + 2);
            p += 4;
            float dx, dy;
            if ((flags & 1) != 0) { dx = I16(p); dy = I16(p + 2); p += 4; }
            else { dx = (sbyte)data[p]; dy = (sbyte)data[p + 1]; p += 2; }
            if ((flags & 2) == 0) dx = dy = 0; // point matching: not used by the fonts we read
            float a = 1, b = 0, c = 0, d = 1;
            if ((flags & 8) != 0) { a = d = F2Dot14(p); p += 2; }
            else if ((flags & 0x40) != 0) { a = F2Dot14(p); d = F2Dot14(p + 2); p += 4; }
            else if ((flags & 0x80) != 0) { a = F2Dot14(p); b = F2Dot14(p + 2); c = F2Dot14(p + 4); d = F2Dot14(p + 6); p += 8; }
            float k = 1f / UnitsPerEm;
            foreach (var contour in Contours(child, steps, depth + 1))
                result.Add(contour.Select(q => new Vector2(q.X * a + q.Y * c + dx * k, q.X * b + q.Y * d + dy * k)).ToArray());
            if ((flags & 0x20) == 0) break;
        }
        return result;
    }

    float F2Dot14(int at) => I16(at) / 16384f;

    void SimpleGlyph(int at, int contours, int steps, List<Vector2[]> result)
    {
        var endPts = new int[contours];
        int p = at + 10;
        for (int i = 0; i < contours; i++) { endPts[i] = U16(p); p += 2; }
        int points = contours == 0 ? 0 : endPts[^1] + 1;
        if (points > 10000) throw new InvalidDataException("glyph too large");
        p += 2 + U16(p); // instructions
        var flags = new byte[points];
        for (int i = 0; i < points;)
        {
            byte f = data[p++];
            flags[i++] = f;
            if ((f & 8) != 0)
                for (int r = data[p++]; r > 0 && i < points; r--) flags[i++] = f;
        }
        var xs = new int[points];
        var ys = new int[points];
        int v = 0;
        for (int i = 0; i < points; i++)
        {
            byte f = flags[i];
            if ((f & 2) != 0) { int dv = data[p++]; v += (f & 16) != 0 ? dv : -dv; }
            else if ((f & 16) == 0) { v += I16(p); p += 2; }
            xs[i] = v;
        }
        v = 0;
        for (int i = 0; i < points; i++)
        {
            byte f = flags[i];
            if ((f & 4) != 0) { int dv = data[p++]; v += (f & 32) != 0 ? dv : -dv; }
            else if ((f & 32) == 0) { v += I16(p); p += 2; }
            ys[i] = v;
        }
        float k = 1f / UnitsPerEm;
        int first = 0;
        for (int c = 0; c < contours; c++)
        {
            int last = endPts[c];
            if (last < first || last >= points) throw new InvalidDataException("bad contour end");
            var pts = new List<(Vector2 p, bool on)>();
            for (int i = first; i <= last; i++) pts.Add((new Vector2(xs[i], ys[i]) * k, (flags[i] & 1) != 0));
            first = last + 1;
            var flat = Flatten(pts, steps);
            if (flat.Count >= 3) result.Add(flat.ToArray());
        }
    }

    /// <summary>On-curve points kept, each off-curve point a quadratic control between its neighbours
    /// (two off-curve points in a row imply an on-curve point halfway).</summary>
    static List<Vector2> Flatten(List<(Vector2 p, bool on)> pts, int steps)
    {
        var outp = new List<Vector2>();
        int n = pts.Count;
        if (n == 0) return outp;
        int s = pts.FindIndex(q => q.on);
        Vector2 start;
        var walk = new List<(Vector2 p, bool on)>(n + 1);
        if (s < 0)
        {
            // Only control points: start halfway between the first two and come back to it.
            start = (pts[0].p + pts[1 % n].p) / 2;
            for (int j = 1; j <= n; j++) walk.Add(pts[j % n]);
            walk.Add((start, true));
        }
        else
        {
            start = pts[s].p;
            for (int j = 1; j <= n; j++) walk.Add(pts[(s + j) % n]);
        }
        outp.Add(start);
        var cur = start;
        Vector2? control = null;
        foreach (var (q, on) in walk)
        {
            if (on)
            {
                if (control is { } ctl) Curve(cur, ctl, q);
                else outp.Add(q);
                cur = q;
                control = null;
            }
            else
            {
                if (control is { } ctl)
                {
                    var mid = (ctl + q) / 2;
                    Curve(cur, ctl, mid);
                    cur = mid;
                }
                control = q;
            }
        }
        // The walk ends back on the first point.
        if (outp.Count > 1 && Vector2.DistanceSquared(outp[0], outp[^1]) < 1e-12f) outp.RemoveAt(outp.Count - 1);
        return outp;

        void Curve(Vector2 a, Vector2 c, Vector2 b)
        {
            for (int i = 1; i <= steps; i++)
            {
                float t = i / (float)steps, u = 1 - t;
                outp.Add(u * u * a + 2 * u * t * c + t * t * b);
            }
        }
    }
}
