using System.Numerics;

namespace Tolva.Engine;

/// <summary>A clickable widget: a press and a release over the same button is a click. A button
/// that is not interactable gives no click; a disabled or inactive one takes no events at all.</summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public bool Interactable = true;
    public UiEvent OnClick = new();
    /// <summary>The graphic tinted while pressed or disabled (may be none).</summary>
    public Graphic? TargetGraphic;
    public Color NormalTint = Color.White;
    public Color PressedTint = new(0.78f, 0.78f, 0.78f);
    public Color DisabledTint = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The pointer went down on the button and has not been released.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>The tint the renderer multiplies into <see cref="TargetGraphic"/>'s colour.</summary>
    public Color CurrentTint => !Interactable ? DisabledTint : IsPressed ? PressedTint : NormalTint;

    protected override void OnCloned(Component original) { IsPressed = false; }
    protected override void OnDisable() { IsPressed = false; }

    void IPointerDownHandler.OnPointerDown(PointerEventData e) { IsPressed = Interactable; }
    void IPointerUpHandler.OnPointerUp(PointerEventData e) { IsPressed = false; }

    void IPointerClickHandler.OnPointerClick(PointerEventData e)
    {
        if (IsActiveAndEnabled && Interactable) OnClick.Invoke();
    }
}

/// <summary>A horizontal slider from <see cref="MinValue"/> (left) to <see cref="MaxValue"/> (right).
/// Pressing sets the value under the pointer and dragging follows it; the handle and fill are
/// placed by the value along the rectangle of the handle's parent (else the fill's parent, else the
/// slider's own).</summary>
public sealed class Slider : Component, IPointerDownHandler, IPointerUpHandler, IInitializePotentialDragHandler, IDragHandler
{
    public float MinValue;
    public float MaxValue = 1f;
    float value;
    public bool Interactable = true;
    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers;
    public UiEvent<float> OnValueChanged = new();
    public UiEvent OnPointerDown = new();
    public UiEvent OnPointerUp = new();
    /// <summary>The moving handle and the fill, placed by the slider's value.</summary>
    public RectTransform? Handle;
    public RectTransform? Fill;

    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    /// <summary>Sets the value without raising the change event.</summary>
    public void SetValueWithoutNotify(float v) => Set(v, false);

    public float NormalizedValue
    {
        get => MaxValue == MinValue ? 0 : (value - MinValue) / (MaxValue - MinValue);
        set => Value = MinValue + (MaxValue - MinValue) * Math.Clamp(value, 0f, 1f);
    }

    float Clamp(float v)
    {
        // A range set the wrong way round still clamps instead of throwing.
        float lo = MathF.Min(MinValue, MaxValue), hi = MathF.Max(MinValue, MaxValue);
        v = Math.Clamp(v, lo, hi);
        return WholeNumbers ? MathF.Round(v) : v;
    }

    void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) return;
        v = Clamp(v);
        bool changed = v != value;
        value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    protected override void OnEnable() => UpdateVisuals();

    /// <summary>Moves the handle's anchors and the fill's right anchor to the value.</summary>
    public void UpdateVisuals()
    {
        float t = Math.Clamp(NormalizedValue, 0f, 1f);
        if (Fill != null)
        {
            Fill.AnchorMin = Fill.AnchorMin with { X = 0 };
            Fill.AnchorMax = Fill.AnchorMax with { X = t };
        }
        if (Handle != null)
        {
            Handle.AnchorMin = Handle.AnchorMin with { X = t };
            Handle.AnchorMax = Handle.AnchorMax with { X = t };
        }
    }

    RectTransform SlideArea =>
        Handle?.Parent as RectTransform ?? Fill?.Parent as RectTransform ?? (RectTransform)Transform;

    /// <summary>Sets the value from a canvas point along the slide area.</summary>
    public void SetValueFromCanvasPoint(Vector2 canvasPoint)
    {
        var area = SlideArea;
        if (area.CanvasToLocal(canvasPoint) is not { } local) return;
        var (min, size) = area.Rect;
        float t = size.X > 0 ? Math.Clamp((local.X - min.X) / size.X, 0f, 1f) : 0f;
        Value = MinValue + (MaxValue - MinValue) * t;
    }

    bool MayDrag => IsActiveAndEnabled && Interactable;
    bool pressed;

    protected override void OnCloned(Component original) { pressed = false; }

    void IPointerDownHandler.OnPointerDown(PointerEventData e)
    {
        if (!MayDrag) return;
        pressed = true;
        OnPointerDown.Invoke();
        SetValueFromCanvasPoint(e.Position);
    }

    // The release event pairs with a raised press event only.
    void IPointerUpHandler.OnPointerUp(PointerEventData e)
    {
        if (!pressed) return;
        pressed = false;
        if (IsActiveAndEnabled) OnPointerUp.Invoke();
    }

    void IInitializePotentialDragHandler.OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = false;

    void IDragHandler.OnDrag(PointerEventData e)
    {
        if (MayDrag) SetValueFromCanvasPoint(e.Position);
    }
}

public enum InputContentType { Standard, IntegerNumber }

/// <summary>A one-line text field: a click focuses it (caret at the end), typed characters go in at
/// the caret, Backspace, Delete, Left, Right, Home and End edit; Enter or a press elsewhere ends
/// editing. <see cref="TextComponent"/> shows the content, <see cref="Placeholder"/> only while it is
/// empty.</summary>
public sealed class InputField : Component, IPointerClickHandler
{
    public Text? TextComponent;
    public Text? Placeholder;
    public string Content = "";
    /// <summary>Most characters the field takes; 0 for no limit.</summary>
    public int CharacterLimit;
    public bool Interactable = true;
    public InputContentType ContentType = InputContentType.Standard;
    public bool IsFocused { get; internal set; }
    public int CaretPosition { get; internal set; }
    public UiEvent<string> OnValueChanged = new();
    public UiEvent<string> OnEndEdit = new();

    protected override void OnCloned(Component original) { IsFocused = false; CaretPosition = 0; }

    protected override void OnEnable() => SyncTexts();
    protected override void LateUpdate() => SyncTexts();

    /// <summary>Sets the content (cut to the limit) and raises the change event when it changed.</summary>
    public void SetContent(string text)
    {
        text ??= "";
        if (CharacterLimit > 0 && text.Length > CharacterLimit) text = text[..CharacterLimit];
        bool changed = text != Content;
        Content = text;
        CaretPosition = Math.Clamp(CaretPosition, 0, Content.Length);
        SyncTexts();
        if (changed) OnValueChanged.Invoke(Content);
    }

    /// <summary>Focuses the field for typing, caret at the end.</summary>
    public void ActivateInputField()
    {
        if (!IsActiveAndEnabled || !Interactable) return;
        var ui = Runtime.Current.Ui;
        if (ui.FocusedField != this) ui.FocusedField?.DeactivateInputField();
        IsFocused = true;
        CaretPosition = Content.Length;
        ui.FocusedField = this;
    }

    /// <summary>Ends editing: raises <see cref="OnEndEdit"/> when the field was focused.</summary>
    public void DeactivateInputField()
    {
        if (!IsFocused) return;
        IsFocused = false;
        if (Runtime.HasCurrent && Runtime.Current.Ui.FocusedField == this) Runtime.Current.Ui.FocusedField = null;
        SyncTexts();
        OnEndEdit.Invoke(Content);
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData e)
    {
        if (!IsFocused) ActivateInputField();
    }

    void SyncTexts()
    {
        if (TextComponent != null)
        {
            // Typed text is shown as it is, never read as tags.
            TextComponent.RichText = false;
            TextComponent.Content = Content;
        }
        if (Placeholder != null) Placeholder.Enabled = Content.Length == 0;
    }

    bool Accepts(char c, int at)
    {
        if (char.IsControl(c)) return false;
        if (ContentType == InputContentType.IntegerNumber)
            return char.IsAsciiDigit(c) || (c == '-' && at == 0 && !Content.Contains('-'));
        return true;
    }

    /// <summary>The keyboard step of a focused field, once per frame before the frame calls. Every
    /// change raises <see cref="OnValueChanged"/>.</summary>
    internal void ProcessKeys(InputState input)
    {
        int caret = Math.Clamp(CaretPosition, 0, Content.Length);
        void Commit(string text, int newCaret)
        {
            CaretPosition = newCaret;
            if (text == Content) return;
            Content = text;
            SyncTexts();
            OnValueChanged.Invoke(Content);
        }
        foreach (var c in input.TypedChars)
        {
            if (!IsFocused) return;
            if (c == '\n' || c == '\r') { DeactivateInputField(); return; }
            caret = Math.Clamp(CaretPosition, 0, Content.Length);
            if (!Accepts(c, caret)) continue;
            if (CharacterLimit > 0 && Content.Length >= CharacterLimit) continue;
            Commit(Content.Insert(caret, c.ToString()), caret + 1);
        }
        if (!IsFocused) return;
        caret = Math.Clamp(CaretPosition, 0, Content.Length);
        if (input.GetKeyDown(Key.Backspace) && caret > 0) Commit(Content.Remove(caret - 1, 1), caret - 1);
        caret = CaretPosition;
        if (input.GetKeyDown(Key.Delete) && caret < Content.Length) Commit(Content.Remove(caret, 1), caret);
        if (input.GetKeyDown(Key.Left)) CaretPosition = Math.Max(0, CaretPosition - 1);
        if (input.GetKeyDown(Key.Right)) CaretPosition = Math.Min(Content.Length, CaretPosition + 1);
        if (input.GetKeyDown(Key.Home)) CaretPosition = 0;
        if (input.GetKeyDown(Key.End)) CaretPosition = Content.Length;
        if (IsFocused && input.GetKeyDown(Key.Enter)) DeactivateInputField();
    }
}
