namespace Brasshelm.Desktop.Rendering;

/// <summary>
/// The sums behind what the renderer leaves out or draws lighter: how far exponential fog hides a
/// thing, how big a thing looks on the 1280 x 800 reference screen, and which level of detail a
/// round part or a piece of a big surface gets.
/// </summary>
public static class Visibility
{
    /// <summary>
    /// Fog share of a colour at which it is within one 8-bit step of the fog colour even for the
    /// strongest contrast (1 - 1/255 fog): from there on a fogged thing is lost in the fog.
    /// </summary>
    public const float FogLost = 1f - 1f / 255f;

    /// <summary>What is left of a colour after <paramref name="distance"/> of fog: exp(-density d).</summary>
    public static float FogKeep(float density, float distance) =>
        density <= 0f ? 1f : MathF.Exp(-density * MathF.Max(0f, distance));

    /// <summary>Distance beyond which fog of this density hides everything (<see cref="FogLost"/>); infinite without fog.</summary>
    public static float FogCullDistance(float density) =>
        density <= 0f ? float.PositiveInfinity : MathF.Log(1f / (1f - FogLost)) / density;

    /// <summary>Pixels that one world unit covers at distance 1, for a vertical field of view over a screen of <paramref name="screenHeight"/> pixels.</summary>
    public static float PixelsAtUnitDistance(float fovYDegrees, float screenHeight) =>
        screenHeight * 0.5f / MathF.Tan(Math.Clamp(fovYDegrees, 0.1f, 179f) * 0.5f * MathF.PI / 180f);

    /// <summary>Pixels covered by a length <paramref name="size"/> at view depth <paramref name="depth"/> (never nearer than <paramref name="near"/>).</summary>
    public static float ProjectedPixels(float size, float depth, float pixelsAtUnitDistance, float near) =>
        size * pixelsAtUnitDistance / MathF.Max(depth, MathF.Max(near, 1e-4f));

    /// <summary>
    /// Round parts whose radius covers at least this many pixels get the near meshes (12 sides); the
    /// far ones (6 sides) stray from a circle by 0.13 of the radius, about half a pixel here.
    /// </summary>
    public const float NearRoundPixels = 4f;
    /// <summary>Below this radius in pixels round parts get the four-sided stand-ins (0.29 of the radius off, under half a pixel).</summary>
    public const float TinyRoundPixels = 1.5f;

    /// <summary>The level of detail (0 near, 1 far, 2 tiny) for a round part of this radius in pixels.</summary>
    public static int RoundLod(float radiusPixels) =>
        radiusPixels >= NearRoundPixels ? 0 : radiusPixels >= TinyRoundPixels ? 1 : 2;

    /// <summary>
    /// How far, in pixels, a lighter version of a surface may stray from the full one. Fog dims the
    /// difference: what is left of the contrast after the fog counts.
    /// </summary>
    public const float SurfaceErrorPixels = 0.5f;

    /// <summary>
    /// Whether a lighter version of a surface, <paramref name="error"/> world units off the full one,
    /// passes for it: <paramref name="pixelsPerUnit"/> is at the surface's nearest point,
    /// <paramref name="fogKeep"/> what the fog leaves of its contrast there.
    /// </summary>
    public static bool LightEnough(float error, float pixelsPerUnit, float fogKeep) =>
        error * pixelsPerUnit * Math.Clamp(fogKeep, 0f, 1f) <= SurfaceErrorPixels;
}
