/*
 * Plays one stroke in the running game with an injected pointer: it starts a game from the home
 * screen, taps the ball of kind 1, pulls the power slider and lets go. The shotState values 1, 2
 * and 4 are asserted on the way, because each input only makes sense in the state before it. At
 * the end the slider must be back at zero and the ball moved.
 */
using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Gameplay;
using Tolva.Game.Scenes;
using Tolva.Game.Screens;
using Tolva.Game.Services;

namespace Tolva.Window.Tests;

/// <summary>The power slider pulled through the window's own pointer, in the whole game.</summary>
[Collection("Window")]
public class PowerSliderWindowTests(WindowFixture fixture)
{
    [WindowTheory]
    [InlineData(0.04f)]
    [InlineData(0.07f)]
    [InlineData(0.5f)]
    public void A_short_or_long_pull_strikes_and_the_knob_comes_home(float share)
    {
        using var run = new WindowRun(fixture);
        var b = run.Backend;
        // The injected pointer takes window coordinates, so a canvas point goes to the screen
        // first and then through the letterbox.
        Vector2 Win(Vector2 canvas) => b.Letterbox.GameToWindow(UiSystem.CanvasToScreen(canvas));
        try
        {
            PlayerPrefs.SetInt(StoredKeys.HouseAds, 0);
            run.OpenHome();
            run.Frames(30);
            GameObject.Find("PlayButton")!.GetComponent<Button>()!.OnClick.Invoke();
            var pc = PlayerController.instance!;
            for (int i = 0; i < 1500 && pc.shotState != 1; i++) run.Frames();
            Assert.Equal(1, pc.shotState);

            var ball = pc.balls.First(x => x.kind == 1);
            var p = Camera.Main!.WorldToScreenPoint(ball.Transform.Position);
            var at = b.Letterbox.GameToWindow(new Vector2(p.X, p.Y));
            // Press and release get frames of their own, so the game sees both halves of the tap.
            b.InjectPointer(at, held: true); run.Frames(3);
            b.InjectPointer(at, held: false); run.Frames(3);
            Assert.Equal(2, pc.shotState);

            var before = ball.Transform.LocalPosition;
            var rt = (RectTransform)pc.powerSlider!.Transform;
            var c = UiTestDriver.CenterOf(pc.powerSlider);
            float left = c.X - rt.Size.X / 2, width = rt.Size.X;
            b.InjectPointer(Win(new Vector2(left + 2, c.Y)), held: true); run.Frames(2);
            // The pull arrives in four equal steps, one a frame: a share of 0.5 stands at 12.5,
            // 25, 37.5 and 50 percent of the width.
            for (int i = 1; i <= 4; i++) { b.InjectPointer(Win(new Vector2(left + width * share * i / 4f, c.Y)), held: true); run.Frames(1); }
            b.InjectPointer(Win(new Vector2(left + width * share, c.Y)), held: false); run.Frames(1);
            Assert.Equal(4, pc.shotState);
            b.InjectPointer(null);
            run.Frames(50);
            Assert.Equal(0f, pc.powerSlider.Value, 3);
            Assert.True(Vector3.Distance(before, ball.Transform.LocalPosition) > 0.2f, "the ball was struck");
        }
        finally
        {
            // The window is shared, so a failed assertion must not leave a held pointer to the
            // next test.
            b.InjectPointer(null);
        }
    }
}
