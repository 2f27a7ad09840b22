using System.Numerics;

namespace Tolva.Engine;

/// <summary>One particle of a burst. Position and velocity are in world units for a 3-D burst and in
/// canvas units, relative to the object's pivot, for a burst inside a canvas.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Rotation;
    public float AngularVelocity;
    /// <summary>A number from 0 to 1 fixed at birth, so each particle keeps its own size variation.</summary>
    public float Seed;

    public readonly float Progress => Lifetime <= 0 ? 1f : Math.Clamp(Age / Lifetime, 0f, 1f);
}

/// <summary>A burst of short-lived sprites (or small meshes) for merges, wins and touches. The engine
/// moves the particles every frame, so headless runs see the same particles the window draws.
/// Under a canvas the burst lives in canvas units (y up); elsewhere in world units.</summary>
public sealed class ParticleBurst : Component
{
    /// <summary>Particles made by <see cref="Play"/>.</summary>
    public int Count = 16;
    public float Lifetime = 0.8f;
    /// <summary>Each particle's lifetime varies by up to this share of <see cref="Lifetime"/>.</summary>
    public float LifetimeVariation = 0.3f;
    public float Speed = 2f;
    public float SpeedVariation = 0.5f;
    /// <summary>Main direction in the object's space; <see cref="SpreadAngle"/> 180 sends particles every way.</summary>
    public Vector3 Direction = Vector3.UnitY;
    public float SpreadAngle = 180f;
    /// <summary>Particles start within this distance of the object's position.</summary>
    public float StartRadius;
    public float StartSize = 0.15f;
    public float EndSize;
    public float SizeVariation = 0.3f;
    public Color StartColor = Color.White;
    public Color EndColor = Color.White.WithAlpha(0f);
    /// <summary>Acceleration in the burst's units per second squared.</summary>
    public Vector3 Gravity;
    /// <summary>Share of the velocity lost per second.</summary>
    public float Drag;
    /// <summary>Degrees per second, up to; each particle gets a random spin in ±this.</summary>
    public float Spin;
    /// <summary>Drawn as a camera-facing sprite (white square when null, a soft round dot with
    /// <see cref="Round"/>), or as this mesh when set.</summary>
    public Sprite? Sprite;
    public Mesh? Mesh;
    /// <summary>Without a sprite: a soft round dot, bright in the middle and fading to its edge.</summary>
    public bool Round;
    /// <summary>Adds the particles' light to what is behind them (glows) instead of painting over it.</summary>
    public bool Additive;
    public bool PlayOnStart = true;
    /// <summary>Destroys the object once the last particle has died.</summary>
    public bool DestroyWhenDone;
    /// <summary>Moves on unscaled time, so the burst plays while the game is paused.</summary>
    public bool UnscaledTime;
    /// <summary>World space keeps particles where they were born when the object moves (3-D only).</summary>
    public bool WorldSpace = true;

    List<Particle> particles = new();
    System.Random? random;
    bool emitted;

    public IReadOnlyList<Particle> Particles => particles;
    public bool IsAlive => particles.Count > 0;
    /// <summary>True when the burst is under a canvas and lives in canvas units.</summary>
    public bool InCanvas => Transform is RectTransform;

    protected override void OnCloned(Component original)
    {
        particles = new List<Particle>();
        random = null;
        emitted = false;
    }

    protected override void Start()
    {
        if (PlayOnStart && !emitted) Play();
    }

    public void Play() => Emit(Count);

    public void Emit(int count)
    {
        emitted = true;
        random ??= new System.Random(unchecked(creationIndex * 7919 + 17));
        var r = random;
        var dir = Direction.LengthSquared() > 1e-12f ? Vector3.Normalize(Direction) : Vector3.UnitY;
        bool world = WorldSpace && !InCanvas;
        var origin = world ? Transform.Position : Vector3.Zero;
        for (int i = 0; i < count; i++)
        {
            var d = InCanvas ? RandomDirection2D(r, dir, SpreadAngle) : RandomDirection(r, dir, SpreadAngle);
            if (world) d = Transform.TransformDirection(d);
            var speed = Speed * (1f + SpeedVariation * (float)(r.NextDouble() * 2 - 1));
            var startOffset = StartRadius > 0 ? d * (StartRadius * (float)r.NextDouble()) : Vector3.Zero;
            particles.Add(new Particle
            {
                Position = origin + startOffset,
                Velocity = d * MathF.Max(0f, speed),
                Lifetime = MathF.Max(0.01f, Lifetime * (1f + LifetimeVariation * (float)(r.NextDouble() * 2 - 1))),
                Rotation = (float)r.NextDouble() * 360f,
                AngularVelocity = Spin * (float)(r.NextDouble() * 2 - 1),
                Seed = (float)r.NextDouble(),
            });
        }
    }

    public void Clear() => particles.Clear();

    /// <summary>Size of a particle now, in the burst's units.</summary>
    public float SizeOf(in Particle p) =>
        MathF.Max(0f, Maths.Lerp(StartSize, EndSize, p.Progress) * (1f + SizeVariation * (p.Seed * 2f - 1f)));

    public Color ColorOf(in Particle p) => Color.Lerp(StartColor, EndColor, p.Progress);

    /// <summary>Where a particle is drawn, in world units (3-D) or in the parent canvas's units relative
    /// to this object's pivot (canvas).</summary>
    public Vector3 WorldPositionOf(in Particle p) =>
        WorldSpace && !InCanvas ? p.Position : Transform.TransformPoint(p.Position);

    protected override void Update()
    {
        Advance(UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
        if (DestroyWhenDone && emitted && particles.Count == 0) Destroy(GameObject);
    }

    /// <summary>Moves every particle on by <paramref name="dt"/> seconds and drops the dead ones.</summary>
    public void Advance(float dt)
    {
        if (dt <= 0) return;
        float keep = Drag > 0 ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        int w = 0;
        for (int i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity = (p.Velocity + Gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            particles[w++] = p;
        }
        particles.RemoveRange(w, particles.Count - w);
    }

    static Vector3 RandomDirection2D(System.Random r, Vector3 axis, float spreadDeg)
    {
        float baseAngle = axis.X == 0 && axis.Y == 0 ? MathF.PI / 2 : MathF.Atan2(axis.Y, axis.X);
        float a = baseAngle + Math.Clamp(spreadDeg, 0f, 180f) * Maths.Deg2Rad * (float)(r.NextDouble() * 2 - 1);
        return new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
    }

    static Vector3 RandomDirection(System.Random r, Vector3 axis, float spreadDeg)
    {
        float spread = Math.Clamp(spreadDeg, 0f, 180f) * Maths.Deg2Rad;
        // Uniform over the cap of the sphere around the axis.
        float cosMin = MathF.Cos(spread);
        float z = 1f - (float)r.NextDouble() * (1f - cosMin);
        float phi = (float)r.NextDouble() * MathF.Tau;
        float s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        var local = new Vector3(s * MathF.Cos(phi), s * MathF.Sin(phi), z);
        var rot = Maths.LookRotation(axis, MathF.Abs(axis.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        return Vector3.Transform(local, rot);
    }
}
