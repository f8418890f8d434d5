using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Brasshelm.Platform;

/// <summary>
/// SHA-256 (FIPS 180-4) in managed code, for checksums of files the game writes itself. It gives the
/// standard digests, so files written with another SHA-256 still verify; it keeps the process from
/// loading the system's crypto library just to check a settings file or a cached sound.
/// <para>
/// One-shot through <see cref="HashData(ReadOnlySpan{byte}, Span{byte})"/>, or incremental: create
/// one, <see cref="Append"/> any number of pieces, then <see cref="GetHashAndReset(Span{byte})"/>.
/// Nothing is allocated per block; an instance is not thread-safe.
/// </para>
/// </summary>
public sealed class Sha256
{
    public const int HashSizeInBytes = 32;
    private const int BlockBytes = 64;

    private State _state;

    public Sha256() { _state.Reset(); }

    /// <summary>The digest of <paramref name="data"/>, written to the first 32 bytes of <paramref name="destination"/>.</summary>
    public static void HashData(ReadOnlySpan<byte> data, Span<byte> destination)
    {
        var s = new State();
        s.Reset();
        s.Append(data);
        s.Finish(destination);
    }

    public static byte[] HashData(ReadOnlySpan<byte> data)
    {
        var digest = new byte[HashSizeInBytes];
        HashData(data, digest);
        return digest;
    }

    public void Append(ReadOnlySpan<byte> data) => _state.Append(data);

    /// <summary>Writes the digest of everything appended since the last reset and starts afresh.</summary>
    public void GetHashAndReset(Span<byte> destination)
    {
        _state.Finish(destination);
        _state.Reset();
    }

    public byte[] GetHashAndReset()
    {
        var digest = new byte[HashSizeInBytes];
        GetHashAndReset(digest);
        return digest;
    }

    [InlineArray(8)]
    private struct Words { private uint _first; }

    [InlineArray(BlockBytes)]
    private struct Block { private byte _first; }

    /// <summary>The running hash: eight words, the bytes of a part-filled block, and the length so far.</summary>
    private struct State
    {
        private Words _h;
        private Block _pending;
        private int _pendingCount;
        private ulong _length;

        public void Reset()
        {
            _h[0] = 0x6a09e667; _h[1] = 0xbb67ae85; _h[2] = 0x3c6ef372; _h[3] = 0xa54ff53a;
            _h[4] = 0x510e527f; _h[5] = 0x9b05688c; _h[6] = 0x1f83d9ab; _h[7] = 0x5be0cd19;
            _pendingCount = 0;
            _length = 0;
        }

        public void Append(ReadOnlySpan<byte> data)
        {
            _length += (ulong)data.Length;
            Span<byte> pending = _pending;
            if (_pendingCount > 0)
            {
                int take = Math.Min(BlockBytes - _pendingCount, data.Length);
                data[..take].CopyTo(pending[_pendingCount..]);
                _pendingCount += take;
                data = data[take..];
                if (_pendingCount < BlockBytes) return;
                Compress(ref _h, pending);
                _pendingCount = 0;
            }
            int whole = data.Length & ~(BlockBytes - 1);
            if (whole > 0) Compress(ref _h, data[..whole]);
            data[whole..].CopyTo(pending);
            _pendingCount = data.Length - whole;
        }

        public void Finish(Span<byte> destination)
        {
            if (destination.Length < HashSizeInBytes)
                throw new ArgumentException($"A SHA-256 digest needs {HashSizeInBytes} bytes.", nameof(destination));
            ulong bits = _length * 8;
            Span<byte> pending = _pending;
            // A one bit, zeros up to 8 bytes short of a block's end, then the length in bits.
            pending[_pendingCount++] = 0x80;
            if (_pendingCount > BlockBytes - 8)
            {
                pending[_pendingCount..].Clear();
                Compress(ref _h, pending);
                _pendingCount = 0;
            }
            pending[_pendingCount..(BlockBytes - 8)].Clear();
            BinaryPrimitives.WriteUInt64BigEndian(pending[(BlockBytes - 8)..], bits);
            Compress(ref _h, pending);
            for (int i = 0; i < 8; i++)
                BinaryPrimitives.WriteUInt32BigEndian(destination[(4 * i)..], _h[i]);
        }
    }

    // The round constants: a read-only table, never written. An array rather than a span over the
    // assembly's data, which unoptimised builds would wrap in a fresh handle object on every read.
    private static readonly uint[] K =
    [
        0x428a2f98, 0x71374491, 0xb5c0fbcf, 0xe9b5dba5, 0x3956c25b, 0x59f111f1, 0x923f82a4, 0xab1c5ed5,
        0xd807aa98, 0x12835b01, 0x243185be, 0x550c7dc3, 0x72be5d74, 0x80deb1fe, 0x9bdc06a7, 0xc19bf174,
        0xe49b69c1, 0xefbe4786, 0x0fc19dc6, 0x240ca1cc, 0x2de92c6f, 0x4a7484aa, 0x5cb0a9dc, 0x76f988da,
        0x983e5152, 0xa831c66d, 0xb00327c8, 0xbf597fc7, 0xc6e00bf3, 0xd5a79147, 0x06ca6351, 0x14292967,
        0x27b70a85, 0x2e1b2138, 0x4d2c6dfc, 0x53380d13, 0x650a7354, 0x766a0abb, 0x81c2c92e, 0x92722c85,
        0xa2bfe8a1, 0xa81a664b, 0xc24b8b70, 0xc76c51a3, 0xd192e819, 0xd6990624, 0xf40e3585, 0x106aa070,
        0x19a4c116, 0x1e376c08, 0x2748774c, 0x34b0bcb5, 0x391c0cb3, 0x4ed8aa4a, 0x5b9cca4f, 0x682e6ff3,
        0x748f82ee, 0x78a5636f, 0x84c87814, 0x8cc70208, 0x90befffa, 0xa4506ceb, 0xbef9a3f7, 0xc67178f2,
    ];

    /// <summary>Runs the compression function over whole 64-byte blocks.</summary>
    private static void Compress(ref Words h, ReadOnlySpan<byte> blocks)
    {
        ReadOnlySpan<uint> k = K;
        Span<uint> w = stackalloc uint[64];
        uint h0 = h[0], h1 = h[1], h2 = h[2], h3 = h[3], h4 = h[4], h5 = h[5], h6 = h[6], h7 = h[7];
        for (int at = 0; at + BlockBytes <= blocks.Length; at += BlockBytes)
        {
            var block = blocks.Slice(at, BlockBytes);
            for (int i = 0; i < 16; i++)
                w[i] = BinaryPrimitives.ReadUInt32BigEndian(block[(4 * i)..]);
            for (int i = 16; i < 64; i++)
            {
                uint a15 = w[i - 15], a2 = w[i - 2];
                uint s0 = BitOperations.RotateRight(a15, 7) ^ BitOperations.RotateRight(a15, 18) ^ (a15 >> 3);
                uint s1 = BitOperations.RotateRight(a2, 17) ^ BitOperations.RotateRight(a2, 19) ^ (a2 >> 10);
                w[i] = w[i - 16] + s0 + w[i - 7] + s1;
            }

            // Eight rounds a turn, the roles of the working words moving along instead of the words.
            uint a = h0, b = h1, c = h2, d = h3, e = h4, f = h5, g = h6, hh = h7;
            for (int i = 0; i < 64; i += 8)
            {
                Round(a, b, c, ref d, e, f, g, ref hh, k[i] + w[i]);
                Round(hh, a, b, ref c, d, e, f, ref g, k[i + 1] + w[i + 1]);
                Round(g, hh, a, ref b, c, d, e, ref f, k[i + 2] + w[i + 2]);
                Round(f, g, hh, ref a, b, c, d, ref e, k[i + 3] + w[i + 3]);
                Round(e, f, g, ref hh, a, b, c, ref d, k[i + 4] + w[i + 4]);
                Round(d, e, f, ref g, hh, a, b, ref c, k[i + 5] + w[i + 5]);
                Round(c, d, e, ref f, g, hh, a, ref b, k[i + 6] + w[i + 6]);
                Round(b, c, d, ref e, f, g, hh, ref a, k[i + 7] + w[i + 7]);
            }
            h0 += a; h1 += b; h2 += c; h3 += d; h4 += e; h5 += f; h6 += g; h7 += hh;
        }
        h[0] = h0; h[1] = h1; h[2] = h2; h[3] = h3; h[4] = h4; h[5] = h5; h[6] = h6; h[7] = h7;
    }

    /// <summary>One round: <paramref name="d"/> and <paramref name="h"/> are the two words it changes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Round(uint a, uint b, uint c, ref uint d, uint e, uint f, uint g, ref uint h, uint kw)
    {
        uint t1 = h + (BitOperations.RotateRight(e, 6) ^ BitOperations.RotateRight(e, 11) ^ BitOperations.RotateRight(e, 25))
            + (g ^ (e & (f ^ g))) + kw;
        d += t1;
        h = t1 + (BitOperations.RotateRight(a, 2) ^ BitOperations.RotateRight(a, 13) ^ BitOperations.RotateRight(a, 22))
            + ((a & b) | (c & (a | b)));
    }
}
