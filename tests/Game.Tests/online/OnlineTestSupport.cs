using System.Net;
using System.Net.Sockets;
using System.Text;
using Tolva.Engine;
using Tolva.Game.Online;
using Tolva.Game.Services;

namespace Tolva.Game.Tests;

/// <summary>A bare UDP socket on 127.0.0.1 that records what reaches it: a stand-in peer or service.</summary>
internal sealed class LoopbackUdp : IDisposable
{
    public readonly Socket Socket = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    public LoopbackUdp()
    {
        Socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        Socket.ReceiveTimeout = 50;
    }
    public IPEndPoint EndPoint => (IPEndPoint)Socket.LocalEndPoint!;
    public int Port => EndPoint.Port;
    public string AddressText => "127.0.0.1," + Port;

    /// <summary>Every datagram waiting now (up to a short quiet spell), as text.</summary>
    public List<string> Drain(int quietMs = 100)
    {
        var got = new List<string>();
        var buffer = new byte[2048];
        var until = DateTime.UtcNow.AddMilliseconds(quietMs);
        while (DateTime.UtcNow < until)
        {
            if (Socket.Available == 0) { Thread.Sleep(2); continue; }
            EndPoint from = new IPEndPoint(IPAddress.Any, 0);
            int n = Socket.ReceiveFrom(buffer, ref from);
            got.Add(Encoding.UTF8.GetString(buffer, 0, n));
            until = DateTime.UtcNow.AddMilliseconds(quietMs);
        }
        return got;
    }

    /// <summary>The message that closes a "nothing else arrived" check: unknown to every receiver.</summary>
    public const string Marker = "999end";

    /// <summary>Every datagram that arrives before the marker (sent last by the side under test, so
    /// anything sent before it is in by then), as text; fails when the marker does not come.</summary>
    public List<string> DrainUntilMarker(int timeoutMs = 5000)
    {
        var got = new List<string>();
        var buffer = new byte[2048];
        var until = DateTime.UtcNow.AddMilliseconds(timeoutMs);
        while (DateTime.UtcNow < until)
        {
            if (Socket.Available == 0) { Thread.Sleep(1); continue; }
            EndPoint from = new IPEndPoint(IPAddress.Any, 0);
            int n = Socket.ReceiveFrom(buffer, ref from);
            string text = Encoding.UTF8.GetString(buffer, 0, n);
            if (text.EndsWith(Marker, StringComparison.Ordinal)) return got;
            got.Add(text);
        }
        throw new Xunit.Sdk.XunitException("the marker did not arrive");
    }

    public void SendTo(int port, byte[] data) => Socket.SendTo(data, new IPEndPoint(IPAddress.Loopback, port));
    public void SendTo(int port, string text) => SendTo(port, Encoding.UTF8.GetBytes(text));

    public void Dispose() => Socket.Dispose();
}

/// <summary>One online client: the transport and the game layer on one object, with the texts the
/// transport writes, and every message the game layer drains.</summary>
internal sealed class OnlineClient
{
    public readonly TolvaP2PNet Net;
    public readonly PlayerP2PNet Game;
    public readonly List<(string message, int sender)> Received = new();

    public OnlineClient(string name)
    {
        var go = new GameObject(name);
        Net = go.AddComponent<TolvaP2PNet>();
        Game = go.AddComponent<PlayerP2PNet>();
        Game.roomIdText = new GameObject(name + " room id").AddComponent<Text>();
        Game.roomIdInputText = new GameObject(name + " room input").AddComponent<Text>();
        Game.lobbyListText = new GameObject(name + " lobby").AddComponent<Text>();
        Game.lobbyCountText = new GameObject(name + " count").AddComponent<Text>();
        Game.userNameInput = new GameObject(name + " name").AddComponent<InputField>();
        Game.MessageDrained += (m, s) => Received.Add((m, s));
    }

    /// <summary>Opens the socket on an ephemeral port (no service).</summary>
    public void Open()
    {
        PlayerPrefs.SetInt(StoredKeys.P2PPort, 0);
        Net.OpenSocket();
    }

    public int BoundPort => ((IPEndPoint)Net.socket!.LocalEndPoint!).Port;

    /// <summary>Sends the marker to a stand-in peer, after everything this transport has sent it.</summary>
    public void Mark(LoopbackUdp to) => Net.SendToPeersNow(LoopbackUdp.Marker, -2, to.AddressText);

    /// <summary>Waits until the receive thread has taken <paramref name="count"/> more datagrams than at <paramref name="from"/>.</summary>
    public bool Took(long from, int count, int realSeconds = 60)
    {
        var until = DateTime.UtcNow.AddSeconds(realSeconds);
        while (Net.Transport!.Handled < from + count && DateTime.UtcNow < until) Thread.Sleep(1);
        return Net.Transport!.Handled >= from + count;
    }
    public string LoopbackAddress => "127.0.0.1," + BoundPort;
}

internal static class OnlinePump
{
    /// <summary>Runs frames with short real pauses (the datagrams travel in real time) until the condition
    /// holds or a few real seconds have passed.</summary>
    public static bool Until(this HeadlessHost host, Func<bool> condition, int realSeconds = 60)
    {
        var until = DateTime.UtcNow.AddSeconds(realSeconds);
        while (DateTime.UtcNow < until)
        {
            if (condition()) return true;
            host.Frame();
            Thread.Sleep(2);
        }
        return condition();
    }

    /// <summary>Frames with short pauses for a fixed number of frames.</summary>
    public static void Settle(this HeadlessHost host, int frames = 10)
    {
        for (int i = 0; i < frames; i++) { host.Frame(); Thread.Sleep(3); }
    }
}
