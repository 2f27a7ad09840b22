namespace Tolva.Engine.Desktop;

/// <summary>A window's or a monitor's rectangle on the desktop, in screen coordinates (y down).</summary>
public readonly record struct WindowRect(int X, int Y, int Width, int Height)
{
    /// <summary>The area this rectangle shares with another.</summary>
    public long Overlap(WindowRect o)
    {
        long w = Math.Min(X + Width, o.X + o.Width) - Math.Max(X, o.X);
        long h = Math.Min(Y + Height, o.Y + o.Height) - Math.Max(Y, o.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}

/// <summary>Where the window opens: the place and size of the last run when the player can still reach
/// it, else the default size centred on the first monitor. Stored in the settings under the keys below.</summary>
public static class WindowPlace
{
    public const string XKey = "WindowX", YKey = "WindowY", WidthKey = "WindowWidth", HeightKey = "WindowHeight",
        FullScreenKey = "WindowFullScreen";

    /// <summary>The strip along the window's top (its title bar) of which this much must lie on one
    /// monitor, so the player can grab and move it.</summary>
    public const int GrabWidth = 64, GrabHeight = 32;

    /// <summary>The window's place: <paramref name="saved"/> when its top strip lies on a monitor, else
    /// <paramref name="size"/> centred on the first monitor. A size never goes below
    /// <paramref name="min"/> nor beyond the monitor it is on. Without monitors the saved place (or
    /// the size at the origin) is taken as it is.</summary>
    public static WindowRect Choose(WindowRect? saved, IReadOnlyList<WindowRect> monitors, (int w, int h) size, (int w, int h) min)
    {
        if (monitors.Count == 0) return saved ?? new WindowRect(0, 0, Math.Max(size.w, min.w), Math.Max(size.h, min.h));
        if (saved is { } s && s.Width >= min.w && s.Height >= min.h)
        {
            var grab = new WindowRect(s.X, s.Y, s.Width, GrabHeight);
            long need = (long)Math.Min(GrabWidth, s.Width) * GrabHeight;
            foreach (var m in monitors)
            {
                if (grab.Overlap(m) < need) continue;
                int w = Math.Min(s.Width, m.Width), h = Math.Min(s.Height, m.Height);
                return s with { Width = w, Height = h };
            }
        }
        var first = monitors[0];
        int fw = Math.Clamp(size.w, min.w, Math.Max(min.w, first.Width));
        int fh = Math.Clamp(size.h, min.h, Math.Max(min.h, first.Height));
        return new WindowRect(first.X + (first.Width - fw) / 2, first.Y + (first.Height - fh) / 2, fw, fh);
    }

    /// <summary>A size scaled for a dense screen, keeping within the monitor (the interface scales with
    /// the window, so a larger window is all a dense screen needs).</summary>
    public static (int w, int h) ScaleForDensity((int w, int h) size, float scale, WindowRect monitor)
    {
        if (!(scale > 1f)) return size;
        scale = MathF.Min(scale, 4f);
        // Both sides by one factor, so the game area keeps its aspect.
        float fit = MathF.Min(scale, MathF.Min(monitor.Width * 0.9f / size.w, monitor.Height * 0.9f / size.h));
        fit = MathF.Max(1f, fit);
        return ((int)MathF.Round(size.w * fit), (int)MathF.Round(size.h * fit));
    }

    /// <summary>The remembered place, when all four numbers were stored.</summary>
    public static WindowRect? Load(StoredSettings s)
    {
        if (!s.HasKey(XKey) || !s.HasKey(YKey) || !s.HasKey(WidthKey) || !s.HasKey(HeightKey)) return null;
        return new WindowRect(s.GetInt(XKey), s.GetInt(YKey), s.GetInt(WidthKey), s.GetInt(HeightKey));
    }

    public static void Store(StoredSettings s, WindowRect r, bool fullScreen)
    {
        s.SetInt(XKey, r.X);
        s.SetInt(YKey, r.Y);
        s.SetInt(WidthKey, r.Width);
        s.SetInt(HeightKey, r.Height);
        s.SetInt(FullScreenKey, fullScreen ? 1 : 0);
    }

    /// <summary>F11, or Alt with Enter, asks for full screen (or back).</summary>
    public static bool FullScreenAsked(InputState input) =>
        input.GetKeyDown(Key.F11)
        || ((input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt)) && input.GetKeyDown(Key.Enter));
}
