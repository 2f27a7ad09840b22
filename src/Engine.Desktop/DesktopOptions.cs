namespace Tolva.Engine.Desktop;

public sealed class DesktopOptions
{
    public string Title = "Tolva";
    /// <summary>Window size at start; the game area keeps this aspect.</summary>
    public int Width = 540;
    public int Height = 960;
    public int MinWidth = 270;
    public int MinHeight = 480;
    public bool Resizable = true;
    public bool VSync = true;
    /// <summary>Frame cap; 0 runs as fast as the machine allows (benchmarks).</summary>
    public int TargetFps = 60;
    /// <summary>A window that is never shown (window tests).</summary>
    public bool Hidden;
    /// <summary>Open the sound device; off gives a silent device.</summary>
    public bool Audio = true;
    /// <summary>Rings and slices of the sphere mesh.</summary>
    public int SphereRings = 16;
    public int SphereSlices = 32;
    /// <summary>Draws the frame at this many times the game area's size and scales it down, which
    /// smooths edges (2 gives four samples a pixel) at that many times the drawing cost; 1 to 4.</summary>
    public int Supersample = 1;
    /// <summary>Gives every ball a smooth outline inside the lighting shader: nearly free, so on by default.</summary>
    public bool SmoothRims = true;
    /// <summary>Smooths every edge of the 3-D picture (rings, the cue, boxes) with a pass over it, drawn
    /// off screen first; the interface is drawn after it, untouched. It costs about a full-screen copy
    /// and more under software rendering, so it is off by default; off draws straight into the window.</summary>
    public bool Antialias;
    /// <summary>The window's icon (RGBA, any square size); none keeps the desktop's default.</summary>
    public Texture? Icon;
    /// <summary>Opens where the last run's window was (read from the settings when a runtime attaches) and
    /// remembers the place at exit; off for tests, which share one window.</summary>
    public bool RememberPlace;
    /// <summary>Colour of the bars around the game area.</summary>
    public Color BarColor = Color.Black;
}
