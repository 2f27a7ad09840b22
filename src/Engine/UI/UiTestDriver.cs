using System.Numerics;

namespace Tolva.Engine;

/// <summary>Drives the user interface from tests through the real input path: each call sets the
/// pointer or keys on the runtime's <see cref="InputState"/> and runs frames, so clicks, drags and
/// typing reach the widgets exactly as the back end's input would. Points are in canvas units.</summary>
public sealed class UiTestDriver
{
    readonly Action frame;

    public UiTestDriver(HeadlessHost host) : this(host.Frame) { }

    /// <summary>A driver that runs one frame with <paramref name="runFrame"/>.</summary>
    public UiTestDriver(Action runFrame) { frame = runFrame; }

    static InputState State => Runtime.Current.Input;

    /// <summary>Where the pointer is, in canvas units.</summary>
    public Vector2 Pointer => UiSystem.ScreenToCanvas(State.PointerPosition);

    /// <summary>The centre of a widget's rectangle in canvas units.</summary>
    public static Vector2 CenterOf(Component widget) =>
        widget.Transform is RectTransform r ? r.CanvasCenter : throw new ArgumentException($"{widget} is not on a user-interface object");

    /// <summary>Moves the pointer (held or not, as it is) and runs one frame.</summary>
    public void MoveTo(Vector2 canvasPoint)
    {
        State.PointerPosition = UiSystem.CanvasToScreen(canvasPoint);
        frame();
    }

    /// <summary>Moves the pointer to the point and presses it there, in one frame.</summary>
    public void PointerDownAt(Vector2 canvasPoint)
    {
        if (State.PointerHeld) Release();
        State.PointerPosition = UiSystem.CanvasToScreen(canvasPoint);
        State.PointerHeld = true;
        frame();
    }

    /// <summary>With the pointer held, moves it in a straight line to the point over
    /// <paramref name="frames"/> frames.</summary>
    public void DragTo(Vector2 canvasPoint, int frames = 1)
    {
        if (!State.PointerHeld) throw new InvalidOperationException("the pointer is not held; call PointerDownAt first");
        var from = Pointer;
        frames = Math.Max(1, frames);
        for (int i = 1; i <= frames; i++)
        {
            State.PointerPosition = UiSystem.CanvasToScreen(Vector2.Lerp(from, canvasPoint, i / (float)frames));
            frame();
        }
    }

    /// <summary>Holds the pointer still for some frames.</summary>
    public void Hold(int frames = 1)
    {
        for (int i = 0; i < frames; i++) frame();
    }

    /// <summary>Releases the pointer where it is and runs one frame.</summary>
    public void Release()
    {
        State.PointerHeld = false;
        frame();
    }

    /// <summary>Presses and releases at the point (two frames).</summary>
    public void ClickAt(Vector2 canvasPoint)
    {
        PointerDownAt(canvasPoint);
        Release();
    }

    /// <summary>Clicks the centre of the widget's rectangle. Whatever is drawn on top there takes the
    /// click, as it would for a player.</summary>
    public void Click(Component widget) => ClickAt(CenterOf(widget));

    /// <summary>Presses at one point, drags to another over some frames, and releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 5)
    {
        PointerDownAt(from);
        DragTo(to, frames);
        Release();
    }

    /// <summary>Types the text (as typed characters) in one frame.</summary>
    public void Type(string text)
    {
        foreach (var c in text) State.Type(c);
        frame();
    }

    /// <summary>Presses a key for one frame and releases it in the next.</summary>
    public void PressKey(Key key)
    {
        State.SetKey(key, true);
        frame();
        State.SetKey(key, false);
        frame();
    }
}
