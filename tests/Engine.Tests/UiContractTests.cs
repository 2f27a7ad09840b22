/*
 * Builds small canvases and checks coordinates, hits and control values against hand-computed
 * ones. Each test opens a UiFixture, which sets the screen size and owns the headless host, before
 * it builds anything with the Ui helpers. Positions are canvas units from the bottom-left, and the
 * helpers place a child by its centre, measured from its parent's bottom-left corner. Only the
 * text field test sends input through the driver; the others ask the rectangle, the raycast or the
 * control directly.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva.Engine.Tests;

/// <summary>What the interface geometry and controls promise: edges, stretched anchors, nested masks,
/// whole-number sliders and editing in the middle of a field.</summary>
public class UiContractTests
{
    [Theory]
    [InlineData(400f, 500f, true)]   // left edge
    [InlineData(600f, 500f, true)]   // right edge
    [InlineData(500f, 450f, true)]   // bottom edge
    [InlineData(500f, 550f, true)]   // top edge
    [InlineData(400f, 450f, true)]   // corner
    [InlineData(399.9f, 500f, false)]
    [InlineData(600.1f, 500f, false)]
    [InlineData(500f, 550.1f, false)]
    public void The_pointer_hit_test_includes_the_rectangles_edges(float x, float y, bool hit)
    {
        using var f = new UiFixture();
        var canvas = Ui.Canvas();
        // Centre (500, 500) and size 200 × 100 give edges at x 400 and 600, y 450 and 550. The
        // rectangle test and the raycast must agree on them.
        var img = Ui.Image(canvas.Transform, "box", new Vector2(500, 500), new Vector2(200, 100));
        Assert.Equal(hit, ((RectTransform)img.Transform).ContainsCanvasPoint(new Vector2(x, y)));
        Assert.Equal(hit, f.Host.Runtime.Ui.Raycast(new Vector2(x, y)) == img);
    }

    /// <summary>
    /// The parent spans 400…600 by 450…550, and SizeDelta -20 makes the child 180 × 80. The
    /// position counts from the parent point that matches the pivot: for pivot (0, 1) that is the
    /// top-left (400, 550), and (10, -10) puts the child's top-left at (410, 540), so its
    /// bottom-left is (410, 460).
    /// </summary>
    [Theory]
    // pivot, anchored position → bottom-left and top-right corners: a 10-unit margin all round
    [InlineData(0f, 1f, 10f, -10f)]
    [InlineData(0.5f, 0.5f, 0f, 0f)]
    [InlineData(1f, 0f, -10f, 10f)]
    public void Stretched_anchors_follow_the_parent_whatever_the_pivot(float px, float py, float ax, float ay)
    {
        using var f = new UiFixture();
        var canvas = Ui.Canvas();
        var parent = Ui.Rect(canvas.Transform, "parent", new Vector2(500, 500), new Vector2(200, 100));
        var child = (RectTransform)GameObject.CreateUI("child", parent).Transform;
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.One;
        child.Pivot = new Vector2(px, py);
        child.SizeDelta = new Vector2(-20, -20);
        child.AnchoredPosition = new Vector2(ax, ay);
        var c = child.GetWorldCorners();
        AssertNear(new Vector2(410, 460), c[0]);
        AssertNear(new Vector2(590, 540), c[2]);
        AssertNear(new Vector2(500, 500), child.CanvasCenter);
        // The parent growing carries the stretched child with it.
        parent.SizeDelta = new Vector2(300, 100);
        // The parent grows about its centre to 350…650, and the margin of 10 gives 360 and 640.
        AssertNear(new Vector2(360, 460), child.GetWorldCorners()[0]);
        AssertNear(new Vector2(640, 540), child.GetWorldCorners()[2]);
    }

    [Fact]
    public void Nested_masks_clip_hits_and_drawing_to_their_overlap()
    {
        using var f = new UiFixture();
        var canvas = Ui.Canvas();
        var outer = Ui.Rect(canvas.Transform, "outer", new Vector2(500, 500), new Vector2(200, 200));
        outer.GameObject.AddComponent<RectMask>();
        // The inner mask reaches out to the right of the outer one: 500…700 against 400…600.
        var inner = Ui.Rect(outer, "inner", new Vector2(200, 100), new Vector2(200, 200));
        inner.GameObject.AddComponent<RectMask>();
        // Centred at (600, 500) and 400 units square, the item covers all three points probed
        // below, so a miss comes from a mask and not from the item's own edge.
        var item = Ui.Image(inner, "item", new Vector2(100, 100), new Vector2(400, 400));
        var ui = f.Host.Runtime.Ui;
        Assert.Same(item, ui.Raycast(new Vector2(550, 500)));
        Assert.Null(ui.Raycast(new Vector2(650, 500)));  // inside the inner mask only
        Assert.Null(ui.Raycast(new Vector2(450, 500)));  // inside the outer mask only
        Assert.Equal((new Vector2(500, 400), new Vector2(600, 600)), UiSystem.ClipBounds(item));
    }

    [Theory]
    [InlineData(2.6f, 3f)]
    [InlineData(2.4f, 2f)]
    [InlineData(9.7f, 10f)]
    [InlineData(-3f, 0f)]
    public void A_whole_number_slider_rounds_to_the_nearest_whole_number(float set, float expected)
    {
        using var f = new UiFixture();
        var canvas = Ui.Canvas();
        var s = Ui.Image(canvas.Transform, "s", new Vector2(512, 300), new Vector2(400, 40)).GameObject.AddComponent<Slider>();
        s.MinValue = 0;
        s.MaxValue = 10;
        s.WholeNumbers = true;
        // Set last, once limits and whole-number mode are in place. 9.7 rounds up to the maximum
        // itself, and -3 is brought up to the minimum.
        s.Value = set;
        Assert.Equal(expected, s.Value);
    }

    [Fact]
    public void Backspace_and_delete_in_the_middle_leave_the_caret_where_the_text_closed_up()
    {
        using var f = new UiFixture();
        var canvas = Ui.Canvas();
        var box = Ui.Image(canvas.Transform, "name", new Vector2(512, 800), new Vector2(600, 80));
        var field = box.GameObject.AddComponent<InputField>();
        field.TextComponent = Ui.Rect(box.Transform, "text", new Vector2(300, 40), new Vector2(580, 70)).GameObject.AddComponent<Text>();
        f.Host.Frame();
        // Type and PressKey name no field, so the click is what directs them to this one.
        f.Driver.Click(field);
        f.Driver.Type("abcd");
        f.Driver.PressKey(Key.Home);
        f.Driver.PressKey(Key.Right);
        f.Driver.PressKey(Key.Right);
        // The caret stands after b, at 2. Backspace removes the letter before it and moves it to
        // 1; Delete then removes the letter after it, c, and leaves it at 1.
        f.Driver.PressKey(Key.Backspace);
        Assert.Equal("acd", field.Content);
        Assert.Equal(1, field.CaretPosition);
        f.Driver.PressKey(Key.Delete);
        Assert.Equal("ad", field.Content);
        Assert.Equal(1, field.CaretPosition);
        f.Driver.Type("X");
        Assert.Equal("aXd", field.Content);
        Assert.Equal(2, field.CaretPosition);
    }

    /// <summary>
    /// Compares by distance because the corners come out of float transforms; 0.001 unit is far
    /// below a pixel.
    /// </summary>
    static void AssertNear(Vector2 expected, Vector2 actual)
        => Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
