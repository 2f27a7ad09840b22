using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.Game.Screens;

/// <summary>Numbered items shown as a horizontal row of pages that comes to rest on whole pages. Only
/// the pages near the current one exist; dragged along x with the pointer, it coasts after a fast drag
/// and, when the coast ends, snaps to the nearest page and reports it.</summary>
public sealed class TolvaPanelMakerX : Component
{
    public GameObject? panelRoot;
    public GameObject? content;
    public RectTransform? contentRect;
    public GameObject? overlayContent;
    public RectTransform? overlayRect;
    public GameObject? background;
    public List<GameObject> pages = new();
    public GameObject? pageTemplate;
    /// <summary>-1 or 1: page p lies at x = p × pageWidth × direction.</summary>
    public int direction = -1;
    public int firstItem;
    public float pageWidth = 1000f;
    public int itemsPerPage = 4;
    public int pagesAround = 2;
    public float loadingDelay;
    public float pageHeight = 1024f;
    public int lastItem;
    public int selectedItem;
    public int currentPage;
    public int pageCount;
    public float scrollMax;
    public float scrollMin;
    public float scrollPos;
    public Color backgroundColor = Color.Clear;
    public bool dragEnabled;
    public Action<int, GameObject?[]> onPageCreated = NoPageFilled;
    public Action<float>? onScroll;
    public bool snapToPage = true;
    public float dragSpeed = 50f;
    public float flingSpeed = 1f;
    public float flingDecay = 4f;
    public float flingRemaining;
    public float flingSign = 1f;
    public Action<int, int> onPageChanged = NoPageChanged;

    public static readonly Action<int, GameObject?[]> NoPageFilled = static (_, _) => { };
    public static readonly Action<int, int> NoPageChanged = static (_, _) => { };

    Vector2 lastPointer;
    bool hadPointer, pressIgnored, dragMoved;

    protected override void OnCloned(Component original) => pages = new List<GameObject>();

    public void Build()
    {
        if (direction == 0) direction = 1;
        contentRect = content?.Transform as RectTransform;
        if (overlayContent != null) overlayRect = overlayContent.Transform as RectTransform;
        if (background.Alive() && background.GetComponent<Image>() is { } bg) bg.Color = backgroundColor;
        pageCount = (int)MathF.Ceiling((lastItem - firstItem + 1) / (float)itemsPerPage);
        if (pageCount < 1) pageCount = 1;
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
        int s = Math.Max(0, (int)MathF.Floor((selectedItem - firstItem) / (float)itemsPerPage));
        currentPage = s;
        scrollPos = pageWidth * -s * direction;
        ApplyScroll();
        ShowPagesAround(s);
    }

    /// <summary>Puts the containers at the scroll position along x, keeping their y.</summary>
    public void ApplyScroll()
    {
        if (contentRect != null) contentRect.AnchoredPosition = new Vector2(scrollPos, contentRect.AnchoredPosition.Y);
        if (overlayRect != null && contentRect != null) overlayRect.AnchoredPosition = new Vector2(scrollPos, contentRect.AnchoredPosition.Y);
    }

    public void ScrollBy(float delta)
    {
        if (onScroll != null)
        {
            onScroll(delta);
            return;
        }
        float p = scrollPos + delta;
        if (p <= scrollMin) { p = scrollMin; flingRemaining = 0; }
        else if (p >= scrollMax) { p = scrollMax; flingRemaining = 0; }
        scrollPos = p;
        ApplyScroll();
        ShowPagesAround((int)MathF.Floor(scrollPos * -direction / pageWidth));
    }

    public void ShowPagesAround(int page)
    {
        currentPage = page;
        PageLayers.KeepPagesAround(this, pages, overlayContent, page, pagesAround, pageCount, CreatePage);
    }

    /// <summary>Moves to the nearest whole page (when snapping is on) and reports the page.</summary>
    public void SnapToPage()
    {
        if (snapToPage)
        {
            ShowPagesAround((int)MathF.Round(scrollPos * -direction / pageWidth, MidpointRounding.ToEven));
            scrollPos = -currentPage * pageWidth * direction;
            ApplyScroll();
        }
        onPageChanged(currentPage, pageCount);
    }

    /// <summary>The build routine of one page, not started: one layer per frame, then the page callback.</summary>
    public IEnumerator CreatePage(int page)
    {
        var position = new Vector2(page * pageWidth * direction, 0f);
        return PageLayers.BuildPage(page, content, overlayContent,
            (layer, container) => PageLayers.BuildLayer(pageTemplate, container, pages, layer, page, position, new Vector2(pageWidth, pageHeight)),
            () => loadingDelay, () => onPageCreated);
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
        if (TolvaPanelMaker.DragOrFling(ref lastPointer, ref hadPointer, ref flingRemaining, ref flingSign, false,
                flingSpeed, flingDecay, dragSpeed) is float step)
            ScrollBy(step);
        if (held && scrollPos != before) dragMoved = true;
        if (f0 > 0 && flingRemaining <= 0) SnapToPage();
        // A slow drag leaves no coast behind: the view still comes to rest on a whole page.
        else if (wasHeld && !held && dragMoved && flingRemaining <= 0) SnapToPage();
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
