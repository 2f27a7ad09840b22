namespace Tolva.Engine;

/// <summary>Plays clips through the back end's audio device: one main voice (<see cref="Play"/>) and
/// any number of overlapping one-shots. Volume, pitch and mute apply at once to every voice of the
/// source; <see cref="Stop"/>, <see cref="Pause"/> and <see cref="UnPause"/> act on all of them.
/// Disabling the source or deactivating its object stops it.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;
    float volume = 1f, pitch = 1f;
    bool loop, mute, paused;
    public bool PlayOnAwake;
    int voice;
    readonly List<(int voice, float scale)> oneShots = new();

    static IAudioDevice Device => Runtime.Current.Backend.Audio;

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set { volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); Apply(); }
    }

    public float Pitch
    {
        get => pitch;
        set { pitch = float.IsFinite(value) ? value : 1f; Apply(); }
    }

    /// <summary>A muted source keeps playing silently.</summary>
    public bool Mute
    {
        get => mute;
        set { mute = value; Apply(); }
    }

    /// <summary>Loops the main voice; takes effect at the next <see cref="Play"/>.</summary>
    public bool Loop
    {
        get => loop;
        set => loop = value;
    }

    protected override void Awake() { if (PlayOnAwake) Play(); }

    protected override void OnCloned(Component original)
    {
        voice = 0;
        paused = false;
        oneShots.Clear();
    }

    float Effective(float scale) => mute ? 0f : volume * Math.Clamp(scale, 0f, float.MaxValue);

    /// <summary>Starts <see cref="Clip"/> from the beginning, stopping what the main voice played.</summary>
    public void Play()
    {
        if (Clip == null || !IsActiveAndEnabled) return;
        if (voice != 0) Device.Stop(voice);
        voice = Device.Play(Clip, Effective(1f), pitch, loop);
        if (paused) { ResumeOneShots(); paused = false; }
    }

    /// <summary>Plays the clip over whatever this source plays; several can overlap.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActiveAndEnabled) return;
        if (float.IsNaN(volumeScale)) volumeScale = 0f;
        if (!paused) oneShots.RemoveAll(v => !Device.IsPlaying(v.voice));
        int id = Device.Play(clip, Effective(volumeScale), pitch, false);
        if (id != 0) oneShots.Add((id, volumeScale));
    }

    /// <summary>Stops the main voice and every one-shot.</summary>
    public void Stop()
    {
        if (!Runtime.HasCurrent) return;
        if (voice != 0) Device.Stop(voice);
        voice = 0;
        foreach (var (v, _) in oneShots) Device.Stop(v);
        oneShots.Clear();
        paused = false;
    }

    public void Pause()
    {
        if (paused) return;
        paused = true;
        if (voice != 0) Device.Pause(voice);
        foreach (var (v, _) in oneShots) Device.Pause(v);
    }

    public void UnPause()
    {
        if (!paused) return;
        paused = false;
        if (voice != 0) Device.Resume(voice);
        ResumeOneShots();
    }

    void ResumeOneShots() { foreach (var (v, _) in oneShots) Device.Resume(v); }

    public bool IsPaused => paused;

    /// <summary>The main voice is playing (not paused, not ended). One-shots do not count.</summary>
    public bool IsPlaying => voice != 0 && Device.IsPlaying(voice);

    /// <summary>Pushes volume, mute and pitch to the playing voices (the setters already do).</summary>
    public void Apply()
    {
        if (!Runtime.HasCurrent) return;
        if (voice != 0)
        {
            Device.SetVolume(voice, Effective(1f));
            Device.SetPitch(voice, pitch);
        }
        foreach (var (v, scale) in oneShots)
        {
            Device.SetVolume(v, Effective(scale));
            Device.SetPitch(v, pitch);
        }
    }

    protected override void OnDisable() => Stop();
    protected override void OnDestroy() => Stop();
}
