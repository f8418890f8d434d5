using System.Numerics;

namespace Brasshelm.Platform.Navigation;

/// <summary>A rectangle of the ground plane (world X and Z) that limits where agents' centres may go.</summary>
public readonly record struct NavBounds(float MinX, float MinZ, float MaxX, float MaxZ)
{
    public float SizeX => MaxX - MinX;
    public float SizeZ => MaxZ - MinZ;

    /// <summary>A rectangle of the given size (X, Z) around a centre; the centre's Y is ignored.</summary>
    public static NavBounds FromCenter(Vector3 center, float sizeX, float sizeZ) =>
        new(center.X - sizeX * 0.5f, center.Z - sizeZ * 0.5f, center.X + sizeX * 0.5f, center.Z + sizeZ * 0.5f);

    public bool Contains(Vector3 p) => p.X >= MinX && p.X <= MaxX && p.Z >= MinZ && p.Z <= MaxZ;
}

public enum NavObstacleShape { Box, Circle }

/// <summary>
/// Something agents cannot walk through, as its footprint on the ground: a box turned about the
/// vertical axis, or a circle. The game turns its buildings and cover into these; the area grows
/// each one by the agents' radius.
/// </summary>
public readonly struct NavObstacle
{
    private NavObstacle(NavObstacleShape shape, float x, float z, float halfX, float halfZ, float yaw, float radius)
    {
        Shape = shape; CenterX = x; CenterZ = z; HalfX = halfX; HalfZ = halfZ; Yaw = yaw; Radius = radius;
    }

    public NavObstacleShape Shape { get; }
    public float CenterX { get; }
    public float CenterZ { get; }
    /// <summary>Half size along the box's own X axis.</summary>
    public float HalfX { get; }
    /// <summary>Half size along the box's own Z axis.</summary>
    public float HalfZ { get; }
    /// <summary>Turn of the box about Y in degrees (positive turns right, as an object's Y angle).</summary>
    public float Yaw { get; }
    public float Radius { get; }

    /// <summary>A box footprint: <paramref name="halfExtents"/> X and Z are its half sizes, Y is ignored.</summary>
    public static NavObstacle Box(Vector3 center, Vector3 halfExtents, float yawDegrees = 0f) =>
        new(NavObstacleShape.Box, center.X, center.Z, MathF.Abs(halfExtents.X), MathF.Abs(halfExtents.Z), yawDegrees, 0f);

    public static NavObstacle Circle(Vector3 center, float radius) =>
        new(NavObstacleShape.Circle, center.X, center.Z, 0f, 0f, 0f, MathF.Abs(radius));

    public override string ToString() => Shape == NavObstacleShape.Box
        ? $"box at ({CenterX:0.##}, {CenterZ:0.##}) half ({HalfX:0.##}, {HalfZ:0.##}) yaw {Yaw:0.#}"
        : $"circle at ({CenterX:0.##}, {CenterZ:0.##}) radius {Radius:0.##}";
}

/// <summary>Where a walk along the area stopped.</summary>
public struct NavHit
{
    /// <summary>Whether the way was blocked (an obstacle or the edge of the area).</summary>
    public bool Hit;
    /// <summary>The last free point (the end of the line when nothing blocked it), on the ground.</summary>
    public Vector3 Position;
    /// <summary>The blocking edge's outward direction in the ground plane (zero when nothing blocked).</summary>
    public Vector3 Normal;
    /// <summary>Distance walked in the ground plane.</summary>
    public float Distance;
}

/// <summary>How a path relates to what was asked.</summary>
public enum NavPathStatus
{
    /// <summary>The path leads to the destination (or to the nearest free point when it lies in an obstacle).</summary>
    Complete,
    /// <summary>The destination cannot be reached; the path leads to the reachable point nearest to it.</summary>
    Partial,
    /// <summary>No path.</summary>
    Invalid,
}
