using System.Numerics;

namespace Brasshelm.Platform.Physics;

/// <summary>
/// A ground that meets rays itself over a rectangle of (x, z), such as a heightfield's triangles,
/// instead of the world marching over its height function. Outside the rectangle rays march over
/// <see cref="HeightAt"/> as over any terrain. The world calls it from the thread that steps it.
/// </summary>
public interface IGroundField
{
    /// <summary>The ground's height at (x, z), inside the rectangle and out.</summary>
    float HeightAt(float x, float z);

    /// <summary>Corners of the rectangle (x, z) that <see cref="Raycast"/> answers for.</summary>
    Vector2 FieldMin { get; }
    Vector2 FieldMax { get; }

    /// <summary>
    /// The first point where the ray from <paramref name="origin"/> (inside the rectangle) along the
    /// unit <paramref name="direction"/> meets the ground within <paramref name="maxDistance"/> (finite,
    /// no further than the rectangle's edge); false when it does not, or when the origin is below the ground.
    /// </summary>
    bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal);
}
