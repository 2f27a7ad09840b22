using System.Diagnostics.CodeAnalysis;

namespace Tolva.Engine;

/// <summary>Base of everything the runtime owns and can destroy (objects and components).</summary>
public abstract class EngineObject
{
    internal bool destroyed;
    internal bool destroyPending;

    /// <summary>True once the object has really been destroyed (end of frame, or immediately).</summary>
    public bool IsDestroyed => destroyed;

    /// <summary>Destroys at the end of the current frame, or at the end of the first frame at least
    /// <paramref name="delay"/> seconds of game time later. An object goes with its whole tree: every
    /// component below it is disabled and destroyed, its routines stop and its bodies leave the world.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.destroyed) return;
        Runtime.Current.Lifecycle.ScheduleDestroy(obj, delay);
    }

    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.destroyed) return;
        Runtime.Current.Lifecycle.DestroyNow(obj);
    }

    /// <summary>Copies an object tree (or the object of a component) under <paramref name="parent"/>.
    /// Local values, switches and component fields are kept (a copy of an inactive object is inactive);
    /// references inside the tree, also in lists and arrays, point into the copy. The copy is a new
    /// life: its components wake and start on their own.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : EngineObject
        => Cloner.Instantiate(original, parent);

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : EngineObject
    {
        var copy = Cloner.Instantiate(original, parent);
        var go = copy switch { GameObject g => g, Component c => c.GameObject, _ => null };
        if (go != null) { go.Transform.Position = position; go.Transform.Rotation = rotation; }
        return copy;
    }

    /// <summary>Keeps a root object (and its tree) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj switch { GameObject g => g, Component c => c.GameObject, _ => null };
        if (go == null) return;
        Runtime.Current.Scenes.MakePersistent(go.Transform.Root.GameObject);
    }
}

public static class EngineObjectExtensions
{
    /// <summary>Not null and not destroyed.</summary>
    public static bool Alive<T>([NotNullWhen(true)] this T? obj) where T : EngineObject => obj is not null && !obj.destroyed;
}
