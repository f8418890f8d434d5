using Brasshelm.Platform;
using Brasshelm.Platform.Physics;

namespace Brasshelm.Game.Player.Weapons;

/// <summary>
/// A rocket's explosion script: what it does when it touches something, when its fuse runs out and
/// when it goes off. Helicopters and humvees it touches are sent "explode"; a heavy rocket (81 and
/// more) also blasts every soldier near where it touched. Enemy rockets use it for their effect.
/// </summary>
public class Damage : DamageBase
{
    /// <summary>From this damage on a touch blasts the soldiers too.</summary>
    public const int HeavyDamage = 81;

    /// <summary>Set when the rocket touches a wall or a blocker; nothing reads it.</summary>
    public bool should_show_effect;
    public bool Explosive;
    public float ExplosionRadius = 20f;
    public float ExplosionForce = 1000f;
    /// <summary>The rocket goes off when it touches something.</summary>
    public bool HitedActive = true;
    /// <summary>Fuse of a rocket that does not go off on touching.</summary>
    public float TimeActive;
    public float timetemp;
    /// <summary>Read by the enemy shots.</summary>
    public bool is_rocket;

    private bool _wentOff;

    public Damage()
    {
        Damage = 20;
        TargetTag = new List<string> { Tags.Enemy };
    }

    protected override void Start()
    {
        if (Owner != null && Owner.GetScript<Collider>() != null) timetemp = Clock.Time;
    }

    protected override void Update()
    {
        if (HitedActive) return;
        // The fuse: the same as going off.
        if (Clock.Time >= timetemp + TimeActive) Active();
    }

    protected override void OnCollisionEnter(Collision collision) => touched(collision.Collider);

    protected override void OnTriggerEnter(Collider other) => touched(other);

    /// <summary>The rocket touches another collider.</summary>
    public void touched(Collider other)
    {
        var o = other.Obj;
        if (o == null || IsOwn(o)) return;
        if (HitedActive && o.Tag != Tags.Particle && o.Tag != Obj.Tag)
        {
            if (!Explosive) NormalDamage(o);
            Active();
        }
        if (o.CompareTag(Tags.Enemy)) o.Send("explode");
        if (o.CompareTag(Tags.Wall) || o.CompareTag(Tags.Blocker)) should_show_effect = true;
        if (o.CompareTag(Tags.BuildingBlocker)) Active();
        if (Damage >= HeavyDamage)
            foreach (var s in SceneObject.EachWithTag(Tags.EnemySoldier)) s.SendOptional("explode", Obj.Position);
    }

    /// <summary>Colliders of the one who fired are passed through, as the shot leaves from inside them.</summary>
    private bool IsOwn(SceneObject o) => Owner != null && o.Root == Owner.Root;

    /// <summary>Goes off: the area effect when explosive, then the rocket is removed.</summary>
    public void Active()
    {
        if (_wentOff) return;
        _wentOff = true;
        if (Explosive) ExplosionDamage();
        // Looks on the rocket (the blast, the smoke left hanging) hear of it; enemy rockets show theirs through "show_explosion".
        Obj.SendOptional("rocket_went_off");
        Destroy(Obj);
    }

    /// <summary>Every collider within the radius: props take the damage, bodies are pushed away and up.</summary>
    public void ExplosionDamage()
    {
        var at = Obj.Position;
        foreach (var c in Physics.OverlapSphere(at, ExplosionRadius))
        {
            if (c.Obj == null || c.Obj.IsDestroyed) continue;
            c.Obj.GetScript<DamageManager>()?.ApplyDamage(Damage);
            c.AttachedRigidBody?.AddExplosionForce(ExplosionForce, at, ExplosionRadius, 3f);
        }
    }

    private void NormalDamage(SceneObject o) => o.GetScript<DamageManager>()?.ApplyDamage(Damage);

    /// <summary>Shows the effect at the rocket for 3 s (enemy rockets, where they land).</summary>
    public void show_explosion()
    {
        if (Effect == null) return;
        var fx = Instantiate(Effect, Obj.Position, Obj.Rotation);
        Destroy(fx, 3f);
    }
}
