using System.Numerics;
using Brasshelm.Game.Looks;

namespace Brasshelm.Game.Tests.Looks;

public class TerrainHeightsTests
{
    /// <summary>Height of the mesh's triangles under (x, z), found by testing every triangle near it.</summary>
    private static float? MeshHeight(Vector3[] p, int[] idx, float x, float z)
    {
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector3 a = p[idx[t]], b = p[idx[t + 1]], c = p[idx[t + 2]];
            if (MathF.Abs(a.X - x) > 60 || MathF.Abs(a.Z - z) > 60) continue;
            float d = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
            float l1 = ((b.Z - c.Z) * (x - c.X) + (c.X - b.X) * (z - c.Z)) / d;
            float l2 = ((c.Z - a.Z) * (x - c.X) + (a.X - c.X) * (z - c.Z)) / d;
            float l3 = 1 - l1 - l2;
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
        Assert.Equal(TerrainLooks.HeightAt(env, 700, -650), heights.At(700, -650));
        Assert.Equal(TerrainLooks.HeightAt(env, float.NaN, 0), heights.At(float.NaN, 0));
    }
}
