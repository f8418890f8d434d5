/*
 * Answers ray and sphere queries against the colliders in the tree and against the ground, which
 * is tested apart from it. A query checks its arguments, calls Sync before reading the tree,
 * discards boxes cheaply and lets Geometry decide on the exact shape. Raycast keeps one best hit
 * and shrinks its bound, while CollectHits fills and sorts _hits for RaycastAll and
 * RaycastNonAlloc. Both sphere queries go through OverlapSphereInto. The stack and result buffers
 * are reused between calls, so one query on a world must finish before the next begins.
 */
using System.Numerics;

namespace Brasshelm.Platform.Physics;

// Ray and overlap queries.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// UseGlobal defers to the world's QueriesHitTriggers; of the other values, Collide alone lets
    /// triggers through.
    /// </summary>
    private bool HitsTriggers(TriggerQuery q) => q == TriggerQuery.UseGlobal ? QueriesHitTriggers : q == TriggerQuery.Collide;

    /// <summary>
    /// Layer n is tested against bit n of the mask: layer 3 needs bit value 8, so a mask of 8
    /// accepts it and a mask of 4 does not.
    /// </summary>
    private bool Accepts(Collider c, int layerMask, bool triggers) =>
        (triggers || !c.IsTrigger) && (layerMask & (1 << (c.Obj.Layer & 31))) != 0;

    /// <summary>The nearest hit along the ray within maxDistance, on the layers of the mask.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.AllLayers, TriggerQuery triggers = TriggerQuery.UseGlobal)
    {
        hit = default;
        float len = direction.Length();
        // The comparisons are negated so that NaN fails them too, and the sum of the coordinates
        // is not finite if one of them is NaN or infinite.
        if (!(len > 1e-12f) || !(maxDistance >= 0f) || !float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        Sync();
        // With a unit direction, t is a true distance whatever length the caller passed: (0, 0, 5)
        // becomes (0, 0, 1).
        Vector3 d = direction / len;
        bool withTriggers = HitsTriggers(triggers);
        float best = maxDistance;
        Collider? bestC = null;
        Vector3 bestN = default;

        int root = _tree.Root;
        if (root != -1)
        {
            var nodes = _tree.Nodes;
            Vector3 inv = Inverse(d);
            var stack = _rayStack;
            var enter = _rayEnter;
            int sp = 0;
            if (SlabEnter(nodes[root].Min, nodes[root].Max, origin, inv, best, out float e0)) { stack[0] = root; enter[0] = e0; sp = 1; }
            while (sp > 0)
            {
                sp--;
                // The bound may have shrunk since this node was pushed, so its stored entry
                // distance is checked again before any work.
                if (enter[sp] > best) continue;
                ref var n = ref nodes[stack[sp]];
                // Child1 of -1 marks a leaf, whose Item is the slot shared by _slots and _shapes.
                if (n.Child1 == -1)
                {
                    int slot = n.Item;
                    var c = _slots[slot]!;
                    if (!Accepts(c, layerMask, withTriggers)) continue;
                    // The null test lets a first hit at exactly maxDistance count; after that a
                    // hit must be strictly nearer, so a tie keeps the one found first.
                    if (Geometry.Ray(_shapes[slot], origin, d, best, out float t, out Vector3 nn) && (t < best || bestC == null))
                    {
                        best = t; bestC = c; bestN = nn;
                    }
                    continue;
                }
                int c1 = n.Child1, c2 = n.Child2;
                bool h1 = SlabEnter(nodes[c1].Min, nodes[c1].Max, origin, inv, best, out float t1);
                bool h2 = SlabEnter(nodes[c2].Min, nodes[c2].Max, origin, inv, best, out float t2);
                // Push the farther child first so the nearer one is searched first and tightens the bound.
                if (h1 && h2)
                {
                    // With entries t1 = 2 and t2 = 5, c1 ends on top; if it yields a hit at 4, c2
                    // is dropped when popped because 5 > 4.
                    if (t1 <= t2) { stack[sp] = c2; enter[sp++] = t2; stack[sp] = c1; enter[sp++] = t1; }
                    else { stack[sp] = c1; enter[sp++] = t1; stack[sp] = c2; enter[sp++] = t2; }
                }
                else if (h1) { stack[sp] = c1; enter[sp++] = t1; }
                else if (h2) { stack[sp] = c2; enter[sp++] = t2; }
            }
        }
        // The ground last, marched only as far as the nearest collider hit.
        if (GroundEnabled && Accepts(Ground, layerMask, withTriggers) &&
            Geometry.RayGround(GroundSurface, origin, d, best, out float gt, out Vector3 gn) && (gt < best || bestC == null))
        {
            best = gt; bestC = Ground; bestN = gn;
        }
        if (bestC == null) return false;
        hit = new RaycastHit(bestC, origin + d * best, bestN, best);
        return true;
    }

    /// <summary>Every hit along the ray, nearest first.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.AllLayers, TriggerQuery triggers = TriggerQuery.UseGlobal)
    {
        // The hits are copied out because _hits is cleared by the next call.
        CollectHits(origin, direction, maxDistance, layerMask, triggers);
        return _hits.Count == 0 ? Array.Empty<RaycastHit>() : _hits.ToArray();
    }

    /// <summary>The nearest hits along the ray into results (as many as fit), nearest first; returns the count.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.AllLayers, TriggerQuery triggers = TriggerQuery.UseGlobal)
    {
        CollectHits(origin, direction, maxDistance, layerMask, triggers);
        // The whole list is sorted before the cut, so 5 hits and room for 3 give the nearest 3.
        // Elements past the returned count keep their old values.
        int n = Math.Min(results.Length, _hits.Count);
        for (int i = 0; i < n; i++) results[i] = _hits[i];
        return n;
    }

    /// <summary>
    /// Equal distances fall back to _uid, since List.Sort is not stable and the order would
    /// otherwise depend on how the tree was walked.
    /// </summary>
    private static readonly Comparison<RaycastHit> ByDistance = static (a, b) =>
    {
        int c = a.Distance.CompareTo(b.Distance);
        return c != 0 ? c : a.Collider._uid.CompareTo(b.Collider._uid);
    };

    /// <summary>
    /// Clears _hits before checking the arguments, so a rejected ray leaves an empty list and not
    /// the last query's hits. The bound stays at maxDistance throughout, because farther hits are
    /// wanted as well.
    /// </summary>
    private void CollectHits(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, TriggerQuery triggers)
    {
        _hits.Clear();
        float len = direction.Length();
        if (!(len > 1e-12f) || !(maxDistance >= 0f) || !float.IsFinite(origin.X + origin.Y + origin.Z)) return;
        Sync();
        Vector3 d = direction / len;
        bool withTriggers = HitsTriggers(triggers);
        if (GroundEnabled && Accepts(Ground, layerMask, withTriggers) &&
            Geometry.RayGround(GroundSurface, origin, d, maxDistance, out float gt, out Vector3 gn))
            _hits.Add(new RaycastHit(Ground, origin + d * gt, gn, gt));
        int root = _tree.Root;
        if (root != -1)
        {
            var nodes = _tree.Nodes;
            Vector3 inv = Inverse(d);
            var stack = _rayStack;
            int sp = 0;
            stack[sp++] = root;
            while (sp > 0)
            {
                ref var n = ref nodes[stack[--sp]];
                // Boxes are tested when popped and children pushed in no special order, as the
                // final sort sets the order.
                if (!SlabEnter(n.Min, n.Max, origin, inv, maxDistance, out _)) continue;
                if (n.Child1 == -1)
                {
                    int slot = n.Item;
                    var c = _slots[slot]!;
                    if (Accepts(c, layerMask, withTriggers) && Geometry.Ray(_shapes[slot], origin, d, maxDistance, out float t, out Vector3 nn))
                        _hits.Add(new RaycastHit(c, origin + d * t, nn, t));
                    continue;
                }
                stack[sp++] = n.Child1;
                stack[sp++] = n.Child2;
            }
        }
        if (_hits.Count > 1) _hits.Sort(ByDistance);
    }

    /// <summary>
    /// Components near zero become 1e-30 with their sign, so the reciprocal is a large finite
    /// number. An infinite one would turn into NaN when multiplied by zero, which happens if the
    /// origin lies on a box face.
    /// </summary>
    private static Vector3 Inverse(Vector3 d)
    {
        static float Inv(float x) => 1f / (MathF.Abs(x) < 1e-30f ? (x < 0f ? -1e-30f : 1e-30f) : x);
        return new Vector3(Inv(d.X), Inv(d.Y), Inv(d.Z));
    }

    /// <summary>Slab test of a box: whether the ray meets it within [0, maxT], and where it enters.</summary>
    private static bool SlabEnter(Vector3 min, Vector3 max, Vector3 o, Vector3 inv, float maxT, out float enter)
    {
        // For a box from 2 to 4 on X and a ray from 0 along +X, the X slab gives 2 and 4. The
        // latest entry and the earliest exit over the three axes bound the stretch inside the box.
        Vector3 t1 = (min - o) * inv, t2 = (max - o) * inv;
        Vector3 lo = Vector3.Min(t1, t2), hi = Vector3.Max(t1, t2);
        enter = MathF.Max(lo.X, MathF.Max(lo.Y, lo.Z));
        float exit = MathF.Min(hi.X, MathF.Min(hi.Y, hi.Z));
        // A ray starting inside the box passes with a negative enter; a box wholly behind the
        // origin fails on exit.
        return enter <= exit && exit >= 0f && enter <= maxT;
    }

    /// <summary>Every collider touching the sphere.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Physics.AllLayers, TriggerQuery triggers = TriggerQuery.UseGlobal)
    {
        var list = new List<Collider>();
        OverlapSphereInto(center, radius, layerMask, triggers, list, int.MaxValue);
        return list.ToArray();
    }

    /// <summary>
    /// Stops at the first collider found by passing a limit of 1, and uses the scratch list so that
    /// a yes-or-no question allocates no new list.
    /// </summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = Physics.AllLayers, TriggerQuery triggers = TriggerQuery.UseGlobal)
    {
        _overlapScratch.Clear();
        OverlapSphereInto(center, radius, layerMask, triggers, _overlapScratch, 1);
        return _overlapScratch.Count > 0;
    }

    private readonly List<Collider> _overlapScratch = new();

    /// <summary>
    /// Appends to into without clearing it, and max is compared with the list's total count, so
    /// callers pass an empty list.
    /// </summary>
    private void OverlapSphereInto(Vector3 center, float radius, int layerMask, TriggerQuery triggers, List<Collider> into, int max)
    {
        if (!(radius >= 0f) || !float.IsFinite(center.X + center.Y + center.Z) || max <= 0) return;
        Sync();
        bool withTriggers = HitsTriggers(triggers);
        var g = GroundSurface;
        _candidates.Clear();
        // The tree is asked with the cube around the sphere, whose corners reach beyond the
        // radius, so each candidate still needs the exact test below.
        _tree.Query(center - new Vector3(radius), center + new Vector3(radius), _candidates);
        foreach (int slot in _candidates)
        {
            var c = _slots[slot]!;
            if (!Accepts(c, layerMask, withTriggers)) continue;
            Geometry.SphereVsShape(_shapes[slot], g, center, radius, out _, out float depth, out _);
            // A depth of exactly 0 counts as touching.
            if (depth < 0f) continue;
            into.Add(c);
            if (into.Count >= max) return;
        }
        // Compares the sphere's lowest point with the ground height at its centre: a centre at 3
        // with radius 1 touches ground at height 2.
        if (GroundEnabled && Accepts(Ground, layerMask, withTriggers) && center.Y - radius <= g.At(center.X, center.Z))
            into.Add(Ground);
    }
}
