/*
 * Checks the components that keep a text, mesh, image, sprite or audio source in step with the
 * current language. A test usually builds a template with the target and its binder, instantiates
 * it, and then switches the language on the fixture's I18N and reads the target. The binder
 * captures the target's first values when the copy starts, and later changes are worked out from
 * those. Binders listen to events held by the current run, so the tests also count handlers before
 * creation and after destruction.
 */
using Tolva.Engine;
using Tolva.Game.Services;

namespace Tolva.Game.Tests;

public class I18nBinderTests
{
    /// <summary>
    /// Tab-separated: the first row names the languages, and each row starting with a caret is a
    /// key with one cell per language. The count row places its argument differently per language,
    /// so filling has to follow translation.
    /// </summary>
    const string Table = "key\tEN\tDE\tZH\n^title\tTitle\tTitel\t标题\n^count\t{0} left\tnoch {0}\t剩 {0}\n";

    /// <summary>
    /// Returns the parts of the instantiated copy, not of the template. Size 35 and the upper right
    /// anchor are the captured values that the font tests expect to get back.
    /// </summary>
    static (GameObject go, Text text, I18NText binder) MakeText(string content, Action<I18NText>? setup = null)
    {
        var go = GameObject.CreateTemplate("Label", ui: true);
        var text = go.AddComponent<Text>();
        text.Content = content;
        text.FontSize = 35;
        text.Alignment = TextAnchor.UpperRight;
        var b = go.AddComponent<I18NText>();
        // Runs before the copy is made, so the binder's fields are already set when the copy first
        // translates its text.
        setup?.Invoke(b);
        var copy = EngineObject.Instantiate(go);
        return (copy, copy.GetComponent<Text>()!, copy.GetComponent<I18NText>()!);
    }

    [Fact]
    public void Text_follows_language_changes_with_arguments_and_letter_style()
    {
        using var f = new I18nFixture(Table);
        // Letter style 1 shows the translation in capitals, and must do so again after each
        // language change.
        var (_, text, _) = MakeText("^title", b => b._textLetterStyle = 1);
        var (_, count, _) = MakeText("^count", b => b._params = ["3"]);
        Assert.Equal("TITLE", text.Content);
        Assert.Equal("3 left", count.Content);
        f.I18n.SetLanguage(LanguageCode.DE);
        Assert.Equal("TITEL", text.Content);
        Assert.Equal("noch 3", count.Content);
    }

    [Fact]
    public void A_text_that_is_no_key_is_not_wrapped_again_on_each_refresh()
    {
        using var f = new I18nFixture(Table);
        Log.ClearRecent();
        // The table has no such key, so the text ends up holding the missing message. A later
        // refresh must not take that message for a key, or it would grow to "Translation missing
        // for Translation missing for Score".
        var (go, text, binder) = MakeText("Score");
        Assert.True(Log.Contains("Translation key was not found! Found Score"));
        Assert.Equal("Translation missing for Score", text.Content);
        f.I18n.SetLanguage(LanguageCode.DE);
        f.I18n.SetLanguage(LanguageCode.EN);
        // Switching the object off and on sends the binder through its enable path too, besides
        // the language event and the direct refresh.
        go.SetActive(false);
        go.SetActive(true);
        binder.RefreshText(true);
        Assert.Equal("Translation missing for Score", text.Content);

        // A key put on the text later is still picked up.
        text.Content = "^title";
        binder.RefreshText(true);
        Assert.Equal("Title", text.Content);
        f.I18n.SetLanguage(LanguageCode.DE);
        Assert.Equal("Titel", text.Content);
    }

    [Fact]
    public void Fonts_switch_per_language_and_offsets_come_from_the_captured_size()
    {
        using var f = new I18nFixture(Table);
        f.I18n._langFonts =
        [
            new I18NFonts { lang = LanguageCode.DE, font = "wide", customLineSpacing = true, lineSpacing = 1.4f, customFontSizeOffset = true, fontSizeOffsetPercent = -10, customAlignment = true, alignment = TextAlignment.Left },
            new I18NFonts { lang = LanguageCode.ZH, font = LocalisationFonts.Cjk, customFontSizeOffset = true, fontSizeOffsetPercent = -10 },
        ];
        var (_, text, _) = MakeText("^title");
        f.I18n.SetLanguage(LanguageCode.DE);
        // German takes 10 percent off the captured 35, giving 31.5, which is rounded to 32. Left
        // alignment turns the upper right anchor into the upper left one.
        Assert.Equal(("wide", 1.4f, 32f, TextAnchor.UpperLeft), (text.FontName, text.LineSpacing, text.FontSize, text.Alignment));
        // Counting from the shown 32 would give 28.8, so a size of 32 after this second switch
        // proves that the offset starts from the captured 35.
        f.I18n.SetLanguage(LanguageCode.ZH);
        // Spacing and alignment whose flags are off keep their last values; the size is not offset twice.
        Assert.Equal((LocalisationFonts.Cjk, 1.4f, 32f, TextAnchor.UpperLeft), (text.FontName, text.LineSpacing, text.FontSize, text.Alignment));
        Assert.Equal("标题", text.Content);
        f.I18n.SetLanguage(LanguageCode.EN);
        // English has no font entry, so font, spacing, size and anchor all return to their
        // captured values.
        Assert.Equal(((string?)null, 1f, 35f, TextAnchor.UpperRight), (text.FontName, text.LineSpacing, text.FontSize, text.Alignment));
    }

    [Fact]
    public void The_game_fonts_give_CJK_languages_the_CJK_font()
    {
        using var f = new I18nFixture(Table);
        var (_, text, binder) = MakeText("^title");
        f.I18n.SetLanguage(LanguageCode.ZH);
        Assert.Equal(LocalisationFonts.Cjk, text.FontName);
        f.I18n.SetLanguage(LanguageCode.GR);
        Assert.Null(text.FontName);
        // The font of a language can be asked for without switching to it; null means that no
        // special font applies.
        Assert.Equal(LocalisationFonts.Cjk, f.I18n.FontNameFor(LanguageCode.JP));
        Assert.Null(f.I18n.FontNameFor(LanguageCode.RU));
        // With this flag set, the switch to Korean leaves the font name at null.
        binder._dontOverwrite = true;
        f.I18n.SetLanguage(LanguageCode.KO);
        Assert.Null(text.FontName);
    }

    /// <summary>
    /// Left and right alignment swap the side of a side anchor and keep its row. Anchors in the
    /// centre column stay put, and centre alignment leaves a side anchor where it was captured:
    /// lower left stays lower left.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperRight, TextAlignment.Left, TextAnchor.UpperLeft)]
    [InlineData(TextAnchor.MiddleLeft, TextAlignment.Right, TextAnchor.MiddleRight)]
    [InlineData(TextAnchor.LowerLeft, TextAlignment.Center, TextAnchor.LowerLeft)]
    [InlineData(TextAnchor.LowerRight, TextAlignment.Right, TextAnchor.LowerRight)]
    [InlineData(TextAnchor.UpperCenter, TextAlignment.Left, TextAnchor.UpperCenter)]
    [InlineData(TextAnchor.MiddleCenter, TextAlignment.Right, TextAnchor.MiddleCenter)]
    public void Alignment_moves_side_anchors_within_their_row(TextAnchor captured, TextAlignment alignment, TextAnchor expected)
    {
        // The anchor is worked out from the captured alignment alone, so the binder needs no
        // object or text here.
        var b = new I18NText { defaultAlignment = captured };
        Assert.Equal(expected, b.AnchorForAlignment(alignment));
    }

    [Fact]
    public void A_binder_without_a_text_logs_and_stays_out_of_the_way()
    {
        using var f = new I18nFixture(Table);
        Log.ClearRecent();
        var go = new GameObject("NoText");
        // The object is live and not a template, so the binder starts inside this call and its log
        // entry can be checked at once.
        var b = go.AddComponent<I18NText>();
        Assert.True(Log.Contains("Text component was not found!"));
        Assert.False(b.initialized);
        // A binder that failed to start must let a language change, and then its own destruction,
        // pass without throwing.
        f.I18n.SetLanguage(LanguageCode.DE);
        EngineObject.DestroyImmediate(go);
    }

    [Fact]
    public void Text_mesh_binder_translates_and_applies_mesh_alignment()
    {
        using var f = new I18nFixture(Table);
        // Fifty percent on top of the captured 20 gives the 30 expected in German.
        f.I18n._langFonts = [new I18NFonts { lang = LanguageCode.DE, customAlignment = true, alignment = TextAlignment.Right, customFontSizeOffset = true, fontSizeOffsetPercent = 50 }];
        var go = GameObject.CreateTemplate("Mesh");
        var mesh = go.AddComponent<TextMesh>();
        mesh.Text = "^title";
        mesh.FontSize = 20;
        go.AddComponent<I18NTextMesh>();
        var copy = EngineObject.Instantiate(go).GetComponent<TextMesh>()!;
        Assert.Equal("Title", copy.Text);
        f.I18n.SetLanguage(LanguageCode.DE);
        Assert.Equal(("Titel", TextAlignment.Right, 30), (copy.Text, copy.Alignment, copy.FontSize));
        f.I18n.SetLanguage(LanguageCode.EN);
        // The test never sets an alignment, so Center is the mesh's own starting value, captured
        // and put back.
        Assert.Equal(("Title", TextAlignment.Center, 20), (copy.Text, copy.Alignment, copy.FontSize));
    }

    /// <summary>Handlers on one of the localisation's static events.</summary>
    static int Listeners(string eventName) =>
        (eventName == "LanguageChanged" ? GameRun.Current.Language.languageChanged : (Delegate?)GameRun.Current.Language.fontChanged)
            ?.GetInvocationList().Length ?? 0;

    [Fact]
    public void Destroyed_binders_stop_listening()
    {
        using var f = new I18nFixture(Table);
        // Counts are compared with this starting point, since the test does not require that
        // nothing else listens.
        int languages = Listeners("LanguageChanged"), fonts = Listeners("FontChanged");
        var (go, text, _) = MakeText("^title");
        Assert.Equal((languages + 1, fonts + 1), (Listeners("LanguageChanged"), Listeners("FontChanged")));
        EngineObject.DestroyImmediate(go);
        Assert.Equal((languages, fonts), (Listeners("LanguageChanged"), Listeners("FontChanged")));
        // If a handler were left behind, this switch would write "Titel" into the destroyed
        // label's text.
        f.I18n.SetLanguage(LanguageCode.DE);
        Assert.Equal("Title", text.Content);
    }

    [Theory]
    [InlineData("image")]
    [InlineData("sprite")]
    [InlineData("audio")]
    public void Destroyed_media_binders_stop_listening(string kind)
    {
        using var f = new I18nFixture(Table);
        int before = Listeners("LanguageChanged");
        var tmpl = GameObject.CreateTemplate("Media", ui: kind == "image");
        switch (kind)
        {
            case "image": tmpl.AddComponent<Image>(); tmpl.AddComponent<I18NImage>(); break;
            case "sprite": tmpl.AddComponent<SpriteRenderer>(); tmpl.AddComponent<I18NSprite>(); break;
            default: tmpl.AddComponent<AudioSource>(); tmpl.AddComponent<I18NAudioSource>(); break;
        }
        var go = EngineObject.Instantiate(tmpl);
        // The starting count was taken before the template existed, so exactly one more handler
        // means that the copy listens and the template does not.
        Assert.Equal(before + 1, Listeners("LanguageChanged"));
        EngineObject.DestroyImmediate(go);
        Assert.Equal(before, Listeners("LanguageChanged"));
    }

    [Fact]
    public void Media_binders_pick_the_language_entry_or_their_default()
    {
        using var f = new I18nFixture(Table);
        // Each call makes a new object, so the checks by reference tell the sprites apart.
        Sprite S(string n) => new(new Texture(n, 1, 1));
        var start = S("start");
        var de = S("de");
        var zh = S("zh");

        var tmpl = GameObject.CreateTemplate("Pic", ui: true);
        // Set on the template, so the copy captures it as the default for languages without an
        // entry.
        tmpl.AddComponent<Image>().Sprite = start;
        tmpl.AddComponent<I18NImage>()._images = [new I18NSprites { language = LanguageCode.DE, image = de }];
        var image = EngineObject.Instantiate(tmpl).GetComponent<Image>()!;

        var rtmpl = GameObject.CreateTemplate("Sprite");
        rtmpl.AddComponent<SpriteRenderer>().Sprite = start;
        rtmpl.AddComponent<I18NSprite>()._sprites = [new I18NSprites { language = LanguageCode.ZH, image = zh }];
        var renderer = EngineObject.Instantiate(rtmpl).GetComponent<SpriteRenderer>()!;

        var clipDe = new AudioClip("de", 100, 1, new short[10]);
        var atmpl = GameObject.CreateTemplate("Voice");
        atmpl.AddComponent<AudioSource>();
        atmpl.AddComponent<I18NAudioSource>()._clips = [];
        var silent = EngineObject.Instantiate(atmpl).GetComponent<AudioSource>()!;
        // Given after the binder has started, so the clip would be lost if a language change
        // restored a captured value or cleared the source.
        silent.Clip = clipDe;

        Assert.Same(start, image.Sprite);
        f.I18n.SetLanguage(LanguageCode.DE);
        Assert.Same(de, image.Sprite);
        // This renderer has an entry for Chinese only, so German leaves it on its default.
        Assert.Same(start, renderer.Sprite);
        f.I18n.SetLanguage(LanguageCode.ZH);
        // The image must go back to its default here, not keep the German sprite from the previous
        // language.
        Assert.Same(start, image.Sprite);
        Assert.Same(zh, renderer.Sprite);
        // An empty list leaves whatever the source holds.
        Assert.Same(clipDe, silent.Clip);
    }
}
