using System.Numerics;
using Tolva.Engine;

namespace Tolva.Game.Screens;

/// <summary>A long run of numbered items shown as a vertical stack of pages; only the pages near the one
/// in view exist. Dragged with the pointer, with a fling that coasts and decays; it may be pulled a
/// margin past its first and last rows, and once let go it eases back until its first row stands at the
/// view's top (under no header) or its last row at the view's foot.</summary>
public sealed class TolvaPanelMaker : Pager
{
    public float edgeB;
    public float edgeA;
    public Vector2 pageOrigin = new(512f, 0f);
    public float viewMargin = 200f;
    public float viewHeight;

    /// <summary>How far past its first or last row the list may be pulled.</summary>
    public const float EdgeMargin = 100f;

    /// <summary>Distance between two rows, for a list of single rows (0: the list ends with its last page).</summary>
    public float itemPitch;

    /// <summary>Share of the way back to the rows' edge eased each second after a drag let go past it.</summary>
    public const float SettleRate = 12f;

    // A drag moved the list since it last came to rest.
    bool pulled;

    public TolvaPanelMaker() : base(PageAxis.Vertical, pageWidth: 1024f, pageHeight: 1000f, flingSpeed: 10f, flingDecay: 15f) { }

    private protected override void PrepareBuild()
    {
        // A list built afresh starts at rest where its owner puts it, whatever a last fling was doing.
        flingRemaining = 0;
        hadPointer = false;
        if (viewHeight < 1f) viewHeight = Canvas.ReferenceHeight - viewMargin;
    }

    private protected override void SetLimits()
    {
        if (direction < 0)
        {
            edgeB = viewHeight - pageHeight;
            // With a row pitch the list ends at its last row, not at the foot of a part-filled last page.
            float stack = itemPitch > 0f ? (lastItem - firstItem + 1) * itemPitch : pageCount * pageHeight;
            edgeA = MathF.Min(viewHeight - stack - EdgeMargin, -EdgeMargin);
        }
        else
        {
            edgeA = MathF.Max(MathF.Min(viewHeight - pageHeight, 300f), 100f);
            edgeB = edgeA + pageHeight * (pageCount - 1) + 100f;
        }
    }

    private protected override float StartPosition(int startPage)
    {
        float at = startPage * pageHeight * -direction;
        if (direction < 0)
        {
            if (at > -edgeA && pageCount >= 2) at = -edgeA;
        }
        else
        {
            // An item in the first third of its page lifts the page into view.
            if ((selectedItem - firstItem) % itemsPerPage < itemsPerPage / 3f) at += 0.3f * pageHeight;
            if (at < -edgeB) at = -edgeB;
            if (at > edgeA) at = edgeA;
        }
        return at;
    }

    /// <summary>The limits are soft: the list stops only once a move would pass one.</summary>
    private protected override float Limit(float delta)
    {
        float p = scrollPos + delta;
        if (direction > 0)
        {
            if (p > edgeA) { delta = edgeA - scrollPos; flingRemaining = 0; }
            else if (p < -edgeB) { delta = -edgeB - scrollPos; flingRemaining = 0; }
        }
        else
        {
            if (p < -EdgeMargin) { delta = -EdgeMargin - scrollPos; flingRemaining = 0; }
            else if (p > EdgeMargin - edgeA) { delta = EdgeMargin - edgeA - scrollPos; flingRemaining = 0; }
        }
        return scrollPos + delta;
    }

    private protected override Vector2 PagePosition(int page)
    {
        float offset = direction < 0 ? edgeB - page * pageHeight : edgeA + page * pageHeight;
        return new Vector2(pageOrigin.X, pageOrigin.Y + offset);
    }

    protected override void Update()
    {
        if (!dragEnabled)
        {
            hadPointer = false;
            return;
        }
        bool held = Input.GetMouseButton(0);
        if (DragOrFling() is float step)
        {
            ScrollBy(step);
            if (held) pulled = true;
        }
        else if (pulled) SettleInside();
        // The wheel turned up shows the start of the list, whichever way its pages run.
        if (WheelOverView() is var w && w != 0f)
        {
            flingRemaining = 0f;
            ScrollBy(w * wheelStep * direction);
        }
    }

    /// <summary>After a drag (and its coast) the list moves back inside the range where its rows fill the
    /// view from its top: a row left in the margin would lie under the header above the view.</summary>
    void SettleInside()
    {
        if (direction > 0) { pulled = false; return; }
        float target = Math.Clamp(scrollPos, 0f, MathF.Max(0f, -edgeA - EdgeMargin));
        float gap = target - scrollPos;
        if (MathF.Abs(gap) < 0.5f)
        {
            if (gap != 0f) ScrollBy(gap);
            pulled = false;
            return;
        }
        ScrollBy(gap * MathF.Min(1f, Time.DeltaTime * SettleRate));
    }
}
