using Tolva.Engine;
using Tolva.Game.Online;
using Tolva.Game.Services;

namespace Tolva.Game.Tests;

/// <summary>What a race does with peers that send the wrong thing, leave, or lose messages.</summary>
public class RaceFaultTests
{
    static RaceFixture Racing(int self = 0)
    {
        var f = new RaceFixture();
        f.StartDuel(self);
        f.RunCountdown();
        return f;
    }

    static RaceFixture OpenLobby(int peers)
    {
        var f = new RaceFixture();
        f.Room(host: true, peers, self: 0);
        return f;
    }

    [Fact]
    public void Queued_messages_act_for_the_peer_that_sent_them_even_when_the_list_moved()
    {
        using var f = OpenLobby(4);
        // Guests 1 and 2 leave in one frame: the second message is still guest 2's after guest 1 is gone.
        f.Race.EnqueueMessage("-10", 1);
        f.Race.EnqueueMessage("-10", 2);
        f.Host.Frames(3);
        Assert.Equal(new[] { RaceFixture.Address(0), RaceFixture.Address(3) }, f.Net.peers.Select(p => p.address));
    }

    [Fact]
    public void Round_start_and_roster_are_taken_only_from_the_host()
    {
        using var f = new RaceFixture();
        f.Room(host: false, 3, self: 1);
        f.Receive("200" + "31337", 2);
        Assert.Equal(0f, PlayerP2PNet.racePhase);
        f.Receive("200" + "31337", 0);
        Assert.InRange(PlayerP2PNet.racePhase, 4.9f, 5f);
        Assert.Equal("31337", f.Board.seedPrefix);
        // Nor does another guest's clock set the countdown.
        f.Receive(GameMessages.PingAnswerText(GameMessages.F5(Time.GameTime), 0.5f), 2);
        Assert.Equal(0f, f.Race.startSynced);
        f.Receive(GameMessages.PingAnswerText(GameMessages.F5(Time.GameTime), 2.5f), 0);
        Assert.Equal(1f, f.Race.startSynced);
    }

    [Fact]
    public void A_rematch_starts_every_ghost_afresh()
    {
        using var f = Racing(self: 0);
        f.Receive("1003", 1);
        for (int s = 1; s <= 20; s++) f.Race.Dispatch(GameMessages.StickReportText(2f, 0f, 0f, s, s * 0.05f), 1);
        Assert.Equal(20, f.Net.peers[1].lastSequence);
        f.LoseOwnLevel();
        f.Host.Frames(5);
        PlayerP2PNet.racePhase = 10;
        f.Receive("190" + "555", 1);
        Assert.Equal(0, f.Net.peers[1].lastSequence);
        Assert.Equal(-1f, f.Net.peers[1].lastStamp);
        // The new round's first reports move the ghost again.
        f.RunCountdown();
        var ghost = f.Net.peers[1].ghostStick!.Transform;
        f.Race.Dispatch(GameMessages.StickReportText(2f, 0f, 0f, 1, 1f), 1);
        Assert.Equal(2f, ghost.LocalPosition.X, 3);
    }

    [Theory]
    [InlineData("100", true)]          // the other side's seed is lower: this side moves to it
    [InlineData("987654320", false)]   // higher: this side keeps its own, the other side moves
    public void Crossing_rematch_offers_settle_on_the_lower_seed(string theirs, bool moves)
    {
        using var f = Racing(self: 0);
        f.LoseOwnLevel();
        f.Host.Frames(5);
        PlayerP2PNet.racePhase = 10; // this side offered and waits
        f.Receive("190A", 1);        // the other side's offer crossed this one
        string mine = f.SentWith("190").Single(m => m != "190A")[3..];
        Assert.Equal(mine, f.Board.seedPrefix);
        f.Receive("190" + theirs, 1); // its answer to this side's offer
        Assert.Equal(moves ? theirs : mine, f.Board.seedPrefix);
        Assert.InRange(PlayerP2PNet.racePhase, 4.5f, 5f);
    }

    [Fact]
    public void A_crossing_answer_drained_with_the_others_start_signal_still_moves_to_the_lower_seed()
    {
        using var f = Racing(self: 0);
        f.LoseOwnLevel();
        f.Host.Frames(5);
        PlayerP2PNet.racePhase = 10;
        f.Receive("190A", 1);
        // The other side's match start sends "000" in the frame of its answer: both drain together.
        f.Race.EnqueueMessage("000", 1);
        f.Race.EnqueueMessage("1900", 1);
        f.Host.Frames(3);
        Assert.Equal("0", f.Board.seedPrefix);
        Assert.Equal("0", f.Net.matchSeed);
    }

    [Fact]
    public void A_result_heard_again_is_answered_at_most_once_a_gap_and_answers_are_not_answered()
    {
        using var f = Racing(self: 0);
        f.LoseOwnLevel();
        Assert.Single(f.SentWith("098"));
        f.Receive("0990", 1);                 // the other's answer: this side's repeats stop
        f.Host.Seconds(0.2f);
        f.Receive("0990", 1);                 // its answer to a repeat that crossed: no answer back
        f.Host.Seconds(0.5f);
        int sent = f.SentWith("098").Count;
        f.Receive("0990", 1);
        f.Host.Frames(3);
        Assert.Equal(sent, f.SentWith("098").Count);
        // Heard again a second after this side's last send: the other may lack it, so one answer.
        f.Host.Seconds(1.1f);
        f.Receive("0990", 1);
        f.Receive("0990", 1);
        Assert.Equal(sent + 1, f.SentWith("098").Count);
        // Past the ten seconds results are repeated at all, nothing is answered.
        f.Host.Seconds(10f);
        f.Receive("0990", 1);
        f.Host.Frames(3);
        Assert.Equal(sent + 1, f.SentWith("098").Count);
    }

    [Fact]
    public void A_repeated_leave_opens_one_window_and_changes_nothing_more()
    {
        // A room round of three goes on after one guest leaves: its repeats must not pile up windows.
        using var f = new RaceFixture();
        f.Room(host: true, 3, self: 0);
        f.Race.OnStartRoomPressed();
        f.RunCountdown();
        Log.ClearRecent();
        for (int i = 0; i < 5; i++) f.Receive("-10", 1);
        f.Host.Frames(3);
        Assert.Single(Log.Recent, l => l.Contains("has left"));
        Assert.Equal(-10, f.Net.peers[1].peerState);
        Assert.Equal(1f, PlayerP2PNet.racePhase);
    }

    [Fact]
    public void A_client_that_is_not_the_host_waits_for_the_hosts_clock_before_it_races()
    {
        using var f = new RaceFixture();
        f.StartDuel(self: 1);
        // The host got its match reply late: no answer for four seconds, while this side pings on.
        f.Host.Seconds(4f);
        Assert.True(PlayerP2PNet.racePhase > 2, "raced alone before the host had started");
        Assert.True(f.SentWith("001").Count >= 2, $"{f.SentWith("001").Count} pings while holding");
        f.Net.peers[0].lastHeard = TolvaP2PNet.nowSeconds; // as the answer's datagram stamps it
        f.Receive(GameMessages.PingAnswerText(GameMessages.F5(Time.GameTime), 2.5f), 0);
        f.Host.Seconds(2.3f);
        Assert.True(PlayerP2PNet.racePhase > 2);
        f.Host.Seconds(0.4f);
        Assert.Equal(1f, PlayerP2PNet.racePhase);

        // With no host at all, its countdown ends five seconds after the countdown's own end.
        AssertRacesAloneAfterTheCountdown(self: 1);
    }

    [Fact]
    public void A_host_holds_its_countdown_until_it_hears_the_other_has_started()
    {
        using var f = new RaceFixture();
        f.StartDuel(self: 0);
        // The other's match reply was lost: it starts four seconds later, and says so.
        f.Host.Seconds(4f);
        Assert.True(PlayerP2PNet.racePhase > 2, "raced alone before the other had started");
        f.Net.peers[1].lastHeard = TolvaP2PNet.nowSeconds;
        f.Receive("000", 1);
        f.Host.Frames(2);
        Assert.Equal(1f, PlayerP2PNet.racePhase);

        // With nobody there at all, it races five seconds after the countdown's own end.
        AssertRacesAloneAfterTheCountdown(self: 0);
    }

    /// <summary>A duel whose other player is never heard: still counting down at 7.8 s, racing by 8.2 s.</summary>
    static void AssertRacesAloneAfterTheCountdown(int self)
    {
        using var g = new RaceFixture();
        g.StartDuel(self);
        g.Host.Seconds(7.8f);
        Assert.True(PlayerP2PNet.racePhase > 2);
        g.Host.Seconds(0.4f);
        Assert.True(PlayerP2PNet.racePhase <= 1, $"still counting down at {PlayerP2PNet.racePhase}");
    }

    [Fact]
    public void A_host_gives_no_clock_before_its_own_countdown()
    {
        using var f = Racing(self: 0);
        f.LoseOwnLevel();
        f.Race.FindRandomMatch(); // offers a rematch and waits
        Assert.Equal(10f, PlayerP2PNet.racePhase);
        f.Receive("0010.60000", 1);
        Assert.Empty(f.SentWith("002"));
    }

    [Fact]
    public void Absurd_stick_reports_keep_the_ghost_on_the_board_and_moves_short()
    {
        using var f = Racing(self: 0);
        f.Receive("1003", 1);
        var ghost = f.Net.peers[1].ghostStick!.Transform;
        f.Race.Dispatch(GameMessages.StickReportText(3e38f, 0f, -3e38f, 1, 1f), 1);
        var half = Gameplay.BoardTuning.BoardHalfSize;
        Assert.Equal(half.X, ghost.LocalPosition.X, 3);
        Assert.Equal(-half.Y, ghost.LocalPosition.Z, 3);
        // A report stamped far later still moves the ghost within a second.
        f.Race.Dispatch(GameMessages.StickReportText(0f, 0f, 0f, 2, 3e38f), 1);
        f.Host.Seconds(1.05f);
        Assert.Equal(0f, ghost.LocalPosition.X, 3);
    }

    [Fact]
    public void Score_changes_are_reported_during_a_race()
    {
        using var f = Racing(self: 0);
        f.Host.Frames(2);
        Links.Score.Reset();
        Links.Score.Add(2);
        f.Host.Frames(2);
        Links.Score.Add(1);
        f.Host.Frames(2);
        var reports = f.SentWith("110");
        Assert.Equal("1103,0", reports[^1]);
        Assert.Contains("1102,0", reports);
        Assert.Equal(1f, PlayerP2PNet.racePhase); // nobody has reported yet: no lead decided
    }

    [Theory]
    [InlineData(true)]   // its leave message
    [InlineData(false)]  // silence well past its report period
    public void An_opponent_that_leaves_mid_race_is_shown_as_left_and_this_player_wins(bool says)
    {
        using var f = Racing(self: 0);
        Log.ClearRecent();
        if (says) f.Receive("-10", 1);
        else
        {
            // Six whole seconds of silence are allowed, and no more.
            f.Net.peers[1].lastHeard = TolvaP2PNet.nowSeconds;
            f.Host.Seconds(5f);
            Assert.Equal(1, f.Net.peers[1].peerState);
            f.Host.Seconds(2.5f);
        }
        f.Host.Frames(5);
        Assert.Equal(-10, f.Net.peers[1].peerState);
        Assert.Equal(1, f.Race.isWinner);
        Assert.Equal(0f, PlayerP2PNet.racePhase);
        Assert.Contains("0990", f.SentWith("099"));
        Assert.Contains(Log.Recent, l => l.Contains("has left"));
    }

    [Fact]
    public void A_racer_without_stick_reports_still_says_it_is_there()
    {
        using var f = Racing(self: 0);
        f.Main.playPhase = 2; // the board holds still: no stick reports go out
        int before = f.Sent.Count(s => s.message == "000");
        f.Host.Seconds(2.5f);
        Assert.InRange(f.Sent.Count(s => s.message == "000") - before, 2, 3);
    }

    [Fact]
    public void A_room_race_is_resolved_when_the_last_other_racer_leaves()
    {
        using var f = OpenLobby(3);
        f.Race.OnStartRoomPressed();
        f.RunCountdown();
        f.Receive("0980", 1);
        Assert.Equal(1f, PlayerP2PNet.racePhase);
        f.Receive("-10", 2);
        f.Host.Frames(5);
        Assert.Equal(1, f.Race.isWinner);
        Assert.Equal(0f, PlayerP2PNet.racePhase);
    }

    [Fact]
    public void Going_home_mid_race_tells_the_others()
    {
        using var f = Racing(self: 0);
        f.Loop.Click("HomeButton");
        Assert.Equal(new[] { "-10" }, f.SentWith("-10"));
        Assert.Equal(0f, PlayerP2PNet.racePhase);
    }

    [Fact]
    public void A_rematch_seed_is_repeated_through_the_countdown_whatever_else_is_heard()
    {
        using var f = Racing(self: 0);
        f.LoseOwnLevel();
        f.Host.Frames(5);
        PlayerP2PNet.racePhase = 10;
        f.Receive("190A", 1);
        string answer = f.SentWith("190").Single();
        // The offerer's own start sends "000" and its name: neither says which seed it started on.
        f.Receive("000", 1);
        f.Receive("0030,Ben", 1);
        f.Host.Seconds(1f);
        int repeats = f.SentWith("190").Count;
        Assert.True(repeats >= 3, $"the seed went out {repeats} times");
        Assert.All(f.SentWith("190"), m => Assert.Equal(answer, m));
        // Once the race begins the answer is no longer repeated.
        f.RunCountdown();
        int atStart = f.SentWith("190").Count;
        f.Host.Seconds(1f);
        Assert.Equal(atStart, f.SentWith("190").Count);
    }

    [Fact]
    public void Leaving_a_race_tells_the_others()
    {
        using var f = Racing(self: 0);
        f.Race.LeaveRace();
        Assert.Equal(0f, PlayerP2PNet.racePhase);
        // The leave message goes out at once (the screen may change in this very frame).
        Assert.Equal(new[] { "-10" }, f.SentWith("-10"));
    }

    [Fact]
    public void A_result_is_repeated_until_the_other_side_answers_and_repeats_are_answered_not_taken_twice()
    {
        using var f = Racing(self: 0);
        f.LoseOwnLevel();
        f.Host.Seconds(1f);
        int repeats = f.SentWith("098").Count;
        Assert.InRange(repeats, 3, 5);
        f.Receive("0990", 1);
        f.Host.Seconds(1f);
        Assert.Equal(repeats, f.SentWith("098").Count);
        Assert.Equal(2, f.Net.peers[1].peerState);

        // The other side's repeat (this side's answer was lost) is answered with this side's result again.
        f.Receive("0990", 1);
        Assert.Equal(repeats + 1, f.SentWith("098").Count);
        Assert.Equal(0, f.Race.isWinner);
    }

    [Fact]
    public void A_stale_result_during_the_countdown_is_not_taken()
    {
        using var f = new RaceFixture();
        f.StartDuel(self: 0);
        f.Receive("0980", 1);
        Assert.Equal(1, f.Net.peers[1].peerState);
        Assert.True(PlayerP2PNet.racePhase > 2);
    }

    [Fact]
    public void The_peer_inbox_is_bounded()
    {
        using var f = Racing(self: 0);
        for (int i = 0; i < OnlineTuning.PeerInboxLimit * 3; i++) f.Race.EnqueueMessage("000", 1);
        Assert.Equal(OnlineTuning.PeerInboxLimit, f.Race.inbox.Count);
    }
}
