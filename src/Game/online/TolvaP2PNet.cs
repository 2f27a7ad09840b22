using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Tolva.Engine;
using Tolva.Game.Gameplay;
using Tolva.Game.Services;

namespace Tolva.Game.Online;

/// <summary>The transport of the two-player mode: one UDP socket, the thread that receives on it and
/// the peer list. The same socket speaks to the rendezvous service (TolvaP2PNet.Service.cs).
/// The receive thread only queues what arrives; everything else here, the peer list included,
/// belongs to the main thread, which takes that queue at the start of its frame work.</summary>
public partial class TolvaP2PNet : Component
{
    public static TolvaP2PNet? instance { get => Singleton<TolvaP2PNet>.Instance; set => Singleton<TolvaP2PNet>.Instance = value; }
    /// <summary>The live transport, or null.</summary>
    public static TolvaP2PNet? Live => instance.Alive() ? instance : null;

    public int localPort = StoredKeys.P2PPortDefault;
    /// <summary>Whole seconds of the engine's clock, refreshed once per frame.</summary>
    public static int nowSeconds { get => GameRun.Current.Race.nowSeconds; set => GameRun.Current.Race.nowSeconds = value; }
    /// <summary>Service replies taken from the received datagrams, waiting for the service frame.</summary>
    public readonly Queue<string> serviceInbox = new();
    public bool duelRandomMatch = true;
    public string serviceHost = OnlineTuning.ServiceHost;
    public int servicePort = OnlineTuning.ServicePort;
    public string salt = OnlineTuning.Salt;
    public bool sendToAll;
    public int hostIndex;
    public int selfIndex;
    public string matchSeed = "";
    public int roomMode;
    public int serviceState;
    public int roomRole;
    public string lastRoomId = "";
    public string roomHostAddress = "";
    public bool isRoomHost;
    public readonly List<IPEndPoint> peerEndPoints = new();
    public readonly List<P2PPeer> peers = new();
    public readonly Dictionary<string, string> peerNames = new();
    public string serviceIp = "";
    public string localIp = "";
    PeerSocket? peerSocket;
    public bool connected;
    bool searchingValue;
    /// <summary>A random-match search is running. Ending it (a cancel, a match, a room) also resets the
    /// match phase, its timer and its retries, so the next search starts from the beginning.</summary>
    public bool searching
    {
        get => searchingValue;
        set
        {
            bool ended = searchingValue && !value;
            searchingValue = value;
            if (ended) { matchPhase = 0; phaseTimer = 0f; phaseRetries = 0; }
        }
    }
    public float phaseTimer;
    public float matchPhase;
    public int phaseRetries;
    public int peerListDirty;

    /// <summary>Datagrams as they came off the socket, with their sender and, for a peer datagram whose
    /// checksum holds, its message: the one thing the receive thread and the main thread share (besides
    /// the salt and the service's endpoint it reads to drop junk). Bounded, the oldest dropped, for a
    /// main thread that stalls.</summary>
    readonly ConcurrentQueue<(byte[] data, IPEndPoint sender, string? message)> received = new();

    /// <summary>The socket and its receive thread, while open.</summary>
    public PeerSocket? Transport => peerSocket;
    public Socket? socket => peerSocket?.Socket;
    public Thread? receiveThread => peerSocket?.Thread;

    /// <summary>Guests named by the service's hole punch ("112") that the open lobby may admit (address texts).</summary>
    readonly HashSet<string> expectedGuests = new();
    /// <summary>The room request waiting for its reply: 0 none, 1 a room being created, 2 a room being joined.</summary>
    int roomRequest;

    /// <summary>Endpoint of the rendezvous service; datagrams from it are service datagrams.</summary>
    public IPEndPoint? serviceEndPoint { get; set; }

    public int PeerCount => peers.Count;

    /// <summary>Number of peers that have joined (for a host: itself and the guests it has heard join).</summary>
    public int JoinedCount => peers.Count(p => p.joined);

    /// <summary>A host closing its lobby drops the guests admitted but not yet joined: they are not in this
    /// round, and the lobby re-opened after it admits them again.</summary>
    public void DropUnjoinedGuests()
    {
        for (int i = peers.Count - 1; i > 0; i--)
        {
            if (peers[i].joined) continue;
            expectedGuests.Add(peers[i].address);
            peers.RemoveAt(i);
            peerEndPoints.RemoveAt(i);
            peerListDirty += 1;
        }
    }

    PlayerP2PNet? gameLayer;

    /// <summary>The game layer beside this transport (on the same object when there is one there).</summary>
    public PlayerP2PNet? Game
    {
        get
        {
            if (!gameLayer.Alive()) gameLayer = GetComponent<PlayerP2PNet>() ?? PlayerP2PNet.Live;
            return gameLayer;
        }
    }

    protected override void Awake()
    {
        instance = this;
        string storedSalt = PlayerPrefs.GetString(StoredKeys.P2PSalt, StoredKeys.P2POverrideDefault);
        if (storedSalt.Length > 0) salt = storedSalt;
        string storedHost = PlayerPrefs.GetString(StoredKeys.P2PServiceHost, StoredKeys.P2POverrideDefault);
        if (storedHost.Length > 0) serviceHost = storedHost;
    }

    protected override void Update()
    {
        nowSeconds = ClockSeconds();
        TakeReceived();
        ServiceFrame(PlayerController.Live);
    }

    /// <summary>Whole seconds on the engine's clock (the real clock in the window, the test's clock in tests).</summary>
    public static int ClockSeconds() => (int)(Time.ClockMilliseconds / 1000.0);

    protected override void OnDestroy()
    {
        Disconnect();
        ReleaseSingleton(ref Singleton<TolvaP2PNet>.Slot);
    }

    // ---- checksum ----

    /// <summary>Six decimal digits: the last six of the unsigned xxHash32 of message + salt, left-padded.</summary>
    public static string PeerChecksum(string message, string salt) => ChecksumOf(GlobalHelper.TextHash32(message + salt));

    /// <summary>The checksum text of a hash: unsigned decimal, left-padded to 6, its last 6 characters.</summary>
    public static string ChecksumOf(uint hash)
    {
        string digits = hash.ToString(CultureInfo.InvariantCulture).PadLeft(6, '0');
        return digits.Substring(digits.Length - 6);
    }

    public string PeerChecksum(string message) => PeerChecksum(message, salt);

    /// <summary>The datagram of one message: its checksum, then the message, as UTF-8.</summary>
    public static byte[] BuildPeerDatagram(string message, string salt) =>
        Encoding.UTF8.GetBytes(PeerChecksum(message, salt) + message);

    /// <summary>The message of a peer datagram, or null when it is too short or its checksum is wrong.</summary>
    public static string? ReadPeerDatagram(ReadOnlySpan<byte> data, string salt)
    {
        if (data.Length < 9) return null;
        string text = Encoding.UTF8.GetString(data);
        if (text.Length < 6) return null;
        string message = text.Substring(6);
        return string.Equals(PeerChecksum(message, salt), text.Substring(0, 6), StringComparison.Ordinal) ? message : null;
    }

    // ---- sends ----

    /// <summary>Sends one message a frame later (every game-level send goes through here).</summary>
    public void SendToPeersLater(string message, int target, string address = "")
    {
        if (!GameObject.ActiveInHierarchy) return;
        StartCoroutine(SendToPeersRoutine(message, target, address));
    }

    IEnumerator SendToPeersRoutine(string message, int target, string address)
    {
        yield return null;
        SendToPeersNow(message, target, address);
    }

    /// <summary>Frames one datagram and sends it by the target rules: -2 the written address, -1 every
    /// peer but this client, 0 or more that peer; with sendToAll false only to the host peer.</summary>
    public void SendToPeersNow(string message, int target, string address = "")
    {
        // Tests record what goes to the peers in place of the socket.
        if (GameRun.Current.Hooks.sendOverride is { } record) { record(message, target, address); return; }
        var sock = peerSocket;
        if (sock == null) return;
        byte[] datagram = BuildPeerDatagram(message, salt);
        if (target == -2)
        {
            if (RendezvousProtocol.TryParseAddressText(address, out var ep)) sock.Send(datagram, ep);
            return;
        }
        var to = new List<IPEndPoint>();
        if (sendToAll)
        {
            if (target == -1)
            {
                for (int i = 0; i < peerEndPoints.Count; i++)
                    if (i != selfIndex && peers[i].peerState >= GameCodes.PeerState.LowestPresent) to.Add(peerEndPoints[i]);
            }
            else if (target >= 0 && target < peerEndPoints.Count) to.Add(peerEndPoints[target]);
        }
        else if (hostIndex >= 0 && hostIndex < peerEndPoints.Count) to.Add(peerEndPoints[hostIndex]);
        foreach (var ep in to) sock.Send(datagram, ep);
    }

    // ---- socket and thread ----

    /// <summary>Binds the socket to the stored port on any local address and starts the receive thread.</summary>
    public void OpenSocket()
    {
        int port = LocalPortSetting();
        bool anyPort = GameRun.Current.Hooks.bindAnyPort;
        PeerSocket opened;
        try { opened = PeerSocket.Open(anyPort ? 0 : port, OnReceived); }
        catch (Exception e) when (e is SocketException or ArgumentOutOfRangeException or ObjectDisposedException)
        {
            peerSocket = null;
            GlobalHelper.ShowMessage(OnlineTuning.PortErrorText + port.ToString(CultureInfo.InvariantCulture), OnlineTuning.PortErrorTitle, I18N.GetText(OnlineTuning.OkKey), 0);
            return;
        }
        peerSocket = opened;
        if (anyPort) localPort = opened.LocalPort;
    }

    int LocalPortSetting() => Game?.GetLocalPort() ?? PlayerPrefs.GetInt(StoredKeys.P2PPort, localPort);

    /// <summary>Stops the receive thread and closes the socket; after it returns nothing more is received.
    /// What the old connection had received is still taken (its peer messages as ever); its service
    /// replies go with it.</summary>
    public void Disconnect()
    {
        connected = false;
        var ps = peerSocket;
        peerSocket = null;
        ps?.Dispose();
        TakeReceived();
        serviceInbox.Clear();
        Log.Info(OnlineTuning.DisconnectLog);
    }

    /// <summary>True while some state of this client waits for a reply of the service: a search, a room
    /// being made or joined, or an open lobby that the service may ask to punch a hole for a guest.</summary>
    bool ServiceReplyAwaited =>
        (searching && roomMode == GameCodes.RoomMode.RandomMatch) || roomRequest != 0 || HostsOpenLobby;

    /// <summary>This client hosts a room whose lobby is open: the service names the guests it may admit.</summary>
    bool HostsOpenLobby => isRoomHost && roomMode == GameCodes.RoomMode.Room && roomRole == 1;

    /// <summary>Receive thread: queues the datagram with its sender, and nothing else.</summary>
    void OnReceived(ReadOnlySpan<byte> data, IPEndPoint sender)
    {
        // Junk never takes a place in the queue: a flood of it would push out the datagrams that count.
        // The check reads only the datagram, the salt and the service's endpoint, both set before the
        // socket opens, and changes nothing.
        string? message = ReadPeerDatagram(data, salt);
        if (message == null && !IsService(serviceEndPoint, sender)) return;
        received.Enqueue((data.ToArray(), sender, message));
        while (received.Count > OnlineTuning.ReceivedLimit) received.TryDequeue(out _);
    }

    static bool IsService(IPEndPoint? service, IPEndPoint sender) =>
        service != null && service.Address.Equals(sender.Address) && service.Port == sender.Port;

    /// <summary>Main thread: sorts what the receive thread queued, in the order it came: service replies
    /// to serviceInbox, checked peer messages to the game layer's inbox (a guest is admitted before
    /// its first message goes there); everything else is dropped without a word.</summary>
    void TakeReceived()
    {
        while (received.TryDequeue(out var datagram)) Take(datagram.data, datagram.sender, datagram.message);
    }

    void Take(byte[] data, IPEndPoint sender, string? message)
    {
        if (IsService(serviceEndPoint, sender))
        {
            // A reply that no state waits for is dropped here, so nothing piles up while offline.
            if (data.Length < 3 || !ServiceReplyAwaited) return;
            serviceInbox.Enqueue(Encoding.UTF8.GetString(data));
            while (serviceInbox.Count > OnlineTuning.ServiceInboxLimit) serviceInbox.Dequeue();
            return;
        }
        if (message == null) return;
        int i = IndexOfPeer(sender);
        if (i == -1 && AdmitsGuest(sender)) i = AdmitGuest(sender);
        if (i == -1) return;
        peers[i].lastHeard = nowSeconds;
        Game?.EnqueueMessage(message, peers[i].address);
    }

    /// <summary>A host with an open lobby admits a stranger only when the service has named it in a hole
    /// punch ("112"), and only while the lobby has room.</summary>
    bool AdmitsGuest(IPEndPoint sender) =>
        HostsOpenLobby && (PlayerController.Live?.onlineMode ?? GameCodes.OnlineMode.Off) > GameCodes.OnlineMode.Off && PlayerP2PNet.racePhase == GameCodes.Race.None
        && peers.Count < OnlineTuning.MaxRoomPeers && expectedGuests.Contains(RendezvousProtocol.AddressText(sender));

    /// <summary>Adds the guest, not yet joined, and gives its place (-1 when it could not be added).</summary>
    int AdmitGuest(IPEndPoint sender)
    {
        int before = peers.Count;
        string address = RendezvousProtocol.AddressText(sender);
        AddPeer(address);
        if (peers.Count == before) return -1;
        int i = peers.Count - 1;
        peers[i].joined = false;
        expectedGuests.Remove(address);
        return i;
    }

    // ---- peer list ----

    /// <summary>Appends a peer for an address text; a text that is not one adds nothing.</summary>
    public void AddPeer(string address)
    {
        if (!RendezvousProtocol.TryParseAddressText(address, out var ep)) return;
        int index = peers.Count;
        peers.Add(new P2PPeer { lastHeard = nowSeconds, peerIndex = index, address = address });
        peerEndPoints.Add(ep);
        RefreshPeerName(index);
    }

    /// <summary>AddPeer for each piece of a "|"-joined list.</summary>
    public void AddPeerList(string list)
    {
        foreach (var piece in list.Split('|'))
            if (piece.Length > 0) AddPeer(piece);
    }

    public int IndexOfPeer(IPEndPoint endPoint)
    {
        for (int i = 0; i < peerEndPoints.Count; i++)
            if (peerEndPoints[i].Port == endPoint.Port && peerEndPoints[i].Address.Equals(endPoint.Address)) return i;
        return -1;
    }

    /// <summary>Empties the peer list (the names table stays).</summary>
    public void ClearPeers()
    {
        peers.Clear();
        peerEndPoints.Clear();
    }

    /// <summary>A host with an open lobby drops the peer; otherwise it is marked as left.</summary>
    public void RemovePeer(int i)
    {
        if (PlayerP2PNet.racePhase == GameCodes.Race.None && roomMode == GameCodes.RoomMode.Room && isRoomHost)
        {
            if (i < 0 || i >= peers.Count) return;
            peers.RemoveAt(i);
            peerEndPoints.RemoveAt(i);
            peerListDirty += 1;
        }
        else if (i >= 0 && i < peers.Count) peers[i].peerState = GameCodes.PeerState.Left;
    }
}
