using System.Numerics;

namespace Tolva.Engine;

/// <summary>The root of a user interface drawn over the 3-D scene, in reference units: 1024 wide and
/// screen height / screen width × 1024 high. Higher sort orders draw on top and take clicks first.
/// <para>A canvas's own rectangle is the reference screen; its children are placed in it by anchors.
/// Within a canvas, later siblings draw on top of earlier ones and take clicks first.</para></summary>
public sealed class Canvas : Component
{
    public int SortOrder;
    public const float ReferenceWidth = 1024f;
    public static float ReferenceHeight => Screen.Width <= 0 || Screen.Height <= 0 ? ReferenceWidth : Screen.Height / (float)Screen.Width * ReferenceWidth;
    public RectTransform RectTransform => (RectTransform)Transform;
}

/// <summary>Clips the graphics below it to its own rectangle, for drawing and for pointer hits.</summary>
public sealed class RectMask : Component
{
    public RectTransform RectTransform => (RectTransform)Transform;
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
    /// <summary>Shrinks the font (down to <see cref="MinFontSize"/>) until the text fits its rectangle.</summary>
    public bool BestFit;
    public float MinFontSize = 10f;
    /// <summary>Breaks lines at word boundaries to fit the rectangle's width.</summary>
    public bool WordWrap = true;

    /// <summary>The lines as the renderer draws them, measured by the back end.</summary>
    public TextLayoutResult Layout() => TextLayout.Layout(this);
}

/// <summary>A list of listeners. A copied object's events get their own list; listeners that are
/// methods of components inside the copied tree are pointed at the copies.</summary>
public sealed class UiEvent : ICopyRemapped
{
    readonly List<Action> handlers = new();
    public void AddListener(Action a) => handlers.Add(a);
    public void RemoveListener(Action a) => handlers.Remove(a);
    public void RemoveAllListeners() => handlers.Clear();
    public void Invoke() { foreach (var h in handlers.ToArray()) h(); }
    public int ListenerCount => handlers.Count;

    object ICopyRemapped.CopyRemapped(Func<object, object> remap)
    {
        var copy = new UiEvent();
        foreach (var h in handlers) copy.handlers.Add(ListenerCopy.Remap(h, remap));
        return copy;
    }
}

public sealed class UiEvent<T> : ICopyRemapped
{
    readonly List<Action<T>> handlers = new();
    public void AddListener(Action<T> a) => handlers.Add(a);
    public void RemoveListener(Action<T> a) => handlers.Remove(a);
    public void RemoveAllListeners() => handlers.Clear();
    public void Invoke(T v) { foreach (var h in handlers.ToArray()) h(v); }
    public int ListenerCount => handlers.Count;

    object ICopyRemapped.CopyRemapped(Func<object, object> remap)
    {
        var copy = new UiEvent<T>();
        foreach (var h in handlers) copy.handlers.Add(ListenerCopy.Remap(h, remap));
        return copy;
    }
}

static class ListenerCopy
{
    /// <summary>A listener bound to an object of the copied tree is rebound to that object's copy.</summary>
    public static TDelegate Remap<TDelegate>(TDelegate handler, Func<object, object> remap) where TDelegate : Delegate
    {
        if (handler.Target is not EngineObject target || handler.GetInvocationList().Length != 1) return handler;
        var mapped = remap(target);
        if (ReferenceEquals(mapped, target)) return handler;
        return (TDelegate)Delegate.CreateDelegate(typeof(TDelegate), mapped, handler.Method);
    }
}

