/*
 * Tests how SoundManager limits, scales and releases overlapping plays, switches sound and music,
 * and survives a scene change. SoundRig builds a Runtime on a hand-driven clock and a backend
 * whose audio device is RecordingAudio, so a test reads what reached the device from Plays. A test
 * creates the rig, calls Make for a manager with known clips, plays sounds, and steps time with
 * Frames. Sound states in these tests are 0 for everything on, -1 for music off and 1 for
 * everything off.
 */
using Tolva.Engine;
using Tolva.Game.Content;
using Tolva.Game.Services;

namespace Tolva.Game.Tests;

/// <summary>Headless audio that also records the volume of every play.</summary>
sealed class RecordingAudio : IAudioDevice
{
    readonly HeadlessAudioDevice inner = new();
    public List<(string clip, float volume, bool loop)> Plays { get; } = new();
    public bool IsAvailable => true;
    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        // Records the volume as the device receives it, after the manager has divided it. A play
        // the manager drops never gets here and leaves no entry.
        Plays.Add((clip.Name, volume, loop));
        return inner.Play(clip, volume, pitch, loop);
    }
    public void Stop(int voice) => inner.Stop(voice);
    public void Pause(int voice) => inner.Pause(voice);
    public void Resume(int voice) => inner.Resume(voice);
    public bool IsPlaying(int voice) => inner.IsPlaying(voice);
    public void SetVolume(int voice, float volume) => inner.SetVolume(voice, volume);
    public void SetPitch(int voice, float pitch) => inner.SetPitch(voice, pitch);
    public void Update(float unscaledDelta) => inner.Update(unscaledDelta);
}

/// <summary>
/// Owns the runtime, its clock and its data folder for one test. Dispose it, or the runtime is not
/// shut down and the folder stays on disk.
/// </summary>
sealed class SoundRig : IDisposable
{
    /// <summary>
    /// Passes everything to a headless backend except the audio, which is the recorder, and screen
    /// capture, which reports failure.
    /// </summary>
    sealed class Backend : IBackend
    {
        readonly HeadlessBackend inner = new();
        public RecordingAudio Recorder { get; } = new();
        public IAudioDevice Audio => Recorder;
        public int ScreenWidth => inner.ScreenWidth;
        public int ScreenHeight => inner.ScreenHeight;
        public ITextMeasurer TextMeasurer => inner.TextMeasurer;
        public void Attach(Runtime runtime) => inner.Attach(runtime);
        public void Detach() => inner.Detach();
        public void PollInput(InputState input) => inner.PollInput(input);
        public void Render(Runtime runtime) => inner.Render(runtime);
        public bool CaptureScreen(string path) => false;
    }

    /// <summary>
    /// A new name per rig keeps a sound state stored by one test from reaching the next.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "tolva-sound-" + Guid.NewGuid().ToString("N"));
    readonly FakeClock clock = new();
    readonly Backend backend = new();
    public Runtime Runtime { get; }
    public List<(string clip, float volume, bool loop)> Plays => backend.Recorder.Plays;

    public SoundRig(int? storedSound = null)
    {
        Runtime = new Runtime(new RuntimeOptions { DataPath = dir, Clock = clock, Backend = backend, LogToFile = false, RandomSeed = 1 });
        // Stored after the runtime exists and before Make builds a manager, so the manager starts
        // with this value. Null stores nothing and leaves the manager on its default.
        if (storedSound is int s) PlayerPrefs.SetInt(StoredKeys.Sound, s);
    }

    /// <summary>
    /// One channel at 1000 samples a second, so 0.5 s becomes 500 samples. The samples are silent;
    /// the tests need only the name and the length.
    /// </summary>
    public static AudioClip Clip(string name, float seconds = 1f) => new(name, 1000, 1, new short[(int)(1000 * seconds)]);

    /// <summary>A manager whose slots hold one-second clips named after the slots (or no clips).</summary>
    public SoundManager Make(int musicMode = 2, bool clips = true)
    {
        // The clips go onto a template first, so the instance made from it already has them when
        // it starts.
        var tmpl = GameObject.CreateTemplate("Sound");
        tmpl.AddComponent<AudioSource>();
        tmpl.AddComponent<AudioSource>();
        var t = tmpl.AddComponent<SoundManager>();
        t.musicMode = musicMode;
        foreach (var slot in Sfx.Slots) t.GetSound(slot).clip = clips ? Clip(slot.ToString()) : null;
        var m = EngineObject.Instantiate(tmpl).GetComponent<SoundManager>()!;
        // A starting manager fills its empty slots with registered or synthesised clips, so
        // clearing the template is not enough: the live instance has to be cleared too.
        if (!clips) foreach (var slot in Sfx.Slots) m.GetSound(slot).clip = null;
        Frames(1);
        return m;
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            // The clock and the runtime move by the same sixtieth of a second, so 60 frames are
            // one second for both. Moving one alone would let them drift apart.
            clock.Advance(1000.0 / 60);
            Runtime.Frame(1f / 60);
        }
    }

    public void Dispose()
    {
        // The runtime is shut down before its folder is deleted. An IOException, for a file still
        // in use or a folder that is not there, is ignored so that it cannot fail a test.
        Runtime.Shutdown();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}

public class SoundOverlapTests
{
    [Fact]
    public void Plays_of_one_slot_beyond_the_limit_are_dropped_and_each_overlap_is_quieter()
    {
        using var rig = new SoundRig();
        var m = rig.Make();
        // The limit is 12 at once, so the thirteenth play is the one dropped. No frame runs in the
        // loop, so no slot is released in between.
        for (int i = 0; i < 13; i++) m.PlaySound(m.mergeSound, false, true, 1f);
        var merges = rig.Plays.Where(p => p.clip == "Merge").Select(p => p.volume).ToList();
        // The nth overlapping play gets the volume divided by n: 1, 0.5, 0.333 and so on down to
        // 1/12.
        Assert.Equal(Enumerable.Range(1, 12).Select(n => 1f / n), merges);
        Assert.Equal(12, m.mergeSound.simultaneousPlayCount);

        // Other slots are not limited by this one; a forced play goes over the limit.
        m.PlaySound(m.hitSound, false, true, 1f);
        // The second argument forces the play past the limit. It still counts, so the volume is
        // divided by 13: 0.5 / 13 is about 0.038.
        m.PlaySound(m.mergeSound, true, true, 0.5f);
        Assert.Equal(("Hit", 1f), (rig.Plays[^2].clip, rig.Plays[^2].volume));
        Assert.Equal(("Merge", 0.5f / 13), (rig.Plays[^1].clip, rig.Plays[^1].volume));
        Assert.Equal(13, m.mergeSound.simultaneousPlayCount);
    }

    [Fact]
    public void A_slot_is_released_after_seven_tenths_of_its_clip()
    {
        using var rig = new SoundRig();
        var m = rig.Make();
        // Seven tenths of 2 s is 1.4 s, or 84 frames: 80 frames fall short of it and 8 more go
        // past it.
        m.winSound.clip = SoundRig.Clip("Win", 2f);
        m.PlaySound(m.winSound, false, true, 1f);
        rig.Frames(80);   // 1.33 s, short of 1.4 s
        Assert.Equal(1, m.winSound.simultaneousPlayCount);
        rig.Frames(8);
        Assert.Equal(0, m.winSound.simultaneousPlayCount);
        m.PlaySound(m.winSound, false, true, 0.8f);
        // The full 0.8 shows that the count started again from zero; a slot still held would have
        // halved it to 0.4.
        Assert.Equal(0.8f, rig.Plays[^1].volume);
    }

    [Fact]
    public void Undivided_plays_keep_the_requested_volume()
    {
        using var rig = new SoundRig();
        var m = rig.Make();
        // The third argument turns the division off. With it on, the second play would come out at
        // 0.3.
        m.PlaySound(m.shotSound, false, false, 0.6f);
        m.PlaySound(m.shotSound, false, false, 0.6f);
        Assert.Equal(new[] { 0.6f, 0.6f }, rig.Plays.Select(p => p.volume));
    }

    [Fact]
    public void Slots_without_a_clip_stay_silent()
    {
        using var rig = new SoundRig();
        var m = rig.Make(clips: false);
        m.PlaySound(m.splitSound);
        SoundManager.Play(SoundSlot.Return);
        m.PlayMusic(m.menuMusic, true);
        rig.Frames(3);
        Assert.Empty(rig.Plays);
        // A play without a clip must not take a slot either, since it has no length after which to
        // release it.
        Assert.Equal(0, m.splitSound.simultaneousPlayCount);
        Assert.False(m.IsMusicPlaying());
    }

    [Fact]
    public void Empty_slots_take_the_registered_clip_else_the_synthesised_one()
    {
        using var rig = new SoundRig();
        // Registered before the component is added, because the clips are checked straight after
        // that with no frame in between.
        Resources.Register(Sfx.ResourcePath(SoundSlot.Merge), () => SoundRig.Clip("registered-merge"));
        // The object has no AudioSource of its own, so both sources counted below come from the
        // manager.
        var go = new GameObject("Sound");
        var m = go.AddComponent<SoundManager>();
        Assert.Equal("registered-merge", m.mergeSound.clip?.Name);
        // The very same object, not just an equal clip: the synthesised sound is shared, not made
        // anew for this manager.
        Assert.Same(Sfx.Clip(SoundSlot.Hit), m.hitSound.clip);
        Assert.All(Sfx.Slots, s => Assert.NotNull(m.GetSound(s).clip));
        // Missing sources are added: one for effects, one for music.
        Assert.Equal(2, go.GetComponents<AudioSource>().Count);
        Assert.NotSame(m.effectsSource, m.musicSource);
    }
}

public class SoundSwitchTests
{
    [Fact]
    public void With_music_the_switch_cycles_on_music_off_all_off()
    {
        using var rig = new SoundRig();
        var m = rig.Make(musicMode: 2);
        m.PlayMenuMusicIfIdle();
        Assert.True(m.IsMusicPlaying());

        // From 0 the switch goes to -1, then 1, then back to 0. Effects still play at -1, so the
        // switch's own click is heard.
        Assert.Equal(-1, m.ToggleSoundState());
        Assert.False(m.IsMusicPlaying());
        Assert.Equal("Button", rig.Plays[^1].clip);
        Assert.Equal(-1, PlayerPrefs.GetInt(StoredKeys.Sound));
        // With music off both ways of starting it must do nothing; otherwise changing screens
        // would bring the music back.
        m.PlayMenuMusicIfIdle();
        m.StartLevelMusic();
        Assert.False(m.IsMusicPlaying());

        // Counted before the switch, so the comparison below covers the switch's own click as well
        // as the hit sound.
        int before = rig.Plays.Count;
        Assert.Equal(1, m.ToggleSoundState());
        Assert.True(m.effectsSource!.Mute && m.musicSource!.Mute);
        m.PlaySound(m.hitSound);
        Assert.Equal(before, rig.Plays.Count);

        Assert.Equal(0, m.ToggleSoundState());
        Assert.False(m.effectsSource.Mute || m.musicSource.Mute);
        Assert.True(m.IsMusicPlaying());
        Assert.Contains(("MenuMusic", 1f, true), rig.Plays);
        // The click comes last, after the menu music has been started again.
        Assert.Equal("Button", rig.Plays[^1].clip);
        Assert.Equal(3, rig.Runtime.Settings.SaveCount);   // each switch is saved as it changes
        Assert.Equal("SoundOn", SoundManager.IconName(m.soundState));
    }

    [Fact]
    public void Without_music_the_switch_toggles_on_and_off_and_never_starts_music()
    {
        using var rig = new SoundRig();
        var m = rig.Make(musicMode: 0);
        // Mode 0 has no music to switch off, so -1 is skipped and the state alternates between 1
        // and 0.
        Assert.Equal(1, m.ToggleSoundState());
        Assert.Equal(0, m.ToggleSoundState());
        Assert.Equal(1, m.ToggleSoundState());
        Assert.Equal(0, m.ToggleSoundState());
        m.PlayMenuMusicIfIdle();
        m.StartLevelMusic();
        // Music is recognised by its loop flag, as the click sounds of the switch are not looped.
        Assert.DoesNotContain(rig.Plays, p => p.loop);
    }

    [Fact]
    public void Stored_all_off_mutes_at_start_and_the_switch_turns_everything_on()
    {
        using var rig = new SoundRig(storedSound: 1);
        var m = rig.Make(musicMode: 1);
        Assert.Equal(1, m.soundState);
        Assert.True(m.effectsSource!.Mute && m.musicSource!.Mute);
        m.PlaySound(m.buttonSound);
        // A muted manager sends nothing to the device at all, rather than a play at volume zero.
        Assert.Empty(rig.Plays);

        Assert.Equal(0, m.ToggleSoundState());
        Assert.True(m.IsMusicPlaying());
        Assert.Equal(new[] { "MenuMusic", "Button" }, rig.Plays.Select(p => p.clip));
    }

    [Theory]
    [InlineData(0, "SoundOn")]
    [InlineData(-1, "MusicOff")]
    [InlineData(1, "SoundOff")]
    [InlineData(7, "SoundOn")] // a stored value the switch never makes: nothing is muted, so the icon says on
    public void Icon_names_follow_the_state(int state, string icon) => Assert.Equal(icon, SoundManager.IconName(state));
}

public class SoundMusicTests
{
    [Theory]
    [InlineData(1, "MenuMusic")]
    [InlineData(2, "LevelMusic")]
    [InlineData(3, "LevelMusic")]
    public void Level_music_follows_the_mode(int mode, string clip)
    {
        using var rig = new SoundRig();
        var m = rig.Make(musicMode: mode);
        m.StartLevelMusic();
        // Nothing was playing before, so in mode 1 this call starts the menu music itself.
        Assert.Equal((clip, true), (rig.Plays[^1].clip, rig.Plays[^1].loop));
        int plays = rig.Plays.Count;
        m.StartLevelMusic();
        // Mode 1 leaves the menu music running; the level modes restart the level music.
        Assert.Equal(mode == 1 ? plays : plays + 1, rig.Plays.Count);
    }

    [Fact]
    public void Music_pauses_resumes_and_counts_as_stopped_when_its_source_is_off()
    {
        using var rig = new SoundRig();
        var m = rig.Make();
        m.PlayMusic(m.levelMusic, true);
        m.PauseMusic();
        Assert.False(m.IsMusicPlaying());
        m.ResumeMusic();
        Assert.True(m.IsMusicPlaying());
        // Being switched off counts as not playing, first for the source alone and then for the
        // whole object. Each is switched back on before the next check so that the causes stay
        // apart.
        m.musicSource!.Enabled = false;
        Assert.False(m.IsMusicPlaying());
        m.musicSource.Enabled = true;
        m.GameObject.SetActive(false);
        Assert.False(m.IsMusicPlaying());
        m.GameObject.SetActive(true);
        m.StopMusic();
        Assert.False(m.IsMusicPlaying());
    }

    [Fact]
    public void The_first_manager_is_kept_across_scenes_and_a_later_copy_removes_itself()
    {
        using var rig = new SoundRig();
        var first = rig.Make();
        // Starts as null so that a MuteChanged event that never comes is told apart from one that
        // reports false.
        bool? muted = null;
        SoundManager.MuteChanged += OnMute;
        try
        {
            // The second scene brings its own Sound object, as a scene built with a manager would.
            // That copy has to go, and the static instance has to stay the first one.
            SceneManager.Register("Other", _ =>
            {
                var go = new GameObject("Sound");
                go.AddComponent<AudioSource>();
                go.AddComponent<SoundManager>();
            });
            rig.Runtime.LoadSceneNow("Other");
            rig.Frames(2);
            Assert.Same(first, SoundManager.instance);
            Assert.True(first.Alive());
            Assert.DoesNotContain(SceneManager.ActiveScene.RootObjects, o => o.Alive() && o.Name == "Sound");

            first.soundState = 1;
            first.SetSoundState(1);
            Assert.True(muted);
        }
        finally { SoundManager.MuteChanged -= OnMute; }
        // The event is static, so the handler is taken off in the finally block; left on, it would
        // outlive this test.
        void OnMute(bool m) => muted = m;
    }
}
