/*
 * Builds small object trees, changes them by destroying, switching, copying or reparenting, and
 * checks the state of the objects and the calls their components received. Recorder journals show
 * the calls, Ticker shows whether a routine is still running, and the physics body count shows
 * whether bodies were released. Frames are stepped by hand through the host, so a check placed
 * before a step sees what the call did at once, and one placed after it sees what was put off.
 */
using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.Engine.Tests;

/// <summary>What the engine promises about an object's life: destroy, start, enable, copies and parents.</summary>
public class ObjectContractTests
{
    sealed class Ticker : Component
    {
        public int Ticks;
        public Routine? Running;
        /// <summary>
        /// Never ends by itself, so Running becomes done only when the engine stops it.
        /// </summary>
        IEnumerator Loop() { while (true) { Ticks++; yield return null; } }
        protected override void Start() => Running = StartCoroutine(Loop());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Destroying_an_object_tears_down_its_children_calls_routines_and_bodies(bool immediate)
    {
        using var f = new PhysicsFixture(1f / 60f);
        var parent = new GameObject("parent");
        var child = f.Ball("child", new Vector3(0, 5, 0));
        // The ball hangs below the parent and the recorder below the ball, so the teardown has to
        // go two levels down.
        child.Transform.SetParent(parent.Transform, true);
        var grandchild = new GameObject("grandchild");
        grandchild.Transform.SetParent(child.Transform, false);
        var rec = grandchild.AddComponent<Recorder>();
        rec.Label = "g";
        var ticker = child.AddComponent<Ticker>();
        f.Host.Frame();
        Assert.Equal(1, f.Host.Runtime.Physics.BodyCount);
        Assert.NotNull(ticker.Running);
        Assert.False(ticker.Running!.IsDone);
        int ticks = ticker.Ticks;
        rec.Journal.Clear();

        if (immediate) EngineObject.DestroyImmediate(parent);
        else
        {
            EngineObject.Destroy(parent);
            f.Host.Frame();
        }

        Assert.True(child.IsDestroyed);
        Assert.True(grandchild.IsDestroyed);
        Assert.True(rec.IsDestroyed);
        // Filtered because the delayed case runs a whole frame first, which can add update
        // entries. What matters is that each call came once, and OnDisable before OnDestroy.
        Assert.Equal(new[] { "g:OnDisable", "g:OnDestroy" }, rec.Journal.Where(e => e is "g:OnDisable" or "g:OnDestroy").ToArray());
        Assert.True(ticker.Running.IsDone);
        Assert.Equal(0, f.Host.Runtime.Physics.BodyCount);
        int after = ticker.Ticks, calls = rec.Journal.Count;
        f.Host.Frames(3);
        Assert.Equal(after, ticker.Ticks);
        // The delayed case may tick once more in the frame that ends with the destruction; the
        // immediate case stops at the present count.
        Assert.True(after <= ticks + 1, "the routine ran on after its object went");
        Assert.Equal(calls, rec.Journal.Count);
    }

    [Theory]
    [InlineData("object")]
    [InlineData("component")]
    [InlineData("parent")]
    public void Start_runs_once_in_a_life_however_often_it_is_switched(string how)
    {
        using var f = new EngineFixture();
        var parent = new GameObject("p");
        var go = new GameObject("a");
        go.Transform.SetParent(parent.Transform, false);
        var r = go.AddComponent<Recorder>();
        r.Label = "a";
        f.Host.Frame();
        // Each round runs a frame while off and another while on, so a Start wrongly queued again
        // by the switch would have its chance to run.
        for (int i = 0; i < 3; i++)
        {
            Switch(false);
            f.Host.Frame();
            Switch(true);
            f.Host.Frame();
        }
        // The label was set after Awake and the first OnEnable, which ran inside AddComponent.
        Assert.Single(r.Journal, e => e.EndsWith(":Start"));
        // One OnEnable from AddComponent and one for each of the three rounds; OnDisable has no
        // such first call, so it stays at three.
        Assert.Equal(4, r.Journal.Count(e => e.EndsWith(":OnEnable")));
        Assert.Equal(3, r.Journal.Count(e => e.EndsWith(":OnDisable")));
        Assert.Single(r.Journal, e => e.EndsWith(":Awake"));

        // The three ways must look the same to the component: its object, the component itself, or
        // an ancestor is switched.
        void Switch(bool on)
        {
            switch (how)
            {
                case "object": go.SetActive(on); break;
                case "component": r.Enabled = on; break;
                default: parent.SetActive(on); break;
            }
        }
    }

    [Fact]
    public void A_disabled_component_gets_no_enable_call_when_its_object_is_switched_on()
    {
        using var f = new EngineFixture();
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        r.Label = "a";
        f.Host.Frame();
        go.SetActive(false);
        // Disabled while its object is already off, so when the object comes back the component's
        // own switch must still hold it back.
        r.Enabled = false;
        r.Journal.Clear();
        go.SetActive(true);
        f.Host.Frames(2);
        Assert.Empty(r.Journal);

        // Never awake: the first activation wakes it but does not enable it.
        var sleeper = new GameObject("b");
        sleeper.SetActive(false);
        // Added to an inactive object, so it has not woken and the label below will be in its
        // Awake entry.
        var s = sleeper.AddComponent<Recorder>();
        s.Label = "b";
        s.Enabled = false;
        sleeper.SetActive(true);
        f.Host.Frames(2);
        Assert.Equal(new[] { "b:Awake" }, s.Journal);
    }

    /// <summary>
    /// Holds references in a list, in an array and directly, so that each kind of field is tested
    /// for pointing into the copy.
    /// </summary>
    sealed class Holder : Component
    {
        public List<Recorder> List = new();
        public Recorder[] Array = System.Array.Empty<Recorder>();
        public Dictionary<string, int> Counts = new();
        public GameObject? Target;
    }

    [Fact]
    public void A_copy_of_an_inactive_object_stays_inactive_and_its_lists_point_into_the_copy()
    {
        using var f = new EngineFixture();
        var src = new GameObject("src");
        var holder = src.AddComponent<Holder>();
        var inner = new GameObject("inner");
        inner.Transform.SetParent(src.Transform, false);
        var innerRec = inner.AddComponent<Recorder>();
        var off = new GameObject("off");
        off.Transform.SetParent(src.Transform, false);
        off.SetActive(false);
        var offRec = off.AddComponent<Recorder>();
        var outside = new GameObject("outside").AddComponent<Recorder>();
        // Each collection gets one component from inside the copied tree and one from outside: the
        // first must be replaced by its counterpart in the copy, the second kept.
        holder.List.Add(innerRec);
        holder.List.Add(outside);
        holder.Array = new[] { offRec, outside };
        holder.Counts["a"] = 1;
        holder.Target = inner;
        f.Host.Frame();

        var copy = EngineObject.Instantiate(src);
        var ch = copy.GetComponent<Holder>()!;
        var copyInner = copy.Transform.Find("inner")!.GameObject;
        var copyOff = copy.Transform.Find("off")!.GameObject;
        Assert.Same(copyInner.GetComponent<Recorder>(), ch.List[0]);
        Assert.Same(outside, ch.List[1]);
        Assert.NotSame(holder.List, ch.List);
        Assert.Same(copyOff.GetComponent<Recorder>(), ch.Array[0]);
        Assert.Same(outside, ch.Array[1]);
        Assert.NotSame(holder.Array, ch.Array);
        Assert.Same(copyInner, ch.Target);
        // A copy of a started object is a new life: it starts on its own.
        var copyInnerRec = copyInner.GetComponent<Recorder>()!;
        // The source has started already and its journal is copied with its contents, so the
        // copy's list can hold a Start entry from the beginning. The check is for one more, not
        // for exactly one.
        int starts = copyInnerRec.Journal.Count(e => e.EndsWith(":Start"));
        f.Host.Frame();
        Assert.Equal(starts + 1, copyInnerRec.Journal.Count(e => e.EndsWith(":Start")));
        ch.Counts["b"] = 2;
        Assert.False(holder.Counts.ContainsKey("b"));
        // The inactive child is copied inactive, and its component sleeps as the original's does.
        Assert.False(copyOff.ActiveSelf);
        Assert.Empty(copyOff.GetComponent<Recorder>()!.Journal);

        src.SetActive(false);
        // Switching src off wrote to this journal. Emptied here, it is copied empty, and an entry
        // in the copy's journal would have to come from a call on the copy.
        innerRec.Journal.Clear();
        var copyOfInactive = EngineObject.Instantiate(src);
        f.Host.Frames(2);
        Assert.False(copyOfInactive.ActiveSelf);
        Assert.False(copyOfInactive.ActiveInHierarchy);
        Assert.Empty(copyOfInactive.Transform.Find("inner")!.GameObject.GetComponent<Recorder>()!.Journal);
    }

    /// <summary>
    /// Without worldPositionStays the child keeps its local values and moves in the world; with it
    /// the world placement stays and the local values change.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_reparent_leaves_no_stale_world_values(bool worldPositionStays)
    {
        using var f = new EngineFixture();
        var a = new GameObject("a");
        a.Transform.Position = new Vector3(10, 0, 0);
        a.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        var b = new GameObject("b");
        b.Transform.Position = new Vector3(0, 5, 0);
        b.Transform.LocalScale = new Vector3(2, 2, 2);
        var c = new GameObject("c");
        c.Transform.SetParent(a.Transform, false);
        c.Transform.LocalPosition = new Vector3(1, 0, 0);
        // Read every kept world value under the old parent first.
        var before = c.Transform.Position;
        _ = c.Transform.LocalToWorldMatrix;
        _ = c.Transform.WorldToLocalMatrix;
        _ = c.Transform.Rotation;
        _ = c.Transform.LossyScale;

        c.Transform.SetParent(b.Transform, worldPositionStays);

        // Kept in place, the child stays at (10, 0, -1), which is local (1, 0, 0) turned 90
        // degrees about y and moved by 10. Otherwise the local (1, 0, 0) is doubled by the scale
        // of b and raised by 5, giving (2, 5, 0).
        var expected = worldPositionStays ? before : new Vector3(2, 5, 0);
        AssertNear(expected, c.Transform.Position);
        AssertNear(expected, c.Transform.TransformPoint(Vector3.Zero));
        AssertNear(Vector3.Zero, c.Transform.InverseTransformPoint(expected));
        Assert.Equal(worldPositionStays ? 1f : 2f, c.Transform.LossyScale.X, 4);
        var fwd = c.Transform.Forward;
        // The turn of 90 degrees that came from a points forward along +x. It survives only if the
        // world placement is kept; under the unturned b forward is +z.
        AssertNear(worldPositionStays ? new Vector3(1, 0, 0) : new Vector3(0, 0, 1), fwd);

        // The new parent moving carries the child along.
        b.Transform.Position = new Vector3(0, 6, 0);
        // The move of b adds one unit in y in both cases, as a parent's scale does not apply to
        // its own position.
        AssertNear(expected + new Vector3(0, 1, 0), c.Transform.Position);
    }

    /// <summary>
    /// Compares by distance, since rotation and scaling leave small rounding errors that exact
    /// equality would reject.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
