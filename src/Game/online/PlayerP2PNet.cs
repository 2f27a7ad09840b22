using System.Collections.Concurrent;
using System.Globalization;
using Tolva.Engine;
using Tolva.Game.Services;

namespace Tolva.Game.Online;

/// <summary>The game layer of the online race, beside the transport. This file holds what the
/// transport calls on: the race phase, the inbox of peer messages, the screen objects it writes,
/// the port and name settings. The race flow itself lives in the other parts of the class.</summary>
public partial class PlayerP2PNet : Component
{
    public static PlayerP2PNet? instance;

    public const string UserNameKey = StoredKeys.P2PUserName;
    public const string PortKey = StoredKeys.P2PPort;

    public GameObject? preRaceOverlay;
    public GameObject? searchPanel;
    public InputField? userNameInput;
    public Text? roomIdText;
    public Text? lobbyListText;
    public Text? roomIdInputText;
    public Text? lobbyCountText;

    /// <summary>The race phase: 0 none, above 2 countdown, 1 racing, above 8 waiting for a rematch.
    /// Read by the receive thread, so it is volatile.</summary>
    public static volatile float racePhase;
    public int roundsPlayed;
    public int roundsWon;
    /// <summary>Received peer messages with the sender's peer-list position (receive thread to main thread).</summary>
    public readonly ConcurrentQueue<(string message, int sender)> inbox = new();
    public float raceStartTime;
    public float startSynced;

    /// <summary>Raised on the main thread for each message drained from the inbox.</summary>
    public event Action<string, int>? MessageDrained;

    TolvaP2PNet? transport;
    /// <summary>The transport beside this component (on the same object when there is one there).</summary>
    public TolvaP2PNet? Net
    {
        get
        {
            if (!transport.Alive()) transport = GetComponent<TolvaP2PNet>() ?? (TolvaP2PNet.instance.Alive() ? TolvaP2PNet.instance : null);
            return transport;
        }
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Update() => DrainInbox();

    /// <summary>Receive thread: queues one peer message.</summary>
    public void EnqueueMessage(string message, int sender) => inbox.Enqueue((message, sender));

    public void ClearInbox() => inbox.Clear();

    /// <summary>Takes every queued message in arrival order while both components live.</summary>
    public void DrainInbox()
    {
        while (inbox.TryDequeue(out var item))
        {
            if (!instance.Alive() || !Net.Alive()) continue;
            HandleMessage(item.message, item.sender);
        }
    }

    public void HandleMessage(string message, int sender) => MessageDrained?.Invoke(message, sender);

    /// <summary>The stored port, by default the transport's scene port.</summary>
    public int GetLocalPort() => PlayerPrefs.GetInt(PortKey, Net?.localPort ?? StoredKeys.P2PPortDefault);

    /// <summary>Every character that would break a record or rich text becomes a space; the length stays.</summary>
    public static string SanitizeName(string text)
    {
        var chars = text.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (chars[i] is ',' or '<' or '>' or '#' or '&' or '|' or '\t' or '\n' or '\r') chars[i] = ' ';
        return new string(chars);
    }

    /// <summary>Sends "003" and this player's name record to the target.</summary>
    public void SendName(int target)
    {
        if (Net is not { } net) return;
        string record = (GlobalMarketHelper.IsSignedIn() ? "1," : "0,") + SanitizeName(userNameInput?.Content ?? "");
        net.SendToPeersLater("003" + record, target, "");
    }

    public void ApplyNameRecord(string record, int i)
    {
        if (Net is { } net) ApplyNameRecordTo(net, record, i);
    }

    /// <summary>Stores a received name record and applies it to peer i (ignored when malformed).</summary>
    public static void ApplyNameRecordTo(TolvaP2PNet net, string record, int i)
    {
        lock (net.peersLock)
        {
            if (record.Length == 0 || !record.Contains(',') || i < 0 || i >= net.peers.Count) return;
            var fields = record.Split(',');
            if (!int.TryParse(fields[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int signedIn)) return;
            net.SetPeerNameAt(i, record);
            string name = fields[1];
            if (name.Length > 15) name = name.Substring(0, 15) + "..";
            net.peers[i].signedIn = signedIn;
            net.peers[i].displayName = name;
        }
    }

    /// <summary>A guest has entered a room's lobby.</summary>
    public void OnJoinedRoom()
    {
        raceStartTime = 0;
        startSynced = 0;
    }
}
