/*
 * Runs PeerSocket over real UDP on loopback, opened on port 0 so that the system picks a free
 * port, read back from LocalPort. The handler runs on the socket's receive thread, so what it
 * shares with the test is guarded by a lock or Interlocked.
 */
using System.Net;
using Tolva.Engine;
using Tolva.Game.Online;

namespace Tolva.Game.Tests;

/// <summary>The socket and its receive thread alone, without the game component.</summary>
public class OnlinePeerSocketTests
{
    [Fact]
    public void A_failing_handler_is_logged_once_per_kind_and_receiving_goes_on()
    {
        Log.ClearRecent();
        var got = new List<string>();
        using var ps = PeerSocket.Open(0, (data, from) =>
        {
            if (data[0] == (byte)'x') throw new InvalidOperationException("bad datagram");
            lock (got) got.Add(System.Text.Encoding.UTF8.GetString(data));
        });
        using var peer = new LoopbackUdp();
        peer.SendTo(ps.LocalPort, "x1");
        peer.SendTo(ps.LocalPort, "x2");
        peer.SendTo(ps.LocalPort, "ok");
        var until = DateTime.UtcNow.AddSeconds(5);
        while (ps.Handled < 3 && DateTime.UtcNow < until) Thread.Sleep(2);
        // Handled also counts datagrams whose handler threw: two "x" and one "ok" make 3.
        Assert.Equal(3, ps.Handled);
        lock (got) Assert.Equal(new[] { "ok" }, got);
        Assert.Single(Log.Recent, l => l.Contains("InvalidOperationException"));
        Assert.True(ps.Thread.IsAlive);
    }

    [Fact]
    public void Dispose_frees_the_port_and_nothing_is_handled_afterwards()
    {
        int handled = 0;
        var ps = PeerSocket.Open(0, (_, _) => Interlocked.Increment(ref handled));
        int port = ps.LocalPort;
        ps.Dispose();
        // Dispose must have ended the receive thread by the time it returns, as nothing here waits
        // for it.
        Assert.False(ps.Thread.IsAlive);
        using var again = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Dgram, System.Net.Sockets.ProtocolType.Udp);
        // Bind throws if the port is still held.
        again.Bind(new IPEndPoint(IPAddress.Any, port));
        Assert.Equal(0, handled);
    }
}
