using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tolva.Engine;

/// <summary>One object's body in the physics world: its rigid body component (if any), its enabled
/// colliders and the Jitter body built from them.</summary>
internal sealed class BodyLink
{
    public readonly PhysicsWorld World;
    public readonly GameObject Object;
    public Rigidbody? Body;
    public readonly List<Collider> Colliders = new();
    public RigidBody? Jb;
    public bool Dirty = true;
    /// <summary>Transform version the body was last placed from (or wrote to).</summary>
    public int SyncedVersion = -1;
    public Vector3 BuiltScale;
    public readonly List<(Collider collider, RigidBodyShape shape, ShapeGeometry geometry)> Shapes = new();
    public BodyLink(PhysicsWorld world, GameObject go)
    {
        World = world;
        Object = go;
    }

    public bool IsEmpty => Body == null && Colliders.Count == 0;

    /// <summary>For a static collider under a moving body's object: that body (set before each step).</summary>
    public BodyLink? Carrier;

    Action<Arbiter>? beginCollide;

    public JVector WrittenPosition;
    public JQuaternion WrittenOrientation;

    public void MarkDirty()
    {
        World.LayoutChanged();
        if (Dirty) return;
        SaveMotion();
        Dirty = true;
        Body?.SetLive(null);
    }

    /// <summary>Kinematic or dynamic changed: no new shapes, so touching contacts stay as they are.</summary>
    public void ApplyMotionType()
    {
        if (Jb == null || Dirty || Body == null) return;
        var type = Body.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (Jb.MotionType == type) return;
        SaveMotion();
        Jb.MotionType = type;
        UpdateMass();
        Jb.Velocity = PhysicsWorld.ToJ(Body.StoredVelocity);
        Jb.AngularVelocity = PhysicsWorld.ToJ(Body.StoredAngularVelocity);
    }

    /// <summary>Mass properties from the solid shapes only.</summary>
    public void UpdateMass()
    {
        if (Jb == null || Dirty || Body == null) return;
        var triggers = new List<RigidBodyShape>();
        foreach (var s in Shapes) if (s.collider.IsTrigger) triggers.Add(s.shape);
        if (triggers.Count == 0) { Jb.SetMassInertia(Body.Mass); return; }
        Jb.RemoveShapes(triggers, MassInertiaUpdateMode.Preserve);
        Jb.SetMassInertia(Body.Mass);
        Jb.AddShapes(triggers, MassInertiaUpdateMode.Preserve);
    }

    public void AddForce(Rigidbody rb, Vector3 f)
    {
        if (rb.live is { } jb) { var j = PhysicsWorld.ToJ(f); jb.AddForce(j); }
        else pendingForce += f;
    }

    public void AddImpulse(Rigidbody rb, Vector3 impulse)
    {
        if (rb.live is { } jb && jb.MotionType == MotionType.Dynamic) { var j = PhysicsWorld.ToJ(impulse); jb.ApplyImpulse(j); }
        else rb.StoredVelocity += impulse / rb.Mass;
    }

    Vector3 pendingForce;
    bool? pendingAwake;

    public bool IsSleeping => Jb != null && !Dirty && !Jb.IsActive;

    public void SetAwake(bool awake)
    {
        if (Jb != null && !Dirty) Jb.SetActivationState(awake);
        else pendingAwake = awake;
    }

    /// <summary>Keeps the last motion in the component while the body is rebuilt or removed.</summary>
    public void SaveMotion()
    {
        if (Body == null || Jb == null || Dirty) return;
        Body.StoredVelocity = PhysicsWorld.ToV(Jb.Velocity);
        Body.StoredAngularVelocity = PhysicsWorld.ToV(Jb.AngularVelocity);
    }

    /// <summary>Settings that need no rebuild: gravity, drag, friction, bounciness, frozen axes.</summary>
    public void ApplySettings()
    {
        if (Jb == null || Dirty) return;
        var jb = Jb;
        if (Body is { } rb)
        {
            float dt = World.StepTime;
            jb.AffectedByGravity = rb.UseGravity;
            jb.Damping = (Math.Clamp(rb.Drag * dt, 0, 1), Math.Clamp(rb.AngularDrag * dt, 0, 1));
            jb.Friction = rb.Friction;
            jb.Restitution = rb.Bounciness;
            var allowed = rb.Frozen ? Jitter2.Dynamics.MotionAxes.None : Jitter2.Dynamics.MotionAxes.All;
            if (jb.AllowedMotion != allowed) jb.AllowedMotion = allowed;
        }
        else
        {
            jb.Friction = 0;
            jb.Restitution = 0;
        }
    }

    /// <summary>Builds or rebuilds the Jitter body from the components.</summary>
    public void Rebuild()
    {
        var w = World.Jitter;
        if (Jb == null)
        {
            Jb = w.CreateRigidBody();
            Jb.Tag = this;
            beginCollide ??= arb => World.OnBeginCollide(this, arb);
            Jb.BeginCollide += beginCollide;
        }
        var jb = Jb;
        var t = Object.Transform;
        var scale = t.LossyScale;
        BuiltScale = scale;

        if (Shapes.Count > 0)
        {
            foreach (var s in Shapes) World.ForgetShape(s.shape);
            jb.ClearShapes(MassInertiaUpdateMode.Preserve);
            Shapes.Clear();
        }

        // Solid shapes alone give the mass distribution; triggers are added afterwards.
        foreach (var c in Colliders) if (!c.IsTrigger) AddShape(c, scale);
        var type = Body == null ? MotionType.Static : Body.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (jb.MotionType != type) jb.MotionType = type;
        if (Body != null) jb.SetMassInertia(Body.Mass);
        foreach (var c in Colliders) if (c.IsTrigger) AddShape(c, scale);

        jb.Position = PhysicsWorld.ToJ(t.Position);
        jb.Orientation = PhysicsWorld.ToJ(t.Rotation);
        SyncedVersion = t.version;
        Dirty = false;
        Body?.SetLive(jb);
        ApplySettings();
        if (Body is { } rb && type != MotionType.Static)
        {
            jb.Velocity = PhysicsWorld.ToJ(rb.StoredVelocity);
            jb.AngularVelocity = PhysicsWorld.ToJ(rb.StoredAngularVelocity);
            if (pendingForce != Vector3.Zero) { var f = PhysicsWorld.ToJ(pendingForce); jb.AddForce(f); }
        }
        pendingForce = Vector3.Zero;
        if (pendingAwake is { } awake) { jb.SetActivationState(awake); pendingAwake = null; }
    }

    void AddShape(Collider c, Vector3 scale)
    {
        var g = c.Geometry(scale);
        var shape = MakeShape(g, c);
        Jb!.AddShape(shape, MassInertiaUpdateMode.Preserve);
        Shapes.Add((c, shape, g));
        World.RememberShape(shape);
    }

    /// <summary>Solid shapes are Jitter's own classes: the narrow phase's calls into them are compiled for
    /// those classes (and so are a plain Jitter program's, in the same process). A trigger's shape is a class
    /// of its own that carries its collider, so the trigger filter knows it by its type.</summary>
    static RigidBodyShape MakeShape(ShapeGeometry g, Collider c)
    {
        const float min = 1e-4f;
        float r = MathF.Max(g.Radius, min);
        var size = new JVector(MathF.Max(g.HalfExtents.X * 2, min), MathF.Max(g.HalfExtents.Y * 2, min), MathF.Max(g.HalfExtents.Z * 2, min));
        if (g.Offset == Vector3.Zero)
        {
            if (c.IsTrigger) return g.Kind == ShapeKind.Sphere ? new TriggerSphere(r, c) : new TriggerBox(size, c);
            return g.Kind == ShapeKind.Sphere ? new SphereShape(r) : new BoxShape(size.X, size.Y, size.Z);
        }
        RigidBodyShape inner = g.Kind == ShapeKind.Sphere ? new SphereShape(r) : new BoxShape(size.X, size.Y, size.Z);
        var offset = PhysicsWorld.ToJ(g.Offset);
        return c.IsTrigger ? new TriggerTransformed(inner, offset, c) : new TransformedShape(inner, offset);
    }

    /// <summary>The collider a shape of this body was built from.</summary>
    public Collider? ColliderOf(RigidBodyShape shape)
    {
        if (shape is ITriggerShape t) return t.Collider;
        for (int i = 0; i < Shapes.Count; i++) if (ReferenceEquals(Shapes[i].shape, shape)) return Shapes[i].collider;
        return null;
    }

    /// <summary>The world scale changed: resize the shapes in place, so that contacts already touching
    /// are not reported again as new ones.</summary>
    public void Rescale()
    {
        var scale = Object.Transform.LossyScale;
        BuiltScale = scale;
        const float min = 1e-4f;
        for (int i = 0; i < Shapes.Count; i++)
        {
            var (c, shape, old) = Shapes[i];
            var g = c.Geometry(scale);
            if (g == old) continue;
            if ((old.Offset == Vector3.Zero) != (g.Offset == Vector3.Zero)) { Rebuild(); return; }
            var inner = shape is TransformedShape ts ? ts.OriginalShape : shape;
            if (inner is SphereShape sp) sp.Radius = MathF.Max(g.Radius, min);
            else if (inner is BoxShape bx) bx.Size = new JVector(MathF.Max(g.HalfExtents.X * 2, min), MathF.Max(g.HalfExtents.Y * 2, min), MathF.Max(g.HalfExtents.Z * 2, min));
            if (shape is TransformedShape tsh) tsh.Translation = PhysicsWorld.ToJ(g.Offset);
            Shapes[i] = (c, shape, g);
        }
        UpdateMass();
        foreach (var s in Shapes) World.Jitter.DynamicTree.Update(s.shape);
        if (Jb!.MotionType != MotionType.Static) Jb.SetActivationState(true);
    }

    public void Destroy()
    {
        if (Jb == null) return;
        foreach (var s in Shapes) World.ForgetShape(s.shape);
        Shapes.Clear();
        Jb.BeginCollide -= beginCollide;
        World.Jitter.Remove(Jb);
        Jb = null;
        Body?.SetLive(null);
    }
}

/// <summary>The shape of a collider that was a trigger when the shape was built (a change rebuilds it).</summary>
internal interface ITriggerShape
{
    Collider Collider { get; }
}

internal sealed class TriggerSphere(float radius, Collider collider) : SphereShape(radius), ITriggerShape
{
    public Collider Collider { get; } = collider;
}

internal sealed class TriggerBox(JVector size, Collider collider) : BoxShape(size.X, size.Y, size.Z), ITriggerShape
{
    public Collider Collider { get; } = collider;
}

internal sealed class TriggerTransformed(RigidBodyShape inner, JVector offset, Collider collider) : TransformedShape(inner, offset), ITriggerShape
{
    public Collider Collider { get; } = collider;
}
