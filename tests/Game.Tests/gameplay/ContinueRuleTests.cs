/*
 * Checks two linked decisions of the player controller: whether a lost level offers a continue,
 * and whether coins can pay for one. Each row builds a fresh BoardFixture, writes the game count,
 * coins, sticks and worlds into static and controller state, and asks one question. The first
 * table shows that a ready video is enough to pay, while without one the coin conditions decide.
 * The second table tests those coin conditions alone.
 */
using Tolva.Game.Gameplay;
using Tolva.Game.Services;

namespace Tolva.Game.Tests;

/// <summary>When a lost level offers the continue, and when coins may pay for it.</summary>
public class ContinueRuleTests
{
    /// <summary>
    /// The defaults describe a loss that is offered, so a row names only what it changes. Six games
    /// is the lowest count that passes, as the row with 5 is refused.
    /// </summary>
    public sealed record Case(int Games = 6, int Won = 0, float Allowed = 1, float Used = 0, bool Video = true,
        int Coins = 0, string Sticks = ",0,3,", int Online = 0);

    public static TheoryData<string, Case, bool> Offers => new()
    {
        { "a loss after 6 games, a video ready", new Case(), true },
        { "exactly 5 games are not enough", new Case(Games: 5), false },
        { "a won level", new Case(Won: 1), false },
        { "no score above 4 in the level", new Case(Allowed: 0), false },
        { "the continue of this level is used", new Case(Used: 1), false },
        { "an online game", new Case(Online: 1), false },
        { "no video, coins and a second stick", new Case(Video: false, Coins: 20), true },
        { "no video and the first stick only", new Case(Video: false, Coins: 20, Sticks: ",0,"), false },
        { "no video and too few coins", new Case(Video: false, Coins: 19), false },
        { "a video pays even with the first stick only", new Case(Sticks: ",0,"), true },
    };

    [Theory]
    [MemberData(nameof(Offers))]
    public void A_continue_is_offered_only_when_every_condition_holds(string what, Case c, bool offered)
    {
        using var f = new BoardFixture();
        GlobalHelper.playTimes = c.Games;
        // AddCoins adds a difference, so the current balance is subtracted to land on the exact
        // target: with 5 coins held and 20 wanted, it adds 15.
        GlobalHelper.AddCoins(c.Coins - GlobalHelper.GetCoins());
        f.Pc.reached2048 = c.Won;
        f.Pc.ContinuesAllowed = c.Allowed;
        f.Pc.ContinuesUsed = c.Used;
        f.Pc.unlockedStickIds = c.Sticks.Split(',');
        f.Pc.onlineMode = c.Online;
        Assert.True(offered == f.Pc.ContinueOffered(() => c.Video), what);
    }

    [Theory]
    [InlineData(20, ",0,3,", true, -1, 0, true)]
    [InlineData(19, ",0,3,", true, -1, 0, false)]    // one coin short of the price (20)
    [InlineData(20, ",0,", true, -1, 0, false)]      // only the first stick
    [InlineData(20, ",0,", false, -1, 0, true)]      // no second stick asked for
    [InlineData(20, ",0,3,", true, 2, 2, false)]     // the world rule: worlds beyond 2 must be open
    [InlineData(20, ",0,3,", true, 2, 3, true)]
    public void Coins_pay_for_a_continue_by_price_stick_and_world(int coins, string sticks, bool needsStick, int minWorld, int worldMax, bool can)
    {
        using var f = new BoardFixture();
        GlobalHelper.AddCoins(coins - GlobalHelper.GetCoins());
        f.Pc.unlockedStickIds = sticks.Split(',');
        f.Main.continueNeedsStick = needsStick;
        f.Main.continueMinWorld = minWorld;
        // The bound is strict: with continueMinWorld 2, a worldMax of 2 is refused and 3 passes.
        PlayerController.worldMax = worldMax;
        Assert.Equal(can, f.Pc.CanOfferContinue());
    }
}
