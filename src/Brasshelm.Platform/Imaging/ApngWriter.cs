using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Brasshelm.Platform.Imaging;

/// <summary>
/// Writes an animated PNG (or a still PNG) of RGB frames from RGBA pixels, alpha dropped. Each frame
/// is filtered and deflated as it is added (on whichever thread adds it), so only its compressed
/// bytes are kept; <see cref="Finish"/> puts the file together: the header, the text chunks, the
/// frame count, then every frame whole (no offsets, nothing blended or disposed). Rows may come
/// bottom-up, as a GL read-back gives them.
/// </summary>
public sealed class ApngWriter
{
    public const int MaxSide = 4096;

    private readonly int _width, _height;
    private readonly (string Key, string Value)[] _text;
    private readonly CompressionLevel _level;
    // every frame's compressed bytes one after another in one stream (which grows by doubling, so
    // large buffers are made a few times a flight, not once a frame), with where each one lies
    private readonly List<(int At, int Length, ushort DelayMs)> _frames = new();
    private readonly MemoryStream _body = new();
    private readonly byte[] _row, _previous, _trial, _best;

    public ApngWriter(int width, int height, IEnumerable<(string Key, string Value)>? text = null, CompressionLevel level = CompressionLevel.Fastest)
    {
        if (width < 1 || height < 1 || width > MaxSide || height > MaxSide)
            throw new ArgumentException($"frame size {width} x {height} is outside 1..{MaxSide}");
        _width = width;
        _height = height;
        _text = (text ?? []).ToArray();
        foreach (var (key, _) in _text)
            if (key.Length is < 1 or > 79 || key.Any(c => c < 32 || c > 126))
                throw new ArgumentException($"text key \"{key}\" is not 1 to 79 printable characters");
        _level = level;
        int stride = width * 3;
        _row = new byte[stride];
        _previous = new byte[stride];
        _trial = new byte[stride];
        _best = new byte[stride + 1];
    }

    public int Width => _width;
    public int Height => _height;
    public int FrameCount => _frames.Count;
    /// <summary>The compressed bytes of the frames so far.</summary>
    public long CompressedBytes => _body.Length;

    /// <summary>Adds a frame shown for <paramref name="delayMs"/> (1 to 65535 ms).</summary>
    public void AddFrame(ReadOnlySpan<byte> rgba, int delayMs, bool bottomUp = false)
    {
        int at = (int)_body.Length;
        Deflate(rgba, bottomUp);
        _frames.Add((at, (int)_body.Length - at, (ushort)Math.Clamp(delayMs, 1, ushort.MaxValue)));
    }

    /// <summary>The whole file: a plain PNG when there is one frame, an animation that loops for good otherwise.</summary>
    public byte[] Finish()
    {
        if (_frames.Count == 0) throw new InvalidOperationException("no frame was added");
        using var file = new MemoryStream((int)Math.Min(int.MaxValue, CompressedBytes + 1024 + 38 * _frames.Count));
        file.Write(PngChunks.Signature);
        PngChunks.Write(file, "IHDR", PngChunks.Header(_width, _height, 2));
        foreach (var (key, value) in _text) WriteText(file, key, value);
        bool animated = _frames.Count > 1;
        Span<byte> b = stackalloc byte[26];
        if (animated)
        {
            BinaryPrimitives.WriteInt32BigEndian(b, _frames.Count);
            BinaryPrimitives.WriteInt32BigEndian(b[4..], 0);
            PngChunks.Write(file, "acTL", b[..8]);
        }
        int sequence = 0;
        var body = _body.GetBuffer();
        for (int i = 0; i < _frames.Count; i++)
        {
            var (at, length, delay) = _frames[i];
            var data = body.AsSpan(at, length);
            if (animated)
            {
                BinaryPrimitives.WriteInt32BigEndian(b, sequence++);
                BinaryPrimitives.WriteInt32BigEndian(b[4..], _width);
                BinaryPrimitives.WriteInt32BigEndian(b[8..], _height);
                BinaryPrimitives.WriteInt32BigEndian(b[12..], 0);
                BinaryPrimitives.WriteInt32BigEndian(b[16..], 0);
                BinaryPrimitives.WriteUInt16BigEndian(b[20..], delay);
                BinaryPrimitives.WriteUInt16BigEndian(b[22..], 1000);
                b[24] = 0; // dispose: none
                b[25] = 0; // blend: source
                PngChunks.Write(file, "fcTL", b);
            }
            if (i == 0) PngChunks.Write(file, "IDAT", data);
            else
            {
                BinaryPrimitives.WriteInt32BigEndian(b, sequence++);
                PngChunks.Write(file, "fdAT", b[..4], data);
            }
        }
        PngChunks.Write(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>A still PNG of one frame.</summary>
    public static byte[] Still(int width, int height, ReadOnlySpan<byte> rgba, IEnumerable<(string Key, string Value)>? text = null, bool bottomUp = false)
    {
        var w = new ApngWriter(width, height, text);
        w.AddFrame(rgba, 100, bottomUp);
        return w.Finish();
    }

    private static void WriteText(Stream s, string key, string value)
    {
        // tEXt is Latin-1; anything beyond it goes as iTXt (UTF-8, not compressed, no language)
        bool latin = value.All(c => c <= 0xFF);
        var k = Encoding.Latin1.GetBytes(key);
        var v = latin ? Encoding.Latin1.GetBytes(value) : Encoding.UTF8.GetBytes(value);
        var data = new byte[k.Length + (latin ? 1 : 5) + v.Length];
        k.CopyTo(data, 0);
        int at = k.Length + (latin ? 1 : 5); // the key's end, and for iTXt no compression, no language, no translated key
        v.CopyTo(data, at);
        PngChunks.Write(s, latin ? "tEXt" : "iTXt", data);
    }

    /// <summary>Filters every row (the kind that leaves the smallest sum per row) and deflates them into one zlib stream at the body's end.</summary>
    private void Deflate(ReadOnlySpan<byte> rgba, bool bottomUp)
    {
        int inStride = _width * 4;
        if (rgba.Length < inStride * _height)
            throw new ArgumentException($"frame of {_width} x {_height} needs {inStride * _height} bytes of RGBA, got {rgba.Length}");
        using (var z = new ZLibStream(_body, _level, leaveOpen: true))
        {
            Array.Clear(_previous);
            for (int y = 0; y < _height; y++)
            {
                var src = rgba.Slice((bottomUp ? _height - 1 - y : y) * inStride, inStride);
                for (int x = 0, o = 0; x < inStride; x += 4, o += 3)
                {
                    _row[o] = src[x];
                    _row[o + 1] = src[x + 1];
                    _row[o + 2] = src[x + 2];
                }
                FilterRow();
                z.Write(_best);
                Buffer.BlockCopy(_row, 0, _previous, 0, _row.Length);
            }
        }
    }

    private static readonly byte[] TriedFilters = [1, 2, 4];

    private void FilterRow()
    {
        long bestScore = long.MaxValue;
        // None and Average seldom win on drawn frames; trying only these three saves two passes a row
        foreach (byte kind in TriedFilters)
        {
            long score = 0;
            for (int i = 0; i < _row.Length; i++)
            {
                byte a = i >= 3 ? _row[i - 3] : (byte)0, up = _previous[i], c = i >= 3 ? _previous[i - 3] : (byte)0;
                byte predicted = kind switch { 0 => 0, 1 => a, 2 => up, 3 => (byte)((a + up) >> 1), _ => PngChunks.Paeth(a, up, c) };
                byte f = (byte)(_row[i] - predicted);
                _trial[i] = f;
                score += f < 128 ? f : 256 - f;
            }
            if (score < bestScore)
            {
                bestScore = score;
                _best[0] = kind;
                Buffer.BlockCopy(_trial, 0, _best, 1, _trial.Length);
            }
        }
    }
}
