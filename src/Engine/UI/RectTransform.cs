using System.Numerics;

namespace Tolva.Engine;

/// <summary>A user-interface rectangle: anchors in the parent's rectangle, a pivot, an anchored
/// position of the pivot and a size delta. Units are the reference units of the canvas.
/// The rectangle of a root canvas (a canvas whose parent is not a rectangle) is always the reference
/// screen with its bottom-left corner at the canvas origin.</summary>
public sealed class RectTransform : Transform
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100, 100);
    internal float localZ;

    RectTransform? ParentRect => parent as RectTransform;

    /// <summary>True for the rectangle of a canvas that is not inside another rectangle.</summary>
    public bool IsCanvasRoot => parent is not RectTransform && gameObjectRef?.GetComponent<Canvas>() != null;

    static Vector2 ReferenceSize => new(Canvas.ReferenceWidth, Canvas.ReferenceHeight);

    /// <summary>The rectangle in local units, relative to the pivot.</summary>
    public (Vector2 min, Vector2 size) Rect
    {
        get
        {
            Vector2 size;
            if (ParentRect is { } p) size = SizeDelta + p.Rect.size * (AnchorMax - AnchorMin);
            else if (IsCanvasRoot) size = ReferenceSize;
            else size = SizeDelta;
            return (-Pivot * size, size);
        }
    }

    public Vector2 Size => Rect.size;

    public override Vector3 LocalPosition
    {
        get
        {
            if (ParentRect is not { } p)
                return IsCanvasRoot ? new Vector3(Pivot * ReferenceSize, localZ) : new Vector3(AnchoredPosition, localZ);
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

    /// <summary>The canvas this rectangle belongs to: the nearest root canvas above it (or itself).</summary>
    public Canvas? RootCanvas
    {
        get
        {
            for (RectTransform? r = this; r != null; r = r.ParentRect)
                if (r.IsCanvasRoot) return r.GameObject.GetComponent<Canvas>();
            return null;
        }
    }

    /// <summary>From this rectangle's local space to canvas units, through the parent rectangles up to
    /// the root canvas (anchors, pivots, scales and rotations included).</summary>
    public Matrix4x4 LocalToCanvasMatrix
    {
        get
        {
            var m = LocalMatrix;
            if (IsCanvasRoot) return m;
            for (var p = ParentRect; p != null; p = p.ParentRect)
            {
                m *= p.LocalMatrix;
                if (p.IsCanvasRoot) break;
            }
            return m;
        }
    }

    /// <summary>A point of this rectangle's local space (relative to the pivot) in canvas units.</summary>
    public Vector2 LocalToCanvas(Vector2 local)
    {
        var v = Vector3.Transform(new Vector3(local, 0), LocalToCanvasMatrix);
        return new Vector2(v.X, v.Y);
    }

    /// <summary>A canvas point in this rectangle's local space; null when the rectangle is scaled to
    /// nothing.</summary>
    public Vector2? CanvasToLocal(Vector2 canvasPoint)
    {
        if (!Matrix4x4.Invert(LocalToCanvasMatrix, out var inv)) return null;
        var v = Vector3.Transform(new Vector3(canvasPoint, 0), inv);
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) return null;
        return new Vector2(v.X, v.Y);
    }

    /// <summary>The four corners in canvas units: bottom left, top left, top right, bottom right.</summary>
    public Vector2[] GetWorldCorners()
    {
        var (min, size) = Rect;
        var m = LocalToCanvasMatrix;
        Vector2 P(float x, float y)
        {
            var v = Vector3.Transform(new Vector3(x, y, 0), m);
            return new Vector2(v.X, v.Y);
        }
        return new[]
        {
            P(min.X, min.Y), P(min.X, min.Y + size.Y), P(min.X + size.X, min.Y + size.Y), P(min.X + size.X, min.Y),
        };
    }

    /// <summary>The four corners in screen pixels (origin bottom left, y up), in the order of
    /// <see cref="GetWorldCorners"/>.</summary>
    public Vector2[] GetScreenCorners()
    {
        var c = GetWorldCorners();
        for (int i = 0; i < 4; i++) c[i] = UiSystem.CanvasToScreen(c[i]);
        return c;
    }

    /// <summary>The bounds of the rectangle on the screen in pixels (origin bottom left, y up);
    /// for a rotated rectangle, the box around its corners.</summary>
    public (Vector2 min, Vector2 max) GetScreenRect() => Bounds(GetScreenCorners());

    /// <summary>The box around the rectangle's corners in canvas units.</summary>
    public (Vector2 min, Vector2 max) GetCanvasBounds() => Bounds(GetWorldCorners());

    static (Vector2, Vector2) Bounds(Vector2[] c)
    {
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        return (min, max);
    }

    /// <summary>The centre of the rectangle in canvas units.</summary>
    public Vector2 CanvasCenter
    {
        get
        {
            var (min, size) = Rect;
            return LocalToCanvas(min + size / 2);
        }
    }

    /// <summary>Whether a canvas point lies inside the rectangle (edges included).</summary>
    public bool ContainsCanvasPoint(Vector2 canvasPoint)
    {
        if (CanvasToLocal(canvasPoint) is not { } l) return false;
        var (min, size) = Rect;
        return l.X >= min.X && l.Y >= min.Y && l.X <= min.X + size.X && l.Y <= min.Y + size.Y;
    }
}
