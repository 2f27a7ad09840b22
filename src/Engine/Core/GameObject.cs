namespace Tolva.Engine;

/// <summary>A named node of a scene: an active flag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    public string Name;
    public string Tag = "";
    public int Layer;
    internal bool activeSelf = true;
    internal readonly List<Component> components = new();
    internal Scene? scene;
    internal bool isTemplate;
    internal int creationIndex;

    public Transform Transform { get; internal set; }

    /// <summary>Makes an object in the active scene (or in the scene being built).</summary>
    public GameObject(string name = "GameObject") : this(name, false, false) { }

    /// <summary>Makes an object with a user-interface rectangle as its transform.</summary>
    public static GameObject CreateUI(string name, Transform? parent = null)
    {
        var go = new GameObject(name, true, parent?.GameObject.isTemplate ?? false);
        if (parent != null) go.Transform.SetParent(parent, false);
        return go;
    }

    /// <summary>Makes a template: an object kept outside every scene that never receives lifecycle calls,
    /// from which copies are made with <see cref="EngineObject.Instantiate{T}(T, Transform?)"/>.</summary>
    public static GameObject CreateTemplate(string name, bool ui = false) => new(name, ui, true);

    internal GameObject(string name, bool ui, bool template)
    {
        Name = name;
        isTemplate = template;
        var rt = Runtime.Current;
        creationIndex = rt.Lifecycle.NextIndex();
        Transform = ui ? new RectTransform() : new Transform();
        Transform.gameObjectRef = this;
        Transform.transformRef = Transform;
        components.Add(Transform);
        if (!template)
        {
            scene = rt.Scenes.SceneForNewObjects;
            scene.roots.Add(this);
        }
    }

    public bool IsTemplate => isTemplate;
    public bool ActiveSelf => activeSelf;
    public Scene? Scene => scene;

    public bool ActiveInHierarchy
    {
        get
        {
            if (destroyed || isTemplate) return false;
            // The walk up the tree is kept until any object anywhere is switched or moved in a tree.
            long epoch = Hierarchy.Epoch;
            if (activeStamp == epoch) return activeValue;
            bool active = true;
            for (var t = Transform; t != null; t = t.parent)
                if (!t.GameObject.activeSelf) { active = false; break; }
            activeValue = active;
            activeStamp = epoch;
            return active;
        }
    }

    long activeStamp = -1;
    bool activeValue;

    public void SetActive(bool value)
    {
        if (activeSelf == value || destroyed) return;
        bool was = ActiveInHierarchy;
        activeSelf = value;
        Hierarchy.Changed();
        bool now = ActiveInHierarchy;
        if (was != now) Runtime.Current.Lifecycle.HierarchyActiveChanged(this, now);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        c.gameObjectRef = this;
        c.transformRef = Transform;
        c.creationIndex = Runtime.Current.Lifecycle.NextIndex();
        components.Add(c);
        Runtime.Current.Lifecycle.ComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (!c.destroyed && c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (!c.destroyed && c is T t) list.Add(t);
        return list;
    }

    /// <summary>First component of the type on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeSelf) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;
        static void Collect(GameObject go, List<T> list, bool inactive)
        {
            if (!inactive && !go.activeSelf) return;
            foreach (var c in go.components) if (!c.destroyed && c is T t) list.Add(t);
            foreach (var ch in go.Transform.children) Collect(ch.GameObject, list, inactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal IReadOnlyList<Component> Components => components;

    /// <summary>Finds an active object by name in the loaded scenes.</summary>
    public static GameObject? Find(string name)
    {
        foreach (var scene in Runtime.Current.Scenes.LoadedScenes)
            foreach (var root in scene.roots)
            {
                var hit = FindIn(root, name);
                if (hit != null) return hit;
            }
        return null;
        static GameObject? FindIn(GameObject go, string name)
        {
            if (go.destroyed || !go.activeSelf) return null;
            if (go.Name == name) return go;
            foreach (var ch in go.Transform.children)
            {
                var hit = FindIn(ch.GameObject, name);
                if (hit != null) return hit;
            }
            return null;
        }
    }

    public override string ToString() => $"GameObject({Name})";
}

/// <summary>A count bumped whenever an object is switched on or off or moves to another parent: every
/// cached active-in-hierarchy answer taken before it is stale. One count for the process keeps the
/// check a single read; the changes are rare next to the reads (every component, every step).</summary>
internal static class Hierarchy
{
    static long epoch;

    public static long Epoch => Volatile.Read(ref epoch);

    public static void Changed() => Interlocked.Increment(ref epoch);
}
