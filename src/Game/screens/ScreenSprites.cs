using Tolva.Engine;
using Tolva.Game.Content;

namespace Tolva.Game.Screens;

/// <summary>Button pictures by resource path ("Vesk/Images/Btn/Btn_" + name): the registered resource,
/// else the generated icon of that name, else none.</summary>
public static class ScreenSprites
{
    public const string ButtonPath = "Vesk/Images/Btn/Btn_";

    static readonly Dictionary<string, UiIcon> aliases = new(StringComparer.Ordinal)
    {
        ["Language"] = UiIcon.Globe, ["Rate"] = UiIcon.Star, ["Cancel"] = UiIcon.Close,
    };

    public static Sprite? Load(string path)
    {
        if (Resources.Load<Sprite>(path) is { } registered) return registered;
        if (!path.StartsWith(ButtonPath, StringComparison.Ordinal)) return null;
        var name = path[ButtonPath.Length..];
        if (aliases.TryGetValue(name, out var icon) || Enum.TryParse(name, false, out icon)) return UiArt.Icon(icon);
        return null;
    }

    public static Sprite? Button(string name) => Load(ButtonPath + name);
}
