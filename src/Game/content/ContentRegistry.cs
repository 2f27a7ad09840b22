using System.Globalization;
using Tolva.Engine;

namespace Tolva.Game.Content;

/// <summary>Registers the generated content with the engine's resources. What each path gives:
/// <list type="bullet">
/// <item>"3rd/Ball/Ball_" + value (1, 2, 4 … 2048, 0, -1, -10): a <see cref="Material"/> with the ball's texture.</item>
/// <item>"3rd/Stick/Stick_" + id (0 … 24) and "Vesk/Prefabs/StickRandom": a template <see cref="GameObject"/> of the stick model (layout in <see cref="StickArt"/>).</item>
/// <item>"Vesk/Prefabs/LoadScreenImage": a template of a full-screen image (<see cref="UiPrefabs.LoadScreenImageTemplate"/>).</item>
/// <item>"Vesk/Images/Btn/Btn_" + icon name (every <see cref="UiIcon"/>, among them SoundOn, SoundOff, MusicOff,
/// WatchAd0, CoinContinue, Done, Arcade), "Vesk/Images/Btn/SpeedFast" (lit bulb) and "Vesk/Images/Btn/SpeedNormal"
/// (bulb with a plus): icon <see cref="Sprite"/>s.</item>
/// <item>"Vesk/Images/Ui/" + Button_, RoundButton_, BarFill_ + colour name, and Panel, PanelDark, BarBack, SliderTrack,
/// SliderHandle, White, Cloud, Finger, AdBackdrop: interface <see cref="Sprite"/>s (sliced ones carry their border).</item>
/// <item>"Vesk/Images/Ball/Ball_" + value: ball icon sprites; "Vesk/Images/Stick/Stick_" + id and
/// "Vesk/Images/Stick/StickRandom": side views of the sticks.</item>
/// <item>"Stick/Morvik" + 00 … 95: a template <see cref="GameObject"/> of a sticker model (<see cref="StickerArt"/>).</item>
/// <item>"Sounds/" + <see cref="SoundSlot"/> name: an <see cref="AudioClip"/>.</item>
/// </list>
/// Textures, sprites and clips are made once per process and shared; materials and templates are made per
/// engine runtime on first load.</summary>
public static class ContentRegistry
{
    public const string BallPrefix = "3rd/Ball/Ball_";
    public const string StickPrefix = "3rd/Stick/Stick_";
    public const string StickRandomPath = "Vesk/Prefabs/StickRandom";
    public const string LoadScreenImagePath = "Vesk/Prefabs/LoadScreenImage";
    public const string ButtonImagePrefix = "Vesk/Images/Btn/";
    public const string HintReadyPath = "Vesk/Images/Btn/SpeedFast";
    public const string HintBuyPath = "Vesk/Images/Btn/SpeedNormal";
    public const string UiPrefix = "Vesk/Images/Ui/";
    public const string CloudPath = "Vesk/Images/Ui/Cloud";
    public const string FingerPath = "Vesk/Images/Ui/Finger";
    public const string AdBackdropPath = "Vesk/Images/Ui/AdBackdrop";
    public const string BallIconPrefix = "Vesk/Images/Ball/Ball_";
    public const string StickIconPrefix = "Vesk/Images/Stick/";

    static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    public static string BallPath(int value) => BallPrefix + Num(value);
    public static string StickPath(int id) => id < 0 ? StickRandomPath : StickPrefix + Num(id);
    public static string IconPath(UiIcon icon) => ButtonImagePrefix + "Btn_" + icon;
    public static string ButtonPath(UiColor colour) => UiPrefix + "Button_" + colour;
    public static string RoundButtonPath(UiColor colour) => UiPrefix + "RoundButton_" + colour;
    public static string BarFillPath(UiColor colour) => UiPrefix + "BarFill_" + colour;
    public static string BallIconPath(int value) => BallIconPrefix + Num(value);
    public static string StickIconPath(int id) => StickIconPrefix + StickArt.Name(id);

    /// <summary>Registers every path above with <see cref="Resources.Register"/> in the current runtime.
    /// Nothing is generated until a path is loaded.</summary>
    public static void RegisterAll()
    {
        foreach (var v in BallArt.AllValues)
        {
            int value = v;
            Resources.Register(BallPath(value), () => BallArt.CreateMaterial(value));
            Resources.Register(BallIconPath(value), () => BallArt.Icon(value));
        }
        for (int id = -1; id < StickArt.StickCount; id++)
        {
            int stick = id;
            Resources.Register(StickPath(stick), () => StickArt.CreateTemplate(stick));
            Resources.Register(StickIconPath(stick), () => StickArt.Icon(stick));
        }
        Resources.Register(LoadScreenImagePath, UiPrefabs.LoadScreenImageTemplate);
        foreach (var icon in Enum.GetValues<UiIcon>())
        {
            var i = icon;
            Resources.Register(IconPath(i), () => UiArt.Icon(i));
        }
        Resources.Register(HintReadyPath, () => UiArt.Icon(UiIcon.Hint));
        Resources.Register(HintBuyPath, () => UiArt.Icon(UiIcon.HintOff));
        StickerArt.RegisterAll();
        foreach (var colour in Enum.GetValues<UiColor>())
        {
            var c = colour;
            Resources.Register(ButtonPath(c), () => UiArt.Button(c));
            Resources.Register(RoundButtonPath(c), () => UiArt.RoundButton(c));
            Resources.Register(BarFillPath(c), () => UiArt.BarFill(c));
        }
        Resources.Register(UiPrefix + "Panel", UiArt.Panel);
        Resources.Register(UiPrefix + "PanelDark", UiArt.PanelDark);
        Resources.Register(UiPrefix + "BarBack", UiArt.BarBackground);
        Resources.Register(UiPrefix + "SliderTrack", UiArt.SliderTrack);
        Resources.Register(UiPrefix + "SliderHandle", UiArt.SliderHandle);
        Resources.Register(UiPrefix + "White", UiArt.White);
        Resources.Register(CloudPath, UiArt.Cloud);
        Resources.Register(AdBackdropPath, UiArt.AdBackdrop);
        Resources.Register(FingerPath, UiArt.Finger);
        foreach (var slot in Sfx.Slots)
        {
            var s = slot;
            Resources.Register(Sfx.ResourcePath(s), () => Sfx.Clip(s));
        }
    }

    /// <summary>Synthesises the sound clips on a worker thread. The first scene's sound manager asks for
    /// every clip while it wakes; started before the window opens, the clips are made while the window
    /// is being made instead of after it.</summary>
    public static Task PrepareSoundsAsync() => Task.Run(() =>
    {
        foreach (var slot in Sfx.Slots) Sfx.Clip(slot);
    });

    /// <summary>Makes, on a worker thread, the art that the first scene's start-up asks for before its
    /// first frame: the house advert's card (its backdrop, the ball icons of <paramref name="cardBalls"/>
    /// and its two buttons), built whole when the banner first shows. Started before the window opens,
    /// like the sounds; what is not made yet when asked for waits for the worker or is made then.</summary>
    public static Task<IReadOnlyList<Sprite>> PrepareFirstSceneArtAsync(IReadOnlyList<int> cardBalls) => Task.Run(() =>
    {
        var made = new List<Sprite> { UiArt.AdBackdrop() };
        foreach (var v in cardBalls) made.Add(BallArt.Icon(v));
        made.Add(UiArt.RoundButton(UiColor.Blue));
        made.Add(UiArt.Button(UiColor.Green));
        return (IReadOnlyList<Sprite>)made;
    });

    /// <summary>Makes every texture, sprite and clip on a worker thread, so the first level or menu does
    /// not wait for them. Optional: anything not made yet is made when first asked for.</summary>
    public static Task WarmUpAsync() => Task.Run(() =>
    {
        foreach (var v in BallArt.AllValues) { BallArt.Texture(v); BallArt.Icon(v); }
        foreach (var slot in Sfx.Slots) Sfx.Clip(slot);
        foreach (var icon in Enum.GetValues<UiIcon>()) UiArt.Icon(icon);
        foreach (var colour in Enum.GetValues<UiColor>()) { UiArt.Button(colour); UiArt.RoundButton(colour); UiArt.BarFill(colour); }
        UiArt.Panel(); UiArt.PanelDark(); UiArt.BarBackground(); UiArt.SliderTrack(); UiArt.SliderHandle(); UiArt.White();
        for (int id = -1; id < StickArt.StickCount; id++) StickArt.Icon(id);
    });
}
