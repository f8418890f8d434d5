/*
 * Builds the objects that mission tests run against: probes that record the calls they receive,
 * templates for soldiers, vehicles and level environments, and ready-made HUD, spawner and
 * position-list objects. The game scripts under test are the real ones, and the probes stand where
 * other scripts would answer them. Objects are found by tag, so the tags given here are part of
 * the contract with the game code. The builders fill a script's fields before adding its object to
 * the engine, because some scripts read those fields as soon as they are added.
 */
using System.Numerics;
using Brasshelm.Game.Mission;
using Brasshelm.Platform;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Tests.Mission;

/// <summary>Stands in for a soldier: records what the mission sends it.</summary>
internal sealed class SoldierProbe : Script
{
    public int start_shooting_count;
    public List<int> ids = new();
    public void start_shooting() => start_shooting_count++;
    public void my_spawn_id(int id) => ids.Add(id);
}

/// <summary>Stands in for a helicopter or humvee.</summary>
internal sealed class VehicleProbe : Script
{
    public List<int> spawn_ids = new();
    public List<int> set_ids = new();
    public void my_spawn_id(int id) => spawn_ids.Add(id);
    public void set_spawn_id(int id) => set_ids.Add(id);
}

/// <summary>Stands in for the item controller, the store, the feed loader and the level-complete event.</summary>
internal sealed class ItemProbe : Script
{
    public List<string> calls = new();
    public void bombard_enemies() => calls.Add("bombard_enemies");
    public void use_medic_kit() => calls.Add("use_medic_kit");
    public void calculate_variable_values() => calls.Add("calculate_variable_values");
}

internal sealed class StoreProbe : Script
{
    public List<SceneObject?> prev = new();
    public void set_prev_panel(SceneObject panel) => prev.Add(panel);
}

internal sealed class FeedProbe : Script
{
    public int checks;
    public void check_more_inst_images() => checks++;
}

internal sealed class OutcomeProbe : Script
{
    public List<bool> outcomes = new();
    public void game_is_ended(bool status) => outcomes.Add(status);
}

/// <summary>Small headless mission scenes built from the real scripts.</summary>
internal static class MissionRig
{
    /// <summary>
    /// Carries the real enemy_properties beside the probe, so a test can read the position id a
    /// soldier was given as well as the messages sent to it.
    /// </summary>
    public static Template Soldier(string name = "soldier", string tag = "enemy_soldier") => new(name, () =>
    {
        var o = new SceneObject(name) { Tag = tag };
        o.AddScript(new enemy_properties());
        o.AddScript(new SoldierProbe());
        return o;
    });

    /// <summary>
    /// Tagged "Enemy", unlike soldiers, so KillAll with its default tag leaves vehicles standing
    /// and their number adds up from wave to wave.
    /// </summary>
    public static Template Vehicle(string name) => new(name, () =>
    {
        var o = new SceneObject(name) { Tag = "Enemy" };
        o.AddScript(new VehicleProbe());
        return o;
    });

    /// <summary>
    /// Start positions lie 10 apart along x at z = 80, so index 2 is (20, 0, 80). Tests use the
    /// same formula to work out where a soldier should stand.
    /// </summary>
    public static Vector3 StartPos(int i) => new(i * 10f, 0, 80f);

    /// <summary>A level's environment template with <paramref name="positions"/> start positions.</summary>
    public static Template Env(int positions, int[] elements, int envNo = 0, Vector3? post = null) => new("env", () =>
    {
        var root = new SceneObject("level_env") { Tag = "env" };
        var s = new array_start_pos { env_no = envNo, level_elements = elements.ToList() };
        for (int i = 0; i < positions; i++)
        {
            var p = new SceneObject($"start_{i}");
            p.SetParent(root, false);
            p.LocalPosition = StartPos(i);
            // The order in this list is what gives a position its index, which must match the i
            // passed to StartPos.
            s.array_enemy_pos.Add(p);
        }
        var start = new SceneObject("player_start_pos");
        start.SetParent(root, false);
        // Without a given post the player starts at (0, 9, 0).
        start.LocalPosition = post ?? new Vector3(0, 9, 0);
        s.player_start_pos = start;
        root.AddScript(s);
        return root;
    });

    public static SceneObject Tagged(Engine e, string name, string tag)
    {
        var o = new SceneObject(name) { Tag = tag };
        e.Add(o);
        return o;
    }

    /// <summary>The object tagged "ingamegui" with the HUD (and optionally the mission state) and a few of its panels.</summary>
    public static InGameGUI Gui(Engine e, bool withManager = true)
    {
        var o = new SceneObject("ingamegui") { Tag = "ingamegui" };
        var gui = o.AddScript(new InGameGUI());
        if (withManager) o.AddScript(new GameManager());
        gui.ingame_penel = Panel(o, "ingame");
        gui.pause_panel = Panel(o, "pause", false);
        gui.level_success_panel = Panel(o, "success", false);
        gui.level_fail_panel = Panel(o, "fail", false);
        gui.Health_full_bar = Panel(o, "health_full", false);
        gui.rate_us_panel = Panel(o, "rate_us", false);
        gui.share_us_panel = Panel(o, "share_us", false);
        gui.doubled_panel = Panel(o, "doubled", false);
        gui.health_value_count = Text(o, "health_value");
        gui.health_fill_bar = Panel(o, "health_fill").AddScript(new UiImage());
        gui.game_end_total_coins = Text(o, "coins");
        gui.double_coins_text = Text(o, "double_coins");
        gui.enemies_killed_count = Text(o, "kills");
        gui.game_end_enimies_killed_count = Text(o, "end_kills");
        e.Add(o);
        return gui;
    }

    /// <summary>
    /// Sets the active state before the whole HUD is added to the engine, so a hidden panel is
    /// already off when its parent goes in.
    /// </summary>
    private static SceneObject Panel(SceneObject parent, string name, bool active = true)
    {
        var p = new SceneObject(name);
        p.SetParent(parent, false);
        p.SetActive(active);
        return p;
    }

    private static UiText Text(SceneObject parent, string name) => Panel(parent, name).AddScript(new UiText());

    /// <summary>A spawner on the object tagged "enemy_spawner", with one entry per level (entry 0 first).</summary>
    public static enemy_spawner Spawner(Engine e, int[] waves, int[] maxWave, int[] humvees, int[] helis, Template? soldier = null,
        int minEnemies = 100, Template? humvee = null, Template? heli = null)
    {
        var o = new SceneObject("enemy_spawner") { Tag = "enemy_spawner" };
        var s = o.AddScript(new enemy_spawner
        {
            number_of_waves = waves.ToList(),
            max_number_of_waves = maxWave.ToList(),
            number_of_humvees = humvees.ToList(),
            number_of_helis = helis.ToList(),
            enemy_soldier_prefab = soldier,
            min_enemies = minEnemies,
            humvee_prefab = humvee,
            heli_prefab = heli,
        });
        // The level number, saved rockets and HUD must be in place before this call, since the
        // rocket allowance can be read right after it, with no frame stepped.
        e.Add(o);
        return s;
    }

    /// <summary>A list of positions on an object with that tag (vehicle start points).</summary>
    public static class_of_trans Positions(Engine e, string tag, int n, float z)
    {
        var o = new SceneObject(tag) { Tag = tag };
        var c = o.AddScript(new class_of_trans());
        for (int i = 0; i < n; i++)
        {
            var p = new SceneObject($"{tag}_{i}");
            p.SetParent(o, false);
            p.LocalPosition = new Vector3(i * 5f, 0, z);
            c.trasn.Add(p);
        }
        e.Add(o);
        return c;
    }

    /// <summary>
    /// Looks soldiers up by tag, so one that has been retagged is no longer counted.
    /// </summary>
    public static IEnumerable<SceneObject> Soldiers(Engine e) => e.Objects.AllWithTag("enemy_soldier");

    public static void KillAll(Engine e, string tag = "enemy_soldier")
    {
        foreach (var o in e.Objects.AllWithTag(tag)) SceneObject.Destroy(o);
    }
}
