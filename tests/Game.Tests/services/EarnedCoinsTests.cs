/*
 * Checks the popup that announces earned coins: it grows in, waits, slides off in the chosen
 * direction and removes itself after about five seconds. Popup builds one from the manager's
 * template under a new canvas and sets direction, place and amount before any frame runs. The
 * tests then advance the host's time and read the panel's place and scale.
 */
using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Services;

namespace Tolva.Game.Tests;

public class EarnedCoinsTests
{
    static EarnedCoinsManager Popup(int direction = 0)
    {
        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var template = EarnedCoinsManager.Template(null);
        var popup = EngineObject.Instantiate(template, canvas.Transform).GetComponent<EarnedCoinsManager>()!;
        popup.slideDirection = direction;
        // Not zero on either axis, so an axis that should stay put can be told from one that slid:
        // direction 1 ends at (far, 20), direction 0 at (10, far).
        popup.panel!.AnchoredPosition = new Vector2(10, 20);
        popup.SetAmount(15);
        return popup;
    }

    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(1, 1, 0)]
    [InlineData(2, 0, -1)]
    [InlineData(3, -1, 0)]
    [InlineData(4, 0, 0)] // pops in and stays
    [InlineData(7, 0, 0)] // no slide at all
    public void It_slides_off_the_screen_in_its_direction(int direction, int dx, int dy)
    {
        using var h = new ServicesHost(boot: true);
        // The longer side is the distance on both axes, and the end point does not depend on the
        // start.
        float far = MathF.Max(GlobalGameHelper.refWidth, GlobalGameHelper.refHeight);
        Assert.True(far > 1024f); // portrait: the height is the longer side
        var popup = Popup(direction);
        h.Host.Seconds(2f);
        var expected = new Vector2(dx == 0 ? 10 : dx * far, dy == 0 ? 20 : dy * far);
        Assert.True(Vector2.Distance(expected, popup.panel!.AnchoredPosition) < 0.01f, $"at {popup.panel.AnchoredPosition}");
        Assert.Equal(Vector3.One, popup.panel.LocalScale);
    }

    [Fact]
    public void With_the_defaults_it_pops_in_waits_slides_and_is_gone_at_five_seconds()
    {
        using var h = new ServicesHost(boot: true);
        var popup = Popup();
        h.Host.Seconds(0.1f);
        Assert.InRange(popup.panel!.LocalScale.X, 0.01f, 0.9f);
        Assert.Equal("+15", popup.coinText!.Content);
        h.Host.Seconds(0.5f);
        Assert.Equal(1f, popup.panel.LocalScale.X, 3);
        Assert.Equal(20f, popup.panel.AnchoredPosition.Y, 3); // still waiting at 0.6 s
        h.Host.Seconds(0.65f);
        Assert.InRange(popup.panel.AnchoredPosition.Y, 21f, GlobalGameHelper.refHeight - 1f); // on its way at 1.25 s
        // The steps add up to 4.85 s here and to 5.05 s after the next one, on either side of the
        // five seconds.
        h.Host.Seconds(3.6f);
        Assert.True(popup.Alive());
        h.Host.Seconds(0.2f);
        Assert.False(popup.Alive());
    }
}
