/*
 * Checks the game's translation table for gaps, duplicates and mismatched placeholders. The text
 * is parsed once into static fields that the tests only read: one dictionary per language, and the
 * languages in column order. English supplies the list of keys against which the other languages
 * are held.
 */
using System.Text.RegularExpressions;
using Tolva.Game.Services;

namespace Tolva.Game.Tests;

public class I18nAuthoredTableTests
{
    /// <summary>
    /// Must stay above the table field: static initialisers run in textual order, and the parser
    /// fills this list.
    /// </summary>
    static readonly List<LanguageCode> langs = new();
    static readonly Dictionary<LanguageCode, Dictionary<string, string>> table = I18N.ParseLanguageFile(LocalisationTable.Text, langs);
    static IEnumerable<string> Keys => table[LanguageCode.EN].Keys;

    [Fact]
    public void Every_language_has_a_column_in_value_order()
    {
        Assert.Equal(LanguageCodes.All, langs);
    }

    [Fact]
    public void Every_key_has_a_text_in_every_language_and_appears_once()
    {
        // Works on the raw lines, since a dictionary holds a key only once and would hide a
        // duplicate.
        var entryLines = LocalisationTable.Text.Split('\n').Where(l => l.StartsWith('^')).Select(l => l.Split('\t')[0]).ToList();
        Assert.Equal(entryLines.Count, entryLines.Distinct().Count());
        // A gap is a missing or blank text, or one with stray space at either end. All are
        // gathered, so a failure lists every one as key/language.
        var gaps = from k in Keys from l in LanguageCodes.All
                   where !table[l].TryGetValue(k, out var t) || string.IsNullOrWhiteSpace(t) || t != t.Trim()
                   select $"{k}/{l}";
        Assert.Empty(gaps);
    }

    [Fact]
    public void Keys_the_game_looks_up_are_present()
    {
        string[] used =
        [
            "^success", "^game_over", "^high_score", "^high_score_now", "^language_name",
            "^help_0", "^help_1", "^help_2", "^help_3", "^help_4",
            "^room_id", "^room_404", "^play_with_me", "^winner", "^failed", "^invite", "^peer_left", "^ok",
            "^ad_house", "^ad_reward_ready", "^ad_banner", "^close", "^leaderboard",
            "^lb_best_score", "^lb_best_level", "^lb_levels_won", "^lb_empty",
        ];
        // Except leaves the keys the table lacks; further keys in the table do no harm.
        Assert.Empty(used.Except(Keys));
    }

    [Fact]
    public void Placeholders_match_the_English_text()
    {
        // Sorting lets a translation reorder its placeholders: "{1} of {0}" and "{0}: {1}" both
        // give "{0}{1}". Repeats are kept, so using {0} twice does not match using it once.
        static string Marks(string s) => string.Concat(Regex.Matches(s, @"\{\d+\}|@").Select(m => m.Value).Order());
        var bad = from k in Keys from l in LanguageCodes.All
                  where Marks(table[l][k]) != Marks(table[LanguageCode.EN][k])
                  select $"{k}/{l}";
        Assert.Empty(bad);
        Assert.Contains("@", table[LanguageCode.EN]["^play_with_me"]);
    }

    [Fact]
    public void Each_language_is_named_in_its_own_words()
    {
        var names = LanguageCodes.All.Select(l => table[l]["^language_name"]).ToList();
        // A name copied over from another language's column fails here.
        Assert.Equal(names.Count, names.Distinct().Count());
    }
}
