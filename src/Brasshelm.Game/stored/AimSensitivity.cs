
namespace Brasshelm.Game.Stored;

/// <summary>
/// How far the aim turns for one unit of motion (a pixel of the captured mouse or of the finger's
/// drag) at a field of view, before the player's sensitivity: the mouse look, the built-in player
/// and the settings' cm-per-turn readout all take it from here, so they agree in either mode.
/// </summary>
public static class AimSensitivity
{
    /// <summary>The unscoped field of view, at which both modes give the same figure.</summary>
    public const float NormalFov = 60f;

    /// <summary>Degrees per unit at <paramref name="fov"/> in the stored mode.</summary>
    public static float DegreesPerUnit(float fov) => DegreesPerUnit(fov, PlayerSettings.ScopeSensitivity);

    /// <summary>
    /// By field of view, fov / 600 (the narrower the scope, the slower). Same at every zoom: the
    /// normal figure scaled by the ratio of the tangents of the half fields of view, so a unit moves
    /// the view the same share of the screen whatever the zoom.
    /// </summary>
    public static float DegreesPerUnit(float fov, ScopeSensitivity mode) => mode == ScopeSensitivity.SameAtEveryZoom
        ? NormalFov / 600f * MathF.Tan(fov * 0.5f * MathF.PI / 180f) / MathF.Tan(NormalFov * 0.5f * MathF.PI / 180f)
        : fov / 600f;

    /// <summary>Centimetres of mouse travel for a full turn at <paramref name="fov"/>, with the player's sensitivity and the mouse's counts per inch.</summary>
    public static float CmPer360(float fov, float sensitivity, int cpi, ScopeSensitivity mode) =>
        360f / (DegreesPerUnit(fov, mode) * sensitivity) / cpi * 2.54f;

    /// <summary>The scope's narrowest field of view at a rifle's zoom level: the rifle sets 40 - (zoom * 5 + 15) degrees at the top of the zoom slider.</summary>
    public static float NarrowestScopeFov(int zoomLevel) => 40f - (zoomLevel * 5 + 15);
}
