/*
 * Puts the two-player screens into chosen states by writing network fields and queueing messages
 * directly, so one process can show a full room. The first test moves from search to lobby,
 * countdown and race, each stage building on the last, and checks which panels show. The second
 * fills a room with wide names and scores and measures the texts in each language. There Label
 * finds a text even while hidden, and AssertFits collects what is too large.
 */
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
    [WindowFact]
    public void Two_player_screens_show_their_texts()
    {
        using var run = new WindowRun(fixture);
        run.OpenHome();
        var mc = MainController.instance!;
        var net = TolvaP2PNet.instance!;
        var race = PlayerP2PNet.instance!;
        var board = PlayerController.instance!;
        // The connection state is written directly, ahead of the search, because the test makes no
        // connection itself.
        net.serviceState = 1;
        net.connected = true;

        board.onlineMode = 1;
        race.FindRandomMatch();
        run.Frames(30);
        run.CaptureFile("race-search");
        // "Get ready!" waits for the countdown, so it never stands over the search text.
        Assert.True(race.searchPanel!.ActiveInHierarchy);
        Assert.False(race.getReadyLabel!.ActiveInHierarchy);

        // The phase is static and the search flag sits on a shared instance, so both are reset by
        // hand before the lobby opens; otherwise the search would carry over into the room.
        PlayerP2PNet.racePhase = 0;
        net.searching = false;
        mc.ShowState(10);
        net.roomMode = 1;
        net.isRoomHost = true;
        net.roomRole = 1;
        race.ShowRoomId("37.482913");
        // The peers differ only in their port, 41000 to 41003. The list is refreshed once, after
        // the last of them has joined.
        for (int i = 0; i < 4; i++) net.AddPeer("127.0.0.1," + (41000 + i));
        net.RefreshLobbyList();
        run.Frames(10);
        run.CaptureFile("race-lobby");
        Assert.Equal("37.482913", race.roomIdText!.Content);
        var invite = GameObject.Find("InviteButton")!.GetComponentsInChildren<Text>().Single();
        Assert.Equal(I18N.GetText("^invite"), invite.Content);

        race.OnStartRoomPressed();
        // Index 0 sends nothing: this player is the host, and the other three peers are the
        // guests.
        for (int i = 1; i < 4; i++) race.EnqueueMessage("000", i); // each guest's start signal
        run.Frames(30);
        run.CaptureFile("race-countdown");
        Assert.True(race.getReadyLabel!.ActiveInHierarchy);
        run.RunUntil(() => PlayerP2PNet.racePhase == 1, "the race");
        run.Frames(30);
        run.CaptureFile("race-room");
        Assert.False(race.getReadyLabel!.ActiveInHierarchy);

        // The scoreboard stands above every ball of the board.
        float k = Screen.Width / Canvas.ReferenceWidth;
        // These bounds are in canvas units while the balls are projected to screen pixels, so k
        // converts the one to the other.
        var (boxMin, _) = ((RectTransform)race.roomRaceHud!.Transform).GetCanvasBounds();
        Assert.True(race.roomRaceHud.ActiveInHierarchy);
        // On an empty board the loop below would pass without checking anything.
        Assert.NotEmpty(board.balls);
        foreach (var ball in board.balls)
        {
            var px = Camera.Main!.WorldToScreenPoint(ball.Transform.Position);
            // Screen y grows upward, so a ball below the scoreboard has the smaller y; 10 pixels
            // of clearance are required as well.
            Assert.True(px.Y < boxMin.Y * k - 10, $"a ball at {px} is under the scoreboard (from {boxMin.Y * k})");
        }
    }

    /// <summary>Laid out with the window's fonts, the text fits its own box.</summary>
    static void AssertFits(Text? text, string what, List<string> misfits)
    {
        Assert.NotNull(text);
        var size = ((RectTransform)text!.Transform).Size;
        // Half a unit of slack absorbs rounding: a box 200 wide takes a layout of 200.5 but not of
        // 200.6. A misfit is noted rather than asserted, so one run reports them for all
        // languages.
        var layout = TextLayout.Layout(text);
        if (layout.Width > size.X + 0.5f || layout.Height > size.Y + 0.5f)
            misfits.Add($"{I18N.CurrentLanguage} {what}: {layout.Width:F0}x{layout.Height:F0} in {size.X:F0}x{size.Y:F0} \"{text.Content}\"");
    }

    /// <summary>The text on the named object under a panel, or on its child (a button's label); shown or not.</summary>
    static Text Label(GameObject panel, string name)
    {
        // Hidden objects are searched too. Single throws when the name is missing or occurs twice
        // under the panel, so names must stay unique there.
        var go = panel.GetComponentsInChildren<Tolva.Engine.Transform>(true).Single(t => t.GameObject.Name == name).GameObject;
        return go.GetComponent<Text>() ?? go.GetComponentsInChildren<Text>(true).Single();
    }

    [WindowFact]
    public void Every_online_text_fits_its_place_in_every_language()
    {
        using var run = new WindowRun(fixture);
        try
        {
            run.OpenHome();
            var net = TolvaP2PNet.instance!;
            var race = PlayerP2PNet.instance!;
            // A full room of long names, and the longest ids and scores the screens show.
            for (int i = 0; i < OnlineTuning.MaxRoomPeers; i++)
            {
                net.AddPeer("203.0.113." + (200 + i) + "," + (60000 + i));
                // W is among the widest letters, and ShownName is applied so that the name
                // measured is the one players would see.
                net.peers[i].displayName = PlayerP2PNet.ShownName(new string('W', 20));
                net.peers[i].peerScore = 99999;
                net.peers[i].peerState = 1;
            }
            var misfits = new List<string>();
            foreach (var lang in Links.Language.Languages)
            {
                // The order matters: the language changes first, a few frames let the screens take
                // it up, and only then are the composed texts refilled and measured.
                Links.Language.Set(lang);
                run.Frames(3);
                race.ShowRoomId("987.654321");
                net.RefreshLobbyList();
                race.RefreshScoreboard();
                var lobby = race.lobbyListText!.Transform.Parent!.GameObject;
                AssertFits(Label(race.searchPanel!, "SearchText"), "search", misfits);
                AssertFits(race.getReadyLabel!.GetComponent<Text>(), "get ready", misfits);
                AssertFits(Label(lobby, "InviteButton"), "invite", misfits);
                AssertFits(Label(lobby, "StartRoomButton"), "start", misfits);
                AssertFits(race.roomIdText, "room id", misfits);
                AssertFits(race.lobbyListText, "lobby list", misfits);
                AssertFits(race.scoreboardText, "scoreboard", misfits);
                AssertFits(Label(race.portInput!.Transform.Parent!.GameObject, "PortLabel"), "port", misfits);
                race.resultText!.Content = I18N.GetText("^winner") + " " + net.peers[1].DisplayLabel();
                AssertFits(race.resultText, "winner banner", misfits);
                // Both banners use the same Text, so the winner's line has to be measured before
                // this replaces it.
                race.resultText.Content = I18N.ToDisplayUpper(I18N.GetText("^failed"));
                AssertFits(race.resultText, "failed banner", misfits);
            }
            Assert.Empty(misfits);
        }
        finally
        {
            // The language is global, so English is put back even after a failure, or later tests
            // would run in the last language tried.
            Links.Language.Set(LanguageCode.EN);
        }
    }
}
