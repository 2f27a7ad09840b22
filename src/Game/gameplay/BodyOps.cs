using System.Numerics;
using Tolva.Engine;

namespace Tolva.Game.Gameplay;

/// <summary>One hit of a ray: the object hit and the world point.</summary>
public readonly record struct BoardHit(GameObject GameObject, Vector3 Point, float Distance);

/// <summary>The board's physics queries and body settings, through the engine's facade.</summary>
public static class BodyOps
{
    /// <summary>Every hit along the ray, in the order the physics query gives them.</summary>
    public static List<BoardHit> RaycastAll(Vector3 origin, Vector3 direction, float length)
    {
        var hits = Physics.RaycastAll(origin, direction, length);
        var list = new List<BoardHit>(hits.Count);
        foreach (var h in hits) list.Add(new BoardHit(h.GameObject, h.Point, h.Distance));
        return list;
    }

    /// <summary>Lets a frozen body move again.</summary>
    public static void Release(Rigidbody body) => body.Frozen = false;
}
