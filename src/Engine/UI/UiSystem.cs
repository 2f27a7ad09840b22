using System.Numerics;

namespace Tolva.Engine;

/// <summary>Pointer events for the user interface: hit tests, clicks, drags, the focused text field.
/// Draw order, which is also hit order from the top: canvases by <see cref="Canvas.SortOrder"/>
/// (equal orders in scene order), and inside a canvas parents before children and earlier siblings
/// before later ones. Only active, enabled graphics with <see cref="Graphic.RaycastTarget"/> take
/// hits, and only inside every <see cref="RectMask"/> above them.</summary>
public sealed class UiSystem
{
    readonly Runtime rt;
    PointerEventData? press;

    public UiSystem(Runtime rt) { this.rt = rt; }

    /// <summary>The text field being edited, if any.</summary>
    public InputField? FocusedField { get; internal set; }

    /// <summary>The press in progress (pointer held since it went down), if any.</summary>
    public PointerEventData? CurrentPress => press;

    /// <summary>How far (in screen pixels) the pointer must move from where it went down before a
    /// drag begins, unless the drag target turns the threshold off.</summary>
    public float DragThresholdPixels = 10f;

    public static UiSystem Current => Runtime.Current.Ui;

    /// <summary>Screen pixels (origin bottom left, y up) to canvas reference units.</summary>
    public static Vector2 ScreenToCanvas(Vector2 pixels) => pixels * (Canvas.ReferenceWidth / ScreenWidthOrReference);

    /// <summary>Canvas reference units to screen pixels (origin bottom left, y up).</summary>
    public static Vector2 CanvasToScreen(Vector2 canvas) => canvas * (ScreenWidthOrReference / Canvas.ReferenceWidth);

    /// <summary>Screen pixels per canvas unit.</summary>
    public static float PixelsPerUnit => ScreenWidthOrReference / Canvas.ReferenceWidth;

    static float ScreenWidthOrReference => Screen.Width > 0 ? Screen.Width : Canvas.ReferenceWidth;

    /// <summary>True when the pointer is over a graphic that takes hits.</summary>
    public static bool IsPointerOverUI => Current.Raycast(Input.PointerInCanvas) != null;

    // ---- draw order and hit tests ----

    /// <summary>Active, enabled root canvases from the bottom one to the top one.</summary>
    public List<Canvas> CanvasesInDrawOrder()
    {
        var list = new List<Canvas>();
        foreach (var scene in rt.Scenes.LoadedScenes)
            foreach (var root in scene.roots) FindCanvases(root, list);
        // A stable insertion sort (there are a handful): equal sort orders keep the scene order. Sorting
        // through LINQ here made the first frame wait for its generic code to be compiled.
        for (int i = 1; i < list.Count; i++)
        {
            var c = list[i];
            int j = i - 1;
            for (; j >= 0 && list[j].SortOrder > c.SortOrder; j--) list[j + 1] = list[j];
            list[j + 1] = c;
        }
        return list;
    }

    static void FindCanvases(GameObject go, List<Canvas> list)
    {
        if (go.destroyed || !go.activeSelf) return;
        if (go.Transform is RectTransform { IsCanvasRoot: true } && go.GetComponent<Canvas>() is { IsActiveAndEnabled: true } c)
        {
            list.Add(c);
            return;
        }
        foreach (var ch in go.Transform.children) FindCanvases(ch.GameObject, list);
    }

    /// <summary>Every active, enabled graphic of every canvas, from the bottom to the top.</summary>
    public List<Graphic> GraphicsInDrawOrder()
    {
        var list = new List<Graphic>();
        foreach (var c in CanvasesInDrawOrder()) CollectGraphics(c.GameObject, list);
        return list;
    }

    /// <summary>The active, enabled graphics of one canvas (or any subtree), bottom to top.</summary>
    public static void CollectGraphics(GameObject go, List<Graphic> list)
    {
        if (go.destroyed || !go.activeSelf) return;
        foreach (var comp in go.components)
            if (comp is Graphic g && g.IsActiveAndEnabled) list.Add(g);
        foreach (var ch in go.Transform.children) CollectGraphics(ch.GameObject, list);
    }

    /// <summary>Whether a canvas point lies inside every enabled mask above (or on) the graphic.</summary>
    public static bool InsideMasks(Graphic g, Vector2 canvasPoint)
    {
        for (var t = g.Transform; t != null; t = t.parent)
        {
            if (t.GameObject.GetComponent<RectMask>() is { IsActiveAndEnabled: true } m && !m.RectTransform.ContainsCanvasPoint(canvasPoint))
                return false;
            if (t is RectTransform { IsCanvasRoot: true }) break;
        }
        return true;
    }

    /// <summary>The box (canvas units) a graphic is clipped to by the masks above it; null when no
    /// mask clips it. For a rotated mask, the box around its corners.</summary>
    public static (Vector2 min, Vector2 max)? ClipBounds(Graphic g)
    {
        (Vector2 min, Vector2 max)? clip = null;
        for (var t = g.Transform; t != null; t = t.parent)
        {
            if (t.GameObject.GetComponent<RectMask>() is { IsActiveAndEnabled: true } m)
            {
                var b = m.RectTransform.GetCanvasBounds();
                clip = clip is { } c ? (Vector2.Max(c.min, b.min), Vector2.Min(c.max, b.max)) : b;
            }
            if (t is RectTransform { IsCanvasRoot: true }) break;
        }
        return clip;
    }

    /// <summary>Every graphic that takes a hit at the canvas point, topmost first.</summary>
    public List<Graphic> RaycastAll(Vector2 canvasPoint)
    {
        var all = GraphicsInDrawOrder();
        var hits = new List<Graphic>();
        for (int i = all.Count - 1; i >= 0; i--)
        {
            var g = all[i];
            if (g.RaycastTarget && g.Transform is RectTransform r && r.ContainsCanvasPoint(canvasPoint) && InsideMasks(g, canvasPoint))
                hits.Add(g);
        }
        return hits;
    }

    /// <summary>The topmost graphic that takes a hit at the canvas point.</summary>
    public Graphic? Raycast(Vector2 canvasPoint)
    {
        var all = GraphicsInDrawOrder();
        for (int i = all.Count - 1; i >= 0; i--)
        {
            var g = all[i];
            if (g.RaycastTarget && g.Transform is RectTransform r && r.ContainsCanvasPoint(canvasPoint) && InsideMasks(g, canvasPoint))
                return g;
        }
        return null;
    }

    // ---- event delivery ----

    static bool Takes<T>(Component c) where T : class => c is T && c.IsActiveAndEnabled;

    /// <summary>The nearest object, from <paramref name="start"/> upward, with an active, enabled
    /// component that handles <typeparamref name="T"/>.</summary>
    public static GameObject? FindHandler<T>(GameObject? start) where T : class
    {
        for (var t = start?.Transform; t != null; t = t.parent)
        {
            var go = t.GameObject;
            if (go.destroyed || !go.ActiveInHierarchy) continue;
            foreach (var c in go.components)
                if (Takes<T>(c)) return go;
        }
        return null;
    }

    /// <summary>Calls every active, enabled handler of <typeparamref name="T"/> on the object.
    /// A failing handler is logged and the others still run.</summary>
    static bool Execute<T>(GameObject? target, Action<T> call) where T : class
    {
        if (target == null || target.destroyed || !target.ActiveInHierarchy) return false;
        bool any = false;
        foreach (var c in target.components.ToArray())
        {
            if (!Takes<T>(c)) continue;
            any = true;
            try { call((c as T)!); }
            catch (Exception e) { Log.Exception(e, c.ToString()); }
        }
        return any;
    }

    static GameObject? ExecuteHierarchy<T>(GameObject? start, Action<T> call) where T : class
    {
        var target = FindHandler<T>(start);
        Execute(target, call);
        return target;
    }

    /// <summary>Once per frame before the frame calls.</summary>
    internal void ProcessPointer()
    {
        var input = rt.Input;
        if (FocusedField is { } f && (f.destroyed || !f.IsActiveAndEnabled || !f.IsFocused))
        {
            // A hidden field ends its edit (so what was typed is not lost); a destroyed one just goes.
            if (f.IsFocused && !f.destroyed) f.DeactivateInputField();
            else f.IsFocused = false;
            FocusedField = null;
        }

        var pos = ScreenToCanvas(input.PointerPosition);
        var delta = ScreenToCanvas(input.PointerDelta);

        if (input.PointerDown) Press(pos);
        else if (press != null && input.PointerHeld) Move(pos, delta, input.PointerPosition);

        if (press != null && !input.PointerHeld) Release(pos, delta, input.PointerPosition);

        if (FocusedField is { IsFocused: true } field && field.IsActiveAndEnabled) field.ProcessKeys(input);
    }

    void Press(Vector2 pos)
    {
        var hit = Raycast(pos)?.GameObject;
        var e = new PointerEventData
        {
            Position = pos,
            PressPosition = pos,
            ScreenPosition = rt.Input.PointerPosition,
            PressHit = hit,
            CurrentHit = hit,
            EligibleForClick = true,
        };
        press = e;
        // A press anywhere but on the field being edited ends its editing.
        if (FocusedField is { } focused && (hit == null || !hit.Transform.IsChildOf(focused.Transform)))
            focused.DeactivateInputField();
        e.PressTarget = ExecuteHierarchy<IPointerDownHandler>(hit, h => h.OnPointerDown(e));
        e.ClickTarget = FindHandler<IPointerClickHandler>(hit);
        e.DragTarget = FindHandler<IDragHandler>(hit);
        Execute<IInitializePotentialDragHandler>(e.DragTarget, h => h.OnInitializePotentialDrag(e));
    }

    void Move(Vector2 pos, Vector2 delta, Vector2 screen)
    {
        var e = press!;
        e.Position = pos;
        e.Delta = delta;
        e.ScreenPosition = screen;
        if (e.DragTarget == null) return;
        bool moving = delta != Vector2.Zero;
        if (!e.Dragging)
        {
            float moved = Vector2.Distance(CanvasToScreen(pos), CanvasToScreen(e.PressPosition));
            bool start = e.UseDragThreshold ? moved >= DragThresholdPixels : moving;
            if (!start) return;
            e.Dragging = true;
            Execute<IBeginDragHandler>(e.DragTarget, h => h.OnBeginDrag(e));
            // A drag taken by another object (a scrolling list under a button) cancels the press.
            if (e.PressTarget != null && e.PressTarget != e.DragTarget)
            {
                Execute<IPointerUpHandler>(e.PressTarget, h => h.OnPointerUp(e));
                e.PressTarget = null;
            }
            if (e.ClickTarget != e.DragTarget) e.EligibleForClick = false;
        }
        if (moving) Execute<IDragHandler>(e.DragTarget, h => h.OnDrag(e));
    }

    void Release(Vector2 pos, Vector2 delta, Vector2 screen)
    {
        var e = press!;
        press = null;
        e.Position = pos;
        e.Delta = delta;
        e.ScreenPosition = screen;
        var hit = Raycast(pos)?.GameObject;
        e.CurrentHit = hit;
        Execute<IPointerUpHandler>(e.PressTarget, h => h.OnPointerUp(e));
        if (e.EligibleForClick && e.ClickTarget != null && FindHandler<IPointerClickHandler>(hit) == e.ClickTarget)
            Execute<IPointerClickHandler>(e.ClickTarget, h => h.OnPointerClick(e));
        if (e.Dragging) Execute<IEndDragHandler>(e.DragTarget, h => h.OnEndDrag(e));
    }
}
