using System.Numerics;
using Tolva.Engine;
using Color = Tolva.Engine.Color;

namespace Tolva.Window.Tests;

/// <summary>A window wider than the game: the bars beside the game area show the game's own scene.</summary>
[Collection("Window")]
public class WideWindowTests(WindowFixture fixture)
{
    [WindowFact]
    public void Side_bars_carry_on_the_scene_and_the_area_stays_as_it_was()
    {
        using var run = new WindowRun(fixture);
        try
        {
            run.OpenHome(artByPath: true);
            run.Frames(60);
            var alone = run.Capture("wide-alone");
            run.Backend.SetWindowSize(1080, 960);
            for (int i = 0; i < 60 && run.Backend.Letterbox.WindowWidth != 1080; i++) run.Frames(1);
            Assert.Equal(270, run.Backend.Letterbox.X);
            run.Frames(2);
            var inArea = run.Capture("wide-area");
            var path = Path.Combine(run.Dir, "captures", "wide-window.png");
            Assert.True(run.Backend.CaptureWindow(path));
            if (Environment.GetEnvironmentVariable("TOLVA_KEEP_CAPTURES") is { Length: > 0 } keep) File.Copy(path, Path.Combine(keep, "wide-window.png"), true);
            var window = new Shot(path);
            Assert.Equal(1080, window.Width);

            int near = 0, dark = 0, rows = 0;
            for (int y = 20; y < 940; y += 10)
            {
                // Window rows from the bottom: the bar's pixel beside the area's left edge, and the area's edge.
                var bar = window.At(new Vector2(266, y));
                var edge = window.At(new Vector2(272, y));
                if (Colors.Brightness(bar) < 0.03f) dark++;
                // Above the home menu's veil (an interface layer, kept to the area) the two are one picture.
                if (y > 780)
                {
                    rows++;
                    if (Colors.Near(bar, edge, 0.08f)) near++;
                }
                // The area itself is drawn as in a window of its own size.
                Assert.True(Colors.Near(alone.At(new Vector2(2, y)), inArea.At(new Vector2(2, y)), 0.1f), $"the area's edge at {y} is unchanged");
            }
            Assert.True(dark == 0, $"{dark} bar pixels are black");
            Assert.True(near > rows * 0.8f, $"the bar carries on the area's picture ({near} of {rows} rows alike)");
        }
        finally
        {
            run.Backend.SetWindowSize(540, 960);
            for (int i = 0; i < 60 && run.Backend.Letterbox.WindowWidth != 540; i++) run.Frames(1);
        }
    }
}
