using System.Collections;
using System.Globalization;
using Tolva.Engine;
using Tolva.Game.Content;

namespace Tolva.Game.Services;

/// <summary>The message box, screenshots and sharing. On the desktop a share saves the picture in the
/// data folder and opens that folder; the text to share goes to the log.</summary>
public partial class GlobalHelper
{
    public const string MessageWindowPath = "Vesk/Prefabs/MsgWindow";
    public const string ScreenshotName = "ScreenShot.png";
    public const int MessageCanvasSortOrder = 900;
    /// <summary>Seconds a capture waits for its file before it gives up.</summary>
    public const float CaptureWaitSeconds = 5f;

    /// <summary>Writes the last rendered frame to a PNG file; false when nothing can be captured (no window).</summary>
    public static Func<string, bool> captureScreen { get => Hooks.captureScreen ?? DefaultCapture; set => Hooks.captureScreen = value; }
    /// <summary>Opens a folder in the system's file manager, false when it could not (replaceable, so tests open nothing).</summary>
    public static Func<string, bool> openFolder { get => Hooks.openFolder ?? DefaultOpenFolder; set => Hooks.openFolder = value; }
    /// <summary>The text and image path of the last share, for the screens and tests.</summary>
    public static (string text, string imagePath)? lastShare { get => GameRun.Current.Share.lastShare; set => GameRun.Current.Share.lastShare = value; }

    static HookState Hooks => GameRun.Current.Hooks;

    /// <summary>Shows a message box. Its button carries the label given (also an empty one) and the action;
    /// with no label it is the one default button, labelled <see cref="defaultButtonText"/>. The window is the
    /// template the start-up code registers under <see cref="MessageWindowPath"/>; without one the message
    /// goes to the log only.</summary>
    public static void ShowMessage(string text, string? title = null, string? buttonLabel = null, int buttonAction = 0)
    {
        Log.Info($"message: {(title != null ? title + ": " : "")}{text}");
        if (Resources.Load<GameObject>(MessageWindowPath) is not { } template) return;
        var window = Instantiate(template, MessageCanvas());
        var titleBg = Child(window.Transform, "TitleBg");
        if (title != null)
        {
            if (titleBg != null && Child(titleBg, "Title")?.GameObject.GetComponent<Text>() is { } t) t.Content = title;
        }
        else titleBg?.GameObject.SetActive(false);
        var button = Child(window.Transform, "Button");
        // The desktop's box is a popup of its own: it always has a button to close it by.
        string label = buttonLabel ?? (instance.Alive() ? instance.defaultButtonText : DefaultButtonLabel);
        if (button != null && Child(button, "Text")?.GameObject.GetComponent<Text>() is { } l) l.Content = label;
        if (button?.GameObject.GetComponent<IActionButton>() is { } b) b.Action = buttonLabel != null ? buttonAction : 0;
        foreach (var t in window.GetComponentsInChildren<Text>())
        {
            if (!t.GameObject.ActiveInHierarchy) continue;
            t.Content = text;
            GrowToText(window, t);
            break;
        }
    }

    /// <summary>Space kept free above and below a message window that grew.</summary>
    public const float MessageMargin = 120f;

    /// <summary>A message longer than its box (a leaderboard of many rows) makes the window taller, title
    /// and button moving out with its edges, so the button never stands over the text; past the screen's
    /// height the text shrinks instead.</summary>
    static void GrowToText(GameObject window, Text message)
    {
        if (message.Transform is not RectTransform box || window.Transform is not RectTransform frame) return;
        float extra = TextLayout.Layout(message).Height - box.Size.Y;
        if (extra <= 0) return;
        float room = MathF.Max(0, Canvas.ReferenceHeight - 2 * MessageMargin - frame.Size.Y);
        float grow = MathF.Min(extra, room);
        frame.SizeDelta += new System.Numerics.Vector2(0, grow);
        box.SizeDelta += new System.Numerics.Vector2(0, grow);
        foreach (var (name, dir) in new[] { ("TitleBg", 1f), ("Button", -1f) })
            if (Child(window.Transform, name) is RectTransform edge) edge.AnchoredPosition += new System.Numerics.Vector2(0, dir * grow / 2);
        if (grow < extra)
        {
            message.BestFit = true;
            message.MinFontSize = 12f;
        }
    }

    public static void ShowNotice(string text) => ShowMessage(text, null, null, 0);

    static Transform? Child(Transform parent, string name)
    {
        for (int i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i).GameObject.Name == name) return parent.GetChild(i);
        return null;
    }

    /// <summary>The canvas of the active scene that holds the message windows; they go with the scene.</summary>
    static RectTransform MessageCanvas()
    {
        var share = GameRun.Current.Share;
        if (share.messageCanvas is { } held && held.Alive()) return held;
        var go = GameObject.CreateUI("MessageCanvas");
        go.AddComponent<Canvas>().SortOrder = MessageCanvasSortOrder;
        return share.messageCanvas = (RectTransform)go.Transform;
    }

    // ---- screenshots and sharing ----

    /// <summary>A new capture routine (the camera's <see cref="ScreenShot"/> starts it).</summary>
    public static IEnumerator CaptureRoutine() => CaptureScreenshotRoutine();

    public static IEnumerator ShareRoutine(string? text, string? imagePath) => ShareScreenshotRoutine(text, imagePath);

    static IEnumerator CaptureScreenshotRoutine()
    {
        if (screenshotRequest < 0) yield break;
        string folder = Runtime.Current.DataPath;
        string path = folder + "/" + ScreenshotName;
        if (screenshotRequest == 2)
        {
            screenshotCounter += 1;
            path = folder + "/ScreenShot_" + screenshotCounter.ToString(CultureInfo.InvariantCulture) + ".png";
        }
        // The frame is complete only once every camera has drawn.
        yield return new WaitForEndOfFrame();
        if (screenshotRequest < 0) yield break;
        try { if (File.Exists(path)) File.Delete(path); }
        catch (IOException e) { Log.Warning($"screenshot: old file not removed: {e.Message}"); }
        catch (UnauthorizedAccessException e) { Log.Warning($"screenshot: old file not removed: {e.Message}"); }
        if (!captureScreen(path))
        {
            // Nothing can be captured (no window): asking again every frame would never end.
            Log.Warning("screenshot: the screen cannot be captured");
            screenshotRequest = -1;
            yield break;
        }
        float capturedAt = Time.UnscaledTime;
        while (true)
        {
            if (File.Exists(path))
            {
                if (screenshotRequest == 1 && instance.Alive()) instance.StartCoroutine(ShareRoutine(null, null));
                screenshotRequest = -1;
                yield break;
            }
            if (Time.UnscaledTime - capturedAt > CaptureWaitSeconds) yield break;
            yield return null;
        }
    }

    static IEnumerator ShareScreenshotRoutine(string? text, string? imagePath)
    {
        yield return null;
        if (string.IsNullOrEmpty(imagePath)) imagePath = Runtime.Current.DataPath + "/" + ScreenshotName;
        if (text == null)
        {
            string link = GlobalGameHelper.GetStoreLink(0);
            text = link.Length > 0 ? GlobalGameHelper.GetShareText() + " " + link : GlobalGameHelper.GetShareText();
        }
        ShareOnAndroid(text, imagePath, null, "");
    }

    /// <summary>Shares a text and, when a path is given, a picture. The desktop has no share sheet: the
    /// picture's folder is opened and the text and path are logged.</summary>
    public static void ShareOnAndroid(string text, string imagePath, string? ignored, string chooserTitle)
    {
        _ = (ignored, chooserTitle);
        lastShare = (text, imagePath ?? "");
        if (string.IsNullOrEmpty(imagePath))
        {
            Log.Info($"share: {text}");
            return;
        }
        Log.Info($"share: {text} | picture saved at {imagePath}");
        // Without a table (a scene opened on its own) the path alone is still worth saying.
        var saved = I18N.GetText(ShareSavedKey);
        if (!saved.Contains("{0}", StringComparison.Ordinal)) saved = "{0}";
        var notice = string.Format(CultureInfo.InvariantCulture, saved, Path.GetFullPath(imagePath));
        var folder = Path.GetDirectoryName(Path.GetFullPath(imagePath));
        // The opened folder shows the picture itself; otherwise the path stays on screen until the player closes it.
        if (!string.IsNullOrEmpty(folder) && Directory.Exists(folder) && openFolder(folder)) ShowToast(notice);
        else ShowMessage(notice, null, I18N.GetText("^close"), 0);
    }

    static bool DefaultCapture(string path) => Runtime.Current.Backend.CaptureScreen(path);

    public const string ToastName = "Toast", ShareSavedKey = "^share_saved";
    /// <summary>How long a short confirmation stays on screen.</summary>
    public const float ToastSeconds = 3f;
    /// <summary>The notice's centre below the screen's top.</summary>
    public const float ToastDepth = 235f;

    /// <summary>A short line at the foot of the screen that goes by itself, over everything but an advert.</summary>
    public static void ShowToast(string text)
    {
        var canvas = MessageCanvas();
        if (canvas.Find(ToastName) is { } old) DestroyImmediate(old.GameObject);
        var toast = (RectTransform)GameObject.CreateUI(ToastName, canvas).Transform;
        // Under the top bar (150 high), where the share buttons' screens have no control to cover.
        toast.AnchorMin = toast.AnchorMax = new System.Numerics.Vector2(0.5f, 1f);
        toast.AnchoredPosition = new System.Numerics.Vector2(0, -ToastDepth);
        toast.SizeDelta = new System.Numerics.Vector2(960, 130);
        var back = toast.GameObject.AddComponent<Image>();
        back.Sprite = UiArt.PanelDark();
        back.Type = ImageType.Sliced;
        back.RaycastTarget = false;
        var label = (RectTransform)GameObject.CreateUI("Text", toast).Transform;
        label.AnchorMin = System.Numerics.Vector2.Zero;
        label.AnchorMax = System.Numerics.Vector2.One;
        label.SizeDelta = new System.Numerics.Vector2(-40, -20);
        var t = label.GameObject.AddComponent<Text>();
        t.Content = text;
        t.FontSize = 36;
        t.BestFit = true;
        t.MinFontSize = 18;
        t.RichText = false;
        t.Color = Color.White;
        t.RaycastTarget = false;
        Destroy(toast.GameObject, ToastSeconds);
    }

    static bool DefaultOpenFolder(string folder) => SystemShell.Open(folder, "share: folder not opened");

    public static void OnPopupAction() { }
    public static void OnPopupButton() { }
    public static void OnPopupDismiss() { }
}

/// <summary>On the camera that draws the game: after each rendered frame, starts a capture while one is asked for.</summary>
public sealed class ScreenShot : Component
{
    protected override void OnPostRender()
    {
        if (GlobalHelper.screenshotRequest >= 0) StartCoroutine(GlobalHelper.CaptureRoutine());
    }
}
