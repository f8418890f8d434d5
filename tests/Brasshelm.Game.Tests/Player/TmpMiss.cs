/*
 * Plays level 2 headless with the autoplay player and writes a trace of missed shots to the test
 * output. Each pass records what the centre ray hits, steps the engine by one frame and then
 * compares the gun's miss counter with the last value seen. It asserts nothing, so a run fails
 * only when something throws.
 */
using Brasshelm.Game.Mission;
using Brasshelm.Game.Player;
using Brasshelm.Game.Scenes;
using Brasshelm.Platform;
using Brasshelm.Platform.Hosting;
using Xunit.Abstractions;

namespace Brasshelm.Game.Tests.Player;

public class TmpMiss(ITestOutputHelper o)
{
    [Theory]
    [InlineData(2, 1)] [InlineData(2, 3)]
    public void Misses(int level, int seed)
    {
        Log.ToConsole = false;
        var options = new RunOptions { Headless = true, Level = level, Autoplay = true, Seed = seed };
        using var e = new Engine(new SeededRandom(seed));
        GameSetup.Configure(e, options);
        e.Scenes.LoadSceneNow(GameSetup.FirstScene(options));
        int frames = 0; int missed = 0; int ammo = -1;
        var ap = e.FindScript<Brasshelm.Game.Player.Autoplay.autoplay_player>()!;
        string last = "";
        // The limit is 18000 frames, or 300 seconds at 60 steps a second; the loop ends sooner
        // once Mode is 2.
        while (frames < 60 * 300 && InGameGUI.Mode != 2)
        {
            var cam = Brasshelm.Platform.Rendering.Camera.Main!;
            var ray = cam.ScreenPointToRay(new System.Numerics.Vector2(640,400));
            // The mask leaves out layer 8. The ray is cast before the step, so a miss is reported
            // with the target as it stood beforehand.
            bool h = Brasshelm.Platform.Physics.Physics.Raycast(ray, out var ch, 1500, ~(1<<8));
            string before = h ? $"{ch.Obj.Name}/{ch.Obj.Tag} d={ch.Distance:0}" : "-";
            e.Step(1/60f); frames++;
            var gun = e.FindScript<GunHanddle>()!.CurrentGun!;
            if (gun.bullet_missed != missed) { o.WriteLine($"t={e.Time.GameTime:0.00} MISS (#{gun.bullet_missed}) centre before step: {before} prev {last} zoom {Gun.Zooming} golden {golden_effect_controller.is_golden_bullet} tgt {ap.target?.Name}/{ap.target?.Tag}"); missed = gun.bullet_missed; }
            last = before;
            // Every 1200 frames is every 20 seconds of game time.
            if (frames % 1200 == 0)
            {
                var list = string.Join(" | ", e.Objects.AllWithTag("enemy_soldier").Select(s2 => {
                    var d = s2.Position + new System.Numerics.Vector3(0,1.15f,0) - cam.Obj.Position;
                    // The ray runs one unit past the aim point, and the soldier counts as visible
                    // if the first thing hit belongs to its own tree.
                    bool vis = Brasshelm.Platform.Physics.Physics.Raycast(cam.Obj.Position, d, out var hit, d.Length()+1, ~(1<<8)) && hit.Obj.Root == s2;
                    // 57.3 turns radians into degrees. An offset along +Z has yaw 0, one along +X
                    // yaw 90, and a point below the camera a positive pitch.
                    float yaw = MathF.Atan2(d.X, d.Z)*57.3f; float pitch = MathF.Atan2(-d.Y, MathF.Sqrt(d.X*d.X+d.Z*d.Z))*57.3f;
                    return $"{s2.Position} yaw {yaw:0} pitch {pitch:0} vis {vis} hit {(hit.Collider!=null?hit.Obj.Name:"-")}";
                }));
                o.WriteLine($"t={e.Time.GameTime:0} soldiers {e.Objects.CountWithTag("enemy_soldier")} tgt {ap.target?.Position} health {e.FindScript<InGameGUI>()!.player_health} cam {cam.Obj.Position} :: {list}");
            }
        }
        o.WriteLine($"done {frames}");
    }
}
