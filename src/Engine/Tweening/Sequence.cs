namespace Tolva.Engine;

/// <summary>Tweens, waits and callbacks on one time line. Appended tweens leave the runner and play
/// at their place (their own delay included); a joined tween starts with the item appended before it.
/// Loops restart from the beginning; the tweens keep the start values they captured the first time.
/// When the target of one of its tweens is destroyed, the whole sequence stops quietly. A tween in a
/// sequence still runs its own completion callback when it reaches its end.</summary>
public sealed class Sequence : Tween
{
    readonly List<Item> items = new();
    double lastStart;

    sealed class Item
    {
        public double At;
        public Tween? Tween;
        public Action? Callback;
        public bool Done;
    }

    internal Sequence(bool onPhysicsStep) : base(0, onPhysicsStep) { ease = Ease.Linear; }

    /// <summary>Plays <paramref name="tween"/> after everything appended so far.</summary>
    public Sequence Append(Tween tween) => Place(tween, duration);

    /// <summary>Plays <paramref name="tween"/> together with the item appended last.</summary>
    public Sequence Join(Tween tween) => Place(tween, lastStart);

    /// <summary>Plays <paramref name="tween"/> at <paramref name="at"/> seconds from the start.</summary>
    public Sequence Insert(float at, Tween tween) => Place(tween, Math.Max(0, at));

    public Sequence AppendInterval(float seconds)
    {
        lastStart = duration;
        duration += Math.Max(0, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        lastStart = duration;
        items.Add(new Item { At = duration, Callback = callback });
        return this;
    }

    Sequence Place(Tween tween, double at)
    {
        if (tween == this || tween.parent != null) throw new InvalidOperationException("a tween can be in one sequence only");
        tween.parent = this;
        items.Add(new Item { At = at, Tween = tween });
        lastStart = at;
        duration = (float)Math.Max(duration, at + tween.TotalLength);
        return this;
    }

    private protected override bool TargetAlive()
    {
        foreach (var i in items)
            if (i.Tween is { } t && !t.Alive()) return false;
        return true;
    }

    private protected override void Capture() { }

    private protected override void Apply(float share) => Run(share >= 1 ? duration : share * (double)duration);
    private protected override void ApplyAt(double run) => Run(run);
    private protected override void ApplyEnd() => Run(duration);

    void Run(double pos)
    {
        const double eps = 1e-6;
        foreach (var item in items)
        {
            if (!IsActive) return;
            if (item.Done || pos + eps < item.At) continue;
            if (item.Callback != null)
            {
                item.Done = true;
                try { item.Callback(); }
                catch (Exception e) { Log.Exception(e, "sequence callback"); }
            }
            else if (item.Tween is { } t)
            {
                if (!t.Alive()) { Kill(); return; }
                item.Done = t.SetSequenceTime(pos - item.At);
            }
        }
    }

    private protected override void OnLoop()
    {
        foreach (var i in items)
        {
            i.Done = false;
            if (i.Tween is Sequence inner) inner.OnLoop();
        }
    }

    // The settings again, typed for chaining on a sequence.
    public new Sequence SetDelay(float seconds) { base.SetDelay(seconds); return this; }
    /// <summary>Repeats the whole sequence; −1 without end. Sequences always restart from the beginning.</summary>
    public new Sequence SetLoops(int count, LoopType type = LoopType.Restart) { base.SetLoops(count, type); return this; }
    public new Sequence OnComplete(Action? callback) { base.OnComplete(callback); return this; }
    public new Sequence SetTarget(object? value) { base.SetTarget(value); return this; }
    public new Sequence SetLink(EngineObject? obj) { base.SetLink(obj); return this; }
}
