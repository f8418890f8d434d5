using Brasshelm.Platform;

namespace Brasshelm.Game.Looks;

/// <summary>Advances a <see cref="PoseState"/> with game time (showcases, props that loop a pose).</summary>
public sealed class PoseStateDriver : Script
{
    public PoseState State { get; set; } = new();
    /// <summary>Playback rate.</summary>
    public float Speed { get; set; } = 1f;
    /// <summary>When above 0, the pose starts again after this many seconds.</summary>
    public float LoopSeconds { get; set; }

    protected override void Update()
    {
        State.Advance(Engine.Time.DeltaTime * Speed);
        if (LoopSeconds > 0 && State.PoseTime >= LoopSeconds) State.PoseTime -= LoopSeconds;
    }
}
