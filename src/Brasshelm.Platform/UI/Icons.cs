using System.Numerics;
using Brasshelm.Platform.Rendering;
using static Brasshelm.Platform.UI.Shapes;

namespace Brasshelm.Platform.UI;

/// <summary>
/// Icons by name and panel backgrounds, painted by code. The game registers a painter for each of its
/// icons at start (it paints in the square -1..1, y down); each picture is then made once per name
/// and size. The painters are registered once, before the first scene, and only read afterwards.
/// </summary>
public static class Icons
{
    public const int DefaultSize = 128;

    private static readonly Dictionary<(string, int), Picture> Cache = new();
    private static readonly Dictionary<PanelKey, Picture> PanelCache = new();
    private static readonly object Gate = new();

    private static readonly Dictionary<string, Action<Painter>> Makers = new(StringComparer.Ordinal);

    /// <summary>Registers the painter of an icon; a name registered again takes the new painter, and its cached pictures go.</summary>
    public static void Register(string name, Action<Painter> paint)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(paint);
        lock (Gate)
        {
            if (Makers.TryGetValue(name, out var had) && had == paint) return;
            Makers[name] = paint;
            foreach (var key in Cache.Keys.Where(k => k.Item1 == name).ToList()) Cache.Remove(key);
        }
    }

    public static IReadOnlyCollection<string> Names { get { lock (Gate) return Makers.Keys.ToList(); } }

    public static bool Has(string name) { lock (Gate) return Makers.ContainsKey(name); }

    /// <summary>The icon of that name, <paramref name="size"/> pixels square (8..1024). An unknown name logs and gives a clear picture.</summary>
    public static Picture Get(string name, int size = DefaultSize)
    {
        size = Math.Clamp(size, 8, 1024);
        lock (Gate)
        {
            if (Cache.TryGetValue((name, size), out var cached)) return cached;
        }
        var pic = Make(name, size);
        lock (Gate)
        {
            if (Cache.TryGetValue((name, size), out var won)) return won;
            Cache[(name, size)] = pic;
        }
        return pic;
    }

    /// <summary>Paints an icon afresh, without the cache.</summary>
    internal static Picture Make(string name, int size)
    {
        Action<Painter>? make;
        lock (Gate) Makers.TryGetValue(name, out make);
        if (make != null) return Painter.PaintedSquare(size, make, name);
        Log.Error($"ui: no icon named \"{name}\"");
        return new Picture(size, size, name);
    }

    private readonly record struct PanelKey(int W, int H, float Radius, Colour Top, Colour Bottom, Colour Border, float BorderWidth);

    /// <summary>
    /// A rounded rectangle with a vertical gradient, a border and a faint light along its top edge, for
    /// buttons and panels. Its slice border keeps the corners round when it is drawn sliced at other sizes.
    /// </summary>
    /// <param name="sliced">
    /// The picture is only ever drawn sliced: its columns between the side borders are all alike (the
    /// gradient runs down), so it is painted just wide enough for its borders and a few middle columns,
    /// which the slicing stretches to the same look at a fraction of the painting and the memory.
    /// </param>
    public static Picture Panel(int width, int height, float radius, Colour top, Colour bottom, Colour border, float borderWidth = 3f, bool sliced = false)
    {
        width = Math.Clamp(width, 4, Picture.MaxSide);
        height = Math.Clamp(height, 4, Picture.MaxSide);
        radius = Math.Clamp(radius, 0f, MathF.Min(width, height) / 2f - 1f);
        borderWidth = Math.Clamp(borderWidth, 0f, MathF.Min(width, height) / 4f);
        if (sliced) width = Math.Min(width, 2 * (int)MathF.Ceiling(radius + borderWidth + 2) + 4);
        var key = new PanelKey(width, height, radius, top, bottom, border, borderWidth);
        lock (Gate)
        {
            if (PanelCache.TryGetValue(key, out var cached)) return cached;
        }
        var pic = Painter.PaintedPixels(width, height, p => PaintPanel(p, key), $"panel {width}x{height}");
        int b = (int)MathF.Ceiling(radius + borderWidth + 2);
        pic.SliceBorder = (Math.Min(b, width / 2), Math.Min(b, height / 2), Math.Min(b, width / 2), Math.Min(b, height / 2));
        lock (Gate)
        {
            if (PanelCache.TryGetValue(key, out var won)) return won;
            PanelCache[key] = pic;
        }
        return pic;
    }

    private static void PaintPanel(Painter p, PanelKey k)
    {
        var c = new Vector2(k.W / 2f, k.H / 2f);
        var outer = Box(c, c - new Vector2(0.5f), k.Radius);
        var inner = Grow(outer, -k.BorderWidth);
        if (k.BorderWidth > 0) p.Fill(outer, k.Border);
        p.Fill(inner, k.Top, k.Bottom, k.BorderWidth, k.H - k.BorderWidth);
        // a lit rim along the top and down both sides to the bottom corners, and a darker one along the
        // bottom: the split lies in the bottom corners, outside the middle that slicing stretches, so the
        // side light runs the whole height of a tall panel instead of stopping half way
        float split = k.H - k.BorderWidth - k.Radius;
        p.Fill(Intersect(Outline(Grow(inner, -1.5f), 0.8f), Above(split)), Colour.White.WithAlpha(0.35f));
        p.Fill(Intersect(Outline(Grow(inner, -1.5f), 0.8f), p2 => split - p2.Y), Colour.Black.WithAlpha(0.18f));
    }
}
