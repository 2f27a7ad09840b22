namespace Tolva.Engine;

/// <summary>The sound output of a back end. Voices are handles the device gives back.</summary>
public interface IAudioDevice
{
    bool IsAvailable { get; }
    /// <summary>Starts a voice of the clip; returns its handle (0 when nothing plays).</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);
    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    bool IsPlaying(int voice);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
    /// <summary>Once per frame, to let streams and finished voices move on.</summary>
    void Update(float unscaledDelta);
}

/// <summary>A sound as PCM samples (mono or stereo, 16-bit).</summary>
public sealed class AudioClip
{
    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public short[] Samples { get; }
    /// <summary>A slot for the back end's own handle (uploaded sound).</summary>
    public object? BackendHandle { get; set; }

    public AudioClip(string name, int sampleRate, int channels, short[] samples)
    {
        Name = name; SampleRate = sampleRate; Channels = channels; Samples = samples;
    }

    /// <summary>Seconds of sound (0 for a clip without a rate or channels).</summary>
    public float Length => SampleRate <= 0 || Channels <= 0 ? 0f : Samples.Length / (float)((long)SampleRate * Channels);
}

/// <summary>What a headless voice is doing, for tests.</summary>
public readonly record struct HeadlessVoice(int Id, string Clip, float Volume, float Pitch, bool Loop, bool Paused, double Position);

/// <summary>Silent audio that still keeps time, so "is playing" and clip lengths behave as in the window.
/// A voice moves on by the frame time × its pitch and ends at the clip's end unless it loops.</summary>
public sealed class HeadlessAudioDevice : IAudioDevice
{
    sealed class Voice { public AudioClip Clip = null!; public double Position; public bool Loop, Paused; public float Volume, Pitch; }
    readonly Dictionary<int, Voice> voices = new();
    readonly Stack<Voice> spare = new(); // ended voices, reused so that a play allocates nothing
    int next;
    public bool IsAvailable => true;
    public int PlayCount { get; private set; }
    public List<string> Played { get; } = new();
    /// <summary>The volume each play started with, in order.</summary>
    public List<float> PlayedVolumes { get; } = new();

    /// <summary>The voices that have not ended, in the order they started.</summary>
    public List<HeadlessVoice> Voices =>
        voices.OrderBy(p => p.Key).Select(p => new HeadlessVoice(p.Key, p.Value.Clip.Name, p.Value.Volume, p.Value.Pitch, p.Value.Loop, p.Value.Paused, p.Value.Position)).ToList();

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        PlayCount++;
        Played.Add(clip.Name);
        PlayedVolumes.Add(volume);
        var v = spare.Count > 0 ? spare.Pop() : new Voice();
        v.Clip = clip; v.Loop = loop; v.Volume = volume; v.Pitch = pitch; v.Position = 0; v.Paused = false;
        voices[++next] = v;
        return next;
    }

    public void Stop(int voice)
    {
        if (voices.Remove(voice, out var v)) spare.Push(v);
    }
    public void Pause(int voice) { if (voices.TryGetValue(voice, out var v)) v.Paused = true; }
    public void Resume(int voice) { if (voices.TryGetValue(voice, out var v)) v.Paused = false; }
    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var v) && !v.Paused;
    /// <summary>Whether the voice exists at all (playing or paused).</summary>
    public bool Exists(int voice) => voices.ContainsKey(voice);
    public void SetVolume(int voice, float volume) { if (voices.TryGetValue(voice, out var v)) v.Volume = volume; }
    public void SetPitch(int voice, float pitch) { if (voices.TryGetValue(voice, out var v)) v.Pitch = pitch; }

    public void Update(float unscaledDelta)
    {
        // Removing the current entry while enumerating a dictionary is allowed, and copies nothing.
        foreach (var (id, v) in voices)
        {
            if (v.Paused) continue;
            double len = v.Clip.Length;
            v.Position += unscaledDelta * Math.Abs(v.Pitch);
            if (v.Position < len) continue;
            if (v.Loop && len > 0) v.Position %= len;
            else if (!v.Loop || len <= 0) { voices.Remove(id); spare.Push(v); }
        }
    }
}
