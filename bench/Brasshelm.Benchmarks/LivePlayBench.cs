using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brasshelm.Game.Content;
using Brasshelm.Game.Looks;
using Brasshelm.Game.Mission;
using Brasshelm.Game.Scenes;
using Brasshelm.Platform;
using Brasshelm.Platform.Physics;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Benchmarks;

/// <summary>
/// Live play of the heaviest missions: the built-in player starts the level, two seconds of play go
/// by unmeasured, then each iteration plays the next four seconds (soldiers, vehicles and birds about,
/// the rifle's ray every frame, not the result panel). Figures are per frame. The rifle's centre ray
/// from the post over the terrain is measured apart, on the stored heights and on the noise functions.
/// </summary>
[MemoryDiagnoser]
public class LivePlayBench
{
    public const int Frames = 240;
    private MissionContent _content = null!;
    private Engine _play = null!;
    private Vector3 _eye, _forward;
    private Func<float, float, float> _noise = null!, _stored = null!;

    [Params(30, 60, 90)]
    public int Level { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        _content = MissionContent.Load();
    }

    [IterationSetup]
    public void StartPlay()
    {
        _play?.Dispose();
        _play = LivePlay.Start(Level, _content);
        var cam = Camera.Main!.Obj;
        _eye = cam.Position;
        _forward = Vector3.Transform(Vector3.UnitZ, cam.Rotation) + new Vector3(0, -0.02f, 0);
        int env = _play.FindScript<mission_environment>()!.env_no;
        _noise = (x, z) => TerrainLooks.HeightAt(env, x, z);
        _stored = TerrainHeights.Of(env).At;
    }

    [GlobalCleanup]
    public void Cleanup() => _play?.Dispose();

    [Benchmark(OperationsPerInvoke = Frames)]
    public int LivePlayFrame()
    {
        _play.MakeCurrent();
        for (int i = 0; i < Frames; i++) _play.Step(1 / 60f);
        return InGameGUI.Mode;
    }

    [Benchmark(OperationsPerInvoke = 1000)]
    public float CentreRayOnStoredHeights() => Rays(_stored);

    [Benchmark(OperationsPerInvoke = 1000)]
    public float CentreRayOnNoise() => Rays(_noise);

    private float Rays(Func<float, float, float> ground)
    {
        _play.MakeCurrent();
        var world = PhysicsWorld.Of(_play);
        var before = world.GroundHeightAt;
        world.GroundHeightAt = ground;
        float sum = 0;
        for (int i = 0; i < 1000; i++)
        {
            var dir = Vector3.Normalize(_forward + new Vector3((i % 40 - 20) * 0.004f, (i / 40 % 25 - 12) * 0.003f, 0));
            if (world.Raycast(_eye, dir, out var hit, Brasshelm.Game.Player.Gun.RayLength, ~(1 << Brasshelm.Game.Player.Gun.IgnoredLayer))) sum += hit.Distance;
        }
        world.GroundHeightAt = before;
        return sum;
    }
}
