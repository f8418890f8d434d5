using System.Numerics;
using Brasshelm.Platform;

namespace Brasshelm.Game.Mission.Tutorial;

/// <summary>A tutorial hint: flies to its soldier, spinning, and vanishes on arrival or when the soldier is gone.</summary>
public class hint_mover : Script
{
    public SceneObject? enemy_player;
    public float speed = 25f;

    /// <summary>Degrees a second of game time the hint turns about its own x axis.</summary>
    public const float SpinSpeed = 100f;

    public void get_enemy_obj(SceneObject enemy_to_reach) => enemy_player = enemy_to_reach;

    protected override void Update()
    {
        if (enemy_player is not { IsLive: true })
        {
            Destroy(Obj);
            return;
        }
        var target = enemy_player.Position;
        Position = Euler.MoveTowards(Position, target, speed * Clock.DeltaTime);
        Obj.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, SpinSpeed * Clock.DeltaTime * Euler.Deg2Rad);
        if (Position == target) Destroy(Obj);
    }
}
