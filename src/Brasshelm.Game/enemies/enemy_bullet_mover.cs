using System.Numerics;
using Brasshelm.Game.Mission;
using Brasshelm.Game.Stored;
using Brasshelm.Platform;
using Brasshelm.Platform.Physics;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Game.Enemies;

/// <summary>
/// Flies an enemy bullet or rocket straight to its target point and removes it there. Whether it
/// hurts the player depends on whether its trigger passes through the player's volume on the way;
/// a rocket that lands may hurt the player anyway, one time in four.
/// </summary>
public class enemy_bullet_mover : Script
{
    public Vector3 target;
    public float damage = 2f;
    public bool is_rocket;

    /// <summary>Units per second of game time.</summary>
    public const float Speed = 150f;
    /// <summary>Damage of a rocket that lands, when it hurts.</summary>
    public const float LandingDamage = 7f;

    protected override void Start()
    {
        if (!is_rocket) define_damage();
        Obj.LookAt(target);
    }

    /// <summary>Half the level number, from 2 (levels up to 5) to 5 (levels 10 and above).</summary>
    public void define_damage() => damage = Math.Clamp(GameManager.Level / 2, 2, 5);

    protected override void Update()
    {
        if (target == Vector3.Zero) return;
        if (Position != target)
        {
            Position = Euler.MoveTowards(Position, target, Speed * Clock.DeltaTime);
            return;
        }
        if (is_rocket)
        {
            Obj.Send("show_explosion");
            if (Rand.Range(1, 5) == 3 && SceneObject.FindWithTag(Tags.Player) is { } player)
            {
                Camera.Main?.Shake(0.6f, 0.5f);
                player.Send("make_damage", EnemyFire.Damage(LandingDamage));
            }
        }
        Destroy(Obj);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Obj.CompareTag(Tags.Player)) return;
        other.Obj.Send("make_damage", EnemyFire.Damage(damage));
        if (!is_rocket) return;
        Obj.Send("show_explosion");
        Obj.Send("Active");
    }
}
