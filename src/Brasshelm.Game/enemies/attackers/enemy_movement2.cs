using Brasshelm.Game.Mission;
using Brasshelm.Game.Player;
using Brasshelm.Platform;
using Brasshelm.Platform.Animation;
using Brasshelm.Platform.Navigation;

namespace Brasshelm.Game.Enemies.Attackers;

/// <summary>
/// An attacking soldier before the fight: walks calmly from wander point to wander point and idles
/// at each, until it is alarmed or hit; then it plays a reaction and hands over to
/// <see cref="enemy_attacking_1"/>. Follows the animator by state name: it sets parameters, waits
/// for the state it expects to be entered, and acts when that state has been left.
/// </summary>
public class enemy_movement2 : Script, IEnemyMovement2, INextPositionTaker
{
    public Animator? anim_controller;
    public NavAgent? agent;
    public position_distributor? normal_pos_distributor;
    public int mover_pos_number = -1;
    public SceneObject? target_transform;
    public bool is_normal_moving;
    public string[] states = { "idle_state", "hit_state", "first_reaction_state", "hit_state_2" };
    public string current_state_name = "";
    public bool waiting_end_state;
    public bool wait_for_anim_start;
    public bool is_chukanna;
    public bool is_hitted;
    public int counter;
    public bool golden_bullet_start;

    /// <summary>Within this of its wander point (distance equal counts) the soldier has arrived.</summary>
    public const float ArrivalDistance = 0.2f;
    /// <summary>Below this "mover_speed" the soldier is idling.</summary>
    public const float IdleSpeed = 0.11f;
    public const float WalkSpeed = 0.2f;
    public const float IdleAnimSpeed = 0.1f;
    /// <summary>Seconds before a request is tried again when every wander point is held.</summary>
    public const float RetryWhenFull = 0.25f;

    protected override void OnCreate()
    {
        agent = GetScript<NavAgent>();
        normal_pos_distributor = SceneObject.FindWithTag(Tags.DestWand)?.GetScript<position_distributor>();
    }

    // Soldiers made together do not all ask in the same frame.
    protected override void Start() => Invoke("request_for_next_pos", Rand.Range(0.01f, 0.3f));

    public void request_for_next_pos() => normal_pos_distributor?.get_random_pos_2(this, mover_pos_number);

    public void next_pos_is(SceneObject target_transform_is, int next_pos_number)
    {
        var d = normal_pos_distributor;
        if (d == null) return;
        var locks = d.pos_free_lock_wand;
        if (next_pos_number >= 0 && next_pos_number < locks.Count && locks[next_pos_number])
        {
            // Taken by someone else: ask again at once, holding nothing. With every point held the
            // repeated draw could never end, so it waits a moment instead.
            if (locks.Contains(false)) d.get_random_pos_2(this, -1);
            else Invoke("retry_when_full", RetryWhenFull);
            return;
        }
        if (next_pos_number >= 0 && next_pos_number < locks.Count) locks[next_pos_number] = true;
        target_transform = target_transform_is;
        mover_pos_number = next_pos_number;
        move_to_next_pos();
    }

    public void retry_when_full() => normal_pos_distributor?.get_random_pos_2(this, -1);

    public void move_to_next_pos()
    {
        var a = Agent;
        a?.Resume();
        if (a != null && target_transform != null) a.SetDestination(target_transform.Position);
        float speed = Rand.Range(1.5f, 2.5f);
        if (a != null) a.Speed = speed;
        SetFloat("mover_speed", WalkSpeed);
        is_normal_moving = true;
    }

    protected override void Update()
    {
        if (golden_effect_controller.is_golden_bullet) return;

        if (golden_bullet_start)
        {
            golden_bullet_start = false;
            Agent?.Resume();
        }

        if (is_normal_moving && ++counter >= 5)
        {
            counter = 0;
            if (target_transform != null && System.Numerics.Vector3.Distance(Position, target_transform.Position) <= ArrivalDistance)
            {
                Agent?.ResetPath();
                is_normal_moving = false;
                play_idle_anim();
            }
        }

        if (waiting_end_state)
        {
            if (wait_for_anim_start)
            {
                if (StateIs(current_state_name)) wait_for_anim_start = false;
            }
            else check_end_state();
        }
    }

    public void play_idle_anim()
    {
        SetFloat("rand_idle", Rand.Range(0, 2));
        SetFloat("mover_speed", IdleAnimSpeed);
        Follow("idle_state");
    }

    public void check_end_state()
    {
        if (StateIs(current_state_name)) return;
        waiting_end_state = false;
        switch (current_state_name)
        {
            case "idle_state":
                SetFloat("mover_speed", WalkSpeed);
                request_for_next_pos();
                break;
            case "hit_state":
                SetBool("being_hit", false);
                if (!is_chukanna) StartReaction();
                else
                {
                    // Hit during the alarm reaction: the hit took the reaction's place, so nothing
                    // else would ever hand over; the soldier goes on to attack instead of freezing.
                    SetBool("being_react", false);
                    start_movement();
                }
                break;
            case "first_reaction_state":
                SetBool("being_react", false);
                start_movement();
                break;
            case "hit_state_2":
                SetFloat("mover_speed", WalkSpeed);
                SetBool("being_hit", false);
                start_movement();
                break;
        }
    }

    /// <summary>The hand-over: this script stops (its wander point stays reserved) and the attack begins.</summary>
    public void start_movement()
    {
        Enabled = false;
        if (GetScript<enemy_attacking_1>() is { } attack) attack.Enabled = true;
    }

    /// <summary>The alarm, from the damage script.</summary>
    public void start_action()
    {
        if (is_hitted) return;
        if (is_normal_moving)
        {
            if (Agent is { HasPath: true } a) a.Stop();
            if (!is_chukanna) StartReaction();
        }
        else if (GetFloat("mover_speed") < IdleSpeed)
        {
            SetFloat("mover_speed", WalkSpeed);
            SetBool("running", true);
            SetBool("being_hit", false);
            start_movement();
        }
    }

    /// <summary>A hit that did not kill.</summary>
    public void hit_play_2()
    {
        is_hitted = true;
        if (is_normal_moving)
        {
            if (Agent is { HasPath: true } a) a.Stop();
            is_normal_moving = false;
            SetBool("being_hit", true);
            Follow("hit_state");
        }
        else if (GetFloat("mover_speed") < IdleSpeed)
        {
            SetBool("being_hit", true);
            Follow("hit_state_2");
        }
    }

    /// <summary>The golden bullet's camera has started: halt, and walk on at the next step that runs.</summary>
    public void stop_movement()
    {
        Agent?.Stop();
        golden_bullet_start = true;
    }

    /// <summary>At death: the wander point goes back.</summary>
    public void release_position() => normal_pos_distributor?.release_wand_pos(mover_pos_number);

    private void StartReaction()
    {
        is_chukanna = true;
        SetBool("being_react", true);
        SetFloat("rand_reaction", Rand.Range(0, 2) == 1 ? 1f : 0f);
        Follow("first_reaction_state");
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
    private float GetFloat(string name) => anim_controller?.GetFloat(name) ?? 0f;
    private void SetBool(string name, bool value) => anim_controller?.SetBool(name, value);
}
