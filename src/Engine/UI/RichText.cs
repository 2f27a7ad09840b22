/*
 * Turns marked-up text into styled runs in three passes. Tokenize cuts the source into plain spans
 * and well-formed tags, Match marks the tags that have a partner, and Parse walks the tokens with
 * a stack of open tags, starting a new run where the style changes. Matching must come before the
 * walk, because an opening tag counts as markup only if a later end tag closes it.
 * TextLayout.Layout feeds the runs to line breaking, and StripTags reuses Parse so that both agree
 * on what is a tag.
 */
using System.Globalization;
using System.Text;

namespace Tolva.Engine;

/// <summary>A piece of text drawn with one size and one colour.</summary>
public readonly record struct TextRun(string Text, float Size, Color Color, bool Bold = false, bool Italic = false);

/// <summary>Reads the tags &lt;size=N&gt;, &lt;color=#RRGGBB&gt; (also #RGB, #RGBA, #RRGGBBAA or a
/// colour name), &lt;b&gt; and &lt;i&gt;, each closed by its own end tag. A tag that is unknown,
/// malformed or never closed, and an end tag that closes nothing, are shown as plain text.</summary>
public static class RichText
{
    enum Kind { Size, Color, Bold, Italic }

    /// <summary>
    /// A class, so that Match can set Matched on the same instances Parse reads later. Kind
    /// defaults to Size on plain spans, so test IsTag before relying on it. Size and Color are
    /// filled in only on opening tags of that kind.
    /// </summary>
    sealed class Token
    {
        public int Start, Length;      // span in the source
        public bool IsTag, Closing, Matched;
        public Kind Kind;
        public float Size;
        public Color Color;
    }

    static readonly Dictionary<string, Color> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = new(0, 0, 0), ["white"] = new(1, 1, 1), ["red"] = new(1, 0, 0), ["green"] = Color.FromBytes(0, 128, 0),
        ["lime"] = new(0, 1, 0), ["blue"] = new(0, 0, 1), ["yellow"] = new(1, 1, 0), ["cyan"] = new(0, 1, 1),
        ["aqua"] = new(0, 1, 1), ["magenta"] = new(1, 0, 1), ["fuchsia"] = new(1, 0, 1), ["grey"] = Color.FromBytes(128, 128, 128),
        ["gray"] = Color.FromBytes(128, 128, 128), ["orange"] = Color.FromBytes(255, 165, 0), ["purple"] = Color.FromBytes(128, 0, 128),
        ["brown"] = Color.FromBytes(165, 42, 42), ["maroon"] = Color.FromBytes(128, 0, 0), ["navy"] = Color.FromBytes(0, 0, 128),
        ["olive"] = Color.FromBytes(128, 128, 0), ["teal"] = Color.FromBytes(0, 128, 128), ["silver"] = Color.FromBytes(192, 192, 192),
        ["transparent"] = new(0, 0, 0, 0),
    };

    /// <summary>Splits the text into runs; neighbouring runs always differ in style. Never throws.</summary>
    public static List<TextRun> Parse(string? text, float baseSize, Color baseColor)
    {
        var runs = new List<TextRun>();
        if (string.IsNullOrEmpty(text)) return runs;
        var tokens = Tokenize(text);
        Match(tokens);

        var stack = new List<Token>();
        var sb = new StringBuilder();
        var style = (size: baseSize, color: baseColor, bold: false, italic: false);

        // Emits the pending text in the current style, so it has to run before the style changes.
        // Text whose style equals the last run's is joined to it: "a<b></b>c" gives the single run
        // "ac".
        void Flush()
        {
            if (sb.Length == 0) return;
            var run = new TextRun(sb.ToString(), style.size, style.color, style.bold, style.italic);
            sb.Clear();
            if (runs.Count > 0 && SameStyle(runs[^1], run)) runs[^1] = runs[^1] with { Text = runs[^1].Text + run.Text };
            else runs.Add(run);
        }

        foreach (var t in tokens)
        {
            // Unpaired tags are copied from the source exactly as written, in the style around
            // them.
            if (!t.IsTag || !t.Matched)
            {
                sb.Append(text, t.Start, t.Length);
                continue;
            }
            Flush();
            if (t.Closing)
            {
                // Takes out the innermost open tag of this kind even when it is not on top, so
                // overlapping tags work: after "<b><i>x</b>" only italic stays open.
                for (int i = stack.Count - 1; i >= 0; i--)
                    if (stack[i].Kind == t.Kind) { stack.RemoveAt(i); break; }
            }
            else stack.Add(t);
            // Rebuilt from the base style on each tag, since a removal may come from the middle of
            // the stack. Later entries win, so closing an inner size brings back the outer one.
            // Sizes are absolute and replace the base size.
            style = (baseSize, baseColor, false, false);
            foreach (var s in stack)
            {
                switch (s.Kind)
                {
                    case Kind.Size: style.size = s.Size; break;
                    case Kind.Color: style.color = s.Color; break;
                    case Kind.Bold: style.bold = true; break;
                    case Kind.Italic: style.italic = true; break;
                }
            }
        }
        Flush();
        return runs;
    }

    /// <summary>The text with the tags that <see cref="Parse"/> understands taken out.</summary>
    public static string StripTags(string? text)
    {
        var sb = new StringBuilder();
        foreach (var r in Parse(text, 1, Color.White)) sb.Append(r.Text);
        return sb.ToString();
    }

    static bool SameStyle(TextRun a, TextRun b) => a.Size == b.Size && a.Color == b.Color && a.Bold == b.Bold && a.Italic == b.Italic;

    static List<Token> Tokenize(string text)
    {
        var tokens = new List<Token>();
        int i = 0, textStart = 0;
        // Adds the text between the last accepted tag and end, if there is any; together the
        // tokens cover the whole source without gaps.
        void Plain(int end)
        {
            if (end > textStart) tokens.Add(new Token { Start = textStart, Length = end - textStart });
        }
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1), out var tag))
                {
                    Plain(i);
                    tag.Start = i;
                    tag.Length = close - i + 1;
                    tokens.Add(tag);
                    i = close + 1;
                    textStart = i;
                    continue;
                }
            }
            // A rejected '<' is passed by one character only, so a real tag before the same '>' is
            // still found: in "a<b <b>x</b>" the body "b <b" fails, then the second "<b>" is
            // accepted.
            i++;
        }
        Plain(text.Length);
        return tokens;
    }

    /// <summary>Pairs each end tag with the nearest open tag of its kind; what stays unpaired is text.</summary>
    static void Match(List<Token> tokens)
    {
        var open = new List<Token>();
        foreach (var t in tokens)
        {
            if (!t.IsTag) continue;
            if (!t.Closing) { open.Add(t); continue; }
            // Searches from the innermost open tag outward and skips other kinds. In
            // "<b>x<b>y</b>" the second "<b>" is paired and the first stays text.
            for (int i = open.Count - 1; i >= 0; i--)
            {
                if (open[i].Kind != t.Kind) continue;
                open[i].Matched = t.Matched = true;
                open.RemoveAt(i);
                break;
            }
        }
    }

    /// <summary>
    /// Parses what stands between '&lt;' and '&gt;'. Names are not trimmed, so "&lt; b&gt;" and
    /// "&lt;size =5&gt;" fail. On false the token may be half filled and must be ignored.
    /// </summary>
    static bool TryTag(ReadOnlySpan<char> body, out Token tag)
    {
        tag = new Token { IsTag = true };
        if (body.Length == 0) return false;
        if (body[0] == '/')
        {
            tag.Closing = true;
            return KindOf(body[1..], out tag.Kind);
        }
        int eq = body.IndexOf('=');
        // Without a value only bold and italic can open; a bare "<size>" or "<color>" is text.
        if (eq < 0)
            return KindOf(body, out tag.Kind) && tag.Kind is Kind.Bold or Kind.Italic;
        if (!KindOf(body[..eq], out tag.Kind)) return false;
        var value = body[(eq + 1)..].Trim();
        // Strips one pair of equal quotes; the length check keeps a lone quote character from
        // being sliced as a pair.
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) value = value[1..^1];
        switch (tag.Kind)
        {
            case Kind.Size:
                if (value.EndsWith("px")) value = value[..^2];
                // Written as !(size > 0) so that NaN is refused along with zero and negative
                // sizes; the finite check stops infinity from reaching text measuring.
                if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var size) || !(size > 0) || !float.IsFinite(size))
                    return false;
                tag.Size = size;
                return true;
            case Kind.Color:
                if (!TryColor(value, out var c)) return false;
                tag.Color = c;
                return true;
            default:
                return false; // <b=…> and <i=…> are not tags
        }
    }

    static bool KindOf(ReadOnlySpan<char> name, out Kind kind)
    {
        kind = default;
        if (name.Equals("size", StringComparison.OrdinalIgnoreCase)) kind = Kind.Size;
        else if (name.Equals("color", StringComparison.OrdinalIgnoreCase) || name.Equals("colour", StringComparison.OrdinalIgnoreCase)) kind = Kind.Color;
        else if (name.Equals("b", StringComparison.OrdinalIgnoreCase)) kind = Kind.Bold;
        else if (name.Equals("i", StringComparison.OrdinalIgnoreCase)) kind = Kind.Italic;
        else return false;
        return true;
    }

    /// <summary>Reads "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" or a colour name.</summary>
    public static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..].ToString();
            if (hex.Length is not (3 or 4 or 6 or 8)) return false;
            // Checked before converting, because Convert.ToInt32 throws on a character that is not
            // a hex digit.
            foreach (var ch in hex) if (!char.IsAsciiHexDigit(ch)) return false;
            int Digit(int i) => Convert.ToInt32(hex[i].ToString(), 16);
            if (hex.Length <= 4)
            {
                // Multiplying by 17 doubles the digit: 'F' gives 15 × 17 = 255 and '8' gives 136,
                // the same as "88". Without an alpha digit the colour is opaque.
                byte D(int i) => (byte)(Digit(i) * 17);
                color = Color.FromBytes(D(0), D(1), D(2), hex.Length == 4 ? D(3) : (byte)255);
            }
            else
            {
                // Here i is the index of the pair's first digit: "80" gives 8 × 16 + 0 = 128.
                byte P(int i) => (byte)(Digit(i) * 16 + Digit(i + 1));
                color = Color.FromBytes(P(0), P(2), P(4), hex.Length == 8 ? P(6) : (byte)255);
            }
            return true;
        }
        return Names.TryGetValue(value.ToString(), out color);
    }
}
