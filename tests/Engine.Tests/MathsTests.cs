/*
 * Checks Maths.RayPlane, which reports whether a ray meets the front of a plane and how far along
 * the ray that is. One theory covers hits, the other the ways to miss.
 */
using System.Numerics;

namespace Tolva.Engine.Tests;

public class MathsTests
{
    /// <summary>
    /// Distances are true lengths whatever the length of the inputs: the first direction has length
    /// 2 and still gives 10, not 5. In the second row the ray drops 4 units at 45 degrees, so it
    /// travels 4 times the square root of 2.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3, float> Hits => new()
    {
        // origin, direction (any length), plane point, normal, distance
        { new Vector3(0, 10, 0), new Vector3(0, -2, 0), Vector3.Zero, Vector3.UnitY, 10f },
        { new Vector3(0, 3, 0), new Vector3(0, -1, -1), new Vector3(5, -1, 7), Vector3.UnitY, 4f * MathF.Sqrt(2) },
        { new Vector3(2, 0, 0), new Vector3(-1, 0, 0), Vector3.Zero, new Vector3(3, 0, 0), 2f },
        { new Vector3(0, 0, 0), new Vector3(0, -1, 0), Vector3.Zero, Vector3.UnitY, 0f },   // starts on the plane
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void A_ray_meets_the_front_of_a_plane_at_its_distance(Vector3 origin, Vector3 direction, Vector3 point, Vector3 normal, float distance)
    {
        Assert.True(Maths.RayPlane(origin, direction, point, normal, out float d));
        Assert.Equal(distance, d, 4);
        var hit = origin + Vector3.Normalize(direction) * d;
        // The point reached must lie on the plane itself.
        Assert.Equal(0f, Vector3.Dot(hit - point, Vector3.Normalize(normal)), 4);
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 5f)]      // parallel to the plane
    [InlineData(0f, 1f, 0f, 5f)]      // pointing away
    [InlineData(0f, -1f, 0f, -5f)]    // starting behind it
    [InlineData(0f, 0f, 0f, 5f)]      // no direction
    public void A_ray_that_cannot_reach_the_front_misses(float dx, float dy, float dz, float originY)
    {
        Assert.False(Maths.RayPlane(new Vector3(0, originY, 0), new Vector3(dx, dy, dz), Vector3.Zero, Vector3.UnitY, out _));
    }
}
