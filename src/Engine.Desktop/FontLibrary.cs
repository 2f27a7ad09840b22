using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Tolva.Engine.Desktop;

/// <summary>TrueType fonts found on the system, loaded per pixel size with only the code points that
/// were asked for (reloaded when new ones appear). Latin, Greek and Cyrillic come from DejaVu Sans,
/// Chinese and Japanese from Droid Sans Fallback, Hangul from Nanum Gothic (Droid Sans Fallback has
/// none); raylib's built-in font stands in when no file is found. Main thread only.</summary>
internal sealed unsafe class FontLibrary : IDisposable
{
    public const string PrimaryFile = "DejaVuSans.ttf";
    public const string CjkFile = "DroidSansFallbackFull.ttf";
    public const string HangulFile = "NanumGothic.ttf";
    sealed class Face
    {
        public string Path = "";
        public int Size;
        public Font Font;
        public bool Loaded;
        public long LastUsed;
        public readonly HashSet<int> Codepoints = new();
    }

    readonly Dictionary<(string file, int size), Face> faces = new();
    readonly Dictionary<string, string?> found = new(StringComparer.OrdinalIgnoreCase);
    // Looking the files up walks the font folders (milliseconds at start-up): a worker does it while the
    // window opens, and the first text waits for it.
    readonly Task<(string? primary, string? cjk, string? hangul)> lookup;
    (string? primary, string? cjk, string? hangul)? files;
    int defaultFontTextureId = -1;
    long uses;
    /// <summary>Faces kept loaded at most; the least recently used goes first.</summary>
    public const int MaxFaces = 40;

    public int LoadedFaces => faces.Count;
    /// <summary>Faces made since the start (kept or since evicted).</summary>
    public int FacesMade { get; private set; }

    /// <summary>The size a face is loaded at for a wanted pixel size. Texts drawn at sizes in between
    /// (a label scaled by a tween) share one face and are scaled when drawn, so a growing text does
    /// not load a font every frame.</summary>
    public static int LoadSize(int pixelSize)
    {
        pixelSize = Math.Clamp(pixelSize, 4, 512);
        if (pixelSize <= 24) return pixelSize;
        if (pixelSize <= 64) return (pixelSize + 3) / 4 * 4;
        return (pixelSize + 15) / 16 * 16;
    }

    public FontLibrary()
    {
        lookup = Task.Run(static () => (FontOutlines.FindFile(PrimaryFile), FontOutlines.FindFile(CjkFile), FontOutlines.FindFile(HangulFile)));
    }

    /// <summary>A library with no face loaded yet that uses the files another one found.</summary>
    public FontLibrary(FontLibrary filesOf) => lookup = filesOf.lookup;

    (string? primary, string? cjk, string? hangul) Files => files ??= Found();

    (string? primary, string? cjk, string? hangul) Found()
    {
        var f = lookup.GetAwaiter().GetResult();
        found[PrimaryFile] = f.primary;
        found[CjkFile] = f.cjk;
        found[HangulFile] = f.hangul;
        if (f.primary == null) Log.Warning($"font {PrimaryFile} not found (install fonts-dejavu-core); using the built-in font");
        if (f.cjk == null) Log.Info($"font {CjkFile} not found (install fonts-droid-fallback); Chinese, Japanese and Korean text will not show");
        if (f.hangul == null) Log.Info($"font {HangulFile} not found (install fonts-nanum); Korean text will not show");
        return f;
    }

    public bool HasPrimary => Files.primary != null;
    public bool HasCjk => Files.cjk != null;

    /// <summary>Finds a font file by name in the usual folders (one level of subfolders too).</summary>
    public string? FindFile(string name)
    {
        _ = Files;
        if (found.TryGetValue(name, out var p)) return p;
        p = FontOutlines.FindFile(name);
        found[name] = p;
        return p;
    }

    public static bool IsCjk(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF
            or >= 0xFF00 and <= 0xFFEF or >= 0x1100 and <= 0x11FF or >= 0x20000 and <= 0x2FA1F;

    public static bool IsHangul(int cp) =>
        cp is >= 0xAC00 and <= 0xD7AF or >= 0x1100 and <= 0x11FF or >= 0x3130 and <= 0x318F or >= 0xA960 and <= 0xA97F;

    /// <summary>The font file for a code point and a requested font name; null means the built-in font.</summary>
    string? FileFor(int cp, string? fontName)
    {
        var (primary, cjk, hangul) = Files;
        if (IsHangul(cp) && hangul != null) return hangul;
        if (IsCjk(cp) && cjk != null) return cjk;
        if (!string.IsNullOrEmpty(fontName))
        {
            var named = FindFile(fontName.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) ? fontName : fontName + ".ttf");
            // The CJK face has no Latin letters or digits: those still come from the primary face.
            if (named != null && named != cjk && named != hangul) return named;
        }
        return primary;
    }

    /// <summary>Splits text into runs that one font draws.</summary>
    public void Runs(string text, string? fontName, List<(string text, string? file)> into)
    {
        into.Clear();
        if (text.Length == 0) return;
        var sb = new StringBuilder();
        string? cur = null;
        bool started = false;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text.ConvertToUtf32OrReplacement(ref i);
            var f = cp == ' ' && started ? cur : FileFor(cp, fontName);
            if (started && f != cur) { into.Add((sb.ToString(), cur)); sb.Clear(); }
            cur = f; started = true;
            sb.Append(char.ConvertFromUtf32(cp));
        }
        into.Add((sb.ToString(), cur));
    }

    /// <summary>The font for a run drawn at a pixel size, loaded with the run's code points (at
    /// <see cref="LoadSize"/>; draw and measure it at the wanted size).</summary>
    public Font Get(string? file, int pixelSize, string text)
    {
        if (file == null) return Raylib.GetFontDefault();
        int size = LoadSize(pixelSize);
        if (!faces.TryGetValue((file, size), out var face))
        {
            if (faces.Count >= MaxFaces) EvictOldest();
            face = new Face { Path = file, Size = size };
            FacesMade++;
            for (int c = 32; c < 127; c++) face.Codepoints.Add(c);
            faces[(file, size)] = face;
        }
        face.LastUsed = ++uses;
        bool added = false;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text.ConvertToUtf32OrReplacement(ref i);
            if (cp >= 32 && face.Codepoints.Add(cp)) added = true;
        }
        if (!face.Loaded || added) Load(face);
        return face.Font;
    }

    void EvictOldest()
    {
        var (key, oldest) = faces.MinBy(f => f.Value.LastUsed);
        Rlgl.DrawRenderBatchActive();
        if (oldest.Loaded && oldest.Font.Texture.Id != defaultFontTextureId) Raylib.UnloadFont(oldest.Font);
        faces.Remove(key);
    }

    void Load(Face face)
    {
        if (defaultFontTextureId < 0) defaultFontTextureId = (int)Raylib.GetFontDefault().Texture.Id;
        if (face.Loaded)
        {
            // Draws already queued may use the old atlas.
            Rlgl.DrawRenderBatchActive();
            if (face.Font.Texture.Id != defaultFontTextureId) Raylib.UnloadFont(face.Font);
        }
        var cps = face.Codepoints.ToArray();
        var font = LoadFace(face.Path, face.Size, cps);
        if (font.Texture.Id == 0 || font.Texture.Id == defaultFontTextureId)
        {
            Log.Warning($"font {face.Path} could not be loaded; using the built-in font");
            font = Raylib.GetFontDefault();
        }
        else Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        face.Font = font;
        face.Loaded = true;
    }

    /// <summary>Space kept around each glyph in an atlas, as raylib's own loader keeps it.</summary>
    public const int GlyphPadding = 4;
    readonly Dictionary<string, (IntPtr data, int size)> fileData = new();

    /// <summary>The bytes of a font file, read once and kept until the library is disposed; null when
    /// the file cannot be read.</summary>
    public (IntPtr data, int size)? FileData(string path)
    {
        if (fileData.TryGetValue(path, out var file)) return file;
        int n = 0;
        var bytes = Raylib.LoadFileData(path, ref n);
        if (bytes == null || n == 0) return null;
        return fileData[path] = ((IntPtr)bytes, n);
    }

    /// <summary>A face with an atlas that holds every glyph asked for. raylib's own loader sizes its atlas
    /// from the glyphs' area and packs them in rows of the font's height: with few or flat glyphs (a long
    /// dash, a run of CJK at a large size) the last row can run out of room, and the glyphs that did not
    /// fit were drawn as nothing or as a streak from the atlas's corner. Here the rows are counted first
    /// and the atlas is made tall enough for them.</summary>
    Font LoadFace(string path, int size, int[] cps)
    {
        if (FileData(path) is not { } file) return default;
        GlyphInfo* glyphs;
        fixed (int* c = cps) glyphs = Raylib.LoadFontData((byte*)file.data, file.size, size, c, cps.Length, FontType.Default);
        if (glyphs == null) return default;
        int count = cps.Length, pad = GlyphPadding, rowHeight = size;
        long area = 0;
        int widest = 0;
        for (int i = 0; i < count; i++)
        {
            rowHeight = Math.Max(rowHeight, glyphs[i].Image.Height);
            widest = Math.Max(widest, glyphs[i].Image.Width);
        }
        rowHeight += 2 * pad;
        for (int i = 0; i < count; i++) area += (long)(glyphs[i].Image.Width + 2 * pad) * rowHeight;
        int width = 64;
        while (width < Math.Sqrt(area) || width < widest + 2 * pad) width *= 2;
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        int x = pad, y = pad;
        for (int i = 0; i < count; i++)
        {
            int w = glyphs[i].Image.Width, h = glyphs[i].Image.Height;
            if (x + w + pad > width) { x = pad; y += rowHeight; }
            recs[i] = new Rectangle(x, y, w, h);
            x += w + 2 * pad;
        }
        int height = y + rowHeight;
        var pixels = (byte*)Raylib.MemAlloc((uint)(width * height * 2));
        for (int i = 0; i < width * height; i++) pixels[2 * i] = 255;
        for (int i = 0; i < count; i++)
        {
            var im = glyphs[i].Image;
            var src = (byte*)im.Data;
            if (src == null) continue;
            int gx = (int)recs[i].X, gy = (int)recs[i].Y;
            for (int py = 0; py < im.Height; py++)
                for (int px = 0; px < im.Width; px++)
                    pixels[((gy + py) * width + gx + px) * 2 + 1] = src[py * im.Width + px];
        }
        var atlas = new Raylib_cs.Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        var texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        return new Font { BaseSize = size, GlyphCount = count, GlyphPadding = pad, Texture = texture, Recs = recs, Glyphs = glyphs };
    }

    /// <summary>Width of a one-line text at a pixel size, in pixels.</summary>
    public float MeasurePixels(string text, int pixelSize, string? fontName, List<(string, string?)> scratch)
    {
        Runs(text, fontName, scratch);
        float w = 0;
        foreach (var (run, file) in scratch)
        {
            var font = Get(file, pixelSize, run);
            w += Raylib.MeasureTextEx(font, run, pixelSize, Spacing(file, pixelSize)).X;
        }
        return w;
    }

    /// <summary>Letter spacing: none for TrueType faces, the built-in font needs a little.</summary>
    public static float Spacing(string? file, int pixelSize) => file == null ? MathF.Max(1f, pixelSize / 10f) : 0f;

    public void Dispose()
    {
        Rlgl.DrawRenderBatchActive();
        foreach (var f in faces.Values)
            if (f.Loaded && f.Font.Texture.Id != defaultFontTextureId) Raylib.UnloadFont(f.Font);
        faces.Clear();
        foreach (var (data, _) in fileData.Values) Raylib.UnloadFileData((byte*)data);
        fileData.Clear();
    }
}

internal static class CharExtensions
{
    /// <summary>The code point at i (advancing i over a surrogate pair); a lone surrogate reads U+FFFD.</summary>
    public static int ConvertToUtf32OrReplacement(this string s, ref int i)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            int cp = char.ConvertToUtf32(c, s[i + 1]);
            i++;
            return cp;
        }
        return char.IsSurrogate(c) ? 0xFFFD : c;
    }
}

/// <summary>Text measuring for layout, in the units of the font size (canvas units): measured with the
/// font at the pixel size it will be drawn at, then scaled back.</summary>
internal sealed class DesktopTextMeasurer : ITextMeasurer
{
    readonly FontLibrary fonts;
    readonly Func<float> pixelsPerUnit;
    readonly List<(string, string?)> scratch = new();

    public DesktopTextMeasurer(FontLibrary fonts, Func<float> pixelsPerUnit)
    {
        this.fonts = fonts;
        this.pixelsPerUnit = pixelsPerUnit;
    }

    public Vector2 Measure(string text, float fontSize, string? fontName)
    {
        float k = MathF.Max(1e-3f, pixelsPerUnit());
        int px = Math.Max(1, (int)MathF.Round(fontSize * k));
        return new Vector2(fonts.MeasurePixels(text ?? "", px, fontName, scratch) / k, fontSize);
    }
}
