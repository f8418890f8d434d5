namespace Brasshelm.Game.Looks;

/// <summary>
/// The heights of an environment's terrain mesh, kept so that a ray or a body meets the ground that
/// is drawn, at the cost of a table look-up and a triangle's interpolation instead of the noise
/// functions. Inside the heightfield the surface is the mesh's own (same vertices, same split of
/// each cell); outside it, the height function. Made once per environment; read-only afterwards.
/// </summary>
public sealed class TerrainHeights
{
    private const int N = TerrainLooks.Cells + 1;
    /// <summary>Bins of the uniform index that finds a coordinate's cell in one or two steps.</summary>
    private const int Bins = 2048;

    private static readonly Lazy<TerrainHeights>[] Made = Enumerable.Range(0, EnvironmentLooks.Count)
        .Select(env => new Lazy<TerrainHeights>(() => new TerrainHeights(env), LazyThreadSafetyMode.ExecutionAndPublication)).ToArray();

    private readonly int _env;
    private readonly float[] _coord = new float[N];
    private readonly float[] _h = new float[N * N];
    private readonly short[] _bin = new short[Bins + 1];

    public static TerrainHeights Of(int environment) => Made[EnvironmentLooks.Clamp(environment)].Value;

    private TerrainHeights(int env)
    {
        _env = env;
        for (int i = 0; i < N; i++) _coord[i] = TerrainLooks.GridCoordinate(i / (float)TerrainLooks.Cells * 2f - 1f);
        for (int j = 0; j < N; j++)
            for (int i = 0; i < N; i++) _h[j * N + i] = TerrainLooks.HeightAt(env, _coord[i], _coord[j]);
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
        return fx + fz <= 1f
            ? ha + fx * (hb - ha) + fz * (hc - ha)
            : hd + (1f - fx) * (hc - hd) + (1f - fz) * (hb - hd);
    }

    private int Cell(float u)
    {
        int b = (int)((u + TerrainLooks.Extent) * (Bins / (2f * TerrainLooks.Extent)));
        int c = _bin[Math.Clamp(b, 0, Bins)];
        while (c < N - 2 && _coord[c + 1] <= u) c++;
        return c;
    }
}
