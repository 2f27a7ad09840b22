namespace Tolva.Engine;

/// <summary>Easing curves. <see cref="OutQuad"/> is the default of every tween.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    OutBack,
    OutBounce,
    OutExpo,
}

public static class Easing
{
    /// <summary>The eased share of the way for the share of time <paramref name="t"/> (0 to 1).
    /// Every curve gives 0 at 0 and 1 at 1; out-back overshoots in between.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2 - t);
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - 2 * (1 - t) * (1 - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1 - t; return 1 - u * u * u; }
            case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : 1 - 4 * (1 - t) * (1 - t) * (1 - t);
            case Ease.OutBack:
            {
                const float s = 1.70158f;
                float u = t - 1;
                return u * u * ((s + 1) * u + s) + 1;
            }
            case Ease.OutBounce: return Bounce(t);
            case Ease.OutExpo: return 1 - MathF.Pow(2, -10 * t);
            default: return t;
        }
    }

    static float Bounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1 / d) return n * t * t;
        if (t < 2 / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
