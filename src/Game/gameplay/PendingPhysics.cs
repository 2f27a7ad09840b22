using System.Numerics;
using Tolva.Engine;

namespace Tolva.Game.Gameplay;

// Temporary until the engine's rigid body lands.
public sealed class Rigidbody : Component
{
    public Vector3 Velocity;
    public bool Frozen;
}
public class SphereCollider : Collider { public float Radius; }
public class PlaneCollider : Collider { public Vector2 Size; }
