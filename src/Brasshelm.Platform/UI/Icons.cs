using System.Numerics;
using Brasshelm.Platform.Rendering;
using static Brasshelm.Platform.UI.Shapes;

namespace Brasshelm.Platform.UI;

/// <summary>
/// Icons by name and panel backgrounds, painted by code. The game registers a painter for each of its
/// icons at start into the current engine's <see cref="IconRegistry"/> (it paints in the square -1..1,
/// y down). A picture is made once per name, painter and size and shared by every engine, as a painter
/// paints the same picture whoever asks.
/// </summary>
public static class Icons
{
    public const int DefaultSize = 128;

    private static readonly Dictionary<(string, Action<Painter>, int), Picture> Cache = new();
    private static readonly Dictionary<PanelKey, Picture> PanelCache = new();
    private static readonly object Gate = new();

    private static readonly Action<Painter> Missing = _ => { };

    private static IconRegistry Registry => IconRegistry.Of(Engine.Current);

    /// <summary>Registers the painter of an icon in the current engine; a name registered again takes the new painter.</summary>
    public static void Register(string name, Action<Painter> paint) => Registry.Register(name, paint);

    public static IReadOnlyCollection<string> Names => Registry.Names;

    public static bool Has(string name) => Registry.Painter(name) != null;

    /// <summary>The icon of that name, <paramref name="size"/> pixels square (8..1024). An unknown name logs and gives a clear picture.</summary>
    public static Picture Get(string name, int size = DefaultSize)
    {
        size = Math.Clamp(size, 8, 1024);
        // an unknown name is kept too, so it is logged once, not every frame it is asked for
        var make = Registry.Painter(name) ?? Missing;
        var key = (name, make, size);
        lock (Gate)
        {
            if (Cache.TryGetValue(key, out var cached)) return cached;
        }
        var pic = make == Missing ? Unknown(name, size) : Painter.PaintedSquare(size, make, name);
        lock (Gate)
        {
            if (Cache.TryGetValue(key, out var won)) return won;
            Cache[key] = pic;
        }
        return pic;
    }

    /// <summary>Paints an icon afresh, without the cache.</summary>
    internal static Picture Make(string name, int size)
    {
        var make = Registry.Painter(name);
        return make != null ? Painter.PaintedSquare(size, make, name) : Unknown(name, size);
    }

    private static Picture Unknown(string name, int size)
    {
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
