/*
 * Checks the image widgets: how much of a picture is filled, how it fits its rectangle, when raw
 * pixels count as new, and in what order everything is drawn. The fill tests use a bare UiImage,
 * because fills are worked out in a unit square with (0, 0) at the top left and v growing
 * downwards. The fitting and draw list tests need a UiWorld, since their rectangles depend on a
 * canvas.
 */
using System.Numerics;
using Brasshelm.Platform.Rendering;
using Brasshelm.Platform.UI;

namespace Brasshelm.Platform.Tests.UI;

public class ImageTests
{
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.55f, 0.55f)]
    [InlineData(1.3f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Fill_amounts_are_clamped(float set, float expected)
    {
        // NaN needs a rule of its own: Math.Clamp would pass it through, yet the expected amount
        // is 0.
        var img = new UiImage { FillAmount = set };
        Assert.Equal(expected, img.FillAmount);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.1f, 0.5f, true)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.9f, 0.5f, false)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.9f, 0.5f, true)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.5f, 0.9f, true)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.5f, 0.1f, false)]
    [InlineData(FillMethod.Radial360, FillOrigin.Top, 0.9f, 0.3f, true)]   // a quarter clockwise from the top covers the upper right
    [InlineData(FillMethod.Radial360, FillOrigin.Top, 0.1f, 0.3f, false)]
    [InlineData(FillMethod.Radial360, FillOrigin.Top, 0.9f, 0.7f, false)]
    public void A_forty_percent_fill_covers_the_right_part(FillMethod method, FillOrigin origin, float u, float v, bool filled)
    {
        // The pie uses a quarter, the straight fills 0.4. From the right, 0.4 covers u from 0.6 to
        // 1, so 0.9 is filled; from the bottom it covers v from 0.6 to 1, so 0.9 is filled and 0.1
        // is not.
        var img = new UiImage { FillMethod = method, FillOrigin = origin, FillAmount = method == FillMethod.Radial360 ? 0.25f : 0.4f };
        Assert.Equal(filled, img.IsFilledAt(new Vector2(u, v)));
    }

    [Fact]
    public void A_pie_fill_polygon_runs_from_the_start_round_the_corners_it_passes()
    {
        var img = new UiImage { FillMethod = FillMethod.Radial360, FillOrigin = FillOrigin.Top, FillAmount = 0.5f };
        var pts = new List<Vector2>();
        img.RadialFillPolygon(pts);
        // Half a pie clockwise from the top: the centre, the top middle, the two right corners it
        // passes, then the bottom middle where it ends.
        var expected = new[] { new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0.5f, 1) };
        Assert.Equal(expected.Length, pts.Count);
        // Compared with a small tolerance, so rounding in computed points does not fail the test.
        for (int i = 0; i < expected.Length; i++) Assert.True(Vector2.Distance(expected[i], pts[i]) < 1e-4f, $"point {i}: {pts[i]}");

        img.FillAmount = 0;
        // The same list is passed again and must come back empty: the method clears old points,
        // and a fill of 0 adds none.
        img.RadialFillPolygon(pts);
        Assert.Empty(pts);
    }

    [Fact]
    public void Preserve_aspect_fits_the_picture_inside_the_rectangle()
    {
        using var w = new UiWorld();
        var img = Ui.Image(w.Canvas, "icon", UiAnchor.TopLeft, Vector2.Zero, new Vector2(200, 100), new Picture(50, 50));
        // With the pivot at the top-left corner, the 200 by 100 rectangle starts at (0, 0), which
        // keeps the expected numbers simple.
        img.Rect.Pivot = Vector2.Zero;
        Assert.Equal(new Rect2D(0, 0, 200, 100), img.DrawRect);
        img.PreserveAspect = true;
        // A 50 by 50 picture can grow 4 times in width but only 2 times in height, so it is drawn
        // at 100 by 100. The spare 100 pixels of width are split evenly, which gives x = 50.
        Assert.Equal(new Rect2D(50, 0, 100, 100), img.DrawRect);
    }

    [Fact]
    public void A_raw_image_counts_versions_so_new_pixels_are_uploaded()
    {
        var raw = new UiRawImage();
        Assert.Equal(0, raw.Version);
        // Two pixels at four bytes each, eight bytes in all.
        raw.SetPixels(2, 1, new byte[] { 255, 0, 0, 255, 0, 0, 255, 128 });
        var tex = raw.Texture!;
        int v1 = raw.Version;
        raw.SetPixels(1, 1, new byte[] { 1, 2, 3, 4 });
        // The texture object stays the same even when the size changes, so a renderer cannot tell
        // from the reference that there is something to upload; the version tells it.
        Assert.Same(tex, raw.Texture);
        Assert.True(raw.Version > v1);
        Assert.Equal((1, 1), (tex.Width, tex.Height));
        // 2 by 2 pixels need 16 bytes, so 3 are refused.
        Assert.Throws<ArgumentException>(() => raw.SetPixels(2, 2, new byte[3]));
        Assert.Throws<ArgumentException>(() => new Picture(5000, 1));
    }

    [Fact]
    public void The_draw_list_is_in_back_to_front_order_and_carries_the_tint()
    {
        using var w = new UiWorld();
        var back = UiPanel.Create(w.Canvas, "panel", UiAnchor.Centre, Vector2.Zero, new Vector2(400, 300));
        var label = Ui.Text(back.Obj, "title", "PAUSED", UiAnchor.Top, new Vector2(0, 20), new Vector2(300, 50));
        var b = Ui.Button(back.Obj, "resume", UiAnchor.Centre, Vector2.Zero, new Vector2(200, 80), "RESUME", "play");
        b.Interactable = false;
        var hidden = Ui.Image(w.Canvas, "hidden", UiAnchor.Centre, Vector2.Zero, new Vector2(10, 10));
        hidden.Obj.SetActive(false);
        // The icon has to be registered before Icons.Get asks for it below.
        PictureTests.RegisterTestIcon();
        var top = Ui.Image(w.E.Add(Ui.Canvas("hud", 3)), "crosshair", UiAnchor.Centre, Vector2.Zero, new Vector2(64, 64), Icons.Get(PictureTests.TestIcon, 64));
        w.Frame();

        var list = new List<UiDrawItem>();
        w.System.CollectDrawList(list);
        var names = list.Select(i => i.Graphic.Obj.Name).ToList();
        // Parents come before their children and siblings follow in the order they were made, so
        // the button is followed by its icon and label. The hidden image is missing, and the "hud"
        // canvas comes last because of its sort order of 3.
        Assert.Equal(new[] { "panel", "title", "resume", "resume_icon", "resume_label", "crosshair" }, names);
        // Item 2 is the button's own picture, which carries the disabled tint.
        Assert.Equal(ColourBlock.Default.Disabled, list[2].Graphic.Tint);
        // 64 pixels square around (640, 400): 640 - 32 = 608 and 400 - 32 = 368.
        Assert.Equal(new Rect2D(608, 368, 64, 64), list[^1].Rect);
        Assert.Equal(3, list[^1].SortOrder);
    }
}
