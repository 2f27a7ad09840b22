using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using Tolva.Game.Online;

namespace Tolva.Rendezvous;

/// <summary>One datagram to send: where to and what.</summary>
public readonly record struct Outgoing(IPEndPoint To, string Text);

/// <summary>The pairing and room logic of the rendezvous service, without sockets: each checked
/// request gives the replies to send. Clients are known by the endpoint their datagrams come from,
/// which is the address the other players must use.</summary>
public sealed class RendezvousService
{
    public const int MaxWaiting = 256, MaxRooms = 1024, MaxPendingCreates = 256;
    public static readonly TimeSpan WaitingTimeout = TimeSpan.FromSeconds(8);
    public static readonly TimeSpan PendingTimeout = TimeSpan.FromSeconds(10);
    public static readonly TimeSpan RoomTimeout = TimeSpan.FromHours(2);
    /// <summary>How long a pairing is remembered: a client whose match reply was lost keeps asking
    /// (search keep-alive or confirm, every two seconds) and is answered with the same reply again.</summary>
    public static readonly TimeSpan PairingHold = TimeSpan.FromSeconds(10);

    readonly string salt;
    readonly Func<int, int> randomBelow;

    /// <summary>Clients that asked for a match and have not confirmed yet.</summary>
    readonly Dictionary<IPEndPoint, DateTime> unconfirmed = new();
    /// <summary>Confirmed searchers in arrival order, with the time they were last heard.</summary>
    readonly List<(IPEndPoint who, DateTime seen)> waiting = new();
    readonly Dictionary<IPEndPoint, DateTime> pendingCreates = new();
    readonly Dictionary<string, (IPEndPoint host, DateTime made)> rooms = new(StringComparer.Ordinal);
    /// <summary>Recently paired clients with the match reply each was sent.</summary>
    readonly Dictionary<IPEndPoint, (string reply, DateTime made)> paired = new();

    public RendezvousService(string salt, Func<int, int>? randomBelow = null)
    {
        this.salt = salt;
        this.randomBelow = randomBelow ?? RandomNumberGenerator.GetInt32;
    }

    public int WaitingCount => waiting.Count;
    public int RoomCount => rooms.Count;

    /// <summary>The replies to one received datagram; none for anything that is not a checked request.</summary>
    public List<Outgoing> Handle(string text, IPEndPoint from, DateTime now)
    {
        var outgoing = new List<Outgoing>();
        var request = RendezvousProtocol.ParseRequest(salt, text);
        if (request == null) return outgoing;
        Expire(now);
        string payload = request.Payload;
        if (payload == "000") OnSearch(from, now, outgoing);
        else if (payload == "001A") OnConfirm(from, now, outgoing);
        else if (payload == "100") OnCreate(from, now, outgoing);
        else if (payload == "101A") OnCreateAnswer(from, outgoing);
        else if (payload.StartsWith("110", StringComparison.Ordinal)) OnJoin(payload.Substring(3), from, outgoing);
        return outgoing;
    }

    void Expire(DateTime now)
    {
        waiting.RemoveAll(w => now - w.seen > WaitingTimeout);
        foreach (var k in unconfirmed.Where(p => now - p.Value > PendingTimeout).Select(p => p.Key).ToList()) unconfirmed.Remove(k);
        foreach (var k in pendingCreates.Where(p => now - p.Value > PendingTimeout).Select(p => p.Key).ToList()) pendingCreates.Remove(k);
        foreach (var k in paired.Where(p => now - p.Value.made >= PairingHold).Select(p => p.Key).ToList()) paired.Remove(k);
        foreach (var k in rooms.Where(p => now - p.Value.made > RoomTimeout).Select(p => p.Key).ToList()) rooms.Remove(k);
    }

    int WaitingIndex(IPEndPoint who) => waiting.FindIndex(w => w.who.Equals(who));

    /// <summary>A paired client still searching or confirming missed its match reply: send it again.</summary>
    bool RepeatMatch(IPEndPoint from, List<Outgoing> outgoing)
    {
        if (!paired.TryGetValue(from, out var p)) return false;
        outgoing.Add(new Outgoing(from, p.reply));
        return true;
    }

    void OnSearch(IPEndPoint from, DateTime now, List<Outgoing> outgoing)
    {
        if (RepeatMatch(from, outgoing)) return;
        int i = WaitingIndex(from);
        if (i >= 0)
        {
            waiting[i] = (from, now);
            outgoing.Add(new Outgoing(from, "002"));
            TryPair(now, outgoing);
            return;
        }
        if (unconfirmed.Count >= MaxWaiting && !unconfirmed.ContainsKey(from)) { outgoing.Add(new Outgoing(from, "-98")); return; }
        unconfirmed[from] = now;
        outgoing.Add(new Outgoing(from, "001"));
    }

    void OnConfirm(IPEndPoint from, DateTime now, List<Outgoing> outgoing)
    {
        if (RepeatMatch(from, outgoing)) return;
        int i = WaitingIndex(from);
        if (i < 0)
        {
            if (!unconfirmed.Remove(from)) return;
            if (waiting.Count >= MaxWaiting) { outgoing.Add(new Outgoing(from, "-98")); return; }
            waiting.Add((from, now));
        }
        else waiting[i] = (from, now);
        outgoing.Add(new Outgoing(from, "002"));
        TryPair(now, outgoing);
    }

    /// <summary>Pairs the two longest-waiting searchers: the first is the host (index 0).</summary>
    void TryPair(DateTime now, List<Outgoing> outgoing)
    {
        while (waiting.Count >= 2)
        {
            var a = waiting[0].who;
            var b = waiting[1].who;
            waiting.RemoveRange(0, 2);
            string seed = randomBelow(987654321).ToString(CultureInfo.InvariantCulture);
            string list = RendezvousProtocol.AddressText(a) + "|" + RendezvousProtocol.AddressText(b) + "|";
            string forA = "0040&0&" + seed + "&" + list, forB = "0040&1&" + seed + "&" + list;
            paired[a] = (forA, now);
            paired[b] = (forB, now);
            outgoing.Add(new Outgoing(a, forA));
            outgoing.Add(new Outgoing(b, forB));
        }
    }

    void OnCreate(IPEndPoint from, DateTime now, List<Outgoing> outgoing)
    {
        if (pendingCreates.Count >= MaxPendingCreates && !pendingCreates.ContainsKey(from)) { outgoing.Add(new Outgoing(from, "103")); return; }
        pendingCreates[from] = now;
        // Asking back proves the host's address answers before a room is made for it.
        outgoing.Add(new Outgoing(from, "100"));
    }

    void OnCreateAnswer(IPEndPoint from, List<Outgoing> outgoing)
    {
        if (!pendingCreates.Remove(from, out var asked)) return;
        // One open room per host: a new one replaces the old.
        foreach (var k in rooms.Where(p => p.Value.host.Equals(from)).Select(p => p.Key).ToList()) rooms.Remove(k);
        if (rooms.Count >= MaxRooms) { outgoing.Add(new Outgoing(from, "103")); return; }
        string id;
        int tries = 0;
        do
        {
            id = (1 + randomBelow(99)).ToString(CultureInfo.InvariantCulture) + "." + randomBelow(1000000).ToString("D6", CultureInfo.InvariantCulture);
        } while (rooms.ContainsKey(id) && ++tries < 50);
        if (rooms.ContainsKey(id)) { outgoing.Add(new Outgoing(from, "103")); return; }
        rooms[id] = (from, asked);
        outgoing.Add(new Outgoing(from, "102" + id + "," + RendezvousProtocol.AddressText(from)));
    }

    void OnJoin(string id, IPEndPoint from, List<Outgoing> outgoing)
    {
        if (!rooms.TryGetValue(id, out var room)) { outgoing.Add(new Outgoing(from, "111")); return; }
        outgoing.Add(new Outgoing(from, "110" + RendezvousProtocol.AddressText(room.host)));
        // The host sends a datagram towards the guest so that its router lets the guest's traffic in.
        outgoing.Add(new Outgoing(room.host, "112" + RendezvousProtocol.AddressText(from)));
    }
}
