using Brasshelm.Platform;
using Brasshelm.Platform.Navigation;

namespace Brasshelm.Game.Environments;

/// <summary>
/// The walkable area of the shown environment for a vehicle's size: the props' footprints grown by
/// the vehicle's half width, over a span wide enough to reach the vehicles' spawn points off the
/// field. Built once per environment and thread, by <see cref="WalkableAreas"/>.
/// </summary>
public static class VehicleNav
{
    public const float HumveeRadius = 1.6f;
    public static readonly NavBounds Span = new(-170f, -90f, 170f, 130f);
    public const float Cell = 1f;

    /// <summary>Has the area of an environment made on a worker (it takes about 0.1 s) before a vehicle asks.</summary>
    public static void PrepareArea(mission_environment env) => WalkableAreas.Prepare(env.env_no, Span, env.obstacles, HumveeRadius, Cell);

    public static NavArea? AreaOfShownEnvironment()
    {
        var env = Script.FindScript<mission_environment>();
        return env == null ? null : WalkableAreas.For(env.env_no, Span, env.obstacles, HumveeRadius, Cell);
    }
}
