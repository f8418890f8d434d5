using System.Numerics;
using Brasshelm.Desktop.Rendering;

namespace Brasshelm.Desktop.Tests;

public class ParticleViewTests
{
    // A camera looking down +z with a 60 degree vertical field on the 1280 x 800 screen.
    private static readonly ParticleRenderer.View Cam = new(Vector3.UnitX, Vector3.UnitY, 60f, 1280f / 800f);

    [Theory]
    // Straight ahead, at the side edges (in by a little, out by more than its reach), above and below.
    [InlineData(0f, 0f, 10f, 0.5f, false)]
    [InlineData(9.2f, 0f, 10f, 0.5f, false)]  // edge at 9.24 m: the centre just inside
    [InlineData(9.6f, 0f, 10f, 0.5f, false)]  // centre outside, the quad still reaches in
    [InlineData(9.9f, 0f, 10f, 0.5f, true)]
    [InlineData(-9.9f, 0f, 10f, 0.5f, true)]
    [InlineData(0f, 6.2f, 10f, 0.5f, false)]  // vertical edge at 5.77 m: reach 0.5 still covers
    [InlineData(0f, -6.4f, 10f, 0.5f, true)]
    public void Particles_beyond_the_sides_of_the_view_by_more_than_their_reach_are_left_out(float x, float y, float z, float reach, bool outside) =>
        Assert.Equal(outside, Cam.Outside(new Vector3(x, y, z), z, reach));

    [Fact]
    public void Only_particles_under_half_a_pixel_across_are_too_small()
    {
        // 800 px over 2 tan 30 = 1.155 m at 1 m: 692.8 px per metre; half a pixel is 0.72 mm at 1 m.
        Assert.False(Cam.TooSmall(0.05f / 2f, 60f));   // a 5 cm spark at 60 m: 0.58 px
        Assert.True(Cam.TooSmall(0.05f / 2f, 80f));    // at 80 m: 0.43 px
        Assert.False(Cam.TooSmall(4.2f / 2f, 1500f));  // smoke far off: about 2 px
    }
}
