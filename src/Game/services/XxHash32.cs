using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Tolva.Game.Services;

/// <summary>The 32-bit xxHash (XXH32) with a fixed seed. Holds nothing but the seed, so one object can
/// serve several threads at once.</summary>
public sealed class XxHash32
{
    public const uint PRIME32_1 = 2654435761u;
    public const uint PRIME32_2 = 2246822519u;
    public const uint PRIME32_3 = 3266489917u;
    public const uint PRIME32_4 = 668265263u;
    public const uint PRIME32_5 = 374761393u;

    public readonly uint seed;

    public XxHash32(uint seed) { this.seed = seed; }

    /// <summary>One lane round: add the word times prime 2, rotate left 13, times prime 1.</summary>
    public static uint SubHash(uint lane, uint word)
    {
        unchecked
        {
            lane += word * PRIME32_2;
            lane = BitOperations.RotateLeft(lane, 13);
            return lane * PRIME32_1;
        }
    }

    public uint CalculateHash(byte[] data) => CalculateHash((ReadOnlySpan<byte>)data);

    public uint CalculateHash(ReadOnlySpan<byte> data)
    {
        unchecked
        {
            int len = data.Length;
            int i = 0;
            uint h;
            if (len >= 16)
            {
                uint v1 = seed + PRIME32_1 + PRIME32_2;
                uint v2 = seed + PRIME32_2;
                uint v3 = seed;
                uint v4 = seed - PRIME32_1;
                int limit = len - 16;
                do
                {
                    v1 = SubHash(v1, BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(i)));
                    v2 = SubHash(v2, BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(i + 4)));
                    v3 = SubHash(v3, BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(i + 8)));
                    v4 = SubHash(v4, BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(i + 12)));
                    i += 16;
                } while (i <= limit);
                h = BitOperations.RotateLeft(v1, 1) + BitOperations.RotateLeft(v2, 7)
                  + BitOperations.RotateLeft(v3, 12) + BitOperations.RotateLeft(v4, 18);
            }
            else
            {
                h = seed + PRIME32_5;
            }

            h += (uint)len;

            while (i + 4 <= len)
            {
                h += BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(i)) * PRIME32_3;
                h = BitOperations.RotateLeft(h, 17) * PRIME32_4;
                i += 4;
            }
            while (i < len)
            {
                h += data[i] * PRIME32_5;
                h = BitOperations.RotateLeft(h, 11) * PRIME32_1;
                i++;
            }

            h ^= h >> 15;
            h *= PRIME32_2;
            h ^= h >> 13;
            h *= PRIME32_3;
            h ^= h >> 16;
            return h;
        }
    }

    /// <summary>Same value as <see cref="CalculateHash(byte[])"/> over the little-endian bytes of the words.</summary>
    public uint CalculateHash(uint[] words)
    {
        var bytes = new byte[words.Length * 4];
        for (int k = 0; k < words.Length; k++)
            BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(k * 4), words[k]);
        return CalculateHash(bytes);
    }

    /// <summary>Same value as <see cref="CalculateHash(byte[])"/> over the four little-endian bytes.</summary>
    public uint CalculateHash(uint value)
    {
        Span<byte> bytes = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(bytes, value);
        return CalculateHash((ReadOnlySpan<byte>)bytes);
    }

    /// <summary>The hash of the text's UTF-8 bytes (no byte-order mark, no terminator).</summary>
    public uint HashString(string text) => CalculateHash(Encoding.UTF8.GetBytes(text));
}
