using System.Numerics;
using System.Runtime.CompilerServices;
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;
using Brasshelm.Platform.Text;
using Brasshelm.Platform.UI;
using Raylib_cs;

namespace Brasshelm.Desktop.Rendering;

/// <summary>
/// Draws the canvases over the scene in the UI model's order: images (plain colour or picture, bar
/// and pie fills, sliced borders), raw images, and texts with alignment, wrapping, outline and shadow.
/// Each picture is uploaded once per (id, version); widgets draw through their graphics, whose colours
/// already carry the widget's state tint.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    /// <summary>Glyphs are rasterised at this size; larger text is scaled up from it.</summary>
    public const int LargestFontSize = 64;
    private const int EvictAfterFrames = 600;

    private sealed class Tex
    {
        public Texture2D Texture;
        public int Version, Width, Height, LastUsed;
        /// <summary>Where the picture's pixels start in <see cref="Texture"/>: (0, 0), or its place in the atlas.</summary>
        public int X, Y;
        public bool InAtlas;

        /// <summary>The texels of a part of the picture (uv 0..1 over it).</summary>
        public Rectangle Source(Rect2D uv) => new(X + uv.X * Width, Y + uv.Y * Height, uv.Width * Width, uv.Height * Height);
        /// <summary>For large pictures, which tiles hold a pixel that is not fully transparent (null: draw whole).</summary>
        public bool[]? Tiles;
        public int TilesX, TilesY;
        /// <summary>For large pictures, which tiles are fully opaque, their neighbours' edge pixels too (null: none known).</summary>
        public bool[]? Solid;
        /// <summary>
        /// The painted picture whose pixels were let go after this upload, while it lives: such a texture
        /// stays however long it goes unused, since uploading it again would paint the picture anew
        /// (the scope's takes tens of milliseconds) on whichever frame shows it next.
        /// </summary>
        public WeakReference<Picture>? Released;
    }

    /// <summary>Side of the tiles a large picture is drawn in, so that its fully transparent parts cost nothing.</summary>
    public const int TileSide = 50;
    private const int TiledFrom = 256;

    /// <summary>Lines of a text for one layout (text, size, width, wrap); recomputed only when those change.</summary>
    private sealed class TextLayout
    {
        public string Text = "";
        public float Size, Width;
        public bool Wrap, Rtl;
        public readonly List<(string Line, float Width)> Lines = new();
    }

    private readonly FontSet _fonts;
    private readonly UiAtlas _atlas = new();
    private readonly List<UiDrawItem> _items = new();
    private readonly Dictionary<int, Tex> _textures = new();
    private readonly List<int> _evict = new();
    private readonly List<Vector2> _fan = new();
    private readonly ConditionalWeakTable<UiText, TextLayout> _layouts = new();
    private readonly TextLines _lines;
    private readonly List<(int Start, int Length)> _spans = new();
    private int _frame;

    public int LastItems { get; private set; }

    /// <summary>A text as a frame laid it out: its box, the extent of its lines at the size drawn, and the clip around it.</summary>
    internal readonly record struct TextRecord(UiText Text, Rect2D Box, Rect2D Extent, Rect2D Clip);

    /// <summary>When set, every text drawn in a frame is listed here (the list starts empty each frame): the layout tests' hook.</summary>
    internal List<TextRecord>? TextRecords { get; set; }

    /// <summary>
    /// The batches the last frame's UI was drawn in: raylib's batch issues one draw per run of quads
    /// on one texture within one scissor.
    /// </summary>
    public int LastDrawCalls { get; private set; }
    private int _draws;
    private uint _batchTexture;

    /// <summary>Notes the texture of the next quads: another than the last one's starts a new draw.</summary>
    private void Use(uint texture)
    {
        if (texture == _batchTexture) return;
        _batchTexture = texture;
        _draws++;
    }

    private void Use(Texture2D? texture) => Use(texture?.Id ?? Rlgl.GetTextureIdDefault());

    /// <summary>The pictures cameras drew into render targets this frame (from the scene renderer).</summary>
    private readonly Func<RenderTarget, Texture2D?> _targets;

    public UiRenderer(FontSet fonts, Func<RenderTarget, Texture2D?>? targets = null)
    {
        _fonts = fonts;
        _lines = fonts.Lines();
        _targets = targets ?? (_ => null);
    }

    private bool _collected;

    /// <summary>
    /// Collects this frame's draw list ahead of the scene and returns the part of the screen the
    /// world can show through: the screen less the opaque plain bars of full height at its sides (the
    /// scope's black sides, say), which hide whatever the scene would draw there.
    /// </summary>
    /// <param name="backdrop">The colour of the leading bars (<see cref="LeadingBars"/>), or null when there are none.</param>
    public Rect2D Prepare(Engine engine, out Color? backdrop)
    {
        Collect(engine);
        var open = OpenArea(_items);
        _leading = LeadingBars(_items, open, out var colour);
        backdrop = _leading > 0 ? colour : null;
        FindCovers();
        return open;
    }

    /// <summary>
    /// Parts of the screen (reference pixels, whole ones) that an opaque picture of this frame's UI
    /// covers wholly: the scope's black surround, say. The world need not be shaded there.
    /// </summary>
    public List<Rect2D> Covers { get; } = new();

    private void FindCovers()
    {
        Covers.Clear();
        foreach (var it in _items)
        {
            if (it.Graphic is not UiImage { Picture: { } pic, FillMethod: FillMethod.None, Sliced: false } img) continue;
            if (SceneRenderer.ToColor(img.DrawColour).A != 255 || img.Obj.LocalRotation != Quaternion.Identity) continue;
            if (!_textures.TryGetValue(pic.Id, out var t) || t.Version != pic.Version || t.Solid == null) continue;
            Rect2D r = img.PreserveAspect ? img.DrawRect : it.Rect;
            if (r.Width <= 0 || r.Height <= 0) continue;
            float sx = r.Width / t.Width, sy = r.Height / t.Height;
            for (int ty = 0; ty < t.TilesY; ty++)
                for (int tx = 0; tx < t.TilesX; tx++)
                {
                    if (!t.Solid[ty * t.TilesX + tx]) continue;
                    int run = tx;
                    while (run + 1 < t.TilesX && t.Solid[ty * t.TilesX + run + 1]) run++;
                    float x0 = r.X + tx * TileSide * sx, x1 = r.X + Math.Min(t.Width, (run + 1) * TileSide) * sx;
                    float y0 = r.Y + ty * TileSide * sy, y1 = r.Y + Math.Min(t.Height, (ty + 1) * TileSide) * sy;
                    var c = Intersect(new Rect2D(x0, y0, x1 - x0, y1 - y0), it.Clip);
                    // Whole pixels, inwards.
                    float l = MathF.Ceiling(c.X), tp = MathF.Ceiling(c.Y), rt = MathF.Floor(c.X + c.Width), b = MathF.Floor(c.Y + c.Height);
                    if (rt > l && b > tp) Covers.Add(new Rect2D(l, tp, rt - l, b - tp));
                    tx = run;
                }
        }
    }

    private int _leading;

    /// <summary>An opaque plain unturned picture-less rectangle the full height of the screen, as drawn.</summary>
    private static bool IsBar(in UiDrawItem it, out Rect2D drawn, out Color colour)
    {
        drawn = default;
        colour = default;
        if (it.Graphic is not UiImage { Picture: null, FillMethod: FillMethod.None } img) return false;
        colour = SceneRenderer.ToColor(img.DrawColour);
        if (colour.A != 255 || img.Obj.LocalRotation != Quaternion.Identity) return false;
        drawn = Intersect(img.PreserveAspect ? img.DrawRect : it.Rect, it.Clip);
        return drawn.Y <= 0f && drawn.Y + drawn.Height >= SceneRenderer.Height;
    }

    /// <summary>
    /// How many items at the head of the list are bars of one colour outside the open area, drawn
    /// unclipped and with whole-pixel sides: the screen cleared to their colour shows the same pixels,
    /// so they can be left out when the scene has done that. Only leading ones: nothing drawn before
    /// them may show where they were.
    /// </summary>
    internal static int LeadingBars(List<UiDrawItem> items, Rect2D open, out Color colour)
    {
        colour = default;
        int n = 0;
        for (; n < items.Count; n++)
        {
            var it = items[n];
            if (!IsBar(it, out var r, out var c) || !SameRect(it.Clip, Rect2D.Screen)) break;
            if (r.X != MathF.Floor(r.X) || r.Width != MathF.Floor(r.Width)) break;
            if (r.X + r.Width > open.X && r.X < open.X + open.Width) break;
            if (n == 0) colour = c;
            else if (c.R != colour.R || c.G != colour.G || c.B != colour.B) break;
        }
        return n;
    }

    /// <summary>The screen less the opaque plain full-height bars at its sides among the items.</summary>
    internal static Rect2D OpenArea(List<UiDrawItem> items)
    {
        float left = 0, right = SceneRenderer.Width;
        foreach (var it in items)
        {
            if (!IsBar(it, out var r, out _)) continue;
            if (r.X <= left && r.X + r.Width > left) left = r.X + r.Width;
            if (r.X + r.Width >= right && r.X < right) right = r.X;
        }
        // Whole pixels, rounded outwards: a pixel the bars only partly cover is still drawn.
        int l = Math.Clamp((int)MathF.Floor(left), 0, SceneRenderer.Width), rt = Math.Clamp((int)MathF.Ceiling(right), 0, SceneRenderer.Width);
        return new Rect2D(l, 0, Math.Max(0, rt - l), SceneRenderer.Height);
    }

    private static Rect2D Intersect(Rect2D a, Rect2D b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rect2D(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    private void Collect(Engine engine)
    {
        _items.Clear();
        engine.GetSystem<UiSystem>()?.CollectDrawList(_items);
        _collected = true;
    }

    /// <summary>Draws the canvases: the list <see cref="Prepare"/> collected this frame, or a fresh one.</summary>
    /// <param name="barsShown">The scene filled the screen with the leading bars' colour: they are left out.</param>
    public void Render(Engine engine, bool barsShown = false)
    {
        int skip = barsShown && _collected ? _leading : 0;
        _frame++;
        if (!_collected) Collect(engine);
        _collected = false;
        LastItems = _items.Count;
        TextRecords?.Clear();
        _draws = 0;
        _batchTexture = uint.MaxValue;
        if (_items.Count == 0) { LastDrawCalls = 0; Evict(); return; }
        Rlgl.DisableBackfaceCulling();
        Rect2D clip = Rect2D.Screen;
        bool scissor = false;
        for (int i = skip; i < _items.Count; i++)
        {
            var it = _items[i];
            if (!SameRect(it.Clip, clip))
            {
                if (scissor) Raylib.EndScissorMode();
                _batchTexture = uint.MaxValue;
                clip = it.Clip;
                scissor = !SameRect(clip, Rect2D.Screen);
                if (scissor)
                {
                    if (clip.Width <= 0 || clip.Height <= 0) continue;
                    Raylib.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
                }
            }
            if (scissor && (clip.Width <= 0 || clip.Height <= 0)) continue;
            switch (it.Graphic)
            {
                case UiImage img: DrawImage(img, it.Rect); break;
                case UiRawImage raw: DrawRaw(raw, it.Rect); break;
                case UiRenderImage shown: DrawTarget(shown, it.Rect); break;
                case UiText txt: DrawText(txt, it.Rect, it.Clip); break;
            }
        }
        if (scissor) Raylib.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        LastDrawCalls = _draws;
        Evict();
    }

    private static bool SameRect(Rect2D a, Rect2D b) => a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height;

    // ================= images =================

    private void DrawImage(UiImage img, Rect2D widgetRect)
    {
        var col = SceneRenderer.ToColor(img.DrawColour);
        if (col.A == 0) return;
        Rect2D r = img.PreserveAspect ? img.DrawRect : widgetRect;
        if (r.Width <= 0 || r.Height <= 0) return;
        var pic = img.Picture;
        Tex? tex = pic != null ? TextureOf(pic) : null;
        switch (img.FillMethod)
        {
            case FillMethod.Horizontal:
            case FillMethod.Vertical:
            {
                if (img.FillAmount <= 0f) return;
                var uv = img.FilledUv;
                var dest = new Rect2D(r.X + uv.X * r.Width, r.Y + uv.Y * r.Height, uv.Width * r.Width, uv.Height * r.Height);
                DrawPart(tex, uv, dest, col);
                return;
            }
            case FillMethod.Radial360:
                if (img.FillAmount >= 1f) break;
                img.RadialFillPolygon(_fan);
                if (_fan.Count >= 3) DrawFan(tex, r, col);
                return;
        }
        if (tex != null && img.Sliced && pic!.SliceBorder != default)
        {
            var (l, tp, rt, b) = pic.SliceBorder;
            var info = new NPatchInfo { Source = tex.Source(Rect2D.Unit), Left = l, Top = tp, Right = rt, Bottom = b, Layout = NPatchLayout.NinePatch };
            Use(tex.Texture);
            Raylib.DrawTextureNPatch(tex.Texture, info, ToRl(r), Vector2.Zero, 0f, col);
            return;
        }
        if (tex != null && img.Obj.LocalRotation != Quaternion.Identity)
        {
            Use(tex.Texture);
            DrawTurned(tex, r, img.Obj.LocalRotation, col);
            return;
        }
        if (tex is { Tiles: not null }) { Use(tex.Texture); DrawTiled(tex, r, col); }
        else DrawPart(tex, img.FlipX ? FlippedUnit : Rect2D.Unit, r, col);
    }

    /// <summary>A large picture drawn as runs of its tiles that show something; the transparent ones are skipped.</summary>
    private static void DrawTiled(Tex t, Rect2D r, Color col)
    {
        float sx = r.Width / t.Width, sy = r.Height / t.Height;
        for (int ty = 0; ty < t.TilesY; ty++)
        {
            int y0 = ty * TileSide, y1 = Math.Min(t.Height, y0 + TileSide);
            for (int tx = 0; tx < t.TilesX; tx++)
            {
                if (!t.Tiles![ty * t.TilesX + tx]) continue;
                int run = tx;
                while (run + 1 < t.TilesX && t.Tiles[ty * t.TilesX + run + 1]) run++;
                int x0 = tx * TileSide, x1 = Math.Min(t.Width, (run + 1) * TileSide);
                var src = new Rectangle(t.X + x0, t.Y + y0, x1 - x0, y1 - y0);
                var dest = new Rectangle(r.X + x0 * sx, r.Y + y0 * sy, (x1 - x0) * sx, (y1 - y0) * sy);
                Raylib.DrawTexturePro(t.Texture, src, dest, Vector2.Zero, 0f, col);
                tx = run;
            }
        }
    }

    /// <summary>
    /// Which tiles of a picture have a pixel with any cover, looking one pixel beyond each tile so that
    /// filtering at a tile's edge, when drawn scaled, still finds its neighbours' pixels.
    /// </summary>
    internal static bool[] CoveredTiles(Picture pic, out int tilesX, out int tilesY)
    {
        tilesX = (pic.Width + TileSide - 1) / TileSide;
        tilesY = (pic.Height + TileSide - 1) / TileSide;
        return TilesNear(pic, tilesX, tilesY, alpha => alpha != 0);
    }

    /// <summary>
    /// Which tiles of a picture are opaque in every pixel, with the same look one pixel beyond each tile
    /// (<see cref="CoveredTiles"/> gives the tile counts).
    /// </summary>
    internal static bool[] SolidTiles(Picture pic, int tilesX, int tilesY)
    {
        var solid = TilesNear(pic, tilesX, tilesY, alpha => alpha != 255);
        for (int i = 0; i < solid.Length; i++) solid[i] = !solid[i];
        return solid;
    }

    /// <summary>The tiles with a pixel whose alpha <paramref name="hit"/> picks within one pixel of them.</summary>
    private static bool[] TilesNear(Picture pic, int tilesX, int tilesY, Func<byte, bool> hit)
    {
        var tiles = new bool[tilesX * tilesY];
        var px = pic.Pixels;
        for (int y = 0; y < pic.Height; y++)
            for (int x = 0; x < pic.Width; x++)
            {
                if (!hit(px[(y * pic.Width + x) * 4 + 3])) continue;
                int ty0 = Math.Max(0, (y - 1) / TileSide), ty1 = Math.Min(tilesY - 1, (y + 1) / TileSide);
                int tx0 = Math.Max(0, (x - 1) / TileSide), tx1 = Math.Min(tilesX - 1, (x + 1) / TileSide);
                for (int ty = ty0; ty <= ty1; ty++)
                    for (int tx = tx0; tx <= tx1; tx++) tiles[ty * tilesX + tx] = true;
            }
        return tiles;
    }

    /// <summary>
    /// A picture turned in 3D (a spinning marker), drawn flat: its axes as they appear on screen give the
    /// width, height and angle, so a turn about y narrows it like a coin and a turn about z spins it.
    /// </summary>
    private static void DrawTurned(Tex t, Rect2D r, Quaternion q, Color col)
    {
        var ex = Vector3.Transform(Vector3.UnitX, q);
        var ey = Vector3.Transform(Vector3.UnitY, q);
        float w = r.Width * new Vector2(ex.X, ex.Y).Length(), h = r.Height * new Vector2(ey.X, ey.Y).Length();
        if (w < 0.5f || h < 0.5f) return;
        float angle = MathF.Atan2(ex.Y, ex.X) * 180f / MathF.PI;
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        Raylib.DrawTexturePro(t.Texture, t.Source(Rect2D.Unit), new Rectangle(centre.X, centre.Y, w, h), new Vector2(w / 2, h / 2), angle, col);
    }

    /// <summary>The whole picture turned left for right: raylib reads a negative source width as a flip of the same columns.</summary>
    private static readonly Rect2D FlippedUnit = new(0, 0, -1, 1);

    /// <summary>A part of a picture, or a plain rectangle (from the atlas's white block, so it joins the pictures' draw).</summary>
    private void DrawPart(Tex? tex, Rect2D uv, Rect2D dest, Color col)
    {
        if (dest.Width <= 0 || dest.Height <= 0) return;
        if (tex != null)
        {
            Use(tex.Texture);
            Raylib.DrawTexturePro(tex.Texture, tex.Source(uv), ToRl(dest), Vector2.Zero, 0f, col);
        }
        else if (_atlas.Ok)
        {
            Use(_atlas.Texture);
            Raylib.DrawTexturePro(_atlas.Texture, _atlas.White, ToRl(dest), Vector2.Zero, 0f, col);
        }
        else
        {
            Use((Texture2D?)null);
            Raylib.DrawRectangleRec(ToRl(dest), col);
        }
    }

    /// <summary>A pie fill: a fan from the centre over the picture's edge points.</summary>
    private void DrawFan(Tex? tex, Rect2D r, Color col)
    {
        // Each triangle goes as a quad with its last corner twice: the batch applies a texture to
        // quads (a textured triangle list draws with the default white texture).
        Use(tex?.Texture);
        Rlgl.SetTexture(tex?.Texture.Id ?? Rlgl.GetTextureIdDefault());
        // The picture's corner and size in the texture's 0..1 (a plain fan reads the default texture's white).
        var at = tex == null ? new Rect2D(0, 0, 1, 1)
            : new Rect2D((float)tex.X / tex.Texture.Width, (float)tex.Y / tex.Texture.Height, (float)tex.Width / tex.Texture.Width, (float)tex.Height / tex.Texture.Height);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        var c = _fan[0];
        for (int i = 1; i + 1 < _fan.Count; i++)
        {
            Rlgl.CheckRenderBatchLimit(4);
            Vertex(c, r, at); Vertex(_fan[i], r, at); Vertex(_fan[i + 1], r, at); Vertex(_fan[i + 1], r, at);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 uv, Rect2D r, Rect2D at)
    {
        Rlgl.TexCoord2f(at.X + uv.X * at.Width, at.Y + uv.Y * at.Height);
        Rlgl.Vertex2f(r.X + uv.X * r.Width, r.Y + uv.Y * r.Height);
    }

    private void DrawRaw(UiRawImage raw, Rect2D r)
    {
        var col = SceneRenderer.ToColor(raw.DrawColour);
        if (col.A == 0 || raw.Texture == null) return;
        var tex = TextureOf(raw.Texture);
        DrawPart(tex, raw.UvRect, r, col);
    }

    private void DrawTarget(UiRenderImage img, Rect2D r)
    {
        var col = SceneRenderer.ToColor(img.DrawColour);
        if (col.A == 0 || img.Target == null || r.Width <= 0 || r.Height <= 0) return;
        if (_targets(img.Target) is not { } tex) return;
        Use(tex);
        // GPU targets are stored bottom row first: the source is read upside down.
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), ToRl(r), Vector2.Zero, 0f, col);
    }

    /// <summary>The pictures held as textures and their bytes (for --dev).</summary>
    internal (int Count, long Bytes) TextureLoad()
    {
        long bytes = 0;
        foreach (var t in _textures.Values) bytes += 4L * t.Width * t.Height;
        return (_textures.Count, bytes);
    }

    private unsafe Tex? TextureOf(Picture pic)
    {
        if (_textures.TryGetValue(pic.Id, out var t))
        {
            t.LastUsed = _frame;
            if (t.Version == pic.Version) return t;
            if (t.Width == pic.Width && t.Height == pic.Height)
            {
                if (t.InAtlas) _atlas.Put(t.X, t.Y, pic);
                else fixed (byte* p = pic.Pixels) Raylib.UpdateTexture(t.Texture, p);
                t.Version = pic.Version;
                SetTiles(t, pic);
                Release(t, pic);
                return t;
            }
            Drop(t);
            _textures.Remove(pic.Id);
        }
        Tex made;
        if (_atlas.Fits(pic) && _atlas.TryPlace(pic, out int ax, out int ay))
        {
            _atlas.Put(ax, ay, pic);
            made = new Tex { Texture = _atlas.Texture, X = ax, Y = ay, InAtlas = true, Version = pic.Version, Width = pic.Width, Height = pic.Height, LastUsed = _frame };
        }
        else
        {
            Texture2D tex;
            fixed (byte* p = pic.Pixels)
            {
                var img = new Image { Data = p, Width = pic.Width, Height = pic.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                tex = Raylib.LoadTextureFromImage(img);
            }
            if (tex.Id == 0) return null;
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            made = new Tex { Texture = tex, Version = pic.Version, Width = pic.Width, Height = pic.Height, LastUsed = _frame };
        }
        SetTiles(made, pic);
        Release(made, pic);
        _textures[pic.Id] = made;
        return made;
    }

    /// <summary>Lets go of a picture's texture, or of its place in the atlas.</summary>
    private void Drop(Tex t)
    {
        if (t.InAtlas) _atlas.Free(t.X, t.Y, t.Width, t.Height);
        else Raylib.UnloadTexture(t.Texture);
    }

    /// <summary>The texture holds the pixels now: a painted picture lets go of its own (read for the tiles first).</summary>
    private static void Release(Tex t, Picture pic) =>
        t.Released = pic.ReleasePixels() ? new WeakReference<Picture>(pic) : null;

    private static void SetTiles(Tex t, Picture pic)
    {
        t.Tiles = null;
        t.Solid = null;
        if (pic.Width < TiledFrom || pic.Height < TiledFrom) return;
        var tiles = CoveredTiles(pic, out t.TilesX, out t.TilesY);
        // Worth it only where a good share of the picture is empty.
        if (tiles.Count(c => !c) * 4 >= tiles.Length) t.Tiles = tiles;
        var solid = SolidTiles(pic, t.TilesX, t.TilesY);
        if (solid.Any(c => c)) t.Solid = solid;
    }

    private void Evict()
    {
        if (_frame % 120 != 0) return;
        _evict.Clear();
        foreach (var (id, t) in _textures)
            if (_frame - t.LastUsed > EvictAfterFrames && (t.Released == null || !t.Released.TryGetTarget(out _))) _evict.Add(id);
        foreach (int id in _evict)
        {
            Drop(_textures[id]);
            _textures.Remove(id);
        }
    }

    // ================= text =================

    private void DrawText(UiText t, Rect2D r, Rect2D clip)
    {
        if (t.Text.Length == 0) return;
        var col = SceneRenderer.ToColor(t.DrawColour);
        if (col.A == 0) return;
        // a translated text may run longer than the English its box was sized for, so it fits too
        float size = t.BestFit || t.Term != null ? FittedSize(t, r) : MathF.Max(1f, t.FontSize);
        var layout = Layout(t, size, r.Width);
        float lineH = size * MathF.Max(0.1f, t.LineSpacing);
        var f = t.AlignmentFactor;
        float blockH = lineH * (layout.Lines.Count - 1) + size;
        float y = r.Y + (r.Height - blockH) * f.Y;
        float bold = t.Bold ? MathF.Max(1f, size / 22f) : 0f;
        if (TextRecords != null)
        {
            float left = float.MaxValue, right = float.MinValue;
            foreach (var (_, w) in layout.Lines)
            {
                float x = r.X + (r.Width - w - bold) * f.X;
                left = MathF.Min(left, x);
                right = MathF.Max(right, x + w + bold);
            }
            TextRecords.Add(new TextRecord(t, r, new Rect2D(left, y, right - left, blockH), clip));
        }
        foreach (var (line, w) in layout.Lines)
        {
            float x = r.X + (r.Width - w - bold) * f.X;
            var at = new Vector2(MathF.Round(x), MathF.Round(y));
            if (t.Shadow) Glyphs(line, at + t.ShadowOffset, size, bold, SceneRenderer.ToColor(t.ShadowColour.WithAlpha(t.ShadowColour.A * t.DrawColour.A)));
            if (t.Outline)
            {
                var oc = SceneRenderer.ToColor(t.OutlineColour.WithAlpha(t.OutlineColour.A * t.DrawColour.A));
                float o = MathF.Max(1f, size / 18f);
                // Four diagonal copies make a rim at a third of the cost of eight.
                Glyphs(line, at + new Vector2(-o, -o), size, bold, oc);
                Glyphs(line, at + new Vector2(o, -o), size, bold, oc);
                Glyphs(line, at + new Vector2(-o, o), size, bold, oc);
                Glyphs(line, at + new Vector2(o, o), size, bold, oc);
            }
            Glyphs(line, at, size, bold, col);
            y += lineH;
        }
    }

    /// <summary>One line as textured quads straight into the batch (raylib's own text calls search the glyph table per character).</summary>
    private void Glyphs(string line, Vector2 at, float size, float bold, Color col)
    {
        var fs = _fonts;
        if (!fs.HasGlyphs) return;
        float k = size / fs.BaseSize, sp = fs.Spacing(size);
        Use(fs.Font.Texture.Id);
        Rlgl.SetTexture(fs.Font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        for (int pass = 0; pass < (bold > 0f ? 2 : 1); pass++)
        {
            float x = at.X + pass * bold;
            for (int i = 0; i < line.Length; i++)
            {
                int cp = char.IsHighSurrogate(line[i]) && i + 1 < line.Length ? char.ConvertToUtf32(line[i], line[++i]) : line[i];
                ref readonly var g = ref fs.GlyphOf(cp);
                if (!g.Blank)
                {
                    Rlgl.CheckRenderBatchLimit(4);
                    float x0 = x + g.X * k, y0 = at.Y + g.Y * k, x1 = x0 + g.W * k, y1 = y0 + g.H * k;
                    Rlgl.TexCoord2f(g.U0, g.V0); Rlgl.Vertex2f(x0, y0);
                    Rlgl.TexCoord2f(g.U0, g.V1); Rlgl.Vertex2f(x0, y1);
                    Rlgl.TexCoord2f(g.U1, g.V1); Rlgl.Vertex2f(x1, y1);
                    Rlgl.TexCoord2f(g.U1, g.V0); Rlgl.Vertex2f(x1, y0);
                }
                x += g.Advance * k + sp;
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Fitted sizes by text, kept until the text, its size or its box change.</summary>
    private sealed class Fit
    {
        public string Text = "";
        public float Base, Width, Height, Size;
    }

    private readonly ConditionalWeakTable<UiText, Fit> _fits = new();

    /// <summary>
    /// The largest size, from the text's own down to <see cref="UiText.MinFitShare"/> of it, at which
    /// the text fits its box: no line wider than the box, and all lines within its height.
    /// </summary>
    private float FittedSize(UiText t, Rect2D r)
    {
        float full = MathF.Max(1f, t.FontSize);
        var fit = _fits.GetValue(t, static _ => new Fit());
        if (ReferenceEquals(fit.Text, t.Text) && fit.Base == full && fit.Width == r.Width && fit.Height == r.Height) return fit.Size;
        float size = full, least = full * Math.Clamp(t.MinFitShare, 0.2f, 1f);
        // a box about one line high (a button, a label) keeps each paragraph on one line, as small as
        // that needs (widths scale with the size); a taller box wraps, and shrinks only if the lines overflow it
        bool lineBox = r.Height < 2.2f * full * MathF.Max(0.1f, t.LineSpacing);
        var paras = t.Text.Replace("\r\n", "\n").Split('\n');
        float widest = 0f;
        foreach (var p in paras) widest = MathF.Max(widest, Measure(p, full));
        float oneLine = widest <= r.Width ? full : full * r.Width / widest * 0.98f;
        int words = 1;
        foreach (char c in t.Text) if (c is ' ' or '\n') words++;
        float tall = oneLine * MathF.Max(0.1f, t.LineSpacing) * (paras.Length - 1) + oneLine;
        if (lineBox && oneLine >= least && tall <= r.Height + 1f) size = oneLine;
        else while (size > least)
        {
            var l = Layout(t, size, r.Width);
            float high = size * MathF.Max(0.1f, t.LineSpacing) * (l.Lines.Count - 1) + size;
            float wide = 0f;
            foreach (var (_, w) in l.Lines) wide = MathF.Max(wide, w);
            // a wrapped text may use more lines only while they fit; a word broken by characters never fits
            bool broken = t.Wrap && l.Lines.Count > words;
            if (high <= r.Height + 1f && wide <= r.Width + 1f && !broken) break;
            size = MathF.Max(least, size * 0.92f);
            if (size == least) break;
        }
        fit.Text = t.Text; fit.Base = full; fit.Width = r.Width; fit.Height = r.Height; fit.Size = size;
        return size;
    }

    private TextLayout Layout(UiText t, float size, float width)
    {
        var l = _layouts.GetValue(t, static _ => new TextLayout());
        bool wrap = t.Wrap && width > 0f;
        if (ReferenceEquals(l.Text, t.Text) && l.Size == size && l.Wrap == wrap && l.Rtl == t.RightToLeft && (!wrap || l.Width == width))
            return l;
        l.Text = t.Text; l.Size = size; l.Wrap = wrap; l.Width = width; l.Rtl = t.RightToLeft;
        l.Lines.Clear();
        _lines.Break(t.Text, size, width, wrap, _spans);
        foreach (var (start, length) in _spans)
        {
            string line = t.Text.Substring(start, length);
            // Right-to-left text comes shaped in reading order; it is put in drawing order here, with
            // numbers and Latin words kept left to right.
            if (t.RightToLeft)
            {
                string shown = Bidi.ToVisual(line);
                l.Lines.Add((shown, Measure(shown, size)));
            }
            else l.Lines.Add((line, _lines.Width(t.Text, start, length, size)));
        }
        return l;
    }

    private float Measure(string s, float size) => _fonts.Measure(s, size);

    private static Rectangle ToRl(Rect2D r) => new(r.X, r.Y, r.Width, r.Height);

    public void Dispose()
    {
        foreach (var t in _textures.Values) Drop(t);
        _textures.Clear();
        _atlas.Dispose();
    }
}
