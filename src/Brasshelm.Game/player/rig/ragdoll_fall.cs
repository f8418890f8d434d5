using Brasshelm.Platform;
using Brasshelm.Platform.Physics;


namespace Brasshelm.Game.Player.Rig;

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
