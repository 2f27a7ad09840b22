/*
 * Plays clips through raylib and gives each play an integer voice id, which the other calls take.
 * Play finds or uploads the clip's sounds, takes a free slot, starts it and records a voice.
 * Update has to run regularly: it restarts ended loops and releases other ended voices, so that
 * their slots and records can be used again. A voice can be held by its own pause and by the focus
 * pause, and is heard only when neither is set.
 */
using Raylib_cs;

namespace Tolva.Engine.Desktop;

/// <summary>Sound through raylib: each clip is uploaded once as a sound, and overlapping plays of it
/// use aliases of that sound. Loops restart when they end. With no sound device everything is
/// silent and one line says so. Main thread only.</summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>
    /// The slots of one clip: -1 is Base, 0 and up index Aliases. Aliases are kept until Dispose,
    /// so indices held by voices stay valid.
    /// </summary>
    sealed class ClipSounds
    {
        public Sound Base;
        public readonly List<Sound> Aliases = new();
        public readonly HashSet<int> Busy = new(); // alias indices held by live voices; -1 is the base sound
    }

    sealed class Voice
    {
        public AudioClip Clip = null!;
        public Sound Sound;
        public int Slot;
        /// <summary>
        /// Two separate holds, so ending one does not resume a voice the other still holds.
        /// </summary>
        public bool Loop, Paused, FocusPaused;
    }

    /// <summary>
    /// Keyed by reference: two clip objects with equal samples are uploaded separately.
    /// </summary>
    readonly Dictionary<AudioClip, ClipSounds> clips = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<int, Voice> voices = new();
    readonly Stack<Voice> spare = new(); // ended voices, reused so that a play allocates nothing
    /// <summary>
    /// The last id given out; ids start at 1 because Play returns 0 for no voice.
    /// </summary>
    int next;
    bool opened, focusPaused, warnedThread;
    readonly int ownerThread = Environment.CurrentManagedThreadId;

    public bool IsAvailable { get; }

    public RaylibAudioDevice(bool open)
    {
        // IsAvailable stays false, so Play returns 0 and no voice ever exists for the other calls
        // to find.
        if (!open) { Log.Info("sound is off"); return; }
        // The sound library's complaints about a missing card are for the log, not the terminal.
        var said = NativeChatter.Capture(Raylib.InitAudioDevice);
        if (said.Length > 0) Log.Write(LogLevel.Info, $"sound library ({said.Length} lines): {string.Join(" | ", said)}", console: false);
        opened = true;
        IsAvailable = Raylib.IsAudioDeviceReady();
        if (!IsAvailable) Log.Warning("no sound device: the game runs silently");
    }

    public int VoiceCount => voices.Count;

    /// <summary>raylib is not thread-safe: calls from other threads are dropped (and said once).</summary>
    bool OnOwnerThread()
    {
        if (Environment.CurrentManagedThreadId == ownerThread) return true;
        if (!warnedThread) { warnedThread = true; Log.Error("sound called from a thread other than the window's; ignored"); }
        return false;
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (!IsAvailable || !OnOwnerThread() || clip.Samples.Length == 0 || clip.Channels is < 1 or > 2 || clip.SampleRate <= 0) return 0;
        var cs = Sounds(clip);
        if (cs == null) return 0;
        int slot = FreeSlot(cs);
        var s = slot < 0 ? cs.Base : cs.Aliases[slot];
        cs.Busy.Add(slot);
        // A reused slot still has the volume and pitch of its previous voice, so both are set on
        // each play.
        Raylib.SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(s, Math.Max(0.01f, pitch));
        Raylib.PlaySound(s);
        var v = spare.Count > 0 ? spare.Pop() : new Voice();
        // The record may come from the spare stack, so every field has to be set here.
        v.Clip = clip; v.Sound = s; v.Slot = slot; v.Loop = loop; v.Paused = v.FocusPaused = false;
        voices[++next] = v;
        // A voice started while the window is unfocused is held at once and begins when focus
        // returns.
        if (focusPaused) { Raylib.PauseSound(s); v.FocusPaused = true; }
        return next;
    }

    ClipSounds? Sounds(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var cs)) return cs;
        Sound snd;
        // raylib copies the samples into its own buffer, so the pin need only last for the load.
        fixed (short* p = clip.Samples)
        {
            // SampleCount is per channel: 88200 interleaved stereo values give 44100.
            var wave = new Wave
            {
                SampleCount = (uint)(clip.Samples.Length / clip.Channels),
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = p,
            };
            snd = Raylib.LoadSoundFromWave(wave);
        }
        if (!Raylib.IsSoundValid(snd)) { Log.Warning($"sound {clip.Name} could not be loaded"); return null; }
        cs = new ClipSounds { Base = snd };
        clips[clip] = cs;
        return cs;
    }

    static int FreeSlot(ClipSounds cs)
    {
        // With -1, 0 and 1 busy and two aliases loaded, a third is added and 2 returned; once
        // voice 0's slot is freed, 0 is returned instead.
        if (!cs.Busy.Contains(-1)) return -1;
        for (int i = 0; i < cs.Aliases.Count; i++) if (!cs.Busy.Contains(i)) return i;
        cs.Aliases.Add(Raylib.LoadSoundAlias(cs.Base));
        return cs.Aliases.Count - 1;
    }

    /// <summary>
    /// Does not stop the sound, so it must have ended or been stopped first. The record may be
    /// reused by the next Play.
    /// </summary>
    void Release(int id, Voice v)
    {
        voices.Remove(id);
        if (clips.TryGetValue(v.Clip, out var cs)) cs.Busy.Remove(v.Slot);
        spare.Push(v);
    }

    public void Stop(int voice)
    {
        if (!OnOwnerThread() || !voices.TryGetValue(voice, out var v)) return;
        Raylib.StopSound(v.Sound);
        Release(voice, v);
    }

    public void Pause(int voice)
    {
        if (!OnOwnerThread() || !voices.TryGetValue(voice, out var v) || v.Paused) return;
        v.Paused = true;
        if (!v.FocusPaused) Raylib.PauseSound(v.Sound);
    }

    public void Resume(int voice)
    {
        if (!OnOwnerThread() || !voices.TryGetValue(voice, out var v) || !v.Paused) return;
        v.Paused = false;
        // Under a focus pause only the flag changes; SetFocus resumes the sound later.
        if (!v.FocusPaused) Raylib.ResumeSound(v.Sound);
    }

    /// <summary>
    /// A voice held only by the focus pause still counts as playing.
    /// </summary>
    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var v) && !v.Paused;

    public void SetVolume(int voice, float volume)
    {
        if (OnOwnerThread() && voices.TryGetValue(voice, out var v)) Raylib.SetSoundVolume(v.Sound, Math.Clamp(volume, 0f, 1f));
    }

    public void SetPitch(int voice, float pitch)
    {
        if (OnOwnerThread() && voices.TryGetValue(voice, out var v)) Raylib.SetSoundPitch(v.Sound, Math.Max(0.01f, pitch));
    }

    public void Update(float unscaledDelta)
    {
        if (voices.Count == 0) return;
        // Removing the current entry while enumerating a dictionary is allowed, and copies nothing.
        foreach (var (id, v) in voices)
        {
            // raylib reports a paused sound as not playing, so without the two pause checks a held
            // voice would be restarted or released.
            if (v.Paused || v.FocusPaused || Raylib.IsSoundPlaying(v.Sound)) continue;
            if (v.Loop) Raylib.PlaySound(v.Sound);
            else Release(id, v);
        }
    }

    /// <summary>Pauses every voice while the window is not focused; resumes them on return.</summary>
    public void SetFocus(bool focused)
    {
        if (focused == !focusPaused) return;
        focusPaused = !focused;
        foreach (var v in voices.Values)
        {
            if (!focused && !v.FocusPaused)
            {
                v.FocusPaused = true;
                if (!v.Paused) Raylib.PauseSound(v.Sound);
            }
            else if (focused && v.FocusPaused)
            {
                v.FocusPaused = false;
                if (!v.Paused) Raylib.ResumeSound(v.Sound);
            }
        }
    }

    public bool FocusPaused => focusPaused;

    public void Dispose()
    {
        foreach (var v in voices.Values) Raylib.StopSound(v.Sound);
        voices.Clear();
        foreach (var cs in clips.Values)
        {
            // Aliases share the base sound's sample data, so they are unloaded before it.
            foreach (var a in cs.Aliases) Raylib.UnloadSoundAlias(a);
            Raylib.UnloadSound(cs.Base);
        }
        clips.Clear();
        if (opened && IsAvailable) Raylib.CloseAudioDevice();
        opened = false;
    }
}
