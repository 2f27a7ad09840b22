using System.Numerics;

namespace Tolva.Engine;

// The factory methods: each makes a tween that starts at the runner's next pass.
public abstract partial class Tween
{
    static Vector3 Add3(Vector3 a, Vector3 b) => a + b;
    static float Add1(float a, float b) => a + b;
    static Vector2 Add2(Vector2 a, Vector2 b) => a + b;
    static float Lerp1(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Local position to <paramref name="to"/>.</summary>
    public static Tween LocalMove(Transform t, Vector3 to, float duration) =>
        new ValueTween<Vector3>(t, () => t.LocalPosition, v => t.LocalPosition = v, to, duration, Vector3.Lerp, Add3);

    public static Tween LocalMoveX(Transform t, float to, float duration) =>
        new ValueTween<float>(t, () => t.LocalPosition.X, v => { var p = t.LocalPosition; p.X = v; t.LocalPosition = p; }, to, duration, Lerp1, Add1);

    public static Tween LocalMoveY(Transform t, float to, float duration) =>
        new ValueTween<float>(t, () => t.LocalPosition.Y, v => { var p = t.LocalPosition; p.Y = v; t.LocalPosition = p; }, to, duration, Lerp1, Add1);

    public static Tween LocalMoveZ(Transform t, float to, float duration) =>
        new ValueTween<float>(t, () => t.LocalPosition.Z, v => { var p = t.LocalPosition; p.Z = v; t.LocalPosition = p; }, to, duration, Lerp1, Add1);

    /// <summary>World position to <paramref name="to"/>.</summary>
    public static Tween Move(Transform t, Vector3 to, float duration) =>
        new ValueTween<Vector3>(t, () => t.Position, v => t.Position = v, to, duration, Vector3.Lerp, Add3);

    /// <summary>Local rotation to <paramref name="to"/>, turning the shortest way.</summary>
    public static Tween LocalRotate(Transform t, Quaternion to, float duration) =>
        new ValueTween<Quaternion>(t, () => t.LocalRotation, v => t.LocalRotation = v, to, duration, Quaternion.Slerp,
            static (a, b) => Quaternion.Concatenate(b, a));

    /// <summary>Local scale to <paramref name="to"/>.</summary>
    public static Tween Scale(Transform t, Vector3 to, float duration) =>
        new ValueTween<Vector3>(t, () => t.LocalScale, v => t.LocalScale = v, to, duration, Vector3.Lerp, Add3);

    public static Tween Scale(Transform t, float to, float duration) => Scale(t, new Vector3(to), duration);

    /// <summary>Hops of <paramref name="height"/> on the way to <paramref name="to"/> (with
    /// <see cref="SetRelative"/>, an offset; zero jumps in place). Linear unless an ease is set.</summary>
    public static Tween LocalJump(Transform t, Vector3 to, float height, int jumps, float duration) =>
        new JumpTween(t, to, height, jumps, duration);

    /// <summary>Anchored position of a user-interface rectangle.</summary>
    public static Tween AnchorPos(RectTransform r, Vector2 to, float duration) =>
        new ValueTween<Vector2>(r, () => r.AnchoredPosition, v => SetAnchored(r, v), to, duration, Vector2.Lerp, Add2);

    public static Tween AnchorPosX(RectTransform r, float to, float duration) =>
        new ValueTween<float>(r, () => r.AnchoredPosition.X, v => SetAnchored(r, new Vector2(v, r.AnchoredPosition.Y)), to, duration, Lerp1, Add1);

    public static Tween AnchorPosY(RectTransform r, float to, float duration) =>
        new ValueTween<float>(r, () => r.AnchoredPosition.Y, v => SetAnchored(r, new Vector2(r.AnchoredPosition.X, v)), to, duration, Lerp1, Add1);

    static void SetAnchored(RectTransform r, Vector2 v)
    {
        r.AnchoredPosition = v;
        r.Touch();
    }

    /// <summary>Colour of a widget (image, text).</summary>
    public static Tween Color(Graphic g, Color to, float duration) =>
        new ValueTween<Color>(g, () => g.Color, v => g.Color = v, to, duration, Engine.Color.Lerp);

    public static Tween Color(Material m, Color to, float duration) =>
        new ValueTween<Color>(m, () => m.Color, v => m.Color = v, to, duration, Engine.Color.Lerp);

    public static Tween Color(SpriteRenderer r, Color to, float duration) =>
        new ValueTween<Color>(r, () => r.Color, v => r.Color = v, to, duration, Engine.Color.Lerp);

    /// <summary>Alpha of a widget's colour, the other channels untouched.</summary>
    public static Tween Alpha(Graphic g, float to, float duration) =>
        new ValueTween<float>(g, () => g.Color.A, v => g.Color = g.Color with { A = v }, to, duration, Lerp1, Add1);

    public static Tween Alpha(Material m, float to, float duration) =>
        new ValueTween<float>(m, () => m.Color.A, v => m.Color = m.Color with { A = v }, to, duration, Lerp1, Add1);

    public static Tween Alpha(SpriteRenderer r, float to, float duration) =>
        new ValueTween<float>(r, () => r.Color.A, v => r.Color = r.Color with { A = v }, to, duration, Lerp1, Add1);

    /// <summary>Fill amount of an image.</summary>
    public static Tween Fill(Image image, float to, float duration) =>
        new ValueTween<float>(image, () => image.FillAmount, v => image.FillAmount = v, to, duration, Lerp1, Add1);

    /// <summary>A slider's value; each change raises the slider's value event.</summary>
    public static Tween Value(Slider slider, float to, float duration) =>
        new ValueTween<float>(slider, () => slider.Value, v => slider.Value = v, to, duration, Lerp1, Add1);

    /// <summary>A float from a fixed start to an end, given to <paramref name="setter"/>. With a
    /// <paramref name="target"/>, kill-by-target finds it and its destruction stops it.</summary>
    public static Tween Float(float from, float to, float duration, Action<float> setter, object? target = null) =>
        new ValueTween<float>(target, () => from, setter, to, duration, Lerp1, Add1, fixedStart: from);

    /// <summary>A float read from <paramref name="getter"/> when the tween starts.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float to, float duration, object? target = null) =>
        new ValueTween<float>(target, getter, setter, to, duration, Lerp1, Add1);

    /// <summary>A one-shot timer: <paramref name="callback"/> runs once after <paramref name="seconds"/>
    /// of game time, counted in frames or, with <paramref name="onPhysicsStep"/>, in physics steps.</summary>
    public static Tween Delay(float seconds, Action callback, bool onPhysicsStep = false) =>
        new TimerTween(seconds, onPhysicsStep).OnComplete(callback);

    /// <summary>An empty sequence; fill it with Append, Join, AppendInterval and AppendCallback.</summary>
    public static Sequence Sequence() => new(false);

    /// <summary>Stops every tween and sequence on <paramref name="target"/>; with <paramref name="complete"/>
    /// each first jumps to its end and runs its completion callback. Returns how many were stopped.</summary>
    public static int Kill(object target, bool complete = false)
    {
        int n = 0;
        Runtime.Current.Tweens.ForTarget(target, t => { if (t.IsActive) { t.Kill(complete); n++; } });
        return n;
    }

    /// <summary>Pauses or resumes every tween on <paramref name="target"/>.</summary>
    public static void Pause(object target) => Runtime.Current.Tweens.ForTarget(target, static t => t.Pause());
    public static void Play(object target) => Runtime.Current.Tweens.ForTarget(target, static t => t.Play());

    /// <summary>True while a tween on <paramref name="target"/> has not completed or been killed.</summary>
    public static bool IsTweening(object target) => Runtime.Current.Tweens.AnyFor(target);
}
