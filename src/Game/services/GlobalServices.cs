using Tolva.Engine;

namespace Tolva.Game.Services;

/// <summary>Builds the global service objects into the scene being built. The configuration comes
/// first (the game helper reads the data salt through it), and all of them exist before the global
/// helper's start-up checks the level data file.</summary>
public static class GlobalServices
{
    /// <summary>The created service objects, in creation order. Later scenes may build them again:
    /// their copies destroy themselves and only refresh the screen space.</summary>
    public static IReadOnlyList<GameObject> Build(Transform? parent = null)
    {
        var made = new List<GameObject>
        {
            Make<TolvaGlobalConfig>(parent),
            Make<GlobalGameHelper>(parent),
            Make<GlobalHelper>(parent),
            Make<TolvaGlobalManager>(parent),
            Make<ScoreManager>(parent),
            Make<GlobalMarketHelper>(parent),
        };
        return made;
    }

    /// <summary>Reads what the services and the localiser ask for first (the language table, its font
    /// settings, the digest) on a worker, so the launch scene need not wait for it while the window opens.
    /// Optional: what is not ready yet is made when first asked for.</summary>
    public static Task PrepareAsync() => Task.Run(static () =>
    {
        _ = LocalisationTable.Text;
        _ = LocalisationFonts.DefaultSettings();
        _ = GlobalHelper.md5Digest;
    });

    static GameObject Make<T>(Transform? parent) where T : Component, new()
    {
        var go = new GameObject(typeof(T).Name);
        if (parent != null) go.Transform.SetParent(parent, false);
        go.AddComponent<T>();
        return go;
    }
}
