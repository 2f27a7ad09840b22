/*
 * Drives a button, a slider, a text field and a mask through frames rendered in the shared window.
 * Each test builds a small canvas with the Scenes helpers, runs frames on a WindowRun, then checks
 * component state and pixels read back from the window. Each pointer step is an injection followed
 * by one frame, so a press and its release fall in different frames. Positions are written in
 * canvas units and converted to window or game-area pixels on use. The backend outlives a test, so
 * those that inject a pointer clear it in a finally block.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva.Window.Tests;

[Collection("Window")]
public class UiInteractionTests(WindowFixture fixture)
{
    [WindowFact]
    public void Button_clicks_and_slider_drags_arrive_through_the_windows_pointer()
    {
        using var run = new WindowRun(fixture);
        var b = run.Backend;
        Scenes.Camera(new Vector3(0, 0, -5), Vector3.Zero, Color.Black);
        var canvas = Scenes.Canvas();
        // Centred on (300, 300), the button covers x 180 to 420 and y 240 to 360, and the points
        // used below are picked against those edges. Its white image lets the pressed tint show
        // unmixed in the pixel that is read.
        var img = Scenes.Image(canvas.Transform, Color.White, new Vector2(300, 300), new Vector2(240, 120));
        var button = img.GameObject.AddComponent<Button>();
        button.TargetGraphic = img;
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // The track covers x 400 to 800 and y 870 to 930.
        var track = Scenes.Image(canvas.Transform, Color.Gray, new Vector2(600, 900), new Vector2(400, 60));
        var slider = track.GameObject.AddComponent<Slider>();
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        // Window positions (top left origin, y down) of canvas points, through the game area.
        Vector2 Win(float x, float y) => b.Letterbox.GameToWindow(UiSystem.CanvasToScreen(new Vector2(x, y)));
        try
        {
            run.Frames(1);
            b.InjectPointer(Win(300, 300), held: true);
            run.Frames(1);
            var pressed = run.Pixel(UiSystem.CanvasToScreen(new Vector2(300, 300)));
            Assert.True(Colors.Near(pressed, button.PressedTint, 0.03f), $"pressed tint {pressed}");
            // The release is ten units away from the press but still on the button, so a small
            // slip of the pointer must still count as a click.
            b.InjectPointer(Win(310, 290), held: false);
            run.Frames(1);
            Assert.Equal(1, clicks);
            Assert.True(Colors.Near(run.Pixel(UiSystem.CanvasToScreen(new Vector2(300, 300))), Color.White), "tint back after release");

            // Pressed on the button, released off it: no click. Pressed beside it: no click.
            b.InjectPointer(Win(300, 300), held: true); run.Frames(1);
            b.InjectPointer(Win(300, 600), held: false); run.Frames(1);
            // x 460 is 40 units past the button's right edge at 420.
            b.InjectPointer(Win(460, 300), held: true); run.Frames(1);
            b.InjectPointer(Win(460, 300), held: false); run.Frames(1);
            Assert.Equal(1, clicks);

            b.InjectPointer(Win(450, 900), held: true); run.Frames(1);
            // The drag moves in steps of 50 from x 500 to 700, one frame each, and y 905 stays
            // within the track.
            for (int i = 1; i <= 5; i++) { b.InjectPointer(Win(450 + 50 * i, 905), held: true); run.Frames(1); }
            b.InjectPointer(Win(700, 905), held: false); run.Frames(1);
            // Released at x 700, the value is about (700 - 400) / 400 = 0.75, with 0.05 allowed
            // either way.
            Assert.InRange(slider.Value, 0.70f, 0.80f);
            Assert.NotEmpty(values);
            Assert.Equal(slider.Value, values[^1]);
        }
        finally { b.InjectPointer(null); }
    }

    [WindowFact]
    public void Clicked_field_takes_typed_characters_and_shows_a_caret()
    {
        using var run = new WindowRun(fixture);
        var b = run.Backend;
        Scenes.Camera(new Vector3(0, 0, -5), Vector3.Zero, Color.Black);
        var canvas = Scenes.Canvas();
        var box = Scenes.Image(canvas.Transform, new Color(0.2f, 0.2f, 0.2f), new Vector2(512, 600), new Vector2(600, 100));
        var field = box.GameObject.AddComponent<InputField>();
        var textGo = GameObject.CreateUI("Text", box.Transform);
        ((RectTransform)textGo.Transform).SizeDelta = new Vector2(600, 100);
        var text = textGo.AddComponent<Text>();
        text.Alignment = TextAnchor.MiddleLeft;
        // The text lies over the whole box, so it must not take the pointer: the press has to
        // reach the box, which carries the InputField.
        text.RaycastTarget = false;
        field.TextComponent = text;
        Vector2 Win(float x, float y) => b.Letterbox.GameToWindow(UiSystem.CanvasToScreen(new Vector2(x, y)));
        try
        {
            run.Frames(1);
            b.InjectPointer(Win(512, 600), held: true); run.Frames(1);
            b.InjectPointer(Win(512, 600), held: false); run.Frames(1);
            Assert.True(field.IsFocused);
            // All three characters are typed before a single frame runs, so that one frame must
            // take them all, in order.
            foreach (var ch in "Hi!") run.Runtime.Input.Type(ch);
            run.Frames(1);
            Assert.Equal("Hi!", field.Content);
            Assert.Equal("Hi!", text.Content);

            // The caret sits just after the text's right end, on the field's middle line.
            float end = 212 + run.Backend.TextMeasurer.Measure("Hi!", text.FontSize, null).X;
            // The box is 600 wide around x 512, so left-aligned text starts at 512 - 300 = 212.
            // The scan runs from 2 units before the text's end to 8 past it, as the caret's exact
            // column is not fixed; 0.8 is far brighter than the box's 0.2 grey.
            bool caret = false;
            for (float x = end - 2; x <= end + 8 && !caret; x += 1)
                caret = Colors.Brightness(run.Pixel(UiSystem.CanvasToScreen(new Vector2(x, 600)))) > 0.8f;
            Assert.True(caret, "caret after the text");
        }
        finally { b.InjectPointer(null); }
    }

    [WindowFact]
    public void Mask_clips_children_to_its_rectangle()
    {
        using var run = new WindowRun(fixture);
        Scenes.Camera(new Vector3(0, 0, -5), Vector3.Zero, Color.Black);
        var canvas = Scenes.Canvas();
        // The frame covers x 412 to 612 and y 500 to 700, while its 600-unit child would reach x
        // 212 to 812 and y 300 to 900. The two black points checked below lie inside the child but
        // outside the frame, so they would be red without clipping.
        var frame = Scenes.Image(canvas.Transform, Color.Blue, new Vector2(512, 600), new Vector2(200, 200));
        frame.GameObject.AddComponent<RectMask>();
        var content = GameObject.CreateUI("Content", frame.Transform);
        var rt = (RectTransform)content.Transform;
        rt.SizeDelta = new Vector2(600, 600);
        content.AddComponent<Image>().Color = Color.Red;
        // Parented to the canvas and added after the masked branch, this square would be missing
        // if the clip rectangle stayed in force.
        Scenes.Image(canvas.Transform, Color.Green, new Vector2(512, 200), new Vector2(100, 100));
        run.Frames(1);
        Color At(float x, float y) => run.Pixel(UiSystem.CanvasToScreen(new Vector2(x, y)));
        Assert.True(Colors.Near(At(512, 600), Color.Red), "inside the mask");
        Assert.True(Colors.Near(At(512, 760), Color.Black), "child clipped above the mask");
        Assert.True(Colors.Near(At(350, 600), Color.Black), "child clipped left of the mask");
        Assert.True(Colors.Near(At(512, 200), Color.Green), "a graphic outside every mask is not clipped");
    }
}
