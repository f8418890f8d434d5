/*
 * Builds the whole feed folder from the two tables of games: Write lays out the folders and text
 * files and calls Paint for each picture. Paint draws in layers from back to front, with the seed
 * deciding where the sun and hills fall and the width deciding the text layout. Files already
 * there under the same names are overwritten, and others are left alone.
 */
using System.Globalization;
using SkiaSharp;

namespace Brasshelm.Tools.SampleFeed;

/// <summary>
/// Writes the sample feed: eight interstitial pictures and their link list, a games list of five of
/// the maker's games with a page and an icon each, and a geo-IP answer. Pictures are painted here,
/// so the feed carries nothing from outside.
/// </summary>
public static class SampleFeedMaker
{
    public const string PackageId = "com.brassforge.brasshelm";

    /// <summary>The sample games: (games-list entry, name, package, two colours).</summary>
    public static readonly (string Entry, string Name, string Package, uint Top, uint Bottom)[] Games =
    {
        ("iron-harbor-games", "Iron Harbor", "com.brassforge.ironharbor", 0x2F6FA8, 0x0E2236),
        ("desert-convoy-games", "Desert Convoy", "com.brassforge.desertconvoy", 0xD89A3C, 0x5A3210),
        ("sky-raid-games", "Sky Raid", "com.brassforge.skyraid", 0x5AB0E0, 0x1B3F66),
        ("frost-line-games", "Frost Line", "com.brassforge.frostline", 0xB8DCEB, 0x37586E),
        ("jungle-strike-games", "Jungle Strike", "com.brassforge.junglestrike", 0x4F9A3A, 0x15330E),
    };

    /// <summary>Titles of the eight interstitials (games of the maker, some of them the five above).</summary>
    public static readonly (string Title, string Package, uint Top, uint Bottom)[] Interstitials =
    {
        ("IRON HARBOR", "com.brassforge.ironharbor", 0x2F6FA8, 0x0E2236),
        ("DESERT CONVOY", "com.brassforge.desertconvoy", 0xD89A3C, 0x5A3210),
        ("SKY RAID", "com.brassforge.skyraid", 0x5AB0E0, 0x1B3F66),
        ("FROST LINE", "com.brassforge.frostline", 0xB8DCEB, 0x37586E),
        ("JUNGLE STRIKE", "com.brassforge.junglestrike", 0x4F9A3A, 0x15330E),
        ("TANK COMMAND", "com.brassforge.tankcommand", 0x8A8F4A, 0x2A2C12),
        ("NIGHT OPS", "com.brassforge.nightops", 0x3A3F78, 0x0B0C20),
        ("CANYON RUN", "com.brassforge.canyonrun", 0xC4583A, 0x3E140A),
    };

    public static string StoreLink(string package) => "https://play.google.com/store/apps/details?id=" + package;

    public static void Write(string folder)
    {
        var inst = Path.Combine(folder, "inst");
        Directory.CreateDirectory(inst);
        // Order ties links to pictures: the first link belongs to 1.jpg, the second to 2.jpg, so
        // both must follow the order of Interstitials.
        File.WriteAllText(Path.Combine(inst, "inst_links.html"), string.Join(",", Interstitials.Select(i => StoreLink(i.Package))));
        for (int n = 0; n < Interstitials.Length; n++)
        {
            var (title, _, top, bottom) = Interstitials[n];
            File.WriteAllBytes(Path.Combine(inst, (n + 1).ToString(CultureInfo.InvariantCulture) + ".jpg"), Paint(1280, 800, title, "PLAY FREE NOW", top, bottom, n));
        }
        var list = Path.Combine(folder, PackageId);
        Directory.CreateDirectory(list);
        File.WriteAllText(Path.Combine(list, "links.html"), string.Join(",\n", Games.Select(g => g.Entry)) + "\n");
        foreach (var (entry, name, package, top, bottom) in Games)
        {
            // Splits the entry at its second hyphen: in iron-harbor-games that is index 11, giving
            // iron-harbor and games, so the page is games/iron-harbor.html. An entry with fewer
            // than two hyphens makes the slice throw.
            int second = entry.IndexOf('-', entry.IndexOf('-') + 1);
            string part1 = entry[..second], part2 = entry[(second + 1)..];
            var dir = Path.Combine(folder, part2);
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, part1 + ".html"), $"{part1},1,landscape,action,{StoreLink(package)},{name}\n");
            // The entry's length is the seed, so desert-convoy-games and jungle-strike-games, both
            // 19 long, share one landscape in different colours.
            File.WriteAllBytes(Path.Combine(dir, part1 + ".jpg"), Paint(256, 256, name.ToUpperInvariant(), "", top, bottom, entry.Length));
        }
        var geo = Path.Combine(folder, "json");
        Directory.CreateDirectory(geo);
        // JSON under the name index.html, because FeedServer answers a request for /json/ with
        // that file.
        File.WriteAllText(Path.Combine(geo, "index.html"), "{\"countryCode\":\"FR\",\"country\":\"France\",\"city\":\"Lyon\"}");
    }

    /// <summary>
    /// Null when the font file is missing; Paint then leaves out the lettering and still returns a
    /// picture.
    /// </summary>
    private static SKTypeface? Font()
    {
        foreach (var f in new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf" })
            if (File.Exists(f)) return SKTypeface.FromFile(f);
        return null;
    }

    /// <summary>A poster: a gradient sky, hills, a sun and a crosshair, the title and a call to action.</summary>
    private static byte[] Paint(int w, int h, string title, string call, uint top, uint bottom, int seed)
    {
        using var surface = SKSurface.Create(new SKImageInfo(w, h));
        var c = surface.Canvas;
        using (var sky = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h), new[] { Col(top), Col(bottom) }, SKShaderTileMode.Clamp) })
            c.DrawRect(0, 0, w, h, sky);
        // A fixed seed repeats the same numbers, and the sun takes the first one. Adding a draw
        // before the hills would change their shape.
        var rnd = new Random(seed);
        using (var sun = new SKPaint { Color = new SKColor(255, 236, 180, 200), IsAntialias = true })
            c.DrawCircle(w * (0.2f + 0.6f * (float)rnd.NextDouble()), h * 0.3f, h * 0.12f, sun);
        for (int layer = 0; layer < 3; layer++)
        {
            // Opacity rises by layer, 90, 150, then 210, so nearer hills look darker.
            using var hill = new SKPaint { Color = new SKColor(10, 14, 18, (byte)(90 + layer * 60)), IsAntialias = true };
            using var path = new SKPath();
            path.MoveTo(0, h);
            // Seventeen points from edge to edge, each raised by up to 12% of the height. At 800
            // high the first ridge lies between 400 and 496, and each later one starts 64 lower.
            for (int x = 0; x <= 16; x++) path.LineTo(w * x / 16f, h * (0.62f + 0.08f * layer) - (float)rnd.NextDouble() * h * 0.12f);
            path.LineTo(w, h);
            path.Close();
            c.DrawPath(path, hill);
        }
        // Line width scales with the picture but stays at least 2: 6.4 at 1280 wide, 2 at 256.
        using (var ring = new SKPaint { Color = new SKColor(255, 255, 255, 150), IsStroke = true, StrokeWidth = Math.Max(2, w / 200f), IsAntialias = true })
        {
            float cx = w * 0.72f, cy = h * 0.52f, r = Math.Min(w, h) * 0.16f;
            c.DrawCircle(cx, cy, r, ring);
            c.DrawLine(cx - r * 1.3f, cy, cx + r * 1.3f, cy, ring);
            c.DrawLine(cx, cy - r * 1.3f, cx, cy + r * 1.3f, ring);
        }
        using var face = Font();
        if (face != null)
        {
            // A width above 600 means a poster, with large lettering near the top; an icon gets
            // small lettering near the bottom.
            using var font = new SKFont(face, w > 600 ? 110 : 30);
            // long names shrink to fit the picture
            while (font.Size > 10 && font.MeasureText(title) > w * 0.92f) font.Size -= 2;
            using var ink = new SKPaint { Color = SKColors.White, IsAntialias = true };
            using var shade = new SKPaint { Color = new SKColor(0, 0, 0, 160), IsAntialias = true };
            float y = w > 600 ? h * 0.22f : h * 0.9f;
            // The shadow goes first, 4 px right and down, so the white title covers it.
            c.DrawText(title, w / 2f + 4, y + 4, SKTextAlign.Center, font, shade);
            c.DrawText(title, w / 2f, y, SKTextAlign.Center, font, ink);
            if (call.Length > 0)
            {
                using var small = new SKFont(face, 48);
                using var gold = new SKPaint { Color = new SKColor(242, 193, 78), IsAntialias = true };
                // Sits 80 px below the poster title's baseline: 256 against 176 at 800 high.
                c.DrawText(call, w / 2f, h * 0.22f + 80, SKTextAlign.Center, small, gold);
            }
        }
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Jpeg, 85);
        // Copies the bytes out before the image data is disposed on return.
        return data.ToArray();
    }

    /// <summary>
    /// Takes 0xRRGGBB, so 0x2F6FA8 gives 47, 111, 168. Bits above the red byte are dropped, and the
    /// colour is opaque.
    /// </summary>
    private static SKColor Col(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
}
