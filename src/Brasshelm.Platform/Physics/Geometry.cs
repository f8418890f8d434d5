/*
 * Collision maths for world-space shapes: rays, closest points, overlaps and contact points, plus
 * the ground surface they can be tested against. The ground carries no dimensions in its
 * WorldShape, so tests that may meet it also take a GroundSurface. RayGround picks between a plane
 * formula, a field's own raycast and a march over the height function. Contacts picks a routine by
 * the pair of shape kinds and reduces most pairs to spheres against a shape, while two boxes go
 * through a separating-axis test. Geometry keeps no state between calls; results come back through
 * out parameters or the caller's buffer.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Brasshelm.Platform.Physics;

/// <summary>The ground: a flat height or a height function of (x, z), such as a terrain.</summary>
internal readonly struct GroundSurface
{
    /// <summary>
    /// Read when HeightAt is null; with a height function set, At and NormalAt ignore it.
    /// </summary>
    public readonly float Height;
    public readonly Func<float, float, float>? HeightAt;
    /// <summary>Steepest slope the height function has (rise per unit of run); bounds the ray march.</summary>
    public readonly float MaxSlope;

    /// <summary>Highest point of the height function (infinity when unknown).</summary>
    public readonly float MaxHeight;

    /// <summary>A terrain that meets rays itself over its rectangle (its height function is <see cref="HeightAt"/>), or null.</summary>
    public readonly IGroundField? Field;

    /// <summary>
    /// Normalizes its inputs so that the ray code can use them without checks of its own.
    /// </summary>
    public GroundSurface(float height, Func<float, float, float>? heightAt, float maxSlope, float maxHeight = float.PositiveInfinity, IGroundField? field = null)
    {
        // The floor of 0.01 keeps March's closing rate above zero for a level ray over a function
        // declared flat, which bounds its step length.
        Height = height; HeightAt = heightAt; MaxSlope = MathF.Max(maxSlope, 0.01f);
        // Infinity switches off March's height shortcuts, since no ray starts above it. A NaN is
        // mapped to it, so an unknown maximum has one form.
        MaxHeight = float.IsNaN(maxHeight) ? float.PositiveInfinity : maxHeight;
        // A field without a height function is dropped, because RayGround takes the flat branch
        // when HeightAt is null and RayField marches over HeightAt outside the rectangle.
        Field = heightAt == null ? null : field;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float At(float x, float z) => HeightAt == null ? Height : HeightAt(x, z);

    /// <summary>
    /// Takes the slope by central differences, at the cost of four height reads. A ground rising
    /// 0.5 per unit of x gives dx = 0.5 and dz = 0, so the normal is (-0.5, 1, 0) normalized, about
    /// (-0.447, 0.894, 0). Its Y starts from 1, so the normal points upwards on any finite slope.
    /// </summary>
    public Vector3 NormalAt(float x, float z)
    {
        if (HeightAt == null) return Vector3.UnitY;
        // Half the sampling distance: heights are compared over 0.1 units, so bumps narrower than
        // that are smoothed out of the normal.
        const float e = 0.05f;
        float dx = (HeightAt(x + e, z) - HeightAt(x - e, z)) / (2 * e);
        float dz = (HeightAt(x, z + e) - HeightAt(x, z - e)) / (2 * e);
        return Vector3.Normalize(new Vector3(-dx, 1f, -dz));
    }
}

/// <summary>Ray, distance, overlap and contact tests between the world shapes.</summary>
internal static class Geometry
{
    /// <summary>
    /// Compared mostly with squared lengths, so a segment shorter than about 3e-5 units is treated
    /// as a point.
    /// </summary>
    private const float Eps = 1e-9f;

    // ================= rays =================
    // A ray that starts inside a shape does not hit it: a shot from inside a volume leaves it unseen.

    public static bool Ray(in WorldShape s, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 n)
    {
        // Dispatches by kind. The direction must have unit length, as Collider.Raycast makes it;
        // otherwise t is not a distance and the quadratics below, which leave out the d·d term, do
        // not hold.
        switch (s.Kind)
        {
            case ShapeKind.Sphere: return RaySphere(s.Center, s.Radius, o, d, maxT, out t, out n);
            case ShapeKind.Box: return RayBox(s, o, d, maxT, out t, out n);
            case ShapeKind.Capsule: return RayCapsule(s.SegA, s.SegB, s.Radius, o, d, maxT, out t, out n);
            // The ground is not tested here, since its heights are not in the shape; RayGround
            // takes them from a GroundSurface.
            default: t = 0; n = default; return false;
        }
    }

    /// <summary>
    /// Solves |m + d t| = r for the nearer root. With centre 0, r = 1, o = (0, 0, -3) and d = (0,
    /// 0, 1): cc = 8, b = -3, disc = 1, so t = 3 - 1 = 2 and the normal is (0, 0, -1). The value of
    /// t has meaning on a true result alone: a hit beyond maxT returns false with t already set.
    /// </summary>
    public static bool RaySphere(Vector3 c, float r, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 n)
    {
        t = 0; n = default;
        Vector3 m = o - c;
        float cc = Vector3.Dot(m, m) - r * r;
        // Start inside or on the surface: no hit. Past this test cc is positive, so a positive b
        // means that the sphere lies behind the ray.
        if (cc <= 0f) return false;
        float b = Vector3.Dot(m, d);
        if (b > 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        t = -b - MathF.Sqrt(disc);
        if (t > maxT) return false;
        // Rounding can push a hit right at the start slightly below zero.
        if (t < 0f) t = 0f;
        n = (m + d * t) / r;
        return true;
    }

    /// <summary>
    /// Slab test in the box's own axes: the ray is cut to the interval in which it lies between
    /// each pair of faces, and the last face entered gives the hit and its normal.
    /// </summary>
    public static bool RayBox(in WorldShape s, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 n)
    {
        t = 0; n = default;
        Vector3 lo = s.ToLocal(o);
        // A direction has no position, so it is projected on the axes, while the origin goes
        // through ToLocal.
        Vector3 ld = new(Vector3.Dot(d, s.AxisX), Vector3.Dot(d, s.AxisY), Vector3.Dot(d, s.AxisZ));
        // Starting tmax at maxT builds the range limit into the interval test, so a box beyond
        // reach fails at tmin > tmax.
        float tmin = float.NegativeInfinity, tmax = maxT;
        int axis = -1;
        float sign = 0;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? lo.X : i == 1 ? lo.Y : lo.Z;
            float di = i == 0 ? ld.X : i == 1 ? ld.Y : ld.Z;
            float hi = i == 0 ? s.Half.X : i == 1 ? s.Half.Y : s.Half.Z;
            // Parallel to this pair of faces: the ray is between them along its whole length or
            // not at all, and dividing by di would blow up.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float inv = 1f / di;
            float t1 = (-hi - oi) * inv, t2 = (hi - oi) * inv;
            // The sign tells which face is entered: -1 for the face at -hi, +1 after a swap. With
            // hi = 1, oi = 3 and di = -1, t1 = 4 and t2 = 2 swap, so the ray enters at t = 2
            // through the positive face.
            float sg = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); sg = 1f; }
            if (t1 > tmin) { tmin = t1; axis = i; sign = sg; }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        if (axis < 0 || tmin < 0f) return false; // inside, or behind
        t = tmin;
        n = (axis == 0 ? s.AxisX : axis == 1 ? s.AxisY : s.AxisZ) * sign;
        return true;
    }

    /// <summary>
    /// Tests the cylinder between a and b, then a ball at each end, and keeps the nearest hit. A
    /// segment of almost no length is tested as one ball at a.
    /// </summary>
    public static bool RayCapsule(Vector3 a, Vector3 b, float r, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 n)
    {
        t = 0; n = default;
        Vector3 ba = b - a, oa = o - a;
        float baba = Vector3.Dot(ba, ba);
        float baoa = Vector3.Dot(ba, oa);
        // inside?
        float sInside = baba > Eps ? Math.Clamp(baoa / baba, 0f, 1f) : 0f;
        // Checked for the whole capsule first: a start inside the cylinder but outside both end
        // balls would otherwise hit a ball's surface hidden within the capsule.
        if (Vector3.DistanceSquared(o, a + ba * sInside) <= r * r) return false;

        float best = float.PositiveInfinity;
        Vector3 bestN = default;
        if (baba > Eps)
        {
            float bard = Vector3.Dot(ba, d);
            float rdoa = Vector3.Dot(d, oa);
            float oaoa = Vector3.Dot(oa, oa);
            // Quadratic for the infinite cylinder, scaled by baba to avoid a square root. With a =
            // 0, b = (0, 2, 0), r = 0.5, o = (3, 1, 0) and d = (-1, 0, 0): qa = 4, qb = -12, qc =
            // 35, h = 4, so tc = (12 - 2) / 4 = 2.5.
            float qa = baba - bard * bard;
            float qb = baba * rdoa - baoa * bard;
            float qc = baba * oaoa - baoa * baoa - r * r * baba;
            float h = qb * qb - qa * qc;
            // When qa is near zero the ray runs along the axis and can enter through the end balls
            // alone.
            if (h >= 0f && qa > Eps)
            {
                float tc = (-qb - MathF.Sqrt(h)) / qa;
                float y = baoa + tc * bard;
                // y is the hit's position along the axis times the segment's length, so it runs
                // from 0 at a to baba at b. Beyond those ends the side wall does not exist and the
                // balls decide.
                if (tc >= 0f && y > 0f && y < baba)
                {
                    best = tc;
                    bestN = (oa + d * tc - ba * (y / baba)) / r;
                }
            }
        }
        if (RaySphere(a, r, o, d, maxT, out float ta, out Vector3 na) && ta < best) { best = ta; bestN = na; }
        if (baba > Eps && RaySphere(b, r, o, d, maxT, out float tb, out Vector3 nb) && tb < best) { best = tb; bestN = nb; }
        if (best > maxT) return false;
        t = best;
        n = bestN;
        return true;
    }

    /// <summary>Ray against the ground seen from above; false when the ray starts below it.</summary>
    public static bool RayGround(in GroundSurface g, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 n)
    {
        t = 0; n = Vector3.UnitY;
        if (g.HeightAt == null)
        {
            // Flat ground needs no march. With Height 0, o.Y = 10 and d.Y = -0.5, t = 10 / 0.5 =
            // 20. A start exactly on the ground with a falling ray hits at 0; a level or rising
            // ray misses.
            float gap = o.Y - g.Height;
            if (gap < 0f || d.Y >= -1e-12f) return false;
            t = gap / -d.Y;
            return t <= maxT;
        }
        if (g.Field != null) return RayField(g, o, d, maxT, out t, out n);
        return March(g, o, d, maxT, out t, out n);
    }

    /// <summary>
    /// Ray against a ground field: marched up to its rectangle, met by the field inside it, marched
    /// again beyond it. A ray that crosses the rectangle's edge under the ground meets it there.
    /// </summary>
    private static bool RayField(in GroundSurface g, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 n)
    {
        t = 0; n = Vector3.UnitY;
        var f = g.Field!;
        if (o.Y < f.HeightAt(o.X, o.Z)) return false;
        Vector2 min = f.FieldMin, max = f.FieldMax;
        // The part of the ray over the rectangle, narrowed by Slab on both axes. If it ends up
        // empty within maxT, the whole ray is marched over the height function.
        float t0 = 0f, t1 = maxT;
        if (!Slab(o.X, d.X, min.X, max.X, ref t0, ref t1) || !Slab(o.Z, d.Z, min.Y, max.Y, ref t0, ref t1))
            return March(g, o, d, maxT, out t, out n);
        // The march's last point is on the edge: it meets the ground there if the ray enters under it.
        if (t0 > 0f && March(g, o, d, t0, out t, out n)) return true;
        // t1 stays infinite when maxT is infinite and neither axis limits the ray, which happens
        // for a vertical ray above the rectangle.
        bool bounded = float.IsFinite(t1);
        // Straight up or down without a limit: up meets nothing, down the ground below.
        if (!bounded && d.Y >= 0f) return false;
        // The field's raycast is given a finite length even for an unlimited ray straight down.
        float span = bounded ? t1 - t0 : 1e5f;
        // The field measures from the point of entry, so t0 is added to get the distance from o.
        if (f.Raycast(o + d * t0, d, span, out t, out n)) { t += t0; return true; }
        // The range ended within the rectangle, so there is nothing beyond it to march.
        if (!bounded || t1 >= maxT) return false;
        if (EdgeUnderGround(g, o, d, t1, out t, out n)) return true;
        // This march starts at the exit point with the remaining range, hence the shift by t1: an
        // exit at 40 and a hit 5 further on give 45.
        if (!March(g, o + d * t1, d, maxT - t1, out t, out n)) return false;
        t += t1;
        return true;
    }

    /// <summary>Whether the ray's point at distance <paramref name="at"/> is under the ground (a point rounded just past the edge reads the height function, which may part from the field there).</summary>
    private static bool EdgeUnderGround(in GroundSurface g, Vector3 o, Vector3 d, float at, out float t, out Vector3 n)
    {
        Vector3 p = o + d * at;
        t = at; n = Vector3.UnitY;
        // A point level with the ground is not under it, so the march beyond the edge gets to
        // decide.
        if (p.Y >= g.At(p.X, p.Z)) return false;
        n = g.NormalAt(p.X, p.Z);
        return true;
    }

    /// <summary>Narrows [t0, t1] to where o + d t lies between lo and hi on one axis; false when empty.</summary>
    private static bool Slab(float o, float d, float lo, float hi, ref float t0, ref float t1)
    {
        // With no movement along this axis the interval stays whole or is ruled out altogether.
        if (MathF.Abs(d) < 1e-12f) return o >= lo && o <= hi;
        // Distances to the two limits, swapped when the ray runs backwards. With o = 15, d = -0.5,
        // lo = 0 and hi = 10, a = 30 and b = 10 become [10, 30], and [0, 100] narrows to that.
        float a = (lo - o) / d, b = (hi - o) / d;
        if (a > b) (a, b) = (b, a);
        t0 = MathF.Max(t0, a); t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }

    /// <summary>March with steps that cannot skip a hill of at most MaxSlope, then bisect.</summary>
    private static bool March(in GroundSurface g, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 n)
    {
        t = 0; n = Vector3.UnitY;
        float horiz = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        // The fastest the gap between ray and ground can shrink per unit travelled: the ray's own
        // fall plus the steepest rise of the ground under it. For d = (0.8, -0.6, 0) and MaxSlope
        // 0.5 the rate is 0.6 + 0.4 = 1, so a gap of 6 allows a step of 6. A MaxSlope below the
        // true slope would let steps jump over hills.
        float rate = MathF.Max(-d.Y, 0f) + g.MaxSlope * horiz;
        // A ray straight up has a rate of zero; the floor avoids dividing by it.
        if (rate < 1e-6f) rate = 1e-6f;
        float cur = 0f;
        if (o.Y > g.MaxHeight)
        {
            // Above every hill: nothing to meet until the ray comes down to the highest one.
            if (d.Y >= 0f) return false;
            // Jumps to the height of the highest hill: from 110 down to 10 at d.Y = -0.5 is 200
            // units. The origin and maxT move along, and skipped keeps the jump to be added to the
            // final t.
            cur = (o.Y - g.MaxHeight) / -d.Y;
            if (cur > maxT) return false;
            o += d * cur;
            maxT -= cur;
        }
        float skipped = cur;
        cur = 0f;
        float gap0 = o.Y - g.At(o.X, o.Z);
        if (gap0 < 0f) return false;
        // An unlimited ray is followed for 100,000 units, counted from the end of any jump.
        float limit = float.IsFinite(maxT) ? maxT : 1e5f;
        int guard = 0;
        // The step cap bounds the work for rays that skim the ground: at the smallest step, 4096
        // steps cover about 82 units, after which no hit is reported.
        while (cur < limit && guard++ < 4096)
        {
            // The least step keeps the march moving when the gap is nearly closed, where gap /
            // rate would shrink towards zero without arriving.
            float step = MathF.Max(gap0 / rate, 0.02f);
            float next = MathF.Min(cur + step, limit);
            Vector3 p = o + d * next;
            float gap1 = p.Y - g.At(p.X, p.Z);
            if (gap1 <= 0f)
            {
                // The crossing lies between lo, where the ray is above the ground, and hi, where
                // it is on or under it. Sixteen halvings cut the interval by 65,536, and hi is
                // returned, so the hit lies on the ground or a trace below it.
                float lo = cur, hi = next;
                for (int i = 0; i < 16; i++)
                {
                    float mid = 0.5f * (lo + hi);
                    Vector3 q = o + d * mid;
                    if (q.Y - g.At(q.X, q.Z) > 0f) lo = mid; else hi = mid;
                }
                Vector3 hp = o + d * hi;
                n = g.NormalAt(hp.X, hp.Z);
                t = hi + skipped;
                return true;
            }
            if (d.Y > 0f && gap1 > gap0 && g.MaxSlope * horiz < d.Y) return false; // climbing away faster than any hill
            // A ray that does not fall cannot come back down to a hill once it is above the
            // highest one.
            if (d.Y >= 0f && p.Y > g.MaxHeight) return false;
            cur = next;
            gap0 = gap1;
        }
        return false;
    }

    // ================= closest points =================

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p, out float s)
    {
        // Projects p on the line and clamps s to the segment. For a = 0, b = (4, 0, 0) and p = (5,
        // 1, 0), s = 20 / 16 = 1.25 becomes 1 and the result is b. A segment of no length yields a
        // with s = 0, which avoids the division.
        Vector3 ab = b - a;
        float len2 = Vector3.Dot(ab, ab);
        s = len2 > Eps ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return a + ab * s;
    }

    /// <summary>Closest points between segments p1q1 and p2q2.</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        // Minimizes the distance over both parameters. Here a and e are squared lengths, and a
        // segment below Eps counts as a point, so no branch divides by a vanishing length.
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Eps && e <= Eps) { c1 = p1; c2 = p2; return; }
        if (a <= Eps) { s = 0f; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Eps) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Nearly parallel segments have no single closest pair and denom vanishes, so s =
                // 0 is taken as a start and t follows from it. Crossing at right angles,
                // (0,0,0)-(2,0,0) and (1,1,-1)-(1,1,1) give s = 8 / 16 = 0.5 and t = 2 / 4 = 0.5.
                s = denom > Eps ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // If t falls outside the second segment it is pinned to that end, and s must be
                // solved again for that end point, since the old s belonged to the unclamped t.
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>The point of the shape nearest to p (p itself when inside).</summary>
    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
            {
                Vector3 d = p - s.Center;
                float l = d.Length();
                // The inside case also catches p at the centre, so l is above zero where it
                // divides.
                return l <= s.Radius ? p : s.Center + d * (s.Radius / l);
            }
            case ShapeKind.Box:
            {
                Vector3 l = s.ToLocal(p);
                // Clamping in the box's axes leaves an inside point as it is and moves an outside
                // one to the nearest face, edge or corner.
                Vector3 c = Vector3.Clamp(l, -s.Half, s.Half);
                return s.Center + s.ToWorldDir(c);
            }
            case ShapeKind.Capsule:
            {
                Vector3 q = ClosestOnSegment(s.SegA, s.SegB, p, out _);
                Vector3 d = p - q;
                float l = d.Length();
                return l <= s.Radius ? p : q + d * (s.Radius / l);
            }
            default: return p;
        }
    }

    public static float PointBoxDistanceSq(in WorldShape s, Vector3 p)
    {
        Vector3 l = s.ToLocal(p);
        // Overshoot beyond the faces, per axis and zero within them. With half sizes of 1 and l =
        // (3, 0.5, 0) it is (2, 0, 0), a squared distance of 4.
        Vector3 ex = Vector3.Max(Vector3.Abs(l) - s.Half, Vector3.Zero);
        return ex.LengthSquared();
    }

    /// <summary>The parameter of the point of segment ab nearest to a box (distance along a line to a convex set is convex).</summary>
    public static float SegmentBoxClosestParam(in WorldShape box, Vector3 a, Vector3 b, out float distSq)
    {
        // Golden-section ratio: its square is 1 minus itself, so after each cut one of the two
        // inner samples lands where the next round needs it, and each round costs one new distance
        // instead of two.
        const float G = 0.618034f;
        float lo = 0f, hi = 1f;
        Vector3 ab = b - a;
        float x1 = hi - G * (hi - lo), x2 = lo + G * (hi - lo);
        float f1 = PointBoxDistanceSq(box, a + ab * x1), f2 = PointBoxDistanceSq(box, a + ab * x2);
        // After 28 rounds the interval is about 1.4e-6 of the segment's length.
        for (int i = 0; i < 28; i++)
        {
            if (f1 <= f2) { hi = x2; x2 = x1; f2 = f1; x1 = hi - G * (hi - lo); f1 = PointBoxDistanceSq(box, a + ab * x1); }
            else { lo = x1; x1 = x2; f1 = f2; x2 = lo + G * (hi - lo); f2 = PointBoxDistanceSq(box, a + ab * x2); }
            // Both samples are inside the box, so the stretch between them is too, and its middle
            // is as good an answer as any.
            if (f1 == 0f && f2 == 0f) break;
        }
        float tm = 0.5f * (lo + hi);
        float fm = PointBoxDistanceSq(box, a + ab * tm);
        float fa = PointBoxDistanceSq(box, a), fb = PointBoxDistanceSq(box, b);
        distSq = fm; float best = tm;
        // The search approaches the ends without sampling them, so they are compared separately
        // and win when strictly nearer.
        if (fa < distSq) { distSq = fa; best = 0f; }
        if (fb < distSq) { distSq = fb; best = 1f; }
        return best;
    }

    // ================= sphere against a shape =================

    /// <summary>
    /// A sphere (c, r) against a shape: normal points out of the shape towards the sphere, depth is
    /// the overlap (negative when apart), point lies on the shape's surface.
    /// </summary>
    public static void SphereVsShape(in WorldShape s, in GroundSurface g, Vector3 c, float r, out Vector3 normal, out float depth, out Vector3 point)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                SphereVsSphere(s.Center, s.Radius, c, r, out normal, out depth, out point);
                return;
            case ShapeKind.Capsule:
            {
                // A capsule acts as a ball centred at the point of its segment nearest to c.
                Vector3 q = ClosestOnSegment(s.SegA, s.SegB, c, out _);
                SphereVsSphere(q, s.Radius, c, r, out normal, out depth, out point);
                return;
            }
            case ShapeKind.Box:
            {
                Vector3 l = s.ToLocal(c);
                Vector3 q = Vector3.Clamp(l, -s.Half, s.Half);
                Vector3 diff = l - q;
                float d2 = diff.LengthSquared();
                // Centre outside the box. Closer than about 1e-6 to it, diff is too short to give
                // a direction and the face case below takes over.
                if (d2 > 1e-12f)
                {
                    float dist = MathF.Sqrt(d2);
                    normal = s.ToWorldDir(diff / dist);
                    depth = r - dist;
                    point = s.Center + s.ToWorldDir(q);
                    return;
                }
                // centre inside: leave by the nearest face
                Vector3 pen = s.Half - Vector3.Abs(l);
                // The face with the least distance to the centre; ties go to X, then Y. With half
                // sizes of 1, centre (0.7, 0, 0) and r = 0.5, p = 0.3 on X, so the depth is 0.8:
                // the way to the face plus the full radius.
                int axis = pen.X <= pen.Y && pen.X <= pen.Z ? 0 : pen.Y <= pen.Z ? 1 : 2;
                float p = axis == 0 ? pen.X : axis == 1 ? pen.Y : pen.Z;
                float li = axis == 0 ? l.X : axis == 1 ? l.Y : l.Z;
                Vector3 ax = axis == 0 ? s.AxisX : axis == 1 ? s.AxisY : s.AxisZ;
                normal = li >= 0f ? ax : -ax;
                depth = r + p;
                point = c + normal * p;
                return;
            }
            default:
            {
                float h = g.At(c.X, c.Z);
                normal = g.NormalAt(c.X, c.Z);
                // Turns the vertical gap into the distance to the ground's tangent plane. On a 45
                // degree slope a gap of 1 is about 0.707. Below the ground sd is negative, so the
                // depth exceeds r.
                float sd = (c.Y - h) * normal.Y;
                depth = r - sd;
                point = c - normal * sd;
                return;
            }
        }
    }

    private static void SphereVsSphere(Vector3 sc, float sr, Vector3 c, float r, out Vector3 normal, out float depth, out Vector3 point)
    {
        Vector3 d = c - sc;
        float dist = d.Length();
        // Coincident centres have no direction between them; up is used so that the normal keeps
        // unit length.
        normal = dist > 1e-6f ? d / dist : Vector3.UnitY;
        depth = sr + r - dist;
        point = sc + normal * sr;
    }

    // ================= overlaps =================

    /// <summary>Whether two shapes touch or overlap.</summary>
    public static bool Overlap(in WorldShape a, in WorldShape b, in GroundSurface g)
    {
        // The ground goes first, since the tests below need real dimensions. Each later line can
        // rely on the kinds ruled out above it, which leaves two boxes for the last, so the order
        // matters. Touching counts as overlap.
        if (b.Kind == ShapeKind.Ground) return OverlapGround(a, g);
        if (a.Kind == ShapeKind.Ground) return OverlapGround(b, g);
        if (a.Kind == ShapeKind.Sphere) { SphereVsShape(b, g, a.Center, a.Radius, out _, out float d, out _); return d >= 0f; }
        if (b.Kind == ShapeKind.Sphere) { SphereVsShape(a, g, b.Center, b.Radius, out _, out float d, out _); return d >= 0f; }
        if (a.Kind == ShapeKind.Capsule && b.Kind == ShapeKind.Capsule)
        {
            ClosestSegmentSegment(a.SegA, a.SegB, b.SegA, b.SegB, out var c1, out var c2);
            float rr = a.Radius + b.Radius;
            return Vector3.DistanceSquared(c1, c2) <= rr * rr;
        }
        if (a.Kind == ShapeKind.Capsule) { SegmentBoxClosestParam(b, a.SegA, a.SegB, out float d2); return d2 <= a.Radius * a.Radius; }
        if (b.Kind == ShapeKind.Capsule) { SegmentBoxClosestParam(a, b.SegA, b.SegB, out float d2); return d2 <= b.Radius * b.Radius; }
        return BoxBoxSat(a, b, out _, out float pen) && pen >= 0f;
    }

    /// <summary>
    /// Compares heights straight down at chosen points: under a sphere's centre, under a capsule's
    /// two ends, and at a box's corners until one is on or under the ground. Two grounds do not
    /// overlap.
    /// </summary>
    public static bool OverlapGround(in WorldShape s, in GroundSurface g)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                return s.Center.Y - s.Radius <= g.At(s.Center.X, s.Center.Z);
            case ShapeKind.Capsule:
            {
                Vector3 a = s.SegA, b = s.SegB;
                return a.Y - s.Radius <= g.At(a.X, a.Z) || b.Y - s.Radius <= g.At(b.X, b.Z);
            }
            case ShapeKind.Box:
                for (int i = 0; i < 8; i++)
                {
                    Vector3 p = s.Corner(i);
                    if (p.Y <= g.At(p.X, p.Z)) return true;
                }
                return false;
            default: return false;
        }
    }

    /// <summary>Whether a segment passes within r of a shape.</summary>
    public static bool SegmentNear(in WorldShape s, in GroundSurface g, Vector3 a, Vector3 b, float r)
    {
        // Treats the segment as a capsule of radius r: round shapes add their radius to r, a box
        // compares the distance with r alone.
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
            {
                Vector3 q = ClosestOnSegment(a, b, s.Center, out _);
                float rr = s.Radius + r;
                return Vector3.DistanceSquared(q, s.Center) <= rr * rr;
            }
            case ShapeKind.Capsule:
            {
                ClosestSegmentSegment(a, b, s.SegA, s.SegB, out var c1, out var c2);
                float rr = s.Radius + r;
                return Vector3.DistanceSquared(c1, c2) <= rr * rr;
            }
            case ShapeKind.Box:
            {
                SegmentBoxClosestParam(s, a, b, out float d2);
                return d2 <= r * r;
            }
            default:
            {
                // The ground is sampled under both ends and the middle, with r taken as a vertical
                // allowance.
                if (a.Y - r <= g.At(a.X, a.Z) || b.Y - r <= g.At(b.X, b.Z)) return true;
                Vector3 m = 0.5f * (a + b);
                return m.Y - r <= g.At(m.X, m.Z);
            }
        }
    }

    /// <summary>
    /// Separating-axis test of two boxes. Returns false when separated; otherwise the axis of least
    /// overlap (pointing from b towards a) and the overlap along it. Face axes are preferred to edge
    /// axes of nearly the same overlap, which keeps resting contacts on faces.
    /// </summary>
    public static bool BoxBoxSat(in WorldShape a, in WorldShape b, out Vector3 axis, out float penetration, float allowGap = 0f)
    {
        // Tries 15 axes: b's three face normals, a's three, then the nine cross products of their
        // edges. The three groups keep separate minima so that the choice at the end can favour
        // faces.
        Vector3 t = a.Center - b.Center;
        float penA = float.PositiveInfinity, penB = float.PositiveInfinity, penE = float.PositiveInfinity;
        Vector3 axisA = Vector3.UnitY, axisB = Vector3.UnitY, axisE = Vector3.UnitY;
        for (int i = 0; i < 15; i++)
        {
            Vector3 l;
            if (i < 3) l = i == 0 ? b.AxisX : i == 1 ? b.AxisY : b.AxisZ;
            else if (i < 6) l = i == 3 ? a.AxisX : i == 4 ? a.AxisY : a.AxisZ;
            else
            {
                int ia = (i - 6) / 3, ib = (i - 6) % 3;
                Vector3 ea = ia == 0 ? a.AxisX : ia == 1 ? a.AxisY : a.AxisZ;
                Vector3 eb = ib == 0 ? b.AxisX : ib == 1 ? b.AxisY : b.AxisZ;
                l = Vector3.Cross(ea, eb);
                float len = l.Length();
                // Parallel edges have a vanishing cross product, and the face axes already cover
                // that direction.
                if (len < 1e-4f) continue;
                l /= len;
            }
            float dist = Vector3.Dot(t, l);
            // Sum of the half extents along l minus the distance of the centres: 1 + 1 - 1.8 = 0.2
            // of overlap.
            float pen = a.BoxProjection(l) + b.BoxProjection(l) - MathF.Abs(dist);
            // One axis with a gap wider than allowGap proves the boxes apart. With a positive
            // allowGap the method can return true with a negative penetration for boxes that are
            // merely near.
            if (pen < -allowGap) { axis = default; penetration = pen; return false; }
            Vector3 dir = dist >= 0f ? l : -l;
            if (i < 3) { if (pen < penB) { penB = pen; axisB = dir; } }
            else if (i < 6) { if (pen < penA) { penA = pen; axisA = dir; } }
            else if (pen < penE) { penE = pen; axisE = dir; }
        }
        // b's face is the reference unless a's face or an edge pair is clearly shallower: a tilt of the
        // body must not tilt the normal it rests on.
        axis = axisB; penetration = penB;
        // With b's overlap at 0.2, a's face must be below 0.185 to replace it. The edge axis is
        // then held against the winner so far, with a wider margin.
        if (penA < penetration * 0.95f - 0.005f) { axis = axisA; penetration = penA; }
        if (penE < penetration * 0.95f - 0.01f) { axis = axisE; penetration = penE; }
        return true;
    }

    // ================= contacts of a body's shape =================

    /// <summary>
    /// Contacts of shape a (a body's) against shape b, written into buffer; counts contacts no
    /// farther apart than margin. Normals point from b towards a.
    /// </summary>
    public static int Contacts(in WorldShape a, in WorldShape b, in GroundSurface g, float margin, Span<ContactPoint> buf)
    {
        // Counts what is written to buf; contacts that do not fit are dropped, so those added
        // first have priority. A ground as shape a yields none.
        int n = 0;
        switch (a.Kind)
        {
            case ShapeKind.Sphere:
                AddSphere(b, g, a.Center, a.Radius, margin, buf, ref n);
                break;
            case ShapeKind.Capsule:
            {
                Vector3 pa = a.SegA, pb = a.SegB;
                AddSphere(b, g, pa, a.Radius, margin, buf, ref n);
                // Without a segment length the two ends coincide, and a second contact would
                // repeat the first.
                if (a.HalfSegment > 1e-5f) AddSphere(b, g, pb, a.Radius, margin, buf, ref n);
                if (b.Kind != ShapeKind.Ground && a.HalfSegment > 1e-5f)
                {
                    float s;
                    if (b.Kind == ShapeKind.Box) s = SegmentBoxClosestParam(b, pa, pb, out _);
                    else if (b.Kind == ShapeKind.Capsule)
                    {
                        ClosestSegmentSegment(pa, pb, b.SegA, b.SegB, out var c1, out _);
                        ClosestOnSegment(pa, pb, c1, out s);
                    }
                    else ClosestOnSegment(pa, pb, b.Center, out s);
                    // The middle contact catches a capsule lying across an edge or another
                    // capsule, where both ends may be clear. Close to an end it would nearly
                    // duplicate that end's contact.
                    if (s > 0.05f && s < 0.95f) AddSphere(b, g, pa + (pb - pa) * s, a.Radius, margin, buf, ref n);
                }
                break;
            }
            case ShapeKind.Box:
                switch (b.Kind)
                {
                    case ShapeKind.Sphere:
                        AddSphereReversed(a, g, b.Center, b.Radius, margin, buf, ref n);
                        break;
                    case ShapeKind.Capsule:
                    {
                        Vector3 pa = b.SegA, pb = b.SegB;
                        // The nearest point is added first to have first claim on the buffer; each
                        // end follows unless the nearest point is already about there.
                        float s = SegmentBoxClosestParam(a, pa, pb, out _);
                        AddSphereReversed(a, g, pa + (pb - pa) * s, b.Radius, margin, buf, ref n);
                        if (s > 0.05f) AddSphereReversed(a, g, pa, b.Radius, margin, buf, ref n);
                        if (s < 0.95f) AddSphereReversed(a, g, pb, b.Radius, margin, buf, ref n);
                        break;
                    }
                    case ShapeKind.Box:
                        BoxBox(a, b, margin, buf, ref n);
                        break;
                    default:
                        for (int i = 0; i < 8; i++)
                        {
                            Vector3 p = a.Corner(i);
                            float h = g.At(p.X, p.Z);
                            // Depth is negative for a corner within margin above the ground, and
                            // gn.Y turns the vertical distance into one along the normal.
                            if (p.Y - h > margin) continue;
                            Vector3 gn = g.NormalAt(p.X, p.Z);
                            if (n < buf.Length) buf[n++] = new ContactPoint { Point = p, Normal = gn, Depth = (h - p.Y) * gn.Y };
                        }
                        break;
                }
                break;
        }
        return n;
    }

    private static void AddSphere(in WorldShape b, in GroundSurface g, Vector3 c, float r, float margin, Span<ContactPoint> buf, ref int n)
    {
        SphereVsShape(b, g, c, r, out var normal, out float depth, out var point);
        // A positive margin admits contacts shortly before touch, with a negative depth. Here the
        // point lies on b's surface.
        if (depth < -margin || n >= buf.Length) return;
        buf[n++] = new ContactPoint { Point = point, Normal = normal, Depth = depth };
    }

    /// <summary>A sphere of the other shape against the body's box: the normal is turned to point into the body's side.</summary>
    private static void AddSphereReversed(in WorldShape box, in GroundSurface g, Vector3 c, float r, float margin, Span<ContactPoint> buf, ref int n)
    {
        // The roles are swapped: the box is the body's shape, so the point lies on the body's
        // surface and the normal needs its sign turned to lead from b towards a.
        SphereVsShape(box, g, c, r, out var normal, out float depth, out var point);
        if (depth < -margin || n >= buf.Length) return;
        buf[n++] = new ContactPoint { Point = point, Normal = -normal, Depth = depth };
    }

    private static void BoxBox(in WorldShape a, in WorldShape b, float margin, Span<ContactPoint> buf, ref int n)
    {
        if (!BoxBoxSat(a, b, out Vector3 axis, out float pen, margin)) return;
        // Along the axis, maxB is b's far side towards a, and the next line finds a's near side
        // towards b. Their difference equals pen, so capping a corner's depth with pen takes off
        // no more than rounding. With maxB = 1, a corner of a at 0.95 is 0.05 deep.
        float maxB = Vector3.Dot(axis, b.Center) + b.BoxProjection(axis);
        float minA = Vector3.Dot(axis, a.Center) - a.BoxProjection(axis);
        int start = n;
        for (int i = 0; i < 8 && n < buf.Length; i++)
        {
            Vector3 p = a.Corner(i);
            // Being past b's face along the axis is not enough; the corner must also be within b
            // sideways, or a box overhanging another would get contacts in the air.
            if (!InsideBox(b, p, margin)) continue;
            float depth = maxB - Vector3.Dot(axis, p);
            if (depth >= -margin) buf[n++] = new ContactPoint { Point = p, Normal = axis, Depth = MathF.Min(depth, pen) };
        }
        for (int i = 0; i < 8 && n < buf.Length; i++)
        {
            Vector3 p = b.Corner(i);
            if (!InsideBox(a, p, margin)) continue;
            float depth = Vector3.Dot(axis, p) - minA;
            if (depth >= -margin) buf[n++] = new ContactPoint { Point = p, Normal = axis, Depth = MathF.Min(depth, pen) };
        }
        // Corner contacts suffice when there are any. Two edges that cross have no corner inside
        // the other box and need the single contact below.
        if (n > start || n >= buf.Length) return;
        // Edge against edge: one contact between the two boxes' nearest features.
        Vector3 pa = SupportCentroid(a, -axis), pb = SupportCentroid(b, axis);
        // Each support point is the middle of the feature facing the other box, and the contact is
        // put halfway between them.
        buf[n++] = new ContactPoint { Point = 0.5f * (pa + pb), Normal = axis, Depth = pen };
    }

    private static bool InsideBox(in WorldShape s, Vector3 p, float margin)
    {
        Vector3 l = s.ToLocal(p);
        return MathF.Abs(l.X) <= s.Half.X + margin && MathF.Abs(l.Y) <= s.Half.Y + margin && MathF.Abs(l.Z) <= s.Half.Z + margin;
    }

    /// <summary>The middle of the box's feature (corner, edge or face) farthest along dir.</summary>
    private static Vector3 SupportCentroid(in WorldShape s, Vector3 dir)
    {
        Vector3 l = new(Vector3.Dot(dir, s.AxisX), Vector3.Dot(dir, s.AxisY), Vector3.Dot(dir, s.AxisZ));
        const float tol = 0.02f;
        // An axis almost at right angles to dir, within about 1.1 degrees, adds nothing, which
        // centres the point along it. With half sizes of 1, dir (0, 1, 0) gives the middle of the
        // top face and (0.7, 0.7, 0) the middle of an edge, (1, 1, 0).
        float x = MathF.Abs(l.X) < tol ? 0f : MathF.Sign(l.X) * s.Half.X;
        float y = MathF.Abs(l.Y) < tol ? 0f : MathF.Sign(l.Y) * s.Half.Y;
        float z = MathF.Abs(l.Z) < tol ? 0f : MathF.Sign(l.Z) * s.Half.Z;
        return s.Center + s.AxisX * x + s.AxisY * y + s.AxisZ * z;
    }

    // ================= boxes of points =================

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool AabbOverlap(Vector3 aMin, Vector3 aMax, Vector3 bMin, Vector3 bMax) =>
        aMin.X <= bMax.X && aMax.X >= bMin.X && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y && aMin.Z <= bMax.Z && aMax.Z >= bMin.Z;
}
