using Tolva.Engine;
using Tolva.Game.Services;
using Kind = Tolva.Game.Services.GameCodes.StoneKind;
using Mark = Tolva.Game.Services.GameCodes.ShotMark;

namespace Tolva.Game.Gameplay;

/// <summary>Links a ball's component with its view and a physics body kept on a separate object.
/// Only a scene that uses such proxy bodies places and wires it.</summary>
public sealed class PhysicalClone : Component
{
    public BlockManager? block;
    /// <summary>The object that shows the ball.</summary>
    public GameObject? view;
    /// <summary>The object that carries the ball's body.</summary>
    public GameObject? proxy;
}

/// <summary>On a proxy body's object: when two proxies touch, one contact sound, and both balls become
/// part of the current shot.</summary>
public sealed class PhysicalCloneRef : Component
{
    public PhysicalClone? clone;

    protected override void OnCollisionEnter(Collision collision) => Touch(collision.GameObject);

    /// <summary>The contact rule, also reached directly by tests.</summary>
    public void Touch(GameObject? otherObject)
    {
        var other = otherObject.Alive() ? otherObject!.GetComponent<PhysicalCloneRef>() : null;
        if (other == null || !other.clone.Alive() || !clone.Alive()) return;
        var a = other.clone!.block;
        var b = clone!.block;
        if (!a.Alive() || !b.Alive()) return;
        if (a!.shotMark < Mark.Idle || b!.shotMark < Mark.Idle) return;
        var mc = Links.MainScreen;
        if (mc == null || mc.PlayPhase <= 0) return;
        if (a.shotMark != Mark.Idle && b.shotMark != Mark.Idle) return;
        var sm = SoundManager.instance;
        if (sm.Alive())
            sm!.PlaySound(a.kind <= Kind.Plain ? sm.splitSound : sm.hitSound, false, true, 1f);
        if (a.shotMark == Mark.Idle) a.shotMark = Mark.Struck;
        if (b.shotMark == Mark.Idle) b.shotMark = Mark.Struck;
    }
}
