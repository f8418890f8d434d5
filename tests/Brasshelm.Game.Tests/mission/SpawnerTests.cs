/*
 * Tests enemy_spawner on a small level: wave sizes, start positions, vehicles, the rocket
 * allowance and the fallbacks for missing entries. Level sets up the player, HUD, environment and
 * vehicle points first and the spawner last, then UntilWaveOut steps the engine until a wave is
 * out. Draws are consumed in a fixed order, the humvee index, the helicopter index and then the
 * wave sizes, so each scripted list depends on that order. GameManager.level_no is static and
 * picks the list entry, so it is set before the spawner exists.
 */
using Brasshelm.Game.Mission;
using Brasshelm.Platform;
using static Brasshelm.Game.Tests.Mission.MissionRig;

namespace Brasshelm.Game.Tests.Mission;

public class SpawnerTests
{
    /// <summary>
    /// A placed level environment with <paramref name="positions"/> start positions and level 1's
    /// spawner entries; draws are scripted in the spawner's order (humvee index, helicopter index, wave sizes...).
    /// </summary>
    private static (Engine E, enemy_spawner S) Level(int waves, int maxWave, int humvees = 0, int helis = 0, int positions = 4,
        int minEnemies = 100, double[]? draws = null, int vehiclePositions = 3)
    {
        var e = GameFixture.NewEngine(random: new ScriptedRandom(draws ?? Array.Empty<double>()));
        GameManager.level_no = 1;
        Tagged(e, "player", "Player");
        Gui(e);
        Script.Instantiate(Env(positions, Array.Empty<int>()));
        Positions(e, "humvee_spawn_pos", vehiclePositions, 200);
        Positions(e, "heli_spawn_pos", vehiclePositions, 300);
        // Entry 0 is filler, because level 1 reads entry 1 of each list.
        var s = Spawner(e, new[] { 0, waves }, new[] { 0, maxWave }, new[] { 0, humvees }, new[] { 0, helis }, Soldier(), minEnemies,
            Vehicle("humvee"), Vehicle("heli"));
        return (e, s);
    }

    /// <summary>Steps until the current wave has been fully spawned (one soldier a frame) or the frame budget is spent.</summary>
    private static void UntilWaveOut(Engine e, enemy_spawner s, int budget = 40)
    {
        // A wave is out once generating is allowed and nothing is left to generate. If the budget
        // runs out first, nothing fails here; the caller's own assertions have to notice.
        for (int i = 0; i < budget && !(s.can_gen_enemies && s.number_to_generate == 0); i++) e.Step(1 / 60f);
        e.Step(1 / 60f);
    }

    [Theory]
    [InlineData(1, 0, 2)]
    [InlineData(2, 1, 2)]
    [InlineData(14, 1, 2)]
    [InlineData(14, 5, 5)]
    [InlineData(14, 10, 10)]
    [InlineData(14, 13, 10)]
    public void A_wave_has_a_drawn_size_clamped_to_2_through_10(int maxWave, int draw, int size)
    {
        // The first two draws go to the vehicle indexes even though the level has no vehicles, so
        // the size is the third. A draw of 13 is cut to 10, and 0 or 1 is raised to 2.
        var (e, s) = Level(1, maxWave, draws: new double[] { 0, 0, draw });
        using var _e = e;
        UntilWaveOut(e, s);
        Assert.Equal(size, Soldiers(e).Count());
    }

    [Fact]
    public void Every_wave_walks_the_start_positions_from_0_wrapping_and_each_soldier_gets_its_position_id()
    {
        // Sizes 5 and 4 over three positions give 0, 1, 2, 0, 1 and then 0, 1, 2, 0: the second
        // wave starts again from 0 and does not go on from 2.
        var (e, s) = Level(2, 14, positions: 3, minEnemies: 0, draws: new double[] { 0, 0, 5, 4 });
        using var _e = e;
        e.Frames(4);
        Assert.Empty(Soldiers(e));   // idle on the first four waiting frames
        UntilWaveOut(e, s);
        var first = Soldiers(e).ToList();
        Assert.Equal(new[] { 0, 1, 2, 0, 1 }.Select(StartPos), first.Select(o => o.Position));
        // The id is the index of the start position and not a running number, so two soldiers of
        // one wave can share it.
        Assert.Equal(new[] { 0, 1, 2, 0, 1 }, first.Select(o => o.GetScript<enemy_properties>()!.my_id));
        Assert.All(first, o => Assert.Equal(1, o.GetScript<SoldierProbe>()!.start_shooting_count));

        // with min_enemies 0 the next wave waits for the last soldier
        e.Frames(20);
        Assert.Equal(5, Soldiers(e).Count());
        // One soldier is left alive on purpose, to show that a nearly empty field is not enough
        // for the next wave.
        foreach (var o in first.Skip(1)) SceneObject.Destroy(o);
        e.Frames(20);
        Assert.Single(Soldiers(e));
        SceneObject.Destroy(first[0]);
        // Gives the spawner time to see the last death and begin the new wave; before that,
        // UntilWaveOut could take the finished wave for the new one.
        e.Frames(2);
        UntilWaveOut(e, s);
        Assert.Equal(new[] { 0, 1, 2, 0 }.Select(StartPos), Soldiers(e).Select(o => o.Position));
    }

    [Fact]
    public void Each_wave_brings_a_helicopter_and_a_humvee_and_the_last_one_brings_the_rest()
    {
        var (e, s) = Level(3, 2, humvees: 5, helis: 2, minEnemies: 0, draws: new double[] { 1, 2 });
        using var _e = e;
        int Humvees() => e.Objects.AllWithTag("Enemy").Count(o => o.Name == "humvee");
        int Helis() => e.Objects.AllWithTag("Enemy").Count(o => o.Name == "heli");
        var seen = new List<(int, int, bool)>();
        for (int wave = 0; wave < 3; wave++)
        {
            UntilWaveOut(e, s);
            e.Step(1 / 60f);
            seen.Add((Helis(), Humvees(), GameManager.waves_completed));
            // Clears only the soldiers, which lets the next wave come. Vehicles stay, so the
            // counts in seen are running totals.
            KillAll(e);
        }
        // One of each comes in waves 1 and 2. The last wave brings the three humvees left, 5 - 2,
        // and no helicopter, since both are already out.
        Assert.Equal(new[] { (1, 1, false), (2, 2, false), (2, 5, true) }, seen);
        // the start positions begin at the drawn index and rotate
        var humvees = e.Objects.AllWithTag("Enemy").Where(o => o.Name == "humvee").Select(o => o.GetScript<VehicleProbe>()!.set_ids.Single());
        // Five humvees over three points, starting at the drawn 1, wrap round after index 2.
        // Single also proves that each was told its point exactly once.
        Assert.Equal(new[] { 1, 2, 0, 1, 2 }, humvees);
        var helis = e.Objects.AllWithTag("Enemy").Where(o => o.Name == "heli").Select(o => o.GetScript<VehicleProbe>()!.spawn_ids.Single());
        Assert.Equal(new[] { 2, 0 }, helis);
    }

    [Fact]
    public void A_level_without_waves_is_spent_at_once_and_sends_no_vehicle()
    {
        // Vehicles are configured here, so their absence below comes from having no waves and not
        // from empty counts.
        var (e, _) = Level(0, 5, humvees: 2, helis: 1);
        using var _e = e;
        e.Frames(1);
        Assert.True(GameManager.waves_completed);
        e.Frames(30);
        Assert.Empty(e.Objects.AllWithTag("Enemy"));
        Assert.Empty(Soldiers(e));
    }

    [Fact]
    public void The_rocket_allowance_is_the_level_s_vehicles_plus_the_saved_rockets()
    {
        using var e = GameFixture.NewEngine();
        GameManager.level_no = 1;
        Prefs.SetInt("saved_missiles", 4);
        var gui = Gui(e, withManager: false);
        Spawner(e, new[] { 0, 1 }, new[] { 0, 5 }, new[] { 0, 2 }, new[] { 0, 1 });
        // 2 humvees + 1 helicopter + 4 saved = 7, while the HUD total leaves the saved ones out
        // and shows 3.
        Assert.Equal(7, enemy_spawner.max_rockets);
        Assert.Equal(3, gui.total_level_rockets);
    }

    [Fact]
    public void Missing_level_entries_fall_back_to_3_rockets_and_a_random_wave_bound_with_their_log_lines()
    {
        using var e = GameFixture.NewEngine(random: new ScriptedRandom(new double[] { 0, 0, 12 }));
        // Capturing starts before the spawner is added, so lines logged while it is being set up
        // are caught.
        using var log = new LogCapture();
        GameManager.level_no = 2;
        Tagged(e, "player", "Player");
        Script.Instantiate(Env(2, Array.Empty<int>()));
        // Only the wave list reaches entry 2; the other three end at entry 1, and that is what
        // sets off the fallbacks. No HUD is built either, which brings the third log line.
        var s = Spawner(e, new[] { 0, 1, 1 }, new[] { 0, 5 }, new[] { 0, 0 }, new[] { 0, 0 });
        e.Frames(1);
        Assert.Equal(3, enemy_spawner.max_rockets);
        // The default of -1 would come back if nothing were stored, so a 0 proves that the key was
        // written.
        Assert.Equal(0, Prefs.GetInt("saved_missiles", -1));
        // The third draw, after the two vehicle indexes, becomes the wave bound.
        Assert.Equal(12, s.max_of_wave);
        Assert.True(log.Contains("problem is with the level number and array in enemy_spawner"));
        Assert.True(log.Contains("maximum number of waves is not defined in aray"));
        Assert.True(log.Contains("enemy spawner::: issue in finding ingamegui script"));
    }
}
