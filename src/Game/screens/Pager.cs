using System.Collections;
using System.Globalization;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.Game.Screens;

/// <summary>The way a pager's pages run: the coordinate of its containers that scrolls and the pointer
/// movement that drags it.</summary>
public enum PageAxis { Vertical, Horizontal }

/// <summary>A run of numbered items shown as pages along one axis. Only the pages near the one in view
/// exist, each made from the page template in one or two layers (the content and an optional overlay
/// over it), one layer a frame, each layer's "Loading" child dropped once the next layer is in. The
/// pointer drags the pages, and a fast drag leaves a fling that coasts and decays. What differs between
/// the axes (limits, start position, where a page sits, what a drag does when it ends) is left to
/// <see cref="TolvaPanelMaker"/> and <see cref="TolvaPanelMakerX"/>.</summary>
public abstract class Pager : Component
{
    public GameObject? panelRoot;
    public GameObject? content;
    public RectTransform? contentRect;
    public GameObject? overlayContent;
    public RectTransform? overlayRect;
    public GameObject? background;
    public List<GameObject> pages = new();
    public GameObject? pageTemplate;
    /// <summary>-1 or 1: the sign of the page axis (0 is taken as 1).</summary>
    public int direction = -1;
    public int firstItem;
    public float pageWidth;
    public float pageHeight;
    public int itemsPerPage = 4;
    public int pagesAround = 2;
    public int pageCount;
    public float loadingDelay;
    public float scrollPos;
    public int lastItem;
    public int selectedItem;
    public Color backgroundColor = Color.Clear;
    public bool dragEnabled;
    public Action<int, GameObject?[]> onPageCreated = NoPageFilled;
    public Action<float>? onScroll;
    public float dragSpeed = 50f;
    public float flingSpeed;
    public float flingDecay;
    public float flingRemaining;
    public float flingSign = 1f;
    /// <summary>Canvas units one notch of the mouse wheel scrolls.</summary>
    public float wheelStep = 160f;

    public static readonly Action<int, GameObject?[]> NoPageFilled = static (_, _) => { };

    /// <summary>Pointer pixels per unit of the drag axis.</summary>
    public const float PixelsPerAxisUnit = 20f;

    private protected Vector2 lastPointer;
    private protected bool hadPointer;

    private protected Pager(PageAxis axis, float pageWidth, float pageHeight, float flingSpeed, float flingDecay)
    {
        Axis = axis;
        this.pageWidth = pageWidth;
        this.pageHeight = pageHeight;
        this.flingSpeed = flingSpeed;
        this.flingDecay = flingDecay;
    }

    public PageAxis Axis { get; }

    /// <summary>Distance between two pages along the axis.</summary>
    public float PagePitch => Axis == PageAxis.Vertical ? pageHeight : pageWidth;

    protected override void OnCloned(Component original) => pages = new List<GameObject>();

    /// <summary>Computes the page count, the scroll limits and the start position from the fields the
    /// scene and the owner set, moves the containers there and shows the pages around the start page.</summary>
    public void Build()
    {
        if (direction == 0) direction = 1;
        PrepareBuild();
        contentRect = content?.Transform as RectTransform;
        if (overlayContent != null) overlayRect = overlayContent.Transform as RectTransform;
        if (background.Alive() && background.GetComponent<Image>() is { } bg) bg.Color = backgroundColor;
        pageCount = (int)MathF.Ceiling((lastItem - firstItem + 1) / (float)itemsPerPage);
        if (pageCount < 1) pageCount = 1;
        SetLimits();
        // The page of the selected item, not limited to the last page.
        int start = Math.Max(0, (int)MathF.Floor((selectedItem - firstItem) / (float)itemsPerPage));
        scrollPos = StartPosition(start);
        ApplyScroll();
        ShowPagesAround(start);
    }

    /// <summary>The first step of <see cref="Build"/>, before anything is measured.</summary>
    private protected virtual void PrepareBuild() { }

    /// <summary>Sets the scroll limits for the page count just computed.</summary>
    private protected abstract void SetLimits();

    /// <summary>The scroll position a fresh build starts at, with the start page in view.</summary>
    private protected abstract float StartPosition(int startPage);

    /// <summary>The scroll position a move by <paramref name="delta"/> reaches within the limits; a move
    /// stopped at a limit ends the fling.</summary>
    private protected abstract float Limit(float delta);

    /// <summary>Anchored position of a page before the scroll moves it.</summary>
    private protected abstract Vector2 PagePosition(int page);

    /// <summary>Puts the containers at the scroll position along the axis, keeping the content's other coordinate.</summary>
    public void ApplyScroll()
    {
        if (contentRect == null) return;
        var at = contentRect.AnchoredPosition;
        at = Axis == PageAxis.Vertical ? new Vector2(at.X, scrollPos) : new Vector2(scrollPos, at.Y);
        contentRect.AnchoredPosition = at;
        if (overlayRect != null) overlayRect.AnchoredPosition = at;
    }

    public void Clear()
    {
        foreach (var page in pages) DestroyPage(page);
        pages.Clear();
    }

    public void ScrollBy(float delta)
    {
        if (onScroll != null)
        {
            onScroll(delta);
            return;
        }
        scrollPos = Limit(delta);
        ApplyScroll();
        ShowPagesAround((int)MathF.Floor(scrollPos * -direction / PagePitch));
    }

    /// <summary>Keeps the pages from <paramref name="page"/> − around to + around that the pager has, drops
    /// the others (and a second copy of any page), and starts the build of each missing one.</summary>
    public virtual void ShowPagesAround(int page)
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
            DestroyPage(obj);
            pages.Remove(obj);
        }
        for (int i = 0; i < wanted.Count; i++)
            if (!present[i]) StartCoroutine(CreatePage(wanted[i]));
    }

    /// <summary>The build routine of one page, not started: one layer per frame, then the page callback.</summary>
    public IEnumerator CreatePage(int page) => BuildPage(page, PagePosition(page));

    static string PageName(int p) => p.ToString(CultureInfo.InvariantCulture);

    /// <summary>Destroys a page and its twin in the overlay.</summary>
    void DestroyPage(GameObject page)
    {
        if (overlayContent.Alive() && page.Alive() && overlayContent.Transform.Find(page.Name) is { } twin) Destroy(twin.GameObject);
        Destroy(page);
    }

    /// <summary>Each layer in its own frame, then, when the content layer was made, the page callback and
    /// one more frame.</summary>
    IEnumerator BuildPage(int page, Vector2 position)
    {
        var layers = new[] { content, overlayContent };
        int layerCount = overlayContent != null ? 2 : 1;
        var instances = new GameObject?[2];
        GameObject? last = null;
        for (int i = 0; i < layerCount; i++)
        {
            if (i > 0) DropLoading(last);
            last = BuildLayer(layers[i], i, page, position);
            instances[i] = last;
            yield return null;
        }
        DropLoading(last);
        if (instances[0].Alive())
        {
            onPageCreated(page, instances);
            yield return null;
        }
    }

    /// <summary>One layer of a page: the template's copy in the container, at the position given and the
    /// page size, named after the page; the content layer's copy joins the pages.</summary>
    GameObject? BuildLayer(GameObject? container, int layer, int page, Vector2 position)
    {
        if (pageTemplate == null || !container.Alive()) return null;
        var inst = Instantiate(pageTemplate);
        inst.Transform.SetParent(container.Transform, false);
        if (inst.Transform is RectTransform rt)
        {
            rt.AnchoredPosition = position;
            rt.SizeDelta = new Vector2(pageWidth, pageHeight);
        }
        inst.Name = PageName(page);
        if (layer == 0) pages.Add(inst);
        return inst;
    }

    void DropLoading(GameObject? layer)
    {
        if (layer.Alive() && layer.Transform.Find("Loading") is { } loading) Destroy(loading.GameObject, loadingDelay);
    }

    /// <summary>Wheel notches turned this frame with the pointer over the view (its panel root when it
    /// has one), else 0: the wheel scrolls the list under the pointer, as on every desktop.</summary>
    private protected float WheelOverView()
    {
        float w = Input.MouseWheel;
        if (w == 0f) return 0f;
        var area = (panelRoot.Alive() ? panelRoot.Transform : Transform) as RectTransform;
        return area != null && area.ContainsCanvasPoint(Input.PointerInCanvas) ? w : 0f;
    }

    /// <summary>One frame of dragging along the axis, or of coasting after it: the scroll to apply this
    /// frame, or null when the pages rest.</summary>
    private protected float? DragOrFling()
    {
        var pointer = Input.MousePosition;
        bool held = Input.GetMouseButton(0);
        bool dragging = held && hadPointer;
        float moved = Axis == PageAxis.Vertical ? pointer.Y - lastPointer.Y : pointer.X - lastPointer.X;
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
