/*
 * Checks how TolvaPrefabFont turns a string into a row of glyph copies under a container, and how
 * it measures, fits, aligns and rebuilds that row. Glyph makes the templates and Font sets up a
 * component with them; the tests then read BuiltGlyphs, Container and dataSize. Each test creates
 * its EffectsHost before any glyph or font and keeps it until the end.
 */
using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Screens;

namespace Tolva.Game.Tests;

public class PrefabFontTests
{
    const int Precision = 4;

    /// <summary>
    /// A size left at zero on an axis counts as 1 once the font has read its glyph table, so a
    /// default glyph is a unit cube.
    /// </summary>
    static TolvaPrefabFontChar Glyph(char c, Vector3 size = default, bool useFontMaterial = true)
    {
        var t = GameObject.CreateTemplate("Glyph_" + c);
        var g = t.AddComponent<TolvaPrefabFontChar>();
        g.character = c;
        g.size = size;
        g.glyphTemplate = g;
        g.mainRenderer = t.AddComponent<MeshRenderer>();
        g.mainRenderer.SharedMaterial = new Material { Name = "model" };
        g.useFontMaterial = useFontMaterial;
        return g;
    }

    /// <summary>
    /// The object stays inactive until all fields are set, so the component starts up with its full
    /// settings. Without glyphs it gets A, B and C, which leaves a character such as '?' unknown.
    /// </summary>
    static TolvaPrefabFont Font(string text, float spacing = 0.2f, int alignment = 0, Vector3 maxSize = default, params TolvaPrefabFontChar[] glyphs)
    {
        var go = new GameObject("Font");
        go.SetActive(false);
        var f = go.AddComponent<TolvaPrefabFont>();
        f.glyphs = glyphs.Length > 0 ? glyphs : new[] { Glyph('A'), Glyph('B'), Glyph('C') };
        f.text = text;
        f.spacing = spacing;
        f.alignment = alignment;
        f.maxSize = maxSize;
        go.SetActive(true);
        return f;
    }

    /// <summary>
    /// Three glyphs of width 1 with two gaps of 0.2 make 3.4. A limit of 1.7 scales the row by 0.5,
    /// while a limit of 0 means none. Alignment 0 shifts the row back by half its scaled width (3.4
    /// * 0.5 / 2 = 0.85), alignment 2 by all of it (1.7), and 1 and 5 leave it in place.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 1f, -1.7f)]
    [InlineData(1.7f, 0, 0.5f, -0.85f)]
    [InlineData(0f, 2, 1f, -3.4f)]
    [InlineData(1.7f, 2, 0.5f, -1.7f)]
    [InlineData(0f, 1, 1f, 0f)]
    [InlineData(0f, 5, 1f, 0f)]
    [InlineData(5f, 0, 1f, -1.7f)] // within the limit: no fitting
    public void A_row_is_laid_out_left_to_right_fitted_and_shifted_for_its_alignment(float maxX, int alignment, float scaleX, float shiftX)
    {
        using var h = new EffectsHost();
        var f = Font("ABC", 0.2f, alignment, new Vector3(maxX, 0, 0));
        // The positions are glyph centres, rounded because sums of 0.2 are not exact in float.
        Assert.Equal(new[] { 0.5f, 1.7f, 2.9f }, f.BuiltGlyphs.Select(g => MathF.Round(g.Transform.LocalPosition.X, 4)).ToArray());
        Assert.Equal("ABC", string.Concat(f.BuiltGlyphs.Select(g => g.character)));
        Assert.Equal(3.4f, f.dataSize.X, Precision);
        Assert.Equal(1f, f.dataSize.Y);
        var c = f.Container!;
        Assert.Equal(TolvaPrefabFont.ContainerName, c.GameObject.Name);
        Assert.Same(f.Transform, c.Parent);
        Assert.Equal(scaleX, c.LocalScale.X, Precision);
        Assert.Equal(1f, c.LocalScale.Y);
        Assert.Equal(shiftX, c.LocalPosition.X, Precision);
    }

    [Fact]
    public void Axes_are_fitted_on_their_own()
    {
        using var h = new EffectsHost();
        var wide = Glyph('W', new Vector3(4, 2, 0));
        var f = Font("WW", 0f, 0, new Vector3(4, 0, 0), wide);
        // Two glyphs of width 4 make 8, and the limit of 4 halves x. The zero limits on y and z
        // leave those scales at 1.
        Assert.Equal(new Vector3(8, 2, 1), f.dataSize);
        Assert.Equal(new Vector3(0.5f, 1, 1), f.Container!.LocalScale);
    }

    [Fact]
    public void A_character_without_glyph_or_fallback_is_left_out_but_the_size_counts_its_spacing()
    {
        using var h = new EffectsHost();
        var f = Font("?AB");
        Assert.Equal(2, f.BuiltGlyphs.Count);
        Assert.Equal(0.5f, f.BuiltGlyphs[0].Transform.LocalPosition.X, Precision);
        // The unknown '?' adds no width, yet the gaps are counted for three characters: 2 * 1 + 2
        // * 0.2 = 2.4. The A still starts at the left edge, so the extra gap falls at the end.
        Assert.Equal(2.4f, f.dataSize.X, Precision);
        Assert.Contains(Log.Recent, l => l.Contains("can't find char! mId   data : ?AB"));

        // With a space glyph in the table, an unknown character falls back to it: 1 + 0.5 = 1.5.
        var space = Glyph(' ', new Vector3(0.5f, 0, 0));
        var g = Font("A?", 0f, 1, default, Glyph('A'), space);
        Assert.Equal(new[] { 'A', ' ' }, g.BuiltGlyphs.Select(x => x.character).ToArray());
        Assert.Equal(1.5f, g.dataSize.X, Precision);
    }

    [Fact]
    public void The_glyph_table_fills_default_sizes_and_the_later_of_two_entries_wins()
    {
        using var h = new EffectsHost();
        var tall = Glyph('A', new Vector3(0, 2, 0));
        var later = Glyph('A', new Vector3(3, 0, 0));
        // The null entry shows that the table may have empty places.
        var f = Font("A", 0f, 1, default, tall, null!, later);
        // Defaults are filled in axis by axis, even for the entry that the later one replaces.
        Assert.Equal(new Vector3(1, 2, 1), tall.dataSize);
        Assert.Equal(new Vector3(3, 1, 1), later.dataSize);
        Assert.Single(f.BuiltGlyphs);
        // 1.5 is half the later glyph's width of 3, which tells the two entries apart.
        Assert.Equal(1.5f, f.BuiltGlyphs[0].Transform.LocalPosition.X, Precision);
    }

    [Fact]
    public void The_row_rebuilds_when_the_text_changes_and_only_then_unless_forced()
    {
        using var h = new EffectsHost();
        // Empty text builds no container, and the size falls back to one on each axis.
        var f = Font("");
        Assert.Null(f.Container);
        Assert.Equal(Vector3.One, f.dataSize);
        // A child the font did not make: a rebuild clears it away too, so nothing else should be
        // parented under a font.
        var stray = new GameObject("Stray");
        stray.Transform.SetParent(f.Transform, false);

        f.text = "AB";
        // Assigning the field builds nothing by itself; the change is picked up during the next
        // frame.
        h.Frames(1);
        var first = f.Container!;
        Assert.Equal(2, first.ChildCount);
        Assert.True(stray.IsDestroyed);
        h.Frames(3);
        Assert.Same(first, f.Container);
        f.SetText("AB", false);
        Assert.Same(first, f.Container);
        // The second argument forces a rebuild of unchanged text, and the new container is there
        // at once, without a frame.
        f.SetText("AB", true);
        Assert.NotSame(first, f.Container);
        // The old container is checked only after a frame has run, and by then the new one must be
        // the font's sole child.
        h.Frames(1);
        Assert.True(first.GameObject.IsDestroyed);
        Assert.Single(f.Transform.Children);
    }

    [Fact]
    public void The_font_material_goes_only_to_glyphs_that_take_it()
    {
        using var h = new EffectsHost();
        var takes = Glyph('A');
        var keeps = Glyph('B', useFontMaterial: false);
        var extra = takes.GameObject.AddComponent<MeshRenderer>();
        takes.extraRenderers = new[] { extra };
        // Built by hand because the Font helper takes no material, and it has to be set before
        // activation.
        var go = new GameObject("Font");
        go.SetActive(false);
        var f = go.AddComponent<TolvaPrefabFont>();
        f.glyphs = new[] { takes, keeps };
        f.material = new Material { Name = "gold" };
        f.text = "AB";
        go.SetActive(true);
        var a = f.BuiltGlyphs[0];
        Assert.Equal("gold", a.mainRenderer!.SharedMaterial.Name);
        Assert.Equal("gold", a.extraRenderers[0].SharedMaterial.Name);
        Assert.Equal("model", f.BuiltGlyphs[1].mainRenderer!.SharedMaterial.Name);

        // Back to "model" without a font material: the gold went onto the built copies and did not
        // stick to the template they are made from.
        f.material = null;
        f.SetText("A", true);
        Assert.Equal("model", f.BuiltGlyphs[0].mainRenderer!.SharedMaterial.Name);
    }
}
