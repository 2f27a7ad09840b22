using System.Globalization;
using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Services;

namespace Tolva.Game.Screens;

/// <summary>The store scene: the coin balance and the two cloud buttons, which turn "done" after use.</summary>
public sealed class StoreSceneCtroller : Component
{
    public static StoreSceneCtroller? instance { get => Singleton<StoreSceneCtroller>.Instance; set => Singleton<StoreSceneCtroller>.Instance = value; }
    public Text? coinText;

    public const string DoneSprite = "Vesk/Images/Btn/Btn_Done";

    protected override void Awake() => ClaimSingleton(ref Singleton<StoreSceneCtroller>.Slot);

    protected override void Start()
    {
        Links.Adverts.HideBanner();
        UpdateCoins(0);
    }

    protected override void Update() => KeepSingleton(ref Singleton<StoreSceneCtroller>.Slot);

    protected override void OnDestroy() => ReleaseSingleton(ref Singleton<StoreSceneCtroller>.Slot);

    public static void UpdateCoins(int amount)
    {
        Links.Progress.AddCoins(amount);
        if (instance.Alive() && instance.coinText.Alive())
            instance.coinText.Content = Links.Progress.GetCoins().ToString("D4", CultureInfo.InvariantCulture);
    }

    /// <summary>The done mark's child on a button, at its right end.</summary>
    public const string DoneMarkName = "DoneMark";

    /// <summary>Stops the button's animations, fades its image fully in and, when asked, shows the done
    /// picture as a mark beside the label (the button keeps its own picture).</summary>
    public static void MarkButtonDone(GameObject button, bool withDonePicture)
    {
        if (!button.Alive()) return;
        button.GetComponent<BtnManager>()?.StopBlink();
        var image = button.GetComponent<Image>();
        if (image == null) return;
        ScreenTween.Fade(image, 1f, 0.1f);
        if (withDonePicture && ScreenSprites.Load(DoneSprite) is { } done) DoneMark(button).Sprite = done;
    }

    static Image DoneMark(GameObject button)
    {
        if (LevelSceneController.Child(button, DoneMarkName)?.GetComponent<Image>() is { } mark) return mark;
        var go = GameObject.CreateUI(DoneMarkName, button.Transform);
        var rt = (RectTransform)go.Transform;
        float side = button.Transform is RectTransform b ? b.SizeDelta.Y * 0.6f : 80f;
        rt.AnchorMin = rt.AnchorMax = new Vector2(1f, 0.5f);
        rt.SizeDelta = new Vector2(side, side);
        rt.AnchoredPosition = new Vector2(-side * 0.8f, 0f);
        var img = go.AddComponent<Image>();
        img.RaycastTarget = false;
        img.PreserveAspect = true;
        // The label gives up the room the mark takes.
        if (LevelSceneController.Child(button, "Label")?.Transform is RectTransform label)
        {
            label.SizeDelta -= new Vector2(side, 0f);
            label.AnchoredPosition -= new Vector2(side / 2f, 0f);
        }
        return img;
    }
}

/// <summary>The link page's controller: its buttons act through the dispatcher.</summary>
public sealed class IntroSceneCtroller : Component
{
}
