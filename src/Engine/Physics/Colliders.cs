using System.Numerics;

namespace Tolva.Engine;

/// <summary>Base of the sphere, box and plane colliders. Sizes are in the object's local units and
/// follow its world scale. Colliders on an object with a <see cref="Rigidbody"/> move with that body;
/// colliders on an object without one form a static body that the object's transform places (under a
/// moving body's object, such a collider rides along with that body and never touches it).</summary>
public abstract class Collider : Component
{
    bool isTrigger;
    Vector3 center;
    internal BodyLink? link;

    /// <summary>A trigger makes no contacts; it reports overlaps that begin through OnTriggerEnter.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger == value) return; isTrigger = value; link?.MarkDirty(); }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set { if (center == value) return; center = value; link?.MarkDirty(); }
    }

    /// <summary>The rigid body this collider belongs to, if its object has one.</summary>
    public Rigidbody? AttachedRigidbody => link?.Body;

    private protected void ShapeChanged() => link?.MarkDirty();

    protected override void OnEnable() => Runtime.Current.Physics.Attach(this);
    protected override void OnDisable() => link?.World.Detach(this);
    protected override void OnCloned(Component original) => link = null;

    /// <summary>Centre in world space, world rotation, and the half extents of the box (or the radius
    /// in x for a sphere) in world units.</summary>
    internal abstract ShapeGeometry Geometry(Vector3 lossyScale);
}

internal enum ShapeKind { Sphere, Box }

/// <summary>A shape in the body's frame: the offset of its centre and its size in world units.</summary>
internal readonly record struct ShapeGeometry(ShapeKind Kind, Vector3 Offset, Vector3 HalfExtents)
{
    public float Radius => HalfExtents.X;
}

public sealed class SphereCollider : Collider
{
    float radius = 0.5f;

    /// <summary>Radius in local units; the world radius uses the largest axis of the world scale.</summary>
    public float Radius
    {
        get => radius;
        set { if (radius == value) return; radius = value; ShapeChanged(); }
    }

    internal override ShapeGeometry Geometry(Vector3 s)
    {
        var a = Vector3.Abs(s);
        float r = radius * MathF.Max(a.X, MathF.Max(a.Y, a.Z));
        return new ShapeGeometry(ShapeKind.Sphere, Center * s, new Vector3(r));
    }
}

public sealed class BoxCollider : Collider
{
    Vector3 size = Vector3.One;

    /// <summary>Full edge lengths in local units.</summary>
    public Vector3 Size
    {
        get => size;
        set { if (size == value) return; size = value; ShapeChanged(); }
    }

    internal override ShapeGeometry Geometry(Vector3 s) =>
        new(ShapeKind.Box, Center * s, Vector3.Abs(size * s) * 0.5f);
}

/// <summary>A flat rectangle in the object's local x-z plane, facing +y, the size of the unit plane
/// mesh times <see cref="Size"/>. It is a thin box whose top face is the plane, so bodies rest on it and
/// rays from above hit its surface.</summary>
public sealed class PlaneCollider : Collider
{
    Vector2 size = Vector2.One;

    /// <summary>Thickness below the surface, in world units.</summary>
    public const float Thickness = 0.1f;

    /// <summary>Edge lengths along local x and z, in local units.</summary>
    public Vector2 Size
    {
        get => size;
        set { if (size == value) return; size = value; ShapeChanged(); }
    }

    internal override ShapeGeometry Geometry(Vector3 s)
    {
        var half = new Vector3(MathF.Abs(size.X * s.X) * 0.5f, Thickness * 0.5f, MathF.Abs(size.Y * s.Z) * 0.5f);
        return new ShapeGeometry(ShapeKind.Box, Center * s - new Vector3(0, Thickness * 0.5f, 0), half);
    }
}
