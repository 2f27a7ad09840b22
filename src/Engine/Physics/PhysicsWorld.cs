using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Jitter2.Unmanaged;

namespace Tolva.Engine;

/// <summary>The physics facade over Jitter2. Game code sees only engine types. Steps are
/// single-threaded with the deterministic solver, so the same inputs give the same motion.</summary>
public sealed class PhysicsWorld : IDisposable
{
    readonly Runtime rt;
    // Making a world takes tens of milliseconds (most of it the first time in a process): it starts on
    // a worker as the runtime is made, and whoever needs it first waits for it or makes it.
    readonly Lazy<World> world = new(static () => new World { SolveMode = SolveMode.Deterministic });
    internal World Jitter => world.Value;
    readonly List<BodyLink> links = new();
    readonly Dictionary<GameObject, BodyLink> byObject = new();
    bool linksDirty;
    int triggerShapes;
    readonly TriggerFilter triggerFilter;
    readonly FamilyFilter familyFilter;

    // Contacts and trigger overlaps found during a step, delivered after it.
    readonly List<ContactEvent> contacts = new();
    readonly List<(Collider a, Collider b)> triggerEvents = new();
    HashSet<(Collider, Collider)> overlapping = new(), overlapNow = new();
    readonly List<(Collider, Collider)> overlapOrder = new();
    bool inStep;

    internal float StepTime => rt.Time.FixedDeltaTime;

    public PhysicsWorld(Runtime rt)
    {
        this.rt = rt;
        ThreadPool.UnsafeQueueUserWorkItem(static w => _ = w.Value, world, preferLocal: false);
        // The filters are set only while something needs them: each runs on every pair of every step.
        triggerFilter = new TriggerFilter(this);
        familyFilter = new FamilyFilter();
    }

    /// <summary>World gravity in units per second squared; (0, −9.81, 0) unless set.</summary>
    public Vector3 Gravity
    {
        get => ToV(Jitter.Gravity);
        set => Jitter.Gravity = ToJ(value);
    }

    /// <summary>Number of objects that have a body in the world.</summary>
    public int BodyCount
    {
        get
        {
            PruneLinks();
            return links.Count;
        }
    }

    bool disposed;

    internal void Attach(Component c)
    {
        if (disposed) return;
        var go = c.GameObject;
        if (!byObject.TryGetValue(go, out var link))
        {
            link = new BodyLink(this, go);
            byObject.Add(go, link);
            links.Add(link);
        }
        switch (c)
        {
            case Rigidbody rb:
                if (link.Body != null && link.Body != rb) return; // one body per object: the first wins
                link.Body = rb;
                rb.link = link;
                break;
            case Collider col:
                if (!link.Colliders.Contains(col)) link.Colliders.Add(col);
                col.link = link;
                break;
            default: return;
        }
        link.MarkDirty();
    }

    internal void Detach(Component c)
    {
        BodyLink? link = c switch { Rigidbody rb => rb.link, Collider col => col.link, _ => null };
        if (link == null || link.World != this || disposed) return;
        link.SaveMotion();
        if (c is Rigidbody r && link.Body == r) { link.Body = null; r.link = null; r.SetLive(null); }
        else if (c is Collider col) { link.Colliders.Remove(col); col.link = null; ForgetOverlaps(col); }
        link.MarkDirty();
        if (link.IsEmpty)
        {
            link.Destroy();
            byObject.Remove(link.Object);
            linksDirty = true;
        }
    }

    internal void ComponentDestroyed(Component c)
    {
        if (c is Rigidbody or Collider) Detach(c);
    }

    internal void RememberShape(RigidBodyShape s)
    {
        if (s is ITriggerShape) triggerShapes++;
    }

    internal void ForgetShape(RigidBodyShape s)
    {
        if (s is ITriggerShape) triggerShapes--;
    }

    void ForgetOverlaps(Collider c)
    {
        overlapping.RemoveWhere(p => p.Item1 == c || p.Item2 == c);
    }

    void PruneLinks()
    {
        if (!linksDirty) return;
        links.RemoveAll(l => l.IsEmpty);
        linksDirty = false;
    }

    /// <summary>What each step reads of one body, for every built body in creation order: the step walks
    /// this array, not each body's link, component and Jitter objects. Rebuilt whenever bodies are added,
    /// removed or rebuilt; meanwhile the versions and poses here are the ones in use (the links get them
    /// back before the array is rebuilt).</summary>
    struct HotBody
    {
        public BodyLink Link;
        public Transform Transform;
        public JHandle<RigidBodyData> Data;
        /// <summary>Has a rigid body component: its pose is written back after each step.</summary>
        public bool Moving;
        public int SyncedVersion;
        public JVector WrittenPosition;
        public JQuaternion WrittenOrientation;
    }

    HotBody[] hot = [];
    int hotCount;
    bool layoutDirty = true;

    /// <summary>A body was added, removed or must be rebuilt: the next step walks every link again.</summary>
    internal void LayoutChanged() => layoutDirty = true;

    /// <summary>Bodies built from changed components, and transforms moved from code placed on their bodies.</summary>
    internal void SyncTransforms()
    {
        bool carried = false;
        if (layoutDirty)
        {
            for (int i = 0; i < hotCount; i++)
            {
                ref var e = ref hot[i];
                e.Link.SyncedVersion = e.SyncedVersion;
                e.Link.WrittenPosition = e.WrittenPosition;
                e.Link.WrittenOrientation = e.WrittenOrientation;
            }
            PruneLinks();
            foreach (var link in links)
            {
                if (link.IsEmpty) continue;
                carried |= UpdateCarrier(link);
                if (link.Dirty) { link.Rebuild(); continue; }
                var t = link.Object.Transform;
                if (t.version == link.SyncedVersion) continue;
                Place(link, t);
                link.SyncedVersion = t.version;
            }
            RebuildHot();
        }
        else
        {
            for (int i = 0; i < hotCount; i++)
            {
                ref var e = ref hot[i];
                if (!e.Moving) carried |= UpdateCarrier(e.Link);
                var t = e.Transform;
                if (t.version == e.SyncedVersion) continue;
                Place(e.Link, t);
                e.SyncedVersion = t.version;
            }
        }
        IBroadPhaseFilter? broad = carried ? familyFilter : null;
        INarrowPhaseFilter? narrow = triggerShapes > 0 ? triggerFilter : null;
        if (Jitter.BroadPhaseFilter != broad) Jitter.BroadPhaseFilter = broad;
        if (Jitter.NarrowPhaseFilter != narrow) Jitter.NarrowPhaseFilter = narrow;
    }

    /// <summary>A transform moved from code: its body goes where it now is (a teleport, keeping its velocity).</summary>
    static void Place(BodyLink link, Transform t)
    {
        var jb = link.Jb!;
        if (t.LossyScale != link.BuiltScale) link.Rescale();
        // Moving a body drops its cached contacts; an unchanged orientation need not do it twice.
        jb.Position = ToJ(t.Position);
        var q = ToJ(t.Rotation);
        if (q != jb.Orientation) jb.Orientation = q;
    }

    void RebuildHot()
    {
        if (hot.Length < links.Count) hot = new HotBody[Math.Max(links.Count, hot.Length * 2)];
        else Array.Clear(hot, 0, hotCount);
        int n = 0;
        foreach (var link in links)
        {
            if (link.IsEmpty || link.Jb == null) continue;
            hot[n++] = new HotBody
            {
                Link = link,
                Transform = link.Object.Transform,
                Data = link.Jb.Handle,
                Moving = link.Body != null,
                SyncedVersion = link.SyncedVersion,
                WrittenPosition = link.WrittenPosition,
                WrittenOrientation = link.WrittenOrientation,
            };
        }
        hotCount = n;
        layoutDirty = false;
    }

    /// <summary>One fixed step: transforms to bodies, the solver, bodies to transforms, events queued.</summary>
    internal void Step(float dt)
    {
        SyncTransforms();
        overlapNow.Clear();
        overlapOrder.Clear();
        inStep = true;
        try { Jitter.Step(dt, false); }
        finally { inStep = false; }

        // Bodies to transforms.
        for (int i = 0; i < hotCount; i++)
        {
            ref var e = ref hot[i];
            if (!e.Moving) continue;
            ref var data = ref e.Data.Data;
            if (!data.IsActive) continue;
            var t = e.Transform;
            var position = data.Position;
            var orientation = data.Orientation;
            if (t.version == e.SyncedVersion && position == e.WrittenPosition && orientation == e.WrittenOrientation) continue;
            e.WrittenPosition = position;
            e.WrittenOrientation = orientation;
            if (t.GetType() == typeof(Transform)) t.SetWorldPose(ToV(position), ToQ(orientation));
            else
            {
                t.Position = ToV(position);
                t.Rotation = ToQ(orientation);
            }
            e.SyncedVersion = t.version;
        }
        CollectTriggers();
    }

    void CollectTriggers()
    {
        // A sleeping or static pair is not tested again by the solver, yet it still overlaps.
        foreach (var p in overlapping)
        {
            if (overlapNow.Contains(p)) continue;
            if (p.Item1.link is { } la && p.Item2.link is { } lb && !Awake(la) && !Awake(lb))
            {
                overlapNow.Add(p);
                overlapOrder.Add(p);
            }
        }
        foreach (var p in overlapOrder)
            if (!overlapping.Contains(p)) triggerEvents.Add(p);
        (overlapping, overlapNow) = (overlapNow, overlapping);
        overlapNow.Clear();
        overlapOrder.Clear();

        static bool Awake(BodyLink l) => l.Jb is { } jb && !l.Dirty && jb.MotionType != MotionType.Static && jb.IsActive;
    }

    /// <summary>A touch began; <paramref name="raisedOn"/> is the link whose body raised the event.</summary>
    internal void OnBeginCollide(BodyLink raisedOn, Arbiter arb)
    {
        var b1 = arb.Body1;
        // The event is raised on both bodies (every body here listens): keep the one raised on the first.
        if (!inStep || !ReferenceEquals(raisedOn.Jb, b1)) return;
        var b2 = arb.Body2;
        var l1 = raisedOn;
        if (b2.Tag is not BodyLink l2 || !ReferenceEquals(l2.Jb, b2)) return;

        // Several shapes of the same two bodies: only the first contact pair is a new touch. Only bodies
        // of several shapes can have more than one, so only they are looked through (the smaller list).
        if (l1.Shapes.Count > 1 || l2.Shapes.Count > 1)
        {
            var (mine, other) = b1.Contacts.Count <= b2.Contacts.Count ? (b1, b2) : (b2, b1);
            int pairs = 0;
            foreach (var a in mine.Contacts)
                if ((a.Body1 == mine && a.Body2 == other) || (a.Body1 == other && a.Body2 == mine)) pairs++;
            if (pairs > 1) return;
        }

        ref var data = ref arb.Handle.Data;
        Vector3 point = ToV(b1.Position), normal = Vector3.UnitY;
        if ((data.UsageMask & ContactData.MaskContact0) != 0)
        {
            point = ToV(b1.Position + data.Contact0.RelativePosition1);
            normal = ToV(data.Contact0.Normal);
        }
        ulong k1 = data.Key.Key1, k2 = data.Key.Key2;
        Collider? c1 = FindCollider(l1, k1) ?? FindCollider(l1, k2);
        Collider? c2 = FindCollider(l2, k2) ?? FindCollider(l2, k1);
        c1 ??= FirstSolid(l1);
        c2 ??= FirstSolid(l2);
        var v1 = VelocityAt(b1, point);
        var v2 = VelocityAt(b2, point);
        contacts.Add(new ContactEvent(l1, l2, c1, c2, point, normal, v1, v2,
            new ContactOrder(l1.Object.creationIndex, l2.Object.creationIndex, ColliderIndex(c1), ColliderIndex(c2), contacts.Count)));
    }

    static Collider? FindCollider(BodyLink l, ulong shapeId)
    {
        var shapes = l.Shapes;
        for (int i = 0; i < shapes.Count; i++) if (shapes[i].shape.ShapeId == shapeId) return shapes[i].collider;
        return null;
    }

    static Collider? FirstSolid(BodyLink l)
    {
        var shapes = l.Shapes;
        for (int i = 0; i < shapes.Count; i++) if (!shapes[i].collider.IsTrigger) return shapes[i].collider;
        return l.Colliders.Count > 0 ? l.Colliders[0] : null;
    }

    static Vector3 VelocityAt(RigidBody b, Vector3 point)
    {
        if (b.MotionType == MotionType.Static) return Vector3.Zero;
        var v = ToV(b.Velocity);
        var w = ToV(b.AngularVelocity);
        return v + Vector3.Cross(w, point - ToV(b.Position));
    }

    /// <summary>Delivers the contact and trigger events queued during the step to both objects.</summary>
    internal void DeliverEvents()
    {
        if (contacts.Count == 0 && triggerEvents.Count == 0) return;
        // Jitter raises the touches of one step in an order that changes from launch to launch; the
        // game's rules depend on it (which ball of a merge survives), so deliver them in creation order.
        SortContacts(contacts);
        SortTriggers(triggerEvents);
        // No event is added while they are delivered (touches are only taken inside a step).
        try
        {
            for (int i = 0; i < contacts.Count; i++)
            {
                var e = contacts[i];
                var a = e.A.Object;
                var b = e.B.Object;
                if (a.destroyed || b.destroyed) continue;
                // The normal points away from the other object, toward the one that receives the call.
                Send(a, new Collision(b, e.B.Body, e.ColliderB, e.ColliderA, e.Point, -e.Normal, e.VelocityA - e.VelocityB));
                if (a.destroyed || b.destroyed) continue;
                Send(b, new Collision(a, e.A.Body, e.ColliderA, e.ColliderB, e.Point, e.Normal, e.VelocityB - e.VelocityA));
            }
            for (int i = 0; i < triggerEvents.Count; i++)
            {
                var (ca, cb) = triggerEvents[i];
                if (ca.destroyed || cb.destroyed || ca.gameObjectRef is not { } a || cb.gameObjectRef is not { } b) continue;
                if (a.destroyed || b.destroyed) continue;
                SendTrigger(a, cb);
                if (a.destroyed || b.destroyed || cb.destroyed || ca.destroyed) continue;
                SendTrigger(b, ca);
            }
        }
        finally
        {
            contacts.Clear();
            triggerEvents.Clear();
        }
    }

    static int Order(int a1, int b1, int a2, int b2) => a1 != a2 ? a1.CompareTo(a2) : b1.CompareTo(b2);

    static int ColliderIndex(Collider? c) => c?.creationIndex ?? 0;

    /// <summary>Where a touch goes in the delivery: by the two objects' creation order, then the two
    /// colliders', then the order they were found in (the sort keeps equal touches as they came).</summary>
    readonly record struct ContactOrder(int ObjectA, int ObjectB, int ColliderA, int ColliderB, int Found)
    {
        public static int Compare(ContactEvent x, ContactEvent y)
        {
            var (a, b) = (x.Order, y.Order);
            int c = Order(a.ObjectA, a.ObjectB, b.ObjectA, b.ObjectB);
            if (c == 0) c = Order(a.ColliderA, a.ColliderB, b.ColliderA, b.ColliderB);
            return c != 0 ? c : a.Found.CompareTo(b.Found);
        }
    }

    static readonly Comparison<ContactEvent> contactOrder = ContactOrder.Compare;

    // The keys were taken as the touches came, so the sort reads no object; at a thousand balls a step
    // finds a hundred touches or more, in no useful order.
    static void SortContacts(List<ContactEvent> list)
    {
        if (list.Count > 1) list.Sort(contactOrder);
    }

    // An insertion sort: the list is short, already close to sorted, and stays stable.
    static void SortTriggers(List<(Collider a, Collider b)> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && Order(list[j].a.creationIndex, list[j].b.creationIndex, item.a.creationIndex, item.b.creationIndex) > 0) { list[j + 1] = list[j]; j--; }
            list[j + 1] = item;
        }
    }

    static bool HasReceiver(GameObject go, int bit)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++) if ((list[i].OverrideMask & bit) != 0) return true;
        return false;
    }

    // The receivers of one object, copied so that a call may add or remove components; the buffers are
    // reused, one per nesting depth, per thread (runtimes side by side deliver at the same time).
    [ThreadStatic] static List<Component[]>? receiverBuffersOfThread;
    [ThreadStatic] static int receiverDepth;

    static void Send(GameObject go, in Collision c) => Call(go, Component.HasCollision, c, null);

    static void SendTrigger(GameObject go, Collider other) => Call(go, Component.HasTrigger, default, other);

    static void Call(GameObject go, int bit, in Collision c, Collider? other)
    {
        // An object with no receiver costs one walk of its components, and no buffer.
        if (!HasReceiver(go, bit)) return;
        var list = go.components;
        var receiverBuffers = receiverBuffersOfThread ??= new List<Component[]>();
        if (receiverDepth == receiverBuffers.Count) receiverBuffers.Add(new Component[Math.Max(8, list.Count)]);
        var buf = receiverBuffers[receiverDepth];
        if (buf.Length < list.Count) receiverBuffers[receiverDepth] = buf = new Component[list.Count * 2];
        int n = 0;
        for (int i = 0; i < list.Count; i++) if ((list[i].OverrideMask & bit) != 0) buf[n++] = list[i];
        receiverDepth++;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var comp = buf[i];
                if (go.destroyed) break;
                if (!Receives(comp)) continue;
                try
                {
                    if (other == null) comp.CallCollisionEnter(c);
                    else comp.CallTriggerEnter(other);
                }
                catch (Exception ex) { Log.Exception(ex, comp.ToString()); }
            }
        }
        finally
        {
            receiverDepth--;
            Array.Clear(buf, 0, n);
        }
    }

    static bool Receives(Component c) => c.awoken && !c.destroyed && c.IsActiveAndEnabled;

    internal void RecordOverlap(RigidBodyShape a, RigidBodyShape b)
    {
        if (a.RigidBody?.Tag is not BodyLink la || b.RigidBody?.Tag is not BodyLink lb) return;
        if (la.ColliderOf(a) is not { } ca || lb.ColliderOf(b) is not { } cb) return;
        var key = ca.creationIndex <= cb.creationIndex ? (ca, cb) : (cb, ca);
        if (overlapNow.Add(key)) overlapOrder.Add(key);
    }


    /// <summary>Every collider the ray crosses within <paramref name="maxDistance"/>, nearest first.
    /// Colliders the ray starts inside are not hit. Triggers are hit unless <paramref name="hitTriggers"/> is false.</summary>
    public List<RaycastHit> RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, bool hitTriggers = true)
    {
        var hits = new List<RaycastHit>();
        if (direction.LengthSquared() < 1e-20f || !(maxDistance >= 0)) return hits;
        var dir = Vector3.Normalize(direction);
        PruneLinks();
        foreach (var link in links)
        {
            var t = link.Object.Transform;
            if (link.Colliders.Count == 0) continue;
            var pos = t.Position;
            var rot = t.Rotation;
            var scale = t.LossyScale;
            foreach (var c in link.Colliders)
            {
                if (c.IsTrigger && !hitTriggers) continue;
                var g = c.Geometry(scale);
                var center = pos + Vector3.Transform(g.Offset, rot);
                bool hit = g.Kind == ShapeKind.Sphere
                    ? RaySphere(origin, dir, center, g.Radius, out var dist, out var normal)
                    : RayBox(origin, dir, center, rot, g.HalfExtents, out dist, out normal);
                if (!hit || dist > maxDistance) continue;
                hits.Add(new RaycastHit(c, origin + dir * dist, normal, dist));
            }
        }
        hits.Sort(static (x, y) => x.Distance.CompareTo(y.Distance));
        return hits;
    }

    static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, out float dist, out Vector3 normal)
    {
        dist = 0;
        normal = default;
        var oc = o - c;
        float b = Vector3.Dot(oc, d);
        float cc = oc.LengthSquared() - r * r;
        if (cc <= 0) return false; // starts inside
        float disc = b * b - cc;
        if (disc < 0) return false;
        float tHit = -b - MathF.Sqrt(disc);
        if (tHit < 0) return false;
        dist = tHit;
        normal = Vector3.Normalize(o + d * tHit - c);
        return true;
    }

    static bool RayBox(Vector3 o, Vector3 d, Vector3 c, Quaternion rot, Vector3 half, out float dist, out Vector3 normal)
    {
        dist = 0;
        normal = default;
        var inv = Quaternion.Inverse(rot);
        var lo = Vector3.Transform(o - c, inv);
        var ld = Vector3.Transform(d, inv);
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        int axis = -1;
        float sign = 0;
        for (int i = 0; i < 3; i++)
        {
            float oi = lo[i], di = ld[i], h = half[i];
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -h || oi > h) return false;
                continue;
            }
            float t1 = (-h - oi) / di, t2 = (h - oi) / di;
            float s = -1;
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1; }
            if (t1 > tMin) { tMin = t1; axis = i; sign = s; }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        if (axis < 0 || tMin < 0) return false; // starts inside, or the box is behind
        dist = tMin;
        var n = Vector3.Zero;
        n[axis] = sign;
        normal = Vector3.Transform(n, rot);
        return true;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var l in links) l.Destroy();
        links.Clear();
        Array.Clear(hot);
        hotCount = 0;
        byObject.Clear();
        Jitter.Dispose();
    }

    internal static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);
    internal static Vector3 ToV(JVector v) => new(v.X, v.Y, v.Z);
    internal static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    internal static Quaternion ToQ(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    readonly record struct ContactEvent(BodyLink A, BodyLink B, Collider? ColliderA, Collider? ColliderB,
        Vector3 Point, Vector3 Normal, Vector3 VelocityA, Vector3 VelocityB, ContactOrder Order);

    /// <summary>Pairs with a trigger shape make no contact; overlapping ones are recorded.</summary>
    sealed class TriggerFilter(PhysicsWorld w) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape a, RigidBodyShape b, ref JVector pA, ref JVector pB, ref JVector normal, ref float penetration)
        {
            // Sealed classes: each test is one compare of the type.
            if (!IsTrigger(a) && !IsTrigger(b)) return true;
            if (penetration >= 0) w.RecordOverlap(a, b);
            return false;
        }
    }

    static bool IsTrigger(RigidBodyShape s) => s is TriggerSphere or TriggerBox or TriggerTransformed;

    /// <summary>The nearest body above a static collider's object: the body that collider rides with.</summary>
    BodyLink? CarrierOf(BodyLink l)
    {
        if (l.Body != null || l.Object.Transform.parent == null) return null;
        for (var t = l.Object.Transform.parent; t != null; t = t.parent)
            if (t.gameObjectRef is { } go && byObject.TryGetValue(go, out var up) && up.Body != null) return up;
        return null;
    }

    /// <summary>Keeps the link's carrier as its parents now are; true when it has one.</summary>
    bool UpdateCarrier(BodyLink link)
    {
        var carrier = CarrierOf(link);
        if (link.Carrier != carrier) link.Carrier = carrier;
        return carrier != null;
    }

    /// <summary>A static collider under a moving body's object is part of that body: the two never touch.</summary>
    sealed class FamilyFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
        {
            if ((a as RigidBodyShape)?.RigidBody?.Tag is not BodyLink la || (b as RigidBodyShape)?.RigidBody?.Tag is not BodyLink lb) return true;
            return la.Carrier != lb && lb.Carrier != la;
        }
    }
}

/// <summary>A contact that began, as seen by one of the two objects: the other object, its body and
/// collider, where they touched, the normal (pointing from the other object toward this one) and the
/// velocity of this body relative to the other at the contact point, just before it.</summary>
public readonly struct Collision
{
    public GameObject GameObject { get; }
    public Rigidbody? Rigidbody { get; }
    /// <summary>The other object's collider in the contact.</summary>
    public Collider? Collider { get; }
    /// <summary>This object's own collider in the contact.</summary>
    public Collider? ThisCollider { get; }
    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    public Vector3 RelativeVelocity { get; }
    public Transform Transform => GameObject.Transform;

    internal Collision(GameObject other, Rigidbody? body, Collider? collider, Collider? own, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        GameObject = other;
        Rigidbody = body;
        Collider = collider;
        ThisCollider = own;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }
}

/// <summary>A ray's hit on a collider.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}

/// <summary>Static entry to the current runtime's physics world.</summary>
public static class Physics
{
    public static Vector3 Gravity
    {
        get => Runtime.Current.Physics.Gravity;
        set => Runtime.Current.Physics.Gravity = value;
    }

    /// <inheritdoc cref="PhysicsWorld.RaycastAll"/>
    public static List<RaycastHit> RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, bool hitTriggers = true)
        => Runtime.Current.Physics.RaycastAll(origin, direction, maxDistance, hitTriggers);

    /// <summary>The nearest hit of the ray, if any.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool hitTriggers = true)
    {
        var hits = RaycastAll(origin, direction, maxDistance, hitTriggers);
        hit = hits.Count > 0 ? hits[0] : default;
        return hits.Count > 0;
    }
}
