using System.Numerics;
using Brasshelm.Platform.Physics;

namespace Brasshelm.Game.Looks;

/// <summary>
/// The heights of an environment's terrain mesh, kept so that a ray or a body meets the ground that
/// is drawn, at the cost of a table look-up and a triangle's interpolation instead of the noise
/// functions. Inside the heightfield the surface is the mesh's own (same vertices, same split of
/// each cell); outside it, the height function. Rays are met cell by cell on the mesh's triangles.
/// Made once per environment; read-only afterwards.
/// </summary>
public sealed class TerrainHeights : IGroundField
{
    private const int N = TerrainLooks.Cells + 1;
    /// <summary>Bins of the uniform index that finds a coordinate's cell in one or two steps.</summary>
    private const int Bins = 2048;
    /// <summary>Cells a side of the blocks whose highest points let a ray pass over them whole.</summary>
    private const int BlockCells = 8, Blocks = TerrainLooks.Cells / BlockCells;

    private static readonly Lazy<TerrainHeights>[] Made = Enumerable.Range(0, EnvironmentLooks.Count)
        .Select(env => new Lazy<TerrainHeights>(() => new TerrainHeights(env), LazyThreadSafetyMode.ExecutionAndPublication)).ToArray();

    private readonly int _env;
    private readonly float[] _coord = new float[N];
    private readonly float[] _h = new float[N * N];
    private readonly short[] _bin = new short[Bins + 1];
    private readonly float _low, _high;
    private readonly float[] _blockHigh = new float[Blocks * Blocks];

    public static TerrainHeights Of(int environment) => Made[EnvironmentLooks.Clamp(environment)].Value;

    private TerrainHeights(int env)
    {
        _env = env;
        for (int i = 0; i < N; i++) _coord[i] = TerrainLooks.GridCoordinate(i / (float)TerrainLooks.Cells * 2f - 1f);
        for (int j = 0; j < N; j++)
            for (int i = 0; i < N; i++) _h[j * N + i] = TerrainLooks.HeightAt(env, _coord[i], _coord[j]);
        _low = _h.Min();
        _high = _h.Max();
        for (int bj = 0; bj < Blocks; bj++)
            for (int bi = 0; bi < Blocks; bi++)
            {
                float top = float.NegativeInfinity;
                for (int j = bj * BlockCells; j <= (bj + 1) * BlockCells; j++)
                    for (int i = bi * BlockCells; i <= (bi + 1) * BlockCells; i++) top = MathF.Max(top, _h[j * N + i]);
                _blockHigh[bj * Blocks + bi] = top;
            }
        // For each bin, the last cell starting at or before the bin's lower edge.
        int c = 0;
        for (int b = 0; b <= Bins; b++)
        {
            float at = -TerrainLooks.Extent + 2f * TerrainLooks.Extent * b / Bins;
            while (c < N - 2 && _coord[c + 1] <= at) c++;
            _bin[b] = (short)c;
        }
    }

    /// <summary>The drawn ground's height at a point.</summary>
    public float At(float x, float z)
    {
        const float e = TerrainLooks.Extent;
        if (!(x >= -e && x <= e && z >= -e && z <= e)) return TerrainLooks.HeightAt(_env, x, z);
        int i = Cell(x), j = Cell(z);
        float x0 = _coord[i], z0 = _coord[j];
        float fx = (x - x0) / (_coord[i + 1] - x0), fz = (z - z0) / (_coord[j + 1] - z0);
        int a = j * N + i;
        float ha = _h[a], hb = _h[a + 1], hc = _h[a + N], hd = _h[a + N + 1];
        // The mesh splits each cell along the diagonal from (i + 1, j) to (i, j + 1).
        return Plane(fx + fz <= 1f, ha, hb, hc, hd, fx, fz);
    }

    public float HeightAt(float x, float z) => At(x, z);
    public Vector2 FieldMin => new(-TerrainLooks.Extent);
    public Vector2 FieldMax => new(TerrainLooks.Extent);

    /// <summary>
    /// The first point where a ray from inside the heightfield meets the mesh, found by walking the
    /// blocks of cells it crosses (only between the mesh's lowest and highest points), then the cells
    /// of each block it comes down into, and meeting each cell's two triangles exactly; the normal is
    /// the triangle's.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0; normal = Vector3.UnitY;
        Vector3 o = origin, d = direction;
        if (!(maxDistance >= 0f) || !float.IsFinite(o.X + o.Y + o.Z + d.X + d.Y + d.Z)) return false;
        if (o.Y < At(o.X, o.Z)) return false;
        // Only the stretch between the mesh's lowest and highest points, with room for rounding (a
        // flat sea floor is the lowest point and is met right at the bound).
        const float margin = 0.01f;
        float low = _low - margin, high = _high + margin;
        float from = 0f, to = maxDistance;
        if (d.Y < 0f)
        {
            to = MathF.Min(to, (o.Y - low) / -d.Y);
            if (o.Y > high) from = (o.Y - high) / -d.Y;
        }
        else if (o.Y > high) return false;
        else if (d.Y > 0f) to = MathF.Min(to, (high - o.Y) / d.Y);
        if (!(from <= to)) return false;

        // Block by block; the cells of a block only where the ray comes down to the block's highest point.
        Vector3 p = o + d * from;
        int bi = Cell(Clamp(p.X)) / BlockCells, bj = Cell(Clamp(p.Z)) / BlockCells;
        int si = d.X > 0f ? 1 : d.X < 0f ? -1 : 0, sj = d.Z > 0f ? 1 : d.Z < 0f ? -1 : 0;
        float cur = from;
        for (int guard = 0; guard < 4 * Blocks; guard++)
        {
            float tx = Exit(o.X, d.X, si, bi * BlockCells, BlockCells), tz = Exit(o.Z, d.Z, sj, bj * BlockCells, BlockCells);
            float next = MathF.Max(cur, MathF.Min(to, MathF.Min(tx, tz)));
            float lowest = o.Y + d.Y * (d.Y < 0f ? next : cur);
            if (lowest <= _blockHigh[bj * Blocks + bi] + margin && HitBlock(bi, bj, o, d, si, sj, cur, next, out distance, out normal)) return true;
            if (next >= to) return false;
            if (tx <= tz) bi += si; else bj += sj;
            if ((uint)bi >= Blocks || (uint)bj >= Blocks) return false;
            cur = next;
        }
        return false;
    }

    private static float Clamp(float u) => Math.Clamp(u, -TerrainLooks.Extent, TerrainLooks.Extent);

    /// <summary>Distance along the ray to the far edge, on one axis, of the run of cells from <paramref name="first"/>.</summary>
    private float Exit(float o, float d, int step, int first, int cells) =>
        step > 0 ? (_coord[first + cells] - o) / d : step < 0 ? (_coord[first] - o) / d : float.PositiveInfinity;

    /// <summary>The ray against the cells of block (bi, bj) it crosses between distances ta and tb.</summary>
    private bool HitBlock(int bi, int bj, Vector3 o, Vector3 d, int si, int sj, float ta, float tb, out float t, out Vector3 n)
    {
        t = 0; n = Vector3.UnitY;
        int i0 = bi * BlockCells, j0 = bj * BlockCells;
        Vector3 p = o + d * ta;
        int i = Math.Clamp(Cell(Clamp(p.X)), i0, i0 + BlockCells - 1), j = Math.Clamp(Cell(Clamp(p.Z)), j0, j0 + BlockCells - 1);
        float cur = ta;
        for (int guard = 0; guard < 4 * BlockCells; guard++)
        {
            float tx = Exit(o.X, d.X, si, i, 1), tz = Exit(o.Z, d.Z, sj, j, 1);
            float next = MathF.Max(cur, MathF.Min(tb, MathF.Min(tx, tz)));
            if (HitCell(i, j, o, d, cur, next, out t, out n)) return true;
            if (next >= tb) return false;
            if (tx <= tz) i += si; else j += sj;
            if (i < i0 || i >= i0 + BlockCells || j < j0 || j >= j0 + BlockCells) return false;
            cur = next;
        }
        return false;
    }

    /// <summary>The ray against cell (i, j) between distances ta and tb, on its two triangles in the order the ray crosses them.</summary>
    private bool HitCell(int i, int j, Vector3 o, Vector3 d, float ta, float tb, out float t, out Vector3 n)
    {
        t = 0; n = Vector3.UnitY;
        int a = j * N + i;
        float ha = _h[a], hb = _h[a + 1], hc = _h[a + N], hd = _h[a + N + 1];
        // The ray's lowest point over the cell clears its highest corner: nothing to meet.
        if (o.Y + d.Y * (d.Y < 0f ? tb : ta) > MathF.Max(MathF.Max(ha, hb), MathF.Max(hc, hd))) return false;
        float x0 = _coord[i], z0 = _coord[j], wx = _coord[i + 1] - x0, wz = _coord[j + 1] - z0;
        float fxa = (o.X + d.X * ta - x0) / wx, fza = (o.Z + d.Z * ta - z0) / wz;
        float fxb = (o.X + d.X * tb - x0) / wx, fzb = (o.Z + d.Z * tb - z0) / wz;
        // Which side of the diagonal (fx + fz = 1) each end is on, as At decides it.
        float sa = fxa + fza - 1f, sb = fxb + fzb - 1f;
        bool firstLow = sa <= 0f;
        if (firstLow == sb <= 0f) return Triangle(firstLow, ha, hb, hc, hd, wx, wz, o, d, ta, tb, fxa, fza, fxb, fzb, out t, out n);
        float tm = ta + (tb - ta) * (sa / (sa - sb));
        float fxm = (o.X + d.X * tm - x0) / wx, fzm = (o.Z + d.Z * tm - z0) / wz;
        return Triangle(firstLow, ha, hb, hc, hd, wx, wz, o, d, ta, tm, fxa, fza, fxm, fzm, out t, out n)
            || Triangle(!firstLow, ha, hb, hc, hd, wx, wz, o, d, tm, tb, fxm, fzm, fxb, fzb, out t, out n);
    }

    /// <summary>The ray against one triangle's plane between distances u and v (cell fractions at both ends given).</summary>
    private static bool Triangle(bool low, float ha, float hb, float hc, float hd, float wx, float wz, Vector3 o, Vector3 d,
        float u, float v, float fxu, float fzu, float fxv, float fzv, out float t, out Vector3 n)
    {
        t = 0; n = Vector3.UnitY;
        float gu = o.Y + d.Y * u - Plane(low, ha, hb, hc, hd, fxu, fzu);
        float gv = o.Y + d.Y * v - Plane(low, ha, hb, hc, hd, fxv, fzv);
        if (gv > 0f) return false;
        t = gu <= 0f ? u : u + (v - u) * (gu / (gu - gv));
        float gx = low ? (hb - ha) / wx : (hd - hc) / wx, gz = low ? (hc - ha) / wz : (hd - hb) / wz;
        n = Vector3.Normalize(new Vector3(-gx, 1f, -gz));
        return true;
    }

    private static float Plane(bool low, float ha, float hb, float hc, float hd, float fx, float fz) => low
        ? ha + fx * (hb - ha) + fz * (hc - ha)
        : hd + (1f - fx) * (hc - hd) + (1f - fz) * (hb - hd);

    private int Cell(float u)
    {
        int b = (int)((u + TerrainLooks.Extent) * (Bins / (2f * TerrainLooks.Extent)));
        int c = _bin[Math.Clamp(b, 0, Bins)];
        while (c < N - 2 && _coord[c + 1] <= u) c++;
        return c;
    }
}
