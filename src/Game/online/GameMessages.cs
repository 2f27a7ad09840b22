using System.Globalization;
using System.Text;

namespace Tolva.Game.Online;

/// <summary>The texts of the race messages between clients: a three-character tag and its payload.
/// Every number is written and read with "." decimals whatever the device's language, and every reader
/// returns false for a field that is not a finite number, so a bad datagram is dropped instead of thrown.</summary>
public static class GameMessages
{
    public const string Keepalive = "000", Ping = "001", PingAnswer = "002", Name = "003", AskName = "004",
        Leave = "-10", LobbyName = "010", Roster = "011", Stick = "100", AskStick = "101", Score = "110",
        StickReport = "120", Seed = "200", Won = "099", Lost = "098", Rematch = "190";

    /// <summary>A rematch offer's payload.</summary>
    public const string RematchOffer = "A";

    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    // ---- number form ----

    /// <summary>Exactly five decimals: 12.34567, -0.50000.</summary>
    public static string F5(float value) => value.ToString("F5", Inv);

    /// <summary>At most seven significant digits, an exponent when that is shorter (1E-05).</summary>
    public static string Plain(float value) => value.ToString("G7", Inv);

    public static string Int(int value) => value.ToString(Inv);

    public static bool TryFloat(string? text, out float value)
    {
        if (!float.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, Inv, out value)
            || !float.IsFinite(value))
        {
            value = 0;
            return false;
        }
        return true;
    }

    public static bool TryInt(string? text, out int value) => int.TryParse(text, NumberStyles.AllowLeadingSign, Inv, out value);

    // ---- splitting ----

    /// <summary>Tag and payload of a received text; fewer than three characters is tag "000".</summary>
    public static (string tag, string payload) Split(string? message)
    {
        if (message == null || message.Length < 3) return (Keepalive, "");
        return (message[..3], message[3..]);
    }

    // ---- writers ----

    public static string PingText(float gameTime) => Ping + F5(gameTime);

    /// <summary>The answer to a ping: the echoed payload and the seconds left before the race begins.</summary>
    public static string PingAnswerText(string echoed, float remaining) => PingAnswer + echoed + "," + F5(remaining);

    /// <summary>A name record: signed in ("1") or not ("0"), a comma, the name (already made safe).</summary>
    public static string NameRecord(bool signedIn, string safeName) => (signedIn ? "1," : "0,") + safeName;

    public static string StickText(int stickId) => Stick + Int(stickId);

    public const string AskStickText = AskStick + "?";

    public static string ScoreText(int score, int value) => Score + Int(score) + "," + Int(value);

    public static string StickReportText(float x, float rotationY, float z, int sequence, float time)
    {
        var sb = new StringBuilder(StickReport, 48);
        sb.Append(Plain(x)).Append('_').Append(Plain(rotationY)).Append('_').Append(Plain(z)).Append('_')
          .Append(Int(sequence)).Append('_').Append(Plain(time)).Append('_');
        return sb.ToString();
    }

    /// <summary>"0990" when this player won its round, "0980" otherwise.</summary>
    public static string ResultText(bool won) => "0" + Int(98 + (won ? 1 : 0)) + "0";

    // ---- readers ----

    /// <summary>"echoed,remaining" of a ping answer.</summary>
    public static bool TryReadPingAnswer(string payload, out float echoed, out float remaining)
    {
        remaining = 0;
        var f = payload.Split(',');
        if (f.Length < 2 || !TryFloat(f[0], out echoed)) { echoed = 0; return false; }
        return TryFloat(f[1], out remaining);
    }

    /// <summary>"score,value" of a score report; the second field is carried but not needed.</summary>
    public static bool TryReadScore(string payload, out int score)
    {
        score = 0;
        var f = payload.Split(',');
        return f.Length >= 1 && TryInt(f[0], out score);
    }

    public readonly record struct StickPose(float X, float RotationY, float Z, int Sequence, float Time);

    /// <summary>A stick report "x_rotation_z_sequence_time_"; false with fewer than five fields or a bad number.</summary>
    public static bool TryReadStickReport(string payload, out StickPose pose)
    {
        pose = default;
        var f = payload.Split('_');
        if (f.Length < 5) return false;
        if (!TryFloat(f[0], out var x) || !TryFloat(f[1], out var ry) || !TryFloat(f[2], out var z)
            || !TryInt(f[3], out var seq) || !TryFloat(f[4], out var time)) return false;
        pose = new StickPose(x, ry, z, seq, time);
        return true;
    }

    /// <summary>A name record's two fields: whether the sender is signed in (a whole number) and its name.</summary>
    public static bool TryReadNameRecord(string? record, out int signedIn, out string name)
    {
        signedIn = 0;
        name = "";
        if (string.IsNullOrEmpty(record)) return false;
        int comma = record.IndexOf(',');
        if (comma < 0 || !TryInt(record[..comma], out signedIn)) return false;
        var rest = record[(comma + 1)..];
        // A well-formed record has two fields; anything after a second comma is not part of the name.
        int next = rest.IndexOf(',');
        name = next < 0 ? rest : rest[..next];
        return true;
    }
}
