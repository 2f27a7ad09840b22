using System.Globalization;
using System.Net;
using Tolva.Game.Online;
using Tolva.Rendezvous;

// Usage: Tolva.Rendezvous [--bind ADDRESS]... [--port N] [--quiet]
// Each --bind adds an address to serve; 0.0.0.0 (the default) stands for every local IPv4 address.
// The salt comes from the environment variable TOLVA_RENDEZVOUS_SALT (the game's default otherwise),
// so it never shows in a process list.
var binds = new List<string>();
int port = OnlineTuning.ServicePort;
bool quiet = false;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--bind" when i + 1 < args.Length: binds.Add(args[++i]); break;
        case "--port" when i + 1 < args.Length:
            if (!RendezvousProtocol.TryParsePort(args[++i], out port)) { Console.Error.WriteLine("bad port"); return 2; }
            break;
        case "--quiet": quiet = true; break;
        default: Console.Error.WriteLine("usage: Tolva.Rendezvous [--bind ADDRESS]... [--port N] [--quiet]"); return 2;
    }
}
if (binds.Count == 0) binds.Add("0.0.0.0");
var endPoints = new List<IPEndPoint>();
foreach (var b in binds)
{
    if (!RendezvousProtocol.TryParseIPv4(b, out var address)) { Console.Error.WriteLine("bad bind address: " + b); return 2; }
    endPoints.Add(new IPEndPoint(address, port));
}
string salt = Environment.GetEnvironmentVariable("TOLVA_RENDEZVOUS_SALT") is { Length: > 0 } s ? s : OnlineTuning.Salt;

using var done = new ManualResetEventSlim();
Console.CancelKeyPress += (_, e) => { e.Cancel = true; done.Set(); };
try
{
    using var server = new RendezvousServer(endPoints, salt, quiet ? null : line => Console.WriteLine(line));
    Console.WriteLine("rendezvous on " + string.Join(", ", server.LocalEndPoints) + " (Ctrl+C stops)");
    done.Wait();
}
catch (System.Net.Sockets.SocketException e)
{
    Console.Error.WriteLine("cannot listen on " + string.Join(", ", binds) + " port " + port.ToString(CultureInfo.InvariantCulture) + ": " + e.Message);
    return 1;
}
return 0;
