using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Online;
using Tolva.Game.Services;
using L = Tolva.Game.Scenes.MainSceneLayout;

namespace Tolva.Game.Scenes;

/// <summary>The online race's object of the main scene (transport and game layer) and its widgets on the two-player panels.</summary>
public static class MainSceneRace
{
    static readonly Vector2 Center = new(0.5f, 0.5f), Top = new(0.5f, 1f), Bottom = new(0.5f, 0f);

    /// <summary>Adds the race layer to the built panels (indices as the main controller numbers them).</summary>
    public static PlayerP2PNet Build(GameObject[] panels)
    {
        var net = new GameObject("P2PNet");
        net.AddComponent<TolvaP2PNet>();
        var race = net.AddComponent<PlayerP2PNet>();

        // two-player entry: the local port
        var entry = panels[GameCodes.Panel.TwoPlayer].Transform;
        SceneKit.Label("PortLabel", entry, Bottom, new Vector2(-170, 380), new Vector2(300, 100), L.Port, 48);
        race.portInput = Field("PortInput", entry, Bottom, new Vector2(150, 380), new Vector2(300, 110));
        race.portInput.CharacterLimit = 5;
        race.portInput.ContentType = InputContentType.IntegerNumber;
        race.portInput.Placeholder = SceneKit.Label("Hint", race.portInput.Transform, Center, Vector2.Zero, new Vector2(280, 100), PlayerP2PNet.PortHint, 44);
        race.portInput.Placeholder.Color = L.Placeholder;

        // name panel: the name and the typed room id already exist
        race.userNameInput = Child(panels[GameCodes.Panel.PlayerName], "NameInput")?.GetComponent<InputField>();
        race.roomIdInputText = Child(panels[GameCodes.Panel.PlayerName], "RoomIdInput")?.GetComponent<InputField>()?.TextComponent;

        // room lobby
        race.roomIdText = Child(panels[GameCodes.Panel.RoomLobby], "RoomIdText")?.GetComponent<Text>();
        race.lobbyListText = Child(panels[GameCodes.Panel.RoomLobby], "PlayersText")?.GetComponent<Text>();
        // Ids, names and translations vary in length: these texts shrink to fit their boxes.
        Fit(race.roomIdText);
        Fit(race.lobbyListText);
        race.lobbyCountText = SceneKit.Label("PlayerCount", panels[GameCodes.Panel.RoomLobby].Transform, Top, new Vector2(0, -580), new Vector2(900, 80), "0", 48);

        // race display
        var t = panels[GameCodes.Panel.Race].Transform;
        var overlay = SceneKit.Fill("PreRaceOverlay", t);
        SceneKit.Image(overlay, L.Overlay).RaycastTarget = false;
        // "Get ready!" shows only in the countdown, so it never stands over the search text.
        var getReady = SceneKit.Label("GetReady", overlay, Center, new Vector2(0, 320), new Vector2(900, 120), L.GetReady, 72);
        Fit(getReady);
        race.getReadyLabel = getReady.GameObject;
        race.preRaceOverlay = overlay.GameObject;

        var search = SceneKit.Rect("SearchPanel", t, Center, new Vector2(0, 120), new Vector2(900, 200));
        SceneKit.Image(search, L.Dialog).RaycastTarget = false;
        Fit(SceneKit.Label("SearchText", search, Center, Vector2.Zero, new Vector2(860, 180), L.Searching, 52));
        race.searchPanel = search.GameObject;

        // The room's scoreboard takes the right half of the race bar (free in a room) and the strip below
        // it, above the board's far edge, so it never stands over the balls.
        var room = SceneKit.Rect("RoomRaceHud", t, Top, new Vector2(262, -L.TopBarHeight - 255), new Vector2(500, 240));
        SceneKit.Image(room, L.RaceHudShade).RaycastTarget = false;
        race.scoreboardText = SceneKit.Label("Scoreboard", room, Center, Vector2.Zero, new Vector2(480, 230), "", 30);
        race.scoreboardText.Alignment = TextAnchor.UpperRight;
        Fit(race.scoreboardText);
        race.roomRaceHud = room.GameObject;

        var duel = SceneKit.Rect("DuelRaceHud", t, Top, new Vector2(300, -L.TopBarHeight - 180), new Vector2(300, 90));
        race.opponentScoreText = SceneKit.Label("OpponentScore", duel, Center, Vector2.Zero, new Vector2(280, 80), "0", 48);
        race.duelRaceHud = duel.GameObject;

        // In the result dialog's title row, which is free in a race's result.
        race.resultText = SceneKit.Label("RaceResult", t, Center, new Vector2(0, L.ResultDialogY + 550 - L.ResultTitleDepth), new Vector2(820, 130), "", 96);
        Fit(race.resultText);
        race.resultText.GameObject.SetActive(false);
        overlay.GameObject.SetActive(false);
        search.GameObject.SetActive(false);
        return race;
    }

    static void Fit(Text? text)
    {
        if (text == null) return;
        text.BestFit = true;
        text.MinFontSize = L.RaceTextMinSize;
    }

    static InputField Field(string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var rt = SceneKit.Rect(name, parent, anchor, offset, size);
        SceneKit.Image(rt, Color.White);
        var field = rt.GameObject.AddComponent<InputField>();
        field.TextComponent = SceneKit.Label("Text", rt, Center, Vector2.Zero, size - new Vector2(20, 10), "", 52);
        field.TextComponent.Color = Color.Black;
        return field;
    }

    static GameObject? Child(GameObject panel, string name)
    {
        foreach (var c in panel.Transform.Children)
            if (c.GameObject.Name == name) return c.GameObject;
        return null;
    }
}
