namespace Tolva.Engine;

/// <summary>The physics facade over Jitter2. Game code sees only engine types.</summary>
public sealed class PhysicsWorld : IDisposable
{
    readonly Runtime rt;
    public PhysicsWorld(Runtime rt) { this.rt = rt; }

    /// <summary>One fixed step: transforms to bodies, the solver, bodies to transforms, events queued.</summary>
    internal void Step(float dt) { _ = rt; }

    /// <summary>Delivers the contact and trigger events queued during the step to both objects.</summary>
    internal void DeliverEvents() { }

    internal void ComponentDestroyed(Component c) { }

    public void Dispose() { }
}

/// <summary>A contact that began: the other object and where it touched.</summary>
public sealed class Collision
{
    public GameObject GameObject { get; internal set; } = null!;
}

/// <summary>Base of the sphere, box and plane colliders.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger;
}
