using System.Numerics;
using Brasshelm.Platform.Rendering;
using Raylib_cs;

namespace Brasshelm.Desktop.Rendering;

/// <summary>A mesh on the GPU, numbered so that draw batches can be kept in a plain array.</summary>
internal sealed class GpuMesh
{
    public Mesh Mesh;
    public int Index;
    public int Triangles;
    public int Vertices;
    /// <summary>Bounds in the mesh's own space.</summary>
    public Vector3 Centre;
    public float Radius;
    /// <summary>Lit by the face normals the shader works out (flat faces on shared corners).</summary>
    public bool FaceNormals;
    /// <summary>Lighter versions of a tile of a big surface, coarsest last, and their error in world units.</summary>
    public GpuMesh[] Coarser = Array.Empty<GpuMesh>();
    public float[] CoarserError = Array.Empty<float>();
    public required string Name;
}

/// <summary>
/// Every mesh the renderer draws, uploaded once: the primitives at start-up, capsules per proportion,
/// and custom meshes per <see cref="MeshData.Id"/> on first sight. Nothing is built per frame.
/// </summary>
internal sealed class GpuMeshes : IDisposable
{
    /// <summary>Capsule proportions are rounded to this step (height over diameter).</summary>
    public const float CapsuleStep = 0.05f;

    private readonly List<GpuMesh> _all = new();
    private readonly GpuMesh[,] _primitives = new GpuMesh[(int)Shape.Custom, MeshBuilder.Lods];
    private readonly Dictionary<(int, int), GpuMesh> _capsules = new();
    private readonly Dictionary<int, GpuMesh[]> _custom = new();

    public IReadOnlyList<GpuMesh> All => _all;
    public int Count => _all.Count;

    public GpuMeshes()
    {
        for (int s = 0; s < (int)Shape.Custom; s++)
        {
            var shape = (Shape)s;
            if (shape == Shape.Capsule) continue;
            _primitives[s, 0] = shape == Shape.Box ? Upload(MeshBuilder.CornerBox(), "Box", true) : Upload(MeshBuilder.Build(shape, 0), shape.ToString());
            bool same = shape is Shape.Box or Shape.Plane;
            for (int lod = 1; lod < MeshBuilder.Lods; lod++)
                _primitives[s, lod] = same ? _primitives[s, 0] : Upload(MeshBuilder.Build(shape, lod), $"{shape}/{(lod == 1 ? "far" : "tiny")}", MeshBuilder.LitByFaces(shape, lod));
        }
        for (int lod = 0; lod < MeshBuilder.Lods; lod++) _primitives[(int)Shape.Capsule, lod] = Capsule(1f, lod, out _);
    }

    /// <summary>Big surfaces cut into more tiles than this get lighter levels per tile (terrain).</summary>
    private static readonly float[] TileShares = { 0.4f, 0.16f };
    /// <summary>No lighter level of a tile strays further than this from the full one (world units).</summary>
    public const float MaxTileError = 12f;

    /// <summary>A primitive at a level of detail (0 near, 1 far, 2 tiny).</summary>
    public GpuMesh Primitive(Shape s, int lod = 0) => _primitives[(int)s, lod];

    /// <summary>The capsule mesh for a height-over-diameter ratio and detail, and the ratio it was built for.</summary>
    public GpuMesh Capsule(float ratio, int lod, out float builtRatio)
    {
        int key = Math.Max(20, (int)MathF.Round(MathF.Max(1f, ratio) / CapsuleStep));
        builtRatio = key * CapsuleStep;
        if (!_capsules.TryGetValue((key, lod), out var m))
        {
            m = Upload(MeshBuilder.Capsule(builtRatio, lod), $"Capsule{builtRatio:0.00}/{lod}");
            _capsules[(key, lod)] = m;
        }
        return m;
    }

    public GpuMesh[] Custom(MeshData data)
    {
        if (_custom.TryGetValue(data.Id, out var list)) return list;
        GpuMesh[] made;
        try
        {
            var tiles = MeshBuilder.FromData(data);
            made = tiles.Select((c, i) => Upload(c, $"{data.Name}#{i}")).ToArray();
            if (tiles.Count > 1)
                for (int i = 0; i < tiles.Count; i++)
                {
                    var levels = MeshSimplifier.Levels(tiles[i], TileShares, MaxTileError);
                    made[i].Coarser = levels.Select((l, k) => Upload(l.Mesh, $"{data.Name}#{i}/{k + 1}")).ToArray();
                    made[i].CoarserError = levels.Select(l => l.Error).ToArray();
                    if (Environment.GetEnvironmentVariable("BH_TILES") == "1")
                        Console.WriteLine($"tile {data.Name}#{i} c={made[i].Centre} r={made[i].Radius:0} tris {tiles[i].TriangleCount} -> " + string.Join(", ", levels.Select(l => $"{l.Mesh.TriangleCount} (err {l.Error:0.00})")));
                }
        }
        catch (ArgumentException e)
        {
            Brasshelm.Platform.Log.Warn($"renderer: mesh {data.Name} skipped ({e.Message})");
            made = Array.Empty<GpuMesh>();
        }
        _custom[data.Id] = made;
        return made;
    }

    private GpuMesh Upload(CpuMesh cpu, string name, bool faceNormals = false)
    {
        var mesh = new Mesh(cpu.Positions.Length, cpu.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        cpu.Positions.CopyTo(mesh.VerticesAs<Vector3>());
        cpu.Normals.CopyTo(mesh.NormalsAs<Vector3>());
        cpu.Colours.CopyTo(mesh.ColorsAs<uint>());
        cpu.Indices.CopyTo(mesh.IndicesAs<ushort>());
        Raylib.UploadMesh(ref mesh, false);
        var (centre, radius) = cpu.Bounds();
        var g = new GpuMesh { Mesh = mesh, Index = _all.Count, Triangles = cpu.TriangleCount, Vertices = cpu.Positions.Length, Name = name, Centre = centre, Radius = radius, FaceNormals = faceNormals };
        _all.Add(g);
        return g;
    }

    public void Dispose()
    {
        foreach (var m in _all) Raylib.UnloadMesh(m.Mesh);
        _all.Clear();
        _capsules.Clear();
        _custom.Clear();
    }
}
