using System.Numerics;
using Tolva.Engine;

namespace Tolva.Game.Gameplay;

/// <summary>The tutorial finger's two looping clips, moving the finger around the place it had when the
/// clip started (and back there when it stops): "HelpFingerRect" sweeps sideways as a drag that turns
/// the cue, "HelpFingerRect2" pulls along the power slider.</summary>
public sealed class FingerAnimation : Component
{
    public const string AimClip = "HelpFingerRect";
    public const string PowerClip = "HelpFingerRect2";

    /// <summary>Half the sweep of the aim clip and the pull of the power clip, in reference units.</summary>
    public float aimSweep = 120f, powerPull = 260f;
    public float period = 1.4f;

    public string? Playing { get; private set; }
    float time;
    Vector3 origin;

    public void Play(string clip)
    {
        if (clip != AimClip && clip != PowerClip) { Log.Warning($"finger has no clip '{clip}'"); return; }
        Stop();
        Playing = clip;
        origin = Transform.LocalPosition;
        Apply();
    }

    public void Stop()
    {
        if (Playing != null) Transform.LocalPosition = origin;
        Playing = null;
        time = 0;
    }

    protected override void Update()
    {
        if (Playing == null) return;
        time += Time.UnscaledDeltaTime;
        Apply();
    }

    void Apply()
    {
        if (Playing == null) return;
        float phase = time % period / period;
        Transform.LocalPosition = origin + (Playing == AimClip
            ? new Vector3(MathF.Sin(phase * MathF.Tau) * aimSweep, 0, 0)
            : new Vector3(phase * powerPull, 0, 0));
    }
}
