/*
 * Prints two kinds of placement data to the test output and asserts nothing. Layouts lists barrels
 * and tanks straight from the layout tables without an engine, while Sight loads a level
 * (DIAG_LEVEL, or 25) and tests the line from the camera to each enemy start position.
 */
using System.Numerics;
using Brasshelm.Game.Scenes.Looks;
using Brasshelm.Game.Content;
using Brasshelm.Game.Enemies.Barrels;
using Brasshelm.Game.Mission;
using Brasshelm.Game.Scenes;
using Brasshelm.Platform;
using Brasshelm.Platform.Physics;
using Brasshelm.Platform.Hosting;
using Xunit.Abstractions;

namespace Brasshelm.Game.Tests.Attackers;

public class TmpDiag2(ITestOutputHelper o)
{
    [Fact]
    public void Layouts()
    {
        for (int env = 0; env < EnvironmentLooks.Count; env++)
        {
            var l = EnvironmentLayouts.For(env);
            foreach (var b in l.Barrels) o.WriteLine($"env {env} barrel {b.Position}");
            foreach (var t in l.Props.Where(p => p.Kind is PropKind.Tank or PropKind.TankWreck)) o.WriteLine($"env {env} {t.Kind} {t.Position}");
        }
    }

    [Fact]
    public void Sight()
    {
        using var e = GameFixture.NewEngine();
        var options = new RunOptions { Level = int.Parse(Environment.GetEnvironmentVariable("DIAG_LEVEL") ?? "25"), Headless = true };
        GameSetup.Configure(e, options);
        e.Scenes.LoadSceneNow(GameSetup.FirstScene(options));
        e.Frames(2);
        var cam = Brasshelm.Platform.Rendering.Camera.Main!.Obj.Position;
        var s = SceneObject.FindWithTag("env")!.GetScript<array_start_pos>()!;
        for (int i = 0; i < s.array_enemy_pos.Count; i++)
        {
            var p = s.array_enemy_pos[i].Position + new Vector3(0, 1.2f, 0);
            // The ray ends 0.5 short of the point, so what stands right at the start position does
            // not count as blocking: for a point 20 away it reaches 19.5.
            bool hit = Physics.Raycast(cam, p - cam, out var h, (p - cam).Length() - 0.5f);
            o.WriteLine($"start {i} {p} blocked={hit} {(hit ? h.Obj.Name : "")}");
        }
    }
}
