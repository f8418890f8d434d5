/*
 * Parsing is one pass over the chunks: Read hands the file to Parse, which checks each chunk's
 * length and CRC, then sorts its data into a header, text or the frame being gathered. ReadHeader
 * sets the size, the channel count and the row buffers that later steps rely on, so Parse insists
 * on IHDR first. DecodeFrame works from the stored bytes, rebuilding each row from the one above
 * through Unfilter. The two row buffers belong to the reader, so two decodes at once on one reader
 * would mix their rows.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Brasshelm.Platform.Imaging;

/// <summary>
/// Reads back what <see cref="ApngWriter"/> writes, and plain PNGs of 8-bit RGB or RGBA: the size,
/// the text chunks and the frames' compressed data and delays; a frame is inflated and unfiltered
/// only when asked for, into a buffer the caller keeps. Frames must cover the whole picture (the
/// writer's do). Anything else, a damaged chunk or a picture over <see cref="MaxSide"/>, fails
/// with <see cref="InvalidDataException"/>.
/// </summary>
public sealed class ApngReader
{
    /// <summary>
    /// Also keeps size arithmetic within an int: 2048 x 2048 x 4 is 16,777,216 bytes.
    /// </summary>
    public const int MaxSide = 2048;

    private readonly List<(byte[] Data, int DelayMs)> _frames = new();
    private readonly Dictionary<string, string> _text = new();
    private int _channels;
    private byte[] _row = [], _previous = [];

    public int Width { get; private set; }
    public int Height { get; private set; }
    public int FrameCount => _frames.Count;
    public IReadOnlyDictionary<string, string> Text => _text;
    public int Delay(int frame) => _frames[frame].DelayMs;

    public static ApngReader Read(byte[] file)
    {
        var r = new ApngReader();
        r.Parse(file);
        return r;
    }

    /// <summary>
    /// True means the chunks were sound; the pixel data is not inflated here, so DecodeFrame can
    /// still throw InvalidDataException. A null array counts as empty and gives "not a PNG file".
    /// </summary>
    public static bool TryRead(byte[] file, out ApngReader? reader, out string error)
    {
        try
        {
            reader = Read(file);
            error = "";
            return true;
        }
        catch (InvalidDataException e)
        {
            reader = null;
            error = e.Message;
            return false;
        }
    }

    private void Parse(byte[] file)
    {
        var d = file.AsSpan();
        if (!d.StartsWith(PngChunks.Signature)) throw new InvalidDataException("not a PNG file");
        int pos = 8;
        bool animated = false, ended = false;
        // Stands for a picture whose data comes with no fcTL before it, such as a plain PNG.
        int delay = 100;
        MemoryStream? current = null;
        // 12 bytes is the smallest chunk: length, type and CRC with no data.
        while (pos + 12 <= d.Length && !ended)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(d[pos..]);
            // A length with its top bit set reads as negative. 12L makes the sum a long, so a huge
            // length cannot wrap round and pass.
            if (len < 0 || pos + 12L + len > d.Length) throw new InvalidDataException("a chunk runs past the end of the file");
            // The CRC covers the type and the data but not the length, so both are sliced
            // together.
            var typeAndData = d.Slice(pos + 4, 4 + len);
            uint crc = PngChunks.Crc32(typeAndData, 0xFFFFFFFFu) ^ 0xFFFFFFFFu;
            if (crc != BinaryPrimitives.ReadUInt32BigEndian(d[(pos + 8 + len)..])) throw new InvalidDataException("a chunk's CRC does not match");
            string type = Encoding.ASCII.GetString(typeAndData[..4]);
            var data = typeAndData[4..];
            pos += 12 + len;
            if (Width == 0 && type != "IHDR") throw new InvalidDataException("the first chunk is not IHDR");
            switch (type)
            {
                case "IHDR":
                    ReadHeader(data);
                    break;
                case "acTL":
                    animated = true;
                    break;
                case "fcTL":
                    if (data.Length < 26) throw new InvalidDataException("fcTL is short");
                    if (BinaryPrimitives.ReadInt32BigEndian(data[4..]) != Width || BinaryPrimitives.ReadInt32BigEndian(data[8..]) != Height
                        || BinaryPrimitives.ReadInt32BigEndian(data[12..]) != 0 || BinaryPrimitives.ReadInt32BigEndian(data[16..]) != 0)
                        throw new InvalidDataException("a frame does not cover the whole picture");
                    // The delay is a fraction of a second, and a zero denominator means
                    // hundredths: 1/30 gives 33 ms, 5/0 gives 50 ms.
                    int num = BinaryPrimitives.ReadUInt16BigEndian(data[20..]), den = BinaryPrimitives.ReadUInt16BigEndian(data[22..]);
                    // the frame before ends here, with its own delay; this one's starts
                    End(ref current, delay);
                    delay = (int)Math.Round(num * 1000.0 / (den == 0 ? 100 : den));
                    current = new MemoryStream();
                    break;
                case "IDAT":
                    // Later IDAT chunks append to the same buffer, since one zlib stream may be
                    // split over several.
                    if (current == null) current = new MemoryStream();
                    current.Write(data);
                    break;
                case "fdAT":
                    if (current == null || data.Length < 4) throw new InvalidDataException("fdAT without its fcTL");
                    // The first four bytes are the sequence number, not picture data; left in,
                    // they would corrupt the zlib stream.
                    current.Write(data[4..]);
                    break;
                case "tEXt":
                case "iTXt":
                    ReadText(type, data);
                    break;
                case "IEND":
                    ended = true;
                    break;
            }
        }
        // No fcTL follows the last frame, so it is closed here.
        End(ref current, delay);
        if (_frames.Count == 0) throw new InvalidDataException("no picture data");
        // an animation's frames all come after fcTL; a plain PNG's only frame is its IDAT
        if (!animated && _frames.Count > 1) _frames.RemoveRange(1, _frames.Count - 1);
    }

    private void End(ref MemoryStream? current, int delay)
    {
        // At the first fcTL there is usually nothing gathered yet, and a null or empty buffer adds
        // no frame.
        if (current is { Length: > 0 }) _frames.Add((current.ToArray(), delay));
        current = null;
    }

    private void ReadHeader(ReadOnlySpan<byte> h)
    {
        if (h.Length != 13) throw new InvalidDataException("IHDR is not 13 bytes");
        int w = BinaryPrimitives.ReadInt32BigEndian(h), ht = BinaryPrimitives.ReadInt32BigEndian(h[4..]);
        if (w < 1 || ht < 1 || w > MaxSide || ht > MaxSide) throw new InvalidDataException($"picture of {w} x {ht} is outside 1..{MaxSide}");
        if (h[8] != 8 || (h[9] != 2 && h[9] != 6) || h[12] != 0) throw new InvalidDataException("only 8-bit RGB or RGBA, not interlaced");
        Width = w;
        Height = ht;
        _channels = h[9] == 2 ? 3 : 4;
        _row = new byte[w * _channels];
        _previous = new byte[w * _channels];
    }

    private void ReadText(string type, ReadOnlySpan<byte> data)
    {
        int zero = data.IndexOf((byte)0);
        // Skips a chunk with no terminator (-1) or an empty key (0). A repeated key keeps its last
        // value.
        if (zero < 1) return;
        string key = Encoding.Latin1.GetString(data[..zero]);
        var rest = data[(zero + 1)..];
        if (type == "tEXt") { _text[key] = Encoding.Latin1.GetString(rest); return; }
        // iTXt: compression flag and method, then the language and translated key, each ending in 0
        if (rest.Length < 2 || rest[0] != 0) return;
        // After the flag and method, each pass drops one string with its zero; the writer leaves
        // both empty, so two zero bytes go.
        rest = rest[2..];
        for (int i = 0; i < 2; i++)
        {
            int end = rest.IndexOf((byte)0);
            if (end < 0) return;
            rest = rest[(end + 1)..];
        }
        _text[key] = Encoding.UTF8.GetString(rest);
    }

    /// <summary>Inflates and unfilters a frame into <paramref name="rgba"/> (Width x Height x 4, rows from the top).</summary>
    public void DecodeFrame(int frame, byte[] rgba)
    {
        if (rgba.Length < Width * Height * 4) throw new ArgumentException("the buffer is smaller than a frame");
        int stride = Width * _channels;
        using var z = new ZLibStream(new MemoryStream(_frames[frame].Data), CompressionMode.Decompress);
        // The first row is predicted from a row of zeros; without this it would use the last row
        // of an earlier decode.
        Array.Clear(_previous);
        try
        {
            for (int y = 0; y < Height; y++)
            {
                // Each row starts with its filter number; -1 means the stream has ended.
                int kind = z.ReadByte();
                if (kind < 0 || kind > 4) throw new InvalidDataException(kind < 0 ? "the picture data ends early" : $"row filter {kind} is not one of PNG's");
                z.ReadExactly(_row);
                Unfilter(kind);
                int o = y * Width * 4;
                for (int i = 0; i < stride; i += _channels, o += 4)
                {
                    rgba[o] = _row[i];
                    rgba[o + 1] = _row[i + 1];
                    rgba[o + 2] = _row[i + 2];
                    rgba[o + 3] = _channels == 4 ? _row[i + 3] : (byte)255;
                }
                (_row, _previous) = (_previous, _row);
            }
        }
        catch (EndOfStreamException) { throw new InvalidDataException("the picture data ends early"); }
    }

    /// <summary>
    /// Runs in place from left to right, because a must already be a rebuilt byte when the next
    /// pixel uses it.
    /// </summary>
    private void Unfilter(int kind)
    {
        int bpp = _channels;
        for (int i = 0; i < _row.Length; i++)
        {
            // a is the same channel one pixel left, b the byte above, c the one above a; left of
            // the row's start they count as 0.
            byte a = i >= bpp ? _row[i - bpp] : (byte)0, b = _previous[i], c = i >= bpp ? _previous[i - bpp] : (byte)0;
            // The sum wraps at 256, undoing the writer's subtraction: 250 + 10 gives 4. The
            // average is taken as an int first, so 200 and 100 give 150.
            _row[i] += kind switch { 0 => 0, 1 => a, 2 => b, 3 => (byte)((a + b) >> 1), _ => PngChunks.Paeth(a, b, c) };
        }
    }
}
