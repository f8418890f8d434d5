using System.Numerics;
using Brasshelm.Platform;
using Brasshelm.Platform.Animation;
using Brasshelm.Platform.Navigation;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Game.Enemies.Looks;

/// <summary>
/// The visible body of a foot soldier: poses the model from the animator's state, turns the model
/// (not the soldier) onto the player while it stands firing, tilts its aim up at the post, and keeps
/// the head collider, the body collider's height and the muzzle on the posed model, so that shots
/// hit what is drawn and bullets leave the rifle.
/// </summary>
public sealed class SoldierBody : PosedSoldierBody
{
    public Animator? animator;

    /// <summary>Degrees per second the model turns onto the player.</summary>
    public float turn_speed = 300f;
    /// <summary>Below this speed a running or walking soldier is drawn standing.</summary>
    public const float StandSpeed = 0.25f;

    private NavAgent? _agent;
    private enemy_movement1? _movement;

    protected override void Start()
    {
        _agent = GetScript<NavAgent>();
        _movement = GetScript<enemy_movement1>();
        base.Start();
    }

    protected override void LateUpdate()
    {
        if (view == null) return;
        TurnModel();
        base.LateUpdate();
    }

    /// <summary>The model turns under the soldier's origin, so the aim is tilted from there.</summary>
    protected override Vector3 AimFrom => Position + new Vector3(0, 1.45f, 0);

    /// <summary>Standing to fire, the model faces the player whatever way the soldier last walked.</summary>
    private void TurnModel()
    {
        var m = view!.Obj;
        var want = Quaternion.Identity;
        var state = animator?.GetCurrentStateInfo(0) ?? default;
        // The fallen body keeps the way it fell.
        if (state.IsName(FootSoldierAnimator.Dead)) return;
        if (Player is { IsLive: true } p && IsFiringState(state))
        {
            var d = Vector3.Transform(p.Position - Position, Quaternion.Inverse(Rotation));
            d.Y = 0;
            if (d.LengthSquared() > 1e-6f) want = Euler.LookRotation(d, Vector3.UnitY);
        }
        float dt = Clock.DeltaTime;
        if (dt > 0f) m.LocalRotation = Euler.RotateTowards(m.LocalRotation, want, turn_speed * dt);
    }

    private static bool IsFiringState(AnimatorStateInfo s) =>
        s.IsName(FootSoldierAnimator.Fire) || s.IsName(FootSoldierAnimator.Aim) || s.IsName(FootSoldierAnimator.Crouch);

    protected override void FollowPose() =>
        PoseColliders.Follow(view!, HeadBone, RifleBone, head, muzzle, body, Position.Y, 0f);

    // ---- the pose the poser draws ----

    protected override PoseSample Sample => animator?.CurrentPose ?? PoseSample.None;

    protected override string Rename(string pose) => Standing(pose);

    public override float PoseTime
    {
        get
        {
            if (animator == null) return 0f;
            var s = animator.GetCurrentStateInfo(0);
            return s.NormalizedTime * s.Length;
        }
    }

    /// <summary>A walk or run while the soldier stands still (stopped by a hit, or the moment it arrives) is drawn standing.</summary>
    private string Standing(string pose)
    {
        if (pose is not ("walk" or "run" or "scared_run")) return pose;
        var a = _agent;
        bool moving = a is { IsDestroyed: false } && a.Velocity.LengthSquared() > StandSpeed * StandSpeed;
        if (moving) return pose;
        return _movement is { firing_mode_activated: true } ? "aim" : "idle";
    }
}
