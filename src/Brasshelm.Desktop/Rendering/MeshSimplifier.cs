using System.Numerics;

namespace Brasshelm.Desktop.Rendering;

/// <summary>
/// Lighter versions of one tile of a big surface (terrain), for views from afar. Edges are collapsed
/// one at a time onto one of their ends, cheapest first by the squared distance to the planes of the
/// triangles the moved corner had (plus a share for the colour it loses). Corners on the tile's edge
/// never move, so a tile at any level still meets its neighbours at any level without cracks; every
/// kept corner keeps its position, normal and colour, so the levels light and colour alike.
/// </summary>
public static class MeshSimplifier
{
    /// <summary>World units of error one unit of colour difference counts as (colour patches fade when merged).</summary>
    public const float ColourWeight = 2f;

    /// <summary>
    /// Coarser levels of a tile: each tries to keep at most <paramref name="shares"/>[k] of the
    /// triangles, within <paramref name="maxError"/> (world units). Returns the levels that came out
    /// lighter than the one before, with their error, coarsest last.
    /// </summary>
    public static List<(CpuMesh Mesh, float Error)> Levels(CpuMesh tile, ReadOnlySpan<float> shares, float maxError)
    {
        var result = new List<(CpuMesh, float)>();
        var s = new State(tile);
        int last = tile.TriangleCount;
        foreach (float share in shares)
        {
            int target = Math.Max(1, (int)(tile.TriangleCount * share));
            s.Run(target, maxError);
            if (s.Alive >= last * 0.85f) break; // not worth another mesh
            var mesh = s.ToMesh();
            result.Add((mesh, Deviation(tile.Positions, mesh)));
            last = s.Alive;
        }
        return result;
    }

    /// <summary>
    /// How far the corners of the full surface lie from the lighter one: for each, the distance to the
    /// nearest triangle among those over or under it (the surfaces are heightfield-like; the
    /// others are searched when none is).
    /// </summary>
    public static float Deviation(Vector3[] full, CpuMesh coarse)
    {
        int t = coarse.TriangleCount;
        if (t == 0) return float.PositiveInfinity;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var p in coarse.Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        const int cells = 16;
        float sx = MathF.Max(max.X - min.X, 1e-3f) / cells, sz = MathF.Max(max.Z - min.Z, 1e-3f) / cells;
        var grid = new List<int>[cells * cells];
        for (int i = 0; i < grid.Length; i++) grid[i] = new List<int>();
        int Cx(float x) => Math.Clamp((int)((x - min.X) / sx), 0, cells - 1);
        int Cz(float z) => Math.Clamp((int)((z - min.Z) / sz), 0, cells - 1);
        for (int k = 0; k < t; k++)
        {
            Vector3 a = coarse.Positions[coarse.Indices[3 * k]], b = coarse.Positions[coarse.Indices[3 * k + 1]], c = coarse.Positions[coarse.Indices[3 * k + 2]];
            var lo = Vector3.Min(a, Vector3.Min(b, c));
            var hi = Vector3.Max(a, Vector3.Max(b, c));
            for (int z = Cz(lo.Z); z <= Cz(hi.Z); z++)
                for (int x = Cx(lo.X); x <= Cx(hi.X); x++) grid[z * cells + x].Add(k);
        }
        float worst = 0f;
        foreach (var p in full)
        {
            float best = float.MaxValue;
            var list = grid[Cz(p.Z) * cells + Cx(p.X)];
            bool over = false;
            foreach (int k in list)
            {
                Vector3 a = coarse.Positions[coarse.Indices[3 * k]], b = coarse.Positions[coarse.Indices[3 * k + 1]], c = coarse.Positions[coarse.Indices[3 * k + 2]];
                if (!InsideXZ(p, a, b, c)) continue;
                over = true;
                best = MathF.Min(best, PointTriangle(p, a, b, c));
            }
            if (!over)
                for (int k = 0; k < t; k++)
                    best = MathF.Min(best, PointTriangle(p, coarse.Positions[coarse.Indices[3 * k]], coarse.Positions[coarse.Indices[3 * k + 1]], coarse.Positions[coarse.Indices[3 * k + 2]]));
            worst = MathF.Max(worst, best);
        }
        return worst;
    }

    private static bool InsideXZ(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        static float E(Vector3 p, Vector3 u, Vector3 v) => (v.X - u.X) * (p.Z - u.Z) - (v.Z - u.Z) * (p.X - u.X);
        float e0 = E(p, a, b), e1 = E(p, b, c), e2 = E(p, c, a);
        const float eps = 1e-4f;
        return (e0 >= -eps && e1 >= -eps && e2 >= -eps) || (e0 <= eps && e1 <= eps && e2 <= eps);
    }

    /// <summary>Distance from a point to a triangle.</summary>
    internal static float PointTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        // The closest point lies at a corner, on an edge or inside: found by the regions around the triangle.
        Vector3 ab = b - a, ac = c - a, ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0 && d2 <= 0) return Vector3.Distance(p, a);
        Vector3 bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0 && d4 <= d3) return Vector3.Distance(p, b);
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0 && d1 >= 0 && d3 <= 0) return Vector3.Distance(p, a + ab * (d1 / (d1 - d3)));
        Vector3 cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0 && d5 <= d6) return Vector3.Distance(p, c);
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0 && d2 >= 0 && d6 <= 0) return Vector3.Distance(p, a + ac * (d2 / (d2 - d6)));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0 && d4 - d3 >= 0 && d5 - d6 >= 0) return Vector3.Distance(p, b + (c - b) * ((d4 - d3) / ((d4 - d3) + (d5 - d6))));
        float denom = 1f / (va + vb + vc);
        return Vector3.Distance(p, a + ab * (vb * denom) + ac * (vc * denom));
    }

    private sealed class State
    {
        private readonly CpuMesh _src;
        private readonly Vector3[] _p;
        private readonly int[][] _tri; // corners per triangle; null once removed
        private readonly List<int>[] _around; // triangles at each corner (may hold removed ones)
        private readonly bool[] _locked, _gone;
        private readonly double[][] _q; // plane quadric per corner (10 terms)
        // Costs only grow as corners gather planes, so a queued cost is a lower bound: checked when taken.
        private readonly PriorityQueue<(int From, int To), double> _queue = new();
        public int Alive;

        public State(CpuMesh m)
        {
            _src = m;
            _p = m.Positions;
            int n = _p.Length, t = m.TriangleCount;
            _tri = new int[t][];
            _around = new List<int>[n];
            for (int i = 0; i < n; i++) _around[i] = new List<int>(6);
            _locked = new bool[n];
            _gone = new bool[n];
            _q = new double[n][];
            for (int i = 0; i < n; i++) _q[i] = new double[10];
            var edges = new Dictionary<(int, int), int>();
            for (int k = 0; k < t; k++)
            {
                int a = m.Indices[3 * k], b = m.Indices[3 * k + 1], c = m.Indices[3 * k + 2];
                _tri[k] = new[] { a, b, c };
                _around[a].Add(k); _around[b].Add(k); _around[c].Add(k);
                foreach (var (u, v) in new[] { (a, b), (b, c), (c, a) })
                {
                    var key = u < v ? (u, v) : (v, u);
                    edges[key] = edges.GetValueOrDefault(key) + 1;
                }
                var nrm = Vector3.Cross(_p[b] - _p[a], _p[c] - _p[a]);
                if (nrm.LengthSquared() < 1e-20f) continue;
                nrm = Vector3.Normalize(nrm);
                double d = -Vector3.Dot(nrm, _p[a]);
                foreach (int v in new[] { a, b, c }) AddPlane(_q[v], nrm, d);
            }
            Alive = t;
            // Corners on an edge used once (the tile's rim or a seam) stay where they are.
            foreach (var (key, count) in edges)
                if (count != 2) { _locked[key.Item1] = true; _locked[key.Item2] = true; }
            for (int u = 0; u < n; u++) Push(u);
        }

        private static void AddPlane(double[] q, Vector3 n, double d)
        {
            double a = n.X, b = n.Y, c = n.Z;
            q[0] += a * a; q[1] += a * b; q[2] += a * c; q[3] += a * d;
            q[4] += b * b; q[5] += b * c; q[6] += b * d;
            q[7] += c * c; q[8] += c * d; q[9] += d * d;
        }

        private static double Eval(double[] q, double[] r, Vector3 v)
        {
            double x = v.X, y = v.Y, z = v.Z;
            double e = 0;
            for (int pass = 0; pass < 2; pass++)
            {
                var m = pass == 0 ? q : r;
                e += m[0] * x * x + 2 * m[1] * x * y + 2 * m[2] * x * z + 2 * m[3] * x
                   + m[4] * y * y + 2 * m[5] * y * z + 2 * m[6] * y
                   + m[7] * z * z + 2 * m[8] * z + m[9];
            }
            return Math.Max(0, e);
        }

        private double Cost(int u, int v)
        {
            double geo = Eval(_q[u], _q[v], _p[v]);
            uint cu = _src.Colours[u], cv = _src.Colours[v];
            double dc = 0;
            for (int sh = 0; sh < 24; sh += 8)
            {
                double d = (((cu >> sh) & 255) - (double)((cv >> sh) & 255)) / 255.0;
                dc += d * d;
            }
            return geo + dc * ColourWeight * ColourWeight;
        }

        private void Neighbours(int u, HashSet<int> into)
        {
            into.Clear();
            foreach (int t in _around[u])
            {
                var c = _tri[t];
                if (c == null) continue;
                foreach (int w in c) if (w != u) into.Add(w);
            }
        }

        private readonly HashSet<int> _nu = new(), _nv = new();

        private void Push(int u)
        {
            if (_locked[u] || _gone[u]) return;
            Neighbours(u, _nu);
            foreach (int v in _nu) _queue.Enqueue((u, v), Cost(u, v));
        }

        public void Run(int target, float maxError)
        {
            double limit = (double)maxError * maxError;
            while (Alive > target && _queue.TryDequeue(out var c, out double cost))
            {
                if (cost > limit) { _queue.Enqueue(c, cost); break; }
                if (_gone[c.From] || _gone[c.To]) continue;
                double now = Cost(c.From, c.To);
                if (now > cost + 1e-12) { _queue.Enqueue(c, now); continue; }
                if (!CanCollapse(c.From, c.To)) continue;
                Collapse(c.From, c.To);
            }
        }

        private bool CanCollapse(int u, int v)
        {
            // Only two corners may be shared (those across the edge), or the surface would pinch.
            Neighbours(u, _nu);
            Neighbours(v, _nv);
            int common = 0;
            foreach (int w in _nu) if (_nv.Contains(w)) common++;
            if (common != 2) return false;
            foreach (int t in _around[u])
            {
                var c = _tri[t];
                if (c == null || Array.IndexOf(c, v) >= 0) continue;
                Vector3 a = _p[c[0]], b = _p[c[1]], d = _p[c[2]];
                var before = Vector3.Cross(b - a, d - a);
                Vector3 a2 = c[0] == u ? _p[v] : a, b2 = c[1] == u ? _p[v] : b, d2 = c[2] == u ? _p[v] : d;
                var after = Vector3.Cross(b2 - a2, d2 - a2);
                float la = after.Length(), lb = before.Length();
                if (la < 1e-6f * MathF.Max(1f, lb)) return false; // would go flat
                if (Vector3.Dot(before, after) < 0.3f * la * lb) return false; // would fold or turn steeply
            }
            return true;
        }

        private void Collapse(int u, int v)
        {
            foreach (int t in _around[u])
            {
                var c = _tri[t];
                if (c == null) continue;
                if (Array.IndexOf(c, v) >= 0) { _tri[t] = null!; Alive--; continue; }
                for (int k = 0; k < 3; k++) if (c[k] == u) c[k] = v;
                _around[v].Add(t);
            }
            _around[u].Clear();
            _gone[u] = true;
            for (int k = 0; k < 10; k++) _q[v][k] += _q[u][k];
            // The kept corner has new neighbours (those of the moved one): queue the new edges.
            Push(v);
            Neighbours(v, _nv);
            foreach (int w in _nv)
                if (!_locked[w]) _queue.Enqueue((w, v), Cost(w, v));
        }

        public CpuMesh ToMesh()
        {
            var map = new Dictionary<int, ushort>();
            var p = new List<Vector3>(); var n = new List<Vector3>(); var col = new List<uint>(); var idx = new List<ushort>();
            foreach (var c in _tri)
            {
                if (c == null) continue;
                foreach (int v in c)
                {
                    if (!map.TryGetValue(v, out ushort m))
                    {
                        m = (ushort)p.Count;
                        map[v] = m;
                        p.Add(_src.Positions[v]); n.Add(_src.Normals[v]); col.Add(_src.Colours[v]);
                    }
                    idx.Add(m);
                }
            }
            return new CpuMesh { Positions = p.ToArray(), Normals = n.ToArray(), Colours = col.ToArray(), Indices = idx.ToArray() };
        }
    }
}
