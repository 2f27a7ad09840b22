using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Screens;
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
        net.roomMode = 0;
        SetActive(searchPanel, true);
        SetActive(preRaceOverlay, true);
        racePhase = 0;
        if (Board is { } board) board.onlineMode = 1;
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
        if (net.duelRandomMatch && net.peers.Count > 1)
        {
            var other = net.peers[net.selfIndex == 0 ? 1 : 0];
            if (other.lastHeard > TolvaP2PNet.nowSeconds - 30)
            {
                racePhase = 10;
                Send(GameMessages.Rematch + GameMessages.RematchOffer, -1);
            }
        }
        if (racePhase == 0) net.RequestRandomMatch();
    }

    /// <summary>The countdown has ended: the race begins.</summary>
    public void BeginRace()
    {
        if (Main is { } mc) mc.playPhase = 1;
        racePhase = 1;
        isWinner = 0;
        Main?.ShowPanel(MainController.PanelRace);
        SetActive(searchPanel, false);
        SetActive(preRaceOverlay, false);
        SetActive(resultText?.GameObject, false);
        var net = Net;
        if (net != null) net.searching = false;
        positionSendTimer = 0;
        positionSequence = 0;
        if (net != null && !net.duelRandomMatch && net.roomMode == 0)
        {
            lock (net.peersLock) foreach (var p in net.peers) ResetPeer(p);
            net.RefreshPeerName(net.selfIndex);
            RefreshScoreboard();
        }
        if (ScreenLinks.soundState == 0 && ScreenLinks.musicMode > 0)
        {
            if (ScreenLinks.musicMode == 1)
            {
                if (!ScreenLinks.IsMusicPlaying())
                {
                    ScreenLinks.StopMusic();
                    BoardServicesMusic(false);
                }
            }
            else
            {
                ScreenLinks.StopMusic();
                BoardServicesMusic(true);
            }
        }
    }

    static void BoardServicesMusic(bool level) => Gameplay.BoardServices.PlayMusic(level);

    static void ResetPeer(P2PPeer p)
    {
        p.peerState = 1;
        p.peerScore = 0;
        p.lastSequence = 0;
        p.lastStamp = -1;
    }

    /// <summary>The local round is over (the board's level end): shows the banner and tells the others.</summary>
    public void ShowRoundResult()
    {
        if (racePhase <= 0) return;
        racePhase = 0;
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
            ScreenLinks.PlaySound(ScreenLinks.WinSound, force: true);
        }
        else
        {
            if (Self is { } self) self.peerState = -1;
            RefreshScoreboard();
            if (resultText.Alive())
            {
                resultText.Content = I18N.ToDisplayUpper(I18N.GetText("^failed"));
                resultText.Color = Color.Red;
            }
        }
        Main?.ShowPanel(MainController.PanelRace);
        Send(GameMessages.ResultText(isWinner != 0), -1);
    }

    /// <summary>The others' results have decided this player's round: the board ends its level.</summary>
    public void FinishRound()
    {
        var net = Net;
        var mc = Main;
        if (mc == null || mc.playPhase <= 0 || net == null || net.roomRole != 0 || net.searching) return;
        if (net.roomMode != 0 || !net.duelRandomMatch)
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
        lock (net.peersLock)
        {
            for (int i = 0; i < net.peers.Count; i++)
                if (i != net.selfIndex && net.peers[i].peerState > 0) return false;
        }
        return true;
    }

    /// <summary>The display state of a room round (host and guests).</summary>
    public void EnterRoomRound()
    {
        if (Net is { } net)
        {
            net.searching = false;
            net.roomMode = 1;
        }
        SetActive(searchPanel, true);
        SetActive(preRaceOverlay, true);
        racePhase = 0;
        if (Board is { } board) board.onlineMode = 1;
        SetActive(resultText?.GameObject, false);
        SetActive(roomRaceHud, true);
        SetActive(duelRaceHud, false);
        RefreshScoreboard();
        isWinner = 0;
    }

    /// <summary>Every peer races again from nothing; the board is laid out from the round's seed.</summary>
    public void ResetPeersForRound()
    {
        if (Net is { } net) lock (net.peersLock) foreach (var p in net.peers) ResetPeer(p);
        SetActive(searchPanel, false);
        RefreshScoreboard();
        if (Board is { } board) board.StartCoroutine(board.BuildLevel());
    }

    /// <summary>The host's start button: closes the lobby and starts a round when someone else is in it.</summary>
    public void OnStartRoomPressed()
    {
        var net = Net;
        if (net == null || net.peers.Count <= 1) return;
        net.roomRole = 10;
        StartRoomRoundAsHost();
    }

    public void StartRoomRoundAsHost()
    {
        var net = Net;
        if (net == null || racePhase != 0 || !net.isRoomHost) return;
        net.SendRoster(-1);
        EnterRoomRound();
        net.roomRole = 0;
        var board = Board;
        if (board != null) board.seedPrefix = NewSeed();
        raceStartTime = Now + 3f;
        for (int i = 0; i < 3; i++)
        {
            int position = i;
            After(0.3f + 0.5f * i, () => OnHostStartTimer(position));
        }
        After(1.5f, OnHostAnnounceTimer);
        racePhase = 5;
        if (Main is { } mc) mc.playPhase = -1;
        StartLevelOnSeed();
        ResetPeersForRound();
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
        if (racePhase > 0) return;
        if (Net is { } net) net.roomRole = 0;
        startSynced = 0;
        Send(GameMessages.Keepalive, -1);
        After(0.2f, OnGuestPingTimer);
        After(0.8f, OnGuestPingTimer);
        After(1.4f, OnGuestPingTimer);
        After(1.6f, OnGuestAnnounceTimer);
        racePhase = 5;
        if (Main is { } mc) mc.playPhase = -1;
        StartLevelOnSeed();
        ResetPeersForRound();
    }

    /// <summary>Starts the race's level on the board's current seed. The search or the lobby has already
    /// used the start flag, so without this the board laid out before the seed came would stay, and each
    /// client would race on a different board.</summary>
    public void StartLevelOnSeed()
    {
        if (Main is { } mc && mc.playPhase <= 0) mc.startAllowed = 1;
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
}
