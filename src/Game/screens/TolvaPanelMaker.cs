using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.Game.Screens;

/// <summary>A long run of numbered items shown as a vertical stack of pages; only the pages near the one
/// in view exist. Dragged with the pointer, with a fling that coasts and decays.</summary>
public sealed class TolvaPanelMaker : Component
{
    public GameObject? panelRoot;
    public GameObject? content;
    public RectTransform? contentRect;
    public GameObject? overlayContent;
    public RectTransform? overlayRect;
    public GameObject? background;
    public List<GameObject> pages = new();
    public GameObject? pageTemplate;
    public int direction = -1;
    public int firstItem;
    public float pageHeight = 1000f;
    public float pageWidth = 1024f;
    public Vector2 pageOrigin = new(512f, 0f);
    public int itemsPerPage = 4;
    public int pagesAround = 2;
    public int pageCount;
    public float edgeB;
    public float edgeA;
    public float viewMargin = 200f;
    public float loadingDelay;
    public float scrollPos;
    public float viewHeight;
    public int lastItem;
    public int selectedItem;
    public Color backgroundColor = Color.Clear;
    public bool dragEnabled;
    public Action<int, GameObject?[]> onPageCreated = NoPageFilled;
    public Action<float>? onScroll;
    public float dragSpeed = 50f;
    public float flingSpeed = 10f;
    public float flingDecay = 15f;
    public float flingRemaining;
    public float flingSign = 1f;

    /// <summary>Pointer pixels per unit of the drag axis.</summary>
    public const float PixelsPerAxisUnit = 20f;
    Vector2 lastPointer;
    bool hadPointer;

    public static readonly Action<int, GameObject?[]> NoPageFilled = static (_, _) => { };

    protected override void OnCloned(Component original)
    {
        pages = new List<GameObject>();
    }

    /// <summary>How far past its first or last row the list may be pulled.</summary>
    public const float EdgeMargin = 100f;

    /// <summary>Distance between two rows, for a list of single rows (0: the list ends with its last page).</summary>
    public float itemPitch;

    public void Build()
    {
        if (direction == 0) direction = 1;
        // A list built afresh starts at rest where its owner puts it, whatever a last fling was doing.
        flingRemaining = 0;
        hadPointer = false;
        contentRect = content?.Transform as RectTransform;
        if (overlayContent != null) overlayRect = overlayContent.Transform as RectTransform;
        if (viewHeight < 1f) viewHeight = Canvas.ReferenceHeight - viewMargin;
        if (background.Alive() && background.GetComponent<Image>() is { } bg) bg.Color = backgroundColor;
        pageCount = (int)MathF.Ceiling((lastItem - firstItem + 1) / (float)itemsPerPage);
        if (pageCount < 1) pageCount = 1;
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
        int s = Math.Max(0, (int)MathF.Floor((selectedItem - firstItem) / (float)itemsPerPage));
        scrollPos = s * pageHeight * -direction;
        if (direction < 0)
        {
            if (scrollPos > -edgeA && pageCount >= 2) scrollPos = -edgeA;
        }
        else
        {
            if ((selectedItem - firstItem) % itemsPerPage < itemsPerPage / 3f) scrollPos += 0.3f * pageHeight;
            if (scrollPos < -edgeB) scrollPos = -edgeB;
            if (scrollPos > edgeA) scrollPos = edgeA;
        }
        PlaceContainers();
        ShowPagesAround(s);
    }

    void PlaceContainers()
    {
        if (contentRect == null) return;
        contentRect.AnchoredPosition = new Vector2(contentRect.AnchoredPosition.X, scrollPos);
        if (overlayRect != null) overlayRect.AnchoredPosition = new Vector2(contentRect.AnchoredPosition.X, scrollPos);
    }

    public void Clear()
    {
        foreach (var page in pages) PageLayers.DestroyPage(page, overlayContent);
        pages.Clear();
    }

    public void ScrollBy(float delta)
    {
        if (onScroll != null)
        {
            onScroll(delta);
            return;
        }
        float p = scrollPos + delta;
        if (direction > 0)
        {
            if (p > edgeA) { delta = edgeA - scrollPos; flingRemaining = 0; }
            else if (p < -edgeB) { delta = -edgeB - scrollPos; flingRemaining = 0; }
        }
        else
        {
            if (p < -100f) { delta = -100f - scrollPos; flingRemaining = 0; }
            else if (p > 100f - edgeA) { delta = 100f - edgeA - scrollPos; flingRemaining = 0; }
        }
        scrollPos += delta;
        PlaceContainers();
        ShowPagesAround((int)MathF.Floor(scrollPos * -direction / pageHeight));
    }

    public void ShowPagesAround(int page) =>
        PageLayers.KeepPagesAround(this, pages, overlayContent, page, pagesAround, pageCount, CreatePage);

    /// <summary>The build routine of one page, not started.</summary>
    public IEnumerator CreatePage(int page)
    {
        float offset = direction < 0 ? edgeB - page * pageHeight : edgeA + page * pageHeight;
        var position = new Vector2(pageOrigin.X, pageOrigin.Y + offset);
        return PageLayers.BuildPage(page, content, overlayContent,
            (layer, container) => PageLayers.BuildLayer(pageTemplate, container, pages, layer, page, position, new Vector2(pageWidth, pageHeight)),
            () => loadingDelay, () => onPageCreated);
    }

    protected override void Update()
    {
        if (!dragEnabled)
        {
            hadPointer = false;
            return;
        }
        if (DragOrFling(ref lastPointer, ref hadPointer, ref flingRemaining, ref flingSign, true,
                flingSpeed, flingDecay, dragSpeed) is float step)
            ScrollBy(step);
    }

    /// <summary>One frame of dragging along one pointer axis, or of coasting after it: the scroll to
    /// apply this frame, or null when the list rests. The paged list and the carousel share it.</summary>
    internal static float? DragOrFling(ref Vector2 lastPointer, ref bool hadPointer, ref float flingRemaining,
        ref float flingSign, bool vertical, float flingSpeed, float flingDecay, float dragSpeed)
    {
        var pointer = Input.MousePosition;
        bool held = Input.GetMouseButton(0);
        bool dragging = held && hadPointer;
        float moved = vertical ? pointer.Y - lastPointer.Y : pointer.X - lastPointer.X;
        float a = dragging ? moved / PixelsPerAxisUnit : 0f;
        hadPointer = held;
        lastPointer = pointer;
        if (dragging)
        {
            if (MathF.Abs(a) > 0.05f)
            {
                flingRemaining = flingSpeed;
                flingSign = a > 0 ? 1f : -1f;
            }
            return a * dragSpeed;
        }
        if (flingRemaining > 0)
        {
            flingRemaining -= Time.DeltaTime * flingDecay;
            return flingRemaining * flingSign;
        }
        return null;
    }
}
