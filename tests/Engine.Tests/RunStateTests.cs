/*
 * Checks that state and singletons belong to one engine runtime, whether runtimes follow one
 * another or live side by side in separate async flows. Each test gets its runtimes from
 * EngineFixture and looks at them both directly, through a.Runtime, and through static access such
 * as Manager.instance, Runtime.Current and Log. What the static access returns depends on the
 * runtime of the calling flow, so the order in which fixtures are made and disposed matters.
 */
using Tolva.Engine;

namespace Tolva.Engine.Tests;

public class RunStateTests
{
    sealed class Counter { public int Value; }

    sealed class Manager : Component
    {
        public static Manager? instance { get => Singleton<Manager>.Instance; set => Singleton<Manager>.Instance = value; }
        /// <summary>
        /// The tests never assign instance themselves: they rely on AddComponent running Awake at
        /// once, which fills the slot.
        /// </summary>
        protected override void Awake() => ClaimSingleton(ref Singleton<Manager>.Slot);
    }

    [Fact]
    public void State_is_made_once_per_runtime_and_a_new_runtime_starts_fresh()
    {
        using var a = new EngineFixture();
        var first = a.Runtime.State<Counter>();
        first.Value = 5;
        Assert.Same(first, a.Runtime.State<Counter>());
        using var b = new EngineFixture();
        Assert.Equal(0, b.Runtime.State<Counter>().Value);
        Assert.Equal(5, a.Runtime.State<Counter>().Value);
    }

    [Fact]
    public void A_singleton_of_a_finished_runtime_does_not_reach_the_next()
    {
        using (var f = new EngineFixture())
        {
            new GameObject("m").AddComponent<Manager>();
            Assert.NotNull(Manager.instance);
        }
        Assert.Null(Manager.instance);
        using var next = new EngineFixture();
        Assert.Null(Manager.instance);
        var second = new GameObject("m").AddComponent<Manager>();
        Assert.Same(second, Manager.instance);
    }

    [Fact]
    public async Task Runtimes_made_in_two_flows_do_not_see_each_other_and_their_threads_see_their_own()
    {
        // The flows meet twice. The first meeting proves that both runtimes and managers are alive
        // together; the second holds each flow back until both have logged, so a line leaking
        // across would already be in Log.Recent.
        using var gate = new Barrier(2);
        async Task<(bool own, bool threadOwn, string log)> Run(string name)
        {
            await Task.Yield();
            using var f = new EngineFixture();
            new GameObject(name).AddComponent<Manager>();
            Assert.True(gate.SignalAndWait(TimeSpan.FromSeconds(60)), "the other flow never came");
            Log.Info("from " + name);
            Runtime? seenOnThread = null;
            var t = new Thread(() => seenOnThread = Runtime.CurrentOrNull);
            t.Start();
            t.Join();
            Assert.True(gate.SignalAndWait(TimeSpan.FromSeconds(60)), "the other flow never came");
            bool own = ReferenceEquals(Runtime.Current, f.Runtime) && Manager.instance?.Name == name;
            return (own, ReferenceEquals(seenOnThread, f.Runtime), string.Join("|", Log.Recent));
        }
        var results = await Task.WhenAll(Task.Run(() => Run("one")), Task.Run(() => Run("two")));
        Assert.All(results, r => Assert.True(r.own && r.threadOwn));
        Assert.Contains("from one", results[0].log);
        Assert.DoesNotContain("from two", results[0].log);
        Assert.Contains("from two", results[1].log);
        Assert.DoesNotContain("from one", results[1].log);
    }
}
