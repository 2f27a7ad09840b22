using Tolva.Engine;

namespace Tolva.Game.Screens;

/// <summary>Hides a text while another object shows, for two texts that take turns in one place (the
/// first level's guide and a tutorial step): the text stays active, so whatever shows it keeps its say.</summary>
public sealed class GiveWay : Component
{
    public GameObject? other;

    protected override void LateUpdate()
    {
        if (GetComponent<Text>() is { } text) text.Enabled = !(other.Alive() && other.ActiveInHierarchy);
    }
}
