using System.Numerics;
using Raylib_cs;
using Tolva.Engine;
using Tolva.Game.Gameplay;
using Tolva.Game.Online;
using Tolva.Game.Scenes;
using Tolva.Game.Screens;
using Tolva.Game.Services;
using Color = Tolva.Engine.Color;

namespace Tolva.Window.Tests;

/// <summary>Screen captures of the two-player screens: the search, a room lobby and a room race.</summary>
[Collection("Window")]
public class RaceCaptureTests(WindowFixture fixture)
{
    static void Capture(WindowRun run, string name)
    {
        run.Frames(2);
        var path = Path.Combine(run.Dir, "captures", name + ".png");
        Assert.True(run.Backend.CaptureScreen(path), $"capture {name}");
        var keep = Environment.GetEnvironmentVariable("TOLVA_KEEP_CAPTURES");
        if (!string.IsNullOrEmpty(keep)) { Directory.CreateDirectory(keep); File.Copy(path, Path.Combine(keep, name + ".png"), true); }
    }

    static void RunUntil(WindowRun run, Func<bool> condition, string what)
    {
        for (int i = 0; i < 1500 && !condition(); i++) run.Frames();
        Assert.True(condition(), $"timed out waiting for {what}");
    }

    [WindowFact]
    public void Two_player_screens_show_their_texts()
    {
        GlobalServices.ResetStatics();
        LoadSceneManager.instance = null;
        MainController.instance = null;
        PlayerController.instance = null;
        TolvaP2PNet.instance = null;
        PlayerP2PNet.instance = null;
        PlayerP2PNet.racePhase = 0;
        using var run = new WindowRun(fixture);
        try
        {
            SceneCatalog.RegisterAll();
            run.Runtime.LoadSceneNow(SceneCatalog.LaunchScene);
            RunUntil(run, () => MainController.instance.Alive() && LoadSceneManager.instance is { isLoading: false }, "the home menu");
            var mc = MainController.instance!;
            var net = TolvaP2PNet.instance!;
            var race = PlayerP2PNet.instance!;
            var board = PlayerController.instance!;
            net.serviceState = 1;
            net.connected = true;

            board.onlineMode = 1;
            race.FindRandomMatch();
            run.Frames(30);
            Capture(run, "race-search");
            // "Get ready!" waits for the countdown, so it never stands over the search text.
            Assert.True(race.searchPanel!.ActiveInHierarchy);
            Assert.False(race.getReadyLabel!.ActiveInHierarchy);

            PlayerP2PNet.racePhase = 0;
            net.searching = false;
            mc.ShowState(10);
            net.roomMode = 1;
            net.isRoomHost = true;
            net.roomRole = 1;
            race.ShowRoomId("37.482913");
            for (int i = 0; i < 4; i++) net.AddPeer("127.0.0.1," + (41000 + i));
            net.RefreshLobbyList();
            run.Frames(10);
            Capture(run, "race-lobby");
            Assert.Equal("37.482913", race.roomIdText!.Content);
            var invite = GameObject.Find("InviteButton")!.GetComponentsInChildren<Text>().Single();
            Assert.Equal(I18N.GetText("^invite"), invite.Content);

            race.OnStartRoomPressed();
            run.Frames(30);
            Capture(run, "race-countdown");
            Assert.True(race.getReadyLabel!.ActiveInHierarchy);
            RunUntil(run, () => PlayerP2PNet.racePhase == 1, "the race");
            run.Frames(30);
            Capture(run, "race-room");
            Assert.False(race.getReadyLabel!.ActiveInHierarchy);

            // The scoreboard stands above every ball of the board.
            float k = Screen.Width / Canvas.ReferenceWidth;
            var (boxMin, _) = ((RectTransform)race.roomRaceHud!.Transform).GetCanvasBounds();
            Assert.True(race.roomRaceHud.ActiveInHierarchy);
            Assert.NotEmpty(board.balls);
            foreach (var ball in board.balls)
            {
                var px = Camera.Main!.WorldToScreenPoint(ball.Transform.Position);
                Assert.True(px.Y < boxMin.Y * k - 10, $"a ball at {px} is under the scoreboard (from {boxMin.Y * k})");
            }
        }
        finally
        {
            PlayerP2PNet.racePhase = 0;
        }
    }
}
