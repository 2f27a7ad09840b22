/*
 * Builds small trees of game objects whose components count their enable and disable calls, then
 * switches the root off and on. One test measures the bytes this allocates, the other has a
 * callback destroy part of the tree during the walk. Both rely on the order in which Tree fills
 * its list.
 */
using Tolva.Engine;

namespace Tolva.Engine.Tests;

/// <summary>Counts allocations, which the process-wide array pool makes again after a collection that
/// other tests' garbage brings on: these run alone.</summary>
[Collection(ProcessWideCollection.Name)]
public class ActivationCostTests
{
    sealed class Counter : Component
    {
        public int Enables, Disables;
        public GameObject? DestroyOnDisable;
        protected override void OnEnable() => Enables++;
        protected override void OnDisable()
        {
            // Counted before the destroy, so the call is on record whatever the destroy sets off.
            // The target is then cleared, so a later disable destroys nothing.
            Disables++;
            if (DestroyOnDisable != null) DestroyImmediate(DestroyOnDisable);
            DestroyOnDisable = null;
        }
    }

    /// <summary>
    /// The list holds the root at 0, then each child followed by its grandchild: child i is at 1 +
    /// 2i and its grandchild at 2 + 2i.
    /// </summary>
    static (GameObject root, List<Counter> counters) Tree(int children)
    {
        var root = new GameObject("root");
        var counters = new List<Counter> { root.AddComponent<Counter>() };
        for (int i = 0; i < children; i++)
        {
            var ch = new GameObject("child" + i);
            ch.Transform.SetParent(root.Transform, false);
            counters.Add(ch.AddComponent<Counter>());
            var grandchild = new GameObject("grandchild" + i);
            grandchild.Transform.SetParent(ch.Transform, false);
            counters.Add(grandchild.AddComponent<Counter>());
        }
        return (root, counters);
    }

    [Fact]
    public void Switching_a_tree_off_and_on_allocates_nothing_once_warmed_up()
    {
        using var f = new EngineFixture();
        var (root, counters) = Tree(4);
        f.Host.Frame();
        // Warm-up rounds let one-time allocations happen before the measuring starts.
        for (int i = 0; i < 3; i++) { root.SetActive(false); root.SetActive(true); }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) { root.SetActive(false); root.SetActive(true); }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        // Enables are 1 at creation + 3 warm-up + 50 measured = 54; disables lack the first one,
        // so 53.
        Assert.All(counters, c => Assert.Equal((54, 53), (c.Enables, c.Disables)));
    }

    [Fact]
    public void A_callback_that_destroys_a_sibling_does_not_make_the_walk_skip_the_next_one()
    {
        using var f = new EngineFixture();
        var (root, counters) = Tree(3);
        f.Host.Frame();
        // child0's OnDisable destroys child1: child2 must still be switched off.
        var child0 = counters[1];
        var child1 = counters[3];
        var child2 = counters[5];
        child0.DestroyOnDisable = child1.GameObject;
        root.SetActive(false);
        Assert.Equal(1, child2.Disables);
        Assert.Equal(1, counters[6].Disables);
        Assert.True(child1.GameObject.IsDestroyed);
        // Walk and destroy together must disable child1 exactly once.
        Assert.Equal(1, child1.Disables);
        root.SetActive(true);
        Assert.Equal(2, child2.Enables);
        Assert.Equal(1, child1.Enables);
    }
}
