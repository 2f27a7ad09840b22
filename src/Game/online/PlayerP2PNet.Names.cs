using System.Globalization;
using System.Text;
using Tolva.Engine;
using Tolva.Game.Services;
using M = Tolva.Game.Online.GameMessages;

namespace Tolva.Game.Online;

// Player names, the port setting, the scoreboard and the score-lead rule.
public partial class PlayerP2PNet
{
    /// <summary>Longest received name shown whole; a longer one is cut and marked "..".</summary>
    public const int ShownNameLength = 15;

    static bool SignedIn => GlobalMarketHelper.IsSignedIn();

    /// <summary>The desktop's local service takes its profile name from this very setting, so there the
    /// player's own edit is the service's name; a platform service's name cannot be changed here.</summary>
    static bool NameFromLocalService => GlobalMarketHelper.serviceKind == GlobalMarketHelper.ServiceLocal;

    static string ServiceUserName => SignedIn ? LocalGameService.profileName : "";

    /// <summary>What the port field accepts, said when another text is typed.</summary>
    public const string PortNotice = "Port must be unique and from 1 to 65535, like: ";
    /// <summary>The port field's hint while it is empty.</summary>
    public const string PortHint = "1-65535";

    /// <summary>The stored local port, or the transport's default.</summary>
    public int GetLocalPort()
    {
        int fallback = Net?.localPort ?? StoredKeys.P2PPortDefault;
        int port = PlayerPrefs.GetInt(StoredKeys.P2PPort, fallback);
        // A port stored before the range was checked cannot be bound: the default serves instead.
        return port is >= OnlineTuning.PortMin and <= OnlineTuning.PortMax || port == 0 ? port : fallback;
    }

    /// <summary>End of editing of the port field: stores a usable port and reconnects on it.</summary>
    public void OnPortEdited(string? text)
    {
        if (text == null || text.Length < 3 || !M.TryInt(text, out int port) || port < OnlineTuning.PortMin || port > OnlineTuning.PortMax)
        {
            GlobalHelper.ShowNotice(PortNotice + M.Int(Net?.localPort ?? StoredKeys.P2PPortDefault));
            return;
        }
        PlayerPrefs.SetInt(StoredKeys.P2PPort, port);
        PlayerPrefs.Save();
        if (Net is { } net)
        {
            net.connected = false;
            net.ConnectService(this);
        }
    }

    /// <summary>Fills the name field: the game services' name when signed in, else the stored one.</summary>
    public void LoadUserName()
    {
        if (!userNameInput.Alive()) return;
        userNameInput.SetContent(SignedIn ? ServiceUserName : PlayerPrefs.GetString(StoredKeys.P2PUserName, StoredKeys.P2PUserNameDefault));
    }

    public void OnUserNameEdited(string? text)
    {
        if (SignedIn && NameFromLocalService)
        {
            PlayerPrefs.SetString(StoredKeys.P2PUserName, text ?? "");
            PlayerPrefs.Save();
            LocalGameService.SignIn();
            if (userNameInput.Alive()) userNameInput.SetContent(ServiceUserName);
            return;
        }
        if (SignedIn)
        {
            if (userNameInput.Alive()) userNameInput.SetContent(ServiceUserName);
            return;
        }
        PlayerPrefs.SetString(StoredKeys.P2PUserName, text ?? "");
        PlayerPrefs.Save();
    }

    /// <summary>Every character that would break a record or a roster, or start a text tag, becomes a space.</summary>
    public static string SanitizeName(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(text);
        for (int i = 0; i < sb.Length; i++)
            if (sb[i] is ',' or '<' or '>' or '#' or '&' or '|' or '\t' or '\n' or '\r') sb[i] = ' ';
        return sb.ToString();
    }

    /// <summary>This player's name, made safe.</summary>
    public string OwnName() => SanitizeName(userNameInput.Alive() ? userNameInput.Content : "");

    /// <summary>This player's name record ("1," or "0," and the safe name).</summary>
    public string OwnNameRecord() => M.NameRecord(SignedIn, OwnName());

    public void SendName(int target) => Send(M.Name + OwnNameRecord(), target);

    /// <summary>Stores a peer's name record and shows its name. A peer's name is outside input: it is
    /// made safe again here, since the other side may not have done it.</summary>
    public void ApplyNameRecord(string? record, int i)
    {
        if (Net is { } net) ApplyNameRecordTo(net, record, i);
    }

    /// <summary><see cref="ApplyNameRecord"/> on a given transport (the transport's name refresh calls it).</summary>
    public static void ApplyNameRecordTo(TolvaP2PNet net, string? record, int i)
    {
        if (i < 0 || i >= net.peers.Count || !M.TryReadNameRecord(record, out int signedIn, out string name)) return;
        net.SetPeerNameAt(i, record!);
        var peer = net.peers[i];
        peer.signedIn = signedIn;
        peer.displayName = ShownName(name);
    }

    /// <summary>A received name as shown: safe, and cut to its first 15 characters followed by "..".</summary>
    public static string ShownName(string name)
    {
        name = SanitizeName(name);
        return name.Length > ShownNameLength ? name[..ShownNameLength] + ".." : name;
    }

    /// <summary>Racing peers first (their score lifted by 10000), then by score, highest first.</summary>
    public static int CompareForScoreboard(P2PPeer a, P2PPeer b) => Key(b).CompareTo(Key(a));

    static int Key(P2PPeer p) => p.peerState > GameCodes.PeerState.Known ? p.peerScore + 10000 : p.peerScore;

    /// <summary>Sorts the peers and rewrites the scoreboard; those out of the race are shown small and dark.</summary>
    public void RefreshScoreboard()
    {
        var net = Net;
        if (net == null) scoreboardOrder = new List<P2PPeer>();
        else scoreboardOrder = new List<P2PPeer>(net.peers);
        // A stable sort keeps equal entries in list order.
        var sorted = scoreboardOrder.Select((p, i) => (p, i)).OrderBy(x => x, Comparer<(P2PPeer p, int i)>.Create(
            (x, y) => { int c = CompareForScoreboard(x.p, y.p); return c != 0 ? c : x.i.CompareTo(y.i); })).Select(x => x.p).ToList();
        scoreboardOrder = sorted;
        if (!scoreboardText.Alive()) return;
        var sb = new StringBuilder();
        foreach (var p in scoreboardOrder)
        {
            if (p.peerState < GameCodes.PeerState.LowestPresent) continue;
            string line = p.DisplayLabel() + " (" + M.Int(p.peerScore) + ")";
            if (p.peerState <= GameCodes.PeerState.Known) line = "<size=30><color=black>" + line + "</color></size>";
            sb.Append(line).Append('\n');
        }
        scoreboardText.Content = sb.ToString();
    }

    /// <summary>A reported score decides the round when one side leads by more than the margin.</summary>
    public void CheckScoreLead()
    {
        var net = Net;
        int own = Links.Score.Get();
        int m = scoreMargin;
        if (net != null && net.roomMode != GameCodes.RoomMode.Room && net.duelRandomMatch)
        {
            // Only the side that trails decides, by its own score against the other's report: reports lag
            // behind, so two leaders could each see a lead at once and both win. The trailing side ends
            // its round as lost, and its result makes the leader the winner.
            if (own + m < opponentScore) { isWinner = 0; FinishRound(); }
            return;
        }
        RefreshScoreboard();
        if (net == null || scoreboardOrder.Count == 0) return;
        var top = scoreboardOrder[0];
        if (own + m < top.peerScore) { isWinner = 0; FinishRound(); return; }
        bool anyRacing = false;
        foreach (var p in scoreboardOrder)
        {
            if (p.peerIndex == net.selfIndex) continue;
            if (p.peerScore < own - m - 2) p.peerState = GameCodes.PeerState.Out;
            if (p.peerState > GameCodes.PeerState.Known) anyRacing = true;
        }
        if (!anyRacing) { isWinner = 1; FinishRound(); }
    }

    /// <summary>Reports this player's score to the others; nothing in the game's flow calls it.</summary>
    public void SendScore(int score, int value)
    {
        if (!BoardOnline) return;
        Send(M.ScoreText(score, value), -1);
        if (Self is { } self) self.peerScore = score;
        if (scoresHeard > 0) CheckScoreLead();
    }

    /// <summary>Puts a room id into the room id field.</summary>
    public void ShowRoomIdInInput(string id)
    {
        if (!roomIdInputText.Alive()) return;
        var field = roomIdInputText.GameObject.GetComponentInParent<InputField>();
        if (field != null) field.SetContent(id);
        else roomIdInputText.Content = id;
    }
}
