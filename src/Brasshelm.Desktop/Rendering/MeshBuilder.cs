using System.Numerics;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Desktop.Rendering;

/// <summary>A mesh on the CPU side, ready to upload: positions, normals, colours, 16-bit indices.</summary>
public sealed class CpuMesh
{
    public required Vector3[] Positions;
    public required Vector3[] Normals;
    public required uint[] Colours; // RGBA bytes, R in the low byte (raylib's order)
    public required ushort[] Indices;
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Centre and radius of a sphere around every vertex (for culling pieces of big meshes).</summary>
    public (Vector3 Centre, float Radius) Bounds()
    {
        if (Positions.Length == 0) return (Vector3.Zero, 0f);
        Vector3 min = Positions[0], max = Positions[0];
        foreach (var p in Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        Vector3 c = (min + max) * 0.5f;
        float r = 0f;
        foreach (var p in Positions) r = MathF.Max(r, Vector3.DistanceSquared(p, c));
        return (c, MathF.Sqrt(r));
    }
}

/// <summary>One node of a big surface's tree (see <see cref="MeshBuilder.Surface"/>).</summary>
public sealed class SurfaceNode
{
    /// <summary>The node's triangles; null where they did not fit one piece (then only its children are drawn).</summary>
    public CpuMesh? Mesh;
    /// <summary>A sphere around the node's region at full detail.</summary>
    public Vector3 Centre;
    public float Radius;
    /// <summary>How far the full mesh's corners in the region lie from this node's mesh (world units; 0 at leaves).</summary>
    public float Error;
    /// <summary>Children, -1 at leaves.</summary>
    public int A = -1, B = -1;
    public bool Leaf => A < 0;
}

/// <summary>
/// Builds the primitive shapes by hand, low-poly, with normals, and orients every triangle so that it
/// is clockwise seen from outside in our left-handed coordinates (counter-clockwise once the view
/// mirrors Z; see <see cref="ViewMath"/>).
/// </summary>
public static class MeshBuilder
{
    public const int RoundSides = 12;
    private const uint White = 0xFFFFFFFFu;

    private sealed class Acc
    {
        public readonly List<Vector3> P = new();
        public readonly List<Vector3> N = new();
        public readonly List<int> I = new();
        public int V(Vector3 p, Vector3 n) { P.Add(p); N.Add(Vector3.Normalize(n)); return P.Count - 1; }
        public void Tri(int a, int b, int c) { I.Add(a); I.Add(b); I.Add(c); }
        public void Quad(int a, int b, int c, int d) { Tri(a, b, c); Tri(a, c, d); }
        public CpuMesh Done()
        {
            var idx = I.ToArray();
            Orient(P, N, idx);
            var cols = new uint[P.Count];
            Array.Fill(cols, White);
            return new CpuMesh { Positions = P.ToArray(), Normals = N.ToArray(), Colours = cols, Indices = idx.Select(i => (ushort)i).ToArray() };
        }
    }

    /// <summary>Swaps the last two corners of every triangle whose face points along its vertex normals.</summary>
    public static void Orient(IReadOnlyList<Vector3> p, IReadOnlyList<Vector3> n, int[] idx)
    {
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            int a = idx[t], b = idx[t + 1], c = idx[t + 2];
            var face = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
            var avg = n[a] + n[b] + n[c];
            if (Vector3.Dot(face, avg) > 0f) { idx[t + 1] = c; idx[t + 2] = b; }
        }
    }

    /// <summary>Levels of detail of the round primitives: near, far (about a third of the vertices), tiny.</summary>
    public const int Lods = 3;

    /// <summary>
    /// A primitive at a level of detail: 0 for parts near the camera, 1 (about a third of the
    /// vertices) for parts a few pixels across, 2 (four-sided stand-ins) for parts a pixel or two across.
    /// </summary>
    public static CpuMesh Build(Shape shape, int lod = 0) => shape switch
    {
        Shape.Box => Box(),
        Shape.Sphere => lod == 0 ? Sphere(10, 6) : lod == 1 ? Sphere(6, 4) : Octahedron(),
        Shape.Cylinder => lod < 2 ? Cylinder(lod == 0 ? RoundSides : 6) : Prism(),
        Shape.Cone => lod < 2 ? Cone(lod == 0 ? RoundSides : 6) : Pyramid(),
        Shape.Capsule => Capsule(1f, lod),
        Shape.Plane => Plane(),
        _ => throw new ArgumentException($"no primitive mesh for {shape}"),
    };

    /// <summary>
    /// Corner radius of the four-sided stand-ins for a round section of diameter 1: a square's mean
    /// width (perimeter / pi) equals the circle's when its corners lie at pi / (4 sqrt 2), so a tiny
    /// part keeps its apparent thickness whichever way it turns.
    /// </summary>
    public static readonly float TinyRadius = MathF.PI / (4f * MathF.Sqrt(2f));

    private static Vector3 Corner(int i, float y) =>
        new(MathF.Cos(i * MathF.PI * 0.5f) * TinyRadius, y, MathF.Sin(i * MathF.PI * 0.5f) * TinyRadius);

    /// <summary>A sphere's stand-in: six corners, eight faces, smooth normals.</summary>
    public static CpuMesh Octahedron()
    {
        var a = new Acc();
        for (int i = 0; i < 4; i++) { var c = Corner(i, 0); a.V(c, c); }
        int top = a.V(new Vector3(0, TinyRadius, 0), Vector3.UnitY), bottom = a.V(new Vector3(0, -TinyRadius, 0), -Vector3.UnitY);
        for (int i = 0; i < 4; i++) { a.Tri(i, (i + 1) % 4, top); a.Tri(i, (i + 1) % 4, bottom); }
        return a.Done();
    }

    /// <summary>
    /// A cylinder's stand-in: a square prism on 8 corners (height 1). Like <see cref="CornerBox"/> its
    /// normals only point out through the corners; it is lit by its face normals.
    /// </summary>
    public static CpuMesh Prism()
    {
        var a = new Acc();
        for (int i = 0; i < 8; i++) { var c = Corner(i & 3, i < 4 ? -0.5f : 0.5f); a.V(c, c); }
        for (int i = 0; i < 4; i++) a.Quad(i, (i + 1) % 4, 4 + (i + 1) % 4, 4 + i);
        a.Quad(0, 1, 2, 3);
        a.Quad(4, 5, 6, 7);
        return a.Done();
    }

    /// <summary>A cone's stand-in: a square pyramid, lit by its face normals.</summary>
    public static CpuMesh Pyramid()
    {
        var a = new Acc();
        for (int i = 0; i < 4; i++) { var c = Corner(i, -0.5f); a.V(c, c); }
        int tip = a.V(new Vector3(0, 0.5f, 0), Vector3.UnitY);
        for (int i = 0; i < 4; i++) a.Tri(i, (i + 1) % 4, tip);
        a.Quad(0, 1, 2, 3);
        return a.Done();
    }

    /// <summary>Whether a primitive's mesh is lit by the face normals the shader works out (flat faces on shared corners).</summary>
    public static bool LitByFaces(Shape shape, int lod) => shape == Shape.Box || (lod >= 2 && shape is Shape.Cylinder or Shape.Cone);

    public static CpuMesh Box()
    {
        var a = new Acc();
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            // Two axes across the face.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            int i0 = a.V(c - u * 0.5f - v * 0.5f, n), i1 = a.V(c + u * 0.5f - v * 0.5f, n);
            int i2 = a.V(c + u * 0.5f + v * 0.5f, n), i3 = a.V(c - u * 0.5f + v * 0.5f, n);
            a.Quad(i0, i1, i2, i3);
        }
        return a.Done();
    }

    /// <summary>
    /// The unit cube on its 8 corners (a third of the vertices of <see cref="Box"/>). Its vertex normals
    /// point out through the corners; drawn, it is lit by its faces (<see cref="ProvokeByFaces"/> gives
    /// each face a corner carrying its normal).
    /// </summary>
    public static CpuMesh CornerBox()
    {
        var a = new Acc();
        for (int i = 0; i < 8; i++)
        {
            var p = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
            a.V(p, p);
        }
        // Faces by their corner numbers (bit 0 x, bit 1 y, bit 2 z); Orient winds them.
        int[][] faces = { new[] { 1, 3, 7, 5 }, new[] { 0, 4, 6, 2 }, new[] { 2, 6, 7, 3 }, new[] { 0, 1, 5, 4 }, new[] { 4, 5, 7, 6 }, new[] { 0, 2, 3, 1 } };
        foreach (var f in faces) a.Quad(f[0], f[1], f[2], f[3]);
        return a.Done();
    }

    /// <summary>
    /// Readies a mesh lit by its faces for flat shading: every face (its triangles of one outward
    /// normal) gets a corner of its own that all its triangles share, moved to the last place of each
    /// (the corner a flat value is taken from) and given the face's normal. Corners are shared out by a
    /// matching so that no vertex is added where each face can have one; a face left without one gets a
    /// copy of a corner. The winding is kept (corners are rotated, not swapped).
    /// </summary>
    public static CpuMesh ProvokeByFaces(CpuMesh m)
    {
        var pos = new List<Vector3>(m.Positions);
        var nrm = new List<Vector3>(m.Normals);
        var cols = new List<uint>(m.Colours);
        var idx = m.Indices.Select(i => (int)i).ToArray();
        int tris = idx.Length / 3;
        // Faces: triangles of one outward normal (Orient leaves them clockwise from outside).
        var faceNormals = new List<Vector3>();
        var faceOf = new int[tris];
        for (int t = 0; t < tris; t++)
        {
            Vector3 a = pos[idx[3 * t]], b = pos[idx[3 * t + 1]], c = pos[idx[3 * t + 2]];
            var n = -Vector3.Cross(b - a, c - a);
            n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
            int f = faceNormals.FindIndex(o => Vector3.Dot(o, n) > 0.9999f);
            if (f < 0) { f = faceNormals.Count; faceNormals.Add(n); }
            faceOf[t] = f;
        }
        // The corners every triangle of a face shares.
        var shared = new List<int>[faceNormals.Count];
        for (int f = 0; f < shared.Length; f++)
        {
            HashSet<int>? common = null;
            for (int t = 0; t < tris; t++)
            {
                if (faceOf[t] != f) continue;
                var corners = new HashSet<int> { idx[3 * t], idx[3 * t + 1], idx[3 * t + 2] };
                if (common == null) common = corners;
                else common.IntersectWith(corners);
            }
            shared[f] = common?.OrderBy(v => v).ToList() ?? new List<int>();
        }
        // Faces to corners, one each (augmenting paths).
        var owner = new Dictionary<int, int>();
        var cornerOf = new int[shared.Length];
        Array.Fill(cornerOf, -1);
        bool Claim(int f, HashSet<int> seen)
        {
            foreach (int v in shared[f])
            {
                if (!seen.Add(v)) continue;
                if (!owner.TryGetValue(v, out int other) || Claim(other, seen))
                {
                    owner[v] = f;
                    cornerOf[f] = v;
                    return true;
                }
            }
            return false;
        }
        for (int f = 0; f < shared.Length; f++) Claim(f, new HashSet<int>());
        for (int f = 0; f < shared.Length; f++)
        {
            if (cornerOf[f] >= 0 || shared[f].Count == 0) continue;
            int v = shared[f][0];
            pos.Add(pos[v]); nrm.Add(nrm[v]); cols.Add(cols[v]);
            int copy = pos.Count - 1;
            for (int t = 0; t < tris; t++)
                if (faceOf[t] == f)
                    for (int k = 0; k < 3; k++) if (idx[3 * t + k] == v) idx[3 * t + k] = copy;
            cornerOf[f] = copy;
        }
        for (int t = 0; t < tris; t++)
        {
            int f = faceOf[t], v = cornerOf[f];
            if (v < 0)
            {
                // No corner common to the face: this triangle gets a corner copy of its own.
                v = idx[3 * t + 2];
                pos.Add(pos[v]); nrm.Add(nrm[v]); cols.Add(cols[v]);
                v = idx[3 * t + 2] = pos.Count - 1;
            }
            while (idx[3 * t + 2] != v)
                (idx[3 * t], idx[3 * t + 1], idx[3 * t + 2]) = (idx[3 * t + 1], idx[3 * t + 2], idx[3 * t]);
            nrm[v] = faceNormals[f];
        }
        return new CpuMesh { Positions = pos.ToArray(), Normals = nrm.ToArray(), Colours = cols.ToArray(), Indices = idx.Select(i => (ushort)i).ToArray() };
    }

    public static CpuMesh Plane()
    {
        var a = new Acc();
        var n = Vector3.UnitY;
        int i0 = a.V(new(-0.5f, 0, -0.5f), n), i1 = a.V(new(0.5f, 0, -0.5f), n);
        int i2 = a.V(new(0.5f, 0, 0.5f), n), i3 = a.V(new(-0.5f, 0, 0.5f), n);
        a.Quad(i0, i1, i2, i3);
        return a.Done();
    }

    /// <summary>A latitude-longitude sphere of diameter 1 with smooth normals.</summary>
    public static CpuMesh Sphere(int segments, int rings)
    {
        var a = new Acc();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings; // 0 at the top
            for (int s = 0; s <= segments; s++)
            {
                float th = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                a.V(n * 0.5f, n);
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int i0 = r * row + s, i1 = i0 + 1, i2 = i0 + row + 1, i3 = i0 + row;
                if (r != 0) a.Tri(i0, i1, i2);
                if (r != rings - 1) a.Tri(i0, i2, i3);
            }
        return a.Done();
    }

    /// <summary>A cylinder along Y, diameter 1, height 1, centred; smooth sides and flat caps.</summary>
    public static CpuMesh Cylinder(int sides)
    {
        var a = new Acc();
        int baseSide = a.P.Count;
        for (int s = 0; s <= sides; s++)
        {
            float th = 2f * MathF.PI * s / sides;
            var d = new Vector3(MathF.Cos(th), 0, MathF.Sin(th));
            a.V(d * 0.5f + new Vector3(0, -0.5f, 0), d);
            a.V(d * 0.5f + new Vector3(0, 0.5f, 0), d);
        }
        for (int s = 0; s < sides; s++)
        {
            int b0 = baseSide + s * 2;
            a.Quad(b0, b0 + 2, b0 + 3, b0 + 1);
        }
        Cap(a, sides, 0.5f, Vector3.UnitY);
        Cap(a, sides, -0.5f, -Vector3.UnitY);
        return a.Done();
    }

    private static void Cap(Acc a, int sides, float y, Vector3 n)
    {
        int centre = a.V(new Vector3(0, y, 0), n);
        int first = a.P.Count;
        for (int s = 0; s < sides; s++)
        {
            float th = 2f * MathF.PI * s / sides;
            a.V(new Vector3(MathF.Cos(th) * 0.5f, y, MathF.Sin(th) * 0.5f), n);
        }
        for (int s = 0; s < sides; s++) a.Tri(centre, first + s, first + (s + 1) % sides);
    }

    /// <summary>A cone along Y: base of diameter 1 at y = -0.5, tip at y = 0.5.</summary>
    public static CpuMesh Cone(int sides)
    {
        var a = new Acc();
        // Side normal of a cone of radius 0.5 and height 1: (cos, 0.5, sin) normalised.
        for (int s = 0; s < sides; s++)
        {
            float t0 = 2f * MathF.PI * s / sides, t1 = 2f * MathF.PI * (s + 1) / sides, tm = (t0 + t1) * 0.5f;
            var d0 = new Vector3(MathF.Cos(t0), 0, MathF.Sin(t0));
            var d1 = new Vector3(MathF.Cos(t1), 0, MathF.Sin(t1));
            var dm = new Vector3(MathF.Cos(tm), 0, MathF.Sin(tm));
            int i0 = a.V(d0 * 0.5f - new Vector3(0, 0.5f, 0), d0 + new Vector3(0, 0.5f, 0));
            int i1 = a.V(d1 * 0.5f - new Vector3(0, 0.5f, 0), d1 + new Vector3(0, 0.5f, 0));
            int tip = a.V(new Vector3(0, 0.5f, 0), dm + new Vector3(0, 0.5f, 0));
            a.Tri(i0, i1, tip);
        }
        Cap(a, sides, -0.5f, -Vector3.UnitY);
        return a.Done();
    }

    /// <summary>
    /// A capsule of diameter 1 and total height <paramref name="height"/> (at least 1), hemispheres
    /// included. Capsules of other proportions are separate meshes, so that the ends stay round.
    /// </summary>
    public static CpuMesh Capsule(float height, int lod = 0)
    {
        height = MathF.Max(1f, height);
        if (lod >= 2) return TinyCapsule(height);
        int sides = lod == 0 ? 10 : 6, capRings = lod == 0 ? 3 : 1;
        float half = (height - 1f) * 0.5f; // half length of the straight middle
        var a = new Acc();
        int rows = 0;
        // Rings from the top pole down to the bottom pole; the middle repeats the equator once.
        for (int hemi = 0; hemi < 2; hemi++)
            for (int r = 0; r <= capRings; r++)
            {
                float phi = hemi == 0 ? MathF.PI * 0.5f * r / capRings : MathF.PI * 0.5f * (1f + (float)r / capRings);
                float yOff = hemi == 0 ? half : -half;
                for (int s = 0; s <= sides; s++)
                {
                    float th = 2f * MathF.PI * s / sides;
                    var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                    a.V(n * 0.5f + new Vector3(0, yOff, 0), n);
                }
                rows++;
            }
        int row = sides + 1;
        for (int r = 0; r < rows - 1; r++)
            for (int s = 0; s < sides; s++)
            {
                int i0 = r * row + s, i1 = i0 + 1, i2 = i0 + row + 1, i3 = i0 + row;
                if (r != 0) a.Tri(i0, i1, i2);
                if (r != rows - 2) a.Tri(i0, i2, i3);
            }
        return a.Done();
    }

    /// <summary>
    /// A capsule's stand-in: a square prism over the straight middle with a four-sided point at each
    /// end (10 corners, 16 faces), smooth normals out from the core.
    /// </summary>
    private static CpuMesh TinyCapsule(float height)
    {
        var a = new Acc();
        float half = (height - 1f) * 0.5f, tip = half + 0.5f;
        for (int i = 0; i < 8; i++) { var c = Corner(i & 3, i < 4 ? -half : half); a.V(c, c with { Y = 0 }); }
        int top = a.V(new Vector3(0, tip, 0), Vector3.UnitY), bottom = a.V(new Vector3(0, -tip, 0), -Vector3.UnitY);
        for (int i = 0; i < 4; i++)
        {
            int j = (i + 1) % 4;
            if (half > 1e-4f) a.Quad(i, j, 4 + j, 4 + i);
            a.Tri(4 + i, 4 + j, top);
            a.Tri(i, j, bottom);
        }
        return a.Done();
    }

    /// <summary>Triangles per tile when a large custom mesh (terrain) is cut up for culling.</summary>
    public const int TileTriangles = 1024;

    /// <summary>
    /// A custom mesh to upload: oriented like the primitives, and split into pieces of at most 65535
    /// vertices (raylib's indices are 16-bit). A large, wide mesh is also cut into tiles over X and Z,
    /// so that the pieces behind the camera or outside the view are not drawn at all.
    /// </summary>
    public static List<CpuMesh> FromData(MeshData data)
    {
        var idx = Oriented(data);
        var tiles = Tiles(data, idx, TileTriangles);
        if (tiles == null) return Pieces(data, idx);
        var all = new List<CpuMesh>();
        foreach (var t in tiles) if (t.Leaf) all.AddRange(Pieces(data, t.Triangles));
        return all;
    }

    /// <summary>
    /// A large, wide custom mesh (terrain) as a tree of tiles for distance-based detail, or null when
    /// the mesh is not tiled (see <see cref="FromData"/>). Leaves are the tiles of the full mesh; each
    /// node above holds a lighter mesh of its two children's region, about a leaf's size, with the
    /// region's rim kept at full detail so that nodes of any depth meet without cracks. Children come
    /// before their parent; the root is last.
    /// </summary>
    public static List<SurfaceNode>? Surface(MeshData data)
    {
        var idx = Oriented(data);
        var tiles = Tiles(data, idx, SurfaceLeafTriangles);
        if (tiles == null) return null;
        uint[]? colours = data.Colours?.Select(Pack).ToArray();
        var nodes = new List<SurfaceNode>(tiles.Count);
        var lists = new int[tiles.Count][];
        for (int i = 0; i < tiles.Count; i++)
        {
            var t = tiles[i];
            // The region's corners at full detail, for its bounds and for measuring the lighter mesh.
            var region = new HashSet<int>();
            CollectRegion(tiles, i, region);
            var (centre, radius) = BoundsOf(data.Positions, region);
            int[] tris;
            float error = 0f;
            if (t.Leaf) tris = t.Triangles;
            else
            {
                var union = lists[t.A].Concat(lists[t.B]).ToArray();
                tris = MeshSimplifier.Simplify(data.Positions, colours, union, Math.Max(SurfaceLeafTriangles, union.Length / 6), MaxSurfaceError);
                error = MathF.Max(MathF.Max(nodes[t.A].Error, nodes[t.B].Error), MeshSimplifier.Deviation(data.Positions, region, tris));
            }
            lists[i] = tris;
            var pieces = Pieces(data, tris);
            nodes.Add(new SurfaceNode
            {
                Mesh = pieces.Count == 1 ? pieces[0] : null, Centre = centre, Radius = radius, Error = error, A = t.A, B = t.B,
            });
        }
        return nodes;
    }

    /// <summary>
    /// Triangles per leaf of a surface's tree: small, so that a region's nearest point (which sets its
    /// detail) is not much nearer than the rest of it.
    /// </summary>
    public const int SurfaceLeafTriangles = 256;

    /// <summary>Whether <see cref="Surface"/> makes a tree of this mesh (big and wide enough); cheap.</summary>
    public static bool IsSurface(MeshData data)
    {
        if (data.Indices.Length / 3 <= TileTriangles) return false;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var q in data.Positions) { min = Vector3.Min(min, q); max = Vector3.Max(max, q); }
        return MathF.Max(max.X - min.X, max.Z - min.Z) > TiledWidth;
    }

    /// <summary>Meshes narrower than this (over X and Z) are not cut into tiles.</summary>
    private const float TiledWidth = 40f;

    /// <summary>No lighter mesh of a surface strays further than this from the full one (world units).</summary>
    public const float MaxSurfaceError = 16f;

    private static void CollectRegion(List<Tile> tiles, int i, HashSet<int> into)
    {
        var t = tiles[i];
        if (t.Leaf) { foreach (int v in t.Triangles) into.Add(v); return; }
        CollectRegion(tiles, t.A, into);
        CollectRegion(tiles, t.B, into);
    }

    private static (Vector3, float) BoundsOf(Vector3[] p, HashSet<int> which)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (int v in which) { min = Vector3.Min(min, p[v]); max = Vector3.Max(max, p[v]); }
        Vector3 c = (min + max) * 0.5f;
        float r = 0f;
        foreach (int v in which) r = MathF.Max(r, Vector3.DistanceSquared(p[v], c));
        return (c, MathF.Sqrt(r));
    }

    private static int[] Oriented(MeshData data)
    {
        foreach (int i in data.Indices)
            if ((uint)i >= (uint)data.Positions.Length) throw new ArgumentException($"mesh {data.Name}: index {i} out of range");
        var idx = (int[])data.Indices.Clone();
        Orient(data.Positions, data.Normals, idx);
        return idx;
    }

    /// <summary>A node of the split: a leaf's triangles (corner indices), or its two children.</summary>
    private sealed record Tile(int[] Triangles, int A, int B)
    {
        public bool Leaf => A < 0;
    }

    /// <summary>
    /// Splits the triangles in two across X or Z (the longer spread of their centres, at the median)
    /// until each tile holds few enough: dense parts get small tiles, sparse ones large. Children
    /// come before their parent; null when the mesh is small or narrow enough to stay whole.
    /// </summary>
    private static List<Tile>? Tiles(MeshData data, int[] idx, int leaf)
    {
        int tris = idx.Length / 3;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var q in data.Positions) { min = Vector3.Min(min, q); max = Vector3.Max(max, q); }
        float wide = MathF.Max(max.X - min.X, max.Z - min.Z);
        if (tris <= TileTriangles || wide <= TiledWidth) return null;
        var centres = new Vector2[tris];
        for (int t = 0; t < tris; t++)
        {
            var c = (data.Positions[idx[3 * t]] + data.Positions[idx[3 * t + 1]] + data.Positions[idx[3 * t + 2]]) / 3f;
            centres[t] = new Vector2(c.X, c.Z);
        }
        var order = Enumerable.Range(0, tris).ToArray();
        var all = new List<Tile>();
        Split(0, tris, 0);
        return all;

        int Split(int from, int to, int depth)
        {
            int n = to - from;
            if (n <= leaf || depth >= 14)
            {
                var tile = new int[n * 3];
                for (int k = 0; k < n; k++)
                {
                    int t = order[from + k];
                    tile[3 * k] = idx[3 * t]; tile[3 * k + 1] = idx[3 * t + 1]; tile[3 * k + 2] = idx[3 * t + 2];
                }
                all.Add(new Tile(tile, -1, -1));
                return all.Count - 1;
            }
            float x0 = float.MaxValue, x1 = float.MinValue, z0 = float.MaxValue, z1 = float.MinValue;
            for (int k = from; k < to; k++)
            {
                var c = centres[order[k]];
                x0 = MathF.Min(x0, c.X); x1 = MathF.Max(x1, c.X); z0 = MathF.Min(z0, c.Y); z1 = MathF.Max(z1, c.Y);
            }
            bool alongX = x1 - x0 >= z1 - z0;
            Array.Sort(order, from, n, Comparer<int>.Create((a, b) => alongX ? centres[a].X.CompareTo(centres[b].X) : centres[a].Y.CompareTo(centres[b].Y)));
            int mid = from + n / 2;
            int a = Split(from, mid, depth + 1);
            int b = Split(mid, to, depth + 1);
            all.Add(new Tile(Array.Empty<int>(), a, b));
            return all.Count - 1;
        }
    }

    private static List<CpuMesh> Pieces(MeshData data, int[] idx)
    {
        var result = new List<CpuMesh>();
        var map = new Dictionary<int, ushort>();
        var p = new List<Vector3>(); var n = new List<Vector3>(); var c = new List<uint>(); var ix = new List<ushort>();
        void Flush()
        {
            if (ix.Count == 0) return;
            result.Add(new CpuMesh { Positions = p.ToArray(), Normals = n.ToArray(), Colours = c.ToArray(), Indices = ix.ToArray() });
            p.Clear(); n.Clear(); c.Clear(); ix.Clear(); map.Clear();
        }
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            if (p.Count > 65535 - 3) Flush();
            for (int k = 0; k < 3; k++)
            {
                int v = idx[t + k];
                if (!map.TryGetValue(v, out ushort m))
                {
                    m = (ushort)p.Count;
                    map[v] = m;
                    p.Add(data.Positions[v]);
                    var nv = data.Normals[v];
                    n.Add(nv.LengthSquared() > 1e-12f ? Vector3.Normalize(nv) : Vector3.UnitY);
                    c.Add(data.Colours is { } cols ? Pack(cols[v]) : White);
                }
                ix.Add(m);
            }
        }
        Flush();
        return result;
    }

    /// <summary>A colour as RGBA bytes with R in the low byte.</summary>
    public static uint Pack(Colour c)
    {
        static uint B(float v) => (uint)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return B(c.R) | (B(c.G) << 8) | (B(c.B) << 16) | (B(c.A) << 24);
    }
}
