using Brasshelm.Game.Looks;
using Brasshelm.Platform.Navigation;

namespace Brasshelm.Game.Environments;

/// <summary>
/// The walkable areas of the environments, one per environment and agent size. An environment's
/// area is the same every time it is shown: built once per thread (an area's queries are for one
/// thread), it makes a restart or the next mission quick. A read-only cache once built.
/// </summary>
public static class WalkableAreas
{
    /// <summary>This thread's areas, made or being made on a worker (<see cref="Prepare"/>).</summary>
    [ThreadStatic] private static Dictionary<(int Env, NavBounds Bounds, float Radius, float Cell), Task<NavArea>>? _areas;

    /// <summary>
    /// Starts building an area on a worker, so that the frame that first asks for it (a vehicle's
    /// first path, say) finds it made; does nothing if this thread has it or is having it built.
    /// </summary>
    public static void Prepare(int env, NavBounds bounds, IEnumerable<NavObstacle> obstacles, float agentRadius, float cellSize)
    {
        _areas ??= new();
        var key = (env, bounds, agentRadius, cellSize);
        if (_areas.ContainsKey(key)) return;
        var copy = obstacles.ToArray();
        _areas[key] = Task.Run(() => Build(env, bounds, copy, agentRadius, cellSize));
    }

    /// <summary>The area of environment <paramref name="env"/> over <paramref name="bounds"/>, around its obstacles grown by the agent's radius, on the environment's drawn terrain.</summary>
    public static NavArea For(int env, NavBounds bounds, IEnumerable<NavObstacle> obstacles, float agentRadius, float cellSize)
    {
        _areas ??= new();
        var key = (env, bounds, agentRadius, cellSize);
        // One being made on a worker is waited for (it is usually done by then).
        if (_areas.TryGetValue(key, out var made)) return made.GetAwaiter().GetResult();
        var area = Build(env, bounds, obstacles, agentRadius, cellSize);
        _areas[key] = Task.FromResult(area);
        return area;
    }

    private static NavArea Build(int env, NavBounds bounds, IEnumerable<NavObstacle> obstacles, float agentRadius, float cellSize) =>
        NavArea.FromObstacles(bounds, obstacles, new NavAreaSettings
        {
            AgentRadius = agentRadius, CellSize = cellSize, GroundHeight = TerrainHeights.Of(env).At,
        });
}
