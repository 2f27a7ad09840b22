using System.Numerics;

namespace Tolva.Engine;

public enum LoopType { Restart, Yoyo }

/// <summary>A running tween, timer or sequence, made by the static methods of this class (LocalMove,
/// Scale, Color, Delay, Sequence…); settings return the handle so that they chain.
/// Timing: a tween runs on game time from the moment it is made (timers made with onPhysicsStep run on
/// the physics steps' time instead). The runner updates tweens once per frame after the routines, in
/// creation order, starting with its next pass; at the first update after its delay a tween captures
/// its start value, then moves over its duration. A tween of length 0 completes at its first update.
/// A tween whose target (or linked object) is destroyed stops quietly, without its completion callback.</summary>
public abstract partial class Tween
{
    internal readonly bool OnPhysicsStep;
    internal object? target;
    internal EngineObject? link;
    internal Sequence? parent;
    internal float delay, duration;
    internal Ease ease = Ease.OutQuad;
    internal bool relative;
    internal int loops = 1, loopsDone;
    internal LoopType loopType;
    Action? onComplete;
    double lastClock, elapsed;
    bool started, paused, active = true;

    private protected Tween(float duration, bool onPhysicsStep)
    {
        this.duration = Math.Max(0, duration);
        OnPhysicsStep = onPhysicsStep;
        var rt = Runtime.Current;
        lastClock = Clock(rt);
        rt.Tweens.Add(this);
    }

    /// <summary>Not yet completed or killed.</summary>
    public bool IsActive => active;
    public bool IsPlaying => active && !paused;
    /// <summary>The object the tween changes (a transform, graphic, material…), used by kill-by-target.</summary>
    public object? Target => target;
    public float Duration => duration;

    /// <summary>Seconds to wait before starting; the start value is captured when the wait ends.</summary>
    public Tween SetDelay(float seconds) { delay = Math.Max(0, seconds); return this; }
    public Tween SetEase(Ease e) { ease = e; return this; }
    /// <summary>The end value is an offset from the start value captured when the tween starts.</summary>
    public Tween SetRelative(bool value = true) { relative = value; return this; }
    /// <summary>Runs the tween <paramref name="count"/> times; −1 repeats without end. A frame that crosses
    /// the end of a round carries what it ran past into the next round.</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart) { loops = count < 0 ? -1 : Math.Max(1, count); loopType = type; return this; }
    /// <summary>Called once when the tween completes (not when it is killed without completing).</summary>
    public Tween OnComplete(Action? callback) { onComplete = callback; return this; }
    /// <summary>Sets the target that <see cref="Kill(object, bool)"/> looks for.</summary>
    public Tween SetTarget(object? value) { target = value; return this; }
    /// <summary>The tween stops quietly once <paramref name="obj"/> is destroyed.</summary>
    public Tween SetLink(EngineObject? obj) { link = obj; return this; }

    public void Pause() => paused = true;
    public void Play() => paused = false;

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its end value and
    /// runs its completion callback (an endless loop ends at the end of its current round).</summary>
    public void Kill(bool complete = false)
    {
        if (!active) return;
        if (complete && Alive())
        {
            if (!started) { started = true; Capture(); }
            if (Alive()) JumpToEnd();
            Finish(true);
        }
        else Finish(false);
    }

    /// <summary>Kill(complete: true).</summary>
    public void Complete() => Kill(true);

    internal double Clock(Runtime rt) =>
        OnPhysicsStep ? rt.Time.FixedTimeExact : rt.Time.GameTimeExact;

    internal bool Alive()
    {
        if (link is { } l && l.destroyed) return false;
        if (target is EngineObject o && o.destroyed) return false;
        return TargetAlive();
    }

    private protected virtual bool TargetAlive() => true;

    /// <summary>Called by the runner (or a sequence) with the runner's clock.</summary>
    internal void Update(double now)
    {
        double dt = now - lastClock;
        lastClock = now;
        if (!active || paused) return;
        Advance(dt);
    }

    internal void Advance(double dt)
    {
        if (!Alive()) { Finish(false); return; }
        elapsed += dt;
        const double eps = 1e-6;
        if (!started)
        {
            if (elapsed + eps < delay) return;
            started = true;
            Capture();
            if (!Alive()) { Finish(false); return; }
        }
        double run = elapsed - delay;
        while (true)
        {
            if (duration <= 0 || run + eps >= duration)
            {
                ApplyEnd();
                loopsDone++;
                if (loops > 0 && loopsDone >= loops) { Finish(true); return; }
                if (loops < 0) loopsDone &= 1; // endless: only the direction matters
                OnLoop();
                if (!active) return;
                if (duration <= 0) return; // an endless loop of length 0 runs once per update
                run -= duration;
                elapsed = delay + run;
                continue;
            }
            ApplyAt(run);
            return;
        }
    }

    /// <summary>Sets the value <paramref name="run"/> seconds after the start (below the duration).</summary>
    private protected virtual void ApplyAt(double run)
    {
        float t = (float)(run / duration);
        Apply(Easing.Evaluate(ease, Reversed ? 1 - t : t));
    }

    private protected virtual void ApplyEnd() => Apply(Reversed ? 0 : 1);
    bool Reversed => loopType == LoopType.Yoyo && (loopsDone & 1) == 1 && this is not Tolva.Engine.Sequence;

    private protected virtual void OnLoop() { }

    void JumpToEnd() => ApplyEnd();

    void Finish(bool completed)
    {
        if (!active) return;
        active = false;
        if (!completed) return;
        if (onComplete != null)
        {
            try { onComplete(); }
            catch (Exception e) { Log.Exception(e, "tween completion"); }
        }
    }

    internal double TotalLength => delay + duration;

    /// <summary>Inside a sequence: set the tween to <paramref name="local"/> seconds after its place
    /// in the sequence. True once it has reached its end.</summary>
    internal bool SetSequenceTime(double local)
    {
        const double eps = 1e-6;
        if (!active) return true;
        if (!started)
        {
            if (local + eps < delay) return false;
            started = true;
            Capture();
        }
        double run = local - delay;
        bool end = duration <= 0 || run + eps >= duration;
        Apply(end ? 1 : Easing.Evaluate(ease, (float)(run / duration)));
        if (!end) return false;
        if (onComplete != null)
        {
            try { onComplete(); }
            catch (Exception e) { Log.Exception(e, "tween completion"); }
        }
        return true;
    }

    /// <summary>Reads the start value from the target.</summary>
    private protected abstract void Capture();
    /// <summary>Sets the value at the eased share <paramref name="share"/> of the way.</summary>
    private protected abstract void Apply(float share);
}

/// <summary>A tween that moves one value through a getter and a setter.</summary>
internal sealed class ValueTween<T> : Tween where T : struct
{
    readonly Func<T> get;
    readonly Action<T> set;
    readonly Func<T, T, float, T> lerp;
    readonly Func<T, T, T>? add;
    readonly T endValue;
    readonly T? fixedStart;
    T from, to;

    public ValueTween(object? target, Func<T> get, Action<T> set, T end, float duration, Func<T, T, float, T> lerp,
        Func<T, T, T>? add = null, T? fixedStart = null)
        : base(duration, false)
    {
        this.target = target;
        this.get = get;
        this.set = set;
        this.lerp = lerp;
        this.add = add;
        endValue = end;
        this.fixedStart = fixedStart;
    }

    private protected override void Capture()
    {
        from = fixedStart ?? get();
        to = relative && add != null ? add(from, endValue) : endValue;
    }

    private protected override void Apply(float share) => set(share == 1 ? to : share == 0 ? from : lerp(from, to, share));
}

/// <summary>A one-shot timer: a tween that changes nothing and calls its callback at its end.</summary>
internal sealed class TimerTween : Tween
{
    public TimerTween(float seconds, bool onPhysicsStep) : base(seconds, onPhysicsStep) { ease = Ease.Linear; }
    private protected override void Capture() { }
    private protected override void Apply(float share) { }
}

/// <summary>A jump of the local position: a straight move to the end with <c>jumps</c> hops of the
/// given height on the way.</summary>
internal sealed class JumpTween : Tween
{
    readonly Transform transform;
    readonly Vector3 endValue;
    readonly float height;
    readonly int jumps;
    Vector3 from, to;

    public JumpTween(Transform t, Vector3 end, float height, int jumps, float duration) : base(duration, false)
    {
        target = t;
        transform = t;
        endValue = end;
        this.height = height;
        this.jumps = Math.Max(1, jumps);
        ease = Ease.Linear;
    }

    private protected override void Capture()
    {
        from = transform.LocalPosition;
        to = relative ? from + endValue : endValue;
    }

    private protected override void Apply(float share)
    {
        float phase = share * jumps;
        float f = phase - MathF.Floor(phase);
        if (share >= 1) f = 0;
        var p = Vector3.Lerp(from, to, share);
        p.Y += height * 4 * f * (1 - f);
        transform.LocalPosition = p;
    }
}
