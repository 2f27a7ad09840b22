/*
 * Measures laid-out rectangles to prove that texts do not run into their neighbours. Button labels
 * are compared with the icon and the button's edge after MenuRig opens the scene; the first-level
 * guide is compared with four buttons once a LoopFixture has started a level in the given
 * language.
 */
using Tolva.Game.Screens;
using Tolva.Game.Services;
using Tolva.Engine;

namespace Tolva.Game.Tests;

public class ButtonLabelLayoutTests
{
    [Theory]
    [InlineData("StoreButton", "StoreScene", "UploadButton")]
    [InlineData("StoreButton", "StoreScene", "DownloadButton")]
    [InlineData("LinksButton", "IntroScene", "BackButton")]
    public void A_label_beside_an_icon_keeps_clear_of_it_and_inside_its_button(string homeButton, string scene, string button)
    {
        using var f = MenuRig.Open(homeButton, scene);
        var b = f.Find(button).Transform;
        var icon = ((RectTransform)b.Find("Image")!).GetScreenRect();
        var label = ((RectTransform)b.Find("Label")!).GetScreenRect();
        var whole = ((RectTransform)b).GetScreenRect();
        Assert.True(label.min.X >= icon.max.X, $"label from {label.min.X}, icon to {icon.max.X}");
        // Only the right edge is compared, with half a unit allowed for rounding; the icon check
        // above bounds the left.
        Assert.True(label.max.X <= whole.max.X + 0.5f, $"label to {label.max.X}, button to {whole.max.X}");
        Assert.True(f.Find(button).Transform.Find("Label")!.GameObject.GetComponent<Text>()!.BestFit);
    }
}

public class GuideTextLayoutTests
{
    /// <summary>Room kept between a text and a button beside it.</summary>
    const float Gap = 40f;

    [Theory]
    [InlineData(LanguageCode.EN)]
    [InlineData(LanguageCode.GR)]
    [InlineData(LanguageCode.DE)]
    [InlineData(LanguageCode.RU)]
    public void The_first_level_guide_keeps_clear_of_the_buttons_beside_it(LanguageCode lang)
    {
        using var f = new LoopFixture();
        f.ToHome();
        // The language is set before play starts, so the guide comes up already in it.
        Links.Language.Set(lang);
        f.PlayFromHome();
        var guide = f.Board.firstLevelGuide!;
        Assert.True(guide.ActiveInHierarchy);
        var text = guide.GetComponent<Text>()!;
        var layout = text.Layout();
        var (gMin, gMax) = ((RectTransform)guide.Transform).GetCanvasBounds();
        Assert.True(layout.Width <= gMax.X - gMin.X + 0.5f && layout.Height <= gMax.Y - gMin.Y + 0.5f, "the text fits its box");
        foreach (var name in new[] { "HelpButton", "HintButton", "RestartButton", "CancelButton" })
        {
            var (bMin, bMax) = ((RectTransform)f.Find(name).Transform).GetCanvasBounds();
            // A gap on one axis is enough: 40 units sideways or 20 vertically. With a guide ending
            // at x = 100, a button starting at x = 140 passes whatever its height, while one
            // starting at 130 must be clear above or below.
            bool apart = gMax.X + Gap <= bMin.X || bMax.X + Gap <= gMin.X || gMax.Y + Gap / 2 <= bMin.Y || bMax.Y + Gap / 2 <= gMin.Y;
            Assert.True(apart, $"the guide ({gMin}–{gMax}) keeps clear of {name} ({bMin}–{bMax})");
        }
    }
}
