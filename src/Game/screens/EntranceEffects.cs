/*
 * Plays entrance effects on screen objects: a slide between two positions, a change of scale with
 * an optional move after it, and a fade-in under falling copies. Each component asks the shared
 * play rule once, in Start; if the rule says no, nothing happens until other code calls Play. The
 * slide also waits in Update for the reference screen size, while the other two begin in Start
 * itself. The slide and the scale keep their latest tween and complete it before a replay, so two
 * runs do not drive the same object.
 */
using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Services;

namespace Tolva.Game.Screens.ImageEffect;

/// <summary>When an entrance plays by itself, and where the screen sides lie.</summary>
public static class EntranceRules
{
    /// <summary>1: always; −1: only before the first counted game of the run; anything else: never.</summary>
    public static bool PlaysByItself(int playMode) =>
        playMode == 1 || (playMode == -1 && GlobalHelper.gamesSinceInterstitial == -1);

    /// <summary>One reference screen toward a side: 0 top, 1 right, 2 bottom, 3 left, any other code zero.</summary>
    public static Vector3 EdgeOffset(int side) => EdgeOffsets.EdgeOffset(side);

    internal static Vector2 XY(Vector3 v) => new(v.X, v.Y);
}

/// <summary>Slides a user-interface rectangle from a position or a screen side to another, once.</summary>
public sealed class ImageRectMove : Component
{
    /// <summary>
    /// −1 takes the position the rectangle has in Awake, any other negative value uses fromPosition
    /// as set, and 0 or more is a side code. toSide works the same way.
    /// </summary>
    public int fromSide = -2;
    public Vector3 fromPosition;
    public int toSide = -2;
    public Vector3 toPosition;
    public float duration;
    public float delay;
    public bool bounce;
    public int playMode = 1;
    public bool destroyAfter;
    RectTransform? rect;
    /// <summary>
    /// Starts true so that Update cannot play before Start has applied the play rule.
    /// </summary>
    bool played = true;
    Tween? tween;

    public bool Pending => !played;

    protected override void Awake()
    {
        rect = Transform as RectTransform;
        if (rect == null) return;
        // Read in Awake, before any slide has moved the rectangle, so the layout position can
        // serve as an end of the slide.
        if (fromSide == -1) { fromPosition = new Vector3(rect.AnchoredPosition, 0f); fromSide = -2; }
        if (toSide == -1) { toPosition = new Vector3(rect.AnchoredPosition, 0f); toSide = -2; }
    }

    protected override void Start() => played = !EntranceRules.PlaysByItself(playMode);

    // The slide waits for the screen metrics, since side offsets depend on them.
    protected override void Update()
    {
        if (!played && GlobalGameHelper.refHeight > 1f) Play();
    }

    /// <summary>
    /// Only Update waits for the screen size; a direct call uses the size as it stands at that
    /// moment.
    /// </summary>
    public void Play()
    {
        if (tween is { IsActive: true }) tween.Complete();
        tween = null;
        // Set before the rectangle check, so an object without one is not tried again every frame.
        played = true;
        if (rect == null) return;
        var start = fromSide < 0 ? fromPosition : EntranceRules.EdgeOffset(fromSide);
        var end = toSide < 0 ? toPosition : EntranceRules.EdgeOffset(toSide);
        // Placed at once, so during a delay the rectangle already waits at its start.
        rect.AnchoredPosition = EntranceRules.XY(start);
        tween = Tween.AnchorPos(rect, EntranceRules.XY(end), duration);
        if (delay > 0f) tween.SetDelay(delay);
        if (bounce) tween.SetEase(Ease.OutBounce);
        if (destroyAfter) Destroy(GameObject, duration + delay);
    }
}

/// <summary>Scales an object from one scale to another, then optionally sends it toward a screen side.</summary>
public sealed class SpriteScaleFrom : Component
{
    /// <summary>
    /// With both capture flags at 1 the two scales are equal and nothing visibly grows; set one
    /// flag to 0 and fill in its vector.
    /// </summary>
    public int captureFromScale = 1;
    public Vector3 fromScale;
    public int captureToScale = 1;
    public Vector3 toScale;
    public int moveSide = -2;
    public Vector3 movePosition;
    public float moveTime;
    public float moveDelay;
    public float scaleTime;
    public float scaleDelay;
    public bool bounce;
    public int playMode = 1;
    public bool destroyAfter;
    Tween? tween;

    protected override void Awake()
    {
        if (captureToScale == 1) { toScale = Transform.LocalScale; captureToScale = 0; }
        if (captureFromScale == 1) { fromScale = Transform.LocalScale; captureFromScale = 0; }
    }

    protected override void Start()
    {
        if (EntranceRules.PlaysByItself(playMode)) Play();
    }

    public void Play()
    {
        if (tween is { IsActive: true }) tween.Complete();
        tween = null;
        Transform.LocalScale = fromScale;
        tween = Tween.Scale(Transform, toScale, scaleTime);
        if (scaleDelay > 0f) tween.SetDelay(scaleDelay);
        if (bounce) tween.SetEase(Ease.OutBounce);
        if (moveSide >= 0) tween.OnComplete(MoveAfterScale);
        // Counted from this call, and the move's times are included even when no side is set and
        // no move follows.
        if (destroyAfter) Destroy(GameObject, scaleTime + scaleDelay + moveTime + moveDelay);
    }

    public void MoveAfterScale()
    {
        if (!this.Alive()) return;
        if (Transform is RectTransform rect)
        {
            var end = moveSide >= 0 ? EntranceRules.XY(EntranceRules.EdgeOffset(moveSide)) : EntranceRules.XY(movePosition);
            // Replaces the finished scale tween in the field, so a replay completes the move
            // instead.
            tween = Tween.AnchorPos(rect, end, moveTime);
        }
        else tween = Tween.LocalMove(Transform, movePosition, moveTime);
        if (moveDelay > 0f) tween.SetDelay(moveDelay);
    }
}

/// <summary>Translucent copies of a sprite fall onto it in waves while the sprite fades in.</summary>
public sealed class SpriteShake : Component
{
    public Vector3 ghostOffset = new(10f, 16f, 0f);
    public int waves = 2;
    public int ghostsPerWave = 2;
    public float ghostAlpha = 0.3f;
    public float fadeInTime = 4f;
    public float ghostTime = 1.5f;
    public float waveInterval = 1.2f;
    public float ghostScale = 1.1f;
    bool isImage = true;
    Vector3 baseScale;
    public int playMode = 1;

    protected override void Start()
    {
        // A zero offset stops only the automatic start, not a direct call to Play.
        if (EntranceRules.PlaysByItself(playMode) && ghostOffset != Vector3.Zero) Play();
    }

    public void Play()
    {
        var image = GetComponent<Image>();
        var sprite = GetComponent<SpriteRenderer>();
        isImage = image != null;
        // Nothing to draw copies of.
        if (image == null && sprite == null) return;
        var rgb = isImage ? image!.Color : sprite!.Color;
        baseScale = Transform.LocalScale;
        var basePos = Transform.LocalPosition;
        var startScale = baseScale * ghostScale;
        for (int i = 0; i < waves; i++)
        {
            for (int j = 0; j < ghostsPerWave; j++)
            {
                var copy = Instantiate(GameObject, Transform.Parent);
                // The copy must not shake in turn.
                DestroyImmediate(copy.GetComponent<SpriteShake>());
                // Two copies fall from opposite sides, x +10 and −10 by default; any other count
                // gets random offsets within that range.
                float dx = ghostsPerWave == 2
                    ? (j % 2 == 0 ? ghostOffset.X : -ghostOffset.X)
                    : RandomSource.Range(-ghostOffset.X, ghostOffset.X);
                var t = copy.Transform;
                t.LocalPosition = new Vector3(basePos.X + dx, basePos.Y + ghostOffset.Y, basePos.Z);
                t.LocalScale = startScale;
                Tween.LocalMove(t, basePos, ghostTime).SetDelay((i + 1) * waveInterval).SetEase(Ease.Linear);
                Tween.Scale(t, baseScale, ghostTime).SetDelay((i + 1) * waveInterval).SetEase(Ease.Linear);
                var clear = rgb with { A = 0f };
                Tween fade;
                if (isImage)
                {
                    var g = copy.GetComponent<Image>()!;
                    g.Color = clear;
                    fade = Tween.Alpha(g, ghostAlpha, ghostTime);
                }
                else
                {
                    var g = copy.GetComponent<SpriteRenderer>()!;
                    g.Color = clear;
                    fade = Tween.Alpha(g, ghostAlpha, ghostTime);
                }
                fade.SetDelay(i * waveInterval).SetEase(Ease.Linear);
                // By default the first wave lands at 1.2 + 1.5 = 2.7 s and goes at 3 s, the second
                // lands at 3.9 s and goes at 4.5 s. With ghostTime below waveInterval, copies
                // would vanish before landing.
                Destroy(copy, (i + 2) * ghostTime);
            }
        }
        if (isImage)
        {
            // Comes after the copying loop; the fade ends at full opacity, whatever alpha the
            // image had before.
            Tween.Alpha(image!, 0f, 0f);
            Tween.Alpha(image!, 1f, fadeInTime);
        }
        else
        {
            Tween.Alpha(sprite!, 0f, 0f);
            Tween.Alpha(sprite!, 1f, fadeInTime);
        }
    }
}
