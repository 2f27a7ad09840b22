using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Tolva.Engine.Desktop;

/// <summary>Whether a window can be opened. Opening one with no display kills the process in native
/// code, so every host asks here first.</summary>
public static unsafe class DisplayProbe
{
    /// <summary>Whether a display answers: the X display named by <paramref name="display"/> (by
    /// default $DISPLAY) takes a connection, or a Wayland socket exists.</summary>
    public static bool IsAvailable(out string reason, string? display = null)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) { reason = ""; return true; }
        display ??= Environment.GetEnvironmentVariable("DISPLAY");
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

    /// <summary>Whether the window library will get a connection: raylib goes on after its X11 set-up
    /// fails and then calls OpenGL through null pointers, which kills the process. A socket that
    /// answers is not enough (the server may refuse our cookie, or the name may lead elsewhere), so
    /// this opens the display with Xlib as raylib does and asks for GLX. A display still coming up
    /// gets a few more tries. Windows and macOS go by <see cref="IsAvailable"/>.</summary>
    public static bool CanOpen(out string reason, string? display = null, int attempts = 5)
    {
        display ??= Environment.GetEnvironmentVariable("DISPLAY");
        if (!IsAvailable(out reason, display)) return false;
        if (!OperatingSystem.IsLinux()) return true;
        if (string.IsNullOrEmpty(display))
        {
            // The raylib build we ship has GLFW's X11 back end only.
            reason = "DISPLAY is not set: the window needs an X display (XWayland under Wayland)";
            return false;
        }
        for (int i = 0; ; i++)
        {
            if (TryOpenX11(display, out reason)) return true;
            if (i + 1 >= Math.Max(1, attempts)) return false;
            Thread.Sleep(100 * (i + 1));
        }
    }

    static bool TryOpenX11(string display, out string reason)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib))
        {
            reason = "libX11.so.6 is not installed";
            return false;
        }
        var open = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(lib, "XOpenDisplay");
        var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(lib, "XCloseDisplay");
        var query = (delegate* unmanaged<IntPtr, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(lib, "XQueryExtension");
        // GLFW turns on Xlib's locking before its first call; do the same before ours.
        ((delegate* unmanaged<int>)NativeLibrary.GetExport(lib, "XInitThreads"))();
        var name = System.Text.Encoding.UTF8.GetBytes(display + "\0");
        var glx = "GLX\0"u8.ToArray();
        IntPtr dpy;
        fixed (byte* n = name) dpy = open(n);
        if (dpy == IntPtr.Zero)
        {
            reason = $"the X display '{display}' refused the connection (wrong XAUTHORITY, or another server behind that name)";
            return false;
        }
        int major, firstEvent, firstError, has;
        fixed (byte* g = glx) has = query(dpy, g, &major, &firstEvent, &firstError);
        close(dpy);
        reason = has != 0 ? "" : $"the X display '{display}' has no GLX (OpenGL) extension";
        return has != 0;
    }
}
