namespace Tolva.Engine;

/// <summary>What a host gives the runtime: input, drawing, audio and the screen. Two exist: the
/// headless one for tests and tools, and the desktop window.</summary>
public interface IBackend
{
    void Attach(Runtime runtime);
    void Detach();
    /// <summary>Screen size in pixels (the game area inside the window).</summary>
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    /// <summary>Fills the input state for this frame.</summary>
    void PollInput(InputState input);
    /// <summary>Draws the frame; calls <see cref="Runtime.CameraRendered"/> after each camera.</summary>
    void Render(Runtime runtime);
    IAudioDevice Audio { get; }
    /// <summary>Measures text for layout; the headless back end estimates.</summary>
    ITextMeasurer TextMeasurer { get; }
    /// <summary>Writes the last rendered frame to a PNG file; false when there is nothing to capture.</summary>
    bool CaptureScreen(string path);
}

public interface ITextMeasurer
{
    /// <summary>Width and height of one line of text at the font size, in the same units as the size.</summary>
    System.Numerics.Vector2 Measure(string text, float fontSize, string? fontName);
}

/// <summary>Estimates text size from the character count (no fonts without a window).</summary>
public sealed class EstimatedTextMeasurer : ITextMeasurer
{
    public System.Numerics.Vector2 Measure(string text, float fontSize, string? fontName) =>
        new(text.Length * fontSize * 0.55f, fontSize);
}

/// <summary>No window: draws nothing, plays nothing, but runs the after-render calls of every camera
/// so the frame order matches the window's.</summary>
public sealed class HeadlessBackend : IBackend
{
    public int ScreenWidth { get; set; } = 540;
    public int ScreenHeight { get; set; } = 960;
    public IAudioDevice Audio { get; } = new HeadlessAudioDevice();
    public ITextMeasurer TextMeasurer { get; } = new EstimatedTextMeasurer();
    /// <summary>Input that tests want to arrive with the next frames.</summary>
    public InputScript Script { get; } = new();

    public void Attach(Runtime runtime) { }
    public void Detach() { }
    public void PollInput(InputState input) => Script.Apply(input);

    public void Render(Runtime runtime)
    {
        foreach (var cam in CameraRegistry.ActiveCameras(runtime)) runtime.CameraRendered(cam);
    }

    public bool CaptureScreen(string path) => false;
}
