using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Services;
using Kind = Tolva.Game.Services.GameCodes.StoneKind;
using Mark = Tolva.Game.Services.GameCodes.ShotMark;

namespace Tolva.Game.Gameplay;

/// <summary>The game state of one stone (a numbered ball or a special stone) or of the cue stick:
/// keeps moving stones on the board plane, brings back fallen ones, counts down a boost and reports
/// contacts to the board controller.</summary>
public sealed class BlockManager : Component
{
    /// <summary>-1 never reports ball contacts; 0 not in the current shot; 1 struck by the latest shot
    /// (<see cref="GameCodes.ShotMark"/>).</summary>
    public int shotMark;
    /// <summary>1 plain numbered ball; 10 special stone (<see cref="GameCodes.StoneKind"/>).</summary>
    public int kind = Kind.Plain;
    /// <summary>A ball's number, or a special's effect: 0 split, -1 boost, -10 return
    /// (<see cref="GameCodes.SpecialValue"/>).</summary>
    public int value;
    public int serial;
    public float boostTimeLeft;
    public int boostCharges;
    public Vector3 initialVelocity;
    /// <summary>On the cue stick only: the child that power and strike move along the stick's z.</summary>
    public GameObject? stickBody;
    public Rigidbody? body;
    public Vector3 lastVelocity;

    /// <summary>Set when a merge removed this ball; it is destroyed at the end of the frame and takes part
    /// in no further merge, split or strike meanwhile.</summary>
    public bool MergedAway { get; internal set; }

    public const float NormalScale = 6f;
    const float UpwardDivisor = 10f;
    internal const float FallOutHeight = -2f;

    /// <summary>On the board and not merged away.</summary>
    public bool OnBoard => this.Alive() && !MergedAway && !GameObject.IsDestroyed;

    protected override void Awake() => lastVelocity = Vector3.Zero;

    protected override void OnCloned(Component original) => MergedAway = false;

    protected override void Start()
    {
        if (initialVelocity != Vector3.Zero && body.Alive()) body.Velocity = initialVelocity;
    }

    protected override void Update() => TickBoost(Time.DeltaTime);

    internal void TickBoost(float dt)
    {
        if (boostCharges < 1 || kind != Kind.Plain) return;
        boostTimeLeft -= dt;
        if (boostTimeLeft <= 0)
        {
            boostCharges = 0;
            Transform.LocalScale = new Vector3(NormalScale);
        }
    }

    protected override void FixedUpdate() => PhysicsStep();

    /// <summary>Presses a jumping stone back toward the board plane and puts a fallen one back at the spawn point.</summary>
    internal void PhysicsStep()
    {
        var b = body;
        if (!b.Alive()) return;
        // Each write below moves the body once, at the next step; a stone at rest is read and left alone.
        var t = Transform;
        var v = b.Velocity;
        var p = t.LocalPosition;
        if (v.Y > 0)
        {
            v = new Vector3(v.X, v.Y / UpwardDivisor, v.Z);
            b.Velocity = v;
            if (p.Y > 0)
            {
                p = new Vector3(p.X, p.Y / UpwardDivisor, p.Z);
                t.LocalPosition = p;
            }
        }
        if (p.Y < FallOutHeight)
        {
            var pc = PlayerController.instance;
            t.LocalPosition = pc.Alive() ? pc.spawnPoint : Vector3.Zero;
            v = Vector3.Zero;
            b.Velocity = v;
            Log.Info("ball drop out!");
        }
        lastVelocity = v;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.GameObject?.GetComponent<BlockManager>();
        if (other == null || other.shotMark < Mark.Idle || shotMark < Mark.Idle) return;
        var mc = Links.MainScreen;
        if (mc == null || mc.PlayPhase < 1) return;
        var pc = PlayerController.instance;
        if (pc.Alive()) pc.OnBallsTouch(this, other);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var block = other.GameObject.GetComponent<BlockManager>();
        if (block == null || block.shotMark < Mark.Idle || (block.kind != Kind.Plain && block.kind != Kind.Special) || kind != Kind.Special) return;
        var pc = PlayerController.instance;
        if (pc.Alive()) pc.OnBallsTouch(block, this);
    }
}
