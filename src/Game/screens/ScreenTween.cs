using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.Game.Screens;

/// <summary>The few short animations of the menus, run as routines on the component they animate, so
/// stopping that component's routines stops them (left where they are).</summary>
public static class ScreenTween
{
    public static float EaseOutExpo(float t) => t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);

    public static float EaseOutBack(float t)
    {
        const float c1 = 1.70158f, c3 = c1 + 1f;
        float u = t - 1f;
        return 1f + c3 * u * u * u + c1 * u * u;
    }

    /// <summary>Calls step with the eased share 0…1 each frame for the given seconds, after a delay.</summary>
    public static Routine? Run(Component owner, float seconds, Action<float> step, Func<float, float>? ease = null, float delay = 0f)
    {
        if (!owner.Alive() || !owner.GameObject.ActiveInHierarchy)
        {
            step(1f);
            return null;
        }
        return owner.StartCoroutine(Body(seconds, step, ease, delay));
    }

    static IEnumerator Body(float seconds, Action<float> step, Func<float, float>? ease, float delay)
    {
        if (delay > 0) yield return new WaitForSeconds(delay);
        float t = 0;
        while (t < seconds)
        {
            float k = seconds <= 0 ? 1f : t / seconds;
            step(ease?.Invoke(k) ?? k);
            yield return null;
            t += Time.DeltaTime;
        }
        step(1f);
    }

    public static void Stop(Component? owner)
    {
        if (owner.Alive()) owner.StopAllCoroutines();
    }

    public static Routine? ScaleTo(Transform t, Vector3 to, float seconds, Func<float, float>? ease = null)
    {
        var from = t.LocalScale;
        return Run(t, seconds, k => t.LocalScale = Vector3.Lerp(from, to, k), ease);
    }

    /// <summary>A quick swell and settle back to the scale it had, as feedback for a press.</summary>
    public static Routine? Pop(Transform t, float by, float seconds)
    {
        var from = t.LocalScale;
        return Run(t, seconds, k => t.LocalScale = from * (1f + by * MathF.Sin(MathF.PI * k)));
    }

    /// <summary>A short sideways shake about where it stands: the press was refused.</summary>
    public static Routine? Shake(Transform t, float distance, float seconds)
    {
        var home = t.LocalPosition;
        return Run(t, seconds, k => t.LocalPosition = home with { X = home.X + distance * (1f - k) * MathF.Sin(k * MathF.PI * 6f) });
    }

    public static Routine? MoveLocalX(Transform t, float x, float seconds, Func<float, float>? ease = null)
    {
        var start = t.LocalPosition;
        return Run(t, seconds, k => t.LocalPosition = start with { X = start.X + (x - start.X) * k }, ease);
    }

    public static Routine? AnchoredY(RectTransform t, float y, float seconds, float delay)
    {
        float from = t.AnchoredPosition.Y;
        return Run(t, seconds, k => t.AnchoredPosition = t.AnchoredPosition with { Y = from + (y - from) * k }, null, delay);
    }

    public static Routine? Fade(Graphic g, float alpha, float seconds, float delay = 0f)
    {
        float from = g.Color.A;
        return Run(g.Transform, seconds, k => g.Color = g.Color.WithAlpha(from + (alpha - from) * k), null, delay);
    }

    public static Routine? ColorTo(Graphic g, Color to, float seconds)
    {
        var from = g.Color;
        return Run(g.Transform, seconds, k => g.Color = Color.Lerp(from, to, k));
    }

    public static Routine? Fill(Image img, float from, float to, float seconds)
    {
        return Run(img.Transform, seconds, k => img.FillAmount = from + (to - from) * k);
    }

    /// <summary>Jumps in place without end: one jump of the given height per period.</summary>
    public static Routine? JumpForever(Transform t, float height, float period)
    {
        if (!t.GameObject.ActiveInHierarchy) return null;
        return t.StartCoroutine(Jump(t, height, period));
    }

    static IEnumerator Jump(Transform t, float height, float period)
    {
        var home = t.LocalPosition;
        float time = 0;
        while (true)
        {
            float k = (time % period) / period;
            t.LocalPosition = home + new Vector3(0, height * 4f * k * (1f - k), 0);
            yield return null;
            time += Time.DeltaTime;
        }
    }

    /// <summary>Runs an action after a delay of game time, on the owner.</summary>
    public static Routine? After(Component owner, float seconds, Action action)
    {
        if (!owner.Alive() || !owner.GameObject.ActiveInHierarchy) return null;
        return owner.StartCoroutine(Delayed(seconds, action));
    }

    static IEnumerator Delayed(float seconds, Action action)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }
}
