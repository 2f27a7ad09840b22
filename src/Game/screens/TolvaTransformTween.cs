using System.Numerics;
using Tolva.Engine;

namespace Tolva.Game.Screens;

/// <summary>A small tween of one transform, apart from the tweening library: five channels (world
/// position, world angles, local scale, local position, local angles), each stepped once per frame
/// so that it covers its share of the remaining way in its share of the remaining time.</summary>
public sealed class TolvaTransformTween : Component
{
    public const int WorldPosition = 0, WorldAngles = 1, LocalScale = 2, LocalPosition = 3, LocalAngles = 4;
    const int Channels = 5;

    public Transform? target;
    public float angleWrapThreshold = 250f;
    readonly float[] timeLeft = new float[Channels];
    readonly Vector3[] goal = new Vector3[Channels];
    readonly bool[] active = new bool[Channels];

    public float TimeLeft(int channel) => timeLeft[channel];
    public bool IsActive(int channel) => active[channel];
    public Vector3 Goal(int channel) => goal[channel];

    protected override void Start() => target = Transform;

    public void StartChannel(int channel, Vector3 goalValue, float duration)
    {
        if (!NeedsTween(channel, goalValue)) return;
        if ((uint)channel >= Channels) return; // no such channel to run
        timeLeft[channel] += duration;
        goal[channel] = goalValue;
        active[channel] = true;
    }

    public void MoveTo(Vector3 goalValue, float duration) => StartChannel(WorldPosition, goalValue, duration);

    public bool NeedsTween(int channel, Vector3 goalValue)
    {
        if (target == null) return false;
        if ((uint)channel >= Channels) return true;
        if (active[channel] && Same(goal[channel], goalValue)) return false;
        return !Same(Read(channel), goalValue);
    }

    static bool Same(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 0.00001f;

    Vector3 Read(int channel) => channel switch
    {
        WorldPosition => target!.Position,
        WorldAngles => target!.EulerAngles,
        LocalScale => target!.LocalScale,
        LocalPosition => target!.LocalPosition,
        _ => target!.LocalEulerAngles,
    };

    void Write(int channel, Vector3 v)
    {
        switch (channel)
        {
            case WorldPosition: target!.Position = v; break;
            case WorldAngles: target!.EulerAngles = v; break;
            case LocalScale: target!.LocalScale = v; break;
            case LocalPosition: target!.LocalPosition = v; break;
            default: target!.LocalEulerAngles = v; break;
        }
    }

    public void StepChannel(int channel, float fraction)
    {
        if (target == null || (uint)channel >= Channels) return;
        var v = Read(channel);
        if (channel == WorldAngles || channel == LocalAngles) UnwrapAngles(channel, v);
        Write(channel, v + (goal[channel] - v) * fraction);
    }

    /// <summary>Moves the goal by a whole turn on each axis where it lies at least the threshold away,
    /// so that the turn takes the shorter way.</summary>
    public void UnwrapAngles(int channel, Vector3 current)
    {
        if (angleWrapThreshold <= 0f) return;
        var g = goal[channel];
        g.X = Unwrap(current.X, g.X);
        g.Y = Unwrap(current.Y, g.Y);
        g.Z = Unwrap(current.Z, g.Z);
        goal[channel] = g;
    }

    float Unwrap(float current, float g)
    {
        if (MathF.Abs(current - g) < angleWrapThreshold) return g;
        return g <= current ? g + 360f : g - 360f;
    }

    protected override void Update()
    {
        if (target == null) return;
        float dt = Time.DeltaTime;
        for (int c = 0; c < Channels; c++)
        {
            if (!active[c]) continue;
            float fraction;
            if (timeLeft[c] <= dt)
            {
                timeLeft[c] = 0f;
                active[c] = false;
                fraction = 1f;
            }
            else
            {
                fraction = dt / timeLeft[c];
                timeLeft[c] -= dt;
            }
            StepChannel(c, fraction);
        }
    }
}
