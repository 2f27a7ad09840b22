using System.Collections;

namespace Tolva.Engine;

/// <summary>Handle of a timed routine; yield it from another routine to wait for it to finish.</summary>
public sealed class Routine
{
    internal readonly Component owner;
    internal readonly Stack<IEnumerator> stack = new();
    internal object? wait;
    internal int readyFrame;
    internal double resumeAt;
    internal bool done;
    internal Routine? waitingFor;

    internal Routine(Component owner, IEnumerator body)
    {
        this.owner = owner;
        stack.Push(body);
    }

    public bool IsDone => done;
    public Component Owner => owner;
}

/// <summary>Resume on the next frame after the physics steps.</summary>
public sealed class WaitForFixedUpdate { }

/// <summary>Resume at the end of the frame, after rendering and before the end-of-frame destroys.</summary>
public sealed class WaitForEndOfFrame { }

/// <summary>Resume once this many seconds of game time have passed (never in the same frame).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resume once this many seconds of unscaled time have passed.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resume on the first frame, from the next one on, at which the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

internal sealed class RoutineRunner
{
    readonly Runtime rt;
    readonly List<Routine> all = new();

    public RoutineRunner(Runtime rt) { this.rt = rt; }

    public int Count => all.Count;

    public Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (owner.destroyed || owner.gameObjectRef == null || !owner.GameObject.ActiveInHierarchy)
        {
            // Like a routine on an inactive object: it never runs.
            Log.Warning($"routine not started: {owner} is not active");
            r.done = true;
            return r;
        }
        (owner.routines ??= new()).Add(r);
        all.Add(r);
        Advance(r);
        return r;
    }

    public void Stop(Routine r)
    {
        if (r.done) return;
        r.done = true;
        r.owner.routines?.Remove(r);
    }

    public void StopAll(Component owner)
    {
        if (owner.routines == null) return;
        foreach (var r in owner.routines.ToArray()) Stop(r);
        owner.routines.Clear();
    }

    /// <summary>Runs one step of the routine until its next wait.</summary>
    void Advance(Routine r)
    {
        while (!r.done)
        {
            var top = r.stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, $"routine on {r.owner}");
                Stop(r);
                return;
            }
            if (r.done) return; // stopped from inside its own step
            if (!more)
            {
                r.stack.Pop();
                if (r.stack.Count == 0) { Stop(r); return; }
                continue; // the outer routine goes on in the same frame
            }
            var y = top.Current;
            if (y is IEnumerator nested) { r.stack.Push(nested); continue; }
            SetWait(r, y);
            return;
        }
    }

    void SetWait(Routine r, object? y)
    {
        r.wait = y;
        r.readyFrame = rt.Time.FrameCount + 1;
        r.waitingFor = y as Routine;
        r.resumeAt = y switch
        {
            WaitForSeconds s => rt.Time.GameTimeExact + s.Seconds,
            WaitForSecondsRealtime s => rt.Time.UnscaledTimeExact + s.Seconds,
            _ => 0,
        };
    }

    bool Ready(Routine r, int phase)
    {
        if (rt.Time.FrameCount < r.readyFrame && r.wait is not WaitForEndOfFrame) return false;
        switch (r.wait)
        {
            case WaitForEndOfFrame: return phase == PhaseEndOfFrame;
            case WaitForFixedUpdate: return phase == PhaseFixed;
            case WaitForSeconds: return phase == PhaseFrame && rt.Time.GameTimeExact >= r.resumeAt - 1e-9;
            case WaitForSecondsRealtime: return phase == PhaseFrame && rt.Time.UnscaledTimeExact >= r.resumeAt - 1e-9;
            case WaitUntil u: return phase == PhaseFrame && u.Condition();
            case WaitWhile w: return phase == PhaseFrame && !w.Condition();
            case Routine other: return phase == PhaseFrame && other.done;
            default: return phase == PhaseFrame;
        }
    }

    public const int PhaseFrame = 0, PhaseEndOfFrame = 1, PhaseFixed = 2;

    /// <summary>Resumes, in start order, every routine whose wait is over in this phase.</summary>
    public void Tick(int phase)
    {
        int n = all.Count;
        for (int i = 0; i < n && i < all.Count; i++)
        {
            var r = all[i];
            if (r.done) continue;
            bool ready;
            try { ready = Ready(r, phase); }
            catch (Exception e) { Log.Exception(e, $"routine wait on {r.owner}"); Stop(r); continue; }
            if (ready) Advance(r);
        }
        all.RemoveAll(static r => r.done);
    }
}
