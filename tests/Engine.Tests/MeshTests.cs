/*
 * Checks that recalculating a mesh's normals starts afresh from the current vertices and
 * triangles, with no trace of earlier results.
 */
using System.Numerics;

namespace Tolva.Engine.Tests;

public class MeshTests
{
    [Fact]
    public void Normals_recomputed_every_frame_follow_the_vertices_and_do_not_pile_up()
    {
        var mesh = new Mesh(MeshKind.Custom)
        {
            Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ },
            Triangles = new[] { 0, 2, 1 },
        };
        mesh.RecalculateNormals();
        // Corner order sets the side: z cross x gives +y.
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitY, n));
        int version = mesh.Version;
        // Stand the triangle up: the normals turn to +z.
        mesh.Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };
        mesh.Triangles = new[] { 0, 1, 2 };
        mesh.RecalculateNormals();
        // The second call on unchanged data would expose sums carried over.
        mesh.RecalculateNormals();
        Assert.All(mesh.Normals, n => Assert.True(Vector3.Distance(n, new Vector3(0, 0, 1)) < 1e-5f, $"normal {n}"));
        // Two assignments and two recalculations raise Version by two in all.
        Assert.Equal(version + 2, mesh.Version);
    }
}
