using System.Numerics;

namespace Brasshelm.Desktop.Rendering;

/// <summary>
/// Lighter versions of a region of a big surface (terrain), for views from afar. Edges are collapsed
/// one at a time onto one of their ends, cheapest first by the squared distance to the planes of the
/// triangles the moved corner had (plus a share for the colour it loses). Corners on the region's rim
/// never move, so a region drawn light still meets its neighbours at any detail without cracks; every
/// kept corner keeps its position, normal and colour, so the levels light and colour alike.
/// </summary>
public static class MeshSimplifier
{
    /// <summary>World units of error one unit of colour difference counts as (colour patches fade when merged).</summary>
    public const float ColourWeight = 2f;

    /// <summary>
    /// A lighter version of the triangles <paramref name="triangles"/> (corner indices into
    /// <paramref name="positions"/>): collapses edges until at most <paramref name="target"/>
    /// triangles are left or the next would cost more than <paramref name="maxError"/> (world units).
    /// </summary>
    public static int[] Simplify(Vector3[] positions, uint[]? colours, int[] triangles, int target, float maxError)
    {
        var s = new State(positions, colours, triangles);
        s.Run(target, maxError);
        return s.Result();
    }

    /// <summary>
    /// How far the corners <paramref name="points"/> of the full surface lie from the lighter one:
    /// for each, the distance to the nearest triangle among those over or under it (the surfaces are
    /// heightfield-like; all are searched when none is).
    /// </summary>
    public static float Deviation(Vector3[] positions, IEnumerable<int> points, int[] coarse)
    {
        int t = coarse.Length / 3;
        if (t == 0) return float.PositiveInfinity;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (int v in coarse) { min = Vector3.Min(min, positions[v]); max = Vector3.Max(max, positions[v]); }
        const int cells = 24;
        float sx = MathF.Max(max.X - min.X, 1e-3f) / cells, sz = MathF.Max(max.Z - min.Z, 1e-3f) / cells;
        var grid = new List<int>[cells * cells];
        for (int i = 0; i < grid.Length; i++) grid[i] = new List<int>();
        int Cx(float x) => Math.Clamp((int)((x - min.X) / sx), 0, cells - 1);
        int Cz(float z) => Math.Clamp((int)((z - min.Z) / sz), 0, cells - 1);
        for (int k = 0; k < t; k++)
        {
            Vector3 a = positions[coarse[3 * k]], b = positions[coarse[3 * k + 1]], c = positions[coarse[3 * k + 2]];
            var lo = Vector3.Min(a, Vector3.Min(b, c));
            var hi = Vector3.Max(a, Vector3.Max(b, c));
            for (int z = Cz(lo.Z); z <= Cz(hi.Z); z++)
                for (int x = Cx(lo.X); x <= Cx(hi.X); x++) grid[z * cells + x].Add(k);
        }
        float worst = 0f;
        foreach (int v in points)
        {
            var p = positions[v];
            float best = float.MaxValue;
            bool over = false;
            foreach (int k in grid[Cz(p.Z) * cells + Cx(p.X)])
            {
                Vector3 a = positions[coarse[3 * k]], b = positions[coarse[3 * k + 1]], c = positions[coarse[3 * k + 2]];
                if (!InsideXZ(p, a, b, c)) continue;
                over = true;
                best = MathF.Min(best, PointTriangle(p, a, b, c));
            }
            if (!over)
                for (int k = 0; k < t; k++)
                    best = MathF.Min(best, PointTriangle(p, positions[coarse[3 * k]], positions[coarse[3 * k + 1]], positions[coarse[3 * k + 2]]));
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
        // The closest point lies at a corner, on an edge or inside: found by the regions around the
        // triangle, in doubles (products of products lose too much in floats on big triangles).
        D3 A = new(a), ab = new D3(b) - A, ac = new D3(c) - A, P = new(p), ap = P - A;
        double d1 = ab.Dot(ap), d2 = ac.Dot(ap);
        if (d1 <= 0 && d2 <= 0) return (float)ap.Length;
        var bp = P - new D3(b);
        double d3 = ab.Dot(bp), d4 = ac.Dot(bp);
        if (d3 >= 0 && d4 <= d3) return (float)bp.Length;
        double vc = d1 * d4 - d3 * d2;
        if (vc <= 0 && d1 >= 0 && d3 <= 0) return (float)(ap - ab * (d1 / (d1 - d3))).Length;
        var cp = P - new D3(c);
        double d5 = ab.Dot(cp), d6 = ac.Dot(cp);
        if (d6 >= 0 && d5 <= d6) return (float)cp.Length;
        double vb = d5 * d2 - d1 * d6;
        if (vb <= 0 && d2 >= 0 && d6 <= 0) return (float)(ap - ac * (d2 / (d2 - d6))).Length;
        double va = d3 * d6 - d5 * d4;
        if (va <= 0 && d4 - d3 >= 0 && d5 - d6 >= 0) return (float)(bp - (new D3(c) - new D3(b)) * ((d4 - d3) / ((d4 - d3) + (d5 - d6)))).Length;
        // Inside: the distance to the plane.
        var n = ab.Cross(ac);
        double len = n.Length;
        return len > 0 ? (float)Math.Abs(n.Dot(ap) / len) : (float)ap.Length;
    }

    private readonly record struct D3(double X, double Y, double Z)
    {
        public D3(Vector3 v) : this(v.X, v.Y, v.Z) { }
        public static D3 operator -(D3 a, D3 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
        public static D3 operator *(D3 a, double k) => new(a.X * k, a.Y * k, a.Z * k);
        public double Dot(D3 b) => X * b.X + Y * b.Y + Z * b.Z;
        public D3 Cross(D3 b) => new(Y * b.Z - Z * b.Y, Z * b.X - X * b.Z, X * b.Y - Y * b.X);
        public double Length => Math.Sqrt(Dot(this));
    }

    private sealed class State
    {
        private readonly Vector3[] _p;
        private readonly uint[]? _colour;
        private readonly int[] _tri; // three corners per triangle; -1 once removed
        private readonly List<int>[] _around; // live triangles at each corner
        private readonly bool[] _locked, _gone;
        private readonly double[] _q; // plane quadric per corner, 10 terms each
        // Costs only grow as corners gather planes, so a queued cost is a lower bound: checked when taken.
        private readonly PriorityQueue<(int From, int To), double> _queue = new();
        private readonly int[] _global; // local corner -> index in the caller's arrays
        private readonly int[] _seen; // per corner: the last visit that marked it
        private int _visit;
        private readonly List<int> _nu = new(), _nv = new();
        public int Alive;

        public State(Vector3[] positions, uint[]? colours, int[] triangles)
        {
            // Work on the corners in use only, numbered afresh.
            var local = new Dictionary<int, int>();
            var used = new List<int>();
            _tri = new int[triangles.Length];
            for (int i = 0; i < triangles.Length; i++)
            {
                if (!local.TryGetValue(triangles[i], out int l)) { l = used.Count; local[triangles[i]] = l; used.Add(triangles[i]); }
                _tri[i] = l;
            }
            _global = used.ToArray();
            int n = _global.Length, t = triangles.Length / 3;
            _p = new Vector3[n];
            for (int i = 0; i < n; i++) _p[i] = positions[_global[i]];
            if (colours != null)
            {
                _colour = new uint[n];
                for (int i = 0; i < n; i++) _colour[i] = colours[_global[i]];
            }
            _around = new List<int>[n];
            for (int i = 0; i < n; i++) _around[i] = new List<int>(6);
            _locked = new bool[n];
            _gone = new bool[n];
            _seen = new int[n];
            _q = new double[n * 10];
            var edges = new Dictionary<long, int>();
            for (int k = 0; k < t; k++)
            {
                int a = _tri[3 * k], b = _tri[3 * k + 1], c = _tri[3 * k + 2];
                _around[a].Add(k); _around[b].Add(k); _around[c].Add(k);
                CountEdge(edges, a, b); CountEdge(edges, b, c); CountEdge(edges, c, a);
                var nrm = Vector3.Cross(_p[b] - _p[a], _p[c] - _p[a]);
                if (nrm.LengthSquared() < 1e-20f) continue;
                nrm = Vector3.Normalize(nrm);
                double d = -Vector3.Dot(nrm, _p[a]);
                AddPlane(a, nrm, d); AddPlane(b, nrm, d); AddPlane(c, nrm, d);
            }
            Alive = t;
            // Corners on an edge used once (the region's rim or a seam) stay where they are.
            foreach (var (key, count) in edges)
                if (count != 2) { _locked[(int)(key >> 32)] = true; _locked[(int)(key & 0xFFFFFFFF)] = true; }
            for (int u = 0; u < n; u++) Push(u);
        }

        private static void CountEdge(Dictionary<long, int> edges, int u, int v)
        {
            long key = u < v ? ((long)u << 32) | (uint)v : ((long)v << 32) | (uint)u;
            edges[key] = edges.GetValueOrDefault(key) + 1;
        }

        private void AddPlane(int v, Vector3 n, double d)
        {
            double a = n.X, b = n.Y, c = n.Z;
            var q = _q.AsSpan(v * 10, 10);
            q[0] += a * a; q[1] += a * b; q[2] += a * c; q[3] += a * d;
            q[4] += b * b; q[5] += b * c; q[6] += b * d;
            q[7] += c * c; q[8] += c * d; q[9] += d * d;
        }

        private double Cost(int u, int v)
        {
            double x = _p[v].X, y = _p[v].Y, z = _p[v].Z;
            int iu = u * 10, iv = v * 10;
            double Q(int k) => _q[iu + k] + _q[iv + k];
            double e = Q(0) * x * x + 2 * Q(1) * x * y + 2 * Q(2) * x * z + 2 * Q(3) * x
                     + Q(4) * y * y + 2 * Q(5) * y * z + 2 * Q(6) * y
                     + Q(7) * z * z + 2 * Q(8) * z + Q(9);
            e = Math.Max(0, e);
            if (_colour == null) return e;
            uint cu = _colour[u], cv = _colour[v];
            double dc = 0;
            for (int sh = 0; sh < 24; sh += 8)
            {
                double d = (((cu >> sh) & 255) - (double)((cv >> sh) & 255)) / 255.0;
                dc += d * d;
            }
            return e + dc * ColourWeight * ColourWeight;
        }

        /// <summary>The corners sharing a live triangle with <paramref name="u"/>, each once.</summary>
        private void Neighbours(int u, List<int> into)
        {
            into.Clear();
            _visit++;
            _seen[u] = _visit;
            foreach (int t in _around[u])
                for (int k = 0; k < 3; k++)
                {
                    int w = _tri[3 * t + k];
                    if (_seen[w] != _visit) { _seen[w] = _visit; into.Add(w); }
                }
        }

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

        private bool Has(int t, int v) => _tri[3 * t] == v || _tri[3 * t + 1] == v || _tri[3 * t + 2] == v;

        private bool CanCollapse(int u, int v)
        {
            // Only two corners may be shared (those across the edge), or the surface would pinch.
            Neighbours(v, _nv);
            Neighbours(u, _nu); // leaves u's neighbours marked with the current visit
            int common = 0;
            foreach (int w in _nv) if (w != u && _seen[w] == _visit) common++;
            if (common != 2) return false;
            foreach (int t in _around[u])
            {
                if (Has(t, v)) continue;
                int i0 = _tri[3 * t], i1 = _tri[3 * t + 1], i2 = _tri[3 * t + 2];
                Vector3 a = _p[i0], b = _p[i1], d = _p[i2];
                var before = Vector3.Cross(b - a, d - a);
                Vector3 a2 = i0 == u ? _p[v] : a, b2 = i1 == u ? _p[v] : b, d2 = i2 == u ? _p[v] : d;
                var after = Vector3.Cross(b2 - a2, d2 - a2);
                float la = after.Length(), lb = before.Length();
                if (la < 1e-6f * MathF.Max(1f, lb)) return false; // would go flat
                if (Vector3.Dot(before, after) < 0.3f * la * lb) return false; // would fold or turn steeply
            }
            return true;
        }

        private void Collapse(int u, int v)
        {
            var keep = _around[v];
            foreach (int t in _around[u])
            {
                if (Has(t, v))
                {
                    // The two triangles on the edge go: take them off their third corner's list too.
                    for (int k = 0; k < 3; k++)
                    {
                        int w = _tri[3 * t + k];
                        if (w != u) _around[w].Remove(t);
                    }
                    _tri[3 * t] = _tri[3 * t + 1] = _tri[3 * t + 2] = -1;
                    Alive--;
                    continue;
                }
                for (int k = 0; k < 3; k++) if (_tri[3 * t + k] == u) _tri[3 * t + k] = v;
                keep.Add(t);
            }
            _around[u].Clear();
            _gone[u] = true;
            for (int k = 0; k < 10; k++) _q[v * 10 + k] += _q[u * 10 + k];
            // The kept corner has new neighbours (those of the moved one): queue the new edges.
            Push(v);
            Neighbours(v, _nv);
            foreach (int w in _nv)
                if (!_locked[w]) _queue.Enqueue((w, v), Cost(w, v));
        }

        public int[] Result()
        {
            var idx = new List<int>(Alive * 3);
            for (int t = 0; t < _tri.Length; t += 3)
                if (_tri[t] >= 0) { idx.Add(_global[_tri[t]]); idx.Add(_global[_tri[t + 1]]); idx.Add(_global[_tri[t + 2]]); }
            return idx.ToArray();
        }
    }
}
