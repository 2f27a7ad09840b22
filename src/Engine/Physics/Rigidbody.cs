using System.Numerics;

namespace Tolva.Engine;

/// <summary>A simulated body. With the colliders of its object it forms one body of the physics world;
/// after each physics step the body's pose is written to the object's transform, and moving the
/// transform from code moves (teleports) the body at the next step, keeping its velocity.</summary>
public sealed class Rigidbody : Component
{
    float mass = 1f, drag, angularDrag = 0.05f, friction = 0.2f, bounciness;
    bool useGravity = true, isKinematic, frozen;
    Vector3 velocity, angularVelocity;
    internal BodyLink? link;
    /// <summary>The world's body while it is built from this component (null while it is rebuilt or
    /// gone): reads and writes of the motion go straight to it.</summary>
    internal Jitter2.Dynamics.RigidBody? live;
    // Its data, read without going through the body object.
    Jitter2.Unmanaged.JHandle<Jitter2.Dynamics.RigidBodyData> liveData;

    internal void SetLive(Jitter2.Dynamics.RigidBody? body)
    {
        live = body;
        liveData = body?.Handle ?? default;
    }

    /// <summary>Mass in kilograms; must be above 0.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "mass must be above 0");
            mass = value;
            link?.UpdateMass();
        }
    }

    /// <summary>Linear velocity in world units per second.</summary>
    public Vector3 Velocity
    {
        get => !liveData.IsZero ? PhysicsWorld.ToV(liveData.Data.Velocity) : velocity;
        set
        {
            velocity = value;
            if (live is { } jb) jb.Velocity = PhysicsWorld.ToJ(value);
        }
    }

    /// <summary>Angular velocity in radians per second about the world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => !liveData.IsZero ? PhysicsWorld.ToV(liveData.Data.AngularVelocity) : angularVelocity;
        set
        {
            angularVelocity = value;
            if (live is { } jb) jb.AngularVelocity = PhysicsWorld.ToJ(value);
        }
    }

    /// <summary>Loss of linear speed per second: each step keeps 1 − drag × step time of it.</summary>
    public float Drag
    {
        get => drag;
        set { drag = Math.Max(0, value); link?.ApplySettings(); }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set { angularDrag = Math.Max(0, value); link?.ApplySettings(); }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; link?.ApplySettings(); }
    }

    /// <summary>Friction coefficient; a contact uses the larger value of its two bodies (static
    /// colliders bring none of their own).</summary>
    public float Friction
    {
        get => friction;
        set { friction = Math.Max(0, value); link?.ApplySettings(); }
    }

    /// <summary>Restitution from 0 (no bounce) to 1; a contact uses the larger value of its two bodies.</summary>
    public float Bounciness
    {
        get => bounciness;
        set { bounciness = Math.Clamp(value, 0, 1); link?.ApplySettings(); }
    }

    /// <summary>A kinematic body moves only by its velocity and its transform; contacts do not push it.
    /// Switching either way keeps the velocity.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set { if (isKinematic == value) return; isKinematic = value; link?.ApplyMotionType(); }
    }

    /// <summary>All position and rotation axes locked: the body stays where it is (its transform may
    /// still move it) but still makes contacts.</summary>
    public bool Frozen
    {
        get => frozen;
        set { if (frozen == value) return; frozen = value; link?.ApplySettings(); }
    }

    /// <summary>True while the physics world has put the body to sleep.</summary>
    public bool IsSleeping => link?.IsSleeping ?? false;

    /// <summary>Asks the world to put the body to sleep; it takes effect over the next steps.</summary>
    public void Sleep() => link?.SetAwake(false);
    public void WakeUp() => link?.SetAwake(true);

    /// <summary>A force in newtons, applied over the next physics step (ignored while the component is inactive).</summary>
    public void AddForce(Vector3 force) => link?.AddForce(this, force);

    /// <summary>An instant change of momentum (velocity change = impulse / mass).</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (link != null) link.AddImpulse(this, impulse);
        else velocity += impulse / mass;
    }

    internal Vector3 StoredVelocity { get => velocity; set => velocity = value; }
    internal Vector3 StoredAngularVelocity { get => angularVelocity; set => angularVelocity = value; }

    protected override void OnEnable() => Runtime.Current.Physics.Attach(this);
    protected override void OnDisable() => link?.World.Detach(this);

    protected override void OnCloned(Component original)
    {
        // The copy gets a body of its own, starting with the original's current motion.
        var o = (Rigidbody)original;
        velocity = o.Velocity;
        angularVelocity = o.AngularVelocity;
        link = null;
        SetLive(null);
    }
}
