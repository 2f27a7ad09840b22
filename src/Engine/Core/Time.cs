namespace Tolva.Engine;

/// <summary>Where the runtime reads wall time from: the real clock in the window, a fake one in tests.</summary>
public interface IClock
{
    /// <summary>Milliseconds since some fixed moment; never goes backwards.</summary>
    double ElapsedMilliseconds { get; }
}

public sealed class RealClock : IClock
{
    readonly System.Diagnostics.Stopwatch sw = System.Diagnostics.Stopwatch.StartNew();
    public double ElapsedMilliseconds => sw.Elapsed.TotalMilliseconds;
}

/// <summary>A clock that moves only when told to; the headless host advances it by its frame time.</summary>
public sealed class FakeClock : IClock
{
    public double ElapsedMilliseconds { get; set; }
    public void Advance(double ms) => ElapsedMilliseconds += ms;
}

/// <summary>Frame and game time of the running runtime.</summary>
internal sealed class TimeState
{
    public float DeltaTime;
    public float UnscaledDeltaTime;
    public double GameTimeExact;
    public double UnscaledTimeExact;
    public double FixedTimeExact;
    public int FrameCount;
    public float TimeScale = 1f;
    public float FixedDeltaTime = 1f / 50f;
    public bool InFixedStep;
}

/// <summary>Frame and game time, read by components.</summary>
public static class Time
{
    static TimeState S => Runtime.Current.Time;
    /// <summary>Seconds of game time this frame took (the fixed step inside physics calls).</summary>
    public static float DeltaTime => S.InFixedStep ? S.FixedDeltaTime : S.DeltaTime;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    /// <summary>Seconds of game time since the runtime started.</summary>
    public static float GameTime => (float)(S.InFixedStep ? S.FixedTimeExact : S.GameTimeExact);
    /// <summary>The frame's game time in full precision, also inside a physics step: what timed
    /// routine waits count from.</summary>
    public static double FrameGameTime => S.GameTimeExact;
    public static float UnscaledTime => (float)S.UnscaledTimeExact;
    public static float FixedDeltaTime => S.FixedDeltaTime;
    public static int FrameCount => S.FrameCount;
    public static float TimeScale { get => S.TimeScale; set => S.TimeScale = Math.Max(0f, value); }
    /// <summary>Milliseconds on the runtime's clock (real in the window, fake in tests).</summary>
    public static double ClockMilliseconds => Runtime.Current.Clock.ElapsedMilliseconds;
}

/// <summary>A millisecond stopwatch on the runtime's clock, so tests see the same readings every run.
/// Its runs add up: Stop holds the total, Start goes on from it, Reset and Restart begin at 0.</summary>
public sealed class EngineStopwatch
{
    double startedAt;
    double accumulated;
    bool running;

    public bool IsRunning => running;

    public void Start()
    {
        if (running) return;
        running = true;
        startedAt = Time.ClockMilliseconds;
    }

    public void Stop()
    {
        if (!running) return;
        accumulated += Time.ClockMilliseconds - startedAt;
        running = false;
    }

    public void Reset() { running = false; accumulated = 0; }
    public void Restart() { Reset(); Start(); }

    public double ElapsedMillisecondsExact => accumulated + (running ? Time.ClockMilliseconds - startedAt : 0);
    public long ElapsedMilliseconds => (long)ElapsedMillisecondsExact;
}
