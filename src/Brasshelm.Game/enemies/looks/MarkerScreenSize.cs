using System.Numerics;
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Game.Enemies.Looks;

/// <summary>
/// Grows the marker over a far soldier so that it stands at least <see cref="MinPixels"/> tall on the
/// reference screen through the main camera, whatever its field of view; a near marker keeps its own size.
/// </summary>
public sealed class MarkerScreenSize : Script
{
    /// <summary>Readable at a glance, yet small beside the HUD's icons.</summary>
    public const float MinPixels = 14f;

    protected override void LateUpdate()
    {
        var cam = Camera.Main;
        float k = cam == null ? 1f : ScaleAt(Vector3.Distance(cam.Obj.Position, Obj.Position), cam.FieldOfView);
        Obj.LocalScale = new Vector3(k);
    }

    /// <summary>
    /// The scale at a distance: measured along the line of sight rather than the view's axis, which
    /// errs towards larger off the centre of the view, never smaller.
    /// </summary>
    public static float ScaleAt(float distance, float fieldOfView)
    {
        float pixelsPerUnit = Camera.ReferenceHeight / (2f * MathF.Tan(fieldOfView * 0.5f * Euler.Deg2Rad) * MathF.Max(distance, 0.01f));
        return MathF.Max(1f, MinPixels / (EnemyLooks.MarkerHeight * pixelsPerUnit));
    }
}
