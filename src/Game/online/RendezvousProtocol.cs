using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text;

namespace Tolva.Game.Online;

/// <summary>The request datagram of the rendezvous protocol and the address texts of peers. No engine
/// types here: the rendezvous service compiles this file as well, so both ends build and check the
/// same bytes.</summary>
public static class RendezvousProtocol
{
    public const int CheckLength = 29;
    public const int NonceLength = 3;
    public const int FieldsStart = CheckLength + NonceLength;
    public const int NonceMin = 100, NonceMax = 998;

    /// <summary>The payloads of the requests a client sends to the service.</summary>
    public static class Request
    {
        /// <summary>Find a random match, or keep waiting for one. Between peers the same text is the
        /// keep-alive, which means something else.</summary>
        public const string Search = "000";
        /// <summary>The answer to <see cref="Reply.SearchHeard"/>.</summary>
        public const string ConfirmSearch = "001A";
        public const string CreateRoom = "100";
        /// <summary>The answer to <see cref="Reply.CreateAsked"/>.</summary>
        public const string CreateAnswer = "101A";
        /// <summary>Followed by the room id.</summary>
        public const string JoinRoom = "110";
    }

    /// <summary>The codes of the service's replies: the first three characters of a reply, the body after them.</summary>
    public static class Reply
    {
        public const int CodeLength = 3;
        /// <summary>This client is refused for good; a new connection is needed.</summary>
        public const string Refused = "-99";
        /// <summary>The search tables are full.</summary>
        public const string Full = "-98";
        /// <summary>The search is heard and waits for its confirmation.</summary>
        public const string SearchHeard = "001";
        /// <summary>The search is confirmed and waits for a match.</summary>
        public const string SearchWaits = "002";
        /// <summary>A match ("host&amp;self&amp;seed&amp;peers"), whose messages go through the host.</summary>
        public const string Match = "003";
        /// <summary>A match as <see cref="Match"/>, whose messages go to all peers.</summary>
        public const string MatchToAll = "004";
        /// <summary>The service asks back before it makes a room, to prove the host's address answers.</summary>
        public const string CreateAsked = "100";
        /// <summary>Followed by the room id and the host's own address text.</summary>
        public const string RoomCreated = "102";
        public const string RoomNotCreated = "103";
        /// <summary>Followed by the room host's address text.</summary>
        public const string RoomFound = "110";
        public const string RoomNotFound = "111";
        /// <summary>To the room host, followed by a joining guest's address text: the host punches a hole towards it.</summary>
        public const string GuestJoining = "112";
    }

    public static string Md5Hex(string text)
    {
        var digest = MD5.HashData(Encoding.UTF8.GetBytes(text));
        var sb = new StringBuilder(32);
        foreach (var b in digest) sb.Append(b.ToString("x2", CultureInfo.InvariantCulture));
        return sb.ToString();
    }

    /// <summary>The 29-character check of a request: the head of MD5(salt, MD5(salt, n, F), n, F).</summary>
    public static string RequestCheck(string salt, int nonce, string fields)
    {
        string n = nonce.ToString(CultureInfo.InvariantCulture);
        string d1 = Md5Hex(salt + n + fields);
        string d2 = Md5Hex(salt + d1 + n + fields);
        return d2.Substring(0, CheckLength);
    }

    /// <summary>F of a request: room mode, local address, local port and the payload joined by "&amp;".</summary>
    public static string RequestFields(int roomMode, string localIp, int localPort, string payload) =>
        roomMode.ToString(CultureInfo.InvariantCulture) + "&" + localIp + "&" + localPort.ToString(CultureInfo.InvariantCulture) + "&" + payload;

    public static string BuildRequest(string salt, int nonce, string fields) =>
        RequestCheck(salt, nonce, fields) + nonce.ToString(CultureInfo.InvariantCulture) + fields;

    /// <summary>A parsed, checked request; null when the text is too short, the nonce is not three
    /// digits in range, the check does not match or the fields lack their four parts.</summary>
    public static ServiceRequest? ParseRequest(string salt, string text)
    {
        if (text.Length < FieldsStart) return null;
        string nonceText = text.Substring(CheckLength, NonceLength);
        foreach (char c in nonceText) if (c < '0' || c > '9') return null;
        int nonce = int.Parse(nonceText, CultureInfo.InvariantCulture);
        if (nonce < NonceMin || nonce > NonceMax) return null;
        string fields = text.Substring(FieldsStart);
        string expected = RequestCheck(salt, nonce, fields);
        if (!CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(expected), Encoding.UTF8.GetBytes(text.Substring(0, CheckLength))))
            return null;
        var parts = fields.Split('&', 4);
        if (parts.Length < 4) return null;
        if (!int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int roomMode)) return null;
        if (!int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int localPort)) return null;
        return new ServiceRequest(roomMode, parts[1], localPort, parts[3]);
    }

    /// <summary>Reads a dotted IPv4 address (four decimal parts of 0 to 255) strictly.</summary>
    public static bool TryParseIPv4(string text, out IPAddress address)
    {
        address = IPAddress.None;
        var parts = text.Split('.');
        if (parts.Length != 4) return false;
        var bytes = new byte[4];
        for (int i = 0; i < 4; i++)
        {
            var p = parts[i];
            if (p.Length == 0 || p.Length > 3) return false;
            foreach (char c in p) if (c < '0' || c > '9') return false;
            int v = int.Parse(p, CultureInfo.InvariantCulture);
            if (v > 255) return false;
            bytes[i] = (byte)v;
        }
        address = new IPAddress(bytes);
        return true;
    }

    /// <summary>Reads a port of 1 to 65535 in plain decimal.</summary>
    public static bool TryParsePort(string text, out int port)
    {
        port = 0;
        if (text.Length == 0 || text.Length > 5) return false;
        foreach (char c in text) if (c < '0' || c > '9') return false;
        port = int.Parse(text, CultureInfo.InvariantCulture);
        return port is >= 1 and <= 65535;
    }

    /// <summary>Reads an address text ("1.2.3.4,5678"): the first two comma parts are used.</summary>
    public static bool TryParseAddressText(string? text, out IPEndPoint endPoint)
    {
        endPoint = new IPEndPoint(IPAddress.None, 0);
        if (string.IsNullOrEmpty(text)) return false;
        var parts = text.Split(',');
        if (parts.Length < 2) return false;
        if (!TryParseIPv4(parts[0], out var ip) || !TryParsePort(parts[1], out int port)) return false;
        endPoint = new IPEndPoint(ip, port);
        return true;
    }

    /// <summary>The address text of an endpoint: dotted address, ",", port.</summary>
    public static string AddressText(IPEndPoint endPoint) =>
        endPoint.Address.ToString() + "," + endPoint.Port.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The fields of one checked request.</summary>
public sealed record ServiceRequest(int RoomMode, string LocalIp, int LocalPort, string Payload);
