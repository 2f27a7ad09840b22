using System.Numerics;
using Tolva.Engine;

namespace Tolva.Game.Screens;

/// <summary>Numbered items shown as a horizontal row of pages that comes to rest on whole pages. Only
/// the pages near the current one exist; dragged along x with the pointer, it coasts after a fast drag
/// and, when the coast ends, snaps to the nearest page and reports it. Its limits are hard, at the first
/// and the last page.</summary>
public sealed class TolvaPanelMakerX : Pager
{
    public int currentPage;
    public float scrollMax;
    public float scrollMin;
    public bool snapToPage = true;
    public Action<int, int> onPageChanged = NoPageChanged;

    public static readonly Action<int, int> NoPageChanged = static (_, _) => { };

    bool pressIgnored, dragMoved;

    public TolvaPanelMakerX() : base(PageAxis.Horizontal, pageWidth: 1000f, pageHeight: 1024f, flingSpeed: 1f, flingDecay: 4f) { }

    private protected override void SetLimits()
    {
        if (direction < 0)
        {
            scrollMax = pageWidth * (pageCount - 1);
            scrollMin = 0f;
        }
        else
        {
            scrollMax = 0f;
            scrollMin = pageWidth * (1 - pageCount);
        }
    }

    private protected override float StartPosition(int startPage) => pageWidth * -startPage * direction;

    /// <summary>Reaching a limit exactly ends the fling as well.</summary>
    private protected override float Limit(float delta)
    {
        float p = scrollPos + delta;
        if (p <= scrollMin) { p = scrollMin; flingRemaining = 0; }
        else if (p >= scrollMax) { p = scrollMax; flingRemaining = 0; }
        return p;
    }

    /// <summary>Page p lies at x = p × pageWidth × direction.</summary>
    private protected override Vector2 PagePosition(int page) => new(page * pageWidth * direction, 0f);

    public override void ShowPagesAround(int page)
    {
        currentPage = page;
        base.ShowPagesAround(page);
    }

    /// <summary>Moves to the nearest whole page (when snapping is on) and reports the page.</summary>
    public void SnapToNearestPage()
    {
        if (snapToPage)
        {
            ShowPagesAround((int)MathF.Round(scrollPos * -direction / pageWidth, MidpointRounding.ToEven));
            scrollPos = -currentPage * pageWidth * direction;
            ApplyScroll();
        }
        onPageChanged(currentPage, pageCount);
    }

    /// <summary>Goes to the page <paramref name="delta"/> pages on (next when positive, whichever way the
    /// pages run), stopping at the first and the last, and reports it as a snap would.</summary>
    public void StepPage(int delta)
    {
        int target = Math.Clamp(currentPage + delta, 0, Math.Max(0, pageCount - 1));
        flingRemaining = 0f;
        ShowPagesAround(target);
        scrollPos = -currentPage * pageWidth * direction;
        ApplyScroll();
        onPageChanged(currentPage, pageCount);
    }

    /// <summary>Arrow keys and the wheel page the view while no finger holds it.</summary>
    void KeysAndWheel()
    {
        if (Input.GetMouseButton(0)) return;
        int step = 0;
        if (Input.GetKeyDown(Key.Right)) step++;
        if (Input.GetKeyDown(Key.Left)) step--;
        // The wheel turned down goes on, as it goes down a list.
        float w = Input.MouseWheel;
        if (w < 0f) step++;
        else if (w > 0f) step--;
        if (step != 0) StepPage(step);
    }

    protected override void Update()
    {
        if (!dragEnabled)
        {
            hadPointer = false;
            pressIgnored = false;
            dragMoved = false;
            return;
        }
        KeysAndWheel();
        bool held = Input.GetMouseButton(0);
        // A press on a button outside the view (use, buy, back) is that button's, not a drag.
        if (held && !hadPointer) pressIgnored = PressIsOnOtherButton();
        if (pressIgnored)
        {
            if (!held) pressIgnored = false;
            lastPointer = Input.MousePosition;
            hadPointer = held;
            return;
        }
        float f0 = flingRemaining, before = scrollPos;
        bool wasHeld = hadPointer;
        if (DragOrFling() is float step) ScrollBy(step);
        if (held && scrollPos != before) dragMoved = true;
        if (f0 > 0 && flingRemaining <= 0) SnapToNearestPage();
        // A slow drag leaves no coast behind: the view still comes to rest on a whole page.
        else if (wasHeld && !held && dragMoved && flingRemaining <= 0) SnapToNearestPage();
        if (!held && flingRemaining <= 0) dragMoved = false;
    }

    bool PressIsOnOtherButton()
    {
        var target = UiSystem.Current.CurrentPress?.ClickTarget;
        if (target == null) return false;
        var inside = content.Alive() ? content.Transform : Transform;
        return !target.Transform.IsChildOf(inside);
    }
}
