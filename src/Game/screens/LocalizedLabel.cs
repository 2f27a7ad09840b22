using Tolva.Engine;

namespace Tolva.Game.Screens;

/// <summary>Keeps a text in the current language: shown again at each activation and language change.</summary>
public sealed class LocalizedLabel : Component
{
    public string key = "";

    protected override void OnEnable()
    {
        ScreenLinks.LanguageChanged += Refresh;
        Refresh();
    }

    protected override void OnDisable() => ScreenLinks.LanguageChanged -= Refresh;
    protected override void OnDestroy() => ScreenLinks.LanguageChanged -= Refresh;

    void Refresh()
    {
        if (this.Alive() && GetComponent<Text>() is { } t) t.Content = ScreenLinks.Localize(key);
    }
}
