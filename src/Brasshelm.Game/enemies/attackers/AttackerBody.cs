using Brasshelm.Platform.Animation;
using Brasshelm.Platform.Navigation;

namespace Brasshelm.Game.Enemies.Attackers;

/// <summary>
/// The attacking soldier's looks: poses from its animator, with the variations its float
/// parameters choose (which idle, which reaction, which run), and a walk or run drawn standing
/// while the soldier does not move (stopped by a hit, or waiting for its next point).
/// </summary>
public sealed class AttackerBody : PosedSoldierBody
{
    public Animator? animator;
    public enemy_attacking_1? attack;

    /// <summary>Below this speed a walking or running soldier is drawn standing.</summary>
    public const float StandSpeed = 0.25f;

    private NavAgent? _agent;

    protected override void Start()
    {
        _agent = GetScript<NavAgent>();
        base.Start();
    }

    protected override PoseSample Sample => animator?.CurrentPose ?? PoseSample.None;

    protected override int Shots => attack?.bullet_count ?? 0;

    protected override string Rename(string pose)
    {
        var a = animator;
        if (a == null) return pose;
        switch (pose)
        {
            case "idle_look":
                return a.GetFloat("rand_idle") >= 0.5f ? "look_here_there" : "idle_look";
            case "look_here_there":
                return a.GetFloat("rand_reaction") >= 0.5f ? "crouch" : "look_here_there";
            case "walk":
            case "run":
                if (!Moving) return attack is { Enabled: true } ? "aim" : "idle";
                return pose == "run" && a.GetFloat("rand_running") >= 0.5f ? "scared_run" : pose;
            default:
                return pose;
        }
    }

    private bool Moving => _agent is { IsDestroyed: false } ag && ag.Velocity.LengthSquared() > StandSpeed * StandSpeed;
}
