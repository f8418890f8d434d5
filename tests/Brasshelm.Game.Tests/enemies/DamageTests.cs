/*
 * Checks what a hit does to a soldier: the health taken, the blood, the voice cues, the kill
 * count, the fallen body and the health bar. Most tests spawn a soldier from the real template in
 * a headless engine, send it "damage_is" as a shot would, then step the engine and read the state
 * of its scripts. Messages act at once, while the fall, the removal of the body and the agent's
 * fate show only after frames have run. The last test covers the simpler target script, which
 * keeps its health as a float.
 */
using System.Numerics;
using Brasshelm.Game.Enemies;
using Brasshelm.Game.Mission;
using Brasshelm.Platform;
using Brasshelm.Platform.Navigation;
using static Brasshelm.Game.Tests.Enemies.EnemyRig;
using Brasshelm.Game.Scenes.Templates;

namespace Brasshelm.Game.Tests.Enemies;

public class DamageTests
{
    private static readonly Vector3 Post = new(0, 8, -60);

    /// <summary>
    /// Blood is found by its template name, and splashes already destroyed are left out, so the
    /// count is only right soon after the hits.
    /// </summary>
    private static int BloodCount(Engine e) => e.Objects.All.Count(o => o.Name == EnemyTemplates.Blood && !o.IsDestroyed);

    /// <summary>
    /// Level 5 makes a 50-point hit non-fatal. The fraction is cut from each hit, not from the sum:
    /// 50.9 and 49.9 take 50 and 49 and leave 1, where the sum of 100.8 would have killed.
    /// </summary>
    [Theory]
    [InlineData(new[] { 150f }, 0, true, 0)]            // a head hit
    [InlineData(new[] { 50f }, 50, false, 1)]           // a body hit from level 4 on
    [InlineData(new[] { 50f, 50f }, 0, true, 1)]        // health 0 counts as dead
    [InlineData(new[] { 50.9f, 49.9f }, 1, false, 2)]   // damage is cut to whole points
    [InlineData(new[] { 10000f }, 0, true, 0)]          // the golden bullet
    public void Hits_take_whole_points_bleed_and_kill_at_zero(float[] hits, int health, bool dead, int hitCues)
    {
        using var e = NewEngine(level: 5);
        PlayerAt(e, Post);
        var voice = Voice(e);
        var s = Soldier(e, new Vector3(0, 0, 20));
        e.Frames(2);
        foreach (var h in hits) s.Send("damage_is", h);
        var d = s.GetScript<enemy_damage>()!;
        // Health may run below zero (150 leaves -50), so it is raised to 0 before the comparison.
        Assert.Equal(health, Math.Max(0, d.health_value));
        Assert.Equal(dead, d.is_dead);
        Assert.Equal(hits.Length, BloodCount(e));
        // The killing hit plays the death cue in place of the hit cue, so two hits of 50 give one
        // of each.
        Assert.Equal(hitCues, voice.cues.Count(c => c == "play_enemy_hit_sound"));
        Assert.Equal(dead ? 1 : 0, voice.cues.Count(c => c == "enemy_die_play"));
        Assert.Equal(dead ? "dead_soldier" : "enemy_soldier", s.Tag);
        var fg = s.FindChild("health_bar/fg")!;
        Assert.Equal(Math.Clamp(health / 100f, 0, 1), fg.LocalScale.X, 4);
    }

    [Fact]
    public void A_death_counts_once_plays_its_fall_ignores_later_hits_and_the_body_goes_after_six_seconds()
    {
        using var e = NewEngine(level: 2);
        PlayerAt(e, Post);
        var (_, kills) = Hud(e);
        // The firing point gives the soldier a path to run. Dying on a path removes the agent,
        // unlike the death without one tested further down.
        var firing = Firing(e, (new Vector3(0, 0, 60), Kind.Open, default));
        var s = Soldier(e, new Vector3(0, 0, 20));
        s.SendOptional("start_shooting");
        e.Seconds(0.5f);
        var agent = s.GetScript<NavAgent>()!;
        Assert.True(agent.HasPath);

        s.Send("damage_is", 150f);
        s.Send("damage_is", 150f);
        // An air strike on a body still makes its explosion, but adds no blood and no second kill.
        s.Send("die_with_air_strike");
        Assert.Equal(1, GameManager.soldier_killed);
        Assert.Equal("1", kills.Text);
        Assert.Equal(1, BloodCount(e));
        Assert.Single(e.Objects.All, o => o.Name == EnemyTemplates.AirStrikeExplosion);
        Assert.False(s.FindChild("arrow")!.ActiveSelf);
        Assert.Null(SceneObject.FindWithTag(Tags.EnemySoldier));

        e.Frames(2);
        var move = s.GetScript<enemy_movement1>()!;
        Assert.Equal("dead", move.anim!.GetCurrentStateInfo(0).Name);
        Assert.True(move.is_soldier_dead);
        Assert.Null(s.GetScript<NavAgent>());
        Assert.False(move.Enabled);
        // The firing point the soldier held stays marked after its death.
        Assert.True(firing.pos_free_lock_fired[0]);

        // The two waits bracket the six seconds: the body still lies there after about 5.8 and is
        // gone by about 6.1.
        e.Seconds(5.8f);
        Assert.True(s.IsLive);
        e.Seconds(0.3f);
        Assert.False(s.IsLive);
        Assert.Equal(1, GameManager.soldier_killed);
    }

    [Fact]
    public void A_dead_soldier_fires_no_more_while_its_body_lies()
    {
        using var e = NewEngine(level: 5);
        var player = PlayerAt(e, Post);
        // Within the weapon's range, so it has opened fire before the kill.
        var s = Soldier(e, new Vector3(0, 0, 20));
        // The kill must come after the first shot, or the silence afterwards would prove nothing.
        e.Until(() => Bullets(e).Count > 0, 3f, "the soldier fires");
        var weapon = s.GetScriptInChildren<enemy_weapon_controller>()!;
        s.Send("damage_is", 150f);
        float lastShot = weapon.next_fire_time;
        // This second lets bullets already in the air finish their flight, so hits are counted
        // only from here. With the four that follow it makes five, still inside the body's six.
        e.Seconds(1f);
        int hits = player.hits.Count;
        e.Seconds(4f);
        Assert.True(s.IsLive);
        Assert.Equal(lastShot, weapon.next_fire_time);
        Assert.Empty(Bullets(e));
        Assert.Equal(hits, player.hits.Count);
    }

    [Fact]
    public void A_soldier_dying_without_a_path_keeps_its_agent_but_moves_no_more()
    {
        // No firing or wander points are set up, so the soldier has nowhere to go and no path when
        // it dies.
        using var e = NewEngine();
        PlayerAt(e, Post);
        var s = Soldier(e, new Vector3(0, 0, 20));
        e.Frames(2);
        s.Send("damage_is", 150f);
        e.Frames(2);
        Assert.NotNull(s.GetScript<NavAgent>());
        Assert.True(s.GetScript<enemy_movement1>()!.is_soldier_dead);
    }

    [Fact]
    public void The_marker_shows_in_the_first_two_levels_only()
    {
        foreach (var (level, shown) in new[] { (1, true), (2, true), (3, false) })
        {
            // Each level gets an engine of its own, disposed before the next is made.
            using var e = NewEngine(level);
            var s = Soldier(e, new Vector3(0, 0, 20));
            e.Frames(1);
            Assert.Equal(shown, s.FindChild("arrow")!.ActiveSelf);
        }
    }

    /// <summary>
    /// The offset is -1.5 times the missing share: at 50 the scale is 0.5 and the bar moves by
    /// -0.75. Health outside 0 to 100 is clamped, so -40 looks like 0 and 130 like 100.
    /// </summary>
    [Theory]
    [InlineData(100, 1f, 0f)]
    [InlineData(50, 0.5f, -0.75f)]
    [InlineData(0, 0f, -1.5f)]
    [InlineData(-40, 0f, -1.5f)]
    [InlineData(130, 1f, 0f)]
    public void The_health_bar_shrinks_from_the_right(int health, float scale, float offset)
    {
        using var e = NewEngine();
        var s = Soldier(e, new Vector3(0, 0, 20));
        var bar = s.FindChild("health_bar")!;
        bar.Send("change_health", health);
        var fg = bar.FindChild("fg")!;
        Assert.Equal(new Vector3(scale, 1, 1), fg.LocalScale);
        Assert.Equal(offset, fg.LocalPosition.X, 5);
    }

    [Fact]
    public void A_plain_target_loses_float_health_and_is_removed_at_zero()
    {
        using var e = NewEngine();
        var o = new SceneObject("target");
        var t = o.AddScript(new enemy_damage_manager());
        e.Add(o);
        o.Send("damage_is", 60.5f);
        e.Frames(1);
        // The target starts at 100 and keeps fractions, so 60.5 leaves 39.5. A soldier would lose
        // only 60.
        Assert.Equal(39.5f, t.total_health);
        Assert.True(o.IsLive);
        o.Send("damage_is", 39.5f);
        e.Frames(1);
        Assert.False(o.IsLive);
    }
}
