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
        "DeclineButton", "LobbyBack", "PlayerNameBack", "TwoPlayerBack", "ResultHomeButton", "HomeButton",
        "WorldsButton", "BackButton",
    };

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.Escape)) return;
        var button = ShownBackButton();
        if (button != null && button.Interactable) button.OnClick.Invoke();
    }

    /// <summary>The back button Esc would click now, or null.</summary>
    public static Button? ShownBackButton()
    {
        foreach (var name in BackButtons)
        {
            var go = GameObject.Find(name);
            if (go == null || !go.ActiveInHierarchy || go.GetComponent<Button>() is not { } b) continue;
            // Panels slid out of view stay active; only a button on the screen counts.
            if (go.Transform is not RectTransform rt) continue;
            var (min, max) = rt.GetScreenRect();
            float cx = (min.X + max.X) / 2, cy = (min.Y + max.Y) / 2;
            if (cx >= 0 && cx <= Screen.Width && cy >= 0 && cy <= Screen.Height) return b;
        }
        return null;
    }
}
