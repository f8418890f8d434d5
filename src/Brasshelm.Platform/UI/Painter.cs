using System.Numerics;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Platform.UI;

/// <summary>
/// Paints anti-aliased shapes into an RGBA picture: each shape is a signed distance function, its
/// edge is blended over one pixel. Shapes are given in the painter's own units: for icons the square
/// -1..1 (y down), for panels pixels.
/// </summary>
public sealed class Painter
{
    private readonly float[] _px; // straight alpha, 0..1
    private readonly float _unitsPerPixel;
    private readonly Vector2 _origin;

    /// <param name="origin">The pixel position of the units' origin.</param>
    public Painter(int width, int height, float unitsPerPixel, Vector2 origin)
    {
        if (width < 1 || height < 1 || width > Picture.MaxSide || height > Picture.MaxSide)
            throw new ArgumentException($"painter size {width} x {height} is outside 1..{Picture.MaxSide}");
        Width = width;
        Height = height;
        _unitsPerPixel = unitsPerPixel;
        _origin = origin;
        _px = new float[width * height * 4];
    }

    /// <summary>A square painter whose units run from -1 to 1 over its side.</summary>
    public static Painter Square(int size) => new(size, size, 2f / size, new Vector2(size / 2f, size / 2f));

    /// <summary>A painter in plain pixels, origin at the top left.</summary>
    public static Painter Pixels(int width, int height) => new(width, height, 1f, Vector2.Zero);

    public int Width { get; }
    public int Height { get; }

    public void Fill(Sdf shape, Colour colour) => Fill(shape, _ => colour);

    /// <summary>A vertical gradient from <paramref name="top"/> at <paramref name="yTop"/> to <paramref name="bottom"/> at <paramref name="yBottom"/>.</summary>
    public void Fill(Sdf shape, Colour top, Colour bottom, float yTop, float yBottom)
    {
        float span = yBottom - yTop;
        Fill(shape, p => Colour.Lerp(top, bottom, span == 0 ? 0 : Math.Clamp((p.Y - yTop) / span, 0f, 1f)));
    }

    public void Fill(Sdf shape, Func<Vector2, Colour> paint)
    {
        float aa = _unitsPerPixel;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                var p = new Vector2((x + 0.5f - _origin.X) * aa, (y + 0.5f - _origin.Y) * aa);
                float d = shape(p);
                if (d >= aa * 0.5f)
                {
                    x += Skip(d, aa * 0.5f, aa);
                    continue;
                }
                float cover = Math.Clamp(0.5f - d / aa, 0f, 1f);
                Blend(x, y, paint(p), cover);
            }
        }
    }

    /// <summary>
    /// The shape with a rim of <paramref name="rimWidth"/> around it in <paramref name="rim"/>: the same
    /// as filling the grown shape with the rim colour and then the shape, in one pass.
    /// </summary>
    public void FillRimmed(Sdf shape, float rimWidth, Colour rim, Func<Vector2, Colour> paint)
    {
        float aa = _unitsPerPixel;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                var p = new Vector2((x + 0.5f - _origin.X) * aa, (y + 0.5f - _origin.Y) * aa);
                float d = shape(p);
                float dr = d - rimWidth;
                if (dr >= aa * 0.5f)
                {
                    x += Skip(dr, aa * 0.5f, aa);
                    continue;
                }
                Blend(x, y, rim, Math.Clamp(0.5f - dr / aa, 0f, 1f));
                if (d < aa * 0.5f) Blend(x, y, paint(p), Math.Clamp(0.5f - d / aa, 0f, 1f));
            }
        }
    }

    /// <summary>A soft shadow of the shape, moved by <paramref name="offset"/> and blurred over <paramref name="softness"/> units.</summary>
    public void Shadow(Sdf shape, Vector2 offset, float softness, Colour colour)
    {
        float aa = _unitsPerPixel;
        float soft = MathF.Max(softness, aa);
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                var p = new Vector2((x + 0.5f - _origin.X) * aa, (y + 0.5f - _origin.Y) * aa) - offset;
                float d = shape(p);
                if (d >= soft)
                {
                    x += Skip(d, soft, aa);
                    continue;
                }
                float t = Math.Clamp(0.5f - d / (2f * soft), 0f, 1f);
                Blend(x, y, colour, t * t * (3 - 2 * t));
            }
        }
    }

    /// <summary>
    /// Pixels along the row that are surely outside too: a distance of d means nothing of the shape lies
    /// nearer. A margin covers the combinations whose distance is only an estimate.
    /// </summary>
    private static int Skip(float d, float reach, float aa) => Math.Max(0, (int)((d * 0.8f - reach) / aa) - 1);

    private void Blend(int x, int y, Colour c, float cover)
    {
        float sa = c.A * cover;
        if (sa <= 0) return;
        int i = (y * Width + x) * 4;
        float da = _px[i + 3];
        float oa = sa + da * (1 - sa);
        if (oa <= 0) return;
        float k = da * (1 - sa);
        _px[i] = (c.R * sa + _px[i] * k) / oa;
        _px[i + 1] = (c.G * sa + _px[i + 1] * k) / oa;
        _px[i + 2] = (c.B * sa + _px[i + 2] * k) / oa;
        _px[i + 3] = oa;
    }

    public Picture ToPicture(string name = "") => new(Width, Height, ToBytes(), name);

    /// <summary>The painting so far as RGBA bytes.</summary>
    public byte[] ToBytes()
    {
        var bytes = new byte[_px.Length];
        for (int i = 0; i < bytes.Length; i++)
            bytes[i] = (byte)Math.Clamp((int)MathF.Round(_px[i] * 255f), 0, 255);
        return bytes;
    }

    /// <summary>
    /// A picture that <paramref name="draw"/> paints on a fresh painter in plain pixels, painted now
    /// and again whenever its pixels are read after being let go (<see cref="Picture.Painted"/>).
    /// </summary>
    public static Picture PaintedPixels(int width, int height, Action<Painter> draw, string name = "") =>
        Picture.Painted(width, height, () => Paint(Pixels(width, height), draw), name);

    /// <summary>As <see cref="PaintedPixels"/> on a square painter (<see cref="Square"/>).</summary>
    public static Picture PaintedSquare(int size, Action<Painter> draw, string name = "") =>
        Picture.Painted(size, size, () => Paint(Square(size), draw), name);

    private static byte[] Paint(Painter p, Action<Painter> draw)
    {
        draw(p);
        return p.ToBytes();
    }
}
