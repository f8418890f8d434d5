using Brasshelm.Platform.UI;
using Brasshelm.Platform.Web;
using SkiaSharp;

namespace Brasshelm.Platform.Tests.Web;

public class ImageDecoderTests
{
    private static byte[] Jpeg(int w, int h)
    {
        using var surface = SKSurface.Create(new SKImageInfo(w, h));
        surface.Canvas.Clear(new SKColor(200, 40, 20));
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Jpeg, 90);
        return data.ToArray();
    }

    [Fact]
    public void A_JPEG_and_a_PNG_become_RGBA_pictures()
    {
        Assert.True(ImageDecoder.TryDecode(Jpeg(64, 32), "j", out var j, out _));
        Assert.Equal((64, 32), (j!.Width, j.Height));
        var c = j.GetPixel(10, 10);
        // Red 200 is about 0.78. The range leaves room for JPEG loss, while alpha must be exactly
        // 1.
        Assert.InRange(c.R, 0.7f, 0.85f);
        Assert.Equal(1f, c.A);

        var src = Picture.Solid(5, 3, new Brasshelm.Platform.Rendering.Colour(0, 1, 0, 0.5f));
        Assert.True(ImageDecoder.TryDecode(src.ToPng(), "p", out var p, out _));
        // PNG is lossless, so the bytes must match exactly, even at half alpha.
        Assert.Equal(src.Pixels, p!.Pixels);
    }

    [Theory]
    [InlineData("gif", "not a JPEG or PNG image")]
    [InlineData("empty", "not a JPEG or PNG image")]
    [InlineData("truncated jpeg", "image")]
    [InlineData("wide png", "image of 2049 x 1 is over 2048 x 2048")]
    [InlineData("tall jpeg", "image of 16 x 3000 is over 2048 x 2048")]
    public void Other_bytes_are_refused_with_a_reason(string kind, string reason)
    {
        // The cut JPEG keeps its first 400 bytes and so its signature, and must fail later than
        // the GIF does. The oversized ones break the limit on one side only: 2049 is a single
        // pixel too wide.
        byte[] data = kind switch
        {
            "gif" => "GIF89a\x01\x00\x01\x00"u8.ToArray(),
            "empty" => Array.Empty<byte>(),
            "truncated jpeg" => Jpeg(200, 200)[..400],
            "wide png" => Picture.Solid(2049, 1, Brasshelm.Platform.Rendering.Colour.White).ToPng(),
            _ => Jpeg(16, 3000),
        };
        Assert.False(ImageDecoder.TryDecode(data, kind, out var picture, out string error));
        Assert.Null(picture);
        // Only the start is compared, so the reason may go on with further detail.
        Assert.StartsWith(reason, error);
    }

    [Fact]
    public void A_downloaded_picture_lets_go_of_its_pixels_once_held_and_decodes_the_same_ones_again()
    {
        var src = Picture.Solid(7, 4, new Brasshelm.Platform.Rendering.Colour(0.2f, 0.4f, 0.6f, 1f));
        Assert.True(ImageDecoder.TryDecodeReleasable(src.ToPng(), "p", out var p, out _));
        var first = p!.Pixels;
        Assert.True(p.ReleasePixels());
        Assert.False(p.HoldsPixels);
        Assert.Equal(first, p.Pixels);
        Assert.Equal(src.Pixels, p.Pixels);
    }
}
