/*
 * Checks the packer that hands out rectangles on a square page, each with a 2 pixel rim on all
 * sides. TryPlace returns the corner inside the rim, and Free takes that same corner and size
 * back.
 */
using Brasshelm.Desktop.Rendering;

namespace Brasshelm.Desktop.Tests;

public class UiAtlasTests
{
    [Fact]
    public void Places_never_overlap_with_their_rims_and_stay_on_the_page()
    {
        var packer = new ShelfPacker(256, 2);
        var placed = new List<(int X, int Y, int W, int H)>();
        var sizes = new[] { (60, 60), (100, 20), (30, 90), (128, 128), (10, 10), (200, 5), (64, 64), (64, 64), (250, 30) };
        // Stores the outer rectangle, rim included: a 60 x 60 request takes up 64 x 64, starting 2
        // pixels before the returned corner.
        foreach (var (w, h) in sizes)
            if (packer.TryPlace(w, h, out int x, out int y)) placed.Add((x - 2, y - 2, w + 4, h + 4));
        Assert.True(placed.Count >= 6);
        foreach (var a in placed)
        {
            Assert.True(a.X >= 0 && a.Y >= 0 && a.X + a.W <= 256 && a.Y + a.H <= 256, $"{a} leaves the page");
            foreach (var b in placed)
                if (a != b) Assert.False(a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H, $"{a} overlaps {b}");
        }
    }

    [Fact]
    public void A_full_page_says_so_and_a_place_let_go_is_taken_again()
    {
        var packer = new ShelfPacker(64, 2);
        Assert.False(packer.TryPlace(61, 10, out _, out _)); // with its rim, wider than the page
        Assert.True(packer.TryPlace(28, 28, out int x, out int y));
        Assert.True(packer.TryPlace(28, 28, out _, out _));
        Assert.True(packer.TryPlace(28, 28, out _, out _));
        Assert.True(packer.TryPlace(28, 28, out _, out _));
        // With its rim a 28 pixel square takes 32, so four fill the 64 pixel page and a fifth has
        // no room.
        Assert.False(packer.TryPlace(28, 28, out _, out _));
        packer.Free(x, y, 28, 28);
        Assert.True(packer.TryPlace(20, 28, out int x2, out int y2));
        Assert.Equal((x, y), (x2, y2));
    }
}
