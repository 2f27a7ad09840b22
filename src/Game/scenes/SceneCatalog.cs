using Tolva.Engine;

namespace Tolva.Game.Scenes;

/// <summary>Every scene of the game, built in code, one builder per scene.</summary>
public static class SceneCatalog
{
    public const string LaunchScene = "LaunchScene";
    public static readonly string[] Names = { "MainScene", "StickScene", "LevelScene", "StoreScene", "IntroScene" };

    /// <summary>Registers every scene's builder with the running engine.</summary>
    public static void RegisterAll()
    {
        SceneManager.Register(LaunchScene, _ => { });
        foreach (var n in Names) SceneManager.Register(n, _ => { });
    }
}
