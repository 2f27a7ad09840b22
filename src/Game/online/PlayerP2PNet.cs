using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Gameplay;
using Tolva.Game.Services;

namespace Tolva.Game.Online;

/// <summary>The game layer of the online race, beside the transport in the main scene: the race phases
/// (search, countdown, race, result, rematch), room rounds, this player's stick reports, the received
/// messages and their handlers, names, the port setting and the scoreboard.</summary>
public partial class PlayerP2PNet : Component, IRace
{
    public static PlayerP2PNet? instance { get => Singleton<PlayerP2PNet>.Instance; set => Singleton<PlayerP2PNet>.Instance = value; }
    public GameObject? preRaceOverlay;
    /// <summary>The "get ready" line of the overlay: shown only while the countdown runs.</summary>
    public GameObject? getReadyLabel;
    public GameObject? searchPanel;
    public GameObject? roomRaceHud;
    public GameObject? duelRaceHud;
    public int opponentScore;
    public Text? opponentScoreText;
    public Text? resultText;
    public Text? scoreboardText;
    public InputField? userNameInput;
    public Text? roomIdText;
    /// <summary>Id of the room this client created ("" while there is none).</summary>
    public string roomId = "";
    public Text? lobbyListText;
    public Text? roomIdInputText;
    public Text? lobbyCountText;
    public int isWinner;
    public Vector3 ghostOrigin;
    public float positionSendTimer;
    float keepAliveTimer;
    public int positionSequence;
    public InputField? portInput;
    /// <summary>0 no race; above 2 up to 5 the countdown; 2 its end; 1 racing; above 8 waiting for a rematch answer.</summary>
    public static float racePhase { get => GameRun.Current.Race.racePhase; set => GameRun.Current.Race.racePhase = value; }
    public int roundsPlayed;
    public int roundsWon;
    /// <summary>Received messages with the address text of their sender, put here by the transport on the
    /// main thread; the sender's place in the peer list is looked up when the message is handled, since
    /// the list may change meanwhile.</summary>
    public readonly ConcurrentQueue<(string message, string sender)> inbox = new();
    public float raceStartTime;
    public float startSynced;
    /// <summary>A racer ahead by more than this many points wins the round, unless the scene sets another margin.</summary>
    public const int DefaultScoreMargin = 3;
    public int scoreMargin = DefaultScoreMargin;
    public List<P2PPeer> scoreboardOrder = new();

    /// <summary>Where every message of this layer goes out; tests put a recorder here instead of the transport.</summary>
    internal static Action<string, int, string>? sendOverride { get => GameRun.Current.Hooks.sendOverride; set => GameRun.Current.Hooks.sendOverride = value; }

    TolvaP2PNet? transport;
    /// <summary>The transport beside this component (on the same object when there is one there).</summary>
    public TolvaP2PNet? Net
    {
        get
        {
            if (!transport.Alive()) transport = GetComponent<TolvaP2PNet>() ?? TolvaP2PNet.Live;
            return transport;
        }
    }
    /// <summary>The live race layer, or null.</summary>
    public static PlayerP2PNet? Live => instance.Alive() ? instance : null;
    static PlayerController? Board => PlayerController.Live;
    /// <summary>The board is in an online mode.</summary>
    static bool BoardOnline => (Board?.onlineMode ?? GameCodes.OnlineMode.Off) > GameCodes.OnlineMode.Off;
    static IMainScreen? Main => Links.MainScreen;
    static float Now => Time.GameTime;

    /// <summary>The race phase as the board reads it: 0 no race, 1 racing, 2 or more anything else.</summary>
    public static int RacePhaseForBoard() =>
        racePhase == GameCodes.Race.None ? GameCodes.BoardRace.None : racePhase == GameCodes.Race.Racing ? GameCodes.BoardRace.Racing
        : Math.Max(GameCodes.BoardRace.Other, (int)MathF.Ceiling(racePhase));

    /// <summary>The countdown runs: the race begins when the phase comes down to its end.</summary>
    static bool InCountdown => GameCodes.RaceClock.InCountdown(racePhase);

    protected override void Awake()
    {
        instance = this;
        Links.RacePhase = RacePhaseForBoard;
        Links.Register(this);
    }

    protected override void Start()
    {
        if (preRaceOverlay.Alive()) preRaceOverlay.SetActive(false);
        if (portInput.Alive())
        {
            portInput.OnEndEdit.AddListener(OnPortEdited);
            portInput.SetContent(GameMessages.Int(GetLocalPort()));
        }
        LoadUserName();
        if (userNameInput.Alive()) userNameInput.OnEndEdit.AddListener(OnUserNameEdited);
        ghostOrigin = Vector3.Zero;
    }

    protected override void OnDestroy()
    {
        ReleaseSingleton(ref Singleton<PlayerP2PNet>.Slot);
        Links.Unregister(this);
    }

    bool IRace.IsWinner => isWinner != 0;

    protected override void Update()
    {
        KeepSingleton(ref Singleton<PlayerP2PNet>.Slot);
        SendStickReport();
        ReportScoreChanges();
        StepRacePhase();
        if (racePhase == GameCodes.Race.CountdownEnd) BeginRace();
        CheckSilentPeers();
        RepeatRoundMessages();
        DrainInbox();
        if (getReadyLabel.Alive()) getReadyLabel.SetActive(InCountdown);
    }

    void SendStickReport()
    {
        if (positionSendTimer > 0)
        {
            positionSendTimer -= Time.DeltaTime;
            return;
        }
        var stick = Board?.stick;
        if (racePhase != GameCodes.Race.Racing) return;
        if (Main?.PlayPhase != 1 || !stick.Alive())
        {
            // No report while the board holds still, but the others must still hear this player:
            // a racer silent for long is taken to have left.
            if ((keepAliveTimer -= Time.DeltaTime) > 0) return;
            keepAliveTimer = OnlineTuning.KeepAliveSeconds;
            Send(GameMessages.Keepalive, -1);
            return;
        }
        keepAliveTimer = OnlineTuning.KeepAliveSeconds;
        positionSequence += 1;
        var t = stick.Transform;
        Send(GameMessages.StickReportText(t.LocalPosition.X, t.LocalEulerAngles.Y, t.LocalPosition.Z, positionSequence, Now), -1);
        positionSendTimer += 0.05f;
    }

    void StepRacePhase()
    {
        if (GameCodes.RaceClock.InRematchWait(racePhase))
        {
            racePhase -= Time.DeltaTime;
            if (!GameCodes.RaceClock.InRematchWait(racePhase))
            {
                racePhase = GameCodes.Race.None;
                Net?.ClearPeers();
                FindRandomMatch();
            }
        }
        else if (racePhase > GameCodes.Race.CountdownEnd)
        {
            float next = MathF.Max(GameCodes.Race.CountdownEnd, racePhase - Time.DeltaTime);
            if (next == GameCodes.Race.CountdownEnd && WaitsForOthersToStart(out bool asHost))
            {
                // The other side may have got its start later (a lost match reply or seed): racing now
                // would mean racing alone. Hold at the countdown's end: a host until it has heard each
                // of the others since its start, any other client until the host's clock has come.
                next = HoldPhase;
                if (!asHost && (holdPingTimer -= Time.DeltaTime) <= 0)
                {
                    holdPingTimer = OnlineTuning.HoldPingSeconds;
                    if (Net is { } net) Send(GameMessages.PingText(Now), net.roomMode == GameCodes.RoomMode.Room ? 0 : net.hostIndex);
                }
            }
            racePhase = next;
        }
    }

    /// <summary>Where a countdown waits for the host's clock: just above its end, so it still counts as one.</summary>
    const float HoldPhase = GameCodes.Race.CountdownEnd + 0.01f;
    float holdUntil, holdPingTimer;

    /// <summary>Peers (by address) heard from since this client's countdown began.</summary>
    readonly HashSet<string> heardSinceStart = new();

    /// <summary>A countdown has begun: its end may be held for a while, for the others to start too.</summary>
    void CountdownStarted()
    {
        holdUntil = Now + OnlineTuning.CountdownSeconds + OnlineTuning.HostClockWaitSeconds;
        holdPingTimer = 0;
        heardSinceStart.Clear();
    }

    /// <summary>Whether the countdown's end waits, for a while at most: a host for a peer it has not heard
    /// since its start (every client says so when it starts), any other client for the host's clock.</summary>
    bool WaitsForOthersToStart(out bool asHost)
    {
        var net = Net;
        asHost = false;
        if (net == null || Now >= holdUntil) return false;
        asHost = net.roomMode == GameCodes.RoomMode.Room ? net.isRoomHost : net.hostIndex == net.selfIndex;
        if (!asHost) return startSynced == 0;
        for (int i = 0; i < net.peers.Count; i++)
            if (i != net.selfIndex && net.peers[i].peerState >= GameCodes.PeerState.LowestPresent && !heardSinceStart.Contains(net.peers[i].address)) return true;
        return false;
    }

    /// <summary>Sends one message at once, for a moment after which this component may not run again.</summary>
    void SendNow(string message, int target)
    {
        if (sendOverride != null) { sendOverride(message, target, ""); return; }
        Net?.SendToPeersNow(message, target);
    }

    /// <summary>Sends one message through the transport (one frame later, by its send rules).</summary>
    public void Send(string message, int target, string address = "")
    {
        if (sendOverride != null) { sendOverride(message, target, address); return; }
        Net?.SendToPeersLater(message, target, address);
    }

    static void SetActive(GameObject? o, bool on) { if (o.Alive()) o.SetActive(on); }

    static void SetText(Text? text, string content) { if (text.Alive()) text.Content = content; }

    /// <summary>Keeps the created room's id and shows it in the lobby.</summary>
    public void ShowRoomId(string id)
    {
        roomId = id;
        SetText(roomIdText, id);
    }

    /// <summary>A whole number from 0 up to but not including 987654321, in decimal: a fresh level seed.</summary>
    public static string NewSeed() => RandomSource.Range(0, 987654321).ToString(CultureInfo.InvariantCulture);

    /// <summary>A one-shot timer on the physics step that dies with this component's object.</summary>
    void After(float seconds, Action callback) => Tween.Delay(seconds, callback, onPhysicsStep: true).SetLink(GameObject);

    /// <summary>This client's own entry in the peer list, when there is one.</summary>
    P2PPeer? Self
    {
        get
        {
            var net = Net;
            return net != null && net.selfIndex >= 0 && net.selfIndex < net.peers.Count ? net.peers[net.selfIndex] : null;
        }
    }
}
