using System.Numerics;
using Raylib_cs;
using Tolva.Engine;
using Tolva.Game.Gameplay;
using Tolva.Game.Scenes;
using Tolva.Game.Screens;
using Tolva.Game.Services;
using Color = Tolva.Engine.Color;

namespace Tolva.Window.Tests;

/// <summary>Screen captures of the level, stick, store and link scenes.</summary>
[Collection("Window")]
public class MenuCaptureTests(WindowFixture fixture)
{
    static Color[] Read(string path, out int w, out int h)
    {
        var img = Raylib.LoadImage(path);
        try
        {
            w = img.Width; h = img.Height;
            var px = new Color[w * h];
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    px[(h - 1 - y) * w + x] = Color.FromBytes(c.R, c.G, c.B);
                }
            return px;
        }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>Share of the pixels of a widget's rectangle (shrunk a little) near a colour.</summary>
    static float Share(Color[] px, int w, RectTransform r, Color c, float tol)
    {
        float k = Screen.Width / Canvas.ReferenceWidth;
        var (min, max) = r.GetCanvasBounds();
        var size = max - min;
        min = (min + size * 0.1f) * k;
        max = (max - size * 0.1f) * k;
        int n = 0, hit = 0;
        for (int y = (int)min.Y; y < (int)max.Y; y++)
            for (int x = (int)min.X; x < (int)max.X; x++)
            {
                n++;
                var p = px[Math.Clamp(y, 0, px.Length / w - 1) * w + Math.Clamp(x, 0, w - 1)];
                if (MathF.Abs(p.R - c.R) <= tol && MathF.Abs(p.G - c.G) <= tol && MathF.Abs(p.B - c.B) <= tol) hit++;
            }
        return n == 0 ? 0 : hit / (float)n;
    }

    static Color[] Capture(WindowRun run, string name, out int w)
    {
        var path = run.CaptureFile(name);
        return Read(path, out w, out _);
    }

    static void Open(WindowRun run, string scene)
    {
        LoadSceneManager.GoToScene(scene);
        for (int i = 0; i < 1500 && !(SceneManager.ActiveSceneName == scene && LoadSceneManager.instance is { isLoading: false }); i++) run.Frames();
        Assert.Equal(scene, SceneManager.ActiveSceneName);
        run.Frames(10);
    }

    static RectTransform Rect(Component c) => (RectTransform)c.Transform;

    [WindowFact]
    public void Menu_scenes_draw_their_lists_models_and_buttons()
    {
        using var run = new WindowRun(fixture);
        // With a project page the link scene has its link buttons.
        PlayerPrefs.SetString(StoredKeys.ProjectPage, "https://example.org/tolva");
        run.OpenHome();

        Open(run, LoadSceneManager.LevelScene);
        var px = Capture(run, "levels", out int w);
        var lc = LevelSceneController.instance!;
        var rows = lc.pagers[0]!.pages.Single(p => p.Name == "0").Transform;
        Assert.True(Share(px, w, Rect(rows.GetChild(1)), LevelSceneLayout.RowColors[1], 0.1f) > 0.3f, "the second world row is drawn in its colour");
        Assert.True(Share(px, w, Rect(rows.GetChild(0)), LevelSceneLayout.CurrentWorld, 0.1f) > 0.3f, "the current world is tinted");

        lc.SwitchPage(1);
        run.Frames(10);
        px = Capture(run, "level-grid", out w);
        var cells = lc.pagers[1]!.pages.Single(p => p.Name == "0").Transform;
        Assert.True(Share(px, w, Rect(cells.GetChild(0)), LevelSceneLayout.CurrentLevel, 0.1f) > 0.3f, "the current level is tinted");

        Open(run, LoadSceneManager.StickScene);
        px = Capture(run, "sticks", out w);
        var sc = StickSceneController.instance!;
        var cam = Camera.Main!;
        var mid = cam.WorldToScreenPoint(StickSceneLayout.PreviewAt);
        int h = px.Length / w, drawn = 0;
        for (int y = (int)mid.Y - 60; y < (int)mid.Y + 60; y++)
            for (int x = 0; x < w; x++)
            {
                var p = px[Math.Clamp(y, 0, h - 1) * w + x];
                if (MathF.Abs(p.R - StickSceneLayout.Background.R) + MathF.Abs(p.G - StickSceneLayout.Background.G) + MathF.Abs(p.B - StickSceneLayout.Background.B) > 0.15f) drawn++;
            }
        Assert.True(drawn > 100, $"the preview stick is drawn ({drawn} pixels)");
        Assert.True(Share(px, w, Rect(sc.actionButtons[2]!), UiArt(), 0.15f) > 0.2f, "the in-use button is drawn");

        sc.panelMaker!.ScrollBy(4 * sc.panelMaker.pageWidth);
        sc.panelMaker.SnapToPage();
        run.Frames(5);
        px = Capture(run, "stick-buy", out w);
        Assert.True(Share(px, w, Rect(sc.actionButtons[0]!), SceneKit.ButtonColor, 0.12f) > 0.2f, "the buy button is drawn");

        Open(run, LoadSceneManager.StoreScene);
        px = Capture(run, "store", out w);
        Assert.True(Share(px, w, Rect(GameObject.Find("UploadButton")!.GetComponent<Button>()!), SceneKit.ButtonColor, 0.12f) > 0.3f, "the upload button is drawn");

        Open(run, LoadSceneManager.IntroScene);
        px = Capture(run, "links", out w);
        Assert.True(Share(px, w, Rect(GameObject.Find("MakerPageButton")!.GetComponent<Button>()!), SceneKit.ButtonColor, 0.12f) > 0.3f, "the link buttons are drawn");
    }

    static Color UiArt() => Tolva.Game.Content.UiArt.Tint(Tolva.Game.Content.UiColor.Green);
}
