/*
 * Runs as a small state machine stepped by Tick: wait until few soldiers are left, draw a wave
 * size, place one soldier per tick, then close the wave and send vehicles. OnCreate settles the
 * rocket allowance from the level tables and the saved missiles, and Start looks up the start
 * positions and draws where the vehicles begin. can_gen_enemies tells waiting from placing, and
 * current_wave against max_waves ends the cycle. The end is reported through
 * GameManager.waves_completed.
 */
using System.Numerics;
using Brasshelm.Game.Stored;
using Brasshelm.Platform;

namespace Brasshelm.Game.Mission;

/// <summary>
/// Sends the mission's foot soldiers in waves (one soldier a frame) whenever few enough are alive,
/// a helicopter and a humvee after each wave and the rest after the last, and fixes the rocket allowance.
/// </summary>
public class enemy_spawner : Script
{
    public static int max_rockets { get => MissionState.Current.max_rockets; set => MissionState.Current.max_rockets = value; }

    // per level, entry 0 stands for no level
    public List<int> number_of_waves = new();
    /// <summary>
    /// Despite its name this bounds the soldiers drawn for one wave; the count of waves comes from
    /// number_of_waves.
    /// </summary>
    public List<int> max_number_of_waves = new();
    public List<int> number_of_humvees = new();
    public List<int> number_of_helis = new();

    public Template? enemy_soldier_prefab;
    public int min_enemies;
    public Template? humvee_prefab;
    public Template? heli_prefab;

    /// <summary>The level, checked against this spawner's tables.</summary>
    public int level_no => MissionState.Current.PlayableLevel(number_of_waves.Count);
    public array_start_pos? start_positions_script;
    public int max_start_pos;
    public int counter;
    /// <summary>
    /// True while a wave is being placed, false while the next one is awaited.
    /// </summary>
    public bool can_gen_enemies;
    public int number_to_generate;
    /// <summary>
    /// Index of the next soldier's start position. It is set to 0 for each wave, not drawn, and
    /// then steps through the positions in order.
    /// </summary>
    public int start_rand;
    public bool waves_completed;
    public int current_wave;
    public int max_waves;
    public int max_of_wave;
    public class_of_trans? start_pos_script;
    public int max_humvee_start_pos;
    public int humvee_rand_pos;
    public int humvee_generated;
    public class_of_trans? heli_start_pos;
    public int max_heli_start_pos;
    public int ran_heli_start_pos;
    public int heli_generated;
    public InGameGUI? gui_script;
    /// <summary>Benchmarks' and soak runs' stress: each wave this many times its drawn size, and this many of each vehicle after a wave (the level's vehicle counts are scaled by the scene).</summary>
    public int stress = 1;

    protected override void OnCreate()
    {
        // Both vehicle tables must reach the level, or indexing would throw; otherwise the
        // allowance falls back to 3.
        if (level_no < number_of_helis.Count && level_no < number_of_humvees.Count)
            max_rockets = number_of_helis[level_no] + number_of_humvees[level_no];
        else
        {
            max_rockets = 3;
            Log.Info("problem is with the level number and array in enemy_spawner");
        }
        Prefs.SetIntIfAbsent(StoredKeys.saved_missiles, 0);
        gui_script = SceneObject.FindWithTag(Tags.InGameGui)?.GetScript<InGameGUI>();
        // The HUD gets the level's own share before the saved missiles are added. With 2
        // helicopters, 1 humvee and 2 saved missiles, total_level_rockets is 3 and max_rockets
        // ends at 5.
        if (gui_script != null) gui_script.total_level_rockets = max_rockets;
        else Log.Info("enemy spawner::: issue in finding ingamegui script");
        max_rockets += Prefs.GetInt(StoredKeys.saved_missiles);
    }

    protected override void Start()
    {
        can_gen_enemies = false;
        waves_completed = false;
        current_wave = 0;
        // The environment must be in the scene by now, as it is looked up only here. Without it
        // max_start_pos is 0 and the waves run down without placing soldiers.
        start_positions_script = SceneObject.FindWithTag(Tags.Env)?.GetScript<array_start_pos>();
        max_start_pos = start_positions_script?.array_enemy_pos.Count ?? 0;
        max_waves = number_of_waves[level_no];

        start_pos_script = SceneObject.FindWithTag(Tags.HumveeSpawnPos)?.GetScript<class_of_trans>();
        max_humvee_start_pos = start_pos_script?.trasn.Count ?? 0;
        humvee_rand_pos = Rand.Range(0, max_humvee_start_pos);
        heli_start_pos = SceneObject.FindWithTag(Tags.HeliSpawnPos)?.GetScript<class_of_trans>();
        max_heli_start_pos = heli_start_pos?.trasn.Count ?? 0;
        ran_heli_start_pos = Rand.Range(0, max_heli_start_pos);

        if (level_no >= 1 && level_no < max_number_of_waves.Count) max_of_wave = max_number_of_waves[level_no];
        else
        {
            max_of_wave = Rand.Range(10, 15);
            Log.Info("maximum number of waves is not defined in aray");
        }
    }

    /// <summary>On ticks: the wave's count of five and its one soldier a step are of sixtieths of a second at every frame rate.</summary>
    protected override void Tick()
    {
        if (current_wave >= max_waves)
        {
            // A level with no waves comes here on its first tick and sends no vehicles. The local
            // flag keeps later ticks from writing GameManager's again.
            if (!waves_completed) GameManager.waves_completed = true;
            waves_completed = true;
        }
        else if (!can_gen_enemies)
        {
            counter++;
            if (counter < 5) return;
            // With min_enemies at 2, a third living soldier still holds the next wave back.
            if (Engine.Objects.CountWithTag(Tags.EnemySoldier) > min_enemies) return;
            // The clamp comes before the stress factor, so a draw of 1 becomes 2, and under a
            // stress of 3 it becomes 6. Stress can thus take a wave past 10.
            number_to_generate = Math.Clamp(Rand.Range(1, max_of_wave), 2, 10) * stress;
            can_gen_enemies = true;
            start_rand = 0;
            SceneObject.FindWithTag(Tags.InteractiveSound)?.SendOptional("play_wave_sound");
        }
        else if (number_to_generate <= 0)
        {
            // Closing takes a tick of its own: a wave of 5 is placed over five ticks and closed on
            // the sixth.
            current_wave++;
            can_gen_enemies = false;
            // The counts rise here and not inside make_heli or make_humvee, so these loops and the
            // ones below end even when a missing template or position means nothing is placed.
            for (int k = 0; k < stress && heli_generated < number_of_helis[level_no]; k++) { make_heli(); heli_generated++; }
            for (int k = 0; k < stress && humvee_generated < number_of_humvees[level_no]; k++) { make_humvee(); humvee_generated++; }
            if (current_wave >= max_waves)
            {
                GameManager.waves_completed = true;
                // Whatever the waves left over comes at once. With 3 helicopters, 2 waves and a
                // stress of 1, one follows each wave and the third is made here.
                while (humvee_generated < number_of_humvees[level_no]) { make_humvee(); humvee_generated++; }
                while (heli_generated < number_of_helis[level_no]) { make_heli(); heli_generated++; }
            }
        }
        else
        {
            if (enemy_soldier_prefab != null && start_positions_script != null && max_start_pos > 0)
            {
                var soldier = Instantiate(enemy_soldier_prefab, start_positions_script.array_enemy_pos[start_rand].Position, Quaternion.Identity);
                soldier.SendOptional("start_shooting");
                soldier.Send("my_spawn_id", start_rand);
            }
            // Counted down even when nothing could be placed, so the waves still reach their end.
            number_to_generate--;
            start_rand++;
            if (start_rand >= max_start_pos) start_rand = 0;
        }
    }

    /// <summary>
    /// Takes the positions in turn from the random one drawn in Start, wrapping at the end, and
    /// tells the helicopter the index it was placed at. invoke_heli calls this method by its name
    /// as a string, so a rename must change both.
    /// </summary>
    public void make_heli()
    {
        if (heli_prefab == null || heli_start_pos == null || max_heli_start_pos == 0) return;
        var heli = Instantiate(heli_prefab, heli_start_pos.trasn[ran_heli_start_pos].Position, Quaternion.Identity);
        heli.Send("my_spawn_id", ran_heli_start_pos);
        ran_heli_start_pos++;
        if (ran_heli_start_pos >= max_heli_start_pos) ran_heli_start_pos = 0;
    }

    public void make_humvee()
    {
        if (humvee_prefab == null || start_pos_script == null || max_humvee_start_pos == 0) return;
        var humvee = Instantiate(humvee_prefab, start_pos_script.trasn[humvee_rand_pos].Position, Quaternion.Identity);
        humvee.Send("set_spawn_id", humvee_rand_pos);
        humvee_rand_pos++;
        if (humvee_rand_pos >= max_humvee_start_pos) humvee_rand_pos = 0;
    }

    public void invoke_humvees()
    {
        // Draws a new first position, then spaces the humvees ten seconds apart: three of them
        // come at 10, 20 and 30 seconds.
        humvee_rand_pos = Rand.Range(0, max_humvee_start_pos);
        int n = number_of_humvees[level_no];
        for (int i = 1; i <= n; i++) Invoke("make_humvee", 10f * i);
    }

    public void invoke_heli()
    {
        int n = number_of_helis[level_no];
        for (int i = 1; i <= n; i++) Invoke("make_heli", 12f * i);
    }
}
