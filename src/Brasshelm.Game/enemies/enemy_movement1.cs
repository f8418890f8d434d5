using System.Numerics;
using Brasshelm.Game.Mission;
using Brasshelm.Platform;
using Brasshelm.Platform.Animation;
using Brasshelm.Platform.Navigation;

namespace Brasshelm.Game.Enemies;

/// <summary>
/// Moves a foot soldier over the walkable area: from wander point to wander point with a look
/// around at each, and once alarmed from firing point to firing point, firing a number of times at
/// each (crouching behind low cover, stepping out from a pillar). Drives the animator and reads
/// the animator's state tags to know when a look or a firing cycle is over.
/// </summary>
public class enemy_movement1 : Script, IFootSoldierPositions
{
    public Animator? anim;
    public SceneObject? player_look_pos;
    public position_distributor? pos_dest;
    public dest_positions? dest_positions_script;
    public enemy_damage? en_dam;
    public Vector3 target_point_wand;
    public Vector3 target_point_firing;
    public NavAgent? navmesh;
    public int recieve_pos_wand = -1;
    public int recieve_pos_firing = -1;
    public bool stop_next_pos;
    public int counter;
    public int counter_firing_mode;
    public int counter_pillar;
    public bool seeing_around;
    public bool is_soldier_dead;
    public bool is_firing_mode_already_on = true;
    public bool crouching;
    public int fifteen_times;
    public bool firing_mode_activated;
    public int altering_look_here_there;
    public SceneObject? target_transform;
    public SceneObject? target_transform_for_firing;
    public bool pillar_bool;
    public target_properties? target_pro_script;
    public int fifteen_times_pillar;
    public bool one_time;
    public bool pillar_check;
    public SceneObject? rec_pos_pillar;
    public bool firsttime_look_towards_player_bool = true;

    /// <summary>Within this of a wander or firing point the soldier has arrived (distance equal counts).</summary>
    public const float ArrivalDistance = 1.0f;
    /// <summary>Closer than this to a pillar's side point (strictly) the soldier has stepped out.</summary>
    public const float PillarArrivalDistance = 2.0f;

    protected override void Start()
    {
        anim = GetScriptInChildren<Animator>() ?? anim;
        navmesh = GetScript<NavAgent>();
        en_dam = GetScript<enemy_damage>();
        pos_dest = SceneObject.FindWithTag(Tags.DestWand)?.GetScript<position_distributor>();
        player_look_pos = SceneObject.FindWithTag(Tags.Player);
        get_destination_position_script();
        pos_dest?.get_random_position(this, recieve_pos_wand);
    }

    // ---- the alarm and the answers of the distributors ----

    public void start_firing()
    {
        SetBool("after_fire_simple_run", false);
        SetBool("look_here_there", false);
        SetBool("idle_look", false);
        SetBool("scared_run", true);
        firsttime_look_towards_player_bool = true;
        firing_mode_activated = true;
        stop_next_pos = true;
        if (!is_firing_mode_already_on) return;
        get_destination_position_script();
        is_firing_mode_already_on = false;
        firsttime_look_towards_player_bool = true;
        dest_positions_script?.get_random_position_for_firing(this, recieve_pos_firing);
    }

    public void set_next_firing_pos(SceneObject next_position, int next_point_index)
    {
        if (firing_mode_activated) return;
        target_transform = next_position;
        recieve_pos_wand = next_point_index;
        move_next_target();
    }

    public void set_next_firing_pos_for_firing(SceneObject next_position, int next_point_index)
    {
        recieve_pos_firing = next_point_index;
        target_transform_for_firing = next_position;
        Invoke("move_firing_positions", 0.1f);
    }

    public void move_next_target()
    {
        if (stop_next_pos || target_transform == null || IsDead) return;
        var at = target_transform.Position;
        if (Agent is { } a)
        {
            a.SetDestination(at);
            a.Resume();
        }
        target_point_wand = at;
    }

    public void move_firing_positions()
    {
        // A run assigned just before death is not started: a dead soldier does nothing more.
        if (IsDead) return;
        if (firing_mode_activated) SetBool("scared_run", true);
        SetBool("crouch", false);
        if (target_transform_for_firing == null) return;
        var at = target_transform_for_firing.Position;
        Agent?.SetDestination(at);
        crouching = false;
        Agent?.Resume();
        target_point_firing = at;
    }

    /// <summary>Seconds a hit holds a foot soldier before it runs on to where it was going.</summary>
    public const float HitPause = 1f;

    /// <summary>After a hit's pause: the run the hit halted goes on (a soldier standing at its point has no run to go on with).</summary>
    public void resume_after_hit()
    {
        if (IsDead || Agent is not { HasPath: true } a) return;
        a.Resume();
    }

    public void stop_nav_mesh()
    {
        var a = Agent;
        if (a == null || !a.HasPath) return;
        a.Stop();
        a.ResetPath();
        if (en_dam is { is_dead: true })
        {
            a.Enabled = false;
            Destroy(a);
            navmesh = null;
            Enabled = false;
        }
    }

    public void get_destination_position_script()
    {
        dest_positions_script ??= SceneObject.FindWithTag(Tags.DestPos)?.GetScript<dest_positions>();
    }

    /// <summary>The golden bullet's camera has started: the soldier halts where it is; its mode is kept.</summary>
    public void golden_shot_stop_navmesh_agent()
    {
        var a = Agent;
        if (a == null) return;
        a.ResetPath();
        a.Stop();
    }

    // ---- every frame ----

    /// <summary>On ticks: the arrival tests' counts of five and the fifteen firing cycles are of sixtieths of a second at every frame rate (the agent itself moves by frame time).</summary>
    protected override void Tick()
    {
        // 1. death
        if (en_dam is { is_dead: true } && !is_soldier_dead)
        {
            is_soldier_dead = true;
            stop_nav_mesh();
        }
        if (is_soldier_dead) return;

        // 2. arrival at a wander point (the arrival tests wait for a first point: the world's origin lies on the field)
        if (++counter >= 5)
        {
            counter = 0;
            if (target_transform != null && Vector3.Distance(Position, target_point_wand) <= ArrivalDistance && !seeing_around && !firing_mode_activated)
            {
                Halt();
                SetBool(LookBool, true);
                if (StateHasTag(LookTag)) seeing_around = true;
            }
        }

        // 3. end of a look-around
        if (seeing_around && !StateHasTag(LookTag))
        {
            seeing_around = false;
            SetBool(LookBool, false);
            altering_look_here_there = altering_look_here_there == 0 ? 1 : 0;
            pos_dest?.get_random_position(this, recieve_pos_wand);
        }

        // 4. arrival at a firing point
        if (++counter_firing_mode >= 5)
        {
            counter_firing_mode = 0;
            if (target_transform_for_firing != null && Vector3.Distance(Position, target_point_firing) <= ArrivalDistance && !crouching)
                arrive_at_firing_point();
        }

        // 5. the step out from a pillar, once in a life
        if (pillar_bool && !one_time)
        {
            rec_pos_pillar = target_pro_script?.get_pillar_new_destination();
            if (Agent is { } a)
            {
                a.ResetPath();
                if (rec_pos_pillar != null) a.SetDestination(rec_pos_pillar.Position);
                a.Resume();
            }
            SetBool("idle_pillar", false);
            SetBool("after_pillar_run", true);
            one_time = true;
        }

        // 6. arrival at the pillar's side point
        counter_pillar++;
        if (counter_pillar >= 5 && pillar_bool)
        {
            counter_pillar = 0;
            if (rec_pos_pillar != null && Vector3.Distance(Position, rec_pos_pillar.Position) < PillarArrivalDistance)
            {
                face_player();
                Halt();
                SetBool("after_pillar_run", false);
                SetBool("start_fire_for_pillar", true);
                SetBool("one_frame", true);
            }
            if (StateHasTag("firing_stand_tag")) pillar_check = true;
        }

        // 7. frames outside the firing stand at a pillar
        if (pillar_bool && pillar_check && !StateHasTag("firing_stand_tag"))
        {
            Log.Info("print for fire, for pillar");
            if (firsttime_look_towards_player_bool)
            {
                face_player();
                firsttime_look_towards_player_bool = false;
            }
            fifteen_times_pillar++;
            SetBool("crouch", false);
        }

        // 8. leaving a pillar
        if (fifteen_times_pillar == 15)
        {
            SetBool("one_frame", false);
            fifteen_times_pillar = 0;
            SetBool("start_fire_for_pillar", false);
            SetBool("after_fire_simple_run", true);
            if (Agent is { } a) a.Speed = 4f;
            pillar_bool = false;
            dest_positions_script?.get_random_position_for_firing(this, recieve_pos_firing);
        }

        // 9. one firing cycle has ended
        if (crouching && !StateHasTag("firing_stand_tag"))
        {
            if (firsttime_look_towards_player_bool)
            {
                face_player();
                firsttime_look_towards_player_bool = false;
            }
            Log.Info("print for fire, for blocker");
            crouching = false;
            fifteen_times++;
            SetBool("crouch", false);
        }

        // 10. leaving a firing point
        if (fifteen_times == 15)
        {
            SetBool("one_frame", false);
            fifteen_times = 0;
            SetBool("start_fire_for_pillar", false);
            SetBool("after_fire_simple_run", true);
            if (Agent is { } a) a.Speed = 4f;
            crouching = false;
            SetBool("after_fire_simple_run", true);
            dest_positions_script?.get_random_position_for_firing(this, recieve_pos_firing);
        }
    }

    private void arrive_at_firing_point()
    {
        Halt();
        SetBool("after_fire_simple_run", false);
        SetBool("scared_run", false);
        // A firing point always carries its marks; the scene guarantees it.
        var props = target_transform_for_firing?.GetScript<target_properties>();
        if (props is { is_blocker: true })
        {
            SetBool("crouch", true);
            SetBool("one_frame", true);
            SetBool("after_fire_simple_run", false);
        }
        if (props is { is_pillar: true })
        {
            target_pro_script = props;
            SetBool("crouch", false);
            SetBool("idle_pillar", true);
            Halt();
            if (StateHasTag("idle_for_pillar")) pillar_bool = true;
        }
        if (StateHasTag("firing_stand_tag")) crouching = true;
    }

    /// <summary>Turns the body towards the player in the ground plane: the soldier stays upright, its aim takes the height.</summary>
    private void face_player()
    {
        if (player_look_pos == null || !player_look_pos.IsLive) return;
        var d = player_look_pos.Position - Position;
        d.Y = 0;
        if (d.LengthSquared() > 1e-8f) Obj.Rotation = Euler.LookRotation(d, Vector3.UnitY);
    }

    // ---- helpers ----

    private bool IsDead => is_soldier_dead || en_dam is { is_dead: true };

    private string LookBool => altering_look_here_there == 0 ? "look_here_there" : "idle_look";
    private string LookTag => altering_look_here_there == 0 ? "look_here_there_tag" : "idle_look_tag";

    /// <summary>The agent while it is still on the soldier (it is removed at death).</summary>
    private NavAgent? Agent => navmesh is { IsDestroyed: false } a ? a : null;

    /// <summary>Clears the agent's path and stops it.</summary>
    private void Halt()
    {
        if (Agent is not { } a) return;
        a.ResetPath();
        a.Stop();
    }

    private void SetBool(string name, bool value) => anim?.SetBool(name, value);

    private bool StateHasTag(string tag) => anim != null && anim.GetCurrentStateInfo(0).IsTag(tag);
}
