using System.Runtime.InteropServices;
using Brasshelm.Platform.UI;
using SkiaSharp;

namespace Brasshelm.Platform.Web;

/// <summary>
/// Turns downloaded bytes into a <see cref="Picture"/> of raw RGBA pixels. Only JPEG and PNG are
/// accepted, recognised by their first bytes and again by the codec, and only up to
/// <see cref="MaxSide"/> pixels a side, checked from the header before any pixel is decoded.
/// </summary>
public static class ImageDecoder
{
    public const int MaxSide = 2048;

    private static readonly byte[] JpegMagic = { 0xFF, 0xD8, 0xFF };
    private static readonly byte[] PngMagic = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    public static bool TryDecode(byte[] data, string name, out Picture? picture, out string error)
    {
        picture = null;
        if (!TryDecodePixels(data, out int w, out int h, out var pixels, out error)) return false;
        picture = new Picture(w, h, pixels!, name);
        return true;
    }

    /// <summary>
    /// As <see cref="TryDecode"/>, but the picture may let go of its pixels once they are held
    /// elsewhere (the renderer's texture), as a painted one does: it keeps the encoded bytes, at most
    /// the body cap of a picture, and decodes them again if the pixels are ever read after that.
    /// </summary>
    public static bool TryDecodeReleasable(byte[] data, string name, out Picture? picture, out string error)
    {
        picture = null;
        if (!TryDecodePixels(data, out int w, out int h, out var pixels, out error)) return false;
        byte[]? first = pixels;
        picture = Picture.Painted(w, h, () => Interlocked.Exchange(ref first, null) ?? Again(data, w, h), name);
        return true;
    }

    /// <summary>The same bytes decoded again (they decoded once, so they do again).</summary>
    private static byte[] Again(byte[] data, int w, int h) =>
        TryDecodePixels(data, out _, out _, out var pixels, out _) ? pixels! : new byte[w * h * 4];

    private static bool TryDecodePixels(byte[] data, out int width, out int height, out byte[]? pixels, out string error)
    {
        width = height = 0;
        pixels = null;
        var span = data.AsSpan();
        SKEncodedImageFormat expected;
        if (span.StartsWith(JpegMagic)) expected = SKEncodedImageFormat.Jpeg;
        else if (span.StartsWith(PngMagic)) expected = SKEncodedImageFormat.Png;
        else { error = "not a JPEG or PNG image"; return false; }
        // The size from the header, before the codec is given the bytes.
        var size = expected == SKEncodedImageFormat.Png ? PngSize(span) : JpegSize(span);
        if (size is not var (hw, hh)) { error = $"image header of {expected} cannot be read"; return false; }
        if (hw < 1 || hh < 1 || hw > MaxSide || hh > MaxSide) { error = $"image of {hw} x {hh} is over {MaxSide} x {MaxSide}"; return false; }

        try
        {
            using var stream = new SKMemoryStream(data);
            using var codec = SKCodec.Create(stream, out var result);
            if (codec == null) { error = $"image cannot be read ({result})"; return false; }
            if (codec.EncodedFormat != expected) { error = $"image is {codec.EncodedFormat}, not {expected}"; return false; }
            int w = codec.Info.Width, h = codec.Info.Height;
            if (w != hw || h != hh) { error = $"image is {w} x {h}, its header said {hw} x {hh}"; return false; }

            var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            var bytes = new byte[w * h * 4];
            var pin = GCHandle.Alloc(bytes, GCHandleType.Pinned);
            SKCodecResult decoded;
            try { decoded = codec.GetPixels(info, pin.AddrOfPinnedObject()); }
            finally { pin.Free(); }
            if (decoded != SKCodecResult.Success) { error = $"image is damaged ({decoded})"; return false; }
            (width, height, pixels) = (w, h, bytes);
            error = "";
            return true;
        }
        catch (Exception e)
        {
            error = $"image cannot be read ({e.GetType().Name})";
            return false;
        }
    }

    /// <summary>Width and height from a PNG's first chunk, which must be IHDR.</summary>
    internal static (int W, int H)? PngSize(ReadOnlySpan<byte> d)
    {
        if (d.Length < 24 || d[12] != 'I' || d[13] != 'H' || d[14] != 'D' || d[15] != 'R') return null;
        long w = (long)d[16] << 24 | (long)d[17] << 16 | (long)d[18] << 8 | d[19];
        long h = (long)d[20] << 24 | (long)d[21] << 16 | (long)d[22] << 8 | d[23];
        return ((int)Math.Min(w, int.MaxValue), (int)Math.Min(h, int.MaxValue));
    }

    /// <summary>Width and height from a JPEG's first start-of-frame segment.</summary>
    internal static (int W, int H)? JpegSize(ReadOnlySpan<byte> d)
    {
        int i = 2;
        while (i + 3 < d.Length)
        {
            if (d[i] != 0xFF) return null;
            byte marker = d[i + 1];
            if (marker == 0xFF) { i++; continue; }
            if (marker is 0xD8 or 0x01 or (>= 0xD0 and <= 0xD7)) { i += 2; continue; }
            int length = d[i + 2] << 8 | d[i + 3];
            if (length < 2) return null;
            bool frame = marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC;
            if (frame)
            {
                if (i + 8 >= d.Length) return null;
                return (d[i + 7] << 8 | d[i + 8], d[i + 5] << 8 | d[i + 6]);
            }
            if (marker is 0xD9 or 0xDA) return null;
            i += 2 + length;
        }
        return null;
    }
}
