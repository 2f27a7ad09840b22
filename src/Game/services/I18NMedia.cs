/*
 * Swaps an audio clip or sprite on a sibling component to suit the game language. The generic base
 * holds the whole flow, and the sealed classes only map its abstract members onto their own public
 * fields and the component's property. The first activation finds the target, captures a default
 * and subscribes to the static language event; each activation and each event then run
 * UpdateTranslation, which picks an entry by language and writes its media to the target.
 */
using Tolva.Engine;

namespace Tolva.Game.Services;

public sealed class I18NSounds
{
    public LanguageCode language;
    public AudioClip? clip;
}

public sealed class I18NSprites
{
    public LanguageCode language;
    public Sprite? image;
}

/// <summary>Common part of the per-language media: the target is set up on the first activation and
/// takes the language's entry (or the default) on every activation and language change.</summary>
public abstract class I18NMedia<TTarget, TMedia, TEntry> : Component
    where TTarget : Component where TMedia : class where TEntry : class
{
    /// <summary>
    /// Guards the one-time setup and tells OnDestroy whether there is a subscription to remove.
    /// </summary>
    public bool initialized;

    protected abstract TTarget? Target { get; set; }
    protected abstract TMedia? Default { get; set; }
    protected abstract List<TEntry>? Entries { get; }
    protected abstract LanguageCode LanguageOf(TEntry entry);
    protected abstract TMedia? MediaOf(TEntry entry);
    protected abstract TMedia? Current(TTarget target);
    protected abstract void Put(TTarget target, TMedia? media);

    /// <summary>
    /// Applies the language on each activation, not just the first; with no I18N instance the
    /// static default language is used.
    /// </summary>
    protected override void OnEnable()
    {
        if (!initialized) Setup();
        var i18n = I18N.instance;
        UpdateTranslation(i18n != null ? i18n._gameLang : I18N.defaultLanguage);
    }

    void Setup()
    {
        Target = GetComponent<TTarget>();
        // Must run before the first Put, or a translated item would be captured as the default. A
        // default that is already set wins over what the target holds.
        if (Default == null && Target != null) Default = Current(Target);
        initialized = true;
        // The static event references this component until OnDestroy, so a disabled component
        // still follows language changes.
        I18N.LanguageChanged += OnLanguageChanged;
    }

    public void UpdateTranslation(LanguageCode language)
    {
        var list = Entries;
        // Without entries the target is left untouched; not even the default is written.
        if (list == null || list.Count == 0 || IsDestroyed) return;
        // Null entries are skipped, and of two entries for one language the first wins.
        var entry = list.FirstOrDefault(e => e != null && LanguageOf(e) == language);
        // The default stands in only for a missing entry: an entry for DE whose media is null puts
        // null on the target.
        var media = entry != null ? MediaOf(entry) : Default;
        if (Target.Alive()) Put(Target, media);
    }

    void OnLanguageChanged(LanguageCode language) => UpdateTranslation(language);

    protected override void OnDestroy()
    {
        if (initialized) I18N.LanguageChanged -= OnLanguageChanged;
    }
}

/// <summary>Gives the audio source of its object the clip of the current language (set, not played).</summary>
public sealed class I18NAudioSource : I18NMedia<AudioSource, AudioClip, I18NSounds>
{
    public AudioSource? audioSource;
    /// <summary>
    /// Filled from the source's clip at setup when null.
    /// </summary>
    public AudioClip? _defaultClip;
    public List<I18NSounds>? _clips;

    protected override AudioSource? Target { get => audioSource; set => audioSource = value; }
    protected override AudioClip? Default { get => _defaultClip; set => _defaultClip = value; }
    protected override List<I18NSounds>? Entries => _clips;
    protected override LanguageCode LanguageOf(I18NSounds e) => e.language;
    protected override AudioClip? MediaOf(I18NSounds e) => e.clip;
    protected override AudioClip? Current(AudioSource t) => t.Clip;
    protected override void Put(AudioSource t, AudioClip? m) => t.Clip = m;
}

/// <summary>Gives the user-interface image of its object the sprite of the current language.</summary>
public sealed class I18NImage : I18NMedia<Image, Sprite, I18NSprites>
{
    public Image? uiImage;
    public Sprite? _defaultImage;
    public List<I18NSprites>? _images;

    protected override Image? Target { get => uiImage; set => uiImage = value; }
    protected override Sprite? Default { get => _defaultImage; set => _defaultImage = value; }
    protected override List<I18NSprites>? Entries => _images;
    protected override LanguageCode LanguageOf(I18NSprites e) => e.language;
    protected override Sprite? MediaOf(I18NSprites e) => e.image;
    protected override Sprite? Current(Image t) => t.Sprite;
    protected override void Put(Image t, Sprite? m) => t.Sprite = m;
}

/// <summary>Gives the sprite renderer of its object the sprite of the current language.</summary>
public sealed class I18NSprite : I18NMedia<SpriteRenderer, Sprite, I18NSprites>
{
    public SpriteRenderer? spriteRenderer;
    public Sprite? _defaultSprite;
    /// <summary>
    /// Null or empty leaves the renderer's sprite as it is.
    /// </summary>
    public List<I18NSprites>? _sprites;

    protected override SpriteRenderer? Target { get => spriteRenderer; set => spriteRenderer = value; }
    protected override Sprite? Default { get => _defaultSprite; set => _defaultSprite = value; }
    protected override List<I18NSprites>? Entries => _sprites;
    protected override LanguageCode LanguageOf(I18NSprites e) => e.language;
    protected override Sprite? MediaOf(I18NSprites e) => e.image;
    protected override Sprite? Current(SpriteRenderer t) => t.Sprite;
    protected override void Put(SpriteRenderer t, Sprite? m) => t.Sprite = m;
}
