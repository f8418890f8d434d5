using System.Numerics;
using Brasshelm.Game.Looks;
using Brasshelm.Platform;
using Brasshelm.Platform.Animation;
using Brasshelm.Platform.Physics;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Game.Enemies;

/// <summary>
/// The visible body of a soldier that is posed from an animation (an animator or a clip
/// animation): hands the poser the pose playing (renamed where the kind of soldier needs it),
/// tilts the aim up at the player's post, keeps the head collider, the body collider's height and
/// the muzzle on the posed model, so that shots hit what is drawn and bullets leave the rifle, and
/// flashes the muzzle at each shot.
/// </summary>
public abstract class PosedSoldierBody : Script, IPoseState
{
    public ModelView? view;
    public SoldierPoser? poser;
    public SceneObject? head;
    public CapsuleCollider? body;
    public SceneObject? muzzle;
    public ParticleEmitter? flash;

    private SceneObject? _player;
    private int _headBone = -1, _rifleBone = -1;
    private int _shots;

    /// <summary>The pose the animation plays now.</summary>
    protected abstract PoseSample Sample { get; }
    /// <summary>The poser's name for a pose of the animation, for this soldier now.</summary>
    protected virtual string Rename(string pose) => pose;
    /// <summary>Shots fired so far; each new one flashes the muzzle.</summary>
    protected virtual int Shots => 0;

    protected override void Start()
    {
        _player = SceneObject.FindWithTag(Tags.Player);
        _shots = Shots;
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
        if (poser != null && _player is { IsLive: true } p)
        {
            var from = view.Obj.Position + new Vector3(0, 1.45f, 0);
            var d = p.Position - from;
            float flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
            poser.AimPitch = Math.Clamp(-MathF.Atan2(d.Y, MathF.Max(flat, 0.1f)) * Euler.Rad2Deg, -40f, 30f);
        }
        FollowPose();
        int shots = Shots;
        if (shots != _shots)
        {
            _shots = shots;
            flash?.Play();
        }
    }

    private void FollowPose() =>
        Looks.PoseColliders.Follow(view!, _headBone, _rifleBone, head, muzzle, body, view!.Obj.Position.Y, view!.Obj.Position.Y - Position.Y);

    // ---- what the poser draws ----

    public string Pose => Rename(Sample.Pose);
    public float PoseTime => Sample.Time;
    public string PreviousPose => Sample.FromPose is { } p ? Rename(p) : "";
    public float Blend => Sample.Weight;
    public float PreviousPoseTime => Sample.FromTime;
}
