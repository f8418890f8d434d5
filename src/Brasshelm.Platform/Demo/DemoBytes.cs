/*
 * Packs numbers, flags and text into compact bytes and unpacks them again, as a matched pair: the
 * writer appends to a growing array, the reader walks a span from front to back. The bytes do not
 * name their types, so reads must follow the exact order and kind of the writes. A read moves the
 * reader's position on, which is why that mutable struct has to be handed on by ref. Missing or
 * malformed bytes end in a DemoFormatException.
 */
using System.Text;

namespace Brasshelm.Platform.Demo;

/// <summary>A growing byte buffer with the demo's primitive encodings (LEB128 varints, zigzag, compact floats).</summary>
internal sealed class DemoBytesOut(int capacity = 4096)
{
    private byte[] _buf = new byte[capacity];
    public int Length { get; private set; }
    public ReadOnlySpan<byte> Span => _buf.AsSpan(0, Length);
    public void Clear() => Length = 0;

    private void Room(int n)
    {
        if (Length + n <= _buf.Length) return;
        // Doubling keeps repeated appends cheap; the second operand covers a single write larger
        // than that, and a capacity of 0.
        Array.Resize(ref _buf, Math.Max(_buf.Length * 2, Length + n));
    }

    public void Byte(byte b) { Room(1); _buf[Length++] = b; }

    public void Varint(ulong v)
    {
        // Seven bits go in each byte, lowest first, and a set top bit says more follow: 300
        // becomes 0xAC 0x02. 64 bits need at most ten bytes.
        Room(10);
        while (v >= 0x80) { _buf[Length++] = (byte)(v | 0x80); v >>= 7; }
        _buf[Length++] = (byte)v;
    }

    /// <summary>
    /// Folds the sign into the lowest bit so that small negative numbers stay short: 3 becomes 6,
    /// -3 becomes 5.
    /// </summary>
    public void Signed(long v) => Varint((ulong)((v << 1) ^ (v >> 63)));

    public void Bool(bool b) => Byte(b ? (byte)1 : (byte)0);

    public void Fixed32(uint v)
    {
        Room(4);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(_buf.AsSpan(Length), v);
        Length += 4;
    }

    public void Fixed64(ulong v)
    {
        Room(8);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt64LittleEndian(_buf.AsSpan(Length), v);
        Length += 8;
    }

    public void Double(double v) => Fixed64((ulong)BitConverter.DoubleToInt64Bits(v));

    /// <summary>
    /// A float in as few bytes as it can go and bit for bit: a multiple of 1/16 below 2^20 as a zigzag
    /// varint shifted left once, anything else as a 1 and its 32 bits.
    /// </summary>
    public void Float(float v)
    {
        float scaled = v * 16f;
        // Only a value that comes back exactly takes the short form: 1.5 scales to 24, zigzags to
        // 48 and is written as 96. NaN and infinity fail the range test, and -0 is kept out
        // because an integer would lose its sign.
        if (MathF.Abs(scaled) < (1 << 20) && scaled == MathF.Round(scaled) && (int)scaled / 16f == v && !(v == 0 && float.IsNegative(v)))
        {
            long z = (long)scaled;
            Varint(((ulong)((z << 1) ^ (z >> 63))) << 1);
            return;
        }
        Byte(1);
        Fixed32(BitConverter.SingleToUInt32Bits(v));
    }

    public void String(string s)
    {
        int n = Encoding.UTF8.GetByteCount(s);
        Varint((ulong)n);
        Room(n);
        Encoding.UTF8.GetBytes(s, _buf.AsSpan(Length));
        Length += n;
    }
}

/// <summary>Reads what <see cref="DemoBytesOut"/> wrote; every read is bounded and a fault is a <see cref="DemoFormatException"/>.</summary>
internal ref struct DemoBytesIn(ReadOnlySpan<byte> data)
{
    private readonly ReadOnlySpan<byte> _data = data;
    private int _pos;
    public readonly bool AtEnd => _pos >= _data.Length;

    private static DemoFormatException Cut() => new("the file ends in the middle of its data (truncated)");

    public byte Byte() => _pos < _data.Length ? _data[_pos++] : throw Cut();

    public ulong Varint()
    {
        ulong v = 0;
        for (int shift = 0; shift < 70; shift += 7)
        {
            byte b = Byte();
            // The tenth byte has room for bit 63 alone, so more than 1 here would overflow.
            if (shift == 63 && b > 1) break;
            v |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80) return v;
        }
        throw new DemoFormatException("a number in the file is too long (damaged data)");
    }

    public long Signed()
    {
        ulong z = Varint();
        return (long)(z >> 1) ^ -(long)(z & 1);
    }

    /// <summary>A count, at most <paramref name="max"/>, of things named <paramref name="what"/>.</summary>
    public int Count(int max, string what)
    {
        ulong n = Varint();
        // Compared unsigned and before the cast, so a huge count cannot wrap into a small or
        // negative int.
        if (n > (ulong)max) throw new DemoFormatException($"{n} {what} is more than the {max} a demo may hold");
        return (int)n;
    }

    public bool Bool() => Byte() switch
    {
        0 => false,
        1 => true,
        var b => throw new DemoFormatException($"a yes-or-no value in the file is {b} (damaged data)"),
    };

    public uint Fixed32()
    {
        if (_data.Length - _pos < 4) throw Cut();
        uint v = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(_data[_pos..]);
        _pos += 4;
        return v;
    }

    public ulong Fixed64()
    {
        if (_data.Length - _pos < 8) throw Cut();
        ulong v = System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(_data[_pos..]);
        _pos += 8;
        return v;
    }

    public double Double() => BitConverter.Int64BitsToDouble((long)Fixed64());

    public float Float()
    {
        ulong z = Varint();
        if (z == 1) return BitConverter.UInt32BitsToSingle(Fixed32());
        if ((z & 1) != 0) throw new DemoFormatException("a number in the file has an unknown form (damaged data)");
        z >>= 1;
        long i = (long)(z >> 1) ^ -(long)(z & 1);
        // Integers up to 2^24 are exact in a float, so the division loses nothing. The shift above
        // keeps i well inside long, so Math.Abs cannot overflow.
        if (Math.Abs(i) >= 16L << 20) throw new DemoFormatException("a number in the file is out of range (damaged data)");
        return (int)i / 16f;
    }

    public string String(int maxBytes)
    {
        int n = Count(maxBytes, "bytes of text");
        if (_data.Length - _pos < n) throw Cut();
        var bytes = _data.Slice(_pos, n);
        _pos += n;
        // This decoder throws on invalid bytes, where Encoding.UTF8 would put in replacement
        // characters.
        try { return new UTF8Encoding(false, true).GetString(bytes); }
        catch (DecoderFallbackException) { throw new DemoFormatException("a text in the file is not UTF-8 (damaged data)"); }
    }
}
