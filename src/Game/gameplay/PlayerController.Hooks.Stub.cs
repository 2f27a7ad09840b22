using System.Collections;
using Tolva.Engine;

namespace Tolva.Game.Gameplay;

// Stand-ins for the board save file and the tutorial until they are built; each keeps the board
// playable (no saved board, no tutorial). Delete this file when the real methods land.
public partial class PlayerController
{
    /// <summary>Rebuilds the saved board: false when it did, true when the level must be generated.</summary>
    public bool LoadBoardSave() => true;

    /// <summary>Writes the board when it has changed and rests.</summary>
    public void SaveBoardWhenIdle() { }

    /// <summary>Starts the tutorial for new players.</summary>
    public void MaybeStartTutorial() { }

    /// <summary>Shows a tutorial step, −1 the next one.</summary>
    public void ShowTutorialStep(int step) { _ = step; }
}
