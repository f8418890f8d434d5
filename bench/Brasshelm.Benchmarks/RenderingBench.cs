extern alias desktop;
using BenchmarkDotNet.Attributes;
using desktop::Brasshelm.Desktop.Rendering;
using Brasshelm.Game.Looks;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Benchmarks;

/// <summary>
/// The renderer's one-off work on the CPU when an environment first shows: cutting the terrain into
/// its tree of tiles with the lighter nodes for distant regions. (Frame times are measured by
/// --bench-render in a window.)
/// </summary>
[MemoryDiagnoser]
public class RenderingBench
{
    private MeshData _terrain = null!;

    [GlobalSetup]
    public void Setup() => _terrain = TerrainLooks.TerrainMesh(EnvironmentLooks.Desert);

    [Benchmark]
    public int BuildTerrainSurfaceTree() => MeshBuilder.Surface(_terrain)!.Count;
}
