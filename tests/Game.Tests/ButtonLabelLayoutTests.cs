/*
 * Opens a menu scene through its home menu button and compares the screen rectangles of a button,
 * its icon and its label, so that text and icon cannot overlap.
 */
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
        Assert.True(label.max.X <= whole.max.X + 0.5f, $"label to {label.max.X}, button to {whole.max.X}");
        // The rectangles alone say nothing about the text inside them; best fit is what shrinks a
        // long label to its rectangle.
        Assert.True(f.Find(button).Transform.Find("Label")!.GameObject.GetComponent<Text>()!.BestFit);
    }
}
