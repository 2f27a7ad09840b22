using Tolva.Engine;
using Tolva.Game.Gameplay;
using Tolva.Game.Online;
using Tolva.Game.Screens;
using Tolva.Game.Services;

namespace Tolva.Game.Tests;

/// <summary>The game at its home menu with the race layer on a transport that opens no socket: the
/// peers are address texts on the loopback, what the race layer sends is recorded, and received
/// messages go in through the inbox as the receive thread would put them.</summary>
internal sealed class RaceFixture : IDisposable
{
    public readonly LoopFixture Loop;
    public readonly List<(string message, int target)> Sent = new();

    /// <summary>With <paramref name="realSockets"/> nothing is recorded: the transport connects for real.</summary>
    public RaceFixture(Action? presetSettings = null, bool realSockets = false)
    {
        Loop = new LoopFixture(presetSettings);
        Loop.ToHome();
        if (realSockets) return;
        PlayerP2PNet.sendOverride = (m, t, _) => Sent.Add((m, t));
        Net.serviceState = 1;
        Net.connected = true;
    }

    public PlayerP2PNet Race => PlayerP2PNet.instance!;
    public TolvaP2PNet Net => TolvaP2PNet.instance!;
    public PlayerController Board => Loop.Board;
    public MainController Main => Loop.Main;
    public HeadlessHost Host => Loop.Host;

    public static string Address(int i) => "127.0.0.1," + (41000 + i).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The peer list of a match or room: <paramref name="count"/> loopback peers, this client at <paramref name="self"/>.</summary>
    public void Peers(int count, int self)
    {
        Net.ClearPeers();
        Net.selfIndex = self;
        Net.sendToAll = true;
        for (int i = 0; i < count; i++) Net.AddPeer(Address(i));
    }

    /// <summary>A room of <paramref name="count"/> loopback peers on this client, at <paramref name="self"/>:
    /// as its host (role 1) or as a guest (role 2).</summary>
    public void Room(bool host, int count, int self)
    {
        Board.onlineMode = 1;
        Net.roomMode = 1;
        Net.isRoomHost = host;
        Net.roomRole = host ? 1 : 2;
        Peers(count, self);
    }

    /// <summary>A random match found by the service: this client at <paramref name="self"/> of two, on a seed.</summary>
    public void StartDuel(int self, string seed = "777")
    {
        Race.FindRandomMatch();
        Net.serviceInbox.Enqueue("0030&" + self + "&" + seed + "&" + Address(0) + "|" + Address(1));
        Host.Frames(2);
    }

    /// <summary>Runs the countdown out (the host's three seconds). A client that is not the host first
    /// gets the host's clock, as its ping would bring it, or it would wait for it.</summary>
    public void RunCountdown()
    {
        int host = Net.roomMode == GameCodes.RoomMode.Room ? 0 : Net.hostIndex;
        bool isHost = Net.roomMode == GameCodes.RoomMode.Room ? Net.isRoomHost : host == Net.selfIndex;
        if (!isHost && Race.startSynced == 0 && PlayerP2PNet.racePhase > GameCodes.Race.CountdownEnd)
            Receive(GameMessages.PingAnswerText(GameMessages.F5(Time.GameTime), PlayerP2PNet.racePhase - GameCodes.Race.CountdownEnd), host);
        // A host waits to hear that every other has started: each says so when it does.
        if (isHost && PlayerP2PNet.racePhase > GameCodes.Race.CountdownEnd)
            for (int i = 0; i < Net.peers.Count; i++)
                if (i != Net.selfIndex && Net.peers[i].peerState >= GameCodes.PeerState.LowestPresent) Race.EnqueueMessage("000", i);
        Loop.RunUntil(() => PlayerP2PNet.racePhase == GameCodes.Race.Racing, "the race to begin", 400);
    }

    /// <summary>A message from the peer at <paramref name="from"/>, handled (it waits one frame after the drain).</summary>
    public void Receive(string message, int from)
    {
        Race.EnqueueMessage(message, from);
        Host.Frames(2);
    }

    /// <summary>This board's own level end, as the board starts it when too many balls are out.</summary>
    public void LoseOwnLevel()
    {
        Board.StartCoroutine(Board.LevelEnd());
        Host.Frames(2);
    }

    public List<string> SentWith(string tag) => Sent.Where(s => s.message.StartsWith(tag, StringComparison.Ordinal)).Select(s => s.message).ToList();

    public void Dispose()
    {
        Loop.Dispose();
    }
}
