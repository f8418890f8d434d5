/*
 * Decodes a whole PNG or APNG held in memory into RGBA frames, using test assertions for most of
 * its format checks so that a malformed file fails the calling test. Load walks the chunks once
 * and gathers the compressed bytes of each frame in a stream of its own. After the last chunk,
 * Inflate and Unfilter turn each stream into pixels, using the size and colour type that IHDR left
 * behind. Tests then read the public fields directly or go through Pixel and DelaySeconds.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Brasshelm.Platform.Tests.Imaging;

/// <summary>
/// An APNG / PNG reader of the tests' own, written from the format and sharing nothing with the
/// game's writer or reader: it walks the chunks checking each CRC (bit by bit), keeps the text,
/// the animation control and every frame's control, inflates and unfilters the frames to RGBA.
/// </summary>
internal sealed class ApngCheck
{
    public int Width, Height, ColourType;
    /// <summary>
    /// Both stay null when there is no acTL chunk, which is how a test tells a still from an
    /// animation.
    /// </summary>
    public int? DeclaredFrames, Plays;
    public readonly List<string> ChunkOrder = new();
    public readonly Dictionary<string, string> Text = new();
    /// <summary>
    /// Numbers from fcTL and fdAT chunks go into one list in file order, because the two kinds
    /// share a single count.
    /// </summary>
    public readonly List<int> Sequence = new();
    /// <summary>
    /// One entry for each fcTL. An index here matches Frames as long as the first fcTL comes before
    /// IDAT.
    /// </summary>
    public readonly List<(int Num, int Den, int Dispose, int Blend)> Controls = new();
    public readonly List<byte[]> Frames = new();

    /// <summary>
    /// A zero denominator counts as 100, as the format lays down, so 4 over 0 is 0.04 seconds.
    /// </summary>
    public double DelaySeconds(int i) => Controls[i].Num / (double)(Controls[i].Den == 0 ? 100 : Controls[i].Den);

    /// <summary>
    /// Row 0 is the top row of the file. Keep x below Width, since x equal to Width lands on the
    /// first pixel of the next row.
    /// </summary>
    public (byte R, byte G, byte B, byte A) Pixel(int frame, int x, int y)
    {
        int i = (y * Width + x) * 4;
        var f = Frames[frame];
        return (f[i], f[i + 1], f[i + 2], f[i + 3]);
    }

    private static uint BitwiseCrc(byte[] data, int offset, int count)
    {
        uint c = 0xFFFFFFFF;
        for (int n = offset; n < offset + count; n++)
        {
            c ^= data[n];
            // The negated low bit is a mask of all ones or all zeros, so the polynomial is mixed
            // in only when the bit shifted out was 1.
            for (int k = 0; k < 8; k++) c = (c >> 1) ^ (0xEDB88320 & (uint)-(int)(c & 1));
        }
        return ~c;
    }

    public static ApngCheck Load(byte[] file)
    {
        byte[] signature = [137, 80, 78, 71, 13, 10, 26, 10];
        Assert.True(file.AsSpan(0, 8).SequenceEqual(signature), "PNG signature");
        var r = new ApngCheck();
        var pending = new List<MemoryStream>();
        MemoryStream? data = null;
        int pos = 8;
        while (pos < file.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string type = Encoding.ASCII.GetString(file, pos + 4, 4);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(pos + 8 + len));
            // The CRC covers the four type bytes and the body but not the length, hence the start
            // at pos + 4 and the count of len + 4.
            Assert.True(crc == BitwiseCrc(file, pos + 4, len + 4), $"CRC of {type}");
            var body = file.AsSpan(pos + 8, len).ToArray();
            // Length, type and CRC take four bytes each. A 13-byte IHDR at 8 therefore moves pos
            // to 33.
            pos += 12 + len;
            r.ChunkOrder.Add(type);
            switch (type)
            {
                case "IHDR":
                    r.Width = BinaryPrimitives.ReadInt32BigEndian(body);
                    r.Height = BinaryPrimitives.ReadInt32BigEndian(body.AsSpan(4));
                    Assert.Equal(8, body[8]);
                    r.ColourType = body[9];
                    // Compression, filter method and interlace must be zero, because Unfilter
                    // reads plain rows from top to bottom.
                    Assert.Equal([0, 0, 0], body[10..13]);
                    break;
                case "acTL":
                    r.DeclaredFrames = BinaryPrimitives.ReadInt32BigEndian(body);
                    r.Plays = BinaryPrimitives.ReadInt32BigEndian(body.AsSpan(4));
                    break;
                case "fcTL":
                    r.Sequence.Add(BinaryPrimitives.ReadInt32BigEndian(body));
                    // Each frame must have the full image size, since Unfilter is given that one
                    // size for all of them.
                    Assert.Equal(r.Width, BinaryPrimitives.ReadInt32BigEndian(body.AsSpan(4)));
                    Assert.Equal(r.Height, BinaryPrimitives.ReadInt32BigEndian(body.AsSpan(8)));
                    r.Controls.Add((BinaryPrimitives.ReadUInt16BigEndian(body.AsSpan(20)), BinaryPrimitives.ReadUInt16BigEndian(body.AsSpan(22)), body[24], body[25]));
                    data = new MemoryStream();
                    pending.Add(data);
                    break;
                case "IDAT":
                    // An IDAT with no fcTL before it opens the only stream of a still. Further
                    // IDAT chunks append to the same stream, as their bodies form one zlib stream.
                    if (data == null) { data = new MemoryStream(); pending.Add(data); }
                    data.Write(body);
                    break;
                case "fdAT":
                    r.Sequence.Add(BinaryPrimitives.ReadInt32BigEndian(body));
                    // The first four bytes are the sequence number and would corrupt the zlib
                    // stream if they were copied.
                    data!.Write(body, 4, body.Length - 4);
                    break;
                case "tEXt":
                {
                    int z = Array.IndexOf(body, (byte)0);
                    r.Text[Encoding.Latin1.GetString(body, 0, z)] = Encoding.Latin1.GetString(body, z + 1, body.Length - z - 1);
                    break;
                }
                case "iTXt":
                {
                    int z = Array.IndexOf(body, (byte)0);
                    // A flag byte and a method byte follow the keyword's zero, so the language tag
                    // starts at z + 3. For "Title", z is 5 and the search starts at 8.
                    int lang = Array.IndexOf(body, (byte)0, z + 3);
                    int translated = Array.IndexOf(body, (byte)0, lang + 1);
                    Assert.Equal(0, body[z + 1]); // not compressed
                    r.Text[Encoding.Latin1.GetString(body, 0, z)] = Encoding.UTF8.GetString(body, translated + 1, body.Length - translated - 1);
                    break;
                }
            }
        }
        Assert.Equal("IEND", r.ChunkOrder[^1]);
        int channels = r.ColourType switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"colour type {r.ColourType}") };
        foreach (var f in pending) r.Frames.Add(Unfilter(Inflate(f.ToArray()), r.Width, r.Height, channels));
        return r;
    }

    private static byte[] Inflate(byte[] zlib)
    {
        using var input = new ZLibStream(new MemoryStream(zlib), CompressionMode.Decompress);
        using var output = new MemoryStream();
        input.CopyTo(output);
        return output.ToArray();
    }

    private static byte[] Unfilter(byte[] raw, int w, int h, int channels)
    {
        int stride = w * channels;
        // Each row carries one filter byte ahead of its samples. At 67 by 41 in RGB that makes 41
        // * 202 = 8282 bytes.
        Assert.Equal(h * (stride + 1), raw.Length);
        var rows = new byte[h * stride];
        for (int y = 0; y < h; y++)
        {
            int filter = raw[y * (stride + 1)];
            for (int i = 0; i < stride; i++)
            {
                // Neighbours come from the rows already rebuilt, not from the filtered input, and
                // count as zero outside the image. The left one is the same channel of the
                // previous pixel.
                int left = i >= channels ? rows[y * stride + i - channels] : 0;
                int up = y > 0 ? rows[(y - 1) * stride + i] : 0;
                int corner = i >= channels && y > 0 ? rows[(y - 1) * stride + i - channels] : 0;
                int predictor = filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => PaethOf(left, up, corner),
                    _ => throw new InvalidDataException($"filter {filter}"),
                };
                // The sum wraps at 256, as the filters require: 200 + 100 is stored as 44.
                rows[y * stride + i] = (byte)(raw[y * (stride + 1) + 1 + i] + predictor);
            }
        }
        var rgba = new byte[w * h * 4];
        for (int p = 0; p < w * h; p++)
        {
            for (int c = 0; c < 3; c++) rgba[p * 4 + c] = rows[p * channels + c];
            rgba[p * 4 + 3] = channels == 4 ? rows[p * channels + 3] : (byte)255;
        }
        return rgba;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20 and 15
    /// the estimate is 15, so c is returned.
    /// </summary>
    private static int PaethOf(int a, int b, int c)
    {
        int p = a + b - c;
        int da = Math.Abs(p - a), db = Math.Abs(p - b), dc = Math.Abs(p - c);
        if (da <= db && da <= dc) return a;
        return db <= dc ? b : c;
    }
}
