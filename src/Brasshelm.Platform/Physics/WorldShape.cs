using System.Numerics;
using System.Runtime.CompilerServices;

namespace Brasshelm.Platform.Physics;

internal enum ShapeKind : byte { Sphere, Box, Capsule, Ground }

/// <summary>
/// A collider's shape in world space, recomputed when its object moves. Boxes keep their three
/// world axes rather than a quaternion so that point transforms are three dot products.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    /// <summary>Sphere and capsule radius.</summary>
    public float Radius;
    /// <summary>Box axes (unit, world).</summary>
    public Vector3 AxisX, AxisY, AxisZ;
    /// <summary>Box half extents along its axes.</summary>
    public Vector3 Half;
    /// <summary>Capsule axis (unit, world).</summary>
    public Vector3 Axis;
    /// <summary>Capsule: half length of the segment between the centres of its end spheres.</summary>
    public float HalfSegment;
    /// <summary>Tight world bounds.</summary>
    public Vector3 Min, Max;

    public readonly Vector3 SegA => Center - Axis * HalfSegment;
    public readonly Vector3 SegB => Center + Axis * HalfSegment;

    public static WorldShape Sphere(Vector3 c, float r)
    {
        var s = new WorldShape { Kind = ShapeKind.Sphere, Center = c, Radius = r };
        s.Min = c - new Vector3(r);
        s.Max = c + new Vector3(r);
        return s;
    }

    public static WorldShape Box(Vector3 c, Quaternion q, Vector3 half)
    {
        var s = new WorldShape
        {
            Kind = ShapeKind.Box, Center = c, Half = half,
            AxisX = Vector3.Transform(Vector3.UnitX, q),
            AxisY = Vector3.Transform(Vector3.UnitY, q),
            AxisZ = Vector3.Transform(Vector3.UnitZ, q),
        };
        var ext = Vector3.Abs(s.AxisX) * half.X + Vector3.Abs(s.AxisY) * half.Y + Vector3.Abs(s.AxisZ) * half.Z;
        s.Min = c - ext;
        s.Max = c + ext;
        return s;
    }

    public static WorldShape Capsule(Vector3 c, Vector3 axis, float halfSegment, float r)
    {
        var s = new WorldShape { Kind = ShapeKind.Capsule, Center = c, Axis = axis, HalfSegment = halfSegment, Radius = r };
        var ext = Vector3.Abs(axis) * halfSegment + new Vector3(r);
        s.Min = c - ext;
        s.Max = c + ext;
        return s;
    }

    /// <summary>Radius used to sweep a moving shape between two steps: small enough never to report a touch the shape could not make.</summary>
    public readonly float SweepRadius => Kind switch
    {
        ShapeKind.Box => MathF.Min(Half.X, MathF.Min(Half.Y, Half.Z)),
        _ => Radius,
    };

    public readonly bool SamePose(in WorldShape o) =>
        Center == o.Center && Kind == o.Kind && Radius == o.Radius && HalfSegment == o.HalfSegment &&
        Axis == o.Axis && AxisX == o.AxisX && AxisY == o.AxisY && Half == o.Half;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Vector3 ToLocal(Vector3 p)
    {
        var d = p - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Vector3 ToWorldDir(Vector3 l) => AxisX * l.X + AxisY * l.Y + AxisZ * l.Z;

    public readonly Vector3 Corner(int i) => Center
        + AxisX * ((i & 1) != 0 ? Half.X : -Half.X)
        + AxisY * ((i & 2) != 0 ? Half.Y : -Half.Y)
        + AxisZ * ((i & 4) != 0 ? Half.Z : -Half.Z);

    /// <summary>Half the extent of a box along a world direction.</summary>
    public readonly float BoxProjection(Vector3 n) =>
        Half.X * MathF.Abs(Vector3.Dot(AxisX, n)) + Half.Y * MathF.Abs(Vector3.Dot(AxisY, n)) + Half.Z * MathF.Abs(Vector3.Dot(AxisZ, n));
}

/// <summary>One contact between a body's shape (A) and another shape (B). The normal points from B towards A.</summary>
internal struct ContactPoint
{
    public Vector3 Point;
    public Vector3 Normal;
    /// <summary>Positive when the shapes overlap, negative when they are that far apart.</summary>
    public float Depth;
}
