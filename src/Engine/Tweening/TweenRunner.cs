namespace Tolva.Engine;

/// <summary>Runs the tweens and one-shot timers in creation order.</summary>
public sealed class TweenRunner
{
    readonly Runtime rt;
    public TweenRunner(Runtime rt) { this.rt = rt; }
    /// <summary>Once per frame, after the routines.</summary>
    internal void Tick() { _ = rt; }
    /// <summary>Once per physics step, for timers that run on the step.</summary>
    internal void TickPhysics() { }
}
