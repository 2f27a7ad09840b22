using System.Numerics;
using Tolva.Engine.Desktop;

namespace Tolva.Window.Tests;

public class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]      // exact
    [InlineData(1080, 960, 270, 0, 540, 960)]   // wide: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]   // tall: bars above and below
    [InlineData(270, 480, 0, 0, 270, 480)]      // smaller, same aspect
    [InlineData(1, 1, 0, 0, 1, 1)]              // never an empty area
    public void Area_keeps_aspect_and_is_centred(int ww, int wh, int x, int y, int w, int h)
    {
        var box = Letterbox.Fit(ww, wh, 540f / 960f);
        Assert.Equal((x, y, w, h), (box.X, box.Y, box.Width, box.Height));
    }

    [Fact]
    public void Window_positions_map_to_game_area_with_y_up()
    {
        var box = Letterbox.Fit(1080, 960, 540f / 960f);
        Assert.Equal(new Vector2(0, 960), box.WindowToGame(new Vector2(270, 0)));      // top left of the area
        Assert.Equal(new Vector2(540, 0), box.WindowToGame(new Vector2(810, 960)));    // bottom right
        Assert.Equal(new Vector2(100, 50), box.WindowToGame(new Vector2(370, 910)));
        Assert.True(box.WindowToGame(new Vector2(100, 500)).X < 0);                     // on the left bar
        Assert.False(box.Contains(new Vector2(100, 500)));
        var p = new Vector2(123, 456);
        Assert.Equal(p, box.WindowToGame(box.GameToWindow(p)));
    }
}
