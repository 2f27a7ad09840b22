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
/// the peer list. The same socket speaks to the rendezvous service (TolvaP2PNet.Service.cs).</summary>
public partial class TolvaP2PNet : Component
{
    public static TolvaP2PNet? instance;

    public int localPort = OnlineTuning.LocalPort;
    /// <summary>Unix seconds, refreshed once per frame; read by the receive thread.</summary>
    public static volatile int nowSeconds;
    /// <summary>Service datagrams handed from the receive thread to the main thread.</summary>
    public readonly ConcurrentQueue<string> serviceInbox = new();
    public bool duelRandomMatch = true;
    public string serviceHost = OnlineTuning.ServiceHost;
    public int servicePort = OnlineTuning.ServicePort;
    public string salt = OnlineTuning.Salt;
    public bool sendToAll;
    public int hostIndex;
    public int selfIndex;
    public string matchSeed = "";
    public volatile int roomMode;
    public int serviceState;
    public volatile int roomRole;
    public string lastRoomId = "";
    public string roomHostAddress = "";
    public volatile bool isRoomHost;
    public readonly List<IPEndPoint> peerEndPoints = new();
    public readonly List<P2PPeer> peers = new();
    public readonly Dictionary<string, string> peerNames = new();
    public string serviceIp = "";
    public string localIp = "";
    public Socket? socket;
    IPEndPoint? serviceEndPointValue;
    public Thread? receiveThread;
    public bool connected;
    public bool searching;
    public float phaseTimer;
    public float matchPhase;
    public int phaseRetries;
    public int peerListDirty;

    /// <summary>Guards peers, peerEndPoints, peerNames, every P2PPeer and serviceEndPoint.</summary>
    public readonly object peersLock = new();

    /// <summary>Set when a receive thread must deliver nothing more; one per opened socket.</summary>
    sealed class ReceiveStop { public bool stopped; }
    ReceiveStop? receiveStop;

    /// <summary>Endpoint of the rendezvous service; datagrams from it are service datagrams.</summary>
    public IPEndPoint? serviceEndPoint
    {
        get { lock (peersLock) return serviceEndPointValue; }
        set { lock (peersLock) serviceEndPointValue = value; }
    }

    /// <summary>Number of peers, read under the lock.</summary>
    public int PeerCount { get { lock (peersLock) return peers.Count; } }

    /// <summary>The game layer's 32-bit online mode, for the receive thread's admission rule.</summary>
    static volatile int onlineModeSeen;

    PlayerP2PNet? gameLayer;
    /// <summary>Where the receive thread puts peer messages; set on the main thread.</summary>
    volatile PlayerP2PNet? inboxOwner;

    /// <summary>The game layer beside this transport (on the same object when there is one there).</summary>
    public PlayerP2PNet? Game
    {
        get
        {
            if (!gameLayer.Alive()) gameLayer = GetComponent<PlayerP2PNet>() ?? (PlayerP2PNet.instance.Alive() ? PlayerP2PNet.instance : null);
            return gameLayer;
        }
    }

    int mainThreadId;
    bool OnMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    protected override void Awake()
    {
        instance = this;
        mainThreadId = Environment.CurrentManagedThreadId;
        string storedSalt = PlayerPrefs.GetString(OnlineTuning.SaltKey, "");
        if (storedSalt.Length > 0) salt = storedSalt;
        string storedHost = PlayerPrefs.GetString(OnlineTuning.ServiceHostKey, "");
        if (storedHost.Length > 0) serviceHost = storedHost;
    }

    protected override void Update()
    {
        nowSeconds = GlobalHelper.UnixTimeSeconds();
        var board = PlayerController.instance.Alive() ? PlayerController.instance : null;
        onlineModeSeen = board?.onlineMode ?? 0;
        inboxOwner = Game;
        ServiceFrame(board);
    }

    protected override void OnDestroy()
    {
        Disconnect();
        if (instance == this) instance = null;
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
        var sock = socket;
        if (sock == null) return;
        byte[] datagram = BuildPeerDatagram(message, salt);
        if (target == -2)
        {
            if (RendezvousProtocol.TryParseAddressText(address, out var ep)) SendDatagram(sock, datagram, ep);
            return;
        }
        var to = new List<IPEndPoint>();
        lock (peersLock)
        {
            if (sendToAll)
            {
                if (target == -1)
                {
                    for (int i = 0; i < peerEndPoints.Count; i++)
                        if (i != selfIndex && peers[i].peerState >= -9) to.Add(peerEndPoints[i]);
                }
                else if (target >= 0 && target < peerEndPoints.Count) to.Add(peerEndPoints[target]);
            }
            else if (hostIndex >= 0 && hostIndex < peerEndPoints.Count) to.Add(peerEndPoints[hostIndex]);
        }
        foreach (var ep in to) SendDatagram(sock, datagram, ep);
    }

    static void SendDatagram(Socket sock, byte[] datagram, IPEndPoint to)
    {
        try { sock.SendTo(datagram, SocketFlags.None, to); }
        catch (SocketException) { }
        catch (ObjectDisposedException) { }
    }

    // ---- socket and thread ----

    /// <summary>Binds the socket to the stored port on any local address and starts the receive thread.</summary>
    public void OpenSocket()
    {
        int port = LocalPortSetting();
        Socket? s = null;
        try
        {
            s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            s.Bind(new IPEndPoint(IPAddress.Any, port));
        }
        catch (Exception e) when (e is SocketException or ArgumentOutOfRangeException or ObjectDisposedException)
        {
            s?.Dispose();
            socket = null;
            GlobalHelper.ShowMessage(OnlineTuning.PortErrorText + port.ToString(CultureInfo.InvariantCulture), OnlineTuning.PortErrorTitle, "", 0);
            return;
        }
        socket = s;
        inboxOwner = Game;
        var stop = new ReceiveStop();
        receiveStop = stop;
        receiveThread = new Thread(() => ReceiveLoop(s, stop)) { IsBackground = true, Name = "tolva p2p receive" };
        receiveThread.Start();
    }

    int LocalPortSetting() => Game?.GetLocalPort() ?? PlayerPrefs.GetInt(PlayerP2PNet.PortKey, localPort);

    /// <summary>Stops the receive thread and closes the socket; after it returns nothing more is delivered.</summary>
    public void Disconnect()
    {
        connected = false;
        var thread = receiveThread;
        if (receiveStop != null) lock (peersLock) receiveStop.stopped = true;
        receiveStop = null;
        receiveThread = null;
        var sock = socket;
        socket = null;
        sock?.Dispose();
        if (thread != null && thread != Thread.CurrentThread) thread.Join(2000);
        Log.Info(OnlineTuning.DisconnectLog);
    }

    /// <summary>Body of the receive thread: service datagrams to serviceInbox, checked peer messages
    /// to the game layer's inbox; everything else is dropped without a word.</summary>
    void ReceiveLoop(Socket sock, ReceiveStop stop)
    {
        var buffer = new byte[65536];
        EndPoint from = new IPEndPoint(IPAddress.Any, 0);
        while (true)
        {
            int n;
            try { n = sock.ReceiveFrom(buffer, ref from); }
            catch (SocketException e) when (e.SocketErrorCode is SocketError.ConnectionReset or SocketError.MessageSize)
            {
                if (Volatile.Read(ref stop.stopped)) return;
                continue;
            }
            catch (SocketException) { return; }
            catch (ObjectDisposedException) { return; }
            if (from is not IPEndPoint sender) continue;
            // A fault here would end the whole app (an unhandled exception on a thread), so a datagram
            // that trips one is dropped like any other bad datagram.
            try { OnDatagram(buffer.AsSpan(0, Math.Min(n, OnlineTuning.MaxDatagram)), sender, stop); }
            catch (Exception) { }
        }
    }

    /// <summary>Handles one received datagram (the receive thread's step; tests drive it directly).</summary>
    void OnDatagram(ReadOnlySpan<byte> data, IPEndPoint sender, ReceiveStop stop)
    {
        lock (peersLock)
        {
            if (stop.stopped) return;
            var service = serviceEndPointValue;
            if (service != null && service.Address.Equals(sender.Address) && service.Port == sender.Port)
            {
                if (data.Length >= 3) serviceInbox.Enqueue(Encoding.UTF8.GetString(data));
                return;
            }
        }
        string? message = ReadPeerDatagram(data, salt);
        if (message == null) return;
        lock (peersLock)
        {
            if (stop.stopped) return;
            int i = IndexOfPeer(sender);
            if (i == -1 && roomMode == 1 && onlineModeSeen >= 1 && isRoomHost && PlayerP2PNet.racePhase == 0 && roomRole == 1)
            {
                int before = peers.Count;
                AddPeer(RendezvousProtocol.AddressText(sender));
                if (peers.Count > before) i = peers.Count - 1;
            }
            if (i == -1) return;
            peers[i].lastHeard = nowSeconds;
            inboxOwner?.EnqueueMessage(message, i);
        }
    }

    // ---- peer list ----

    /// <summary>Appends a peer for an address text; a text that is not one adds nothing.</summary>
    public void AddPeer(string address)
    {
        if (!RendezvousProtocol.TryParseAddressText(address, out var ep)) return;
        int index;
        lock (peersLock)
        {
            index = peers.Count;
            peers.Add(new P2PPeer { lastHeard = nowSeconds, peerIndex = index, address = address });
            peerEndPoints.Add(ep);
            RefreshPeerName(index);
        }
    }

    /// <summary>AddPeer for each piece of a "|"-joined list.</summary>
    public void AddPeerList(string list)
    {
        foreach (var piece in list.Split('|'))
            if (piece.Length > 0) AddPeer(piece);
    }

    public int IndexOfPeer(IPEndPoint endPoint)
    {
        lock (peersLock)
        {
            for (int i = 0; i < peerEndPoints.Count; i++)
                if (peerEndPoints[i].Port == endPoint.Port && peerEndPoints[i].Address.Equals(endPoint.Address)) return i;
            return -1;
        }
    }

    /// <summary>Empties the peer list (the names table stays).</summary>
    public void ClearPeers()
    {
        lock (peersLock)
        {
            peers.Clear();
            peerEndPoints.Clear();
        }
    }

    /// <summary>A host with an open lobby drops the peer; otherwise it is marked as left.</summary>
    public void RemovePeer(int i)
    {
        lock (peersLock)
        {
            if (PlayerP2PNet.racePhase == 0 && roomMode == 1 && isRoomHost)
            {
                if (i < 0 || i >= peers.Count) return;
                peers.RemoveAt(i);
                peerEndPoints.RemoveAt(i);
                peerListDirty += 1;
            }
            else if (i >= 0 && i < peers.Count) peers[i].peerState = -10;
        }
    }
}
