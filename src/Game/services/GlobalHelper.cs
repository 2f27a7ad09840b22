using Tolva.Engine;

namespace Tolva.Game.Services;

/// <summary>The global helper kept for the whole run: coins, play count, world records, adverts,
/// sharing and the message box, plus the static draws and digests.</summary>
public partial class GlobalHelper : Component
{
    public static GlobalHelper? instance;
}
