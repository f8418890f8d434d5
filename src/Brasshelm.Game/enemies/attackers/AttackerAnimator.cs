using Brasshelm.Platform.Animation;

namespace Brasshelm.Game.Enemies.Attackers;

/// <summary>
/// The attacking soldier's state machine. The two movement scripts follow it by state name, so
/// every state they wait on is entered by a parameter and left on its own when its clip ends:
/// "idle_state", the two hit states, "first_reaction_state" and "crouch_state" go to a neutral
/// stand at their end, and "shooting_state" goes through a short aim between shots, so that the
/// shooting state is left and entered again (one bullet each time) for as long as "shoot" is set.
/// </summary>
public static class AttackerAnimator
{
    public const string Stand = "stand_state", Walk = "walk_state", Idle = "idle_state", Hit = "hit_state",
        Hit2 = "hit_state_2", Reaction = "first_reaction_state", Run = "run_state", Shooting = "shooting_state",
        ShotAim = "shot_aim_state", Crouch = "crouch_state", Dead = "dead_state";

    public static readonly string[] Floats = { "mover_speed", "rand_idle", "rand_reaction", "rand_running" };
    /// <summary>The movement scripts' bools, and "Dead" that the damage script sets.</summary>
    public static readonly string[] Bools = { "being_hit", "being_react", "running", "hide", "attack", "shoot", "Dead" };

    /// <summary>"mover_speed" between the idle value (0.1) and the walking value (0.2).</summary>
    public const float WalkThreshold = 0.15f;

    public const float IdleSeconds = 4.2f;
    public const float HitSeconds = 0.55f;
    public const float ReactionSeconds = 1.1f;
    /// <summary>One shot: the pose kicks once at its start.</summary>
    public const float ShootingSeconds = 0.5f;
    public const float ShotAimSeconds = 0.7f;
    public const float CrouchSeconds = 1.6f;

    private static readonly Lazy<AnimatorController> Shared = new(Build);

    /// <summary>One controller for every attacking soldier.</summary>
    public static AnimatorController Controller => Shared.Value;

    private static AnimatorController Build()
    {
        var c = new AnimatorController("attacking_soldier");
        foreach (var f in Floats) c.Float(f);
        foreach (var b in Bools) c.Bool(b);

        c.AddState(Stand, 4.2f, loop: true, pose: "idle");
        c.AddState(Walk, 4.4f, loop: true, pose: "walk");
        c.AddState(Idle, IdleSeconds, pose: "idle_look");
        c.AddState(Hit, HitSeconds, pose: "hit");
        c.AddState(Hit2, HitSeconds, pose: "hit");
        c.AddState(Reaction, ReactionSeconds, pose: "look_here_there");
        c.AddState(Run, 2.8f, loop: true, pose: "run");
        c.AddState(Shooting, ShootingSeconds, pose: "fire");
        c.AddState(ShotAim, ShotAimSeconds, pose: "aim");
        c.AddState(Crouch, CrouchSeconds, pose: "crouch");
        c.AddState(Dead, 3f, pose: "fall_dead");
        c.DefaultState = c.FindState(Stand);

        c.AddAnyStateTransition(Dead).If("Dead").Blend(0.1f);

        // From the stand (and the walk and run, which can be current when a parameter changes):
        // shooting first, then the reaction, then the run, then the walk.
        foreach (var from in new[] { Stand, Walk, Run })
            c.AddTransition(from, Shooting).If("shoot").Blend(0.2f);
        c.AddTransition(Stand, Reaction).If("being_react").Blend(0.15f);
        c.AddTransition(Walk, Reaction).If("being_react").Blend(0.15f);
        c.AddTransition(Walk, Hit).If("being_hit").Blend(0.08f);
        c.AddTransition(Run, Hit).If("being_hit").Blend(0.08f);
        c.AddTransition(Stand, Hit2).If("being_hit").Less("mover_speed", WalkThreshold).Blend(0.08f);
        c.AddTransition(Stand, Run).If("running").Blend(0.2f);
        c.AddTransition(Walk, Run).If("running").Blend(0.2f);
        c.AddTransition(Stand, Walk).Greater("mover_speed", WalkThreshold).IfNot("running").Blend(0.3f);

        // Wandering: the idle at a wander point is left at its end, or at once when the soldier runs off.
        c.AddTransition(Walk, Idle).Less("mover_speed", WalkThreshold).IfNot("running").Blend(0.3f);
        c.AddTransition(Idle, Hit2).If("being_hit").Blend(0.08f);
        c.AddTransition(Idle, Run).If("running").Blend(0.2f);
        c.AddTransition(Idle, Stand).AtExitTime(1f).Blend(0.3f);

        // Reactions end in the stand; what follows is chosen there.
        c.AddTransition(Hit, Stand).AtExitTime(1f).Blend(0.15f);
        c.AddTransition(Hit2, Stand).AtExitTime(1f).Blend(0.15f);
        // A hit cuts the alarm reaction short (the movement script then hands over to the attack).
        c.AddTransition(Reaction, Hit).If("being_hit").Blend(0.08f);
        c.AddTransition(Reaction, Stand).AtExitTime(1f).Blend(0.15f);

        // Shooting cycles, then cover.
        c.AddTransition(Shooting, ShotAim).AtExitTime(1f).Blend(0.05f);
        c.AddTransition(ShotAim, Crouch).IfNot("shoot").Blend(0.2f);
        c.AddTransition(ShotAim, Shooting).AtExitTime(1f).If("shoot").Blend(0.05f);
        c.AddTransition(Crouch, Stand).AtExitTime(1f).Blend(0.2f);
        return c;
    }
}
