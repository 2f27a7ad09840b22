using System.Numerics;

namespace Tolva.Engine;

/// <summary>The root of a user interface drawn over the 3-D scene, in reference units: 1024 wide and
/// screen height / screen width × 1024 high. Higher sort orders draw on top and take clicks first.</summary>
public sealed class Canvas : Component
{
    public int SortOrder;
    public const float ReferenceWidth = 1024f;
    public static float ReferenceHeight => Screen.Width <= 0 ? ReferenceWidth : Screen.Height / (float)Screen.Width * ReferenceWidth;
}

/// <summary>Base of drawn widgets: colour and whether the widget takes pointer hits.</summary>
public abstract class Graphic : Component
{
    public Color Color = Color.White;
    public bool RaycastTarget = true;
    public RectTransform RectTransform => (RectTransform)Transform;
}

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

public sealed class Image : Graphic
{
    public Sprite? Sprite;
    public ImageType Type = ImageType.Simple;
    public FillMethod FillMethod = FillMethod.Horizontal;
    /// <summary>0 to 1; with <see cref="ImageType.Filled"/> only that share is drawn.</summary>
    public float FillAmount = 1f;
    public bool PreserveAspect;
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A text in the user interface. With <see cref="RichText"/> the tags &lt;size=…&gt; and
/// &lt;color=…&gt; are understood.</summary>
public sealed class Text : Graphic
{
    public string Content = "";
    public float FontSize = 40f;
    public string? FontName;
    public TextAnchor Alignment = TextAnchor.MiddleCenter;
    public float LineSpacing = 1f;
    public bool RichText = true;
    public bool BestFit;
}

public sealed class UiEvent
{
    readonly List<Action> handlers = new();
    public void AddListener(Action a) => handlers.Add(a);
    public void RemoveListener(Action a) => handlers.Remove(a);
    public void RemoveAllListeners() => handlers.Clear();
    public void Invoke() { foreach (var h in handlers.ToArray()) h(); }
    public int ListenerCount => handlers.Count;
}

public sealed class UiEvent<T>
{
    readonly List<Action<T>> handlers = new();
    public void AddListener(Action<T> a) => handlers.Add(a);
    public void RemoveListener(Action<T> a) => handlers.Remove(a);
    public void RemoveAllListeners() => handlers.Clear();
    public void Invoke(T v) { foreach (var h in handlers.ToArray()) h(v); }
    public int ListenerCount => handlers.Count;
}

/// <summary>A clickable widget. A button that is not interactable gives no click.</summary>
public sealed class Button : Component
{
    public bool Interactable = true;
    public UiEvent OnClick = new();
    /// <summary>The graphic tinted while pressed or disabled (may be none).</summary>
    public Graphic? TargetGraphic;
}

/// <summary>A horizontal slider from <see cref="MinValue"/> to <see cref="MaxValue"/>.</summary>
public sealed class Slider : Component
{
    public float MinValue;
    public float MaxValue = 1f;
    float value;
    public bool Interactable = true;
    public UiEvent<float> OnValueChanged = new();
    public UiEvent OnPointerDown = new();
    public UiEvent OnPointerUp = new();
    /// <summary>The moving handle and the fill, placed by the slider's value.</summary>
    public RectTransform? Handle;
    public RectTransform? Fill;

    public float Value
    {
        get => value;
        set
        {
            var v = Math.Clamp(value, MinValue, MaxValue);
            if (v == this.value) return;
            this.value = v;
            OnValueChanged.Invoke(v);
        }
    }

    /// <summary>Sets the value without raising the change event.</summary>
    public void SetValueWithoutNotify(float v) => value = Math.Clamp(v, MinValue, MaxValue);

    public float NormalizedValue => MaxValue == MinValue ? 0 : (value - MinValue) / (MaxValue - MinValue);
}

/// <summary>A one-line text field: click to edit, type, Enter or a click elsewhere ends editing.</summary>
public sealed class InputField : Component
{
    public Text? TextComponent;
    public Text? Placeholder;
    public string Content = "";
    public int CharacterLimit;
    public bool Interactable = true;
    public bool IsFocused { get; internal set; }
    public int CaretPosition { get; internal set; }
    public UiEvent<string> OnValueChanged = new();
    public UiEvent<string> OnEndEdit = new();
}
