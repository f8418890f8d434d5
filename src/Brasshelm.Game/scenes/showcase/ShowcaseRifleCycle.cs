using Brasshelm.Platform;

using Brasshelm.Game.Looks;

namespace Brasshelm.Game.Scenes.Showcase;

/// <summary>Cycles a view weapon through idle, shot and bolt so its poses can be seen.</summary>
public sealed class ShowcaseRifleCycle : Script
{
    public PoseState State { get; } = new("Idle");

    protected override void Update()
    {
        State.Advance(Engine.Time.DeltaTime);
        float limit = State.Pose switch { "Idle" => 0.6f, "Shoot" => RiflePoser.ShootSeconds, _ => RiflePoser.BoltSeconds };
        if (State.PoseTime < limit) return;
        State.Play(State.Pose switch { "Idle" => "Shoot", "Shoot" => "Bolt", _ => "Idle" }, 0f);
    }
}
