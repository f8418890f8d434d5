using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;
using Brasshelm.Game.Environments;

namespace Brasshelm.Game.Enemies.Vehicles;

/// <summary>Makes the humvees' walkable area of the shown environment before play starts.</summary>
public sealed class vehicle_area_warmup : Script
{
    protected override void Start() => VehicleNav.AreaOfShownEnvironment();
}
