using System.Numerics;
using Brasshelm.Game.Content;
using Brasshelm.Game.Mission;
using Brasshelm.Game.Looks;
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Game.Scenes;

/// <summary>
/// Templates of the mission scene: one environment template per level, and stand-ins for the enemy
/// templates that the enemies' own subsystem registers under the same names.
/// </summary>
public static class MissionTemplates
{
    /// <summary>The environment template of a level: start positions, first enemies, post and tuning values, tagged "env" once placed.</summary>
    public static Template Level(LevelData lv, EnvironmentSite env) => new($"level_{lv.Level}", () =>
    {
        var root = new SceneObject($"level_{lv.Level}") { Tag = "env" };
        var s = new array_start_pos
        {
            env_no = lv.EnvNo,
            level_elements = lv.LevelElements.ToList(),
            rot_x_limits = lv.RotX,
            should_not_fog = lv.ShouldNotFog,
            speed_of_bird = lv.BirdSpeed,
            speed_of_chasing = lv.SpeedOfChasing,
        };
        for (int i = 0; i < lv.EnemyStarts.Length; i++)
        {
            var p = new SceneObject($"enemy_pos_{i}");
            p.SetParent(root, false);
            p.LocalPosition = env.EnemyStarts[lv.EnemyStarts[i]];
            s.array_enemy_pos.Add(p);
        }
        var start = new SceneObject("player_start_pos");
        start.SetParent(root, false);
        start.LocalPosition = env.PlayerPosts[lv.PlayerPost];
        s.player_start_pos = start;

        root.AddScript(s);
        return root;
    });

    /// <summary>The environment shown in the current mission (the placed level's), for stand-in looks.</summary>
    private static int CurrentEnvironment() =>
        SceneObject.FindWithTag("env")?.GetScript<array_start_pos>()?.env_no ?? 0;

    /// <summary>
    /// Registers a stand-in for every enemy template the content names that no other subsystem has
    /// registered: soldiers (tagged "enemy_soldier") that stand and face the post, barrels, birds.
    /// </summary>
    public static void RegisterStandIns(TemplateLibrary library, IEnumerable<string> names)
    {
        foreach (var name in names)
        {
            if (library.Get(name) != null) continue;
            switch (name)
            {
                case "enemy_soldier": library.Register(name, () => Soldier(name, SoldierKind.Foot)); break;
                case "attacking_soldier": library.Register(name, () => Soldier(name, SoldierKind.Attacker)); break;
                case "para_trooper": library.Register(name, () => Soldier(name, SoldierKind.Paratrooper)); break;
                case "explosion_barrel": library.Register(name, Barrel); break;
                case "bird": library.Register(name, Bird); break;
                default: library.Register(name, () => new SceneObject(name)); break;
            }
        }
    }

    private static SceneObject Soldier(string name, SoldierKind kind)
    {
        var o = new SceneObject(name) { Tag = "enemy_soldier" };
        o.AddScript(new enemy_properties());
        var driver = o.AddScript(new PoseStateDriver());
        o.AddScript(new ModelView { Model = SoldierLooks.Get(kind, CurrentEnvironment(), MissionState.Current.stand_in_variant++), Pose = new SoldierPoser(driver.State) });
        o.AddScript(new stand_in_soldier());
        return o;
    }

    private static SceneObject Barrel()
    {
        var o = new SceneObject("explosion_barrel") { Tag = "explosion_barrel" };
        var model = ModelCache.Get("stand_in_barrel", () =>
        {
            var k = new ModelKit("barrel");
            k.Cylinder(-1, new Vector3(0, 0.45f, 0), new Vector3(0.62f, 0.9f, 0.62f), Colour.Hex(0xB0261E));
            k.Cylinder(-1, new Vector3(0, 0.3f, 0), new Vector3(0.64f, 0.06f, 0.64f), Colour.Hex(0x5A1410));
            k.Cylinder(-1, new Vector3(0, 0.62f, 0), new Vector3(0.64f, 0.06f, 0.64f), Colour.Hex(0x5A1410));
            k.Box(-1, new Vector3(0, 0.48f, -0.31f), new Vector3(0.3f, 0.22f, 0.02f), Colour.Hex(0xE8C020));
            return k.Build();
        });
        o.AddScript(new ModelView { Model = model });
        return o;
    }

    private static SceneObject Bird()
    {
        var o = new SceneObject("bird");
        var body = new SceneObject("body");
        body.SetParent(o, false);
        body.LocalPosition = new Vector3(0, 14, 0);
        var model = ModelCache.Get("stand_in_bird", () =>
        {
            var k = new ModelKit("bird");
            var c = Colour.Hex(0x2A2622);
            k.Sphere(-1, Vector3.Zero, new Vector3(0.35f, 0.3f, 0.8f), c);
            k.Box(-1, new Vector3(0, 0.05f, 0), new Vector3(1.8f, 0.04f, 0.4f), c, ModelKit.Rot(0, 0, 8));
            k.Cone(-1, new Vector3(0, 0, 0.45f), new Vector3(0.12f, 0.2f, 0.12f), Colour.Hex(0xD8A030), ModelKit.AlongZ);
            return k.Build();
        });
        body.AddScript(new ModelView { Model = model });
        return o;
    }
}

/// <summary>A soldier stand-in until the soldiers' own scripts exist: it stands, faces the post and looks around.</summary>
public sealed class stand_in_soldier : Script
{
    protected override void Start()
    {
        var player = SceneObject.FindWithTag("Player");
        if (player == null) return;
        var d = player.Position - Obj.Position;
        d.Y = 0;
        if (d.LengthSquared() > 1e-4f) Obj.Rotation = Euler.LookRotation(d, Vector3.UnitY);
        Obj.GetScript<PoseStateDriver>()?.State.Play("idle_look", 0f);
    }

    /// <summary>Alarmed: it raises its rifle at the post.</summary>
    public void start_shooting() => Obj.GetScript<PoseStateDriver>()?.State.Play("aim");
}
