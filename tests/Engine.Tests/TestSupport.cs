/*
 * Gives engine tests a disposable headless engine on its own temporary folder, and a component
 * that records its lifecycle calls. Make the fixture before any game object, since it brings up
 * the runtime they join.
 */
using Tolva.Engine;

namespace Tolva.Engine.Tests;

/// <summary>A headless engine over a fresh temporary data folder.</summary>
public sealed class EngineFixture : IDisposable
{
    public string Folder { get; } = Directory.CreateTempSubdirectory("tolva-engine-").FullName;
    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;

    public EngineFixture() { Host = new HeadlessHost(Folder); }

    public void Dispose()
    {
        // The host goes first, while its folder still exists for any last write. An IOException
        // from the deletion is swallowed, so a failed clean-up does not fail the test.
        Host.Dispose();
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}

/// <summary>Writes every lifecycle call it gets into a shared journal.</summary>
public class Recorder : Component
{
    public List<string> Journal = new();
    public string Label = "";
    public Recorder? Buddy;

    void Note(string what) => Journal.Add($"{Label}:{what}");
    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void OnDisable() => Note("OnDisable");
    protected override void Start() => Note("Start");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void OnDestroy() => Note("OnDestroy");
    protected override void OnPostRender() => Note("PostRender");
}
