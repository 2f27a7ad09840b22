namespace Tolva.Engine;

public sealed class RuntimeOptions
{
    /// <summary>The data folder; null resolves it from the environment (see <see cref="DataFolder"/>).</summary>
    public string? DataPath;
    public IClock? Clock;
    public int RandomSeed = Environment.TickCount;
    public float FixedDeltaTime = 1f / 50f;
    /// <summary>At most this many physics steps in one frame, so a slow frame cannot snowball.</summary>
    public int MaxStepsPerFrame = 8;
    public IBackend? Backend;
    /// <summary>Write the log to "log.txt" in the data folder.</summary>
    public bool LogToFile = true;
}

/// <summary>The running engine: scenes, lifecycle, time, input, physics, tweens and stored settings.
/// One runtime is current per flow of control (a thread and the work it starts: tasks, threads, socket
/// callbacks), so runs side by side in one process (tests) do not see each other; hosts create it and
/// call <see cref="Frame"/> once per frame.
/// Frame order: time → input → starts → physics steps (fixed, with contact and trigger events) →
/// starts → user-interface events → frame calls → routines and tweens → late calls → render and
/// after-render calls → end-of-frame routines → end-of-frame destroys and scene loads → stored settings.</summary>
public sealed class Runtime
{
    // Flows with the execution context: work a runtime's flow starts sees that runtime.
    static readonly AsyncLocal<Runtime?> flowCurrent = new();
    static Runtime? current { get => flowCurrent.Value; set => flowCurrent.Value = value; }
    public static Runtime Current => current ?? throw new InvalidOperationException("no engine runtime is running");
    public static bool HasCurrent => current != null;
    /// <summary>The current runtime, or null (one read where a caller would ask twice).</summary>
    public static Runtime? CurrentOrNull => current;

    readonly StateBag states = new();

    internal readonly Lifecycle Lifecycle;
    internal readonly RoutineRunner Routines;
    internal readonly SceneRegistry Scenes;
    internal readonly TimeState Time = new();
    internal readonly ResourceRegistry Resources = new();
    internal System.Random Random;
    public IClock Clock { get; }
    public string DataPath { get; }
    /// <summary>The log's file in the data folder.</summary>
    public const string LogFileName = "log.txt";
    public StoredSettings Settings { get; }
    /// <summary>Writes the settings and the game's save files off the frame thread.</summary>
    public FileWriter Writer { get; } = new();
    public InputState Input { get; } = new();
    public PhysicsWorld Physics { get; }
    public TweenRunner Tweens { get; }
    public IBackend Backend { get; }
    public UiSystem Ui { get; }
    public RuntimeOptions Options { get; }
    double accumulator;
    bool shutDown;
    bool sceneChanged;

    /// <summary>Raised after each scene load, once its objects are awake.</summary>
    public event Action<Scene>? SceneLoaded;

    public Runtime(RuntimeOptions? options = null)
    {
        Options = options ?? new RuntimeOptions();
        current?.Shutdown();
        current = this;
        Clock = Options.Clock ?? new RealClock();
        DataPath = Options.DataPath ?? DataFolder.Resolve();
        Directory.CreateDirectory(DataPath);
        Log.BeginFlow();
        if (Options.LogToFile) Log.OpenFile(Path.Combine(DataPath, LogFileName));
        Random = new System.Random(Options.RandomSeed);
        Time.FixedDeltaTime = Options.FixedDeltaTime;
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineRunner(this);
        Scenes = new SceneRegistry(this);
        DataFolder.RemoveStaleTemporaries(DataPath);
        Settings = new StoredSettings(Path.Combine(DataPath, "settings.json"), Writer);
        Physics = new PhysicsWorld(this);
        Tweens = new TweenRunner(this);
        Ui = new UiSystem(this);
        Backend = Options.Backend ?? new HeadlessBackend();
        Backend.Attach(this);
    }

    /// <summary>The run's one <typeparamref name="T"/>, made on first use: state that lives as long as this
    /// runtime (a new runtime starts with fresh copies). Safe from any thread.</summary>
    public T State<T>() where T : class, new() => states.Get<T>();

    public Scene ActiveScene => Scenes.Active;
    public int FrameCount => Time.FrameCount;
    public int LiveComponentCount => Lifecycle.LiveCount;
    public int RunningRoutineCount => Routines.Count;

    /// <summary>Builds the named scene now (as at the end of a frame). Hosts use it for the first scene.</summary>
    public void LoadSceneNow(string name)
    {
        if (current != this) current = this;
        Scenes.LoadNow(name);
    }

    internal void OnSceneLoaded(Scene scene)
    {
        sceneChanged = true;
        SceneLoaded?.Invoke(scene);
    }

    /// <summary>Runs one frame that took <paramref name="unscaledDelta"/> seconds of wall time.</summary>
    public void Frame(float unscaledDelta)
    {
        if (current != this) current = this;
        Settings.DeferWrites = true;
        var t = Time;
        t.FrameCount++;
        t.UnscaledDeltaTime = unscaledDelta;
        t.DeltaTime = unscaledDelta * t.TimeScale;
        t.UnscaledTimeExact += unscaledDelta;
        t.GameTimeExact += t.DeltaTime;

        Backend.PollInput(Input);
        Backend.Audio.Update(unscaledDelta);
        Input.BeginFrame();
        Scenes.TickAsync();
        Lifecycle.RunStarts();

        accumulator += t.DeltaTime;
        int steps = 0;
        while (accumulator >= t.FixedDeltaTime - 1e-7 && steps < Options.MaxStepsPerFrame)
        {
            accumulator -= t.FixedDeltaTime;
            steps++;
            t.FixedTimeExact += t.FixedDeltaTime;
            t.InFixedStep = true;
            try
            {
                Lifecycle.CallFixedUpdate();
                Tweens.TickPhysics();
                Physics.Step(t.FixedDeltaTime);
                Physics.DeliverEvents();
                Routines.Tick(RoutineRunner.PhaseFixed);
            }
            finally { t.InFixedStep = false; }
        }
        if (steps == Options.MaxStepsPerFrame) accumulator = Math.Min(accumulator, t.FixedDeltaTime);

        Lifecycle.RunStarts();
        Ui.ProcessPointer();
        Lifecycle.CallUpdate();
        Routines.Tick(RoutineRunner.PhaseFrame);
        Tweens.Tick();
        Lifecycle.CallLateUpdate();
        Backend.Render(this);
        Routines.Tick(RoutineRunner.PhaseEndOfFrame);
        Lifecycle.FlushDestroys();
        Scenes.FlushLoads();
        // Stored settings go out here, after the frame's work, never from inside it; the writer's
        // thread puts them on disk.
        Settings.FlushIfDue(t.UnscaledTimeExact, sceneChanged);
        Settings.DeferWrites = false;
        sceneChanged = false;
        Input.EndFrame();
    }

    /// <summary>The back end calls this after each camera has drawn, for the after-render calls.</summary>
    public void CameraRendered(GameObject cameraObject) => Lifecycle.PostRender(cameraObject);

    /// <summary>Destroys every object (so singletons of this run read as gone) and releases the back end.</summary>
    public void Shutdown()
    {
        if (shutDown) return;
        shutDown = true;
        var was = current;
        current = this;
        foreach (var scene in Scenes.LoadedScenes.ToArray())
            foreach (var go in scene.RootObjects.ToArray()) Lifecycle.DestroyNow(go);
        current = was == this ? null : was;
        // Every save asked for lands before the process may end; what the last calls stored is
        // written after them, on this thread.
        Writer.Dispose();
        Settings.Flush();
        Backend.Detach();
        Physics.Dispose();
        if (Options.LogToFile) Log.OpenFile(null);
    }
}
