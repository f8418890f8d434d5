using System.Numerics;
using Brasshelm.Game.Mission;
using Brasshelm.Game.Player;
using Brasshelm.Game.Stored;
using Brasshelm.Platform;
using Brasshelm.Platform.Animation;
using Brasshelm.Platform.Navigation;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Game.Enemies.Attackers;

/// <summary>
/// An attacking soldier in the fight: runs to an attacking point, shoots at the player from there
/// for a drawn number of shooting cycles (one bullet each time the shooting state is entered),
/// takes cover, and runs to the next point. Fires its own bullets; every fifth goes straight at
/// the player, the others at a point near the main camera.
/// </summary>
public class enemy_attacking_1 : Script, IEnemyAttacking1, INextPositionTaker
{
    public SceneObject? animtor_obj;
    public Animator? anim_controller;
    public Template? bullet_prefab;
    public SceneObject? bullet_fire_pos;
    public SceneObject? cam_transform;
    public int bullet_count;
    public NavAgent? agent;
    public position_distributor? pos_distributor;
    public int mover_pos_number = -1;
    public SceneObject? target_transform;
    public string[] states = { "shooting_state", "crouch_state", "hit_state" };
    public string current_state_name = "";
    public bool waiting_end_state;
    public bool wait_for_anim_start;
    public int counter;
    public bool is_running;
    public int shoot_counter;
    public int max_shooting_allowed = 5;
    public SceneObject? player_transform;

    /// <summary>Within this of its attacking point (distance equal counts) the soldier has arrived.</summary>
    public const float ArrivalDistance = 0.2f;
    /// <summary>Seconds "being_hit" stays set after a hit on a standing attacker.</summary>
    public const float HitFlagSeconds = 0.2f;

    protected override void OnCreate()
    {
        agent = GetScript<NavAgent>();
        pos_distributor = SceneObject.FindWithTag(Tags.DestWand)?.GetScript<position_distributor>();
    }

    // Runs when the script is first enabled (at the hand-over, or at once on a template that attacks from the start).
    protected override void Start()
    {
        request_for_next_attacking_pos();
        player_transform = SceneObject.FindWithTag(Tags.Player);
        cam_transform = Camera.Main?.Obj;
    }

    public void request_for_next_attacking_pos() => pos_distributor?.get_random_attacking_pos_2(this, mover_pos_number);

    public void next_pos_is(SceneObject target_transform_is, int next_pos_number)
    {
        target_transform = target_transform_is;
        mover_pos_number = next_pos_number;
        move_to_next_pos();
    }

    public void move_to_next_pos()
    {
        var a = Agent;
        a?.Resume();
        if (a != null && target_transform != null) a.SetDestination(target_transform.Position);
        is_running = true;
        SetBool("running", true);
        float speed = Rand.Range(3.5f, 4.5f);
        if (a != null) a.Speed = speed;
        SetFloat("rand_running", 0f);
    }

    protected override void Update()
    {
        if (golden_effect_controller.is_golden_bullet) return;

        if (is_running && ++counter >= 5)
        {
            counter = 0;
            if (target_transform != null && Vector3.Distance(Position, target_transform.Position) <= ArrivalDistance)
            {
                Agent?.ResetPath();
                is_running = false;
                start_attack();
            }
        }

        if (waiting_end_state && !wait_for_anim_start) check_end_state();

        if (waiting_end_state && wait_for_anim_start && StateIs(current_state_name))
        {
            wait_for_anim_start = false;
            if (current_state_name == "shooting_state") fire_bullet();
        }
    }

    public void start_attack()
    {
        is_running = false;
        max_shooting_allowed = Rand.Range(5, 15);
        SetBool("hide", true);
        SetBool("attack", true);
        SetBool("shoot", true);
        Follow("shooting_state");
        face_player(Obj);
    }

    /// <summary>One bullet, each time a shooting state is entered.</summary>
    public void fire_bullet()
    {
        face_player(Obj);
        if (animtor_obj != null) face_player(animtor_obj);
        if (golden_effect_controller.is_golden_bullet) return;
        if (bullet_prefab == null) return;

        var from = bullet_fire_pos?.Position ?? Position;
        var shot = Instantiate(bullet_prefab, from, Quaternion.Identity);
        var mover = shot.GetScript<enemy_bullet_mover>();
        int i = Rand.Range(-2, 2);
        float f = Rand.Range(-1.5f, 0.5f);
        var aim = cam_transform is { IsLive: true } cam ? cam.Position : player_transform?.Position ?? from;
        if (mover != null) mover.target = aim + EnemyFire.Scatter(new Vector3(i, f, 0), EnemyFire.SoldierScatterMiddle);
        SceneObject.FindWithTag(Tags.InteractiveSound)?.Send("play_fire_sound");
        bullet_count++;
        if (bullet_count % 5 == 0 && mover != null && player_transform is { IsLive: true } p) mover.target = p.Position;
    }

    public void check_end_state()
    {
        if (StateIs(current_state_name)) return;
        waiting_end_state = false;
        switch (current_state_name)
        {
            case "shooting_state":
                shoot_counter++;
                if (shoot_counter > max_shooting_allowed)
                {
                    shoot_counter = 0;
                    SetBool("shoot", false);
                    SetBool("hide", false);
                    SetBool("attack", false);
                    Follow("crouch_state");
                }
                else Follow("shooting_state");
                break;
            case "crouch_state":
                request_for_next_attacking_pos();
                break;
            case "hit_state":
                start_movement();
                break;
        }
    }

    /// <summary>The run goes on after a hit that stopped it.</summary>
    public void start_movement()
    {
        Agent?.Resume();
        SetBool("being_hit", false);
    }

    /// <summary>A hit that did not kill: a running soldier stops for the hit animation; a standing one only flinches.</summary>
    public void play_hit_2()
    {
        if (is_running)
        {
            Agent?.Stop();
            SetBool("being_hit", true);
            Follow("hit_state");
        }
        else
        {
            SetBool("being_hit", true);
            Invoke("make_hit_false", HitFlagSeconds);
        }
    }

    public void make_hit_false() => SetBool("being_hit", false);

    /// <summary>The golden bullet's camera has started.</summary>
    public void stop_movement()
    {
        if (Agent is not { } a) return;
        a.Velocity = Vector3.Zero;
        a.Stop();
    }

    /// <summary>At death: the attacking point goes back.</summary>
    public void release_position() => pos_distributor?.release_attacking_pos(mover_pos_number);

    /// <summary>Turns about the vertical only: the body stays upright, the aim takes the height.</summary>
    private void face_player(SceneObject o)
    {
        if (player_transform is not { IsLive: true } p) return;
        var d = p.Position - o.Position;
        d.Y = 0;
        if (d.LengthSquared() > 1e-8f) o.Rotation = Euler.LookRotation(d, Vector3.UnitY);
    }

    private void Follow(string state)
    {
        waiting_end_state = true;
        wait_for_anim_start = true;
        current_state_name = state;
    }

    private NavAgent? Agent => agent is { IsDestroyed: false } a ? a : null;

    private bool StateIs(string name) => anim_controller != null && anim_controller.GetCurrentStateInfo(0).IsName(name);
    private void SetFloat(string name, float value) => anim_controller?.SetFloat(name, value);
    private void SetBool(string name, bool value) => anim_controller?.SetBool(name, value);
}
