/*
 * Plays one short game from the launch scene to the result and checks a capture at each stage:
 * progress screen, home menu, level, win burst and result. The board is set up before the scenes
 * load, so that a single shot merges two balls and wins. Buttons are pressed through their click
 * events and the shot is set directly on the player controller, so no pointer input is involved.
 * Waits on game state separate the stages, and fixed frame counts let effects develop before a
 * capture.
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

/// <summary>Screen captures of the home menu, a level in play and the result, from the launch scene on.</summary>
[Collection("Window")]
public class LoopCaptureTests(WindowFixture fixture)
{
    /// <summary>
    /// Gives the centre in capture pixels, which is what the colour checks work in.
    /// </summary>
    static Vector2 CentreOf(string name) => Scenes.CanvasToPixels(((RectTransform)GameObject.Find(name)!.Transform).CanvasCenter);

    /// <summary>
    /// Rejects a blank or black frame first, so that a drawing failure is reported as such and not
    /// as a missing button or title.
    /// </summary>
    static Shot Capture(WindowRun run, string name)
    {
        var shot = run.Capture(name);
        Assert.True(shot.DistinctColours() > 12, $"{name}: the frame is nearly uniform");
        Assert.True(shot.MeanBrightness() > 0.04f, $"{name}: the frame is black");
        return shot;
    }

    /// <summary>
    /// Invokes the click event directly, so whether the button would accept a press has to be
    /// asserted separately.
    /// </summary>
    static void Press(string name)
    {
        var b = GameObject.Find(name)!.GetComponent<Button>()!;
        Assert.True(b.Interactable);
        b.OnClick.Invoke();
    }

    [WindowFact]
    public void Home_menu_level_and_result_show_what_they_should()
    {
        using var run = new WindowRun(fixture);
        // Two balls of 1024: one straight shot wins the level (the adjustment belongs to this run).
        MainSceneBuilder.ConfigureBoard = parts =>
        {
            // The rows and the ball count are replaced before the launch scene loads, as the board
            // is built from them later.
            parts.LevelConfigs.rows = Enumerable.Range(0, 20).Select(_ => new LevelConfigInfo("2")).ToArray();
            parts.LevelConfigs.totalBalls = 2;
        };
        PlayerPrefs.SetInt(StoredKeys.HouseAds, 0); // the result itself, no advert over it
        SceneCatalog.RegisterAll();
        run.Runtime.LoadSceneNow(SceneCatalog.LaunchScene);
        // Few enough frames that loading is still under way, which the isLoading assertion after
        // the capture confirms.
        run.Frames(20);
        var progress = Capture(run, "progress");
        Assert.True(LoadSceneManager.instance!.isLoading);
        Assert.True(progress.Share(Vector2.Zero, new Vector2(progress.Width, progress.Height), LaunchSceneLayout.Background, 0.03f) > 0.6f,
            "the progress screen covers the screen");
        Assert.True(progress.Share(Vector2.Zero, new Vector2(progress.Width, progress.Height), LaunchSceneLayout.Bar, 0.1f) > 0.002f,
            "the progress bar is partly filled");
        run.RunUntilHome();

        var home = Capture(run, "home");
        var play = CentreOf("PlayButton");
        var buttonSize = Scenes.CanvasToPixels(((RectTransform)GameObject.Find("PlayButton")!.Transform).Size);
        // The sampled box reaches 0.45 of the size to each side of the centre, the inner 90
        // percent of the button, so its edges and the scene around it stay out of the share.
        Assert.True(home.Share(play - buttonSize * 0.45f, play + buttonSize * 0.45f, SceneKit.ButtonColor, 0.12f) > 0.4f, "the play button is drawn");
        Assert.True(home.Share(play - buttonSize * 0.45f, play + buttonSize * 0.45f, Color.Black, 0.25f) > 0.01f, "the play button has its label");

        run.Frames(2);
        Press("PlayButton");
        var pc = PlayerController.instance!;
        // The level accepts a shot only once shotState is 1, so the setup below waits for it.
        run.RunUntil(() => pc.shotState == 1, "the level");
        var level = Capture(run, "level");
        var cam = Camera.Main!;
        var boardColour = pc.background!.GetComponent<MeshRenderer>()!.Material.Color;
        var ball = pc.balls.First(b => b.value == 1024);
        // The ball's world position is projected through the camera to find the pixel to sample; a
        // colour close to the board's would mean no ball was drawn there.
        var ballPx = cam.WorldToScreenPoint(ball.Transform.Position);
        var ballColour = level.At(new Vector2(ballPx.X, ballPx.Y));
        Assert.False(Colors.Near(ballColour, boardColour, 0.05f), $"a ball is drawn on the board ({ballColour})");
        Assert.True(level.Share(Vector2.Zero, new Vector2(level.Width, level.Height), boardColour, 0.12f) > 0.05f, "the board is in view");

        var big = pc.balls.Where(b => b.value == 1024).ToList();
        // The phase, the selected ball, the aim and the power are all set before FireShot starts.
        MainController.instance!.playPhase = 1;
        pc.selectedBall = big[0];
        pc.SetAimMode(0);
        pc.stick!.Transform.LocalPosition = big[0].Transform.LocalPosition;
        var target = big[1].Transform.LocalPosition;
        // Taking the first ball's height keeps the aim level, so the cue does not tilt up or down
        // towards the second ball.
        target.Y = big[0].Transform.LocalPosition.Y;
        // The ball positions are local to the board, while LookAt needs a world point, hence the
        // conversion through the board's transform.
        pc.stick.Transform.LookAt(pc.boardRoot!.Transform.TransformPoint(target), Vector3.UnitY);
        pc.power = 1f;
        pc.StartCoroutine(pc.FireShot());
        // Reaching 2048 bursts over the board, and the burst shows before the result covers it.
        ParticleBurst? Win() => pc.boardRoot!.GetComponentsInChildren<ParticleBurst>().FirstOrDefault(b => b.GameObject.Name.StartsWith("WinEffect") && b.IsAlive);
        // Searches again on every frame, because the burst does not exist until the merge happens.
        run.RunUntil(() => Win() != null, "the win burst");
        run.Frames(8);
        // Guards the capture: had the result already opened, the gold count could be taken from
        // the wrong screen.
        Assert.NotEqual(GameCodes.State.Result, MainController.instance.currentState);
        var win = Capture(run, "win");
        // Blue must lie at least 0.15 below red, which keeps white highlights out. The threshold
        // is half a percent of the frame, 2592 pixels at 540 by 960.
        Assert.True(win.Count(c => c.R > 0.8f && c.G > 0.6f && c.B < c.R - 0.15f) > win.Width * win.Height / 200, "the win burst glows gold over the board");
        run.RunUntil(() => MainController.instance.currentState == GameCodes.State.Result, "the result");
        run.Frames(150); // the titles fade in

        var result = Capture(run, "result");
        var title = CentreOf("ResultTitle");
        var titleSize = Scenes.CanvasToPixels(((RectTransform)GameObject.Find("ResultTitle")!.Transform).Size);
        // The letters fill only a small part of the title's box, so a share of 2 percent is
        // enough.
        Assert.True(result.Share(title - titleSize * 0.5f, title + titleSize * 0.5f, MainController.instance.winColor, 0.15f) > 0.02f,
            "the title is drawn in the win colour");
        var dialog = CentreOf("PlayAgainButton");
        Assert.True(result.Share(dialog - new Vector2(40, 20), dialog + new Vector2(40, 20), SceneKit.ButtonColor, 0.12f) > 0.3f, "the play-again button is drawn");
        // The single merge of 1024 and 1024 scores the value it makes, 2048, so any other number
        // means a missing or extra merge.
        Assert.Equal("2048", GameObject.Find("ResultScore")!.GetComponent<Text>()!.Content);
    }
}
