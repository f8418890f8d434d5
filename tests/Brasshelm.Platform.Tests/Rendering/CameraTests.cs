/*
 * Tests how a camera turns pixels into world rays and back. Cam places a tagged camera in a fresh
 * engine, and the tests then check the centre ray, the angles at the screen edges and the round
 * trip through WorldToScreenPoint. The pixel numbers rest on a 1280 by 800 screen with y running
 * down from the top.
 */
using System.Numerics;
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;
using Brasshelm.Platform.Tests.Core;

namespace Brasshelm.Platform.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The position is away from the origin, so a ray that ignores where the camera stands fails
    /// the origin check.
    /// </summary>
    private static Camera Cam(Engine e, Vector3 euler, float fov = 60f)
    {
        var o = new SceneObject("cam") { Tag = "MainCamera", LocalPosition = new(1, 2, 3), LocalEulerAngles = euler };
        var c = o.AddScript(new Camera { FieldOfView = fov });
        e.Add(o);
        return c;
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(10, 35)]
    [InlineData(-20, 200)]
    public void The_ray_through_the_screen_centre_points_along_forward(float pitch, float yaw)
    {
        using var e = Fixture.NewEngine();
        var c = Cam(e, new Vector3(pitch, yaw, 0));
        var (origin, dir) = c.ScreenPointToRay(new Vector2(640, 400));
        Assert.True(Vector3.Distance(c.Obj.Forward, dir) < 1e-5f);
        // The ray starts on the near plane, not at the camera's own position.
        Assert.True(Vector3.Distance(c.Obj.Position + dir * c.Near, origin) < 1e-4f);
        Assert.Same(c, Camera.Main);
    }

    [Fact]
    public void Screen_edges_follow_the_vertical_field_of_view_and_the_aspect()
    {
        using var e = Fixture.NewEngine();
        var c = Cam(e, Vector3.Zero, 60f);
        var (_, top) = c.ScreenPointToRay(new Vector2(640, 0));
        // Unrotated, the camera looks along +Z, so the top edge lies at half the field of view: 60
        // / 2 = 30 degrees.
        Assert.Equal(30f, MathF.Atan2(top.Y, top.Z) * Euler.Rad2Deg, 3);
        var (_, right) = c.ScreenPointToRay(new Vector2(1280, 400));
        // Width over height is 1280 / 800 = 1.6, so the slope here is 0.577 * 1.6, about 0.924.
        Assert.Equal(MathF.Tan(30f * Euler.Deg2Rad) * 1.6f, right.X / right.Z, 4);
        Assert.True(right.X > 0); // +X is the right of the screen
    }

    [Fact]
    public void World_to_screen_inverts_screen_to_ray()
    {
        using var e = Fixture.NewEngine();
        var c = Cam(e, new Vector3(5, 20, 0), 40f);
        var (origin, dir) = c.ScreenPointToRay(new Vector2(900, 250));
        // The distance 50 is arbitrary, as points along one ray share a pixel.
        var p = c.WorldToScreenPoint(origin + dir * 50f);
        Assert.Equal(900f, p.X, 2);
        Assert.Equal(250f, p.Y, 2);
        Assert.True(p.Z > 0);
    }
}
