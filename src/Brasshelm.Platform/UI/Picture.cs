using System.IO.Compression;
using System.Text;
using Brasshelm.Platform.Imaging;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Platform.UI;

/// <summary>
/// An RGBA picture in memory (8 bits per channel, straight alpha, rows from the top). Made by code
/// (icons, panels) or from decoded network images. The renderer uploads it once per
/// (<see cref="Id"/>, <see cref="Version"/>): change the pixels, then call <see cref="MarkChanged"/>.
/// A picture made by <see cref="Painted"/> knows how to paint itself again, so once its pixels are
/// held elsewhere (a texture) it may let go of them (<see cref="ReleasePixels"/>); reading them
/// afterwards paints the same bytes again. Pictures given their bytes never let go of them.
/// </summary>
public sealed class Picture
{
    public const int MaxSide = 4096;

    private static int _nextId;

    public Picture(int width, int height, byte[] pixels, string name = "")
    {
        Check(width, height, pixels);
        Width = width;
        Height = height;
        _pixels = pixels;
        Name = name;
        Id = Interlocked.Increment(ref _nextId);
    }

    public Picture(int width, int height, string name = "") : this(width, height, NewPixels(width, height), name) { }

    private Picture(int width, int height, Func<byte[]> paint, string name) : this(width, height, paint(), name)
    {
        _paint = paint;
        _gate = new Lock();
    }

    /// <summary>
    /// A picture painted by <paramref name="paint"/>, which is called now and again whenever the pixels
    /// are read after <see cref="ReleasePixels"/>: it must give the same bytes every time (a pure
    /// function of what it captured), <paramref name="width"/> x <paramref name="height"/> RGBA.
    /// </summary>
    public static Picture Painted(int width, int height, Func<byte[]> paint, string name = "")
    {
        ArgumentNullException.ThrowIfNull(paint);
        return new Picture(width, height, paint, name);
    }

    private byte[]? _pixels;
    /// <summary>Paints the pixels again after a release; null for pictures given their bytes (and once changed).</summary>
    private Func<byte[]>? _paint;
    private readonly Lock? _gate;

    public int Id { get; }
    public string Name { get; }
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>The RGBA bytes; a painted picture that let go of them paints them again here.</summary>
    public byte[] Pixels => Volatile.Read(ref _pixels) ?? Repaint();

    /// <summary>Made by a paint function (and not changed since), so its pixels can be let go and painted again.</summary>
    public bool IsPainted => Volatile.Read(ref _paint) != null;

    /// <summary>The pixels are in memory now (false only for a painted picture after <see cref="ReleasePixels"/>).</summary>
    public bool HoldsPixels => Volatile.Read(ref _pixels) != null;

    /// <summary>Goes up on every change of the pixels (not on a release: the bytes stay the same).</summary>
    public int Version { get; private set; }
    /// <summary>Pixels at each edge (left, top, right, bottom) kept unstretched when drawn sliced, e.g. rounded corners.</summary>
    public (int Left, int Top, int Right, int Bottom) SliceBorder { get; set; }
    public float Aspect => Height == 0 ? 1f : Width / (float)Height;

    /// <summary>
    /// Lets go of the pixels of a painted picture; reading them again paints them again. Pictures
    /// given their bytes keep them. Whoever edits a painted picture's pixels in place must call
    /// <see cref="MarkChanged"/> before anything can release it, which keeps the edit.
    /// </summary>
    /// <returns>Whether the pixels were let go.</returns>
    public bool ReleasePixels()
    {
        if (_gate == null) return false;
        lock (_gate)
        {
            if (_paint == null || _pixels == null) return false;
            _pixels = null;
            return true;
        }
    }

    private byte[] Repaint()
    {
        // only a painted picture is ever without its pixels
        lock (_gate!)
        {
            if (_pixels != null) return _pixels;
            var bytes = _paint!();
            if (bytes.Length != Width * Height * 4)
                throw new InvalidOperationException($"{this} painted {bytes.Length} bytes, not {Width * Height * 4}");
            return _pixels = bytes;
        }
    }

    /// <summary>The pixels were changed in place: the renderer uploads them again. A painted picture keeps them from now on.</summary>
    public void MarkChanged()
    {
        MakePlain(Pixels);
        Version++;
    }

    /// <summary>Replaces the pixels (and size) in place; the renderer uploads the new ones. A painted picture keeps them from now on.</summary>
    public void SetPixels(int width, int height, byte[] pixels)
    {
        Check(width, height, pixels);
        Width = width;
        Height = height;
        MakePlain(pixels);
        Version++;
    }

    private void MakePlain(byte[] pixels)
    {
        if (_gate == null) { _pixels = pixels; return; }
        lock (_gate)
        {
            _pixels = pixels;
            _paint = null;
        }
    }

    public Colour GetPixel(int x, int y)
    {
        var px = Pixels;
        int i = (y * Width + x) * 4;
        return Colour.FromBytes(px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    public static Picture Solid(int width, int height, Colour c, string name = "")
    {
        var p = new Picture(width, height, name);
        var px = p.Pixels;
        var (r, g, b, a) = ToBytes(c);
        for (int i = 0; i < px.Length; i += 4)
        {
            px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a;
        }
        return p;
    }

    internal static (byte, byte, byte, byte) ToBytes(Colour c) =>
        (B(c.R), B(c.G), B(c.B), B(c.A));

    private static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static byte[] NewPixels(int width, int height)
    {
        CheckSize(width, height);
        return new byte[width * height * 4];
    }

    private static void CheckSize(int width, int height)
    {
        if (width < 1 || height < 1 || width > MaxSide || height > MaxSide)
            throw new ArgumentException($"picture size {width} x {height} is outside 1..{MaxSide}");
    }

    private static void Check(int width, int height, byte[] pixels)
    {
        CheckSize(width, height);
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.Length != width * height * 4)
            throw new ArgumentException($"picture {width} x {height} needs {width * height * 4} bytes of RGBA, got {pixels.Length}");
    }

    // ---- for looking at pixels outside the program ----

    /// <summary>A binary PPM (P6) of the picture laid over <paramref name="background"/> (PPM has no alpha).</summary>
    public byte[] ToPpm(Colour? background = null)
    {
        var bg = background ?? new Colour(0.5f, 0.5f, 0.5f);
        var header = Encoding.ASCII.GetBytes($"P6\n{Width} {Height}\n255\n");
        var data = new byte[header.Length + Width * Height * 3];
        header.CopyTo(data, 0);
        int o = header.Length;
        var px = Pixels;
        for (int i = 0; i < Width * Height; i++)
        {
            float a = px[i * 4 + 3] / 255f;
            data[o++] = (byte)MathF.Round(px[i * 4] * a + bg.R * 255f * (1 - a));
            data[o++] = (byte)MathF.Round(px[i * 4 + 1] * a + bg.G * 255f * (1 - a));
            data[o++] = (byte)MathF.Round(px[i * 4 + 2] * a + bg.B * 255f * (1 - a));
        }
        return data;
    }

    /// <summary>A PNG (8-bit RGBA) of the picture.</summary>
    public byte[] ToPng()
    {
        using var ms = new MemoryStream();
        ms.Write(PngChunks.Signature);
        PngChunks.Write(ms, "IHDR", PngChunks.Header(Width, Height, 6));
        using (var raw = new MemoryStream())
        {
            using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            {
                int stride = Width * 4;
                var px = Pixels;
                for (int y = 0; y < Height; y++)
                {
                    z.WriteByte(0); // no filter
                    z.Write(px, y * stride, stride);
                }
            }
            PngChunks.Write(ms, "IDAT", raw.ToArray());
        }
        PngChunks.Write(ms, "IEND", []);
        return ms.ToArray();
    }

    public override string ToString() => $"Picture({(Name.Length > 0 ? Name : "#" + Id)}, {Width} x {Height}, v{Version})";
}
