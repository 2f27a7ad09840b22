using Tolva.Engine;

namespace Tolva.Game.Screens;

/// <summary>The main scene's controller: its states and panels, and the game flags that join the board,
/// the buttons and the online race.</summary>
public partial class MainController : Component
{
    public static MainController? instance;

    /// <summary>-1 no game, 2 a single-player level waiting for its first tap, 1 in play.</summary>
    public int playPhase = -1;
    /// <summary>1 when a new game may start.</summary>
    public int startAllowed = 1;
    /// <summary>The shown state; -1 while a level runs.</summary>
    public int currentState;

    protected override void Awake()
    {
        if (instance.Alive() && instance != this) { DestroyImmediate(GameObject); return; }
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Shows one panel by its index.</summary>
    public virtual void ShowPanel(int index) { Log.Info($"ShowPanel {index}"); }

    public virtual void HideAllPanels() { Log.Info("HideAllPanels"); }

    public virtual void SetBackgroundColor(int index) { Log.Info($"SetBackgroundColor {index}"); }
}
