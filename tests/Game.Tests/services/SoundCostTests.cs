using Tolva.Engine;
using Tolva.Game.Content;
using Tolva.Game.Services;

namespace Tolva.Game.Tests;

/// <summary>Counts allocations, which the process-wide array pool makes again after a collection that
/// other tests' garbage brings on: these run alone.</summary>
[Collection(ProcessWideCollection.Name)]
public class SoundCostTests
{
    /// <summary>A sound manager with a short hit and merge clip, on the current runtime.</summary>
    static SoundManager Manager()
    {
        var go = new GameObject("Sound");
        go.AddComponent<AudioSource>();
        go.AddComponent<AudioSource>();
        var sm = go.AddComponent<SoundManager>();
        sm.hitSound.clip = SoundRig.Clip("Hit", 0.5f);
        sm.mergeSound.clip = SoundRig.Clip("Merge", 0.3f);
        return sm;
    }

    [Fact]
    public void Playing_sounds_allocates_nothing_once_warmed_up()
    {
        using var services = new ServicesHost();
        var host = services.Host;
        var sm = Manager();
        var device = (HeadlessAudioDevice)host.Backend.Audio;
        // The test device records every play: room for them up front, so that only the game's own
        // allocations are counted.
        device.Played.Capacity = device.PlayedVolumes.Capacity = 1000;
        void Round()
        {
            for (int i = 0; i < 3; i++) sm.PlaySound(sm.hitSound);
            sm.PlaySound(sm.mergeSound, true, false, 0.5f);
            host.Frames(45); // every slot released again
        }
        for (int i = 0; i < 3; i++) Round();
        Assert.Equal(0, sm.hitSound.simultaneousPlayCount);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) Round();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        Assert.Equal(23 * 4, device.PlayCount);
        Assert.Equal(0, sm.hitSound.simultaneousPlayCount + sm.mergeSound.simultaneousPlayCount);
    }

    [Fact]
    public void A_manager_switched_off_and_on_again_still_releases_its_slots()
    {
        using var services = new ServicesHost();
        var host = services.Host;
        var sm = Manager();
        host.Frames(2);
        sm.PlaySound(sm.hitSound);
        sm.GameObject.SetActive(false);
        // Switched off, it plays nothing (and the play in progress keeps its slot).
        sm.PlaySound(sm.mergeSound);
        Assert.Equal(0, sm.mergeSound.simultaneousPlayCount);
        sm.GameObject.SetActive(true);
        host.Frames(40);
        Assert.Equal(1, sm.hitSound.simultaneousPlayCount);

        sm.PlaySound(sm.mergeSound);
        Assert.Equal(1, sm.mergeSound.simultaneousPlayCount);
        host.Frames(12); // 0.2 s, short of 0.21 s
        Assert.Equal(1, sm.mergeSound.simultaneousPlayCount);
        host.Frames(2);
        Assert.Equal(0, sm.mergeSound.simultaneousPlayCount);
    }
}
