using Tolva.Engine;

namespace Tolva.Game.Services;

/// <summary>Shows the localised text of the key that its 3-D text mesh holds, and applies the
/// language's font settings. Fonts are names the back end draws with, so there is no font material
/// to put on the renderer.</summary>
public sealed class I18NTextMesh : I18NTextBinder<TextMesh, TextAlignment>
{
    public MeshRenderer? meshRenderer;

    protected override void SetupExtra() => meshRenderer = GetComponent<MeshRenderer>();
    protected override string? Content { get => textComponent!.Text; set => textComponent!.Text = value ?? ""; }
    protected override string? FontName { get => textComponent!.FontName; set => textComponent!.FontName = value; }
    protected override float LineSpacing { get => textComponent!.LineSpacing; set => textComponent!.LineSpacing = value; }
    protected override int FontSize { get => textComponent!.FontSize; set => textComponent!.FontSize = value; }
    protected override TextAlignment Alignment { get => textComponent!.Alignment; set => textComponent!.Alignment = value; }
    protected override TextAlignment AlignmentFor(TextAlignment alignment) => alignment;
}
