using System.Numerics;
using Brasshelm.Platform;

namespace Brasshelm.Game.Player.Weapons;

/// <summary>
/// A visible tracer: flies to its target point at 300 units a second and removes itself there. Given
/// an enemy as its target object it hurts it on arrival (and the first such hit alarms every enemy);
/// the launcher gives only the point, so its tracers hurt nothing.
/// </summary>
public class player_bullet_mover : Script
{
    public const float Speed = 300f;

    public Vector3 target;
    public SceneObject? target_object;
    public float damage_is;
    public player_damage_controller? player_damage_script;
    public Gun? gun_script;

    protected override void Start()
    {
        gun_script = FindScript<Gun>();
        player_damage_script = FindScript<player_damage_controller>();
        if (target == Vector3.Zero)
        {
            Destroy(Obj);
            return;
        }
        Obj.LookAt(target);
    }

    protected override void Update()
    {
        if (Obj.Position != target)
        {
            Obj.Position = Euler.MoveTowards(Obj.Position, target, Speed * Clock.DeltaTime);
            if (Obj.Position != target) return;
        }
        if (target_object != null && target_object.IsLive && (target_object.CompareTag(Tags.Enemy) || target_object.CompareTag(Tags.EnemySoldier)))
        {
            target_object.SendOptional("damage_is", damage_is);
            if (!Gun.flag_alarmed && gun_script != null)
            {
                gun_script.alarm_enemies();
                Gun.flag_alarmed = true;
            }
        }
        Destroy(Obj);
    }
}
