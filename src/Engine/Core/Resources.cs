namespace Tolva.Engine;

/// <summary>Resources loaded by path ("3rd/Ball/Ball_8" and so on). Each path has a factory that runs
/// the first time the path is loaded; objects come back as templates to copy.</summary>
internal sealed class ResourceRegistry
{
    readonly Dictionary<string, Func<object?>> factories = new(StringComparer.Ordinal);
    readonly Dictionary<string, object?> loaded = new(StringComparer.Ordinal);

    public void Register(string path, Func<object?> factory)
    {
        factories[path] = factory;
        loaded.Remove(path);
    }

    public object? Load(string path)
    {
        if (loaded.TryGetValue(path, out var v) && !(v is EngineObject eo && eo.IsDestroyed)) return v;
        if (!factories.TryGetValue(path, out var f)) return null;
        try { v = f(); }
        catch (Exception e) { Log.Exception(e, $"resource {path}"); v = null; }
        loaded[path] = v;
        return v;
    }

    public bool Has(string path) => factories.ContainsKey(path);
    public IEnumerable<string> Paths => factories.Keys;
}

public static class Resources
{
    /// <summary>Registers what a path gives. A factory that makes a <see cref="GameObject"/> should make a template.</summary>
    public static void Register(string path, Func<object?> factory) => Runtime.Current.Resources.Register(path, factory);

    /// <summary>The resource at the path, or null when there is none or it is of another type.</summary>
    public static T? Load<T>(string path) where T : class => Runtime.Current.Resources.Load(path) as T;

    public static bool Exists(string path) => Runtime.Current.Resources.Has(path);
}
