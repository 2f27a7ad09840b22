namespace Tolva.Engine;

/// <summary>Runs the tweens and one-shot timers in creation order.</summary>
public sealed class TweenRunner
{
    readonly Runtime rt;
    readonly List<Tween> frame = new();
    readonly List<Tween> physics = new();

    public TweenRunner(Runtime rt) { this.rt = rt; }

    /// <summary>Tweens and timers not yet completed or killed (those inside sequences not counted).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in frame) if (t.IsActive && t.parent == null) n++;
            foreach (var t in physics) if (t.IsActive && t.parent == null) n++;
            return n;
        }
    }

    internal void Add(Tween t) => (t.OnPhysicsStep ? physics : frame).Add(t);

    /// <summary>Once per frame, after the routines.</summary>
    internal void Tick() => Run(frame);

    /// <summary>Once per physics step, for timers that run on the step.</summary>
    internal void TickPhysics() => Run(physics);

    void Run(List<Tween> list)
    {
        // Tweens made during this pass wait for the next one.
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var t = list[i];
            if (!t.IsActive || t.parent != null) continue;
            t.Update(t.Clock(rt));
        }
        list.RemoveAll(static t => !t.IsActive || t.parent != null);
    }

    internal void ForTarget(object target, Action<Tween> action)
    {
        var matches = new List<Tween>();
        foreach (var t in frame) if (t.IsActive && t.parent == null && Equals(t.target, target)) matches.Add(t);
        foreach (var t in physics) if (t.IsActive && t.parent == null && Equals(t.target, target)) matches.Add(t);
        foreach (var t in matches) action(t);
    }

    internal bool AnyFor(object target)
    {
        foreach (var t in frame) if (t.IsActive && t.parent == null && Equals(t.target, target)) return true;
        foreach (var t in physics) if (t.IsActive && t.parent == null && Equals(t.target, target)) return true;
        return false;
    }
}
