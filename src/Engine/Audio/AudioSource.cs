namespace Tolva.Engine;

/// <summary>Plays clips through the back end's audio device.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;
    public float Volume = 1f;
    public float Pitch = 1f;
    public bool Loop;
    public bool Mute;
    public bool PlayOnAwake;
    int voice;
    readonly List<int> oneShots = new();

    static IAudioDevice Device => Runtime.Current.Backend.Audio;

    protected override void Awake() { if (PlayOnAwake) Play(); }

    protected override void OnCloned(Component original) { voice = 0; }

    public void Play()
    {
        if (Clip == null) return;
        Stop();
        voice = Device.Play(Clip, Mute ? 0 : Volume, Pitch, Loop);
    }

    /// <summary>Plays the clip over whatever this source plays; several can overlap.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        oneShots.RemoveAll(v => !Device.IsPlaying(v));
        oneShots.Add(Device.Play(clip, Mute ? 0 : Volume * volumeScale, Pitch, false));
    }

    public void Stop()
    {
        if (voice != 0) Device.Stop(voice);
        voice = 0;
    }

    public void Pause() { if (voice != 0) Device.Pause(voice); }
    public void UnPause() { if (voice != 0) Device.Resume(voice); }
    public bool IsPlaying => voice != 0 && Device.IsPlaying(voice);

    /// <summary>Pushes volume, mute and pitch changes to the playing voice.</summary>
    public void Apply()
    {
        if (voice == 0) return;
        Device.SetVolume(voice, Mute ? 0 : Volume);
        Device.SetPitch(voice, Pitch);
    }

    protected override void OnDestroy() => Stop();
}
