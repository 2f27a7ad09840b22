using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Tolva.Engine;
using Tolva.Game.Gameplay;
using Tolva.Game.Screens;
using Tolva.Game.Services;

namespace Tolva.Bench;

/// <summary>The board's physics at n balls: the game's board (plane, return stones and whatever else the
/// board builder puts in the world) with stones made by the board controller, stepped by the engine;
/// against a raw Jitter2 world of the same shapes, masses, friction, bounciness, drag and solver
/// settings that applies the board's rules (upward damping, fall-out) itself and records its touches.</summary>
internal static class PhysicsBench
{
    public const int StepsPerRound = 50;
    const float Dt = 1f / 50f;
    const int Warmup = 100;
    const int KickEvery = 100;
    /// <summary>Grid spacing in board units: a little more than a ball's width.</summary>
    const float Spacing = 6.5f;

    public readonly record struct Result(double EngineMedian, double RawMedian, double EngineBytes, double RawBytes, string? Phases);

    /// <summary>Steps a throw-away board of both kinds for a while: the runtime compiles hot methods again,
    /// optimised, only after they have run for some time, and a first row measured before that would be
    /// the start-up, not the steady state. The rows then start from their own fresh boards.</summary>
    public static void WarmUp(TimeSpan time)
    {
        using var engine = new EngineBoard(100);
        using var raw = new RawBoard(100, engine.Orientations);
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < time) { engine.Step(); raw.Step(); }
    }

    /// <summary>One row. With <paramref name="twin"/> the engine's column steps a second raw world built like
    /// the first, to show how far two identical worlds in one process differ. With <paramref name="phases"/>
    /// the result also tells each side's time inside Jitter2's own step, phase by phase, and what is in
    /// each world.</summary>
    public static Result Run(int n, int rounds, bool phases = false, bool twin = false)
    {
        using var engine = new EngineBoard(n);
        var raw = new RawBoard(n, engine.Orientations);
        var left = twin ? new RawBoard(n, engine.Orientations) : null;
        World leftWorld = left?.World ?? engine.World;
        void LeftStep() { if (left != null) left.Step(); else engine.Step(); }
        for (int i = 0; i < Warmup; i++) { LeftStep(); raw.Step(); }
        var et = new List<double>();
        var rtm = new List<double>();
        int phaseCount = raw.World.DebugTimings.Length;
        var lp = new List<double>[phaseCount + 1];
        var engineParts = new[] { new List<double>(), new List<double>(), new List<double>() };
        var rp = new List<double>[phaseCount + 1];
        for (int k = 0; k <= phaseCount; k++) { lp[k] = new(); rp[k] = new(); }
        long eb = 0, rb = 0;
        var sw = new Stopwatch();
        // Rounds alternate which side goes first, so neither always finds the caches warm.
        for (int r = 0; r < rounds; r++)
        {
            for (int side = 0; side < 2; side++)
            {
                bool engineTurn = (side == 0) == (r % 2 == 0);
                for (int i = 0; i < StepsPerRound; i++)
                {
                    long a0 = GC.GetAllocatedBytesForCurrentThread();
                    sw.Restart();
                    if (engineTurn) LeftStep(); else raw.Step();
                    sw.Stop();
                    long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
                    if (phases) Record(engineTurn ? leftWorld : raw.World, engineTurn ? lp : rp);
                    if (phases && engineTurn && left == null) engine.RecordParts(lp[phaseCount], engineParts);
                    if (engineTurn) { eb += bytes; et.Add(sw.Elapsed.TotalMilliseconds); }
                    else { rb += bytes; rtm.Add(sw.Elapsed.TotalMilliseconds); }
                }
            }
        }
        string? detail = phases ? Describe(twin ? "twin" : "engine", leftWorld, lp) + Describe("raw", raw.World, rp) : null;
        if (phases && left == null)
            detail += string.Create(CultureInfo.InvariantCulture,
                $"  engine outside Jitter2, medians ms: board rules {Program.Median(engineParts[0]):F3}, bodies in and out {Program.Median(engineParts[1]):F3}, events {Program.Median(engineParts[2]):F3}") + Environment.NewLine;
        raw.Dispose();
        left?.Dispose();
        return new Result(Program.Median(et), Program.Median(rtm), eb / (double)et.Count, rb / (double)rtm.Count, detail);
    }

    /// <summary>Jitter2's timings of the step just taken: each phase, and their sum last.</summary>
    static void Record(World w, List<double>[] into)
    {
        var t = w.DebugTimings;
        double sum = 0;
        for (int k = 0; k < t.Length; k++) { into[k].Add(t[k]); sum += t[k]; }
        into[t.Length].Add(sum);
    }

    static string Describe(string side, World w, List<double>[] timings)
    {
        var sb = new System.Text.StringBuilder();
        var (slots, pairs) = w.DynamicTree.HashSetInfo;
        sb.Append(CultureInfo.InvariantCulture, $"  {side,-6} Jitter2 step median {Program.Median(timings[^1]):F3} ms; bodies {w.RigidBodies.Count} ({w.RigidBodies.ActiveCount} awake), proxies {w.DynamicTree.Proxies.Count}, pairs {pairs} in {slots} slots, contacts {w.RawData.ActiveContacts.Length} awake of {w.RawData.Contacts.Length}").AppendLine();
        // The callbacks before and after the step (none here) are left out.
        sb.Append("         ms:");
        for (int k = 1; k < timings.Length - 2; k++)
            sb.Append(CultureInfo.InvariantCulture, $" {(World.Timings)k} {Program.Median(timings[k]):F3}");
        return sb.AppendLine().ToString();
    }

    /// <summary>Board-frame grid positions of n balls, centred, and the board size that holds them.</summary>
    static (Vector3[] positions, float width, float depth) Grid(int n)
    {
        int side = (int)MathF.Ceiling(MathF.Sqrt(n));
        var ps = new Vector3[n];
        float half = (side - 1) * Spacing / 2;
        for (int i = 0; i < n; i++) ps[i] = new Vector3(-half + Spacing * (i % side), 0, -half + Spacing * (i / side));
        float size = MathF.Max(side * Spacing + 10, 2 * BoardTuning.BoardHalfSize.Y);
        return (ps, MathF.Max(size, 2 * BoardTuning.BoardHalfSize.X), size);
    }

    static Vector3 StartVelocity(Random rnd) => new(rnd.NextSingle() * 6 - 3, 0, rnd.NextSingle() * 6 - 3);
    static Vector3 Kick(Random rnd) => new(rnd.NextSingle() * 4 - 2, 0, rnd.NextSingle() * 4 - 2);

    sealed class EngineBoard : IDisposable
    {
        readonly string dir;
        readonly HeadlessHost host;
        readonly Runtime rt;
        readonly PlayerController pc;
        readonly Random rnd = new(7);
        int steps;
        public World World => rt.Physics.Jitter;

        /// <summary>The stones' turns as the board made them (seeded), for the raw side.</summary>
        public Quaternion[] Orientations => pc.balls.Select(b => b.Transform.Rotation).ToArray();

        public EngineBoard(int n)
        {
            dir = Path.Combine(Path.GetTempPath(), "tolva-bench-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            host = new HeadlessHost(dir, Dt);
            rt = host.Runtime;
            BoardParts parts = null!;
            SceneManager.Register("PhysicsBench", _ =>
            {
                GlobalServices.Build();
                parts = BoardBuilder.Build();
            });
            rt.LoadSceneNow("PhysicsBench");
            host.Frame();
            pc = parts.Controller;
            var (ps, w, d) = Grid(n);
            parts.Board.Transform.LocalScale = new Vector3(w, 1, d);
            foreach (var p in ps)
            {
                pc.StartCoroutine(pc.GameDrawOneStone(p, 1 << rnd.Next(0, 11), 0f));
                var b = pc.balls[^1];
                b.body!.Velocity = StartVelocity(rnd);
            }
            host.Frame();   // starts, bodies built
        }

        /// <summary>What the engine does for one physics step of a frame.</summary>
        public void Step()
        {
            if (++steps % KickEvery == 0)
                foreach (var b in pc.balls) b.body!.Velocity += Kick(rnd);
            long t0 = Stopwatch.GetTimestamp();
            rt.Lifecycle.CallFixedUpdate();
            long t1 = Stopwatch.GetTimestamp();
            rt.Physics.Step(Dt);
            long t2 = Stopwatch.GetTimestamp();
            rt.Physics.DeliverEvents();
            long t3 = Stopwatch.GetTimestamp();
            (rules, stepping, events) = (t1 - t0, t2 - t1, t3 - t2);
        }

        long rules, stepping, events;

        /// <summary>The last step's time outside Jitter2: the board's rules before it, the bodies placed and
        /// written back around it (the step less <paramref name="jitterMs"/>' last entry), the events after it.</summary>
        public void RecordParts(List<double> jitterMs, List<double>[] into)
        {
            double ms = 1000.0 / Stopwatch.Frequency;
            into[0].Add(rules * ms);
            into[1].Add(stepping * ms - jitterMs[^1]);
            into[2].Add(events * ms);
        }

        public void Dispose()
        {
            host.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    sealed class RawBoard : IDisposable
    {
        readonly World world;
        public World World => world;
        readonly RigidBody[] balls;
        readonly Random rnd = new(7);
        readonly List<(RigidBody, RigidBody)> touches = new(256);
        readonly List<(RigidBodyShape, RigidBodyShape)> overlaps = new(256);
        readonly JVector spawn;
        int steps;

        public RawBoard(int n, Quaternion[] orientations)
        {
            float s = BoardTuning.BoardScale;
            float radius = 0.5f * BoardTuning.StoneScale * s;
            world = new World { SolveMode = SolveMode.Deterministic };
            world.Gravity = new JVector(BoardTuning.Gravity.X, BoardTuning.Gravity.Y, BoardTuning.Gravity.Z);
            world.NarrowPhaseFilter = new TriggerFilter(this);
            var (ps, w, d) = Grid(n);

            // The board: a thin box whose top face lies a ball's radius below the stones' centres, held
            // half its thickness below its body as the engine's plane collider holds it.
            var board = world.CreateRigidBody();
            board.AddShape(new TransformedShape(new BoxShape(w * s, PlaneCollider.Thickness, d * s), new JVector(0, -PlaneCollider.Thickness / 2, 0)));
            board.MotionType = MotionType.Static;
            board.Position = new JVector(0, -radius, 0);
            board.Friction = 0;
            board.Restitution = 0;

            // The return stones: trigger spheres.
            foreach (var rp in BoardTuning.ReturnStones)
            {
                var t = world.CreateRigidBody();
                t.AddShape(new TriggerSphere(radius));
                t.MotionType = MotionType.Static;
                t.Position = new JVector(rp.X * s, rp.Y * s, rp.Z * s);
                t.Friction = 0;
                t.Restitution = 0;
            }

            spawn = new JVector(BoardTuning.SpawnPoint.X * s, BoardTuning.SpawnPoint.Y * s, BoardTuning.SpawnPoint.Z * s);
            float damping = Math.Clamp(BoardTuning.StoneLinearDrag * Dt, 0, 1), angular = Math.Clamp(BoardTuning.StoneAngularDrag * Dt, 0, 1);
            balls = new RigidBody[n];
            for (int i = 0; i < n; i++)
            {
                rnd.Next(0, 11);   // the value draw of the engine board, so both see the same velocities
                var b = world.CreateRigidBody();
                b.AddShape(new SphereShape(radius), MassInertiaUpdateMode.Preserve);
                b.SetMassInertia(BoardTuning.StoneMass);
                b.Friction = BoardTuning.StoneFriction;
                b.Restitution = BoardTuning.StoneBounciness;
                b.Damping = (damping, angular);
                b.Position = new JVector(ps[i].X * s, ps[i].Y * s, ps[i].Z * s);
                var q = orientations[i];
                b.Orientation = new JQuaternion(q.X, q.Y, q.Z, q.W);
                var v = StartVelocity(rnd);
                b.Velocity = new JVector(v.X, v.Y, v.Z);
                b.BeginCollide += OnBegin;
                balls[i] = b;
            }
        }

        void OnBegin(Arbiter arb)
        {
            if (touches.Count < touches.Capacity) touches.Add((arb.Body1, arb.Body2));
        }

        public void Step()
        {
            if (++steps % KickEvery == 0)
                foreach (var b in balls) { var k = Kick(rnd); b.Velocity += new JVector(k.X, k.Y, k.Z); }
            // The board's rules, as the ball component applies them before each step.
            foreach (var b in balls)
            {
                var v = b.Velocity;
                if (v.Y > 0)
                {
                    b.Velocity = new JVector(v.X, v.Y / 10, v.Z);
                    var p = b.Position;
                    if (p.Y > 0) b.Position = new JVector(p.X, p.Y / 10, p.Z);
                }
                if (b.Position.Y < -2 * BoardTuning.BoardScale)
                {
                    b.Position = spawn;
                    b.Velocity = JVector.Zero;
                }
            }
            touches.Clear();
            overlaps.Clear();
            world.Step(Dt, false);
        }

        public void Dispose() => world.Dispose();

        /// <summary>A trigger's sphere, known by its type (as the engine knows its trigger shapes).</summary>
        sealed class TriggerSphere(float radius) : SphereShape(radius);

        sealed class TriggerFilter(RawBoard board) : INarrowPhaseFilter
        {
            public bool Filter(RigidBodyShape a, RigidBodyShape b, ref JVector pA, ref JVector pB, ref JVector normal, ref float penetration)
            {
                if (a is not TriggerSphere && b is not TriggerSphere) return true;
                if (penetration >= 0 && board.overlaps.Count < board.overlaps.Capacity) board.overlaps.Add((a, b));
                return false;
            }
        }
    }
}
