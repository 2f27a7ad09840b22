/*
 * Drives the game window through four scenes in one run and samples the colours of a capture from
 * each, to prove that lists, the preview model and the buttons reach the screen. The scenes are
 * visited in a fixed sequence, so each step works on the state the one before it left. Open makes
 * the scene changes and lets the new scene settle; Rect gives the screen area whose colour share
 * is then measured against a layout colour.
 */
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
    /// <summary>
    /// Loading spreads over frames, so this steps until the scene is active and the loader is idle.
    /// The cap of 1500 frames turns a scene that never activates into a failed assertion instead of
    /// a hang.
    /// </summary>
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
        var px = run.Capture("levels");
        var lc = LevelSceneController.instance!;
        var rows = lc.pagers[0]!.pages.Single(p => p.Name == "0").Transform;
        Assert.True(px.Share(Rect(rows.GetChild(1)), LevelSceneLayout.RowColors[1], 0.1f) > 0.3f, "the second world row is drawn in its colour");
        Assert.True(px.Share(Rect(rows.GetChild(0)), LevelSceneLayout.CurrentWorld, 0.1f) > 0.3f, "the current world is tinted");

        // The capture is a snapshot, so it has to be taken again after the switch and the frames
        // that follow it.
        lc.SwitchPage(1);
        run.Frames(10);
        px = run.Capture("level-grid");
        var cells = lc.pagers[1]!.pages.Single(p => p.Name == "0").Transform;
        Assert.True(px.Share(Rect(cells.GetChild(0)), LevelSceneLayout.CurrentLevel, 0.1f) > 0.3f, "the current level is tinted");

        Open(run, LoadSceneManager.StickScene);
        px = run.Capture("sticks");
        var sc = StickSceneController.instance!;
        var cam = Camera.Main!;
        var mid = cam.WorldToScreenPoint(StickSceneLayout.PreviewAt);
        int drawn = 0;
        // Scans 120 rows around the preview's projected height across the full width. A pixel
        // counts when its three channel differences from the background add up to more than 0.15,
        // so the stick's own colours do not matter.
        for (int y = (int)mid.Y - 60; y < (int)mid.Y + 60; y++)
            for (int x = 0; x < px.Width; x++)
            {
                var p = px.At(new Vector2(x, y));
                if (MathF.Abs(p.R - StickSceneLayout.Background.R) + MathF.Abs(p.G - StickSceneLayout.Background.G) + MathF.Abs(p.B - StickSceneLayout.Background.B) > 0.15f) drawn++;
            }
        Assert.True(drawn > 100, $"the preview stick is drawn ({drawn} pixels)");
        Assert.True(px.Share(Rect(sc.actionButtons[2]!), UiArt(), 0.15f) > 0.2f, "the in-use button is drawn");

        // Scrolling goes by distance: four page widths, then a snap so that the list rests on a
        // whole page.
        sc.panelMaker!.ScrollBy(4 * sc.panelMaker.pageWidth);
        sc.panelMaker.SnapToNearestPage();
        run.Frames(5);
        px = run.Capture("stick-buy");
        Assert.True(px.Share(Rect(sc.actionButtons[0]!), SceneKit.ButtonColor, 0.12f) > 0.2f, "the buy button is drawn");

        Open(run, LoadSceneManager.StoreScene);
        px = run.Capture("store");
        Assert.True(px.Share(Rect(GameObject.Find("UploadButton")!.GetComponent<Button>()!), SceneKit.ButtonColor, 0.12f) > 0.3f, "the upload button is drawn");

        Open(run, LoadSceneManager.IntroScene);
        px = run.Capture("links");
        Assert.True(px.Share(Rect(GameObject.Find("MakerPageButton")!.GetComponent<Button>()!), SceneKit.ButtonColor, 0.12f) > 0.3f, "the link buttons are drawn");
    }

    static Color UiArt() => Tolva.Game.Content.UiArt.Tint(Tolva.Game.Content.UiColor.Green);
}
