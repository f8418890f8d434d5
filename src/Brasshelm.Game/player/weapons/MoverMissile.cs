using System.Numerics;
using Brasshelm.Platform;
using Brasshelm.Platform.Physics;

namespace Brasshelm.Game.Player.Weapons;

/// <summary>
/// Flies a rocket along its forward in the physics step, optionally turning towards a target (one
/// handed over by the launcher, or one it finds itself), and sets it off shortly before its life ends.
/// </summary>
public class MoverMissile : WeaponBase
{
    /// <summary>Seconds before the end of its life at which a rocket that reached nothing goes off.</summary>
    public const float GoOffBeforeEnd = 0.5f;

    public float Damping = 3f;
    public float Speed = 80f;
    public float SpeedMax = 80f;
    public float SpeedMult = 1f;
    public Vector3 Noise = new(20f, 20f, 20f);
    public float TargetLockDirection = 0.5f;
    public int DistanceLock = 70;
    public int DurationLock = 40;
    public bool Seeker;
    public float LifeTime = 5f;
    public bool locked;
    public int timetorock;
    public float timeCount;

    private RigidBody? _body;

    protected override void Start()
    {
        timeCount = Clock.Time;
        Destroy(Obj, LifeTime);
        _body = GetScript<RigidBody>();
    }

    protected override void FixedUpdate()
    {
        float dt = Clock.DeltaTime;
        Vector3 v = Obj.Forward * Speed * dt
            + new Vector3(Rand.Range(-Noise.X, Noise.X), Rand.Range(-Noise.Y, Noise.Y), Rand.Range(-Noise.Z, Noise.Z));
        if (_body != null && !_body.IsKinematic) _body.Velocity = v;
        else Obj.Position += v * dt;
        if (Speed < SpeedMax) Speed += SpeedMult * dt;
    }

    protected override void Update()
    {
        if (Clock.Time >= timeCount + LifeTime - GoOffBeforeEnd) GetScript<Damage>()?.Active();

        if (Target != null && !Target.IsLive) Target = null;
        if (Target != null)
        {
            Vector3 to = Target.Position - Obj.Position;
            if (to.LengthSquared() > 1e-12f)
            {
                Obj.Rotation = Quaternion.Slerp(Obj.Rotation, Euler.LookRotation(to), Math.Clamp(Clock.DeltaTime * Damping, 0f, 1f));
                if (AimCosine(Target.Position) < TargetLockDirection) Target = null;
            }
        }

        if (Seeker)
        {
            if (timetorock < DurationLock) timetorock++;
            else if (!locked && Target == null)
            {
                Target = Nearest();
                if (Target != null) locked = true;
            }
        }
        if (Target == null) locked = false;
    }

    /// <summary>The nearest object with one of the target tags within range and inside the cone.</summary>
    private SceneObject? Nearest()
    {
        SceneObject? best = null;
        float bestDist = float.MaxValue;
        foreach (var tag in TargetTag)
        {
            foreach (var o in SceneObject.EachWithTag(tag))
            {
                float d = Vector3.Distance(o.Position, Obj.Position);
                if (d > DistanceLock || d >= bestDist || AimCosine(o.Position) < TargetLockDirection) continue;
                best = o;
                bestDist = d;
            }
        }
        return best;
    }
}
