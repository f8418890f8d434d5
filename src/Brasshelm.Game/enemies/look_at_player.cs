using System.Numerics;
using Brasshelm.Platform;

namespace Brasshelm.Game.Enemies;

/// <summary>Keeps its object turning towards the player: a fixed share of the way each sixtieth of a second.</summary>
public class look_at_player : Script
{
    public SceneObject? player;

    /// <summary>Share of the remaining turn made each sixtieth of a second of game time (at 60 fps, each frame).</summary>
    public const float Blend = 0.1f;

    protected override void Start() => player = SceneObject.FindWithTag(Tags.Player);

    protected override void Update()
    {
        if (player == null || !player.IsLive) return;
        var d = player.Position - Position;
        if (d.LengthSquared() < 1e-10f) return;
        Obj.Rotation = Quaternion.Slerp(Obj.Rotation, Euler.LookRotation(d, Vector3.UnitY), PerFrame.Share(Blend));
    }
}
