using System.Numerics;

namespace Tolva.Engine;

/// <summary>Angle and rotation helpers shared by the engine and the game.</summary>
public static class Maths
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Euler angles in degrees (rotation about z, then x, then y) to a quaternion.</summary>
    public static Quaternion FromEuler(Vector3 deg) =>
        Quaternion.CreateFromYawPitchRoll(deg.Y * Deg2Rad, deg.X * Deg2Rad, deg.Z * Deg2Rad);

    public static Quaternion FromEuler(float x, float y, float z) => FromEuler(new Vector3(x, y, z));

    /// <summary>Quaternion to Euler angles in degrees, each in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        var f = Vector3.Transform(Vector3.UnitZ, q);
        float pitch = MathF.Asin(Math.Clamp(-f.Y, -1f, 1f));
        float yaw = MathF.Atan2(f.X, f.Z);
        if (MathF.Abs(f.Y) > 0.99999f)
        {
            // Straight up or down: yaw and roll share one axis; put it all in yaw.
            var r = Vector3.Transform(Vector3.UnitX, q);
            yaw = MathF.Atan2(-r.Z, r.X);
            return new Vector3(Wrap360(pitch * Rad2Deg), Wrap360(yaw * Rad2Deg), 0f);
        }
        var q0 = Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
        var u = Vector3.Transform(Vector3.Transform(Vector3.UnitY, q), Quaternion.Inverse(q0));
        float roll = MathF.Atan2(-u.X, u.Y);
        return new Vector3(Wrap360(pitch * Rad2Deg), Wrap360(yaw * Rad2Deg), Wrap360(roll * Rad2Deg));
    }

    /// <summary>An angle in degrees folded into [0, 360); values within a rounding error of 360 read 0.</summary>
    public static float Wrap360(float deg)
    {
        float w = deg % 360f;
        if (w < 0) w += 360f;
        if (w >= 359.9999f) w = 0f;
        if (MathF.Abs(w) < 1e-4f) w = 0f;
        return w;
    }

    /// <summary>A rotation whose +z axis points along <paramref name="forward"/> with +y toward <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        forward = Vector3.Normalize(forward);
        var right = Vector3.Cross(up, forward);
        if (right.LengthSquared() < 1e-10f) right = Vector3.Cross(Vector3.UnitX, forward);
        if (right.LengthSquared() < 1e-10f) right = Vector3.Cross(Vector3.UnitZ, forward);
        right = Vector3.Normalize(right);
        var newUp = Vector3.Cross(forward, right);
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            newUp.X, newUp.Y, newUp.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Where a ray meets the front of a plane (the side its normal faces): the distance along
    /// the normalized <paramref name="direction"/>, 0 or more. False for a ray that runs parallel to the
    /// plane, points away from it, or starts behind it.</summary>
    public static bool RayPlane(Vector3 origin, Vector3 direction, Vector3 planePoint, Vector3 planeNormal, out float distance)
    {
        distance = 0;
        if (direction.LengthSquared() < 1e-20f || planeNormal.LengthSquared() < 1e-20f) return false;
        var d = Vector3.Normalize(direction);
        var n = Vector3.Normalize(planeNormal);
        float facing = Vector3.Dot(d, n);
        float height = Vector3.Dot(origin - planePoint, n);
        if (!(facing < -1e-9f) || height < 0) return false;
        distance = -height / facing;
        return float.IsFinite(distance);
    }

    public static float Lerp(float a, float b, float t) => a + (b - a) * t;
    public static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;
    public static float InverseLerp(float a, float b, float v) => a == b ? 0 : Clamp01((v - a) / (b - a));
}
