namespace Tolva.Engine;

/// <summary>Pointer events for the user interface: hit tests, clicks, drags.</summary>
public sealed class UiSystem
{
    readonly Runtime rt;
    public UiSystem(Runtime rt) { this.rt = rt; }
    /// <summary>Once per frame before the frame calls.</summary>
    internal void ProcessPointer() { _ = rt; }
}
