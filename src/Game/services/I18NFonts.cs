using Tolva.Engine;

namespace Tolva.Game.Services;

/// <summary>Font settings of one language. A font is a font name that the back end resolves.</summary>
public sealed class I18NFonts
{
    public LanguageCode lang;
    /// <summary>Empty or null keeps the text's own font.</summary>
    public string? font;
    public bool customLineSpacing;
    public float lineSpacing = 1f;
    public bool customFontSizeOffset;
    public int fontSizeOffsetPercent;
    public bool customAlignment;
    public TextAlignment alignment = TextAlignment.Center;
}

/// <summary>The fonts for each script, named as the window back end finds them (a font file's name
/// without ".ttf"), and which script each language needs.</summary>
public static class LocalisationFonts
{
    /// <summary>Latin, Greek and Cyrillic.</summary>
    public const string Latin = "DejaVuSans";
    /// <summary>Chinese, Japanese and Korean.</summary>
    public const string Cjk = "DroidSansFallbackFull";

    public static bool NeedsCjk(LanguageCode lang) =>
        lang is LanguageCode.ZH or LanguageCode.ZH_TW or LanguageCode.JP or LanguageCode.KO;

    /// <summary>A font name that covers the language's script.</summary>
    public static string For(LanguageCode lang) => NeedsCjk(lang) ? Cjk : Latin;

    /// <summary>The game's per-language settings: the CJK languages switch to the CJK font; the others
    /// have no entry, so their texts keep the font they were made with.</summary>
    public static List<I18NFonts> DefaultSettings() =>
        LanguageCodes.All.Where(NeedsCjk).Select(l => new I18NFonts { lang = l, font = Cjk }).ToList();
}
