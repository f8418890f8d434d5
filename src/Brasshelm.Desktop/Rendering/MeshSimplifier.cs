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
            result.Add((s.ToMesh(), s.Error));
            last = s.Alive;
        }
        return result;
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
        public float Error;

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
                Error = MathF.Max(Error, (float)Math.Sqrt(cost));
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
