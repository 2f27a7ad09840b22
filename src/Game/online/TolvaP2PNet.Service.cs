using System.Collections;
using System.Globalization;
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using System.Text;
using Tolva.Engine;
using Tolva.Game.Gameplay;
using Tolva.Game.Services;
using M = Tolva.Game.Online.GameMessages;
using Reply = Tolva.Game.Online.RendezvousProtocol.Reply;
using Request = Tolva.Game.Online.RendezvousProtocol.Request;

namespace Tolva.Game.Online;

// The rendezvous client: connection, request datagrams, the random-match phases, rooms and replies.
public partial class TolvaP2PNet
{
    static bool SignedIn() => GlobalMarketHelper.IsSignedIn();

    string OwnSanitizedName()
    {
        var game = Game;
        return PlayerP2PNet.SanitizeName(game?.userNameInput?.Content ?? "");
    }

    /// <summary>True while a connection routine runs; a second one started meanwhile does nothing.</summary>
    public bool connecting;

    /// <summary>Starts the connection routine on a component (this one when none is given).</summary>
    public void ConnectService(Component? runOn = null) => (runOn ?? this).StartCoroutine(ConnectServiceRoutine());

    /// <summary>Opens the socket for the service: a name lookup, then a fresh socket on the stored port.
    /// Only one routine connects at a time, so no second socket is bound and leaked.</summary>
    public IEnumerator ConnectServiceRoutine()
    {
        if (connected || connecting) yield break;
        connecting = true;
        try
        {
            yield return null;
            // The routine may run on another component: stop when this transport is gone meanwhile,
            // so no socket is opened for a destroyed object.
            if (!this.Alive()) yield break;
            ClearPeers();
            if (connected) yield break;
            Disconnect();
            serviceState = 0;
            localPort = LocalPortSetting();
            // The lookup may be slow: it runs on a worker while frames go on.
            var lookup = Dns.GetHostAddressesAsync(serviceHost);
            while (!lookup.IsCompleted) yield return null;
            if (!this.Alive()) yield break;
            IPAddress? found = null;
            if (lookup.IsCompletedSuccessfully)
                found = lookup.Result.FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork);
            if (found != null) serviceIp = found.ToString();
            else Log.Warning(OnlineTuning.LookupFailedLog + serviceHost);
            localIp = LocalIPv4(serviceIp, servicePort);
            if (localPort <= 0 || localIp.Length == 0 || serviceIp.Length == 0 || !RendezvousProtocol.TryParseIPv4(serviceIp, out var serviceAddress))
                OnServiceUnavailable();
            else
            {
                OpenSocket();
                if (peerSocket != null)
                {
                    serviceInbox.Clear();
                    serviceState = 1;
                    connected = true;
                    serviceEndPoint = new IPEndPoint(serviceAddress, servicePort);
                }
                else ForgetConnection(); // the port's message is already shown
            }
            yield return null;
        }
        finally { connecting = false; }
    }

    /// <summary>Nothing of a connection stays: no service state, no search and no room request waiting.</summary>
    void ForgetConnection()
    {
        serviceState = 0;
        connected = false;
        CancelSearch();
        roomRequest = 0;
    }

    /// <summary>The local IPv4 address the system would send from to reach the service, else the first
    /// address of an interface that is up; "" when there is none.</summary>
    public static string LocalIPv4(string towards, int port)
    {
        if (RendezvousProtocol.TryParseIPv4(towards, out var target))
        {
            try
            {
                using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
                probe.Connect(new IPEndPoint(target, port));
                if (probe.LocalEndPoint is IPEndPoint local && !local.Address.Equals(IPAddress.Any)) return local.Address.ToString();
            }
            catch (SocketException) { }
        }
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up || nic.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
                foreach (var a in nic.GetIPProperties().UnicastAddresses)
                    if (a.Address.AddressFamily == AddressFamily.InterNetwork) return a.Address.ToString();
            }
        }
        catch (NetworkInformationException) { }
        return "";
    }

    /// <summary>For tests: takes the payloads of service requests in place of the socket.</summary>
    internal static Action<string>? serviceSendOverride { get => GameRun.Current.Hooks.serviceSendOverride; set => GameRun.Current.Hooks.serviceSendOverride = value; }

    bool CanSendToService => peerSocket != null || serviceSendOverride != null;

    /// <summary>Sends one checked request with the payload to the service; nothing waits for the answer.</summary>
    public void SendToService(string payload)
    {
        if (serviceSendOverride != null) { serviceSendOverride(payload); return; }
        var sock = peerSocket;
        var to = serviceEndPoint;
        if (sock == null || to == null) return;
        int nonce = RandomSource.Range(RendezvousProtocol.NonceMin, RendezvousProtocol.NonceMax + 1);
        string fields = RendezvousProtocol.RequestFields(roomMode, localIp, localPort, payload);
        sock.Send(Encoding.UTF8.GetBytes(RendezvousProtocol.BuildRequest(salt, nonce, fields)), to);
    }

    void SetMatchPhase(float phase)
    {
        if (matchPhase == phase) return;
        matchPhase = phase;
        phaseTimer = 0f;
        phaseRetries = 0;
    }

    public void RequestRandomMatch()
    {
        if (PlayerP2PNet.racePhase != GameCodes.Race.None || !searching) return;
        sendToAll = false;
        SetMatchPhase(1);
        ClearPeers();
        peerNames.Clear();
        SendToService(Request.Search);
    }

    /// <summary>Ends a random-match search: the phase, its timer and its retries start afresh next time,
    /// and a late reply to it finds nothing waiting.</summary>
    public void CancelSearch() => searching = false;

    public void OnServiceUnavailable()
    {
        ForgetConnection();
        GlobalHelper.ShowMessage(OnlineTuning.ServiceUnavailableText, OnlineTuning.ErrorTitle, null, 0);
    }

    void ServiceFrame(PlayerController? board)
    {
        if (board == null || board.onlineMode != GameCodes.OnlineMode.On) return;
        if (roomMode == GameCodes.RoomMode.Room)
        {
            if (peerListDirty > 0) RefreshLobbyList();
            if (roomRole == 2)
            {
                if (phaseTimer >= OnlineTuning.LobbyAnnounceSeconds) AnnounceInLobby();
                else phaseTimer += Time.DeltaTime;
            }
        }
        else if (SearchWaiting)
        {
            if (phaseTimer >= OnlineTuning.MatchResendSeconds)
            {
                if (matchPhase == 1)
                {
                    if (phaseRetries >= OnlineTuning.MatchResendLimit) OnServiceUnavailable();
                    else { RequestRandomMatch(); phaseRetries += 1; }
                }
                else if (matchPhase == 2)
                {
                    if (phaseRetries >= OnlineTuning.MatchResendLimit) OnServiceUnavailable();
                    else { SendToService(Request.ConfirmSearch); phaseRetries += 1; }
                }
                else if (matchPhase == 3) SendToService(Request.Search);
                phaseTimer = 0f;
            }
            else phaseTimer += Time.DeltaTime;
        }
        DrainServiceInbox();
    }

    /// <summary>A lobby guest's name to the host, and requests for names still missing.</summary>
    void AnnounceInLobby()
    {
        SendToPeersLater(M.LobbyName + M.NameRecord(SignedIn(), OwnSanitizedName()), 0, "");
        var ask = new List<int>();
        if (peers.Count >= 2)
            for (int i = 0; i < peers.Count; i++)
            {
                if (peers[i].peerState < GameCodes.PeerState.LowestPresent || peers[i].displayName != "#") continue;
                RefreshPeerName(i);
                if (i != selfIndex && peers[i].displayName == "#") ask.Add(i);
            }
        foreach (int i in ask) SendToPeersLater(M.AskName, i, "");
        phaseTimer = 0f;
    }

    void DrainServiceInbox()
    {
        if (serviceInbox.Count == 0) return;
        var texts = new List<string>();
        while (serviceInbox.TryDequeue(out var t)) texts.Add(t);
        foreach (var text in texts)
        {
            if (!instance.Alive() || !Game.Alive()) return;
            if (text.Length < Reply.CodeLength) continue;
            if (!HandleServiceReply(text.Substring(0, Reply.CodeLength), text.Substring(Reply.CodeLength))) return;
        }
    }

    /// <summary>True while a random-match search waits for the service.</summary>
    bool SearchWaiting => searching && roomMode == GameCodes.RoomMode.RandomMatch && matchPhase > 0;

    /// <summary>Acts on one reply; false when the rest of the frame's replies are to be dropped. Each
    /// reply acts only while the state that asked for it still waits: a late or unsolicited one does nothing.</summary>
    bool HandleServiceReply(string code, string body)
    {
        switch (code)
        {
            case Reply.Refused:
                OnServiceUnavailable();
                serviceState = -1;
                connected = true;
                return false;
            case Reply.Full:
                OnServiceUnavailable();
                return false;
            case Reply.SearchHeard:
                if (SearchWaiting && matchPhase != 2) { SendToService(Request.ConfirmSearch); SetMatchPhase(2); }
                break;
            case Reply.SearchWaits:
                if (SearchWaiting && matchPhase != 3) SetMatchPhase(3);
                break;
            case Reply.MatchToAll:
                if (!SearchWaiting) break;
                if (IsStartedMatch(code, body)) break;
                sendToAll = true;
                OnMatchReply(code, body);
                break;
            case Reply.Match:
                if (SearchWaiting && !IsStartedMatch(code, body)) OnMatchReply(code, body);
                break;
            case Reply.CreateAsked:
                if (roomRequest == 1) SendToService(Request.CreateAnswer);
                break;
            case Reply.RoomCreated:
                if (roomRequest == 1 && roomMode == GameCodes.RoomMode.Room && isRoomHost) OnRoomCreated(body);
                break;
            case Reply.RoomNotCreated:
                if (roomRequest != 1) break;
                roomRequest = 0;
                GlobalHelper.ShowMessage(OnlineTuning.RoomNotCreatedText, OnlineTuning.ErrorTitle, null, 0);
                break;
            case Reply.RoomFound:
                if (roomRequest != 2 || roomMode != GameCodes.RoomMode.Room || isRoomHost || !RendezvousProtocol.TryParseAddressText(body, out _)) break;
                roomRequest = 0;
                roomHostAddress = body;
                lastRoomId = Game?.roomIdInputText?.Content ?? "";
                EnterRoomAsGuest();
                break;
            case Reply.RoomNotFound:
                if (roomRequest != 2) break;
                roomRequest = 0;
                GlobalHelper.ShowMessage(I18N.GetText(OnlineTuning.RoomNotFoundKey), OnlineTuning.ErrorTitle, null, 0);
                break;
            case Reply.GuestJoining:
                if (!HostsOpenLobby || !RendezvousProtocol.TryParseAddressText(body, out var guest)) break;
                // Only the guest the service names may join the lobby: the same address and port.
                if (expectedGuests.Count >= OnlineTuning.MaxRoomPeers * 4) expectedGuests.Clear();
                expectedGuests.Add(RendezvousProtocol.AddressText(guest));
                SendToPeersLater(M.Keepalive, -2, body);
                break;
        }
        return true;
    }

    /// <summary>The match reply this client last started on (code and body).</summary>
    string startedMatch = "";

    /// <summary>The service repeats a pairing's reply to a client that may have missed it. One that this
    /// client has already started on comes from a pairing kept a little too long: starting it again would
    /// race an opponent who is no longer there. It is ignored, and the search stays quiet for longer than
    /// the service keeps a pairing of a silent client, so its next request starts a fresh search.</summary>
    bool IsStartedMatch(string code, string body)
    {
        if (startedMatch.Length == 0 || startedMatch != code + body) return false;
        SetMatchPhase(1);
        phaseRetries = 0;
        phaseTimer = OnlineTuning.MatchResendSeconds - (OnlineTuning.PairingSilenceSeconds + 1f);
        return true;
    }

    void OnMatchReply(string code, string body)
    {
        SetMatchPhase(0);
        var parts = body.Split('&');
        if (parts.Length >= 4
            && int.TryParse(parts[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int host)
            && int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int self))
        {
            matchSeed = parts[2];
            hostIndex = host;
            selfIndex = self;
            AddPeerList(parts[3]);
            startedMatch = code + body;
            StartMatch();
        }
        else
        {
            Log.Warning(OnlineTuning.BadMatchLog);
            OnServiceUnavailable();
        }
    }

    void OnRoomCreated(string body)
    {
        var parts = body.Split(',');
        if (parts.Length != 3) return;
        roomRequest = 0;
        if (Game is { } game) game.ShowRoomId(parts[0]);
        OpenLobbyAsHost(parts[1] + "," + parts[2]);
    }

    /// <summary>This client hosts an open lobby that holds only itself, at that address, as peer 0.</summary>
    void OpenLobbyAsHost(string ownAddress)
    {
        roomMode = GameCodes.RoomMode.Room;
        roomRole = 1;
        ClearPeers();
        sendToAll = true;
        selfIndex = 0;
        AddPeer(ownAddress);
        if (peers.Count > 0) peers[0].displayName = OwnSanitizedName();
        peerListDirty += 1;
    }

    /// <summary>Starts a matched random game: countdown, start timers and a level on the match seed.</summary>
    public void StartMatch()
    {
        if (PlayerP2PNet.racePhase > GameCodes.Race.None) return;
        var game = Game;
        game?.searchPanel?.SetActive(false);
        CancelSearch();
        sendToAll = true;
        // Every peer starts the round afresh: a ghost would otherwise wait for sequence numbers above
        // those of the last round.
        foreach (var p in peers) PlayerP2PNet.ResetPeer(p);
        game?.EndRoundMessages();
        var board = PlayerController.Live;
        if (board != null) board.seedPrefix = matchSeed;
        SendToPeersLater(M.Keepalive, -1, "");
        if (game != null) game.raceStartTime = Time.GameTime + OnlineTuning.CountdownSeconds;
        Tween.Delay(0.6f, OnPingTimer, true).SetLink(GameObject);
        Tween.Delay(1.2f, OnPingTimer, true).SetLink(GameObject);
        Tween.Delay(1.8f, OnPingTimer, true).SetLink(GameObject);
        Tween.Delay(1.5f, AnnounceStickId, true).SetLink(GameObject);
        PlayerP2PNet.racePhase = GameCodes.Race.CountdownStart;
        if (Links.MainScreen is { } mc) mc.PlayPhase = -1;
        if (Game is { } layer) layer.StartLevelOnSeed();
        else board?.StartLevel();
    }

    public void OnPingTimer()
    {
        var game = Game;
        if (game == null) return;
        if (game.startSynced != 0 || hostIndex == selfIndex) game.SendName(-1);
        else SendToPeersLater(M.PingText(Time.GameTime), hostIndex, "");
    }

    public void AnnounceStickId()
    {
        int stick = PlayerController.Live?.stickId ?? 0;
        SendToPeersLater(M.StickText(stick), -1, "");
    }

    public void CreateRoom()
    {
        if (serviceState <= 0 || !CanSendToService)
        {
            // No lobby without a connection: back to the two-player entry with the error.
            OnServiceUnavailable();
            if (Links.MainScreen is { CurrentState: GameCodes.State.RoomLobby } mc) mc.ShowState(GameCodes.State.TwoPlayer);
            return;
        }
        roomMode = GameCodes.RoomMode.Room;
        if (Game is { } game)
        {
            game.ShowRoomId("");
            if (game.lobbyListText != null) game.lobbyListText.Content = "";
            game.roundsPlayed = 0;
            game.roundsWon = 0;
        }
        roomRole = 0;
        isRoomHost = true;
        CancelSearch();
        peerNames.Clear();
        expectedGuests.Clear();
        roomRequest = 1;
        SendToService(Request.CreateRoom);
    }

    /// <summary>The room id the player typed must hold a "." after its first character.</summary>
    public static bool IsRoomIdForm(string id)
    {
        int dot = id.IndexOf('.');
        return dot > 0;
    }

    public void JoinRoom()
    {
        if (serviceState <= 0 || !CanSendToService) { OnServiceUnavailable(); return; }
        string id = Game?.roomIdInputText?.Content ?? "";
        if (!IsRoomIdForm(id))
        {
            GlobalHelper.ShowNotice(I18N.GetText(OnlineTuning.RoomIdHintKey) + OnlineTuning.RoomIdHintForm);
            return;
        }
        roomMode = GameCodes.RoomMode.Room;
        isRoomHost = false;
        CancelSearch();
        roomRequest = 2;
        SendToService(Request.JoinRoom + id);
    }

    public void ShareRoomInvite()
    {
        string id = Game?.roomId ?? "";
        if (id.Length == 0) return;
        string text = I18N.GetText(OnlineTuning.PlayWithMeKey).Replace("@", GlobalGameHelper.GetShareText()) + " \n\n" + id;
        GlobalHelper.ShareOnAndroid(text, "", null, "");
    }

    public void ReopenRoomAsHost()
    {
        string a = peers.Count > 0 ? peers[0].address : "";
        // The guests of the last round come back to the lobby without a new hole punch (and so do
        // those left out of it because they had not joined yet).
        if (expectedGuests.Count >= OnlineTuning.MaxRoomPeers * 4) expectedGuests.Clear();
        for (int i = 1; i < peers.Count && i < OnlineTuning.MaxRoomPeers; i++)
            if (peers[i].peerState >= GameCodes.PeerState.LowestPresent) expectedGuests.Add(peers[i].address);
        OpenLobbyAsHost(a);
        Links.MainScreen?.ShowState(GameCodes.State.RoomLobby);
    }

    public void EnterRoomAsGuest()
    {
        sendToAll = true;
        roomMode = GameCodes.RoomMode.Room;
        roomRole = 2;
        isRoomHost = false;
        bool sameRoom = peers.Count > 0 && peers[0].address == roomHostAddress;
        if (sameRoom)
        {
            peers[0].peerState = GameCodes.PeerState.Known;
            for (int i = 1; i < peers.Count; i++) { peers[i].peerState = GameCodes.PeerState.Left; peers[i].peerScore = 0; }
        }
        if (!sameRoom)
        {
            if (Game is { } g) { g.roundsPlayed = 0; g.roundsWon = 0; }
            peerNames.Clear();
            ClearPeers();
            AddPeer(roomHostAddress);
        }
        // Due at once: the first announcement goes out in the next frame.
        phaseTimer = OnlineTuning.LobbyAnnounceSeconds;
        Game?.OnJoinedRoom();
    }

    /// <summary>The room roster to one target (a host with an open lobby), or "000" when there is none.</summary>
    public void SendRoster(int target)
    {
        var sb = new StringBuilder();
        if (isRoomHost && PlayerP2PNet.racePhase == GameCodes.Race.None && roomRole == 1)
        {
            for (int i = 0; i < peers.Count; i++)
            {
                // A guest that has not joined yet is not one of the room; the roster's places are
                // only what each guest reads its own place from.
                if (!peers[i].joined && i != target) continue;
                sb.Append(peers[i].address);
                if (i == target) sb.Append(",1");
                sb.Append('|');
            }
        }
        if (sb.Length == 0) { SendToPeersLater(M.Keepalive, target, ""); return; }
        SendToPeersLater(M.Roster + sb, target, "");
        if (target >= 0) peerListDirty += 1;
    }
}
