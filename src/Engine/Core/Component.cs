using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Tolva.Engine;

/// <summary>A piece of behaviour on a <see cref="GameObject"/>. The runtime calls the virtual
/// lifecycle methods at fixed moments (see "The frame" in docs/architecture.md).</summary>
public abstract class Component : EngineObject
{
    internal GameObject? gameObjectRef;
    // The object's transform, held here so the many reads of it (every step, for every body) do not go
    // through the object.
    internal Transform? transformRef;
    internal int creationIndex;
    internal bool awoken, started, enabledCalled, startQueued;
    internal List<Routine>? routines;
    bool enabled = true;

    public GameObject GameObject => gameObjectRef ?? throw new InvalidOperationException("component is not attached");
    public Transform Transform => transformRef ?? GameObject.Transform;
    public string Name => GameObject.Name;

    /// <summary>A disabled component gets no frame, step or start calls; its routines keep running.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            Runtime.Current.Lifecycle.EnabledChanged(this);
        }
    }

    /// <summary>Whether the frame and step passes call this component: started, alive, enabled and on an
    /// active object (whose answer the object keeps until the hierarchy changes).</summary>
    internal bool Callable => started && !destroyed && enabled && gameObjectRef!.ActiveInHierarchy;

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !destroyed && gameObjectRef != null && gameObjectRef.ActiveInHierarchy;

    /// <summary>Runs once when the component comes to life in an active object (for a scene or a copy:
    /// after every object of it exists with its fields set).</summary>
    protected virtual void Awake() { }
    /// <summary>Runs each time the component becomes enabled and active.</summary>
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    /// <summary>Runs once, before the first frame or physics call, never inside the call that made the object.</summary>
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    /// <summary>The body of this object started touching another body (after the physics step).
    /// Contact and trigger calls go only to components that are enabled on an active object.</summary>
    protected virtual void OnCollisionEnter(Collision collision) { }
    /// <summary>An overlap through a trigger collider began between this object and <paramref name="other"/>.</summary>
    protected virtual void OnTriggerEnter(Collider other) { }
    /// <summary>Called on components of a camera's object after that camera has rendered.</summary>
    protected virtual void OnPostRender() { }
    protected virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>The one-live-copy rule of manager components: the first copy becomes
    /// <paramref name="instance"/> (kept across scene loads when asked); a later copy destroys its own
    /// object at once, and false comes back.</summary>
    protected bool ClaimSingleton<T>(ref T? instance, bool keepAcrossScenes = false) where T : Component
    {
        if (instance.Alive() && !ReferenceEquals(instance, this))
        {
            DestroyImmediate(GameObject);
            return false;
        }
        instance = (T)this;
        if (keepAcrossScenes) DontDestroyOnLoad(GameObject);
        return true;
    }

    /// <summary>Takes the claim back while this copy lives and the claimed one is gone (destroyed, or
    /// cleared for a fresh runtime); managers call it every frame.</summary>
    protected void KeepSingleton<T>(ref T? instance) where T : Component
    {
        if (!instance.Alive()) instance = (T)this;
    }

    /// <summary>Gives the claim up when this copy holds it.</summary>
    protected void ReleaseSingleton<T>(ref T? instance) where T : Component
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Starts a timed routine on this component. Its first step runs inside this call.</summary>
    public Routine StartCoroutine(IEnumerator routine) => Runtime.Current.Routines.Start(this, routine);

    public void StopCoroutine(Routine? routine)
    {
        if (routine != null) Runtime.Current.Routines.Stop(routine);
    }

    public void StopAllCoroutines() => Runtime.Current.Routines.StopAll(this);

    // Which frame methods a type really overrides, so the loop skips empty calls.
    static readonly ConcurrentDictionary<Type, int> overrideMask = new();
    internal const int HasUpdate = 1, HasLate = 2, HasFixed = 4, HasCollision = 8, HasTrigger = 16;
    int mask = -1;
    internal int OverrideMask => mask >= 0 ? mask : mask = overrideMask.GetOrAdd(GetType(), static t =>
    {
        int m = 0;
        if (Overrides(t, nameof(Update), Type.EmptyTypes)) m |= HasUpdate;
        if (Overrides(t, nameof(LateUpdate), Type.EmptyTypes)) m |= HasLate;
        if (Overrides(t, nameof(FixedUpdate), Type.EmptyTypes)) m |= HasFixed;
        if (Overrides(t, nameof(OnCollisionEnter), new[] { typeof(Collision) })) m |= HasCollision;
        if (Overrides(t, nameof(OnTriggerEnter), new[] { typeof(Collider) })) m |= HasTrigger;
        return m;
    });

    static bool Overrides(Type t, string name, Type[] parameters)
    {
        var mi = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, parameters);
        return mi != null && mi.DeclaringType != typeof(Component);
    }

    /// <summary>Called on the copy after its fields were copied from the original and references remapped.
    /// Override to reset state that must not be shared (for example caches).</summary>
    protected virtual void OnCloned(Component original) { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallOnDisable() => OnDisable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallCollisionEnter(in Collision c) => OnCollisionEnter(c);
    internal void CallTriggerEnter(Collider c) => OnTriggerEnter(c);
    internal void CallPostRender() => OnPostRender();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnCloned(Component original) => OnCloned(original);

    internal Component CloneShallow()
    {
        var c = (Component)MemberwiseClone();
        c.gameObjectRef = null;
        c.transformRef = null;
        c.awoken = c.started = c.enabledCalled = c.startQueued = false;
        c.routines = null;
        c.destroyed = c.destroyPending = false;
        return c;
    }

    public override string ToString() => $"{GetType().Name}({gameObjectRef?.Name})";
}
