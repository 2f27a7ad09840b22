using System.Collections;
using System.Net;
using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Services;
using M = Tolva.Game.Online.GameMessages;

namespace Tolva.Game.Online;

// The inbox of received messages and the handler of each message.
public partial class PlayerP2PNet
{
    /// <summary>Queues a message from the peer with that address text. The inbox is bounded: beyond its
    /// limit the oldest messages go.</summary>
    public void EnqueueMessage(string message, string sender)
    {
        inbox.Enqueue((message, sender));
        while (inbox.Count > OnlineTuning.PeerInboxLimit) inbox.TryDequeue(out _);
    }

    /// <summary>Queues a message from the peer now at position <paramref name="sender"/> (its address is taken now).</summary>
    public void EnqueueMessage(string message, int sender)
    {
        string address = "";
        if (Net is { } net && sender >= 0 && sender < net.peers.Count) address = net.peers[sender].address;
        EnqueueMessage(message, address);
    }

    public void ClearInbox() => inbox.Clear();

    /// <summary>Handles a message in the next frame, so messages keep their order.</summary>
    public void HandleMessage(string message, string sender)
    {
        if (MessageDrained != null) MessageDrained(message, IndexOfSender(sender));
        if (heardSinceStart.Count < OnlineTuning.MaxRoomPeers && sender.Length > 0 && IndexOfSender(sender) >= 0) heardSinceStart.Add(sender);
        StartCoroutine(HandleMessageRoutine(message, sender));
    }

    /// <summary>Raised on the main thread for each message drained from the inbox, with the sender's
    /// position at that moment.</summary>
    public event Action<string, int>? MessageDrained;

    int IndexOfSender(string address)
    {
        var net = Net;
        if (net == null || address.Length == 0) return -1;
        for (int i = 0; i < net.peers.Count; i++)
            if (net.peers[i].address == address) return i;
        return -1;
    }

    void DrainInbox()
    {
        while (inbox.TryDequeue(out var item))
        {
            if (!instance.Alive() || !Net.Alive()) continue;
            HandleMessage(item.message, item.sender);
        }
    }

    IEnumerator HandleMessageRoutine(string message, string sender)
    {
        yield return null;
        try { Dispatch(message, sender); }
        catch (Exception e) when (e is FormatException or ArgumentException or IndexOutOfRangeException or InvalidOperationException)
        {
            // A peer's message is outside input: whatever it holds, the game goes on without it.
            Log.Warning($"peer message dropped: {e.Message}");
        }
    }

    /// <summary>Acts on one received message (the routine's step after its frame of waiting). The sender
    /// is found by its address now, so a peer removed or moved meanwhile cannot be mistaken for another.</summary>
    internal void Dispatch(string message, string sender)
    {
        var net = Net;
        if (net == null) return;
        Dispatch(net, message, IndexOfSender(sender));
    }

    /// <summary>Acts on a message from the peer now at that position.</summary>
    internal void Dispatch(string message, int sender)
    {
        var net = Net;
        if (net == null) return;
        Dispatch(net, message, sender);
    }

    /// <summary>Acts on a message from a peer in the list; one from any other position does nothing.</summary>
    void Dispatch(TolvaP2PNet net, string message, int sender)
    {
        var (tag, payload) = M.Split(message);
        if (sender < 0 || tag == M.Keepalive || sender >= net.peers.Count) return;
        var peer = net.peers[sender];
        switch (tag)
        {
            case M.Ping: AnswerPing(net, payload, sender); break;
            case M.PingAnswer: TakeHostClock(net, payload, sender); break;
            case M.Name: ApplyNameRecord(payload, sender); break;
            case M.AskName: SendName(sender); break;
            case M.Leave: TakeLeave(net, peer, sender); break;
            case M.LobbyName: TakeLobbyName(net, peer, payload, sender); break;
            case M.Roster:
                // Only the room's host (peer 0 of a guest) sends the roster.
                if (sender == 0 && !net.isRoomHost) ApplyRoster(net, payload);
                break;
            case M.Stick:
                if (!peer.ghostStick.Alive() && M.TryInt(payload, out int n)) MakeGhost(peer, n);
                break;
            case M.AskStick: Send(M.StickText(Board?.stickId ?? 0), sender); break;
            case M.Score: TakeScore(net, peer, payload); break;
            case M.StickReport: MoveGhost(peer, sender, payload); break;
            case M.Seed: TakeRoundSeed(net, payload, sender); break;
            case M.Won or M.Lost: TakePeerResult(net, peer, tag, payload, sender); break;
            case M.Rematch: ModeResult(net, tag, payload, sender, peer); break;
        }
    }

    /// <summary>The host gives the time left before the race begins.</summary>
    void AnswerPing(TolvaP2PNet net, string payload, int sender)
    {
        // Only a clock that counts down to this round (or races it) is worth giving: before this
        // client has started, the time left would tell the other to begin at once, alone.
        if (net.selfIndex == 0 && (InCountdown || racePhase == GameCodes.Race.Racing) && M.TryFloat(payload, out _))
            Send(M.PingAnswerText(payload, raceStartTime - Now), sender);
    }

    /// <summary>Any other client sets its countdown by the host's answer, once.</summary>
    void TakeHostClock(TolvaP2PNet net, string payload, int sender)
    {
        // Only the host's clock sets the countdown.
        if (net.selfIndex == 0 || startSynced != 0 || sender != (net.roomMode == GameCodes.RoomMode.Room ? 0 : net.hostIndex)
            || !M.TryReadPingAnswer(payload, out var echoed, out var remaining)) return;
        float now = Now;
        if (InCountdown)
        {
            // The host's figures are outside input: the time left stays within a countdown and
            // the round trip cannot add time, so no answer turns the countdown into anything else.
            float roundTrip = Math.Clamp(now - echoed, 0f, OnlineTuning.CountdownSeconds);
            remaining = Math.Clamp(remaining - roundTrip * 0.5f, 0f, OnlineTuning.CountdownSeconds);
            racePhase = MathF.Max(GameCodes.Race.CountdownEnd, remaining + GameCodes.Race.CountdownEnd);
            raceStartTime = now + remaining;
        }
        startSynced = 1;
    }

    void TakeLeave(TolvaP2PNet net, P2PPeer peer, int sender)
    {
        // A peer leaves once: a repeated leave changes nothing and shows nothing.
        if (peer.peerState < GameCodes.PeerState.LowestPresent) return;
        net.RemovePeer(sender);
        OnPeerLeft(net, sender);
    }

    /// <summary>A guest's name in an open lobby: it has joined, and gets the roster; otherwise only an answer.</summary>
    void TakeLobbyName(TolvaP2PNet net, P2PPeer peer, string payload, int sender)
    {
        if (racePhase == GameCodes.Race.None && net.roomMode == GameCodes.RoomMode.Room && BoardOnline)
        {
            peer.joined = true;
            ApplyNameRecord(payload, sender);
            net.SendRoster(sender);
        }
        else Send(M.Keepalive, sender);
    }

    void TakeScore(TolvaP2PNet net, P2PPeer peer, string payload)
    {
        if (!M.TryReadScore(payload, out int score)) return;
        opponentScore = score;
        scoresHeard += 1;
        if (net.roomMode == GameCodes.RoomMode.RandomMatch) SetText(opponentScoreText, score.ToString("D1", System.Globalization.CultureInfo.InvariantCulture));
        peer.peerScore = score;
        CheckScoreLead();
    }

    /// <summary>A room guest starts the round on the seed its host sends.</summary>
    void TakeRoundSeed(TolvaP2PNet net, string payload, int sender)
    {
        if (racePhase == GameCodes.Race.None && !net.isRoomHost && sender == 0 && net.roomMode == GameCodes.RoomMode.Room && Board is { } board)
        {
            board.seedPrefix = payload;
            StartRoomRoundAsGuest();
        }
    }

    /// <summary>A peer's own result, won or lost: its ghost shows it, then the mode decides what it means.</summary>
    void TakePeerResult(TolvaP2PNet net, P2PPeer peer, string tag, string payload, int sender)
    {
        bool won = tag == M.Won;
        if (!TakeResult(net, peer, sender, won ? 2 : -1)) return;
        if (peer.ghostStick.Alive())
        {
            Tween.Kill(peer.ghostStick.Transform, complete: !won);
            Board?.ShowResultEffect(won ? 1 : 0, peer.ghostStick);
        }
        peer.peerState = won ? GameCodes.PeerState.Winner : GameCodes.PeerState.Out;
        ModeResult(net, tag, payload, sender, peer);
    }

    /// <summary>What a result or a rematch answer means in a room or a random match.</summary>
    void ModeResult(TolvaP2PNet net, string tag, string payload, int sender, P2PPeer peer)
    {
        if (net.roomMode != GameCodes.RoomMode.RandomMatch || !net.duelRandomMatch)
        {
            if (tag == M.Won && resultText.Alive())
            {
                resultText.Content = I18N.GetText("^winner") + " " + peer.DisplayLabel();
                resultText.Color = Color.White;
            }
            else if (tag == M.Lost) FinishWhenAllOthersOut();
            return;
        }
        switch (tag)
        {
            case M.Rematch:
                if (payload.Length == 0) return;
                if (!GameCodes.RaceClock.InRematchWait(racePhase))
                {
                    // Crossing offers: each side answered the other's with its own seed. Both then hold
                    // both seeds and settle on the lower one, so both race the same board.
                    if (InCountdown && onOwnRematchSeed && payload != M.RematchOffer
                        && payload != net.matchSeed && SeedBefore(payload, net.matchSeed))
                    {
                        racePhase = GameCodes.Race.None;
                        net.matchSeed = payload;
                        net.StartMatch();
                    }
                    return;
                }
                bool answered = payload == M.RematchOffer;
                string seed = answered ? NewSeed() : payload;
                if (answered) Send(M.Rematch + seed, sender);
                racePhase = GameCodes.Race.None;
                net.matchSeed = seed;
                net.StartMatch();
                if (answered)
                {
                    rematchAnswer = M.Rematch + seed;
                    rematchPeer = peer.address;
                    rematchTimer = OnlineTuning.RepeatSeconds;
                    rematchUntil = Now + OnlineTuning.CountdownSeconds;
                    onOwnRematchSeed = true;
                }
                break;
            case M.Won:
                isWinner = 0;
                FinishRound();
                break;
            case M.Lost:
                isWinner = 1;
                FinishRound();
                break;
        }
    }

    /// <summary>A guest takes the host's roster: its own position and every peer's address.</summary>
    void ApplyRoster(TolvaP2PNet net, string payload)
    {
        if (net.isRoomHost || net.roomMode != GameCodes.RoomMode.Room || !BoardOnline) return;
        // Read every entry first: one bad entry would shift the slots after it (the host's slot among
        // them), so a roster with any bad entry is ignored whole.
        var entries = new List<(string address, IPEndPoint endPoint)>();
        int selfAt = -1;
        foreach (var entry in payload.Split('|'))
        {
            if (entry.Length == 0) continue;
            var parts = entry.Split(',');
            if (parts.Length < 2 || parts.Length > 3 || (parts.Length == 3 && parts[2] != "1")) return;
            string e = parts[0] + "," + parts[1];
            if (!RendezvousProtocol.TryParseAddressText(e, out var endPoint)) return;
            if (parts.Length == 3)
            {
                if (selfAt >= 0) return;
                selfAt = entries.Count;
            }
            entries.Add((e, endPoint));
        }
        if (entries.Count == 0 || entries.Count > OnlineTuning.MaxRoomPeers || selfAt <= 0) return;
        net.selfIndex = selfAt;
        int k = 0;
        foreach (var (e, endPoint) in entries)
        {
            if (k < net.peers.Count)
            {
                var p = net.peers[k];
                if (p.address != e)
                {
                    net.peerEndPoints[k] = endPoint;
                    p.peerIndex = k;
                    p.address = e;
                    p.displayName = "#";
                }
                p.peerState = GameCodes.PeerState.Known;
            }
            else net.AddPeer(e);
            k += 1;
        }
        for (int i = 0; i < net.peers.Count; i++)
        {
            if (i < k) net.RefreshPeerName(i);
            else net.peers[i].peerState = GameCodes.PeerState.Left;
        }
        RefreshScoreboard();
    }

    /// <summary>Puts a ghost of another player's cue stick on this board, in that player's stick model.</summary>
    void MakeGhost(P2PPeer peer, int n)
    {
        var board = Board;
        if (board == null || !board.stickTemplate.Alive() || !board.boardRoot.Alive()) return;
        if (n < 0 || n > 56) n = 0;
        var g = Instantiate(board.stickTemplate);
        g.Name = "GhostStick";
        if (g.GetComponent<Rigidbody>() is { } body) DestroyImmediate(body);
        if (g.GetComponent<BoxCollider>() is { } box) DestroyImmediate(box);
        var holder = g.Transform.ChildCount > 0 ? g.Transform.GetChild(0) : g.Transform;
        // Numbers up to 56 are valid on the wire, but this build may hold fewer models: those show model 0.
        var model = Resources.Load<GameObject>(Content.ContentRegistry.StickPrefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture))
            ?? Resources.Load<GameObject>(Content.ContentRegistry.StickPrefix + "0");
        if (model != null)
        {
            // The model takes the place of the template's stand-in shaft.
            foreach (var child in holder.Children.ToArray()) DestroyImmediate(child.GameObject);
            Instantiate(model, holder);
        }
        g.Transform.SetParent(board.boardRoot.Transform, false);
        g.Transform.LocalPosition = ghostOrigin;
        g.SetActive(true);
        peer.ghostStick = g;
    }

    /// <summary>Moves a ghost stick to a stick report, smoothly over the sender's own time between reports.</summary>
    void MoveGhost(P2PPeer peer, int sender, string payload)
    {
        var ghost = peer.ghostStick;
        if (!ghost.Alive())
        {
            Send(M.AskStickText, sender);
            return;
        }
        if (!M.TryReadStickReport(payload, out var pose) || pose.Sequence <= peer.lastSequence) return;
        float prev = peer.lastStamp;
        peer.lastSequence = pose.Sequence;
        peer.lastStamp = pose.Time;
        var t = ghost.Transform;
        // The sender's figures are outside input: the ghost stays on the board, its angle in one turn.
        var half = Gameplay.BoardTuning.BoardHalfSize;
        var position = new Vector3(Math.Clamp(pose.X, -half.X, half.X), ghostOrigin.Y, Math.Clamp(pose.Z, -half.Y, half.Y));
        var rotation = Maths.FromEuler(0, pose.RotationY % 360f, 0);
        Tween.Kill(t);
        float seconds = Math.Min(peer.lastStamp - prev, OnlineTuning.MaxGhostMoveSeconds);
        if (prev <= 0 || peer.peerState != GameCodes.PeerState.Racing || !(seconds > 0))
        {
            t.LocalPosition = position;
            t.LocalRotation = rotation;
            return;
        }
        Tween.LocalMove(t, position, seconds);
        Tween.LocalRotate(t, rotation, seconds);
    }

    /// <summary>Whether seed a comes before seed b: by number when both are whole numbers, else by text.</summary>
    internal static bool SeedBefore(string a, string b)
    {
        if (long.TryParse(a, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long x)
            && long.TryParse(b, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long y))
            return x < y;
        return string.CompareOrdinal(a, b) < 0;
    }
}
