using System.Globalization;
using Tolva.Engine;

namespace Tolva.Game.Screens;

/// <summary>The store scene: the coin balance and the two cloud buttons, which turn "done" after use.</summary>
public sealed class StoreSceneCtroller : Component
{
    public static StoreSceneCtroller? instance;
    public Text? coinText;

    public const string DoneSprite = "Vesk/Images/Btn/Btn_Done";

    protected override void Awake() => ClaimSingleton(ref instance);

    protected override void Start()
    {
        ScreenLinks.HideBanner();
        UpdateCoins(0);
    }

    protected override void Update()
    {
        if (!instance.Alive()) instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public static void UpdateCoins(int amount)
    {
        ScreenLinks.AddCoins(amount);
        if (instance.Alive() && instance.coinText.Alive())
            instance.coinText.Content = ScreenLinks.GetCoins().ToString("D4", CultureInfo.InvariantCulture);
    }

    /// <summary>Stops the button's animations, fades its image fully in and, when asked, shows the done picture.</summary>
    public static void MarkButtonDone(GameObject button, bool withDonePicture)
    {
        if (!button.Alive()) return;
        button.GetComponent<BtnManager>()?.StopBlink();
        var image = button.GetComponent<Image>();
        if (image == null) return;
        ScreenTween.Fade(image, 1f, 0.1f);
        if (withDonePicture && ScreenSprites.Load(DoneSprite) is { } done) image.Sprite = done;
    }
}

/// <summary>The link page's controller: its buttons act through the dispatcher.</summary>
public sealed class IntroSceneCtroller : Component
{
}
