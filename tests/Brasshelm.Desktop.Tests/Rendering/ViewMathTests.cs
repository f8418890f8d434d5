/*
 * Checks the view and projection matrices that the renderer uses, the step from world point to
 * pixel, the frustum test built on them and the conversion to Raylib's matrix layout. Most checks
 * go through the Screen helper, which chains View, Projection and ToScreen for a 1280 x 800
 * screen. The camera looks along +Z, pixel Y grows downward, and the returned Z is the distance in
 * front of the camera rather than a depth buffer value.
 */
using System.Numerics;
using Brasshelm.Desktop.Rendering;
using Brasshelm.Platform;
using PCamera = Brasshelm.Platform.Rendering.Camera;

namespace Brasshelm.Desktop.Tests;

/// <summary>The one conversion from our left-handed world into OpenGL's conventions.</summary>
public class ViewMathTests
{
    private const float W = 1280, H = 800;

    private static Vector3 Screen(Vector3 world, Vector3 camPos, Quaternion camRot, float fov = 60f, float near = 0.3f, float far = 1000f) =>
        ViewMath.ToScreen(world, ViewMath.View(camPos, camRot), ViewMath.Projection(fov, W / H, near, far), W, H);

    [Fact]
    public void An_object_to_the_right_appears_on_the_right_and_one_above_at_the_top()
    {
        var right = Screen(new Vector3(3, 0, 10), Vector3.Zero, Quaternion.Identity);
        var left = Screen(new Vector3(-3, 0, 10), Vector3.Zero, Quaternion.Identity);
        var up = Screen(new Vector3(0, 3, 10), Vector3.Zero, Quaternion.Identity);
        var ahead = Screen(new Vector3(0, 0, 10), Vector3.Zero, Quaternion.Identity);
        // A 60 degree vertical field puts 400 / tan 30 = 693 pixels on a unit of slope, so an
        // offset of 3 at distance 10 lands about 208 pixels from the centre. The margin of 100
        // checks direction, not exact scale.
        Assert.True(right.X > W / 2 + 100, $"right at {right}");
        Assert.True(left.X < W / 2 - 100, $"left at {left}");
        Assert.True(up.Y < H / 2 - 100, $"up at {up}");
        Assert.Equal(W / 2, ahead.X, 2);
        Assert.Equal(H / 2, ahead.Y, 2);
        Assert.Equal(10f, ahead.Z, 3); // clip w is the distance in front
    }

    [Fact]
    public void Turning_right_moves_what_was_ahead_to_the_left()
    {
        // +Y turns right in our convention: a point straight ahead drifts to the left of the view.
        var p = Screen(new Vector3(0, 0, 10), Vector3.Zero, Euler.ToQuaternion(0, 20, 0));
        // A 20 degree turn shifts the point by 693 x tan 20, about 252 pixels, well past the
        // margin of 50.
        Assert.True(p.X < W / 2 - 50, $"at {p}");
        // +X pitches down: a point ahead rises on screen.
        var q = Screen(new Vector3(0, 0, 10), Vector3.Zero, Euler.ToQuaternion(15, 0, 0));
        Assert.True(q.Y < H / 2 - 50, $"at {q}");
    }

    [Fact]
    public void Behind_the_camera_has_negative_depth()
    {
        Assert.True(Screen(new Vector3(0, 0, -5), Vector3.Zero, Quaternion.Identity).Z < 0);
    }

    [Theory]
    [InlineData(0.3f, 1000f)]
    [InlineData(0.05f, 10f)]
    public void Near_and_far_planes_map_to_the_ends_of_OpenGL_depth(float near, float far)
    {
        // System.Numerics multiplies row vectors, so the view comes first in the product. Its own
        // perspective matrices give depth from 0 to 1, while OpenGL's clip range runs from -1 to
        // 1, which is what the two asserts pin down after the division by W.
        var vp = ViewMath.View(Vector3.Zero, Quaternion.Identity) * ViewMath.Projection(60, W / H, near, far);
        var n = Vector4.Transform(new Vector4(0, 0, near, 1), vp);
        var f = Vector4.Transform(new Vector4(0, 0, far, 1), vp);
        Assert.Equal(-1f, n.Z / n.W, 3);
        Assert.Equal(1f, f.Z / f.W, 3);
    }

    /// <summary>
    /// Columns are camera position, camera Euler angles in degrees, target point and vertical field
    /// of view.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, float> Poses => new()
    {
        { new Vector3(0, 2, -10), new Vector3(0, 0, 0), new Vector3(4, 1, 3), 60f },
        { new Vector3(5, 12, -30), new Vector3(12, 35, 0), new Vector3(-6, 3, 20), 45f },
        { new Vector3(-3, 1.6f, 7), new Vector3(-8, 200, 5), new Vector3(-30, 0, -50), 75f },
        { new Vector3(0, 0, 0), new Vector3(30, 90, 0), new Vector3(10, -2, 1), 4.5f },
    };

    /// <summary>The renderer's matrices land every point where the engine's own camera says it lands.</summary>
    [Theory]
    [MemberData(nameof(Poses))]
    public void Agrees_with_the_engine_camera_projection(Vector3 camPos, Vector3 camEuler, Vector3 target, float fov)
    {
        using var e = new Engine(new SeededRandom(1));
        var o = SceneObject.Create("cam");
        o.Position = camPos;
        o.EulerAngles = camEuler;
        var cam = o.AddScript<PCamera>();
        cam.FieldOfView = fov;
        var expected = cam.WorldToScreenPoint(target);
        if (expected.Z <= 0) return; // behind: the engine gives no screen point
        // Rotation, near and far are read back from the engine's objects, so both sides work from
        // the same pose and a difference can come only from the projection maths.
        var got = Screen(target, o.Position, o.Rotation, fov, cam.Near, cam.Far);
        Assert.Equal(expected.X, got.X, 1);
        Assert.Equal(expected.Y, got.Y, 1);
        Assert.Equal(expected.Z, got.Z, 2);
    }

    [Fact]
    public void Raylib_matrices_are_the_transpose()
    {
        var m = Matrix4x4.CreateTranslation(1, 2, 3);
        var r = ViewMath.ToRaylib(m);
        // System.Numerics keeps a translation in M41, M42 and M43; after the transpose it sits in
        // the fourth column.
        Assert.Equal((1f, 2f, 3f), (r.M14, r.M24, r.M34));
    }

    [Fact]
    public void Frustum_planes_keep_what_is_in_view_and_drop_the_rest()
    {
        var vp = ViewMath.View(Vector3.Zero, Quaternion.Identity) * ViewMath.Projection(60, W / H, 0.3f, 100f);
        Span<Vector4> planes = stackalloc Vector4[6];
        // Fills the six planes from the combined matrix, and has to run before SphereVisible reads
        // them.
        SceneRenderer.FrustumPlanes(vp, planes);
        Assert.True(SceneRenderer.SphereVisible(planes, new Vector3(0, 0, 10), 0.5f));
        // The centre is behind the camera, but the radius carries the sphere to z = 0.5, beyond
        // the near plane at 0.3.
        Assert.True(SceneRenderer.SphereVisible(planes, new Vector3(0, 0, -1), 1.5f));   // reaches past the near plane
        Assert.False(SceneRenderer.SphereVisible(planes, new Vector3(0, 0, -5), 1f));    // behind
        // At distance 10 the view reaches 10 x tan 30 x 1.6, about 9.2, to each side, so x = 50
        // with radius 1 is far out.
        Assert.False(SceneRenderer.SphereVisible(planes, new Vector3(50, 0, 10), 1f));   // far to the right
        Assert.False(SceneRenderer.SphereVisible(planes, new Vector3(0, 0, 150), 10f));  // past the far plane
    }
}
