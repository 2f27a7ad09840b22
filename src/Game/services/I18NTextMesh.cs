using Tolva.Engine;

namespace Tolva.Game.Services;

/// <summary>Shows the localised text of the key that its 3-D text mesh holds, and applies the
/// language's font settings. Fonts are names the back end draws with, so there is no font material
/// to put on the renderer.</summary>
public sealed class I18NTextMesh : Component
{
    public string key = "";
    public TextMesh? textComponent;
    public MeshRenderer? meshRenderer;
    public bool initialized;
    public bool isKey;
    public string? defaultFont;
    public float defaultLineSpacing;
    public int defaultFontSize;
    public TextAlignment defaultAlignment;
    public bool _dontOverwrite;
    public string[]? _params;

    bool setupTried;
    string? lastShown;

    protected override void OnEnable()
    {
        if (!setupTried) Setup();
        UpdateTranslation();
    }

    void Setup()
    {
        setupTried = true;
        textComponent = GetComponent<TextMesh>();
        if (textComponent == null)
        {
            Log.Warning($"{this}: Text component was not found!");
            return;
        }
        meshRenderer = GetComponent<MeshRenderer>();
        defaultFont = textComponent.FontName;
        defaultLineSpacing = textComponent.LineSpacing;
        defaultFontSize = textComponent.FontSize;
        defaultAlignment = textComponent.Alignment;
        key = textComponent.Text ?? "";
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
            var shown = textComponent.Text ?? "";
            if (shown != lastShown)
            {
                key = shown;
                isKey = key.StartsWith('^');
            }
        }
        var i18n = I18N.instance;
        if (i18n == null) return;
        var text = i18n.GetValue(key, _params);
        textComponent.Text = text;
        lastShown = text;
    }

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
        if (settings.customAlignment) textComponent.Alignment = settings.alignment;
    }

    protected override void OnDestroy()
    {
        if (!initialized) return;
        I18N.LanguageChanged -= OnLanguageChanged;
        I18N.FontChanged -= OnFontChanged;
    }
}
