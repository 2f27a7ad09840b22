/*
 * Awake picks the graphic and reads its colour, then Start or a caller's Play sets the start alpha
 * and tweens to the end alpha. Red, green and blue come from that first reading, so Play
 * overwrites a tint set later.
 */
using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Screens.ImageEffect;

namespace Tolva.Game.Screens;

/// <summary>Fades an image, a sprite or a text (the first of them the object has) between two alphas, once.</summary>
public sealed class SpriteFade : Component
{
    /// <summary>
    /// X is the start alpha, Y the end; Awake replaces a negative one with the graphic's own, so
    /// (-1, 0) at alpha 0.8 fades 0.8 to 0.
    /// </summary>
    public Vector2 alphaRange;
    public float duration;
    public float delay;
    public int playMode = 1;
    public bool destroyAfter;
    /// <summary>
    /// Stays 0 when no graphic is found; the null checks in Play then lead to its default case.
    /// </summary>
    int graphicKind;
    Color baseColor = new(0, 0, 0, 0);
    readonly Component?[] graphics = new Component?[3];
    Image? image;
    SpriteRenderer? spriteRenderer;
    Text? label;
    Tween? tween;

    protected override void Awake()
    {
        graphics[0] = GetComponent<Image>();
        graphics[1] = GetComponent<SpriteRenderer>();
        graphics[2] = GetComponent<Text>();
        for (int i = 0; i < graphics.Length; i++)
        {
            if (graphics[i] == null) continue;
            graphicKind = i;
            switch (graphics[i])
            {
                case Image im: image = im; baseColor = im.Color; break;
                case SpriteRenderer sr: spriteRenderer = sr; baseColor = sr.Color; break;
                case Text tx: label = tx; baseColor = tx.Color; break;
            }
            // Leaves the loop, since the breaks above leave only the switch.
            break;
        }
        if (alphaRange.X < 0f) alphaRange.X = baseColor.A;
        if (alphaRange.Y < 0f) alphaRange.Y = baseColor.A;
    }

    protected override void Start()
    {
        if (EntranceRules.PlaysByItself(playMode)) Play();
    }

    public void Play()
    {
        if (tween is { IsActive: true }) tween.Complete();
        var from = baseColor with { A = alphaRange.X };
        var to = baseColor with { A = alphaRange.Y };
        switch (graphicKind)
        {
            case 0 when image != null: image.Color = from; tween = Tween.Color(image, to, duration); break;
            case 1 when spriteRenderer != null: spriteRenderer.Color = from; tween = Tween.Color(spriteRenderer, to, duration); break;
            case 2 when label != null: label.Color = from; tween = Tween.Color(label, to, duration); break;
            default: return; // nothing on the object to fade
        }
        if (delay > 0f) tween.SetDelay(delay);
        // Counts the delay in: duration 0.5 and delay 1 destroy the whole object after 1.5
        // seconds.
        if (destroyAfter) Destroy(GameObject, duration + delay);
    }
}
