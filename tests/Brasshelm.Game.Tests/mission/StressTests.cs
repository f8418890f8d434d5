using Brasshelm.Game.Enemies.Birds;
using Brasshelm.Game.Mission;
using Brasshelm.Game.Scenes;
using Brasshelm.Platform;
using static Brasshelm.Game.Tests.Mission.MissionRig;

namespace Brasshelm.Game.Tests.Mission;

/// <summary>A start's stress (benchmarks and soak runs) multiplies the enemies; 1 is the game as it is.</summary>
public class StressTests
{
    // Level 88's first enemies: 8 foot soldiers, 4 attackers, 3 para-troopers, 2 barrels, 2 birds;
    // 4 waves of up to 8 soldiers, 2 humvees, 1 helicopter.
    [Theory]
    [InlineData(1, 15, 2, 2)]
    [InlineData(3, 45, 2, 6)]
    public void A_stressed_level_places_its_first_enemies_and_sends_its_waves_and_vehicles_N_times_over(int n, int soldiers, int barrels, int birds)
    {
        using var scene = new GameScene(new GameOptions { Level = 88, Stress = n }).Open();
        var e = scene.E;
        Assert.Equal(soldiers, e.Objects.CountWithTag(Tags.EnemySoldier));
        Assert.Equal(barrels, e.FindScripts<Brasshelm.Game.Enemies.Barrels.on_barrel_explode>().Count(b => b.Obj.Parent == null));   // the scenery's barrels stand in their environment
        Assert.Equal(birds, e.FindScripts<bird_movement_1>().Count);
        var spawner = e.FindScript<enemy_spawner>()!;
        Assert.Equal((2 * n, 1 * n, 3 * n), (spawner.number_of_humvees[88], spawner.number_of_helis[88], enemy_spawner.max_rockets));

        e.FindScript<game_starter>()!.start_the_game();
        KillAll(e);   // the first wave waits for the field to be nearly clear
        scene.Until(() => spawner.can_gen_enemies, 120);
        int drawn = spawner.number_to_generate;
        scene.Until(() => spawner.number_to_generate == 0, drawn + 60);
        e.Frames(2);
        Assert.Equal(drawn, e.Objects.CountWithTag(Tags.EnemySoldier));
        Assert.True(drawn % n == 0 && drawn / n is >= 2 and <= 10, $"a wave of {drawn} is {n} times a drawn size of 2 to 10");
        Assert.Equal(1, spawner.current_wave);
        // after the wave, n of each vehicle (at most the level's own count times n)
        int Named(string name) => e.Objects.AllWithTag(Tags.Enemy).Count(o => o.Name.StartsWith(name, StringComparison.Ordinal));
        Assert.Equal((n, n), (Named("helicopter"), Named("humvee")));
    }
}
