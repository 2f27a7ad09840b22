using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Content;
using Tolva.Game.Services;

namespace Tolva.Game.Online;

// Race rounds: the random-match search and rematch, the countdown's end, the round's end, room rounds.
public partial class PlayerP2PNet
{
    /// <summary>Searches a random match, or offers the last duel opponent a rematch when it was heard lately.</summary>
    public void FindRandomMatch()
    {
        var net = Net;
        if (net == null) return;
        if (net.serviceState < 0) { net.OnServiceUnavailable(); return; }
        if (net.serviceState == 0) { net.ConnectService(this); return; }
        raceStartTime = 0;
        startSynced = 0;
        ClearInbox();
        net.searching = true;
        net.roomMode = GameCodes.RoomMode.RandomMatch;
        SetActive(searchPanel, true);
        SetActive(preRaceOverlay, true);
        racePhase = GameCodes.Race.None;
        if (Board is { } board) board.onlineMode = GameCodes.OnlineMode.On;
        SetActive(resultText?.GameObject, false);
        if (net.duelRandomMatch)
        {
            SetActive(roomRaceHud, false);
            SetActive(duelRaceHud, true);
        }
        else SetText(scoreboardText, "loading...");
        opponentScore = 0;
        SetText(opponentScoreText, "0");
        isWinner = 0;
        Board?.StartLevel();
        EndRoundMessages();
        if (net.duelRandomMatch && net.peers.Count > 1)
        {
            var other = net.peers[net.selfIndex == 0 ? 1 : 0];
            if (other.lastHeard > TolvaP2PNet.nowSeconds - 30 && other.peerState >= GameCodes.PeerState.LowestPresent)
            {
                racePhase = GameCodes.Race.RematchStart;
                Send(GameMessages.Rematch + GameMessages.RematchOffer, -1);
            }
        }
        if (racePhase == GameCodes.Race.None) net.RequestRandomMatch();
    }

    /// <summary>The countdown has ended: the race begins.</summary>
    public void BeginRace()
    {
        if (Main is { } mc) mc.PlayPhase = 1;
        racePhase = GameCodes.Race.Racing;
        isWinner = 0;
        Main?.ShowPanel(GameCodes.Panel.Race);
        SetActive(searchPanel, false);
        SetActive(preRaceOverlay, false);
        SetActive(resultText?.GameObject, false);
        var net = Net;
        if (net != null) net.searching = false;
        positionSendTimer = 0;
        positionSequence = 0;
        sentScore = -1;
        scoresHeard = 0;
        // Whatever the board scored while it settled in the countdown, every racer starts from nothing.
        Links.Score.Reset();
        Links.Score.Add(0);
        if (Self is { } self) self.peerScore = 0;
        if (net != null && !net.duelRandomMatch && net.roomMode == GameCodes.RoomMode.RandomMatch)
        {
            foreach (var p in net.peers) ResetPeer(p);
            net.RefreshPeerName(net.selfIndex);
            RefreshScoreboard();
        }
        Links.Sound.StartLevelMusic();
        // Everyone else left during the countdown: there is nobody to race, and nothing else would end it.
        if (net != null && net.PeerCount > 1 && AllOthersOut())
        {
            isWinner = 1;
            FinishRound();
        }
    }

    /// <summary>A peer at the start of a round: racing, no score, and its stick reports counted afresh.</summary>
    internal static void ResetPeer(P2PPeer p)
    {
        p.peerState = GameCodes.PeerState.Racing;
        p.peerScore = 0;
        p.lastSequence = 0;
        p.lastStamp = -1;
        p.lastHeard = TolvaP2PNet.nowSeconds;
    }

    /// <summary>The local round is over (the board's level end): shows the banner and tells the others.</summary>
    public void ShowRoundResult()
    {
        if (racePhase <= GameCodes.Race.None) return;
        racePhase = GameCodes.Race.None;
        if (resultText.Alive())
        {
            resultText.GameObject.SetActive(true);
            Tween.Kill(resultText.Transform);
            resultText.Transform.LocalScale = Vector3.One;
        }
        if (isWinner != 0)
        {
            if (resultText.Alive())
            {
                resultText.Content = I18N.ToDisplayUpper(I18N.GetText("^winner"));
                resultText.Color = Color.Yellow;
                resultText.Transform.LocalScale = Vector3.Zero;
                Tween.Scale(resultText.Transform, 1f, 0.5f).SetEase(Ease.OutBounce);
            }
            Links.Sound.Play(SoundSlot.Win, force: true);
        }
        else
        {
            if (Self is { } self) self.peerState = GameCodes.PeerState.Out;
            RefreshScoreboard();
            if (resultText.Alive())
            {
                resultText.Content = I18N.ToDisplayUpper(I18N.GetText("^failed"));
                resultText.Color = Color.Red;
            }
        }
        Main?.ShowPanel(GameCodes.Panel.Race);
        ownResult = lastResult = GameMessages.ResultText(isWinner != 0);
        ownResultUntil = Now + OnlineTuning.RepeatForSeconds;
        ownResultTimer = OnlineTuning.RepeatSeconds;
        Send(ownResult, -1);
        if (Net is { } net)
            foreach (var p in net.peers) resultSentAt[p.address] = Now;
    }

    /// <summary>The others' results have decided this player's round: the board ends its level.</summary>
    public void FinishRound()
    {
        var net = Net;
        var mc = Main;
        if (mc == null || mc.PlayPhase <= 0 || net == null || net.roomRole != 0 || net.searching) return;
        if (net.roomMode != GameCodes.RoomMode.RandomMatch || !net.duelRandomMatch)
        {
            if (isWinner == 0 && AllOthersOut())
            {
                isWinner = 1;
                roundsPlayed += 1;
                roundsWon += 1;
            }
            else
            {
                roundsPlayed += 1;
                if (isWinner == 1) roundsWon += 1;
            }
        }
        if (Board is { } board) board.StartCoroutine(board.LevelEnd());
    }

    /// <summary>True when no other peer is still racing.</summary>
    public bool AllOthersOut()
    {
        var net = Net;
        if (net == null) return true;
        for (int i = 0; i < net.peers.Count; i++)
            if (i != net.selfIndex && net.peers[i].peerState > GameCodes.PeerState.Known) return false;
        return true;
    }

    /// <summary>The display state of a room round (host and guests).</summary>
    public void EnterRoomRound()
    {
        if (Net is { } net)
        {
            net.searching = false;
            net.roomMode = GameCodes.RoomMode.Room;
        }
        SetActive(searchPanel, true);
        SetActive(preRaceOverlay, true);
        racePhase = GameCodes.Race.None;
        if (Board is { } board) board.onlineMode = GameCodes.OnlineMode.On;
        SetActive(resultText?.GameObject, false);
        SetActive(roomRaceHud, true);
        SetActive(duelRaceHud, false);
        RefreshScoreboard();
        isWinner = 0;
    }

    /// <summary>Every peer races again from nothing; the board is laid out from the round's seed.</summary>
    public void ResetPeersForRound()
    {
        if (Net is { } net) foreach (var p in net.peers) ResetPeer(p);
        SetActive(searchPanel, false);
        RefreshScoreboard();
        if (Board is { } board) board.StartCoroutine(board.BuildLevel());
    }

    /// <summary>The host's start button: closes the lobby and starts a round when someone else is in it.</summary>
    public void OnStartRoomPressed()
    {
        var net = Net;
        if (net == null || net.JoinedCount <= 1) return;
        net.roomRole = 10;
        net.DropUnjoinedGuests();
        StartRoomRoundAsHost();
    }

    public void StartRoomRoundAsHost()
    {
        var net = Net;
        if (net == null || racePhase != GameCodes.Race.None || !net.isRoomHost) return;
        net.SendRoster(-1);
        EnterRoomRound();
        net.roomRole = 0;
        var board = Board;
        if (board != null) board.seedPrefix = NewSeed();
        raceStartTime = Now + OnlineTuning.CountdownSeconds;
        for (int i = 0; i < 3; i++)
        {
            int position = i;
            After(0.3f + 0.5f * i, () => OnHostStartTimer(position));
        }
        After(1.5f, OnHostAnnounceTimer);
        racePhase = GameCodes.Race.CountdownStart;
        if (Main is { } mc) mc.PlayPhase = -1;
        StartLevelOnSeed();
        ResetPeersForRound();
        EndRoundMessages();
    }

    /// <summary>Position 1 sends the roster (a keep-alive once the round runs); 0 and 2 send the seed.</summary>
    public void OnHostStartTimer(int position)
    {
        if (position == 1) Net?.SendRoster(-1);
        else Send(GameMessages.Seed + (Board?.seedPrefix ?? ""), -1);
    }

    public void OnHostAnnounceTimer() => AnnounceStick();

    public void OnGuestAnnounceTimer() => AnnounceStick();

    void AnnounceStick() => Send(GameMessages.StickText(Board?.stickId ?? 0), -1);

    /// <summary>A guest starts the round on the seed the host sent.</summary>
    public void StartRoomRoundAsGuest()
    {
        if (racePhase > GameCodes.Race.None) return;
        if (Net is { } net) net.roomRole = 0;
        startSynced = 0;
        Send(GameMessages.Keepalive, -1);
        After(0.2f, OnGuestPingTimer);
        After(0.8f, OnGuestPingTimer);
        After(1.4f, OnGuestPingTimer);
        After(1.6f, OnGuestAnnounceTimer);
        racePhase = GameCodes.Race.CountdownStart;
        if (Main is { } mc) mc.PlayPhase = -1;
        StartLevelOnSeed();
        ResetPeersForRound();
        EndRoundMessages();
    }

    /// <summary>Starts the race's level on the board's current seed. The search or the lobby has already
    /// used the start flag, so without this the board laid out before the seed came would stay, and each
    /// client would race on a different board.</summary>
    public void StartLevelOnSeed()
    {
        CountdownStarted();
        if (Main is { } mc && mc.PlayPhase <= 0) mc.StartAllowed = 1;
        Board?.StartLevel();
    }

    /// <summary>Asks the host for its clock until its answer has set the countdown.</summary>
    public void OnGuestPingTimer()
    {
        if (startSynced == 0) Send(GameMessages.PingText(Now), 0);
    }

    /// <summary>A guest enters the room's display (the lobby).</summary>
    public void OnJoinedRoom()
    {
        raceStartTime = 0;
        startSynced = 0;
        EnterRoomRound();
        Board?.StartLevel();
    }

    // ---- round messages that must arrive ----

    /// <summary>This player's result of the round ("0990"/"0980") while it is repeated; null otherwise.</summary>
    string? ownResult;
    float ownResultUntil, ownResultTimer;
    /// <summary>The rematch seed this client answered an offer with, repeated to the offerer until it is heard from.</summary>
    string? rematchAnswer;
    string rematchPeer = "";
    float rematchTimer, rematchUntil;
    /// <summary>The last score sent in this round (-1: none yet).</summary>
    int sentScore = -1;
    /// <summary>Score reports received in this round; the lead rule waits for the others' first one, so a
    /// score made before they have reported is not taken for a lead.</summary>
    internal int scoresHeard;

    /// <summary>Game time at which this player's result last went to a peer (by address), this round.</summary>
    readonly Dictionary<string, float> resultSentAt = new();
    /// <summary>This client started the current match on the seed it answered an offer with: a lower
    /// seed from a crossing answer still replaces it.</summary>
    bool onOwnRematchSeed;

    /// <summary>Forgets the messages of the last round: nothing of it is repeated into the next one.</summary>
    internal void EndRoundMessages()
    {
        ownResult = lastResult = null;
        rematchAnswer = null;
        onOwnRematchSeed = false;
        resultSentAt.Clear();
        sentScore = -1;
    }

    /// <summary>Once per frame: repeats this player's result to every other racer that has not yet shown
    /// its own (a lost result would leave both sides failing), and the rematch seed to an offerer that
    /// has not started on it; each for a bounded time.</summary>
    void RepeatRoundMessages()
    {
        var net = Net;
        if (net == null) return;
        if (ownResult != null)
        {
            if (racePhase != GameCodes.Race.None || Now > ownResultUntil) ownResult = null;
            else if ((ownResultTimer -= Time.DeltaTime) <= 0)
            {
                ownResultTimer = OnlineTuning.RepeatSeconds;
                var waiting = new List<int>();
                for (int i = 0; i < net.peers.Count; i++)
                    if (i != net.selfIndex && net.peers[i].peerState == GameCodes.PeerState.Racing) waiting.Add(i);
                if (waiting.Count == 0) ownResult = null;
                foreach (int i in waiting) SendResult(net, i);
            }
        }
        if (rematchAnswer != null)
        {
            if (racePhase <= GameCodes.Race.CountdownEnd || Now > rematchUntil) rematchAnswer = null;
            else if ((rematchTimer -= Time.DeltaTime) <= 0)
            {
                rematchTimer = OnlineTuning.RepeatSeconds;
                int i = IndexOfSender(rematchPeer);
                if (i >= 0) Send(rematchAnswer, i);
            }
        }
    }

    /// <summary>This player's result to one peer, noting when it went.</summary>
    void SendResult(TolvaP2PNet net, int i)
    {
        if (lastResult == null || i < 0 || i >= net.peers.Count) return;
        Send(lastResult, i);
        resultSentAt[net.peers[i].address] = Now;
    }

    /// <summary>Whether a received result is new. One from before the race began is stale. One heard
    /// again means the peer may lack this player's result: it is answered, for as long as results are
    /// repeated at all, but only when this player's result has not gone to that peer within the last
    /// answer gap. A copy heard again soon after that is the peer's answer or crosses ours, so answers
    /// are never answered back and the exchange ends.</summary>
    bool TakeResult(TolvaP2PNet net, P2PPeer peer, int sender, int state)
    {
        if (racePhase > GameCodes.Race.Racing) return false;
        if (peer.peerState != state && peer.peerState >= GameCodes.PeerState.LowestPresent) return true;
        if (racePhase == GameCodes.Race.None && lastResult != null && Now <= ownResultUntil
            && (!resultSentAt.TryGetValue(peer.address, out float at) || Now - at >= OnlineTuning.ResultAnswerGapSeconds))
            SendResult(net, sender);
        return false;
    }

    /// <summary>This player's result of the last round, kept to answer a repeated result (while it is
    /// repeated, <see cref="ownResult"/> holds the same text).</summary>
    string? lastResult;

    /// <summary>Sends this player's score whenever it changes during a race, so the others' scoreboards
    /// and the lead rule follow it.</summary>
    void ReportScoreChanges()
    {
        if (racePhase != GameCodes.Race.Racing || Main?.PlayPhase != 1 || !BoardOnline) return;
        int score = Links.Score.Get();
        if (score == sentScore) return;
        sentScore = score;
        SendScore(score, 0);
    }

    /// <summary>A racing peer silent for well past its report period has left.</summary>
    void CheckSilentPeers()
    {
        var net = Net;
        if (net == null || racePhase != GameCodes.Race.Racing) return;
        for (int i = 0; i < net.peers.Count; i++)
        {
            var p = net.peers[i];
            if (i == net.selfIndex || p.peerState != GameCodes.PeerState.Racing || p.lastHeard >= TolvaP2PNet.nowSeconds - OnlineTuning.PeerSilenceSeconds) continue;
            p.peerState = GameCodes.PeerState.Left;
            OnPeerLeft(net, i);
        }
    }

    /// <summary>A peer has left (its leave message, or silence): it is shown as left, and the round is
    /// resolved when it was the last other racer.</summary>
    void OnPeerLeft(TolvaP2PNet net, int i)
    {
        if (i < 0 || i >= net.peers.Count || i == net.selfIndex) return;
        if (racePhase <= GameCodes.Race.None || racePhase > GameCodes.Race.CountdownStart) return;
        var peer = net.peers[i];
        GlobalHelper.ShowNotice(I18N.GetText(PeerLeftKey, peer.DisplayLabel()));
        if (net.roomMode == GameCodes.RoomMode.RandomMatch && net.duelRandomMatch)
        {
            isWinner = 1;
            FinishRound();
            return;
        }
        FinishWhenAllOthersOut();
    }

    /// <summary>Shows the scoreboard, and ends the round once no other racer is left: won when this
    /// player still races.</summary>
    void FinishWhenAllOthersOut()
    {
        RefreshScoreboard();
        if (!AllOthersOut()) return;
        if ((Self?.peerState ?? GameCodes.PeerState.Known) > GameCodes.PeerState.Known) isWinner = 1;
        FinishRound();
    }

    public const string PeerLeftKey = "^peer_left";

    /// <summary>This player leaves a race or a lobby (the home button): the others are told at once.</summary>
    public void LeaveRace()
    {
        var net = Net;
        if (net == null) return;
        bool inRound = racePhase != GameCodes.Race.None || (Main?.PlayPhase ?? 0) > 0;
        if (BoardOnline && inRound && net.PeerCount > 0)
            SendNow(GameMessages.Leave, -1);
        EndRoundMessages();
        net.CancelSearch();
        racePhase = GameCodes.Race.None;
    }
}
