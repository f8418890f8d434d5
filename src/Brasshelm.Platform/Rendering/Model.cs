using System.Numerics;

namespace Brasshelm.Platform.Rendering;

/// <summary>A colour with components 0..1.</summary>
public readonly record struct Colour(float R, float G, float B, float A = 1f)
{
    public static Colour FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);
    public static Colour Hex(uint rgb) => FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
    public static readonly Colour White = new(1, 1, 1);
    public static readonly Colour Black = new(0, 0, 0);
    public static readonly Colour Clear = new(0, 0, 0, 0);
    public static readonly Colour Red = new(1, 0, 0);
    public Colour WithAlpha(float a) => this with { A = a };
    public Colour Scaled(float k) => new(R * k, G * k, B * k, A);
    public static Colour Lerp(Colour a, Colour b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}

/// <summary>The primitive shapes a model is made of. Each is centred on its origin with unit size.</summary>
public enum Shape
{
    /// <summary>Unit cube, -0.5..0.5 on each axis.</summary>
    Box,
    /// <summary>Sphere of diameter 1.</summary>
    Sphere,
    /// <summary>Cylinder along Y, diameter 1, height 1, centred.</summary>
    Cylinder,
    /// <summary>Cone along Y, base diameter 1 at y = -0.5, tip at y = 0.5.</summary>
    Cone,
    /// <summary>Capsule along Y, diameter 1, total height 1 (hemispheres included) before scaling; scale Y stretches the middle.</summary>
    Capsule,
    /// <summary>Flat quad in XZ, 1 x 1, facing +Y.</summary>
    Plane,
    /// <summary>A mesh of its own, given in <see cref="ModelPart.Mesh"/>.</summary>
    Custom,
}

/// <summary>A mesh made by code (terrain, a hull): triangles with normals and optional vertex colours.</summary>
public sealed class MeshData
{
    private static int _nextId;

    public MeshData(string name, Vector3[] positions, Vector3[] normals, int[] indices, Colour[]? colours = null)
    {
        if (normals.Length != positions.Length) throw new ArgumentException("one normal per position");
        if (colours != null && colours.Length != positions.Length) throw new ArgumentException("one colour per position");
        if (indices.Length % 3 != 0) throw new ArgumentException("indices come in triangles");
        Name = name; Positions = positions; Normals = normals; Indices = indices; Colours = colours;
        Id = Interlocked.Increment(ref _nextId);
    }

    public int Id { get; }
    public string Name { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public int[] Indices { get; }
    /// <summary>Per-vertex colours multiplied with the part's colour; null for plain.</summary>
    public Colour[]? Colours { get; }
}

/// <summary>One coloured primitive of a model, placed relative to its bone (or the model's origin).</summary>
public sealed record ModelPart
{
    public Shape Shape { get; init; } = Shape.Box;
    public MeshData? Mesh { get; init; }
    public Vector3 Position { get; init; }
    public Quaternion Rotation { get; init; } = Quaternion.Identity;
    public Vector3 Size { get; init; } = Vector3.One;
    public Colour Colour { get; init; } = Colour.White;
    /// <summary>Index into <see cref="Model.Bones"/>, or -1 for the model's root.</summary>
    public int Bone { get; init; } = -1;
    /// <summary>Emissive parts ignore light and fog (muzzle flash, lamps, tracer).</summary>
    public bool Unlit { get; init; }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(Size) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);
}

/// <summary>A joint a pose can turn: its pivot in its parent bone's space, and its parent.</summary>
public sealed record Bone(string Name, int Parent, Vector3 Pivot);

/// <summary>
/// A model built once by code: parts hung on an optional bone tree. Immutable once made; the
/// renderer builds its meshes once per model and draws them with transforms.
/// </summary>
public sealed class Model
{
    private static int _nextId;

    public Model(string name, IReadOnlyList<ModelPart> parts, IReadOnlyList<Bone>? bones = null)
    {
        Name = name;
        Parts = parts;
        Bones = bones ?? Array.Empty<Bone>();
        for (int i = 0; i < Bones.Count; i++)
            if (Bones[i].Parent >= i) throw new ArgumentException($"model {name}: bone {i} must come after its parent");
        foreach (var p in parts)
        {
            if (p.Bone >= Bones.Count) throw new ArgumentException($"model {name}: part on missing bone {p.Bone}");
            if (p.Shape == Shape.Custom && p.Mesh == null) throw new ArgumentException($"model {name}: custom part without mesh");
        }
        Id = Interlocked.Increment(ref _nextId);
    }

    public int Id { get; }
    public string Name { get; }
    public IReadOnlyList<ModelPart> Parts { get; }
    public IReadOnlyList<Bone> Bones { get; }

    public int BoneIndex(string name)
    {
        for (int i = 0; i < Bones.Count; i++) if (Bones[i].Name == name) return i;
        return -1;
    }
}

/// <summary>Gives the local rotation of each bone for the current frame (from an animator's pose).</summary>
public interface IPoseSource
{
    /// <summary>Fills one rotation per bone of the model, relative to the bone's rest.</summary>
    void GetPose(Model model, Span<Quaternion> boneRotations);
}
