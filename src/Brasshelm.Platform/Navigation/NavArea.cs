using System.Numerics;

namespace Brasshelm.Platform.Navigation;

/// <summary>
/// The ground agents may walk on in one environment: a rectangle minus obstacle footprints grown by
/// the agent radius. Free space is exact geometry (rounded boxes and circles); a grid over it is used
/// only to search for ways round obstacles, and every path segment is checked against the geometry,
/// so a path never cuts an obstacle corner. Queries reuse scratch buffers: use one area from one
/// thread (the game loop).
/// </summary>
public sealed partial class NavArea
{
    // Lines may touch an obstacle's grown outline and go into it by up to this much; a point counts as
    // inside only deeper than twice this, so that where a blocked move stops is always free.
    internal const float Eps = 1e-4f;
    // How far out of an obstacle a snapped point is put, so that it is plainly free.
    private const float SnapMargin = 2e-3f;

    private readonly Solid[] _solids;
    private readonly Func<float, float, float>? _height;
    private readonly float _baseHeight;

    // Buckets of solids: a coarse grid over the bounds, each listing the solids whose grown box touches it.
    private readonly float _bucketSize;
    private readonly int _bnx, _bnz;
    private readonly int[] _bucketStart;
    private readonly int[] _bucketItems;
    private readonly int[] _solidStamp;
    private int _query;

    private NavArea(NavBounds bounds, NavObstacle[] obstacles, NavAreaSettings settings)
    {
        if (!(bounds.SizeX > 0f) || !(bounds.SizeZ > 0f) || !float.IsFinite(bounds.SizeX) || !float.IsFinite(bounds.SizeZ))
            throw new ArgumentException($"navigation bounds must have a positive finite size (got {bounds})", nameof(bounds));
        if (!(settings.CellSize > 0f) || !float.IsFinite(settings.CellSize))
            throw new ArgumentException("navigation cell size must be positive", nameof(settings));
        if (!(settings.AgentRadius >= 0f) || !float.IsFinite(settings.AgentRadius))
            throw new ArgumentException("navigation agent radius must be zero or more", nameof(settings));

        Bounds = bounds;
        AgentRadius = settings.AgentRadius;
        CellSize = settings.CellSize;
        _height = settings.GroundHeight;
        _baseHeight = settings.BaseHeight;

        var solids = new List<Solid>(obstacles.Length);
        foreach (var o in obstacles)
        {
            if (!float.IsFinite(o.CenterX + o.CenterZ + o.HalfX + o.HalfZ + o.Yaw + o.Radius))
            {
                Log.Warn($"navigation: obstacle with a non-finite value skipped ({o})");
                continue;
            }
            var s = Solid.From(o, AgentRadius);
            // Wholly outside the bounds: no agent centre can reach it.
            if (s.MaxX < bounds.MinX || s.MinX > bounds.MaxX || s.MaxZ < bounds.MinZ || s.MinZ > bounds.MaxZ) continue;
            solids.Add(s);
        }
        _solids = solids.ToArray();
        _solidStamp = new int[_solids.Length];

        float sideX = MathF.Ceiling(bounds.SizeX / CellSize), sideZ = MathF.Ceiling(bounds.SizeZ / CellSize);
        if (sideX > MaxCellsPerSide || sideZ > MaxCellsPerSide || (double)sideX * sideZ > MaxCells)
            throw new ArgumentException($"navigation grid of {sideX} x {sideZ} cells is too large; use a larger cell size", nameof(settings));

        _bucketSize = MathF.Max(4f * CellSize, 2f);
        _bnx = Math.Max(1, (int)MathF.Ceiling(bounds.SizeX / _bucketSize));
        _bnz = Math.Max(1, (int)MathF.Ceiling(bounds.SizeZ / _bucketSize));
        (_bucketStart, _bucketItems) = BuildBuckets();

        BuildGrid();
    }

    /// <summary>Builds the walkable area of <paramref name="bounds"/> minus the obstacles.</summary>
    public static NavArea FromObstacles(NavBounds bounds, IEnumerable<NavObstacle> obstacles, NavAreaSettings? settings = null) =>
        new(bounds, obstacles.ToArray(), settings ?? new NavAreaSettings());

    /// <summary>An area with no obstacles.</summary>
    public static NavArea Open(NavBounds bounds, NavAreaSettings? settings = null) =>
        new(bounds, Array.Empty<NavObstacle>(), settings ?? new NavAreaSettings());

    public NavBounds Bounds { get; }
    public float AgentRadius { get; }
    public float CellSize { get; }

    // ================= ground =================

    public float HeightAt(float x, float z) => _height != null ? _height(x, z) : _baseHeight;

    private Vector3 Ground(Vector2 p) => new(p.X, HeightAt(p.X, p.Y), p.Y);

    // ================= point queries =================

    /// <summary>Whether an agent's centre may stand at this point (its height is ignored).</summary>
    public bool IsWalkable(Vector3 p) => IsFree(new Vector2(p.X, p.Z));

    internal bool IsFree(Vector2 p)
    {
        if (!InBounds(p)) return false;
        int b = BucketOf(p);
        for (int i = _bucketStart[b], end = _bucketStart[b + 1]; i < end; i++)
            if (_solids[_bucketItems[i]].Contains(p)) return false;
        return true;
    }

    private bool InBounds(Vector2 p) =>
        p.X >= Bounds.MinX && p.X <= Bounds.MaxX && p.Y >= Bounds.MinZ && p.Y <= Bounds.MaxZ;

    /// <summary>
    /// The free point nearest to <paramref name="point"/>, if one lies within <paramref name="maxDistance"/>
    /// (measured in the ground plane); its Y is the ground height there.
    /// </summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out Vector3 result)
    {
        var p = new Vector2(point.X, point.Z);
        if (float.IsFinite(p.X) && float.IsFinite(p.Y) && NearestFree(p, out var q) && Vector2.Distance(p, q) <= maxDistance)
        {
            result = Ground(q);
            return true;
        }
        result = point;
        return false;
    }

    /// <summary>The nearest free point; false only when the area has no free ground at all.</summary>
    internal bool NearestFree(Vector2 p, out Vector2 q)
    {
        var c = ClampToBounds(p);
        if (IsFree(c)) { q = c; return true; }

        // Out of each solid that holds it: usually one step settles it.
        bool found = false;
        float bestD2 = float.MaxValue;
        q = c;
        int b = BucketOf(c);
        for (int i = _bucketStart[b], end = _bucketStart[b + 1]; i < end; i++)
        {
            ref readonly var s = ref _solids[_bucketItems[i]];
            if (!s.Contains(c)) continue;
            var cand = ClampToBounds(s.PushOut(c, SnapMargin));
            if (!IsFree(cand)) continue;
            float d2 = Vector2.DistanceSquared(p, cand);
            if (d2 < bestD2) { bestD2 = d2; q = cand; found = true; }
        }
        if (found) return true;

        // Among overlapping solids: from the free cell centres round the point, back towards it up to
        // the outline; the nearest of those outline points.
        int first = NearestCell(c, -1, false);
        if (first < 0) return false;
        float reach = Vector2.Distance(c, CellCenter(first)) + 1.5f * CellSize;
        CellOf(c, out int cx, out int cz);
        int k = (int)MathF.Ceiling(reach / CellSize) + 1;
        bestD2 = float.MaxValue;
        for (int z = Math.Max(0, cz - k); z <= Math.Min(_nz - 1, cz + k); z++)
        {
            for (int x = Math.Max(0, cx - k); x <= Math.Min(_nx - 1, cx + k); x++)
            {
                int i = z * _nx + x;
                if (!_free[i]) continue;
                Vector2 free = CellCenter(i), blocked = c;
                if (Vector2.DistanceSquared(free, c) > reach * reach) continue;
                for (int step = 0; step < 16; step++)
                {
                    var mid = (free + blocked) * 0.5f;
                    if (IsFree(mid)) free = mid; else blocked = mid;
                }
                float d2 = Vector2.DistanceSquared(p, free);
                if (d2 < bestD2) { bestD2 = d2; q = free; }
            }
        }
        return true;
    }

    private Vector2 ClampToBounds(Vector2 p) => new(
        Math.Clamp(p.X, Bounds.MinX, Bounds.MaxX),
        Math.Clamp(p.Y, Bounds.MinZ, Bounds.MaxZ));

    // ================= line queries =================

    /// <summary>
    /// Walks the straight line from <paramref name="from"/> to <paramref name="to"/> over the ground plane.
    /// True when an obstacle or the edge of the area blocks it; <paramref name="hit"/> then tells where.
    /// A start that is not free is blocked at once.
    /// </summary>
    public bool Raycast(Vector3 from, Vector3 to, out NavHit hit)
    {
        var a = new Vector2(from.X, from.Z);
        var b = new Vector2(to.X, to.Z);
        float len = Vector2.Distance(a, b);
        if (!IsFree(a))
        {
            hit = new NavHit { Hit = true, Position = Ground(a), Normal = Vector3.Zero, Distance = 0f };
            return true;
        }
        float t = Cast(a, b, out var n);
        if (t > 1f)
        {
            hit = new NavHit { Hit = false, Position = Ground(b), Normal = Vector3.Zero, Distance = len };
            return false;
        }
        var p = a + (b - a) * t;
        hit = new NavHit { Hit = true, Position = Ground(p), Normal = new Vector3(n.X, 0f, n.Y), Distance = len * t };
        return true;
    }

    /// <summary>Whether the straight line between two points stays on free ground.</summary>
    internal bool SegmentClear(Vector2 a, Vector2 b) => Cast(a, b, out _, firstOnly: true) > 1f;

    /// <summary>
    /// The first blocking fraction of the segment (0..1), or a value above 1 when it is clear. The normal
    /// faces back towards the start. <paramref name="firstOnly"/> stops at any hit (for yes-no tests).
    /// </summary>
    internal float Cast(Vector2 a, Vector2 b, out Vector2 normal, bool firstOnly = false)
    {
        normal = Vector2.Zero;
        if (!InBounds(a))
        {
            normal = Vector2.Normalize(ClampToBounds(a) - a + new Vector2(1e-9f, 0f));
            return 0f;
        }
        Vector2 d = b - a;
        float best = BoundsExit(a, d, out var bn);
        if (best <= 1f) normal = bn;
        float tEnd = MathF.Min(best, 1f);
        Vector2 end = a + d * tEnd;

        _query++;
        if (_query == int.MaxValue) { Array.Clear(_solidStamp); _query = 1; }

        // Buckets along the segment, in order (a grid walk).
        float bs = _bucketSize;
        float gx = (a.X - Bounds.MinX) / bs, gz = (a.Y - Bounds.MinZ) / bs;
        int ix = Math.Clamp((int)MathF.Floor(gx), 0, _bnx - 1), iz = Math.Clamp((int)MathF.Floor(gz), 0, _bnz - 1);
        int ex = Math.Clamp((int)MathF.Floor((end.X - Bounds.MinX) / bs), 0, _bnx - 1);
        int ez = Math.Clamp((int)MathF.Floor((end.Y - Bounds.MinZ) / bs), 0, _bnz - 1);
        int sx = d.X > 0 ? 1 : d.X < 0 ? -1 : 0, sz = d.Y > 0 ? 1 : d.Y < 0 ? -1 : 0;
        float tMaxX = sx == 0 ? float.MaxValue : ((ix + (sx > 0 ? 1 : 0)) * bs + Bounds.MinX - a.X) / d.X;
        float tMaxZ = sz == 0 ? float.MaxValue : ((iz + (sz > 0 ? 1 : 0)) * bs + Bounds.MinZ - a.Y) / d.Y;
        float tDx = sx == 0 ? float.MaxValue : bs / MathF.Abs(d.X);
        float tDz = sz == 0 ? float.MaxValue : bs / MathF.Abs(d.Y);

        for (int guard = _bnx + _bnz + 2; guard > 0; guard--)
        {
            int bucket = iz * _bnx + ix;
            for (int i = _bucketStart[bucket], stop = _bucketStart[bucket + 1]; i < stop; i++)
            {
                int si = _bucketItems[i];
                if (_solidStamp[si] == _query) continue;
                _solidStamp[si] = _query;
                float t = _solids[si].Cast(a, d, out var sn);
                if (t < best)
                {
                    best = t; normal = sn;
                    if (firstOnly && best <= 1f) return best;
                }
            }
            float exitT = MathF.Min(tMaxX, tMaxZ);
            // Solids met later along the line cannot come before a hit inside this bucket.
            if (best <= exitT || (ix == ex && iz == ez)) break;
            if (tMaxX < tMaxZ) { ix += sx; tMaxX += tDx; }
            else { iz += sz; tMaxZ += tDz; }
            if (ix < 0 || ix >= _bnx || iz < 0 || iz >= _bnz) break;
        }
        return best <= 1f ? best : 2f;
    }

    /// <summary>Fraction at which the line leaves the bounds (above 1 when it does not), with the edge's inward normal.</summary>
    private float BoundsExit(Vector2 a, Vector2 d, out Vector2 normal)
    {
        float t = 2f;
        normal = Vector2.Zero;
        if (d.X > 0) { float tx = (Bounds.MaxX - a.X) / d.X; if (tx < t) { t = tx; normal = new Vector2(-1, 0); } }
        else if (d.X < 0) { float tx = (Bounds.MinX - a.X) / d.X; if (tx < t) { t = tx; normal = new Vector2(1, 0); } }
        if (d.Y > 0) { float tz = (Bounds.MaxZ - a.Y) / d.Y; if (tz < t) { t = tz; normal = new Vector2(0, -1); } }
        else if (d.Y < 0) { float tz = (Bounds.MinZ - a.Y) / d.Y; if (tz < t) { t = tz; normal = new Vector2(0, 1); } }
        return t <= 1f ? MathF.Max(t, 0f) : 2f;
    }

    /// <summary>
    /// Moves from a free point towards another, stopping at obstacles and the edge and sliding along
    /// them with what is left of the move.
    /// </summary>
    internal Vector2 MoveConstrained(Vector2 from, Vector2 to)
    {
        var p = from;
        var want = to - from;
        for (int pass = 0; pass < 3; pass++)
        {
            if (want.LengthSquared() < 1e-12f) break;
            float t = Cast(p, p + want, out var n);
            if (t > 1f) return p + want;
            // Stop a hair before the outline, then slide along it.
            float len = want.Length();
            float back = MathF.Min(t, MathF.Max(0f, t - 1e-3f / len));
            p += want * back;
            want *= 1f - back;
            float dn = Vector2.Dot(want, n);
            if (dn < 0f) want -= n * dn;
            else if (t <= 0f) break;
        }
        return p;
    }

    // ================= buckets =================

    private int BucketOf(Vector2 p)
    {
        int ix = Math.Clamp((int)MathF.Floor((p.X - Bounds.MinX) / _bucketSize), 0, _bnx - 1);
        int iz = Math.Clamp((int)MathF.Floor((p.Y - Bounds.MinZ) / _bucketSize), 0, _bnz - 1);
        return iz * _bnx + ix;
    }

    private (int[] Start, int[] Items) BuildBuckets()
    {
        int n = _bnx * _bnz;
        var count = new int[n + 1];
        void Range(in Solid s, out int x0, out int x1, out int z0, out int z1)
        {
            x0 = Math.Clamp((int)MathF.Floor((s.MinX - Bounds.MinX) / _bucketSize), 0, _bnx - 1);
            x1 = Math.Clamp((int)MathF.Floor((s.MaxX - Bounds.MinX) / _bucketSize), 0, _bnx - 1);
            z0 = Math.Clamp((int)MathF.Floor((s.MinZ - Bounds.MinZ) / _bucketSize), 0, _bnz - 1);
            z1 = Math.Clamp((int)MathF.Floor((s.MaxZ - Bounds.MinZ) / _bucketSize), 0, _bnz - 1);
        }
        for (int i = 0; i < _solids.Length; i++)
        {
            Range(_solids[i], out int x0, out int x1, out int z0, out int z1);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++) count[z * _bnx + x + 1]++;
        }
        for (int i = 0; i < n; i++) count[i + 1] += count[i];
        var items = new int[count[n]];
        var fill = (int[])count.Clone();
        for (int i = 0; i < _solids.Length; i++)
        {
            Range(_solids[i], out int x0, out int x1, out int z0, out int z1);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++) items[fill[z * _bnx + x]++] = i;
        }
        return (count, items);
    }

    // ================= solids =================

    /// <summary>
    /// An obstacle grown by the agent radius: the set of points closer than <see cref="R"/> to a core
    /// rectangle (zero-sized for circles). Kept in the rectangle's own frame for the tests.
    /// </summary>
    internal readonly struct Solid
    {
        public readonly float Cx, Cz;
        public readonly float Ux, Uz;   // the core's own X axis in the world
        public readonly float Vx, Vz;   // its own Z axis
        public readonly float Hx, Hz;
        public readonly float R;
        public readonly float MinX, MinZ, MaxX, MaxZ;
        public readonly bool IsCircle;

        private Solid(float cx, float cz, float yawDeg, float hx, float hz, float r, bool circle)
        {
            Cx = cx; Cz = cz; Hx = hx; Hz = hz; R = r; IsCircle = circle;
            float yaw = yawDeg * Euler.Deg2Rad;
            float c = MathF.Cos(yaw), s = MathF.Sin(yaw);
            // A turn of +yaw about Y takes local X to (cos, -sin) and local Z to (sin, cos) in (x, z).
            Ux = c; Uz = -s; Vx = s; Vz = c;
            float ex = MathF.Abs(Ux) * hx + MathF.Abs(Vx) * hz + r;
            float ez = MathF.Abs(Uz) * hx + MathF.Abs(Vz) * hz + r;
            MinX = cx - ex; MaxX = cx + ex; MinZ = cz - ez; MaxZ = cz + ez;
        }

        public static Solid From(in NavObstacle o, float grow) => o.Shape == NavObstacleShape.Circle
            ? new Solid(o.CenterX, o.CenterZ, 0f, 0f, 0f, o.Radius + grow, true)
            : new Solid(o.CenterX, o.CenterZ, o.Yaw, o.HalfX, o.HalfZ, grow, false);

        private Vector2 ToLocal(Vector2 p)
        {
            float dx = p.X - Cx, dz = p.Y - Cz;
            return new Vector2(dx * Ux + dz * Uz, dx * Vx + dz * Vz);
        }

        private Vector2 DirToWorld(Vector2 l) => new(l.X * Ux + l.Y * Vx, l.X * Uz + l.Y * Vz);

        /// <summary>Signed distance from the core rectangle (negative inside it).</summary>
        private float CoreDistance(Vector2 l)
        {
            float qx = MathF.Abs(l.X) - Hx, qz = MathF.Abs(l.Y) - Hz;
            float ox = MathF.Max(qx, 0f), oz = MathF.Max(qz, 0f);
            return MathF.Sqrt(ox * ox + oz * oz) + MathF.Min(MathF.Max(qx, qz), 0f);
        }

        public bool Contains(Vector2 p)
        {
            if (p.X <= MinX || p.X >= MaxX || p.Y <= MinZ || p.Y >= MaxZ) return false;
            // Deeper than a line may go (R - Eps), so that points reached by blocked moves never count as inside.
            return CoreDistance(ToLocal(p)) < R - 2f * Eps;
        }

        /// <summary>The nearest point on the grown outline (plus a margin) from a point inside.</summary>
        public Vector2 PushOut(Vector2 p, float margin)
        {
            var l = ToLocal(p);
            Vector2 target;
            float ax = MathF.Abs(l.X), az = MathF.Abs(l.Y);
            if (ax <= Hx && az <= Hz && (Hx > 0f || Hz > 0f))
            {
                // Inside the core: out through the nearer face.
                if (Hx - ax <= Hz - az) target = new Vector2(MathF.CopySign(Hx + R + margin, l.X == 0f ? 1f : l.X), l.Y);
                else target = new Vector2(l.X, MathF.CopySign(Hz + R + margin, l.Y == 0f ? 1f : l.Y));
            }
            else
            {
                var q = new Vector2(Math.Clamp(l.X, -Hx, Hx), Math.Clamp(l.Y, -Hz, Hz));
                var off = l - q;
                float len = off.Length();
                var dir = len > 1e-9f ? off / len : new Vector2(1f, 0f);
                target = q + dir * (R + margin);
            }
            var w = DirToWorld(target);
            return new Vector2(Cx + w.X, Cz + w.Y);
        }

        /// <summary>First fraction of a + t d (t in 0..1) inside the solid, or 2 for none; the normal faces outwards.</summary>
        public float Cast(Vector2 a, Vector2 dWorld, out Vector2 normal)
        {
            normal = Vector2.Zero;
            // Quick reject on the grown box.
            float minX = MathF.Min(a.X, a.X + dWorld.X), maxX = MathF.Max(a.X, a.X + dWorld.X);
            float minZ = MathF.Min(a.Y, a.Y + dWorld.Y), maxZ = MathF.Max(a.Y, a.Y + dWorld.Y);
            if (maxX <= MinX || minX >= MaxX || maxZ <= MinZ || minZ >= MaxZ) return 2f;

            var la = ToLocal(a);
            var d = new Vector2(dWorld.X * Ux + dWorld.Y * Uz, dWorld.X * Vx + dWorld.Y * Vz);
            float r = R - Eps;
            float best = 2f;
            Vector2 bn = Vector2.Zero;
            if (IsCircle)
            {
                best = CircleEntry(la, d, Vector2.Zero, r, out bn);
            }
            else
            {
                Consider(SlabEntry(la, d, Hx + r, Hz, out var n1), n1, ref best, ref bn);
                if (r > 0f)
                {
                    Consider(SlabEntry(la, d, Hx, Hz + r, out var n2), n2, ref best, ref bn);
                    Consider(CircleEntry(la, d, new Vector2(Hx, Hz), r, out var c1), c1, ref best, ref bn);
                    Consider(CircleEntry(la, d, new Vector2(-Hx, Hz), r, out var c2), c2, ref best, ref bn);
                    Consider(CircleEntry(la, d, new Vector2(Hx, -Hz), r, out var c3), c3, ref best, ref bn);
                    Consider(CircleEntry(la, d, new Vector2(-Hx, -Hz), r, out var c4), c4, ref best, ref bn);
                }
            }
            if (best > 1f) return 2f;
            normal = DirToWorld(bn);
            return best;
        }

        private static void Consider(float t, Vector2 n, ref float best, ref Vector2 bn)
        {
            if (t < best) { best = t; bn = n; }
        }

        /// <summary>Entry into the open rectangle |x| &lt; hx, |z| &lt; hz.</summary>
        private static float SlabEntry(Vector2 a, Vector2 d, float hx, float hz, out Vector2 normal)
        {
            normal = Vector2.Zero;
            if (hx <= 0f || hz <= 0f) return 2f;
            float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
            if (MathF.Abs(d.X) < 1e-12f)
            {
                if (MathF.Abs(a.X) >= hx) return 2f;
            }
            else
            {
                float t1 = (-hx - a.X) / d.X, t2 = (hx - a.X) / d.X;
                if (t1 > t2) (t1, t2) = (t2, t1);
                if (t1 > tmin) { tmin = t1; normal = new Vector2(d.X > 0 ? -1f : 1f, 0f); }
                tmax = MathF.Min(tmax, t2);
            }
            if (MathF.Abs(d.Y) < 1e-12f)
            {
                if (MathF.Abs(a.Y) >= hz) return 2f;
            }
            else
            {
                float t1 = (-hz - a.Y) / d.Y, t2 = (hz - a.Y) / d.Y;
                if (t1 > t2) (t1, t2) = (t2, t1);
                if (t1 > tmin) { tmin = t1; normal = new Vector2(0f, d.Y > 0 ? -1f : 1f); }
                tmax = MathF.Min(tmax, t2);
            }
            if (tmin >= tmax || tmax <= 0f || tmin > 1f) return 2f;
            if (tmin < 0f)
            {
                // Starts inside (a hair, or pushed in): blocked only when going further in.
                normal = hx - MathF.Abs(a.X) < hz - MathF.Abs(a.Y)
                    ? new Vector2(a.X >= 0 ? 1f : -1f, 0f)
                    : new Vector2(0f, a.Y >= 0 ? 1f : -1f);
                return Vector2.Dot(d, normal) < 0f ? 0f : 2f;
            }
            return tmin;
        }

        /// <summary>Entry into the open disc of radius r around c.</summary>
        private static float CircleEntry(Vector2 a, Vector2 d, Vector2 c, float r, out Vector2 normal)
        {
            normal = Vector2.Zero;
            if (r <= 0f) return 2f;
            var f = a - c;
            float cc = Vector2.Dot(f, f) - r * r;
            if (cc < 0f)
            {
                float fl = f.Length();
                normal = fl > 1e-9f ? f / fl : new Vector2(1f, 0f);
                return Vector2.Dot(d, normal) < 0f ? 0f : 2f;
            }
            float aa = Vector2.Dot(d, d);
            if (aa < 1e-18f) return 2f;
            float b = Vector2.Dot(f, d);
            if (b >= 0f) return 2f;
            float disc = b * b - aa * cc;
            if (disc <= 0f) return 2f;
            float t = (-b - MathF.Sqrt(disc)) / aa;
            if (t > 1f) return 2f;
            t = MathF.Max(t, 0f);
            var hp = f + d * t;
            float hl = hp.Length();
            normal = hl > 1e-9f ? hp / hl : new Vector2(1f, 0f);
            return t;
        }
    }
}
