using System.Numerics;

namespace Brasshelm.Desktop.Rendering;

/// <summary>
/// The one place where our world meets OpenGL's conventions.
///
/// Our world is left-handed: X right, Y up, Z forward, and a camera looks along its +Z. OpenGL's eye
/// space is right-handed and looks along -Z. We keep every world position, model matrix, light and
/// fog computation in our own coordinates and put a single mirror, Z → -Z, at the end of the view
/// matrix. Because a mirror turns clockwise into counter-clockwise, meshes are wound so that a front
/// face is clockwise seen from outside in our coordinates (see <see cref="MeshBuilder"/>); after the
/// mirror OpenGL sees them counter-clockwise, its default front face.
///
/// Matrices here follow System.Numerics (row vectors, world = scale * rotation * translation);
/// raylib wants the transpose, which <see cref="ToRaylib"/> gives.
/// </summary>
public static class ViewMath
{
    /// <summary>Mirror of the Z axis: our left-handed eye space to OpenGL's right-handed one.</summary>
    public static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>World to OpenGL eye space for a camera at <paramref name="position"/> turned by <paramref name="rotation"/>.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var toEye = Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Quaternion.Normalize(rotation)));
        return toEye * FlipZ;
    }

    /// <summary>OpenGL perspective (clip z in -w..w) for a vertical field of view in degrees, row-vector form.</summary>
    public static Matrix4x4 Projection(float fovYDegrees, float aspect, float near, float far)
    {
        near = MathF.Max(near, 1e-4f);
        far = MathF.Max(far, near * 1.001f);
        float f = 1f / MathF.Tan(Math.Clamp(fovYDegrees, 0.1f, 179f) * 0.5f * MathF.PI / 180f);
        // Column-vector form: [f/a 0 0 0; 0 f 0 0; 0 0 (f+n)/(n-f) 2fn/(n-f); 0 0 -1 0]; stored transposed.
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>System.Numerics layout to raylib's (its matrices are the transpose).</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>
    /// Where a world point lands on a screen of <paramref name="width"/> x <paramref name="height"/>
    /// pixels (origin top left, y down) through the same matrices the renderer uses; Z is the clip
    /// w (distance in front of the camera, negative behind).
    /// </summary>
    public static Vector3 ToScreen(Vector3 world, in Matrix4x4 view, in Matrix4x4 projection, float width, float height)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), view * projection);
        if (MathF.Abs(clip.W) < 1e-9f) return new Vector3(float.NaN, float.NaN, 0f);
        float x = clip.X / clip.W, y = clip.Y / clip.W;
        return new Vector3((x + 1f) * 0.5f * width, (1f - y) * 0.5f * height, clip.W);
    }
}
