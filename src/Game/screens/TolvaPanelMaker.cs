using System.Collections;
using System.Globalization;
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

    static string PageName(int p) => p.ToString(CultureInfo.InvariantCulture);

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
        foreach (var page in pages)
        {
            if (overlayContent.Alive() && FindChild(overlayContent, page.Name) is { } twin) Destroy(twin);
            Destroy(page);
        }
        pages.Clear();
    }

    static GameObject? FindChild(GameObject parent, string name)
    {
        var t = parent.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i).GameObject;
            if (c.Alive() && c.Name == name) return c;
        }
        return null;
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

    public void ShowPagesAround(int page)
    {
        var wanted = new List<int>();
        for (int i = page - pagesAround; i <= page + pagesAround; i++)
            if (i >= 0 && i < pageCount) wanted.Add(i);
        var present = new bool[wanted.Count];
        foreach (var obj in pages.ToList())
        {
            int idx = obj.Alive() ? wanted.FindIndex(w => PageName(w) == obj.Name) : -1;
            if (idx >= 0 && !present[idx])
            {
                present[idx] = true;
                continue;
            }
            if (overlayContent.Alive() && obj.Alive() && FindChild(overlayContent, obj.Name) is { } twin) Destroy(twin);
            Destroy(obj);
            pages.Remove(obj);
        }
        for (int i = 0; i < wanted.Count; i++)
            if (!present[i]) StartCoroutine(CreatePage(wanted[i]));
    }

    /// <summary>The build routine of one page, not started.</summary>
    public IEnumerator CreatePage(int page)
    {
        float offset = direction < 0 ? edgeB - page * pageHeight : edgeA + page * pageHeight;
        var position = new Vector3(pageOrigin.X, pageOrigin.Y + offset, 0);
        var layers = new[] { content, overlayContent };
        int layerCount = overlayContent != null ? 2 : 1;
        var instances = new GameObject?[2];
        GameObject? last = null;
        for (int i = 0; i < layerCount; i++)
        {
            if (i > 0)
            {
                if (last.Alive() && FindChild(last, "Loading") is { } loading) Destroy(loading, loadingDelay);
            }
            last = BuildLayer(i, layers[i], page, position);
            instances[i] = last;
            yield return null;
        }
        if (last.Alive() && FindChild(last, "Loading") is { } lastLoading) Destroy(lastLoading, loadingDelay);
        if (instances[0].Alive())
        {
            onPageCreated(page, instances);
            yield return null;
        }
    }

    GameObject? BuildLayer(int layer, GameObject? container, int page, Vector3 position)
    {
        if (pageTemplate == null || container == null) return null;
        var inst = Instantiate(pageTemplate);
        inst.Transform.SetParent(container.Transform, false);
        if (inst.Transform is RectTransform rt)
        {
            rt.AnchoredPosition = new Vector2(position.X, position.Y);
            rt.SizeDelta = new Vector2(pageWidth, pageHeight);
        }
        inst.Name = PageName(page);
        if (layer == 0) pages.Add(inst);
        return inst;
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
