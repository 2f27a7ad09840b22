using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tolva.Engine.Desktop;

/// <summary>No window can be opened here (no display).</summary>
public sealed class DisplayUnavailableException(string message) : Exception(message);

/// <summary>The engine's back end in a native window through raylib: a resizable window whose game area
/// keeps its aspect (letterboxed), the mouse as the touch, keyboard keys and typed characters, the
/// 3-D scene with one lighting shader, canvases on top, fonts, sound and screen captures.
/// One window per process; every call must come from the thread that made it. A runtime attaches
/// and detaches; the window stays until <see cref="Dispose"/>, so tests can share it.</summary>
public sealed unsafe class DesktopBackend : IBackend, IDisposable
{
    static int windowsOpen;
    readonly DesktopOptions options;
    readonly float aspect;
    readonly int ownerThread;
    readonly GpuCache cache;
    readonly SceneRenderer scene;
    readonly UiRenderer ui;
    readonly FontLibrary fonts;
    readonly RaylibAudioDevice audio;
    readonly DesktopTextMeasurer measurer;
    readonly HashSet<int> pressedThisFrame = new();
    RenderTexture2D target;
    int targetW, targetH, supersample;
    bool hasTarget, rendered, disposed, antialias, laidOut;
    readonly EdgeSmoothing smoothing;
    Letterbox box;
    Vector2? injectedPointer;
    bool injectedHeld;
    bool focused = true;

    public DesktopBackend(DesktopOptions? options = null)
    {
        this.options = options ?? new DesktopOptions();
        if (Interlocked.Increment(ref windowsOpen) > 1)
        {
            Interlocked.Decrement(ref windowsOpen);
            throw new InvalidOperationException("only one window per process");
        }
        // Held until raylib has its own connection, so the X server cannot reset in between.
        using var display = DisplayProbe.Connect(out var reason);
        if (display == null)
        {
            Interlocked.Decrement(ref windowsOpen);
            throw new DisplayUnavailableException(reason);
        }
        ownerThread = Environment.CurrentManagedThreadId;
        aspect = this.options.Width / (float)Math.Max(1, this.options.Height);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.AlwaysRunWindow;
        if (this.options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (this.options.VSync) flags |= ConfigFlags.VSyncHint;
        if (this.options.Hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        ButtonEvents.BeginLookup();
        Raylib.InitWindow(this.options.Width, this.options.Height, this.options.Title);
        if (!Raylib.IsWindowReady())
        {
            Interlocked.Decrement(ref windowsOpen);
            throw new DisplayUnavailableException("the window could not be opened");
        }
        // Esc is the game's "back"; only closing the window ends the program.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (this.options.Icon != null) SetIcon(this.options.Icon);
        Raylib.SetWindowMinSize(this.options.MinWidth, this.options.MinHeight);
        ButtonEvents.TryHook();
        Raylib.SetTargetFPS(this.options.TargetFps);
        cache = new GpuCache(this.options.SphereRings, this.options.SphereSlices);
        fonts = new FontLibrary();
        scene = new SceneRenderer(cache, fonts) { SmoothSphereRims = this.options.SmoothRims };
        ui = new UiRenderer(fonts, cache);
        audio = new RaylibAudioDevice(this.options.Audio);
        supersample = Math.Clamp(this.options.Supersample, 1, 4);
        antialias = this.options.Antialias;
        smoothing = new EdgeSmoothing();
        measurer = new DesktopTextMeasurer(fonts, () => box.Width / Canvas.ReferenceWidth);
        UpdateLayout();
    }

    public DesktopOptions Options => options;
    public Letterbox Letterbox => box;
    public int ScreenWidth => box.Width;
    public int ScreenHeight => box.Height;
    public IAudioDevice Audio => audio;
    public ITextMeasurer TextMeasurer => measurer;
    public bool AudioPausedForFocus => audio.FocusPaused;
    /// <summary>Mesh draws of the last frame (all cameras).</summary>
    public int LastDrawCalls => scene.DrawCalls;
    /// <summary>Font faces loaded now (one per file and load size).</summary>
    public int LoadedFontFaces => fonts.LoadedFaces;
    /// <summary>Font faces made since the start, those evicted since included.</summary>
    public int FontFacesMade => fonts.FacesMade;

    GlyphInkProbe? inkProbe;

    /// <summary>Each glyph of a text at a pixel size, as the interface's fonts draw it and as its font file
    /// rasterises it alone (for checks of the glyph atlases; main thread, between frames).</summary>
    public IReadOnlyList<GlyphInk> MeasureGlyphInk(string text, int pixelSize, string? fontName = null)
    {
        CheckThread();
        return (inkProbe ??= new GlyphInkProbe(fonts)).Measure(text, pixelSize, fontName);
    }
    /// <summary>True once the user asked to close the window.</summary>
    public bool CloseRequested => Raylib.WindowShouldClose();
    /// <summary>True when every press and release reaches the game, not only the state once a frame.</summary>
    public bool SeesEveryClick => ButtonEvents.Hooked;

    public void Attach(Runtime rt)
    {
        CheckThread();
        if (options.RememberPlace) RestorePlace(rt.Settings);
    }

    static void SetIcon(Texture icon)
    {
        fixed (byte* px = icon.Pixels)
        {
            // The window keeps its own copy of the pixels.
            var img = new Raylib_cs.Image { Data = px, Width = icon.Width, Height = icon.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(img);
        }
    }

    WindowRect windowedPlace;
    bool fullScreen;

    /// <summary>True while the window covers its monitor (F11 or Alt+Enter).</summary>
    public bool IsFullScreen => fullScreen;

    /// <summary>The window's place and size out of full screen (the one remembered between runs).</summary>
    public WindowRect WindowedPlace => fullScreen ? windowedPlace : CurrentPlace();

    static WindowRect CurrentPlace()
    {
        var at = Raylib.GetWindowPosition();
        return new WindowRect((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>The desktop's monitors.</summary>
    public static IReadOnlyList<WindowRect> Monitors()
    {
        var list = new List<WindowRect>();
        int n = Raylib.GetMonitorCount();
        for (int i = 0; i < n; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            int w = Raylib.GetMonitorWidth(i), h = Raylib.GetMonitorHeight(i);
            if (w > 0 && h > 0) list.Add(new WindowRect((int)at.X, (int)at.Y, w, h));
        }
        return list;
    }

    /// <summary>Covers the monitor with a borderless window, or goes back to the window as it was.</summary>
    public void ToggleFullScreen()
    {
        CheckThread();
        if (!fullScreen) windowedPlace = CurrentPlace();
        Raylib.ToggleBorderlessWindowed();
        fullScreen = !fullScreen;
        if (!fullScreen) PlaceWindow(windowedPlace);
        UpdateLayout();
    }

    void PlaceWindow(WindowRect r)
    {
        Raylib.SetWindowSize(r.Width, r.Height);
        Raylib.SetWindowPosition(r.X, r.Y);
        UpdateLayout();
    }

    /// <summary>Puts the window where the settings remember it, or (first run, or a place now off every
    /// monitor) at the default size, scaled for a dense screen, centred on the first monitor.</summary>
    public void RestorePlace(StoredSettings settings)
    {
        CheckThread();
        var monitors = Monitors();
        var size = (options.Width, options.Height);
        if (monitors.Count > 0) size = WindowPlace.ScaleForDensity(size, Raylib.GetWindowScaleDPI().X, monitors[0]);
        var place = WindowPlace.Choose(WindowPlace.Load(settings), monitors, size, (options.MinWidth, options.MinHeight));
        PlaceWindow(place);
        if (settings.GetInt(WindowPlace.FullScreenKey) == 1 && !fullScreen) ToggleFullScreen();
    }

    /// <summary>Writes the window's place (out of full screen) and whether it is full screen into the settings.</summary>
    public void RememberPlace(StoredSettings settings)
    {
        CheckThread();
        WindowPlace.Store(settings, WindowedPlace, fullScreen);
    }

    /// <summary>Drops the GPU copies of the runtime's textures and meshes; the window stays.</summary>
    public void Detach()
    {
        if (disposed) return;
        CheckThread();
        cache.Clear();
        injectedPointer = null;
        injectedHeld = false;
    }

    /// <summary>Replaces the mouse with a pointer at a window position (top left origin, y down), which
    /// goes through the same mapping into the game area; null gives the mouse back.</summary>
    public void InjectPointer(Vector2? windowPosition, bool held = false)
    {
        injectedPointer = windowPosition;
        injectedHeld = windowPosition != null && held;
    }

    /// <summary>Samples per pixel along each axis (see <see cref="DesktopOptions.Supersample"/>).</summary>
    public int Supersample
    {
        get => supersample;
        set
        {
            CheckThread();
            int v = Math.Clamp(value, 1, 4);
            if (v == supersample) return;
            supersample = v;
            hasTargetSizeChanged = true;
            UpdateLayout();
        }
    }

    bool hasTargetSizeChanged;

    /// <summary>Smooth ball outlines (see <see cref="DesktopOptions.SmoothRims"/>).</summary>
    public bool SmoothRims
    {
        get => scene.SmoothSphereRims;
        set { CheckThread(); scene.SmoothSphereRims = value; }
    }

    /// <summary>Smooths the 3-D picture's edges with a post pass (see <see cref="DesktopOptions.Antialias"/>).</summary>
    public bool Antialias
    {
        get => antialias;
        set
        {
            CheckThread();
            if (value == antialias) return;
            antialias = value;
            hasTargetSizeChanged = true;
            UpdateLayout();
        }
    }

    /// <summary>The 3-D picture goes through an off-screen target only when a pass needs it; otherwise the
    /// frame is drawn straight into the window's game area.</summary>
    bool UsesTarget => antialias || supersample > 1;

    /// <summary>Asks the window for a new size (as the user's resize would).</summary>
    public void SetWindowSize(int width, int height)
    {
        CheckThread();
        Raylib.SetWindowSize(width, height);
        UpdateLayout();
    }

    void UpdateLayout()
    {
        var next = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), aspect);
        if (laidOut && !hasTargetSizeChanged && next == box) return;
        // A resized window no longer holds the last frame; an area of the same size keeps its target.
        bool keepTarget = laidOut && !hasTargetSizeChanged && hasTarget == UsesTarget && next.Width == box.Width && next.Height == box.Height;
        box = next;
        readBack = null;
        rendered = false;
        laidOut = true;
        hasTargetSizeChanged = false;
        if (keepTarget) return;
        if (hasTarget)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.UnloadRenderTexture(target);
            hasTarget = false;
        }
        if (!UsesTarget) return;
        targetW = box.Width * supersample;
        targetH = box.Height * supersample;
        target = Raylib.LoadRenderTexture(targetW, targetH);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        hasTarget = true;
    }

    public void PollInput(InputState input)
    {
        CheckThread();
        UpdateLayout();
        bool nowFocused = options.Hidden || Raylib.IsWindowFocused();
        if (nowFocused != focused) { focused = nowFocused; audio.SetFocus(focused); }

        var window = injectedPointer ?? Raylib.GetMousePosition();
        input.PointerPosition = box.WindowToGame(window);
        bool now = Raylib.IsMouseButtonDown(MouseButton.Left);
        input.PointerHeld = injectedPointer != null ? injectedHeld
            : ButtonEvents.Hooked ? ButtonEvents.Next(input.PointerHeld, now) : now;

        // A tap shorter than a frame is pressed and released within one poll: only the queue keeps it.
        pressedThisFrame.Clear();
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) pressedThisFrame.Add(k);
        foreach (var (key, rl) in KeyMap.Pairs) input.SetKey(key, Raylib.IsKeyDown(rl) || pressedThisFrame.Contains((int)rl));
        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed()) TypeCodepoint(input, cp);
        input.Scroll(Raylib.GetMouseWheelMove());
        if (WindowPlace.FullScreenAsked(input)) ToggleFullScreen();
        bool ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        if (ctrl && Raylib.IsKeyPressed(KeyboardKey.V)) Paste(input);
    }

    static void TypeCodepoint(InputState input, int cp)
    {
        if (cp < 32 || cp == 127 || cp > 0x10FFFF || cp is >= 0xD800 and <= 0xDFFF) return;
        foreach (var ch in char.ConvertFromUtf32(cp)) input.Type(ch);
    }

    /// <summary>Ctrl+V types the clipboard's first line (up to 256 characters) into the focused field.</summary>
    static void Paste(InputState input)
    {
        string text;
        try { text = Raylib.GetClipboardText_() ?? ""; }
        catch (Exception) { return; }
        int cut = text.IndexOfAny(new[] { '\r', '\n' });
        if (cut >= 0) text = text[..cut];
        if (text.Length > 256) text = text[..256];
        for (int i = 0; i < text.Length; i++) TypeCodepoint(input, text.ConvertToUtf32OrReplacement(ref i));
    }

    public void Render(Runtime rt)
    {
        CheckThread();
        UpdateLayout();
        readBack = null;
        Raylib.BeginDrawing();
        // Bars the scene does not reach (the off-screen passes draw the area only) take its background colour.
        Raylib.ClearBackground(SceneRenderer.ToRl(Camera.Main is { } main ? main.ClearColor : options.BarColor));
        try
        {
            if (hasTarget)
            {
                Raylib.BeginTextureMode(target);
                try { scene.Draw(rt, targetW, targetH); }
                finally { Raylib.EndTextureMode(); }
                BeginGameArea();
                smoothing.Present(target.Texture, targetW, targetH, box.Width, box.Height, antialias);
            }
            else if (box.Width < Raylib.GetScreenWidth() || box.Height < Raylib.GetScreenHeight())
            {
                // The bars show more of the game's own scene around the area, which is drawn as it would be alone.
                int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
                Rlgl.DrawRenderBatchActive();
                Rlgl.Viewport(0, 0, w, h);
                scene.Draw(rt, box.Width, box.Height, new System.Drawing.RectangleF(
                    -box.X / (float)box.Width, -GlBottom / (float)box.Height, w / (float)box.Width, h / (float)box.Height));
                BeginGameArea();
            }
            else
            {
                BeginGameArea();
                scene.Draw(rt, box.Width, box.Height);
            }
            // The interface is drawn last and at the window's own resolution, over every camera.
            ui.Draw(rt, box.Width, box.Height, box.X, GlBottom);
        }
        catch (Exception e) { DrawFailures.Report(e, "frame"); }
        finally { EndGameArea(); }
        Raylib.EndDrawing();
        rendered = true;
    }

    /// <summary>The game area's lower edge in the window's GL coordinates (rows bottom up).</summary>
    int GlBottom => Raylib.GetScreenHeight() - box.Y - box.Height;

    /// <summary>Viewport, scissor (clears stay off the bars) and a pixel projection for the game area.</summary>
    void BeginGameArea()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(box.X, GlBottom, box.Width, box.Height);
        PixelProjection(box.Width, box.Height);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(box.X, GlBottom, box.Width, box.Height);
    }

    void EndGameArea()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Rlgl.Viewport(0, 0, w, h);
        PixelProjection(w, h);
    }

    static void PixelProjection(int w, int h)
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, w, h, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// <summary>The game area of the last frame as an opaque picture (rows top down). The window's back
    /// buffer still holds the frame after the swap on the platforms we run on.</summary>
    Raylib_cs.Image ReadGameArea()
    {
        var img = Raylib.LoadImageFromScreen();
        float sx = img.Width / (float)Math.Max(1, Raylib.GetScreenWidth()), sy = img.Height / (float)Math.Max(1, Raylib.GetScreenHeight());
        Raylib.ImageCrop(ref img, new Rectangle(box.X * sx, box.Y * sy, box.Width * sx, box.Height * sy));
        if (img.Width != box.Width || img.Height != box.Height) Raylib.ImageResize(ref img, box.Width, box.Height);
        return img;
    }

    /// <summary>Writes the whole window of the last rendered frame, bars included, to a PNG file.</summary>
    public bool CaptureWindow(string path)
    {
        CheckThread();
        if (!rendered || string.IsNullOrEmpty(path)) return false;
        var img = Raylib.LoadImageFromScreen();
        bool ok = ExportOpaque(ref img, Path.GetFullPath(path));
        Raylib.UnloadImage(img);
        return ok;
    }

    /// <summary>Writes the game area of the last rendered frame (bars excluded) to a PNG file.</summary>
    public bool CaptureScreen(string path)
    {
        CheckThread();
        if (!rendered || string.IsNullOrEmpty(path)) return false;
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var img = ReadGameArea();
            bool ok = ExportOpaque(ref img, full);
            Raylib.UnloadImage(img);
            if (!ok) Log.Error($"could not write the screen capture {full}");
            return ok && File.Exists(full);
        }
        catch (Exception e)
        {
            Log.Error($"could not write the screen capture {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>Writes the picture without its alpha: where the see-through interface was drawn a
    /// read-back can carry alpha below 1, which viewers would show washed out over their own background.</summary>
    static bool ExportOpaque(ref Raylib_cs.Image img, string path)
    {
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8);
        return Raylib.ExportImage(img, path);
    }

    /// <summary>Reads one pixel of the last frame's game area (origin bottom left, y up), for tests. The
    /// frame is read back once and kept until the next one.</summary>
    public Color ReadPixel(int x, int y)
    {
        CheckThread();
        if (readBack == null)
        {
            var img = ReadGameArea();
            // A screen read is already in this format (then this does nothing).
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var px = new byte[img.Width * img.Height * 4];
            Marshal.Copy((IntPtr)img.Data, px, 0, px.Length);
            readBack = (px, img.Width, img.Height);
            Raylib.UnloadImage(img);
        }
        var (data, w, h) = readBack.Value;
        int at = (Math.Clamp(h - 1 - y, 0, h - 1) * w + Math.Clamp(x, 0, w - 1)) * 4;
        return Color.FromBytes(data[at], data[at + 1], data[at + 2], data[at + 3]);
    }

    (byte[] px, int w, int h)? readBack;

    /// <summary>The frame loop: one engine frame per window frame until the window is closed (or
    /// <paramref name="stopWhen"/> says so); then the runtime stops, the stored settings are saved and
    /// the window closes (unless <paramref name="closeWindow"/> is false, for tests that share it).
    /// <paramref name="atEnd"/> runs once the loop has ended, however it ended, while the last frame is still there.</summary>
    public void Run(Runtime rt, Func<bool>? stopWhen = null, bool closeWindow = true, Action? atEnd = null)
    {
        CheckThread();
        var sw = Stopwatch.StartNew();
        double last = 0;
        float dt = 1f / 60f;
        bool interrupted = false;
        // Ctrl+C in the terminal ends the loop like closing the window, so settings are still saved.
        ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; interrupted = true; };
        Console.CancelKeyPress += onCancel;
        // So does a polite kill (logout, shutdown, a process manager).
        using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, ctx => { ctx.Cancel = true; interrupted = true; });
        // raylib saves a screenshot on F12 into the working directory; keep those in the data folder.
        var startDir = Environment.CurrentDirectory;
        try { Directory.SetCurrentDirectory(rt.DataPath); }
        catch (Exception e) { Log.Warning($"could not enter the data folder {rt.DataPath}: {e.Message}"); }
        try
        {
            while (!interrupted && !Raylib.WindowShouldClose() && !(stopWhen?.Invoke() ?? false))
            {
                rt.Frame(dt);
                double now = sw.Elapsed.TotalSeconds;
                // A long stall (window dragged, debugger) counts as a quarter second at most.
                dt = (float)Math.Clamp(now - last, 1e-4, 0.25);
                last = now;
            }
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
            try { atEnd?.Invoke(); }
            catch (Exception e) { Log.Exception(e, "at the end of the frame loop"); }
            // Objects are destroyed first, so what their last calls store is saved too.
            try { rt.Shutdown(); }
            finally
            {
                if (options.RememberPlace) RememberPlace(rt.Settings);
                rt.Settings.SaveNow();
                try { Directory.SetCurrentDirectory(startDir); } catch (Exception) { }
                if (closeWindow) Dispose();
            }
        }
    }

    void CheckThread()
    {
        if (Environment.CurrentManagedThreadId != ownerThread)
            throw new InvalidOperationException("the window back end is used from another thread");
        if (disposed) throw new ObjectDisposedException(nameof(DesktopBackend));
    }

    public void Dispose()
    {
        if (disposed) return;
        CheckThread();
        audio.Dispose();
        fonts.Dispose();
        cache.Dispose();
        scene.Dispose();
        smoothing.Dispose();
        if (hasTarget) Raylib.UnloadRenderTexture(target);
        ButtonEvents.Unhook();
        Raylib.CloseWindow();
        disposed = true;
        Interlocked.Decrement(ref windowsOpen);
    }
}

/// <summary>Logs a drawing failure once per kind, so a broken object cannot flood the log every frame.</summary>
internal static class DrawFailures
{
    static readonly HashSet<string> seen = new();

    public static void Report(Exception e, string what)
    {
        var key = what + ":" + e.GetType().Name + ":" + e.Message;
        lock (seen) { if (seen.Count > 200 || !seen.Add(key)) return; }
        Log.Error($"drawing {what} failed: {e}");
    }
}

internal static class KeyMap
{
    public static readonly (Key key, KeyboardKey rl)[] Pairs = Build();

    static (Key, KeyboardKey)[] Build()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Space, KeyboardKey.Space),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete), (Key.Tab, KeyboardKey.Tab),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
        };
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Keypad0 + i, KeyboardKey.Kp0 + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }
}
