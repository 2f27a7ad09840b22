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
        foreach (int rooms in new[] { 0, 1024 })
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {rooms,5} rooms held, text requests : {Throughput(rooms, seconds, rounds, bytes: false),9:F0} requests/s"));
#if !OLD_SERVICE
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {rooms,5} rooms held, datagrams     : {Throughput(rooms, seconds, rounds, bytes: true),9:F0} requests/s"));
#endif
        }
        return 0;
    }

    static string Request(string payload, int roomMode) =>
        RendezvousProtocol.BuildRequest(Salt, 100 + Random.Shared.Next(899), RendezvousProtocol.RequestFields(roomMode, "192.168.1.20", 12128, payload));

    /// <summary>Client k of a block: its own source address (eight ports per address at most), so no
    /// per-address limit of the service turns the load into refusals.</summary>
    static IPEndPoint Client(int block, int k) =>
        new(new IPAddress(new byte[] { 10, (byte)block, (byte)(k / 8 >> 8), (byte)(k / 8) }), 20000 + k % 8);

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
