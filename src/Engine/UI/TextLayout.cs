using System.Numerics;
using System.Text;

namespace Tolva.Engine;

/// <summary>A run placed on a line: <see cref="X"/> from the line's left edge.</summary>
public readonly record struct PlacedRun(TextRun Run, float X, float Width);

/// <summary>One laid-out line. <see cref="X"/> is from the rectangle's left edge, <see cref="Top"/>
/// from the rectangle's top edge downward; both in the text's local units.</summary>
public sealed class TextLine
{
    public List<PlacedRun> Runs { get; } = new();
    public float X { get; internal set; }
    public float Top { get; internal set; }
    public float Width { get; internal set; }
    public float Height { get; internal set; }
    /// <summary>The line ends inside a word of a script that puts spaces between words.</summary>
    public bool SplitsWord { get; internal set; }
    public string Text => string.Concat(Runs.Select(r => r.Run.Text));
}

public sealed class TextLayoutResult
{
    public List<TextLine> Lines { get; } = new();
    /// <summary>From the top of the first line to the bottom of the last.</summary>
    public float Height { get; internal set; }
    /// <summary>The widest line.</summary>
    public float Width { get; internal set; }
    /// <summary>The font size used: <see cref="Text.FontSize"/>, or smaller with best fit.</summary>
    public float FontSize { get; internal set; }
    /// <summary>Each run's size was multiplied by this (1 unless best fit shrank the text).</summary>
    public float Scale { get; internal set; } = 1f;
    /// <summary>Some line break falls inside a word (see <see cref="TextLine.SplitsWord"/>).</summary>
    public bool SplitsWords => Lines.Any(l => l.SplitsWord);
}

/// <summary>Splits text into lines (at "\n" and, with wrapping, between words to fit a width),
/// measures them with the back end's <see cref="ITextMeasurer"/> and places them by the alignment.
/// Each line's height is the tallest run on it; lines are <c>height × lineSpacing</c> apart.</summary>
public static class TextLayout
{
    /// <summary>Lays out a text widget in its own rectangle with the current back end's measurer.</summary>
    public static TextLayoutResult Layout(Text text) => Layout(text, Runtime.Current.Backend.TextMeasurer);

    /// <summary>Lays out a text widget in its own rectangle with the measurer given.</summary>
    public static TextLayoutResult Layout(Text text, ITextMeasurer measurer)
    {
        var size = text.Transform is RectTransform r ? r.Size : Vector2.Zero;
        var runs = text.RichText
            ? RichText.Parse(text.Content, text.FontSize, text.Color)
            : (string.IsNullOrEmpty(text.Content) ? new List<TextRun>() : new List<TextRun> { new(text.Content, text.FontSize, text.Color) });
        if (!text.BestFit)
            return Layout(runs, text.FontName, text.Alignment, text.LineSpacing, size, text.WordWrap, measurer, text.FontSize);
        return BestFit(runs, text, size, measurer);
    }

    static TextLayoutResult BestFit(List<TextRun> runs, Text text, Vector2 size, ITextMeasurer measurer)
    {
        float max = text.FontSize, min = MathF.Min(MathF.Max(1f, text.MinFontSize), max);
        TextLayoutResult Try(float fs)
        {
            float k = fs / max;
            var scaled = runs.Select(r => r with { Size = r.Size * k }).ToList();
            var res = Layout(scaled, text.FontName, text.Alignment, text.LineSpacing, size, text.WordWrap, measurer, fs);
            res.Scale = k;
            return res;
        }
        bool Fits(TextLayoutResult res) => res.Height <= size.Y + 0.01f && res.Width <= size.X + 0.01f;
        bool Whole(TextLayoutResult res) => Fits(res) && !res.SplitsWords;
        var best = Try(max);
        if (Whole(best) || max <= 0) return best;
        // A word cut between letters reads worse than a smaller size: first the largest size that keeps
        // every word whole, and only when none does, the largest that fits at all.
        return Largest(Whole) ?? Largest(Fits) ?? Try(min);

        // Whole font sizes from the largest down, by halving the range (a smaller size fits no worse).
        TextLayoutResult? Largest(Func<TextLayoutResult, bool> ok)
        {
            int lo = (int)MathF.Ceiling(min), hi = (int)MathF.Floor(max);
            TextLayoutResult? found = null;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                var res = Try(mid);
                if (ok(res)) { found = res; lo = mid + 1; }
                else hi = mid - 1;
            }
            return found;
        }
    }

    /// <summary>Lays out runs in a rectangle of <paramref name="rectSize"/>. A width of 0 or less, or
    /// <paramref name="wrap"/> false, breaks lines only at "\n".</summary>
    public static TextLayoutResult Layout(IReadOnlyList<TextRun> runs, string? fontName, TextAnchor alignment, float lineSpacing,
        Vector2 rectSize, bool wrap, ITextMeasurer measurer, float baseFontSize)
    {
        var result = new TextLayoutResult { FontSize = baseFontSize };
        var lines = new List<List<TextRun>> { new() };
        // Split runs at line feeds.
        foreach (var run in runs)
        {
            var parts = run.Text.Replace("\r\n", "\n").Split('\n');
            for (int i = 0; i < parts.Length; i++)
            {
                if (i > 0) lines.Add(new List<TextRun>());
                if (parts[i].Length > 0) lines[^1].Add(run with { Text = parts[i] });
            }
        }

        var measured = new List<TextLine>();
        foreach (var line in lines)
        {
            if (wrap && rectSize.X > 0) measured.AddRange(Wrap(line, rectSize.X, fontName, measurer, baseFontSize));
            else measured.Add(Place(line, fontName, measurer, baseFontSize));
        }

        float top = 0;
        for (int i = 0; i < measured.Count; i++)
        {
            var l = measured[i];
            l.Top = top;
            top += l.Height * lineSpacing;
            result.Width = MathF.Max(result.Width, l.Width);
            if (i == measured.Count - 1) result.Height = l.Top + l.Height;
        }

        int col = (int)alignment % 3, row = (int)alignment / 3;
        float dy = row switch { 0 => 0, 1 => (rectSize.Y - result.Height) / 2, _ => rectSize.Y - result.Height };
        foreach (var l in measured)
        {
            l.X = col switch { 0 => 0, 1 => (rectSize.X - l.Width) / 2, _ => rectSize.X - l.Width };
            l.Top += dy;
            result.Lines.Add(l);
        }
        return result;
    }

    static TextLine Place(List<TextRun> runs, string? font, ITextMeasurer m, float baseSize)
    {
        var line = new TextLine();
        float x = 0, h = 0;
        foreach (var r in runs)
        {
            if (r.Text.Length == 0) continue;
            var size = m.Measure(r.Text, r.Size, font);
            line.Runs.Add(new PlacedRun(r, x, size.X));
            x += size.X;
            h = MathF.Max(h, size.Y);
        }
        line.Width = x;
        // An empty line still takes the height of the text's own size.
        line.Height = runs.Count == 0 || h == 0 ? m.Measure(" ", runs.Count > 0 ? runs[0].Size : baseSize, font).Y : h;
        return line;
    }

    /// <summary>Words (with the spaces before them) of a line, each word kept with its runs.</summary>
    static List<List<TextRun>> Words(List<TextRun> runs)
    {
        var words = new List<List<TextRun>>();
        List<TextRun>? cur = null;
        bool inSpace = false;
        foreach (var r in runs)
        {
            var sb = new StringBuilder();
            void Emit()
            {
                if (sb.Length == 0) return;
                cur ??= new List<TextRun>();
                cur.Add(r with { Text = sb.ToString() });
                sb.Clear();
            }
            foreach (var ch in r.Text)
            {
                bool space = ch == ' ';
                if (space && !inSpace)
                {
                    Emit();
                    if (cur != null) words.Add(cur);
                    cur = null;
                }
                inSpace = space;
                sb.Append(ch);
            }
            Emit();
        }
        if (cur != null) words.Add(cur);
        return words;
    }

    static IEnumerable<TextLine> Wrap(List<TextRun> runs, float width, string? font, ITextMeasurer m, float baseSize)
    {
        var words = Words(runs);
        if (words.Count == 0) { yield return Place(runs, font, m, baseSize); yield break; }
        var current = new List<TextRun>();
        foreach (var word in words)
        {
            var candidate = Merge(current, word);
            if (current.Count == 0 || Place(candidate, font, m, baseSize).Width <= width)
            {
                current = candidate;
                if (Place(current, font, m, baseSize).Width > width)
                {
                    // One word wider than the rectangle: break it between characters.
                    var pieces = BreakLong(TrimStart(current), width, font, m, baseSize, out var rest);
                    foreach (var piece in pieces) yield return Cut(piece, font, m, baseSize);
                    current = rest;
                }
                continue;
            }
            yield return Place(TrimEnd(current), font, m, baseSize);
            current = TrimStart(word);
            if (Place(current, font, m, baseSize).Width > width)
            {
                var pieces = BreakLong(current, width, font, m, baseSize, out var rest);
                foreach (var piece in pieces) yield return Cut(piece, font, m, baseSize);
                current = rest;
            }
        }
        yield return Place(TrimEnd(current), font, m, baseSize);
    }

    /// <summary>A line cut off a word too wide for the rectangle; it splits the word unless its script
    /// breaks between any two characters.</summary>
    static TextLine Cut((List<TextRun> piece, char next) cut, string? font, ITextMeasurer m, float baseSize)
    {
        var line = Place(cut.piece, font, m, baseSize);
        var text = line.Text;
        line.SplitsWord = text.Length > 0 && !BreaksAnywhere(text[^1]) && !BreaksAnywhere(cut.next);
        return line;
    }

    /// <summary>Chinese and Japanese writing puts no spaces between words: a line may end between any two of
    /// its characters (Korean puts spaces, so its syllables count as letters of a word).</summary>
    public static bool BreaksAnywhere(char c) =>
        c is >= '\u2E80' and <= '\u303F' or >= '\u3040' and <= '\u30FF' or >= '\u3400' and <= '\u4DBF'
            or >= '\u4E00' and <= '\u9FFF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFFEF';

    /// <summary>Cuts full-width lines off the front; the remainder (which fits) comes back in rest.</summary>
    static List<(List<TextRun> piece, char next)> BreakLong(List<TextRun> word, float width, string? font, ITextMeasurer m, float baseSize, out List<TextRun> rest)
    {
        var chars = new List<TextRun>();
        foreach (var r in word)
            foreach (var ch in r.Text) chars.Add(r with { Text = ch.ToString() });
        var pieces = new List<(List<TextRun>, char)>();
        var cur = new List<TextRun>();   // one run a character until the piece is done
        foreach (var c in chars)
        {
            var cand = new List<TextRun>(cur) { c };
            if (cur.Count > 0 && Place(Merge(new List<TextRun>(), cand), font, m, baseSize).Width > width)
            {
                // A closing mark may not open a line: the last character that is not one comes down with it.
                int cut = cur.Count;
                if (IsClosingPunctuation(c.Text))
                {
                    int k = cur.Count - 1;
                    while (k > 0 && IsClosingPunctuation(cur[k].Text)) k--;
                    if (k > 0) cut = k;
                }
                var next = cut < cur.Count ? cur[cut].Text[0] : c.Text[0];
                pieces.Add((Merge(new List<TextRun>(), cur.GetRange(0, cut)), next));
                cur = cur.GetRange(cut, cur.Count - cut);
                cur.Add(c);
            }
            else cur = cand;
        }
        rest = Merge(new List<TextRun>(), cur);
        return pieces;
    }

    /// <summary>Marks that close a sentence or a clause, and closing brackets and quotes: never at the
    /// start of a line.</summary>
    public static bool IsClosingPunctuation(string ch) => ch.Length == 1 && ClosingPunctuation.Contains(ch[0]);

    const string ClosingPunctuation = "。，、．！？：；）」』】〉》〕］｝〙〗”’.,!?:;)]}%‰·・ー～…‥ぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ";

    static List<TextRun> Merge(List<TextRun> a, List<TextRun> b)
    {
        var list = new List<TextRun>(a);
        foreach (var r in b)
        {
            if (list.Count > 0 && list[^1] with { Text = "" } == r with { Text = "" })
                list[^1] = list[^1] with { Text = list[^1].Text + r.Text };
            else list.Add(r);
        }
        return list;
    }

    static List<TextRun> TrimStart(List<TextRun> runs)
    {
        var list = new List<TextRun>(runs);
        while (list.Count > 0)
        {
            var t = list[0].Text.TrimStart(' ');
            if (t.Length > 0) { list[0] = list[0] with { Text = t }; break; }
            list.RemoveAt(0);
        }
        return list;
    }

    static List<TextRun> TrimEnd(List<TextRun> runs)
    {
        var list = new List<TextRun>(runs);
        while (list.Count > 0)
        {
            var t = list[^1].Text.TrimEnd(' ');
            if (t.Length > 0) { list[^1] = list[^1] with { Text = t }; break; }
            list.RemoveAt(list.Count - 1);
        }
        return list;
    }
}
