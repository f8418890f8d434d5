using System.Numerics;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Desktop.Rendering;

/// <summary>One primitive of a model, ready to be added to a batch.</summary>
internal struct DrawPart
{
    public int Mesh;
    /// <summary>The meshes for a part a few pixels across and one a pixel or two across (the same as <see cref="Mesh"/> where there is no lighter one).</summary>
    public int MeshFar, MeshTiny;
    /// <summary>Radius of a round part's section (model units), which sets its level of detail; 0 for parts with one mesh.</summary>
    public float Round;
    public int Bone;
    /// <summary>Half the part's largest size, for skipping parts smaller than a pixel.</summary>
    public float Extent;
    /// <summary>A piece of a big custom mesh, culled on its own by <see cref="Centre"/> and <see cref="Radius"/> (model space, root parts only).</summary>
    public bool OwnBounds;
    public Vector3 Centre;
    public float Radius;
    /// <summary>For a ring around its centre (model space, root parts only): no corner lies nearer the centre than <see cref="RingInner"/>; 0 for other parts.</summary>
    public Vector3 RingCentre;
    public float RingInner;
    /// <summary>Part placement (capsules rescaled to their mesh's proportion).</summary>
    public Matrix4x4 Local;
    public Colour Colour;
    public bool Unlit;
    /// <summary>A big surface drawn from its tree of tiles (root parts only), and the part's largest size along an axis.</summary>
    public GpuSurface? Surface;
    public float SurfaceScale;

    public readonly int MeshAt(int lod) => lod == 0 ? Mesh : lod == 1 ? MeshFar : MeshTiny;
}

/// <summary>What the renderer keeps per <see cref="Model"/>: its parts resolved to meshes, and a bounding radius.</summary>
internal sealed class ModelInfo
{
    public required DrawPart[] Parts;
    /// <summary>Radius around the model's origin that holds every part in any pose (before the object's scale).</summary>
    public float Radius;
    /// <summary>Drawn in plain tiles until the tree of tiles of one of its surfaces is ready.</summary>
    public bool WaitsForSurface;
}

internal sealed class ModelCache
{
    private readonly GpuMeshes _meshes;
    private readonly Dictionary<int, ModelInfo> _byId = new();
    private readonly Dictionary<int, float> _meshRadius = new();

    public ModelCache(GpuMeshes meshes) { _meshes = meshes; }

    public ModelInfo Get(Model model)
    {
        if (_byId.TryGetValue(model.Id, out var info) && !(info.WaitsForSurface && SurfacesReady(model))) return info;
        info = Build(model);
        _byId[model.Id] = info;
        return info;
    }

    private ModelInfo Build(Model model)
    {
        var parts = new List<DrawPart>(model.Parts.Count);
        float radius = 0f;
        // Length of each bone's chain back to the root: poses turn bones, never stretch them.
        var reach = new float[model.Bones.Count];
        for (int b = 0; b < model.Bones.Count; b++)
        {
            var bone = model.Bones[b];
            reach[b] = bone.Pivot.Length() + (bone.Parent >= 0 ? reach[bone.Parent] : 0f);
        }
        bool waits = false;
        foreach (var p in model.Parts)
        {
            float extent;
            float maxSize = MathF.Max(MathF.Abs(p.Size.X), MathF.Max(MathF.Abs(p.Size.Y), MathF.Abs(p.Size.Z)));
            if (p.Shape == Shape.Custom)
            {
                var chunks = _meshes.Custom(p.Mesh!);
                float r = MeshRadius(p.Mesh!);
                extent = r * maxSize;
                var local = p.LocalMatrix;
                var surface = p.Bone < 0 ? _meshes.Surface(p.Mesh!) : null;
                if (p.Bone < 0 && surface == null && _meshes.SurfacePending(p.Mesh!)) waits = true;
                if (surface != null)
                {
                    // One part for the whole surface: the renderer picks its tiles by distance.
                    int root = surface.Nodes[surface.Root].Mesh;
                    parts.Add(new DrawPart
                    {
                        Mesh = root, MeshFar = root, MeshTiny = root, Bone = -1, Local = local, Colour = p.Colour, Unlit = p.Unlit,
                        Extent = extent, Surface = surface, SurfaceScale = maxSize,
                    });
                    chunks = Array.Empty<GpuMesh>();
                }
                foreach (var c in chunks)
                {
                    var part = new DrawPart { Mesh = c.Index, MeshFar = c.Index, MeshTiny = c.Index, Bone = p.Bone, Local = local, Colour = p.Colour, Unlit = p.Unlit, Extent = extent };
                    if (chunks.Length > 1 && p.Bone < 0)
                    {
                        part.OwnBounds = true;
                        part.Centre = Vector3.Transform(c.Centre, local);
                        part.Radius = c.Radius * maxSize;
                    }
                    // A ring (the far mountains): nothing of it comes nearer than its inner radius less the
                    // way from its centre, which puts it behind the ground in the nearest-first order.
                    if (p.Bone < 0 && c.InnerRadius > 0.5f * c.Radius)
                    {
                        part.RingCentre = Vector3.Transform(c.Centre, local);
                        part.RingInner = c.InnerRadius * MathF.Min(MathF.Abs(p.Size.X), MathF.Min(MathF.Abs(p.Size.Y), MathF.Abs(p.Size.Z)));
                    }
                    parts.Add(part);
                }
            }
            else if (p.Shape == Shape.Capsule)
            {
                float d = MathF.Max(MathF.Abs(p.Size.X), MathF.Abs(p.Size.Z));
                float ratio = d > 1e-6f ? MathF.Abs(p.Size.Y) / d : 1f;
                var mesh = _meshes.Capsule(ratio, 0, out float built);
                var far = _meshes.Capsule(ratio, 1, out _);
                var tiny = _meshes.Capsule(ratio, 2, out _);
                var size = new Vector3(p.Size.X, p.Size.Y / built, p.Size.Z);
                var local = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(p.Rotation) * Matrix4x4.CreateTranslation(p.Position);
                extent = 0.5f * MathF.Max(d, MathF.Abs(p.Size.Y));
                parts.Add(new DrawPart
                {
                    Mesh = mesh.Index, MeshFar = far.Index, MeshTiny = tiny.Index, Round = 0.5f * d,
                    Bone = p.Bone, Local = local, Colour = p.Colour, Unlit = p.Unlit, Extent = extent,
                });
            }
            else
            {
                extent = 0.5f * new Vector3(p.Size.X, p.Size.Y, p.Size.Z).Length();
                float ax = MathF.Abs(p.Size.X), ay = MathF.Abs(p.Size.Y), az = MathF.Abs(p.Size.Z);
                float round = p.Shape switch
                {
                    Shape.Sphere => 0.5f * MathF.Max(ax, MathF.Max(ay, az)),
                    Shape.Cylinder or Shape.Cone => 0.5f * MathF.Max(ax, az),
                    _ => 0f,
                };
                parts.Add(new DrawPart
                {
                    Mesh = _meshes.Primitive(p.Shape, 0).Index, MeshFar = _meshes.Primitive(p.Shape, 1).Index,
                    MeshTiny = _meshes.Primitive(p.Shape, 2).Index, Round = round,
                    Bone = p.Bone, Local = p.LocalMatrix, Colour = p.Colour, Unlit = p.Unlit, Extent = extent,
                });
            }
            float chain = p.Bone >= 0 ? reach[p.Bone] : 0f;
            radius = MathF.Max(radius, chain + p.Position.Length() + extent);
        }
        return new ModelInfo { Parts = parts.ToArray(), Radius = radius, WaitsForSurface = waits };
    }

    private bool SurfacesReady(Model model)
    {
        foreach (var p in model.Parts)
            if (p.Shape == Shape.Custom && p.Bone < 0 && _meshes.Surface(p.Mesh!) == null && _meshes.SurfacePending(p.Mesh!)) return false;
        return true;
    }

    private float MeshRadius(MeshData data)
    {
        if (_meshRadius.TryGetValue(data.Id, out float r)) return r;
        r = 0f;
        foreach (var p in data.Positions) r = MathF.Max(r, p.Length());
        _meshRadius[data.Id] = r;
        return r;
    }
}
