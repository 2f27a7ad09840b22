using System.Net.Sockets;

namespace Tolva.Engine.Desktop;

/// <summary>Whether a window can be opened. Opening one with no display kills the process in native
/// code, so every host asks here first.</summary>
public static class DisplayProbe
{
    public static bool IsAvailable(out string reason)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) { reason = ""; return true; }
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(display))
        {
            if (X11Reachable(display)) { reason = ""; return true; }
            reason = $"the X display '{display}' does not answer";
        }
        else reason = "no display: DISPLAY is not set (run under xvfb-run -a for a virtual one)";

        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (!string.IsNullOrEmpty(wayland))
        {
            var path = Path.IsPathRooted(wayland) ? wayland
                : Path.Combine(Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR") ?? "/run/user/" + Environment.UserName, wayland);
            if (File.Exists(path)) { reason = ""; return true; }
            reason += $"; the Wayland display '{wayland}' has no socket";
        }
        return false;
    }

    /// <summary>":N", ":N.S" and "unix:N" are local sockets; "host:N" is TCP port 6000 + N.</summary>
    static bool X11Reachable(string display)
    {
        int colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        var host = display[..colon];
        var rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (dot >= 0) rest = rest[..dot];
        if (!int.TryParse(rest, out int n) || n < 0) return false;
        if (host.Length == 0 || host == "unix")
        {
            var path = $"/tmp/.X11-unix/X{n}";
            // A socket file can outlive its server, so connect to be sure; Linux also has abstract sockets.
            if (File.Exists(path) && TryConnect(new UnixDomainSocketEndPoint(path))) return true;
            return OperatingSystem.IsLinux() && TryConnect(new UnixDomainSocketEndPoint("\0" + path));
        }
        try
        {
            using var client = new TcpClient();
            return client.ConnectAsync(host, 6000 + n).Wait(TimeSpan.FromSeconds(1)) && client.Connected;
        }
        catch { return false; }
    }

    static bool TryConnect(UnixDomainSocketEndPoint ep)
    {
        try
        {
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.Connect(ep);
            return true;
        }
        catch { return false; }
    }
}
