using System.Numerics;

namespace Tolva.Engine;

/// <summary>One press of the pointer, from going down to release. Positions and deltas are in canvas
/// reference units (1024 wide, origin bottom left, y up).</summary>
public sealed class PointerEventData
{
    /// <summary>Where the pointer is now.</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>Where the pointer is now, in screen pixels.</summary>
    public Vector2 ScreenPosition { get; internal set; }
    /// <summary>The object of the topmost graphic under the pointer when it went down.</summary>
    public GameObject? PressHit { get; internal set; }
    /// <summary>The object of the topmost graphic under the pointer now.</summary>
    public GameObject? CurrentHit { get; internal set; }
    /// <summary>The object that took the pointer-down (and gets the pointer-up); null once a drag
    /// elsewhere took the press over.</summary>
    public GameObject? PressTarget { get; internal set; }
    /// <summary>The object that gets the click when the release is over it.</summary>
    public GameObject? ClickTarget { get; internal set; }
    /// <summary>The object that gets drag events.</summary>
    public GameObject? DragTarget { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>False when a drag began that was not on the pressed object: no click follows.</summary>
    public bool EligibleForClick { get; internal set; }
    /// <summary>Set false in <see cref="IInitializePotentialDragHandler"/> to start dragging on the
    /// first movement instead of after <see cref="UiSystem.DragThresholdPixels"/>.</summary>
    public bool UseDragThreshold { get; set; } = true;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
/// <summary>Press and release over the same handler.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
/// <summary>Called on the drag target when the pointer goes down, before any movement.</summary>
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
/// <summary>Drag events go to the nearest object (from the pressed one upward) with this handler.</summary>
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
