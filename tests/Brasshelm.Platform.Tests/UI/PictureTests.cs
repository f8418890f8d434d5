/*
 * Checks the Picture class and the code that paints pictures: registered icons, panels with slice
 * borders, and painter output. A painted picture remembers its paint function, so it can let go of
 * its pixels and paint them again when they are next read; a picture given its bytes has nothing
 * to repaint from and keeps them. The tests move pictures between these states with ReleasePixels,
 * SetPixels and MarkChanged. PngPixels and Crc decode the PNG output independently of the encoder,
 * so the dumps can be compared pixel by pixel.
 */
using System.IO.Compression;
using Brasshelm.Platform.Rendering;
using Brasshelm.Platform.UI;

namespace Brasshelm.Platform.Tests.UI;

/// <summary>
/// xUnit makes a new instance for each test case, so each gets its own engine, and icons registered
/// by one test do not reach the next.
/// </summary>
public class PictureTests : IDisposable
{
    // icons are registered per engine
    private readonly Engine _engine = new(new SeededRandom(1));

    public void Dispose() => _engine.Dispose();

    /// <summary>A plain disc, registered by the tests in place of a game's icons.</summary>
    internal const string TestIcon = "test_disc";

    /// <summary>
    /// Registers with the engine that is current at the time, so an engine must exist before this
    /// is called.
    /// </summary>
    internal static void RegisterTestIcon() =>
        Icons.Register(TestIcon, DiscPainter);

    /// <summary>
    /// Shapes are drawn around an origin at the centre of the icon, which leaves the corners clear
    /// and the middle filled.
    /// </summary>
    private static readonly Action<Painter> DiscPainter = p => p.Fill(Shapes.Circle(System.Numerics.Vector2.Zero, 0.8f), Colour.White);

    [Fact]
    public void A_registered_icon_is_painted_in_its_square_once_per_name_and_size_and_an_unknown_name_is_logged()
    {
        RegisterTestIcon();
        Assert.Contains(TestIcon, Icons.Names);
        var p = Icons.Get(TestIcon, 64);
        Assert.Equal((64, 64), (p.Width, p.Height));
        Assert.Equal(TestIcon, p.Name);
        Assert.True(p.GetPixel(0, 0).A < 0.1f);
        Assert.True(p.GetPixel(32, 32).A > 0.9f);
        // Name and size together are the key: the same pair gives back the same object, another
        // size a picture of its own.
        Assert.Same(Icons.Get(TestIcon, 48), Icons.Get(TestIcon, 48));
        Assert.NotSame(Icons.Get(TestIcon, 48), Icons.Get(TestIcon, 96));
        using var logs = new LogCapture();
        var none = Icons.Get("no_such_icon", 16);
        Assert.Contains("ui: no icon named \"no_such_icon\"", logs.Errors.Select(e => e));
        // Index i * 4 + 3 is the alpha byte of pixel i. An unknown name gives a fully clear
        // picture of the size asked for, not null or an exception.
        Assert.All(Enumerable.Range(0, 16 * 16), i => Assert.Equal(0, none.Pixels[i * 4 + 3]));
    }

    [Fact]
    public void An_icon_registered_in_one_engine_is_unknown_to_another()
    {
        RegisterTestIcon();
        // Making an engine also makes it current, so the next question goes to this one until
        // MakeCurrent switches back.
        using var other = new Engine(new SeededRandom(1));
        Assert.False(Icons.Has(TestIcon));
        _engine.MakeCurrent();
        Assert.True(Icons.Has(TestIcon));
    }

    [Fact]
    public void A_name_registered_again_paints_with_the_new_painter()
    {
        const string name = "test_swapped";
        Icons.Register(name, p => p.Fill(Shapes.Circle(System.Numerics.Vector2.Zero, 0.2f), Colour.White));
        // Pixel (4, 16) lies about 11.5 pixels left of the centre of a 32-pixel icon: outside the
        // small disc here and inside the large one below.
        Assert.True(Icons.Get(name, 32).GetPixel(4, 16).A < 0.1f);
        // The same name and size have just been fetched, so registering again must also drop the
        // picture kept for them.
        Icons.Register(name, p => p.Fill(Shapes.Circle(System.Numerics.Vector2.Zero, 0.95f), Colour.White));
        Assert.True(Icons.Get(name, 32).GetPixel(4, 16).A > 0.9f);
    }

    [Fact]
    public void A_panel_has_its_border_round_corners_and_a_slice_border_that_keeps_them()
    {
        var top = Colour.Hex(0x60C050);
        var p = Icons.Panel(200, 80, 20, top, Colour.Hex(0x207020), Colour.Black, 4);
        Assert.True(p.GetPixel(0, 0).A < 0.05f);                 // rounded corner
        Assert.True(p.GetPixel(100, 1).A > 0.95f);               // the border runs along the edge
        Assert.True(p.GetPixel(100, 1).G < 0.1f);
        var inside = p.GetPixel(100, 12);
        Assert.True(inside.G > inside.R && inside.G > 0.5f);     // the top of the gradient
        Assert.True(p.GetPixel(100, 70).G < inside.G);           // darker towards the bottom
        // The margin of 26 is wider than the corner radius of 20 plus the border of 4, so
        // stretching the middle does not touch the rounded part.
        Assert.Equal((26, 26, 26, 26), p.SliceBorder);
    }

    [Fact]
    public void A_panel_only_drawn_sliced_is_painted_narrow_with_the_same_sides_and_middle()
    {
        var full = Icons.Panel(300, 90, 18, Colour.Hex(0x3A4652), Colour.Hex(0x1D242B), Colour.Hex(0x0C0F12), 4);
        var narrow = Icons.Panel(300, 90, 18, Colour.Hex(0x3A4652), Colour.Hex(0x1D242B), Colour.Hex(0x0C0F12), 4, sliced: true);
        Assert.Equal(full.SliceBorder, narrow.SliceBorder);
        Assert.Equal(full.Height, narrow.Height);
        // The full panel is 300 wide, so the narrow one must stay under 75 and still have at least
        // one middle column to stretch.
        Assert.True(narrow.Width < full.Width / 4);
        var (left, _, right, _) = narrow.SliceBorder;
        Assert.True(left + right < narrow.Width);
        for (int y = 0; y < full.Height; y++)
        {
            for (int x = 0; x < left; x++) Assert.Equal(full.GetPixel(x, y), narrow.GetPixel(x, y));
            // Counted from the right edge of each picture, because their widths differ.
            for (int x = 0; x < right; x++) Assert.Equal(full.GetPixel(full.Width - 1 - x, y), narrow.GetPixel(narrow.Width - 1 - x, y));
            // every middle column is the full panel's middle: stretching them gives the same picture
            for (int x = left; x < narrow.Width - right; x++) Assert.Equal(full.GetPixel(full.Width / 2, y), narrow.GetPixel(x, y));
        }
    }

    /// <summary>Every way a picture comes painted: each must paint the same bytes again after letting go of them.</summary>
    public static TheoryData<string> PaintedKinds => new() { "icon", "panel", "sliced panel", "pixels" };

    /// <summary>
    /// The "icon" kind needs the test icon registered first. The last arm serves "pixels", with a
    /// colour that varies by position so that misplaced pixels would show.
    /// </summary>
    private static Picture MakePainted(string kind) => kind switch
    {
        "icon" => Icons.Make(TestIcon, 40),
        "panel" => Icons.Panel(90, 60, 14, Colour.Hex(0x60C050), Colour.Hex(0x207020), Colour.Black, 3),
        "sliced panel" => Icons.Panel(400, 70, 12, Colour.Hex(0x3A4652), Colour.Hex(0x1D242B), Colour.Hex(0x0C0F12), 2, sliced: true),
        _ => Painter.PaintedPixels(30, 20, p => p.Fill(Shapes.Circle(new System.Numerics.Vector2(15, 10), 8), c => new Colour(c.X / 30f, c.Y / 20f, 0.5f, 0.8f))),
    };

    [Theory]
    [MemberData(nameof(PaintedKinds))]
    public void A_painted_picture_that_let_go_of_its_pixels_reads_back_the_same_bytes(string kind)
    {
        RegisterTestIcon();
        var pic = MakePainted(kind);
        // A copy, so the comparison does not depend on an array the picture lets go of or reuses.
        var before = (byte[])pic.Pixels.Clone();
        int version = pic.Version;
        Assert.True(pic.IsPainted);
        Assert.True(pic.ReleasePixels());
        Assert.False(pic.HoldsPixels);
        Assert.False(pic.ReleasePixels());   // nothing left to let go
        Assert.Equal(before, pic.Pixels);
        Assert.True(pic.HoldsPixels);
        Assert.Equal(version, pic.Version);  // the same bytes: nothing to upload again
        Assert.True(pic.ReleasePixels());
        // The pixels were let go again just before, so ToPng has to get them repainted by itself.
        // Decoded pixels are compared with those of a plain picture made from the saved bytes.
        Assert.Equal(PngPixels(new Picture(pic.Width, pic.Height, before).ToPng(), pic.Width, pic.Height), PngPixels(pic.ToPng(), pic.Width, pic.Height));
    }

    [Fact]
    public void A_picture_given_its_bytes_never_lets_go_of_them()
    {
        // Width 8, height 4 and four bytes a pixel: 128 bytes.
        var bytes = new byte[8 * 4 * 4];
        Picture[] plain =
        [
            new Picture(8, 4, bytes),
            new Picture(8, 4),
            Picture.Solid(8, 4, Colour.White),
            Painter.Pixels(8, 4).ToPicture(),
        ];
        foreach (var pic in plain)
        {
            Assert.False(pic.IsPainted);
            Assert.False(pic.ReleasePixels());
            Assert.True(pic.HoldsPixels);
        }
        // The picture holds the caller's own array, not a copy, so later writes to that array show
        // in the picture.
        Assert.Same(bytes, plain[0].Pixels);
    }

    [Fact]
    public void A_painted_picture_changed_by_set_pixels_or_in_place_keeps_the_change_from_then_on()
    {
        int paints = 0;
        // Counts its calls, so the test can tell a repaint from a read of bytes still held.
        byte[] Paint() { paints++; return new byte[4 * 4 * 4]; }

        var replaced = Picture.Painted(4, 4, Paint);
        var other = Enumerable.Repeat((byte)200, 2 * 3 * 4).ToArray();
        // The new bytes may have another size: 2 by 3 replaces 4 by 4. They also end the picture's
        // painted state, since its paint function no longer describes it.
        replaced.SetPixels(2, 3, other);
        Assert.False(replaced.IsPainted);
        Assert.False(replaced.ReleasePixels());
        Assert.Same(other, replaced.Pixels);
        Assert.Equal(1, replaced.Version);

        // edited in place after a release: the read paints, the edit lands in those bytes and stays
        var edited = Picture.Painted(4, 4, Paint);
        edited.ReleasePixels();
        edited.Pixels[5] = 77;
        // Tells the picture that its bytes differ from what painting would give. From then on
        // ReleasePixels refuses, which keeps the 77 from being painted over.
        edited.MarkChanged();
        Assert.False(edited.ReleasePixels());
        Assert.Equal(77, edited.Pixels[5]);
        // One paint for each of the two pictures when made, and one for the read after the
        // release.
        Assert.Equal(3, paints);
    }

    [Fact]
    public void A_paint_function_of_the_wrong_size_is_refused()
    {
        Assert.Throws<ArgumentException>(() => Picture.Painted(4, 4, () => new byte[10]));
        int calls = 0;
        // The first call gives the right 4 * 4 * 4 = 64 bytes, so making the picture succeeds; the
        // repaint gives 60. The size is checked each time, but a failure on reading is an
        // InvalidOperationException.
        var shrinking = Picture.Painted(4, 4, () => new byte[++calls == 1 ? 64 : 60]);
        shrinking.ReleasePixels();
        Assert.Throws<InvalidOperationException>(() => shrinking.Pixels);
    }

    [Fact]
    public void Png_and_ppm_dumps_hold_the_pixels()
    {
        var p = new Picture(3, 2, new byte[]
        {
            255, 0, 0, 255,   0, 255, 0, 128,   0, 0, 255, 0,
            10, 20, 30, 40,   50, 60, 70, 80,   90, 100, 110, 255,
        });
        var png = p.ToPng();
        // The fixed eight-byte signature that opens a PNG file.
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        Assert.Equal(p.Pixels, PngPixels(png, 3, 2));

        var ppm = p.ToPpm(Colour.White);
        Assert.StartsWith("P6\n3 2\n255\n", System.Text.Encoding.ASCII.GetString(ppm, 0, 11));
        // The header takes 11 bytes and each pixel three, so pixel 0 starts at 11 and pixel 2 at
        // 17. PPM has no alpha, hence the background colour.
        Assert.Equal(new byte[] { 255, 0, 0 }, ppm[11..14]);       // opaque red stays red
        Assert.Equal(new byte[] { 255, 255, 255 }, ppm[17..20]);   // fully clear shows the background
    }

    /// <summary>Reads back the chunks, checking each CRC, and inflates the unfiltered rows.</summary>
    private static byte[] PngPixels(byte[] png, int w, int h)
    {
        var idat = new MemoryStream();
        // Starts after the signature.
        int at = 8;
        while (at < png.Length)
        {
            // A chunk is a big-endian length, a four-letter type, the data and a CRC. The length
            // counts the data only.
            int len = png[at] << 24 | png[at + 1] << 16 | png[at + 2] << 8 | png[at + 3];
            string type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            uint crc = (uint)(png[at + 8 + len] << 24 | png[at + 9 + len] << 16 | png[at + 10 + len] << 8 | png[at + 11 + len]);
            // The CRC covers the type and the data but not the length, hence 4 + len bytes from at
            // + 4.
            Assert.Equal(Crc(png.AsSpan(at + 4, 4 + len)), crc);
            // Image data may be split over several IDAT chunks that form one zlib stream, so they
            // are joined before inflating.
            if (type == "IDAT") idat.Write(png, at + 8, len);
            // Twelve bytes surround the data: four each for length, type and CRC.
            at += 12 + len;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        var pixels = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            // Each row starts with a filter byte, so a picture 3 wide has rows of 13 bytes. Only
            // filter 0 is understood here; an encoder using another filter would fail at this
            // check.
            Assert.Equal(0, rows[y * (w * 4 + 1)]);
            Array.Copy(rows, y * (w * 4 + 1) + 1, pixels, y * w * 4, w * 4);
        }
        return pixels;
    }

    private static uint Crc(ReadOnlySpan<byte> data)
    {
        // The CRC-32 that PNG uses, worked bit by bit from the low end: it starts with all bits
        // set and is inverted at the end.
        uint c = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFF;
    }
}
