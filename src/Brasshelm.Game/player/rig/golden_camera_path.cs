using System.Numerics;
using Brasshelm.Platform;
using Brasshelm.Platform.Animation;

using Brasshelm.Game.Player;

namespace Brasshelm.Game.Player.Rig;

/// <summary>
/// The golden bullet camera's clip "cam_anim2" as a path around the bullet: from beside it round to
/// behind it, looking at its nose. Only while the camera rides on the bullet.
/// </summary>
public class golden_camera_path : Script
{
    public const float ClipLength = 3.625f;
    public ClipAnimation? clips;
    public Vector3 side = new(0.3f, 0.05f, 0.06f);
    public Vector3 behind = new(0.05f, 0.07f, -0.42f);
    /// <summary>Clip seconds for the swing from the side to behind.</summary>
    public float swing = 0.6f;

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
        Obj.LocalRotation = Euler.LookRotation(new Vector3(0, 0, 0.12f) - at, Vector3.UnitY);
    }
}
