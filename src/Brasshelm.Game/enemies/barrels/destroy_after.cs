using Brasshelm.Platform;

namespace Brasshelm.Game.Enemies.Barrels;

/// <summary>Removes its object <see cref="destroy_time"/> seconds of game time after it appears.</summary>
public class destroy_after : Script
{
    public int destroy_time = 2;

    protected override void Start() => Destroy(Obj, destroy_time);
}
