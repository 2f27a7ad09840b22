using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using Tolva.Game.Online;
using Tolva.Rendezvous;

namespace Tolva.Bench;

/// <summary>Load on the rendezvous service's request handling, on one thread (one core), with no
/// sockets: checked requests from many source addresses, prepared beforehand. Reports valid requests
/// handled per second with 0 and 1,024 rooms held, and the memory the service holds for 10,000
/// waiting clients. Run with -c Release; absolute figures drift on a shared machine, so compare runs
/// made one after the other.</summary>
public static class Program
{
    const string Salt = OnlineTuning.Salt;
    static readonly DateTime T0 = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    public static int Main(string[] args)
    {
        double seconds = args.Length > 0 && double.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : 2.0;
        int rounds = args.Length > 1 && int.TryParse(args[1], out var r) ? r : 5;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"rendezvous service, one thread, {rounds} rounds of {seconds:F1} s, median"));
        Memory(10_000);
        Crowds();
        foreach (int rooms in new[] { 0, 1024, 16384 })
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {rooms,5} rooms held, text requests : {Throughput(rooms, seconds, rounds, bytes: false),9:F0} requests/s"));
#if !OLD_SERVICE
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {rooms,5} rooms held, datagrams     : {Throughput(rooms, seconds, rounds, bytes: true),9:F0} requests/s"));
#endif
        }
#if !OLD_SERVICE
        Sockets(seconds);
#endif
        return 0;
    }

    static string Request(string payload, int roomMode) =>
        RendezvousProtocol.BuildRequest(Salt, 100 + Random.Shared.Next(899), RendezvousProtocol.RequestFields(roomMode, "192.168.1.20", 12128, payload));

    /// <summary>Client k of a group: eight ports per source address and the addresses spread over the
    /// group's /24 blocks (eight addresses a block at most), so no per-address or per-block limit of the
    /// service turns the load into refusals.</summary>
    static IPEndPoint Client(int group, int k)
    {
        int address = k / 8;
        return new(new IPAddress(new byte[] { 10, (byte)group, (byte)(address % 256), (byte)(1 + address / 256) }), 20000 + k % 8);
    }

    static RendezvousService NewService(int rooms, List<string> roomIds)
    {
        int next = 0;
        var service = new RendezvousService(Salt, n => (int)((uint)(next++ * 2654435761u) % (uint)n));
        for (int i = 0; i < rooms; i++)
        {
            var host = Client(1, i);
            service.Handle(Request("100", 1), host, T0);
            foreach (var o in service.Handle(Request("101A", 1), host, T0))
                if (o.Text.StartsWith("102", StringComparison.Ordinal)) roomIds.Add(o.Text[3..].Split(',')[0]);
        }
        if (service.RoomCount != rooms) throw new InvalidOperationException("rooms not made: " + service.RoomCount);
        // With every room held the other tables are full too: unconfirmed searches and unanswered room
        // requests from a crowd of other addresses.
        if (rooms >= 16384)
        {
            for (int i = 0; i < 16384; i++) service.Handle(Request("000", 0), Client(5, i), T0);
            for (int i = 0; i < 4096; i++) service.Handle(Request("100", 1), Client(6, i), T0);
        }
        return service;
    }

    /// <summary>A cycle of valid requests: each searcher searches, confirms (every second confirm makes a
    /// pair) and searches again; each guest joins a held room (or, without rooms, asks for one that
    /// does not exist).</summary>
    static (string text, byte[] data, IPEndPoint from)[] Workload(List<string> roomIds)
    {
        const int clients = 4096;
        var list = new List<(string, byte[], IPEndPoint)>();
        for (int k = 0; k < clients; k++)
        {
            var searcher = Client(2, k);
            var guest = Client(3, k);
            string join = "110" + (roomIds.Count > 0 ? roomIds[k % roomIds.Count] : "1.000000");
            foreach (var (payload, mode, from) in new[] { ("000", 0, searcher), ("001A", 0, searcher), ("000", 0, searcher), (join, 1, guest) })
            {
                string text = Request(payload, mode);
                list.Add((text, Encoding.UTF8.GetBytes(text), from));
            }
        }
        return list.ToArray();
    }

    static double Throughput(int rooms, double seconds, int rounds, bool bytes)
    {
        var results = new List<double>();
        for (int round = 0; round < rounds + 1; round++)
        {
            var roomIds = new List<string>();
            var service = NewService(rooms, roomIds);
            var work = Workload(roomIds);
#if !OLD_SERVICE
            var outgoing = new List<Outgoing>();
#endif
            // The service's clock moves 10 µs per request, as it would at 100,000 requests/s.
            var now = T0;
            long done = 0;
            var watch = Stopwatch.StartNew();
            long limit = (long)(seconds * Stopwatch.Frequency);
            while (watch.ElapsedTicks < limit)
            {
                for (int i = 0; i < work.Length; i++)
                {
                    var (text, data, from) = work[i];
                    now = now.AddTicks(100);
#if !OLD_SERVICE
                    if (bytes) { outgoing.Clear(); service.Handle(data, from, now, outgoing); }
                    else
#endif
                        service.Handle(text, from, now);
                }
                done += work.Length;
            }
            double rate = done / watch.Elapsed.TotalSeconds;
            if (service.RoomCount < rooms) throw new InvalidOperationException("rooms were lost under load");
            // The first round warms the code up.
            if (round > 0) results.Add(rate);
        }
        results.Sort();
        return results[results.Count / 2];
    }

#if !OLD_SERVICE
    /// <summary>The real server on 127.0.0.1 with 1,024 rooms held, flooded from 512 loopback sockets
    /// (64 source addresses, the searchers' each in its own /24): datagrams handled per second of the receiving thread's own processor
    /// time (read from /proc, so Linux only), and per second of wall time.</summary>
    static void Sockets(double seconds)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var server = new RendezvousServer(new IPEndPoint(IPAddress.Loopback, 0), Salt);
        var service = server.LocalEndPoint;
        var roomIds = new List<string>();
        var buffer = new byte[2048];
        for (int i = 0; i < 1024 && roomIds.Count == i; i++)
        {
            using var host = Bound(new IPAddress(new byte[] { 127, 3, (byte)(i / 8), 1 }));
            host.SendTo(Encoding.UTF8.GetBytes(Request("100", 1)), service);
            if (!Answer(host, buffer).StartsWith("100", StringComparison.Ordinal)) break;
            host.SendTo(Encoding.UTF8.GetBytes(Request("101A", 1)), service);
            string made = Answer(host, buffer);
            if (made.StartsWith("102", StringComparison.Ordinal)) roomIds.Add(made[3..].Split(',')[0]);
        }
        if (roomIds.Count != 1024) { Console.WriteLine("  sockets: rooms not made"); return; }

        var senders = new List<(System.Net.Sockets.Socket socket, byte[][] datagrams)>();
        for (int k = 0; k < 256; k++)
        {
            var searcher = Bound(new IPAddress(new byte[] { 127, 1, (byte)(k / 8), 1 }));
            var guest = Bound(new IPAddress(new byte[] { 127, 2, 0, (byte)(1 + k / 8) }));
            senders.Add((searcher, new[] { "000", "001A", "000" }.Select(p => Encoding.UTF8.GetBytes(Request(p, 0))).ToArray()));
            senders.Add((guest, new[] { Encoding.UTF8.GetBytes(Request("110" + roomIds[k % roomIds.Count], 1)) }));
        }
        int tid = ThreadId(server);
        var stop = false;
        var flood = new Thread(() =>
        {
            for (long round = 0; !Volatile.Read(ref stop) && round < 100_000_000; round++)
                foreach (var (socket, datagrams) in senders)
                    try { socket.SendTo(datagrams[round % datagrams.Length], service); } catch (System.Net.Sockets.SocketException) { }
        })
        { IsBackground = true };
        flood.Start();
        Thread.Sleep(300);
        long handled0 = server.DatagramsHandled;
        double cpu0 = ThreadCpuSeconds(tid);
        var watch = Stopwatch.StartNew();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        long handled = server.DatagramsHandled - handled0;
        double cpu = ThreadCpuSeconds(tid) - cpu0;
        double wall = watch.Elapsed.TotalSeconds;
        Volatile.Write(ref stop, true);
        flood.Join(2000);
        foreach (var (socket, _) in senders) socket.Dispose();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  sockets, 1024 rooms held   : {handled / cpu,9:F0} requests per second of the service thread ({cpu / wall * 100:F0} % busy), {handled / wall:F0} requests/s wall"));
    }

    static System.Net.Sockets.Socket Bound(IPAddress address)
    {
        var s = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Dgram, System.Net.Sockets.ProtocolType.Udp);
        s.Bind(new IPEndPoint(address, 0));
        s.ReceiveTimeout = 2000;
        return s;
    }

    static string Answer(System.Net.Sockets.Socket s, byte[] buffer)
    {
        try { return Encoding.UTF8.GetString(buffer, 0, s.Receive(buffer)); }
        catch (System.Net.Sockets.SocketException) { return ""; }
    }

    /// <summary>The system's id of the server's receiving thread, found by its name.</summary>
    static int ThreadId(RendezvousServer server)
    {
        string name = ("rendezvous " + server.LocalEndPoint)[..15];
        foreach (var dir in Directory.GetDirectories("/proc/self/task"))
            if (File.ReadAllText(Path.Combine(dir, "comm")).Trim() == name) return int.Parse(Path.GetFileName(dir), CultureInfo.InvariantCulture);
        throw new InvalidOperationException("server thread not found");
    }

    static double ThreadCpuSeconds(int tid)
    {
        // Fields 14 and 15 of stat, after the name in parentheses: user and system time in clock ticks.
        string stat = File.ReadAllText($"/proc/self/task/{tid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
    }
#endif

    /// <summary>A crowd of source addresses, eight ports each, takes one of the service's tables at one
    /// moment; then a newcomer asks. Reported: the fewest addresses (and the /24 blocks they span) that get
    /// the newcomer refused, for a crowd with one address per /24 and one packed 255 to a /24, and for a
    /// newcomer from a new /24 and from the crowd's first /24. Found by doubling then halving the crowd.</summary>
    static void Crowds()
    {
        const int most = 8192;
        Console.WriteLine("  crowd (8 ports per address) that gets a newcomer refused, up to " + most + " addresses:");
        foreach (var (table, crowdAsks, newcomerAsks) in new (string, Func<RendezvousService, IPEndPoint, bool>, Func<RendezvousService, IPEndPoint, bool>)[]
        {
            ("searching       ", (s, e) => Asks(s, e, "000", 0, "001"), (s, e) => Asks(s, e, "000", 0, "001")),
            ("room requests   ", (s, e) => Asks(s, e, "100", 1, "100"), (s, e) => Asks(s, e, "100", 1, "100") && Asks(s, e, "101A", 1, "102")),
            ("rooms           ", (s, e) => Asks(s, e, "100", 1, "100") && Asks(s, e, "101A", 1, "102"), (s, e) => Asks(s, e, "100", 1, "100") && Asks(s, e, "101A", 1, "102")),
        })
            foreach (var (layout, perBlock, newcomerInside) in new[] { ("one address per /24, newcomer from a new /24 ", 1, false), ("255 addresses per /24, newcomer from a new /24", 255, false), ("255 addresses per /24, newcomer in the first  ", 255, true) })
            {
                IPAddress Crowd(int a) => new(new byte[] { 100, (byte)(a / perBlock >> 8), (byte)(a / perBlock), (byte)(a % perBlock) });
                bool Refused(int addresses)
                {
                    var service = new RendezvousService(Salt);
                    for (int a = 0; a < addresses; a++)
                        for (int port = 1; port <= 8; port++) crowdAsks(service, new IPEndPoint(Crowd(a), port));
                    var newcomer = newcomerInside ? new IPEndPoint(new IPAddress(new byte[] { 100, 0, 0, 255 }), 9) : new IPEndPoint(IPAddress.Parse("203.0.113.7"), 9);
                    return !newcomerAsks(service, newcomer);
                }
                int low = 0, high = 1;
                while (high <= most && !Refused(high)) { low = high; high *= 2; }
                string found;
                if (high > most && !Refused(most)) found = "never refused";
                else
                {
                    high = Math.Min(high, most);
                    while (high - low > 1) { int mid = (low + high) / 2; if (Refused(mid)) high = mid; else low = mid; }
                    found = string.Create(CultureInfo.InvariantCulture, $"{high,5} addresses in {(high + perBlock - 1) / perBlock,5} /24 blocks");
                }
                Console.WriteLine("    " + table + layout + " : " + found);
            }
    }

    static bool Asks(RendezvousService service, IPEndPoint from, string payload, int roomMode, string expected) =>
        service.Handle(Request(payload, roomMode), from, T0).Any(o => o.To.Equals(from) && o.Text.StartsWith(expected, StringComparison.Ordinal));

    static long Settled()
    {
        for (int i = 0; i < 3; i++)
        {
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
        return GC.GetTotalMemory(false);
    }

    /// <summary>Managed memory held for clients that searched and await their confirmation.</summary>
    static void Memory(int count)
    {
        var requests = new (string text, IPEndPoint from)[count];
        for (int k = 0; k < count; k++) requests[k] = (Request("000", 0), Client(4, k));
        long before = Settled();
        var service = new RendezvousService(Salt);
        int refused = 0;
        var now = T0;
        foreach (var (text, from) in requests)
        {
            now = now.AddTicks(100);
            foreach (var o in service.Handle(text, from, now)) if (o.Text == "-98") refused++;
        }
        long after = Settled();
        GC.KeepAlive(service);
        GC.KeepAlive(requests);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {count} waiting clients: {(after - before) / 1024.0 / 1024.0:F2} MB managed ({(after - before) / (double)Math.Max(1, count - refused):F0} bytes per client held), {count - refused} held, {refused} refused"));
    }
}
