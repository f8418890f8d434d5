using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brasshelm.Game.Looks;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Benchmarks;

/// <summary>
/// What the looks cost: posing one soldier for a frame (run every frame per soldier on screen), and
/// the one-off builds of an environment's ground and layout.
/// </summary>
[MemoryDiagnoser]
public class LooksBench
{
    private Model _soldier = null!;
    private SoldierPoser _walk = null!, _fireBlend = null!;
    private readonly Quaternion[] _out = new Quaternion[SoldierRig.BoneCount];
    private PoseState _walkState = null!;

    [GlobalSetup]
    public void Setup()
    {
        _soldier = SoldierLooks.Foot(0);
        _walkState = new PoseState("walk");
        _walk = new SoldierPoser(_walkState);
        _fireBlend = new SoldierPoser(new PoseState("fire") { PoseTime = 0.2f, PreviousPose = "run", PreviousPoseTime = 1.3f, Blend = 0.5f });
    }

    [Benchmark]
    public void PoseWalkingSoldier()
    {
        _walkState.Advance(1 / 60f);
        _walk.GetPose(_soldier, _out);
    }

    [Benchmark]
    public void PoseSoldierCrossFadingRunToFire() => _fireBlend.GetPose(_soldier, _out);

    [Benchmark]
    public MeshData BuildTerrainMesh() => TerrainLooks.TerrainMesh(EnvironmentLooks.Mountain);

    [Benchmark]
    public EnvironmentLayout GenerateLayout() => EnvironmentLayouts.Generate(EnvironmentLooks.Forest);
}
