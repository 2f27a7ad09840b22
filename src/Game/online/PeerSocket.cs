using System.Net;
using System.Net.Sockets;
using Tolva.Engine;

namespace Tolva.Game.Online;

/// <summary>One bound UDP socket and the thread that receives on it. It knows nothing of the game:
/// every datagram goes to the handler it was opened with, on the receive thread.</summary>
public sealed class PeerSocket : IDisposable
{
    /// <summary>Called on the receive thread for each datagram (cut to the largest size taken).</summary>
    public delegate void DatagramHandler(ReadOnlySpan<byte> data, IPEndPoint sender);

    readonly Socket socket;
    readonly DatagramHandler handler;
    readonly Thread thread;
    readonly object stopLock = new();
    bool stopped;
    long handled;
    readonly HashSet<string> loggedKinds = new();

    /// <summary>The bound socket.</summary>
    public Socket Socket => socket;
    public Thread Thread => thread;
    public int LocalPort => ((IPEndPoint)socket.LocalEndPoint!).Port;

    /// <summary>Datagrams taken from the socket and handed on (or dropped by the handler) so far: a test
    /// that sends a last datagram can wait for this count instead of waiting for a quiet spell.</summary>
    public long Handled => Interlocked.Read(ref handled);

    PeerSocket(Socket socket, DatagramHandler handler)
    {
        this.socket = socket;
        this.handler = handler;
        thread = new Thread(ReceiveLoop) { IsBackground = true, Name = "tolva p2p receive" };
    }

    /// <summary>Binds a socket to any local address at the port and starts receiving; throws the
    /// socket's own exception when the port cannot be bound.</summary>
    public static PeerSocket Open(int port, DatagramHandler handler)
    {
        var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        try { s.Bind(new IPEndPoint(IPAddress.Any, port)); }
        catch { s.Dispose(); throw; }
        var ps = new PeerSocket(s, handler);
        ps.thread.Start();
        return ps;
    }

    /// <summary>Sends one datagram; a failing send (no route, closed) is ignored.</summary>
    public void Send(byte[] datagram, IPEndPoint to)
    {
        try { socket.SendTo(datagram, SocketFlags.None, to); }
        catch (SocketException) { }
        catch (ObjectDisposedException) { }
    }

    /// <summary>True once <see cref="Dispose"/> has begun. The handler runs under the same lock, so a
    /// datagram that is being handled finishes before Dispose returns, and none is handled after.</summary>
    public bool Stopped { get { lock (stopLock) return stopped; } }

    void ReceiveLoop()
    {
        var buffer = new byte[65536];
        EndPoint from = new IPEndPoint(IPAddress.Any, 0);
        while (true)
        {
            int n;
            try { n = socket.ReceiveFrom(buffer, ref from); }
            catch (ObjectDisposedException) { return; }
            catch (SocketException e)
            {
                if (Stopped) return;
                // An ICMP report of an earlier send, or any other fault of one receive: keep receiving.
                LogOnce("socket " + e.SocketErrorCode, e);
                if (e.SocketErrorCode is not (SocketError.ConnectionReset or SocketError.MessageSize)) Thread.Sleep(1);
                continue;
            }
            if (from is IPEndPoint sender)
            {
                // A fault here would end the whole app (an unhandled exception on a thread), so a datagram
                // that trips one is dropped like any other bad datagram, and the kind of fault is logged once.
                try
                {
                    lock (stopLock)
                    {
                        if (stopped) return;
                        handler(buffer.AsSpan(0, Math.Min(n, OnlineTuning.MaxDatagram)), sender);
                    }
                }
                catch (Exception e) { LogOnce(e.GetType().Name, e); }
            }
            Interlocked.Increment(ref handled);
        }
    }

    void LogOnce(string kind, Exception e)
    {
        lock (loggedKinds)
            if (!loggedKinds.Add(kind)) return;
        Log.Warning("tolva p2p receive: " + kind + ": " + e.Message);
    }

    /// <summary>Stops the thread and closes the socket; the port is free again when it returns.</summary>
    public void Dispose()
    {
        lock (stopLock) stopped = true;
        socket.Dispose();
        if (thread != Thread.CurrentThread && thread.IsAlive) thread.Join(2000);
    }
}
