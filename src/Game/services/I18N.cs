using System.Globalization;
using Tolva.Engine;

namespace Tolva.Game.Services;

public delegate void LanguageChangeHandler(LanguageCode language);
public delegate void FontChangeHandler(I18NFonts? font);

/// <summary>Turns "^" keys into the texts of the player's language. Every scene that shows localised
/// texts holds one; the first lookup of a scene finds it, parses the table and chooses the language.</summary>
public sealed class I18N : Component
{
    public const LanguageCode defaultLanguage = LanguageCode.EN;
    // The run's localisers and listeners live in GameRun (a new runtime starts a fresh one).
    static LanguageState Run => GameRun.Current.Language;
    static I18N? held { get => Run.held; set => Run.held = value; }
    static List<I18N> awake => Run.awake;

    public static event LanguageChangeHandler? LanguageChanged { add => Run.languageChanged += value; remove => Run.languageChanged -= value; }
    public static event FontChangeHandler? FontChanged { add => Run.fontChanged += value; remove => Run.fontChanged -= value; }

    public Dictionary<LanguageCode, Dictionary<string, string>> translations = NewTables();
    public LanguageCode _gameLang = LanguageCode.EN;
    public string missingFormat = "Translation missing for {0}";
    /// <summary>The language table (tab-separated). Scenes may set another; the game's own by default.</summary>
    public string? _languageFile = LocalisationTable.Text;
    public List<LanguageCode> fileLanguages = new();
    public bool _useCustomFonts = true;
    public I18NFonts? currentFont;
    public List<I18NFonts>? _langFonts = LocalisationFonts.DefaultSettings();

    /// <summary>Where the device language comes from; tests replace it.</summary>
    public static Func<string> SystemLanguage
    {
        get => GameRun.Current.Hooks.systemLanguage ?? LanguageCodes.SystemCultureName;
        set => GameRun.Current.Hooks.systemLanguage = value;
    }

    Runtime? runtime;

    /// <summary>The scene's localiser, found (and initialised) on first use after a scene change; null
    /// when the loaded scenes hold none.</summary>
    public static I18N? instance
    {
        get
        {
            if (IsCurrent(held)) return held;
            held = Find();
            held?.Init();
            return held;
        }
    }

    static bool IsCurrent(I18N? c) =>
        c.Alive() && Runtime.HasCurrent && c.GameObject.Scene != null
        && (c.GameObject.Scene == SceneManager.ActiveScene || c.runtime == Runtime.Current);

    static I18N? Find()
    {
        if (!Runtime.HasCurrent) return null;
        foreach (var root in SceneManager.ActiveScene.RootObjects)
            foreach (var c in root.GetComponentsInChildren<I18N>())
                if (c.Alive() && c.IsActiveAndEnabled) return c;
        // Objects kept across scenes are not in the active scene.
        foreach (var c in awake)
            if (c.Alive() && c.runtime == Runtime.Current && c.IsActiveAndEnabled) return c;
        return null;
    }

    /// <summary>The localised text of a key for screens: the scene's localiser, or the key itself when
    /// the scene has none.</summary>
    public static string GetText(string key, params object?[]? args) => instance?.GetValue(key, args) ?? key;

    /// <summary>Upper case for display: Greek capitals drop their accent marks (keeping the
    /// diaeresis), as Greek typography writes them.</summary>
    public static string ToDisplayUpper(string text)
    {
        var upper = text.ToUpperInvariant();
        bool greek = false;
        foreach (var c in upper) if (c >= '\u0370' && c <= '\u03FF') { greek = true; break; }
        if (!greek) return upper;
        var d = upper.Normalize(System.Text.NormalizationForm.FormD);
        var sb = new System.Text.StringBuilder(d.Length);
        bool onGreek = false;
        foreach (var c in d)
        {
            bool mark = System.Globalization.CharUnicodeInfo.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.NonSpacingMark;
            if (!mark) onGreek = c >= '\u0370' && c <= '\u03FF';
            // The acute (tonos) and the circumflex on a Greek letter go; the diaeresis stays.
            else if (onGreek && (c == '\u0301' || c == '\u0342')) continue;
            sb.Append(c);
        }
        // Letters with no capital of their own (ΐ) have one once the accent is gone.
        return sb.ToString().Normalize(System.Text.NormalizationForm.FormC).ToUpperInvariant();
    }

    /// <summary>The current language: the scene localiser's, else the stored choice, else English.</summary>
    public static LanguageCode CurrentLanguage
    {
        get
        {
            var i = instance;
            if (i != null) return i._gameLang;
            return Runtime.HasCurrent && LanguageCodes.TryParse(PlayerPrefs.GetString(StoredKeys.GameLanguage), out var l) ? l : defaultLanguage;
        }
    }

    protected override void Awake()
    {
        runtime = Runtime.Current;
        awake.RemoveAll(c => !c.Alive() || c.runtime != runtime);
        awake.Add(this);
    }

    protected override void OnDestroy()
    {
        awake.Remove(this);
        if (held == this) held = null;
    }

    public bool useCustomFonts => _useCustomFonts;

    /// <summary>The font settings of the current language, when custom fonts are on.</summary>
    public I18NFonts? GetCurrentFont() => _useCustomFonts ? currentFont : null;

    /// <summary>Parses the table and chooses the language: the stored choice, else the device's.</summary>
    internal void Init()
    {
        fileLanguages = new List<LanguageCode>();
        translations = ParseLanguageFile(_languageFile, fileLanguages);
        string name = PlayerPrefs.HasKey(StoredKeys.GameLanguage)
            ? PlayerPrefs.GetString(StoredKeys.GameLanguage)
            : LanguageCodes.NameForSystemLanguage(SafeSystemLanguage());
        try { SetLanguage(name); }
        catch (Exception) { SetLanguage(defaultLanguage); }
    }

    static string SafeSystemLanguage()
    {
        try { return SystemLanguage(); }
        catch (Exception) { return ""; }
    }

    static Dictionary<LanguageCode, Dictionary<string, string>> NewTables()
    {
        var t = new Dictionary<LanguageCode, Dictionary<string, string>>();
        foreach (var l in LanguageCodes.All) t[l] = new Dictionary<string, string>(StringComparer.Ordinal);
        return t;
    }

    /// <summary>Reads a language table. The header's cells that are language names are its columns, in
    /// order; lines beginning with "^" are entries. A key given twice keeps its first entry.</summary>
    public static Dictionary<LanguageCode, Dictionary<string, string>> ParseLanguageFile(string? text, List<LanguageCode> fileLanguages)
    {
        var tables = NewTables();
        if (string.IsNullOrEmpty(text)) return tables;
        var lines = text.Split(["\r\n", "\n", "\r"], StringSplitOptions.None);
        bool header = true;
        HashSet<string>? repeated = null;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var line in lines)
        {
            if (line.Length == 0) continue;
            if (header)
            {
                header = false;
                foreach (var cell in line.Split('\t'))
                    if (LanguageCodes.TryParse(cell, out var lang)) fileLanguages.Add(lang);
                continue;
            }
            if (line[0] != '^') continue;
            var cells = line.Split('\t');
            var key = cells[0];
            if (!seen.Add(key))
            {
                // A repeated key must not throw the whole table away: the first entry stays.
                (repeated ??= new HashSet<string>(StringComparer.Ordinal)).Add(key);
                continue;
            }
            for (int i = 0; i < fileLanguages.Count && i + 1 < cells.Length; i++)
                tables[fileLanguages[i]].TryAdd(key, cells[i + 1]);
        }
        if (repeated != null)
            Log.Warning($"localisation table repeats the keys {string.Join(", ", repeated)}; the first entry of each is kept");
        return tables;
    }

    /// <summary>Switches to a language by its name; a text that is no language name throws.</summary>
    public void SetLanguage(string name)
    {
        if (!LanguageCodes.TryParse(name, out var lang))
            throw new ArgumentException($"'{name}' is not a language name", nameof(name));
        SetLanguage(lang);
    }

    public void SetLanguage(LanguageCode language)
    {
        if (translations.ContainsKey(language)) _gameLang = language;
        else
        {
            _gameLang = defaultLanguage;
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Language {0} not recognized! Using default language.", (int)language));
        }
        // Not saved here: the value goes out with the store's next save.
        PlayerPrefs.SetString(StoredKeys.GameLanguage, _gameLang.ToString());
        Run.languageChanged?.Invoke(_gameLang);
        currentFont = null;
        if (!_useCustomFonts) return;
        if (_langFonts != null && _langFonts.Count > 0)
            currentFont = _langFonts.FirstOrDefault(f => f != null && f.lang == _gameLang);
        Run.fontChanged?.Invoke(currentFont);
    }

    public string GetValue(string key) => GetValue(key, null);

    /// <summary>The text of a key in the current language, else in English, else the missing message.
    /// "\n" in the table becomes a line break; with arguments the text is a composite format.</summary>
    public string GetValue(string key, params object?[]? args)
    {
        key ??= "";
        if (!Lookup(_gameLang, key, out var t))
        {
            if (key.Length == 0) return "";
            if (_gameLang == defaultLanguage || !Lookup(defaultLanguage, key, out t))
                return string.Format(CultureInfo.InvariantCulture, missingFormat, key);
        }
        t = t.Replace("\\n", "\n");
        if (args != null && args.Length > 0)
        {
            try { t = string.Format(CultureInfo.InvariantCulture, t, args); }
            catch (FormatException)
            {
                Log.Warning($"localised text of {key} does not fit its {args.Length} arguments");
            }
        }
        return t;
    }

    bool Lookup(LanguageCode lang, string key, out string text)
    {
        if (translations.TryGetValue(lang, out var table) && table.TryGetValue(key, out var v) && !string.IsNullOrEmpty(v))
        {
            text = v;
            return true;
        }
        text = "";
        return false;
    }

    /// <summary>The font name for showing a text of the given language (the language list names every
    /// language in its own script).</summary>
    public string? FontNameFor(LanguageCode lang)
    {
        var f = _useCustomFonts ? _langFonts?.FirstOrDefault(x => x != null && x.lang == lang) : null;
        return string.IsNullOrEmpty(f?.font) ? null : f.font;
    }
}
