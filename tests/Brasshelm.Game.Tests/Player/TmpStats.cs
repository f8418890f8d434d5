/*
 * Plays several levels and seeds headless with the autoplay player and writes state lines while
 * each game runs, then a summary of how it ended. HeadlessHost advances the game in batches, and
 * between batches the test reads the gun, the camera, the look limits and the soldiers. There are
 * no assertions: the output is for reading, and a run fails only if something throws.
 */
using Brasshelm.Game.Mission;
using Brasshelm.Game.Player;
using Brasshelm.Game.Scenes;
using Brasshelm.Platform;
using Brasshelm.Platform.Hosting;
using Xunit.Abstractions;

namespace Brasshelm.Game.Tests.Player;

public class TmpStats(ITestOutputHelper o)
{
    [Theory]
    [InlineData(1, 1)] [InlineData(2, 1)] [InlineData(3, 1)] [InlineData(1, 2)] [InlineData(2, 3)] [InlineData(3, 4)] [InlineData(4, 1)] [InlineData(5, 1)] [InlineData(8,1)]
    public void Stats(int level, int seed)
    {
        Log.ToConsole = false;
        var options = new RunOptions { Headless = true, Level = level, Autoplay = true, Seed = seed };
        using var e = new Engine(new SeededRandom(seed));
        GameSetup.Configure(e, options);
        e.Scenes.LoadSceneNow(GameSetup.FirstScene(options));
        // Inactive objects are searched too, so the interface is found even if it is switched off
        // when the scene opens.
        var gui = e.FindScript<InGameGUI>(includeInactive: true)!;
        int frames = 0;
        var host = new HeadlessHost(e);
        var ap = e.FindScript<Brasshelm.Game.Player.Autoplay.autoplay_player>()!;
        var look = e.FindScript<MouseLook>()!;
        // The frame limit is checked between batches. The callback passed to Run tests the same
        // Mode as the loop condition.
        while (frames < 60 * 300 && InGameGUI.Mode != 2)
        {
            // Adds the number Run returns, so a batch cut short is not counted as a full 300.
            frames += host.Run(300, null, () => InGameGUI.Mode == 2);
            var cam = Brasshelm.Platform.Rendering.Camera.Main!;
            var list = string.Join(" | ", e.Objects.AllWithTag("enemy_soldier").Select(s2 => {
                var d = s2.Position + new System.Numerics.Vector3(0,1.15f,0) - cam.Obj.Position;
                // Layer 8 is masked out, and the ray reaches one unit past the aim point. The
                // soldier is visible when the first hit lies in its own tree; otherwise the name
                // printed below tells what stands in the way.
                bool vis = Brasshelm.Platform.Physics.Physics.Raycast(cam.Obj.Position, d, out var hit, d.Length()+1, ~(1<<8)) && hit.Obj.Root == s2;
                // Yaw in degrees from +Z towards +X: an offset of (1, 0, 1) gives 45.
                float yaw = MathF.Atan2(d.X, d.Z)*57.3f;
                return $"{s2.Position.X:0},{s2.Position.Z:0} yaw {yaw:0} vis {vis} hit {(hit.Collider!=null?hit.Obj.Name:"-")}";
            }));
            var g2 = e.FindScript<GunHanddle>()!.CurrentGun!;
            var ray = cam.ScreenPointToRay(new System.Numerics.Vector2(640,400));
            bool h2 = Brasshelm.Platform.Physics.Physics.Raycast(ray, out var ch, 1500, ~(1<<8));
            o.WriteLine($"  gun {g2.Name} active {g2.Active} objactive {g2.Obj.ActiveInHierarchy} started {g2.HasStarted} clipsz {g2.clip_size_bullets} data {game_data.Instance.ist_clip_size} {g2.gunState} ammo {g2.AmmoIn} tf {g2.timefire} now {e.Time.GameTime} cross {g2.crosshair?.Colour} centre {(h2?ch.Obj.Name+"/"+ch.Obj.Tag:"-")} zoom {Gun.Zooming} fire held {e.FindScript<continous_clicked>()?.is_pressed}");
            o.WriteLine($"  t={e.Time.GameTime:0} tgt {ap.target?.Position} lim {look.x_min_limit}..{look.x_max_limit} camyaw {cam.Obj.EulerAngles.Y:0} :: {list}");
        }
        // The gun is looked up again after the loop, so the summary describes the one held at the
        // end.
        var gun = e.FindScript<GunHanddle>()!.CurrentGun!;
        var dmg = e.FindScript<player_damage_controller>()!;
        o.WriteLine($"level {level} seed {seed}: frames {frames} t={e.Time.GameTime:0.0} ended {gui.is_game_ended} won {gui.game_status} killed {GameManager.soldier_killed} health {gui.player_health} dmg {dmg.overall_damage} missed {gun.bullet_missed} clip {gun.Clip} faults {e.FaultCount}");
    }
}
