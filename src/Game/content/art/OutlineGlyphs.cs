using System.Numerics;
using Tolva.Engine;

namespace Tolva.Game.Content;

/// <summary>3-D character models cut from a real font's outlines (DejaVu Sans Bold, else DejaVu Sans):
/// each glyph filled and extruded, smooth around its curves, standing on y = 0 and centred on x, the
/// same height as the block glyphs. Without either font file the block glyphs stand in.</summary>
public static class OutlineGlyphs
{
    public const string FontFile = "DejaVuSans-Bold.ttf";
    public const string FallbackFontFile = "DejaVuSans.ttf";
    /// <summary>Height of a capital or a digit, the block glyphs' seven cells.</summary>
    public const float CapHeight = 7 * BlockGlyphs.Cell;
    public const int CurveSteps = 8;

    /// <summary>The font the glyphs are cut from, or null when neither file is installed.</summary>
    public static FontOutlines? Font() => FontOutlines.Named(FontFile) ?? FontOutlines.Named(FallbackFontFile);

    public static GlyphModel[] CreateTemplates(Material material) => CreateTemplates(material, Font());

    /// <summary>One template per character of the block font; block glyphs when <paramref name="font"/>
    /// is null or lacks a character.</summary>
    public static GlyphModel[] CreateTemplates(Material material, FontOutlines? font)
    {
        var blocks = BlockGlyphs.CreateTemplates(material);
        if (font == null) return blocks;
        var cap = font.Get('H', CurveSteps);
        float capEm = cap is { Contours.Count: > 0 } ? cap.Contours.SelectMany(c => c).Max(p => p.Y) : 0.73f;
        float scale = CapHeight / capEm;
        for (int i = 0; i < blocks.Length; i++)
        {
            var g = blocks[i];
            var outline = font.Get(g.character, CurveSteps);
            if (outline == null) continue;
            float width = outline.Advance * scale;
            var contours = outline.Contours
                .Select(c => c.Select(p => new Vector2(p.X * scale - width / 2, p.Y * scale)).ToArray()).ToList();
            g.mainRenderer.Mesh = contours.Count == 0
                ? new Mesh(MeshKind.Custom)
                : OutlineMesh.Extrude(contours, BlockGlyphs.Depth);
            g.size = new Vector3(width, CapHeight, BlockGlyphs.Depth);
        }
        return blocks;
    }
}
