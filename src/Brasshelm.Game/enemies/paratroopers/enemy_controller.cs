using System.Collections;
using System.Numerics;
using Brasshelm.Game.Mission;
using Brasshelm.Game.Player;
using Brasshelm.Game.Player.Weapons;
using Brasshelm.Game.Stored;
using Brasshelm.Platform;
using Brasshelm.Platform.Animation;
using Brasshelm.Platform.Physics;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Game.Enemies.Paratroopers;

/// <summary>
/// A simpler soldier that keeps off the walkable area. As a para-trooper it comes down under its
/// parachute from 50 units above its spawn point, drops the parachute and starts shooting 0.5 s
/// after it lands; as a standing soldier it idles where it was placed until the alarm. It plays
/// clips by name, keeps its own health and death, and shoots its own bullets.
/// </summary>
public class enemy_controller : Script
{
    public SceneObject? player;
    public Vector3 player_pos;
    public SceneObject? cam_transform;
    public bool is_running;
    public string current_animation = "";
    public bool is_dead;
    public Vector3 target_point;
    public int counter;
    public int health_value = 100;
    public bool is_soldier_dead;
    public int bullet_count;
    public InGameGUI? gui_script;
    public List<string> animations = new();
    public ClipAnimation? anim;
    public Template? bullet_prefab;
    public SceneObject? bullet_fire_pos;
    public Template? blood_prefab;
    public SceneObject? blood_ins_pos;
    public Template? air_strike_explosion;
    public SceneObject? arrow_ptr;
    public SceneObject? health_dis_contrl;
    public bool is_paratrooper;
    public SceneObject? parachute_obj;
    public RigidBody? gameobject_rigid;

    // A projectile passing through touches the trigger, the body and the head: it counts once.
    private readonly HashSet<SceneObject> _touchedBy = new();

    // Indices into animations.
    public const int DeathClip = 4, ShootingClip = 5, ExplosionDeathClip = 6, IdleClip = 7;

    public const float DropHeight = 50f;
    /// <summary>Units covered by each descent step (one every fifth frame), per second of frame time.</summary>
    public const float DescentSpeed = 45f;
    public const float LandedDistance = 0.2f;
    public const float ShootAfterLanding = 0.5f;
    public const float BlastRadius = 15f;
    public const float RemoveAfter = 4f;

    protected override void OnCreate()
    {
        if (!is_paratrooper) return;
        target_point = Position - new Vector3(0, 0.3f, 0);
        Position += new Vector3(0, DropHeight, 0);
    }

    protected override void Start()
    {
        player = SceneObject.FindWithTag(Tags.Player);
        if (player != null) player_pos = player.Position;
        cam_transform = Camera.Main?.Obj;
        is_running = true;
        if (!is_paratrooper) target_point = Vector3.Zero;
        string idle = Clip(IdleClip);
        anim?.CrossFade(idle, 0.01f);
        current_animation = idle;
        gui_script = SceneObject.FindWithTag(Tags.InGameGui)?.GetScript<InGameGUI>();
        if (GameManager.Level <= 9 && arrow_ptr != null) arrow_ptr.SetActive(true);
        Obj.Rotation = Euler.ToQuaternion(0, Rand.Range(0, 360), 0);
        gameobject_rigid = GetScript<RigidBody>();
    }

    protected override void Update()
    {
        if (is_dead || InGameGUI.Mode != MissionMode.Playing)
        {
            if (is_dead && is_paratrooper)
            {
                if (parachute_obj is { ActiveSelf: true }) parachute_obj.SetActive(false);
                if (gameobject_rigid is { UseGravity: false } body)
                {
                    body.IsKinematic = false;
                    body.UseGravity = true;
                }
            }
            return;
        }

        if (is_running && ++counter >= 5)
        {
            counter = 0;
            if (is_paratrooper)
            {
                Position = Euler.MoveTowards(Position, target_point, DescentSpeed * Clock.DeltaTime);
                float d = Vector3.Distance(Position, target_point);
                face_player();
                if (d <= LandedDistance)
                {
                    StartRoutine(start_shooting_paraTrooper());
                    parachute_obj?.SetActive(false);
                }
            }
        }
        if (!is_running) face_player();

        if (anim != null && !anim.IsPlaying(current_animation))
        {
            anim.CrossFade(current_animation, 0.01f);
            if (current_animation == Clip(ShootingClip) && !golden_effect_controller.is_golden_bullet) fire_bullet();
        }
    }

    public IEnumerator start_shooting_paraTrooper()
    {
        yield return new WaitSeconds(ShootAfterLanding);
        is_running = false;
        current_animation = Clip(ShootingClip);
    }

    private void fire_bullet()
    {
        if (bullet_prefab == null) return;
        var from = bullet_fire_pos?.Position ?? Position;
        var shot = Instantiate(bullet_prefab, from, Quaternion.Identity);
        var mover = shot.GetScript<enemy_bullet_mover>();
        int i = Rand.Range(-2, 2);
        float f = Rand.Range(-1.5f, 0.5f);
        var aim = cam_transform is { IsLive: true } cam ? cam.Position : player_pos;
        if (mover != null) mover.target = aim + EnemyFire.Scatter(new Vector3(i, f, 0), EnemyFire.SoldierScatterMiddle);
        bullet_count++;
        if (bullet_count % 5 == 0 && mover != null) mover.target = player_pos;
    }

    /// <summary>Turns about the vertical only: the body stays upright, the aim takes the height.</summary>
    private void face_player()
    {
        var d = player_pos - Position;
        d.Y = 0;
        if (d.LengthSquared() > 1e-8f) Obj.Rotation = Euler.LookRotation(d, Vector3.UnitY);
    }

    // ---- messages ----

    /// <summary>The alarm. A para-trooper comes down and starts by itself; a standing soldier opens fire.</summary>
    public void start_shooting()
    {
        if (is_paratrooper) return;
        is_running = false;
        current_animation = Clip(ShootingClip);
    }

    /// <summary>The spawner's start-position id: accepted, it changes nothing.</summary>
    public void my_spawn_id(int id) { }

    public void damage_is(float damage_done)
    {
        if (is_soldier_dead) return;
        health_value -= (int)damage_done;
        ShowHit();
        if (health_value <= 0) Die(DeathClip, 0.01f);
    }

    /// <summary>The air strike's message to vehicles; its amount is not used.</summary>
    public void damage(int damage_amount)
    {
        if (is_soldier_dead) return;
        health_value -= 200;
        Log.Info("damage is called " + health_value);
        ShowHit();
        if (health_value <= 0) Die(DeathClip, 0.01f);
    }

    public void die_with_air_strike()
    {
        if (is_soldier_dead) return;
        health_value -= 1000;
        ShowHit();
        if (health_value > 0) return;
        is_dead = true;
        PlayNow(DeathClip, 0.01f);
        if (air_strike_explosion != null) Instantiate(air_strike_explosion, Position, Quaternion.Identity);
        died_actions();
    }

    /// <summary>A heavy blast at <paramref name="point"/>: within 15 it throws the soldier and takes 100.</summary>
    public void explode(Vector3 point)
    {
        if (is_soldier_dead || Vector3.Distance(Position, point) > BlastRadius) return;
        if (gameobject_rigid != null)
        {
            gameobject_rigid.IsKinematic = false;
            gameobject_rigid.UseGravity = true;
        }
        health_value -= 100;
        ShowHit();
        if (health_value > 0) return;
        is_dead = true;
        if (anim?.GetState(Clip(ExplosionDeathClip)) is { } blown) blown.Speed = 0.8f;
        PlayNow(ExplosionDeathClip, 0.01f);
        died_actions();
    }

    /// <summary>A projectile tagged "Bullet" touched the soldier (once per projectile).</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        var o = other.Obj;
        if (o == null || !o.CompareTag(Tags.Bullet) || !_touchedBy.Add(o)) return;
        if (o.GetScript<Damage>() is { } rocket)
        {
            health_value -= rocket.Damage;
            health_dis_contrl?.Send("change_health", health_value);
            if (rocket.Damage >= Damage.HeavyDamage)
                foreach (var s in SceneObject.EachWithTag(Tags.EnemySoldier))
                    if (s != Obj) s.SendOptional("explode", Position);
        }
        else
        {
            health_value -= 50;
            health_dis_contrl?.Send("change_health", health_value);
        }
        SpawnBlood();
        if (health_value <= 0 && !is_soldier_dead)
        {
            is_dead = true;
            anim?.Stop();
            PlayNow(DeathClip, 0.1f);
            died_actions();
            // A projectile without an explosion script has nothing to set off.
            o.SendOptional("Active");
        }
    }

    public void died_actions()
    {
        is_soldier_dead = true;
        Obj.Tag = Tags.DeadSoldier;
        GameManager.soldier_killed++;
        (gui_script ?? SceneObject.FindWithTag(Tags.InGameGui)?.GetScript<InGameGUI>())?.update_soldier_killed();
        Destroy(Obj, RemoveAfter);
    }

    // ---- helpers ----

    private void ShowHit()
    {
        health_dis_contrl?.Send("change_health", health_value);
        SpawnBlood();
    }

    private void SpawnBlood()
    {
        if (blood_prefab != null) Instantiate(blood_prefab, blood_ins_pos?.Position ?? Position, Quaternion.Identity);
    }

    private void Die(int clip, float fade)
    {
        is_dead = true;
        PlayNow(clip, fade);
        died_actions();
    }

    private void PlayNow(int clip, float fade)
    {
        string name = Clip(clip);
        anim?.CrossFade(name, fade);
        current_animation = name;
    }

    private string Clip(int index) => index >= 0 && index < animations.Count ? animations[index] : "";
}
