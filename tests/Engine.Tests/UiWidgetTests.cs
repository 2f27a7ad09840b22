/*
 * Drives a slider and an input field with simulated pointer and key input and checks their values,
 * visuals and events. In each test a UiFixture is created first, then Build makes a canvas with
 * the widget and hooks listeners that write into the lists of a rig. The test then acts through
 * the fixture's driver or sets the widget from code, and compares the rig's lists with the exact
 * events expected. Positions in the tests depend on the rectangles that Build sets up.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva.Engine.Tests;

public class UiSliderTests
{
    sealed class SliderRig
    {
        public Slider Slider = null!;
        /// <summary>
        /// Value, down and up events share one list so that their order relative to each other can
        /// be checked.
        /// </summary>
        public List<string> Log = new();
    }

    /// <summary>A slider whose rectangle runs from x 312 to 712 at y 300, with a fill and a handle.</summary>
    static SliderRig Build(float min = 0, float max = 1)
    {
        var rig = new SliderRig();
        var canvas = Ui.Canvas();
        var bg = Ui.Image(canvas.Transform, "power", new Vector2(512, 300), new Vector2(400, 40));
        var s = bg.GameObject.AddComponent<Slider>();
        s.MinValue = min;
        s.MaxValue = max;
        s.Fill = Ui.Rect(bg.Transform, "fill", new Vector2(0, 20), new Vector2(0, 40));
        s.Handle = Ui.Rect(bg.Transform, "handle", new Vector2(0, 20), new Vector2(30, 50));
        // Listeners are added after the range is set, so any change raised by that setup stays out
        // of the log.
        s.OnValueChanged.AddListener(v => rig.Log.Add($"value {v:0.###}"));
        s.OnPointerDown.AddListener(() => rig.Log.Add("down"));
        s.OnPointerUp.AddListener(() => rig.Log.Add("up"));
        rig.Slider = s;
        return rig;
    }

    [Fact]
    public void Press_and_drag_set_the_value_along_the_rect_and_place_handle_and_fill()
    {
        using var f = new UiFixture();
        var rig = Build();
        var s = rig.Slider;
        // The value is the distance along the 400 wide rectangle: (412 - 312) / 400 = 0.25.
        f.Driver.PointerDownAt(new Vector2(412, 300));
        // Two steps pass through x 512 and then 612, which gives 0.5 and 0.75. The change in y has
        // no effect on the value.
        f.Driver.DragTo(new Vector2(612, 320), 2);
        f.Driver.DragTo(new Vector2(900, 300)); // past the end: clamped
        f.Driver.DragTo(new Vector2(950, 300)); // still the end: no change event
        f.Driver.Release();
        Assert.Equal(new[] { "down", "value 0.25", "value 0.5", "value 0.75", "value 1", "up" }, rig.Log);
        // Handle and fill are placed by anchors given as a fraction of the range: the handle sits
        // at the value, and the fill stretches from 0 to it.
        Assert.Equal(1f, s.Handle!.AnchorMin.X);
        Assert.Equal(1f, s.Fill!.AnchorMax.X);
        Assert.Equal(0f, s.Fill.AnchorMin.X);

        s.Value = 0.4f;
        // 0.4 of 400 is 160 from the left edge, so a value set from code moves the handle just as
        // dragging does.
        Assert.Equal(new Vector2(312 + 160, 300), Round(s.Handle.CanvasCenter));
        // The assignment above raised an event of its own; clearing the log leaves only what
        // SetValueWithoutNotify might add.
        rig.Log.Clear();
        s.SetValueWithoutNotify(0.1f);
        Assert.Empty(rig.Log);
        // Skipping the event must not skip the visuals, so the handle still has to follow.
        Assert.Equal(0.1f, s.Handle.AnchorMax.X, 5);
    }

    [Theory]
    [InlineData(10f, 20f, false, 512f, 15f)]
    [InlineData(0f, 10f, true, 352f, 1f)]      // a tenth of the way: 1
    [InlineData(0f, 10f, true, 100f, 0f)]      // left of the slider clamps to the minimum
    [InlineData(0f, 10f, true, 366f, 1f)]      // 1.35 rounds down
    [InlineData(5f, 5f, false, 600f, 5f)]      // an empty range stays at its one value
    public void Pointer_value_maps_onto_the_range(float min, float max, bool whole, float x, float expected)
    {
        using var f = new UiFixture();
        var rig = Build(min, max);
        rig.Slider.WholeNumbers = whole;
        f.Driver.PointerDownAt(new Vector2(x, 300));
        f.Driver.DragTo(new Vector2(x, 300));
        f.Driver.Release();
        // For example, x 512 is half of the way, so a range of 10 to 20 gives 15; x 366 is 54 /
        // 400 = 0.135, which on 0 to 10 is 1.35 and becomes 1 with whole numbers.
        Assert.Equal(expected, rig.Slider.Value, 4);
    }

    [Fact]
    public void A_range_set_backwards_or_a_bad_value_does_not_throw()
    {
        using var f = new UiFixture();
        // The minimum is 1 and the maximum 0 here. Math.Clamp throws for such bounds, so the range
        // needs handling before any call like that.
        var rig = Build(1, 0);
        rig.Slider.Value = 5;
        Assert.Equal(1f, rig.Slider.Value);
        // NaN compares false with every number and would slip through a clamp made of comparisons;
        // the slider has to keep its old value.
        rig.Slider.Value = float.NaN;
        Assert.Equal(1f, rig.Slider.Value);
    }

    [Fact]
    public void Not_interactable_slider_ignores_the_pointer_but_takes_code_values()
    {
        using var f = new UiFixture();
        var rig = Build();
        rig.Slider.Interactable = false;
        f.Driver.Drag(new Vector2(412, 300), new Vector2(700, 300));
        Assert.Equal(0f, rig.Slider.Value);
        Assert.DoesNotContain("down", rig.Log);
        // The log holds just the change made from code, which shows that Interactable blocks the
        // pointer but neither the setter nor its event.
        rig.Slider.Value = 0.5f;
        // No pointer-up either, since no pointer-down was raised.
        Assert.Equal(new[] { "value 0.5" }, rig.Log);
    }

    /// <summary>
    /// Takes out the small float error left by computing a position from anchors, so that whole
    /// coordinates can be compared exactly.
    /// </summary>
    static Vector2 Round(Vector2 v) => new(MathF.Round(v.X), MathF.Round(v.Y));
}

public class UiInputFieldTests
{
    sealed class FieldRig
    {
        public InputField Field = null!;
        public Text Shown = null!;
        public Text Placeholder = null!;
        public List<string> Changes = new();
        public List<string> Ends = new();
    }

    /// <summary>
    /// A limit of 0 means no limit: the tests that leave it out type text and find it uncut.
    /// </summary>
    static FieldRig Build(int limit = 0)
    {
        var rig = new FieldRig();
        var canvas = Ui.Canvas();
        var box = Ui.Image(canvas.Transform, "name", new Vector2(512, 800), new Vector2(600, 80));
        var field = box.GameObject.AddComponent<InputField>();
        // Text and hint nearly cover the box, so a click in the middle of the field lands on a
        // child, not on bare background.
        rig.Shown = Ui.Rect(box.Transform, "text", new Vector2(300, 40), new Vector2(580, 70)).GameObject.AddComponent<Text>();
        rig.Placeholder = Ui.Rect(box.Transform, "hint", new Vector2(300, 40), new Vector2(580, 70)).GameObject.AddComponent<Text>();
        rig.Placeholder.Content = "Your name";
        field.TextComponent = rig.Shown;
        field.Placeholder = rig.Placeholder;
        field.CharacterLimit = limit;
        field.OnValueChanged.AddListener(rig.Changes.Add);
        field.OnEndEdit.AddListener(rig.Ends.Add);
        rig.Field = field;
        return rig;
    }

    [Fact]
    public void Click_focuses_typing_edits_at_the_caret_and_enter_ends_editing()
    {
        using var f = new UiFixture();
        var rig = Build();
        var field = rig.Field;
        f.Host.Frame();
        Assert.True(rig.Placeholder.Enabled);

        f.Driver.Type("ignored"); // not focused yet
        Assert.Equal("", field.Content);

        f.Driver.Click(field);
        Assert.True(field.IsFocused);
        f.Driver.Type("ab");
        // Each typed character raises its own change event with the whole text so far.
        Assert.Equal(new[] { "a", "ab" }, rig.Changes);
        Assert.False(rig.Placeholder.Enabled);
        Assert.Equal("ab", rig.Shown.Content);

        f.Driver.PressKey(Key.Left);
        f.Driver.Type("X");          // aXb
        f.Driver.PressKey(Key.Home);
        f.Driver.PressKey(Key.Delete); // Xb
        f.Driver.PressKey(Key.End);
        f.Driver.PressKey(Key.Backspace); // X
        f.Driver.PressKey(Key.Right);     // already at the end
        f.Driver.Type("\u0007y");         // control characters are dropped
        Assert.Equal("Xy", field.Content);
        // The caret stands after both characters. It would be 3 if Right had moved past the end or
        // the dropped control character had been counted.
        Assert.Equal(2, field.CaretPosition);
        Assert.Empty(rig.Ends);

        f.Driver.PressKey(Key.Enter);
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "Xy" }, rig.Ends);
        f.Driver.Type("z");
        Assert.Equal("Xy", field.Content);
    }

    [Fact]
    public void A_press_elsewhere_ends_editing_before_that_button_clicks()
    {
        using var f = new UiFixture();
        var rig = Build();
        // The field's end event and the button's click go into one list, since their order is what
        // is being tested.
        var order = new List<string>();
        rig.Field.OnEndEdit.AddListener(t => order.Add("end " + t));
        var close = Ui.Button(Ui.Canvas(name: "c2").Transform, "close", new Vector2(100, 100), new Vector2(100, 100), order);
        f.Driver.Click(rig.Field);
        f.Driver.Type("Ann");
        f.Driver.Click(close);
        // Editing must end first so that a button's handler already finds the finished text.
        Assert.Equal(new[] { "end Ann", "close" }, order);
        Assert.Null(f.Host.Runtime.Ui.FocusedField);

        // A click on empty space ends editing too; a click inside the field (on its text) does not.
        f.Driver.Click(rig.Field);
        f.Driver.ClickAt(UiTestDriver.CenterOf(rig.Shown));
        Assert.True(rig.Field.IsFocused);
        // This point is clear of the field, which covers x 212 to 812 and y 760 to 840, and of the
        // close button near the corner.
        f.Driver.ClickAt(new Vector2(900, 1500));
        Assert.False(rig.Field.IsFocused);
        // Nothing was typed in the second round, yet it reports "Ann" again: the end event does
        // not depend on a change.
        Assert.Equal(new[] { "Ann", "Ann" }, rig.Ends);
    }

    [Fact]
    public void Limit_and_number_filter_drop_characters_and_hiding_the_field_ends_editing()
    {
        using var f = new UiFixture();
        var rig = Build(limit: 5);
        rig.Field.ContentType = InputContentType.IntegerNumber;
        f.Driver.Click(rig.Field);
        f.Driver.Type("-12a-3456");
        // The leading minus is kept, "a" and the second minus are dropped, and the sign counts
        // toward the limit of 5, so 5 and 6 no longer fit.
        Assert.Equal("-1234", rig.Field.Content);

        rig.Field.GameObject.SetActive(false);
        // The frame gives the field a chance to notice that it was hidden; the text typed so far
        // is still reported, once.
        f.Host.Frame();
        Assert.False(rig.Field.IsFocused);
        Assert.Equal(new[] { "-1234" }, rig.Ends);
    }

    [Fact]
    public void Set_content_cuts_to_the_limit_and_notifies_once()
    {
        using var f = new UiFixture();
        var rig = Build(limit: 3);
        rig.Field.SetContent("abcdef");
        rig.Field.SetContent("abc");
        // "abcdef" is cut to "abc" before it is compared and reported, so setting "abc" afterwards
        // is no change and raises nothing.
        Assert.Equal(new[] { "abc" }, rig.Changes);
        Assert.Equal("abc", rig.Shown.Content);
        // Build never sets this, and a Text parses tags unless told not to, so the field turns it
        // off; typed tags then show as plain characters.
        Assert.False(rig.Shown.RichText);
    }
}
