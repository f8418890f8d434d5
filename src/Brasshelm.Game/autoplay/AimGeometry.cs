using System.Numerics;
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Game.Autoplay;

/// <summary>Angles the built-in players aim by: headings and pitches of directions, in degrees.</summary>
internal static class AimGeometry
{
    public static float Angle(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * Euler.Rad2Deg;

    /// <summary>Heading (turning right positive) and pitch (looking down positive) of a direction.</summary>
    public static (float Yaw, float Pitch) Angles(Vector3 d)
    {
        float flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        return (MathF.Atan2(d.X, d.Z) * Euler.Rad2Deg, MathF.Atan2(-d.Y, flat) * Euler.Rad2Deg);
    }

    /// <summary>How far the camera must still turn to look at the point.</summary>
    public static (float Yaw, float Pitch) Error(Camera cam, Vector3 point)
    {
        var (ty, tp) = Angles(point - cam.Obj.Position);
        var (cy, cp) = Angles(cam.Obj.Forward);
        return (Euler.DeltaAngle(cy, ty), tp - cp);
    }
}
