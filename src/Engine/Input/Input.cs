using System.Numerics;

namespace Tolva.Engine;

public enum Key
{
    None, Escape, Enter, Space, Backspace, Delete, Tab, Left, Right, Up, Down, Home, End,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12, LeftShift, RightShift, LeftControl, RightControl,
    LeftAlt, RightAlt, PageUp, PageDown,
}

/// <summary>The pointer (the mouse is the touch) and the keyboard for this frame. Positions are in
/// screen pixels with the origin at the bottom left of the game area, y up.</summary>
public sealed class InputState
{
    bool held, heldBefore, hadPositionBefore;
    Vector2 positionBefore;
    readonly HashSet<Key> keys = new(), keysBefore = new();
    readonly List<char> typed = new();
    readonly List<char> typedNext = new();
    float wheelNext;

    public Vector2 PointerPosition { get; set; }
    /// <summary>Set by the back end: whether the primary button is held now.</summary>
    public bool PointerHeld { get => held; set => held = value; }
    public bool PointerDown => held && !heldBefore;
    public bool PointerUp => !held && heldBefore;
    public IReadOnlyList<char> TypedChars => typed;
    /// <summary>How far the pointer moved since the last frame, in screen pixels (zero on the first frame).</summary>
    public Vector2 PointerDelta { get; private set; }

    public void SetKey(Key key, bool down) { if (down) keys.Add(key); else keys.Remove(key); }
    public void Type(char c) => typedNext.Add(c);
    /// <summary>Adds wheel notches for the next frame (positive away from the user, as the wheel scrolls up).</summary>
    public void Scroll(float notches) => wheelNext += notches;
    /// <summary>Wheel notches turned since the last frame.</summary>
    public float Wheel { get; private set; }

    internal void BeginFrame()
    {
        typed.Clear();
        typed.AddRange(typedNext);
        typedNext.Clear();
        Wheel = wheelNext;
        wheelNext = 0f;
        PointerDelta = hadPositionBefore ? PointerPosition - positionBefore : Vector2.Zero;
    }

    /// <summary>Called by the host after the frame, so edges last one frame.</summary>
    internal void EndFrame()
    {
        heldBefore = held;
        positionBefore = PointerPosition;
        hadPositionBefore = true;
        keysBefore.Clear();
        keysBefore.UnionWith(keys);
    }

    public bool GetKey(Key k) => keys.Contains(k);
    public bool GetKeyDown(Key k) => keys.Contains(k) && !keysBefore.Contains(k);
    public bool GetKeyUp(Key k) => !keys.Contains(k) && keysBefore.Contains(k);
}

/// <summary>Queued input for the headless back end: each step is applied at one frame.</summary>
public sealed class InputScript
{
    readonly Queue<Action<InputState>> steps = new();
    public void Enqueue(Action<InputState> step) => steps.Enqueue(step);
    public int Pending => steps.Count;
    internal void Apply(InputState input) { if (steps.Count > 0) steps.Dequeue()(input); }
}

/// <summary>Input, for components.</summary>
public static class Input
{
    static InputState S => Runtime.Current.Input;
    /// <summary>Pointer position in screen pixels, origin bottom left.</summary>
    public static Vector2 MousePosition => S.PointerPosition;
    public static bool GetMouseButtonDown(int button) => button == 0 && S.PointerDown;
    public static bool GetMouseButton(int button) => button == 0 && S.PointerHeld;
    public static bool GetMouseButtonUp(int button) => button == 0 && S.PointerUp;
    /// <summary>Pointer movement since the last frame, in screen pixels.</summary>
    public static Vector2 PointerDelta => S.PointerDelta;
    /// <summary>Pointer position in canvas reference units (1024 wide, origin bottom left).</summary>
    public static Vector2 PointerInCanvas => UiSystem.ScreenToCanvas(S.PointerPosition);

    /// <summary>Canvas units of pointer movement in one unit of the pointer axes: with a drag speed of
    /// 50 a dragged view follows the finger exactly.</summary>
    public const float PointerAxisUnit = 50f;
    /// <summary>Horizontal pointer movement this frame, in canvas units / <see cref="PointerAxisUnit"/>.</summary>
    public static float PointerAxisX => UiSystem.ScreenToCanvas(S.PointerDelta).X / PointerAxisUnit;
    /// <summary>Vertical pointer movement this frame (up is positive), in canvas units / <see cref="PointerAxisUnit"/>.</summary>
    public static float PointerAxisY => UiSystem.ScreenToCanvas(S.PointerDelta).Y / PointerAxisUnit;
    /// <summary>The desktop has no touches: the mouse is the pointer.</summary>
    public static int TouchCount => 0;
    /// <summary>Mouse-wheel notches this frame; positive scrolls up (towards the start of a list).</summary>
    public static float MouseWheel => S.Wheel;

    public static bool GetKey(Key k) => S.GetKey(k);
    public static bool GetKeyDown(Key k) => S.GetKeyDown(k);
    public static bool GetKeyUp(Key k) => S.GetKeyUp(k);
}

/// <summary>The game area's size in pixels.</summary>
public static class Screen
{
    public static int Width => Runtime.Current.Backend.ScreenWidth;
    public static int Height => Runtime.Current.Backend.ScreenHeight;
}
