using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brasshelm.Game.Content;
using Brasshelm.Game.Looks;
using Brasshelm.Game.Mission;
using Brasshelm.Platform;
using Brasshelm.Platform.Physics;
using Brasshelm.Platform.Rendering;
using Brasshelm.Game.Environments;
using Brasshelm.Game.Player.Weapons;

namespace Brasshelm.Benchmarks;

/// <summary>
/// Live play of the heaviest missions: the built-in player starts the level, two seconds of play go
/// by unmeasured, then each iteration plays the next four seconds (soldiers, vehicles and birds about,
/// the rifle's ray every frame, not the result panel). Figures are per frame. Before the first
/// iteration the level is played in rounds until a round compiles no method, so that the figures are
/// those of the game's code once the JIT's tiers have settled (as in a window after the first half
/// minute of play), not of code still on its way there. The rifle's centre ray from the post over the
/// terrain is measured apart: on the mesh's triangles (the game's ground), marched over the mesh's
/// stored heights, and marched over the noise functions.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class LivePlayBench
{
    public const int Frames = 240;
    private MissionContent _content = null!;
    private Engine _play = null!;
    private Vector3 _eye, _forward;
    private TerrainHeights _field = null!;
    private Func<float, float, float> _noise = null!;
    /// <summary>Rounds of play allowed for the JIT to settle.</summary>
    public const int MaxSettleRounds = 60;

    [Params(30, 60, 90)]
    public int Level { get; set; }

    public void Setup()
    {
        Log.ToConsole = false;
        _content = MissionContent.Load();
    }

    /// <summary>The rays are cast a few hundred thousand times, with pauses, so that they too are measured on settled code.</summary>
    [GlobalSetup(Targets = new[] { nameof(CentreRayOnTriangles), nameof(CentreRayMarchedOverStoredHeights), nameof(CentreRayOnNoise) })]
    public void SetupRays()
    {
        Setup();
        StartPlay();
        for (int round = 0; round < 8; round++)
        {
            for (int k = 0; k < 40; k++) { CentreRayOnTriangles(); CentreRayMarchedOverStoredHeights(); CentreRayOnNoise(); }
            Thread.Sleep(150);
        }
    }

    [GlobalSetup(Target = nameof(LivePlayFrame))]
    public void SetupAndSettle()
    {
        Setup();
        // Methods move up a tier a while after they are first called many times, on a background
        // thread: settled is three rounds in a row, each with a pause after it, that compile nothing.
        int quiet = 0, round = 0;
        for (; round < MaxSettleRounds && quiet < 3; round++)
        {
            long before = System.Runtime.JitInfo.GetCompiledMethodCount();
            StartPlay();
            LivePlayFrame();
            Thread.Sleep(100);
            quiet = System.Runtime.JitInfo.GetCompiledMethodCount() == before ? quiet + 1 : 0;
        }
        Console.WriteLine($"// JIT settled: {round} rounds of play, {(quiet >= 3 ? "the last three compiling nothing" : "still compiling")}");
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
        _field = TerrainHeights.Of(env);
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
    public float CentreRayOnTriangles() => Rays(w => w.GroundField = _field);

    [Benchmark(OperationsPerInvoke = 1000)]
    public float CentreRayMarchedOverStoredHeights() => Rays(w => w.GroundHeightAt = _field.At);

    [Benchmark(OperationsPerInvoke = 1000)]
    public float CentreRayOnNoise() => Rays(w => w.GroundHeightAt = _noise);

    private float Rays(Action<PhysicsWorld> ground)
    {
        _play.MakeCurrent();
        var world = PhysicsWorld.Of(_play);
        var (field, heights) = (world.GroundField, world.GroundHeightAt);
        ground(world);
        float sum = 0;
        for (int i = 0; i < 1000; i++)
        {
            var dir = Vector3.Normalize(_forward + new Vector3((i % 40 - 20) * 0.004f, (i / 40 % 25 - 12) * 0.003f, 0));
            if (world.Raycast(_eye, dir, out var hit, Brasshelm.Game.Player.Weapons.Gun.RayLength, ~(1 << Brasshelm.Game.Player.Weapons.Gun.IgnoredLayer))) sum += hit.Distance;
        }
        if (field != null) world.GroundField = field;
        else world.GroundHeightAt = heights;
        return sum;
    }
}
