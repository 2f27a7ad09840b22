using Tolva.Engine;
using Tolva.Game.Screens;

namespace Tolva.Game.Scenes;

/// <summary>Every scene of the game, built in code, one builder per scene.</summary>
public static class SceneCatalog
{
    public const string LaunchScene = "LaunchScene";
    public static readonly string[] Names = LoadSceneManager.TargetScenes;

    /// <summary>Registers every scene's builder, and the message box's window, with the running engine.</summary>
    public static void RegisterAll()
    {
        MessageWindow.Register();
        SceneManager.Register(LaunchScene, LaunchSceneBuilder.Build);
        SceneManager.Register(LoadSceneManager.MainScene, MainSceneBuilder.Build);
        SceneManager.Register(LoadSceneManager.StickScene, StickSceneBuilder.Build);
        SceneManager.Register(LoadSceneManager.LevelScene, LevelSceneBuilder.Build);
        SceneManager.Register(LoadSceneManager.StoreScene, StoreSceneBuilder.Build);
        SceneManager.Register(LoadSceneManager.IntroScene, IntroSceneBuilder.Build);
    }
}
