using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Unicode;
using Tolva.Game.Online;

namespace Tolva.Rendezvous;

/// <summary>Checks request datagrams straight from their bytes: the same verdict and payload as
/// decoding the text and reading it with <see cref="RendezvousProtocol.ParseRequest"/>, without the
/// hex texts and substrings that cost the service most of its time. One reader per thread.</summary>
public sealed class RequestReader : IDisposable
{
    readonly byte[] salt;
    readonly IncrementalHash md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);

    public RequestReader(string salt) => this.salt = Encoding.UTF8.GetBytes(salt);

    /// <summary>The payload of a checked request (a slice of the datagram, or of its re-encoded text
    /// when the datagram is not valid UTF-8); false for anything the text reader would refuse.</summary>
    public bool TryRead(ReadOnlySpan<byte> datagram, out ReadOnlySpan<byte> payload)
    {
        payload = default;
        if (datagram.Length < RendezvousProtocol.FieldsStart) return false;
        // Check and nonce are ASCII in any request that can pass; past them the text splits cleanly.
        foreach (byte c in datagram[..RendezvousProtocol.FieldsStart]) if (c >= 0x80) return false;
        var fields = datagram[RendezvousProtocol.FieldsStart..];
        if (!Utf8.IsValid(fields))
        {
            // A client encodes its text as UTF-8, so this is no client's; read it as the text reader would
            // see it, with the bad bytes replaced.
            byte[] again = Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(datagram));
            return TryRead(again, out payload);
        }
        var nonce = datagram.Slice(RendezvousProtocol.CheckLength, RendezvousProtocol.NonceLength);
        int n = 0;
        foreach (byte c in nonce)
        {
            if (c < '0' || c > '9') return false;
            n = n * 10 + (c - '0');
        }
        if (n < RendezvousProtocol.NonceMin || n > RendezvousProtocol.NonceMax) return false;
        // The nonce is 100 to 998, so its text is exactly the three digits sent.
        var nonceAndFields = datagram[RendezvousProtocol.CheckLength..];

        Span<byte> digest = stackalloc byte[16];
        Span<byte> hex = stackalloc byte[32];
        md5.AppendData(salt);
        md5.AppendData(nonceAndFields);
        md5.GetHashAndReset(digest);
        WriteHex(digest, hex);
        md5.AppendData(salt);
        md5.AppendData(hex);
        md5.AppendData(nonceAndFields);
        md5.GetHashAndReset(digest);
        WriteHex(digest, hex);
        if (!CryptographicOperations.FixedTimeEquals(hex[..RendezvousProtocol.CheckLength], datagram[..RendezvousProtocol.CheckLength]))
            return false;

        // Room mode, local address, local port, payload: the payload keeps any further "&".
        int a = fields.IndexOf((byte)'&');
        if (a < 0) return false;
        int b = fields[(a + 1)..].IndexOf((byte)'&');
        if (b < 0) return false;
        b += a + 1;
        int c3 = fields[(b + 1)..].IndexOf((byte)'&');
        if (c3 < 0) return false;
        c3 += b + 1;
        if (!int.TryParse(fields[..a], NumberStyles.Integer, CultureInfo.InvariantCulture, out _)) return false;
        if (!int.TryParse(fields[(b + 1)..c3], NumberStyles.Integer, CultureInfo.InvariantCulture, out _)) return false;
        payload = fields[(c3 + 1)..];
        return true;
    }

    static void WriteHex(ReadOnlySpan<byte> bytes, Span<byte> hex)
    {
        const string digits = "0123456789abcdef";
        for (int i = 0; i < bytes.Length; i++)
        {
            hex[2 * i] = (byte)digits[bytes[i] >> 4];
            hex[2 * i + 1] = (byte)digits[bytes[i] & 15];
        }
    }

    public void Dispose() => md5.Dispose();
}
