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
/// flashes the muzzle at each shot. Every kind of soldier has one.
/// </summary>
public abstract class PosedSoldierBody : Script, IPoseState
{
    public ModelView? view;
    public SoldierPoser? poser;
    public SceneObject? head;
    public CapsuleCollider? body;
    public SceneObject? muzzle;
    public ParticleEmitter? flash;

    /// <summary>The player, found at start.</summary>
    protected SceneObject? Player { get; private set; }
    /// <summary>The model's head and rifle bones, found at start (-1 where the model has none).</summary>
    protected int HeadBone { get; private set; } = -1;
    protected int RifleBone { get; private set; } = -1;
    private int _shots;

    /// <summary>The pose the animation plays now.</summary>
    protected abstract PoseSample Sample { get; }
    /// <summary>The poser's name for a pose of the animation, for this soldier now.</summary>
    protected virtual string Rename(string pose) => pose;
    /// <summary>Shots fired so far; each new one flashes the muzzle.</summary>
    protected virtual int Shots => 0;
    /// <summary>Where the aim is tilted from: the model's chest.</summary>
    protected virtual Vector3 AimFrom => view!.Obj.Position + new Vector3(0, 1.45f, 0);

    protected override void Start()
    {
        Player = SceneObject.FindWithTag(Tags.Player);
        _shots = Shots;
        if (view?.Model is { } m)
        {
            HeadBone = m.BoneIndex("head");
            RifleBone = m.BoneIndex("rifle");
        }
        LateUpdate();
    }

    protected override void LateUpdate()
    {
        if (view == null) return;
        if (poser != null && Player is { IsLive: true } p)
        {
            var d = p.Position - AimFrom;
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

    /// <summary>Puts the colliders and the muzzle on the posed model, which stands on the ground below the model's origin.</summary>
    protected virtual void FollowPose() =>
        Looks.PoseColliders.Follow(view!, HeadBone, RifleBone, head, muzzle, body, view!.Obj.Position.Y, view!.Obj.Position.Y - Position.Y);

    // ---- what the poser draws ----

    public string Pose => Rename(Sample.Pose);
    public virtual float PoseTime => Sample.Time;
    public string PreviousPose => Sample.FromPose is { } p ? Rename(p) : "";
    public float Blend => Sample.Weight;
    public float PreviousPoseTime => Sample.FromTime;
}
