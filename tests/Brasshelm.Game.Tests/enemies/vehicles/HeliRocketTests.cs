/*
 * Checks how enemy_weapon_controller alternates rocket and bullet phases, and how the rockets,
 * moved by enemy_bullet_mover, hurt the player. The phase tests share RocketGunner, which feeds
 * the weapon a scripted list of random draws, so each expected shot depends on the order in which
 * the weapon draws. The rocket tests skip the weapon: they create the rocket from its template,
 * set its target and read the hits recorded on the player.
 */
using System.Numerics;
using Brasshelm.Game.Enemies;
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;
using static Brasshelm.Game.Tests.Enemies.EnemyRig;
using Brasshelm.Game.Scenes.Templates;

namespace Brasshelm.Game.Tests.Vehicles;

/// <summary>Counts the heavy-fire cue on the main camera.</summary>
internal sealed class HeavyFireProbe : Script
{
    public int cues;
    /// <summary>
    /// Reached by its name, as the game cannot refer to this test type, so a rename would leave the
    /// cue uncounted.
    /// </summary>
    public void play_under_heavy_fire() => cues++;
}

/// <summary>The helicopter's weapon: rockets and bullets in phases, and what its rockets do to the player.</summary>
public class HeliRocketTests
{
    private static readonly Vector3 Post = new(0, 8, -60);

    /// <summary>
    /// Builds a gunner with rockets switched on. The first draw picks its opening phase, and the
    /// rest must follow the weapon's own order of drawing. The engine is handed over open, and the
    /// caller has to dispose of it.
    /// </summary>
    private static (Engine E, enemy_weapon_controller Weapon, HeavyFireProbe Cue) RocketGunner(params double[] draws)
    {
        var e = NewEngine(random: new ScriptedRandom(draws));
        PlayerAt(e, Post);
        var cam = new SceneObject("camera") { Tag = Tags.MainCamera };
        cam.AddScript(new Camera());
        var cue = cam.AddScript(new HeavyFireProbe());
        e.Add(cam);
        // The gunner is about 83 units from the player, well inside the 500 given here.
        var weapon = Gunner(e, Post + new Vector3(20, 10, 80), minDistance: 500f, fireRate: 0.1f);
        weapon.has_rocket = true;
        weapon.rocket_prefab = e.Templates.Require(VehicleTemplates.HeliRocket);
        return (e, weapon, cue);
    }

    private static int Rockets(Engine e) => e.FindScripts<enemy_bullet_mover>().Count(m => m.is_rocket);

    [Fact]
    public void A_rocket_phase_fires_one_rocket_every_3_s_and_may_go_on_with_rockets()
    {
        // Rocket phase at start; each rocket: two scatter draws, then the phase draw (1: rockets again).
        var (e, weapon, cue) = RocketGunner(1, 0, 0, 1, 0, 0, 1);
        using var _ = e;
        e.Seconds(2.9f);
        // The field stays 0 until the first shot, then holds roughly the time of the latest one: 3
        // to 3.2 after the first rocket, not the 6 of the next.
        Assert.Equal(0f, weapon.next_fire_time);
        e.Seconds(0.3f);
        Assert.InRange(weapon.next_fire_time, 3f, 3.2f);
        Assert.Equal(1, Rockets(e));
        Assert.Equal((true, 3f, 0), (weapon.fire_rocket_on, weapon.fire_rate, weapon.number_of_fire));
        e.Seconds(3.1f);
        Assert.InRange(weapon.next_fire_time, 6f, 6.3f);
        Assert.Equal((0, 0), (weapon.bullet_counter, cue.cues));
    }

    [Fact]
    public void After_a_rocket_a_bullet_phase_counts_its_bullets_and_cues_heavy_fire_once()
    {
        // Rocket phase, one rocket (scatter 0 0), then the bullet phase (0); later draws are the source's own.
        var (e, weapon, cue) = RocketGunner(1, 0, 0, 0);
        using var _ = e;
        e.Seconds(3.2f);
        Assert.Equal((false, 0.1f), (weapon.fire_rocket_on, weapon.fire_rate));
        e.Seconds(1.5f);
        // At 0.1 s a shot, 1.5 s gives about 15 bullets; the range allows for intervals being
        // stretched to whole frames.
        Assert.InRange(weapon.bullet_counter, 12, 16);
        Assert.Equal(weapon.bullet_counter, weapon.number_of_fire);
        Assert.Equal(1, cue.cues);
    }

    /// <summary>
    /// The landing point is 30 across and 40 ahead of the player, so 50 units away: the damage
    /// comes from the draw and not from a touch. Draw 3 hurts, draw 2 does not.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { enemy_bullet_mover.LandingDamage })]
    [InlineData(2, new float[0])]
    public void A_rocket_that_lands_hurts_the_player_one_time_in_four(double draw, float[] hurt)
    {
        var e = NewEngine(random: new ScriptedRandom(new[] { draw }));
        using var _ = e;
        var player = PlayerAt(e, Post);
        var rocket = e.Instantiate(e.Templates.Require(VehicleTemplates.HeliRocket), Post + new Vector3(0, 0, 100), Quaternion.Identity, null);
        rocket.GetScript<enemy_bullet_mover>()!.target = Post + new Vector3(30, 0, 40);
        e.Seconds(1.5f);
        Assert.False(rocket.IsLive);
        Assert.Equal(hurt, player.hits);
    }

    [Fact]
    public void A_rocket_through_the_player_hurts_by_its_own_damage_and_goes_off()
    {
        using var e = NewEngine();
        var player = PlayerAt(e, Post);
        var rocket = e.Instantiate(e.Templates.Require(VehicleTemplates.HeliRocket), Post + new Vector3(0, 0, 60), Quaternion.Identity, null);
        // Start and target lie 60 units before and behind the player, so the straight path runs
        // through them.
        rocket.GetScript<enemy_bullet_mover>()!.target = Post + new Vector3(0, 0, -60);
        e.Seconds(1f);
        Assert.False(rocket.IsLive);
        // Comparing the first hit leaves room for others after it.
        Assert.Equal(VehicleTemplates.HeliRocketDamage, player.hits.First());
    }
}
