/*
 * Drives the peer-to-peer transport through real UDP sockets on the loopback address, with plain
 * sockets standing in for peers and the service. The receive thread takes datagrams in real time,
 * but messages reach the inbox and the game layer only when a frame runs. So the socket tests
 * send, wait on the transport's handled count or on a closing marker, and then step the headless
 * host before they assert. The peer list, label and settings tests need no open socket. Stored
 * preferences and static fields are shared state, so what a test sets there must be in place
 * before the call that reads it.
 */
using System.Net;
using Tolva.Engine;
using Tolva.Game.Online;
using Tolva.Game.Services;

namespace Tolva.Game.Tests;

/// <summary>The transport on real loopback sockets: send rules, the receive loop's filters, the peer
/// list and the socket's life.</summary>
public sealed class OnlineTransportTests : IDisposable
{
    readonly ServicesHost host = new();
    HeadlessHost Host => host.Host;

    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before every one. The log is
    /// cleared last, so that assertions on log lines see only what the test itself caused.
    /// </summary>
    public OnlineTransportTests()
    {
        SceneManager.Register("Online", _ => { });
        Host.Runtime.LoadSceneNow("Online");
        Host.Frame();
        Log.ClearRecent();
    }

    public void Dispose()
    {
        host.Dispose();
    }

    /// <summary>
    /// Strips the six characters that precede the message in a peer datagram. It throws on anything
    /// shorter than six characters, so use it only on datagrams the transport built.
    /// </summary>
    static string MessageOf(string datagram) => datagram.Substring(6);

    [Fact]
    public void Two_transports_exchange_checked_messages_both_ways()
    {
        var a = new OnlineClient("A");
        var b = new OnlineClient("B");
        Host.Frame();
        a.Open();
        b.Open();
        a.Net.sendToAll = b.Net.sendToAll = true;
        // Both lists hold both clients in the same order, so index 0 means A and index 1 means B
        // on either side. Each list includes its owner, which selfIndex then marks as the entry to
        // skip.
        a.Net.AddPeer(a.LoopbackAddress);
        a.Net.AddPeer(b.LoopbackAddress);
        b.Net.AddPeer(a.LoopbackAddress);
        b.Net.AddPeer(b.LoopbackAddress);
        a.Net.selfIndex = 0;
        b.Net.selfIndex = 1;

        a.Net.SendToPeersNow("0990", -1);
        // Target 0 addresses A alone. The non-ASCII letter checks that the checksum and the text
        // both survive the UTF-8 round trip.
        b.Net.SendToPeersNow("003" + "0,Zoë", 0);
        Assert.True(Host.Until(() => a.Received.Count == 1 && b.Received.Count == 1));
        // The second value is the sender's position in the receiver's own peer list, found from
        // where the datagram came from, not from its text.
        Assert.Equal(("0990", 0), b.Received[0]);
        Assert.Equal(("0030,Zoë", 1), a.Received[0]);

        // The stamp of the last good datagram is the frame's reading of the engine's clock.
        Assert.Equal(TolvaP2PNet.nowSeconds, b.Net.peers[0].lastHeard);
        Assert.Equal(TolvaP2PNet.ClockSeconds(), TolvaP2PNet.nowSeconds);

        // A later send waits one frame.
        a.Net.SendToPeersLater("0980", -1, "");
        Host.Settle(5);
        Assert.True(Host.Until(() => b.Received.Count == 2));
        Assert.Equal(("0980", 0), b.Received[1]);
    }

    [Fact]
    public void Send_rules_pick_the_targets()
    {
        var a = new OnlineClient("A");
        Host.Frame();
        a.Open();
        using var p0 = new LoopbackUdp();
        using var p1 = new LoopbackUdp();
        using var p2 = new LoopbackUdp();
        using var p3 = new LoopbackUdp();
        using var other = new LoopbackUdp();
        foreach (var p in new[] { p0, p1, p2, p3 }) a.Net.AddPeer(p.AddressText);
        a.Net.selfIndex = 1;
        // State -10 marks a peer that has left and -1 one that is out. Entry 1 is this client
        // itself, so p0 and p3 are the only ones a broadcast should reach.
        a.Net.peers[2].peerState = -10;
        a.Net.peers[3].peerState = -1;

        // Not to all: only the host peer, whatever the target, but -2 goes to the written address.
        a.Net.sendToAll = false;
        // The host peer here is the one marked as left, which shows that its state does not matter
        // in this mode. "0001" names target 3 and still goes to p2.
        a.Net.hostIndex = 2;
        a.Net.SendToPeersNow("0000", -1);
        a.Net.SendToPeersNow("0001", 3);
        a.Net.SendToPeersNow("0002", -2, other.AddressText);
        Assert.Equal(new[] { "0000", "0001" }, p2.Drain().Select(MessageOf));
        Assert.Equal(new[] { "0002" }, other.Drain().Select(MessageOf));
        // Index 9 lies beyond the four peers, so "0003" must go nowhere and must not throw. The
        // marker checks below would show it if it had been sent.
        a.Net.hostIndex = 9;
        a.Net.SendToPeersNow("0003", -1);

        // To all: skip this client's own entry and peers that left; peers that are out still get it.
        a.Net.sendToAll = true;
        a.Net.SendToPeersNow("0004", -1);
        a.Net.SendToPeersNow("0005", 0);
        // Target 4 is one past the last peer. The two sends after it carry unusable addresses: one
        // lacks a port, the other has a host name where a numeric address is needed.
        a.Net.SendToPeersNow("0006", 4);
        a.Net.SendToPeersNow("0007", -2, "127.0.0.1");
        a.Net.SendToPeersNow("0008", -2, "localhost," + other.Port);
        // The marker goes out by written address, so it also reaches p1 and p2, which the
        // broadcast rules skip. Being sent last, it turns an empty list into proof without a guess
        // at a waiting time.
        foreach (var p in new[] { p0, p1, p2, p3, other }) a.Mark(p);
        Assert.Equal(new[] { "0004", "0005" }, p0.DrainUntilMarker().Select(MessageOf));
        Assert.Empty(p1.DrainUntilMarker());
        Assert.Empty(p2.DrainUntilMarker());
        Assert.Equal(new[] { "0004" }, p3.DrainUntilMarker().Select(MessageOf));
        Assert.Empty(other.DrainUntilMarker());
    }

    [Fact]
    public void Receive_drops_bad_checksums_strangers_and_short_datagrams()
    {
        var b = new OnlineClient("B");
        Host.Frame();
        b.Open();
        using var known = new LoopbackUdp();
        using var stranger = new LoopbackUdp();
        b.Net.AddPeer(known.AddressText);
        string salt = b.Net.salt;
        // Read before the first send, because the wait below counts from this value.
        long taken = b.Net.Transport!.Handled;

        // The wrong salt has eleven characters like the default one, so the checksum has to catch
        // it and not a difference in length.
        known.SendTo(b.BoundPort, TolvaP2PNet.BuildPeerDatagram("0990", "wrong salt!"));
        known.SendTo(b.BoundPort, "12345");
        // The checksum is right here, but a two-character message is too short to be accepted.
        known.SendTo(b.BoundPort, TolvaP2PNet.BuildPeerDatagram("00", salt));
        // These ten bytes are not valid UTF-8 and are longer than the prefix, so the length test
        // alone does not account for the drop.
        known.SendTo(b.BoundPort, new byte[] { 0xff, 0xfe, 0x00, 0x80, 0x81, 0x82, 0x83, 0x84, 0x85, 0x86 });
        // Correctly salted, but sent from an address that is not in the peer list.
        stranger.SendTo(b.BoundPort, TolvaP2PNet.BuildPeerDatagram("0991", salt));
        known.SendTo(b.BoundPort, TolvaP2PNet.BuildPeerDatagram("0992", salt));
        // A long datagram is cut to 1024 bytes, and so fails its check.
        known.SendTo(b.BoundPort, TolvaP2PNet.BuildPeerDatagram("120" + new string('x', 1100), salt));
        known.SendTo(b.BoundPort, TolvaP2PNet.BuildPeerDatagram("0993", salt));

        // The handled count includes dropped datagrams, so the wait is for all eight although only
        // two are delivered.
        Assert.True(b.Took(taken, 8), "the datagrams were not all taken");
        Host.Frames(3);
        Assert.Equal(new[] { ("0992", 0), ("0993", 0) }, b.Received);
        Assert.Empty(b.Net.serviceInbox);
    }

    [Fact]
    public void A_flood_between_frames_keeps_the_newest_messages_in_order_up_to_the_inbox_bound()
    {
        var b = new OnlineClient("B");
        Host.Frame();
        b.Open();
        using var known = new LoopbackUdp();
        b.Net.AddPeer(known.AddressText);
        var sent = Enumerable.Range(0, 700).Select(i => "9" + i.ToString("D4", System.Globalization.CultureInfo.InvariantCulture)).ToList();
        // One at a time, each waited for, so the system's own buffer drops none on a busy machine.
        foreach (var m in sent)
        {
            long before = b.Net.Transport!.Handled;
            known.SendTo(b.BoundPort, TolvaP2PNet.BuildPeerDatagram(m, b.Net.salt));
            Assert.True(b.Took(before, 1), "a datagram was not taken");
        }
        Host.Frame();
        // The inbox holds 512 messages, so of 700 the oldest 188 are lost: the first one delivered
        // is "90188" and the last "90699".
        Assert.Equal(sent.Skip(700 - 512).Select(m => (m, 0)), b.Received);
    }

    [Fact]
    public void A_flood_of_junk_between_frames_pushes_out_no_good_message()
    {
        var b = new OnlineClient("B");
        Host.Frame();
        b.Open();
        using var known = new LoopbackUdp();
        using var fuzzer = new LoopbackUdp();
        b.Net.AddPeer(known.AddressText);
        long before = b.Net.Transport!.Handled;
        known.SendTo(b.BoundPort, TolvaP2PNet.BuildPeerDatagram("90001", b.Net.salt));
        Assert.True(b.Took(before, 1), "the good datagram was not taken");
        // More junk than the receive queue holds, each waited for, so the system's buffer drops none.
        for (int i = 0; i < 700; i++)
        {
            before = b.Net.Transport!.Handled;
            // The sender is not a listed peer and the text has no valid checksum. Such datagrams
            // raise the handled count but must take no room from the good message that is already
            // waiting.
            fuzzer.SendTo(b.BoundPort, "junk" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Assert.True(b.Took(before, 1), "a datagram was not taken");
        }
        Host.Frame();
        Assert.Equal(new[] { ("90001", 0) }, b.Received);
    }

    [Fact]
    public void Service_endpoint_datagrams_go_to_the_service_inbox()
    {
        var b = new OnlineClient("B");
        Host.Frame();
        b.Open();
        using var service = new LoopbackUdp();
        using var impostor = new LoopbackUdp();
        b.Net.serviceEndPoint = service.EndPoint;
        b.Net.searching = true; // a search waits for the service's replies
        long taken = b.Net.Transport!.Handled;
        // Service datagrams carry no checksum prefix; the sender's endpoint identifies them. "00"
        // is dropped as too short, while "001" has just the three characters needed.
        service.SendTo(b.BoundPort, "00");
        service.SendTo(b.BoundPort, "001");
        // Same address as the service but another port, so the endpoint does not match and the
        // datagram is dropped.
        impostor.SendTo(b.BoundPort, "002");
        service.SendTo(b.BoundPort, "102" + "12.345678,127.0.0.1,4000");
        Assert.True(b.Took(taken, 4), "the datagrams were not all taken");
        Host.Frame(); // the frame sorts what was received
        Assert.Equal(new[] { "001", "10212.345678,127.0.0.1,4000" }, b.Net.serviceInbox.ToArray());
        Assert.Empty(b.Received);
    }

    [Fact]
    public void Peer_list_adds_parses_and_removes()
    {
        var a = new OnlineClient("A");
        Host.Frame();
        // The closing separator must not yield an empty third entry. The empty list and the two
        // malformed addresses that follow add nothing and do not throw.
        a.Net.AddPeerList("127.0.0.1,5001|127.0.0.1,5002|");
        a.Net.AddPeerList("");
        a.Net.AddPeer("bogus");
        a.Net.AddPeer("127.0.0.1,notaport");
        Assert.Equal(new[] { "127.0.0.1,5001", "127.0.0.1,5002" }, a.Net.peers.Select(p => p.address));
        Assert.Equal(1, a.Net.IndexOfPeer(new IPEndPoint(IPAddress.Loopback, 5002)));
        Assert.Equal(-1, a.Net.IndexOfPeer(new IPEndPoint(IPAddress.Loopback, 5003)));
        a.Net.AddPeer("127.0.0.1,5003");

        // In an open lobby of a host the peer goes; the labels of the later peers stay.
        a.Net.roomMode = 1;
        a.Net.isRoomHost = true;
        a.Net.RemovePeer(1);
        // Index 7 is out of range and is ignored, so the dirty value checked below is still 1
        // after two calls.
        a.Net.RemovePeer(7);
        // A label uses the index given when the peer was added, not its present position: the peer
        // now at position 1 still reads 02.
        Assert.Equal(new[] { "#Guest 00", "#Guest 02" }, a.Net.peers.Select(p => p.DisplayLabel()));
        Assert.Equal(1, a.Net.peerListDirty);
        Assert.Equal(2, a.Net.peerEndPoints.Count);

        // Otherwise it is marked as left.
        PlayerP2PNet.racePhase = 1;
        // With the race phase at 1 the entry stays in the list with state -10, so the positions of
        // the other peers do not shift.
        a.Net.RemovePeer(1);
        Assert.Equal(-10, a.Net.peers[1].peerState);
        Assert.Equal(2, a.Net.peers.Count);

        a.Net.ClearPeers();
        Assert.Empty(a.Net.peers);
        Assert.Empty(a.Net.peerEndPoints);
    }

    /// <summary>
    /// An empty name or a bare "#" falls back to a guest label with a two-digit index, signed in or
    /// not. A real name gets the "#" prefix only when the player is not signed in.
    /// </summary>
    [Theory]
    [InlineData("", 0, 7, "#Guest 07")]
    [InlineData("#", 1, 12, "#Guest 12")]
    [InlineData("Max", 0, 1, "#Max")]
    [InlineData("Max", 1, 1, "Max")]
    public void Display_label_of_a_peer(string name, int signedIn, int index, string label) =>
        Assert.Equal(label, new P2PPeer { displayName = name, signedIn = signedIn, peerIndex = index }.DisplayLabel());

    [Fact]
    public void Disconnect_stops_the_thread_frees_the_port_and_logs_each_time()
    {
        var a = new OnlineClient("A");
        Host.Frame();
        a.Open();
        int port = a.BoundPort;
        // Kept in a local because Disconnect sets the field to null, and the test still has to ask
        // whether the thread ended.
        var thread = a.Net.receiveThread!;
        a.Net.AddPeer("127.0.0.1,9");

        a.Net.Disconnect();
        Assert.False(thread.IsAlive);
        Assert.Null(a.Net.socket);
        Assert.Null(a.Net.receiveThread);
        a.Net.Disconnect();
        Assert.Equal(2, Log.Recent.Count(l => l.Contains("tolva p2p disconnect")));

        // The port can be bound again at once, and sends without a socket do nothing.
        using var again = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Dgram, System.Net.Sockets.ProtocolType.Udp);
        // Bind throws if the port is still held, so reaching the next line is the check. The send
        // after it likewise passes by not throwing.
        again.Bind(new IPEndPoint(IPAddress.Any, port));
        a.Net.SendToPeersNow("0990", -1);
    }

    [Fact]
    public void Nothing_is_delivered_after_disconnect_and_destroying_the_object_closes_the_socket()
    {
        var b = new OnlineClient("B");
        Host.Frame();
        b.Open();
        using var peer = new LoopbackUdp();
        b.Net.AddPeer(peer.AddressText);
        // Saved before the disconnect, since BoundPort reads the socket, which is null afterwards.
        int port = b.BoundPort;
        b.Net.Disconnect();
        peer.SendTo(port, TolvaP2PNet.BuildPeerDatagram("0990", b.Net.salt));
        Host.Settle(10);
        Assert.Empty(b.Received);

        // Opening again after a disconnect must work, and gives a live thread for the destroy
        // check.
        b.Open();
        var thread = b.Net.receiveThread!;
        EngineObject.Destroy(b.Net.GameObject);
        // Destruction is checked after a frame has run; by then the thread must have ended and the
        // static instance must be cleared.
        Host.Frame();
        Assert.False(thread.IsAlive);
        Assert.Null(TolvaP2PNet.instance);
    }

    [Fact]
    public void Port_in_use_shows_the_port_message_and_leaves_no_socket()
    {
        var a = new OnlineClient("A");
        Host.Frame();
        using var holder = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Dgram, System.Net.Sockets.ProtocolType.Udp);
        holder.Bind(new IPEndPoint(IPAddress.Any, 0));
        // The holder keeps this port for the whole test, so the first OpenSocket must fail to
        // bind. It reports that in the log and does not throw.
        int busy = ((IPEndPoint)holder.LocalEndPoint!).Port;
        PlayerPrefs.SetInt(StoredKeys.P2PPort, busy);
        a.Net.OpenSocket();
        Assert.Null(a.Net.socket);
        Assert.Null(a.Net.receiveThread);
        Assert.True(Log.Contains("ERROR: Can't build service. Please try to reset your port: " + busy));

        // A port stored out of range is not tried: the transport's own port serves (here any free one).
        PlayerPrefs.SetInt(StoredKeys.P2PPort, 70000);
        // 70000 is above the highest port, 65535. Port 0 lets the system choose a free one, so
        // this open cannot collide with the holder.
        a.Net.localPort = 0;
        a.Net.OpenSocket();
        Assert.NotNull(a.Net.socket);
        Assert.False(Log.Contains("reset your port: 70000"));
        a.Net.Disconnect();
    }

    [Fact]
    public void Salt_and_service_host_come_from_the_stored_settings_when_set()
    {
        PlayerPrefs.SetString(StoredKeys.P2PSalt, "Other-salt1");
        PlayerPrefs.SetString(StoredKeys.P2PServiceHost, "rendezvous.lan");
        // Both settings must be stored before the client is built: they are asserted with no frame
        // in between, so adding the component already reads them.
        var a = new OnlineClient("A");
        Assert.Equal("Other-salt1", a.Net.salt);
        Assert.Equal("rendezvous.lan", a.Net.serviceHost);
        // With the stored values gone, a new client falls back to the built-in salt and the
        // loopback host.
        PlayerPrefs.DeleteAll();
        var b = new OnlineClient("B");
        Assert.Equal(OnlineTuning.Salt, b.Net.salt);
        Assert.Equal("127.0.0.1", b.Net.serviceHost);
        Assert.Equal(11, OnlineTuning.Salt.Length);
    }
}
