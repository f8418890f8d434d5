/*
 * Plays a level headless and prints its course to the test output; nothing is asserted, so it
 * fails only on an exception. DIAG_LEVEL picks the level (25 if unset) and DIAG_AUTO=1 turns
 * autoplay on. After the scene is loaded, a loop prints a sample of the mission state, then
 * advances the engine, and a summary closes the trace.
 */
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
        // Without autoplay the test starts the game itself.
        if (!options.Autoplay) e.FindScript<game_starter>()!.start_the_game();
        var player = SceneObject.FindWithTag("Player")!;
        o.WriteLine($"player at {player.Position}");
        foreach (var b in e.FindScripts<on_barrel_explode>()) o.WriteLine($"barrel at {b.Position}");
        var dmg = e.FindScript<Brasshelm.Game.Player.player_damage_controller>(true);
        // Samples fall at 0, 4, 8 up to 120 simulated seconds, at most 31 of them; each gap is 240
        // engine steps of 1/60 s, whatever the real time taken.
        for (int sec = 0; sec <= 120; sec += 4)
        {
            var alive = SceneObject.FindAllWithTag("enemy_soldier").GroupBy(x => x.Name).Select(g => $"{g.Key}x{g.Count()}");
            var veh = SceneObject.FindAllWithTag("Enemy").Select(x => x.Name);
            o.WriteLine($"t={sec} dmg={dmg?.overall_damage} killed={GameManager.soldier_killed} alive=[{string.Join(",", alive)}] veh=[{string.Join(",", veh)}] mode={InGameGUI.Mode}");
            foreach (var m in e.FindScripts<enemy_attacking_1>(true).Where(a => a.Obj.CompareTag("enemy_soldier")))
                o.WriteLine($"   att pos={m.Position} a1={m.Enabled} run={m.is_running} shots={m.bullet_count} st={m.anim_controller!.GetCurrentStateInfo(0).Name}");
            foreach (var p in e.FindScripts<enemy_controller>(true).Where(a => a.Obj.CompareTag("enemy_soldier")))
            {
                var cam = Brasshelm.Platform.Rendering.Camera.Main!.Obj.Position;
                // Names the first thing a ray from the camera meets on its way to pt, as
                // object/root@distance, or "none". The ray may run 1 unit past pt, so a body whose
                // surface lies just behind the point is still reported.
                string Vis(Vector3 pt) { var d = pt - cam; return Brasshelm.Platform.Physics.Physics.Raycast(cam, d, out var h, d.Length() + 1f, Brasshelm.Platform.Physics.LayerMask.Ignore(Brasshelm.Game.Player.Gun.IgnoredLayer)) ? h.Obj.Name + "/" + h.Obj.Root.Name + "@" + h.Distance.ToString("0.0") : "none"; }
                o.WriteLine($"   para pos={p.Position} shots={p.bullet_count} head={Vis(p.Obj.FindChild("head")!.Position)} body={Vis(p.Position + new Vector3(0, 1.15f, 0))} dist={(p.Position - cam).Length()}");
            }
            // Checked after printing, so the sample that shows mode 2 is still in the trace.
            if (InGameGUI.Mode == 2) break;
            e.Seconds(4f);
        }
        o.WriteLine(GameSetup.Summary(e));
    }
}
