using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.Game.Gameplay;

public enum Ease { Default, OutCubic, InCubic, OutBounce }

/// <summary>The board's short movements (strike, slider return, return arcs, bonus effect), run as
/// routines on the moved object. One movement per transform: a new one replaces the running one.</summary>
public static class BoardMotion
{
    sealed class Tween
    {
        public required Routine Routine;
        public required Action Finish;
    }

    static readonly Dictionary<object, Tween> running = new(ReferenceEqualityComparer.Instance);

    public static float Apply(Ease ease, float t) => ease switch
    {
        Ease.OutCubic => 1f - MathF.Pow(1f - t, 3f),
        Ease.InCubic => t * t * t,
        Ease.OutBounce => OutBounce(t),
        _ => 1f - (1f - t) * (1f - t), // out-quad, a soft default
    };

    static float OutBounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    /// <summary>Stops a running movement where it is.</summary>
    public static void KillTweens(object? target)
    {
        if (target == null || !running.Remove(target, out var tw)) return;
        tw.Routine.Owner.StopCoroutine(tw.Routine);
    }

    /// <summary>Puts a running movement at its end value at once.</summary>
    public static void CompleteTweens(object? target)
    {
        if (target == null || !running.Remove(target, out var tw)) return;
        tw.Routine.Owner.StopCoroutine(tw.Routine);
        tw.Finish();
    }

    public static bool IsMoving(object target) => running.TryGetValue(target, out var tw) && !tw.Routine.IsDone;

    public static void MoveLocalZ(Transform t, float z, float seconds, Ease ease)
    {
        float from = t.LocalPosition.Z;
        Run(t, t, seconds, 0, ease, k => { var p = t.LocalPosition; t.LocalPosition = new Vector3(p.X, p.Y, from + (z - from) * k); });
    }

    public static void MoveLocalY(Transform t, float y, float seconds, float delay, Ease ease)
    {
        float from = float.NaN;
        Run(t, t, seconds, delay, ease, k =>
        {
            var p = t.LocalPosition;
            if (float.IsNaN(from)) from = p.Y;
            t.LocalPosition = new Vector3(p.X, from + (y - from) * k, p.Z);
        });
    }

    public static void MoveLocal(Transform t, Vector3 to, float seconds, Ease ease)
    {
        var from = t.LocalPosition;
        Run(t, t, seconds, 0, ease, k => t.LocalPosition = Vector3.Lerp(from, to, k));
    }

    /// <summary>Scales on the object's own key, so a position movement can run beside it.</summary>
    public static void Scale(Transform t, Vector3 to, float seconds, Ease ease)
    {
        var from = t.LocalScale;
        Run(t.GameObject, t, seconds, 0, ease, k => t.LocalScale = Vector3.Lerp(from, to, k));
    }

    public static void SliderTo(Slider s, float to, float seconds)
    {
        float from = s.Value;
        Run(s, s, seconds, 0, Ease.Default, k => s.Value = from + (to - from) * k);
    }

    static void Run(object key, Component owner, float seconds, float delay, Ease ease, Action<float> set)
    {
        KillTweens(key);
        if (running.Count > 64)
            foreach (var k in running.Where(e => e.Value.Routine.IsDone).Select(e => e.Key).ToList()) running.Remove(k);
        if (!owner.IsActiveAndEnabled && owner is not Transform || owner is Transform tr && !tr.GameObject.ActiveInHierarchy)
        {
            set(1f);
            return;
        }
        Tween? tween = null;
        var routine = owner.StartCoroutine(Body());
        tween = new Tween { Routine = routine, Finish = () => set(1f) };
        if (!routine.IsDone) running[key] = tween;

        IEnumerator Body()
        {
            yield return null;
            float waited = 0;
            while (waited < delay)
            {
                if (owner.IsDestroyed) yield break;
                waited += Time.DeltaTime;
                yield return null;
            }
            float elapsed = 0;
            while (true)
            {
                if (owner.IsDestroyed) { running.Remove(key); yield break; }
                elapsed += Time.DeltaTime;
                float k = seconds <= 0 ? 1f : Math.Min(1f, elapsed / seconds);
                set(Apply(ease, k));
                if (k >= 1f) break;
                yield return null;
            }
            if (tween != null && running.TryGetValue(key, out var cur) && cur == tween) running.Remove(key);
        }
    }
}
