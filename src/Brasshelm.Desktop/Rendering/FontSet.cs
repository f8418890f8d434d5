using System.Diagnostics;
using Brasshelm.Platform;
using Raylib_cs;

namespace Brasshelm.Desktop.Rendering;

/// <summary>
/// The text font: the system's sans font that covers Arabic, found with fc-match, rasterised once
/// over ASCII, Latin-1 and the Arabic blocks at the largest size the UI draws; raylib's built-in
/// font when none can be had.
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

    public Font Font { get; private set; }
    /// <summary>The size the glyphs were rasterised at (text is drawn at this size or smaller).</summary>
    public int BaseSize { get; private set; }
    public bool IsFallback => !_owned;
    public string Source { get; private set; } = "built-in";

    /// <summary>Gap between glyphs: the built-in font needs its own, vector fonts none.</summary>
    public float Spacing(float size) => _owned ? 0f : size / 10f;

    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) list.Add(c);
        for (int c = 0x600; c <= 0x6FF; c++) list.Add(c);
        for (int c = 0xFE70; c <= 0xFEFF; c++) list.Add(c);
        // A few marks the game's texts use (dashes, quotes, ellipsis).
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2026, 0x2022 });
        return list.ToArray();
    }

    public static FontSet Load(int size)
    {
        var set = new FontSet { Font = Raylib.GetFontDefault(), BaseSize = 10 };
        string? path = FindSystemFont();
        if (path == null)
        {
            Log.Warn("font: no system font found; using the built-in font");
            set.Index();
            return set;
        }
        var cps = Codepoints();
        // Glyphs taller than the size (some Arabic marks) make raylib warn once each; that is expected.
        Window.RaylibLog.Install(TraceLogLevel.Error);
        var font = Raylib.LoadFontEx(path, size, cps, cps.Length);
        Window.RaylibLog.Install(TraceLogLevel.Warning);
        if (font.Texture.Id == 0 || !Raylib.IsFontValid(font))
        {
            Log.Warn($"font: {path} could not be loaded; using the built-in font");
            set.Index();
            return set;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        set.Font = font;
        set.BaseSize = font.BaseSize;
        set._owned = true;
        set.Source = path;
        set.Index();
        return set;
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

    /// <summary>The glyph of a codepoint, or the question mark's.</summary>
    public ref readonly Glyph GlyphOf(int codepoint) =>
        ref _glyphs[_index.TryGetValue(codepoint, out int i) ? i : _unknown];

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

    /// <summary>Asks fontconfig for a sans font with Arabic; null when it cannot say in time.</summary>
    public static string? FindSystemFont(int timeoutMs = 3000)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                CreateNoWindow = true,
            };
            psi.ArgumentList.Add("--format=%{file}");
            psi.ArgumentList.Add("sans:lang=ar");
            using var p = Process.Start(psi);
            if (p == null) return null;
            var read = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(timeoutMs))
            {
                try { p.Kill(true); } catch (InvalidOperationException) { }
                Log.Warn("font: fc-match did not answer in time");
                return null;
            }
            if (!read.Wait(timeoutMs)) return null;
            string file = read.Result.Trim();
            if (p.ExitCode != 0 || file.Length == 0 || file.Length > 4096) return null;
            string ext = Path.GetExtension(file).ToLowerInvariant();
            if (ext is not (".ttf" or ".otf") || !File.Exists(file)) return null;
            return file;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(Font);
        _owned = false;
        Font = default;
    }
}
