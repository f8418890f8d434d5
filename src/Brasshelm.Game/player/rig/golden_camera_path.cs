using System.Numerics;
using Brasshelm.Platform;
using Brasshelm.Platform.Animation;


namespace Brasshelm.Game.Player.Rig;

/// <summary>
/// The golden bullet camera's clip "cam_anim2" as a path around the bullet: from beside it, looking
/// at its nose, round to behind it, looking past it at the target, so that the soldier is in the
/// picture for the rest of the ride. Only while the camera rides on the bullet.
/// </summary>
public class golden_camera_path : Script
{
    public ClipAnimation? clips;
    public golden_effect_controller? effect;
    public Vector3 side = new(0.3f, 0.05f, 0.06f);
    public Vector3 behind = new(0.05f, 0.07f, -0.42f);
    /// <summary>Clip seconds for the swing from the side to behind.</summary>
    public float swing = 0.6f;
    /// <summary>Behind the bullet the view is aimed this share of the way from the bullet to the target.</summary>
    public float target_share = 0.75f;

    protected override void Start() => LateUpdate();

    protected override void LateUpdate()
    {
        if (Obj.Parent == null) return;
        var s = clips?[golden_effect_controller.CameraClip];
        float t = s is { IsPlaying: true } ? s.Time : 0f;
        float u = Math.Clamp(t / swing, 0f, 1f);
        u = u * u * (3f - 2f * u);
        var at = Vector3.Lerp(side, behind, u) + new Vector3(0, 0, -0.12f * MathF.Max(0f, t - swing));
        Obj.LocalPosition = at;
        var nose = Obj.Parent.TransformPoint(new Vector3(0, 0, 0.12f));
        Obj.Rotation = golden_view_aim.Between(Obj.Position, nose, effect?.final_target, u * target_share);
    }
}
