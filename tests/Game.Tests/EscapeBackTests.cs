/*
 * Checks that the Escape key goes back one step at a time, through dialogs, the running game and
 * the levels scene. Each test brings a LoopFixture to the home menu, presses the key with Escape
 * and runs frames until the expected panel, button or scene appears.
 */
using Tolva.Engine;
using Tolva.Game.Screens;

namespace Tolva.Game.Tests;

public class EscapeBackTests
{
    /// <summary>
    /// Holds the key for one frame and releases it in the next, so that each call is a fresh press
    /// and the following one is not taken for a held key.
    /// </summary>
    static void Escape(LoopFixture f)
    {
        f.Host.Backend.Script.Enqueue(s => s.SetKey(Key.Escape, true));
        f.Host.Frames(1);
        f.Host.Backend.Script.Enqueue(s => s.SetKey(Key.Escape, false));
        f.Host.Frames(1);
    }

    [Fact]
    public void Escape_closes_the_topmost_dialog_then_leaves_the_game_for_the_home_menu()
    {
        using var f = new LoopFixture();
        f.ToHome();
        Escape(f); // on the home menu there is nothing to go back to
        Assert.True(f.PanelShown(MainController.PanelHome));

        f.Click("LanguageButton");
        f.RunUntil(() => f.PanelShown(MainController.PanelLanguages), "the language list");
        Escape(f);
        f.RunUntil(() => !f.PanelShown(MainController.PanelLanguages), "the language list to close");
        Assert.Equal("MainScene", f.Scene);

        f.PlayFromHome();
        Escape(f);
        f.RunUntil(() => f.PanelShown(MainController.PanelHome), "the home menu after the game");
    }

    [Fact]
    public void Escape_steps_back_from_a_world_level_list_to_the_worlds_then_to_the_main_scene()
    {
        using var f = new LoopFixture();
        f.ToHome();
        f.Click("LevelsButton");
        f.RunUntil(() => f.Scene == LoadSceneManager.LevelScene && GameObject.Find("BackButton") != null, "the levels scene");
        Assert.Equal("BackButton", EscapeBack.ShownBackButton()?.GameObject.Name);
        LevelSceneController.instance!.SwitchPage(1);
        // The name of the back button on show tells which list is open: WorldsButton for levels,
        // BackButton for worlds.
        f.RunUntil(() => EscapeBack.ShownBackButton()?.GameObject.Name == "WorldsButton", "the level list");
        Escape(f);
        f.RunUntil(() => EscapeBack.ShownBackButton()?.GameObject.Name == "BackButton", "the world list");
        Escape(f);
        f.ToHome();
    }
}
