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

    /// <summary>Whether the window library will get a connection; see <see cref="Connect"/>.</summary>
    public static bool CanOpen(out string reason, string? display = null, int attempts = 5)
    {
        using var held = Connect(out reason, display, attempts);
        return held != null;
    }

    /// <summary>Opens the display as raylib will (with Xlib, asking for GLX) and keeps that connection
    /// until disposed; null, with the reason, when it cannot be had. raylib goes on after its X11
    /// set-up fails and then calls OpenGL through null pointers, which kills the process, so a socket
    /// that answers is not enough. Hold the connection while raylib opens its window: an X server
    /// started without -noreset (xvfb-run's default) resets when its last client leaves and drops
    /// connections made meanwhile, such as raylib's right after a probe closed. A dropped try is
    /// tried again. Windows and macOS go by <see cref="IsAvailable"/>.</summary>
    public static IDisposable? Connect(out string reason, string? display = null, int attempts = 5)
    {
        display ??= Environment.GetEnvironmentVariable("DISPLAY");
        if (!IsAvailable(out reason, display)) return null;
        if (!OperatingSystem.IsLinux()) return new X11Connection(null, IntPtr.Zero);
        if (string.IsNullOrEmpty(display))
        {
            // The raylib build we ship has GLFW's X11 back end only.
            reason = "DISPLAY is not set: the window needs an X display (XWayland under Wayland)";
            return null;
        }
        if (!Xlib.Load(out reason)) return null;
        for (int i = 0; ; i++)
        {
            var held = TryOpenX11(display, out reason);
            if (held != null) return held;
            if (i + 1 >= Math.Max(1, attempts)) return null;
            Thread.Sleep(100 * (i + 1));
        }
    }

    static X11Connection? TryOpenX11(string display, out string reason)
    {
        var name = System.Text.Encoding.UTF8.GetBytes(display + "\0");
        IntPtr dpy;
        fixed (byte* n = name) dpy = Xlib.Open(n);
        if (dpy == IntPtr.Zero)
        {
            reason = $"the X display '{display}' refused or dropped the connection (a wrong XAUTHORITY, or a server resetting)";
            return null;
        }
        int major, firstEvent, firstError, has;
        fixed (byte* g = "GLX\0"u8) has = Xlib.QueryExtension(dpy, g, &major, &firstEvent, &firstError);
        if (has == 0)
        {
            Xlib.Close(dpy);
            reason = $"the X display '{display}' has no GLX (OpenGL) extension";
            return null;
        }
        reason = "";
        return new X11Connection(display, dpy);
    }

    sealed class X11Connection(string? display, IntPtr dpy) : IDisposable
    {
        IntPtr dpy = dpy;
        public override string ToString() => display ?? "";

        public void Dispose()
        {
            if (dpy != IntPtr.Zero) Xlib.Close(dpy);
            dpy = IntPtr.Zero;
        }
    }

    /// <summary>libX11, loaded by name at run time as GLFW does, so machines without it still start.</summary>
    static class Xlib
    {
        static readonly object gate = new();
        static bool loaded;
        public static delegate* unmanaged<byte*, IntPtr> Open;
        public static delegate* unmanaged<IntPtr, int> Close;
        public static delegate* unmanaged<IntPtr, byte*, int*, int*, int*, int> QueryExtension;

        public static bool Load(out string reason)
        {
            reason = "";
            lock (gate)
            {
                if (loaded) return true;
                if (!NativeLibrary.TryLoad("libX11.so.6", out var lib))
                {
                    reason = "libX11.so.6 is not installed";
                    return false;
                }
                Open = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(lib, "XOpenDisplay");
                Close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(lib, "XCloseDisplay");
                QueryExtension = (delegate* unmanaged<IntPtr, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(lib, "XQueryExtension");
                // GLFW turns on Xlib's locking before its first call; do the same before ours.
                ((delegate* unmanaged<int>)NativeLibrary.GetExport(lib, "XInitThreads"))();
                loaded = true;
                return true;
            }
        }
    }
}
