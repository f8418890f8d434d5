using System.Buffers.Binary;
using System.Text;

namespace Brasshelm.Platform.Imaging;

/// <summary>The pieces every PNG file shares: the signature, chunks with their CRC, the row filters.</summary>
public static class PngChunks
{
    public static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Writes one chunk: length, type, data and the CRC of type and data.</summary>
    public static void Write(Stream s, string type, ReadOnlySpan<byte> data) => Write(s, type, [], data);

    /// <summary>Writes one chunk whose data is <paramref name="lead"/> then <paramref name="data"/>.</summary>
    public static void Write(Stream s, string type, ReadOnlySpan<byte> lead, ReadOnlySpan<byte> data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, lead.Length + data.Length);
        Encoding.ASCII.GetBytes(type.AsSpan(0, 4), head[4..]);
        s.Write(head);
        s.Write(lead);
        s.Write(data);
        uint crc = Crc32(data, Crc32(lead, Crc32(head[4..], 0xFFFFFFFFu))) ^ 0xFFFFFFFFu;
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        s.Write(tail);
    }

    /// <summary>The 13 bytes of IHDR for 8 bits a channel, not interlaced.</summary>
    public static byte[] Header(int width, int height, byte colourType)
    {
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8;
        ihdr[9] = colourType;
        return ihdr;
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    /// <summary>Runs the CRC-32 of PNG over <paramref name="data"/>, from a running value (start at 0xFFFFFFFF, end by inverting).</summary>
    public static uint Crc32(ReadOnlySpan<byte> data, uint crc)
    {
        foreach (byte b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    /// <summary>The Paeth predictor of the PNG filters.</summary>
    public static byte Paeth(byte a, byte b, byte c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
