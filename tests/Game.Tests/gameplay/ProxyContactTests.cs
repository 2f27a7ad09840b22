using Tolva.Engine;
using Tolva.Game.Gameplay;
using Tolva.Game.Services;

namespace Tolva.Game.Tests;

public class ProxyContactTests
{
    /// <summary>
    /// Builds the whole chain from proxy to clone to ball for both sides. Only the first ball's
    /// kind can be chosen, and the second is kind 1.
    /// </summary>
    static (PhysicalCloneRef a, PhysicalCloneRef b) Pair(int markA, int markB, int kindA = 1)
    {
        PhysicalCloneRef Proxy(string name, int mark, int kind)
        {
            var ball = new GameObject(name).AddComponent<BlockManager>();
            ball.shotMark = mark;
            ball.kind = kind;
            var clone = new GameObject(name + "Clone").AddComponent<PhysicalClone>();
            clone.block = ball;
            var r = new GameObject(name + "Proxy").AddComponent<PhysicalCloneRef>();
            r.clone = clone;
            return r;
        }
        return (Proxy("A", markA, kindA), Proxy("B", markB, 1));
    }

    static SoundManager Sounds()
    {
        // The sound manager is shared through a static instance, so one is created only when none
        // is alive.
        if (!SoundManager.instance.Alive()) new GameObject("SoundManager").AddComponent<SoundManager>();
        return SoundManager.instance!;
    }

    /// <summary>
    /// Adds both counters, so a test can ask whether a touch sounded without caring which sound it
    /// was.
    /// </summary>
    static int Plays(SoundManager sm) => sm.splitSound.simultaneousPlayCount + sm.hitSound.simultaneousPlayCount;

    // Marks of the two balls and the game phase → whether the contact sounds, the marks after it.
    [Theory]
    [InlineData(0, 0, 1, true, 1, 1)]
    [InlineData(1, 0, 1, true, 1, 1)]
    [InlineData(1, 1, 1, false, 1, 1)]
    [InlineData(-1, 0, 1, false, -1, 0)]
    [InlineData(0, 0, -1, false, 0, 0)]
    [InlineData(0, 0, 0, false, 0, 0)]
    public void A_touch_of_two_proxies_sounds_once_and_draws_both_into_the_shot(int markA, int markB, int phase, bool sounds, int afterA, int afterB)
    {
        using var f = new BoardFixture();
        var sm = Sounds();
        f.Main.playPhase = phase;
        var (a, b) = Pair(markA, markB);
        int before = Plays(sm);
        // The engine reports the contact to both bodies.
        a.Touch(b.GameObject);
        // In the first row the report from a has already set both marks to 1, so this second
        // report must add no sound, just like the row that starts with 1 and 1.
        b.Touch(a.GameObject);
        Assert.Equal(sounds ? 1 : 0, Plays(sm) - before);
        Assert.Equal((afterA, afterB), (a.clone!.block!.shotMark, b.clone!.block!.shotMark));
    }

    [Fact]
    public void The_other_balls_kind_chooses_the_sound()
    {
        using var f = new BoardFixture();
        var sm = Sounds();
        f.Main.playPhase = 1;
        var (special, plain) = Pair(0, 0, kindA: 10);
        // Both counters are kept apart here, because the test is about which of them rises.
        int split = sm.splitSound.simultaneousPlayCount, hit = sm.hitSound.simultaneousPlayCount;
        plain.Touch(special.GameObject); // the other one is the special stone
        // Touching a kind 10 stone raises hitSound, and touching a kind 1 ball raises splitSound,
        // whatever the field names suggest.
        Assert.Equal((split, hit + 1), (sm.splitSound.simultaneousPlayCount, sm.hitSound.simultaneousPlayCount));
        var (x, y) = Pair(0, 0);
        y.Touch(x.GameObject);
        Assert.Equal(split + 1, sm.splitSound.simultaneousPlayCount);
    }

    [Fact]
    public void Unwired_proxies_do_nothing()
    {
        using var f = new BoardFixture();
        f.Main.playPhase = 1;
        var (a, b) = Pair(0, 0);
        // A proxy with no clone, tried from both sides because either body may get the report.
        var bare = new GameObject("Bare").AddComponent<PhysicalCloneRef>();
        a.Touch(bare.GameObject);
        bare.Touch(a.GameObject);
        a.Touch(new GameObject("NoProxy"));
        a.Touch(null);
        // Breaks the chain one step later: the clone is there but leads to no ball.
        b.clone!.block = null;
        a.Touch(b.GameObject);
        // The mark stays 0 because no touch found a complete partner. A missing link must also not
        // throw.
        Assert.Equal(0, a.clone!.block!.shotMark);
    }
}
