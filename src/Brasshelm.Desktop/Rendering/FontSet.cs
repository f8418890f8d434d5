using Brasshelm.Game;
using Brasshelm.Platform;
using Brasshelm.Platform.UI;
using Raylib_cs;

namespace Brasshelm.Desktop.Rendering;

/// <summary>
/// The text font: the sans font that ships inside the game, rasterised once over the Latin, Cyrillic
/// and Arabic characters the game's languages use, at the largest size the UI draws; raylib's
/// built-in font when it cannot be loaded. A character the font lacks is drawn as a question mark
/// and named once in the log.
/// </summary>
internal sealed class FontSet : IDisposable
{
    /// <summary>Where a glyph sits in the atlas and how it is placed, at the font's base size.</summary>
    public readonly struct Glyph
    {
        public readonly float U0, V0, U1, V1;   // atlas coordinates 0..1
        public readonly float X, Y, W, H;       // quad relative to the pen, base size
        public readonly float Advance;
        public readonly bool Blank;

        public Glyph(float u0, float v0, float u1, float v1, float x, float y, float w, float h, float advance, bool blank)
        {
            U0 = u0; V0 = v0; U1 = u1; V1 = v1; X = x; Y = y; W = w; H = h; Advance = advance; Blank = blank;
        }
    }

    private bool _owned;
    private Glyph[] _glyphs = Array.Empty<Glyph>();
    private readonly Dictionary<int, int> _index = new();
    private int _unknown;
    private readonly HashSet<int> _missed = new();

    public Font Font { get; private set; }
    /// <summary>The size the glyphs were rasterised at (text is drawn at this size or smaller).</summary>
    public int BaseSize { get; private set; }

    /// <summary>Gap between glyphs: the built-in font needs its own, vector fonts none.</summary>
    public float Spacing(float size) => _owned ? 0f : size / 10f;

    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (int c = 0xA0; c <= 0x17F; c++) list.Add(c);     // Latin-1 and Latin Extended-A (Turkish)
        for (int c = 0x400; c <= 0x45F; c++) list.Add(c);    // Cyrillic
        for (int c = 0x600; c <= 0x6FF; c++) list.Add(c);    // Arabic
        for (int c = 0xFE70; c <= 0xFEFF; c++) list.Add(c);  // Arabic presentation forms (shaped text)
        // A few marks the game's texts use (dashes, quotes, ellipsis, arrows).
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2026, 0x2022, 0x2190, 0x2191, 0x2192, 0x2193, 0x20AC });
        return list.ToArray();
    }

    public static FontSet Load(int size)
    {
        var set = new FontSet { Font = Raylib.GetFontDefault(), BaseSize = 10 };
        byte[]? data = GameEntry.TextFont();
        if (data == null)
        {
            Log.Warn("font: the game's font is missing; using the built-in font");
            set.Index();
            return set;
        }
        var cps = Codepoints();
        // Glyphs taller than the size (some Arabic marks) make raylib warn once each; that is expected.
        Window.RaylibLog.Install(TraceLogLevel.Error);
        var font = Rasterise(data, size, cps);
        Window.RaylibLog.Install(TraceLogLevel.Warning);
        if (font.Texture.Id == 0 || !Raylib.IsFontValid(font))
        {
            Log.Warn($"font: {GameEntry.TextFontName} could not be loaded; using the built-in font");
            set.Index();
            return set;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        set.Font = font;
        set.BaseSize = font.BaseSize;
        set._owned = true;
        set.Index();
        return set;
    }

    /// <summary>
    /// What raylib's font loading does, with two savings. raylib packs the glyphs in rows from the top
    /// of a square power-of-two atlas (2048 x 2048 for the game's glyphs at 64 px) and fills barely
    /// half of it; the atlas is cut to the rows in use (GL 3.3 takes any size), the glyphs keeping
    /// their places and pixels, so text draws exactly as before from half the texture memory. And the
    /// picture raylib keeps of every glyph beside the atlas (for drawing text into images, which the
    /// game never does) is not kept: text is drawn from the atlas alone, and unloading the font frees
    /// nothing twice (the pictures are left empty).
    /// </summary>
    private static unsafe Font Rasterise(byte[] data, int size, int[] cps)
    {
        const int Padding = 4;   // raylib's own spacing around each glyph
        var font = new Font { BaseSize = size, GlyphCount = cps.Length };
        fixed (byte* d = data)
        fixed (int* c = cps)
            font.Glyphs = Raylib.LoadFontData(d, data.Length, size, c, cps.Length, FontType.Default);
        if (font.Glyphs == null) return default;
        font.GlyphPadding = Padding;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(font.Glyphs, &recs, font.GlyphCount, size, Padding, 0);
        font.Recs = recs;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
        // Below the lowest glyph: its padding and as much again, so the filter at its edge reads blank
        // texels inside the atlas, as it did in the uncut one.
        float bottom = 0;
        for (int i = 0; i < font.GlyphCount; i++) bottom = Math.Max(bottom, recs[i].Y + recs[i].Height);
        int height = Math.Min(atlas.Height, (int)MathF.Ceiling(bottom) + 2 * Padding);
        if (atlas.Data != null && height < atlas.Height) Raylib.ImageCrop(&atlas, new Rectangle(0, 0, atlas.Width, height));
        font.Texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        if (font.Texture.Id != 0) return font;
        Raylib.UnloadFont(font);
        return default;
    }

    /// <summary>Copies the glyph table once, with a hash from codepoint to glyph (raylib looks glyphs up one by one).</summary>
    private unsafe void Index()
    {
        var f = Font;
        _glyphs = new Glyph[Math.Max(0, f.GlyphCount)];
        _index.Clear();
        float tw = Math.Max(1, f.Texture.Width), th = Math.Max(1, f.Texture.Height);
        float pad = f.GlyphPadding;
        for (int i = 0; i < _glyphs.Length; i++)
        {
            var r = f.Recs[i];
            var g = f.Glyphs[i];
            float adv = g.AdvanceX != 0 ? g.AdvanceX : r.Width;
            _glyphs[i] = new Glyph(
                (r.X - pad) / tw, (r.Y - pad) / th, (r.X + r.Width + pad) / tw, (r.Y + r.Height + pad) / th,
                g.OffsetX - pad, g.OffsetY - pad, r.Width + 2 * pad, r.Height + 2 * pad, adv,
                g.Value is ' ' or '\t' || r.Width <= 0 || r.Height <= 0);
            _index.TryAdd(g.Value, i);
        }
        _unknown = _index.TryGetValue('?', out int q) ? q : 0;
    }

    /// <summary>The glyph of a codepoint, or the question mark's (the first miss of each codepoint is logged).</summary>
    public ref readonly Glyph GlyphOf(int codepoint)
    {
        if (_index.TryGetValue(codepoint, out int i)) return ref _glyphs[i];
        if (_missed.Count < 256 && _missed.Add(codepoint)) Log.Warn($"font: no glyph for U+{codepoint:X4}; drawn as '?'");
        return ref _glyphs[_unknown];
    }

    public bool HasGlyphs => _glyphs.Length > 0;

    /// <summary>Width of a line of text at a size (raylib's advance rule: glyph advance plus spacing).</summary>
    public float Measure(string s, float size)
    {
        if (s.Length == 0 || _glyphs.Length == 0) return 0f;
        float k = size / BaseSize, sp = Spacing(size), w = 0f;
        int n = 0;
        for (int i = 0; i < s.Length; i++)
        {
            int cp = char.IsHighSurrogate(s[i]) && i + 1 < s.Length ? char.ConvertToUtf32(s[i], s[++i]) : s[i];
            w += GlyphOf(cp).Advance * k + sp;
            n++;
        }
        return n > 0 ? w - sp : 0f;
    }

    /// <summary>The line breaker over this font's widths (which grow in proportion to the size, as <see cref="Measure"/>'s do).</summary>
    public TextLines Lines() => new(cp => _glyphs.Length == 0 ? 0f : GlyphOf(cp).Advance / BaseSize, Spacing(1f));

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(Font);
        _owned = false;
        Font = default;
    }
}
