namespace Tolva.Engine;

/// <summary>One object of each type, made on first use; safe from any thread.</summary>
internal sealed class StateBag
{
    // One slot per type, numbered once per process.
    static int types;
    static class Slot<T> { public static readonly int Index = Interlocked.Increment(ref types) - 1; }

    object?[] items = Array.Empty<object?>();
    readonly object gate = new();

    public T Get<T>() where T : class, new()
    {
        int i = Slot<T>.Index;
        var s = items;
        if (i < s.Length && s[i] is T held) return held;
        lock (gate)
        {
            if (i < items.Length && items[i] is T again) return again;
            // Made before the slot is taken: its constructor may ask for other objects of the bag.
            var made = new T();
            if (i < items.Length && items[i] is T meanwhile) return meanwhile;
            s = items;
            if (i >= s.Length) Array.Resize(ref s, Math.Max(i + 1, s.Length * 2));
            s[i] = made;
            items = s;
            return made;
        }
    }
}

/// <summary>State of the current run: the current runtime's (<see cref="Runtime.State{T}"/>), or, where
/// no runtime runs, the calling flow's own, so code that keeps run state may also be called between runs.</summary>
public static class RunState
{
    static readonly AsyncLocal<StateBag?> detached = new();

    public static T Get<T>() where T : class, new()
    {
        if (Runtime.CurrentOrNull is { } rt) return rt.State<T>();
        var bag = detached.Value;
        if (bag == null) detached.Value = bag = new StateBag();
        return bag.Get<T>();
    }
}
