/*
 * Checks when the engine calls a component's lifecycle methods, and what copying, destroying,
 * scene loading and shutdown do to live objects. Where calls matter, a test attaches Recorder
 * components, which write "label:Method" entries to a journal, then steps the host and compares
 * the journal. Setup order counts: on an active object Awake and OnEnable run inside AddComponent,
 * before a label or journal can be set, while on an inactive object, on a template's copy or
 * during a scene load they run later. The journal is often cleared between steps so that a check
 * sees just the calls after that point.
 */
using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.Engine.Tests;

public class LifecycleTests
{
    [Fact]
    public void Calls_come_in_the_documented_order_and_start_never_runs_inside_the_creating_call()
    {
        using var f = new EngineFixture();
        var journal = new List<string>();
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        // Awake ran before the journal was attached: the component is live at once.
        r.Journal = journal;
        r.Label = "a";
        Assert.Empty(journal);
        f.Host.Frame(); // 1/60 s: no physics step yet (50 Hz)
        Assert.Equal(new[] { "a:Start", "a:Update", "a:LateUpdate" }, journal);
        journal.Clear();
        f.Host.Frame(); // 2/60 s passes the first fixed step
        // Two frames make about 0.033 s, which holds one step of 0.02 s, so FixedUpdate appears
        // once, and ahead of Update. Start is not repeated.
        Assert.Equal(new[] { "a:FixedUpdate", "a:Update", "a:LateUpdate" }, journal);
    }

    /// <summary>In its Update, makes a new recorder and destroys another one at once.</summary>
    sealed class Meddler : Component
    {
        public List<string> Journal = null!;
        public Recorder? Victim;
        protected override void Update()
        {
            Journal.Add("m:Update");
            var born = new GameObject("born").AddComponent<Recorder>();
            // Attached after AddComponent, so the new recorder's Awake and OnEnable do not show in
            // the shared journal.
            born.Journal = Journal;
            born.Label = "born";
            // Runs in the middle of the Update pass, so the engine's list of components changes
            // while it is being walked. Victim is cleared afterwards, which limits the destruction
            // to one Update; a new recorder is made in each.
            if (Victim != null) DestroyImmediate(Victim.GameObject);
            Victim = null;
        }
    }

    [Fact]
    public void A_pass_calls_in_creation_order_skips_what_it_destroys_and_leaves_what_it_makes_for_later()
    {
        using var f = new EngineFixture();
        var journal = new List<string>();
        // The calls follow the order of these three lines. c has to come after m, so that its
        // Update is still due when m destroys it.
        var a = new GameObject("a").AddComponent<Recorder>();
        var m = new GameObject("m").AddComponent<Meddler>();
        var c = new GameObject("c").AddComponent<Recorder>();
        a.Journal = c.Journal = m.Journal = journal;
        a.Label = "a";
        c.Label = "c";
        m.Victim = c;
        f.Host.Frame();
        // c went in m's Update before its own turn; the new recorder starts only in the next frame.
        Assert.Equal(new[] { "a:Start", "c:Start", "a:Update", "m:Update", "c:OnDisable", "c:OnDestroy", "a:LateUpdate" }, journal);
        journal.Clear();
        f.Host.Frame();
        // born now starts ahead of the frame's fixed step and takes its turns after the older a
        // and m. The recorder that m makes in this second frame has no entry among these eight.
        Assert.Equal(new[] { "born:Start", "a:FixedUpdate", "born:FixedUpdate", "a:Update", "m:Update", "born:Update", "a:LateUpdate", "born:LateUpdate" },
            journal.Take(8).ToArray());
    }

    [Fact]
    public void Inactive_objects_get_no_calls_and_awake_waits_for_the_first_activation()
    {
        using var f = new EngineFixture();
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform, false);
        var r = child.AddComponent<Recorder>();
        // The inactive parent has held Awake back, so this label is in place when Awake finally
        // runs and its entry reads "c:Awake".
        r.Label = "c";
        f.Host.Frames(3);
        Assert.Empty(r.Journal);
        parent.SetActive(true);
        // No frame has run since SetActive: both calls come inside it, while Start waits for the
        // next frame.
        Assert.Equal(new[] { "c:Awake", "c:OnEnable" }, r.Journal);
        f.Host.Frame();
        Assert.Contains("c:Start", r.Journal);
        r.Journal.Clear();
        parent.SetActive(false);
        Assert.Equal(new[] { "c:OnDisable" }, r.Journal);
        f.Host.Frames(2);
        // Still the single entry from SetActive; two more frames added nothing.
        Assert.Equal(new[] { "c:OnDisable" }, r.Journal);
    }

    /// <summary>
    /// Each case takes the object out of the active tree without switching off the object itself,
    /// two of them by a change to an ancestor. An active state remembered from earlier frames must
    /// therefore be renewed for the whole subtree.
    /// </summary>
    [Theory]
    [InlineData("grandparent switched off")]
    [InlineData("parent moved under an inactive object")]
    [InlineData("object moved under an inactive object")]
    public void A_running_component_stops_at_once_when_its_object_leaves_the_active_tree_and_resumes_when_it_returns(string change)
    {
        using var f = new EngineFixture();
        var off = new GameObject("off");
        off.SetActive(false);
        var grand = new GameObject("grand");
        var mid = new GameObject("mid");
        mid.Transform.SetParent(grand.Transform, false);
        var go = new GameObject("a");
        go.Transform.SetParent(mid.Transform, false);
        var r = go.AddComponent<Recorder>();
        // Three frames make 0.05 s, enough for two fixed steps of 0.02 s, so FixedUpdate has run
        // before the object leaves.
        f.Host.Frames(3);
        Assert.Contains(":FixedUpdate", r.Journal);   // called, so its object's answer has been asked for

        (Action leave, Action back) = change switch
        {
            "grandparent switched off" => ((Action)(() => grand.SetActive(false)), (Action)(() => grand.SetActive(true))),
            "parent moved under an inactive object" => (() => mid.Transform.SetParent(off.Transform, false), () => mid.Transform.SetParent(grand.Transform, false)),
            _ => (() => go.Transform.SetParent(off.Transform, false), () => go.Transform.SetParent(mid.Transform, false)),
        };
        leave();
        // Cleared after leave(), so that a call made while leaving, such as OnDisable, does not
        // count; what would show up below is a call from the three frames.
        r.Journal.Clear();
        f.Host.Frames(3);
        Assert.Empty(r.Journal);
        back();
        f.Host.Frames(3);
        Assert.Contains(":Update", r.Journal);
        Assert.Contains(":FixedUpdate", r.Journal);
    }

    [Fact]
    public void Disabled_component_gets_no_frame_calls_and_reenabling_calls_on_enable_again()
    {
        using var f = new EngineFixture();
        var r = new GameObject("a").AddComponent<Recorder>();
        f.Host.Frame();
        r.Enabled = false;
        r.Journal.Clear();
        f.Host.Frames(2);
        Assert.Empty(r.Journal);
        r.Enabled = true;
        // The call comes inside the assignment, without a frame, and Awake is not repeated.
        Assert.Equal(new[] { ":OnEnable" }, r.Journal);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_delayed_destroy_for_game_time()
    {
        using var f = new EngineFixture();
        var a = new GameObject("a");
        var ra = a.AddComponent<Recorder>();
        var b = new GameObject("b");
        // Destroy leaves the object usable until the frame ends, so code later in the same frame
        // can still read it.
        EngineObject.Destroy(a);
        Assert.True(a.Alive());
        Assert.DoesNotContain(":OnDestroy", ra.Journal);
        f.Host.Frame();
        Assert.False(a.Alive());
        Assert.Contains(":OnDestroy", ra.Journal);
        // The delay is counted in game time: 0.4 s is short of 0.5 s and 0.6 s is past it. The 0.1
        // s margins keep both checks clear of the frame on which the limit is crossed.
        EngineObject.Destroy(b, 0.5f);
        f.Host.Seconds(0.4f);
        Assert.True(b.Alive());
        f.Host.Seconds(0.2f);
        Assert.False(b.Alive());
        var c = new GameObject("c");
        var child = new GameObject("child");
        child.Transform.SetParent(c.Transform);
        // No frame follows: the object, its child and its place among the scene's roots must all
        // be gone when the call returns.
        EngineObject.DestroyImmediate(c);
        Assert.False(child.Alive());
        Assert.DoesNotContain(c, SceneManager.ActiveScene.RootObjects);
    }

    [Fact]
    public void Copies_keep_field_values_and_point_their_references_into_the_copy()
    {
        using var f = new EngineFixture();
        var template = GameObject.CreateTemplate("Stone");
        var root = template.AddComponent<Recorder>();
        root.Label = "root";
        var childGo = GameObject.CreateTemplate("Inner");
        childGo.Transform.SetParent(template.Transform, false);
        childGo.Transform.LocalPosition = new Vector3(1, 2, 3);
        var inner = childGo.AddComponent<Recorder>();
        inner.Label = "inner";
        // One reference to a component inside the copied tree and, below, one to a component
        // outside it. The first has to become the copy's own inner recorder; the second has to
        // stay as it is.
        root.Buddy = inner;
        var outsider = new GameObject("outside").AddComponent<Recorder>();
        inner.Buddy = outsider;
        Assert.Empty(root.Journal); // templates are never awake

        var parent = new GameObject("board");
        var copy = EngineObject.Instantiate(template, parent.Transform);
        var copyRoot = copy.GetComponent<Recorder>()!;
        var copyInner = copy.Transform.Find("Inner")!.GameObject.GetComponent<Recorder>()!;
        Assert.Equal("root", copyRoot.Label);
        Assert.Same(copyInner, copyRoot.Buddy);
        Assert.Same(outsider, copyInner.Buddy);
        // With a shared list the copy's calls would land in the template's journal as well.
        Assert.NotSame(root.Journal, copyRoot.Journal);
        Assert.Equal(new Vector3(1, 2, 3), copyInner.Transform.LocalPosition);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        // Awake ran for the copy inside the call, once its whole tree existed; Start did not.
        Assert.Equal(new[] { "root:Awake", "root:OnEnable" }, copyRoot.Journal);
        // The label in these entries shows that field values were copied before Awake ran.
        Assert.Equal(new[] { "inner:Awake", "inner:OnEnable" }, copyInner.Journal);
        f.Host.Frame();
        Assert.Contains("root:Start", copyRoot.Journal);
        Assert.False(copy.IsTemplate);
        Assert.True(template.IsTemplate);
    }

    [Fact]
    public void Euler_angles_read_back_in_0_to_360_and_points_convert_between_spaces()
    {
        using var f = new EngineFixture();
        var p = new GameObject("p");
        p.Transform.LocalPosition = new Vector3(10, 0, 0);
        p.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        p.Transform.LocalScale = new Vector3(2, 2, 2);
        var c = new GameObject("c");
        c.Transform.SetParent(p.Transform, false);
        c.Transform.LocalPosition = new Vector3(0, 0, 1);
        // Local (0, 0, 1) is scaled to (0, 0, 2), turned 90 degrees about y to (2, 0, 0), then
        // moved by (10, 0, 0), which gives (12, 0, 0). The inverse has to undo these steps in
        // reverse order to get back to z = 1.
        var w = c.Transform.Position;
        Assert.Equal(12f, w.X, 3);
        Assert.Equal(0f, w.Z, 3);
        var back = p.Transform.InverseTransformPoint(w);
        Assert.Equal(1f, back.Z, 3);

        foreach (var e in new[] { new Vector3(10, 20, 30), new Vector3(350, 0, 0), new Vector3(0, 270, 0), new Vector3(45, 300, 359) })
        {
            c.Transform.LocalEulerAngles = e;
            var r = c.Transform.LocalEulerAngles;
            Assert.InRange(r.X, 0f, 360f); Assert.InRange(r.Y, 0f, 360f); Assert.InRange(r.Z, 0f, 360f);
            // Different angle triples can describe the same rotation, so the rotations are
            // compared and not the angles. A quaternion and its negative are also the same
            // rotation, hence a dot product near 1 or near -1 will do.
            Assert.True(Quaternion.Dot(Maths.FromEuler(r), c.Transform.LocalRotation) is > 0.9999f or < -0.9999f, $"{e} read {r}");
        }
        c.Transform.LocalEulerAngles = new Vector3(-10, 0, 0);
        Assert.Equal(350f, c.Transform.LocalEulerAngles.X, 2);
    }

    /// <summary>
    /// A singleton that outlives scene loads: the first one to wake takes the static field and has
    /// its object kept. A later one finds the first alive, destroys its own object inside Awake and
    /// has to return there, or it would go on to replace the instance.
    /// </summary>
    sealed class Keeper : Component
    {
        public static Keeper? instance;
        protected override void Awake()
        {
            if (instance.Alive() && instance != this) { DestroyImmediate(GameObject); return; }
            instance = this;
            DontDestroyOnLoad(GameObject);
        }
    }

    [Fact]
    public void Scenes_load_at_the_end_of_the_frame_and_kept_objects_survive_while_a_second_copy_goes()
    {
        using var f = new EngineFixture();
        // A static field outlasts the fixture, so a keeper from an earlier run is dropped before
        // the first scene wakes a new one.
        Keeper.instance = null;
        var awakeSeen = new List<string>();
        SceneManager.Register("One", s =>
        {
            new GameObject("keeper").AddComponent<Keeper>();
            var r = new GameObject("one-thing").AddComponent<Recorder>();
            r.Label = "one";
            r.Journal = awakeSeen; // set after AddComponent: awake must still see it
        });
        SceneManager.Register("Two", s => { new GameObject("keeper").AddComponent<Keeper>(); _ = new GameObject("two-thing"); });
        // Runs the registered action and wakes what it made before returning. Awake waits until
        // the action has finished, which is why the label and journal set there are seen.
        f.Runtime.LoadSceneNow("One");
        Assert.Equal(new[] { "one:Awake", "one:OnEnable" }, awakeSeen);
        var first = Keeper.instance;
        Assert.NotNull(first);
        // Just a request: the active scene stays "One" until the frame has run.
        SceneManager.LoadScene("Two");
        Assert.Equal("One", SceneManager.ActiveSceneName);
        f.Host.Frame();
        Assert.Equal("Two", SceneManager.ActiveSceneName);
        // Scene "Two" made a keeper of its own, which found this one alive and destroyed itself.
        Assert.Same(first, Keeper.instance);
        Assert.True(first.Alive());
        Assert.Null(GameObject.Find("one-thing"));
        Assert.NotNull(GameObject.Find("two-thing"));
        Assert.Single(SceneManager.ActiveScene.RootObjects, g => g.Name == "two-thing");
        // A kept object no longer belongs to the active scene, so it is not among that scene's
        // roots although it is alive.
        Assert.DoesNotContain(SceneManager.ActiveScene.RootObjects, g => g.Name == "keeper");

        var op = SceneManager.LoadSceneAsync("One");
        var seen = new List<float>();
        // The load completes over frames, so the loop has to step the host or it would never end.
        // Progress is read before each frame, while the load is unfinished, and must stay at or
        // below 0.9; it reads 1 once the load is done.
        while (!op.IsDone) { seen.Add(op.Progress); f.Host.Frame(); }
        Assert.Equal("One", SceneManager.ActiveSceneName);
        Assert.All(seen, p => Assert.InRange(p, 0f, 0.9f));
        Assert.Equal(1f, op.Progress);
    }

    [Fact]
    public void Shutting_down_destroys_every_object_so_singletons_of_that_run_read_as_gone()
    {
        // Declared outside the using block so the references can still be read after the fixture
        // is disposed. Disposal must destroy the object marked to survive scene loads along with
        // the plain one.
        Recorder kept, plain;
        using (var f = new EngineFixture())
        {
            var k = new GameObject("kept");
            kept = k.AddComponent<Recorder>();
            EngineObject.DontDestroyOnLoad(k);
            plain = new GameObject("plain").AddComponent<Recorder>();
            f.Host.Frame();
        }
        Assert.False(kept.Alive());
        Assert.False(plain.Alive());
        Assert.Contains(":OnDestroy", kept.Journal);
    }

    sealed class Holder : Component
    {
        /// <summary>
        /// A readonly field with a comparer of its own: the copy needs a separate dictionary here
        /// too, and one that still ignores case.
        /// </summary>
        public readonly Dictionary<string, int> counts = new(StringComparer.OrdinalIgnoreCase);
        public HashSet<int> seen = new();
        public Queue<string> pending = new();
        public Stack<int> trail = new();
    }

    [Fact]
    public void Copies_get_their_own_collections_with_the_same_contents_and_order()
    {
        using var f = new EngineFixture();
        var template = GameObject.CreateTemplate("t");
        var h = template.AddComponent<Holder>();
        h.counts["a"] = 1;
        h.seen.Add(5);
        h.pending.Enqueue("x");
        h.pending.Enqueue("y");
        h.trail.Push(1);
        h.trail.Push(2);
        var c = EngineObject.Instantiate(template).GetComponent<Holder>()!;
        c.counts["b"] = 2;
        c.seen.Add(6);
        c.pending.Enqueue("z");
        c.trail.Push(3);
        // The original keeps its single entry, so adding "b" to the copy did not reach it.
        Assert.Single(h.counts);
        Assert.Equal(2, c.counts["B"]); // the comparer came along
        Assert.Equal(new[] { 5 }, h.seen);
        Assert.Equal(new[] { "x", "y" }, h.pending);
        Assert.Equal(new[] { "x", "y", "z" }, c.pending);
        Assert.Equal(new[] { 2, 1 }, h.trail);
        // A stack enumerates from the top down. A copy made by pushing the items in that order
        // would be upside down and read 3, 1, 2 here.
        Assert.Equal(new[] { 3, 2, 1 }, c.trail);
    }
}

