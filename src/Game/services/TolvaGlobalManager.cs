/*
 * Steps the static GlobalGameHelper.inputCooldown down to zero from a singleton kept across
 * scenes, so the wait is measured in updates, not seconds.
 */
using Tolva.Engine;

namespace Tolva.Game.Services;

/// <summary>Counts the input cool-down down once per frame, beside <see cref="GlobalGameHelper"/>.</summary>
public class TolvaGlobalManager : Component
{
    public static TolvaGlobalManager? instance { get => Singleton<TolvaGlobalManager>.Instance; set => Singleton<TolvaGlobalManager>.Instance = value; }

    protected override void Awake() => ClaimSingleton(ref Singleton<TolvaGlobalManager>.Slot, keepAcrossScenes: true);

    protected override void Update()
    {
        // The test stops the count at zero: 2 becomes 1, then 0, and stays there.
        if (GlobalGameHelper.inputCooldown > 0) GlobalGameHelper.inputCooldown--;
    }
}
