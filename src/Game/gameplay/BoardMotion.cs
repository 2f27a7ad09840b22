using System.Numerics;
using Tolva.Engine;

namespace Tolva.Game.Gameplay;

/// <summary>The board's short movements (strike, slider return, return arcs, bonus effect), on the
/// engine's tweens. Every movement's target is the moved transform (or the slider).</summary>
public static class BoardMotion
{
    /// <summary>Stops running movements where they are.</summary>
    public static void KillTweens(object? target)
    {
        if (target != null) Tween.Kill(target, false);
    }

    /// <summary>Puts running movements at their end values at once.</summary>
    public static void CompleteTweens(object? target)
    {
        if (target != null) Tween.Kill(target, true);
    }

    public static void MoveLocalZ(Transform t, float z, float seconds, Ease ease) => Tween.LocalMoveZ(t, z, seconds).SetEase(ease);

    public static void MoveLocalY(Transform t, float y, float seconds, float delay, Ease ease) =>
        Tween.LocalMoveY(t, y, seconds).SetDelay(delay).SetEase(ease);

    public static void MoveLocal(Transform t, Vector3 to, float seconds, Ease ease) => Tween.LocalMove(t, to, seconds).SetEase(ease);

    public static void Scale(Transform t, Vector3 to, float seconds, Ease ease) => Tween.Scale(t, to, seconds).SetEase(ease);

    /// <summary>The slider's value, with the tweens' default ease; every step raises its value event.</summary>
    public static void SliderTo(Slider s, float to, float seconds) => Tween.Value(s, to, seconds);
}
