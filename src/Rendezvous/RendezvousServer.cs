using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tolva.Rendezvous;

/// <summary>The rendezvous service on a UDP socket: one thread receives, asks the service for the
/// replies and sends them.</summary>
public sealed class RendezvousServer : IDisposable
{
    readonly Socket socket;
    readonly RendezvousService service;
    readonly Thread thread;
    readonly Action<string>? log;
    volatile bool stopping;

    public IPEndPoint LocalEndPoint { get; }

    public RendezvousServer(IPEndPoint bind, string salt, Action<string>? log = null)
    {
        this.log = log;
        service = new RendezvousService(salt);
        socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        try
        {
            socket.Bind(bind);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
        LocalEndPoint = (IPEndPoint)socket.LocalEndPoint!;
        thread = new Thread(Loop) { IsBackground = true, Name = "rendezvous" };
        thread.Start();
    }

    void Loop()
    {
        var buffer = new byte[2048];
        EndPoint from = new IPEndPoint(IPAddress.Any, 0);
        while (!stopping)
        {
            int n;
            try { n = socket.ReceiveFrom(buffer, ref from); }
            catch (SocketException e) when (e.SocketErrorCode is SocketError.ConnectionReset or SocketError.MessageSize) { continue; }
            catch (SocketException) { return; }
            catch (ObjectDisposedException) { return; }
            if (from is not IPEndPoint sender || n > 1024) continue;
            string text = Encoding.UTF8.GetString(buffer, 0, n);
            List<Outgoing> replies;
            lock (service) replies = service.Handle(text, new IPEndPoint(sender.Address, sender.Port), DateTime.UtcNow);
            foreach (var r in replies)
            {
                try { socket.SendTo(Encoding.UTF8.GetBytes(r.Text), r.To); }
                catch (SocketException) { }
                catch (ObjectDisposedException) { return; }
                log?.Invoke($"{r.To} <- {r.Text}");
            }
        }
    }

    public void Dispose()
    {
        stopping = true;
        socket.Dispose();
        if (thread != Thread.CurrentThread) thread.Join(2000);
    }
}
