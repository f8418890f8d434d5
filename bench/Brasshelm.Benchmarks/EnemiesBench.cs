using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brasshelm.Game.Enemies.Looks;
using Brasshelm.Game;
using Brasshelm.Game.Mission;
using Brasshelm.Platform;
using Brasshelm.Platform.Navigation;
using Brasshelm.Platform.Physics;
using Brasshelm.Game.Scenes.Templates;

namespace Brasshelm.Benchmarks;

/// <summary>
/// One frame of a wave of foot soldiers: half wander, half run between firing points and fire at
/// the post. With and without the looks script that poses each soldier to keep its head collider
/// and muzzle on the drawn model, to show what that costs.
/// </summary>
[MemoryDiagnoser]
public class EnemiesBench
{
    private const int Soldiers = 12;
    private Engine _engine = null!;

    [Params(true, false)]
    public bool FollowPose { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        _engine = new Engine(new SeededRandom(1));
        GameManager.level_no = 4;
        InGameGUI.Mode = MissionMode.Playing;
        NavigationSystem.Of(_engine).Area = NavArea.Open(new NavBounds(-80, -110, 80, 80), new NavAreaSettings { CellSize = 1f });
        Brasshelm.Game.Scenes.GameTemplates.RegisterAll(_engine.Templates);

        var player = new SceneObject("player") { Tag = "Player", LocalPosition = new Vector3(0, 8, -100) };
        player.AddScript(new BoxCollider { Size = new Vector3(1, 2, 1), IsTrigger = true });
        _engine.Add(player);

        var rng = new Random(5);
        Vector3 Somewhere() => new((float)rng.NextDouble() * 100f - 50f, 0, (float)rng.NextDouble() * 100f - 40f);
        var wand = new SceneObject("dest_wand") { Tag = "dest_wand" };
        var distributor = wand.AddScript(new position_distributor());
        var fire = new SceneObject("dest_pos") { Tag = "dest_pos" };
        var dest = fire.AddScript(new dest_positions());
        for (int i = 0; i < 28; i++)
        {
            var w = new SceneObject($"w{i}") { LocalPosition = Somewhere() };
            w.SetParent(wand, false);
            distributor.wandering_pos.Add(w);
            var f = new SceneObject($"f{i}") { LocalPosition = Somewhere() };
            f.SetParent(fire, false);
            f.AddScript(new target_properties { is_blocker = i % 3 == 0 });
            dest.dest_pos.Add(f);
        }
        _engine.Add(wand);
        _engine.Add(fire);

        var template = _engine.Templates.Require(EnemyTemplates.Soldier);
        for (int i = 0; i < Soldiers; i++)
        {
            var s = _engine.Instantiate(template, Somewhere(), Quaternion.Identity, null);
            if (i % 2 == 0) s.SendOptional("start_shooting");
            if (!FollowPose) s.GetScript<SoldierBody>()!.Enabled = false;
        }
        // Into the steady state: soldiers on their way, firing, bullets in the air.
        for (int i = 0; i < 60 * 20; i++) _engine.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void Frame() => _engine.Step(1f / 60f);
}
