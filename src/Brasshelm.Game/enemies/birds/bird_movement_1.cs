using System.Numerics;
using Brasshelm.Game.Mission;
using Brasshelm.Game.Player;
using Brasshelm.Platform;
using Brasshelm.Platform.Animation;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Game.Enemies.Birds;

/// <summary>
/// A bird: circles between random way points of the scene while the mission is calm; alarmed, it
/// dives at the main camera, asks for the close-range attack effect as it comes near, and when the
/// effect tells it to strike it flies into the camera and kills the player. It takes no damage.
/// </summary>
public class bird_movement_1 : Script
{
    public List<SceneObject> way_points = new();
    public float speed = 4f;
    public float chasing_speed = 4f;
    public List<string> animations = new();
    public int animation_number;
    public ClipAnimation? anim;
    public SceneObject? player;
    public int current_pt = -1;
    public Vector3 current_target;
    public bool is_moving;
    public bool attack_mode;
    public bool is_effect_called;
    public int frame_counter;
    public float damping = 0.9f;
    public Vector3 final_target;
    public bool kill_the_player;
    public float killing_progress;
    public bool player_killed;
    public float kill_duration = 0.5f;
    public Vector3 start_killing_pos;

    // Indices into animations.
    public const int FlyingClip = 1, DivingClip = 2, StrikingClip = 3, AfterKillClip = 4;

    /// <summary>Within this of a way point (distance equal counts) the bird turns to the next.</summary>
    public const float WayPointReach = 3.3f;
    /// <summary>Closer than this to its target the diving bird asks for the attack effect.</summary>
    public const float EffectDistance = 2f;
    /// <summary>Closer than this the dive ends and the effect is asked for again.</summary>
    public const float StopDistance = 0.5f;

    protected override void Start()
    {
        if (anim?.GetState(Clip(StrikingClip)) is { } strike) kill_duration = strike.Length / 1.5f;
        player = SceneObject.FindWithTag(Tags.Player);
        if (SceneObject.FindWithTag(Tags.Env)?.GetScript<array_start_pos>() is { } env)
        {
            speed = Rand.Range(env.speed_of_bird.X, env.speed_of_bird.Y);
            chasing_speed = env.speed_of_chasing;
        }
        else Log.Info("Bird_Movement_1 ::: Not able to get env");
        get_trans_container();
        next_pt();
    }

    public void get_trans_container()
    {
        var container = SceneObject.FindWithTag(Tags.BirdMovingContainer);
        if (container == null)
        {
            Log.Info("Birds Flying Container Could not found");
            return;
        }
        way_points = container.SelfAndDescendants().ToList();
    }

    /// <summary>The next way point: never the container itself (entry 0), never the one just reached.</summary>
    public void next_pt()
    {
        int n = way_points.Count;
        animation_number = FlyingClip;
        if (n == 0) return;
        int pick;
        if (n <= 2)
        {
            // One point (or none) below the container: a different one cannot be drawn.
            pick = n == 2 ? 1 : 0;
        }
        else
        {
            do
            {
                pick = Rand.Range(1, n);
                if (pick >= n) pick = 0;
            } while (pick == current_pt);
        }
        current_pt = pick;
        current_target = way_points[pick].Position;
        is_moving = true;
    }

    protected override void Update()
    {
        if (golden_effect_controller.is_golden_bullet) return;
        float dt = Clock.DeltaTime;

        if (is_moving)
        {
            var to = current_target - Position;
            if (to.LengthSquared() > 1e-10f)
                Obj.Rotation = Quaternion.Slerp(Obj.Rotation, Euler.LookRotation(to), Math.Clamp(dt * damping, 0f, 1f));
            Position += Obj.Forward * (speed * dt);
            frame_counter++;
            if (frame_counter >= 5 && !player_killed)
            {
                frame_counter = 0;
                if (Vector3.Distance(Position, current_target) <= WayPointReach) Arrive();
            }
            else if (Position == current_target) Arrive();
        }
        else if (attack_mode)
        {
            Obj.LookAt(final_target);
            Position = Euler.MoveTowards(Position, final_target, chasing_speed * dt);
            if (++frame_counter >= 5)
            {
                frame_counter = 0;
                float d = Vector3.Distance(Position, final_target);
                if (d < EffectDistance && !is_effect_called)
                {
                    is_effect_called = true;
                    RequestEffect();
                }
                if (d < StopDistance)
                {
                    attack_mode = false;
                    RequestEffect();
                }
            }
        }

        if (anim != null && !anim.IsPlaying(Clip(animation_number)))
        {
            if (animation_number == AfterKillClip) next_pt();
            anim.CrossFade(Clip(animation_number), 0.01f);
        }

        if (kill_the_player)
        {
            killing_progress += dt / kill_duration;
            Position = Vector3.Lerp(start_killing_pos, final_target, MathF.Min(killing_progress, 1f));
            if (killing_progress >= 1f)
            {
                player_killed = true;
                kill_the_player = false;
                animation_number = AfterKillClip;
                anim?.Stop();
                anim?.CrossFade(Clip(AfterKillClip), 0.01f);
                Clock.TimeScale = 1f;
                player?.Send("kill_the_player");
            }
        }
    }

    private void Arrive()
    {
        is_moving = false;
        next_pt();
    }

    private void RequestEffect() =>
        SceneObject.FindWithTag(Tags.EnemyEffectController)?.Send("start_the_effect", anim);

    /// <summary>The alarm: the dive at the main camera begins (once, until the dive ends).</summary>
    public void start_shooting()
    {
        if (attack_mode) return;
        is_moving = false;
        attack_mode = true;
        animation_number = DivingClip;
        final_target = Camera.Main?.Obj.Position ?? player?.Position ?? Position;
    }

    /// <summary>From the attack effect, once its fade is complete: the strike begins.</summary>
    public void start_killing_player()
    {
        kill_the_player = true;
        start_killing_pos = Position;
        anim?.Stop();
        animation_number = StrikingClip;
    }

    private string Clip(int index) => index >= 0 && index < animations.Count ? animations[index] : "";
}
