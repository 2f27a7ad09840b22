using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tolva.Engine.Desktop;

/// <summary>One glyph of a text: its ink (alpha summed over its pixels) as drawn from the face the text
/// uses, and as the font file rasterises it alone at the same size.</summary>
public readonly record struct GlyphInk(int Codepoint, float Drawn, float Alone);

/// <summary>Checks the glyph atlases: every glyph of a text drawn from a face loaded afresh for it, as a text
/// that alone uses its size gets one (the Latin set and the text's own glyphs, where an atlas is the
/// tightest), against the glyph rasterised on its own.</summary>
internal sealed unsafe class GlyphInkProbe
{
    readonly FontLibrary fonts;
    readonly Dictionary<(string, int, int), float> alone = new();
    readonly List<(string, string?)> runs = new();

    public GlyphInkProbe(FontLibrary fonts) => this.fonts = fonts;

    public List<GlyphInk> Measure(string text, int pixelSize, string? fontName)
    {
        using var fresh = new FontLibrary(fonts);
        return Measure(fresh, text, pixelSize, fontName);
    }

    List<GlyphInk> Measure(FontLibrary fonts, string text, int pixelSize, string? fontName)
    {
        var result = new List<GlyphInk>();
        fonts.Runs(text, fontName, runs);
        var glyphs = new List<(Font font, int cp, string file)>();
        // Every face takes on the text's glyphs first: a face loaded again for a later run would leave an
        // earlier run's font pointing at an atlas that is gone.
        foreach (var (run, file) in runs) if (file != null) fonts.Get(file, pixelSize, run);
        foreach (var (run, file) in runs)
        {
            if (file == null) continue;
            var font = fonts.Get(file, pixelSize, run);
            for (int i = 0; i < run.Length; i++)
            {
                int cp = run.ConvertToUtf32OrReplacement(ref i);
                if (cp > 32) glyphs.Add((font, cp, file));
            }
        }
        if (glyphs.Count == 0) return result;
        const int cols = 16;
        int cell = pixelSize * 2, rows = (glyphs.Count + cols - 1) / cols;
        var target = Raylib.LoadRenderTexture(cols * cell, rows * cell);
        try
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            for (int i = 0; i < glyphs.Count; i++)
            {
                var at = new Vector2(i % cols * cell + pixelSize / 2f, i / cols * cell + pixelSize / 2f);
                Raylib.DrawTextCodepoint(glyphs[i].font, glyphs[i].cp, at, pixelSize, Raylib_cs.Color.White);
            }
            Raylib.EndTextureMode();
            var img = Raylib.LoadImageFromTexture(target.Texture);
            // Render textures are stored bottom up.
            Raylib.ImageFlipVertical(ref img);
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var px = new byte[img.Width * img.Height * 4];
            Marshal.Copy((IntPtr)img.Data, px, 0, px.Length);
            int w = img.Width;
            Raylib.UnloadImage(img);
            for (int i = 0; i < glyphs.Count; i++)
            {
                int x0 = i % cols * cell, y0 = i / cols * cell;
                float ink = 0;
                for (int y = y0; y < y0 + cell; y++)
                    for (int x = x0; x < x0 + cell; x++) ink += px[(y * w + x) * 4] / 255f;   // white over black: red is the coverage
                result.Add(new GlyphInk(glyphs[i].cp, ink, Alone(glyphs[i].file, pixelSize, glyphs[i].cp)));
            }
        }
        finally { Raylib.UnloadRenderTexture(target); }
        return result;
    }

    /// <summary>The glyph's ink rasterised alone at the face's load size, scaled to the drawn size.</summary>
    float Alone(string file, int pixelSize, int cp)
    {
        int load = FontLibrary.LoadSize(pixelSize);
        if (alone.TryGetValue((file, load, cp), out var known)) return known * (pixelSize / (float)load) * (pixelSize / (float)load);
        int c = cp;
        // The file's bytes are the ones the interface's faces are made from.
        var glyph = fonts.FileData(file) is { } data ? Raylib.LoadFontData((byte*)data.data, data.size, load, &c, 1, FontType.Default) : null;
        float ink = 0;
        if (glyph != null)
        {
            var im = glyph[0].Image;
            var p = (byte*)im.Data;
            if (p != null) for (int i = 0; i < im.Width * im.Height; i++) ink += p[i] / 255f;
            Raylib.UnloadFontData(glyph, 1);
        }
        alone[(file, load, cp)] = ink;
        return ink * (pixelSize / (float)load) * (pixelSize / (float)load);
    }
}
