using Brasshelm.Platform;
using Brasshelm.Platform.Physics;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Game.Enemies.Looks;

/// <summary>Removes its object a while after it was placed (effects that have played out).</summary>
public sealed class RemoveAfter : Script
{
    public float seconds = 3f;

    protected override void Start() => Destroy(Obj, seconds);
}
