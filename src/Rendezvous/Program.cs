/*
 * Starts the rendezvous service from the command line and keeps it running until a stop signal.
 * Arguments become endpoints, a port and a log level, which go with the salt to RendezvousServer;
 * its constructor binds the sockets and starts the receiving threads. The main thread then just
 * waits on an event that the signal handler sets. Exit codes are 0 after help or a signal, 1 when
 * binding fails and 2 for a bad argument.
 */
using System.Globalization;
using System.Net;
using System.Runtime.InteropServices;
using Tolva.Game.Online;
using Tolva.Rendezvous;

// The salt comes from the environment variable TOLVA_RENDEZVOUS_SALT (the game's default otherwise),
// so it never shows in a process list.
const string usage = """
    usage: Tolva.Rendezvous [--bind ADDRESS]... [--port N] [--verbose | --quiet] [--help]
      --bind ADDRESS  an IPv4 address to serve, may be given again; 0.0.0.0 (the default) stands for
                      every IPv4 address of this machine as found at start
      --port N        the UDP port, 40000 by default; 0 lets the system pick one (see the start line)
      --verbose       also log every reply sent
      --quiet         log only warnings and errors
      --help          show this text
    The integrity text shared with the game is read from TOLVA_RENDEZVOUS_SALT.
    SIGTERM or Ctrl+C stops the service.
    """;
var binds = new List<string>();
int port = OnlineTuning.ServicePort;
var least = Severity.Info;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--help" or "-h": Console.Out.WriteLine(usage); return 0;
        // As the last argument, --bind has no value, fails this guard and ends in the default case
        // as unknown.
        case "--bind" when i + 1 < args.Length: binds.Add(args[++i]); break;
        case "--port" when i + 1 < args.Length:
            string p = args[++i];
            // "0" short-circuits past the parser and leaves port untouched, so the next line has
            // to set it.
            if (p != "0" && !RendezvousProtocol.TryParsePort(p, out port)) { Console.Error.WriteLine("bad port: " + p); return 2; }
            if (p == "0") port = 0;
            break;
        case "--verbose": least = Severity.Debug; break;
        case "--quiet": least = Severity.Warn; break;
        default: Console.Error.WriteLine("unknown argument: " + args[i]); Console.Error.WriteLine(usage); return 2;
    }
}
if (binds.Count == 0) binds.Add("0.0.0.0");
var endPoints = new List<IPEndPoint>();
// Endpoints are built after all arguments are read, so --port also applies to a --bind given
// before it.
foreach (var b in binds)
{
    if (!RendezvousProtocol.TryParseIPv4(b, out var address)) { Console.Error.WriteLine("bad bind address: " + b); return 2; }
    endPoints.Add(new IPEndPoint(address, port));
}
// A variable set to empty text counts as unset.
string salt = Environment.GetEnvironmentVariable("TOLVA_RENDEZVOUS_SALT") is { Length: > 0 } s ? s : OnlineTuning.Salt;
var log = new ServiceLog(Console.Out, least);

// A stop signal ends the wait instead of the process, so the sockets close and the closing line is
// written; a service manager then sees a clean exit (0) rather than death by the signal.
using var done = new ManualResetEventSlim();
string stoppedBy = "";
void Stop(PosixSignalContext context)
{
    context.Cancel = true;
    // Written before Set, so the main thread sees it once Wait returns.
    stoppedBy = context.Signal == PosixSignal.SIGTERM ? "SIGTERM" : "SIGINT";
    done.Set();
}
// Registered before the server exists: a signal during startup leaves the event set, and Wait
// returns at once.
using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
using var onInt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
RendezvousServer server;
try { server = new RendezvousServer(endPoints, salt, log); }
catch (System.Net.Sockets.SocketException e)
{
    log.Error("cannot listen on " + string.Join(", ", binds) + " port " + port.ToString(CultureInfo.InvariantCulture) + ": " + e.Message);
    return 1;
}
using (server)
{
    log.Info("rendezvous on " + string.Join(", ", server.LocalEndPoints));
    done.Wait();
}
// Read after Dispose has closed the sockets and waited for the threads, so late requests are
// counted too.
log.Info("stopped on " + stoppedBy + " (requests handled: " + server.DatagramsHandled.ToString(CultureInfo.InvariantCulture) + ")");
return 0;
