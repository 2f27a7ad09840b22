using System.Collections;
using Tolva.Engine;
using Tolva.Game.Screens;

namespace Tolva.Game.Gameplay;

// Stand-in for the level end until it is built: it stops the level once. Delete this file when
// PlayerController.LevelEnd.cs lands.
public partial class PlayerController
{
    /// <summary>Ends the level when run; does nothing once the level is over.</summary>
    public IEnumerator LevelEnd()
    {
        var mc = MainController.instance;
        if (!mc.Alive() || mc.playPhase <= 0)
        {
            yield return null;
            yield return null;
            yield break;
        }
        mc.startAllowed = 0;
        mc.playPhase = -1;
        if (playControls.Alive()) playControls.SetActive(false);
        yield return new WaitForSeconds(1.5f);
        mc.startAllowed = 1;
    }
}
