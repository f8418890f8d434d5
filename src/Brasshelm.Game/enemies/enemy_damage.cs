using System.Numerics;
using Brasshelm.Game.Mission;
using Brasshelm.Platform;
using Brasshelm.Platform.Animation;
using Brasshelm.Platform.Navigation;

namespace Brasshelm.Game.Enemies;

/// <summary>
/// A soldier's health and its receiver of hits and of the mission-wide messages to soldiers: blood
/// and the health bar at each hit, the hit and death cues, the kill count, the re-tag at death, the
/// weapon silenced at death and the removal of the body 6 s later. Passes the alarm and the golden-bullet stop on to the
/// soldier's movement script.
/// </summary>
public class enemy_damage : Script
{
    public int health_value = 100;
    public bool is_dead;
    public NavAgent? navmesh;
    public SceneObject? arrow_obj;
    public Template? blood_prefab;
    public Template? explosion_prefeb;
    public SceneObject? health_dis_contrl;
    public Template? barrel_explosion;
    public Animator? animator;

    /// <summary>Seconds of game time a dead soldier lies before it is removed.</summary>
    public const float RemoveAfter = 6f;

    protected override void Start()
    {
        if (GameManager.Level > 2) arrow_obj?.SetActive(false);
        animator = GetScriptInChildren<Animator>() ?? animator;
        navmesh = GetScript<NavAgent>();
    }

    public void damage_is(float damage_done)
    {
        if (is_dead) return;
        if (navmesh is { IsDestroyed: false } agent) agent.Stop();
        health_value -= (int)damage_done;
        if (blood_prefab != null) Instantiate(blood_prefab, Position, Quaternion.Identity);
        health_dis_contrl?.Send("change_health", health_value);
        if (health_value <= 0)
        {
            arrow_obj?.SetActive(false);
            is_dead = true;
            animator?.SetBool("Dead", true);
            died_actions();
            return;
        }
        SceneObject.FindWithTag(Tags.InteractiveSound)?.SendOptional("play_enemy_hit_sound");
        // A foot soldier halted by a hit on its way somewhere would stand there for good (it makes no
        // new request until it arrives), and a mission whose last soldier stands so never ends: it
        // runs on once it has flinched.
        if (Active(Obj.GetScript<enemy_movement1>()) is { } runner) runner.Invoke(nameof(enemy_movement1.resume_after_hit), enemy_movement1.HitPause);
        if (Active(Obj.GetScript<IEnemyMovement2>()) is { } mover) mover.hit_play_2();
        if (Active(Obj.GetScript<IEnemyAttacking1>()) is { } attacker) attacker.play_hit_2();
    }

    public void died_actions()
    {
        if (Active(Obj.GetScript<IEnemyMovement2>()) is { } mover)
        {
            mover.release_position();
            ((Script)mover).Enabled = false;
        }
        if (Active(Obj.GetScript<IEnemyAttacking1>()) is { } attacker)
        {
            attacker.release_position();
            ((Script)attacker).Enabled = false;
        }
        // The weapon runs by itself; a dead soldier's must not fire on until the body is removed.
        foreach (var weapon in GetScriptsInChildren<enemy_weapon_controller>()) weapon.Enabled = false;
        Obj.Tag = Tags.DeadSoldier;
        GameManager.soldier_killed++;
        SceneObject.FindWithTag(Tags.InGameGui)?.GetScript<InGameGUI>()?.update_soldier_killed();
        SceneObject.FindWithTag(Tags.InteractiveSound)?.SendOptional("enemy_die_play");
        Invoke("destroy_me", RemoveAfter);
    }

    public void die_with_barrel_explosion()
    {
        damage_is(1000f);
        if (barrel_explosion != null) Instantiate(barrel_explosion, Position, Quaternion.Identity);
    }

    public void die_with_air_strike()
    {
        damage_is(1000f);
        if (explosion_prefeb != null) Instantiate(explosion_prefeb, Position, Quaternion.Identity);
    }

    /// <summary>The alarm: the soldier goes over to firing.</summary>
    public void start_shooting()
    {
        var movement = Obj.GetScript<enemy_movement1>();
        if (movement != null)
        {
            movement.start_firing();
            animator?.SetBool("scared_run", true);
        }
        if (Active(Obj.GetScript<IEnemyMovement2>()) is { } mover) mover.start_action();
    }

    public void golden_shot_stop_navmesh_agent()
    {
        if (Active(Obj.GetScript<IEnemyMovement2>()) is { } mover) mover.stop_movement();
        if (Active(Obj.GetScript<IEnemyAttacking1>()) is { } attacker) attacker.stop_movement();
    }

    /// <summary>The spawner's message; the start-position id itself is kept by <see cref="enemy_properties"/>.</summary>
    public void my_spawn_id(int id) { }

    public void destroy_me() => Destroy(Obj);

    private static T? Active<T>(T? script) where T : class => script is Script { IsActiveAndEnabled: true } ? script : null;
}
