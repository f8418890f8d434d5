using Brasshelm.Platform.Animation;

namespace Brasshelm.Game.Enemies.Looks;

/// <summary>
/// The foot soldier's state machine. Its bools and state tags are the ones the movement script sets
/// and tests: a look state is entered when its bool is set and left when its clip ends; the firing
/// stand is entered on arrival at a firing point and left at the end of each shot clip, so that the
/// movement script can count firing cycles; the pillar wait is entered when "idle_pillar" is set.
/// </summary>
public static class FootSoldierAnimator
{
    public const string Walk = "walk", LookHereThere = "look_here_there", IdleLook = "idle_look",
        ScaredRun = "scared_run", Run = "run", PillarRun = "pillar_run", Fire = "fire", Aim = "aim",
        Crouch = "crouch", IdlePillar = "idle_pillar", Dead = "dead";

    /// <summary>The bools the movement and damage scripts set.</summary>
    public static readonly string[] Bools =
    {
        "idle_look", "look_here_there", "after_fire_simple_run", "scared_run", "crouch", "one_frame",
        "idle_pillar", "after_pillar_run", "start_fire_for_pillar", "Dead",
    };

    /// <summary>Seconds of one shot clip; the pose kicks every 0.5 s.</summary>
    public const float FireSeconds = 1.5f;
    public const float AimSeconds = 0.5f;
    public const float CrouchSeconds = 1.5f;

    private static readonly Lazy<AnimatorController> Shared = new(Build);

    /// <summary>One controller for every foot soldier (frozen once the first animator takes it).</summary>
    public static AnimatorController Controller => Shared.Value;

    private static AnimatorController Build()
    {
        var c = new AnimatorController("foot_soldier");
        foreach (var b in Bools) c.Bool(b);

        // Loop lengths are whole cycles of the poses, so a wrap does not jump.
        c.AddState(Walk, 4.4f, loop: true, pose: "walk");
        c.AddState(LookHereThere, 4.2f, pose: "look_here_there", tag: "look_here_there_tag");
        c.AddState(IdleLook, 5f, pose: "idle_look", tag: "idle_look_tag");
        c.AddState(ScaredRun, 2.64f, loop: true, pose: "scared_run");
        c.AddState(Run, 2.8f, loop: true, pose: "run");
        c.AddState(PillarRun, 2.8f, loop: true, pose: "run");
        c.AddState(Fire, FireSeconds, pose: "fire", tag: "firing_stand_tag");
        c.AddState(Aim, AimSeconds, pose: "aim");
        c.AddState(Crouch, CrouchSeconds, pose: "crouch");
        c.AddState(IdlePillar, 2.5f, pose: "idle_pillar", tag: "idle_for_pillar");
        c.AddState(Dead, 3f, pose: "fall_dead", tag: "dead");
        c.DefaultState = c.FindState(Walk);

        // From anywhere: death, and the runs between firing points.
        c.AddAnyStateTransition(Dead).If("Dead").Blend(0.1f);
        c.AddAnyStateTransition(ScaredRun).If("scared_run").IfNot("Dead").Blend(0.2f);
        c.AddAnyStateTransition(Run).If("after_fire_simple_run").IfNot("scared_run").IfNot("Dead").Blend(0.2f);
        c.AddAnyStateTransition(PillarRun).If("after_pillar_run").IfNot("scared_run").IfNot("after_fire_simple_run").IfNot("Dead").Blend(0.15f);

        // Wandering: a look at each point, then on.
        c.AddTransition(Walk, LookHereThere).If("look_here_there").Blend(0.3f);
        c.AddTransition(Walk, IdleLook).If("idle_look").Blend(0.3f);
        c.AddTransition(LookHereThere, Walk).AtExitTime(1f).Blend(0.3f);
        c.AddTransition(IdleLook, Walk).AtExitTime(1f).Blend(0.3f);

        // Arrival at a firing point, once both run bools are clear: low cover, pillar, or in the open.
        foreach (var run in new[] { ScaredRun, Run })
        {
            c.AddTransition(run, Crouch).IfNot("scared_run").IfNot("after_fire_simple_run").If("crouch").Blend(0.2f);
            c.AddTransition(run, IdlePillar).IfNot("scared_run").IfNot("after_fire_simple_run").If("idle_pillar").Blend(0.2f);
            c.AddTransition(run, Fire).IfNot("scared_run").IfNot("after_fire_simple_run").IfNot("crouch").IfNot("idle_pillar").Blend(0.2f);
        }
        c.AddTransition(PillarRun, Fire).If("start_fire_for_pillar").IfNot("after_pillar_run").Blend(0.15f);
        // A side point already within reach: the soldier fires without running.
        c.AddTransition(IdlePillar, Fire).If("start_fire_for_pillar").IfNot("after_pillar_run").Blend(0.2f);

        // Firing cycles: each shot clip ends in cover (crouch) or at the ready (aim), then fires again.
        c.AddTransition(Fire, Crouch).AtExitTime(1f).If("crouch").Blend(0.15f);
        c.AddTransition(Fire, Aim).AtExitTime(1f).Blend(0.1f);
        c.AddTransition(Aim, Fire).AtExitTime(1f).Blend(0.1f);
        c.AddTransition(Crouch, Fire).AtExitTime(1f).If("one_frame").Blend(0.2f);
        c.AddTransition(Crouch, Aim).AtExitTime(1f).Blend(0.2f);
        // Waiting behind a pillar ends in the step-out (any state above); a soldier that does not step out fires from where it stands.
        c.AddTransition(IdlePillar, Fire).AtExitTime(1f).Blend(0.2f);
        return c;
    }
}
