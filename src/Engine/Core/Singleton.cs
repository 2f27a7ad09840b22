namespace Tolva.Engine;

/// <summary>The one live copy of a manager component, held by the current runtime: a new runtime starts
/// with none, so a copy from a finished run never reads as live in the next. Pass <see cref="Slot"/> to
/// the component's claim helpers.</summary>
public static class Singleton<T> where T : class
{
    sealed class Holder { public T? Value; }

    /// <summary>The current runtime's copy; null when there is none or no runtime runs.</summary>
    public static T? Instance
    {
        get => Runtime.CurrentOrNull?.State<Holder>().Value;
        set { if (Runtime.CurrentOrNull is { } rt) rt.State<Holder>().Value = value; }
    }

    /// <summary>The current runtime's place for the copy.</summary>
    public static ref T? Slot => ref Runtime.Current.State<Holder>().Value;
}
