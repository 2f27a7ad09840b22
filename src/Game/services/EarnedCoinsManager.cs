using System.Globalization;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.Game.Services;

/// <summary>The small "+n" popup for coins earned in the main scene: pops in, waits, slides off the
/// screen and destroys itself.</summary>
public sealed class EarnedCoinsManager : Component
{
    /// <summary>The element that moves and scales.</summary>
    public RectTransform? panel;
    /// <summary>0 up, 1 right, 2 down, 3 left, 4 no movement; any other value: no slide at all.</summary>
    public int slideDirection;
    public float slideDelay = 1f;
    public float slideDuration = 0.5f;
    /// <summary>Seconds after the start at which the popup's object is destroyed.</summary>
    public float lifetime = 5f;
    public bool popIn = true;
    public Text? coinText;
    public int coins;

    public void SetAmount(int amount)
    {
        coins = amount;
        if (coinText != null) coinText.Content = "+" + amount.ToString(CultureInfo.InvariantCulture);
    }

    // Start rather than the activation itself, so the amount set right after the copy is made is in.
    protected override void Start()
    {
        float far = MathF.Max(GlobalGameHelper.refHeight, GlobalGameHelper.refWidth);
        if (panel != null)
        {
            Tween.Kill(panel);
            if (slideDirection is >= 0 and <= 4)
            {
                var p = panel.AnchoredPosition;
                var to = slideDirection switch
                {
                    0 => p with { Y = far },
                    1 => p with { X = far },
                    2 => p with { Y = -far },
                    3 => p with { X = -far },
                    _ => p,
                };
                Tween.AnchorPos(panel, to, slideDuration).SetDelay(slideDelay);
            }
            if (popIn)
            {
                panel.LocalScale = Vector3.Zero;
                Tween.Scale(panel, 1f, 0.5f).SetEase(Ease.OutBounce);
            }
        }
        SetAmount(coins);
        Destroy(GameObject, lifetime);
    }

    /// <summary>A popup template: a coin icon and the label, sliding up by default.</summary>
    public static GameObject Template(Sprite? coinIcon)
    {
        var root = GameObject.CreateTemplate("EarnedCoins", ui: true);
        var rt = (RectTransform)root.Transform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(1f, 1f);
        rt.SizeDelta = new Vector2(260, 100);
        var m = root.AddComponent<EarnedCoinsManager>();
        var panelRt = (RectTransform)GameObject.CreateUI("Panel", rt).Transform;
        panelRt.SizeDelta = new Vector2(260, 100);
        var icon = (RectTransform)GameObject.CreateUI("Coin", panelRt).Transform;
        icon.AnchoredPosition = new Vector2(-80, 0);
        icon.SizeDelta = new Vector2(70, 70);
        var iconImage = icon.GameObject.AddComponent<Image>();
        iconImage.Sprite = coinIcon;
        iconImage.RaycastTarget = false;
        var label = (RectTransform)GameObject.CreateUI("Text", panelRt).Transform;
        label.AnchoredPosition = new Vector2(40, 0);
        label.SizeDelta = new Vector2(170, 90);
        var text = label.GameObject.AddComponent<Text>();
        text.FontSize = 56;
        text.Color = Color.FromHex("#F2C14E");
        text.RaycastTarget = false;
        m.panel = panelRt;
        m.coinText = text;
        return root;
    }
}
