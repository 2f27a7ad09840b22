/*
 * Drives button presses through a table of named cases and checks where each one leads. The theory
 * finds its case by name, lets From bring a new RaceFixture to the starting state, clicks a
 * temporary BtnManager carrying the case's numbers, runs one frame and hands over to Then.
 * Requests to the service are captured on the way and copied into ServiceSent just before Then
 * reads it. A separate test plays a level to a loss and tries the coin continue on both sides of
 * its price.
 */
using Tolva.Engine;
using Tolva.Game.Gameplay;
using Tolva.Game.Online;
using Tolva.Game.Screens;
using Tolva.Game.Services;

namespace Tolva.Game.Tests;

/// <summary>Each button of the main scene pressed from the state that shows it: the state, the panels,
/// the modes and what goes to the service, the peers or the store afterwards.</summary>
public class DispatcherTableTests
{
    /// <summary>A case: how to reach the screen, the button's numbers, and what must hold after the press.</summary>
    sealed record Case(Action<RaceFixture> From, int StateId, int ButtonId, Action<RaceFixture> Then);

    /// <summary>The service requests of the case under way (the cases of one class run one at a time).</summary>
    static readonly List<string> ServiceSent = new();

    /// <summary>
    /// The extra frame lets the shown state settle before the press.
    /// </summary>
    static void At(RaceFixture f, int state)
    {
        f.Main.ShowState(state);
        f.Host.Frame();
    }

    /// <summary>
    /// The level, shot state and phase are written after play has started, so they replace whatever
    /// the start set. Level is static and is what the two hint cases vary.
    /// </summary>
    static void Playing(RaceFixture f, int level)
    {
        f.Loop.PlayFromHome();
        PlayerController.level = level;
        PlayerController.maxLevel = 9;
        f.Board.shotState = 0;
        f.Main.playPhase = 1;
    }

    /// <summary>
    /// The panels are compared as a complete list in order, so one panel too many fails as well.
    /// Shows(f, 8, 0, 8) means state 8 with panels 0 and 8 visible.
    /// </summary>
    static void Shows(RaceFixture f, int state, params int[] panels)
    {
        Assert.Equal(state, f.Main.currentState);
        Assert.Equal(panels, f.Loop.Shown());
    }

    /// <summary>
    /// A case presses either by state, with button 0, or by button, with state -1. Keys double as
    /// test names and must be unique, since a repeated key in this initializer would silently
    /// replace the earlier case.
    /// </summary>
    static readonly Dictionary<string, Case> Cases = new()
    {
        ["two-player entry resets the race"] = new(f => { PlayerP2PNet.racePhase = 2; f.Net.searching = true; f.Main.playPhase = 1; },
            GameCodes.State.TwoPlayer, 0, f =>
            {
                Shows(f, 8, 0, 8);
                // All three values were set to something else in From, so the press itself must
                // have reset them.
                Assert.Equal((0, false, -1), (PlayerP2PNet.racePhase, f.Net.searching, f.Main.playPhase));
            }),
        ["home by state leaves the online mode"] = new(f => { f.Board.onlineMode = 1; At(f, 8); }, GameCodes.State.Home, 0, f =>
            {
                Shows(f, 0, 1);
                Assert.Equal(0, f.Board.onlineMode);
            }),
        ["random match"] = new(f => At(f, 8), -1, GameCodes.MainButton.RandomMatch, f =>
            {
                Assert.Equal((1, true, 0), (f.Board.onlineMode, f.Net.searching, f.Net.roomMode));
            }),
        ["random match without the service still sets the online mode"] = new(f => { At(f, 8); f.Net.serviceState = -1; }, -1, GameCodes.MainButton.RandomMatch,
            f => Assert.Equal((1, false), (f.Board.onlineMode, f.Net.searching))),
        ["room panel shows the last room id"] = new(f => { At(f, 8); f.Net.lastRoomId = "7.42"; }, -1, GameCodes.MainButton.Room, f =>
            {
                Shows(f, 9, 0, 9);
                Assert.Equal(1, f.Board.onlineMode);
                Assert.Equal("7.42", f.Race.roomIdInputText!.Content);
            }),
        ["create room"] = new(f => { f.Board.onlineMode = 1; At(f, 9); }, -1, GameCodes.MainButton.CreateRoom, f =>
            {
                Shows(f, 10, 0, 10);
                Assert.Equal((1, true), (f.Net.roomMode, f.Net.isRoomHost));
                // Compares the whole list, so a repeated or additional request fails too.
                Assert.Equal(new[] { "100" }, ServiceSent);
            }),
        ["join room"] = new(f => { f.Board.onlineMode = 1; At(f, 9); f.Race.roomIdInputText!.Content = "3.14"; }, -1, GameCodes.MainButton.JoinRoom, f =>
            {
                Assert.Equal((1, false), (f.Net.roomMode, f.Net.isRoomHost));
                // The request is 110 followed directly by the typed room id, 3.14, with nothing
                // between them.
                Assert.Equal(new[] { "1103.14" }, ServiceSent);
            }),
        ["leave the room list"] = new(f => { f.Net.roomMode = 1; At(f, 10); }, -1, GameCodes.MainButton.LeaveRoomList, f =>
            {
                Shows(f, 8, 0, 8);
                Assert.Equal(0, f.Net.roomMode);
            }),
        ["back as a room guest tells the peers"] = new(f => { f.Room(host: false, 2, self: 1); At(f, 10); }, -1, GameCodes.MainButton.BackFromTwoPlayer, f =>
            {
                f.Host.Frames(2);
                Shows(f, 8, 0, 8);
                Assert.Equal(0, f.Net.roomMode);
                Assert.Contains(("-10", -1), f.Sent);
            }),
        ["back as the room host keeps the lobby"] = new(f => { f.Room(host: true, 2, self: 0); At(f, 10); }, -1, GameCodes.MainButton.BackFromTwoPlayer, f =>
            {
                f.Host.Frames(2);
                Shows(f, 10, 0, 10);
                Assert.Equal(1, f.Net.roomMode);
                // The mirror of the guest case: the host stays in state 10 with the room mode on,
                // and the peers must not receive the -10 that a leaving guest sends.
                Assert.DoesNotContain(("-10", -1), f.Sent);
            }),
        ["home in a race sends the leave message"] = new(f => { f.StartDuel(0); f.RunCountdown(); f.Sent.Clear(); }, -1, GameCodes.MainButton.Home, f =>
            {
                Shows(f, 0, 1);
                Assert.Equal((-1, 0), (f.Main.playPhase, PlayerP2PNet.racePhase));
                // From clears Sent after the countdown, so this message can only come from the
                // press.
                Assert.Contains(("-10", -1), f.Sent);
            }),
        ["play again in a random match searches again"] = new(f => { f.Board.onlineMode = 1; f.Net.roomMode = 0; At(f, 1); f.Main.startAllowed = 1; },
            -1, GameCodes.MainButton.Play, f => Assert.True(f.Net.searching)),
        ["hint on the last free level"] = new(f => Playing(f, 4), -1, GameCodes.MainButton.Hint, f =>
            {
                Assert.Equal(1, PlayerController.hintActive);
                // A free hint must leave the stored total at 0.
                Assert.Equal(0, PlayerPrefs.GetInt(StoredKeys.HintTotal, 0));
                Assert.False(f.Board.hintStorePanel!.ActiveInHierarchy);
            }),
        ["hint on the first paid level opens the store"] = new(f => Playing(f, 5), -1, GameCodes.MainButton.Hint, f =>
            {
                // Level 5 against level 4 in the case above pins the boundary: the same press now
                // opens the store and gives no hint.
                Assert.Equal(0, PlayerController.hintActive);
                Assert.True(f.Board.hintStorePanel!.ActiveInHierarchy);
            }),
        ["rules ok opens the two-player entry"] = new(f => { f.Main.ShowRulesPopup(0); }, -1, GameCodes.MainButton.RulesOk, f =>
            {
                Shows(f, 8, 0, 8);
                Assert.False(f.Main.rulesPopup!.ActiveSelf);
            }),
        ["rules close only closes them"] = new(f => { f.Main.ShowRulesPopup(0); }, -1, GameCodes.MainButton.RulesClose, f =>
            {
                Shows(f, 0, 1);
                Assert.False(f.Main.rulesPopup!.ActiveSelf);
            }),
        ["tutorial replay starts a level with the tutorial"] = new(f => { }, -1, GameCodes.MainButton.Tutorial, f =>
            {
                // The level takes several frames to get going, more than the single frame run
                // after the press, so the case waits for the shot state before checking.
                f.Loop.RunUntil(() => f.Board.shotState == 1, "the level");
                Assert.True(f.Board.tutorialActive);
                Assert.Equal(0, ((HelpPageController)f.Board.helpPage!).autoShow);
                Assert.Equal(-1, f.Main.currentState);
                Assert.Equal(2, f.Main.playPhase);
            }),
        ["popup over the home menu"] = new(f => { }, -1, GameCodes.MainButton.Popup, f => Shows(f, 0, 1, 5)),
    };

    /// <summary>
    /// Only the names go to the test runner; the delegates are looked up inside the test.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_button_pressed_where_it_shows_leads_where_it_should(string name)
    {
        var c = Cases[name];
        using var f = new RaceFixture(() => PlayerPrefs.SetInt(StoredKeys.HelpP2PRuleReaded, 1));
        var sent = new List<string>();
        TolvaP2PNet.serviceSendOverride = sent.Add;
        c.From(f);
        // Drops requests made while reaching the starting state, leaving those caused by the
        // press.
        sent.Clear();
        // The click is handled on a bare object, so a case depends on the two numbers and not on
        // how the scene wires its real button.
        var b = new GameObject("TestButton").AddComponent<BtnManager>();
        b.stateId = c.StateId;
        b.buttonId = c.ButtonId;
        b.HandleClick();
        f.Host.Frame();
        // The list is refilled, not replaced, because the delegates in the static table read this
        // same instance.
        ServiceSent.Clear();
        ServiceSent.AddRange(sent);
        c.Then(f);
    }

    // Coins against the price of a continue: exactly the price pays, one below declines.
    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void The_coin_continue_pays_at_exactly_the_price(int aboveThePrice, bool paid)
    {
        const int price = 20;
        // The stored balance starts at exactly the price, so the offer can appear in both rows
        // before the coins are changed.
        using var f = new LoopFixture(() =>
        {
            LoopTests.ContinueReady();
            PlayerPrefs.SetInt(StoredKeys.Coins, price);
        }, LoopFixture.Table(2, LoopTests.Crowded, maxBalls: 2));
        LoopTests.LoseAfterScoring(f);
        f.RunUntil(() => f.Main.currentState == GameCodes.State.Continue, "the continue offer", 120);
        // The offer needs the price to show; the balance then changes under it.
        Links.Progress.AddCoins(aboveThePrice);
        var b = new GameObject("TestButton").AddComponent<BtnManager>();
        b.buttonId = GameCodes.MainButton.ContinueCoins;
        b.HandleClick();
        f.Host.Frame();
        if (paid)
        {
            // 20 coins less the price of 20 leaves 0, and play resumes: no state is shown and the
            // phase is 1.
            Assert.Equal((0, -1, 1), (GlobalHelper.GetCoins(), f.Main.currentState, f.Main.playPhase));
        }
        else
        {
            // With 19 coins nothing is taken, and the press ends in the result state instead of
            // resuming.
            Assert.Equal((price - 1, GameCodes.State.Result), (GlobalHelper.GetCoins(), f.Main.currentState));
        }
    }
}
