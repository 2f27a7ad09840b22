using Tolva.Engine;

namespace Tolva.Game.Screens;

/// <summary>Shows its target again whenever a level runs: the level end hides the hint button, and
/// without this it would stay hidden for every later level of the same scene.</summary>
public sealed class ShowWhilePlaying : Component
{
    public GameObject? target;

    protected override void Update()
    {
        var mc = MainController.instance;
        if (target.Alive() && !target.ActiveSelf && mc.Alive() && mc.playPhase > 0) target.SetActive(true);
    }
}
