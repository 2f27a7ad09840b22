using Tolva.Engine;

namespace Tolva.Game.Services;

/// <summary>Shows the localised text of the key that its user-interface text holds, and applies the
/// language's font settings.</summary>
public sealed class I18NText : Component
{
    public string key = "";
    public Text? textComponent;
    public bool initialized;
    public bool isKey;
    public string? defaultFont;
    public float defaultLineSpacing;
    public int defaultFontSize;
    public TextAnchor defaultAlignment;
    /// <summary>Ignore the language's font settings.</summary>
    public bool _dontOverwrite;
    /// <summary>Format arguments of the text.</summary>
    public string[]? _params;
    /// <summary>1 upper case, 2 lower case, anything else unchanged.</summary>
    public int _textLetterStyle;

    bool setupTried;
    // What this component last wrote, so its own output is never taken for a new key.
    string? lastShown;

    protected override void OnEnable()
    {
        if (!setupTried) Setup();
        UpdateTranslation();
    }

    void Setup()
    {
        setupTried = true;
        textComponent = GetComponent<Text>();
        if (textComponent == null)
        {
            Log.Warning($"{this}: Text component was not found!");
            return;
        }
        defaultFont = textComponent.FontName;
        defaultLineSpacing = textComponent.LineSpacing;
        defaultFontSize = (int)MathF.Round(textComponent.FontSize);
        defaultAlignment = textComponent.Alignment;
        key = textComponent.Content ?? "";
        initialized = true;
        var i18n = I18N.instance;
        if (i18n != null && i18n.useCustomFonts) ApplyFont(i18n.GetCurrentFont());
        I18N.LanguageChanged += OnLanguageChanged;
        I18N.FontChanged += OnFontChanged;
        isKey = key.StartsWith('^');
        if (!isKey) Log.Warning($"{this}: Translation key was not found! Found {key}");
    }

    public void UpdateTranslation()
    {
        if (textComponent == null || IsDestroyed) return;
        if (!isKey)
        {
            var shown = textComponent.Content ?? "";
            if (shown != lastShown)
            {
                key = shown;
                isKey = key.StartsWith('^');
            }
        }
        var i18n = I18N.instance;
        if (i18n == null) return;
        var text = i18n.GetValue(key, _params);
        if (_textLetterStyle == 1) text = text.ToUpperInvariant();
        else if (_textLetterStyle == 2) text = text.ToLowerInvariant();
        textComponent.Content = text;
        lastShown = text;
    }

    /// <summary>Shows the translation again; with rereadKey the key is read again from a text that
    /// was changed since.</summary>
    public void RefreshText(bool rereadKey)
    {
        if (rereadKey) isKey = false;
        UpdateTranslation();
    }

    void OnLanguageChanged(LanguageCode language) => UpdateTranslation();

    void OnFontChanged(I18NFonts? font) => ApplyFont(font);

    public void ApplyFont(I18NFonts? settings)
    {
        if (_dontOverwrite || textComponent == null || IsDestroyed) return;
        if (settings == null)
        {
            textComponent.FontName = defaultFont;
            textComponent.LineSpacing = defaultLineSpacing;
            textComponent.FontSize = defaultFontSize;
            textComponent.Alignment = defaultAlignment;
            return;
        }
        textComponent.FontName = string.IsNullOrEmpty(settings.font) ? defaultFont : settings.font;
        if (settings.customLineSpacing) textComponent.LineSpacing = settings.lineSpacing;
        if (settings.customFontSizeOffset)
            textComponent.FontSize = defaultFontSize + defaultFontSize * settings.fontSizeOffsetPercent / 100;
        if (settings.customAlignment) textComponent.Alignment = AnchorForAlignment(settings.alignment);
    }

    /// <summary>Moves a left or right anchor to the alignment's side within its row; centre anchors stay.</summary>
    public TextAnchor AnchorForAlignment(TextAlignment alignment)
    {
        int row = (int)defaultAlignment / 3, col = (int)defaultAlignment % 3;
        if (col == 1 || alignment == TextAlignment.Center) return defaultAlignment;
        return (TextAnchor)(row * 3 + (alignment == TextAlignment.Left ? 0 : 2));
    }

    protected override void OnDestroy()
    {
        if (!initialized) return;
        I18N.LanguageChanged -= OnLanguageChanged;
        I18N.FontChanged -= OnFontChanged;
    }
}
