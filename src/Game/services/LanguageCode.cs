namespace Tolva.Game.Services;

/// <summary>The game's languages. The names are the column headers of the localisation table and the
/// stored text of "game_language"; the values are their positions.</summary>
public enum LanguageCode
{
    EN = 0,
    ZH = 1,
    PL = 2,
    DE = 3,
    FR = 4,
    ES = 5,
    JP = 6,
    KO = 7,
    RU = 8,
    PT = 9,
    IT = 10,
    SE = 11,
    GR = 12,
    ZH_TW = 13,
}

public static class LanguageCodes
{
    /// <summary>Every language, in value order.</summary>
    public static readonly IReadOnlyList<LanguageCode> All = Enum.GetValues<LanguageCode>();

    static readonly Dictionary<string, LanguageCode> byName =
        Enum.GetValues<LanguageCode>().ToDictionary(l => l.ToString(), l => l, StringComparer.Ordinal);

    /// <summary>Exact (case-sensitive) name match only: numbers and lists of names are no language.</summary>
    public static bool TryParse(string? name, out LanguageCode language)
    {
        if (name != null && byName.TryGetValue(name, out language)) return true;
        language = LanguageCode.EN;
        return false;
    }

    public static bool IsDefined(LanguageCode language) => (int)language >= 0 && (int)language < All.Count;

    /// <summary>The language name for a culture or locale name ("zh-Hant-TW", "de_AT.UTF-8", "sv").
    /// Korean, Russian and every other language not listed give English.</summary>
    public static string NameForSystemLanguage(string? culture)
    {
        if (string.IsNullOrWhiteSpace(culture)) return nameof(LanguageCode.EN);
        var c = culture.Trim();
        int cut = c.IndexOfAny(['.', '@']);
        if (cut >= 0) c = c[..cut];
        var parts = c.Replace('_', '-').Split('-', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return nameof(LanguageCode.EN);
        string lang = parts[0].ToLowerInvariant();
        switch (lang)
        {
            case "zh":
                foreach (var p in parts.Skip(1))
                {
                    var u = p.ToUpperInvariant();
                    if (u is "HANT" or "TW" or "HK" or "MO" or "CHT") return nameof(LanguageCode.ZH_TW);
                }
                return nameof(LanguageCode.ZH);
            case "fr": return nameof(LanguageCode.FR);
            case "de": return nameof(LanguageCode.DE);
            case "el": return nameof(LanguageCode.GR);
            case "it": return nameof(LanguageCode.IT);
            case "ja": return nameof(LanguageCode.JP);
            case "pl": return nameof(LanguageCode.PL);
            case "pt": return nameof(LanguageCode.PT);
            case "es": return nameof(LanguageCode.ES);
            case "sv": return nameof(LanguageCode.SE);
            default: return nameof(LanguageCode.EN);
        }
    }

    /// <summary>The device's interface language: the current UI culture, else the locale variables.</summary>
    public static string SystemCultureName()
    {
        var name = System.Globalization.CultureInfo.CurrentUICulture.Name;
        if (!string.IsNullOrEmpty(name)) return name;
        foreach (var v in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var e = Environment.GetEnvironmentVariable(v);
            if (!string.IsNullOrEmpty(e) && e != "C" && e != "POSIX") return e;
        }
        return "";
    }
}
