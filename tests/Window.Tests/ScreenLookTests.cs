using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Gameplay;
using Tolva.Game.Online;
using Tolva.Game.Screens;
using Tolva.Game.Services;
using Color = Tolva.Engine.Color;

namespace Tolva.Window.Tests;

/// <summary>What a player meets after a level and a race, captured: every text readable on its own, home
/// without the last board, the leaderboard's and the share's notices clear of their buttons, the room lobby.</summary>
[Collection("Window")]
public class ScreenLookTests(WindowFixture fixture)
{
    /// <summary>The canvas rectangle a text's laid-out lines take (y up).</summary>
    static (Vector2 min, Vector2 max)? Ink(Text t)
    {
        var layout = TextLayout.Layout(t);
        if (string.IsNullOrWhiteSpace(t.Content) || layout.Lines.Count == 0) return null;
        var (min, max) = ((RectTransform)t.Transform).GetCanvasBounds();
        float k = (max.X - min.X) / MathF.Max(1, ((RectTransform)t.Transform).Size.X);   // scale of a tween
        float left = layout.Lines.Min(l => l.X), right = layout.Lines.Max(l => l.X + l.Width);
        float top = layout.Lines.Min(l => l.Top), bottom = layout.Lines.Max(l => l.Top + l.Height);
        return (new Vector2(min.X + left * k, max.Y - bottom * k), new Vector2(min.X + right * k, max.Y - top * k));
    }

    static bool Overlap((Vector2 min, Vector2 max) a, (Vector2 min, Vector2 max) b, float inset = 2f) =>
        a.min.X + inset < b.max.X && b.min.X + inset < a.max.X && a.min.Y + inset < b.max.Y && b.min.Y + inset < a.max.Y;

    static (Vector2, Vector2) Box(string name) => ((RectTransform)GameObject.Find(name)!.Transform).GetCanvasBounds();

    /// <summary>Every pair of shown texts on the named panels whose lines cross.</summary>
    static List<string> Crossings(params string[] panels)
    {
        var texts = panels.SelectMany(p => GameObject.Find(p)!.GetComponentsInChildren<Text>())
            .Where(t => t.GameObject.ActiveInHierarchy && t.Enabled && t.Color.A > 0.05f)
            .Select(t => (t, ink: Ink(t))).Where(x => x.ink != null).ToList();
        var bad = new List<string>();
        for (int i = 0; i < texts.Count; i++)
            for (int j = i + 1; j < texts.Count; j++)
                if (texts[i].t.Transform.Parent != texts[j].t.Transform && texts[j].t.Transform.Parent != texts[i].t.Transform
                    && Overlap(texts[i].ink!.Value, texts[j].ink!.Value))
                    bad.Add($"\"{texts[i].t.Content}\" ({texts[i].t.GameObject.Name}) × \"{texts[j].t.Content}\" ({texts[j].t.GameObject.Name})");
        return bad;
    }

    /// <summary>Sharp edges in the board's middle, behind the menu: a ball or a stick left there has many,
    /// the board's own tint (which follows the world) none.</summary>
    static int Edges(Shot a)
    {
        int hit = 0;
        for (int y = (int)(a.Height * 0.3f); y < a.Height * 0.7f; y += 2)
            for (int x = a.Width / 8; x < a.Width * 7 / 8; x += 2)
            {
                var p = a.At(new Vector2(x, y));
                var q = a.At(new Vector2(x + 3, y));
                if (MathF.Abs(p.R - q.R) + MathF.Abs(p.G - q.G) + MathF.Abs(p.B - q.B) > 0.4f) hit++;
            }
        return hit;
    }

    static void Press(string button) => GameObject.Find(button)!.GetComponent<Button>()!.OnClick.Invoke();

    [WindowFact]
    public void Result_screens_home_and_notices_keep_every_text_readable()
    {
        using var run = new WindowRun(fixture);
        run.OpenHome(artByPath: true);
        run.Frames(60);
        var mc = MainController.instance!;
        var board = PlayerController.instance!;
        var home = run.Capture("look-home");

        // A level played to its end, then home: home shows home.
        Press("PlayButton");
        run.RunUntil(() => board.shotState == 1, "the level");
        board.StartCoroutine(board.LevelEnd());
        run.RunUntil(() => mc.currentState == GameCodes.State.Result, "the result");
        run.RunUntil(() => HouseAds.Showing != HouseAds.None, "the house advert");
        HouseAds.Close();
        run.Frames(100);
        run.CaptureFile("look-level-result");
        Assert.Empty(Crossings("ResultDialog"));

        // The share's notice: said where the picture went, clear of the Cues button, and kept on screen
        // when no file manager opens the folder.
        GlobalHelper.openFolder = _ => true;
        GlobalHelper.ShareOnAndroid("t", Path.Combine(run.Dir, "a.png"), null, "");
        run.Frames(5);
        var toast = run.Capture("look-share-toast");
        Assert.False(Overlap(Box(GlobalHelper.ToastName), Box("StickShopButton"), 0), "the notice stands clear of the Cues button");
        // Measured over the lines the text lays out, not its whole box: the box's share moves with the
        // random folder name in the path, which once left it under a fixed bar.
        var (inkMin, inkMax) = Ink(GameObject.Find(GlobalHelper.ToastName)!.GetComponentsInChildren<Text>()[0])!.Value;
        float inked = toast.Share(Scenes.CanvasToPixels(inkMin), Scenes.CanvasToPixels(inkMax), Color.White, 0.2f);
        Assert.True(inked > 0.01f, $"the notice's text is drawn ({inked:P1} of its lines white)");
        EngineObject.Destroy(GameObject.Find(GlobalHelper.ToastName));
        GlobalHelper.openFolder = _ => false;
        GlobalHelper.ShareOnAndroid("t", Path.Combine(run.Dir, "b.png"), null, "");
        run.Frames((int)(GlobalHelper.ToastSeconds * 60) + 10);
        run.CaptureFile("look-share-unopened");
        var box = GameObject.Find("MsgWindow");
        Assert.NotNull(box);
        Assert.Contains(Path.Combine(Path.GetFullPath(run.Dir), "b.png"), string.Join("\n", box!.GetComponentsInChildren<Text>().Select(t => t.Content)));
        EngineObject.Destroy(box);

        // The leaderboard with every board full: its Close button stands below its last row.
        for (int i = 0; i < 6; i++)
        {
            LocalGameService.OnSignedIn("Player " + i);
            for (int b = 0; b < 3; b++) LocalGameService.ReportScore(b, 100 * (i + 1) + b);
        }
        GlobalMarketHelper.ShowLeaderboard();
        run.Frames(10);
        var leaders = run.Capture("look-leaderboard");
        var window = GameObject.Find("MsgWindow")!;
        var rows = Ink(window.Transform.Find("Message")!.GameObject.GetComponent<Text>()!)!.Value;
        var close = Box("Button");
        Assert.True(close.Item2.Y < rows.min.Y, $"the Close button ({close.Item2.Y}) is below the last row ({rows.min.Y})");
        Assert.True(rows.max.Y < Box("TitleBg").Item1.Y, "the title is above the first row");
        Assert.True(leaders.Share(window.Transform.Find("Button")!.GetComponent<RectTransform>()!, Tolva.Game.Content.UiArt.Tint(Tolva.Game.Content.UiColor.Green), 0.15f) > 0.3f,
            "the Close button is drawn");
        EngineObject.Destroy(window);

        Press("ResultHomeButton");
        run.Frames(60);
        var after = run.Capture("look-home-after-level");
        Assert.Empty(board.boardRoot!.Transform.Children);
        Assert.True(Edges(after) <= Edges(home) * 1.1f + 40, $"nothing of the level stays behind the menu ({Edges(after)} edges, {Edges(home)} at the start)");

        // A duel lost: banner, bests, score and coins each in a row of their own, under the race bar.
        var net = TolvaP2PNet.instance!;
        var race = PlayerP2PNet.instance!;
        net.serviceState = 1;
        net.connected = true;
        net.duelRandomMatch = true;
        board.onlineMode = 1;
        race.FindRandomMatch();
        net.AddPeer("127.0.0.1,41000");
        net.AddPeer("127.0.0.1,41001");
        // As a match start leaves them: both racing (a peer still in state 0 counts as out, and a race
        // with nobody else in it is won at once).
        foreach (var p in net.peers) p.peerState = 1;
        race.BeginRace();
        run.RunUntil(() => board.shotState == 1, "the race");
        // The opponent's cue stands on the board as a ghost.
        race.HandleMessage(GameMessages.StickText(0), "127.0.0.1,41001");
        run.RunUntil(() => GameObject.Find("GhostStick") != null, "the opponent's ghost stick");
        board.StartCoroutine(board.LevelEnd());
        run.RunUntil(() => mc.currentState == GameCodes.State.Result, "the race's result");
        run.Frames(100);
        if (HouseAds.Showing != HouseAds.None) HouseAds.Close();
        run.Frames(5);
        var result = run.Capture("race-result", Environment.GetEnvironmentVariable("TOLVA_DOCS_DIR"));   // shown in the README
        Assert.Empty(Crossings("ResultDialog", "RaceDisplay", "TopBar"));
        var (dialogMin, dialogMax) = ((RectTransform)GameObject.Find("ResultDialog")!.Transform.Find("Dialog")!).GetCanvasBounds();
        Assert.True(dialogMax.Y <= Box("RaceBar").Item1.Y + 0.5f, "the dialog starts under the race bar");
        var banner = Ink(race.resultText!)!.Value;
        Assert.True(banner.min.Y > dialogMin.Y && banner.max.Y < dialogMax.Y, "the banner stands in the dialog");
        Assert.True(result.Share(race.resultText!.RectTransform, Color.Red, 0.2f, 0f) > 0.03f, "the banner is drawn in red");
        // The second number is the session's best, and says so.
        Assert.Equal(I18N.GetText("^run_best"), GameObject.Find("RunBestLabel")!.GetComponent<Text>()!.Content);

        // In every language each of these texts keeps to its own row (a long word shrinks rather than wraps).
        var misfits = new List<string>();
        var video = MainController.instance!.panels[GameCodes.Panel.Game]!.GetComponentsInChildren<Tolva.Engine.Transform>(true)
            .Single(t => t.GameObject.Name == "HintAdButton").GameObject.GetComponentsInChildren<Text>(true).Single();
        try
        {
            foreach (var lang in Links.Language.Languages)
            {
                Links.Language.Set(lang);
                run.Frames(2);
                foreach (var t in GameObject.Find("ResultDialog")!.GetComponentsInChildren<Text>())
                {
                    var size = t.RectTransform.Size;
                    var layout = TextLayout.Layout(t);
                    if (layout.Height > size.Y + 0.5f || layout.Width > size.X + 0.5f)
                        misfits.Add($"{lang} {t.GameObject.Name}: {layout.Width:F0}x{layout.Height:F0} in {size.X:F0}x{size.Y:F0}");
                }
                // The hint store's narrow video label: shrunk whole words, never letters cut apart.
                video.Content = I18N.GetText("^continue_video");
                if (TextLayout.Layout(video) is { SplitsWords: true } cut)
                    misfits.Add($"{lang} video label cut: {string.Join("/", cut.Lines.Select(l => l.Text))}");
            }
        }
        finally { Links.Language.Set(LanguageCode.EN); }
        Assert.Empty(misfits);

        Press("ResultHomeButton");
        run.Frames(60);
        var afterRace = run.Capture("look-home-after-race");
        Assert.Empty(board.boardRoot!.Transform.Children);
        Assert.Null(GameObject.Find("GhostStick"));
        Assert.True(Edges(afterRace) <= Edges(home) * 1.1f + 40, $"nothing of the race stays behind the menu ({Edges(afterRace)} edges, {Edges(home)} at the start)");
    }

    [WindowFact]
    public void A_reopened_room_lobby_shows_its_id_and_the_room_panel_gives_an_example()
    {
        using var run = new WindowRun(fixture);
        run.OpenHome();
        var mc = MainController.instance!;
        var race = PlayerP2PNet.instance!;
        mc.ShowState(GameCodes.State.TwoPlayerPanel);
        run.Frames(10);
        var panel = run.Capture("look-room-panel");
        var hint = GameObject.Find("RoomIdInput")!.GetComponent<InputField>()!.Placeholder!;
        Assert.Equal("12.123456", hint.Content);
        Assert.True(panel.Share(hint.RectTransform, hint.Color, 0.15f, 0.2f) > 0.02f, "the example is drawn in the empty field");

        for (int shown = 0; shown < 2; shown++)
        {
            mc.ShowState(GameCodes.State.RoomLobby);
            if (shown == 0) race.ShowRoomId("37.482913");
            run.Frames(10);
            var lobby = run.Capture("look-lobby-" + shown);
            Assert.Equal("37.482913", race.roomIdText!.Content);
            Assert.True(lobby.Share(race.roomIdText.RectTransform, Color.White, 0.2f, 0.1f) > 0.02f, "the id is drawn");
            mc.ShowState(GameCodes.State.TwoPlayerPanel);
            run.Frames(5);
        }

        // A full room of the longest names: the count stands clear of the first row.
        var net = TolvaP2PNet.instance!;
        for (int i = 0; i < OnlineTuning.MaxRoomPeers; i++)
        {
            net.AddPeer("127.0.0.1," + (42000 + i));
            net.peers[i].displayName = PlayerP2PNet.ShownName(new string('W', 20));
        }
        mc.ShowState(GameCodes.State.RoomLobby);
        net.RefreshLobbyList();
        run.Frames(10);
        run.CaptureFile("look-lobby-full");
        Assert.Empty(Crossings("RoomLobby"));
    }

    [WindowFact]
    public void Tutorial_steps_and_the_score_row_stand_clear_of_the_board_and_of_each_other()
    {
        using var run = new WindowRun(fixture);
        run.OpenHome(artByPath: true);
        var pc = PlayerController.instance!;
        Press("PlayButton");
        run.RunUntil(() => pc.shotState == 1, "the level");
        MainController.instance!.playPhase = 1;
        pc.selectedBall = pc.balls.Where(b => b.kind == 1).OrderBy(b => b.value).Last();
        pc.SetAimMode(0);
        pc.ShowTutorialStep(1);
        run.Frames(20);
        var shot = run.Capture("look-tutorial");

        // Every shown text of the level's screen reads on its own: the guide gives way to the step.
        Assert.Empty(Crossings("GameDisplay", "TutorialOverlay", "TopBar"));
        var box = Box("TutorialBox");
        float k = Screen.Width / Canvas.ReferenceWidth;
        var (goalMin, goalMax) = HomeVeilTests.GoalBox();
        Assert.False(Overlap(box, (goalMin / k, goalMax / k), 0), "the step's banner stands clear of the goal number");
        foreach (var ball in pc.balls)
        {
            var p = Camera.Main!.WorldToScreenPoint(ball.Transform.Position);
            Assert.False(p.X / k > box.Item1.X && p.X / k < box.Item2.X && p.Y / k > box.Item1.Y && p.Y / k < box.Item2.Y, $"a ball at {p} lies under the step's banner");
        }
        var raceBar = (RectTransform)MainController.instance!.panels[GameCodes.Panel.Race]!.GetComponentsInChildren<Tolva.Engine.Transform>(true).Single(t => t.GameObject.Name == "RaceBar");
        Assert.False(Overlap(box, raceBar.GetCanvasBounds(), 0), "the race's bar stands clear of the step's banner");

        // The score row stands on an even shade: nothing of the scene runs between its letters.
        var strip = Box("ScoreStrip");
        var inks = new[] { pc.scoreText!, pc.levelText!, pc.ballCountText! }.Select(Ink).Where(i => i != null).Select(i => i!.Value).ToList();
        var shades = new List<float>();
        for (float y = strip.Item1.Y + 4; y < strip.Item2.Y - 4; y += 3)
            for (float x = 4; x < Canvas.ReferenceWidth - 4; x += 3)
            {
                var at = new Vector2(x, y);
                if (inks.Any(i => at.X > i.min.X - 10 && at.X < i.max.X + 10 && at.Y > i.min.Y - 10 && at.Y < i.max.Y + 10)) continue;
                shades.Add(Colors.Brightness(shot.At(Scenes.CanvasToPixels(at))));
            }
        shades.Sort();
        float spread = shades[(int)(shades.Count * 0.98f)] - shades[(int)(shades.Count * 0.02f)];
        Assert.True(spread < 0.08f, $"the score row's ground varies by {spread:F2}");
    }
}
