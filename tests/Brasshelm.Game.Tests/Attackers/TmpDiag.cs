using System.Numerics;
using Brasshelm.Game.Enemies.Attackers;
using Brasshelm.Game.Enemies.Paratroopers;
using Brasshelm.Game.Enemies.Barrels;
using Brasshelm.Game.Enemies.Birds;
using Brasshelm.Game.Mission;
using Brasshelm.Game.Scenes;
using Brasshelm.Platform;
using Brasshelm.Platform.Animation;
using Brasshelm.Platform.Hosting;
using Xunit.Abstractions;

namespace Brasshelm.Game.Tests.Attackers;

public class TmpDiag(ITestOutputHelper o)
{
    [Fact]
    public void Diag()
    {
        using var e = GameFixture.NewEngine();
        var options = new RunOptions { Level = int.Parse(Environment.GetEnvironmentVariable("DIAG_LEVEL") ?? "25"), Autoplay = Environment.GetEnvironmentVariable("DIAG_AUTO") == "1", Headless = true };
        GameSetup.Configure(e, options);
        e.Scenes.LoadSceneNow(GameSetup.FirstScene(options));
        e.Frames(2);
        if (!options.Autoplay) e.FindScript<game_starter>()!.start_the_game();
        var player = SceneObject.FindWithTag("Player")!;
        o.WriteLine($"player at {player.Position}");
        foreach (var b in e.FindScripts<on_barrel_explode>()) o.WriteLine($"barrel at {b.Position}");
        for (int sec = 0; sec <= 60; sec += 3)
        {
            foreach (var m in e.FindScripts<enemy_movement2>(true)) 
            {
                var a = m.GetScript<enemy_attacking_1>()!;
                var an = m.anim_controller!.GetCurrentStateInfo(0);
                o.WriteLine($"t={sec} att {m.Obj.Tag} pos={m.Position} m2={m.Enabled} a1={a.Enabled} st={an.Name} wait={m.current_state_name}/{a.current_state_name} run={a.is_running} shots={a.bullet_count} tgt={(a.target_transform?.Position.ToString() ?? "-")} d={(a.target_transform != null ? Vector3.Distance(a.Position, a.target_transform.Position) : -1)}");
            }
            foreach (var p in e.FindScripts<enemy_controller>(true))
                o.WriteLine($"t={sec} para {p.Obj.Tag} pos={p.Position} run={p.is_running} anim={p.current_animation} shots={p.bullet_count} hp={p.health_value}");
            foreach (var b in e.FindScripts<bird_movement_1>(true))
                o.WriteLine($"t={sec} bird pos={b.Position} tgt={b.current_target} pt={b.current_pt} n={b.way_points.Count}");
            e.Seconds(3f);
        }
        o.WriteLine(GameSetup.Summary(e));
    }
}
