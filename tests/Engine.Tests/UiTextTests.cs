/*
 * Checks how markup becomes styled runs and how those runs are broken into placed lines. The first
 * class sends strings through RichText.Parse and compares the runs in the compact notation that
 * Show writes. The second passes parsed runs on to TextLayout.Layout through Lay, with
 * FixedMeasurer in place of a font so that widths can be worked out by hand. Its last two tests
 * lay out a Text component on a canvas instead: one gives no measurer and checks bounds, the other
 * passes M and checks exact sizes and lines.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva.Engine.Tests;

public class UiRichTextTests
{
    /// <summary>
    /// Goes to Parse as the starting colour, and Show leaves it out, so a run printed without a
    /// colour either inherited it or was tagged with the same white.
    /// </summary>
    static readonly Color Base = Color.White;

    /// <summary>
    /// Writes each run as text@size, then /RRGGBBAA if the colour differs from Base, then b and i,
    /// with | between runs: bold "bo" followed by bold italic "th" gives "bo@40b|th@40bi".
    /// </summary>
    static string Show(List<TextRun> runs) =>
        string.Join("|", runs.Select(r => $"{r.Text}@{r.Size:0.#}{(r.Color == Base ? "" : "/" + Hex(r.Color))}{(r.Bold ? "b" : "")}{(r.Italic ? "i" : "")}"));

    /// <summary>
    /// Channels run from 0 to 1. Rounding matters: 0x80 is stored as 128/255, and a cast alone
    /// could turn a result just under 128 into 7F.
    /// </summary>
    static string Hex(Color c) => $"{(int)MathF.Round(c.R * 255):X2}{(int)MathF.Round(c.G * 255):X2}{(int)MathF.Round(c.B * 255):X2}{(int)MathF.Round(c.A * 255):X2}";

    [Theory]
    [InlineData("plain", "plain@40")]
    [InlineData("a<size=60>big</size>b", "a@40|big@60|b@40")]
    [InlineData("<color=#FF0000>red</color>", "red@40/FF0000FF")]
    [InlineData("<color=#00FF0080>half</color>", "half@40/00FF0080")]
    [InlineData("<color=red>r</color><color=\"blue\">b</color>", "r@40/FF0000FF|b@40/0000FFFF")]
    [InlineData("<size=20>s<color=#0000FF>sc</color>s</size>", "s@20|sc@20/0000FFFF|s@20")]
    [InlineData("<color=#FF0000>a<color=#00FF00>b</color>a</color>", "a@40/FF0000FF|b@40/00FF00FF|a@40/FF0000FF")]
    [InlineData("<b>bo<i>th</i></b>", "bo@40b|th@40bi")]
    [InlineData("x < y > z", "x < y > z@40")]
    public void Tags_give_runs_of_size_and_colour_and_nest(string text, string expected)
    {
        // A closing tag must restore the enclosing style, not the base one: in the nested colour
        // case the last "a" is red again, while text after a closed outer size returns to 40.
        Assert.Equal(expected, Show(RichText.Parse(text, 40, Base)));
    }

    [Theory]
    [InlineData("<size=30>open")]                 // never closed
    [InlineData("close</size> only")]             // closes nothing
    [InlineData("<font=Arial>unknown</font>")]    // unknown tag
    [InlineData("<size=big>bad</size>")]          // bad number
    [InlineData("<size=-5>neg</size>")]
    [InlineData("<color=#12345>odd</color>")]     // wrong hex length
    [InlineData("<color=#GG0000>hex</color>")]
    [InlineData("<color=nosuch>x</color>")]
    [InlineData("<size=10")]                      // no end of tag
    [InlineData("<>")]
    [InlineData("</>")]
    public void Bad_tags_are_shown_as_plain_text(string text)
    {
        var runs = RichText.Parse(text, 40, Base);
        // Joining the runs must give back the input exactly, so the parser may split a bad tag
        // over several runs but may not lose a character of it.
        Assert.Equal(text, string.Concat(runs.Select(r => r.Text)));
        Assert.All(runs, r => Assert.Equal(40f, r.Size));
    }

    [Fact]
    public void A_bad_tag_inside_good_ones_stays_literal_and_the_good_ones_still_apply()
    {
        // The unknown <x> stays as text at size 25, the first </size> closes that size, and the
        // second has nothing left to close, so it is shown at 40.
        Assert.Equal("<x>a@25|</size>@40", Show(RichText.Parse("<size=25><x>a</size></size>", 40, Base)));
        Assert.Equal("", RichText.StripTags("<size=5></size>"));
        // Null text gives an empty list, so callers get no runs rather than an exception.
        Assert.Empty(RichText.Parse(null, 40, Base));
    }
}

public class UiTextLayoutTests
{
    /// <summary>Every character is 10 × size/10 wide and size high: "abc" at size 10 is 30 wide.</summary>
    sealed class FixedMeasurer : ITextMeasurer
    {
        /// <summary>
        /// Length counts UTF-16 units, so a Chinese or Korean character here is exactly as wide as
        /// a Latin letter. The font name has no influence.
        /// </summary>
        public Vector2 Measure(string text, float fontSize, string? fontName) => new(text.Length * fontSize, fontSize);
    }

    static readonly ITextMeasurer M = new FixedMeasurer();

    /// <summary>
    /// Size 10 goes both to Parse and to Layout as its last argument; keep the two equal. With M it
    /// makes each untagged character 10 wide, which the expected lines rely on.
    /// </summary>
    static TextLayoutResult Lay(string text, float width, TextAnchor anchor = TextAnchor.UpperLeft, float spacing = 1f, float height = 100f, bool wrap = true) =>
        TextLayout.Layout(RichText.Parse(text, 10, Color.White), null, anchor, spacing, new Vector2(width, height), wrap, M, 10);

    [Theory]
    [InlineData("one two three", 80f, new[] { "one two", "three" })]
    [InlineData("one two three", 1000f, new[] { "one two three" })]
    [InlineData("one\ntwo three", 1000f, new[] { "one", "two three" })]
    [InlineData("a\n\nb", 1000f, new[] { "a", "", "b" })]
    [InlineData("abcdefghij", 40f, new[] { "abcd", "efgh", "ij" })]      // a word wider than the line breaks inside
    [InlineData("hi abcdefghij", 40f, new[] { "hi", "abcd", "efgh", "ij" })]
    [InlineData("one  two", 30f, new[] { "one", "two" })]                // spaces at a break are dropped
    [InlineData("one two", 0f, new[] { "one two" })]                     // no width: no wrapping
    public void Lines_break_at_line_feeds_and_words(string text, float width, string[] expected)
    {
        // At width 80, "one two" takes 70 and fits, but adding " three" would take 130, so the
        // break falls at the space. Two line feeds in a row keep an empty line between them.
        Assert.Equal(expected, Lay(text, width).Lines.Select(l => l.Text));
    }

    // Widths of 10 a character, 40 a line: a closing mark that would open a line takes the character before it along.
    [Theory]
    [InlineData("一二三四。", new[] { "一二三", "四。" })]
    [InlineData("一二三四，五六", new[] { "一二三", "四，五六" })]
    [InlineData("一二三四」。", new[] { "一二三", "四」。" })]
    [InlineData("一二三」。", new[] { "一二", "三」。" })]
    [InlineData("一二三四！五", new[] { "一二三", "四！五" })]
    [InlineData("abcd.", new[] { "abc", "d." })]
    [InlineData("一二三四五", new[] { "一二三四", "五" })]                  // nothing to keep together
    [InlineData("。。。。。", new[] { "。。。。", "。" })]                  // only marks: broken as they come
    public void No_line_starts_with_closing_punctuation(string text, string[] expected)
    {
        // Four characters fill a line of 40, so in "一二三四。" the mark would open the second line; 四
        // moves down with it and the first line stays at three characters.
        var lines = Lay(text, 40f).Lines.Select(l => l.Text).ToArray();
        Assert.Equal(expected, lines);
        // Keeping a mark with its character must not be done by letting the line run over its
        // width.
        Assert.All(lines, l => Assert.True(l.Length * 10 <= 40, $"'{l}' fits"));
    }

    [Fact]
    public void Runs_of_other_sizes_are_measured_and_wrapped_with_their_size()
    {
        // "aa " at 10 is 30 wide, "BB" at 20 is 40: together 70 > 60, so BB moves down.
        var r = Lay("aa <size=20>BB</size>", 60);
        Assert.Equal(new[] { "aa", "BB" }, r.Lines.Select(l => l.Text));
        // A line is as high as its largest run, here 20. With the first line's 10 and a spacing of
        // 1 that makes the total of 30.
        Assert.Equal(20f, r.Lines[1].Height);
        Assert.Equal(20f, r.Lines[1].Runs[0].Run.Size);
        Assert.Equal(30f, r.Height);

        var one = Lay("aa <size=20>BB</size>", 100);
        // The space is dropped only at a break. Inside a line it counts, so "BB" starts at 30 and
        // the line ends at 30 + 40 = 70.
        Assert.Equal(new[] { 0f, 30f }, one.Lines[0].Runs.Select(p => p.X));
        Assert.Equal(70f, one.Width);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 35f, 35f)]
    [InlineData(TextAnchor.LowerRight, 70f, 70f)]
    [InlineData(TextAnchor.UpperRight, 70f, 0f)]
    [InlineData(TextAnchor.LowerLeft, 0f, 70f)]
    public void Alignment_places_lines_in_the_rect(TextAnchor anchor, float x, float top)
    {
        // Two lines of 10 high, 1.5 apart: 25 high in a 100 × 95 rect; "abc" is 30 wide.
        var r = Lay("abc\nabc", 100, anchor, spacing: 1.5f, height: 95f);
        // Spacing applies between lines and not after the last: 10 × 1.5 + 10 = 25. Centred, that
        // leaves (100 - 30) / 2 = 35 at the left and (95 - 25) / 2 = 35 above; the lower right
        // corner gets the full 70 of both.
        Assert.Equal(25f, r.Height);
        Assert.Equal(x, r.Lines[0].X);
        Assert.Equal(top, r.Lines[0].Top);
        Assert.Equal(top + 15f, r.Lines[1].Top);
    }

    [Fact]
    public void Text_widget_lays_out_in_its_rect_and_best_fit_shrinks_the_font()
    {
        using var f = new UiFixture();
        var canvas = Ui.Canvas();
        var text = Ui.Rect(canvas.Transform, "label", new Vector2(200, 200), new Vector2(200, 50)).GameObject.AddComponent<Text>();
        text.Content = "Score <color=yellow>1024</color>";
        text.FontSize = 40;
        var plain = text.Layout();
        // No measurer is passed to this Layout, so the test asks for more than one line instead of
        // naming the breaks.
        Assert.True(plain.Lines.Count > 1);
        Assert.Equal(40f, plain.FontSize);

        // The same component is changed between Layout calls, so each call has to reflect the
        // current settings; a result kept from the first one would fail here.
        text.BestFit = true;
        text.MinFontSize = 8;
        var fit = text.Layout();
        Assert.Single(fit.Lines);
        Assert.True(fit.FontSize < 40 && fit.FontSize >= 8);
        Assert.True(fit.Width <= 200);
        Assert.Equal("Score 1024", fit.Lines[0].Text);

        // With rich text off, the tags are ordinary characters. The lines are joined before the
        // search because the longer text may wrap.
        text.RichText = false;
        Assert.Contains("<color=yellow>", string.Concat(text.Layout().Lines.Select(l => l.Text)));
    }

    // Characters 1 × size wide: at 30 "Watch" (150) is wider than the 110 box; from 22 down it fits whole.
    [Theory]
    [InlineData("Watch a video", 110f, 120f, 30f, 22f, new[] { "Watch", "a", "video" })]
    [InlineData("一二三四五六", 40f, 100f, 10f, 10f, new[] { "一二三四", "五六" })]        // no spaces: cut anywhere, no shrinking
    [InlineData("abcdefghij", 40f, 100f, 10f, 10f, new[] { "abcd", "efgh", "ij" })]    // whole at no size: the largest that fits
    [InlineData("아름다운 한국어", 70f, 100f, 20f, 17f, new[] { "아름다운", "한국어" })]    // spaced syllables are words too
    public void Best_fit_takes_a_smaller_size_before_it_splits_a_word(string content, float w, float h, float max, float size, string[] lines)
    {
        using var f = new UiFixture();
        var canvas = Ui.Canvas();
        var text = Ui.Rect(canvas.Transform, "label", new Vector2(200, 200), new Vector2(w, h)).GameObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = max;
        text.MinFontSize = 8;
        text.BestFit = true;
        var fit = TextLayout.Layout(text, M);
        // The longest word sets the size: "Watch" takes 5 × 22 = 110 and just fits, while 23 would
        // need 115. Four Korean syllables take 68 at 17 but 72 at 18. "abcdefghij" needs 80 even
        // at the minimum of 8, so shrinking cannot save it and it keeps 10.
        Assert.Equal(size, fit.FontSize);
        Assert.Equal(lines, fit.Lines.Select(l => l.Text));
    }
}
