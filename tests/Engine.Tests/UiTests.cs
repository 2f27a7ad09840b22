/*
 * Exercises canvas geometry, hit testing, buttons and pointer events on a headless host, and holds
 * the helpers those tests rely on. UiFixture sets the screen size and creates the driver, Ui
 * builds canvases, rectangles and buttons, and the driver moves and presses a pointer at canvas
 * positions. What arrives is mostly read back from a list of clicked names or from a
 * PointerProbe's log, so order and count are checked together. The tests open the fixture before
 * they make a canvas, because the expected coordinates rest on its screen size.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva.Engine.Tests;

/// <summary>Builds small canvases; the headless screen is 512 × 1024 pixels, so the canvas is
/// 1024 × 2048 units and one pixel is two units.</summary>
static class Ui
{
    public static Canvas Canvas(int sortOrder = 0, string name = "canvas")
    {
        // Made without a parent, so canvases made in turn also follow each other in scene order,
        // which decides ties of sort order.
        var go = GameObject.CreateUI(name);
        var c = go.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>A child rectangle with fixed size, its centre at <paramref name="center"/> of the
    /// parent's bottom-left corner.</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 center, Vector2 size)
    {
        var go = GameObject.CreateUI(name, parent);
        var r = (RectTransform)go.Transform;
        // With both anchors on one point, SizeDelta is the whole size; separate anchors would add
        // the parent's size to it. The centred pivot is what makes AnchoredPosition the
        // rectangle's centre.
        r.AnchorMin = r.AnchorMax = Vector2.Zero;
        r.Pivot = new Vector2(0.5f, 0.5f);
        r.AnchoredPosition = center;
        r.SizeDelta = size;
        return r;
    }

    public static Image Image(Transform parent, string name, Vector2 center, Vector2 size) =>
        Rect(parent, name, center, size).GameObject.AddComponent<Image>();

    /// <summary>
    /// Image and button share one object, so a raycast that hits the image finds the button there.
    /// Buttons given the same list record their clicks in one common order.
    /// </summary>
    public static Button Button(Transform parent, string name, Vector2 center, Vector2 size, List<string> log)
    {
        var img = Image(parent, name, center, size);
        var b = img.GameObject.AddComponent<Button>();
        b.TargetGraphic = img;
        b.OnClick.AddListener(() => log.Add(name));
        return b;
    }
}

/// <summary>
/// Owns the engine for one test; the tests hold it with using var, so it is disposed even when an
/// assert throws.
/// </summary>
public sealed class UiFixture : IDisposable
{
    readonly EngineFixture engine = new();
    public HeadlessHost Host => engine.Host;
    public UiTestDriver Driver { get; }

    public UiFixture()
    {
        // Expected pixel values and the drag threshold of 20 units depend on this size, so
        // changing it breaks the tests that state them.
        engine.Host.Backend.ScreenWidth = 512;
        engine.Host.Backend.ScreenHeight = 1024;
        Driver = new UiTestDriver(engine.Host);
    }

    public void Dispose() => engine.Dispose();
}

/// <summary>Records every pointer event it gets.</summary>
public class PointerProbe : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Short event names in the order they arrive. Tests compare the whole list, so an extra or
    /// missing event shows.
    /// </summary>
    public List<string> Log = new();
    public List<Vector2> Deltas = new();
    /// <summary>
    /// Written by down, up and drag only; click, begin and end leave the last of those positions in
    /// place.
    /// </summary>
    public Vector2 LastPosition;
    public void OnPointerDown(PointerEventData e) { Log.Add("down"); LastPosition = e.Position; }
    public void OnPointerUp(PointerEventData e) { Log.Add("up"); LastPosition = e.Position; }
    public void OnPointerClick(PointerEventData e) => Log.Add("click");
    public void OnBeginDrag(PointerEventData e) => Log.Add("begin");
    public void OnDrag(PointerEventData e) { Log.Add("drag"); Deltas.Add(e.Delta); LastPosition = e.Position; }
    public void OnEndDrag(PointerEventData e) => Log.Add("end");
}

public class UiGeometryTests
{
    [Fact]
    public void Canvas_is_the_reference_screen_and_pointer_pixels_scale_to_it()
    {
        using var f = new UiFixture();
        var canvas = Ui.Canvas();
        // The canvas keeps the screen's proportions: 1024 × (1024 / 512) = 2048.
        Assert.Equal(2048f, Tolva.Engine.Canvas.ReferenceHeight, 3);
        var corners = canvas.RectTransform.GetWorldCorners();
        // Corners run bottom-left, top-left, top-right, bottom-right, which is why the tests read
        // index 0 and index 2 for the two extremes.
        Assert.Equal(new[] { new Vector2(0, 0), new Vector2(0, 2048), new Vector2(1024, 2048), new Vector2(1024, 0) }, corners);
        Assert.Equal(new Vector2(200, 600), UiSystem.ScreenToCanvas(new Vector2(100, 300)));
        Assert.Equal(new Vector2(100, 300), UiSystem.CanvasToScreen(new Vector2(200, 600)));

        // A stretched child with margins follows the canvas rectangle.
        var panel = (RectTransform)GameObject.CreateUI("panel", canvas.Transform).Transform;
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = Vector2.One;
        // With the anchors at the parent's corners, SizeDelta is added to the parent's size: 1024
        // - 100 = 924 by 2048 - 200 = 1848. Centred, that leaves 50 at the sides and 100 at top
        // and bottom. The screen rectangle is the same area in pixels, so its numbers are halved.
        panel.SizeDelta = new Vector2(-100, -200);
        Assert.Equal(new Vector2(50, 100), panel.GetWorldCorners()[0]);
        Assert.Equal(new Vector2(974, 1948), panel.GetWorldCorners()[2]);
        Assert.Equal((new Vector2(25, 50), new Vector2(487, 974)), panel.GetScreenRect());
    }

    [Fact]
    public void Corners_honour_pivot_scale_rotation_and_nested_parents()
    {
        using var f = new UiFixture();
        var canvas = Ui.Canvas();
        var parent = Ui.Rect(canvas.Transform, "parent", new Vector2(500, 500), new Vector2(400, 200));
        parent.LocalScale = new Vector3(2, 2, 1);
        // Child anchored at the parent's top-right corner, pivot at its own bottom-left.
        var child = (RectTransform)GameObject.CreateUI("child", parent).Transform;
        child.AnchorMin = child.AnchorMax = Vector2.One;
        child.Pivot = Vector2.Zero;
        child.AnchoredPosition = new Vector2(10, 0);
        child.SizeDelta = new Vector2(50, 20);
        var c = child.GetWorldCorners();
        // Parent's top-right in its local space is (200, 100); child's bottom-left is 10 further; ×2 about (500, 500).
        AssertNear(new Vector2(500 + 2 * 210, 500 + 2 * 100), c[0]);
        AssertNear(new Vector2(500 + 2 * 260, 500 + 2 * 120), c[2]);

        // A quarter turn about z of the parent turns the child about the parent's pivot.
        parent.LocalScale = Vector3.One;
        parent.LocalEulerAngles = new Vector3(0, 0, 90);
        c = child.GetWorldCorners();
        // A quarter turn takes (x, y) to (-y, x), so the child's corner at (210, 100) from the
        // parent's centre moves to (-100, 210). The scale is back to 1, so nothing is doubled.
        AssertNear(new Vector2(500 - 100, 500 + 210), c[0]);
        // From the parent's centre, the child's middle is (235, 110) before the turn and (-110,
        // 235) after it. The second check shows that the unturned place no longer counts.
        Assert.True(child.ContainsCanvasPoint(new Vector2(500 - 110, 500 + 235)));
        Assert.False(child.ContainsCanvasPoint(new Vector2(500 + 235, 500 + 110)));
    }

    [Fact]
    public void A_rect_scaled_to_nothing_contains_no_point()
    {
        using var f = new UiFixture();
        var canvas = Ui.Canvas();
        var r = Ui.Rect(canvas.Transform, "flat", new Vector2(100, 100), new Vector2(50, 50));
        // A width scaled to zero has no inverse transform, so CanvasToLocal answers null and the
        // hit test false, even at the rectangle's own centre. Callers of CanvasToLocal must expect
        // that null.
        r.LocalScale = new Vector3(0, 1, 1);
        Assert.False(r.ContainsCanvasPoint(new Vector2(100, 100)));
        Assert.Null(r.CanvasToLocal(new Vector2(100, 100)));
    }

    static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}

public class UiHitTests
{
    [Fact]
    public void Later_siblings_and_higher_sort_orders_take_the_click()
    {
        using var f = new UiFixture();
        var log = new List<string>();
        // Made first but empty until the modal button is added, so the earlier clicks reach the
        // lower canvas.
        var top = Ui.Canvas(sortOrder: 5, name: "top");
        var low = Ui.Canvas(sortOrder: 0, name: "low");
        // This button spans x 200…400 and the next one 250…450, so 230 lies in the first alone and
        // 320 in both.
        var under = Ui.Button(low.Transform, "under", new Vector2(300, 300), new Vector2(200, 200), log);
        var over = Ui.Button(low.Transform, "over", new Vector2(350, 300), new Vector2(200, 200), log);

        f.Driver.ClickAt(new Vector2(230, 300)); // only under
        f.Driver.ClickAt(new Vector2(320, 300)); // both: the later sibling
        // Sibling order decides who is on top within a canvas, so moving the first button to the
        // end changes the answer for the same point.
        under.Transform.SetAsLastSibling();
        f.Driver.ClickAt(new Vector2(320, 300));
        Assert.Equal(new[] { "under", "over", "under" }, log);

        // A canvas with a higher sort order wins although it was made first.
        Ui.Button(top.Transform, "modal", new Vector2(512, 512), new Vector2(1024, 1024), log);
        f.Driver.ClickAt(new Vector2(320, 300));
        Assert.Equal("modal", log[^1]);
        // Draw order runs from bottom to top, so the canvas that gets the hit first comes last.
        Assert.Equal(new[] { "low", "top" }, f.Host.Runtime.Ui.CanvasesInDrawOrder().Select(c => c.Name));
    }

    [Fact]
    public void Canvases_of_equal_sort_order_keep_the_scene_order()
    {
        using var f = new UiFixture();
        // Equal orders must stay as made: b, d, f at 0 and a, c, g at 5. A sort that does not
        // preserve ties, such as List.Sort, could shuffle them.
        foreach (var (name, order) in new[] { ("a", 5), ("b", 0), ("c", 5), ("d", 0), ("e", -1), ("f", 0), ("g", 5) })
            Ui.Canvas(order, name);
        Assert.Equal(new[] { "e", "b", "d", "f", "a", "c", "g" }, f.Host.Runtime.Ui.CanvasesInDrawOrder().Select(c => c.Name));
    }

    [Fact]
    public void Only_active_enabled_raycast_targets_take_hits()
    {
        using var f = new UiFixture();
        var canvas = Ui.Canvas();
        // Both images cover the same square, so the hit tells which of them can still take it; the
        // later sibling wins while it can.
        var back = Ui.Image(canvas.Transform, "back", new Vector2(500, 500), new Vector2(400, 400));
        var front = Ui.Image(canvas.Transform, "front", new Vector2(500, 500), new Vector2(400, 400));
        var ui = f.Host.Runtime.Ui;
        var p = new Vector2(500, 500);
        Assert.Same(front, ui.Raycast(p));
        // Raycast flag, component and object are switched off in turn. The first two are switched
        // back on before the next step, so only one cause is at work at a time.
        front.RaycastTarget = false;
        Assert.Same(back, ui.Raycast(p));
        front.RaycastTarget = true;
        front.Enabled = false;
        Assert.Same(back, ui.Raycast(p));
        front.Enabled = true;
        front.GameObject.SetActive(false);
        Assert.Same(back, ui.Raycast(p));
        // From here the canvas is the cause: the back image is itself still active and enabled,
        // yet an inactive object or a disabled Canvas component above it takes it out of hit
        // testing.
        canvas.GameObject.SetActive(false);
        Assert.Null(ui.Raycast(p));
        canvas.GameObject.SetActive(true);
        canvas.Enabled = false;
        Assert.Null(ui.Raycast(p));
        Assert.Null(ui.Raycast(new Vector2(900, 900)));
    }

    [Fact]
    public void Pointer_over_ui_follows_the_pointer_position()
    {
        using var f = new UiFixture();
        var canvas = Ui.Canvas();
        Ui.Image(canvas.Transform, "slider", new Vector2(200, 200), new Vector2(100, 100));
        // The image spans 150…250 both ways, so this point is on it and the next one well clear.
        f.Driver.MoveTo(new Vector2(210, 190));
        Assert.True(UiSystem.IsPointerOverUI);
        f.Driver.MoveTo(new Vector2(600, 600));
        Assert.False(UiSystem.IsPointerOverUI);
    }

    [Fact]
    public void A_mask_clips_hits_outside_its_rectangle()
    {
        using var f = new UiFixture();
        var canvas = Ui.Canvas();
        var viewport = Ui.Rect(canvas.Transform, "viewport", new Vector2(500, 500), new Vector2(200, 200));
        viewport.GameObject.AddComponent<RectMask>();
        // The item's centre is at (500, 700) on the canvas, so it spans y 500…900 while the mask
        // ends at 600. Both probes lie inside the item, and only the mask rejects the one at 650.
        var item = Ui.Image(viewport, "item", new Vector2(100, 300), new Vector2(100, 400)); // pokes out above
        var ui = f.Host.Runtime.Ui;
        Assert.Same(item, ui.Raycast(new Vector2(500, 550)));
        Assert.Null(ui.Raycast(new Vector2(500, 650)));
        // The clip is the mask's own rectangle; it is not cut down to the item, which is only 100
        // wide.
        Assert.Equal((new Vector2(400, 400), new Vector2(600, 600)), UiSystem.ClipBounds(item));
    }
}

public class UiButtonTests
{
    [Fact]
    public void Click_needs_press_and_release_over_the_same_button()
    {
        using var f = new UiFixture();
        var log = new List<string>();
        var canvas = Ui.Canvas();
        var a = Ui.Button(canvas.Transform, "a", new Vector2(200, 200), new Vector2(100, 100), log);
        var b = Ui.Button(canvas.Transform, "b", new Vector2(600, 200), new Vector2(100, 100), log);
        f.Driver.Click(a);
        Assert.Equal(new[] { "a" }, log);

        f.Driver.PointerDownAt(UiTestDriver.CenterOf(a));
        Assert.True(a.IsPressed);
        // Nothing here handles drags, so the movement itself does not cancel the press; it is the
        // release over the other button that loses the click.
        f.Driver.DragTo(UiTestDriver.CenterOf(b), 3);
        f.Driver.Release();
        Assert.False(a.IsPressed);
        // Released over another button: neither clicks.
        Assert.Equal(new[] { "a" }, log);

        // Leaving and coming back before the release still clicks.
        f.Driver.PointerDownAt(UiTestDriver.CenterOf(a));
        f.Driver.DragTo(new Vector2(900, 900), 2);
        f.Driver.DragTo(UiTestDriver.CenterOf(a), 2);
        f.Driver.Release();
        Assert.Equal(new[] { "a", "a" }, log);
    }

    [Fact]
    public void Non_interactable_disabled_or_inactive_buttons_give_no_click()
    {
        using var f = new UiFixture();
        var log = new List<string>();
        var canvas = Ui.Canvas();
        // The panel behind would take the click if the button let it through.
        var panel = Ui.Image(canvas.Transform, "panel", new Vector2(200, 200), new Vector2(300, 300));
        var panelProbe = panel.GameObject.AddComponent<PointerProbe>();
        var button = Ui.Button(panel.Transform, "b", new Vector2(150, 150), new Vector2(100, 100), log);

        button.Interactable = false;
        f.Driver.Click(button);
        Assert.False(button.IsPressed);
        Assert.Equal(button.DisabledTint, button.CurrentTint);
        Assert.Empty(log);
        Assert.Empty(panelProbe.Log); // a non-interactable button still takes the hit

        button.Interactable = true;
        // The image on the button's object still takes the hit, but the disabled button is passed
        // over, so the event climbs to the panel's probe. This works because the button is a child
        // of the panel.
        button.Enabled = false;
        f.Driver.Click(button);
        Assert.Empty(log);
        Assert.Equal(new[] { "down", "up", "click" }, panelProbe.Log); // its parent handles it instead

        button.Enabled = true;
        button.GameObject.SetActive(false);
        f.Driver.ClickAt(new Vector2(200, 200));
        Assert.Empty(log);
    }

    [Fact]
    public void Copied_button_has_its_own_listeners_pointed_at_the_copy()
    {
        using var f = new UiFixture();
        var canvas = Ui.Canvas();
        var template = GameObject.CreateTemplate("row", ui: true);
        var counter = template.AddComponent<ClickCounter>();
        var button = template.AddComponent<Button>();
        // The listener is bound to the template's own counter. Instantiate has to point it at the
        // matching component of the copy; otherwise a click on a copy would count on the template,
        // which the zero below rules out.
        button.OnClick.AddListener(counter.Count);

        var one = EngineObject.Instantiate(template, canvas.Transform);
        var two = EngineObject.Instantiate(template, canvas.Transform);
        var extra = new List<string>();
        // Added to one copy only, to show that the listener lists are separate: invoking the other
        // copy leaves this list empty, and the template still has one listener.
        one.GetComponent<Button>()!.OnClick.AddListener(() => extra.Add("one"));
        two.GetComponent<Button>()!.OnClick.Invoke();

        Assert.Equal(1, two.GetComponent<ClickCounter>()!.Clicks);
        Assert.Equal(0, one.GetComponent<ClickCounter>()!.Clicks);
        Assert.Equal(0, counter.Clicks);
        Assert.Empty(extra);
        Assert.Equal(1, button.OnClick.ListenerCount);
    }

    /// <summary>
    /// Gives the listener a target that is a component of the template, with a separate count in
    /// each copy.
    /// </summary>
    public class ClickCounter : Component
    {
        public int Clicks;
        public void Count() => Clicks++;
    }
}

public class UiPointerEventTests
{
    [Fact]
    public void Drag_events_reach_the_nearest_handler_with_canvas_positions_and_deltas()
    {
        using var f = new UiFixture();
        var canvas = Ui.Canvas();
        var view = Ui.Image(canvas.Transform, "view", new Vector2(512, 1000), new Vector2(1024, 800));
        var probe = view.GameObject.AddComponent<PointerProbe>();
        // A plain image inside the view: events bubble up to the view.
        var item = Ui.Image(view.Transform, "item", new Vector2(512, 400), new Vector2(200, 100));

        f.Driver.PointerDownAt(UiTestDriver.CenterOf(item));
        f.Driver.DragTo(UiTestDriver.CenterOf(item) + new Vector2(0, 4)); // under the threshold of 10 px = 20 units
        Assert.Equal(new[] { "down" }, probe.Log);
        // The pointer goes from +4 to +100 in two steps of 96 / 2 = 48. The first step crosses the
        // threshold and gives begin as well as drag; its delta is that step alone, not the
        // distance from the press.
        f.Driver.DragTo(UiTestDriver.CenterOf(item) + new Vector2(0, 100), 2);
        f.Driver.Release();
        // The same object handles press and drag, so the click still follows, between up and end.
        Assert.Equal(new[] { "down", "begin", "drag", "drag", "up", "click", "end" }, probe.Log);
        Assert.Equal(new[] { new Vector2(0, 48), new Vector2(0, 48) }, probe.Deltas.Select(d => Round(d)));
        Assert.Equal(new Vector2(512, 1100), Round(probe.LastPosition));
    }

    [Fact]
    public void A_drag_taken_by_a_scrolling_parent_cancels_the_button_press()
    {
        using var f = new UiFixture();
        var log = new List<string>();
        var canvas = Ui.Canvas();
        var list = Ui.Image(canvas.Transform, "list", new Vector2(512, 1000), new Vector2(1024, 800));
        // Handles drags but not presses, so the press belongs to the button and the drag to its
        // parent. That split is what cancels the press when the drag begins.
        var drag = list.GameObject.AddComponent<DragOnly>();
        var button = Ui.Button(list.Transform, "row", new Vector2(512, 400), new Vector2(400, 100), log);

        f.Driver.PointerDownAt(UiTestDriver.CenterOf(button));
        f.Driver.DragTo(UiTestDriver.CenterOf(button) + new Vector2(0, 60), 3);
        Assert.False(button.IsPressed);
        f.Driver.DragTo(UiTestDriver.CenterOf(button), 3);
        f.Driver.Release();
        // The release is over the button again, but a cancelled press does not come back.
        Assert.Empty(log);
        Assert.Equal(new[] { "begin", "end" }, drag.Log.Distinct());

        // A tap without movement still clicks.
        f.Driver.Click(button);
        Assert.Equal(new[] { "row" }, log);
    }

    public class DragOnly : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Log = new();
        public void OnBeginDrag(PointerEventData e) => Log.Add("begin");
        public void OnDrag(PointerEventData e) { }
        public void OnEndDrag(PointerEventData e) => Log.Add("end");
    }

    [Fact]
    public void Every_handler_on_the_target_object_gets_the_event_and_a_failing_one_does_not_stop_the_others()
    {
        using var f = new UiFixture();
        var canvas = Ui.Canvas();
        var img = Ui.Image(canvas.Transform, "slider", new Vector2(300, 300), new Vector2(200, 50));
        // The failing component comes ahead of the probe, so a throw that ended the delivery would
        // cost the probe its down event.
        img.GameObject.AddComponent<Throwing>();
        var probe = img.GameObject.AddComponent<PointerProbe>();
        f.Driver.Click(img);
        Assert.Equal(new[] { "down", "up", "click" }, probe.Log);
        // The exception does not reach the test; its message is found in the engine's log instead.
        Assert.True(Tolva.Engine.Log.Contains("pointer down failed"));
    }

    public class Throwing : Component, IPointerDownHandler
    {
        /// <summary>
        /// The test searches the log for this message, so the two texts must match.
        /// </summary>
        public void OnPointerDown(PointerEventData e) => throw new InvalidOperationException("pointer down failed");
    }

    [Fact]
    public void A_handler_destroyed_while_pressed_gets_nothing_more()
    {
        using var f = new UiFixture();
        var canvas = Ui.Canvas();
        var img = Ui.Image(canvas.Transform, "x", new Vector2(300, 300), new Vector2(200, 200));
        var probe = img.GameObject.AddComponent<PointerProbe>();
        f.Driver.PointerDownAt(new Vector2(300, 300));
        // The object is switched off, not destroyed, while the press is held. The drag that
        // follows covers 100 units, beyond the threshold, so a live probe would have logged begin,
        // drag and up.
        img.GameObject.SetActive(false);
        f.Driver.DragTo(new Vector2(300, 400), 2);
        f.Driver.Release();
        Assert.Equal(new[] { "down" }, probe.Log);
    }

    /// <summary>
    /// Positions pass through the conversion between pixels and units, so small float errors are
    /// rounded away before the exact comparison.
    /// </summary>
    static Vector2 Round(Vector2 v) => new(MathF.Round(v.X), MathF.Round(v.Y));
}
