/*
 * Decodes a PNG into one flat array of RGB bytes, top row first, which the indexer and the colour
 * statistics then read. Load walks the chunks, joins the compressed data, inflates it and undoes
 * the row filters, each row building on the one restored before it. Alpha is dropped, not blended.
 * Rectangles include x0 and y0 and exclude x1 and y1.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Brasshelm.Desktop.Tests;

/// <summary>A small PNG reader for the screenshots (8-bit grey, RGB or RGBA, not interlaced).</summary>
internal sealed class PngImage
{
    public int Width { get; private init; }
    public int Height { get; private init; }
    private byte[] _rgb = Array.Empty<byte>();

    public (int R, int G, int B) this[int x, int y]
    {
        get
        {
            // Keep x below Width, as just the array's bounds are checked: with Width 10, (10, 0)
            // gives index 30, which is pixel (0, 1).
            int i = (y * Width + x) * 3;
            return (_rgb[i], _rgb[i + 1], _rgb[i + 2]);
        }
    }

    public static PngImage Load(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 8 || bytes[1] != 'P' || bytes[2] != 'N' || bytes[3] != 'G') throw new InvalidDataException("not a PNG");
        int pos = 8, w = 0, h = 0, colourType = 0;
        // Image data may be split over several IDAT chunks that form a single zlib stream, so they
        // are joined before inflating.
        using var idat = new MemoryStream();
        while (pos + 8 <= bytes.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(bytes, pos + 4, 4);
            var data = bytes.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                w = BinaryPrimitives.ReadInt32BigEndian(data);
                h = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced PNGs");
                colourType = data[9];
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            // Beside its data a chunk has 4 bytes each of length, type and checksum. A 13-byte
            // IHDR moves pos from 8 to 33.
            pos += 12 + len;
        }
        // Type 4 is grey with alpha. Palette images (type 3) are refused, since their bytes are
        // indices and not colours.
        int channels = colourType switch { 0 => 1, 2 => 3, 4 => 2, 6 => 4, _ => throw new InvalidDataException($"colour type {colourType}") };
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = w * channels;
        // A filter byte precedes each row: an RGB image 3 pixels wide has a stride of 9 and takes
        // 10 bytes a row.
        var raw = new byte[(stride + 1) * h];
        int read = 0;
        // A read may return fewer bytes than asked for, so it repeats until the buffer is full.
        while (read < raw.Length)
        {
            int n = z.Read(raw, read, raw.Length - read);
            if (n == 0) throw new InvalidDataException("short image data");
            read += n;
        }
        var cur = new byte[stride];
        // Starts as zeros, which is what the filters expect above the first row.
        var prev = new byte[stride];
        var rgb = new byte[w * h * 3];
        for (int y = 0; y < h; y++)
        {
            int f = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // Left, above and above-left, one whole pixel back. The left value must already be
                // restored, so the row is worked from left to right.
                int a = i >= channels ? cur[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                int add = f switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"filter {f}"),
                };
                // The cast wraps modulo 256, as PNG filters require: 250 + 10 gives 4.
                cur[i] = (byte)(cur[i] + add);
            }
            for (int x = 0; x < w; x++)
            {
                int o = (y * w + x) * 3;
                if (channels < 3) { rgb[o] = rgb[o + 1] = rgb[o + 2] = cur[x * channels]; }
                else { rgb[o] = cur[x * channels]; rgb[o + 1] = cur[x * channels + 1]; rgb[o + 2] = cur[x * channels + 2]; }
            }
            (prev, cur) = (cur, prev);
        }
        return new PngImage { Width = w, Height = h, _rgb = rgb };
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, ties going to a, then b. For 10, 20 and 12 the
    /// estimate is 18, so 20 wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>The mean colour of a rectangle.</summary>
    public (double R, double G, double B) Mean(int x0, int y0, int x1, int y1)
    {
        double r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var p = this[x, y];
                r += p.R; g += p.G; b += p.B; n++;
            }
        // An empty rectangle divides zero by zero and yields NaN.
        return (r / n, g / n, b / n);
    }

    /// <summary>How many pixels of a rectangle pass a test.</summary>
    public int Count(int x0, int y0, int x1, int y1, Func<int, int, int, bool> test)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var p = this[x, y];
                if (test(p.R, p.G, p.B)) n++;
            }
        return n;
    }

    public int DistinctColours()
    {
        var set = new HashSet<int>();
        // Packs each pixel into one integer so that equal colours collide in the set: (1, 2, 3)
        // becomes 66051.
        for (int i = 0; i < _rgb.Length; i += 3) set.Add(_rgb[i] << 16 | _rgb[i + 1] << 8 | _rgb[i + 2]);
        return set.Count;
    }
}
