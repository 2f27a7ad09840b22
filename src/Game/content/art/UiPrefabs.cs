using System.Numerics;
using Tolva.Engine;

namespace Tolva.Game.Content;

/// <summary>User-interface templates built from the generated sprites.</summary>
public static class UiPrefabs
{
    /// <summary>A full-screen image (anchored to the parent's four edges, no sprite yet, white, takes no
    /// clicks): what a screen capture is shown on while a scene loads.</summary>
    public static GameObject LoadScreenImageTemplate()
    {
        var root = GameObject.CreateTemplate("LoadScreenImage", ui: true);
        var rt = (RectTransform)root.Transform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        var image = root.AddComponent<Image>();
        image.RaycastTarget = false;
        return root;
    }

    /// <summary>The looks of the message window: a panel whose first text (hierarchy order) is the message,
    /// a child "TitleBg" holding the text "Title", and a child "Button" with a <see cref="Button"/> holding
    /// the text "Text". The game adds its own button component to "Button" before using it.</summary>
    public static GameObject MessageWindowTemplate()
    {
        var root = GameObject.CreateTemplate("MsgWindow", ui: true);
        ((RectTransform)root.Transform).SizeDelta = new Vector2(760, 500);
        var panel = root.AddComponent<Image>();
        panel.Sprite = UiArt.Panel();
        panel.Type = ImageType.Sliced;

        var message = UiChild("Message", root.Transform, new Vector2(0, 10), new Vector2(680, 240));
        var text = message.AddComponent<Text>();
        text.FontSize = 40;
        text.Color = Palette.Hex("#3A3A48");

        var titleBg = UiChild("TitleBg", root.Transform, new Vector2(0, 250), new Vector2(520, 110));
        var titleImage = titleBg.AddComponent<Image>();
        titleImage.Sprite = UiArt.Button(UiColor.Blue);
        titleImage.Type = ImageType.Sliced;
        titleImage.RaycastTarget = false;
        var title = UiChild("Title", titleBg.Transform, new Vector2(0, 4), new Vector2(480, 90)).AddComponent<Text>();
        title.FontSize = 48;

        var button = UiChild("Button", root.Transform, new Vector2(0, -170), new Vector2(320, 110));
        var buttonImage = button.AddComponent<Image>();
        buttonImage.Sprite = UiArt.Button(UiColor.Green);
        buttonImage.Type = ImageType.Sliced;
        button.AddComponent<Button>().TargetGraphic = buttonImage;
        var label = UiChild("Text", button.Transform, new Vector2(0, 4), new Vector2(300, 90)).AddComponent<Text>();
        label.FontSize = 44;
        label.Content = "OK";
        return root;
    }

    static GameObject UiChild(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = (RectTransform)go.Transform;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return go;
    }
}
