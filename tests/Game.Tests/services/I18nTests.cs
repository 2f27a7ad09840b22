/*
 * Checks the localisation: parsing the table, looking up keys, choosing and storing the language,
 * and making capitals. The fixture starts a headless runtime, sets the device language, lets the
 * test prepare stored settings, and only then creates the I18N component and looks it up. That
 * order matters, because the first lookup settles the language from the store or the device.
 * Parsing, culture mapping and capitals are called as static methods and need no fixture.
 */
using Tolva.Engine;
using Tolva.Game.Services;

namespace Tolva.Game.Tests;

/// <summary>A runtime in its own data folder, with an I18N on the active scene holding the given table.</summary>
sealed class I18nFixture : IDisposable
{
    public readonly string Dir;
    /// <summary>
    /// True only when the fixture made up the folder name itself; a folder passed in stays on disk
    /// after Dispose.
    /// </summary>
    readonly bool ownsDir;
    public HeadlessHost Host { get; }
    public I18N I18n { get; }

    public I18nFixture(string table, string system = "en-US", Action? beforeFirstLookup = null, string? dir = null)
    {
        ownsDir = dir == null;
        Dir = dir ?? Path.Combine(Path.GetTempPath(), "tolva-i18n-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(Dir);
        // Replaced before the component exists, so the first choice of language does not depend on
        // the machine running the tests.
        I18N.SystemLanguage = () => system;
        // Runs once the host is up, so that stored settings go to this run, and before the
        // language is chosen from them.
        beforeFirstLookup?.Invoke();
        var go = new GameObject("I18N");
        var c = go.AddComponent<I18N>();
        // The table is given after the component is added, so it must be in place before the
        // instance is first looked up.
        c._languageFile = table;
        I18n = I18N.instance!;
        Assert.Same(c, I18n);
    }

    public void Dispose()
    {
        // The device language source is static and has to be put back for later users.
        I18N.SystemLanguage = LanguageCodes.SystemCultureName;
        Host.Dispose();
        // Deleted after the host is disposed. A file still in use raises an IOException, which is
        // ignored so that cleanup does not fail a test.
        if (ownsDir) try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}

public class I18nTableTests
{
    /// <summary>
    /// Each row is one case: a row that ends early, an empty German cell, an empty English cell,
    /// and a placeholder with too high a number. The double backslash puts a literal backslash and
    /// n into the table, not a line break.
    /// </summary>
    const string Small = "key\tEN\tDE\tZH\n^hello\tHello\tHallo\t你好\n^only_en\tEnglish only\n^empty_de\tFallback\t\n^fmt\tA {0} B\\nC\n^blank\t\tLeer\n^bad\tX {1}\n";

    [Fact]
    public void Header_languages_pair_by_position_and_non_language_cells_shift_later_columns()
    {
        var langs = new List<LanguageCode>();
        // Lower-case "de" is not a language name and takes no place in the list. The languages are
        // then EN and FR, so the second cell goes to FR and the third has no language left.
        var t = I18N.ParseLanguageFile("key\tEN\tde\tFR\n^k\ten\tunder-de\tunder-FR\n", langs);
        Assert.Equal(new[] { LanguageCode.EN, LanguageCode.FR }, langs);
        Assert.Equal("en", t[LanguageCode.EN]["^k"]);
        Assert.Equal("under-de", t[LanguageCode.FR]["^k"]);
        // The result holds an entry for languages missing from the header too, so looking one up
        // gives an empty table instead of throwing.
        Assert.Equal(14, t.Count);
        Assert.Empty(t[LanguageCode.DE]);
    }

    [Fact]
    public void Only_caret_lines_are_entries_across_any_line_ending_and_blank_lines()
    {
        var langs = new List<LanguageCode>();
        // Mixes all three line endings, with blank lines ahead of the header. The rows for "^c"
        // and "^d" are dropped because the caret is not their very first character, and the extra
        // cell of "^e" is ignored.
        var text = "\r\n\nkey\tEN\r\n^a\tA\r^b\tB\n\n# ^c\tcomment\n ^d\tspace\nplain\tno\n^e\tE\textra-cell";
        var t = I18N.ParseLanguageFile(text, langs);
        Assert.Equal(new[] { LanguageCode.EN }, langs);
        Assert.Equal(new[] { "^a", "^b", "^e" }, t[LanguageCode.EN].Keys.OrderBy(k => k, StringComparer.Ordinal));
        Assert.Equal("E", t[LanguageCode.EN]["^e"]);
    }

    [Fact]
    public void Repeated_key_keeps_its_first_entry_and_every_other_translation()
    {
        Log.ClearRecent();
        var langs = new List<LanguageCode>();
        // The second "^a" row is dropped as a whole, for German as well as English, and the key is
        // logged.
        var t = I18N.ParseLanguageFile("k\tEN\tDE\n^a\tfirst\terst\n^b\tbee\tbiene\n^a\tsecond\tzweite\n", langs);
        Assert.Equal("first", t[LanguageCode.EN]["^a"]);
        Assert.Equal("erst", t[LanguageCode.DE]["^a"]);
        Assert.Equal("biene", t[LanguageCode.DE]["^b"]);
        Assert.True(Log.Contains("^a"));
    }

    /// <summary>
    /// A missing cell and an empty cell both count as untranslated and fall back to English. The
    /// fallback goes one way: "^blank" has German text, yet English reports it missing. French has
    /// no column at all and still gets the English text.
    /// </summary>
    [Theory]
    [InlineData(LanguageCode.DE, "^hello", "Hallo")]
    [InlineData(LanguageCode.DE, "^only_en", "English only")]
    [InlineData(LanguageCode.DE, "^empty_de", "Fallback")]
    [InlineData(LanguageCode.DE, "^blank", "Leer")]
    [InlineData(LanguageCode.EN, "^blank", "Translation missing for ^blank")]
    [InlineData(LanguageCode.ZH, "^nope", "Translation missing for ^nope")]
    [InlineData(LanguageCode.FR, "^hello", "Hello")]
    [InlineData(LanguageCode.DE, "", "")]
    public void Lookup_falls_back_to_English_then_to_the_missing_message(LanguageCode lang, string key, string expected)
    {
        using var f = new I18nFixture(Small);
        f.I18n.SetLanguage(lang);
        Assert.Equal(expected, f.I18n.GetValue(key));
    }

    [Fact]
    public void Line_breaks_are_replaced_and_placeholders_filled_only_with_arguments()
    {
        using var f = new I18nFixture(Small);
        Assert.Equal("A {0} B\nC", f.I18n.GetValue("^fmt"));
        // An empty argument list counts as no arguments, so the placeholder stays visible.
        Assert.Equal("A {0} B\nC", f.I18n.GetValue("^fmt", Array.Empty<object>()));
        Assert.Equal("A 7 B\nC", f.I18n.GetValue("^fmt", "7"));
        Assert.Equal("A 1.5 B\nC", f.I18n.GetValue("^fmt", 1.5));
        // A text that does not fit its arguments is shown as it stands, not thrown.
        Assert.Equal("X {1}", f.I18n.GetValue("^bad", "a"));
    }

    [Fact]
    public void Language_names_parse_exactly()
    {
        using var f = new I18nFixture(Small);
        f.I18n.SetLanguage("ZH_TW");
        Assert.Equal(LanguageCode.ZH_TW, f.I18n._gameLang);
        // Enum.Parse would accept "3" and "EN,DE", so names need a stricter check. Case counts
        // too, which rules out "de".
        foreach (var bad in new[] { "de", "3", "EN,DE", "", "XX" })
            Assert.Throws<ArgumentException>(() => f.I18n.SetLanguage(bad));
        Log.ClearRecent();
        // The overload taking the enum does not throw: an undefined number falls back to English
        // and is logged.
        f.I18n.SetLanguage((LanguageCode)40);
        Assert.Equal(LanguageCode.EN, f.I18n._gameLang);
        Assert.True(Log.Contains("Language 40 not recognized! Using default language."));
    }
}

public class I18nLanguageChoiceTests
{
    const string Table = "key\tEN\tDE\tRU\n^hi\tHi\tHallo\tПривет\n";

    /// <summary>
    /// Either separator works, and an encoding suffix is ignored. Chinese splits by script or
    /// region into ZH and ZH_TW. Russian and Korean devices start in English although both
    /// languages can be chosen.
    /// </summary>
    [Theory]
    [InlineData("ru-RU", "EN")]
    [InlineData("ko-KR", "EN")]
    [InlineData("de-AT", "DE")]
    [InlineData("de_DE.UTF-8", "DE")]
    [InlineData("zh-CN", "ZH")]
    [InlineData("zh-Hans", "ZH")]
    [InlineData("zh-Hant-HK", "ZH_TW")]
    [InlineData("zh_TW.UTF-8", "ZH_TW")]
    [InlineData("el-GR", "GR")]
    [InlineData("ja-JP", "JP")]
    [InlineData("sv-SE", "SE")]
    [InlineData("pt-BR", "PT")]
    [InlineData("es-MX", "ES")]
    [InlineData("fr-CA", "FR")]
    [InlineData("it", "IT")]
    [InlineData("pl-PL", "PL")]
    [InlineData("", "EN")]
    [InlineData("C", "EN")]
    public void System_language_maps_to_a_language_name(string culture, string expected) =>
        Assert.Equal(expected, LanguageCodes.NameForSystemLanguage(culture));

    [Fact]
    public void First_start_takes_the_system_language_and_stores_it_without_saving()
    {
        using var f = new I18nFixture(Table, system: "de-CH");
        Assert.Equal(LanguageCode.DE, f.I18n._gameLang);
        Assert.Equal("Hallo", f.I18n.GetValue("^hi"));
        Assert.Equal("DE", PlayerPrefs.GetString(StoredKeys.GameLanguage));
        // The choice is in the settings in memory, but picking it must not cause a write to disk.
        Assert.Equal(0, f.Host.Runtime.Settings.SaveCount);
    }

    [Fact]
    public void Russian_device_gets_English_and_keeps_it_when_the_device_changes()
    {
        string dir;
        using (var f = new I18nFixture(Table, system: "ru-RU"))
        {
            Assert.Equal(LanguageCode.EN, f.I18n._gameLang);
            Assert.Equal("EN", PlayerPrefs.GetString(StoredKeys.GameLanguage));
            // The first choice is not saved by itself, so without this call it would not be in the
            // settings file copied below.
            PlayerPrefs.Save();
            dir = Path.Combine(Path.GetTempPath(), "tolva-i18n-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            // Copied while the first fixture is alive, because its Dispose deletes the folder.
            File.Copy(Path.Combine(f.Dir, "settings.json"), Path.Combine(dir, "settings.json"));
        }
        // The next run of the app, with the device now in German: the stored choice wins.
        using var next = new I18nFixture(Table, system: "de-DE", dir: dir);
        Assert.Equal(LanguageCode.EN, next.I18n._gameLang);
    }

    /// <summary>
    /// A stored name that is no exact language name gives English, not the device's German, and is
    /// overwritten with "EN". Korean is valid but has no column here, so it stays chosen while its
    /// text falls back to English.
    /// </summary>
    [Theory]
    [InlineData("KO", LanguageCode.KO, "Hi")]
    [InlineData("RU", LanguageCode.RU, "Привет")]
    [InlineData("XX", LanguageCode.EN, "Hi")]
    [InlineData("de", LanguageCode.EN, "Hi")]
    public void Stored_choice_wins_over_the_device(string stored, LanguageCode expected, string text)
    {
        using var f = new I18nFixture(Table, system: "de-DE", beforeFirstLookup: () => PlayerPrefs.SetString(StoredKeys.GameLanguage, stored));
        Assert.Equal(expected, f.I18n._gameLang);
        Assert.Equal(text, f.I18n.GetValue("^hi"));
        Assert.Equal(expected.ToString(), PlayerPrefs.GetString(StoredKeys.GameLanguage));
    }

    [Fact]
    public void Each_scene_finds_its_own_localiser_and_keeps_the_language()
    {
        using var f = new I18nFixture(Table);
        f.I18n.SetLanguage(LanguageCode.DE);
        // The new localiser gets only a table, so the German it reports must come from the
        // language kept outside the component.
        SceneManager.Register("Next", _ => new GameObject("L").AddComponent<I18N>()._languageFile = Table);
        f.Host.Runtime.LoadSceneNow("Next");
        var second = I18N.instance;
        Assert.NotNull(second);
        Assert.NotSame(f.I18n, second);
        Assert.Equal(LanguageCode.DE, second._gameLang);
        Assert.Equal("Hallo", I18N.GetText("^hi"));

        // A scene without a localiser shows keys as they stand and keeps the stored language.
        SceneManager.Register("Bare", s => { _ = new GameObject("Nothing"); });
        f.Host.Runtime.LoadSceneNow("Bare");
        Assert.Null(I18N.instance);
        Assert.Equal("^hi", I18N.GetText("^hi"));
        // The current language can be read even with no localiser in the scene.
        Assert.Equal(LanguageCode.DE, I18N.CurrentLanguage);
    }
}

public class I18nDisplayCaseTests
{
    /// <summary>
    /// Only the accent goes: the diaeresis stays, so "ΐ" becomes "Ϊ". The final sigma becomes an
    /// ordinary capital sigma, and the French accent is kept.
    /// </summary>
    [Theory]
    [InlineData("Τέλος παιχνιδιού", "ΤΕΛΟΣ ΠΑΙΧΝΙΔΙΟΥ")]
    [InlineData("Ελληνικά", "ΕΛΛΗΝΙΚΑ")]
    [InlineData("προϊόν ΐ", "ΠΡΟΪΟΝ Ϊ")]
    [InlineData("Réussi !", "RÉUSSI !")]
    [InlineData("Готово", "ГОТОВО")]
    [InlineData("", "")]
    public void Greek_capitals_drop_their_accents_and_other_scripts_keep_theirs(string text, string shown)
    {
        Assert.Equal(shown, I18N.ToDisplayUpper(text));
    }
}

