using Tolva.Engine;
using Tolva.Game.Screens;
using Tolva.Game.Services;

namespace Tolva.Window.Tests;

/// <summary>Every text of the localisation table, in every language, drawn at the size its label shows it:
/// each glyph carries the ink the font gives it alone, so none is dropped or drawn from the wrong place
/// of a glyph atlas.</summary>
[Collection("Window")]
public class GlyphInkTests(WindowFixture fixture)
{
    /// <summary>Size in canvas units of a text that no label of the main scene shows (tutorial steps, notices).</summary>
    const float UnboundSize = 46f;

    [WindowFact]
    public void Every_glyph_of_every_text_draws_its_own_ink()
    {
        using var run = new WindowRun(fixture);
        try
        {
            run.OpenHome();
            var languages = new List<LanguageCode>();
            var table = I18N.ParseLanguageFile(LocalisationTable.Text, languages);
            float k = Screen.Width / Canvas.ReferenceWidth;
            var faults = new List<string>();
            int glyphs = 0;

            // The labels of one scene, each key at the sizes its labels are laid out at; the keys no label
            // of the scene shows at the size of a notice.
            void Check(List<I18NText> labels, bool unbound)
            {
                Assert.NotEmpty(labels);
                foreach (var lang in languages)
                {
                    Links.Language.Set(lang);
                    run.Frames(2);
                    var sizes = new Dictionary<string, HashSet<(int px, string? font)>>();
                    foreach (var label in labels)
                    {
                        var text = label.GetComponent<Text>()!;
                        // A label never shown yet still holds its key.
                        var key = label.key.StartsWith('^') ? label.key : text.Content;
                        if (!key.StartsWith('^') || !table[lang].TryGetValue(key, out var value)) continue;
                        // Laid out with the translation, as it shows (best fit picks the size).
                        var shown = text.Content;
                        text.Content = value;
                        int px = Math.Max(4, (int)MathF.Round(TextLayout.Layout(text).FontSize * k));
                        text.Content = shown;
                        if (!sizes.TryGetValue(key, out var set)) sizes[key] = set = new();
                        set.Add((px, string.IsNullOrEmpty(text.FontName) ? LocalisationFonts.For(lang) : text.FontName));
                    }
                    foreach (var (key, value) in table[lang])
                    {
                        if (!sizes.TryGetValue(key, out var at))
                        {
                            if (!unbound) continue;
                            at = new() { ((int)MathF.Round(UnboundSize * k), LocalisationFonts.For(lang)) };
                        }
                        foreach (var (px, font) in at)
                            foreach (var g in run.Backend.MeasureGlyphInk(value, px, font))
                            {
                                // Marks thinner than a few pixels say little either way.
                                if (g.Alone < 4f) continue;
                                glyphs++;
                                float ratio = g.Drawn / g.Alone;
                                if (ratio < 0.6f || ratio > 1.6f)
                                    faults.Add($"{lang} {key} at {px}px: U+{g.Codepoint:X4} '{char.ConvertFromUtf32(g.Codepoint)}' drawn with {g.Drawn:F0} of {g.Alone:F0} ink");
                            }
                    }
                }
            }

            Check(MainController.instance!.panels.Where(p => p.Alive()).SelectMany(p => p!.GetComponentsInChildren<I18NText>(true)).ToList(), true);
            Links.Language.Set(LanguageCode.EN);
            LoadSceneManager.GoToScene(LoadSceneManager.LevelScene);
            run.RunUntil(() => SceneManager.ActiveSceneName == LoadSceneManager.LevelScene && LoadSceneManager.instance is { isLoading: false }, "the level scene");
            Check(GameObject.Find("Canvas")!.GetComponentsInChildren<I18NText>(true).ToList(), false);
            Assert.True(glyphs > 1000, $"{glyphs} glyphs checked");
            Assert.True(faults.Count == 0, string.Join("\n", faults.Take(30)) + $"\n({faults.Count} in all)");
        }
        finally { Links.Language.Set(LanguageCode.EN); }
    }
}
