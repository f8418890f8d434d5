/*
 * Times path searches, a frame of walking agents and the building of the area itself. Setup lays
 * out the obstacles from a fixed seed, checks that the three benchmarked routes exist, then sends
 * 50 agents on their way through the same area. The path benchmarks share one result list, and the
 * agent benchmark turns agents round as they arrive so that the load goes on.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brasshelm.Platform;
using Brasshelm.Platform.Navigation;

namespace Brasshelm.Benchmarks;

/// <summary>
/// Paths and agents on a 140 x 140 area built like a mission environment: staggered walls that force
/// long detours, and scattered boxes and round cover.
/// </summary>
[MemoryDiagnoser]
public class NavigationBench
{
    private const int AgentCount = 50;
    private NavArea _area = null!;
    private NavObstacle[] _obstacles = null!;
    private readonly List<Vector3> _path = new();
    private Engine _engine = null!;
    private NavAgent[] _agents = null!;
    private Vector3[] _ends = null!;

    private static Vector3 V(float x, float z) => new(x, 0f, z);

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        var obstacles = new List<NavObstacle>
        {
            // Walls across the way, open at alternate ends.
            NavObstacle.Box(V(-10, -30), new Vector3(55f, 2f, 0.4f)),
            NavObstacle.Box(V(10, 0), new Vector3(55f, 2f, 0.4f)),
            NavObstacle.Box(V(-10, 30), new Vector3(55f, 2f, 0.4f)),
        };
        // The fixed seed gives the same layout each run. Adding, removing or reordering draws
        // moves the obstacles that follow and so changes the path lengths.
        var rng = new Random(3);
        for (int i = 0; i < 40; i++)
        {
            // Centres fall within 60 of the middle on each axis, inside the area's 70. Even
            // indexes become turned boxes, odd ones circles with a radius from 0.3 to 1.3.
            var c = V((float)rng.NextDouble() * 120f - 60f, (float)rng.NextDouble() * 120f - 60f);
            obstacles.Add(i % 2 == 0
                ? NavObstacle.Box(c, new Vector3(1f + (float)rng.NextDouble() * 3f, 3f, 1f + (float)rng.NextDouble() * 3f), (float)rng.NextDouble() * 90f)
                : NavObstacle.Circle(c, 0.3f + (float)rng.NextDouble()));
        }
        _obstacles = obstacles.ToArray();
        _area = NavArea.FromObstacles(NavBounds.FromCenter(Vector3.Zero, 140f, 140f), _obstacles);
        // The same three routes as in the path benchmarks, whose descriptions quote lengths. The
        // first is about 84 m in a straight line but 99 m on foot, so the printed figures show
        // whether a changed layout still forces the detour.
        foreach (var (a, b) in new[] { (V(-40, -45), V(40, -20)), (V(-40, -45), V(40, 45)), (V(-60, 40), V(60, 45)) })
        {
            if (!_area.FindPath(a, b, _path)) throw new InvalidOperationException("benchmark layout has no way through");
            float len = 0f;
            for (int i = 1; i < _path.Count; i++) len += Vector3.Distance(_path[i - 1], _path[i]);
            Console.WriteLine($"// path {a} -> {b}: {len:0.0} m with {_path.Count} corners");
        }

        _engine = new Engine(new SeededRandom(1));
        // Set before any agent is given a destination, so that routes are sought in this area.
        NavigationSystem.Of(_engine).Area = _area;
        _agents = new NavAgent[AgentCount];
        _ends = new Vector3[AgentCount * 2];
        for (int i = 0; i < AgentCount; i++)
        {
            // Pairs of far points on open ground, walked back and forth; a few agents share each pair.
            int pair = i / 5;
            // Entry 2i is agent i's near end and 2i + 1 its far end. Agent 12 has pair 2, so it
            // walks between (-33, -60) and (33, 60) before Free adjusts them, and starts 2.4 along
            // x from its near end.
            _ends[2 * i] = Free(V(-55 + pair * 11, -60));
            _ends[2 * i + 1] = Free(V(55 - pair * 11, 60));
            var o = new SceneObject($"agent{i}") { LocalPosition = Free(_ends[2 * i] + V(i % 5 * 1.2f, 0)) };
            _agents[i] = o.AddScript(new NavAgent { Speed = 3.5f + (i % 3) * 0.5f });
            _engine.Add(o);
            _agents[i].SetDestination(_ends[2 * i + 1]);
        }
        for (int i = 0; i < 120; i++) _engine.Step(1f / 60f); // under way and spread out
    }

    /// <summary>
    /// Takes the point sampled within a reach of 50, or keeps p unchanged when none is found.
    /// </summary>
    private Vector3 Free(Vector3 p) => _area.SamplePosition(p, 50f, out var q) ? q : p;

    [Benchmark(Description = "FindPath 99 m round the end of a wall")]
    public int Path100()
    {
        _area.FindPath(V(-40, -45), V(40, -20), _path);
        return _path.Count;
    }

    [Benchmark(Description = "FindPath 178 m zigzag round three walls")]
    public int PathZigzag()
    {
        _area.FindPath(V(-40, -45), V(40, 45), _path);
        return _path.Count;
    }

    [Benchmark(Description = "FindPath 121 m past scattered cover")]
    public int PathAcross()
    {
        _area.FindPath(V(-60, 40), V(60, 45), _path);
        return _path.Count;
    }

    [Benchmark(Description = "One frame of 50 walking agents")]
    public void AgentsFrame()
    {
        _engine.Step(1f / 60f);
        for (int i = 0; i < AgentCount; i++)
        {
            var a = _agents[i];
            // Agents left standing at their goal would make later frames cheaper. The end is told
            // by a distance under 1 rather than equality, so a slightly shifted destination still
            // counts: near the first end the agent goes to the second, otherwise back to the
            // first.
            if (!a.HasArrived) continue;
            // Turn round at either end.
            var next = Vector3.Distance(a.Destination, _ends[2 * i]) < 1f ? _ends[2 * i + 1] : _ends[2 * i];
            a.SetDestination(next);
        }
    }

    /// <summary>
    /// Builds a new area from Setup's obstacles and leaves the one the agents and searches use
    /// untouched.
    /// </summary>
    [Benchmark(Description = "Build the 140 x 140 area (0.5 cells)")]
    public NavArea Build() => NavArea.FromObstacles(NavBounds.FromCenter(Vector3.Zero, 140f, 140f), _obstacles);

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();
}
