/*
 * Checks that the sprites ContentRegistry prepares ahead of the first scene are the same ones the
 * house advert card ends up with. The constructor registers the content that the preparation draws
 * on; the test then builds the hidden card and compares both sides as sets, so order and repeats
 * do not matter.
 */
using Tolva.Engine;
using Tolva.Game.Content;
using Tolva.Game.Services;

namespace Tolva.Game.Tests;

public sealed class StartUpArtTests : IDisposable
{
    readonly ServicesHost services = new();

    public StartUpArtTests() => ContentRegistry.RegisterAll();

    public void Dispose() => services.Dispose();

    [Fact]
    public async Task The_art_made_before_the_window_opens_is_all_the_house_advert_card_shows()
    {
        var made = await ContentRegistry.PrepareFirstSceneArtAsync(HouseAds.CardBalls);
        HouseAds.Start("test", 1);
        HouseAds.ShowBanner(null); // builds the whole card, hidden

        var names = new List<string> { "HouseAd", "HouseAdBadge", "HouseAdClose" };
        for (int i = 0; i < HouseAds.CardBalls.Length; i++) names.Add("HouseAdBall" + i);
        var shown = names.Select(n => FindAnywhere(n)?.GetComponent<Image>()?.Sprite).ToList();
        Assert.All(shown, s => Assert.NotNull(s));
        // Nothing the card asks for is left for the main thread, and nothing is made for nothing.
        Assert.Equal(made.ToHashSet(), shown.ToHashSet()!);
    }

    /// <summary>
    /// Includes inactive children, since the card is built hidden. An unknown name gives null,
    /// which the not-null check reports.
    /// </summary>
    static GameObject? FindAnywhere(string name) =>
        GameObject.Find("HouseAdCanvas")!.GetComponentsInChildren<Transform>(true).FirstOrDefault(t => t.GameObject.Name == name)?.GameObject;
}
