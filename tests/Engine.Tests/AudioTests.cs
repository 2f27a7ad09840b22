/*
 * Drives audio sources on the headless backend, where a voice ends only as the test advances the
 * host's time. Each test starts voices through an AudioSource and checks both the source's own
 * state and the device's list of live voices, since one-shots show only in the latter. Clip
 * lengths and waits are chosen to fall clearly before or after the moment a voice should end.
 */
using Tolva.Engine;

namespace Tolva.Engine.Tests;

public class AudioTests
{
    /// <summary>A silent clip of the given length at 1000 samples a second.</summary>
    static AudioClip Clip(string name, float seconds, int channels = 1) =>
        new(name, 1000, channels, new short[(int)(seconds * 1000) * channels]);

    /// <summary>
    /// The cast holds because the fixture's host runs on the headless backend; it gives access to
    /// the voices and the volumes they started with.
    /// </summary>
    static HeadlessAudioDevice Device(EngineFixture f) => (HeadlessAudioDevice)f.Host.Backend.Audio;

    /// <summary>
    /// Length is samples / (rate * channels): 1500 / (1000 * 2) = 0.75 s. A zero rate or channel
    /// count must give 0.
    /// </summary>
    [Theory]
    [InlineData(1000, 1, 1500, 1.5f)]
    [InlineData(1000, 2, 1500, 0.75f)]
    [InlineData(0, 1, 1500, 0f)]   // no rate: no length instead of infinity
    [InlineData(1000, 0, 1500, 0f)]
    public void Clip_length_comes_from_rate_and_channels(int rate, int channels, int samples, float seconds)
    {
        Assert.Equal(seconds, new AudioClip("c", rate, channels, new short[samples]).Length, 5);
    }

    [Fact]
    public void Play_runs_for_the_clip_length_and_loop_keeps_playing()
    {
        using var f = new EngineFixture();
        var src = new GameObject("music").AddComponent<AudioSource>();
        src.Clip = Clip("tune", 0.5f);
        src.Play();
        Assert.True(src.IsPlaying);
        // 0.4 s is inside the 0.5 s clip; the next 0.2 s make 0.6 s and pass its end.
        f.Host.Seconds(0.4f);
        Assert.True(src.IsPlaying);
        f.Host.Seconds(0.2f);
        Assert.False(src.IsPlaying);

        src.Loop = true;
        src.Play();
        // Two seconds are four lengths of the clip, so only looping can keep it playing.
        f.Host.Seconds(2f);
        Assert.True(src.IsPlaying);
        src.Stop();
        Assert.False(src.IsPlaying);
        Assert.Empty(Device(f).Voices);
    }

    [Fact]
    public void Pause_holds_the_position_and_resume_goes_on()
    {
        using var f = new EngineFixture();
        var src = new GameObject("music").AddComponent<AudioSource>();
        src.Clip = Clip("tune", 0.5f);
        // The one-shot is as long as the main clip and starts with it, so both must pause together
        // and end together.
        src.PlayOneShot(Clip("fx", 0.5f));
        src.Play();
        f.Host.Seconds(0.3f);
        src.Pause();
        Assert.False(src.IsPlaying);
        Assert.True(src.IsPaused);
        f.Host.Seconds(2f);
        Assert.Equal(2, Device(f).Voices.Count); // paused voices, the one-shot too, stay
        src.UnPause();
        Assert.True(src.IsPlaying);
        // The 2 s spent paused do not count: 0.3 + 0.1 = 0.4 s is still inside the clip, and 0.2 s
        // more ends it.
        f.Host.Seconds(0.1f);
        Assert.True(src.IsPlaying);
        f.Host.Seconds(0.2f);
        Assert.False(src.IsPlaying);
        Assert.Empty(Device(f).Voices);
    }

    [Fact]
    public void One_shots_overlap_with_their_volume_scale_and_follow_volume_and_mute()
    {
        using var f = new EngineFixture();
        var src = new GameObject("fx").AddComponent<AudioSource>();
        src.Volume = 0.8f;
        var hit = Clip("hit", 1f);
        src.PlayOneShot(hit);
        src.PlayOneShot(hit, 0.5f);
        // A null clip is accepted and adds no voice, which the two volumes below confirm.
        src.PlayOneShot(null);
        var dev = Device(f);
        Assert.Equal(new[] { 0.8f, 0.4f }, dev.Voices.Select(v => v.Volume));
        Assert.False(src.IsPlaying); // one-shots are not the main voice

        src.Mute = true;
        Assert.All(dev.Voices, v => Assert.Equal(0f, v.Volume));
        src.PlayOneShot(hit);
        // A one-shot started while muted gets volume 0 from its start, yet keeps its scale of 1
        // and so comes back at 0.8 on unmuting.
        Assert.Equal(0f, dev.PlayedVolumes[^1]);
        src.Mute = false;
        Assert.Equal(new[] { 0.8f, 0.4f, 0.8f }, dev.Voices.Select(v => v.Volume));

        src.Volume = 2f; // clamped to 1
        // Each voice's volume is worked out again from source volume times its own scale: 1 * 1, 1
        // * 0.5, 1 * 1.
        Assert.Equal(new[] { 1f, 0.5f, 1f }, dev.Voices.Select(v => v.Volume));
        src.Stop();
        Assert.Empty(dev.Voices);
    }

    [Fact]
    public void Pitch_changes_how_fast_a_voice_ends()
    {
        using var f = new EngineFixture();
        var src = new GameObject("fx").AddComponent<AudioSource>();
        src.Clip = Clip("tune", 1f);
        src.Play();
        // Set after Play, so the change must reach a voice already running. At double speed the 1
        // s clip ends after 0.5 s, between the checks at 0.45 s and 0.55 s.
        src.Pitch = 2f;
        f.Host.Seconds(0.45f);
        Assert.True(src.IsPlaying);
        f.Host.Seconds(0.1f);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Disabled_or_inactive_sources_stop_and_do_not_start()
    {
        using var f = new EngineFixture();
        var go = new GameObject("music");
        var src = go.AddComponent<AudioSource>();
        src.Clip = Clip("tune", 5f);
        // Looping rules out the clip simply running out as the reason for the silence.
        src.Loop = true;
        src.Play();
        go.SetActive(false);
        Assert.False(src.IsPlaying);
        // On an inactive object both ways of starting a sound must be ignored, not kept for later.
        src.Play();
        src.PlayOneShot(src.Clip);
        Assert.Empty(Device(f).Voices);
        go.SetActive(true);
        src.Play();
        src.Enabled = false;
        Assert.Empty(Device(f).Voices);
    }

    [Fact]
    public void Play_on_awake_starts_once_and_a_copy_plays_its_own_voice()
    {
        using var f = new EngineFixture();
        var template = GameObject.CreateTemplate("jingle");
        var src = template.AddComponent<AudioSource>();
        src.Clip = Clip("jingle", 1f);
        src.PlayOnAwake = true;
        var dev = Device(f);
        Assert.Empty(dev.Voices); // templates get no lifecycle calls

        var a = EngineObject.Instantiate(template).GetComponent<AudioSource>()!;
        var b = EngineObject.Instantiate(template).GetComponent<AudioSource>()!;
        // No frame has run since the copies were made, so play on awake takes effect within
        // Instantiate itself.
        Assert.Equal(2, dev.Voices.Count);
        a.Stop();
        Assert.Single(dev.Voices);
        Assert.True(b.IsPlaying);
    }
}
