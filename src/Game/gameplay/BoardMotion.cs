using System.Numerics;
using Tolva.Engine;

namespace Tolva.Game.Gameplay;

public enum Ease { Default, OutCubic, InCubic, OutBounce }

/// <summary>The board's short movements (strike, slider return, return arcs, bonus effect).</summary>
public static class BoardMotion
{
    public static void KillTweens(Transform? t) { _ = t; }
    public static void CompleteTweens(Transform? t) { _ = t; }
    public static void MoveLocalZ(Transform t, float z, float seconds, Ease ease)
    { _ = (seconds, ease); var p = t.LocalPosition; t.LocalPosition = new Vector3(p.X, p.Y, z); }
    public static void MoveLocal(Transform t, Vector3 to, float seconds, Ease ease) { _ = (seconds, ease); t.LocalPosition = to; }
    public static void MoveLocalY(Transform t, float y, float seconds, float delay, Ease ease)
    { _ = (seconds, delay, ease); var p = t.LocalPosition; t.LocalPosition = new Vector3(p.X, y, p.Z); }
    public static void Scale(Transform t, Vector3 to, float seconds, Ease ease) { _ = (seconds, ease); t.LocalScale = to; }
    public static void SliderTo(Slider s, float to, float seconds) { _ = seconds; s.Value = to; }
}
