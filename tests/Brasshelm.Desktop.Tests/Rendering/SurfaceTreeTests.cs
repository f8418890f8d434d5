using System.Numerics;
using Brasshelm.Desktop.Rendering;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Desktop.Tests;

/// <summary>The tree of tiles a big surface (terrain) is drawn from, and the simplifier behind its lighter nodes.</summary>
public class SurfaceTreeTests
{
    /// <summary>Hills over a grid that is finer in the middle, like the terrain's.</summary>
    private static MeshData Hills(int cells, float extent, float height)
    {
        int n = cells + 1;
        float G(int i) { float u = i / (float)cells * 2f - 1f; return extent * (0.3f * u + 0.7f * u * u * u); }
        var pos = new Vector3[n * n];
        var col = new Colour[n * n];
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                float x = G(i), z = G(j);
                pos[j * n + i] = new Vector3(x, height * (MathF.Sin(x / 37f) * MathF.Cos(z / 23f) + 0.3f * MathF.Sin(x / 9f + z / 7f)), z);
                col[j * n + i] = new Colour(0.6f + 0.2f * MathF.Sin(x / 50f), 0.5f, 0.3f);
            }
        var idx = new List<int>();
        for (int j = 0; j < cells; j++)
            for (int i = 0; i < cells; i++)
            {
                int a = j * n + i;
                idx.AddRange(new[] { a, a + n, a + 1, a + 1, a + n, a + n + 1 });
            }
        var nor = Enumerable.Repeat(Vector3.UnitY, pos.Length).ToArray();
        return new MeshData("hills", pos, nor, idx.ToArray(), col);
    }

    private static HashSet<(Vector3, Vector3)> Rim(IEnumerable<CpuMesh> meshes)
    {
        var count = new Dictionary<(Vector3, Vector3), int>();
        foreach (var m in meshes)
            for (int t = 0; t < m.Indices.Length; t += 3)
                for (int k = 0; k < 3; k++)
                {
                    Vector3 a = m.Positions[m.Indices[t + k]], b = m.Positions[m.Indices[t + (k + 1) % 3]];
                    var key = a.X < b.X || (a.X == b.X && a.Z < b.Z) ? (a, b) : (b, a);
                    count[key] = count.GetValueOrDefault(key) + 1;
                }
        return count.Where(kv => kv.Value == 1).Select(kv => kv.Key).ToHashSet();
    }

    private static List<CpuMesh> LeavesUnder(List<SurfaceNode> tree, int i) =>
        tree[i].Leaf ? new List<CpuMesh> { tree[i].Mesh! } : LeavesUnder(tree, tree[i].A).Concat(LeavesUnder(tree, tree[i].B)).ToList();

    /// <summary>
    /// Nodes of any depth can be drawn side by side without cracks because every node keeps exactly
    /// the rim of its region at full detail; and the leaves hold every triangle once.
    /// </summary>
    [Fact]
    public void Every_node_keeps_its_regions_rim_so_mixed_detail_has_no_cracks()
    {
        var data = Hills(60, 600f, 20f);
        var tree = MeshBuilder.Surface(data)!;
        Assert.NotNull(tree);
        Assert.Equal(data.Indices.Length / 3, tree.Where(t => t.Leaf).Sum(t => t.Mesh!.TriangleCount));
        Assert.All(tree.Where(t => t.Leaf), t => Assert.True(t.Mesh!.TriangleCount <= MeshBuilder.SurfaceLeafTriangles));
        for (int i = 0; i < tree.Count; i++)
        {
            if (tree[i].Leaf || tree[i].Mesh == null) continue;
            var full = LeavesUnder(tree, i);
            Assert.True(Rim(full).SetEquals(Rim(new[] { tree[i].Mesh! })), $"node {i} changed the rim of its region");
            Assert.True(tree[i].Mesh!.TriangleCount < full.Sum(m => m.TriangleCount), $"node {i} is no lighter than its region");
        }
    }

    /// <summary>A node's error is what the renderer trusts: no corner of the full surface lies further from its mesh.</summary>
    [Fact]
    public void A_nodes_error_bounds_how_far_the_full_surface_lies_from_it()
    {
        var data = Hills(40, 300f, 15f);
        var tree = MeshBuilder.Surface(data)!;
        foreach (var node in tree.Where(t => !t.Leaf && t.Mesh != null))
        {
            var m = node.Mesh!;
            int i = tree.IndexOf(node);
            foreach (var leaf in LeavesUnder(tree, i))
                foreach (var p in leaf.Positions)
                {
                    float best = float.MaxValue;
                    for (int t = 0; t < m.Indices.Length; t += 3)
                        best = MathF.Min(best, MeshSimplifier.PointTriangle(p, m.Positions[m.Indices[t]], m.Positions[m.Indices[t + 1]], m.Positions[m.Indices[t + 2]]));
                    Assert.True(best <= node.Error + 1e-3f, $"node {i}: a corner lies {best} from it, more than its error {node.Error}");
                }
            Assert.True(Vector3.Distance(node.Centre, tree[node.A].Centre) <= node.Radius);
        }
    }

    [Fact]
    public void A_flat_surface_simplifies_to_its_rim_at_no_error()
    {
        var data = Hills(40, 300f, 0f);
        var tree = MeshBuilder.Surface(data)!;
        var root = tree[^1];
        Assert.True(root.Error < 1e-3f, $"error {root.Error}");
        // 160 rim edges: about one triangle each is the least a kept rim allows.
        Assert.InRange(root.Mesh!.TriangleCount, 160, 400);
    }

    [Theory]
    // Over the triangle: straight down.
    [InlineData(0.2f, 3f, 0.2f, 3f)]
    // Beyond a corner: to the corner.
    [InlineData(-3f, 0f, -4f, 5f)]
    // Beside an edge: to the edge.
    [InlineData(0.5f, 0f, -2f, 2f)]
    public void Point_to_triangle_distance(float x, float y, float z, float expected)
    {
        var d = MeshSimplifier.PointTriangle(new Vector3(x, y, z), Vector3.Zero, new Vector3(1, 0, 0), new Vector3(0, 0, 1));
        Assert.Equal(expected, d, 4);
    }
}
