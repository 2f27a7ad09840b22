namespace Tolva.Engine;

/// <summary>Runs the engine without a window at a fixed frame time on a fake clock, so a test of
/// N frames gives the same result every run.</summary>
public sealed class HeadlessHost : IDisposable
{
    public Runtime Runtime { get; }
    public HeadlessBackend Backend { get; }
    public FakeClock Clock { get; } = new();
    public float FrameTime { get; }

    public HeadlessHost(string dataPath, float frameTime = 1f / 60f, int seed = 12345, HeadlessBackend? backend = null)
    {
        FrameTime = frameTime;
        Backend = backend ?? new HeadlessBackend();
        Runtime = new Runtime(new RuntimeOptions
        {
            DataPath = dataPath,
            Clock = Clock,
            RandomSeed = seed,
            Backend = Backend,
            LogToFile = false,
        });
    }

    public void Frame()
    {
        Clock.Advance(FrameTime * 1000.0);
        Runtime.Frame(FrameTime);
    }

    public void Frames(int n) { for (int i = 0; i < n; i++) Frame(); }

    public void Seconds(float s) => Frames((int)MathF.Ceiling(s / FrameTime - 1e-4f));

    /// <summary>Runs frames until the condition holds; false when it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    public void Dispose() => Runtime.Shutdown();
}
