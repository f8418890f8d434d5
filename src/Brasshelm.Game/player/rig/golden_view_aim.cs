using System.Numerics;
using Brasshelm.Platform;


namespace Brasshelm.Game.Player.Rig;

/// <summary>
/// One of the golden bullet's extra views (`cam_object01`): it rides at a fixed place beside the
/// bullet and aims between the bullet and the target, so that both are in the picture.
/// </summary>
public sealed class golden_view_aim : Script
{
    public golden_effect_controller? effect;
    /// <summary>Where the view rides, in the bullet's own frame (the bullet faces the target).</summary>
    public Vector3 offset;
    /// <summary>0 looks at the bullet, 1 at the target.</summary>
    public float target_share = 0.5f;

    protected override void LateUpdate()
    {
        if (effect == null || effect.IsDestroyed) return;
        Obj.Position = effect.Obj.TransformPoint(offset);
        Obj.Rotation = Between(Obj.Position, effect.Position, effect.final_target, target_share);
    }

    /// <summary>A view from <paramref name="from"/> turned the given share of the angle from the bullet towards the target.</summary>
    public static Quaternion Between(Vector3 from, Vector3 bullet, Vector3? target, float share)
    {
        var toBullet = bullet - from;
        if (toBullet.LengthSquared() < 1e-8f) toBullet = Vector3.UnitZ;
        var look = Vector3.Normalize(toBullet);
        if (target is { } t && (t - from).LengthSquared() > 1e-6f)
        {
            var toTarget = Vector3.Normalize(t - from);
            var mix = Vector3.Lerp(look, toTarget, Math.Clamp(share, 0f, 1f));
            if (mix.LengthSquared() > 1e-6f) look = Vector3.Normalize(mix);
        }
        return Euler.LookRotation(look, Vector3.UnitY);
    }
}
