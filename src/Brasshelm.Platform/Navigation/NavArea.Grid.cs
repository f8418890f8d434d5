using System.Numerics;

namespace Brasshelm.Platform.Navigation;

// The search grid. A cell is a node when its centre is on free ground and the straight step to
// every neighbouring free centre stays on free ground; so any straight or diagonal run of nodes is
// a clear line, and diagonal steps are taken only between two nodes (no corner cutting). Paths are
// searched over the nodes with jump-point search (A* that skips the symmetric runs of open ground,
// with the octile estimate) on jump distances worked out when the area is built, then pulled
// straight wherever the geometry allows. Plain A* over the same nodes stands behind it.
public sealed partial class NavArea
{
    private const int MaxCells = 4 * 1024 * 1024;
    private const int MaxCellsPerSide = 16384;
    private const float Sqrt2 = 1.41421356f;

    // Neighbour directions: +x, -x, +z, -z, then the four diagonals.
    private static readonly int[] Dx = { 1, -1, 0, 0, 1, 1, -1, -1 };
    private static readonly int[] Dz = { 0, 0, 1, -1, 1, -1, 1, -1 };
    private static readonly int[] Opposite = { 1, 0, 3, 2, 7, 6, 5, 4 };
    private static readonly float[] StepCost = { 1f, 1f, 1f, 1f, Sqrt2, Sqrt2, Sqrt2, Sqrt2 };

    private int _nx, _nz;
    private int[] _offset = null!;
    private byte[] _edges = null!;
    private bool[] _free = null!;  // the centre is on free ground
    private bool[] _node = null!;  // the cell takes part in searches
    private int[] _part = null!;   // connected part of each node; -1 elsewhere
    // Per cell and direction: steps to the next jump point (positive) or, negated, the steps open before a wall.
    private short[] _jump = null!;

    // Search scratch, kept between searches (stamps instead of clearing).
    private float[] _g = null!;
    private int[] _parent = null!;
    private int[] _seen = null!;
    private int[] _closed = null!;
    private int _stamp;
    private int[] _heapNode = new int[1024];
    private float[] _heapKey = new float[1024];
    private int _heapCount;
    // Room for a long way from the start, so that a search in play does not grow them.
    private readonly List<int> _cells = new(256);
    private readonly List<Vector2> _points = new(256);
    private readonly List<Vector2> _pulled = new(256);


    private void BuildGrid()
    {
        _nx = Math.Max(1, (int)MathF.Ceiling(Bounds.SizeX / CellSize));
        _nz = Math.Max(1, (int)MathF.Ceiling(Bounds.SizeZ / CellSize));
        int count = _nx * _nz;
        _offset = new int[8];
        for (int d = 0; d < 8; d++) _offset[d] = Dx[d] + Dz[d] * _nx;

        _free = new bool[count];
        for (int i = 0; i < count; i++) _free[i] = IsFree(CellCenter(i));

        // Exact steps between free centres first; a centre that misses any of them is left out.
        var exact = new byte[count];
        ReadOnlySpan<int> forward = stackalloc int[] { 0, 2, 4, 5 };
        for (int z = 0; z < _nz; z++)
        {
            for (int x = 0; x < _nx; x++)
            {
                int i = z * _nx + x;
                if (!_free[i]) continue;
                var c = CellCenter(i);
                foreach (int d in forward)
                {
                    int xx = x + Dx[d], zz = z + Dz[d];
                    if (xx < 0 || xx >= _nx || zz < 0 || zz >= _nz) continue;
                    int j = i + _offset[d];
                    if (!_free[j] || !StepClear(c, CellCenter(j))) continue;
                    exact[i] |= (byte)(1 << d);
                    exact[j] |= (byte)(1 << Opposite[d]);
                }
            }
        }
        _node = new bool[count];
        for (int z = 0; z < _nz; z++)
        {
            for (int x = 0; x < _nx; x++)
            {
                int i = z * _nx + x;
                if (!_free[i]) continue;
                bool all = true;
                for (int d = 0; d < 8 && all; d++)
                {
                    int xx = x + Dx[d], zz = z + Dz[d];
                    if (xx < 0 || xx >= _nx || zz < 0 || zz >= _nz) continue;
                    if (_free[i + _offset[d]] && (exact[i] & (1 << d)) == 0) all = false;
                }
                _node[i] = all;
            }
        }
        _edges = new byte[count];
        for (int z = 0; z < _nz; z++)
        {
            for (int x = 0; x < _nx; x++)
            {
                int i = z * _nx + x;
                if (!_node[i]) continue;
                byte m = 0;
                for (int d = 0; d < 8; d++)
                {
                    int xx = x + Dx[d], zz = z + Dz[d];
                    if (!Node(xx, zz)) continue;
                    if (d >= 4 && (!Node(xx, z) || !Node(x, zz))) continue;
                    m |= (byte)(1 << d);
                }
                _edges[i] = m;
            }
        }

        BuildJumps();

        _part = new int[count];
        Array.Fill(_part, -1);
        var queue = new int[count];
        int part = 0;
        for (int i = 0; i < count; i++)
        {
            if (!_node[i] || _part[i] >= 0) continue;
            int head = 0, tail = 0;
            queue[tail++] = i;
            _part[i] = part;
            while (head < tail)
            {
                int c = queue[head++];
                int m = _edges[c];
                for (int d = 0; d < 8; d++)
                {
                    if ((m & (1 << d)) == 0) continue;
                    int j = c + _offset[d];
                    if (_part[j] < 0) { _part[j] = part; queue[tail++] = j; }
                }
            }
            part++;
        }
        PartCount = part;

        _g = new float[count];
        _parent = new int[count];
        _seen = new int[count];
        _closed = new int[count];
    }

    /// <summary>How many separate walkable parts the area has (ways between them do not exist).</summary>
    public int PartCount { get; private set; }

    /// <summary>A short step between neighbouring centres: skip the geometry where the bucket holds nothing.</summary>
    private bool StepClear(Vector2 a, Vector2 b)
    {
        int ba = BucketOf(a);
        if (ba == BucketOf(b) && _bucketStart[ba] == _bucketStart[ba + 1]) return true;
        return SegmentClear(a, b);
    }

    private Vector2 CellCenter(int i)
    {
        int x = i % _nx, z = i / _nx;
        return new Vector2(Bounds.MinX + (x + 0.5f) * CellSize, Bounds.MinZ + (z + 0.5f) * CellSize);
    }

    private void CellOf(Vector2 p, out int x, out int z)
    {
        x = Math.Clamp((int)MathF.Floor((p.X - Bounds.MinX) / CellSize), 0, _nx - 1);
        z = Math.Clamp((int)MathF.Floor((p.Y - Bounds.MinZ) / CellSize), 0, _nz - 1);
    }

    /// <summary>
    /// The free cell whose centre is nearest to <paramref name="p"/> (of one part when <paramref name="part"/>
    /// is not negative); with <paramref name="mustSee"/> the centre must also be in straight reach of p.
    /// </summary>
    private int NearestCell(Vector2 p, int part, bool mustSee, int maxRing = int.MaxValue)
    {
        CellOf(p, out int cx, out int cz);
        int best = -1;
        float bestD2 = float.MaxValue;
        int rings = Math.Min(maxRing, Math.Max(_nx, _nz));
        for (int k = 0; k <= rings; k++)
        {
            // Every centre of ring k is at least (k - 0.5) cells away along one axis.
            float near = MathF.Max(0f, (k - 0.5f) * CellSize);
            if (best >= 0 && near * near > bestD2) break;
            int x0 = cx - k, x1 = cx + k, z0 = cz - k, z1 = cz + k;
            for (int z = Math.Max(z0, 0); z <= Math.Min(z1, _nz - 1); z++)
            {
                bool edgeRow = z == z0 || z == z1;
                int step = edgeRow ? 1 : Math.Max(1, x1 - x0);
                for (int x = x0; x <= x1; x += step)
                {
                    if (x < 0 || x >= _nx) continue;
                    int i = z * _nx + x;
                    if (!_node[i] || (part >= 0 && _part[i] != part)) continue;
                    var c = CellCenter(i);
                    float d2 = Vector2.DistanceSquared(p, c);
                    if (d2 >= bestD2) continue;
                    if (mustSee && !SegmentClear(p, c)) continue;
                    best = i; bestD2 = d2;
                }
            }
        }
        return best;
    }

    /// <summary>A cell near a free point that the point reaches in a straight line (the way onto the grid).</summary>
    private int ConnectCell(Vector2 p, int part) => NearestCell(p, part, mustSee: true, maxRing: 3);

    /// <summary>
    /// Finds a way over free ground from <paramref name="from"/> to <paramref name="to"/> and writes its
    /// corners into <paramref name="into"/> (first the start, last the end; Y on the ground). A start or
    /// destination inside an obstacle or off the area is first moved to the nearest free point: the path
    /// then ends there and counts as found. True when the path reaches the destination; false when the
    /// destination lies in a part of the area that cannot be reached from the start, and then
    /// <paramref name="into"/> holds the way to the reachable point nearest to it.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> into)
    {
        into.Clear();
        var a = new Vector2(from.X, from.Z);
        var b = new Vector2(to.X, to.Z);
        if (!float.IsFinite(a.X) || !float.IsFinite(a.Y) || !float.IsFinite(b.X) || !float.IsFinite(b.Y)) return false;
        if (!NearestFree(a, out var s) || !NearestFree(b, out var g)) return false;
        if (SegmentClear(s, g))
        {
            into.Add(Ground(s));
            if (Vector2.DistanceSquared(s, g) > 1e-12f) into.Add(Ground(g));
            return true;
        }

        int sc = ConnectCell(s, -1);
        if (sc < 0) { into.Add(Ground(s)); return false; }
        int part = _part[sc];
        int gc = ConnectCell(g, part);
        bool complete = gc >= 0;
        Vector2 end = g;
        if (!complete)
        {
            gc = NearestCell(g, part, mustSee: false);
            var c = CellCenter(gc);
            // Walk on from that centre towards the destination as far as the ground allows.
            float t = Cast(c, g, out _);
            float len = Vector2.Distance(c, g);
            end = t > 1f || len < 1e-6f ? c : c + (g - c) * MathF.Max(0f, t - 1e-3f / len);
        }

        if (!SearchJumps(sc, gc) && !Search(sc, gc)) { into.Add(Ground(s)); return false; }

        _points.Clear();
        _points.Add(s);
        for (int i = _cells.Count - 1; i >= 0; i--) _points.Add(CellCenter(_cells[i]));
        _points.Add(end);

        // Pull the string: keep a corner only where the straight way past it is blocked.
        _pulled.Clear();
        _pulled.Add(_points[0]);
        int anchor = 0;
        for (int i = 1; i < _points.Count - 1; i++)
        {
            if (SegmentClear(_points[anchor], _points[i + 1])) continue;
            _pulled.Add(_points[i]);
            anchor = i;
        }
        _pulled.Add(_points[^1]);
        Tighten(_pulled);
        foreach (var c in _pulled) into.Add(Ground(c));
        return complete;
    }

    /// <summary>For tests: the grid cost (in cells) of the way between the cells of two points, by either search; -1 when none.</summary>
    internal float GridCost(Vector2 a, Vector2 b, bool jumps)
    {
        CellOf(a, out int ax, out int az);
        CellOf(b, out int bx, out int bz);
        int s = az * _nx + ax, g = bz * _nx + bx;
        if (!_node[s] || !_node[g]) return -1f;
        bool ok = jumps ? SearchJumps(s, g) : Search(s, g);
        return ok ? _g[g] : -1f;
    }

    /// <summary>
    /// Grid corners sit up to a cell off the tightest way round an obstacle: slide each corner towards
    /// the straight line between its neighbours as far as both legs stay clear, and drop corners that
    /// are no longer needed.
    /// </summary>
    private void Tighten(List<Vector2> path)
    {
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 1; i < path.Count - 1; i++)
            {
                Vector2 a = path[i - 1], b = path[i + 1], p = path[i];
                if (SegmentClear(a, b)) { path.RemoveAt(i); i--; continue; }
                var ab = b - a;
                float len2 = ab.LengthSquared();
                float t = len2 > 1e-12f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
                var toward = a + ab * t - p;
                float lo = 0f, hi = 1f;
                for (int k = 0; k < 8; k++)
                {
                    float mid = (lo + hi) * 0.5f;
                    var q = p + toward * mid;
                    if (SegmentClear(a, q) && SegmentClear(q, b)) lo = mid; else hi = mid;
                }
                if (lo > 0f) path[i] = p + toward * lo;
            }
        }
    }

    /// <summary>Plain A* over the nodes; on success <see cref="_cells"/> holds the cells from the goal back to the start.</summary>
    private bool Search(int start, int goal)
    {
        _cells.Clear();
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_seen); Array.Clear(_closed);
            _stamp = 1;
        }
        int stamp = _stamp;
        int gx = goal % _nx, gz = goal / _nx;
        _heapCount = 0;
        _g[start] = 0f;
        _parent[start] = -1;
        _seen[start] = stamp;
        Push(start, Estimate(start % _nx, start / _nx, gx, gz));
        var edges = _edges;
        var offset = _offset;
        var g = _g;
        var seen = _seen;
        var closed = _closed;
        bool found = false;
        while (_heapCount > 0)
        {
            int n = Pop();
            if (closed[n] == stamp) continue;
            closed[n] = stamp;
            if (n == goal) { found = true; break; }
            int m = edges[n];
            float gn = g[n];
            int nx = n % _nx, nz = n / _nx;
            for (int d = 0; d < 8; d++)
            {
                if ((m & (1 << d)) == 0) continue;
                int j = n + offset[d];
                if (closed[j] == stamp) continue;
                float ng = gn + StepCost[d];
                if (seen[j] == stamp && ng >= g[j]) continue;
                seen[j] = stamp;
                g[j] = ng;
                _parent[j] = n;
                Push(j, ng + Estimate(nx + Dx[d], nz + Dz[d], gx, gz));
            }
        }
        if (!found) return false;
        for (int c = goal; c >= 0; c = _parent[c]) _cells.Add(c);
        return true;
    }

    private static float Estimate(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        // Octile distance, a touch over-weighted so that ties go towards the goal.
        return Octile(dx, dz) * 1.001f;
    }

    private static float Octile(int dx, int dz) => dx + dz + (Sqrt2 - 2f) * Math.Min(dx, dz);

    private bool Node(int x, int z) => (uint)x < (uint)_nx && (uint)z < (uint)_nz && _node[z * _nx + x];

    /// <summary>Entering (x, z) straight along (dx, dz), a side opens that was closed one step back: a turn may start here.</summary>
    private bool Forced(int x, int z, int dx, int dz) => dx != 0
        ? (Node(x, z - 1) && !Node(x - dx, z - 1)) || (Node(x, z + 1) && !Node(x - dx, z + 1))
        : (Node(x - 1, z) && !Node(x - 1, z - dz)) || (Node(x + 1, z) && !Node(x + 1, z - dz));

    private void BuildJumps()
    {
        _jump = new short[_nx * _nz * 8];
        // Straight runs, worked from the far end back.
        for (int z = 0; z < _nz; z++)
        {
            for (int x = _nx - 1; x >= 0; x--) SetStraight(x, z, 0);
            for (int x = 0; x < _nx; x++) SetStraight(x, z, 1);
        }
        for (int x = 0; x < _nx; x++)
        {
            for (int z = _nz - 1; z >= 0; z--) SetStraight(x, z, 2);
            for (int z = 0; z < _nz; z++) SetStraight(x, z, 3);
        }
        // Diagonal runs, each cell after the one it steps to.
        for (int z = _nz - 1; z >= 0; z--) for (int x = _nx - 1; x >= 0; x--) SetDiagonal(x, z, 4);
        for (int z = 0; z < _nz; z++) for (int x = _nx - 1; x >= 0; x--) SetDiagonal(x, z, 5);
        for (int z = _nz - 1; z >= 0; z--) for (int x = 0; x < _nx; x++) SetDiagonal(x, z, 6);
        for (int z = 0; z < _nz; z++) for (int x = 0; x < _nx; x++) SetDiagonal(x, z, 7);
    }

    private static short Extend(int next) => (short)(next > 0 ? next + 1 : next - 1);

    private void SetStraight(int x, int z, int d)
    {
        int dx = Dx[d], dz = Dz[d];
        int nx = x + dx, nz = z + dz;
        short v;
        if (!Node(nx, nz)) v = 0;
        else if (Forced(nx, nz, dx, dz)) v = 1;
        else v = Extend(_jump[(nz * _nx + nx) * 8 + d]);
        _jump[(z * _nx + x) * 8 + d] = v;
    }

    private void SetDiagonal(int x, int z, int d)
    {
        int dx = Dx[d], dz = Dz[d];
        int nx = x + dx, nz = z + dz;
        short v;
        if (!Node(nx, z) || !Node(x, nz) || !Node(nx, nz)) v = 0;
        else
        {
            int n = (nz * _nx + nx) * 8;
            // A diagonal step ends at a jump point when a straight run from there meets one.
            if (_jump[n + (dx > 0 ? 0 : 1)] > 0 || _jump[n + (dz > 0 ? 2 : 3)] > 0) v = 1;
            else v = Extend(_jump[n + d]);
        }
        _jump[(z * _nx + x) * 8 + d] = v;
    }

    /// <summary>
    /// Jump-point search over the nodes; on success <see cref="_cells"/> holds every cell from the goal
    /// back to the start (the runs between jump points filled in).
    /// </summary>
    private bool SearchJumps(int start, int goal)
    {
        _cells.Clear();
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_seen); Array.Clear(_closed);
            _stamp = 1;
        }
        int stamp = _stamp;
        int gx = goal % _nx, gz = goal / _nx;
        _heapCount = 0;
        _g[start] = 0f;
        _parent[start] = -1;
        _seen[start] = stamp;
        Push(start, Estimate(start % _nx, start / _nx, gx, gz));
        Span<int> dirs = stackalloc int[8];
        bool found = false;
        while (_heapCount > 0)
        {
            int n = Pop();
            if (_closed[n] == stamp) continue;
            _closed[n] = stamp;
            if (n == goal) { found = true; break; }
            int x = n % _nx, z = n / _nx;
            int count = 0;
            int p = _parent[n];
            if (p < 0)
            {
                for (int d = 0; d < 8; d++) dirs[count++] = d;
            }
            else
            {
                // Only the directions that a way through the parent could not have taken as well.
                int dx = Math.Sign(x - p % _nx), dz = Math.Sign(z - p / _nx);
                int h = dx > 0 ? 0 : 1, v = dz > 0 ? 2 : 3;
                if (dx != 0 && dz != 0)
                {
                    dirs[count++] = h; dirs[count++] = v; dirs[count++] = Diagonal(dx, dz);
                }
                else if (dx != 0)
                {
                    dirs[count++] = h; dirs[count++] = 2; dirs[count++] = 3;
                    dirs[count++] = Diagonal(dx, 1); dirs[count++] = Diagonal(dx, -1);
                }
                else
                {
                    dirs[count++] = v; dirs[count++] = 0; dirs[count++] = 1;
                    dirs[count++] = Diagonal(1, dz); dirs[count++] = Diagonal(-1, dz);
                }
            }
            float gn = _g[n];
            int gdx = gx - x, gdz = gz - z;
            for (int k = 0; k < count; k++)
            {
                int d = dirs[k];
                int dist = _jump[n * 8 + d];
                int reach = Math.Abs(dist);
                int dx = Dx[d], dz = Dz[d];
                int next = -1;
                float cost = 0f;
                if (d < 4)
                {
                    // The goal straight ahead, before the next jump point or the wall.
                    int ahead = dx != 0 ? (gdz == 0 && Math.Sign(gdx) == dx ? Math.Abs(gdx) : -1)
                                        : (gdx == 0 && Math.Sign(gdz) == dz ? Math.Abs(gdz) : -1);
                    if (ahead > 0 && ahead <= reach) { next = goal; cost = ahead; }
                    else if (dist > 0) { next = n + _offset[d] * dist; cost = dist; }
                }
                else
                {
                    // The goal's row or column within the diagonal's reach: stop there and turn.
                    if (Math.Sign(gdx) == dx && Math.Sign(gdz) == dz)
                    {
                        int m = Math.Min(Math.Abs(gdx), Math.Abs(gdz));
                        if (m <= reach) { next = n + _offset[d] * m; cost = Sqrt2 * m; }
                    }
                    if (next < 0 && dist > 0) { next = n + _offset[d] * dist; cost = Sqrt2 * dist; }
                }
                if (next < 0 || _closed[next] == stamp) continue;
                float ng = gn + cost;
                if (_seen[next] == stamp && ng >= _g[next]) continue;
                _seen[next] = stamp;
                _g[next] = ng;
                _parent[next] = n;
                Push(next, ng + Estimate(next % _nx, next / _nx, gx, gz));
            }
        }
        if (!found) return false;
        for (int c = goal; ; )
        {
            int p = _parent[c];
            if (p < 0) { _cells.Add(c); break; }
            // Fill in the straight or diagonal run from the jump point back to its parent.
            int cx = c % _nx, cz = c / _nx, px = p % _nx, pz = p / _nx;
            int sx = Math.Sign(px - cx), sz = Math.Sign(pz - cz);
            while (cx != px || cz != pz)
            {
                _cells.Add(cz * _nx + cx);
                cx += sx; cz += sz;
            }
            c = p;
        }
        return true;
    }

    private static int Diagonal(int dx, int dz) => dx > 0 ? (dz > 0 ? 4 : 5) : (dz > 0 ? 6 : 7);

    private void Push(int node, float key)
    {
        if (_heapCount == _heapNode.Length)
        {
            Array.Resize(ref _heapNode, _heapCount * 2);
            Array.Resize(ref _heapKey, _heapCount * 2);
        }
        int i = _heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (_heapKey[p] <= key) break;
            _heapNode[i] = _heapNode[p];
            _heapKey[i] = _heapKey[p];
            i = p;
        }
        _heapNode[i] = node;
        _heapKey[i] = key;
    }

    private int Pop()
    {
        int top = _heapNode[0];
        int last = --_heapCount;
        if (last == 0) return top;
        int node = _heapNode[last];
        float key = _heapKey[last];
        int i = 0;
        while (true)
        {
            int c = 2 * i + 1;
            if (c >= last) break;
            if (c + 1 < last && _heapKey[c + 1] < _heapKey[c]) c++;
            if (_heapKey[c] >= key) break;
            _heapNode[i] = _heapNode[c];
            _heapKey[i] = _heapKey[c];
            i = c;
        }
        _heapNode[i] = node;
        _heapKey[i] = key;
        return top;
    }
}
