/*
 * Checks the terrain height field against the triangle mesh that is drawn, so that objects and
 * shots meet the ground the player sees. MeshHeight and MeshRay are slow reference answers that
 * walk the whole index array, and the two tests compare TerrainHeights.At and Raycast with them
 * for three environments. The random generators are seeded from the environment number, so a
 * failing point or ray comes back on the next run.
 */
using System.Numerics;
using Brasshelm.Game.Looks;

namespace Brasshelm.Game.Tests.Looks;

public class TerrainHeightsTests
{
    /// <summary>Height of the mesh's triangles under (x, z), found by testing every triangle near it.</summary>
    private static float? MeshHeight(Vector3[] p, int[] idx, float x, float z)
    {
        // Three indices make one triangle, and the first that contains the point decides the
        // height.
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector3 a = p[idx[t]], b = p[idx[t + 1]], c = p[idx[t + 2]];
            // The skip relies on triangles spanning at most 60 units on X and Z. A coarser mesh
            // could lose the right triangle here and make the result null.
            if (MathF.Abs(a.X - x) > 60 || MathF.Abs(a.Z - z) > 60) continue;
            // d is twice the signed area seen from above. If it is zero, the weights become
            // infinite or NaN and fail the test below, so an upright triangle is passed over.
            float d = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
            float l1 = ((b.Z - c.Z) * (x - c.X) + (c.X - b.X) * (z - c.Z)) / d;
            float l2 = ((c.Z - a.Z) * (x - c.X) + (a.X - c.X) * (z - c.Z)) / d;
            float l3 = 1 - l1 - l2;
            // The three weights sum to 1 and are all non-negative inside the triangle. The small
            // negative allowance keeps a point on a shared edge from falling between two
            // neighbours through rounding.
            if (l1 >= -1e-5f && l2 >= -1e-5f && l3 >= -1e-5f) return l1 * a.Y + l2 * b.Y + l3 * c.Y;
        }
        return null;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(4)]
    public void Heights_are_the_drawn_mesh_inside_it_and_the_height_function_outside(int env)
    {
        var mesh = TerrainLooks.TerrainMesh(env);
        var heights = TerrainHeights.Of(env);
        var rnd = new Random(env);
        for (int k = 0; k < 300; k++)
        {
            // Most points in the play area and the hills behind it, some anywhere on the field.
            float x = k % 3 == 0 ? (float)(rnd.NextDouble() * 1190 - 595) : (float)(rnd.NextDouble() * 300 - 150);
            float z = k % 3 == 0 ? (float)(rnd.NextDouble() * 1190 - 595) : (float)(rnd.NextDouble() * 400 - 150);
            float? want = MeshHeight(mesh.Positions, mesh.Indices, x, z);
            Assert.NotNull(want);
            Assert.Equal(want!.Value, heights.At(x, z), 2);
        }
        foreach (var v in mesh.Positions.Take(500)) Assert.Equal(v.Y, heights.At(v.X, v.Z), 3);
        // Beyond the mesh, and for a NaN coordinate, the field must return exactly what the height
        // function returns, hence no rounding here.
        Assert.Equal(TerrainLooks.HeightAt(env, 700, -650), heights.At(700, -650));
        Assert.Equal(TerrainLooks.HeightAt(env, float.NaN, 0), heights.At(float.NaN, 0));
    }

    /// <summary>Nearest distance at which the ray meets any of the mesh's triangles (both faces), or null.</summary>
    private static float? MeshRay(Vector3[] p, int[] idx, Vector3 o, Vector3 d, float maxT)
    {
        // Solves for the crossing with the Möller-Trumbore method: u and v place it inside the
        // triangle, dist along the ray. The sign of det is not looked at, which is why both faces
        // count.
        float? best = null;
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector3 a = p[idx[t]], e1 = p[idx[t + 1]] - a, e2 = p[idx[t + 2]] - a;
            Vector3 q = Vector3.Cross(d, e2);
            float det = Vector3.Dot(e1, q);
            // A determinant near zero means the ray runs parallel to the triangle, and dividing by
            // it would give useless numbers.
            if (MathF.Abs(det) < 1e-12f) continue;
            Vector3 s = o - a;
            float u = Vector3.Dot(s, q) / det;
            if (u < -1e-5f || u > 1 + 1e-5f) continue;
            Vector3 r = Vector3.Cross(s, e1);
            float v = Vector3.Dot(d, r) / det;
            if (v < -1e-5f || u + v > 1 + 1e-5f) continue;
            float dist = Vector3.Dot(e2, r) / det;
            if (dist >= 0 && dist <= maxT && (best == null || dist < best)) best = dist;
        }
        return best;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(4)]
    public void Rays_meet_the_first_triangle_of_the_drawn_mesh_they_cross(int env)
    {
        var mesh = TerrainLooks.TerrainMesh(env);
        var heights = TerrainHeights.Of(env);
        var rnd = new Random(10 + env);
        float R(float lo, float hi) => lo + (float)rnd.NextDouble() * (hi - lo);
        int hits = 0;
        for (int k = 0; k < 120; k++)
        {
            // From eye height on the ground, from the post's height and from the air; grazing, steep,
            // level and rising rays, some straight down.
            float x = R(-150, 150), z = R(-150, 250);
            var o = new Vector3(x, heights.At(x, z) + (k % 3 == 0 ? 1.6f : k % 3 == 1 ? 12f : 60f), z);
            var d = k % 17 == 0 ? -Vector3.UnitY : Vector3.Normalize(new Vector3(R(-1, 1), k % 4 == 0 ? R(-0.02f, 0.05f) : R(-0.6f, 0), R(-1, 1)));
            float maxT = 1500f;
            // Cuts the ray where it leaves the square of ±600, since the reference has no
            // triangles beyond the mesh. From X = 100 with d.X = 0.5 the limit is (600 - 100) /
            // 0.5 = 1000.
            if (d.X != 0) maxT = MathF.Min(maxT, ((d.X > 0 ? 600 : -600) - o.X) / d.X);
            if (d.Z != 0) maxT = MathF.Min(maxT, ((d.Z > 0 ? 600 : -600) - o.Z) / d.Z);
            float? want = MeshRay(mesh.Positions, mesh.Indices, o, d, maxT);
            bool hit = heights.Raycast(o, d, maxT, out float got, out var n);
            Assert.True(want.HasValue == hit, $"ray {k} from {o} along {d}: mesh {want}, field {(hit ? got : "none")}");
            if (!hit) continue;
            hits++;
            // The tolerance grows with distance to allow for float rounding: at 1000 units it is
            // 0.01 + 0.01 = 0.02.
            Assert.True(MathF.Abs(want!.Value - got) < 0.01f + 1e-5f * got, $"ray {k}: mesh {want}, field {got}");
            var at = o + d * got;
            Assert.Equal(heights.At(at.X, at.Z), at.Y, 2);
            Assert.True(n.Y > 0f && MathF.Abs(n.Length() - 1f) < 1e-4f);
        }
        // Two agreeing misses also pass the loop, so more than half of the 120 rays must hit for
        // the comparison to mean anything.
        Assert.True(hits > 60, $"{hits} hits");
        // Starting under the ground, or asked for nothing, meets nothing.
        Assert.False(heights.Raycast(new Vector3(0, heights.At(0, 0) - 0.1f, 0), Vector3.UnitZ, 100f, out _, out _));
        Assert.False(heights.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, float.NaN, out _, out _));
    }
}
