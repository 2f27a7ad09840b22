using System.Net;
using Tolva.Engine;
using Tolva.Game.Online;
using Tolva.Game.Services;

namespace Tolva.Game.Tests;

/// <summary>The rendezvous client in "MainScene" against a stand-in service socket on loopback: the
/// connection, request phases and retries, each reply, and the room operations.</summary>
public sealed class OnlineServiceClientTests : IDisposable
{
    readonly BoardFixture f;
    readonly OnlineClient a;
    readonly LoopbackUdp service = new();
    int clientPort;
    HeadlessHost Host => f.Host;
    TolvaP2PNet Net => a.Net;

    public OnlineServiceClientTests()
    {
        f = new BoardFixture();
        a = new OnlineClient("A");
        Net.serviceHost = "127.0.0.1";
        Net.servicePort = service.Port;
        // The socket binds a port of the system's choice (read back below), so no other test can take it
        // between; the stored port only has to be a valid one.
        GameRun.Current.Hooks.bindAnyPort = true;
        PlayerPrefs.SetInt(StoredKeys.P2PPort, 1);
        Net.ConnectService();
        Assert.True(Host.Until(() => Net.connected), "the transport did not connect");
        clientPort = Net.localPort;
        // After the components' start, which fills the name field from the stored settings.
        a.Game.userNameInput!.Content = "a,b<c>";
        f.Pc.onlineMode = 1;
        Host.Frame();
        Log.ClearRecent();
    }

    public void Dispose()
    {
        f.Dispose();
        service.Dispose();
    }

    /// <summary>The payloads of the requests that reached the service, each checked as the service would.</summary>
    List<string> Requests()
    {
        var list = new List<string>();
        foreach (var text in service.Drain())
        {
            var r = RendezvousProtocol.ParseRequest(Net.salt, text);
            Assert.NotNull(r);
            Assert.Equal(Net.localPort, r!.LocalPort);
            Assert.Equal("127.0.0.1", r.LocalIp);
            list.Add(r.Payload);
        }
        return list;
    }

    /// <summary>A room request in flight, as the create button makes it (its request is drained).</summary>
    void CreatingRoom()
    {
        Net.CreateRoom();
        Assert.Equal(new[] { "100" }, Requests());
    }

    void JoiningRoom(string id)
    {
        a.Game.roomIdInputText!.Content = id;
        Net.JoinRoom();
        Assert.Equal(new[] { "110" + id }, Requests());
    }

    void Reply(params string[] texts)
    {
        foreach (var t in texts) Net.serviceInbox.Enqueue(t);
        Host.Frame();
    }

    bool Shown(string text) => Log.Contains("message: Error: " + text);

    void StartSearch()
    {
        Net.searching = true;
        Net.RequestRandomMatch();
    }

    [Fact]
    public void Connection_binds_the_stored_port_and_names_the_service_endpoint()
    {
        Assert.Equal(1, Net.serviceState);
        Assert.Equal(clientPort, ((IPEndPoint)Net.socket!.LocalEndPoint!).Port);
        Assert.Equal(clientPort, Net.localPort);
        Assert.Equal("127.0.0.1", Net.serviceIp);
        Assert.Equal("127.0.0.1", Net.localIp);
        Assert.Equal(new IPEndPoint(IPAddress.Loopback, service.Port), Net.serviceEndPoint);

        // Already connected: the routine leaves the socket alone.
        var socket = Net.socket;
        Net.ConnectService();
        Host.Settle(3);
        Assert.Same(socket, Net.socket);

        // A port of 0 cannot serve: the service is reported unavailable.
        Net.connected = false;
        PlayerPrefs.SetInt(StoredKeys.P2PPort, 0);
        Net.ConnectService();
        Host.Settle(3);
        Assert.False(Net.connected);
        Assert.Equal(0, Net.serviceState);
        Assert.True(Shown("Service is 404!"));
    }

    [Fact]
    public void Unanswered_search_sends_five_times_and_fails_at_ten_seconds()
    {
        StartSearch();
        Host.Seconds(9.9f);
        Assert.Equal(Enumerable.Repeat("000", 5), Requests());
        Assert.False(Shown("Service is 404!"));
        Host.Seconds(0.3f);
        Assert.True(Shown("Service is 404!"));
        Assert.False(Net.searching);
        Assert.False(Net.connected);
        Assert.Equal(0f, Net.matchPhase);
        Assert.Empty(Requests());
    }

    [Fact]
    public void A_cancelled_search_starts_the_next_one_from_the_beginning()
    {
        StartSearch();
        Host.Seconds(8.5f); // four resends made: the next would fail
        Net.searching = false;
        Requests();
        StartSearch();
        Host.Seconds(9.9f);
        Assert.False(Shown("Service is 404!"));
        Assert.Equal(Enumerable.Repeat("000", 5), Requests());
    }

    [Fact]
    public void Late_and_unsolicited_replies_do_nothing()
    {
        using var other = new LoopbackUdp();
        string match = "0&1&4242&" + other.AddressText + "|127.0.0.1," + clientPort;
        // A match for a search that was cancelled, and one nobody asked for.
        StartSearch();
        Net.searching = false;
        Assert.Equal(new[] { "000" }, Requests());
        Reply("004" + match, "003" + match);
        // Room replies without a room request, and a hole punch without an open lobby.
        Reply("102" + "12.123456,127.0.0.1,5000", "110" + other.AddressText, "112" + other.AddressText, "100");
        Host.Frames(3);
        Assert.Equal(0f, PlayerP2PNet.racePhase);
        Assert.Empty(Net.peers);
        Assert.Equal(0, Net.roomMode);
        Assert.Equal(0, Net.roomRole);
        a.Mark(other);
        Assert.Empty(other.DrainUntilMarker());
        Assert.Empty(Requests());

        // A host with a room but no lobby open does not take a match either.
        CreatingRoom();
        Reply("102" + "12.123456,127.0.0.1," + clientPort);
        Reply("004" + match);
        Assert.Single(Net.peers);
        Assert.Equal(0f, PlayerP2PNet.racePhase);

        // A "102" once the room is made (a repeat, or forged) does not make the lobby anew: its guests stay.
        Net.AddPeer(other.AddressText);
        Reply("102" + "13.654321,127.0.0.1," + clientPort);
        Assert.Equal(new[] { "127.0.0.1," + clientPort, other.AddressText }, Net.peers.Select(p => p.address));
        Assert.Equal("12.123456", a.Game.roomId);
    }

    [Fact]
    public void Replies_nobody_waits_for_are_dropped_on_arrival_and_the_inbox_is_bounded()
    {
        // One at a time, each waited for, so the system drops none on a busy machine.
        void SendReplies(int count)
        {
            for (int i = 0; i < count; i++)
            {
                long before = Net.Transport!.Handled;
                service.SendTo(clientPort, "001");
                Assert.True(a.Took(before, 1), "a reply was not taken");
            }
            Host.Frame(); // the frame sorts what was received
        }
        SendReplies(100);
        Assert.Empty(Net.serviceInbox);

        f.Pc.onlineMode = 0; // replies wait while the board is closed, up to the bound
        Net.searching = true;
        SendReplies(OnlineTuning.ServiceInboxLimit + 40);
        Assert.Equal(OnlineTuning.ServiceInboxLimit, Net.serviceInbox.Count);

        // A new connection starts with an empty inbox.
        Net.Disconnect();
        Assert.Empty(Net.serviceInbox);
    }

    [Fact]
    public void Only_one_connection_routine_runs_and_a_failed_open_leaves_no_connection()
    {
        Net.Disconnect();
        Net.ConnectService();
        Net.ConnectService();
        Assert.True(Host.Until(() => Net.connected));
        Host.Settle(3);
        var first = Net.socket;
        Net.ConnectService();
        Host.Settle(3);
        Assert.Same(first, Net.socket);

        // The port is taken (held by this test all along): the error is shown and the state goes back, so
        // no lobby opens without a socket.
        GameRun.Current.Hooks.bindAnyPort = false;
        using var holder = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Dgram, System.Net.Sockets.ProtocolType.Udp);
        holder.Bind(new IPEndPoint(IPAddress.Any, 0));
        PlayerPrefs.SetInt(StoredKeys.P2PPort, ((IPEndPoint)holder.LocalEndPoint!).Port);
        Net.connected = false;
        Net.ConnectService();
        Assert.True(Host.Until(() => !Net.connecting));
        Assert.Null(Net.socket);
        Assert.Equal(0, Net.serviceState);
        Assert.False(Net.connected);
        Assert.True(Log.Contains("Can't build service. Please try to reset your port: "));
        Log.ClearRecent();
        Net.CreateRoom();
        Assert.True(Shown("Service is 404!"));
        Assert.Equal(0, Net.roomRole);
    }

    [Fact]
    public void Search_phases_follow_the_replies()
    {
        StartSearch();
        Reply("001", "001");
        Assert.Equal(2f, Net.matchPhase);
        Assert.Equal(new[] { "000", "001A" }, Requests());

        // Phase 2 resends its confirmation, then gives up after four resends.
        Host.Seconds(8.3f);
        Assert.Equal(Enumerable.Repeat("001A", 4), Requests());
        Reply("002", "002");
        Assert.Equal(3f, Net.matchPhase);

        // Phase 3 keeps asking without a limit.
        Host.Seconds(12.2f);
        Assert.Equal(6, Requests().Count(p => p == "000"));
        Assert.False(Shown("Service is 404!"));
        Assert.True(Net.searching);
    }

    [Fact]
    public void Refusal_drops_the_rest_of_the_frame_and_a_closed_board_holds_replies_back()
    {
        StartSearch();
        Requests();
        Reply("002", "-99", "001");
        Assert.True(Shown("Service is 404!"));
        Assert.Equal(-1, Net.serviceState);
        Assert.True(Net.connected);
        Assert.Equal(0f, Net.matchPhase);
        Assert.Empty(Net.serviceInbox);
        Assert.Empty(Requests());

        // Refused for good: connecting does nothing until the unavailable path runs again.
        var socket = Net.socket;
        Net.ConnectService();
        Host.Settle(3);
        Assert.Same(socket, Net.socket);

        Net.OnServiceUnavailable();
        Net.ConnectService();
        Assert.True(Host.Until(() => Net.connected && Net.serviceState == 1));
        CreatingRoom();
        f.Pc.onlineMode = 0;
        Reply("100");
        Host.Settle(3);
        Assert.Single(Net.serviceInbox);
        f.Pc.onlineMode = 1;
        Host.Frame();
        Assert.Empty(Net.serviceInbox);
        Assert.Equal(new[] { "101A" }, Requests());

        Reply("xy", "-98", "102" + "1.1,127.0.0.1,5000");
        Assert.Empty(Net.peers);
    }

    [Theory]
    [InlineData("0031&0&seed")]
    [InlineData("003x&1&seed&127.0.0.1,5000|")]
    [InlineData("004")]
    public void Malformed_match_message_is_logged_and_ends_the_search(string reply)
    {
        StartSearch();
        Reply(reply);
        Assert.True(Log.Contains("msg from service 004 is bad"));
        Assert.True(Shown("Service is 404!"));
        Assert.False(Net.searching);
        Assert.Empty(Net.peers);
    }

    [Fact]
    public void A_match_already_started_is_not_started_again_and_the_search_waits_out_the_kept_pairing()
    {
        using var host = new LoopbackUdp();
        string match = "0040&1&777&" + host.AddressText + "|127.0.0.1," + clientPort + "|";
        StartSearch();
        Requests();
        Reply(match);
        Assert.True(PlayerP2PNet.racePhase > 2);

        // The player leaves in the countdown and searches again at once: the service still holds the
        // pairing and answers with the same reply.
        a.Game.LeaveRace();
        StartSearch();
        Assert.Equal(new[] { "000" }, Requests());
        Reply(match);
        Host.Frames(3);
        Assert.Equal(0f, PlayerP2PNet.racePhase);
        Assert.True(Net.searching);
        // Quiet for longer than the service keeps the pairing of a client silent for nine seconds
        // (no failure counted), then a fresh search.
        Host.Seconds(9.5f);
        Assert.Empty(Requests());
        Host.Seconds(1f);
        Assert.Equal(new[] { "000" }, Requests());
        Assert.False(Shown("Service is 404!"));
        Reply("0040&1&888&" + host.AddressText + "|127.0.0.1," + clientPort + "|");
        Assert.True(PlayerP2PNet.racePhase > 2);
        Assert.Equal("888", f.Pc.seedPrefix);
    }

    [Fact]
    public void Match_message_starts_the_match_and_its_timers()
    {
        using var host = new LoopbackUdp();
        using var self = new LoopbackUdp();
        var panel = new GameObject("search panel");
        a.Game.searchPanel = panel;
        StartSearch();
        Requests();
        Reply("0040&1&777&" + host.AddressText + "|" + self.AddressText + "|");

        Assert.Equal("777", Net.matchSeed);
        Assert.Equal(0, Net.hostIndex);
        Assert.Equal(1, Net.selfIndex);
        Assert.True(Net.sendToAll);
        Assert.False(Net.searching);
        Assert.False(panel.ActiveSelf);
        // The countdown starts at 5 (the game layer may already have run this frame's step of it).
        Assert.InRange(PlayerP2PNet.racePhase, 4.9f, 5f);
        Assert.Equal("777", f.Pc.seedPrefix);
        Assert.Equal(new[] { host.AddressText, self.AddressText }, Net.peers.Select(p => p.address));

        // "000" to all, then pings to the host at 0.6, 1.2 and 1.8 s and the stick number at 1.5 s.
        Host.Seconds(2.0f);
        var got = host.Drain().Select(d => d.Substring(6)).ToList();
        Assert.Equal("000", got[0]);
        Assert.Equal(new[] { "001", "001", "100", "001" }, got.Skip(1).Select(m => m.Substring(0, 3)));
        Assert.Equal("100" + f.Pc.stickId, got[3]);
        Assert.Matches(@"^001\d+\.\d{5}$", got[1]);
        Assert.Empty(self.Drain());

        // A second match message while the race runs changes nothing.
        Reply("0040&0&888&" + host.AddressText + "|");
        Assert.True(PlayerP2PNet.racePhase > 0);
        Assert.Equal("777", f.Pc.seedPrefix);
    }

    [Fact]
    public void Room_replies_create_join_and_punch()
    {
        CreatingRoom();
        Reply("102" + "12.123456,127.0.0.1,5000");
        Assert.Equal("12.123456", a.Game.roomIdText!.Content);
        Assert.Equal(1, Net.roomMode);
        Assert.Equal(1, Net.roomRole);
        Assert.True(Net.sendToAll);
        Assert.Equal("127.0.0.1,5000", Net.peers.Single().address);
        Assert.Equal("a b c ", Net.peers[0].displayName);
        Host.Frame();
        Assert.Equal((GlobalMarketHelper.IsSignedIn() ? "" : "#") + "a b c \n", a.Game.lobbyListText!.Content);
        Assert.Equal("1", a.Game.lobbyCountText!.Content);
        Assert.Equal(0, Net.peerListDirty);

        Reply("102" + "12.1,127.0.0.1");
        Assert.Equal("12.123456", a.Game.roomIdText.Content);

        CreatingRoom();
        Reply("103");
        Assert.True(Shown("Can't Create Room!"));
        JoiningRoom("12.99");
        Reply("111");
        Assert.True(Shown(I18N.GetText("^room_404")));
        CreatingRoom();
        Reply("102" + "12.123456,127.0.0.1,5000");

        using var guest = new LoopbackUdp();
        Reply("112" + guest.AddressText, "112" + "not an address");
        Host.Settle(3);
        Assert.Equal(new[] { "000" }, guest.Drain().Select(d => d.Substring(6)));
    }

    [Fact]
    public void Guest_enters_the_lobby_and_announces_its_name_every_second()
    {
        using var roomHost = new LoopbackUdp();
        JoiningRoom("12.123456");
        Reply("110" + roomHost.AddressText);
        Assert.Equal("12.123456", Net.lastRoomId);
        Assert.Equal(2, Net.roomRole);
        Assert.False(Net.isRoomHost);
        Assert.Equal(roomHost.AddressText, Net.peers.Single().address);

        Host.Seconds(2.1f);
        var got = roomHost.Drain().Select(d => d.Substring(6)).ToList();
        Assert.Equal(3, got.Count);
        Assert.All(got, m => Assert.Equal("010" + (GlobalMarketHelper.IsSignedIn() ? "1," : "0,") + "a b c ", m));

        // Back in the same room: the host stays, the others are marked as left until the roster comes.
        Net.AddPeer("127.0.0.1,5002");
        Net.peers[0].peerState = 2;
        Net.peers[1].peerScore = 40;
        Net.EnterRoomAsGuest();
        Assert.Equal(new[] { 0, -10 }, Net.peers.Select(p => p.peerState));
        Assert.Equal(0, Net.peers[1].peerScore);

        // Another room: a fresh list with only its host.
        Net.roomHostAddress = "127.0.0.1,5009";
        Net.EnterRoomAsGuest();
        Assert.Equal("127.0.0.1,5009", Net.peers.Single().address);
    }

    [Theory]
    [InlineData("12.123456", true)]
    [InlineData("1.2", true)]
    [InlineData(".123", false)]
    [InlineData("12345", false)]
    [InlineData("", false)]
    public void Join_sends_only_a_room_id_with_a_dot_after_its_start(string typed, bool sent)
    {
        a.Game.roomIdInputText!.Content = typed;
        Net.JoinRoom();
        if (sent) Assert.Equal(new[] { "110" + typed }, Requests());
        else
        {
            Assert.Empty(Requests());
            Assert.True(Log.Contains(I18N.GetText("^room_id") + " \n\n 12.123456"));
        }
    }

    [Fact]
    public void Room_operations_need_a_connection_and_carry_the_room_mode()
    {
        Net.CreateRoom();
        var texts = service.Drain();
        var create = RendezvousProtocol.ParseRequest(Net.salt, texts.Single())!;
        Assert.Equal(1, create.RoomMode);
        Assert.Equal("100", create.Payload);
        Assert.True(Net.isRoomHost);
        Assert.Equal(0, Net.roomRole);

        Net.OnServiceUnavailable();
        Log.ClearRecent();
        Net.CreateRoom();
        Assert.True(Shown("Service is 404!"));
        Log.ClearRecent();
        a.Game.roomIdInputText!.Content = "12.123456";
        Net.JoinRoom();
        Assert.True(Shown("Service is 404!"));
        Assert.Empty(service.Drain());
    }

    /// <summary>Without a connection the create button shows the error, and a lobby on screen gives way
    /// to the two-player entry; any other screen stays.</summary>
    [Theory]
    [InlineData(GameCodes.State.RoomLobby, GameCodes.State.TwoPlayer)]
    [InlineData(GameCodes.State.TwoPlayer, GameCodes.State.TwoPlayer)]
    [InlineData(GameCodes.State.Home, GameCodes.State.Home)]
    public void A_room_created_without_a_connection_leaves_only_the_lobby(int before, int after)
    {
        Net.OnServiceUnavailable();
        f.Main.ShowState(before);
        Log.ClearRecent();
        Net.CreateRoom();
        Assert.True(Shown("Service is 404!"));
        Assert.Equal(after, f.Main.currentState);
    }

    [Fact]
    public void Roster_goes_only_from_a_host_with_an_open_lobby()
    {
        using var g1 = new LoopbackUdp();
        using var g2 = new LoopbackUdp();
        CreatingRoom();
        Reply("102" + "12.123456,127.0.0.1," + clientPort);
        Net.AddPeer(g1.AddressText);
        Net.AddPeer(g2.AddressText);
        Net.isRoomHost = true;
        Host.Frame();

        Net.SendRoster(1);
        Assert.Equal(1, Net.peerListDirty);
        Host.Settle(3);
        Assert.Equal("011" + "127.0.0.1," + clientPort + "|" + g1.AddressText + ",1|" + g2.AddressText + "|", g1.Drain().Single().Substring(6));

        Net.roomRole = 10;
        Net.SendRoster(2);
        Host.Settle(3);
        Assert.Equal("000", g2.Drain().Single().Substring(6));
    }

    [Fact]
    public void A_guest_admitted_on_its_hole_punch_counts_only_once_it_has_joined()
    {
        using var early = new LoopbackUdp();
        using var joiner = new LoopbackUdp();
        CreatingRoom();
        Reply("102" + "12.123456,127.0.0.1," + clientPort);
        Reply("112" + early.AddressText, "112" + joiner.AddressText);
        // The first guest's answer to the hole punch admits it, but it has not joined.
        long before = Net.Transport!.Handled;
        early.SendTo(clientPort, TolvaP2PNet.BuildPeerDatagram("000", Net.salt));
        Assert.True(a.Took(before, 1), "the datagram was not taken");
        Host.Frames(3);
        Assert.Equal(2, Net.peers.Count);
        Assert.Equal("1", a.Game.lobbyCountText!.Content);

        // The second joins: its roster holds the host and itself, not the one still outside.
        joiner.SendTo(clientPort, TolvaP2PNet.BuildPeerDatagram("010" + "0,Jo", Net.salt));
        var got = new List<string>();
        Assert.True(Host.Until(() =>
        {
            got.AddRange(joiner.Drain(1).Select(d => d[6..]));
            return got.Any(m => m.StartsWith("011", StringComparison.Ordinal));
        }), "no roster");
        Assert.Equal("011" + "127.0.0.1," + clientPort + "|" + joiner.AddressText + ",1|", got.Single(m => m.StartsWith("011", StringComparison.Ordinal)));
        Host.Frames(3);
        Assert.Equal("2", a.Game.lobbyCountText!.Content);
    }

    [Fact]
    public void Host_with_an_open_lobby_admits_a_new_sender_and_no_one_else_does()
    {
        using var guest = new LoopbackUdp();
        CreatingRoom();
        Reply("102" + "12.123456,127.0.0.1," + clientPort);
        Net.isRoomHost = true;
        Host.Frame();

        // Strangers the service has not named get nothing, however many they are.
        var strangers = Enumerable.Range(0, 20).Select(_ => new LoopbackUdp()).ToList();
        long before = Net.Transport!.Handled;
        foreach (var s in strangers) s.SendTo(clientPort, TolvaP2PNet.BuildPeerDatagram("010" + "0,X", Net.salt));
        guest.SendTo(clientPort, TolvaP2PNet.BuildPeerDatagram("010" + "0,Zoë", Net.salt)); // not named yet either
        Assert.True(a.Took(before, 21), "the datagrams were not all taken");
        Host.Frames(3);
        Assert.Single(Net.peers);
        Assert.Empty(a.Received);
        foreach (var s in strangers) { a.Mark(s); Assert.Empty(s.DrainUntilMarker()); s.Dispose(); }
        a.Mark(guest);
        Assert.Empty(guest.DrainUntilMarker());

        Reply("112" + guest.AddressText);
        guest.SendTo(clientPort, TolvaP2PNet.BuildPeerDatagram("010" + "0,Zoë", Net.salt));
        Assert.True(Host.Until(() => a.Received.Count == 1));
        Assert.Equal(("0100,Zoë", 1), a.Received[0]);
        Assert.Equal(guest.AddressText, Net.peers[1].address);
        Assert.Equal(1, Net.peers[1].peerIndex);

        // Named guests fill the lobby up to its size; one more is not let in.
        var more = Enumerable.Range(0, OnlineTuning.MaxRoomPeers - 1).Select(_ => new LoopbackUdp()).ToList();
        foreach (var g in more) Reply("112" + g.AddressText);
        before = Net.Transport!.Handled;
        foreach (var g in more) g.SendTo(clientPort, TolvaP2PNet.BuildPeerDatagram("010" + "0,G", Net.salt));
        Assert.True(a.Took(before, more.Count), "the datagrams were not all taken");
        Host.Frame(); // the frame admits them
        Assert.Equal(OnlineTuning.MaxRoomPeers, Net.peers.Count);
        Assert.DoesNotContain(more[^1].AddressText, Net.peers.Select(p => p.address));
        foreach (var g in more) g.Dispose();
        Net.RemovePeer(Net.peers.Count - 1);

        // Lobby closed for the start: even a named guest's datagram is dropped.
        Net.roomRole = 10;
        using var late = new LoopbackUdp();
        Reply("112" + late.AddressText);
        int received = a.Received.Count;
        before = Net.Transport!.Handled;
        late.SendTo(clientPort, TolvaP2PNet.BuildPeerDatagram("010" + "0,Late", Net.salt));
        Assert.True(a.Took(before, 1), "the datagram was not taken");
        Host.Frames(3);
        Assert.Equal(received, a.Received.Count);
        Assert.Equal(OnlineTuning.MaxRoomPeers - 1, Net.peers.Count);
    }

    [Fact]
    public void Garbled_replies_change_nothing_and_throw_nothing()
    {
        var errors = new List<string>();
        // Only this test's lines: other tests' runs write to the same log at the same time.
        var run = Runtime.Current;
        void OnLog(LogLevel level, string line) { if (level == LogLevel.Error && Runtime.CurrentOrNull == run) lock (errors) errors.Add(line); }
        Log.Written += OnLog;
        try
        {
            var random = new Random(11);
            const string Alphabet = "&|,.:0123456789-abc\u00e9\u0000 ";
            string[] codes = { "003", "004", "102", "110", "112", "001", "002", "000", "-9", "" };
            for (int i = 0; i < 200; i++)
            {
                var chars = new char[random.Next(0, 40)];
                for (int k = 0; k < chars.Length; k++) chars[k] = Alphabet[random.Next(Alphabet.Length)];
                Net.serviceInbox.Enqueue(codes[random.Next(codes.Length)] + new string(chars));
            }
            Net.serviceInbox.Enqueue("102" + "id,999.1.1.1,5");
            Net.serviceInbox.Enqueue("110" + "127.0.0.1,99999");
            Host.Frame();
            Host.Settle(3);
        }
        finally { Log.Written -= OnLog; }
        Assert.Empty(errors);
        Assert.All(Net.peers, p => Assert.True(RendezvousProtocol.TryParseAddressText(p.address, out _)));
    }

    [Fact]
    public void Connecting_on_another_component_stops_when_the_transport_is_gone()
    {
        var b = new OnlineClient("B");
        b.Net.serviceHost = "127.0.0.1";
        b.Net.servicePort = service.Port;
        var errors = new List<string>();
        // Only this test's lines: other tests' runs write to the same log at the same time.
        var run = Runtime.Current;
        void OnLog(LogLevel level, string line) { if (level == LogLevel.Error && Runtime.CurrentOrNull == run) lock (errors) errors.Add(line); }
        Log.Written += OnLog;
        try
        {
            f.Main.StartCoroutine(b.Net.ConnectServiceRoutine());
            EngineObject.DestroyImmediate(b.Net.GameObject);
            Host.Settle(5);
        }
        finally { Log.Written -= OnLog; }
        Assert.Empty(errors);
        Assert.Null(b.Net.socket);
        Assert.Null(b.Net.receiveThread);
        Assert.False(b.Net.connected);
    }

    [Fact]
    public void Host_reopens_its_lobby_with_only_itself()
    {
        CreatingRoom();
        Reply("102" + "12.123456,127.0.0.1," + clientPort);
        Net.isRoomHost = true;
        Net.AddPeer("127.0.0.1,5002");
        Host.Frame();
        Assert.Equal(0, Net.peerListDirty);
        Net.roomRole = 0;
        Net.sendToAll = false;
        a.Game.userNameInput!.Content = "Ana|";
        Net.ReopenRoomAsHost();
        Assert.Equal(1, Net.roomRole);
        Assert.True(Net.sendToAll);
        Assert.Equal(0, Net.selfIndex);
        Assert.Equal("127.0.0.1," + clientPort, Net.peers.Single().address);
        Assert.Equal("Ana ", Net.peers[0].displayName);
        Assert.Equal(1, Net.peerListDirty);
        Assert.Equal(10, f.Main.currentState);
    }
}
