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
        else f.Host.Seconds(OnlineTuning.PeerSilenceSeconds + 2f);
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
