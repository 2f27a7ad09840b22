namespace Tolva.Engine;

public sealed class Scene
{
    internal readonly List<GameObject> roots = new();
    public string Name { get; }
    public bool IsLoaded { get; internal set; }
    internal Scene(string name) { Name = name; }
    public IReadOnlyList<GameObject> RootObjects => roots;
    public override string ToString() => $"Scene({Name})";
}

/// <summary>Progress of an asynchronous scene load. The scene is built at the end of the frame in which
/// the progress reaches 0.9; <see cref="IsDone"/> is true from then on.</summary>
public sealed class SceneLoadOperation
{
    internal int framesLeft;
    internal float progress;
    public string SceneName { get; }
    public bool IsDone { get; internal set; }
    public float Progress => IsDone ? 1f : progress;
    internal SceneLoadOperation(string name, int frames) { SceneName = name; framesLeft = frames; }
}

internal sealed class SceneRegistry
{
    readonly Runtime rt;
    readonly Dictionary<string, Action<Scene>> builders = new();
    readonly Scene persistent = new("DontDestroyOnLoad") { IsLoaded = true };
    Scene active;
    Scene? building;
    string? pendingLoad;
    readonly List<SceneLoadOperation> asyncLoads = new();

    public SceneRegistry(Runtime rt)
    {
        this.rt = rt;
        active = new Scene("Untitled") { IsLoaded = true };
    }

    public Scene Active => active;
    public Scene Persistent => persistent;
    public Scene SceneForNewObjects => building ?? active;
    public IEnumerable<Scene> LoadedScenes { get { yield return active; yield return persistent; } }
    public IEnumerable<string> Names => builders.Keys;
    public int AsyncFramesToLoad = 3;

    public void Register(string name, Action<Scene> builder) => builders[name] = builder;
    public bool Has(string name) => builders.ContainsKey(name);

    public void MakePersistent(GameObject root)
    {
        if (root.scene == persistent || root.isTemplate) return;
        root.scene?.roots.Remove(root);
        SetScene(root, persistent);
        persistent.roots.Add(root);
        static void SetScene(GameObject go, Scene s)
        {
            go.scene = s;
            foreach (var c in go.Transform.children) SetScene(c.GameObject, s);
        }
    }

    /// <summary>Replaces the open scene at the end of this frame.</summary>
    public void RequestLoad(string name)
    {
        if (!builders.ContainsKey(name)) { Log.Error($"scene '{name}' is not registered"); return; }
        pendingLoad = name;
    }

    public SceneLoadOperation RequestLoadAsync(string name)
    {
        var op = new SceneLoadOperation(name, AsyncFramesToLoad);
        if (!builders.ContainsKey(name)) { Log.Error($"scene '{name}' is not registered"); op.IsDone = true; return op; }
        asyncLoads.Add(op);
        return op;
    }

    /// <summary>Moves asynchronous loads forward once a frame (before the frame calls).</summary>
    public void TickAsync()
    {
        foreach (var op in asyncLoads)
        {
            if (op.framesLeft > 0) op.framesLeft--;
            op.progress = op.framesLeft <= 0 ? 0.9f : 0.9f * (1f - op.framesLeft / (float)(AsyncFramesToLoad + 1));
        }
    }

    /// <summary>End of frame: performs a load that was asked for, then asynchronous loads that are ready.</summary>
    public void FlushLoads()
    {
        if (pendingLoad != null)
        {
            var name = pendingLoad;
            pendingLoad = null;
            LoadNow(name);
        }
        for (int i = 0; i < asyncLoads.Count; i++)
        {
            var op = asyncLoads[i];
            if (op.framesLeft > 0) continue;
            asyncLoads.RemoveAt(i--);
            LoadNow(op.SceneName);
            op.IsDone = true;
        }
    }

    /// <summary>Destroys the open scene's objects and builds the named one; its objects awake once all exist.</summary>
    public void LoadNow(string name)
    {
        var builder = builders[name];
        var old = active;
        foreach (var go in old.roots.ToArray()) rt.Lifecycle.DestroyNow(go);
        old.IsLoaded = false;
        var scene = new Scene(name);
        active = scene;
        building = scene;
        rt.Lifecycle.Suspend();
        try { builder(scene); }
        catch (Exception e) { Log.Exception(e, $"building scene {name}"); }
        finally
        {
            building = null;
            scene.IsLoaded = true;
            rt.Lifecycle.Resume(scene.roots.ToArray());
        }
        rt.OnSceneLoaded(scene);
    }
}

/// <summary>Scene loading, for components.</summary>
public static class SceneManager
{
    public static Scene ActiveScene => Runtime.Current.Scenes.Active;
    public static string ActiveSceneName => Runtime.Current.Scenes.Active.Name;
    public static void Register(string name, Action<Scene> builder) => Runtime.Current.Scenes.Register(name, builder);
    public static bool IsRegistered(string name) => Runtime.Current.Scenes.Has(name);
    /// <summary>Replaces the open scene at the end of the frame; of two loads asked in one frame, the
    /// later one is built and the earlier one never is.</summary>
    public static void LoadScene(string name) => Runtime.Current.Scenes.RequestLoad(name);
    public static SceneLoadOperation LoadSceneAsync(string name) => Runtime.Current.Scenes.RequestLoadAsync(name);
}
