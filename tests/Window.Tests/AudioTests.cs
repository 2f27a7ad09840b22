/*
 * Checks that the window backend's audio gives overlapping voices distinct non-zero handles,
 * follows a voice through pause, resume and stop, and answers 0 for a clip it cannot play or when
 * there is no sound device.
 */
using Tolva.Engine;

namespace Tolva.Window.Tests;

[Collection("Window")]
public class AudioTests(WindowFixture fixture)
{
    static AudioClip Beep(int channels)
    {
        // 4410 frames at 44100 Hz last 0.1 s; two channels make 8820 samples.
        var samples = new short[4410 * channels];
        for (int i = 0; i < samples.Length; i++) samples[i] = (short)(MathF.Sin(i * 0.06f) * 8000);
        return new AudioClip("beep", 44100, channels, samples);
    }

    [WindowFact]
    public void Voices_play_pause_and_stop_or_stay_silent_without_a_device()
    {
        using var run = new WindowRun(fixture);
        var audio = run.Backend.Audio;
        var clip = Beep(2);
        // Looping keeps this 0.1 s voice alive, so the later checks cannot fail because it ran
        // out.
        int a = audio.Play(clip, 0.5f, 1f, loop: true);
        int b = audio.Play(clip, 0.5f, 1.5f, loop: false); // overlaps the first
        if (!audio.IsAvailable)
        {
            Assert.Equal((0, 0), (a, b));
            Assert.False(audio.IsPlaying(a));
            audio.Pause(a); audio.Resume(a); audio.Stop(a); audio.SetVolume(a, 1); audio.SetPitch(a, 2);
            audio.Update(0.1f);
            return;
        }
        Assert.NotEqual(0, a);
        Assert.NotEqual(a, b);
        Assert.True(audio.IsPlaying(a) && audio.IsPlaying(b));
        audio.Pause(a);
        Assert.False(audio.IsPlaying(a));
        audio.Resume(a);
        Assert.True(audio.IsPlaying(a));
        audio.Stop(a);
        Assert.False(audio.IsPlaying(a));
    }

    [WindowFact]
    public void Bad_clips_play_nothing()
    {
        using var run = new WindowRun(fixture);
        var audio = run.Backend.Audio;
        Assert.Equal(0, audio.Play(new AudioClip("empty", 44100, 1, Array.Empty<short>()), 1, 1, false));
        // 600 samples over six channels are 100 whole frames, so it is the channel count that is
        // refused here.
        Assert.Equal(0, audio.Play(new AudioClip("six", 44100, 6, new short[600]), 1, 1, false));
    }
}
