using System.Diagnostics;
using System.Net.Sockets;
using Tolva.Engine.Desktop;

namespace Tolva.Window.Tests;

/// <summary>A test that starts its own Xvfb; skipped where Xvfb is not installed.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public static string? Path => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
        .Select(d => System.IO.Path.Combine(d, "Xvfb")).FirstOrDefault(File.Exists);

    public XvfbFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || Path == null) Skip = "needs Xvfb";
    }
}

/// <summary>raylib goes on after GLFW fails to open the X display and dies in native code, so the
/// probe must refuse every display Xlib cannot open, even one whose socket answers.</summary>
public class DisplayProbeTests
{
    /// <summary>An unused display number in the abstract socket namespace, taken by a listener that
    /// hangs up on every connection (as a server that refuses our cookie, seen from the client).</summary>
    sealed class HangUpServer : IDisposable
    {
        public readonly string Display;
        readonly Socket listener;
        readonly Thread thread;

        public HangUpServer()
        {
            var rng = new Random();
            for (int tries = 0; ; tries++)
            {
                int n = rng.Next(5000, 30000);
                if (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) continue;
                var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                try
                {
                    s.Bind(new UnixDomainSocketEndPoint("\0/tmp/.X11-unix/X" + n));
                    s.Listen(16);
                    listener = s;
                    Display = ":" + n;
                    break;
                }
                catch (SocketException) when (tries < 20) { s.Dispose(); }
            }
            thread = new Thread(() =>
            {
                try { while (true) listener.Accept().Dispose(); }
                catch (Exception) { }
            })
            { IsBackground = true };
            thread.Start();
        }

        public void Dispose()
        {
            listener.Dispose();
            thread.Join(2000);
        }
    }

    [Fact]
    public void A_display_whose_socket_answers_but_whose_server_hangs_up_cannot_be_opened()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var server = new HangUpServer();
        Assert.True(DisplayProbe.IsAvailable(out _, server.Display));
        Assert.False(DisplayProbe.CanOpen(out var reason, server.Display, attempts: 1));
        Assert.Contains(server.Display, reason);
    }

    [Fact]
    public void A_display_nobody_serves_cannot_be_opened()
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.False(DisplayProbe.CanOpen(out var reason, ":29999", attempts: 1));
        Assert.Contains(":29999", reason);
    }

    [Fact]
    public void A_refused_display_is_tried_again_before_it_is_given_up()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var server = new HangUpServer();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        Assert.False(DisplayProbe.CanOpen(out _, server.Display, attempts: 3));
        // Waits of 100 and 200 ms between the three tries.
        Assert.True(watch.ElapsedMilliseconds >= 250, $"gave up after {watch.ElapsedMilliseconds} ms");
    }

    [WindowFact]
    public void The_test_display_opens_with_xlib_and_has_opengl()
    {
        Assert.True(DisplayProbe.CanOpen(out var reason), reason);
    }

    /// <summary>Xvfb with its default of resetting when the last client leaves, as xvfb-run starts it.</summary>
    sealed class ResettingXvfb : IDisposable
    {
        public readonly string Display;
        readonly Process process;

        public ResettingXvfb()
        {
            var rng = new Random();
            int n;
            do n = rng.Next(5000, 30000);
            while (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}"));
            Display = ":" + n;
            process = Process.Start(new ProcessStartInfo(XvfbFactAttribute.Path!, $"{Display} -nolisten tcp -screen 0 64x64x24")
            {
                RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false,
            })!;
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            var until = DateTime.UtcNow.AddSeconds(30);
            while (!DisplayProbe.CanOpen(out _, Display, attempts: 1))
            {
                if (process.HasExited || DateTime.UtcNow > until) throw new InvalidOperationException($"Xvfb {Display} did not start");
                Thread.Sleep(50);
            }
        }

        public void Dispose()
        {
            try { process.Kill(); } catch (InvalidOperationException) { }
            process.WaitForExit(5000);
            process.Dispose();
        }
    }

    [XvfbFact]
    public void A_held_connection_keeps_a_resetting_x_server_from_dropping_the_next_ones()
    {
        using var xvfb = new ResettingXvfb();
        using var held = DisplayProbe.Connect(out var reason, xvfb.Display);
        Assert.True(held != null, reason);
        // Without the held connection each close below resets the server, and about one open in
        // ten made just after a close is dropped.
        for (int i = 0; i < 300; i++)
            Assert.True(DisplayProbe.CanOpen(out reason, xvfb.Display, attempts: 1), $"open {i}: {reason}");
    }

    [XvfbFact]
    public void A_connection_dropped_by_a_resetting_x_server_is_made_again()
    {
        using var xvfb = new ResettingXvfb();
        for (int i = 0; i < 100; i++)
            Assert.True(DisplayProbe.CanOpen(out var reason, xvfb.Display), $"open {i}: {reason}");
    }
}
