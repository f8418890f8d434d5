using System.Numerics;
using Brasshelm.Game.Mission;
using Brasshelm.Platform;
using Brasshelm.Platform.Input;
using Brasshelm.Platform.Physics;

namespace Brasshelm.Game.Player;

/// <summary>The desktop's keys for the rifle: Space fires while held (as the fire button), Z or the right mouse button toggles the scope.</summary>
public class player_keys : Script
{
    private FPSInputController? _input;

    protected override void Start() => _input = GetScript<FPSInputController>();

    protected override void Update()
    {
        if (_input == null || InGameGUI.Mode != 0 || InGameGUI.is_game_stop) return;
        if (Input.GetKey(Key.Space)) _input.shoot_pressed();
        if (Input.GetKeyDown(Key.Z) || Input.GetMouseButtonDown(1)) _input.zoom_pressed();
    }
}

/// <summary>The floor of the player's post, under the player once the level has placed it: spent shells land on it.</summary>
public class post_floor : Script
{
    protected override void Start()
    {
        var player = SceneObject.FindWithTag("Player");
        if (player != null) Position = player.Position;
    }
}

/// <summary>The falling body of the close-range death: it tips over backwards and lies on the post.</summary>
public class ragdoll_fall : Script
{
    protected override void Start()
    {
        var body = GetScript<RigidBody>();
        if (body == null) return;
        body.AngularVelocity = Obj.Right * -2.2f;
        body.Velocity = Obj.Forward * -0.6f;
    }
}
