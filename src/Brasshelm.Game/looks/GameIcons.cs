/*
 * Builds each icon from signed-distance shapes and paints it in layers onto a Painter. A table
 * pairs icon names with painting methods; Register hands those pairs to the shared icon registry,
 * and App stands outside the table for callers to use directly. A typical method combines its
 * shapes with Union, Subtract or Intersect, casts a shadow from the silhouette, then lays rimmed
 * bodies and translucent highlights over it. Later layers cover earlier ones, so the order of
 * calls is part of the picture. Plain white button symbols go through Glyph, which does shadow and
 * body in one step. The only shared state is read-only colours and style constants.
 */
using System.Numerics;
using Brasshelm.Platform.Rendering;
using Brasshelm.Platform.UI;
using static Brasshelm.Platform.UI.Shapes;

namespace Brasshelm.Game.Looks;

/// <summary>
/// The game's icons, painted by code: shaded shapes with a dark rim and a soft drop shadow, in the
/// square -1..1 (y down). <see cref="Register"/> puts them into <see cref="Icons"/> under the names
/// the HUD and the menus use.
/// </summary>
public static class GameIcons
{
    /// <summary>
    /// Adding an icon takes a painting method and a row here; Names and Register both follow from
    /// the table. The rows hold delegates only, so it does no harm that this field is initialised
    /// before the colours below: a colour is read when an icon is painted, not when the table is
    /// built. The on/off pairs share one method and differ in the flag their lambda passes.
    /// </summary>
    private static readonly (string Name, Action<Painter> Paint)[] Painters =
    {
        ("coin", Coin),
        ("medic_kit", MedicKit),
        ("air_strike", AirStrike),
        ("armour", Armour),
        ("rocket", Rocket),
        ("lock", Lock),
        ("star", StarIcon),
        ("pause", Pause),
        ("play", Play),
        ("home", Home),
        ("restart", Restart),
        ("next", Next),
        ("settings", Settings),
        ("sound_on", p => Speaker(p, false)),
        ("sound_off", p => Speaker(p, true)),
        ("music_on", p => Music(p, false)),
        ("music_off", p => Music(p, true)),
        ("store", Store),
        ("crosshair", Crosshair),
        ("zoom", Zoom),
        ("fire", Fire),
        ("health", Health),
        ("skull", Skull),
        ("bullet", Bullet),
        ("back", Back),
        ("forward", Forward),
        ("close", Close),
        ("share", Share),
        ("rate", Rate),
        ("info", Info),
        ("globe", Globe),
        ("power", Power),
        ("games", Games),
        ("gallery", Gallery),
    };

    /// <summary>
    /// Read straight from the table, in table order, so it works before Register has run. The query
    /// is lazy and runs again on each enumeration. App has no row and so is not listed.
    /// </summary>
    public static IEnumerable<string> Names => Painters.Select(p => p.Name);

    /// <summary>Registers every icon of the game (again is harmless).</summary>
    public static void Register()
    {
        // Passes on the painting methods themselves; nothing is painted in this loop.
        foreach (var (name, paint) in Painters) Icons.Register(name, paint);
    }

    // ================= style =================

    private const float Rim = 0.055f;
    /// <summary>
    /// With y pointing down, this moves a shadow to the right and, more strongly, downwards.
    /// </summary>
    private static readonly Vector2 ShadowOffset = new(0.03f, 0.07f);

    /// <summary>
    /// Each set below is a top shade, a bottom shade and a rim, in the order Body takes them.
    /// </summary>
    private static readonly Colour GoldTop = Colour.Hex(0xFFE45C), GoldBottom = Colour.Hex(0xF09A10), GoldRim = Colour.Hex(0x6E3C00);
    private static readonly Colour RedTop = Colour.Hex(0xFF6E5E), RedBottom = Colour.Hex(0xC41C1C), RedRim = Colour.Hex(0x5E0808);
    private static readonly Colour GlyphTop = Colour.Hex(0xFFFFFF), GlyphBottom = Colour.Hex(0xD3DCE6), GlyphRim = Colour.Hex(0x17222E);
    private static readonly Colour SteelTop = Colour.Hex(0x9CC4F0), SteelBottom = Colour.Hex(0x3766A6), SteelRim = Colour.Hex(0x152848);
    private static readonly Colour GreyTop = Colour.Hex(0xD5DCE3), GreyBottom = Colour.Hex(0x76838F), GreyRim = Colour.Hex(0x252C33);
    private static readonly Colour BoneTop = Colour.Hex(0xFBF7EC), BoneBottom = Colour.Hex(0xD6CBAE), BoneRim = Colour.Hex(0x332B1E);
    private static readonly Colour BrassTop = Colour.Hex(0xF6D67E), BrassBottom = Colour.Hex(0xB3822A), BrassRim = Colour.Hex(0x4E350A);
    private static readonly Colour Dark = Colour.Hex(0x24160C);
    private static readonly Colour Glass = Colour.Hex(0x9ED8FF);

    /// <summary>The soft shadow of the whole icon; drawn first.</summary>
    private static void DropShadow(Painter p, Sdf silhouette) =>
        p.Shadow(Grow(silhouette, Rim), ShadowOffset, 0.06f, Colour.Black.WithAlpha(0.45f));

    /// <summary>A shape with a dark rim and a top-to-bottom shade.</summary>
    private static void Body(Painter p, Sdf s, Colour top, Colour bottom, Colour rim, float rimWidth = Rim, float yTop = -0.9f, float yBottom = 0.9f)
    {
        // The shade runs from yTop to yBottom, which must differ, since their difference is the
        // divisor; callers pass the smaller y first. With -0.6 and 0.8 the span is 1.4, so a point
        // at y 0.1 gets an even mix of both colours. Clamping gives points beyond the range the
        // nearer end colour. Only q.Y counts: a turn built into the shape does not turn the shade
        // with it.
        float span = yBottom - yTop;
        Func<Vector2, Colour> shade = q => Colour.Lerp(top, bottom, Math.Clamp((q.Y - yTop) / span, 0f, 1f));
        // A rim width of zero or less leaves the shape without a rim.
        if (rimWidth > 0) p.FillRimmed(s, rimWidth, rim, shade);
        else p.Fill(s, shade);
    }

    /// <summary>A light sheen over the upper part of a shape.</summary>
    private static void Sheen(Painter p, Sdf s, float belowY, float alpha = 0.3f) =>
        p.Fill(Intersect(Grow(s, -0.06f), Above(belowY)), Colour.White.WithAlpha(alpha));

    /// <summary>A white symbol for on-screen buttons: readable on any button colour.</summary>
    private static void Glyph(Painter p, Sdf s)
    {
        // The shadow has to come first, or it would darken the symbol itself. The whole symbol
        // arrives as one shape, so its parts share a single shadow and a single rim, with no seams
        // where they overlap.
        DropShadow(p, s);
        Body(p, s, GlyphTop, GlyphBottom, GlyphRim, 0.05f);
    }

    private static Vector2 V(float x, float y) => new(x, y);

    // ================= the icons =================

    /// <summary>
    /// The game's own icon (the window's and the desktop menu's, not one of the HUD's): a brass
    /// helmet behind a scope's reticle on a dark olive tile. Painted to the tile's edge, so it keeps
    /// its shape at 64 px as at 256.
    /// </summary>
    public static void App(Painter p)
    {
        // The tile gets no drop shadow: it already fills 0.94 of the square on each side, which
        // leaves no room for one.
        var tile = Box(V(0, 0), V(0.94f, 0.94f), 0.26f);
        Body(p, tile, Colour.Hex(0x556B3A), Colour.Hex(0x1E2914), Colour.Hex(0x11180B), 0.05f, -0.94f, 0.94f);
        p.Fill(Intersect(Grow(tile, -0.1f), Above(-0.35f)), Colour.White.WithAlpha(0.08f));

        // The circle reaches up to 0.3 - 0.56 = -0.26 and is cut flat at 0.3, which is why the
        // dome's shade below runs from -0.26 to 0.3. Change the circle and the shade range
        // together.
        var dome = Intersect(Circle(V(0, 0.3f), 0.56f), Above(0.3f));
        var brim = Box(V(0, 0.34f), V(0.74f, 0.08f), 0.07f);
        var helmet = Union(dome, brim);
        p.Shadow(Grow(helmet, 0.04f), V(0.03f, 0.06f), 0.05f, Colour.Black.WithAlpha(0.5f));
        Body(p, dome, BrassTop, BrassBottom, BrassRim, 0.045f, -0.26f, 0.3f);
        p.Fill(Box(V(0, 0.2f), V(0.52f, 0.055f), 0.02f), BrassRim.WithAlpha(0.55f));
        // Painted after the dome so that it hides the dome's flat cut. The brim spans 0.34 ± 0.08,
        // the same 0.26 to 0.42 as its shade.
        Body(p, brim, Colour.Hex(0xE7C36A), Colour.Hex(0x8F661C), BrassRim, 0.04f, 0.26f, 0.42f);
        p.Fill(Rotate(Ellipse(V(-0.22f, -0.1f), V(0.17f, 0.07f)), -35f, V(-0.22f, -0.1f)), Colour.White.WithAlpha(0.45f));

        var reticle = Union(Ring(V(0, 0.02f), 0.7f, 0.035f),
            Segment(V(0, -0.84f), V(0, -0.42f), 0.03f), Segment(V(0, 0.46f), V(0, 0.86f), 0.03f),
            Segment(V(-0.86f, 0.02f), V(-0.44f, 0.02f), 0.03f), Segment(V(0.44f, 0.02f), V(0.86f, 0.02f), 0.03f));
        // A slightly wider dark copy goes under the light reticle, so the thin lines stand out
        // against both the brass and the olive.
        p.Fill(Grow(reticle, 0.025f), Colour.Black.WithAlpha(0.55f));
        p.Fill(reticle, Colour.Hex(0xF2F5F0));
        p.Fill(Circle(V(0, 0.02f), 0.075f), Colour.Hex(0x11180B));
        p.Fill(Circle(V(0, 0.02f), 0.05f), Colour.Hex(0xE8321E));
    }

    /// <summary>
    /// A gold disc with an engraved ring and a raised star. The star has its own, shorter shade
    /// range, so it runs through both its colours within its small height.
    /// </summary>
    private static void Coin(Painter p)
    {
        var disc = Circle(V(0, 0), 0.8f);
        DropShadow(p, disc);
        Body(p, disc, GoldTop, GoldBottom, GoldRim);
        p.Fill(Ring(V(0, 0), 0.63f, 0.035f), Colour.Hex(0xC98300).WithAlpha(0.9f));
        var star = Grow(Star(V(0, 0.02f), 0.42f, 0.18f), 0.02f);
        Body(p, star, Colour.Hex(0xFFF6B0), Colour.Hex(0xF5BF2A), Colour.Hex(0xA86400), 0.03f, -0.4f, 0.4f);
        // The third argument of Rotate is the pivot. Using the ellipse's own centre tilts the
        // highlight where it stands; without a pivot the turn is about the middle of the icon and
        // would also move it.
        p.Fill(Rotate(Ellipse(V(-0.3f, -0.45f), V(0.3f, 0.11f)), -30f, V(-0.3f, -0.45f)), Colour.White.WithAlpha(0.45f));
    }

    private static void MedicKit(Painter p)
    {
        // The handle's lower edge lies at -0.55, just below the case's top at -0.58. The case is
        // painted later and covers the join.
        var handle = Subtract(Box(V(0, -0.72f), V(0.3f, 0.17f), 0.12f), Box(V(0, -0.66f), V(0.17f, 0.1f), 0.06f));
        var box = Box(V(0, 0.1f), V(0.8f, 0.68f), 0.24f);
        // One shadow for handle and case together; two separate ones would darken each other where
        // they overlap.
        DropShadow(p, Union(handle, box));
        Body(p, handle, GreyTop, GreyBottom, GreyRim, 0.04f, -0.9f, -0.5f);
        Body(p, box, RedTop, RedBottom, RedRim, Rim, -0.6f, 0.8f);
        Sheen(p, box, -0.3f, 0.18f);
        var cross = Union(Box(V(0, 0.1f), V(0.44f, 0.15f), 0.05f), Box(V(0, 0.1f), V(0.15f, 0.44f), 0.05f));
        // The cross casts a smaller, tighter shadow than the icon's own, so it looks laid on the
        // case and not floating above it.
        p.Shadow(cross, V(0.015f, 0.04f), 0.03f, Colour.Black.WithAlpha(0.35f));
        Body(p, cross, Colour.White, Colour.Hex(0xE6E6E6), Colour.Hex(0x8A1212), 0.03f, -0.35f, 0.55f);
    }

    /// <summary>
    /// A red target with a jet over it. The jet casts its own shadow after the target is painted,
    /// so the shadow falls on the target and sets the two apart.
    /// </summary>
    private static void AirStrike(Painter p)
    {
        var target = Union(Ring(V(0, 0), 0.72f, 0.05f),
            Segment(V(0, -0.92f), V(0, -0.6f), 0.045f), Segment(V(0, 0.6f), V(0, 0.92f), 0.045f),
            Segment(V(-0.92f, 0), V(-0.6f, 0), 0.045f), Segment(V(0.6f, 0), V(0.92f, 0), 0.045f));
        DropShadow(p, target);
        Body(p, target, RedTop, RedBottom, RedRim, 0.04f);

        // the jet, drawn pointing up, then turned to fly up and to the right
        var fuselage = Polygon(V(0, -0.86f), V(0.1f, -0.56f), V(0.11f, 0.55f), V(0, 0.66f), V(-0.11f, 0.55f), V(-0.1f, -0.56f));
        var wings = Polygon(V(0, -0.28f), V(0.74f, 0.2f), V(0.74f, 0.33f), V(0, 0.16f), V(-0.74f, 0.33f), V(-0.74f, 0.2f));
        var tail = Polygon(V(0, 0.38f), V(0.32f, 0.64f), V(0.32f, 0.74f), V(0, 0.64f), V(-0.32f, 0.74f), V(-0.32f, 0.64f));
        var bombs = Union(Segment(V(-0.4f, 0.1f), V(-0.4f, 0.34f), 0.055f), Segment(V(0.4f, 0.1f), V(0.4f, 0.34f), 0.055f));
        // Turns a part by 45 degrees about the middle of the icon; the scale of 1.0 leaves the
        // size as drawn. Each part of the jet must go through it, or it would no longer line up
        // with the others.
        Sdf Turn(Sdf s) => Scale(Rotate(s, 45f), 1.0f);
        var jet = Turn(Union(fuselage, wings, tail));
        DropShadow(p, jet);
        // The bombs come before the jet so that the wings hide their front ends. At x 0.4 the
        // wing's rear edge is at about y 0.25, while a bomb reaches to 0.34 plus its rounded end,
        // so only the tail ends show.
        Body(p, Turn(bombs), Colour.Hex(0x6D7A45), Colour.Hex(0x3E4724), Dark, 0.035f);
        Body(p, jet, GreyTop, GreyBottom, GreyRim, 0.045f);
        p.Fill(Turn(Ellipse(V(0, -0.5f), V(0.055f, 0.14f))), Colour.Hex(0x2A4E7A));
        p.Fill(Turn(Segment(V(0, -0.3f), V(0, 0.5f), 0.018f)), Colour.White.WithAlpha(0.4f));
    }

    /// <summary>
    /// Lists the outline of a shield clockwise as seen on screen, symmetric about x = 0: 4 points
    /// for the top, 10 down the right flank and 10 up the left. The middle of the top edge is
    /// raised by 0.07. The first point is not repeated at the end.
    /// </summary>
    private static Vector2[] ShieldPoints(float w, float top, float shoulder, float tip)
    {
        var pts = new List<Vector2> { V(-w, top), V(0, top - 0.07f), V(w, top), V(w, shoulder) };
        // right flank curving in to the tip, then the mirror image back up
        for (int i = 1; i <= 10; i++)
        {
            float t = i / 10f;
            Vector2 a = V(w, shoulder), c = V(w * 0.9f, tip * 0.75f), b = V(0, tip);
            // A quadratic Bézier curve from shoulder a to tip b, pulled outwards by control point
            // c. With w 0.72, shoulder 0 and tip 0.88, c is (0.648, 0.66), and t = 0.5 gives
            // (0.504, 0.55). The loop starts at t = 0.1 because the shoulder itself is already in
            // the list.
            pts.Add((1 - t) * (1 - t) * a + 2 * (1 - t) * t * c + t * t * b);
        }
        // Counts down from 9, since the right flank has already added the tip at t = 1, and goes
        // on to 0 so that the left shoulder is included. Both flanks must use the same curve, or
        // the shield becomes lopsided.
        for (int i = 9; i >= 0; i--)
        {
            float t = i / 10f;
            Vector2 a = V(-w, shoulder), c = V(-w * 0.9f, tip * 0.75f), b = V(0, tip);
            pts.Add((1 - t) * (1 - t) * a + 2 * (1 - t) * t * c + t * t * b);
        }
        return pts.ToArray();
    }

    private static void Armour(Painter p)
    {
        var shield = Polygon(ShieldPoints(0.72f, -0.7f, 0.0f, 0.88f));
        DropShadow(p, shield);
        Body(p, shield, SteelTop, SteelBottom, SteelRim);
        // Shrinking the shield gives a plate with the same outline, and the strip left around it
        // becomes the border.
        var inner = Grow(shield, -0.15f);
        Body(p, inner, Colour.Hex(0xC0DBF7), Colour.Hex(0x5687C6), Colour.Hex(0x23426E), 0.03f);
        // Lightens only the left half, which makes the plate look folded along its middle. The
        // star follows, so it is not tinted.
        p.Fill(Intersect(inner, LeftOf(0)), Colour.White.WithAlpha(0.16f));
        var star = Grow(Star(V(0, -0.02f), 0.34f, 0.14f), 0.015f);
        Body(p, star, Colour.White, Colour.Hex(0xDDE7F2), Colour.Hex(0x23426E), 0.035f, -0.35f, 0.3f);
    }

    /// <summary>
    /// Drawn upright, then each part is turned to fly up and to the right. The flame, the fins, the
    /// hull and the nose are painted in that order, each covering the joint with the one before;
    /// the window and the highlight come last.
    /// </summary>
    private static void Rocket(Painter p)
    {
        // The flame's tip is 1.02 from the middle, too far for an upright icon. Scaled by 0.9 and
        // turned onto the diagonal, it ends about 0.65 along each axis, well inside the square.
        Sdf Turn(Sdf s) => Scale(Rotate(s, 45f), 0.9f);
        var body = Box(V(0, 0.08f), V(0.18f, 0.46f), 0.1f);
        var nose = Grow(Polygon(V(-0.17f, -0.32f), V(0, -0.84f), V(0.17f, -0.32f)), 0.015f);
        var fins = Union(Polygon(V(-0.17f, 0.16f), V(-0.44f, 0.5f), V(-0.44f, 0.62f), V(-0.17f, 0.5f)),
                         Polygon(V(0.17f, 0.16f), V(0.44f, 0.5f), V(0.44f, 0.62f), V(0.17f, 0.5f)));
        var flame = Union(Circle(V(0, 0.68f), 0.14f), Polygon(V(-0.14f, 0.68f), V(0, 1.02f), V(0.14f, 0.68f)));
        var all = Turn(Union(body, nose, fins, flame));
        DropShadow(p, all);
        Body(p, Turn(flame), Colour.Hex(0xFFE070), Colour.Hex(0xFF5A10), Colour.Hex(0x8A2A00), 0.035f, 0.55f, 1.0f);
        p.Fill(Turn(Union(Circle(V(0, 0.66f), 0.07f), Polygon(V(-0.07f, 0.66f), V(0, 0.86f), V(0.07f, 0.66f)))), Colour.Hex(0xFFF6C8));
        Body(p, Turn(fins), RedTop, RedBottom, RedRim, 0.045f);
        Body(p, Turn(body), Colour.Hex(0xF4F6F8), Colour.Hex(0xA9B3BD), GreyRim, 0.045f);
        Body(p, Turn(nose), RedTop, RedBottom, RedRim, 0.045f, -0.8f, -0.3f);
        Body(p, Turn(Circle(V(0, -0.12f), 0.08f)), Glass, Colour.Hex(0x2F6FA8), GreyRim, 0.03f, -0.2f, -0.04f);
        p.Fill(Turn(Box(V(-0.08f, 0.08f), V(0.035f, 0.36f), 0.03f)), Colour.White.WithAlpha(0.45f));
    }

    private static void Lock(Painter p)
    {
        // Angles grow clockwise on screen because y points down, so 180 to 360 degrees passes
        // through the top and gives the upper half of a ring. The legs run down to 0.05, below the
        // body's top at -0.12, and the body painted over them hides their ends.
        var shackle = Union(Arc(V(0, -0.22f), 0.34f, 0.085f, 180f, 360f),
            Segment(V(-0.34f, -0.22f), V(-0.34f, 0.05f), 0.085f), Segment(V(0.34f, -0.22f), V(0.34f, 0.05f), 0.085f));
        var body = Box(V(0, 0.32f), V(0.56f, 0.44f), 0.13f);
        DropShadow(p, Union(shackle, body));
        Body(p, shackle, GreyTop, GreyBottom, GreyRim, 0.045f, -0.7f, 0.0f);
        Body(p, body, GoldTop, GoldBottom, GoldRim, Rim, -0.1f, 0.8f);
        // The sheen stops at 0.12, just above the keyhole, whose top is at 0.24 - 0.11 = 0.13.
        Sheen(p, body, 0.12f, 0.25f);
        var hole = Union(Circle(V(0, 0.24f), 0.11f), Polygon(V(-0.05f, 0.26f), V(0.05f, 0.26f), V(0.09f, 0.52f), V(-0.09f, 0.52f)));
        p.Fill(hole, Colour.Hex(0x4A2800));
    }

    private static void StarIcon(Painter p)
    {
        var star = Grow(Star(V(0, 0.05f), 0.82f, 0.36f), 0.05f);
        DropShadow(p, star);
        Body(p, star, GoldTop, GoldBottom, GoldRim, Rim, -0.8f, 0.8f);
        // The star is shrunk before it is cut, so the light patch stays clear of the rim.
        p.Fill(Intersect(Grow(star, -0.12f), Above(0.0f)), Colour.White.WithAlpha(0.28f));
    }

    private static void Rate(Painter p)
    {
        // Only the star's outline is a shape here, so both body and shadow leave the middle open,
        // which tells it apart from the solid star icon.
        var star = Outline(Grow(Star(V(0, 0.05f), 0.78f, 0.34f), 0.05f), 0.07f);
        DropShadow(p, star);
        Body(p, star, GoldTop, GoldBottom, GoldRim, 0.045f, -0.8f, 0.8f);
    }

    private static void Info(Painter p) =>
        Glyph(p, Subtract(Circle(V(0, 0), 0.8f), Union(Circle(V(0, -0.4f), 0.12f), Box(V(0, 0.2f), V(0.1f, 0.34f), 0.05f))));

    private static void Globe(Painter p)
    {
        var disc = Circle(V(0, 0), 0.72f);
        // The two curved meridians are parts of large circles clipped to the disc. A circle of
        // radius 0.95 centred at x 0.62 crosses the equator at -0.33 and the vertical axis at
        // about ±0.72, which is the disc's radius, so the meridians meet at the poles. Changing
        // the disc means working out these centres again. The parallels are drawn too long and
        // clipped the same way.
        var lines = Union(Outline(disc, 0.065f), Segment(V(-0.72f, 0), V(0.72f, 0), 0.055f), Segment(V(0, -0.72f), V(0, 0.72f), 0.055f),
            Intersect(Outline(Circle(V(0.62f, 0), 0.95f), 0.055f), disc), Intersect(Outline(Circle(V(-0.62f, 0), 0.95f), 0.055f), disc),
            Intersect(Segment(V(-0.8f, -0.38f), V(0.8f, -0.38f), 0.05f), disc), Intersect(Segment(V(-0.8f, 0.38f), V(0.8f, 0.38f), 0.05f), disc));
        Glyph(p, lines);
    }

    /// <summary>
    /// With angles running clockwise, the arc from -55 to 235 degrees leaves a gap of 70 degrees
    /// centred on the top, and the upright stroke passes through it.
    /// </summary>
    private static void Power(Painter p) =>
        Glyph(p, Union(Arc(V(0, 0.06f), 0.56f, 0.1f, -55f, 235f), Segment(V(0, -0.72f), V(0, -0.08f), 0.1f)));

    private static void Games(Painter p) =>
        Glyph(p, Union(Box(V(-0.33f, -0.33f), V(0.25f, 0.25f), 0.08f), Box(V(0.33f, -0.33f), V(0.25f, 0.25f), 0.08f),
            Box(V(-0.33f, 0.33f), V(0.25f, 0.25f), 0.08f), Circle(V(0.33f, 0.33f), 0.27f)));

    /// <summary>A framed picture: hills under a sun.</summary>
    private static void Gallery(Painter p)
    {
        var frame = Subtract(Box(V(0, 0), V(0.78f, 0.6f), 0.1f), Box(V(0, 0), V(0.62f, 0.44f), 0.04f));
        // Grow pushes the hills a little past their base line and sides, so they are clipped to
        // the same 0.62 by 0.44 box that forms the frame's opening. That keeps them flush with the
        // frame.
        var hills = Intersect(Union(Grow(Polygon(V(-0.62f, 0.44f), V(-0.18f, -0.12f), V(0.2f, 0.44f)), 0.02f),
            Grow(Polygon(V(0.02f, 0.44f), V(0.32f, 0.06f), V(0.62f, 0.44f)), 0.02f)), Box(V(0, 0), V(0.62f, 0.44f)));
        Glyph(p, Union(frame, hills, Circle(V(0.3f, -0.2f), 0.12f)));
    }

    private static void Pause(Painter p) =>
        Glyph(p, Union(Box(V(-0.28f, 0), V(0.15f, 0.58f), 0.07f), Box(V(0.28f, 0), V(0.15f, 0.58f), 0.07f)));

    /// <summary>
    /// The triangle reaches further right than left so that its weight sits near the middle: the
    /// average x of its corners is -0.06.
    /// </summary>
    private static void Play(Painter p) =>
        Glyph(p, Grow(Polygon(V(-0.4f, -0.6f), V(0.62f, 0), V(-0.4f, 0.6f)), 0.08f));

    private static void Next(Painter p) =>
        Glyph(p, Union(Grow(Polygon(V(-0.58f, -0.52f), V(0.26f, 0), V(-0.58f, 0.52f)), 0.07f), Box(V(0.5f, 0), V(0.11f, 0.56f), 0.05f)));

    private static void Home(Painter p)
    {
        var roof = Grow(Polygon(V(0, -0.78f), V(0.78f, -0.06f), V(-0.78f, -0.06f)), 0.05f);
        // The chimney's foot, at -0.32, is sunk into the roof, whose slope is at about -0.37
        // there, so no gap shows.
        var house = Union(roof, Box(V(0, 0.36f), V(0.52f, 0.46f), 0.05f), Box(V(0.44f, -0.52f), V(0.09f, 0.2f), 0.02f));
        // The door is cut out after the parts are joined. It reaches to 0.86, past the house's
        // floor at 0.82, so the doorway is open at the bottom.
        Glyph(p, Subtract(house, Box(V(0, 0.6f), V(0.14f, 0.26f), 0.06f)));
    }

    private static void Restart(Painter p)
    {
        const float r = 0.55f, from = 20f, to = 300f;
        var arc = Arc(V(0, 0), r, 0.12f, from, to);
        // MathF wants radians, while Arc and Dir take degrees.
        float t = to * MathF.PI / 180f;
        var at = Dir(to) * r;
        // The direction of travel at the arc's end, for growing angles. At 300 degrees it is about
        // (0.87, 0.5), to the right and down, so the arrow points clockwise.
        var tangent = V(-MathF.Sin(t), MathF.Cos(t));
        var normal = Dir(to);
        // The tip lies 0.32 ahead of the arc's end, and the base reaches 0.27 to either side of
        // it. The base is set back by 0.02 so that head and arc overlap. Everything follows from
        // the end angle and the radius, so the head moves along when those change.
        var head = Grow(Polygon(at + tangent * 0.32f, at - normal * 0.27f - tangent * 0.02f, at + normal * 0.27f - tangent * 0.02f), 0.03f);
        Glyph(p, Union(arc, head));
    }

    private static void Settings(Painter p)
    {
        var parts = new List<Sdf> { Circle(V(0, 0), 0.6f) };
        // One tooth at the top, turned about the middle in steps of 45 degrees. Each reaches from
        // 0.9 in to 0.5, inside the hub's radius of 0.6, so the teeth join it without a gap.
        for (int k = 0; k < 8; k++) parts.Add(Rotate(Box(V(0, -0.7f), V(0.14f, 0.2f), 0.05f), 45f * k));
        Glyph(p, Subtract(Union(parts.ToArray()), Circle(V(0, 0), 0.24f)));
    }

    private static Sdf SpeakerShape(float dx) =>
        Move(Grow(Polygon(V(-0.72f, -0.2f), V(-0.42f, -0.2f), V(-0.06f, -0.56f), V(-0.06f, 0.56f), V(-0.42f, 0.2f), V(-0.72f, 0.2f)), 0.05f), V(dx, 0));

    private static void Speaker(Painter p, bool off)
    {
        // The sound waves are arcs about a common centre, spanning about 50 degrees above and
        // below the direction to the right.
        if (!off)
        {
            Glyph(p, Union(SpeakerShape(0), Arc(V(-0.02f, 0), 0.34f, 0.06f, -48f, 48f), Arc(V(-0.02f, 0), 0.62f, 0.06f, -50f, 50f)));
            return;
        }
        // Muted, the waves are left out and the speaker moves left by 0.05 to make room for the
        // cross. The cross is painted separately, since anything inside the glyph would come out
        // white.
        Glyph(p, SpeakerShape(-0.05f));
        Cross(p, V(0.55f, 0), 0.24f);
    }

    private static void Cross(Painter p, Vector2 c, float h)
    {
        var x = Union(Segment(c + V(-h, -h), c + V(h, h), 0.085f), Segment(c + V(-h, h), c + V(h, -h), 0.085f));
        DropShadow(p, x);
        // The shade range follows the centre and half-size, so the cross shows its full shade
        // wherever it is placed. Around y 0 with h 0.24 it runs from -0.24 to 0.24.
        Body(p, x, RedTop, RedBottom, RedRim, 0.045f, c.Y - h, c.Y + h);
    }

    private static void Music(Painter p, bool off)
    {
        var heads = Union(Rotate(Ellipse(V(-0.36f, 0.5f), V(0.22f, 0.16f)), -22f, V(-0.36f, 0.5f)),
                          Rotate(Ellipse(V(0.4f, 0.36f), V(0.22f, 0.16f)), -22f, V(0.4f, 0.36f)));
        // The stems end inside the sloping beam, which hides their tops, and start within the
        // heads. Move a head or the beam and the stems must follow.
        var stems = Union(Segment(V(-0.17f, 0.44f), V(-0.17f, -0.52f), 0.055f), Segment(V(0.59f, 0.3f), V(0.59f, -0.66f), 0.055f));
        var beam = Polygon(V(-0.22f, -0.58f), V(0.64f, -0.78f), V(0.64f, -0.54f), V(-0.22f, -0.34f));
        Glyph(p, Union(heads, stems, beam));
        if (off)
        {
            var slash = Segment(V(-0.72f, -0.72f), V(0.72f, 0.72f), 0.085f);
            // The slash has its own shadow, cast over the finished note, so it reads as lying on
            // top.
            DropShadow(p, slash);
            Body(p, slash, RedTop, RedBottom, RedRim, 0.045f);
        }
    }

    private static void Store(Painter p)
    {
        var basket = Grow(Polygon(V(-0.52f, -0.36f), V(0.78f, -0.36f), V(0.6f, 0.2f), V(-0.38f, 0.2f)), 0.04f);
        var slots = Union(Box(V(-0.15f, -0.08f), V(0.045f, 0.16f), 0.03f), Box(V(0.12f, -0.08f), V(0.045f, 0.16f), 0.03f), Box(V(0.39f, -0.08f), V(0.045f, 0.16f), 0.03f));
        var frame = Union(Segment(V(-0.86f, -0.62f), V(-0.62f, -0.62f), 0.06f), Segment(V(-0.62f, -0.62f), V(-0.4f, 0.33f), 0.06f),
            Segment(V(-0.4f, 0.33f), V(0.62f, 0.33f), 0.055f));
        var wheels = Union(Circle(V(-0.3f, 0.56f), 0.13f), Circle(V(0.5f, 0.56f), 0.13f));
        // The slots are cut from the basket, so they are real holes through which the background
        // shows.
        Glyph(p, Union(Subtract(basket, slots), frame, wheels));
    }

    private static void Crosshair(Painter p)
    {
        var s = Union(Ring(V(0, 0), 0.55f, 0.045f),
            Segment(V(0, -0.9f), V(0, -0.3f), 0.045f), Segment(V(0, 0.3f), V(0, 0.9f), 0.045f),
            Segment(V(-0.9f, 0), V(-0.3f, 0), 0.045f), Segment(V(0.3f, 0), V(0.9f, 0), 0.045f),
            Circle(V(0, 0), 0.065f));
        // A lighter, closer shadow than DropShadow gives, which keeps the thin lines crisp.
        p.Shadow(Grow(s, 0.04f), V(0.02f, 0.03f), 0.04f, Colour.Black.WithAlpha(0.35f));
        Body(p, s, Colour.White, Colour.Hex(0xE8EEF4), GlyphRim, 0.035f);
    }

    /// <summary>
    /// Shares its layout with the crosshair, but with thicker strokes, a larger centre dot and a
    /// red body.
    /// </summary>
    private static void Fire(Painter p)
    {
        var s = Union(Ring(V(0, 0), 0.6f, 0.08f),
            Segment(V(0, -0.9f), V(0, -0.36f), 0.07f), Segment(V(0, 0.36f), V(0, 0.9f), 0.07f),
            Segment(V(-0.9f, 0), V(-0.36f, 0), 0.07f), Segment(V(0.36f, 0), V(0.9f, 0), 0.07f),
            Circle(V(0, 0), 0.15f));
        DropShadow(p, s);
        Body(p, s, Colour.Hex(0xFF8A5C), Colour.Hex(0xD0200E), RedRim, 0.05f);
    }

    private static void Zoom(Painter p)
    {
        var lens = Circle(V(-0.14f, -0.14f), 0.44f);
        var rim = Ring(V(-0.14f, -0.14f), 0.44f, 0.085f);
        var handle = Segment(V(0.22f, 0.22f), V(0.7f, 0.7f), 0.12f);
        DropShadow(p, Union(lens, handle));
        // The glass is half transparent, so the background and the shadow cast by the full lens
        // disc show through it. The frame is painted next and covers the edge of the glass.
        p.Fill(lens, Glass.WithAlpha(0.55f), Colour.Hex(0x3D86C6).WithAlpha(0.55f), -0.6f, 0.3f);
        // Ring and handle are joined first so that one rim runs round both. The handle starts
        // about 0.51 from the lens's centre, within the ring's band.
        Body(p, Union(rim, handle), GlyphTop, GlyphBottom, GlyphRim, 0.05f);
        var plus = Union(Box(V(-0.14f, -0.14f), V(0.2f, 0.055f), 0.03f), Box(V(-0.14f, -0.14f), V(0.055f, 0.2f), 0.03f));
        Body(p, plus, GlyphTop, GlyphBottom, GlyphRim, 0.035f);
        p.Fill(Rotate(Ellipse(V(-0.3f, -0.36f), V(0.14f, 0.06f)), -40f, V(-0.3f, -0.36f)), Colour.White.WithAlpha(0.6f));
    }

    private static void Health(Painter p)
    {
        var heart = Heart(V(0, 0.82f), 1.45f);
        DropShadow(p, heart);
        Body(p, heart, RedTop, RedBottom, RedRim, Rim, -0.75f, 0.8f);
        p.Fill(Rotate(Ellipse(V(-0.38f, -0.38f), V(0.18f, 0.1f)), -40f, V(-0.38f, -0.38f)), Colour.White.WithAlpha(0.5f));
    }

    private static void Skull(Painter p)
    {
        var head = Union(Circle(V(0, -0.18f), 0.62f), Box(V(0, 0.36f), V(0.36f, 0.3f), 0.12f));
        DropShadow(p, head);
        Body(p, head, BoneTop, BoneBottom, BoneRim, Rim, -0.8f, 0.7f);
        var face = Union(Circle(V(-0.25f, -0.1f), 0.17f), Circle(V(0.25f, -0.1f), 0.17f),
            Grow(Polygon(V(0, 0.1f), V(-0.08f, 0.25f), V(0.08f, 0.25f)), 0.02f),
            Segment(V(-0.15f, 0.46f), V(-0.15f, 0.6f), 0.028f), Segment(V(0, 0.46f), V(0, 0.62f), 0.028f), Segment(V(0.15f, 0.46f), V(0.15f, 0.6f), 0.028f));
        p.Fill(face, Colour.Hex(0x2A2218));
        // Clipping to a shrunken head keeps the light patch off the rim, even if the patch is
        // moved.
        p.Fill(Intersect(Circle(V(-0.1f, -0.4f), 0.3f), Grow(head, -0.08f)), Colour.White.WithAlpha(0.3f));
    }

    private static void Bullet(Painter p)
    {
        var tip = Polygon(V(-0.2f, -0.1f), V(-0.2f, -0.36f), V(-0.15f, -0.58f), V(-0.07f, -0.74f), V(0, -0.8f),
                          V(0.07f, -0.74f), V(0.15f, -0.58f), V(0.2f, -0.36f), V(0.2f, -0.1f));
        var casing = Box(V(0, 0.3f), V(0.23f, 0.44f), 0.04f);
        var rimBand = Box(V(0, 0.8f), V(0.27f, 0.06f), 0.03f);
        DropShadow(p, Union(tip, casing, rimBand));
        Body(p, tip, Colour.Hex(0xF2A878), Colour.Hex(0xA8522A), Colour.Hex(0x4A1E08), Rim, -0.8f, -0.1f);
        // Casing and base band are painted as one shape, so no rim line divides them; the thin
        // dark strip below marks the step instead. The casing starts at -0.14 and covers the tip's
        // base at -0.1.
        Body(p, Union(casing, rimBand), BrassTop, BrassBottom, BrassRim, Rim, -0.1f, 0.86f);
        p.Fill(Box(V(-0.1f, 0.3f), V(0.045f, 0.38f), 0.03f), Colour.White.WithAlpha(0.4f));
        p.Fill(Box(V(0, 0.7f), V(0.23f, 0.018f)), BrassRim.WithAlpha(0.6f));
    }

    private static void Back(Painter p) =>
        Glyph(p, Grow(Polygon(V(-0.76f, 0), V(-0.1f, -0.6f), V(-0.1f, -0.25f), V(0.72f, -0.25f), V(0.72f, 0.25f), V(-0.1f, 0.25f), V(-0.1f, 0.6f)), 0.06f));

    /// <summary>The back arrow turned to point right (browsing forward).</summary>
    private static void Forward(Painter p) =>
        Glyph(p, Grow(Polygon(V(0.76f, 0), V(0.1f, 0.6f), V(0.1f, 0.25f), V(-0.72f, 0.25f), V(-0.72f, -0.25f), V(0.1f, -0.25f), V(0.1f, -0.6f)), 0.06f));

    /// <summary>
    /// A white button symbol built as one glyph; the red mark that Cross paints over the muted
    /// speaker is separate, and changing one does not affect the other.
    /// </summary>
    private static void Close(Painter p) =>
        Glyph(p, Union(Segment(V(-0.55f, -0.55f), V(0.55f, 0.55f), 0.15f), Segment(V(-0.55f, 0.55f), V(0.55f, -0.55f), 0.15f)));

    private static void Share(Painter p) =>
        Glyph(p, Union(Circle(V(0.48f, -0.52f), 0.22f), Circle(V(-0.48f, 0), 0.22f), Circle(V(0.48f, 0.52f), 0.22f),
            Segment(V(-0.48f, 0), V(0.48f, -0.52f), 0.08f), Segment(V(-0.48f, 0), V(0.48f, 0.52f), 0.08f)));
}
