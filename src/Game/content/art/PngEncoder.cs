/*
 * Builds a PNG in memory: the signature, then header, pixel and end chunks in the order the format
 * demands. The public overloads all lead to the one that takes raw bytes, which hands each payload
 * to WriteChunk for its length and checksum. The checksum table is built once and only read
 * afterwards.
 */
using System.IO.Compression;
using Tolva.Engine;

namespace Tolva.Game.Content;

/// <summary>Writes RGBA8 pictures as PNG files (8-bit RGBA, no interlace, filter 0 on every row).</summary>
public static class PngEncoder
{
    public static byte[] Encode(Texture texture) => Encode(texture.Width, texture.Height, texture.Pixels);

    /// <summary>Encodes <paramref name="rgba"/> (width × height × 4 bytes, rows from the top).</summary>
    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        // The length must match exactly: a 2 × 3 picture needs 2 × 3 × 4 = 24 bytes.
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer size does not match");
        using var png = new MemoryStream();
        png.Write(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A });
        var header = new byte[13];
        WriteBigEndian(header, 0, (uint)width);
        WriteBigEndian(header, 4, (uint)height);
        header[8] = 8; header[9] = 6; // 8 bits, RGBA
        WriteChunk(png, "IHDR", header);
        using (var raw = new MemoryStream())
        {
            // This stream must be closed before raw is read, since closing writes the last
            // compressed data and the zlib checksum; leaveOpen keeps raw readable.
            using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
            {
                int stride = width * 4;
                for (int y = 0; y < height; y++)
                {
                    // PNG expects a filter byte before each row; 0 means the row is stored
                    // unfiltered.
                    z.WriteByte(0);
                    z.Write(rgba, y * stride, stride);
                }
            }
            WriteChunk(png, "IDAT", raw.ToArray());
        }
        WriteChunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    public static void Save(Texture texture, string path) => File.WriteAllBytes(path, Encode(texture));

    static void WriteChunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        WriteBigEndian(len, 0, (uint)data.Length);
        s.Write(len);
        // The checksum covers type and data but not the length, so those two are joined here
        // first.
        var body = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) body[i] = (byte)type[i];
        Buffer.BlockCopy(data, 0, body, 4, data.Length);
        s.Write(body);
        var crc = new byte[4];
        WriteBigEndian(crc, 0, Crc32(body));
        s.Write(crc);
    }

    static void WriteBigEndian(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }

    static readonly uint[] crcTable = MakeCrcTable();

    static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // One step per bit of n, lowest bit first, so Crc32 can take a whole byte per lookup.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    static uint Crc32(byte[] data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var b in data) c = crcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
