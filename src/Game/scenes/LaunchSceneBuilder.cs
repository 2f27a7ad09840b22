/*
 * Builds the screen shown while scenes load and wires it to a LoadSceneManager, which gets the
 * panel, the text, the bar, the minimum times and the first scene to load. Build only sets the
 * starting state, an empty bar and "0%"; progress is left to the manager.
 */
using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Services;
using Tolva.Game.Screens;

namespace Tolva.Game.Scenes;

/// <summary>Texts and tuning values of the launch scene.</summary>
public static class LaunchSceneLayout
{
    public const string Title = "TOLVA";
    public const float MinShowMs = 600f;
    public const float FirstLoadExtraMs = 900f;
    public static readonly Color Background = Color.FromHex("#16202A");
    public static readonly Color Bar = Color.FromHex("#F2A541");
    public static readonly Color BarBack = new(1, 1, 1, 0.15f);
}

/// <summary>Builds the launch scene: the global services and the scene loader with its progress screen.</summary>
public static class LaunchSceneBuilder
{
    public static void Build(Scene scene)
    {
        GlobalServices.Build();
        SceneKit.SceneServices();
        var root = SceneKit.Canvas("LoadSceneManager", 1000);
        var manager = root.GameObject.AddComponent<LoadSceneManager>();
        var screen = SceneKit.Panel("ProgressScreen", root, LaunchSceneLayout.Background);
        var t = screen.RectTransform;
        // Title and bar are anchored at 0.6 and 0.4 of the panel's height with no offset, so they
        // keep their proportions on a taller screen.
        var title = SceneKit.Label("Title", t, new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(900, 200), LaunchSceneLayout.Title, 140);
        var back = SceneKit.Rect("BarBack", t, new Vector2(0.5f, 0.4f), Vector2.Zero, new Vector2(700, 40));
        SceneKit.Image(back, LaunchSceneLayout.BarBack).RaycastTarget = false;
        var fillRt = SceneKit.Fill("BarFill", back);
        var fill = SceneKit.Image(fillRt, LaunchSceneLayout.Bar);
        // A filled image draws the share given by FillAmount, so the bar grows without its rect
        // being resized.
        fill.Type = ImageType.Filled;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        // Shares the bar's anchor: 80 lower, half of 40 and half of 80 leave a gap of 20 between
        // them.
        var label = SceneKit.Label("ProgressText", t, new Vector2(0.5f, 0.4f), new Vector2(0, -80), new Vector2(400, 80), "0%", 56);
        manager.progressScreen = screen.GameObject;
        manager.progressText = label;
        manager.progressFill = fill;
        manager.hideOnLoadEnd = title.GameObject;
        manager.minShowMs = LaunchSceneLayout.MinShowMs;
        manager.firstLoadExtraMs = LaunchSceneLayout.FirstLoadExtraMs;
        manager.firstScene = LoadSceneManager.MainScene;
        SceneKit.MainCamera(LaunchSceneLayout.Background);
    }
}
