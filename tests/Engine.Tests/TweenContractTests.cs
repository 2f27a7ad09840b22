namespace Tolva.Engine.Tests;

/// <summary>What the tweens promise beyond their timing: completion inside a sequence, when a tween made
/// during the pass starts, and loops that keep their overshoot.</summary>
public class TweenContractTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("tolva-tween-").FullName;
    HeadlessHost? host;

    // A quarter second per frame keeps the timings exact in binary.
    HeadlessHost Host() => host ??= new HeadlessHost(dir, 0.25f);

    public void Dispose()
    {
        host?.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_tween_inside_a_sequence_runs_its_completion_call_once_when_it_ends()
    {
        var h = Host();
        var done = new List<string>();
        float value = 0;
        var seq = Tween.Sequence()
            .Append(Tween.Float(0, 1, 0.5f, v => value = v).OnComplete(() => done.Add($"first@{Time.GameTime}")))
            .Append(Tween.Delay(0.5f, () => done.Add($"timer@{Time.GameTime}")))
            .OnComplete(() => done.Add($"sequence@{Time.GameTime}"));
        h.Frames(6);
        Assert.Equal(new[] { "first@0.5", "timer@1", "sequence@1" }, done);
        Assert.Equal(1f, value);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_tween_made_during_the_tween_pass_starts_in_the_next_pass()
    {
        var h = Host();
        var log = new List<string>();
        Tween.Delay(0, () =>
        {
            log.Add($"first@{Time.FrameCount}");
            Tween.Delay(0, () => log.Add($"second@{Time.FrameCount}"));
        });
        h.Frame();
        Assert.Equal(new[] { "first@1" }, log);
        h.Frame();
        Assert.Equal(new[] { "first@1", "second@2" }, log);
    }

    [Theory]
    [InlineData(LoopType.Restart, new[] { 2f / 3, 1f / 3, 0f, 2f / 3, 1f / 3 })]
    [InlineData(LoopType.Yoyo, new[] { 2f / 3, 2f / 3, 0f, 2f / 3, 2f / 3 })]
    public void A_looping_tween_keeps_each_rounds_overshoot(LoopType type, float[] expected)
    {
        var h = Host();
        float value = -1;
        // 3/8 s a round against frames of 1/4 s: most frames cross a round's end part of the way in.
        Tween.Float(0, 1, 0.375f, v => value = v).SetEase(Ease.Linear).SetLoops(-1, type);
        var seen = new List<float>();
        for (int i = 0; i < expected.Length; i++) { h.Frame(); seen.Add(value); }
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], seen[i], 4);
    }
}
