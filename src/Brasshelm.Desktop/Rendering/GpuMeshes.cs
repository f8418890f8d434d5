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
    /// <summary>The least distance of a corner from <see cref="Centre"/>: a ring around the world keeps its distance from whoever stands inside it.</summary>
    public float InnerRadius;
    /// <summary>Lit by the face normals the shader works out (flat faces on shared corners).</summary>
    public bool FaceNormals;
    public required string Name;
}

/// <summary>One node of a big surface's tree of tiles on the GPU (see <see cref="MeshBuilder.Surface"/>).</summary>
internal struct GpuSurfaceNode
{
    /// <summary>Index of the node's mesh, -1 where only its children can be drawn.</summary>
    public int Mesh;
    /// <summary>A sphere around the node's region (mesh space).</summary>
    public Vector3 Centre;
    public float Radius;
    /// <summary>How far the node's mesh strays from the full one (mesh space units).</summary>
    public float Error;
    public int A, B;
    public readonly bool Leaf => A < 0;
}

/// <summary>A big surface as a tree of tiles: the renderer draws each region as light as its distance allows.</summary>
internal sealed class GpuSurface
{
    public required GpuSurfaceNode[] Nodes;
    public int Root => Nodes.Length - 1;
}

/// <summary>
/// Every mesh the renderer draws, uploaded once: the primitives at start-up, capsules per proportion,
/// and custom meshes per <see cref="MeshData.Id"/> on first sight (a big surface's tree of tiles a
/// little later, once a worker has made it). Nothing is built per frame.
/// </summary>
internal sealed class GpuMeshes : IDisposable
{
    /// <summary>Capsule proportions are rounded to this step (height over diameter).</summary>
    public const float CapsuleStep = 0.05f;

    private readonly List<GpuMesh> _all = new();
    private readonly GpuMesh[,] _primitives = new GpuMesh[(int)Shape.Custom, MeshBuilder.Lods];
    private readonly Dictionary<(int, int), GpuMesh> _capsules = new();
    private readonly Dictionary<int, (GpuMesh[] Pieces, GpuSurface? Surface)> _custom = new();
    private readonly Dictionary<int, Task<List<SurfaceNode>?>> _building = new();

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

    /// <summary>A custom mesh's pieces (tiles at full detail when it is big and wide).</summary>
    public GpuMesh[] Custom(MeshData data) => Load(data).Pieces;

    /// <summary>
    /// The tree of tiles of a big custom mesh (terrain), or null while it is still being worked out
    /// (on a worker: it takes a few hundred milliseconds) or for a mesh drawn in plain pieces.
    /// </summary>
    public GpuSurface? Surface(MeshData data)
    {
        var known = Load(data);
        if (known.Surface != null) return known.Surface;
        if (!_building.TryGetValue(data.Id, out var task) || !task.IsCompleted) return null;
        _building.Remove(data.Id);
        if (task.IsFaulted || task.Result is not { } tree)
        {
            if (task.Exception != null) Brasshelm.Platform.Log.Warn($"renderer: no distance detail for mesh {data.Name} ({task.Exception.InnerException?.Message})");
            return null;
        }
        // A leaf too big for one piece cannot be drawn from the tree: then the plain pieces stay.
        if (!tree.TrueForAll(t => !t.Leaf || t.Mesh != null)) return null;
        var nodes = new GpuSurfaceNode[tree.Count];
        for (int i = 0; i < tree.Count; i++)
        {
            var t = tree[i];
            var mesh = t.Mesh == null ? null : Upload(t.Mesh, $"{data.Name}/{i}{(t.Leaf ? "" : "/light")}");
            nodes[i] = new GpuSurfaceNode { Mesh = mesh?.Index ?? -1, Centre = t.Centre, Radius = t.Radius, Error = t.Error, A = t.A, B = t.B };
        }
        var surface = new GpuSurface { Nodes = nodes };
        _custom[data.Id] = (known.Pieces, surface);
        return surface;
    }

    /// <summary>Whether a custom mesh's tree of tiles is still being worked out.</summary>
    public bool SurfacePending(MeshData data) => _building.ContainsKey(data.Id);

    /// <summary>How many trees of tiles are still being worked out.</summary>
    public int Pending => _building.Count;

    private (GpuMesh[] Pieces, GpuSurface? Surface) Load(MeshData data)
    {
        if (_custom.TryGetValue(data.Id, out var known)) return known;
        GpuMesh[] pieces;
        try
        {
            pieces = MeshBuilder.FromData(data).Select((c, i) => Upload(c, $"{data.Name}#{i}")).ToArray();
            // The tree only reads the mesh's arrays, which nobody changes once made.
            if (MeshBuilder.IsSurface(data)) _building[data.Id] = Task.Run(() => MeshBuilder.Surface(data));
        }
        catch (ArgumentException e)
        {
            Brasshelm.Platform.Log.Warn($"renderer: mesh {data.Name} skipped ({e.Message})");
            pieces = Array.Empty<GpuMesh>();
        }
        _custom[data.Id] = (pieces, null);
        return (pieces, null);
    }

    private GpuMesh Upload(CpuMesh cpu, string name, bool faceNormals = false)
    {
        // A mesh lit by its faces takes each face's colour from the corner that carries its normal.
        if (faceNormals) cpu = MeshBuilder.ProvokeByFaces(cpu);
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
        DropCpuArrays(ref mesh);
        var (centre, radius) = cpu.Bounds();
        float inner = radius;
        foreach (var p in cpu.Positions) inner = MathF.Min(inner, Vector3.Distance(p, centre));
        var g = new GpuMesh { Mesh = mesh, Index = _all.Count, Triangles = cpu.TriangleCount, Vertices = cpu.Positions.Length, Name = name, Centre = centre, Radius = radius, InnerRadius = inner, FaceNormals = faceNormals };
        _all.Add(g);
        return g;
    }

    /// <summary>
    /// Frees the mesh's copy of its vertex arrays once they are in their buffers: drawing reads only the
    /// buffers, and the game keeps its own mesh data. The indices stay: raylib draws a mesh indexed
    /// only while it still has them. Unloading later frees the buffers and the indices.
    /// </summary>
    private unsafe void DropCpuArrays(ref Mesh mesh)
    {
        UploadedBytes += (long)mesh.VertexCount * (12 + 12 + 4) + mesh.TriangleCount * 3L * 2;
        Raylib.MemFree(mesh.Vertices); mesh.Vertices = null;
        Raylib.MemFree(mesh.Normals); mesh.Normals = null;
        Raylib.MemFree(mesh.Colors); mesh.Colors = null;
    }

    /// <summary>Bytes of vertex and index data uploaded so far (for --dev).</summary>
    public long UploadedBytes { get; private set; }

    public void Dispose()
    {
        foreach (var m in _all) Raylib.UnloadMesh(m.Mesh);
        _all.Clear();
        _capsules.Clear();
        _custom.Clear();
    }
}
