/*
 * Plays rounds from one client's side: a test sets up a duel or a room on a RaceFixture, feeds in
 * messages with the index of their sender, steps frames and checks what was sent and shown. A
 * message is a three-digit code followed by its content, so "19031337" is code 190 with the seed
 * 31337. The static PlayerP2PNet.racePhase ties the steps together: 5 down to 2 is the countdown,
 * 1 the race, 0 no round, and 10 the start of the wait for a rematch answer. A peer's state is 1
 * while racing, -1 when out and 2 once it has won.
 */
using Tolva.Game.Services;
using Tolva.Engine;
using Tolva.Game.Online;
using Tolva.Game.Screens;

namespace Tolva.Game.Tests;

/// <summary>Race rounds on a transport without a socket: countdown, start, results, rooms and rematches.</summary>
public class RaceRoundTests
{
    [Fact]
    public void Host_counts_three_seconds_on_the_match_seed_then_races()
    {
        using var f = new RaceFixture();
        f.StartDuel(self: 0, seed: "4242");
        Assert.InRange(PlayerP2PNet.racePhase, 4.9f, 5f);
        Assert.Equal("4242", f.Board.seedPrefix);
        Assert.Equal(1, f.Board.onlineMode);
        Assert.Equal(2, f.Net.peers.Count);
        Assert.False(f.Race.searchPanel!.ActiveInHierarchy);
        f.Race.EnqueueMessage("000", 1); // the other side has started too

        // The phase falls by one a second from 5, so 2.9 s leave it just above 2. The next 0.2 s
        // cross 2, where it jumps straight to 1 and the race begins.
        f.Host.Seconds(2.9f);
        Assert.InRange(PlayerP2PNet.racePhase, 2.01f, 2.2f);
        Assert.True(PlayerP2PNet.RacePhaseForBoard() >= 2, "the board may not shoot during the countdown");
        f.Host.Seconds(0.2f);
        Assert.Equal(1f, PlayerP2PNet.racePhase);
        Assert.Equal(1, f.Main.playPhase);
        Assert.False(f.Race.preRaceOverlay!.ActiveInHierarchy);
        Assert.False(f.Net.searching);

        // Stick reports start with the race, every 0.05 s, numbered from 1.
        f.Host.Seconds(0.5f);
        var reports = f.SentWith("120");
        // Half a second at one report every 0.05 s makes about 10; the range allows for frames
        // that do not fall exactly on the interval.
        Assert.InRange(reports.Count, 8, 12);
        Assert.True(GameMessages.TryReadStickReport(reports[0][3..], out var first));
        Assert.Equal(1, first.Sequence);
        Assert.True(GameMessages.TryReadStickReport(reports[^1][3..], out var last));
        // The last number equals the count, so no number was skipped or used twice.
        Assert.Equal(reports.Count, last.Sequence);
    }

    /// <summary>
    /// Builds one device's board for a duel and returns it in a comparable form: positions are
    /// rounded to two decimals and the balls sorted, so neither tiny float differences nor the
    /// order in the list can make equal boards look different.
    /// </summary>
    static List<(int value, float x, float z)> DuelBoard(string leftover, string seed, int ownLevel = 1)
    {
        using var f = new RaceFixture();
        f.Board.seedPrefix = leftover; // what an earlier game left behind differs between devices
        Gameplay.PlayerController.level = ownLevel; // and so does the player's own progress
        f.StartDuel(self: 0, seed: seed);
        f.RunCountdown();
        return f.Board.balls.Select(b => (b.value, MathF.Round(b.Transform.LocalPosition.X, 2), MathF.Round(b.Transform.LocalPosition.Z, 2)))
            .OrderBy(b => b).ToList();
    }

    [Fact]
    public void Both_sides_of_a_match_lay_out_the_same_board_from_the_match_seed()
    {
        var a = DuelBoard("left by one device", "4242");
        var b = DuelBoard("left by another", "4242");
        // Two empty boards would also be equal, so the comparison means something only once there
        // are balls.
        Assert.NotEmpty(a);
        Assert.Equal(a, b);
        // Same leftover, other seed: this shows that the layout really follows the match seed and
        // is not simply constant.
        Assert.NotEqual(a, DuelBoard("left by one device", "4243"));
    }

    [Fact]
    public void Players_at_different_levels_of_their_own_get_the_same_race_board()
    {
        var a = DuelBoard("left by one device", "4242", ownLevel: 1);
        var b = DuelBoard("left by another", "4242", ownLevel: 8);
        Assert.NotEmpty(a);
        Assert.Equal(a, b);
    }

    /// <summary>
    /// The expected phase is 2 plus the remaining time less half the round trip, held between 0 and
    /// 3. For the first case 2.6 - 0.1 = 2.5, which gives 4.5; for the second 0.05 - 0.2 is
    /// negative, so it becomes 0 and gives 2.
    /// </summary>
    [Theory]
    [InlineData(2.6f, 0.2f, 4.5f)]  // 2.6 s left after a round trip of 0.2 s
    [InlineData(0.05f, 0.4f, 2f)]   // a late answer never takes the countdown below its end
    [InlineData(7.5f, 0f, 5f)]      // nor beyond its start (7.5 s would read as a rematch wait)
    [InlineData(3e38f, 0f, 5f)]
    public void Guest_sets_its_countdown_from_the_hosts_answer_once(float remaining, float roundTrip, float expected)
    {
        using var f = new RaceFixture();
        f.StartDuel(self: 1);
        float now = Time.GameTime;
        // The answer carries back the time at which the ping was sent. Stamping it roundTrip
        // seconds before now makes the guest measure exactly that round trip.
        f.Race.Dispatch(GameMessages.PingAnswerText(GameMessages.F5(now - roundTrip), remaining), 0);
        Assert.Equal(expected, PlayerP2PNet.racePhase, 3);
        Assert.Equal(now + Math.Clamp(remaining - roundTrip / 2, 0f, 3f), f.Race.raceStartTime, 3);
        Assert.Equal(1f, f.Race.startSynced);

        // Taken again, this answer would set the phase to 4.9, which none of the cases expects. An
        // unchanged phase therefore shows that only the first answer counts.
        f.Race.Dispatch(GameMessages.PingAnswerText(GameMessages.F5(now), 2.9f), 0);
        Assert.Equal(expected, PlayerP2PNet.racePhase, 3);
    }

    [Fact]
    public void Host_ignores_a_ping_answer()
    {
        using var f = new RaceFixture();
        f.StartDuel(self: 0);
        float before = PlayerP2PNet.racePhase;
        // No frame runs between the two readings, so the phase may be compared exactly: any change
        // could come only from this message.
        f.Race.Dispatch("0020.00000,0.50000", 1);
        Assert.Equal(before, PlayerP2PNet.racePhase);
        Assert.Equal(0f, f.Race.startSynced);
    }

    [Fact]
    public void Only_the_client_at_position_zero_answers_a_ping()
    {
        using var f = new RaceFixture();
        f.StartDuel(self: 0);
        // Code 001 with the sender's time 0.60000. The answer repeats that time in front of the
        // remaining seconds and goes back to the sender alone.
        f.Receive("0010.60000", 1);
        var answer = Assert.Single(f.SentWith("002"));
        Assert.StartsWith("0020.60000,", answer);
        Assert.Contains((answer, 1), f.Sent);

        using var g = new RaceFixture();
        // The same ping at position 1 stays unanswered, so a guest has a single clock to follow.
        g.StartDuel(self: 1);
        g.Receive("0010.60000", 0);
        Assert.Empty(g.SentWith("002"));
    }

    [Fact]
    public void In_a_duel_the_first_to_fail_loses_and_the_other_wins()
    {
        using var f = new RaceFixture();
        f.StartDuel(self: 0);
        f.RunCountdown();
        // Failing ends the round on this side at once: its own peer entry goes to -1 and "0980"
        // tells the opponent.
        f.LoseOwnLevel();
        Assert.Equal(0f, PlayerP2PNet.racePhase);
        Assert.Equal("FAILED", f.Race.resultText!.Content);
        Assert.Equal(Color.Red, f.Race.resultText.Color);
        Assert.Contains("0980", f.SentWith("098"));
        Assert.Equal(-1, f.Net.peers[0].peerState);

        // The same moment seen from the other side. From here on only g is stepped and checked.
        using var g = new RaceFixture();
        g.StartDuel(self: 1);
        g.RunCountdown();
        // The opponent's failure leaves this player as the last one racing, which makes it the
        // winner and sends "0990" in return.
        g.Receive("0980", 0);
        g.Host.Frames(3);
        Assert.Equal(1, g.Race.isWinner);
        Assert.Equal(0f, PlayerP2PNet.racePhase);
        Assert.Equal("WINNER", g.Race.resultText!.Content);
        Assert.Equal(Color.Yellow, g.Race.resultText.Color);
        Assert.Contains("0990", g.SentWith("099"));
        g.Loop.RunUntil(() => g.Main.currentState == GameCodes.State.Result, "the result");
    }

    [Fact]
    public void A_duel_opponents_win_ends_this_round_as_lost()
    {
        using var f = new RaceFixture();
        f.StartDuel(self: 1);
        f.RunCountdown();
        f.Receive("0990", 0);
        f.Host.Frames(3);
        // The sender is marked as winner with 2, and this side still reports its own defeat, so
        // both clients end with the same result.
        Assert.Equal(2, f.Net.peers[0].peerState);
        Assert.Equal(0, f.Race.isWinner);
        Assert.Equal("FAILED", f.Race.resultText!.Content);
        Assert.Contains("0980", f.SentWith("098"));
    }

    [Fact]
    public void FinishRound_does_nothing_after_the_own_level_end_while_searching_or_in_a_lobby_role()
    {
        using var f = new RaceFixture();
        f.StartDuel(self: 0);
        f.RunCountdown();
        // The three conditions are tried one at a time. With a lobby role set, even the opponent's
        // failure, which otherwise wins a duel, leaves the race running.
        f.Net.roomRole = 1;
        f.Receive("0980", 1);
        Assert.Equal(1f, PlayerP2PNet.racePhase);
        Assert.Equal(1, f.Main.playPhase);

        // The role is cleared first, so that searching alone is what holds the round open.
        f.Net.roomRole = 0;
        f.Net.searching = true;
        f.Race.FinishRound();
        f.Host.Frames(2);
        Assert.Equal(1, f.Main.playPhase);

        f.Net.searching = false;
        f.LoseOwnLevel();
        // The result has already gone out with the own level end. The count must stay the same, or
        // the opponent would receive it a second time.
        int sent = f.Sent.Count;
        f.Race.FinishRound();
        f.Host.Frames(3);
        Assert.Equal(sent, f.Sent.Count);
    }

    /// <summary>
    /// Takes the number of guests without the host, who fills position 0; hence the one added.
    /// </summary>
    static void OpenRoomAsHost(RaceFixture f, int guests)
    {
        f.Room(host: true, guests + 1, self: 0);
        f.Race.EnterRoomRound();
    }

    [Fact]
    public void Room_host_sends_one_seed_twice_and_the_last_racer_left_wins()
    {
        using var f = new RaceFixture();
        OpenRoomAsHost(f, guests: 2);
        f.Race.OnStartRoomPressed();
        Assert.Equal(5f, PlayerP2PNet.racePhase);
        Assert.Equal(0, f.Net.roomRole);
        // The host draws the seed itself when it starts the round, and the same digits must then
        // reach the guests.
        string seed = f.Board.seedPrefix;
        Assert.True(int.TryParse(seed, out int s) && s >= 0 && s < 987654321);

        f.Host.Seconds(1.6f);
        // The repeat helps a guest that missed the first message. It has to carry the same seed,
        // because a guest keeps the first one it gets and ignores later ones.
        Assert.Equal(new[] { "200" + seed, "200" + seed }, f.SentWith("200"));
        Assert.Equal(new[] { "100" + f.Board.stickId }, f.SentWith("100"));
        f.RunCountdown();
        Assert.All(f.Net.peers, p => Assert.Equal(1, p.peerState));

        f.Receive("0980", 1);
        Assert.Equal(-1, f.Net.peers[1].peerState);
        Assert.Equal(1f, PlayerP2PNet.racePhase); // one other is still racing
        Assert.Contains("<size=30><color=black>", f.Race.scoreboardText!.Content);

        // With the second guest out nobody else is racing, so the host wins without finishing
        // anything itself, and the round counts as both played and won.
        f.Receive("0980", 2);
        f.Host.Frames(3);
        Assert.Equal(1, f.Race.isWinner);
        Assert.Equal((1, 1), (f.Race.roundsPlayed, f.Race.roundsWon));
        Assert.Contains("0990", f.SentWith("099"));
        Assert.Equal("WINNER", f.Race.resultText!.Content);
    }

    [Fact]
    public void A_room_players_own_level_end_is_not_counted_and_a_peers_win_is_announced()
    {
        using var f = new RaceFixture();
        OpenRoomAsHost(f, guests: 2);
        f.Net.peers[1].displayName = "Max";
        f.Race.OnStartRoomPressed();
        f.RunCountdown();
        f.LoseOwnLevel();
        // Two others are still racing when this player fails, so the round is not decided yet and
        // neither counter moves.
        Assert.Equal((0, 0), (f.Race.roundsPlayed, f.Race.roundsWon));
        f.Receive("0990", 1);
        Assert.Equal(2, f.Net.peers[1].peerState);
        // In a room the winner is named, with the same "#" in front as on the scoreboard, where a
        // duel shows only "FAILED".
        Assert.Equal("Winner #Max", f.Race.resultText!.Content);
        Assert.Equal(Color.White, f.Race.resultText.Color);
    }

    [Fact]
    public void A_guest_admitted_but_not_yet_joined_is_not_listed_counted_or_raced()
    {
        using var f = new RaceFixture();
        OpenRoomAsHost(f, guests: 2);
        // Both were admitted on their first hole-punch datagram; neither has sent its lobby name yet.
        f.Net.peers[1].joined = f.Net.peers[2].joined = false;
        f.Net.RefreshLobbyList();
        Assert.Equal("1", f.Race.lobbyCountText!.Content);
        // Three peers are in the list but only the host has joined, so this start is refused just
        // as in an empty room: the phase stays 0 and the lobby role stays 1.
        f.Race.OnStartRoomPressed();
        Assert.Equal(0f, PlayerP2PNet.racePhase);
        Assert.Equal(1, f.Net.roomRole);

        // Code 010 brings the guest's lobby name, and its arrival is what turns an admitted peer
        // into a joined one. Two joined players are enough to start.
        f.Receive("0100,Bea", 1); // guest 1 joins
        f.Net.RefreshLobbyList();
        Assert.Equal("2", f.Race.lobbyCountText!.Content);
        Assert.DoesNotContain("#Guest 02", f.Race.lobbyListText!.Content);
        f.Race.OnStartRoomPressed();
        Assert.Equal(5f, PlayerP2PNet.racePhase);
        // Guest 2 is not in this round: no seed, no result waits for it.
        Assert.Equal(new[] { RaceFixture.Address(0), RaceFixture.Address(1) }, f.Net.peers.Select(p => p.address));
    }

    [Fact]
    public void Start_with_only_the_host_in_the_room_does_nothing()
    {
        using var f = new RaceFixture();
        OpenRoomAsHost(f, guests: 0);
        f.Race.OnStartRoomPressed();
        Assert.Equal(0f, PlayerP2PNet.racePhase);
        // The role still at 1 shows that the lobby stays open and guests can go on joining.
        Assert.Equal(1, f.Net.roomRole);
    }

    [Fact]
    public void Guest_starts_on_the_first_seed_only_and_pings_the_host()
    {
        using var f = new RaceFixture();
        f.Room(host: false, 2, self: 1);
        f.Race.OnJoinedRoom();
        f.Receive("200123456", 0);
        Assert.Equal(5f, PlayerP2PNet.racePhase);
        Assert.Equal("123456", f.Board.seedPrefix);
        Assert.Equal(0, f.Net.roomRole);
        // The round is already under way on 123456. Switching seeds now would leave this guest on
        // another board than the others.
        f.Receive("200999", 0);
        Assert.Equal("123456", f.Board.seedPrefix);
        f.Host.Seconds(1.7f);
        var pings = f.Sent.Where(s => s.message.StartsWith("001", StringComparison.Ordinal)).ToList();
        // Pings repeat during the countdown, three within 1.7 s, and go only to position 0, the
        // one client that answers them.
        Assert.Equal(3, pings.Count);
        Assert.All(pings, p => Assert.Equal(0, p.target));
        Assert.Single(f.SentWith("100"));
    }

    [Fact]
    public void Room_host_ignores_a_seed()
    {
        using var f = new RaceFixture();
        OpenRoomAsHost(f, guests: 1);
        // Only the host draws seeds, so one sent by a guest may neither start a round nor replace
        // the prefix.
        string before = f.Board.seedPrefix;
        f.Receive("200555", 1);
        Assert.Equal(0f, PlayerP2PNet.racePhase);
        Assert.Equal(before, f.Board.seedPrefix);
    }

    [Fact]
    public void Rematch_offer_is_answered_with_a_seed_and_both_sides_start_on_it()
    {
        using var f = new RaceFixture();
        f.StartDuel(self: 0);
        f.RunCountdown();
        f.LoseOwnLevel();
        f.Main.startAllowed = 1;

        // Not waiting for an answer: an offer does nothing.
        f.Receive("190A", 1);
        Assert.Empty(f.SentWith("190"));

        // The opponent is still known, so play again offers it a rematch instead of searching; the
        // phase of 10 marks the wait.
        f.Race.FindRandomMatch();
        Assert.Equal(10f, PlayerP2PNet.racePhase);
        Assert.Contains("190A", f.SentWith("190"));
        // Both sides have now offered. The client at position 0 settles it by drawing the seed:
        // "190A" is an offer, while digits after 190 are the seed to start on.
        f.Receive("190A", 1);
        var answer = f.SentWith("190").Last();
        Assert.Matches("^190[0-9]+$", answer);
        // The seed goes into the match and the board alike before the countdown restarts at 5; if
        // they differed, the two sides would lay out different boards.
        Assert.Equal(answer[3..], f.Net.matchSeed);
        Assert.Equal(answer[3..], f.Board.seedPrefix);
        Assert.Equal(5f, PlayerP2PNet.racePhase);
    }

    [Fact]
    public void Offering_side_starts_on_the_seed_it_receives()
    {
        using var f = new RaceFixture();
        f.StartDuel(self: 1);
        f.RunCountdown();
        f.LoseOwnLevel();
        f.Race.FindRandomMatch();
        Assert.Equal(10f, PlayerP2PNet.racePhase);
        // The other half of the exchange: position 1 draws nothing and takes the digits after the
        // code as its seed.
        f.Receive("19031337", 0);
        Assert.Equal("31337", f.Board.seedPrefix);
        Assert.Equal(5f, PlayerP2PNet.racePhase);
    }

    [Fact]
    public void Unanswered_rematch_offer_drops_the_peers_and_searches_again()
    {
        using var f = new RaceFixture();
        f.StartDuel(self: 0);
        f.RunCountdown();
        f.LoseOwnLevel();
        f.Race.FindRandomMatch();
        Assert.Equal(10f, PlayerP2PNet.racePhase);
        // No answer comes, so the wait runs out within 2.1 s. The old peers are dropped before the
        // new search, which starts at match phase 1.
        f.Host.Seconds(2.1f);
        Assert.Equal(0f, PlayerP2PNet.racePhase);
        Assert.Empty(f.Net.peers);
        Assert.True(f.Net.searching);
        Assert.Equal(1f, f.Net.matchPhase);
    }

    [Fact]
    public void Opponent_not_heard_for_31_seconds_gets_no_rematch_offer()
    {
        using var f = new RaceFixture();
        f.StartDuel(self: 0);
        f.RunCountdown();
        f.LoseOwnLevel();
        // Backdating the last sign of life avoids waiting in the test. The setup is otherwise that
        // of the unanswered offer, so the silence alone makes the press skip the offer and search
        // directly.
        f.Net.peers[1].lastHeard = TolvaP2PNet.nowSeconds - 31;
        f.Race.FindRandomMatch();
        Assert.Equal(0f, PlayerP2PNet.racePhase);
        Assert.Empty(f.SentWith("190"));
        Assert.Equal(1f, f.Net.matchPhase);
    }
}
