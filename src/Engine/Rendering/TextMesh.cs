namespace Tolva.Engine;

public enum TextAlignment { Left, Center, Right }

/// <summary>A text placed in the 3-D scene at its object's transform. The back end draws it with the
/// named font (null: its default font).</summary>
public sealed class TextMesh : Component
{
    public string Text = "";
    public string? FontName;
    public int FontSize = 40;
    /// <summary>World units per font-size unit.</summary>
    public float CharacterSize = 0.1f;
    public float LineSpacing = 1f;
    public TextAlignment Alignment = TextAlignment.Center;
    public TextAnchor Anchor = TextAnchor.MiddleCenter;
    public Color Color = Color.White;
}
