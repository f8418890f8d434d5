/*
 * Fires the real rifle at soldiers, a wall, a barrel, a vehicle and the sky, and checks what a
 * shot does to its target, to the alarm, to the player's own damage, to the voice cues and to the
 * crosshair. Most tests go through PlayerScene.ShootAt, which aims, fires and waits out the
 * cool-down, so shots can follow one another directly. Results are read from the probes on the
 * targets and the voice object, and from the rig's damage total. The alarm is a static flag on
 * Gun, and the order of shots matters because misses are judged differently once it is raised.
 */
using System.Numerics;
using Brasshelm.Platform;
using Brasshelm.Game.Player.Weapons;

namespace Brasshelm.Game.Tests.Player;

public class ShotTests
{
    /// <summary>
    /// Up to level 3 a body hit deals 150 whatever the rifle. In the rows for levels 4 and 5 it
    /// starts at 50 and gains 25 for each further damage level: level 3 gives 50 + 2 * 25 = 100,
    /// level 5 gives 150. A head hit deals 150 in all its rows.
    /// </summary>
    [Theory]
    [InlineData(1, "body", 150f, 1)]
    [InlineData(2, "body", 150f, 1)]
    [InlineData(3, "body", 150f, 1)]
    [InlineData(3, "head", 150f, 1)]
    [InlineData(4, "body", 50f, 1)]
    [InlineData(5, "body", 50f, 1)]
    [InlineData(5, "head", 150f, 1)]
    [InlineData(5, "body", 75f, 2)]
    [InlineData(5, "body", 100f, 3)]
    [InlineData(5, "body", 150f, 5)]
    [InlineData(5, "head", 150f, 5)]
    public void Damage_depends_on_the_part_hit_the_level_and_the_rifles_damage_level(int level, string part, float damage, int damageLevel)
    {
        using var s = new PlayerScene(level: level, damage: damageLevel);
        s.ShootAt(part);
        var hit = s.Soldiers[0].GetScript<TargetProbe>()!;
        // Comparing the whole list also proves that the shot was delivered once, not once per
        // collider.
        Assert.Equal(new[] { damage }, hit.damage);
        Assert.Equal(part == "head", s.Voice.cues.Contains("play_head_shot"));
        // The first enemy hit alarms every soldier, once.
        Assert.True(Gun.flag_alarmed);
        Assert.All(s.Soldiers, o => Assert.Equal(1, o.GetScript<TargetProbe>()!.alarms));
        // The second hit comes with the alarm already raised, so the count of 1 must not move.
        s.ShootAt(part);
        Assert.All(s.Soldiers, o => Assert.Equal(1, o.GetScript<TargetProbe>()!.alarms));
    }

    [Fact]
    public void A_head_hit_without_its_marker_still_deals_head_damage_without_the_cue()
    {
        // At level 5 a body hit with this rifle deals 50, so 150 can come only from the head being
        // recognised.
        using var s = new PlayerScene(level: 5);
        foreach (var g in s.Rig.Rifles) g.head_shot_obj = null;
        using var log = new LogCapture();
        s.ShootAt("head");
        Assert.Equal(new[] { 150f }, s.Soldiers[0].GetScript<TargetProbe>()!.damage);
        Assert.DoesNotContain("play_head_shot", s.Voice.cues);
        Assert.True(log.Contains("head shot blip is missing"));
    }

    [Fact]
    public void A_rifle_hit_on_a_vehicle_raises_the_alarm_and_hurts_nothing_without_an_error()
    {
        using var s = new PlayerScene(level: 5);
        // A vehicle carries "Enemy" and no handler for the rifle's damage.
        var heli = s.Solid("helicopter", "Enemy", new Vector3(-20, 8, 40), new Vector3(4, 3, 8));
        using var log = new LogCapture();
        // ShootAt has no case for a vehicle, so its steps are repeated here: aim, press, then 0.85
        // s for the rifle to become ready.
        s.AimAt(heli.Position);
        s.Rig.Controls.shoot_pressed();
        s.E.Seconds(0.85f);
        Assert.True(Gun.flag_alarmed);
        Assert.Empty(log.Errors);
        Assert.False(heli.IsDestroyed);
    }

    /// <summary>Shots after the alarm (a body hit first) and the penalties they cost.</summary>
    [Theory]
    [InlineData(4, "wall wall", new[] { 12f })]
    [InlineData(7, "wall wall", new[] { 12f })]
    [InlineData(8, "wall wall", new[] { 6f })]
    [InlineData(9, "wall wall", new[] { 6f })]
    [InlineData(4, "wall wall wall", new[] { 12f })]
    [InlineData(4, "wall wall wall wall", new[] { 12f, 12f })]
    [InlineData(4, "wall sky wall", new[] { 12f })]
    [InlineData(4, "wall barrel wall", new[] { 12f })]
    [InlineData(4, "wall body wall", new float[0])]
    public void Two_wasted_shots_in_a_row_after_the_alarm_hurt_the_player(int level, string shots, float[] penalties)
    {
        using var s = new PlayerScene(level: level);
        var taken = new List<float>();
        // Raises the alarm first, and the baseline is read after it, so the totals below hold just
        // the cost of the wasted shots.
        s.ShootAt("body");
        float before = s.Rig.Damage.overall_damage;
        foreach (var shot in shots.Split(' '))
        {
            // Damage is read around each shot so that separate penalties stay separate: four wall
            // hits must give 12 and 12, not 24. Three give a single 12, since the run starts again
            // after a penalty, and a body hit between two wall hits breaks the run.
            float d = s.Rig.Damage.overall_damage;
            s.ShootAt(shot);
            if (s.Rig.Damage.overall_damage != d) taken.Add(s.Rig.Damage.overall_damage - d);
        }
        Assert.Equal(penalties, taken);
        Assert.Equal(before + penalties.Sum(), s.Rig.Damage.overall_damage);
    }

    [Fact]
    public void Before_the_alarm_no_number_of_misses_costs_anything()
    {
        // Level 4 charges 12 for two wasted shots once alarmed, so a total of 0 here is due to the
        // missing alarm and not to the level.
        using var s = new PlayerScene(level: 4);
        foreach (var shot in new[] { "wall", "wall", "sky", "wall", "barrel", "wall", "wall" }) s.ShootAt(shot);
        Assert.False(Gun.flag_alarmed);
        Assert.Equal(0f, s.Rig.Damage.overall_damage);
        Assert.Equal(1, s.Barrel.GetScript<TargetProbe>()!.barrels);
        // Misses are still counted while they cost nothing: seven shots leave the count at 6.
        Assert.Equal(6, s.Gun.bullet_missed);
    }

    [Theory]
    [InlineData(0.0, true)]
    [InlineData(1.0, false)]
    public void A_wall_hit_is_always_scolded_first_then_half_of_the_time(double draw, bool scolded)
    {
        // The first miss of the mission is scolded whatever the draw would say.
        using var first = new PlayerScene(random: new ScriptedRandom(new[] { 1.0 }));
        // The scripted draw of 1.0 is the one that keeps the voice silent in the second part, so a
        // cue here shows that the first miss does not depend on it.
        first.ShootAt("wall");
        Assert.Equal(new[] { "play_dont_waste_bulet" }, first.Voice.cues);

        // After a shot into the sky the same wall hit draws lots.
        using var s = new PlayerScene(random: new ScriptedRandom(new[] { draw }));
        // The sky shot uses up the first miss without a cue, which leaves the wall hit to the
        // draw: 0.0 scolds, 1.0 does not.
        s.ShootAt("sky");
        Assert.Empty(s.Voice.cues);
        s.ShootAt("wall");
        Assert.Equal(scolded, s.Voice.cues.Contains("play_dont_waste_bulet"));
    }

    [Fact]
    public void The_crosshair_is_red_only_over_an_enemy()
    {
        using var s = new PlayerScene();
        s.AimAt(PlayerScene.Body(s.Soldiers[0]));
        // The colour is brought up to date as frames run, so one must pass after each change of
        // aim.
        s.E.Frames(1);
        Assert.Equal(Brasshelm.Platform.Rendering.Colour.Red, s.Rig.Crosshair.Colour);
        s.AimAt(PlayerScene.WallAt);
        s.E.Frames(1);
        Assert.Equal(Brasshelm.Platform.Rendering.Colour.White, s.Rig.Crosshair.Colour);
        // Into empty sky the colour stays as it was.
        s.AimAt(PlayerScene.Body(s.Soldiers[0]));
        s.E.Frames(1);
        // The crosshair has to be red before looking up; from white, a kept colour could not be
        // told from a reset one.
        s.Look(0, -80);
        s.E.Frames(1);
        Assert.Equal(Brasshelm.Platform.Rendering.Colour.Red, s.Rig.Crosshair.Colour);
    }
}
