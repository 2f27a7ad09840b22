using Tolva.Engine;

namespace Tolva.Game.Services;

/// <summary>The message box and sharing. Until the window and share sheet exist, messages go to the log.</summary>
public partial class GlobalHelper
{
    /// <summary>Shows a message box; a null label means no button, an empty one a button with no text.</summary>
    public static void ShowMessage(string text, string? title = null, string? buttonLabel = null, int buttonAction = 0)
    {
        Log.Info($"message: {(title != null ? title + ": " : "")}{text}");
    }

    public static void ShowNotice(string text) => ShowMessage(text, null, null, 0);

    public static void ShareOnAndroid(string text, string imagePath, string? ignored, string chooserTitle)
    {
        Log.Info("share: no share sheet on this platform");
    }

    public static void OnPopupAction() { }
    public static void OnPopupButton() { }
    public static void OnPopupDismiss() { }
}
