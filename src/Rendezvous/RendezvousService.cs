using System.Buffers.Binary;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Tolva.Game.Online;
using Reply = Tolva.Game.Online.RendezvousProtocol.Reply;
using Request = Tolva.Game.Online.RendezvousProtocol.Request;

namespace Tolva.Rendezvous;

/// <summary>One datagram to send: where to, what, and through which of the server's sockets (the one
/// the addressee speaks to, whose address it takes for the service's).</summary>
public readonly record struct Outgoing(IPEndPoint To, string Text, int Via = 0);

/// <summary>The pairing and room logic of the rendezvous service, without sockets: each checked
/// request gives the replies to send. Clients are known by the endpoint their datagrams come from,
/// which is the address the other players must use. Not thread-safe: one caller at a time.</summary>
public sealed class RendezvousService : IDisposable
{
    /// <summary>Searchers (asked or confirmed, not yet paired), over all, from one source address and
    /// from one address block (<see cref="BlockOf"/>).</summary>
    public const int MaxSearchers = 16384, MaxSearchersPerAddress = 8, MaxSearchersPerBlock = 64;
    /// <summary>Room requests waiting for their "101A", over all, from one source address and from one block.</summary>
    public const int MaxPendingCreates = 4096, MaxPendingCreatesPerAddress = 8, MaxPendingCreatesPerBlock = 64;
    /// <summary>Open rooms, over all, hosted from one source address and from one block.</summary>
    public const int MaxRooms = 16384, MaxRoomsPerAddress = 8, MaxRoomsPerBlock = 64;
    /// <summary>Pairings remembered for repeats; the oldest is forgotten first when full.</summary>
    public const int MaxPairings = 32768;
    /// <summary>Room-id misses an address may make at once; one more comes back every
    /// <see cref="JoinRefill"/>. Addresses tracked at once, the least recent forgotten first.</summary>
    public const int JoinBurst = 6, MaxJoinAddresses = 65536;
    public static readonly TimeSpan JoinRefill = TimeSpan.FromSeconds(2);

    /// <summary>A waiting searcher sends its search every <see cref="OnlineTuning.MatchResendSeconds"/>;
    /// it is dropped once one of those is half a period overdue, so a client that stopped searching is
    /// not paired long after.</summary>
    public static readonly TimeSpan WaitingTimeout = TimeSpan.FromSeconds(OnlineTuning.MatchResendSeconds * 1.5);
    /// <summary>A search not yet confirmed, or a room request not yet answered: the client retries every
    /// two seconds, four times.</summary>
    public static readonly TimeSpan PendingTimeout = TimeSpan.FromSeconds(10);
    /// <summary>A lobby nobody has joined for this long is closed; the host does not talk to the service
    /// while it plays, so joining is the only sign of life a room gives.</summary>
    public static readonly TimeSpan RoomIdleTimeout = TimeSpan.FromMinutes(10);
    /// <summary>How long a pairing is remembered at most: a client whose match reply was lost keeps asking
    /// (search keep-alive or confirm) and is answered with the same reply again. Ten keep-alive periods:
    /// with one datagram in five lost each way a round trip fails 36 % of the time, ten in a row 0.004 %.</summary>
    public static readonly TimeSpan PairingHold = TimeSpan.FromSeconds(OnlineTuning.MatchResendSeconds * 10);
    /// <summary>A pairing is kept only while its client keeps asking: a client that got its reply starts
    /// its match and stops asking, so once it has been silent for longer than its resend period allows
    /// (four lost resends in a row), a search from it is a new search, not a repeat.</summary>
    public static readonly TimeSpan PairingSilence = TimeSpan.FromSeconds(OnlineTuning.PairingSilenceSeconds);

    readonly record struct Client(IPEndPoint EndPoint, int Via);
    sealed class Room(string id, ulong hostKey, Client host)
    {
        public readonly string Id = id;
        public readonly ulong HostKey = hostKey;
        public readonly Client Host = host;
        /// <summary>When a guest last found it; never, for a room nobody has joined.</summary>
        public DateTime? Joined;
    }
    sealed class JoinBucket { public double Tokens; public DateTime Refilled; }
    sealed class AddressUse { public int Searchers, PendingCreates, Rooms; }
    readonly record struct Pairing(string Reply, DateTime At);

    readonly Func<int, int> randomBelow;
    readonly RequestReader reader;

    /// <summary>Clients that asked for a match and have not confirmed yet.</summary>
    readonly TouchList<ulong, Client> unconfirmed = new();
    /// <summary>Confirmed searchers. Two are paired as soon as they are both here, so at most one waits
    /// between requests and the front is always the one that has waited longer.</summary>
    readonly TouchList<ulong, Client> waiting = new();
    /// <summary>Recently paired clients with the match reply each was sent, the one silent longest first.</summary>
    readonly TouchList<ulong, Pairing> paired = new();
    readonly TouchList<ulong, Client> pendingCreates = new();
    /// <summary>Open rooms by id, least recently created or joined first.</summary>
    readonly TouchList<string, Room> rooms = new(StringComparer.Ordinal);
    readonly Dictionary<ulong, string> roomOfHost = new();
    readonly TouchList<uint, JoinBucket> joinBuckets = new();
    readonly Dictionary<uint, AddressUse> use = new();
    // What each address block holds of the three limited tables: a full table takes from the block that
    // holds the most, so a crowd of addresses cannot keep out a player from anywhere else.
    readonly BlockTally<ulong> searchersByBlock = new();
    readonly BlockTally<ulong> pendingByBlock = new();
    readonly BlockTally<string> roomsByBlock = new();
    DateTime clock = DateTime.MinValue;

    public RendezvousService(string salt, Func<int, int>? randomBelow = null)
    {
        this.randomBelow = randomBelow ?? RandomNumberGenerator.GetInt32;
        reader = new RequestReader(salt);
    }

    public void Dispose() => reader.Dispose();

    public int WaitingCount => waiting.Count;
    public int SearcherCount => waiting.Count + unconfirmed.Count;
    public int RoomCount => rooms.Count;

    // The request payloads as bytes, so that a datagram is read without a text made of it.
    static readonly byte[] SearchBytes = Encoding.UTF8.GetBytes(Request.Search), ConfirmSearchBytes = Encoding.UTF8.GetBytes(Request.ConfirmSearch),
        CreateRoomBytes = Encoding.UTF8.GetBytes(Request.CreateRoom), CreateAnswerBytes = Encoding.UTF8.GetBytes(Request.CreateAnswer),
        JoinRoomBytes = Encoding.UTF8.GetBytes(Request.JoinRoom);

    /// <summary>The replies to one received text; none for anything that is not a checked request.</summary>
    public List<Outgoing> Handle(string text, IPEndPoint from, DateTime now, int via = 0)
    {
        var outgoing = new List<Outgoing>();
        Handle(Encoding.UTF8.GetBytes(text), from, now, outgoing, via);
        return outgoing;
    }

    /// <summary>Adds the replies to one received datagram that came in through socket <paramref name="via"/>.</summary>
    public void Handle(ReadOnlySpan<byte> datagram, IPEndPoint from, DateTime now, List<Outgoing> outgoing, int via = 0)
    {
        if (!TryKey(from, out ulong key)) return;
        if (!reader.TryRead(datagram, out var payload)) return;
        // A clock that steps back (a host clock change) must not reorder the tables.
        if (now < clock) now = clock;
        clock = now;
        Expire(now);
        if (payload.SequenceEqual(SearchBytes)) OnSearch(key, from, via, now, outgoing);
        else if (payload.SequenceEqual(ConfirmSearchBytes)) OnConfirm(key, from, via, now, outgoing);
        else if (payload.SequenceEqual(CreateRoomBytes)) OnCreate(key, from, via, now, outgoing);
        else if (payload.SequenceEqual(CreateAnswerBytes)) OnCreateAnswer(key, from, via, now, outgoing);
        else if (payload.StartsWith(JoinRoomBytes)) OnJoin(Encoding.UTF8.GetString(payload[JoinRoomBytes.Length..]), key, from, via, now, outgoing);
    }

    /// <summary>An IPv4 endpoint as one number: address in the high bits, port in the low 16.</summary>
    static bool TryKey(IPEndPoint endPoint, out ulong key)
    {
        key = 0;
        var address = endPoint.Address;
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        if (address.AddressFamily != AddressFamily.InterNetwork) return false;
        Span<byte> bytes = stackalloc byte[4];
        if (!address.TryWriteBytes(bytes, out int written) || written != 4) return false;
        key = ((ulong)BinaryPrimitives.ReadUInt32BigEndian(bytes) << 16) | (ushort)endPoint.Port;
        return true;
    }

    static uint AddressOf(ulong key) => (uint)(key >> 16);

    /// <summary>The /24 that holds an address: one network's neighbours, which a crowd on one network
    /// shares. The service takes no IPv6 sender, so there is no /64 to count.</summary>
    static uint BlockOf(uint address) => address >> 8;

    /// <summary>The endpoint to keep: the caller may reuse the one it passed.</summary>
    static Client Keep(IPEndPoint from, int via) => new(new IPEndPoint(from.Address, from.Port), via);

    AddressUse UseOf(uint address)
    {
        if (!use.TryGetValue(address, out var u)) use[address] = u = new AddressUse();
        return u;
    }

    int Used(uint address, Func<AddressUse, int> count) => use.TryGetValue(address, out var u) ? count(u) : 0;

    void Release(uint address, Action<AddressUse> change)
    {
        if (!use.TryGetValue(address, out var u)) return;
        change(u);
        if (u.Searchers <= 0 && u.PendingCreates <= 0 && u.Rooms <= 0) use.Remove(address);
    }

    void ReleaseSearcher(ulong key)
    {
        uint address = AddressOf(key);
        Release(address, static u => u.Searchers--);
        searchersByBlock.Remove(BlockOf(address), key);
    }

    void ReleasePendingCreate(ulong key)
    {
        uint address = AddressOf(key);
        Release(address, static u => u.PendingCreates--);
        pendingByBlock.Remove(BlockOf(address), key);
    }

    /// <summary>Whether a full table may take in one more entry of <paramref name="block"/>: only when
    /// some block holds more than it, and then one entry of the block that holds the most is chosen to
    /// go. A block holding as much as any other is refused: taking from an equal would only swap them.</summary>
    static bool TryChooseVictim<TKey>(BlockTally<TKey> tally, uint block, Func<IReadOnlyList<TKey>, TKey> choose, out TKey victim)
        where TKey : notnull
    {
        victim = default!;
        if (!tally.TryLargest(out var members) || tally.Count(block) >= members.Count) return false;
        victim = choose(members);
        return true;
    }

    /// <summary>Makes room for one searcher of the block: a search not yet confirmed goes first, the oldest
    /// of them; a dropped client that still searches is taken in again by its next search.</summary>
    bool EvictSearcherFor(uint block)
    {
        if (!TryChooseVictim(searchersByBlock, block, members =>
            {
                foreach (var k in members) if (unconfirmed.ContainsKey(k)) return k;
                return members[0];
            }, out ulong victim)) return false;
        if (!unconfirmed.Remove(victim, out _)) waiting.Remove(victim, out _);
        ReleaseSearcher(victim);
        return true;
    }

    bool EvictPendingCreateFor(uint block)
    {
        if (!TryChooseVictim(pendingByBlock, block, static members => members[0], out ulong victim)) return false;
        pendingCreates.Remove(victim, out _);
        ReleasePendingCreate(victim);
        return true;
    }

    /// <summary>Makes room for one room of the block: a room nobody has joined goes first, the oldest of
    /// them; else the one joined longest ago.</summary>
    bool EvictRoomFor(uint block)
    {
        if (!TryChooseVictim(roomsByBlock, block, members =>
            {
                string? pick = null;
                DateTime oldest = DateTime.MaxValue;
                foreach (var id in members)
                {
                    var joined = rooms.TryGetValue(id, out var r) ? r.Joined : null;
                    if (joined == null) return id;
                    if (joined < oldest) { oldest = joined.Value; pick = id; }
                }
                return pick ?? members[0];
            }, out string victim)) return false;
        if (rooms.Remove(victim, out var room)) ForgetRoom(room);
        return true;
    }

    void Expire(DateTime now)
    {
        while (waiting.TryTakeOlderThan(now - WaitingTimeout, out ulong k, out _)) ReleaseSearcher(k);
        while (unconfirmed.TryTakeOlderThan(now - PendingTimeout, out ulong k, out _)) ReleaseSearcher(k);
        while (paired.TryTakeOlderThan(now - PairingSilence, out _, out _)) { }
        while (pendingCreates.TryTakeOlderThan(now - PendingTimeout, out ulong k, out _)) ReleasePendingCreate(k);
        while (rooms.TryTakeOlderThan(now - RoomIdleTimeout, out _, out var room)) ForgetRoom(room);
        // A bucket left alone this long has filled up again: it is no different from a new one.
        while (joinBuckets.TryTakeOlderThan(now - JoinRefill * JoinBurst, out _, out _)) { }
    }

    void ForgetRoom(Room room)
    {
        roomOfHost.Remove(room.HostKey);
        uint address = AddressOf(room.HostKey);
        Release(address, static u => u.Rooms--);
        roomsByBlock.Remove(BlockOf(address), room.Id);
    }

    /// <summary>A paired client still searching or confirming missed its match reply: it gets the same
    /// answer as the first time, a confirm its "002" as well. That takes a client stuck resending its
    /// confirm (which it gives up after four resends) on to searching, which it repeats for as long as
    /// the pairing is kept.</summary>
    bool RepeatMatch(ulong key, IPEndPoint from, int via, bool confirm, DateTime now, List<Outgoing> outgoing)
    {
        if (!paired.TryGetValue(key, out var pairing)) return false;
        if (now - pairing.At > PairingHold)
        {
            paired.Remove(key, out _);
            return false;
        }
        // Still asking: it has not got its reply, so the pairing stays while it asks.
        paired.Touch(key, now);
        if (confirm) outgoing.Add(new Outgoing(from, Reply.SearchWaits, via));
        outgoing.Add(new Outgoing(from, pairing.Reply, via));
        return true;
    }

    void OnSearch(ulong key, IPEndPoint from, int via, DateTime now, List<Outgoing> outgoing)
    {
        if (RepeatMatch(key, from, via, confirm: false, now, outgoing)) return;
        if (waiting.TryGetValue(key, out var w))
        {
            waiting.Set(key, w with { Via = via }, now);
            outgoing.Add(new Outgoing(from, Reply.SearchWaits, via));
            TryPair(now, outgoing);
            return;
        }
        if (unconfirmed.TryGetValue(key, out var u))
        {
            unconfirmed.Set(key, u with { Via = via }, now);
            outgoing.Add(new Outgoing(from, Reply.SearchHeard, via));
            return;
        }
        uint address = AddressOf(key), block = BlockOf(address);
        if (Used(address, static u => u.Searchers) >= MaxSearchersPerAddress
            || searchersByBlock.Count(block) >= MaxSearchersPerBlock
            || (SearcherCount >= MaxSearchers && !EvictSearcherFor(block)))
        {
            outgoing.Add(new Outgoing(from, Reply.Full, via));
            return;
        }
        unconfirmed.Set(key, Keep(from, via), now);
        UseOf(address).Searchers++;
        searchersByBlock.Add(block, key);
        outgoing.Add(new Outgoing(from, Reply.SearchHeard, via));
    }

    void OnConfirm(ulong key, IPEndPoint from, int via, DateTime now, List<Outgoing> outgoing)
    {
        if (RepeatMatch(key, from, via, confirm: true, now, outgoing)) return;
        if (waiting.TryGetValue(key, out var w)) waiting.Set(key, w with { Via = via }, now);
        else
        {
            // A confirmation that was never asked for is ignored. The searcher keeps its place in the
            // count of its address: it only moves from one table to the other.
            if (!unconfirmed.Remove(key, out var u)) return;
            waiting.Set(key, u with { Via = via }, now);
        }
        outgoing.Add(new Outgoing(from, Reply.SearchWaits, via));
        TryPair(now, outgoing);
    }

    /// <summary>Pairs the two longest-waiting searchers: the first is the host (index 0).</summary>
    void TryPair(DateTime now, List<Outgoing> outgoing)
    {
        while (waiting.Count >= 2)
        {
            waiting.TryTakeOldest(out ulong ka, out var a);
            waiting.TryTakeOldest(out ulong kb, out var b);
            ReleaseSearcher(ka);
            ReleaseSearcher(kb);
            string seed = randomBelow(987654321).ToString(CultureInfo.InvariantCulture);
            string list = RendezvousProtocol.AddressText(a.EndPoint) + "|" + RendezvousProtocol.AddressText(b.EndPoint) + "|";
            string forA = Reply.MatchToAll + "0&0&" + seed + "&" + list, forB = Reply.MatchToAll + "0&1&" + seed + "&" + list;
            Remember(ka, forA, now);
            Remember(kb, forB, now);
            outgoing.Add(new Outgoing(a.EndPoint, forA, a.Via));
            outgoing.Add(new Outgoing(b.EndPoint, forB, b.Via));
        }
    }

    void Remember(ulong key, string reply, DateTime now)
    {
        if (paired.Count >= MaxPairings && !paired.ContainsKey(key)) paired.TryTakeOldest(out _, out _);
        paired.Set(key, new Pairing(reply, now), now);
    }

    void OnCreate(ulong key, IPEndPoint from, int via, DateTime now, List<Outgoing> outgoing)
    {
        if (pendingCreates.TryGetValue(key, out var p)) pendingCreates.Set(key, p with { Via = via }, now);
        else
        {
            uint address = AddressOf(key), block = BlockOf(address);
            if (Used(address, static u => u.PendingCreates) >= MaxPendingCreatesPerAddress
                || pendingByBlock.Count(block) >= MaxPendingCreatesPerBlock
                || (pendingCreates.Count >= MaxPendingCreates && !EvictPendingCreateFor(block)))
            {
                outgoing.Add(new Outgoing(from, Reply.RoomNotCreated, via));
                return;
            }
            pendingCreates.Set(key, Keep(from, via), now);
            UseOf(address).PendingCreates++;
            pendingByBlock.Add(block, key);
        }
        // Asking back proves the host's address answers before a room is made for it.
        outgoing.Add(new Outgoing(from, Reply.CreateAsked, via));
    }

    void OnCreateAnswer(ulong key, IPEndPoint from, int via, DateTime now, List<Outgoing> outgoing)
    {
        if (!pendingCreates.Remove(key, out var host)) return;
        ReleasePendingCreate(key);
        uint address = AddressOf(key), block = BlockOf(address);
        // One open room per host: a new one replaces the old.
        if (roomOfHost.TryGetValue(key, out var old) && rooms.Remove(old, out var oldRoom)) ForgetRoom(oldRoom);
        if (Used(address, static u => u.Rooms) >= MaxRoomsPerAddress
            || roomsByBlock.Count(block) >= MaxRoomsPerBlock
            || (rooms.Count >= MaxRooms && !EvictRoomFor(block)))
        {
            outgoing.Add(new Outgoing(from, Reply.RoomNotCreated, via));
            return;
        }
        string id;
        int tries = 0;
        do
        {
            id = (1 + randomBelow(99)).ToString(CultureInfo.InvariantCulture) + "." + randomBelow(1000000).ToString("D6", CultureInfo.InvariantCulture);
        } while (rooms.ContainsKey(id) && ++tries < 50);
        if (rooms.ContainsKey(id)) { outgoing.Add(new Outgoing(from, Reply.RoomNotCreated, via)); return; }
        rooms.Set(id, new Room(id, key, host with { Via = via }), now);
        roomOfHost[key] = id;
        UseOf(address).Rooms++;
        roomsByBlock.Add(block, id);
        outgoing.Add(new Outgoing(from, Reply.RoomCreated + id + "," + RendezvousProtocol.AddressText(from), via));
    }

    void OnJoin(string id, ulong key, IPEndPoint from, int via, DateTime now, List<Outgoing> outgoing)
    {
        var bucket = JoinBucketOf(AddressOf(key), now);
        // An address out of guesses gets the same answer as a wrong guess, and no room is looked up.
        if (bucket.Tokens < 1 || !rooms.TryGetValue(id, out var room))
        {
            if (bucket.Tokens >= 1) bucket.Tokens -= 1;
            outgoing.Add(new Outgoing(from, Reply.RoomNotFound, via));
            return;
        }
        // A join is the lobby's sign of life.
        rooms.Touch(id, now);
        room.Joined = now;
        outgoing.Add(new Outgoing(from, Reply.RoomFound + RendezvousProtocol.AddressText(room.Host.EndPoint), via));
        // The host sends a datagram towards the guest so that its router lets the guest's traffic in.
        outgoing.Add(new Outgoing(room.Host.EndPoint, Reply.GuestJoining + RendezvousProtocol.AddressText(from), room.Host.Via));
    }

    JoinBucket JoinBucketOf(uint address, DateTime now)
    {
        if (joinBuckets.TryGetValue(address, out var bucket))
        {
            bucket.Tokens = Math.Min(JoinBurst, bucket.Tokens + (now - bucket.Refilled) / JoinRefill);
            bucket.Refilled = now;
            joinBuckets.Touch(address, now);
            return bucket;
        }
        if (joinBuckets.Count >= MaxJoinAddresses) joinBuckets.TryTakeOldest(out _, out _);
        bucket = new JoinBucket { Tokens = JoinBurst, Refilled = now };
        joinBuckets.Set(address, bucket, now);
        return bucket;
    }
}
