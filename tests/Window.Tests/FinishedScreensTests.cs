using System.Numerics;
using Raylib_cs;
using Tolva.Engine;
using Tolva.Game.Gameplay;
using Tolva.Game.Scenes;
using Tolva.Game.Screens;
using Tolva.Game.Services;
using Color = Tolva.Engine.Color;

namespace Tolva.Window.Tests;

/// <summary>The finished screens a player meets first, captured and checked in pixels: the home menu,
/// a level with the tutorial's hand, the result, the house advert card over it, and the store. With
/// TOLVA_DOCS_DIR set the captures are also written there (scripts/capture-docs.sh).</summary>
[Collection("Window")]
public class FinishedScreensTests(WindowFixture fixture)
{
    /// <summary>Captures the frame; <paramref name="docs"/> marks the ones the README shows.</summary>
    static Shot Capture(WindowRun run, string name, bool docs = true) =>
        run.Capture(name, docs ? Environment.GetEnvironmentVariable("TOLVA_DOCS_DIR") : null);

    [WindowFact]
    public void Home_level_result_advert_and_store_as_a_new_player_sees_them()
    {
        using var run = new WindowRun(fixture);
        run.OpenHome(artByPath: true);
        run.Frames(60); // the entrance effects settle

        var home = Capture(run, "home");
        Assert.True(home.Share("PlayButton", SceneKit.ButtonColor, 0.12f) > 0.4f, "the play button is drawn");

        MainController.instance!.ShowState(GameCodes.State.Languages);
        run.Frames(40);
        var languages = Capture(run, "languages");
        // The menu under the dialog reads as background, and the dialog's close button is its own.
        Assert.True(languages.Share("StoreButton", SceneKit.ButtonColor, 0.15f) < 0.02f, "the home buttons do not show through");
        Assert.True(languages.Share("LanguageClose", SceneKit.ButtonColor, 0.15f) > 0.3f, "the close button is drawn");
        var (dMin, dMax) = ((RectTransform)GameObject.Find("LanguageDialog")!.Transform).GetCanvasBounds();
        var (cMin, cMax) = ((RectTransform)GameObject.Find("LanguageClose")!.Transform).GetCanvasBounds();
        Assert.True(cMin.X >= dMin.X && cMin.Y >= dMin.Y && cMax.X <= dMax.X && cMax.Y <= dMax.Y, "the close button sits inside the dialog");
        MainController.instance.ShowState(GameCodes.State.Home);
        run.Frames(5);

        GameObject.Find("PlayButton")!.GetComponent<Button>()!.OnClick.Invoke();
        var pc = PlayerController.instance!;
        run.RunUntil(() => pc.shotState == 1, "the level");
        // The player taps the marked ball: the tutorial's hand shows how to turn the cue.
        MainController.instance.playPhase = 1;
        var top = pc.balls.Where(b => b.kind == 1).OrderBy(b => b.value).Last();
        pc.selectedBall = top;
        pc.SetAimMode(0);
        pc.ShowTutorialStep(1);
        run.Frames(20);
        var level = Capture(run, "level");
        var finger = (RectTransform)pc.tutorialFinger!.Transform;
        var (fMin, fMax) = finger.GetCanvasBounds();
        int white = 0, dark = 0;
        for (float y = fMin.Y; y < fMax.Y; y += 2)
            for (float x = fMin.X; x < fMax.X; x += 2)
            {
                var c = level.At(Scenes.CanvasToPixels(new Vector2(x, y)));
                if (c.R > 0.9f && c.G > 0.9f && c.B > 0.9f) white++;
                if (c.R < 0.25f && c.G < 0.25f && c.B < 0.3f) dark++;
            }
        Assert.True(white > 100 && dark > 40, $"the hand is drawn white with a dark outline ({white} white, {dark} dark)");

        // The next step points at the power slider; the whole hand stays on the screen as it pulls.
        pc.ShowTutorialStep(2);
        for (int i = 0; i < 6; i++)
        {
            run.Frames(14);
            var (hMin, hMax) = finger.GetCanvasBounds();
            Assert.True(hMin.X >= 0 && hMin.Y >= 0 && hMax.X <= Canvas.ReferenceWidth, $"the hand ({hMin}–{hMax}) is on the screen");
        }
        Capture(run, "level-power", docs: false);

        // The level is won as by the merge into 2048, with the points of such a game.
        ScoreManager.instance!.AddScore(2736);
        pc.reached2048 = 1;
        pc.StartCoroutine(pc.LevelEnd());
        run.RunUntil(() => MainController.instance.currentState == GameCodes.State.Result, "the result");
        run.Frames(100); // the titles fade in, the advert still waits
        Assert.Equal(HouseAds.None, HouseAds.Showing);
        var result = Capture(run, "result");
        Assert.True(result.Share("ResultTitle", MainController.instance.winColor, 0.15f, 0f) > 0.02f, "the title is drawn in the win colour");
        Assert.True(result.Share("PlayAgainButton", SceneKit.ButtonColor, 0.12f) > 0.3f, "the play-again button is drawn");

        run.RunUntil(() => HouseAds.Showing == HouseAds.Interstitial, "the house advert");
        run.Frames(10);
        var advert = Capture(run, "advert");
        Assert.True(advert.Share("HouseAdName", HouseAds.TitleColor, 0.12f, 0.05f) > 0.04f, "the card shows the game's title");
        for (int i = 0; i < HouseAds.CardBalls.Length; i++)
        {
            var ball = (RectTransform)GameObject.Find("HouseAdBall" + i)!.Transform;
            var centre = advert.At(Scenes.CanvasToPixels(ball.CanvasCenter));
            var beside = advert.At(Scenes.CanvasToPixels(ball.CanvasCenter + new Vector2(0, ball.Size.Y * 0.62f)));
            Assert.False(Colors.Near(centre, beside, 0.06f), $"ball {HouseAds.CardBalls[i]} is drawn on the card ({centre} on {beside})");
        }
        run.Frames((int)(HouseAds.interstitialSeconds * 60) + 5);
        var ready = Capture(run, "advert-ready", docs: false);
        Assert.True(ready.Share("HouseAdClose", Tolva.Game.Content.UiArt.Tint(Tolva.Game.Content.UiColor.Green), 0.15f) > 0.2f,
            "once the seconds are over the card's button is lit");
        HouseAds.Close();

        // The continue offer: both choices say what they do.
        MainController.instance.ShowState(GameCodes.State.Continue);
        run.Frames(45);                                   // slid in
        var offer = Capture(run, "continue");
        foreach (var button in new[] { "ContinueFirst", "ContinueSecond" })
        {
            var label = (RectTransform)GameObject.Find(button)!.Transform.Find("Label")!;
            Assert.False(string.IsNullOrEmpty(label.GameObject.GetComponent<Text>()!.Content));
            var (lMin, lMax) = label.GetCanvasBounds();
            int ink = 0;
            for (float y = lMin.Y; y < lMax.Y; y += 2)
                for (float x = lMin.X; x < lMax.X; x += 2)
                    if (offer.At(Scenes.CanvasToPixels(new Vector2(x, y))) is var c && c.R + c.G + c.B < 0.5f) ink++;
            Assert.True(ink > 30, $"{button} shows its label ({ink} dark pixels)");
        }

        LoadSceneManager.GoToScene(LoadSceneManager.StoreScene);
        run.RunUntil(() => SceneManager.ActiveSceneName == LoadSceneManager.StoreScene, "the store");
        run.Frames(30);
        var store = Capture(run, "store");
        var cloud = (RectTransform)GameObject.Find("Cloud1")!.Transform;
        var c0 = store.At(Scenes.CanvasToPixels(cloud.CanvasCenter));
        Assert.True(c0.R > 0.85f && c0.G > 0.85f && c0.B > 0.85f, $"the cloud is white in its middle ({c0})");
        // Its outline is round: the corners of its box show the sky.
        var (cloudMin, _) = cloud.GetCanvasBounds();
        var corner = store.At(Scenes.CanvasToPixels(cloudMin + cloud.Size * 0.04f));
        Assert.False(corner.R > 0.85f && corner.G > 0.85f && corner.B > 0.85f, $"the cloud's corner is sky ({corner})");
    }
}
