using System.Numerics;
using Brasshelm.Game.Looks;
using Brasshelm.Platform;
using Brasshelm.Platform.Animation;
using Brasshelm.Platform.Navigation;
using Brasshelm.Platform.Physics;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Game.Enemies.Looks;

/// <summary>
/// The visible body of a foot soldier: poses the model from the animator's state, turns the model
/// (not the soldier) onto the player while it stands firing, tilts its aim up at the post, and keeps
/// the head collider, the body collider's height and the muzzle on the posed model, so that shots
/// hit what is drawn and bullets leave the rifle.
/// </summary>
public sealed class SoldierBody : Script, IPoseState
{
    public Animator? animator;
    public ModelView? view;
    public SoldierPoser? poser;
    public SceneObject? head;
    public CapsuleCollider? body;
    public SceneObject? muzzle;

    /// <summary>Degrees per second the model turns onto the player.</summary>
    public float turn_speed = 300f;
    /// <summary>Below this speed a running or walking soldier is drawn standing.</summary>
    public const float StandSpeed = 0.25f;

    private NavAgent? _agent;
    private enemy_movement1? _movement;
    private SceneObject? _player;
    private int _headBone = -1, _rifleBone = -1;

    protected override void Start()
    {
        _agent = GetScript<NavAgent>();
        _movement = GetScript<enemy_movement1>();
        _player = SceneObject.FindWithTag(Tags.Player);
        if (view?.Model is { } m)
        {
            _headBone = m.BoneIndex("head");
            _rifleBone = m.BoneIndex("rifle");
        }
        LateUpdate();
    }

    protected override void LateUpdate()
    {
        if (view == null) return;
        TurnModel();
        if (poser != null && _player is { IsLive: true } p)
        {
            var from = Position + new Vector3(0, 1.45f, 0);
            var d = p.Position - from;
            float flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
            poser.AimPitch = Math.Clamp(-MathF.Atan2(d.Y, MathF.Max(flat, 0.1f)) * Euler.Rad2Deg, -40f, 30f);
        }
        FollowPose();
    }

    /// <summary>Standing to fire, the model faces the player whatever way the soldier last walked.</summary>
    private void TurnModel()
    {
        var m = view!.Obj;
        var want = Quaternion.Identity;
        var state = animator?.GetCurrentStateInfo(0) ?? default;
        // The fallen body keeps the way it fell.
        if (state.IsName(FootSoldierAnimator.Dead)) return;
        if (_player is { IsLive: true } p && IsFiringState(state))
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

    private void FollowPose() =>
        PoseColliders.Follow(view!, _headBone, _rifleBone, head, muzzle, body, Position.Y, 0f);

    // ---- the pose the poser draws ----

    private PoseSample Sample => animator?.CurrentPose ?? PoseSample.None;

    public string Pose => Standing(Sample.Pose);

    public float PoseTime
    {
        get
        {
            if (animator == null) return 0f;
            var s = animator.GetCurrentStateInfo(0);
            return s.NormalizedTime * s.Length;
        }
    }

    public string PreviousPose => Sample.FromPose is { } p ? Standing(p) : "";
    public float Blend => Sample.Weight;
    public float PreviousPoseTime => Sample.FromTime;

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
