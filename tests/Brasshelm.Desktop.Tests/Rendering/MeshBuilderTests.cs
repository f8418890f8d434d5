using System.Numerics;
using Brasshelm.Desktop.Rendering;
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Desktop.Tests;

public class MeshBuilderTests
{
    public static TheoryData<Shape, int> Primitives() => Lods(2);

    /// <summary>Every level, the four-sided stand-ins included.</summary>
    public static TheoryData<Shape, int> AllLods() => Lods(MeshBuilder.Lods);

    private static TheoryData<Shape, int> Lods(int count)
    {
        var d = new TheoryData<Shape, int>();
        foreach (var s in new[] { Shape.Box, Shape.Sphere, Shape.Cylinder, Shape.Cone, Shape.Capsule, Shape.Plane })
            for (int lod = 0; lod < count; lod++) d.Add(s, lod);
        return d;
    }

    /// <summary>
    /// What OpenGL keeps with back-face culling (counter-clockwise in its window) must be exactly the
    /// triangles that face the camera: the winding and the view's mirror of Z fit together.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllLods))]
    public void OpenGL_keeps_exactly_the_faces_that_look_at_the_camera(Shape shape, int lod) =>
        KeepsFacingTriangles(MeshBuilder.Build(shape, lod), $"{shape}/{lod}");

    /// <summary>The box the renderer really draws: 8 corners, lit by face normals in the shader.</summary>
    [Fact]
    public void The_corner_box_is_wound_like_the_others()
    {
        var box = MeshBuilder.CornerBox();
        Assert.Equal(8, box.Positions.Length);
        Assert.Equal(12, box.TriangleCount);
        KeepsFacingTriangles(box, "corner box");
    }

    public static TheoryData<string> FaceLit => new() { "corner box", "prism", "pyramid" };

    private static CpuMesh Named(string name) => name switch
    {
        "corner box" => MeshBuilder.CornerBox(),
        "prism" => MeshBuilder.Prism(),
        _ => MeshBuilder.Pyramid(),
    };

    /// <summary>
    /// A mesh lit by its faces takes each triangle's colour from its last corner: that corner must carry
    /// the triangle's outward normal, with the triangles and their winding as they were, and no corner
    /// added where the faces can share them out.
    /// </summary>
    [Theory]
    [MemberData(nameof(FaceLit))]
    public void Each_face_ends_on_a_corner_carrying_its_normal(string name)
    {
        var before = Named(name);
        var after = MeshBuilder.ProvokeByFaces(before);
        Assert.Equal(before.Positions.Length, after.Positions.Length);
        Assert.Equal(before.TriangleCount, after.TriangleCount);
        for (int t = 0; t < after.Indices.Length; t += 3)
        {
            Vector3 a = after.Positions[after.Indices[t]], b = after.Positions[after.Indices[t + 1]], c = after.Positions[after.Indices[t + 2]];
            var outward = -Vector3.Normalize(Vector3.Cross(b - a, c - a));
            Assert.True(Vector3.Dot(outward, after.Normals[after.Indices[t + 2]]) > 0.9999f, $"{name}: triangle {t / 3} ends on a corner without its normal");
            // The same triangle, wound the same way, is in the mesh before.
            bool found = false;
            for (int u = 0; u < before.Indices.Length && !found; u += 3)
                for (int k = 0; k < 3 && !found; k++)
                    found = before.Indices[u + k] == after.Indices[t] && before.Indices[u + (k + 1) % 3] == after.Indices[t + 1] && before.Indices[u + (k + 2) % 3] == after.Indices[t + 2];
            Assert.True(found, $"{name}: triangle {t / 3} is not one of the mesh's, wound as it was");
        }
    }

    private static void KeepsFacingTriangles(CpuMesh mesh, string what)
    {
        var views = new[] { new Vector3(0.3f, 0.8f, -4f), new Vector3(3f, -1f, 2f), new Vector3(-2.5f, 2.5f, 2.5f), new Vector3(0.1f, 5f, 0.2f) };
        int drawn = 0;
        foreach (var eye in views)
        {
            var rot = Euler.LookRotation(-eye);
            var vp = ViewMath.View(eye, rot) * ViewMath.Projection(60, 1.6f, 0.1f, 100f);
            int kept = 0, facing = 0;
            for (int t = 0; t < mesh.Indices.Length; t += 3)
            {
                Vector3 a = mesh.Positions[mesh.Indices[t]], b = mesh.Positions[mesh.Indices[t + 1]], c = mesh.Positions[mesh.Indices[t + 2]];
                Vector3 n = mesh.Normals[mesh.Indices[t]] + mesh.Normals[mesh.Indices[t + 1]] + mesh.Normals[mesh.Indices[t + 2]];
                var face = Vector3.Cross(b - a, c - a);
                if (face.LengthSquared() < 1e-12f) continue;
                float towards = Vector3.Dot(Vector3.Normalize(face) * -1f, Vector3.Normalize(eye - (a + b + c) / 3f));
                if (MathF.Abs(towards) < 1e-3f) continue; // edge-on
                bool ccw = SignedArea(Ndc(a, vp), Ndc(b, vp), Ndc(c, vp)) > 0;
                bool looks = towards > 0;
                Assert.True(ccw == looks, $"{what} from {eye}: triangle {t / 3} is {(ccw ? "kept" : "culled")} but {(looks ? "faces" : "turns away from")} the camera");
                // Its face also points the way its normals do (outwards).
                Assert.True(Vector3.Dot(-face, n) > 0, $"{what}: triangle {t / 3} is wound against its normals");
                kept += ccw ? 1 : 0;
                facing += looks ? 1 : 0;
            }
            Assert.Equal(facing, kept);
            drawn += kept;
        }
        Assert.True(drawn > 0, $"{what}: nothing would be drawn from any side");
    }

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Primitives_fill_their_unit_shape_with_unit_normals(Shape shape, int lod)
    {
        var m = MeshBuilder.Build(shape, lod);
        Assert.All(m.Normals, n => Assert.Equal(1f, n.Length(), 3));
        Assert.True(m.Positions.Length <= 100, $"{shape}/{lod} has {m.Positions.Length} vertices; primitives stay low-poly");
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var p in m.Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        float height = shape == Shape.Plane ? 0f : 1f;
        Assert.Equal(1f, max.X - min.X, 2);
        Assert.Equal(height, max.Y - min.Y, 2);
        // Round shapes with few sides are a little narrower across Z than across X.
        Assert.InRange(max.Z - min.Z, 0.85f, 1.0001f);
        if (shape == Shape.Sphere) Assert.All(m.Positions, p => Assert.Equal(0.5f, p.Length(), 3));
    }

    /// <summary>
    /// The stand-ins for parts a pixel or two across: far fewer corners than the far meshes, yet as
    /// thick on average from any side as the round shape (a square's mean width is its perimeter
    /// over pi) and exactly as long.
    /// </summary>
    [Theory]
    [InlineData(Shape.Sphere, 6)]
    [InlineData(Shape.Cylinder, 8)]
    [InlineData(Shape.Cone, 5)]
    [InlineData(Shape.Capsule, 10)]
    public void Tiny_stand_ins_are_light_and_keep_the_round_shapes_size(Shape shape, int corners)
    {
        var tiny = MeshBuilder.Build(shape, 2);
        Assert.Equal(corners, tiny.Positions.Length);
        Assert.True(tiny.Positions.Length < MeshBuilder.Build(shape, 1).Positions.Length / 2);
        float ring = tiny.Positions.Max(p => new Vector2(p.X, p.Z).Length());
        Assert.Equal(1f, 4f * MathF.Sqrt(2f) * ring / MathF.PI, 4);
        float height = tiny.Positions.Max(p => p.Y) - tiny.Positions.Min(p => p.Y);
        Assert.Equal(shape == Shape.Sphere ? 2f * MeshBuilder.TinyRadius : 1f, height, 4);
        // Flat-faced ones are lit by their faces, the others keep smooth normals.
        Assert.Equal(shape is Shape.Cylinder or Shape.Cone, MeshBuilder.LitByFaces(shape, 2));
        Assert.False(MeshBuilder.LitByFaces(shape, 1));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(3.2f)]
    public void A_tiny_capsule_is_as_long_as_the_capsule(float height)
    {
        var m = MeshBuilder.Capsule(height, 2);
        Assert.Equal(height, m.Positions.Max(p => p.Y) - m.Positions.Min(p => p.Y), 4);
        KeepsFacingTriangles(m, $"tiny capsule {height}");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(3.2f)]
    [InlineData(8f)]
    public void A_capsule_keeps_round_ends_at_any_length(float height)
    {
        var m = MeshBuilder.Capsule(height);
        float top = m.Positions.Max(p => p.Y), bottom = m.Positions.Min(p => p.Y);
        Assert.Equal(height, top - bottom, 3);
        // Every point lies at radius 0.5 from the capsule's core segment.
        float half = (height - 1f) / 2f;
        Assert.All(m.Positions, p =>
        {
            var core = new Vector3(0, Math.Clamp(p.Y, -half, half), 0);
            Assert.Equal(0.5f, Vector3.Distance(p, core), 3);
        });
    }

    [Fact]
    public void A_custom_mesh_wound_either_way_comes_out_oriented()
    {
        // One quad facing up, given clockwise from above, and the same given the other way round.
        var pos = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 0, 1), new Vector3(0, 0, 1) };
        var up = Enumerable.Repeat(Vector3.UnitY, 4).ToArray();
        var a = MeshBuilder.FromData(new MeshData("a", pos, up, new[] { 0, 1, 2, 0, 2, 3 }))[0];
        var b = MeshBuilder.FromData(new MeshData("b", pos, up, new[] { 0, 2, 1, 0, 3, 2 }))[0];
        foreach (var m in new[] { a, b })
            for (int t = 0; t < m.Indices.Length; t += 3)
            {
                var face = Vector3.Cross(m.Positions[m.Indices[t + 1]] - m.Positions[m.Indices[t]], m.Positions[m.Indices[t + 2]] - m.Positions[m.Indices[t]]);
                Assert.True(face.Y < 0, "front faces are clockwise seen from outside");
            }
    }

    [Fact]
    public void A_big_mesh_is_cut_into_pieces_without_losing_a_triangle()
    {
        // 300 x 300 cells: 90601 vertices, more than 16-bit indices reach, and wide enough to tile.
        var data = Grid(300, 2f);
        var pieces = MeshBuilder.FromData(data);
        Assert.True(pieces.Count > 1);
        Assert.All(pieces, p => Assert.True(p.Positions.Length <= 65535));
        Assert.Equal(data.Indices.Length / 3, pieces.Sum(p => p.TriangleCount));
        // The pieces together still cover the whole grid.
        float area = pieces.Sum(p => Area(p));
        Assert.Equal(600f * 600f, area, 0);
    }

    [Fact]
    public void A_small_mesh_stays_in_one_piece()
    {
        Assert.Single(MeshBuilder.FromData(Grid(10, 1f)));
    }

    [Fact]
    public void A_bad_index_is_refused()
    {
        var data = new MeshData("bad", new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY }, new[] { 0, 1, 7 });
        Assert.Throws<ArgumentException>(() => MeshBuilder.FromData(data));
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 0xFF0000FFu)]
    [InlineData(0f, 0.5f, 1f, 0.5f, 0x80FF8000u)]
    public void Vertex_colours_pack_as_RGBA_bytes(float r, float g, float b, float a, uint expected)
    {
        Assert.Equal(expected, MeshBuilder.Pack(new Colour(r, g, b, a)));
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 16777215f)]
    [InlineData(1f, 0f, 0f, 16711680f)]
    [InlineData(0f, 0f, 1f / 255f, 1f)]
    public void Instance_colours_pack_exactly_into_one_float(float r, float g, float b, float expected)
    {
        float packed = SceneRenderer.PackRgb(new Colour(r, g, b));
        Assert.Equal(expected, packed);
        // Whole numbers below 2^24 survive a float unchanged, so the shader can take the bytes apart.
        Assert.Equal((int)expected, (int)packed);
    }

    private static Vector2 Ndc(Vector3 p, Matrix4x4 vp)
    {
        var c = Vector4.Transform(new Vector4(p, 1), vp);
        return new Vector2(c.X / c.W, c.Y / c.W);
    }

    private static float SignedArea(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y);

    private static MeshData Grid(int cells, float size)
    {
        int n = cells + 1;
        var pos = new Vector3[n * n];
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++) pos[j * n + i] = new Vector3(i * size, 0, j * size);
        var idx = new List<int>();
        for (int j = 0; j < cells; j++)
            for (int i = 0; i < cells; i++)
            {
                int a = j * n + i;
                idx.AddRange(new[] { a, a + n, a + 1, a + 1, a + n, a + n + 1 });
            }
        return new MeshData("grid", pos, Enumerable.Repeat(Vector3.UnitY, pos.Length).ToArray(), idx.ToArray());
    }

    private static float Area(CpuMesh m)
    {
        float s = 0;
        for (int t = 0; t < m.Indices.Length; t += 3)
            s += Vector3.Cross(m.Positions[m.Indices[t + 1]] - m.Positions[m.Indices[t]], m.Positions[m.Indices[t + 2]] - m.Positions[m.Indices[t]]).Length() / 2f;
        return s;
    }
}
