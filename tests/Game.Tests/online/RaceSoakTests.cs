extern alias rendezvous;
using System.Collections.Concurrent;
using System.Net;
using System.Runtime.ExceptionServices;
using rendezvous::Tolva.Rendezvous;
using Tolva.Engine;
using Tolva.Game.Online;
using Tolva.Game.Services;

namespace Tolva.Game.Tests;

/// <summary>Whole games racing each other over loopback, round after round, through the rendezvous
/// service: each game runs on a thread of its own (a runtime belongs to its flow) and all step their
/// frames in turn, so their clocks keep together while the datagrams travel for real.</summary>
[Collection(RealTimeCollection.Name)]
public class RaceSoakTests
{
    /// <summary>One game on its own thread; everything that touches it runs there.</summary>
    sealed class Node : IDisposable
    {
        readonly Thread thread;
        readonly BlockingCollection<(Action work, ManualResetEventSlim done)> queue = new();
        Exception? failure;
        public RaceFixture F = null!;
        /// <summary>Every result message this game has drained.</summary>
        public readonly ConcurrentQueue<string> Results = new();
        public readonly string Name;

        public Node(string name, IPEndPoint service)
        {
            Name = name;
            thread = new Thread(Loop) { IsBackground = true, Name = name };
            thread.Start();
            Do(() =>
            {
                F = new RaceFixture(realSockets: true);
                GameRun.Current.Hooks.bindAnyPort = true;
                PlayerPrefs.SetInt(StoredKeys.P2PPort, 1);
                F.Net.serviceHost = "127.0.0.1";
                F.Net.servicePort = service.Port;
                F.Race.userNameInput!.Content = name;
                F.Race.MessageDrained += (m, _) => { if (m is "0990" or "0980") Results.Enqueue(m); };
                // Every run starts from the same random seed: games apart draw apart, as on two devices.
                for (int i = 0; i < name[0]; i++) RandomSource.Range(0, 2);
            });
        }

        void Loop()
        {
            foreach (var (work, done) in queue.GetConsumingEnumerable())
            {
                try { work(); }
                catch (Exception e) { failure = e; }
                done.Set();
            }
        }

        public void Do(Action work)
        {
            using var done = new ManualResetEventSlim();
            queue.Add((work, done));
            Assert.True(done.Wait(TimeSpan.FromMinutes(2)), $"{Name} did not finish its work");
            if (failure is { } e)
            {
                failure = null;
                ExceptionDispatchInfo.Throw(e);
            }
        }

        public T Get<T>(Func<T> read)
        {
            T value = default!;
            Do(() => value = read());
            return value;
        }

        public float Phase => Get(() => PlayerP2PNet.racePhase);

        public void Dispose()
        {
            try { Do(() => F.Dispose()); }
            finally
            {
                queue.CompleteAdding();
                thread.Join(5000);
            }
        }
    }

    /// <summary>The rendezvous service on a loopback socket, run on the games' clock rather than the
    /// wall clock: the games' frames run far ahead of real time, and its time-outs must keep their
    /// proportion to the games' timers.</summary>
    sealed class GameClockService : IDisposable
    {
        readonly System.Net.Sockets.Socket socket = new(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Dgram, System.Net.Sockets.ProtocolType.Udp);
        readonly RendezvousService service = new(OnlineTuning.Salt);
        readonly byte[] buffer = new byte[2048];
        readonly List<Outgoing> outgoing = new();
        static readonly DateTime T0 = new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        public double Seconds;

        public GameClockService() => socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        public IPEndPoint LocalEndPoint => (IPEndPoint)socket.LocalEndPoint!;

        public void Pump()
        {
            while (socket.Available > 0)
            {
                EndPoint from = new IPEndPoint(IPAddress.Any, 0);
                int n = socket.ReceiveFrom(buffer, ref from);
                outgoing.Clear();
                service.Handle(buffer.AsSpan(0, n), (IPEndPoint)from, T0.AddSeconds(Seconds), outgoing);
                foreach (var o in outgoing) socket.SendTo(System.Text.Encoding.UTF8.GetBytes(o.Text), o.To);
            }
        }

        public void Dispose() => socket.Dispose();
    }

    [ThreadStatic] static GameClockService? clockService;

    /// <summary>One frame of every game in turn, with a short real pause for the datagrams.</summary>
    static void Step(Node[] nodes)
    {
        foreach (var n in nodes) n.Do(() => n.F.Host.Frame());
        Thread.Sleep(1);
        if (clockService is { } s)
        {
            s.Seconds += 1.0 / 60;
            s.Pump();
        }
    }

    static void Run(Node[] nodes, int frames)
    {
        for (int i = 0; i < frames; i++) Step(nodes);
    }

    static void RunUntil(Node[] nodes, Func<bool> condition, string what, int maxFrames = 3000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            Step(nodes);
        }
        Assert.True(condition(), $"timed out waiting for {what}; " + string.Join(" / ", nodes.Select(n => n.Get(() =>
            $"{n.Name}: phase {PlayerP2PNet.racePhase}, searching {n.F.Net.searching}, match phase {n.F.Net.matchPhase}, "
            + $"retries {n.F.Net.phaseRetries}, timer {n.F.Net.phaseTimer:F1}, service {n.F.Net.serviceState}, peers {n.F.Net.peers.Count}, "
            + $"log {string.Join(" | ", Log.Recent.TakeLast(4))}"))));
    }

    /// <summary>After a round: nothing of it is still going to and fro. A settling spell first (answers
    /// under way), then a spell in which no result may arrive anywhere.</summary>
    static void AssertResultsStop(Node[] nodes, string round)
    {
        Run(nodes, 90);
        foreach (var n in nodes) n.Results.Clear();
        Run(nodes, 90);
        foreach (var n in nodes) Assert.True(n.Results.IsEmpty, $"{round}: {n.Name} still gets results: {string.Join(",", n.Results)}");
    }

    [Fact]
    public void Duel_rematches_pressed_in_the_same_frame_race_one_seed_and_end_with_one_winner()
    {
        using var server = new RendezvousServer(new IPEndPoint(IPAddress.Loopback, 0), OnlineTuning.Salt);
        using var a = new Node("Ana", server.LocalEndPoint);
        using var b = new Node("Ben", server.LocalEndPoint);
        var nodes = new[] { a, b };

        foreach (var n in nodes) n.Do(() => n.F.Race.FindRandomMatch()); // connects
        RunUntil(nodes, () => nodes.All(n => n.Get(() => n.F.Net.connected)), "both to connect");
        foreach (var n in nodes) n.Do(() => n.F.Race.FindRandomMatch());

        const int Rounds = 10;
        string lastSeed = "";
        for (int round = 0; round < Rounds; round++)
        {
            string name = $"round {round}";
            RunUntil(nodes, () => nodes.All(n => n.Phase == 1), $"{name}: both to race");
            string seed = a.Get(() => a.F.Board.seedPrefix);
            Assert.NotEqual(lastSeed, seed); // each rematch is a board of its own
            lastSeed = seed;
            Assert.Equal(seed, b.Get(() => b.F.Board.seedPrefix));
            Assert.Equal(a.Get(() => a.F.Net.matchSeed), b.Get(() => b.F.Net.matchSeed));

            var (loser, winner) = round % 2 == 0 ? (a, b) : (b, a);
            loser.Do(() => loser.F.LoseOwnLevel());
            RunUntil(nodes, () => nodes.All(n => n.Phase == 0)
                && loser.Get(() => loser.F.Net.peers[1 - loser.F.Net.selfIndex].peerState) == 2, $"{name}: both to end it");
            Assert.Equal(0, loser.Get(() => loser.F.Race.isWinner));
            Assert.Equal(1, winner.Get(() => winner.F.Race.isWinner));
            Assert.Equal("WINNER", winner.Get(() => winner.F.Race.resultText!.Content));
            AssertResultsStop(nodes, name);

            // Both press play again in the same frame: the offers cross.
            foreach (var n in nodes)
                n.Do(() =>
                {
                    Assert.True(n.F.Main.startAllowed >= 1, $"{name}: {n.Name} cannot play again");
                    n.F.Race.FindRandomMatch();
                });
        }
    }

    [Fact]
    public void A_player_who_leaves_in_the_countdown_and_searches_again_gets_a_new_match()
    {
        using var server = clockService = new GameClockService();
        try { LeaveAndSearchAgain(server); }
        finally { clockService = null; }
    }

    static void LeaveAndSearchAgain(GameClockService server)
    {
        using var a = new Node("Ana", server.LocalEndPoint);
        using var b = new Node("Ben", server.LocalEndPoint);
        var nodes = new[] { a, b };
        foreach (var n in nodes) n.Do(() => n.F.Race.FindRandomMatch());
        RunUntil(nodes, () => nodes.All(n => n.Get(() => n.F.Net.connected)), "both to connect");
        foreach (var n in nodes) n.Do(() => n.F.Race.FindRandomMatch());
        RunUntil(nodes, () => nodes.All(n => n.Phase > 2), "the first match");
        string first = a.Get(() => a.F.Net.matchSeed);

        // Ana goes home in the countdown and searches again at once, while the service still keeps the
        // pairing. Ben, left alone, wins once its race begins, and plays again.
        a.Do(() => { a.F.Race.LeaveRace(); a.F.Race.FindRandomMatch(); });
        RunUntil(nodes, () => b.Phase == 0 && b.Get(() => b.F.Race.isWinner) == 1, "Ben to win the abandoned match");
        b.Do(() => b.F.Race.FindRandomMatch());

        // Neither starts the abandoned match again; both meet in a new one, on a new seed.
        RunUntil(nodes, () => nodes.All(n => n.Phase == 1), "a new match", maxFrames: 3000);
        string second = a.Get(() => a.F.Net.matchSeed);
        Assert.NotEqual(first, second);
        Assert.Equal(second, b.Get(() => b.F.Net.matchSeed));
        Assert.Equal(second, a.Get(() => a.F.Board.seedPrefix));
    }

    [Fact]
    public void A_room_of_three_plays_round_after_round_with_play_again()
    {
        using var server = new RendezvousServer(new IPEndPoint(IPAddress.Loopback, 0), OnlineTuning.Salt);
        using var host = new Node("Hana", server.LocalEndPoint);
        using var g1 = new Node("Gus", server.LocalEndPoint);
        using var g2 = new Node("Gia", server.LocalEndPoint);
        var nodes = new[] { host, g1, g2 };
        var guests = new[] { g1, g2 };

        foreach (var n in nodes) n.Do(() => { n.F.Board.onlineMode = 1; n.F.Net.ConnectService(); });
        RunUntil(nodes, () => nodes.All(n => n.Get(() => n.F.Net.connected)), "all to connect");
        host.Do(() => host.F.Net.CreateRoom());
        RunUntil(nodes, () => host.Get(() => host.F.Race.roomId) != "", "the room");
        string id = host.Get(() => host.F.Race.roomId);
        foreach (var g in guests)
            g.Do(() =>
            {
                g.F.Race.roomIdInputText!.Content = id;
                g.F.Net.JoinRoom();
            });

        const int Rounds = 3;
        string lastSeed = "";
        for (int round = 0; round < Rounds; round++)
        {
            string name = $"room round {round}";
            RunUntil(nodes, () => host.Get(() => host.F.Net.JoinedCount) == 3
                && guests.All(g => g.Get(() => g.F.Net.peers.Count(p => p.peerState >= -9) == 3 && g.F.Net.selfIndex > 0)),
                $"{name}: both guests to join");
            host.Do(() => host.F.Race.OnStartRoomPressed());
            RunUntil(nodes, () => nodes.All(n => n.Phase == 1), $"{name}: all to race");
            string seed = host.Get(() => host.F.Board.seedPrefix);
            Assert.NotEqual(lastSeed, seed);
            lastSeed = seed;
            Assert.All(guests, g => Assert.Equal(seed, g.Get(() => g.F.Board.seedPrefix)));

            // The guests fail one after the other (in turn first): the host, last left racing, wins.
            var (first, second) = round % 2 == 0 ? (g1, g2) : (g2, g1);
            first.Do(() => first.F.LoseOwnLevel());
            RunUntil(nodes, () => first.Phase == 0 && host.Get(() => host.F.Net.peers.Count(p => p.peerState == -1)) == 1, $"{name}: the first out");
            Assert.Equal(1f, second.Phase);
            second.Do(() => second.F.LoseOwnLevel());
            RunUntil(nodes, () => nodes.All(n => n.Phase == 0)
                && guests.All(g => g.Get(() => g.F.Net.peers[0].peerState) == 2), $"{name}: all to end it");
            Assert.Equal(1, host.Get(() => host.F.Race.isWinner));
            Assert.All(guests, g => Assert.Equal(0, g.Get(() => g.F.Race.isWinner)));
            AssertResultsStop(nodes, name);

            // Play again: the host re-opens its lobby, each guest comes back to it.
            host.Do(() => host.F.Net.ReopenRoomAsHost());
            foreach (var g in guests) g.Do(() => g.F.Net.EnterRoomAsGuest());
        }
        Assert.Equal(Rounds, host.Get(() => host.F.Race.roundsWon));
    }
}
