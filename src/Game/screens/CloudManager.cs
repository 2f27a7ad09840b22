using System.Numerics;
using Tolva.Engine;

namespace Tolva.Game.Screens;

/// <summary>A background cloud that drifts along x and re-enters from the start side with a new
/// height, depth and size, carrying its overshoot so the drift stays smooth.</summary>
public sealed class CloudManager : Component
{
    /// <summary>x: where the cloud re-enters; y, z: lower bounds of its new height and depth.</summary>
    public Vector3 startPosition;
    /// <summary>x: where the cloud leaves; y, z: upper bounds of its new height and depth.</summary>
    public Vector3 endPosition;
    /// <summary>Lower (x) and upper (y) bound of the new uniform scale.</summary>
    public Vector2 scaleRange = Vector2.One;
    /// <summary>Local units per second along x.</summary>
    public float speed;

    protected override void Update()
    {
        var p = Transform.LocalPosition;
        float x = p.X + Time.DeltaTime * speed;
        if (x < endPosition.X)
        {
            Transform.LocalPosition = p with { X = x };
            return;
        }
        float y = RandomSource.Range(startPosition.Y, endPosition.Y);
        float z = RandomSource.Range(startPosition.Z, endPosition.Z);
        float s = RandomSource.Range(scaleRange.X, scaleRange.Y);
        Transform.LocalScale = new Vector3(s, s, s);
        Transform.LocalPosition = new Vector3(startPosition.X + (x - endPosition.X), y, z);
    }
}
