using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Gameplay;
using Tolva.Game.Scenes;
using Tolva.Game.Screens;
using Tolva.Game.Services;
using Color = Tolva.Engine.Color;

namespace Tolva.Window.Tests;

/// <summary>The veil the home menu lays over the 3-D scene, seen in pixels: it darkens the board behind
/// the buttons but leaves the goal number over the board as bright as it is in play.</summary>
[Collection("Window")]
public class HomeVeilTests(WindowFixture fixture)
{
    static void Resize(WindowRun run, int width, int height)
    {
        run.Backend.SetWindowSize(width, height);
        for (int i = 0; i < 60 && run.Backend.Letterbox.WindowWidth != width; i++) run.Frames(1);
        Assert.Equal(width, run.Backend.Letterbox.WindowWidth);
    }

    /// <summary>The goal number's box on the screen, from its glyphs' vertices.</summary>
    internal static (Vector2 min, Vector2 max) GoalBox()
    {
        var cam = Camera.Main!;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var r in GameObject.Find("GoalNumber")!.GetComponentsInChildren<MeshRenderer>())
        {
            var m = r.Transform.LocalToWorldMatrix;
            foreach (var v in r.Mesh!.Vertices)
            {
                var s = cam.WorldToScreenPoint(Vector3.Transform(v, m));
                min = Vector2.Min(min, new Vector2(s.X, s.Y));
                max = Vector2.Max(max, new Vector2(s.X, s.Y));
            }
        }
        Assert.True(max.X > min.X + 20 && max.Y > min.Y + 10, $"the goal number is on the screen ({min}–{max})");
        return (min, max);
    }

    static bool Gold(Color c) => c.R > 0.6f && c.G > 0.45f && c.B < c.R - 0.3f;

    static Color Mean(IEnumerable<Color> cs)
    {
        var list = cs.ToList();
        Assert.NotEmpty(list);
        return new Color(list.Average(c => c.R), list.Average(c => c.G), list.Average(c => c.B));
    }

    static IEnumerable<Vector2> Points(Vector2 min, Vector2 max)
    {
        for (int y = (int)min.Y; y < (int)max.Y; y++)
            for (int x = (int)min.X; x < (int)max.X; x++)
                yield return new Vector2(x, y);
    }

    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(1280, 1024)]
    public void The_home_veil_leaves_the_goal_number_lit_and_darkens_the_scene_behind_the_play_button(int width, int height)
    {
        using var run = new WindowRun(fixture);
        try
        {
            Resize(run, width, height);
            run.OpenHome(artByPath: true);
            run.Frames(60);
            var (gMin, gMax) = GoalBox();
            var home = run.Capture($"home-veil-{width}x{height}");
            // Left of the play button, off the board: only the backdrop and the veil over it.
            var (pMin, pMax) = ((RectTransform)GameObject.Find("PlayButton")!.Transform).GetCanvasBounds();
            var besideMin = new Vector2(Screen.Width * 0.02f, Scenes.CanvasToPixels(pMin).Y);
            var besideMax = new Vector2(Screen.Width * 0.15f, Scenes.CanvasToPixels(pMax).Y);

            GameObject.Find("PlayButton")!.GetComponent<Button>()!.OnClick.Invoke();
            var pc = PlayerController.instance!;
            run.RunUntil(() => pc.shotState == 1, "the level");
            // A new player's tutorial lays its band over the goal number; later games show none.
            MainController.instance!.HidePanel(GameCodes.Panel.Tutorial);
            run.Frames(30);
            Assert.Equal((gMin, gMax), GoalBox());   // the camera has not moved
            var play = run.Capture($"play-veil-{width}x{height}");

            // The goal number's gold pixels in play, and the same pixels on the home menu.
            var goal = Points(gMin, gMax).Where(p => Gold(play.At(p))).ToList();
            Assert.True(goal.Count > (gMax.X - gMin.X) * (gMax.Y - gMin.Y) * 0.1f, $"the goal number shows gold in play ({goal.Count} pixels)");
            var inPlay = Mean(goal.Select(play.At));
            var onHome = Mean(goal.Select(home.At));
            Assert.True(Colors.Near(onHome, inPlay, 0.06f), $"the goal number on the home menu {onHome} is as lit as in play {inPlay}");

            // Beside the play button the scene is as dark as under the whole veil.
            var veil = MainSceneLayout.HomeVeil;
            var scene = Mean(Points(besideMin, besideMax).Select(play.At));
            var veiled = Mean(Points(besideMin, besideMax).Select(home.At));
            var expected = Color.Lerp(scene, new Color(veil.R, veil.G, veil.B), veil.A);
            Assert.True(Colors.Near(veiled, expected, 0.05f), $"beside the play button {veiled}, the scene {scene} under the full veil {expected}");
            Assert.True(Colors.Brightness(veiled) < Colors.Brightness(scene) * 0.6f, $"beside the play button {veiled} is darker than the scene {scene}");
        }
        finally
        {
            Resize(run, 540, 960);
        }
    }
}
