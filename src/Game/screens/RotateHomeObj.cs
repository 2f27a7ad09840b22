using System.Numerics;
using Tolva.Engine;

namespace Tolva.Game.Screens;

/// <summary>Spins its object at a constant speed per axis, optionally drawn once between two speeds.</summary>
public sealed class RotateHomeObj : Component
{
    /// <summary>Degrees per second about the object's own x, y and z axes.</summary>
    public Vector3 spinSpeed;
    /// <summary>When not zero, the first frame draws each axis of <see cref="spinSpeed"/> between its value and this one.</summary>
    public Vector3 spinSpeedMax;

    protected override void Start()
    {
        if (spinSpeedMax == Vector3.Zero) return;
        spinSpeed.X = Between(spinSpeed.X, spinSpeedMax.X);
        spinSpeed.Y = Between(spinSpeed.Y, spinSpeedMax.Y);
        spinSpeed.Z = Between(spinSpeed.Z, spinSpeedMax.Z);
    }

    static float Between(float a, float b) => a <= b ? RandomSource.Range(a, b) : RandomSource.Range(b, a);

    protected override void Update() => Transform.Rotate(spinSpeed * Time.DeltaTime);
}
