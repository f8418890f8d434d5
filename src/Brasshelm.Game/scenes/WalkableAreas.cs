using Brasshelm.Game.Looks;
using Brasshelm.Platform.Navigation;

namespace Brasshelm.Game.Scenes;

/// <summary>
/// The walkable areas of the environments, one per environment and agent size. An environment's
/// area is the same every time it is shown: built once per thread (an area's queries are for one
/// thread), it makes a restart or the next mission quick. A read-only cache once built.
/// </summary>
public static class WalkableAreas
{
    [ThreadStatic] private static Dictionary<(int Env, NavBounds Bounds, float Radius, float Cell), NavArea>? _areas;

    /// <summary>The area of environment <paramref name="env"/> over <paramref name="bounds"/>, around its obstacles grown by the agent's radius, on the environment's terrain.</summary>
    public static NavArea For(int env, NavBounds bounds, IEnumerable<NavObstacle> obstacles, float agentRadius, float cellSize)
    {
        _areas ??= new();
        var key = (env, bounds, agentRadius, cellSize);
        if (!_areas.TryGetValue(key, out var area))
            _areas[key] = area = NavArea.FromObstacles(bounds, obstacles, new NavAreaSettings
            {
                AgentRadius = agentRadius, CellSize = cellSize, GroundHeight = (x, z) => TerrainLooks.HeightAt(env, x, z),
            });
        return area;
    }
}
