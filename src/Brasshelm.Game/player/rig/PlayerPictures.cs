using System.Numerics;
using Brasshelm.Platform.Rendering;
using Brasshelm.Platform.UI;
using static Brasshelm.Platform.UI.Shapes;


namespace Brasshelm.Game.Player.Rig;

/// <summary>The player's screen overlays, painted once: the scope glass, the hurt vignette, the scratches and a dot.</summary>
public static class PlayerPictures
{
    /// <summary>Side of the square scope picture; the screen's sides beyond it are plain black.</summary>
    public const int ScopeSide = 800;

    private const int VignetteWidth = 320, VignetteHeight = 200, ScratchWidth = 640, ScratchHeight = 400;

    // The large ones are painted pictures: once the renderer holds them as textures, their pixels go.
    private static readonly Lazy<Picture> ScopePicture = new(() => Painter.PaintedPixels(ScopeSide, ScopeSide, PaintScope, "scope"));
    private static readonly Lazy<Picture> VignettePicture = new(() => Painter.PaintedPixels(VignetteWidth, VignetteHeight, PaintVignette, "hurt_vignette"));
    private static readonly Lazy<Picture> ScratchPicture = new(() => Painter.PaintedPixels(ScratchWidth, ScratchHeight, PaintScratches, "scratches"));
    private static readonly Lazy<Picture> DotPicture = new(PaintDot);

    /// <summary>Black around a clear circle, with a duplex crosshair: thick posts from the rim, fine lines and dots through the middle.</summary>
    public static Picture Scope => ScopePicture.Value;
    /// <summary>White, clear in the middle and rising towards the edges: tinted red it is the hurt overlay.</summary>
    public static Picture Vignette => VignettePicture.Value;
    public static Picture Scratches => ScratchPicture.Value;
    public static Picture Dot => DotPicture.Value;

    private static void PaintScope(Painter p)
    {
        int n = ScopeSide;
        var c = new Vector2(n / 2f);
        float r = n / 2f - 8f;
        var black = new Colour(0.01f, 0.01f, 0.012f);
        p.Fill(Subtract(Box(c, c + new Vector2(2f)), Circle(c, r)), black);
        // the dark rim of the eyepiece, fading inwards
        p.Fill(Ring(c, r - 10f, 10f), p2 => black.WithAlpha(Math.Clamp((Vector2.Distance(p2, c) - (r - 20f)) / 20f, 0f, 1f) * 0.85f));
        var line = black.WithAlpha(0.92f);
        float post = r * 0.42f;
        p.Fill(Union(
            Segment(new Vector2(c.X - r, c.Y), new Vector2(c.X - post, c.Y), 5f),
            Segment(new Vector2(c.X + post, c.Y), new Vector2(c.X + r, c.Y), 5f),
            Segment(new Vector2(c.X, c.Y + post), new Vector2(c.X, c.Y + r), 5f),
            Segment(new Vector2(c.X, c.Y - r), new Vector2(c.X, c.Y - post), 3f)), line);
        p.Fill(Union(
            Segment(new Vector2(c.X - post, c.Y), new Vector2(c.X + post, c.Y), 0.9f),
            Segment(new Vector2(c.X, c.Y - post), new Vector2(c.X, c.Y + post), 0.9f)), line);
        var dots = new List<Sdf>();
        for (int i = 1; i <= 4; i++)
        {
            float d = post * i / 5f;
            dots.Add(Circle(new Vector2(c.X - d, c.Y), 2.6f));
            dots.Add(Circle(new Vector2(c.X + d, c.Y), 2.6f));
            dots.Add(Circle(new Vector2(c.X, c.Y - d), 2.6f));
            dots.Add(Circle(new Vector2(c.X, c.Y + d), 2.6f));
        }
        p.Fill(Union(dots.ToArray()), line);
    }

    private static void PaintVignette(Painter p)
    {
        const int w = VignetteWidth, h = VignetteHeight;
        var c = new Vector2(w / 2f, h / 2f);
        p.Fill(Box(c, c + new Vector2(1f)), q =>
        {
            var d = (q - c) / c;
            float e = Math.Clamp((d.Length() - 0.45f) / 0.75f, 0f, 1f);
            return Colour.White.WithAlpha(e * e * (3f - 2f * e) * 0.85f);
        });
    }

    private static void PaintScratches(Painter p)
    {
        var blood = new Colour(0.45f, 0.02f, 0.02f, 0.9f);
        var edge = new Colour(0.95f, 0.85f, 0.8f, 0.35f);
        // three claw marks across the screen, each of three strokes that thin out at their ends
        (Vector2 From, Vector2 To)[] claws =
        [
            (new(70, 40), new(300, 330)),
            (new(600, 30), new(390, 300)),
            (new(230, 380), new(520, 210)),
        ];
        foreach (var (from, to) in claws)
        {
            var dir = Vector2.Normalize(to - from);
            var across = new Vector2(-dir.Y, dir.X);
            for (int k = -1; k <= 1; k++)
            {
                var off = across * (k * 16f);
                var a = from + off + dir * (MathF.Abs(k) * 18f);
                var b = to + off - dir * (MathF.Abs(k) * 14f);
                var m = (a + b) / 2f + across * 6f;
                var stroke = Union(Segment(a, m, 2.2f), Segment(m, b, 3.2f));
                p.Fill(Grow(stroke, 1.5f), edge);
                p.Fill(stroke, blood);
            }
        }
    }

    private static Picture PaintDot()
    {
        var p = Painter.Pixels(16, 16);
        p.Fill(Circle(new Vector2(8, 8), 5.5f), Colour.White);
        return p.ToPicture("dot");
    }
}
