using Tolva.Engine;

namespace Tolva.Game.Services;

/// <summary>What the text binders share: the key read from the text on first activation, the
/// translation written back on every language change, and the language's font settings.</summary>
public abstract class I18NTextBinder<TText, TAlign> : Component where TText : Component
{
    public string key = "";
    public TText? textComponent;
    public bool initialized;
    public bool isKey;
    public string? defaultFont;
    public float defaultLineSpacing;
    public int defaultFontSize;
    public TAlign defaultAlignment = default!;
    /// <summary>Ignore the language's font settings.</summary>
    public bool _dontOverwrite;
    /// <summary>Format arguments of the text.</summary>
    public string[]? _params;

    bool setupTried;
    // What this component last wrote, so its own output is never taken for a new key.
    string? lastShown;

    protected abstract string? Content { get; set; }
    protected abstract string? FontName { get; set; }
    protected abstract float LineSpacing { get; set; }
    protected abstract int FontSize { get; set; }
    protected abstract TAlign Alignment { get; set; }
    /// <summary>The text's alignment for the language's alignment setting.</summary>
    protected abstract TAlign AlignmentFor(TextAlignment alignment);
    /// <summary>Last touches on a translation before it is shown.</summary>
    protected virtual string Styled(string text) => text;
    protected virtual void SetupExtra() { }

    protected override void OnEnable()
    {
        if (!setupTried) Setup();
        UpdateTranslation();
    }

    void Setup()
    {
        setupTried = true;
        textComponent = GetComponent<TText>();
        if (textComponent == null)
        {
            Log.Warning($"{this}: Text component was not found!");
            return;
        }
        SetupExtra();
        defaultFont = FontName;
        defaultLineSpacing = LineSpacing;
        defaultFontSize = FontSize;
        defaultAlignment = Alignment;
        key = Content ?? "";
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
            var shown = Content ?? "";
            if (shown != lastShown)
            {
                key = shown;
                isKey = key.StartsWith('^');
            }
        }
        var i18n = I18N.instance;
        if (i18n == null) return;
        var text = Styled(i18n.GetValue(key, _params));
        Content = text;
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
            FontName = defaultFont;
            LineSpacing = defaultLineSpacing;
            FontSize = defaultFontSize;
            Alignment = defaultAlignment;
            return;
        }
        FontName = string.IsNullOrEmpty(settings.font) ? defaultFont : settings.font;
        if (settings.customLineSpacing) LineSpacing = settings.lineSpacing;
        if (settings.customFontSizeOffset)
            FontSize = defaultFontSize + defaultFontSize * settings.fontSizeOffsetPercent / 100;
        if (settings.customAlignment) Alignment = AlignmentFor(settings.alignment);
    }

    protected override void OnDestroy()
    {
        if (!initialized) return;
        I18N.LanguageChanged -= OnLanguageChanged;
        I18N.FontChanged -= OnFontChanged;
    }
}
