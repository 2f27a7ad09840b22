using System.Numerics;

namespace Tolva.Engine;

/// <summary>One named state of an animator controller: a pose of the animated object as a function of
/// the seconds spent in the state (rest values of the object at hand), or no motion at all.</summary>
public sealed class AnimatorState
{
    public string Name = "";
    /// <summary>Sets the object's pose from its rest pose and the time in the state; null: the rest pose.</summary>
    public Action<Animator, float>? Pose;
}

/// <summary>The states an animator can switch between; the first is the entry state.</summary>
public sealed class AnimatorController
{
    public string Name = "Controller";
    public List<AnimatorState> States = new();

    public AnimatorState? Find(string name) => States.Find(s => s.Name == name);
}

/// <summary>Plays the states of its controller on its object: one state at a time, switched by name.
/// Parameters are stored for the controller's poses and for callers that read them back.</summary>
public sealed class Animator : Component
{
    AnimatorController? controller;
    AnimatorState? state;
    bool restTaken;
    readonly Dictionary<string, float> floats = new();
    readonly Dictionary<string, int> ints = new();
    readonly Dictionary<string, bool> bools = new();

    public Vector3 RestPosition { get; private set; }
    public Quaternion RestRotation { get; private set; } = Quaternion.Identity;
    public Vector3 RestScale { get; private set; } = Vector3.One;
    /// <summary>Seconds since the current state was entered.</summary>
    public float StateTime { get; private set; }
    public float Speed = 1f;

    /// <summary>Setting a controller enters its first state.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            state = value is { States.Count: > 0 } ? value.States[0] : null;
            StateTime = 0f;
        }
    }

    public string CurrentState => state?.Name ?? "";

    /// <summary>Switches to the named state; a blend time of 0 switches at once. Unknown names are ignored.</summary>
    public void CrossFade(string stateName, float blendSeconds)
    {
        _ = blendSeconds; // the poses switch without a blend
        var next = controller?.Find(stateName);
        if (next == null) { Log.Warning($"animator state not found: {stateName}"); return; }
        state = next;
        StateTime = 0f;
        Apply();
    }

    public void Play(string stateName) => CrossFade(stateName, 0f);

    public void SetFloat(string name, float v) => floats[name] = v;
    public float GetFloat(string name) => floats.GetValueOrDefault(name);
    public void SetInteger(string name, int v) => ints[name] = v;
    public int GetInteger(string name) => ints.GetValueOrDefault(name);
    public void SetBool(string name, bool v) => bools[name] = v;
    public bool GetBool(string name) => bools.GetValueOrDefault(name);

    protected override void Update()
    {
        StateTime += Time.DeltaTime * Speed;
        Apply();
    }

    void Apply()
    {
        if (!restTaken)
        {
            restTaken = true;
            RestPosition = Transform.LocalPosition;
            RestRotation = Transform.LocalRotation;
            RestScale = Transform.LocalScale;
        }
        state?.Pose?.Invoke(this, StateTime);
    }
}
