using System.Numerics;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Game.Looks;

/// <summary>
/// The ground of each environment: a heightfield 1200 x 1200 with a finer grid near the middle, a
/// nearly flat play area and player's post, hills rising towards the horizon, vertex colours by
/// height and slope; a far ring of mountains; the harbour's sea.
/// </summary>
public static class TerrainLooks
{
    /// <summary>Half the side of the heightfield.</summary>
    public const float Extent = 600f;
    public const int Cells = 128;
    /// <summary>Share of the linear term in the grid's spacing curve (the rest is cubic): smaller is finer in the middle.</summary>
    private const float Linear = 0.2f;

    /// <summary>The flat region that holds the play area and the player's post.</summary>
    public const float FlatHalfWidth = 72f, FlatNear = -125f, FlatFar = 78f;
    /// <summary>Where the harbour's quay ends and the sea begins (z).</summary>
    public const float QuayEdge = 80f;
    public const float QuayHeight = 1.5f;
    public const float SeaFloor = -7f;
    public const float RingInner = 700f, RingOuter = 980f;

    private static int Seed(int env) => 1000 + env * 7919;

    /// <summary>The ground height at a point (the same function the mesh is sampled from).</summary>
    public static float HeightAt(int environment, float x, float z)
    {
        int env = EnvironmentLooks.Clamp(environment);
        var look = EnvironmentLooks.Get(env);
        int seed = Seed(env);
        float dx = MathF.Max(0, MathF.Abs(x) - FlatHalfWidth);
        float dz = MathF.Max(0, MathF.Max(FlatNear - z, z - FlatFar));
        float d = MathF.Sqrt(dx * dx + dz * dz);
        float mask = LookNoise.SmoothStep(0f, 110f, d);
        float r = MathF.Sqrt(x * x + z * z);
        float edge = LookNoise.SmoothStep(280f, 600f, r);
        float small = 0.35f * LookNoise.Fbm(x / 38f, z / 38f, seed + 5, 3);
        float H = look.HillHeight;
        float hills;
        switch (env)
        {
            case EnvironmentLooks.Desert:
            {
                // Long dunes across the wind plus a few flat-topped rises.
                float dune = 0.5f + 0.5f * MathF.Sin(x / 46f + 1.7f * LookNoise.Fbm(x / 160f, z / 160f, seed, 3));
                float rise = LookNoise.SmoothStep(0.55f, 0.75f, LookNoise.Value(x / 220f, z / 220f, seed + 9));
                hills = H * (0.55f * dune * (0.6f + 0.4f * LookNoise.Fbm(x / 90f, z / 90f, seed + 2)) + 1.2f * rise);
                break;
            }
            case EnvironmentLooks.Snow:
                hills = H * (0.35f + 0.45f * LookNoise.Fbm(x / 140f, z / 140f, seed, 4) + 0.8f * LookNoise.Ridged(x / 170f, z / 170f, seed + 3, 4));
                break;
            case EnvironmentLooks.Harbour:
            {
                hills = H * (0.45f + 0.55f * LookNoise.Fbm(x / 150f, z / 150f, seed, 4));
                // No hills out in the bay.
                hills *= 1f - LookNoise.SmoothStep(QuayEdge - 40f, QuayEdge + 20f, z) * LookNoise.SmoothStep(250f, 150f, MathF.Abs(x));
                break;
            }
            case EnvironmentLooks.Mountain:
            {
                // A pass: steep walls either side, the valley climbing gently ahead.
                float walls = LookNoise.SmoothStep(75f, 220f, MathF.Abs(x));
                hills = H * walls * (0.55f + 0.3f * LookNoise.Fbm(x / 120f, z / 120f, seed, 4) + 0.6f * LookNoise.Ridged(x / 110f, z / 110f, seed + 4, 4))
                        + 12f * LookNoise.SmoothStep(FlatFar, 500f, z);
                break;
            }
            default:
                hills = H * (0.4f + 0.6f * LookNoise.Fbm(x / 130f, z / 130f, seed, 4) + 0.25f * LookNoise.Ridged(x / 80f, z / 80f, seed + 7, 3));
                break;
        }
        float h = small + mask * MathF.Max(0f, hills) + edge * H * 1.2f;
        if (look.HasWater)
        {
            // Quay and dock land at a fixed height, dropping at the quay wall into the bay.
            float sea = LookNoise.SmoothStep(QuayEdge, QuayEdge + 5f, z) * LookNoise.SmoothStep(260f, 170f, MathF.Abs(x));
            float land = QuayHeight + small * 0.3f + mask * MathF.Max(0f, hills) + edge * H * 1.2f;
            h = land + (SeaFloor - land) * sea;
        }
        return h;
    }

    /// <summary>Grid coordinate from -1..1: dense near 0, wide towards the edges.</summary>
    public static float GridCoordinate(float u) => Extent * (Linear * u + (1f - Linear) * u * u * u);

    public static Model Terrain(int environment)
    {
        int env = EnvironmentLooks.Clamp(environment);
        return ModelCache.Get($"terrain/{env}", () =>
            new Model($"terrain_{EnvironmentLooks.Get(env).Key}", new[] { new ModelPart { Shape = Shape.Custom, Mesh = TerrainMesh(env), Colour = ModelKit.VertexColoured } }));
    }

    public static MeshData TerrainMesh(int env)
    {
        var look = EnvironmentLooks.Get(env);
        int n = Cells + 1;
        var pos = new Vector3[n * n];
        for (int j = 0; j < n; j++)
        {
            float z = GridCoordinate(j / (float)Cells * 2f - 1f);
            for (int i = 0; i < n; i++)
            {
                float x = GridCoordinate(i / (float)Cells * 2f - 1f);
                pos[j * n + i] = new Vector3(x, HeightAt(env, x, z), z);
            }
        }
        var nor = new Vector3[pos.Length];
        var col = new Colour[pos.Length];
        int seed = Seed(env);
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                Vector3 px = pos[j * n + Math.Min(i + 1, n - 1)] - pos[j * n + Math.Max(i - 1, 0)];
                Vector3 pz = pos[Math.Min(j + 1, n - 1) * n + i] - pos[Math.Max(j - 1, 0) * n + i];
                var nv = Vector3.Normalize(Vector3.Cross(pz, px));
                nor[j * n + i] = nv;
                col[j * n + i] = GroundColour(look, pos[j * n + i], nv, seed);
            }
        var idx = new int[Cells * Cells * 6];
        int k = 0;
        for (int j = 0; j < Cells; j++)
            for (int i = 0; i < Cells; i++)
            {
                int a = j * n + i, b = a + 1, c = a + n, d = c + 1;
                // Winding: cross(v1 - v0, v2 - v0) points up, along the normal.
                idx[k++] = a; idx[k++] = c; idx[k++] = b;
                idx[k++] = b; idx[k++] = c; idx[k++] = d;
            }
        return new MeshData($"terrain_{look.Key}", pos, nor, idx, col);
    }

    private static Colour GroundColour(EnvironmentLook look, Vector3 p, Vector3 n, int seed)
    {
        var g = look.Ground;
        float h = p.Y;
        Colour c = h < g.MidHeight
            ? Colour.Lerp(g.Low, g.Mid, LookNoise.SmoothStep(0, g.MidHeight, h))
            : Colour.Lerp(g.Mid, g.High, LookNoise.SmoothStep(g.MidHeight, g.HighHeight, h));
        // Patches of the clearing colour in and around the play area (trodden ground, streets, paths).
        float inPlay = 1f - LookNoise.SmoothStep(40f, 100f, MathF.Max(MathF.Abs(p.X) - 50f, MathF.Max(FlatNear - p.Z, p.Z - 60f)) + 50f);
        float patch = LookNoise.SmoothStep(0.45f, 0.7f, LookNoise.Value(p.X / 14f, p.Z / 14f, seed + 21));
        c = Colour.Lerp(c, g.Clearing, inPlay * (0.35f + 0.5f * patch));
        float slope = 1f - n.Y;
        c = Colour.Lerp(c, g.Rock, LookNoise.SmoothStep(0.18f, 0.4f, slope));
        if (h > g.PeakHeight) c = Colour.Lerp(c, g.Peak, LookNoise.SmoothStep(g.PeakHeight, g.PeakHeight + 25f, h) * (1f - LookNoise.SmoothStep(0.45f, 0.7f, slope)));
        if (look.HasWater && h < 0.2f) c = Colour.Lerp(g.Rock.Scaled(0.7f), Colour.Hex(0x4A5A50), LookNoise.SmoothStep(0.2f, -4f, h));
        float v = 1f + (LookNoise.Value(p.X / 6f, p.Z / 6f, seed + 33) - 0.5f) * 0.12f;
        return c.Scaled(v) with { A = 1f };
    }

    /// <summary>Whether <see cref="FarRing"/> gives a model (told without making it).</summary>
    public static bool HasFarRing(int environment) => EnvironmentLooks.Get(EnvironmentLooks.Clamp(environment)).RingHeight > 0;

    /// <summary>The far ring of mountains around everything, or null where the environment has none.</summary>
    public static Model? FarRing(int environment)
    {
        int env = EnvironmentLooks.Clamp(environment);
        if (!HasFarRing(env)) return null;
        return ModelCache.Get($"ring/{env}", () =>
            new Model($"far_ring_{EnvironmentLooks.Get(env).Key}", new[] { new ModelPart { Shape = Shape.Custom, Mesh = RingMesh(env), Colour = ModelKit.VertexColoured } }));
    }

    private static MeshData RingMesh(int env)
    {
        var look = EnvironmentLooks.Get(env);
        const int segs = 120;
        float[] radii = { RingInner, RingInner + 90f, RingInner + 170f, RingOuter };
        int rings = radii.Length;
        var pos = new Vector3[segs * rings];
        int seed = Seed(env) + 71;
        for (int s = 0; s < segs; s++)
        {
            float a = s / (float)segs * MathF.PI * 2f;
            float ca = MathF.Cos(a), sa = MathF.Sin(a);
            float peak = look.RingHeight * (0.35f + 0.65f * LookNoise.Ridged(ca * 3f + 10f, sa * 3f + 10f, seed, 4));
            if (env == EnvironmentLooks.Desert) peak = MathF.Round(peak / 18f) * 18f * 0.8f + 6f; // mesas: stepped, flat tops
            float[] hs = { -10f, peak * (0.45f + 0.2f * LookNoise.Hash01(s, 1, seed)), peak, peak * 0.55f };
            for (int r = 0; r < rings; r++)
            {
                float rr = radii[r] + (r == 2 ? 40f * LookNoise.Hash01(s, 2, seed) : 0f);
                pos[r * segs + s] = new Vector3(sa * rr, hs[r], ca * rr);
            }
        }
        var idx = new List<int>();
        for (int r = 0; r < rings - 1; r++)
            for (int s = 0; s < segs; s++)
            {
                int s1 = (s + 1) % segs;
                int a = r * segs + s, b = r * segs + s1, c = (r + 1) * segs + s, d = (r + 1) * segs + s1;
                idx.AddRange(new[] { a, b, c, b, d, c });
            }
        var ind = idx.ToArray();
        FixWindingUpOrInward(pos, ind);
        var nor = SmoothNormals(pos, ind);
        var col = new Colour[pos.Length];
        var g = look.Ground;
        for (int i = 0; i < pos.Length; i++)
        {
            float h = pos[i].Y;
            Colour c = Colour.Lerp(Colour.Lerp(g.High, g.Rock, 0.6f), g.Rock, LookNoise.SmoothStep(0, look.RingHeight * 0.6f, h));
            if (look.Buildings.Snow || env == EnvironmentLooks.Mountain || env == EnvironmentLooks.Forest)
                c = Colour.Lerp(c, Colour.Hex(0xF2F5F8), LookNoise.SmoothStep(look.RingHeight * 0.5f, look.RingHeight * 0.8f, h));
            col[i] = c.Scaled(0.92f + 0.1f * LookNoise.Hash01(i, 3, seed));
        }
        return new MeshData($"far_ring_{look.Key}", pos, nor, ind, col);
    }

    /// <summary>Whether <see cref="Water"/> gives a model (told without making it).</summary>
    public static bool HasWater(int environment) => EnvironmentLooks.Get(EnvironmentLooks.Clamp(environment)).HasWater;

    /// <summary>The harbour's sea: a wide flat sheet at y = 0 with a gentle pattern of colour, or null.</summary>
    public static Model? Water(int environment)
    {
        int env = EnvironmentLooks.Clamp(environment);
        var look = EnvironmentLooks.Get(env);
        if (!HasWater(env)) return null;
        return ModelCache.Get($"water/{env}", () =>
        {
            const int nx = 28, nz = 20;
            float x0 = -RingOuter, x1 = RingOuter, z0 = QuayEdge - 2f, z1 = RingOuter;
            var pos = new Vector3[(nx + 1) * (nz + 1)];
            var col = new Colour[pos.Length];
            var nor = new Vector3[pos.Length];
            for (int j = 0; j <= nz; j++)
                for (int i = 0; i <= nx; i++)
                {
                    float x = x0 + (x1 - x0) * i / nx;
                    float z = z0 + (z1 - z0) * MathF.Pow(j / (float)nz, 1.6f);
                    int v = j * (nx + 1) + i;
                    pos[v] = new Vector3(x, 0, z);
                    nor[v] = Vector3.UnitY;
                    col[v] = look.Water.Scaled(0.9f + 0.2f * LookNoise.Value(x / 40f, z / 25f, 5));
                }
            var idx = new List<int>();
            for (int j = 0; j < nz; j++)
                for (int i = 0; i < nx; i++)
                {
                    int a = j * (nx + 1) + i, b = a + 1, c = a + nx + 1, d = c + 1;
                    idx.AddRange(new[] { a, c, b, b, c, d });
                }
            var mesh = new MeshData($"water_{look.Key}", pos, nor, idx.ToArray(), col);
            return new Model($"water_{look.Key}", new[] { new ModelPart { Shape = Shape.Custom, Mesh = mesh, Colour = ModelKit.VertexColoured } });
        });
    }

    /// <summary>Turns every triangle so that its face normal points up or towards the centre.</summary>
    private static void FixWindingUpOrInward(Vector3[] pos, int[] idx)
    {
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector3 a = pos[idx[t]], b = pos[idx[t + 1]], c = pos[idx[t + 2]];
            Vector3 n = Vector3.Cross(b - a, c - a);
            Vector3 centre = (a + b + c) / 3f;
            Vector3 inward = Vector3.Normalize(new Vector3(-centre.X, 0, -centre.Z));
            if (Vector3.Dot(n, inward) + n.Y * 0.2f < 0) (idx[t + 1], idx[t + 2]) = (idx[t + 2], idx[t + 1]);
        }
    }

    internal static Vector3[] SmoothNormals(Vector3[] pos, int[] idx)
    {
        var nor = new Vector3[pos.Length];
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector3 a = pos[idx[t]], b = pos[idx[t + 1]], c = pos[idx[t + 2]];
            Vector3 n = Vector3.Cross(b - a, c - a);
            nor[idx[t]] += n; nor[idx[t + 1]] += n; nor[idx[t + 2]] += n;
        }
        for (int i = 0; i < nor.Length; i++) nor[i] = nor[i].LengthSquared() > 0 ? Vector3.Normalize(nor[i]) : Vector3.UnitY;
        return nor;
    }
}
