using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using System.Text;
using Tolva.Game.Online;

namespace Tolva.Rendezvous;

/// <summary>The rendezvous service on UDP: one socket per local address, all on one port, each with a
/// thread that receives, asks the service for the replies and sends them. A client takes only the
/// service's address it asked as the service, so every reply leaves through the socket of the address
/// its addressee speaks to; a socket bound to every address would answer from whichever address the
/// system picks.</summary>
public sealed class RendezvousServer : IDisposable
{
    /// <summary>One receive call; the real one unless a test puts faults in its place.</summary>
    internal delegate int Receiver(Socket socket, Span<byte> buffer, SocketAddress from);

    readonly Socket[] sockets;
    readonly Thread[] threads;
    readonly RendezvousService service;
    readonly ServiceLog? log;
    readonly Receiver receive;
    readonly DateTime started = DateTime.UtcNow;
    readonly Stopwatch clock = Stopwatch.StartNew();
    volatile bool stopping;
    long handled;

    /// <summary>Datagrams taken from the sockets and handed to the service so far.</summary>
    public long DatagramsHandled => Interlocked.Read(ref handled);

    /// <summary>The first bound address; every address has the same port.</summary>
    public IPEndPoint LocalEndPoint => LocalEndPoints[0];
    public IReadOnlyList<IPEndPoint> LocalEndPoints { get; }

    public RendezvousServer(IPEndPoint bind, string salt, ServiceLog? log = null) : this([bind], salt, log) { }

    /// <summary>Binds every given address (0.0.0.0 stands for each local IPv4 address) on one port: the
    /// given one, or, when it is 0, one the system picks for the first address.</summary>
    public RendezvousServer(IReadOnlyList<IPEndPoint> binds, string salt, ServiceLog? log = null) : this(binds, salt, log, null) { }

    internal RendezvousServer(IReadOnlyList<IPEndPoint> binds, string salt, ServiceLog? log, Receiver? receive)
    {
        this.log = log;
        this.receive = receive ?? (static (socket, buffer, from) => socket.ReceiveFrom(buffer, SocketFlags.None, from));
        service = new RendezvousService(salt);
        var addresses = Expand(binds.Select(b => b.Address)).ToList();
        if (addresses.Count == 0) throw new ArgumentException("no address to bind", nameof(binds));
        int port = binds[0].Port;
        sockets = BindAll(addresses, port);
        LocalEndPoints = sockets.Select(s => (IPEndPoint)s.LocalEndPoint!).ToArray();
        threads = new Thread[sockets.Length];
        for (int i = 0; i < sockets.Length; i++)
        {
            int via = i;
            threads[i] = new Thread(() => Loop(via)) { IsBackground = true, Name = "rendezvous " + LocalEndPoints[i] };
            threads[i].Start();
        }
    }

    /// <summary>The IPv4 addresses of this machine's interfaces, loopback included. An address added
    /// later is served after a restart.</summary>
    public static IReadOnlyList<IPAddress> LocalAddresses()
    {
        var found = new List<IPAddress>();
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
                foreach (var a in nic.GetIPProperties().UnicastAddresses)
                    if (a.Address.AddressFamily == AddressFamily.InterNetwork && !found.Contains(a.Address)) found.Add(a.Address);
        }
        catch (NetworkInformationException) { }
        if (!found.Contains(IPAddress.Loopback)) found.Insert(0, IPAddress.Loopback);
        return found;
    }

    static IEnumerable<IPAddress> Expand(IEnumerable<IPAddress> addresses)
    {
        var seen = new HashSet<IPAddress>();
        foreach (var a in addresses)
            foreach (var one in a.Equals(IPAddress.Any) ? LocalAddresses() : [a])
                if (seen.Add(one)) yield return one;
    }

    static Socket[] BindAll(List<IPAddress> addresses, int port)
    {
        // A port the system picked for the first address may be taken on another: pick again.
        for (int attempt = 0; ; attempt++)
        {
            var bound = new List<Socket>();
            try
            {
                int p = port;
                foreach (var address in addresses)
                {
                    var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
                    bound.Add(s);
                    // Bursts of requests queue in the kernel rather than being dropped.
                    try { s.ReceiveBufferSize = 1 << 20; } catch (SocketException) { }
                    s.Bind(new IPEndPoint(address, p));
                    p = ((IPEndPoint)s.LocalEndPoint!).Port;
                }
                return bound.ToArray();
            }
            catch (SocketException e) when (port == 0 && attempt < 20 && e.SocketErrorCode == SocketError.AddressAlreadyInUse)
            {
                foreach (var s in bound) s.Dispose();
            }
            catch
            {
                foreach (var s in bound) s.Dispose();
                throw;
            }
        }
    }

    DateTime Now() => started + clock.Elapsed;

    void Loop(int via)
    {
        var socket = sockets[via];
        var buffer = new byte[2048];
        var send = new byte[4096];
        var outgoing = new List<Outgoing>();
        // The sender's address is read into one reused buffer, and its endpoint object is reused while it
        // keeps talking: the socket calls then allocate nothing for the common case.
        var received = new SocketAddress(AddressFamily.InterNetwork);
        var senders = new Dictionary<ulong, IPEndPoint>();
        bool verbose = log?.Shows(Severity.Debug) == true;
        int failures = 0;
        var sendWarned = DateTime.MinValue;
        int sendFailures = 0;
        while (!stopping)
        {
            int n;
            try
            {
                n = receive(socket, buffer.AsSpan(), received);
                failures = 0;
            }
            catch (SocketException e) when (e.SocketErrorCode is SocketError.ConnectionReset or SocketError.MessageSize) { continue; }
            catch (SocketException e)
            {
                if (stopping) return;
                // One client's trouble, or the system's for a while: this address stays served. An error
                // that repeats is waited out a little longer each time, up to a second, so it cannot
                // spin a core or flood the log.
                failures++;
                log?.Warn($"receiving on {LocalEndPoints[via]} failed ({e.SocketErrorCode}: {e.Message}); receiving goes on");
                Thread.Sleep(Math.Min(1000, 10 << Math.Min(failures - 1, 7)));
                continue;
            }
            catch (ObjectDisposedException) { return; }
            if (n > OnlineTuning.MaxDatagram || SenderOf(received, senders) is not { } sender) continue;
            outgoing.Clear();
            lock (service)
            {
                if (stopping) return; // the service may be disposed
                service.Handle(buffer.AsSpan(0, n), sender, Now(), outgoing, via);
                handled++;
            }
            foreach (var r in outgoing)
            {
                int length = Encoding.UTF8.GetBytes(r.Text, send);
                try
                {
                    if (ReferenceEquals(r.To, sender) && r.Via == via) sockets[via].SendTo(send.AsSpan(0, length), SocketFlags.None, received);
                    else sockets[r.Via].SendTo(send.AsSpan(0, length), SocketFlags.None, r.To);
                }
                catch (SocketException e)
                {
                    // A send fails for its addressee alone; said once a second at most.
                    sendFailures++;
                    var now = DateTime.UtcNow;
                    if (now - sendWarned >= TimeSpan.FromSeconds(1))
                    {
                        log?.Warn($"sending to {r.To} from {LocalEndPoints[r.Via]} failed ({e.SocketErrorCode}: {e.Message}); {sendFailures} send(s) failed since the last such line");
                        sendWarned = now;
                        sendFailures = 0;
                    }
                }
                catch (ObjectDisposedException) { return; }
                if (verbose) log!.Debug($"{r.To} <- {r.Text}");
            }
        }
    }

    static IPEndPoint? SenderOf(SocketAddress address, Dictionary<ulong, IPEndPoint> senders)
    {
        if (address.Family != AddressFamily.InterNetwork || address.Size < 8) return null;
        var bytes = address.Buffer.Span;
        int port = bytes[2] << 8 | bytes[3];
        ulong key = (ulong)BinaryPrimitives.ReadUInt32BigEndian(bytes[4..8]) << 16 | (uint)port;
        if (senders.TryGetValue(key, out var known)) return known;
        // Only a cache: forgetting it all now and then bounds it.
        if (senders.Count >= 65536) senders.Clear();
        var endPoint = new IPEndPoint(new IPAddress(bytes[4..8]), port);
        senders[key] = endPoint;
        return endPoint;
    }

    public void Dispose()
    {
        stopping = true;
        foreach (var s in sockets) s.Dispose();
        foreach (var t in threads)
            if (t != Thread.CurrentThread) t.Join(2000);
        // Under the lock: a thread that outlived its join is not inside the service while it goes.
        lock (service) service.Dispose();
    }
}
