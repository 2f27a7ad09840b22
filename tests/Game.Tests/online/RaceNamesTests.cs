/*
 * Exercises the settings and name handling around an online race by calling the handlers of the
 * race screen directly on a RaceFixture. The settings tests type a text, then check the stored
 * preference and, after a restart, what the input fields show again. The name tests follow a
 * peer's name from sanitising to the lobby list and the scoreboard. The last test sends scores
 * through the message path and lets the lead rule decide a room round.
 */
using Tolva.Engine;
using Tolva.Game.Online;
using Tolva.Game.Services;

namespace Tolva.Game.Tests;

/// <summary>The port and name settings, names in the lobby and the scoreboard.</summary>
public class RaceNamesTests
{
    /// <summary>
    /// The cases fail for different reasons: "0000" is long enough but has the value 0, "12a45" is
    /// no number, and 65536 is one past the largest UDP port.
    /// </summary>
    [Theory]
    [InlineData("80")]      // a valid port, but too short a text
    [InlineData("0000")]
    [InlineData("-1234")]
    [InlineData("12a45")]
    [InlineData("70000")]
    [InlineData("65536")]
    [InlineData("")]
    public void Unusable_port_texts_give_the_notice_and_store_nothing(string text)
    {
        using var f = new RaceFixture();
        f.Race.OnPortEdited(text);
        f.Host.Frames(3);
        Assert.False(PlayerPrefs.HasKey(StoredKeys.P2PPort));
        // A refused text must leave the running connection alone; an accepted port drops it at
        // once, as the next test shows.
        Assert.True(f.Net.connected);
        Assert.Contains(Log.Recent, l => l.Contains(PlayerP2PNet.PortNotice + "12128"));
    }

    [Fact]
    public void A_port_is_stored_and_the_transport_reconnects_on_it()
    {
        using var f = new RaceFixture();
        f.Race.OnPortEdited("12129");
        Assert.Equal(12129, PlayerPrefs.GetInt(StoredKeys.P2PPort, 0));
        Assert.False(f.Net.connected);
        // The drop is visible before any frame has run, but the reconnection needs frames, so the
        // loop steps until the transport reports the new port.
        f.Loop.RunUntil(() => f.Net.localPort == 12129, "the reconnection on the new port", 600);
        Assert.Equal(12129, f.Race.GetLocalPort());

        f.Loop.Restart();
        f.Loop.ToHome();
        Assert.Equal("12129", PlayerP2PNet.instance!.portInput!.Content);
    }

    [Fact]
    public void The_name_is_stored_and_loaded_back_and_names_the_local_profile()
    {
        using var f = new RaceFixture();
        Assert.Equal(Services.LocalGameService.DefaultProfile, f.Race.userNameInput!.Content);
        f.Race.OnUserNameEdited("Zoe");
        Assert.Equal("Zoe", Services.LocalGameService.profileName);
        f.Loop.Restart();
        f.Loop.ToHome();
        Assert.Equal("Zoe", PlayerP2PNet.instance!.userNameInput!.Content);
        Assert.Equal("Zoe", PlayerPrefs.GetString(StoredKeys.P2PUserName));
    }

    [Fact]
    public void Without_a_signed_in_service_the_typed_name_is_stored_as_it_is()
    {
        using var f = new RaceFixture();
        // With no service the name takes another path. The trailing space is the witness: it would
        // vanish if the text were trimmed on storing or loading.
        Services.GlobalMarketHelper.serviceKind = Services.GlobalMarketHelper.ServiceNone;
        f.Race.OnUserNameEdited("Zoe ");
        Assert.Equal("Zoe ", PlayerPrefs.GetString(StoredKeys.P2PUserName));
        f.Race.LoadUserName();
        Assert.Equal("Zoe ", f.Race.userNameInput!.Content);
    }

    /// <summary>
    /// Each replaced character becomes exactly one space, so "a,b&lt;c&gt;" stays six characters
    /// long. A comma would split a name record and angle brackets would open markup, while a letter
    /// such as ë passes unchanged.
    /// </summary>
    [Theory]
    [InlineData("a,b<c>", "a b c ")]
    [InlineData("x#y&z|w\tv\nu\rt", "x y z w v u t")]
    [InlineData("Zoë 12", "Zoë 12")]
    public void Names_are_made_safe_keeping_their_length(string name, string safe) =>
        Assert.Equal(safe, PlayerP2PNet.SanitizeName(name));

    [Fact]
    public void Scoreboard_puts_racers_first_and_hides_those_who_left()
    {
        using var f = new RaceFixture();
        f.Peers(4, self: 0);
        var p = f.Net.peers;
        (p[0].peerState, p[0].peerScore, p[0].displayName, p[0].signedIn) = (1, 12, "Ann", 0);
        (p[1].peerState, p[1].peerScore, p[1].displayName, p[1].signedIn) = (1, 30, "Bob", 1);
        (p[2].peerState, p[2].peerScore) = (-1, 500);
        (p[3].peerState, p[3].peerScore, p[3].displayName) = (-10, 900, "Gone");
        // State 1 is racing, -1 is out and -10 has left. Peer 2 gets no display name here and so
        // appears as "Guest 02".
        f.Race.RefreshScoreboard();

        // Racers sort before the rest whatever their score, and each group runs from high to low.
        // The peer who left keeps a place in the order with 900 but gets no line in the text.
        Assert.Equal(new[] { 30, 12, 900, 500 }, f.Race.scoreboardOrder.Select(x => x.peerScore));
        Assert.Equal("Bob (30)\n#Ann (12)\n<size=30><color=black>#Guest 02 (500)</color></size>\n", f.Race.scoreboardText!.Content);

        // The lobby list keeps the peers' own order and, unlike the scoreboard, still names and
        // counts the one at -10.
        f.Net.RefreshLobbyList();
        Assert.Equal("#Ann\nBob\n#Guest 02\n#Gone\n", f.Race.lobbyListText!.Content);
        Assert.Equal("4", f.Race.lobbyCountText!.Content);
    }

    [Fact]
    public void A_peer_whose_name_markup_was_received_shows_as_plain_text_on_the_scoreboard()
    {
        using var f = new RaceFixture();
        f.Peers(2, self: 0);
        f.Net.peers[1].peerState = 1;
        f.Race.ApplyNameRecord("1,<color=red>X</color>", 1);
        f.Race.RefreshScoreboard();
        var line = f.Race.scoreboardText!.Content;
        // The brackets become spaces, then the name is cut to 15 characters plus "..", which
        // leaves " color=red X /c..".
        Assert.StartsWith(" color=red X /c.. (0)", line);
        var runs = RichText.Parse(line.Split('\n')[0], 40, Color.White);
        Assert.All(runs, r => Assert.Equal(40f, r.Size));
    }

    [Fact]
    public void Room_score_lead_marks_far_behind_racers_out()
    {
        using var f = new RaceFixture();
        f.Room(host: true, 3, self: 0);
        f.Race.OnStartRoomPressed();
        f.RunCountdown();
        f.Host.Seconds(1f);
        Links.Score.Reset();
        Links.Score.Add(20);
        f.Net.peers[0].peerScore = 20;
        f.Host.Frames(2); // this player's score goes out to the others
        Assert.Contains("11020,0", f.SentWith("110"));
        f.Receive("11015,0", 1);
        Assert.Equal(1, f.Net.peers[1].peerState);  // 15 is not below 20 - 3 - 2
        Assert.Equal(-1, f.Net.peers[2].peerState); // 0 is: out
        Assert.Equal(1f, PlayerP2PNet.racePhase);
        // 14 is below the limit of 15, so the last other racer drops out as well and this player
        // wins without anybody having failed a level.
        f.Receive("11014,0", 1);
        f.Host.Frames(3);
        Assert.Equal(1, f.Race.isWinner);
        Assert.Equal(0f, PlayerP2PNet.racePhase);
    }
}
