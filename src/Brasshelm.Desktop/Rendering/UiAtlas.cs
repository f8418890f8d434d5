using Brasshelm.Platform.UI;
using Raylib_cs;

namespace Brasshelm.Desktop.Rendering;

/// <summary>
/// Where pictures go in a square page: left to right on shelves as tall as their tallest picture, a
/// new shelf below when one is full; a place let go is taken again by a picture it holds. Each place
/// has a gutter around it (for the edge copies that keep filtering inside the picture).
/// </summary>
internal sealed class ShelfPacker(int side, int gutter)
{
    private int _x, _y, _shelf;
    private readonly List<(int X, int Y, int W, int H)> _free = new();

    /// <summary>The top-left corner of the picture's own pixels in a new place, or false when the page is full.</summary>
    public bool TryPlace(int width, int height, out int x, out int y)
    {
        int w = width + 2 * gutter, h = height + 2 * gutter;
        for (int i = 0; i < _free.Count; i++)
        {
            var f = _free[i];
            if (f.W < w || f.H < h) continue;
            _free.RemoveAt(i);
            (x, y) = (f.X + gutter, f.Y + gutter);
            return true;
        }
        x = y = 0;
        if (w > side || h > side) return false;
        if (_x + w > side) { _y += _shelf; _x = 0; _shelf = 0; }
        if (_y + h > side) return false;
        (x, y) = (_x + gutter, _y + gutter);
        _x += w;
        _shelf = Math.Max(_shelf, h);
        return true;
    }

    /// <summary>Lets go of the place of a picture of this size whose pixels start at (x, y).</summary>
    public void Free(int x, int y, int width, int height) => _free.Add((x - gutter, y - gutter, width + 2 * gutter, height + 2 * gutter));
}

/// <summary>
/// One texture for the UI's small pictures and plain rectangles, so that a panel, its icon, its bar and
/// the next button's go to the GPU in one draw instead of one for each texture. Each picture has a
/// two-pixel rim copied from its edge pixels, so filtering at its edge reads what it read with the
/// picture in a texture of its own (clamped), not a neighbour.
/// </summary>
internal sealed class UiAtlas : IDisposable
{
    public const int Side = 1024, Gutter = 2;
    /// <summary>Pictures larger than this on a side keep textures of their own.</summary>
    public const int Largest = 256;

    private readonly ShelfPacker _packer = new(Side, Gutter);
    public Texture2D Texture { get; }
    /// <summary>Texels inside a white block, for plain rectangles.</summary>
    public Rectangle White { get; }
    public bool Ok => Texture.Id != 0;

    public unsafe UiAtlas()
    {
        var img = Raylib.GenImageColor(Side, Side, new Color(0, 0, 0, 0));
        Texture = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        if (!Ok) return;
        Raylib.SetTextureFilter(Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(Texture, TextureWrap.Clamp);
        // A 4 x 4 white block: its middle 2 x 2 texels filter to white however far they are stretched.
        _packer.TryPlace(4 - 2 * Gutter, 4 - 2 * Gutter, out int wx, out int wy);
        var white = new byte[4 * 4 * 4];
        Array.Fill(white, (byte)255);
        fixed (byte* p = white) Raylib.UpdateTextureRec(Texture, new Rectangle(wx - Gutter, wy - Gutter, 4, 4), p);
        White = new Rectangle(wx - Gutter + 1, wy - Gutter + 1, 2, 2);
    }

    public bool Fits(Picture pic) => Ok && pic.Width <= Largest && pic.Height <= Largest;

    public bool TryPlace(Picture pic, out int x, out int y) => _packer.TryPlace(pic.Width, pic.Height, out x, out y);

    public void Free(int x, int y, int width, int height) => _packer.Free(x, y, width, height);

    /// <summary>Writes a picture's pixels at (x, y) with its rim of edge copies.</summary>
    public unsafe void Put(int x, int y, Picture pic)
    {
        int w = pic.Width, h = pic.Height, pw = w + 2 * Gutter, ph = h + 2 * Gutter;
        var block = new byte[pw * ph * 4];
        var src = pic.Pixels;
        for (int by = 0; by < ph; by++)
        {
            int sy = Math.Clamp(by - Gutter, 0, h - 1), row = by * pw * 4;
            Buffer.BlockCopy(src, sy * w * 4, block, row + Gutter * 4, w * 4);
            for (int g = 0; g < Gutter; g++)
            {
                Buffer.BlockCopy(src, sy * w * 4, block, row + g * 4, 4);
                Buffer.BlockCopy(src, (sy * w + w - 1) * 4, block, row + (Gutter + w + g) * 4, 4);
            }
        }
        fixed (byte* p = block) Raylib.UpdateTextureRec(Texture, new Rectangle(x - Gutter, y - Gutter, pw, ph), p);
    }

    public void Dispose()
    {
        if (Ok) Raylib.UnloadTexture(Texture);
    }
}
