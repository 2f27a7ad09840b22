namespace Tolva.Engine;

/// <summary>Draws a sprite in the 3-D scene at its object's transform.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite;
    public Color Color = Color.White;
    public bool FlipX, FlipY;
}
