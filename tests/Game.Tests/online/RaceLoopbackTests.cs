extern alias rendezvous;
using System.Net;
using System.Text;
using rendezvous::Tolva.Rendezvous;
using Tolva.Engine;
using Tolva.Game.Online;
using Tolva.Game.Services;

namespace Tolva.Game.Tests;

/// <summary>A race over 127.0.0.1: this game, the rendezvous service and a second client that speaks
/// the wire protocol from a bare socket. The game's frames run ahead of the wall clock while the
/// datagrams travel in real time, so it runs alone: a busy run beside it would stretch the one against
/// the other.</summary>
[Collection(RealTimeCollection.Name)]
public class RaceLoopbackTests
{
    /// <summary>The second client: checked requests to the service, checksummed messages to peers.</summary>
    sealed class WireClient : IDisposable
    {
        public readonly LoopbackUdp Udp = new();
        readonly string salt;
        public readonly List<string> Service = new(), Peer = new();
        public WireClient(string salt) { this.salt = salt; }

        public void Request(int servicePort, string payload) =>
            Udp.SendTo(servicePort, RendezvousProtocol.BuildRequest(salt, 345, RendezvousProtocol.RequestFields(0, "127.0.0.1", Udp.Port, payload)));

        public void SendPeer(int port, string message) => Udp.SendTo(port, TolvaP2PNet.BuildPeerDatagram(message, salt));

        /// <summary>Sorts what has arrived: service replies as they are, peer messages with a good checksum.</summary>
        public void Poll(int servicePort)
        {
            var buffer = new byte[2048];
            while (Udp.Socket.Available > 0)
            {
                EndPoint from = new IPEndPoint(IPAddress.Any, 0);
                int n = Udp.Socket.ReceiveFrom(buffer, ref from);
                if (((IPEndPoint)from).Port == servicePort) Service.Add(Encoding.UTF8.GetString(buffer, 0, n));
                else if (TolvaP2PNet.ReadPeerDatagram(buffer.AsSpan(0, n), salt) is { } m) Peer.Add(m);
            }
        }

        public void Dispose() => Udp.Dispose();
    }

    [Fact]
    public void Two_clients_race_through_the_service_and_the_first_to_fail_makes_the_other_win()
    {
        using var f = new RaceFixture(realSockets: true);
        // The socket binds a port of the system's choice, read back once connected.
        GameRun.Current.Hooks.bindAnyPort = true;
        PlayerPrefs.SetInt(StoredKeys.P2PPort, 1);
        using var server = new RendezvousServer(new IPEndPoint(IPAddress.Loopback, 0), f.Net.salt);
        int servicePort = server.LocalEndPoint.Port;
        using var b = new WireClient(f.Net.salt);
        f.Net.serviceHost = "127.0.0.1";
        f.Net.servicePort = servicePort;

        // The first search connects; the second searches. This client waits first, so it hosts the match.
        f.Race.FindRandomMatch();
        Assert.True(f.Host.Until(() => f.Net.connected && f.Net.serviceState == 1), "the transport did not connect");
        int port = f.Net.localPort;
        f.Race.FindRandomMatch();
        Assert.True(f.Host.Until(() => f.Net.matchPhase == 3), "the service did not take the search");

        b.Request(servicePort, "000");
        Assert.True(f.Host.Until(() => { b.Poll(servicePort); return b.Service.Contains("001"); }), "no answer to the second search");
        b.Request(servicePort, "001A");
        Assert.True(f.Host.Until(() => { b.Poll(servicePort); return b.Service.Any(s => s.StartsWith("004", StringComparison.Ordinal)); }), "no match");
        string match = b.Service.First(s => s.StartsWith("004", StringComparison.Ordinal));
        string seed = match.Split('&')[2];

        Assert.True(f.Host.Until(() => PlayerP2PNet.racePhase > 2), "the match did not start");
        Assert.Equal(seed, f.Board.seedPrefix);
        Assert.Equal(0, f.Net.selfIndex);
        Assert.Equal(2, f.Net.peers.Count);

        // The guest's clock ping is answered by the host with its echo and the time left.
        b.SendPeer(port, GameMessages.PingText(0.25f));
        Assert.True(f.Host.Until(() => PlayerP2PNet.racePhase == 1, 10), "the race did not begin");
        b.Poll(servicePort);
        Assert.Contains(b.Peer, m => m.StartsWith("0020.25000,", StringComparison.Ordinal));
        Assert.Contains("100" + f.Board.stickId, b.Peer);
        // The wire client sends no stick reports of its own: a keep-alive each frame stands for them, so this
        // client does not take it for gone however fast the frames run.
        Assert.True(f.Host.Until(() => { b.SendPeer(port, "000"); b.Poll(servicePort); return b.Peer.Any(m => m.StartsWith("120", StringComparison.Ordinal)); }), "no stick reports");
        Assert.All(b.Peer.Where(m => m.StartsWith("120", StringComparison.Ordinal)), m => Assert.True(GameMessages.TryReadStickReport(m[3..], out _), m));

        // The guest's stick shows up as a ghost on this board.
        b.SendPeer(port, "1004");
        Assert.True(f.Host.Until(() => { b.SendPeer(port, "000"); return f.Net.peers[1].ghostStick.Alive(); }), "no ghost stick");

        // The guest fails first: this client wins and says so.
        b.SendPeer(port, "0980");
        Assert.True(f.Host.Until(() => { b.Poll(servicePort); return b.Peer.Contains("0990"); }), "no win announced");
        Assert.Equal(1, f.Race.isWinner);
        Assert.Equal("WINNER", f.Race.resultText!.Content);
        Assert.Equal(0f, PlayerP2PNet.racePhase);
    }
}
