using Brasshelm.Desktop.Rendering;

namespace Brasshelm.Desktop.Tests;

public class VisibilityTests
{
    [Theory]
    [InlineData(0.0022f)]
    [InlineData(0.0036f)]
    [InlineData(0.05f)]
    public void Fog_culls_where_what_is_left_of_a_colour_is_below_one_8_bit_step(float density)
    {
        float d = Visibility.FogCullDistance(density);
        // At the cull distance even black against white fog is within one step of the fog colour...
        Assert.Equal(1f / 255f, Visibility.FogKeep(density, d), 5);
        // ...and a little nearer it is not yet.
        Assert.True(Visibility.FogKeep(density, d * 0.9f) * 255f > 1.5f);
    }

    [Fact]
    public void Without_fog_nothing_is_culled_and_everything_keeps_its_colour()
    {
        Assert.Equal(float.PositiveInfinity, Visibility.FogCullDistance(0f));
        Assert.Equal(1f, Visibility.FogKeep(0f, 1e6f));
        Assert.Equal(1f, Visibility.FogKeep(0.01f, -5f)); // behind the eye counts as no distance
    }

    [Theory]
    // 90 degrees over 800 pixels: 400 px per unit at distance 1.
    [InlineData(90f, 1f, 10f, 0.3f, 40f)]
    // 60 degrees: 400 / tan 30 = 692.8 px at distance 1.
    [InlineData(60f, 1f, 100f, 0.3f, 6.928f)]
    // A scope's 4.5 degrees makes the same thing thirteen times bigger.
    [InlineData(4.5f, 1f, 100f, 0.3f, 101.8f)]
    // Nearer than the near plane counts as at the near plane.
    [InlineData(90f, 1f, 0.01f, 0.5f, 800f)]
    public void Projected_size_follows_the_field_of_view_and_the_depth(float fov, float size, float depth, float near, float pixels)
    {
        float pxAt1 = Visibility.PixelsAtUnitDistance(fov, 800f);
        Assert.Equal(pixels, Visibility.ProjectedPixels(size, depth, pxAt1, near), 1);
    }

    [Theory]
    [InlineData(40f, 0)]
    [InlineData(4f, 0)]
    [InlineData(3.99f, 1)]
    [InlineData(1.5f, 1)]
    [InlineData(1.49f, 2)]
    [InlineData(0f, 2)]
    public void Round_parts_get_lighter_meshes_as_they_shrink(float radiusPixels, int lod)
    {
        Assert.Equal(lod, Visibility.RoundLod(radiusPixels));
    }

    [Theory]
    // At 5 px per unit, 0.09 units is 0.45 px and passes, 0.11 units (0.55 px) does not.
    [InlineData(0.09f, 5f, 1f, true)]
    [InlineData(0.11f, 5f, 1f, false)]
    // Fog that leaves half the contrast lets twice the error through.
    [InlineData(0.18f, 5f, 0.5f, true)]
    [InlineData(0.22f, 5f, 0.5f, false)]
    // A full-detail surface always passes.
    [InlineData(0f, 1000f, 1f, true)]
    public void A_lighter_surface_passes_while_its_error_stays_under_half_a_pixel_after_fog(float error, float pxPerUnit, float fogKeep, bool ok)
    {
        Assert.Equal(ok, Visibility.LightEnough(error, pxPerUnit, fogKeep));
    }
}
