/*
 * Feeds message texts to a race held by a RaceFixture and checks the peers, ghosts, scores and
 * replies that result. A message is a three-character tag followed by its payload, and the number
 * passed with it is the sender's index in f.Net.peers. Racing and RoomRacing carry a fixture
 * through its countdown first, because many handlers act differently before, during and after a
 * race. Dispatch runs a handler directly, while EnqueueMessage leaves the text in an inbox that
 * later frames drain. The race phase and the score are static, so a test that needs a known value
 * has to set it up itself.
 */
using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Online;
using Tolva.Game.Services;

namespace Tolva.Game.Tests;

/// <summary>The handlers of received messages: ghost sticks, stick reports, names, rosters, scores and bad input.</summary>
public class RaceDispatchTests
{
    /// <summary>
    /// In the duel the other player has the index that self does not: tests with self 0 receive
    /// from 1, and those with self 1 from 0, the host. The caller owns the fixture and must dispose
    /// it.
    /// </summary>
    static RaceFixture Racing(int self = 0)
    {
        var f = new RaceFixture();
        f.StartDuel(self);
        f.RunCountdown();
        return f;
    }

    /// <summary>A room round running with one guest (peers race at state 1, stamps reset to -1).</summary>
    static RaceFixture RoomRacing()
    {
        var f = new RaceFixture();
        f.Room(host: true, 2, self: 0);
        f.Race.OnStartRoomPressed();
        f.RunCountdown();
        return f;
    }

    /// <summary>
    /// Single throws unless exactly one model hangs under the ghost's first child, so a second
    /// model added beside the first would fail here too.
    /// </summary>
    static string ModelOf(GameObject ghost) =>
        ghost.Transform.GetChild(0).Children.Select(c => c.GameObject.Name).Single();

    [Theory]
    [InlineData("1007", "Stick_7")]
    [InlineData("10056", "Stick_0")]   // a valid number without a model in this build
    [InlineData("10099", "Stick_0")]
    [InlineData("100-3", "Stick_0")]
    public void A_stick_number_makes_one_ghost_in_that_model(string message, string model)
    {
        using var f = Racing();
        f.Receive(message, 1);
        var ghost = f.Net.peers[1].ghostStick;
        Assert.True(ghost.Alive());
        Assert.StartsWith(model, ModelOf(ghost!));
        Assert.Same(f.Board.boardRoot!.Transform, ghost!.Transform.Parent);
        Assert.Null(ghost.GetComponent<Rigidbody>());
        Assert.Null(ghost.GetComponent<BoxCollider>());

        // A second number from the same peer neither makes a new ghost nor changes the model: the
        // first one holds.
        f.Receive("10012", 1);
        Assert.Same(ghost, f.Net.peers[1].ghostStick);
        Assert.StartsWith(model, ModelOf(ghost));
    }

    [Fact]
    public void Ask_for_a_stick_is_answered_with_the_own_stick()
    {
        using var f = Racing();
        f.Receive("101?", 1);
        Assert.Contains(("100" + f.Board.stickId, 1), f.Sent);
    }

    [Fact]
    public void Stick_reports_place_then_tween_the_ghost_and_skip_old_sequences()
    {
        using var f = RoomRacing();
        Assert.Equal(-1f, f.Net.peers[1].lastStamp);
        // The payload is x, angle, z, sequence and stamp, each closed by an underscore. This lost
        // report does not use up its sequence, since another with sequence 1 is accepted below.
        f.Receive("1201_0_1_1_5_", 1);
        Assert.Contains(("101?", 1), f.Sent); // no ghost yet: the report asks for the stick and is lost
        f.Receive("1003", 1);
        var ghost = f.Net.peers[1].ghostStick!.Transform;

        // The first report of a round (stamp -1) places the ghost at once.
        f.Race.Dispatch(GameMessages.StickReportText(2f, 90f, 3f, 1, 10f), 1);
        // The report gives x and z; the height comes from this side's ghostOrigin.
        Assert.Equal(new Vector3(2, f.Race.ghostOrigin.Y, 3), ghost.LocalPosition);
        Assert.Equal(90f, ghost.LocalEulerAngles.Y, 2);

        // The next one moves it over the sender's 0.5 s between the two reports.
        f.Race.Dispatch(GameMessages.StickReportText(4f, 90f, 3f, 2, 10.5f), 1);
        // Dispatch starts the tween but does not move the ghost; frames have to pass first.
        Assert.Equal(2f, ghost.LocalPosition.X, 3);
        f.Host.Seconds(0.25f);
        Assert.InRange(ghost.LocalPosition.X, 2.3f, 3.7f);
        // 0.25 and 0.35 make 0.6 s, just past the 0.5 s between stamps 10 and 10.5, so the move
        // must be complete.
        f.Host.Seconds(0.35f);
        Assert.Equal(4f, ghost.LocalPosition.X, 3);

        // A report that is not newer than the last changes nothing.
        f.Race.Dispatch(GameMessages.StickReportText(-9f, 0f, -9f, 2, 11f), 1);
        // Both reports carry the newer stamp 11 but sequences 2 and 1, so it is the sequence that
        // decides what counts as old.
        f.Race.Dispatch(GameMessages.StickReportText(-9f, 0f, -9f, 1, 11f), 1);
        f.Host.Seconds(0.2f);
        Assert.Equal(4f, ghost.LocalPosition.X, 3);
        Assert.Equal(2, f.Net.peers[1].lastSequence);
    }

    [Fact]
    public void Results_finish_or_stop_the_ghosts_tweens()
    {
        using var f = RoomRacing();
        f.Receive("1003", 1);
        var ghost = f.Net.peers[1].ghostStick!.Transform;
        f.Race.Dispatch(GameMessages.StickReportText(0f, 0f, 0f, 1, 1f), 1);
        f.Race.Dispatch(GameMessages.StickReportText(6f, 0f, 0f, 2, 3f), 1);
        // One frame barely starts a move between stamps two seconds apart, so reaching 6 below can
        // only come from the result completing the tween.
        f.Host.Frames(1);
        f.Race.Dispatch("0980", 1);
        Assert.Equal(6f, ghost.LocalPosition.X, 3); // completed at once
        // A peer that reports a loss (098) goes to -1; one that reports a win (099) goes to 2.
        Assert.Equal(-1, f.Net.peers[1].peerState);
    }

    [Theory]
    [InlineData("")]
    [InlineData("12")]
    [InlineData("0021.0")]
    [InlineData("002a,b")]
    [InlineData("001xyz")]
    [InlineData("110")]
    [InlineData("110x,1")]
    [InlineData("100")]
    [InlineData("100seven")]
    [InlineData("120____")]
    [InlineData("1201_2_3_x_5_")]
    [InlineData("003")]
    [InlineData("003Max")]
    [InlineData("011garbage|||,,,|1.2.3.4,99999,1")]
    [InlineData("\u0000\u0001\u0002\u0003")]
    [InlineData("999whatever")]
    public void Malformed_messages_change_nothing(string message)
    {
        // With self 1 the sender is peer 0, the host, so a refusal cannot be put down to the
        // sender's rank.
        using var f = Racing(self: 1);
        float phase = PlayerP2PNet.racePhase;
        var peer = f.Net.peers[0];
        // The peer object is changed in place, so its values are copied into a tuple before the
        // message arrives.
        var before = (peer.peerState, peer.peerScore, peer.displayName, peer.lastSequence, f.Race.startSynced, f.Race.opponentScore, f.Net.peers.Count);
        // Marks where new sends begin. The last check also lets through 110 and 120, the reports a
        // running race sends by itself.
        int sent = f.Sent.Count;
        f.Receive(message, 0);
        Assert.Equal(phase, PlayerP2PNet.racePhase);
        Assert.Equal(before, (peer.peerState, peer.peerScore, peer.displayName, peer.lastSequence, f.Race.startSynced, f.Race.opponentScore, f.Net.peers.Count));
        Assert.Null(peer.ghostStick);
        Assert.Equal(1, f.Main.playPhase);
        // Only the report's request for a stick may go out (asked for by a report before any ghost).
        Assert.All(f.Sent.Skip(sent), s => Assert.True(s.message == "101?" || s.message.StartsWith("120", StringComparison.Ordinal)
            || s.message.StartsWith("110", StringComparison.Ordinal), s.message));
    }

    [Fact]
    public void Random_payloads_behind_every_tag_never_throw_from_a_handler()
    {
        using var f = new RaceFixture();
        f.Board.onlineMode = 1;
        f.Net.roomMode = 1;
        f.Net.isRoomHost = false;
        f.Peers(3, self: 1);
        var rng = new Random(11);
        // Digits and the separators used by real payloads make near-valid messages likely, and the
        // angle brackets test the name cleaning.
        const string alphabet = "0123456789.,_-|#<>A?eE ";
        string[] tags = { "001", "002", "003", "004", "010", "011", "100", "101", "110", "120", "200", "099", "098", "190" };
        for (int n = 0; n < 40; n++)
            foreach (var tag in tags)
            {
                var chars = new char[rng.Next(0, 40)];
                for (int i = 0; i < chars.Length; i++) chars[i] = alphabet[rng.Next(alphabet.Length)];
                // The count is read again for each message, because a message handled earlier may
                // have changed the peer list.
                f.Race.Dispatch(tag + new string(chars), rng.Next(0, f.Net.peers.Count));
            }
        f.Host.Frames(5);
        Assert.InRange(f.Net.peers.Count, 1, 64);
        Assert.All(f.Net.peers, p => Assert.DoesNotContain('<', p.displayName));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    [InlineData(99)]
    public void Messages_from_outside_the_match_are_ignored(int sender)
    {
        using var f = Racing(self: 1);
        f.Receive("0990", sender);
        f.Receive("0980", sender);
        f.Receive("1007", sender);
        Assert.Equal(1f, PlayerP2PNet.racePhase);
        // isWinner is also 0 after a loss, so it is the phase still being 1 that shows no result
        // was taken.
        Assert.Equal(0, f.Race.isWinner);
        Assert.All(f.Net.peers, p => Assert.Null(p.ghostStick));
    }

    [Fact]
    public void A_message_left_in_the_inbox_when_the_transport_is_gone_is_dropped()
    {
        using var f = Racing(self: 1);
        f.Race.EnqueueMessage("0990", 0);
        // The message is only queued so far; the transport goes before a frame can drain it.
        EngineObject.DestroyImmediate(f.Net);
        f.Host.Frames(3);
        Assert.True(f.Race.inbox.IsEmpty);
        Assert.Equal(1f, PlayerP2PNet.racePhase);
    }

    [Fact]
    public void Received_names_are_cut_and_cannot_carry_markup()
    {
        using var f = Racing(self: 1);
        f.Receive("0030,<size=200><color=red>BIG", 0);
        var peer = f.Net.peers[0];
        Assert.DoesNotContain('<', peer.displayName);
        Assert.DoesNotContain('>', peer.displayName);
        // Each angle bracket becomes a space, then the first 15 characters are kept and ".." is
        // added, so the cut falls inside "color".
        Assert.Equal(" size=200  colo..", peer.displayName);
        Assert.Equal(0, peer.signedIn);
        // The record stored by address keeps the raw text; the cleaning applies to displayName.
        Assert.Equal("0,<size=200><color=red>BIG", f.Net.GetPeerName(peer.address));

        // This name has 16 characters, one too many, so it loses its "k". The flag 1 before the
        // comma means signed in, and the label then has no "#".
        f.Receive("0031,Sixteen chars ok", 0);
        Assert.Equal("Sixteen chars o..", peer.displayName);
        Assert.Equal("Sixteen chars o..", peer.DisplayLabel());
        f.Receive("0030,Max", 0);
        Assert.Equal("#Max", peer.DisplayLabel());
    }

    [Fact]
    public void Ask_for_a_name_is_answered_with_the_safe_own_record()
    {
        using var f = Racing(self: 1);
        // A comma parts the flag from the name in the record, so one inside the name must become a
        // space, as the brackets do.
        f.Race.userNameInput!.SetContent("a,b<c>");
        f.Receive("004", 0);
        Assert.Contains(("003" + (Services.GlobalMarketHelper.IsSignedIn() ? "1" : "0") + ",a b c ", 0), f.Sent);
    }

    [Fact]
    public void Leave_marks_a_racing_peer_as_left()
    {
        using var f = Racing(self: 1);
        f.Receive("-10", 0);
        Assert.Equal(-10, f.Net.peers[0].peerState);
        // During a race the entry stays in the list, so the indexes of the other peers do not
        // shift.
        Assert.Equal(2, f.Net.peers.Count);
    }

    [Fact]
    public void Roster_gives_a_guest_its_position_and_marks_the_missing_peers_left()
    {
        using var f = new RaceFixture();
        f.Board.onlineMode = 1;
        f.Net.roomMode = 1;
        f.Net.isRoomHost = false;
        f.Peers(2, self: 0);
        f.Net.AddPeer("127.0.0.1,49999");
        // Names are kept by address, so this one appears in slot 1 when the roster puts that
        // address there.
        f.Net.SetPeerName("127.0.0.5,5000", "1,Ana");
        // ToList takes a copy; a lazy query would read the list as it is later and the comparisons
        // would prove nothing.
        var before = f.Net.peers.Select(p => p.address).ToList();

        // One bad entry would shift every slot after it: such a roster is ignored whole.
        foreach (var bad in new[] { "not-an-address|", "127.0.0.7,99999|", "127.0.0.7|", "127.0.0.7,7000,2|" })
        {
            // The bad entry is tried in the first slot and then, below, behind a valid host entry.
            f.Receive("011" + bad + "127.0.0.5,5000|127.0.0.6,6000,1|", 0);
            f.Receive("011" + RaceFixture.Address(0) + "|" + bad + "127.0.0.6,6000,1|", 0);
            Assert.Equal(before, f.Net.peers.Select(p => p.address));
            Assert.Equal(0, f.Net.selfIndex);
        }
        // Nor is one from anyone but the host (peer 0), or one that puts this guest in the host's slot.
        f.Receive("011" + RaceFixture.Address(0) + "|127.0.0.5,5000|127.0.0.6,6000,1|", 1);
        f.Receive("011" + RaceFixture.Address(0) + ",1|127.0.0.5,5000|", 0);
        Assert.Equal(before, f.Net.peers.Select(p => p.address));

        // A third part of 1 marks the entry of the guest that receives the roster, here the third,
        // hence selfIndex 2.
        f.Receive("011" + RaceFixture.Address(0) + "|127.0.0.5,5000|127.0.0.6,6000,1|", 0);
        Assert.Equal(2, f.Net.selfIndex);
        Assert.Equal(new[] { RaceFixture.Address(0), "127.0.0.5,5000", "127.0.0.6,6000" }, f.Net.peers.Take(3).Select(p => p.address));
        Assert.Equal("Ana", f.Net.peers[1].displayName);
        Assert.Equal(1, f.Net.peers[1].signedIn);
        Assert.Equal(0, f.Net.peers[1].peerState);
        Assert.Equal(new[] { 0, 0, 0 }, f.Net.peers.Select(p => p.peerState));
        Assert.Equal("127.0.0.6", f.Net.peerEndPoints[2].Address.ToString());

        // The marked entry is now second, so this guest moves to slot 1, and slot 2, which the
        // roster no longer fills, is set to left instead of being removed.
        f.Receive("011" + RaceFixture.Address(0) + "|127.0.0.6,6000,1|", 0);
        Assert.Equal(1, f.Net.selfIndex);
        Assert.Equal(-10, f.Net.peers[2].peerState);
    }

    [Fact]
    public void Lobby_name_is_taken_by_an_open_lobby_and_refused_during_a_round()
    {
        using var f = new RaceFixture();
        f.Room(host: true, 2, self: 0);
        f.Receive("0100,Bea", 1);
        Assert.Equal("Bea", f.Net.peers[1].displayName);

        // Setting the phase directly stands for a running round, without going through a
        // countdown.
        PlayerP2PNet.racePhase = 1;
        f.Receive("0100,Cid", 1);
        Assert.Equal("Bea", f.Net.peers[1].displayName);
        Assert.Contains(("000", 1), f.Sent);
    }

    [Theory]
    [InlineData(14, 0)]  // trails by more than the margin of 3: lost
    [InlineData(6, -1)]  // leads by more than 3: the trailing side decides, by its result
    [InlineData(7, -1)]
    [InlineData(13, -1)]
    public void Duel_score_lead_decides_only_beyond_the_margin(int opponent, int winner)
    {
        using var f = Racing(self: 0);
        f.Host.Seconds(1f); // let the new board settle
        // Cleared after the board has settled, so that its own merges do not add to the 10 the
        // margin is measured from: 14 is 4 ahead and decides, 13 is exactly 3 ahead and does not.
        Links.Score.Reset();
        Links.Score.Add(10);
        f.Receive("110" + opponent + ",0", 1);
        f.Host.Frames(3);
        Assert.Equal(opponent.ToString(), f.Race.opponentScoreText!.Content);
        Assert.Equal(opponent, f.Net.peers[1].peerScore);
        if (winner < 0) Assert.Equal(1f, PlayerP2PNet.racePhase);
        else
        {
            Assert.Equal(0f, PlayerP2PNet.racePhase);
            Assert.Equal(winner, f.Race.isWinner);
        }
    }

    [Fact]
    public void Crossing_score_reports_give_one_winner()
    {
        // The order through a lossy relay that made both sides winners: the other's first report (0) is
        // in, both score at once, each side's report of it crosses the other's, then the other's result.
        using var f = Racing(self: 0);
        // A score of 0 counts as a report. Before one arrives no lead is judged, so without it the
        // next step would prove nothing.
        f.Receive("1100,0", 1);
        Links.Score.Add(150);
        f.Host.Frames(3); // this side reports 150 with the other still at 0 here
        Assert.Equal(1f, PlayerP2PNet.racePhase);
        // 200 against 150 trails by 50, beyond the margin, so this side can take its loss before
        // the other's result arrives.
        f.Receive("110200,0", 1); // the other had 200 by then: this side trails
        f.Host.Frames(3);
        f.Receive("0990", 1); // the other, which leads, won
        f.Host.Frames(3);
        Assert.Equal(0, f.Race.isWinner);
        Assert.Equal("FAILED", f.Race.resultText!.Content);
        // Sending a win as well would leave both sides as winners.
        Assert.DoesNotContain("0990", f.SentWith("099"));
        Assert.Equal(2, f.Net.peers[1].peerState);
    }

    [Fact]
    public void The_race_score_starts_at_zero_whatever_the_countdown_scored()
    {
        using var f = new RaceFixture();
        f.StartDuel(0);
        Links.Score.Add(1949); // the board's own merges while it settles
        f.RunCountdown();
        Assert.Equal(0, Links.Score.Get());
        f.Host.Frames(3);
        // The first report has to say 0: a leftover 1949 would put the other side behind by more
        // than the margin and cost it the race at once.
        Assert.Contains("1100,0", f.SentWith("110"));
        Assert.Equal(1f, PlayerP2PNet.racePhase);
    }
}
