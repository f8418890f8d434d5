using System.Numerics;
using Brasshelm.Desktop.Window;

namespace Brasshelm.Desktop.Tests;

public class LetterboxTests
{
    [Theory]
    // window w, h -> scale, bar x, bar y
    [InlineData(1280, 800, 1f, 0f, 0f)]
    [InlineData(2560, 1600, 2f, 0f, 0f)]
    [InlineData(1920, 1080, 1.35f, 96f, 0f)]   // wider: bars left and right
    [InlineData(900, 700, 0.703125f, 0f, 68.75f)] // taller: bars top and bottom
    [InlineData(640, 800, 0.5f, 0f, 200f)]
    public void Scales_by_the_smaller_ratio_and_centres(int w, int h, float scale, float barX, float barY)
    {
        var box = Letterbox.For(w, h);
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(barX, box.OffsetX, 3);
        Assert.Equal(barY, box.OffsetY, 3);
        // The picture plus two equal bars fill the window exactly.
        Assert.Equal(w, box.Width + 2 * box.OffsetX, 3);
        Assert.Equal(h, box.Height + 2 * box.OffsetY, 3);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(900, 700)]
    [InlineData(1281, 799)]
    public void Maps_window_pixels_to_the_reference_screen(int w, int h)
    {
        var box = Letterbox.For(w, h);
        // The corners of the picture are the corners of the reference screen, the window's centre its centre.
        Assert.Equal(Vector2.Zero, Round(box.ToReference(new Vector2(box.OffsetX, box.OffsetY))));
        Assert.Equal(new Vector2(1280, 800), Round(box.ToReference(new Vector2(box.OffsetX + box.Width, box.OffsetY + box.Height))));
        Assert.Equal(new Vector2(640, 400), Round(box.ToReference(new Vector2(w / 2f, h / 2f))));
        // There and back.
        var p = new Vector2(123.25f, 456.5f);
        Assert.Equal(Round(p), Round(box.ToReference(box.ToWindow(p))));
    }

    [Fact]
    public void A_point_on_a_bar_falls_outside_the_reference_screen()
    {
        var wide = Letterbox.For(1920, 1080);
        Assert.False(wide.Inside(wide.ToReference(new Vector2(40, 540))));   // left bar
        Assert.False(wide.Inside(wide.ToReference(new Vector2(1900, 540)))); // right bar
        Assert.True(wide.Inside(wide.ToReference(new Vector2(960, 540))));
        var tall = Letterbox.For(900, 700);
        Assert.True(tall.ToReference(new Vector2(450, 10)).Y < 0);           // top bar
        Assert.True(tall.ToReference(new Vector2(450, 690)).Y > 800);        // bottom bar
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-5, 300)]
    public void A_degenerate_window_still_gives_a_usable_mapping(int w, int h)
    {
        var box = Letterbox.For(w, h);
        Assert.True(box.Scale > 0 && float.IsFinite(box.Scale));
        var r = box.ToReference(Vector2.Zero);
        Assert.True(float.IsFinite(r.X) && float.IsFinite(r.Y));
    }

    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2));
}
