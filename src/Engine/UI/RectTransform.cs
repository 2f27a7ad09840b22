using System.Numerics;

namespace Tolva.Engine;

/// <summary>A user-interface rectangle: anchors in the parent's rectangle, a pivot, an anchored
/// position of the pivot and a size delta. Units are the reference units of the canvas.</summary>
public sealed class RectTransform : Transform
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100, 100);
    internal float localZ;

    RectTransform? ParentRect => parent as RectTransform;

    /// <summary>The rectangle in local units, relative to the pivot.</summary>
    public (Vector2 min, Vector2 size) Rect
    {
        get
        {
            var size = SizeDelta;
            if (ParentRect is { } p)
            {
                var ps = p.Rect.size;
                size += ps * (AnchorMax - AnchorMin);
            }
            return (-Pivot * size, size);
        }
    }

    public Vector2 Size => Rect.size;

    public override Vector3 LocalPosition
    {
        get
        {
            if (ParentRect is not { } p) return new Vector3(AnchoredPosition, localZ);
            var (pmin, psize) = p.Rect;
            var anchorRef = pmin + psize * Vector2.Lerp(AnchorMin, AnchorMax, Pivot);
            return new Vector3(anchorRef + AnchoredPosition, localZ);
        }
        set
        {
            var cur = LocalPosition;
            AnchoredPosition += new Vector2(value.X - cur.X, value.Y - cur.Y);
            localZ = value.Z;
            Touch();
        }
    }
}
