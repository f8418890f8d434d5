using System.Numerics;
using Brasshelm.Game.Enemies;
using Brasshelm.Game.Mission;
using Brasshelm.Platform;
using Brasshelm.Platform.Navigation;
using Brasshelm.Platform.Physics;
using Brasshelm.Platform.UI;
using Brasshelm.Game.Scenes.Templates;

namespace Brasshelm.Game.Tests.Enemies;

/// <summary>Stands in for the player's damage script: records every hit.</summary>
internal sealed class DamageProbe : Script
{
    public List<float> hits = new();
    public void make_damage(float amount) => hits.Add(amount);
}

/// <summary>Stands in for the voice object tagged "interactive_sound".</summary>
internal sealed class EnemyVoiceProbe : Script
{
    public List<string> cues = new();
    public void play_enemy_hit_sound() => cues.Add("play_enemy_hit_sound");
    public void enemy_die_play() => cues.Add("enemy_die_play");
}

/// <summary>What a firing point is.</summary>
public enum Kind { Open, Blocker, Pillar }

/// <summary>Small headless scenes for the enemies, built from the real scripts and templates.</summary>
internal static class EnemyRig
{
    /// <summary>An engine at a level, in play, with open ground to walk on and the enemy templates registered.</summary>
    public static Engine NewEngine(int level = 1, IRandomSource? random = null)
    {
        var e = GameFixture.NewEngine(random: random);
        GameManager.level_no = level;
        InGameGUI.Mode = MissionMode.Playing;
        NavigationSystem.Of(e).Area = NavArea.Open(new NavBounds(-100, -100, 100, 160), new NavAreaSettings { CellSize = 1f });
        return e;
    }

    /// <summary>The player: tagged "Player", with a trigger volume that enemy shots hit.</summary>
    public static DamageProbe PlayerAt(Engine e, Vector3 at, Vector3? volume = null)
    {
        var o = new SceneObject("player") { Tag = "Player" };
        o.LocalPosition = at;
        o.AddScript(new BoxCollider { Size = volume ?? new Vector3(6, 6, 2), IsTrigger = true });
        var probe = o.AddScript(new DamageProbe());
        e.Add(o);
        return probe;
    }

    public static EnemyVoiceProbe Voice(Engine e)
    {
        var o = new SceneObject("voice") { Tag = "interactive_sound" };
        var v = o.AddScript(new EnemyVoiceProbe());
        e.Add(o);
        return v;
    }

    /// <summary>The HUD object with its kill count.</summary>
    public static (InGameGUI Gui, UiText Kills) Hud(Engine e)
    {
        var o = new SceneObject("ingamegui") { Tag = "ingamegui" };
        var gui = o.AddScript(new InGameGUI());
        var kills = new SceneObject("kills");
        kills.SetParent(o, false);
        gui.enemies_killed_count = kills.AddScript(new UiText());
        e.Add(o);
        return (gui, kills.GetScript<UiText>()!);
    }

    public static position_distributor Wander(Engine e, params Vector3[] points)
    {
        var o = new SceneObject("dest_wand") { Tag = "dest_wand" };
        var d = o.AddScript(new position_distributor());
        for (int i = 0; i < points.Length; i++) d.wandering_pos.Add(Point(o, $"wand_{i}", points[i]));
        e.Add(o);
        return d;
    }

    /// <summary>Firing points; a pillar's side point is given in world space.</summary>
    public static dest_positions Firing(Engine e, params (Vector3 At, Kind Kind, Vector3 Side)[] points)
    {
        var o = new SceneObject("dest_pos") { Tag = "dest_pos" };
        var d = o.AddScript(new dest_positions());
        for (int i = 0; i < points.Length; i++)
        {
            var (at, kind, side) = points[i];
            var p = Point(o, $"fire_{i}", at);
            var t = p.AddScript(new target_properties { is_blocker = kind == Kind.Blocker, is_pillar = kind == Kind.Pillar });
            if (kind == Kind.Pillar)
            {
                var s = new SceneObject($"side_{i}");
                s.SetParent(p, false);
                s.LocalPosition = side - at;
                t.pillar_new_destination = s;
            }
            d.dest_pos.Add(p);
        }
        e.Add(o);
        return d;
    }

    public static SceneObject Soldier(Engine e, Vector3 at) =>
        e.Instantiate(e.Templates.Require(EnemyTemplates.Soldier), at, Quaternion.Identity, null);

    /// <summary>A carrier object at <paramref name="at"/> with a weapon child that fires the real bullet from its own position.</summary>
    public static enemy_weapon_controller Gunner(Engine e, Vector3 at, float minDistance, float fireRate = 0.1f)
    {
        var root = new SceneObject("gunner");
        root.LocalPosition = at;
        var w = new SceneObject("weapon");
        w.SetParent(root, false);
        w.LocalPosition = new Vector3(0, 1.4f, 0);
        var weapon = w.AddScript(new enemy_weapon_controller
        {
            min_distance = minDistance,
            fire_rate = fireRate,
            bullet_prefab = e.Templates.Require(EnemyTemplates.Bullet),
            bullet_pos = w,
        });
        e.Add(root);
        return weapon;
    }

    public static List<enemy_bullet_mover> Bullets(Engine e) => e.FindScripts<enemy_bullet_mover>();

    private static SceneObject Point(SceneObject parent, string name, Vector3 at)
    {
        var p = new SceneObject(name);
        p.SetParent(parent, false);
        p.LocalPosition = at;
        return p;
    }

    /// <summary>Steps until the condition holds; fails after <paramref name="maxSeconds"/> of game time.</summary>
    public static void Until(this Engine e, Func<bool> condition, float maxSeconds, string what)
    {
        int frames = (int)(maxSeconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return;
            e.Step(1f / 60f);
        }
        Assert.Fail($"not within {maxSeconds} s: {what}");
    }
}
