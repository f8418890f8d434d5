/*
 * Paints the icons listed in GameIcons.Names at 64 by 64 and judges them by alpha alone: clear
 * corners, enough opaque pixels and enough half-covered ones.
 */
using Brasshelm.Game.Looks;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Tests.Looks;

public class GameIconsTests
{
    public static TheoryData<string> IconNames => new(GameIcons.Names);

    [Theory]
    [MemberData(nameof(IconNames))]
    public void Every_icon_is_a_shape_with_clear_corners_a_solid_middle_and_soft_edges(string name)
    {
        using var e = new Brasshelm.Platform.Engine();
        GameIcons.Register();
        var p = Icons.Get(name, 64);
        Assert.Equal((64, 64), (p.Width, p.Height));
        Assert.Equal(name, p.Name);
        // not a box: the corners are see-through
        foreach (var (x, y) in new[] { (0, 0), (63, 0), (0, 63), (63, 63) })
            Assert.True(p.GetPixel(x, y).A < 0.1f, $"{name}: corner ({x},{y}) is covered");
        int solid = 0, partial = 0;
        // Starting at 3 and stepping by 4 reads the alpha byte of each four-byte pixel. Integer
        // division makes the solid limit 409, so 410 solid pixels are the least that pass.
        for (int i = 3; i < p.Pixels.Length; i += 4)
        {
            if (p.Pixels[i] > 240) solid++;
            else if (p.Pixels[i] > 10) partial++;
        }
        Assert.True(solid > 64 * 64 / 10, $"{name}: only {solid} solid pixels");
        Assert.True(partial > 64, $"{name}: only {partial} blended edge pixels");
    }
}
