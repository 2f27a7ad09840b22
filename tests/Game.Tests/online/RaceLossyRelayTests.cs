extern alias rendezvous;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using rendezvous::Tolva.Rendezvous;
using Tolva.Engine;
using Tolva.Game.Online;
using Tolva.Game.Services;

namespace Tolva.Game.Tests;

/// <summary>A race over loopback in which every datagram to and from the second client passes an
/// in-process relay that drops a fifth of them and delays the rest by up to 100 ms. On top of the draw,
/// the first copy of the match reply and of each result is always lost, so the race only ends well when
/// the service and the clients send them again.</summary>
[Collection(RealTimeCollection.Name)]
public class RaceLossyRelayTests
{
    /// <summary>The second client's only socket: what it sends and what reaches it each pass the loss and
    /// the jitter, so both the service and this game see a lossy path to it.</summary>
    sealed class LossyRelay : IDisposable
    {
        readonly Socket socket = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        readonly Random random;
        readonly object randomLock = new();
        readonly Thread thread;
        volatile bool stopped;
        public readonly ConcurrentQueue<(byte[] data, IPEndPoint from)> Arrived = new();
        // Delayed datagrams wait here, each way, until the test thread's pump finds them due. Timers or
        // tasks would hand them to the thread pool, which a busy test run can hold back for seconds.
        readonly List<(long due, byte[] data, IPEndPoint peer)> outbound = new(), inbound = new();
        readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
        public int Dropped;
        /// <summary>Messages whose first copy is lost whatever the draw (each way), so the test does not
        /// depend on the draw to lose the one datagram a round cannot do without.</summary>
        public readonly HashSet<string> LoseFirst = new();
        readonly HashSet<string> lostOnce = new();

        bool LosesFirstCopy(byte[] data)
        {
            if (data.Length < 6) return false;
            string text = Encoding.UTF8.GetString(data);
            // A service reply has no checksum in front; a peer message has six digits.
            string message = text.StartsWith("003", StringComparison.Ordinal) || text.StartsWith("004", StringComparison.Ordinal) ? "match reply" : text[6..];
            lock (lostOnce)
            {
                if (!LoseFirst.Contains(message) || !lostOnce.Add(message)) return false;
            }
            Interlocked.Increment(ref Dropped);
            return true;
        }

        readonly double loss;
        readonly int minDelayMs, maxDelayMs;

        public LossyRelay(int seed, double loss = 0.2, int minDelayMs = 0, int maxDelayMs = 100)
        {
            random = new Random(seed);
            this.loss = loss;
            this.minDelayMs = minDelayMs;
            this.maxDelayMs = maxDelayMs;
            socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            thread = new Thread(Receive) { IsBackground = true };
            thread.Start();
        }

        public int Port => ((IPEndPoint)socket.LocalEndPoint!).Port;

        /// <summary>True when this datagram is lost; otherwise its delay in milliseconds.</summary>
        bool Lost(out int delayMs)
        {
            lock (randomLock)
            {
                delayMs = random.Next(minDelayMs, maxDelayMs + 1);
                if (random.NextDouble() >= loss) return false;
            }
            Interlocked.Increment(ref Dropped);
            return true;
        }

        public void Send(byte[] data, IPEndPoint to)
        {
            if (LosesFirstCopy(data) || Lost(out int delay)) return;
            lock (outbound) outbound.Add((clock.ElapsedMilliseconds + delay, data, to));
        }

        /// <summary>Sends the outgoing datagrams whose delay is over and hands over the arrived ones.</summary>
        public void Pump()
        {
            long now = clock.ElapsedMilliseconds;
            foreach (var (_, data, to) in TakeDue(outbound, now))
                try { socket.SendTo(data, to); } catch (SocketException) { } catch (ObjectDisposedException) { }
            foreach (var (_, data, from) in TakeDue(inbound, now)) Arrived.Enqueue((data, from));
        }

        static List<(long due, byte[] data, IPEndPoint peer)> TakeDue(List<(long due, byte[] data, IPEndPoint peer)> list, long now)
        {
            lock (list)
            {
                var due = list.Where(d => d.due <= now).ToList();
                list.RemoveAll(d => d.due <= now);
                return due;
            }
        }

        void Receive()
        {
            var buffer = new byte[2048];
            while (!stopped)
            {
                EndPoint from = new IPEndPoint(IPAddress.Any, 0);
                int n;
                try { n = socket.ReceiveFrom(buffer, ref from); }
                catch (SocketException) { if (stopped) return; continue; }
                catch (ObjectDisposedException) { return; }
                var data = buffer.AsSpan(0, n).ToArray();
                var sender = (IPEndPoint)from;
                if (LosesFirstCopy(data) || Lost(out int delay)) continue;
                lock (inbound) inbound.Add((clock.ElapsedMilliseconds + delay, data, sender));
            }
        }

        public void Dispose()
        {
            stopped = true;
            socket.Dispose();
            thread.Join(2000);
        }
    }

    /// <summary>The second racer, speaking the wire protocol through the relay as an unchanged client
    /// would: it retries its search, races with stick reports, and answers every result it gets.</summary>
    sealed class RelayRacer
    {
        readonly LossyRelay relay;
        readonly string salt;
        readonly IPEndPoint service;
        string request = "000";
        double nextRequest, nextReport;
        int sequence;
        public IPEndPoint? Peer;
        public string Seed = "";
        public bool Won, Lost;
        public readonly List<string> Messages = new();

        public RelayRacer(LossyRelay relay, string salt, IPEndPoint service)
        {
            this.relay = relay;
            this.salt = salt;
            this.service = service;
        }

        void Request(string payload) =>
            relay.Send(Encoding.UTF8.GetBytes(RendezvousProtocol.BuildRequest(salt, 345, RendezvousProtocol.RequestFields(0, "127.0.0.1", relay.Port, payload))), service);

        void SendPeer(string message)
        {
            if (Peer != null) relay.Send(TolvaP2PNet.BuildPeerDatagram(message, salt), Peer);
        }

        /// <summary>One step on the real clock: handle what arrived, then retry or report as due.</summary>
        public void Step(double nowMs)
        {
            relay.Pump();
            while (relay.Arrived.TryDequeue(out var d))
            {
                if (d.from.Port == service.Port)
                {
                    string reply = Encoding.UTF8.GetString(d.data);
                    if (Peer != null) continue;
                    if (reply.StartsWith("001", StringComparison.Ordinal)) { request = "001A"; Request(request); }
                    else if (reply.StartsWith("002", StringComparison.Ordinal)) request = "000";
                    else if (reply.StartsWith("003", StringComparison.Ordinal) || reply.StartsWith("004", StringComparison.Ordinal))
                    {
                        var parts = reply[3..].Split('&');
                        var list = parts[3].Split('|', StringSplitOptions.RemoveEmptyEntries);
                        int self = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
                        Seed = parts[2];
                        if (!RendezvousProtocol.TryParseAddressText(list[self == 0 ? 1 : 0], out var peer)) throw new InvalidDataException("match reply without a peer: " + reply);
                        Peer = peer;
                        SendPeer("000");
                        SendPeer("1003");
                    }
                    continue;
                }
                if (TolvaP2PNet.ReadPeerDatagram(d.data, salt) is not { } m) continue;
                Messages.Add(m);
                if (m == "0980")
                {
                    // The other racer failed first: this one has won, and says so to every repeat.
                    if (!Lost) Won = true;
                    SendPeer("0990");
                }
                else if (m == "0990" && !Won) Lost = true;
                else if (m == "101?") SendPeer("1003");
                // As a host it answers a clock ping: the race begins half a second later.
                else if (m.StartsWith("001", StringComparison.Ordinal)) SendPeer("002" + m[3..] + ",0.50000");
            }
            if (Peer == null && nowMs >= nextRequest)
            {
                Request(request);
                nextRequest = nowMs + 500;
            }
            if (Peer != null && !Won && !Lost && nowMs >= nextReport)
            {
                sequence += 1;
                SendPeer(GameMessages.StickReportText(1f, 0f, 2f, sequence, (float)(nowMs / 1000)));
                nextReport = nowMs + 50;
            }
        }
    }

    [Fact]
    public void Races_through_lossy_and_slow_relays_end_once_with_one_winner_and_then_go_quiet()
    {
        // Seeded draws of 20 % loss with 0-100 ms and 70-130 ms each way (the first copy of the match
        // reply and of each result lost whatever the draw), and 200 ms each way with no loss at all.
        Race(new LossyRelay(seed: 20), loseFirst: true);
        Race(new LossyRelay(seed: 21, minDelayMs: 70, maxDelayMs: 130), loseFirst: true);
        Race(new LossyRelay(seed: 0, loss: 0, minDelayMs: 200, maxDelayMs: 200), loseFirst: false);
    }

    static void Race(LossyRelay relay, bool loseFirst)
    {
        using var f = new RaceFixture(realSockets: true);
        using var server = new RendezvousServer(new IPEndPoint(IPAddress.Loopback, 0), f.Net.salt);
        using var _ = relay;
        GameRun.Current.Hooks.bindAnyPort = true;
        PlayerPrefs.SetInt(StoredKeys.P2PPort, 1);
        if (loseFirst)
        {
            relay.LoseFirst.Add("0980"); // this player's result to the other racer
            relay.LoseFirst.Add("0990"); // and the other racer's answer
            relay.LoseFirst.Add("match reply"); // the service's match reply to the other racer
        }
        var racer = new RelayRacer(relay, f.Net.salt, server.LocalEndPoint);
        f.Net.serviceHost = "127.0.0.1";
        f.Net.servicePort = server.LocalEndPoint.Port;
        var clock = System.Diagnostics.Stopwatch.StartNew();

        // The game's clock follows the wall clock (frames catch up when the machine is slow), so its
        // timers keep their proportion to the relay's delays and to the service's time-outs.
        long frames = 0;
        double frameMs = f.Host.FrameTime * 1000.0;
        bool Run(Func<bool> condition, double seconds)
        {
            var until = clock.ElapsedMilliseconds + (long)(seconds * 1000);
            while (clock.ElapsedMilliseconds < until)
            {
                racer.Step(clock.ElapsedMilliseconds);
                if (condition()) return true;
                for (int i = 0; i < 10 && frames * frameMs < clock.ElapsedMilliseconds; i++, frames++) f.Host.Frame();
                Thread.Sleep(2);
            }
            return condition();
        }

        f.Race.FindRandomMatch();
        Assert.True(Run(() => f.Net.connected && f.Net.serviceState == 1, 30), "the transport did not connect");
        f.Race.FindRandomMatch();
        Assert.True(Run(() => racer.Peer != null && PlayerP2PNet.racePhase > 0, 30), "the match did not start on both sides");
        Assert.Equal(racer.Seed, f.Board.seedPrefix);

        Assert.True(Run(() => PlayerP2PNet.racePhase == 1, 30), "the race did not begin");
        Assert.True(Run(() => racer.Messages.Any(m => m.StartsWith("120", StringComparison.Ordinal)), 30), "no stick reports reached the other racer");

        // This player fails first: its result is repeated until the other racer's answer comes back.
        f.LoseOwnLevel();
        Assert.True(Run(() => racer.Won && f.Net.peers.Count == 2 && f.Net.peers[1 - f.Net.selfIndex].peerState == 2, 30),
            "the two racers did not agree on the result");
        Assert.False(racer.Lost);
        Assert.Equal(0, f.Race.isWinner);
        Assert.Equal("FAILED", f.Race.resultText!.Content);
        if (loseFirst) Assert.True(relay.Dropped > 0, "the relay lost nothing");

        // Once answered, results stop: the other racer answers every one it gets, and none of its
        // answers is answered back, so after a settling spell nothing more arrives.
        Run(() => false, 1.5);
        int results = racer.Messages.Count(m => m == "0980");
        Run(() => false, 1.5);
        Assert.Equal(results, racer.Messages.Count(m => m == "0980"));
    }
}
