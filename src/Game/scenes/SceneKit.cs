using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Content;
using Tolva.Game.Services;
using Tolva.Game.Screens;

namespace Tolva.Game.Scenes;

/// <summary>Small helpers with which the scene builders lay out their user interface.</summary>
public static class SceneKit
{
    /// <summary>The face colour of the menu buttons.</summary>
    public static readonly Color ButtonColor = UiArt.Tint(UiColor.Orange);
    public static readonly Color PanelColor = new(0.08f, 0.1f, 0.16f, 0.88f);
    public static readonly Color TextColor = Color.White;
    /// <summary>The colour of a text on a button's face.</summary>
    public static readonly Color ButtonTextColor = Color.FromHex("#1D1D1D");

    /// <summary>A canvas filling the screen in reference units.</summary>
    public static RectTransform Canvas(string name, int sortOrder)
    {
        var go = GameObject.CreateUI(name);
        go.AddComponent<Canvas>().SortOrder = sortOrder;
        var rt = (RectTransform)go.Transform;
        rt.SizeDelta = new Vector2(Engine.Canvas.ReferenceWidth, Engine.Canvas.ReferenceHeight);
        return rt;
    }

    /// <summary>A rectangle stretched over its parent.</summary>
    public static RectTransform Fill(string name, Transform parent)
    {
        var rt = (RectTransform)GameObject.CreateUI(name, parent).Transform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        return rt;
    }

    /// <summary>A rectangle anchored at a point of its parent (0…1 on each axis), at an offset, of a size.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var rt = (RectTransform)GameObject.CreateUI(name, parent).Transform;
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.AnchoredPosition = offset;
        rt.SizeDelta = size;
        return rt;
    }

    public static Image Image(RectTransform rt, Color color, string? sprite = null)
    {
        var img = rt.GameObject.AddComponent<Image>();
        img.Color = color;
        if (sprite != null) img.Sprite = ScreenSprites.Load(sprite);
        return img;
    }

    public static Image Panel(string name, Transform parent, Color color)
    {
        var img = Image(Fill(name, parent), color);
        img.RaycastTarget = true;
        return img;
    }

    /// <summary>A text; a key beginning with "^" is looked up in the localisation table.</summary>
    public static Text Label(string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size, string keyOrText, float fontSize = 48f)
    {
        var rt = Rect(name, parent, anchor, offset, size);
        var t = rt.GameObject.AddComponent<Text>();
        t.FontSize = fontSize;
        t.Color = TextColor;
        t.RaycastTarget = false;
        I18NText.Bind(t, keyOrText);
        return t;
    }

    /// <summary>The template of a row or cell that is a button: a white sliced button picture, anchored at
    /// one point; the code that copies it adds the rest.</summary>
    public static (GameObject template, RectTransform rect, Image image) ButtonTemplate(string name, Vector2 anchor, Vector2 size)
    {
        var template = GameObject.CreateTemplate(name, true);
        var rt = (RectTransform)template.Transform;
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.SizeDelta = size;
        var img = template.AddComponent<Image>();
        img.Sprite = UiArt.Button(UiColor.White);
        img.Type = ImageType.Sliced;
        template.AddComponent<Button>().TargetGraphic = img;
        return (template, rt, img);
    }

    /// <summary>A button with its numbers, a child "Image" for its icon and an optional label.</summary>
    public static BtnManager Button(string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size,
        string? labelKey, string? icon = null, int buttonId = 0, int stateId = GameCodes.State.None, int targetId = GameCodes.Target.None, int clickSound = 1, Color? color = null)
    {
        var rt = Rect(name, parent, anchor, offset, size);
        var bg = Image(rt, color ?? Color.White);
        bg.Sprite = color == null ? UiArt.Button(UiColor.Orange) : UiArt.Button(UiColor.White);
        bg.Type = ImageType.Sliced;
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = bg;
        var iconRt = Fill("Image", rt);
        if (labelKey == null) iconRt.SizeDelta = new Vector2(-size.X * 0.3f, -size.Y * 0.3f);
        else
        {
            // With a label the icon sits at the left end of the button.
            iconRt.AnchorMin = new Vector2(0, 0.5f); iconRt.AnchorMax = new Vector2(0, 0.5f);
            iconRt.SizeDelta = new Vector2(size.Y * 0.6f, size.Y * 0.6f);
            iconRt.AnchoredPosition = new Vector2(size.Y * 0.5f, 0);
        }
        var iconImg = iconRt.GameObject.AddComponent<Image>();
        iconImg.Sprite = icon != null ? ScreenSprites.Button(icon) : null;
        iconImg.Color = iconImg.Sprite != null ? Color.White : Color.Clear;
        iconImg.RaycastTarget = false;
        iconImg.PreserveAspect = true;
        if (labelKey != null)
        {
            // Beside an icon the label keeps to the space right of it, and shrinks where a language runs long.
            bool besideIcon = iconImg.Sprite != null;
            var labelSize = besideIcon ? new Vector2(size.X - size.Y * 1.05f, size.Y) : size;
            var labelOffset = besideIcon ? new Vector2(size.Y * 0.325f, 0) : Vector2.Zero;
            var label = Label("Label", rt, new Vector2(0.5f, 0.5f), labelOffset, labelSize, labelKey, MathF.Min(56f, size.Y * 0.45f));
            label.Color = ButtonTextColor;
            label.BestFit = besideIcon;
            label.MinFontSize = 24f;
        }
        var b = rt.GameObject.AddComponent<BtnManager>();
        b.buttonId = buttonId;
        b.stateId = stateId;
        b.targetId = targetId;
        b.clickSound = clickSound;
        return b;
    }

    /// <summary>The scene's localiser and the sound manager (a copy of a kept sound manager destroys itself).</summary>
    public static void SceneServices()
    {
        new GameObject("I18N").AddComponent<I18N>();
        new GameObject("SoundManager").AddComponent<SoundManager>();
        new GameObject("EscapeBack").AddComponent<EscapeBack>();
    }

    /// <summary>A camera looking at the board from above and in front.</summary>
    public static Camera MainCamera(Color clear)
    {
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        cam.ClearColor = clear;
        go.Transform.Position = new Vector3(0, 12, -9);
        go.Transform.LookAt(Vector3.Zero);
        var light = new GameObject("Light");
        light.AddComponent<Light>();
        light.Transform.LocalEulerAngles = new Vector3(50, 30, 0);
        return cam;
    }
}
