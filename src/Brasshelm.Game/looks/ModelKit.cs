using System.Collections.Concurrent;
using System.Numerics;
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Game.Looks;

/// <summary>
/// Assembles a <see cref="Model"/> from primitives. Everything is given in the model's rest-pose
/// space (bones have no rest rotation, so a bone's axes are the model's); the kit turns absolute
/// positions into bone-relative ones. An optional frame (rotation + offset) lets a whole group be
/// laid out in its own axes, e.g. a weapon held at an angle in front of the view.
/// </summary>
public sealed class ModelKit
{
    private readonly string _name;
    private readonly List<ModelPart> _parts = new();
    private readonly List<Bone> _bones = new();
    private readonly List<Vector3> _boneAbs = new();
    private Quaternion _frameRot = Quaternion.Identity;
    private Vector3 _frameOffset;

    public ModelKit(string name) { _name = name; }

    /// <summary>Lays following parts and pivots out in a frame: world = offset + rot * local.</summary>
    public void SetFrame(Quaternion rotation, Vector3 offset) { _frameRot = rotation; _frameOffset = offset; }
    public void ClearFrame() { _frameRot = Quaternion.Identity; _frameOffset = Vector3.Zero; }

    private Vector3 F(Vector3 p) => _frameOffset + Vector3.Transform(p, _frameRot);

    /// <summary>Adds a bone with its pivot in absolute rest-pose coordinates (through the frame).</summary>
    public int Bone(string name, int parent, Vector3 pivot)
    {
        Vector3 abs = F(pivot);
        Vector3 rel = parent < 0 ? abs : abs - _boneAbs[parent];
        _bones.Add(new Bone(name, parent, rel));
        _boneAbs.Add(abs);
        return _bones.Count - 1;
    }

    public Vector3 BonePivot(int bone) => bone < 0 ? Vector3.Zero : _boneAbs[bone];

    public ModelPart Add(Shape shape, int bone, Vector3 position, Vector3 size, Colour colour, Quaternion? rotation = null, bool unlit = false, MeshData? mesh = null)
    {
        if (size.X <= 0 || size.Y <= 0 || size.Z <= 0)
            throw new ArgumentException($"model {_name}: part {_parts.Count} has a non-positive size {size}");
        Vector3 abs = F(position);
        var part = new ModelPart
        {
            Shape = shape,
            Mesh = mesh,
            Position = abs - BonePivot(bone),
            Rotation = Quaternion.Normalize(_frameRot * (rotation ?? Quaternion.Identity)),
            Size = size,
            Colour = colour,
            Bone = bone,
            Unlit = unlit,
        };
        _parts.Add(part);
        return part;
    }

    public ModelPart Box(int bone, Vector3 p, Vector3 s, Colour c, Quaternion? r = null) => Add(Shape.Box, bone, p, s, c, r);
    public ModelPart Sphere(int bone, Vector3 p, Vector3 s, Colour c, Quaternion? r = null) => Add(Shape.Sphere, bone, p, s, c, r);
    public ModelPart Cylinder(int bone, Vector3 p, Vector3 s, Colour c, Quaternion? r = null) => Add(Shape.Cylinder, bone, p, s, c, r);
    public ModelPart Cone(int bone, Vector3 p, Vector3 s, Colour c, Quaternion? r = null) => Add(Shape.Cone, bone, p, s, c, r);
    public ModelPart Capsule(int bone, Vector3 p, Vector3 s, Colour c, Quaternion? r = null) => Add(Shape.Capsule, bone, p, s, c, r);
    public ModelPart Glow(Shape shape, int bone, Vector3 p, Vector3 s, Colour c, Quaternion? r = null) => Add(shape, bone, p, s, c, r, unlit: true);
    public ModelPart Mesh(int bone, MeshData mesh, Colour c, Vector3? p = null, Vector3? s = null, Quaternion? r = null) =>
        Add(Shape.Custom, bone, p ?? Vector3.Zero, s ?? Vector3.One, c, r, mesh: mesh);

    /// <summary>A round piece (capsule or cylinder, along its Y) from one point to another.</summary>
    public ModelPart Strut(int bone, Vector3 from, Vector3 to, float thickness, Colour c, Shape shape = Shape.Cylinder)
    {
        Vector3 d = to - from;
        float len = d.Length();
        if (len < 1e-5f) throw new ArgumentException($"model {_name}: zero-length strut");
        var rot = FromTo(Vector3.UnitY, d / len);
        return Add(shape, bone, (from + to) * 0.5f, new Vector3(thickness, len, thickness), c, rot);
    }

    /// <summary>A box from one point to another (its Y along the line), with a width and depth.</summary>
    public ModelPart Beam(int bone, Vector3 from, Vector3 to, float width, float depth, Colour c)
    {
        Vector3 d = to - from;
        float len = d.Length();
        var rot = FromTo(Vector3.UnitY, d / len);
        return Add(Shape.Box, bone, (from + to) * 0.5f, new Vector3(width, len, depth), c, rot);
    }

    public Model Build() => new(_name, _parts.ToArray(), _bones.ToArray());

    // ---- small helpers shared by the builders ----

    public static Quaternion Rot(float x, float y, float z) => Euler.ToQuaternion(x, y, z);

    /// <summary>
    /// Part colour for meshes that carry their own vertex colours: near white (254, not 255, because
    /// a part colour travels to the shader packed in a float, where 0xFFFFFF rounds over to black).
    /// </summary>
    public static readonly Colour VertexColoured = Colour.FromBytes(254, 254, 254);

    /// <summary>Turns Y onto Z (cylinders lying along the forward axis).</summary>
    public static readonly Quaternion AlongZ = Euler.ToQuaternion(90, 0, 0);
    /// <summary>Turns Y onto X (cylinders lying across).</summary>
    public static readonly Quaternion AlongX = Euler.ToQuaternion(0, 0, 90);

    /// <summary>The shortest rotation taking unit vector a onto unit vector b.</summary>
    public static Quaternion FromTo(Vector3 a, Vector3 b)
    {
        float d = Vector3.Dot(a, b);
        if (d > 0.99999f) return Quaternion.Identity;
        if (d < -0.99999f)
        {
            Vector3 axis = Vector3.Cross(a, Vector3.UnitX);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(a, Vector3.UnitZ);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        Vector3 c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + d));
    }
}

/// <summary>Deterministic colour shading: a small, repeatable variation so repeated parts do not look cloned.</summary>
public static class Shade
{
    public static Colour Vary(Colour c, int salt, float amount = 0.06f)
    {
        float k = 1f + (LookNoise.Hash01(salt, 911) * 2f - 1f) * amount;
        float warm = (LookNoise.Hash01(salt, 377) * 2f - 1f) * amount * 0.3f;
        return new Colour(Clamp01(c.R * k + warm), Clamp01(c.G * k), Clamp01(c.B * k - warm), c.A);
    }

    public static Colour Mix(Colour a, Colour b, float t) => Colour.Lerp(a, b, t);

    private static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);
}

/// <summary>Hash-based value noise and a tiny random stream: fixed results on every machine and runtime.</summary>
public static class LookNoise
{
    public static uint Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)seed * 0x9E3779B1u;
            h ^= (uint)x * 0x85EBCA77u; h = (h << 13) | (h >> 19);
            h ^= (uint)y * 0xC2B2AE3Du; h *= 0x27D4EB2Fu;
            h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12;
            return h;
        }
    }

    public static float Hash01(int x, int y, int seed = 0) => (Hash(x, y, seed) & 0xFFFFFF) / (float)0x1000000;

    public static float Value(float x, float y, int seed)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        float sx = fx * fx * (3 - 2 * fx), sy = fy * fy * (3 - 2 * fy);
        float a = Hash01(ix, iy, seed), b = Hash01(ix + 1, iy, seed);
        float c = Hash01(ix, iy + 1, seed), d = Hash01(ix + 1, iy + 1, seed);
        return (a + (b - a) * sx) + ((c + (d - c) * sx) - (a + (b - a) * sx)) * sy;
    }

    /// <summary>Fractal noise in about -1..1.</summary>
    public static float Fbm(float x, float y, int seed, int octaves = 4)
    {
        float sum = 0, amp = 1, norm = 0, f = 1;
        for (int i = 0; i < octaves; i++)
        {
            sum += (Value(x * f, y * f, seed + i * 101) * 2f - 1f) * amp;
            norm += amp; amp *= 0.5f; f *= 2.03f;
        }
        return sum / norm;
    }

    /// <summary>Ridged noise in 0..1 (sharp crests, for mountains).</summary>
    public static float Ridged(float x, float y, int seed, int octaves = 4)
    {
        float sum = 0, amp = 1, norm = 0, f = 1;
        for (int i = 0; i < octaves; i++)
        {
            float n = 1f - MathF.Abs(Value(x * f, y * f, seed + i * 131) * 2f - 1f);
            sum += n * n * amp; norm += amp; amp *= 0.5f; f *= 2.1f;
        }
        return sum / norm;
    }

    public static float SmoothStep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3 - 2 * t);
    }
}

/// <summary>A small deterministic random stream (xorshift) for layouts and variations.</summary>
public sealed class LookRandom
{
    private uint _s;
    public LookRandom(int seed) { _s = LookNoise.Hash(seed, 12345, 77) | 1u; }
    public uint Next() { _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5; return _s; }
    public float Value() => (Next() & 0xFFFFFF) / (float)0x1000000;
    public float Range(float a, float b) => a + (b - a) * Value();
    public int Range(int a, int b) => b <= a ? a : a + (int)(Next() % (uint)(b - a));
    public bool Chance(float p) => Value() < p;
}

/// <summary>Built-once models, shared by every view that shows them.</summary>
public static class ModelCache
{
    private static readonly ConcurrentDictionary<string, Lazy<Model>> Models = new();

    // No closure: a model already made is found without allocating.
    public static Model Get(string key, Func<Model> build) =>
        Models.GetOrAdd(key, static (_, b) => new Lazy<Model>(b, LazyThreadSafetyMode.ExecutionAndPublication), build).Value;

}

/// <summary>The rest-pose bounding box of a model (parts' boxes through their transforms).</summary>
public static class ModelBounds
{
    private static readonly ConcurrentDictionary<int, (Vector3 Min, Vector3 Max)> Cache = new();

    public static (Vector3 Min, Vector3 Max) Of(Model model) => Cache.GetOrAdd(model.Id, _ => Compute(model));

    private static (Vector3, Vector3) Compute(Model model)
    {
        var boneAbs = new Vector3[model.Bones.Count];
        for (int i = 0; i < boneAbs.Length; i++)
        {
            var b = model.Bones[i];
            boneAbs[i] = b.Parent < 0 ? b.Pivot : boneAbs[b.Parent] + b.Pivot;
        }
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var p in model.Parts)
        {
            var m = p.LocalMatrix * Matrix4x4.CreateTranslation(p.Bone < 0 ? Vector3.Zero : boneAbs[p.Bone]);
            if (p.Shape == Shape.Custom && p.Mesh != null)
            {
                foreach (var v in p.Mesh.Positions) Grow(Vector3.Transform(v, m), ref min, ref max);
                continue;
            }
            for (int c = 0; c < 8; c++)
            {
                var corner = new Vector3((c & 1) == 0 ? -0.5f : 0.5f, (c & 2) == 0 ? -0.5f : 0.5f, (c & 4) == 0 ? -0.5f : 0.5f);
                if (p.Shape == Shape.Plane) corner.Y = 0;
                Grow(Vector3.Transform(corner, m), ref min, ref max);
            }
        }
        if (min.X > max.X) return (Vector3.Zero, Vector3.Zero);
        return (min, max);
    }

    private static void Grow(Vector3 v, ref Vector3 min, ref Vector3 max)
    {
        min = Vector3.Min(min, v);
        max = Vector3.Max(max, v);
    }
}
