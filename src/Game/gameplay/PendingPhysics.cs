using System.Numerics;
using Tolva.Engine;

namespace Tolva.Game.Gameplay;

// Temporary until the engine's rigid body lands.
public sealed class Rigidbody : Component
{
    public Vector3 Velocity;
    public bool Frozen;
}
