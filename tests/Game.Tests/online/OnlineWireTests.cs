/*
 * Builds peer datagrams, service requests and address texts through the static methods of
 * TolvaP2PNet and RendezvousProtocol, then reads them back with the matching parser. Checks are
 * compared with digests worked out here, step by step, so an error shared by builder and parser
 * would still show. Damaged input has to come back as null or false, not as an exception. The
 * tests need no game fixture and share nothing but the constant salt.
 */
using System.Buffers.Binary;
using System.IO.Hashing;
using System.Text;
using Tolva.Game.Online;
using Tolva.Game.Services;

namespace Tolva.Game.Tests;

/// <summary>The bytes on the wire: the peer checksum, the service request check and address texts,
/// and how they take malformed input.</summary>
public class OnlineWireTests
{
    const string Salt = OnlineTuning.Salt;

    /// <summary>
    /// Padding to six digits and keeping the last six equals the hash modulo 1000000: 3000000123
    /// leaves 123, shown as 000123, and 1000000 leaves 000000.
    /// </summary>
    [Theory]
    [InlineData(42u, "000042")]
    [InlineData(3000000123u, "000123")]
    [InlineData(0u, "000000")]
    [InlineData(999999u, "999999")]
    [InlineData(1000000u, "000000")]
    [InlineData(uint.MaxValue, "967295")]
    public void Checksum_text_is_the_last_six_digits_of_the_padded_hash(uint hash, string expected) =>
        Assert.Equal(expected, TolvaP2PNet.ChecksumOf(hash));

    [Theory]
    [InlineData("0990")]
    [InlineData("003" + "0,Zoë Ñandú 漢字")]
    [InlineData("")]
    public void Checksum_hashes_the_utf8_of_message_then_salt(string message)
    {
        // An independent XXH32 (seed 0) over the UTF-8 bytes of message + salt.
        var bytes = Encoding.UTF8.GetBytes(message + Salt);
        // XxHash32.Hash writes its four bytes most significant first, so a little-endian read
        // would give another number and other digits.
        uint h = BinaryPrimitives.ReadUInt32BigEndian(System.IO.Hashing.XxHash32.Hash(bytes));
        Assert.Equal(TolvaP2PNet.ChecksumOf(h), TolvaP2PNet.PeerChecksum(message, Salt));
    }

    [Fact]
    public void Peer_datagram_round_trips_and_rejects_short_or_tampered_ones()
    {
        var good = TolvaP2PNet.BuildPeerDatagram("120" + "1.5_90_-2_7_3.25_", Salt);
        Assert.Equal("120" + "1.5_90_-2_7_3.25_", TolvaP2PNet.ReadPeerDatagram(good, Salt));

        // Nine bytes (checksum and a bare tag) are a message; eight are not.
        var nine = TolvaP2PNet.BuildPeerDatagram("000", Salt);
        Assert.Equal(9, nine.Length);
        Assert.Equal("000", TolvaP2PNet.ReadPeerDatagram(nine, Salt));
        // The checksum here is correct for "00", so the length of eight bytes is what makes the
        // reader refuse it.
        var eight = TolvaP2PNet.BuildPeerDatagram("00", Salt);
        Assert.Null(TolvaP2PNet.ReadPeerDatagram(eight, Salt));

        // A copy is changed because the intact datagram is needed again below for the wrong salt.
        var flipped = (byte[])good.Clone();
        // The last byte goes from '_' (0x5F) to '^' (0x5E), still valid text, so the checksum has
        // to catch it.
        flipped[^1] ^= 1;
        Assert.Null(TolvaP2PNet.ReadPeerDatagram(flipped, Salt));
        Assert.Null(TolvaP2PNet.ReadPeerDatagram(good, "another-salt"));
    }

    [Fact]
    public void Garbage_datagrams_are_dropped_without_throwing()
    {
        // The fixed seed repeats the same 500 inputs in each run, so a failure can be reproduced.
        // Lengths run from 0 to 63, which covers datagrams below the nine-byte minimum.
        var random = new Random(7);
        for (int i = 0; i < 500; i++)
        {
            var data = new byte[random.Next(0, 64)];
            random.NextBytes(data);
            Assert.Null(TolvaP2PNet.ReadPeerDatagram(data, Salt));
            Assert.Null(RendezvousProtocol.ParseRequest(Salt, Encoding.UTF8.GetString(data)));
        }
        // Invalid UTF-8 behind a checksum, and a checksum of non-digits.
        Assert.Null(TolvaP2PNet.ReadPeerDatagram(new byte[] { 0xff, 0xfe, 0xfd, 0xc3, 0x28, 0xa0, 0xa1, 0xe2, 0x28 }, Salt));
        Assert.Null(TolvaP2PNet.ReadPeerDatagram(Encoding.UTF8.GetBytes("abcdef000"), Salt));
    }

    [Fact]
    public void Request_has_a_29_character_check_a_nonce_and_the_fields()
    {
        string fields = RendezvousProtocol.RequestFields(1, "192.168.1.20", 12128, "11012.123456");
        Assert.Equal("1&192.168.1.20&12128&11012.123456", fields);
        string request = RendezvousProtocol.BuildRequest(Salt, 417, fields);

        // d1 = MD5(salt n F), d2 = MD5(salt d1 n F), check = first 29 of d2, worked out with the game's own digest.
        string d1 = GlobalHelper.Md5Hex(Salt + "417" + fields);
        string d2 = GlobalHelper.Md5Hex(Salt + d1 + "417" + fields);
        Assert.Equal(d2.Substring(0, 29) + "417" + fields, request);
        Assert.Matches("^[0-9a-f]{29}417", request);
        // The fields start at 32: 29 characters of check and three of nonce.
        Assert.Equal(fields, request.Substring(32));

        var parsed = RendezvousProtocol.ParseRequest(Salt, request);
        Assert.Equal(new ServiceRequest(1, "192.168.1.20", 12128, "11012.123456"), parsed);
    }

    [Theory]
    [InlineData("payload")]
    [InlineData("nonce-low")]
    [InlineData("nonce-high")]
    [InlineData("salt")]
    [InlineData("check-case")]
    [InlineData("short")]
    [InlineData("fields")]
    public void Request_that_does_not_check_out_is_refused(string fault)
    {
        string fields = RendezvousProtocol.RequestFields(0, "10.0.0.2", 12128, "000");
        string good = RendezvousProtocol.BuildRequest(Salt, 500, fields);
        // Each fault leaves the rest as valid as it can. The two nonce cases carry a check
        // computed for their own nonce, so its range must refuse them; the last case is correctly
        // checked but has two fields instead of four; "short" stops one character before the 32 of
        // check and nonce.
        string bad = fault switch
        {
            "payload" => good[..^1] + "1",
            "nonce-low" => RendezvousProtocol.RequestCheck(Salt, 99, fields) + "099" + fields,
            "nonce-high" => RendezvousProtocol.RequestCheck(Salt, 999, fields) + "999" + fields,
            "salt" => RendezvousProtocol.BuildRequest("other-salt!", 500, fields),
            "check-case" => good[..29].ToUpperInvariant() + good[29..],
            "short" => good[..31],
            _ => RendezvousProtocol.BuildRequest(Salt, 500, "0&10.0.0.2"),
        };
        // Shows that the unchanged request passes, so the null below comes from the fault.
        Assert.NotNull(RendezvousProtocol.ParseRequest(Salt, good));
        Assert.Null(RendezvousProtocol.ParseRequest(Salt, bad));
    }

    [Theory]
    [InlineData("127.0.0.1,12128", true)]
    [InlineData("10.1.2.3,40000,1", true)]
    [InlineData("10.1.2.3", false)]
    [InlineData("10.1.2,5", false)]
    [InlineData("256.1.1.1,5", false)]
    [InlineData("1.2.3.4,0", false)]
    [InlineData("1.2.3.4,65536", false)]
    [InlineData("1.2.3.4,-5", false)]
    [InlineData("1.2.3.4, 5", false)]
    [InlineData("a.b.c.d,5", false)]
    [InlineData("::1,5", false)]
    [InlineData("", false)]
    public void Address_texts_are_read_strictly(string text, bool ok)
    {
        Assert.Equal(ok, RendezvousProtocol.TryParseAddressText(text, out var ep));
        if (ok) Assert.Equal(text.Split(',')[0] + "," + text.Split(',')[1], RendezvousProtocol.AddressText(ep));
    }
}
