using System.Numerics;
using Brasshelm.Platform.Rendering;
using Brasshelm.Platform.UI;
using static Brasshelm.Platform.UI.Shapes;


namespace Brasshelm.Game.Looks;

/// <summary>The player's screen overlays, painted once: the scope glass and its centre ring, the crosshair, the hurt vignette and the scratches.</summary>
public static class PlayerPictures
{
    /// <summary>Side of the square scope picture; the screen's sides beyond it are plain black.</summary>
    public const int ScopeSide = 800;

    /// <summary>Side of the crosshair picture, drawn at this size in reference pixels.</summary>
    public const int CrosshairSide = 64;
    /// <summary>
    /// Across the clear middle of the crosshair and of the scope's centre ring, in pixels: wider than a
    /// far soldier (3 to 4 px), so the aim never covers what it is on.
    /// </summary>
    public const float OpenCentre = 9f;
    /// <summary>Side of the threat arrow picture, drawn at this size.</summary>
    public const int ThreatArrowSide = 48;
    /// <summary>Side of the scope's centre ring picture.</summary>
    public const int ReticleSide = 16;
    // The centre ring's radius: its inner soft edge lies on the open centre's edge.
    private const float ReticleRadius = OpenCentre / 2f + 1.5f;

    private const int VignetteWidth = 320, VignetteHeight = 200, ScratchWidth = 640, ScratchHeight = 400;

    // The large ones are painted pictures: once the renderer holds them as textures, their pixels go.
    private static readonly Lazy<Picture> ScopePicture = new(() => Painter.PaintedPixels(ScopeSide, ScopeSide, PaintScope, "scope"));
    private static readonly Lazy<Picture> VignettePicture = new(() => Painter.PaintedPixels(VignetteWidth, VignetteHeight, PaintVignette, "hurt_vignette"));
    private static readonly Lazy<Picture> ScratchPicture = new(() => Painter.PaintedPixels(ScratchWidth, ScratchHeight, PaintScratches, "scratches"));
    private static readonly Lazy<Picture> CrosshairPicture = new(() => Painter.PaintedPixels(CrosshairSide, CrosshairSide, PaintCrosshair, "aim_crosshair"));
    private static readonly Lazy<Picture> ThreatArrowPicture = new(() => Painter.PaintedPixels(ThreatArrowSide, ThreatArrowSide, PaintThreatArrow, "threat_arrow"));
    private static readonly Lazy<Picture> ReticlePicture = new(() => Painter.PaintedPixels(ReticleSide, ReticleSide, PaintReticle, "scope_centre"));

    /// <summary>Black around a clear circle, with a duplex crosshair: thick posts from the rim, fine lines and dots through the middle.</summary>
    public static Picture Scope => ScopePicture.Value;
    /// <summary>White, clear in the middle and rising towards the edges: tinted red it is the hurt overlay.</summary>
    public static Picture Vignette => VignettePicture.Value;
    public static Picture Scratches => ScratchPicture.Value;
    /// <summary>White ticks and a ring with a thin dark rim, clear in the middle (<see cref="OpenCentre"/>): tinted red over an enemy.</summary>
    public static Picture Crosshair => CrosshairPicture.Value;
    /// <summary>A red arrowhead with a dark rim pointing right (+x): turned towards a soldier firing from out of view.</summary>
    public static Picture ThreatArrow => ThreatArrowPicture.Value;
    /// <summary>A thin white ring round the scope's centre, clear inside: tinted dark, or red over an enemy.</summary>
    public static Picture Reticle => ReticlePicture.Value;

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
        // The fine lines stop short of the centre ring, so that a far soldier inside it stays in sight.
        float gap = ReticleRadius + 1f;
        p.Fill(Union(
            Segment(new Vector2(c.X - post, c.Y), new Vector2(c.X - gap, c.Y), 0.9f),
            Segment(new Vector2(c.X + gap, c.Y), new Vector2(c.X + post, c.Y), 0.9f),
            Segment(new Vector2(c.X, c.Y - post), new Vector2(c.X, c.Y - gap), 0.9f),
            Segment(new Vector2(c.X, c.Y + gap), new Vector2(c.X, c.Y + post), 0.9f)), line);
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

    private static void PaintCrosshair(Painter p)
    {
        const float half = 0.5f, rim = 1f, tick = 1.2f;
        var c = new Vector2(CrosshairSide / 2f);
        // The ticks' rounded inner ends, with their rim and its soft edge, stop at the open centre's edge.
        float from = OpenCentre / 2f + half + rim + tick, to = CrosshairSide / 2f - 4f;
        var shape = Union(Ring(c, 18f, 1.1f),
            Segment(c + new Vector2(0, -from), c + new Vector2(0, -to), tick), Segment(c + new Vector2(0, from), c + new Vector2(0, to), tick),
            Segment(c + new Vector2(-from, 0), c + new Vector2(-to, 0), tick), Segment(c + new Vector2(from, 0), c + new Vector2(to, 0), tick));
        p.FillRimmed(shape, rim, new Colour(0.05f, 0.06f, 0.08f, 0.6f), _ => Colour.White);
    }

    private static void PaintThreatArrow(Painter p)
    {
        const float n = ThreatArrowSide;
        var head = Polygon(new Vector2(n - 5f, n / 2f), new Vector2(8f, 7f), new Vector2(16f, n / 2f), new Vector2(8f, n - 7f));
        p.FillRimmed(head, 2f, new Colour(0.12f, 0.03f, 0.02f, 0.85f), q => Colour.Lerp(Colour.Hex(0xFF7A52), Colour.Hex(0xD8261A), q.Y / n));
    }

    private static void PaintReticle(Painter p)
    {
        var c = new Vector2(ReticleSide / 2f);
        p.Fill(Ring(c, ReticleRadius, 1f), Colour.White);
    }
}
