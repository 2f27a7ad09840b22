/*
 * Plays the power slider with real pointer input and checks the strike, the stored power and the
 * knob's way back to zero. A ball is first picked by a tap, which moves the controller from shot
 * state 1 to 2, and a pull that is let go then strikes and moves it to 4. Without a selection a
 * release must leave no power behind, or the next pull would start from a false value.
 */
using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Gameplay;

namespace Tolva.Game.Tests;

/// <summary>The power slider driven through the pointer, as a player pulls it.</summary>
public class PowerSliderTests
{
    static BoardFixture Ready()
    {
        var f = new BoardFixture(p => BoardFixture.UseTable(p, 1, 0, new LevelConfigInfo()));
        f.ReadyEmptyBoard();
        return f;
    }

    static void Select(BoardFixture f, BlockManager ball)
    {
        // Board coordinates are turned into a screen position, then pressed and released there.
        // The state check stops the test early if the tap missed.
        var at = f.ScreenOfBoard(ball.Transform.LocalPosition);
        f.Pointer(at, true);
        f.Pointer(at, false);
        f.Host.Frames(2);
        Assert.Equal(2, f.Pc.shotState);
    }

    /// <summary>Presses the bar's left end, drags to a share of its width and lets go.</summary>
    static void Pull(BoardFixture f, float share)
    {
        var rt = (RectTransform)f.Parts.PowerSlider.Transform;
        var c = UiTestDriver.CenterOf(f.Parts.PowerSlider);
        // The centre less half the width gives the left end. The press lands one unit inside it,
        // so that it surely hits the bar.
        float left = c.X - rt.Size.X / 2, width = rt.Size.X;
        var ui = new UiTestDriver(f.Host);
        ui.PointerDownAt(new Vector2(left + 1, c.Y));
        ui.DragTo(new Vector2(left + width * share, c.Y), 3);
        ui.Release();
    }

    [Theory]
    [InlineData(0.03f)]
    [InlineData(0.07f)]
    [InlineData(0.6f)]
    public void Any_pull_with_a_ball_picked_strikes_and_the_knob_returns(float share)
    {
        // The smallest share, 0.03, shows that there is no dead zone near the left end.
        using var f = Ready();
        var ball = f.Place(4, new Vector3(0, 0, 0));
        f.Host.Frames(2);
        Select(f, ball);
        Pull(f, share);
        Assert.Equal(4, f.Pc.shotState);
        // The knob glides back, so the test allows 0.8 s before it expects zero.
        f.Host.Seconds(0.8f);
        Assert.Equal(0f, f.Parts.PowerSlider.Value, 3);
        Assert.True(ball.body!.Velocity.Length() > 0.5f, "the ball was struck");
    }

    [Fact]
    public void A_pull_with_no_ball_picked_moves_nothing_and_the_next_pull_starts_from_the_left_end()
    {
        using var f = Ready();
        var ball = f.Place(4, new Vector3(0, 0, 0));
        f.Host.Frames(2);
        Assert.Equal(1, f.Pc.shotState);
        // Nothing is selected, so both the knob and the power read zero right after the release,
        // with no wait.
        Pull(f, 0.5f);
        Assert.Equal(0f, f.Parts.PowerSlider.Value, 3);
        Assert.Equal(0f, f.Pc.power, 3);
        Assert.Equal(1, f.Pc.shotState);

        Select(f, ball);
        Pull(f, 0.3f);
        Assert.Equal(4, f.Pc.shotState);
        // Compared to one decimal, which leaves room for the difference between the pointer's
        // share of the bar and the slider's own value.
        Assert.Equal(0.3f, f.Pc.power, 1);
    }

    [Fact]
    public void A_release_that_does_not_strike_still_returns_the_knob()
    {
        using var f = Ready();
        var ball = f.Place(4, new Vector3(0, 0, 0));
        f.Host.Frames(2);
        Select(f, ball);
        var slider = f.Parts.PowerSlider;
        var rt = (RectTransform)slider.Transform;
        var c = UiTestDriver.CenterOf(slider);
        var ui = new UiTestDriver(f.Host);
        ui.PointerDownAt(new Vector2(c.X - rt.Size.X / 2 + 1, c.Y));
        ui.DragTo(new Vector2(c.X, c.Y), 3);
        // Cancelled between drag and release, so the release finds a charged slider but no ball to
        // strike.
        f.Pc.CancelSelection();                      // the selection went (cancel, or the ball merged away)
        ui.Release();
        Assert.Equal(1, f.Pc.shotState);
        f.Host.Seconds(0.8f);
        Assert.Equal(0f, slider.Value, 3);
        Assert.Equal(0f, f.Pc.power, 3);
    }
}
