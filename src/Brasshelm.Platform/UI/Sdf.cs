using System.Numerics;

namespace Brasshelm.Platform.UI;

/// <summary>A signed distance: negative inside the shape, positive outside, in the painter's units.</summary>
public delegate float Sdf(Vector2 p);

/// <summary>Shapes as signed distance functions, and ways to combine them. Angles in degrees, y down.</summary>
public static class Shapes
{
    public static Sdf Circle(Vector2 c, float r) => p => Vector2.Distance(p, c) - r;

    /// <summary>A box of half size <paramref name="half"/> with corners rounded by <paramref name="radius"/>.</summary>
    public static Sdf Box(Vector2 c, Vector2 half, float radius = 0f)
    {
        radius = MathF.Min(radius, MathF.Min(half.X, half.Y));
        return p =>
        {
            var q = Vector2.Abs(p - c) - half + new Vector2(radius);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        };
    }

    /// <summary>A stroke from a to b with round ends.</summary>
    public static Sdf Segment(Vector2 a, Vector2 b, float r) => p => SegmentDistance(p, a, b) - r;

    /// <summary>A closed polygon, convex or not, in either winding.</summary>
    public static Sdf Polygon(params Vector2[] v)
    {
        var pts = (Vector2[])v.Clone();
        return p =>
        {
            float d = Vector2.DistanceSquared(p, pts[0]);
            float s = 1f;
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i, i++)
            {
                Vector2 e = pts[j] - pts[i], w = p - pts[i];
                float t = Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
                d = MathF.Min(d, (w - e * t).LengthSquared());
                bool c1 = p.Y >= pts[i].Y, c2 = p.Y < pts[j].Y, c3 = e.X * w.Y > e.Y * w.X;
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
            }
            return s * MathF.Sqrt(d);
        };
    }

    public static Sdf Ring(Vector2 c, float r, float halfWidth) => p => MathF.Abs(Vector2.Distance(p, c) - r) - halfWidth;

    /// <summary>Part of a ring from <paramref name="fromDeg"/> clockwise to <paramref name="toDeg"/> (0 right, 90 down), round ends.</summary>
    public static Sdf Arc(Vector2 c, float r, float halfWidth, float fromDeg, float toDeg)
    {
        float span = ((toDeg - fromDeg) % 360f + 360f) % 360f;
        Vector2 a = c + Dir(fromDeg) * r, b = c + Dir(fromDeg + span) * r;
        return p =>
        {
            var d = p - c;
            float ang = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
            float rel = ((ang - fromDeg) % 360f + 360f) % 360f;
            if (rel <= span) return MathF.Abs(d.Length() - r) - halfWidth;
            return MathF.Min(Vector2.Distance(p, a), Vector2.Distance(p, b)) - halfWidth;
        };
    }

    /// <summary>A star of <paramref name="points"/> tips; the first tip points along <paramref name="rotationDeg"/> (-90 is up).</summary>
    public static Sdf Star(Vector2 c, float outer, float inner, int points = 5, float rotationDeg = -90f) =>
        Polygon(StarPoints(c, outer, inner, points, rotationDeg));

    public static Vector2[] StarPoints(Vector2 c, float outer, float inner, int points, float rotationDeg)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
            v[i] = c + Dir(rotationDeg + i * 180f / points) * (i % 2 == 0 ? outer : inner);
        return v;
    }

    /// <summary>A heart whose bottom tip is at <paramref name="tip"/> and whose height is about 1.1 x <paramref name="scale"/>.</summary>
    public static Sdf Heart(Vector2 tip, float scale) => p =>
    {
        // exact heart with its tip at the origin and y up
        var q = new Vector2(MathF.Abs(p.X - tip.X) / scale, (tip.Y - p.Y) / scale);
        float d;
        if (q.Y + q.X > 1f) d = Vector2.Distance(q, new Vector2(0.25f, 0.75f)) - MathF.Sqrt(2f) / 4f;
        else
        {
            float m = 0.5f * MathF.Max(q.X + q.Y, 0f);
            d = MathF.Sqrt(MathF.Min(Vector2.DistanceSquared(q, new Vector2(0, 1)), Vector2.DistanceSquared(q, new Vector2(m, m)))) * MathF.Sign(q.X - q.Y);
        }
        return d * scale;
    };

    /// <summary>An ellipse (the distance is approximate away from the edge, exact enough for edges).</summary>
    public static Sdf Ellipse(Vector2 c, Vector2 radii) => p =>
    {
        var q = (p - c) / radii;
        float k = q.Length();
        if (k < 1e-6f) return -MathF.Min(radii.X, radii.Y);
        // first-order correction by the gradient's length
        var g = q / (radii * k);
        return (k - 1f) / MathF.Max(g.Length(), 1e-6f);
    };

    // ---- combining ----

    public static Sdf Union(params Sdf[] shapes) => p =>
    {
        float d = float.MaxValue;
        foreach (var s in shapes) d = MathF.Min(d, s(p));
        return d;
    };

    public static Sdf Intersect(Sdf a, Sdf b) => p => MathF.Max(a(p), b(p));
    public static Sdf Subtract(Sdf a, Sdf cut) => p => MathF.Max(a(p), -cut(p));
    /// <summary>Grows the shape by <paramref name="amount"/> (shrinks when negative), rounding its corners.</summary>
    public static Sdf Grow(Sdf s, float amount) => p => s(p) - amount;
    /// <summary>The shape's rim, <paramref name="halfWidth"/> to each side of its edge.</summary>
    public static Sdf Outline(Sdf s, float halfWidth) => p => MathF.Abs(s(p)) - halfWidth;
    public static Sdf Move(Sdf s, Vector2 by) => p => s(p - by);

    public static Sdf Rotate(Sdf s, float degrees, Vector2 about = default)
    {
        float r = -degrees * MathF.PI / 180f;
        float cos = MathF.Cos(r), sin = MathF.Sin(r);
        return p =>
        {
            var d = p - about;
            return s(about + new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos));
        };
    }

    public static Sdf Scale(Sdf s, float k, Vector2 about = default) => p => s(about + (p - about) / k) * k;

    /// <summary>Points above <paramref name="y"/> (smaller y).</summary>
    public static Sdf Above(float y) => p => p.Y - y;
    public static Sdf LeftOf(float x) => p => p.X - x;

    public static Vector2 Dir(float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Cos(r), MathF.Sin(r));
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 pa = p - a, ba = b - a;
        float len = Vector2.Dot(ba, ba);
        float h = len < 1e-12f ? 0f : Math.Clamp(Vector2.Dot(pa, ba) / len, 0f, 1f);
        return (pa - ba * h).Length();
    }
}
