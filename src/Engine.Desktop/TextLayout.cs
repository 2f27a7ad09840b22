/*
 * Turns tagged text into styled spans and breaks those spans into measured lines ready for
 * placing. RichText.Parse scans the string once, keeping open sizes and colours on two stacks, and
 * emits a span whenever the style may change. TextLayout.Lay takes those spans with a measuring
 * callback, cuts them into words and fills lines greedily, merging neighbours of equal style as it
 * goes. Line heights are set in a last pass, so TotalHeight is meaningful only for lines that Lay
 * has returned.
 */
using System.Globalization;
using System.Text;

namespace Tolva.Engine.Desktop;

/// <summary>A piece of text with one size and colour.</summary>
internal readonly record struct TextSpan(string Text, float Size, Color Color);

/// <summary>Reads the rich-text tags &lt;size=N&gt; and &lt;color=#RRGGBB[AA]|name&gt; (and their closing
/// tags, nested); &lt;b&gt; and &lt;i&gt; are dropped; anything else that looks like a tag stays text.</summary>
internal static class RichText
{
    /// <summary>
    /// With rich off, the whole text becomes one span, even when empty. With rich on, empty text or
    /// text made only of tags gives an empty list, which Lay must cope with.
    /// </summary>
    public static List<TextSpan> Parse(string text, float size, Color color, bool rich)
    {
        var spans = new List<TextSpan>();
        if (!rich) { spans.Add(new TextSpan(text, size, color)); return spans; }
        var sizes = new Stack<float>();
        var colors = new Stack<Color>();
        var sb = new StringBuilder();
        float curSize = size;
        Color curColor = color;
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                int end = text.IndexOf('>', i + 1);
                float newSize = curSize;
                Color newColor = curColor;
                // TryTag works on copies, so a rejected tag leaves the current style alone. The
                // '<' is then kept as text and the scan moves on by one character, so in "a < b
                // <b>" the first '<' stays and the later <b> is still recognised.
                if (end > i && TryTag(text.AsSpan(i + 1, end - i - 1), ref newSize, ref newColor, sizes, colors, size))
                {
                    // Pending text must go out before the style changes, or it would take on the
                    // new tag's size and colour.
                    Flush();
                    curSize = newSize;
                    curColor = newColor;
                    i = end + 1;
                    continue;
                }
            }
            sb.Append(text[i]);
            i++;
        }
        Flush();
        return spans;

        void Flush()
        {
            if (sb.Length == 0) return;
            spans.Add(new TextSpan(sb.ToString(), curSize, curColor));
            sb.Clear();
        }
    }

    /// <summary>
    /// Returns true if the tag is to be swallowed. Opening tags push the style they replace and
    /// closing tags pop it; sizes and colours have separate stacks, so the two kinds may overlap
    /// without nesting properly. A closing tag with nothing open returns false and so stays
    /// visible.
    /// </summary>
    static bool TryTag(ReadOnlySpan<char> tag, ref float size, ref Color color, Stack<float> sizes, Stack<Color> colors, float baseSize)
    {
        var t = tag.Trim();
        if (t.Equals("b", StringComparison.OrdinalIgnoreCase) || t.Equals("/b", StringComparison.OrdinalIgnoreCase)
            || t.Equals("i", StringComparison.OrdinalIgnoreCase) || t.Equals("/i", StringComparison.OrdinalIgnoreCase)) return true;
        if (t.Equals("/size", StringComparison.OrdinalIgnoreCase))
        {
            if (sizes.Count == 0) return false;
            size = sizes.Pop();
            return true;
        }
        if (t.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (colors.Count == 0) return false;
            color = colors.Pop();
            return true;
        }
        if (t.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            var v = t[5..].Trim().Trim('"');
            // A percentage is taken of the base size, not of the enclosing tag: with base 20, 50%
            // inside size=40 gives 10, and closing it returns to 40.
            if (v.EndsWith("%") && float.TryParse(v[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var pct))
            { sizes.Push(size); size = baseSize * pct / 100f; return true; }
            if (v.EndsWith("px", StringComparison.OrdinalIgnoreCase)) v = v[..^2];
            if (float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0)
            { sizes.Push(size); size = s; return true; }
            return false;
        }
        if (t.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var v = t[6..].Trim().Trim('"').ToString();
            if (!TryColor(v, out var c)) return false;
            colors.Push(color);
            color = c;
            return true;
        }
        return false;
    }

    /// <summary>
    /// On failure c is still set, to white, so callers must check the result.
    /// </summary>
    public static bool TryColor(string v, out Color c)
    {
        c = Color.White;
        if (v.StartsWith('#'))
        {
            var h = v[1..];
            if ((h.Length == 6 || h.Length == 8) && h.All(Uri.IsHexDigit)) { c = Color.FromHex(v); return true; }
            if ((h.Length == 3 || h.Length == 4) && h.All(Uri.IsHexDigit))
            {
                // Short forms double each digit: #f80 becomes #ff8800, and a fourth digit becomes
                // the alpha pair.
                var full = "#" + string.Concat(h.Select(ch => new string(ch, 2)));
                c = Color.FromHex(full);
                return true;
            }
            return false;
        }
        switch (v.ToLowerInvariant())
        {
            case "white": c = Color.White; return true;
            case "black": c = Color.Black; return true;
            case "red": c = Color.Red; return true;
            // Follows the CSS names, where green is the half-bright one and lime is full green.
            case "green": c = new Color(0, 0.5f, 0); return true;
            case "lime": c = Color.Green; return true;
            case "blue": c = Color.Blue; return true;
            case "yellow": c = new Color(1, 1, 0); return true;
            case "orange": c = new Color(1, 0.65f, 0); return true;
            case "cyan": case "aqua": c = new Color(0, 1, 1); return true;
            case "magenta": case "fuchsia": c = new Color(1, 0, 1); return true;
            case "grey": case "gray": c = Color.Gray; return true;
            case "purple": c = new Color(0.5f, 0, 0.5f); return true;
            case "brown": c = new Color(0.65f, 0.16f, 0.16f); return true;
            default: return false;
        }
    }
}

/// <summary>One placed piece of a laid-out text: x from the line start, in canvas units.</summary>
internal readonly record struct PlacedSpan(string Text, float Size, Color Color, float X, float Width);

/// <summary>
/// Filled by Lay: Width grows with each word and MaxSize with each span touching the line, while
/// Height stays 0 until the final pass.
/// </summary>
internal sealed class TextLine
{
    public readonly List<PlacedSpan> Spans = new();
    public float Width;
    public float MaxSize;
    public float Height;
}

/// <summary>Breaks spans into lines that fit a width (at spaces, or between any two CJK characters),
/// honouring '\n'. Sizes and widths are in canvas units.</summary>
internal static class TextLayout
{
    public const float LineHeightFactor = 1.15f;

    public static List<TextLine> Lay(List<TextSpan> spans, float maxWidth, float lineSpacing, bool wrap,
        Func<string, float, float> measure)
    {
        var lines = new List<TextLine>();
        var line = new TextLine();
        lines.Add(line);
        foreach (var span in spans)
        {
            var parts = span.Text.Replace("\r\n", "\n").Split('\n');
            for (int pi = 0; pi < parts.Length; pi++)
            {
                // An explicit break sets the size at once, so a blank line still gets the height
                // of its span.
                if (pi > 0) { line = new TextLine(); lines.Add(line); Touch(line, span.Size); }
                foreach (var word in Words(parts[pi]))
                {
                    float w = measure(word, span.Size);
                    // The width test needs something already on the line, so a word wider than
                    // maxWidth sits alone and overflows instead of leaving an empty line before
                    // it. Words of only spaces never cause a break. For example, at width 60 of
                    // 100, a 45 wide word gives 105 and wraps.
                    if (wrap && line.Spans.Count > 0 && line.Width + w > maxWidth + 0.01f && word.Trim().Length > 0)
                    {
                        TrimEnd(line, measure);
                        line = new TextLine();
                        lines.Add(line);
                    }
                    // While wrapping, leading spaces are dropped at the start of every line but
                    // the first, including lines begun by '\n'. A trimmed word must be measured
                    // again, since w still counts its spaces.
                    var text = line.Spans.Count == 0 && wrap && lines.Count > 1 && word.StartsWith(' ') ? word.TrimStart() : word;
                    if (text.Length == 0) continue;
                    if (!ReferenceEquals(text, word)) w = measure(text, span.Size);
                    Append(line, new PlacedSpan(text, span.Size, span.Color, line.Width, w));
                    line.Width += w;
                    Touch(line, span.Size);
                }
                Touch(line, span.Size);
            }
        }
        foreach (var l in lines)
        {
            // Reached with a size of 0 when there are no spans: the result is then one line of
            // zero height, not an empty list.
            if (l.MaxSize <= 0) l.MaxSize = spans.Count > 0 ? spans[0].Size : 0;
            l.Height = l.MaxSize * LineHeightFactor * lineSpacing;
        }
        return lines;
    }

    static void Touch(TextLine l, float size) => l.MaxSize = MathF.Max(l.MaxSize, size);

    static void Append(TextLine line, PlacedSpan s)
    {
        // Neighbours of one style become one span, so each is drawn in one call.
        if (line.Spans.Count > 0)
        {
            var last = line.Spans[^1];
            if (last.Size == s.Size && last.Color == s.Color)
            {
                // Widths are added, not measured again for the joined text, so the span widths
                // keep agreeing with line.Width; X stays that of the first piece.
                line.Spans[^1] = last with { Text = last.Text + s.Text, Width = last.Width + s.Width };
                return;
            }
        }
        line.Spans.Add(s);
    }

    /// <summary>
    /// Removes the spaces left at the end of a line being wrapped, so they don't count in its
    /// width. It looks at the last span only and takes the difference off line.Width.
    /// </summary>
    static void TrimEnd(TextLine line, Func<string, float, float> measure)
    {
        if (line.Spans.Count == 0) return;
        var last = line.Spans[^1];
        var t = last.Text.TrimEnd(' ');
        if (t.Length == last.Text.Length) return;
        float w = measure(t, last.Size);
        line.Width -= last.Width - w;
        line.Spans[^1] = last with { Text = t, Width = w };
    }

    /// <summary>Words with their leading spaces; each CJK character is a word of its own.</summary>
    static IEnumerable<string> Words(string s)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            bool cjk = FontLibrary.IsCjk(c);
            // A space starts a new word only after a non-space, so runs of spaces stay together:
            // "a  b" gives "a" and "  b". A CJK character first releases whatever is pending, then
            // goes out alone.
            if ((c == ' ' && sb.Length > 0 && sb[^1] != ' ') || cjk)
            {
                if (sb.Length > 0) { yield return sb.ToString(); sb.Clear(); }
                if (cjk) { yield return c.ToString(); continue; }
            }
            sb.Append(c);
        }
        if (sb.Length > 0) yield return sb.ToString();
    }

    public static float TotalHeight(List<TextLine> lines) => lines.Sum(l => l.Height);
    /// <summary>
    /// Max throws on an empty sequence, hence the check.
    /// </summary>
    public static float MaxWidth(List<TextLine> lines) => lines.Count == 0 ? 0 : lines.Max(l => l.Width);
}
