using System.Numerics;
using Tolva.Engine;

namespace Tolva.Engine.Tests;

/// <summary>What text layout, rich text, font outlines, and particle bursts promise.</summary>
public class TextAndRenderContractTests
{
    /// <summary>Every character is as wide as the font size: "abc" at size 10 is 30 wide.</summary>
    sealed class SquareMeasurer : ITextMeasurer
    {
        public Vector2 Measure(string text, float fontSize, string? fontName) => new(text.Length * fontSize, fontSize);
    }

    [Theory]
    [InlineData("one two", 70f, new[] { "one two" })]            // exactly the width: one line
    [InlineData("one two", 69.9f, new[] { "one", "two" })]
    [InlineData("abcd", 40f, new[] { "abcd" })]                  // a word exactly the width stays whole
    [InlineData("one two three", 130f, new[] { "one two three" })]
    public void A_line_that_fits_exactly_does_not_wrap(string text, float width, string[] expected)
    {
        var r = TextLayout.Layout(RichText.Parse(text, 10, Color.White), null, TextAnchor.UpperLeft, 1f, new Vector2(width, 100), true, new SquareMeasurer(), 10);
        Assert.Equal(expected, r.Lines.Select(l => l.Text).ToArray());
    }

    [Theory]
    // With the headless estimate a character is 0.55 × the size wide and a line is the size high.
    [InlineData("abcdefghij", 110f, 100f, false, 20f)]  // the width decides: 10 × 0.55 × 20 = 110
    [InlineData("ab\ncd", 300f, 50f, false, 25f)]       // the height decides: two lines of 25
    [InlineData("ab\ncd", 300f, 51f, false, 25f)]
    [InlineData("abc", 300f, 100f, false, 40f)]         // fits at the full size: no shrinking
    public void Best_fit_picks_the_largest_whole_size_that_fits(string content, float w, float h, bool wrap, float expected)
    {
        using var f = new UiFixture();
        var canvas = Ui.Canvas();
        var text = Ui.Rect(canvas.Transform, "label", new Vector2(300, 300), new Vector2(w, h)).GameObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = 40;
        text.MinFontSize = 4;
        text.BestFit = true;
        text.WordWrap = wrap;
        Assert.Equal(expected, text.Layout().FontSize);
    }

    [Theory]
    [InlineData("#F80", 255, 136, 0, 255)]
    [InlineData("#F808", 255, 136, 0, 136)]
    [InlineData("#1a2", 17, 170, 34, 255)]
    [InlineData("#FF880080", 255, 136, 0, 128)]
    public void Short_and_long_hex_colours_read_alike(string hex, int r, int g, int b, int a)
    {
        Assert.True(RichText.TryColor(hex, out var c));
        Assert.Equal(new[] { r, g, b, a }, new[] { c.R, c.G, c.B, c.A }.Select(v => (int)MathF.Round(v * 255)).ToArray());
    }

    [WithDejaVuFact]
    public void An_accented_capital_puts_its_accent_above_its_letter()
    {
        var font = FontOutlines.Named("DejaVuSans.ttf")!;
        foreach (var (plain, accented) in new[] { ('E', 'É'), ('A', 'Ä'), ('N', 'Ñ'), ('O', 'Ô') })
        {
            var letter = font.Get(plain)!.Contours.SelectMany(c => c).ToArray();
            var whole = font.Get(accented)!.Contours.SelectMany(c => c).ToArray();
            Assert.True(font.Get(accented)!.Contours.Count > font.Get(plain)!.Contours.Count, $"{accented} has its accent");
            // The letter part stands where the plain letter does; the accent sits above its cap height,
            // over the letter, not at the left edge or on the baseline.
            Assert.Equal(letter.Min(p => p.Y), whole.Min(p => p.Y), 3);
            Assert.Equal(letter.Min(p => p.X), whole.Min(p => p.X), 2);
            var accent = whole.Where(p => p.Y > letter.Max(q => q.Y) + 0.01f).ToArray();
            Assert.NotEmpty(accent);
            Assert.True(accent.Min(p => p.Y) > letter.Max(p => p.Y), $"{accented}: the accent overlaps the letter");
            float mid = (letter.Min(p => p.X) + letter.Max(p => p.X)) / 2;
            Assert.InRange((accent.Min(p => p.X) + accent.Max(p => p.X)) / 2, mid - 0.15f, mid + 0.15f);
        }
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    public void A_burst_on_unscaled_time_plays_on_while_the_game_is_paused(bool unscaled, float expectedAge)
    {
        using var host = new HeadlessHost(TempFolders.Make("burst"), 0.25f);
        var burst = new GameObject("burst").AddComponent<ParticleBurst>();
        burst.Lifetime = 10f;
        burst.LifetimeVariation = 0f;
        burst.UnscaledTime = unscaled;
        host.Frame(); // starts and emits
        Time.TimeScale = 0f;
        float before = burst.Particles[0].Age;
        host.Frames(4);
        Assert.Equal(expectedAge, burst.Particles[0].Age - before, 4);
    }
}
