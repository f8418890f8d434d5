using Brasshelm.Game.Player;
using Brasshelm.Game.Scenes;
using Brasshelm.Game.Looks;
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Game.Enemies.Vehicles;

/// <summary>Makes the humvees' walkable area of the shown environment before play starts.</summary>
public sealed class vehicle_area_warmup : Script
{
    protected override void Start() => VehicleNav.AreaOfShownEnvironment();
}
