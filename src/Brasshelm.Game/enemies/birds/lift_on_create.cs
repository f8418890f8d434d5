using System.Numerics;
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Game.Enemies.Birds;

/// <summary>Raises its object when it is placed (a flier placed on a ground marker starts in the air).</summary>
public sealed class lift_on_create : Script
{
    public float height;

    protected override void OnCreate() => Obj.Position += new Vector3(0, height, 0);
}
