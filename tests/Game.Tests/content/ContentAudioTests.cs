using Tolva.Game.Content;

namespace Tolva.Game.Tests;

public class ContentAudioTests
{
    [Fact]
    public void Every_slot_gives_a_sane_mono_clip()
    {
        foreach (var slot in Sfx.Slots)
        {
            var clip = Sfx.Clip(slot);
            Assert.Equal(44100, clip.SampleRate);
            Assert.Equal(1, clip.Channels);
            if (Sfx.IsMusic(slot)) Assert.InRange(clip.Length, 8f, 16f);
            else Assert.InRange(clip.Length, 0.03f, 2.5f);
            Assert.Same(clip, Sfx.Clip(slot));
        }
    }

    [Fact]
    public void Samples_are_finite_loud_enough_and_never_clip()
    {
        foreach (var slot in Sfx.Slots)
        {
            var s = Sfx.Render(slot);
            Assert.All(s, v => Assert.True(float.IsFinite(v)));
            float peak = s.Max(MathF.Abs);
            Assert.InRange(peak, 0.3f, 0.95f);
            // Starting from silence: no click when a clip starts.
            Assert.True(MathF.Abs(s[0]) < 0.01f, $"{slot} starts at {s[0]}");
            Assert.DoesNotContain(Sfx.Clip(slot).Samples, v => v is short.MaxValue or short.MinValue);
        }
    }

    [Theory]
    [InlineData(SoundSlot.MenuMusic)]
    [InlineData(SoundSlot.LevelMusic)]
    public void Music_loops_join_without_a_click(SoundSlot slot)
    {
        var s = Sfx.Render(slot);
        Assert.True(MathF.Abs(s[0]) < 0.005f && MathF.Abs(s[^1]) < 0.005f, $"ends {s[0]} and {s[^1]}");
        // Across the seam the wave moves no faster than it does in the middle of the loop.
        var seam = s[^32..].Concat(s[..32]).ToArray();
        float seamStep = seam.Zip(seam.Skip(1)).Max(p => MathF.Abs(p.Second - p.First));
        float typicalStep = s.Zip(s.Skip(1)).Max(p => MathF.Abs(p.Second - p.First));
        Assert.True(seamStep <= typicalStep * 0.5f, $"seam step {seamStep}, loop step {typicalStep}");
        // And the loop is not silent around the seam for long: music keeps going into the next turn.
        float rms = MathF.Sqrt(s[^(44100 / 2)..].Select(v => v * v).Average());
        Assert.True(rms > 0.01f, $"last half second rms {rms}");
    }

    // The PCM of a few slots, pinned by digest: the synthesis repeats exactly, run after run.
    [Theory]
    [InlineData(SoundSlot.Shot, 9702, "8e84b49a6b6cd6b0c2573a80fec9ebf952c8452d1eccbc396292e298f010a19d")]
    [InlineData(SoundSlot.Return, 22050, "b3d08999b4f5cfb87ab7f91713d8f1c75be87ffb0b21a10759f15debc21a9423")]
    [InlineData(SoundSlot.LevelMusic, 441000, "63e4c2f0b78385ed0ca3d8dde741d6e72e839dcd1f8cb709a95e3e8d9ebfe708")]
    public void Synthesis_repeats_exactly(SoundSlot slot, int samples, string sha256)
    {
        var pcm = Synth.ToPcm16(Sfx.Render(slot));
        var bytes = new byte[pcm.Length * 2];
        Buffer.BlockCopy(pcm, 0, bytes, 0, bytes.Length);
        Assert.Equal((samples, sha256), (pcm.Length, Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes))));
        Assert.Equal(pcm, Sfx.Clip(slot).Samples);
    }

    [Fact]
    public void Resource_paths_name_the_slot()
    {
        Assert.Equal("Sounds/Merge", Sfx.ResourcePath(SoundSlot.Merge));
        Assert.Equal("Sounds/MenuMusic", Sfx.ResourcePath(SoundSlot.MenuMusic));
        Assert.Equal(11, Sfx.Slots.Select(Sfx.ResourcePath).Distinct().Count());
    }
}
