using Tolva.Engine;
using Tolva.Game.Content;
using Tolva.Game.Services;

namespace Tolva.Game.Screens;

/// <summary>The message box's window: a click on it or on its button closes it through the dispatcher.</summary>
public static class MessageWindow
{
    /// <summary>Makes this window the one the message box shows, in the running engine.</summary>
    public static void Register() => Resources.Register(GlobalHelper.MessageWindowPath, Template);

    public static GameObject Template()
    {
        var window = UiPrefabs.MessageWindowTemplate();
        window.AddComponent<Button>();
        var close = window.AddComponent<BtnManager>();
        close.targetId = GameCodes.Target.DestroySelf;
        if (window.Transform.Find("Button") is { } button)
        {
            var b = button.GameObject.AddComponent<BtnManager>();
            b.targetId = GameCodes.Target.DestroyParent;
        }
        return window;
    }
}
