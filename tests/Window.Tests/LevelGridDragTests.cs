using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Screens;

namespace Tolva.Window.Tests;

/// <summary>The level grid dragged with the mouse past either end: once let go, it comes to rest with its
/// first row below the header and every shown cell wholly in view.</summary>
[Collection("Window")]
public class LevelGridDragTests(WindowFixture fixture)
{
    [WindowTheory]
    [InlineData(-400f)]   // pulled down past its first row
    [InlineData(400f)]    // pushed up
    [InlineData(-60f)]    // a short pull inside the margin
    public void A_dragged_level_grid_rests_with_its_rows_in_view(float pixels)
    {
        using var run = new WindowRun(fixture);
        try
        {
            run.OpenHome();
            LoadSceneManager.GoToScene(LoadSceneManager.LevelScene);
            run.RunUntil(() => SceneManager.ActiveSceneName == LoadSceneManager.LevelScene && LoadSceneManager.instance is { isLoading: false }, "the level scene");
            var lc = LevelSceneController.instance!;
            lc.SwitchPage(1);
            run.Frames(40);
            var grid = lc.pagers[1]!;

            // The mouse presses in the grid, moves in small steps and lets go.
            var start = new Vector2(270, 600);
            run.Backend.InjectPointer(start, true);
            run.Frames(2);
            for (int i = 1; i <= 20; i++)
            {
                run.Backend.InjectPointer(start + new Vector2(0, pixels * i / 20f), true);
                run.Frames(1);
            }
            run.Backend.InjectPointer(start + new Vector2(0, pixels), false);
            run.Frames(120);
            run.CaptureFile("level-grid-drag" + pixels);

            var header = ((RectTransform)GameObject.Find("LevelHeader")!.Transform.Find("Header")!).GetCanvasBounds();
            var cells = grid.pages.Where(p => p.Alive()).SelectMany(p => p.Transform.Children)
                .Where(c => c.GameObject.ActiveInHierarchy).Select(c => ((RectTransform)c).GetCanvasBounds()).ToList();
            Assert.NotEmpty(cells);
            Assert.All(cells, c => Assert.True(c.max.Y <= header.min.Y + 0.5f, $"a cell ({c.min}–{c.max}) reaches under the header (from {header.min.Y})"));
            var first = grid.pages.Where(p => p.Alive() && p.Name == "0").SelectMany(p => p.Transform.Children).First();
            Assert.True(first.GameObject.ActiveInHierarchy, "the first row is shown");
        }
        finally { run.Backend.InjectPointer(null); }
    }
}
