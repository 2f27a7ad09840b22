using Tolva.Engine;

namespace Tolva.Game.Services;

/// <summary>Shows the localised text of the key that its user-interface text holds, and applies the
/// language's font settings.</summary>
public sealed class I18NText : I18NTextBinder<Text, TextAnchor>
{
    /// <summary>1 upper case, 2 lower case, anything else unchanged.</summary>
    public int _textLetterStyle;

    /// <summary>Shows a text, through the localisation table when it is a "^" key, again after each language change.</summary>
    public static void Bind(Text text, string keyOrText, bool upperCase = false)
    {
        text.Content = keyOrText;
        if (!keyOrText.StartsWith('^')) return;
        var bound = text.GameObject.AddComponent<I18NText>();
        if (upperCase) bound._textLetterStyle = 1;
    }

    protected override string? Content { get => textComponent!.Content; set => textComponent!.Content = value ?? ""; }
    protected override string? FontName { get => textComponent!.FontName; set => textComponent!.FontName = value; }
    protected override float LineSpacing { get => textComponent!.LineSpacing; set => textComponent!.LineSpacing = value; }
    protected override int FontSize { get => (int)MathF.Round(textComponent!.FontSize); set => textComponent!.FontSize = value; }
    protected override TextAnchor Alignment { get => textComponent!.Alignment; set => textComponent!.Alignment = value; }
    protected override TextAnchor AlignmentFor(TextAlignment alignment) => AnchorForAlignment(alignment);

    protected override string Styled(string text) => _textLetterStyle switch
    {
        1 => I18N.ToDisplayUpper(text),
        2 => text.ToLowerInvariant(),
        _ => text,
    };

    /// <summary>Moves a left or right anchor to the alignment's side within its row; centre anchors stay.</summary>
    public TextAnchor AnchorForAlignment(TextAlignment alignment)
    {
        int row = (int)defaultAlignment / 3, col = (int)defaultAlignment % 3;
        if (col == 1 || alignment == TextAlignment.Center) return defaultAlignment;
        return (TextAnchor)(row * 3 + (alignment == TextAlignment.Left ? 0 : 2));
    }
}
