using System.Collections;
using Tolva.Engine;
using Tolva.Game.Content;
using Setting = Tolva.Game.Services.GameCodes.SoundSetting;

namespace Tolva.Game.Services;

/// <summary>Plays the effects and the music, keeps the player's sound setting and limits how many plays
/// of one slot overlap. Lives for the whole run; a later copy removes itself.</summary>
public sealed class SoundManager : Component
{
    /// <summary>One slot: its clip and the number of its plays in progress.</summary>
    public sealed class Sound
    {
        public AudioClip? clip;
        public int simultaneousPlayCount;
    }

    /// <summary>The live manager; null when there is none (a new runtime starts without one).</summary>
    public static SoundManager? instance => Singleton<SoundManager>.Instance is { } s && s.Alive() ? s : null;
    /// <summary>Most plays of one slot that may overlap.</summary>
    public int maxSameSoundPlays = 12;
    public Sound buttonSound = new();
    public Sound shotSound = new();
    public Sound hitSound = new();
    public Sound mergeSound = new();
    public Sound splitSound = new();
    public Sound returnSound = new();
    public Sound loseSound = new();
    public Sound startSound = new();
    public Sound winSound = new();
    public Sound menuMusic = new();
    public Sound levelMusic = new();
    /// <summary>0 or below no music; 1 menu music everywhere; 2 level music, paused by the continue
    /// offer; 3 and above level music that plays on.</summary>
    public int musicMode = 2;
    /// <summary>0 all on, -1 music off, 1 all off (<see cref="GameCodes.SoundSetting"/>).</summary>
    public int soundState;
    public static event Action<bool>? MuteChanged { add => GameRun.Current.Sound.muteChanged += value; remove => GameRun.Current.Sound.muteChanged -= value; }
    public AudioSource? effectsSource;
    public AudioSource? musicSource;

    protected override void Awake()
    {
        if (!ClaimSingleton(ref Singleton<SoundManager>.Slot, keepAcrossScenes: true)) return;
        var sources = GameObject.GetComponents<AudioSource>();
        while (sources.Count < 2) sources.Add(GameObject.AddComponent<AudioSource>());
        effectsSource = sources[0];
        musicSource = sources[1];
        soundState = PlayerPrefs.GetInt(StoredKeys.Sound, StoredKeys.SoundDefault);
        LoadMissingClips();
    }

    protected override void Start() => SetMuted(soundState == Setting.Off);

    protected override void Update() => KeepSingleton(ref Singleton<SoundManager>.Slot);

    protected override void OnDestroy() => ReleaseSingleton(ref Singleton<SoundManager>.Slot);

    /// <summary>The slot of a value.</summary>
    public Sound GetSound(SoundSlot slot) => slot switch
    {
        SoundSlot.Button => buttonSound,
        SoundSlot.Shot => shotSound,
        SoundSlot.Hit => hitSound,
        SoundSlot.Merge => mergeSound,
        SoundSlot.Split => splitSound,
        SoundSlot.Return => returnSound,
        SoundSlot.Lose => loseSound,
        SoundSlot.Start => startSound,
        SoundSlot.Win => winSound,
        SoundSlot.MenuMusic => menuMusic,
        _ => levelMusic,
    };

    /// <summary>Slots without a clip take the one registered under "Sounds/" + slot, else the
    /// game's synthesised one.</summary>
    public void LoadMissingClips()
    {
        foreach (var slot in Sfx.Slots)
        {
            var s = GetSound(slot);
            if (s.clip != null) continue;
            s.clip = Resources.Load<AudioClip>(Sfx.ResourcePath(slot));
            if (s.clip != null) continue;
            try { s.clip = Sfx.Clip(slot); }
            catch (Exception e) { Log.Exception(e, $"sound {slot}"); }
        }
    }

    /// <summary>Plays a slot through the live manager (nothing when there is none).</summary>
    public static void Play(SoundSlot slot, bool force = false)
    {
        var m = instance;
        if (m != null) m.PlaySound(m.GetSound(slot), force, true, 1f);
    }

    public void PlaySound(Sound sound, bool force = false, bool divideVolume = true, float volume = 1f)
    {
        if (soundState == Setting.Off || sound == null) return;
        if (releaser == null || releaser.IsDone)
        {
            Log.Warning($"sound not played: {this} is not active");
            return;
        }
        if (sound.simultaneousPlayCount >= maxSameSoundPlays && !force) return;
        sound.simultaneousPlayCount++;
        float played = divideVolume && sound.simultaneousPlayCount > 0 ? volume / sound.simultaneousPlayCount : volume;
        if (effectsSource.Alive()) effectsSource.PlayOneShot(sound.clip, played);
        // The slot is held for seven tenths of the clip, never released in the frame it started.
        holds.Add(new Hold(sound, Time.FrameCount, Time.FrameGameTime + 0.7f * (sound.clip?.Length ?? 0f)));
    }

    /// <summary>A play in progress: its slot, the frame it started in and the game time it ends at.</summary>
    readonly record struct Hold(Sound Sound, int Frame, double Until);

    // Plays that still hold their slot, released by one long-lived routine, so that a play allocates
    // nothing (a sound plays every few seconds even on a quiet board).
    readonly List<Hold> holds = new(32);
    Routine? releaser;

    protected override void OnEnable()
    {
        if (!this.Alive() || (releaser != null && !releaser.IsDone)) return;
        // Switching the object off stops its routines, and with them the releases in progress.
        holds.Clear();
        releaser = StartCoroutine(ReleaseHolds());
    }

    IEnumerator ReleaseHolds()
    {
        while (true)
        {
            int frame = Time.FrameCount;
            double now = Time.FrameGameTime;
            for (int i = 0; i < holds.Count; i++)
            {
                var h = holds[i];
                if (h.Frame >= frame || now < h.Until - 1e-9) continue;
                h.Sound.simultaneousPlayCount--;
                holds.RemoveAt(i--);
            }
            yield return null;
        }
    }

    /// <summary>Plays a slot's clip as music from its beginning.</summary>
    public void PlayMusic(Sound music, bool loop)
    {
        if (!musicSource.Alive()) return;
        musicSource.Stop();
        musicSource.Clip = music?.clip;
        musicSource.Loop = loop;
        musicSource.Play();
    }

    public void StopMusic()
    {
        if (musicSource.Alive()) musicSource.Stop();
    }

    /// <summary>Pauses the music where it is (the continue offer of music mode 2).</summary>
    public void PauseMusic()
    {
        if (musicSource.Alive()) musicSource.Pause();
    }

    public void ResumeMusic()
    {
        if (musicSource.Alive()) musicSource.UnPause();
    }

    public bool IsMusicPlaying() => musicSource.Alive() && musicSource.IsActiveAndEnabled && musicSource.IsPlaying;

    public void SetMuted(bool muted)
    {
        foreach (var s in new[] { effectsSource, musicSource })
        {
            if (!s.Alive()) continue;
            s.Mute = muted;
            s.Apply();
        }
    }

    /// <summary>Stores and applies a sound state; the caller sets <see cref="soundState"/> first.</summary>
    public void SetSoundState(int state)
    {
        // Saved at once (the store writes after its quiet time), so a crash or kill keeps the switch.
        PlayerPrefs.SetInt(StoredKeys.Sound, state);
        PlayerPrefs.Save();
        GameRun.Current.Sound.muteChanged?.Invoke(state == Setting.Off);
        SetMuted(state == Setting.Off);
    }

    /// <summary>The sound switch's rule: 0 → -1 → 1 → 0 with music, 0 → 1 → 0 without.</summary>
    public static int NextSoundState(int state, int musicMode) => state switch
    {
        Setting.On => musicMode > 0 ? Setting.MusicOff : Setting.Off,
        Setting.MusicOff => Setting.Off,
        _ => Setting.On,
    };

    /// <summary>The sound switch: moves to the next state, stopping the music when it goes off and
    /// restarting the menu music when everything comes back on; stores and applies the new state and
    /// clicks unless everything is off. The caller refreshes the button's icon.</summary>
    public int ToggleSoundState()
    {
        soundState = NextSoundState(soundState, musicMode);
        if (musicMode > 0 && soundState != Setting.Off)
        {
            StopMusic();
            if (soundState == Setting.On) PlayMusic(menuMusic, true);
        }
        SetSoundState(soundState);
        if (soundState != Setting.Off) PlaySound(buttonSound, false, true, 1f);
        return soundState;
    }

    /// <summary>The sound button's icon for a state.</summary>
    public static string IconName(int state) => state switch
    {
        Setting.Off => "SoundOff",
        Setting.MusicOff => "MusicOff",
        _ => "SoundOn",
    };

    /// <summary>The menus' music rule: with everything on and music in use, the menu music starts
    /// when nothing plays.</summary>
    public void PlayMenuMusicIfIdle()
    {
        if (soundState != Setting.On || musicMode <= 0 || IsMusicPlaying()) return;
        StopMusic();
        PlayMusic(menuMusic, true);
    }

    /// <summary>The levels' music rule (first tap of a level, race start): mode 1 keeps the menu music
    /// (starting it when nothing plays), modes 2 and above restart the level music.</summary>
    public void StartLevelMusic()
    {
        if (soundState != Setting.On || musicMode <= 0) return;
        if (musicMode == 1)
        {
            if (!IsMusicPlaying()) PlayMusic(menuMusic, true);
        }
        else PlayMusic(levelMusic, true);
    }
}
