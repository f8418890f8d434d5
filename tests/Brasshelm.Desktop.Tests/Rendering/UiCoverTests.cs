using Brasshelm.Desktop.Rendering;
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;
using Brasshelm.Platform.UI;

namespace Brasshelm.Desktop.Tests;

public class UiCoverTests
{
    private static UiDrawItem Bar(float x, float y, float w, float h, Colour c, Picture? pic = null, FillMethod fill = FillMethod.None)
    {
        var img = new SceneObject("bar").AddScript<UiImage>();
        img.Colour = c;
        img.Picture = pic;
        img.FillMethod = fill;
        return new UiDrawItem(img, new Rect2D(x, y, w, h), Rect2D.Screen, 0);
    }

    [Fact]
    public void The_world_is_drawn_between_opaque_full_height_side_bars_only()
    {
        var black = new Colour(0, 0, 0, 1);
        // The scope's sides: 241 px each, a hair past the 800 px glass.
        Assert.Equal(new Rect2D(240, 0, 800, 800), UiRenderer.OpenArea([Bar(0, 0, 240.6f, 800, black), Bar(1039.4f, 0, 240.6f, 800, black)]));
        // Not hidden: a bar short of full height, a see-through bar, a picture, a partial fill.
        Assert.Equal(Rect2D.Screen, UiRenderer.OpenArea([Bar(0, 10, 240, 790, black)]));
        Assert.Equal(Rect2D.Screen, UiRenderer.OpenArea([Bar(0, 0, 240, 800, new Colour(0, 0, 0, 0.9f))]));
        Assert.Equal(Rect2D.Screen, UiRenderer.OpenArea([Bar(0, 0, 240, 800, black, new Picture(4, 4))]));
        Assert.Equal(Rect2D.Screen, UiRenderer.OpenArea([Bar(0, 0, 240, 800, black, null, FillMethod.Horizontal)]));
        // A bar away from the edge hides nothing the scissor could cut; a full-screen one hides all.
        Assert.Equal(Rect2D.Screen, UiRenderer.OpenArea([Bar(300, 0, 100, 800, black)]));
        Assert.Equal(0f, UiRenderer.OpenArea([Bar(-5, 0, 1300, 800, black)]).Width);
    }

    [Fact]
    public void Leading_bars_of_one_colour_with_whole_pixel_sides_can_be_left_to_the_scene()
    {
        var black = new Colour(0, 0, 0, 1);
        int Leading(params UiDrawItem[] items)
        {
            var list = items.ToList();
            return UiRenderer.LeadingBars(list, UiRenderer.OpenArea(list), out _);
        }
        var icon = Bar(10, 10, 40, 40, black, new Picture(4, 4));
        Assert.Equal(2, Leading(Bar(0, 0, 241, 800, black), Bar(1039, 0, 241, 800, black), icon));
        // Something drawn before a bar would show where it was; a bar in another colour is drawn.
        Assert.Equal(0, Leading(icon, Bar(0, 0, 241, 800, black)));
        Assert.Equal(1, Leading(Bar(0, 0, 241, 800, black), Bar(1039, 0, 241, 800, new Colour(1, 0, 0, 1))));
        // A side on a fraction of a pixel is drawn by the bar's own rule, not the clear's.
        Assert.Equal(0, Leading(Bar(0, 0, 240.6f, 800, black)));
        // A bar inside the open area is no side bar.
        Assert.Equal(0, Leading(Bar(300, 0, 100, 800, black)));
    }

    [Fact]
    public void A_tile_is_drawn_when_it_or_the_pixel_beyond_its_edge_has_cover()
    {
        var pic = new Picture(300, 260);
        int side = UiRenderer.TileSide;
        void Opaque(int x, int y) => pic.Pixels[(y * pic.Width + x) * 4 + 3] = 255;
        Opaque(side * 2, 5);       // first column of tile (2, 0): tile (1, 0) filters into it too
        Opaque(175, side * 3 + 20); // inside tile (3, 3) only
        var tiles = UiRenderer.CoveredTiles(pic, out int tx, out int ty);
        Assert.Equal((6, 6), (tx, ty));
        var on = Enumerable.Range(0, tiles.Length).Where(i => tiles[i]).Select(i => (i % tx, i / tx)).ToArray();
        Assert.Equal(new[] { (1, 0), (2, 0), (3, 3) }, on);
    }

    [Fact]
    public void A_tile_hides_the_world_only_when_it_and_the_pixel_beyond_its_edge_are_opaque()
    {
        var pic = new Picture(300, 260);
        int side = UiRenderer.TileSide;
        for (int i = 3; i < pic.Pixels.Length; i += 4) pic.Pixels[i] = 255;
        void Clear(int x, int y) => pic.Pixels[(y * pic.Width + x) * 4 + 3] = 254;
        Clear(side * 2, 5);          // first column of tile (2, 0): tile (1, 0) filters from it too
        Clear(175, side * 3 + 20);   // inside tile (3, 3) only
        var solid = UiRenderer.SolidTiles(pic, 6, 6);
        var off = Enumerable.Range(0, solid.Length).Where(i => !solid[i]).Select(i => (i % 6, i / 6)).ToArray();
        Assert.Equal(new[] { (1, 0), (2, 0), (3, 3) }, off);
    }
}
