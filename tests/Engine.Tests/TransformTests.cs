/*
 * Checks that world values stay right while a Root, Mid and Leaf chain is edited one step at a
 * time. The steps build on each other, and the reads between them matter: a value worked out for
 * an earlier read must not outlive a change further up.
 */
using System.Numerics;

namespace Tolva.Engine.Tests;

public class TransformTests
{
    static void Near(Vector3 want, Vector3 got) => Assert.True(Vector3.Distance(want, got) < 1e-4f, $"wanted {want}, got {got}");

    [Fact]
    public void World_values_follow_every_change_up_the_tree_after_they_were_read()
    {
        using var f = new EngineFixture();
        var root = new GameObject("Root");
        var mid = new GameObject("Mid");
        mid.Transform.SetParent(root.Transform, false);
        var leaf = new GameObject("Leaf");
        leaf.Transform.SetParent(mid.Transform, false);
        leaf.Transform.LocalPosition = new Vector3(1, 0, 0);
        Near(new Vector3(1, 0, 0), leaf.Transform.Position);

        root.Transform.LocalScale = new Vector3(2);
        Near(new Vector3(2, 0, 0), leaf.Transform.Position);
        Assert.Equal(new Vector3(2), leaf.Transform.LossyScale);
        mid.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        // The leaf's local (1, 0, 0) turned 90 degrees about Y becomes (0, 0, -1), and the root's
        // scale of 2 makes it (0, 0, -2).
        Near(new Vector3(0, 0, -2), leaf.Transform.Position);
        Near(Vector3.Transform(Vector3.UnitZ, leaf.Transform.Rotation), new Vector3(2, 0, 0) / 2);
        root.Transform.LocalPosition = new Vector3(0, 5, 0);
        Near(new Vector3(0, 5, -2), leaf.Transform.Position);
        Near(new Vector3(1, 0, 0), leaf.Transform.InverseTransformPoint(leaf.Transform.TransformPoint(new Vector3(1, 0, 0))));

        // A copy put under another parent has world values of its own.
        var other = new GameObject("Other");
        other.Transform.LocalPosition = new Vector3(10, 0, 0);
        var copy = EngineObject.Instantiate(leaf, other.Transform);
        // The copy keeps its local (1, 0, 0) and adds only Other's 10, without the old root's
        // scale or turn.
        Near(new Vector3(11, 0, 0), copy.Transform.Position);
        leaf.Transform.SetParent(null, false);
        Near(new Vector3(1, 0, 0), leaf.Transform.Position);
    }
}
