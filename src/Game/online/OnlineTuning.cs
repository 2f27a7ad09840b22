namespace Tolva.Game.Online;

/// <summary>Defaults of the online mode: the transport's scene values, which stored settings may
/// override. Every client and the rendezvous service must agree on the salt.</summary>
public static class OnlineTuning
{
    public const int ServicePort = 40000;
    /// <summary>The rendezvous host when neither the scene nor the stored settings name one.</summary>
    public const string ServiceHost = "127.0.0.1";
    /// <summary>Integrity text mixed into peer checksums and request digests (11 characters).</summary>
    public const string Salt = "tV7q2LmX9pR";


    /// <summary>Largest datagram taken from the socket; longer ones are cut.</summary>
    public const int MaxDatagram = 1024;

    public const float MatchResendSeconds = 2.0f;
    public const int MatchResendLimit = 4;
    /// <summary>The service keeps a pairing for repeats only while the paired client keeps asking: one
    /// silent this long (four resend periods and a half) has started its match. A client that gets the
    /// match it already started again waits longer than this before it asks anew.</summary>
    public const float PairingSilenceSeconds = MatchResendSeconds * 4.5f;
    public const float LobbyAnnounceSeconds = 1.0f;

    /// <summary>Most service replies held for the main thread; the oldest go first beyond it.</summary>
    public const int ServiceInboxLimit = 64;
    /// <summary>Most peer messages held for the main thread; the oldest go first beyond it.</summary>
    public const int PeerInboxLimit = 512;
    /// <summary>Most datagrams the receive thread holds for the main thread (room for both inboxes); the
    /// oldest go first beyond it.</summary>
    public const int ReceivedLimit = PeerInboxLimit + ServiceInboxLimit;
    /// <summary>Most players in a room, host included: as many as the lobby list and the scoreboard show.</summary>
    public const int MaxRoomPeers = 6;

    /// <summary>A racing peer not heard for this long (it sends a stick report every 0.05 s) has left.</summary>
    public const int PeerSilenceSeconds = 6;
    /// <summary>How often a racer whose stick sends no report says it is still there.</summary>
    public const float KeepAliveSeconds = 1f;
    /// <summary>How often a one-shot round message (a result, a rematch seed) goes out again until answered.</summary>
    public const float RepeatSeconds = 0.3f;
    /// <summary>How long a one-shot round message is repeated at most.</summary>
    public const float RepeatForSeconds = 10f;
    /// <summary>A result heard again is answered only when this player's own result last went to that
    /// peer at least this long ago: longer than a round trip, so an answer is never answered back.</summary>
    public const float ResultAnswerGapSeconds = 1f;
    /// <summary>A countdown's end is held for at most this long while the others may not have started: a
    /// host until it has heard each of them, any other client (pinging) until the host's clock comes.</summary>
    public const float HostClockWaitSeconds = 5f;
    /// <summary>Ping period of such a client while it holds.</summary>
    public const float HoldPingSeconds = 0.6f;

    /// <summary>The countdown's length: the race begins this many seconds after a round starts.</summary>
    public const float CountdownSeconds = 3f;
    /// <summary>Longest move of a ghost stick between two reports (they come every 0.05 s).</summary>
    public const float MaxGhostMoveSeconds = 1f;

    /// <summary>Valid local ports.</summary>
    public const int PortMin = 1, PortMax = 65535;

    // Texts of the mode (fixed, not localised).
    public const string ServiceUnavailableText = "Service is 404!";
    public const string ErrorTitle = "Error";
    public const string PortErrorTitle = "ERROR";
    public const string PortErrorText = "Can't build service. Please try to reset your port: ";
    public const string OkKey = "^ok";
    public const string RoomNotCreatedText = "Can't Create Room!";
    public const string RoomNotFoundKey = "^room_404";
    public const string RoomIdHintKey = "^room_id";
    public const string RoomIdHintForm = " \n\n 12.123456";
    public const string PlayWithMeKey = "^play_with_me";
    public const string DisconnectLog = "tolva p2p disconnect";
    public const string BadMatchLog = "msg from service 004 is bad";
    public const string LookupFailedLog = "Could not get IP for server URL ";
}
