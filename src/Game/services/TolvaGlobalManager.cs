using Tolva.Engine;

namespace Tolva.Game.Services;

/// <summary>Counts the input cool-down down once per frame, beside <see cref="GlobalGameHelper"/>.</summary>
public class TolvaGlobalManager : Component
{
    public static TolvaGlobalManager? instance;

    protected override void Awake() => ClaimSingleton(ref instance, keepAcrossScenes: true);

    protected override void Update()
    {
        if (GlobalGameHelper.inputCooldown > 0) GlobalGameHelper.inputCooldown--;
    }
}
