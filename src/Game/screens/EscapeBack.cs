using Tolva.Game.Online;
using Tolva.Game.Services;
using Tolva.Engine;

namespace Tolva.Game.Screens;

/// <summary>Esc is the desktop's "back": it clicks the shown button that closes the topmost dialog
/// or leaves the screen, as a finger on that button would.</summary>
public sealed class EscapeBack : Component
{
    /// <summary>Names of the back and close buttons, topmost overlay first: the first one shown is the
    /// one Esc clicks (none while it cannot be clicked yet, such as an advert's close during its count).</summary>
    public static readonly string[] BackButtons =
    {
        "HouseAdClose", "CloseHelp", "HintStoreClose", "PopupClose", "RulesClose", "LanguageClose",
        "DeclineButton", "LobbyBack", "LeaveRoomListButton", "PlayerNameBack", "TwoPlayerBack", "ResultHomeButton", "HomeButton",
        "WorldsButton", "BackButton",
    };

    /// <summary>The canvas of the message windows (over every dialog but an advert).</summary>
    public const string MessageCanvasName = "MessageCanvas";

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.Escape)) return;
        var button = ShownBackButton();
        if (button == null || !button.Interactable) return;
        bool rules = button.GameObject.Name == "RulesClose";
        button.OnClick.Invoke();
        // The rules come before the two-player screen: leaving them by Esc goes back where the player
        // came from, not to an empty screen.
        var mc = MainController.instance;
        if (rules && mc.Alive() && mc.panels.ElementAtOrDefault(GameCodes.Panel.TwoPlayer) is { ActiveSelf: false })
            mc.ShowState(GameCodes.State.Home);
    }

    /// <summary>The back button Esc would click now, or null.</summary>
    public static Button? ShownBackButton()
    {
        if (GameObject.Find("HouseAdClose") is { ActiveInHierarchy: true }) return Shown("HouseAdClose");
        if (TopMessageWindowClose() is { } message) return message;
        foreach (var name in BackButtons)
        {
            // The room host's Close keeps the lobby (it is the way back from a race); Back leaves it.
            if (name == "LobbyBack" && TolvaP2PNet.Live is { roomMode: GameCodes.RoomMode.Room, isRoomHost: true, PeerCount: > 0 }) continue;
            if (Shown(name) is { } b) return b;
        }
        return null;
    }

    /// <summary>The close of the newest message window: its button when it has one, else the window,
    /// which a click closes.</summary>
    static Button? TopMessageWindowClose()
    {
        var canvas = GameObject.Find(MessageCanvasName);
        if (canvas == null || !canvas.ActiveInHierarchy) return null;
        var t = canvas.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var window = t.GetChild(i).GameObject;
            if (!window.ActiveInHierarchy) continue;
            var button = window.Transform.Find("Button");
            if (button != null && button.GameObject.ActiveInHierarchy && button.GameObject.GetComponent<Button>() is { } b) return b;
            return window.GetComponent<Button>();
        }
        return null;
    }

    static Button? Shown(string name)
    {
        var go = GameObject.Find(name);
        if (go == null || !go.ActiveInHierarchy || go.GetComponent<Button>() is not { } b) return null;
        // Panels slid out of view stay active; only a button on the screen counts.
        if (go.Transform is not RectTransform rt) return null;
        var (min, max) = rt.GetScreenRect();
        float cx = (min.X + max.X) / 2, cy = (min.Y + max.Y) / 2;
        return cx >= 0 && cx <= Screen.Width && cy >= 0 && cy <= Screen.Height ? b : null;
    }
}
