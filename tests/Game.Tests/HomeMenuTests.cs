/*
 * Checks the home menu's level label against the level that Play really starts, and that two of
 * its buttons can be told apart by their icons.
 */
using Tolva.Engine;
using Tolva.Game.Gameplay;
using Tolva.Game.Services;

namespace Tolva.Game.Tests;

public class HomeMenuTests
{
    [Fact]
    public void The_home_menu_names_the_level_that_play_starts()
    {
        using var f = new LoopFixture();
        f.ToHome();
        Assert.Equal("Level 00-01", f.TextOf("HomeLevelText").Content);
        // A level chosen in the grid becomes the world's record; the menu shows it and Play starts it.
        GlobalHelper.SaveWorldRecord(0, 5, 6, 0, true);
        // The menu is shown again after the record is saved, so that the label is read from the
        // new record.
        f.Main.ShowState(GameCodes.State.Home);
        Assert.Equal("Level 00-05", f.TextOf("HomeLevelText").Content);
        f.PlayFromHome();
        Assert.Equal(5, PlayerController.level);
        Assert.Equal("00-05", f.Board.levelText!.Content);
    }

    [Fact]
    public void The_rules_and_the_tutorial_buttons_carry_different_icons()
    {
        using var f = new LoopFixture();
        f.ToHome();
        Texture Icon(string button) => f.Find(button).Transform.Find("Image")!.GameObject.GetComponent<Image>()!.Sprite!.Texture;
        var rules = Icon("PopupButton");
        var tutorial = Icon("TutorialButton");
        int differ = 0;
        // Looks at the fourth byte of each group of four and counts those more than 100 apart. The
        // tutorial icon needs at least as many bytes as the rules icon, or the index runs out of
        // range.
        for (int i = 3; i < rules.Pixels.Length; i += 4)
            if (Math.Abs(rules.Pixels[i] - tutorial.Pixels[i]) > 100) differ++;
        Assert.True(differ > 300, $"only {differ} pixels tell the two icons apart");
    }
}
