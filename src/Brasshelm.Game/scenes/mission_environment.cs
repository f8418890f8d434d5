using System.Numerics;
using Brasshelm.Game.Content;
using Brasshelm.Game.Mission;
using Brasshelm.Game.Looks;
using Brasshelm.Platform;
using Brasshelm.Platform.Navigation;
using Brasshelm.Platform.Physics;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Game.Scenes;

/// <summary>
/// One shared environment of the mission scene while it is the one shown: its light, fog and sky
/// become the scene's, its terrain the ground that shots and soldiers meet, and its props the
/// obstacles of the walkable area.
/// </summary>
public sealed class mission_environment : Script
{
    public int env_no;
    /// <summary>Footprints of the buildings, cover, pillars, trunks and rocks.</summary>
    public List<NavObstacle> obstacles = new();
    public NavBounds bounds = new(-75, -70, 75, 80);

    // An environment's walkable area is the same every time it is shown: built once per thread
    // (an area's queries are for one thread), it makes a restart or the next mission quick.
    [ThreadStatic] private static Dictionary<int, NavArea>? _areas;

    protected override void OnEnable()
    {
        int env = env_no;
        EnvironmentLooks.Get(env).Apply(RenderSettings.For(Engine));
        _areas ??= new Dictionary<int, NavArea>();
        if (!_areas.TryGetValue(env, out var area))
            _areas[env] = area = NavArea.FromObstacles(bounds, obstacles, new NavAreaSettings
            {
                AgentRadius = 0.4f, CellSize = 0.5f, GroundHeight = (x, z) => TerrainLooks.HeightAt(env, x, z),
            });
        NavigationSystem.Of(Engine).Area = area;
        PhysicsWorld.Of(Engine).GroundHeightAt = (x, z) => TerrainLooks.HeightAt(env, x, z);
    }
}
