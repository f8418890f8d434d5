/*
 * Feeds make_damage straight into a live rig and checks the running total, death and the hurt
 * overlay. Each test builds its own PlayerScene, which by default stores armour -1 so that the
 * total starts at 0. The scene's probes keep what the HUD and the voice are told, and the time run
 * between hits decides whether a light one counts.
 */
using Brasshelm.Platform;

namespace Brasshelm.Game.Tests.Player;

public class PlayerDamageTests
{
    [Fact]
    public void A_new_player_wears_armour_type_0_and_survives_200_points()
    {
        // Null leaves armour_selected unstored. The total starts at -100 and kills at 100: sixteen
        // hits of 12 bring it to 92, the seventeenth to 104. Hits of 12 count even one frame
        // apart.
        using var s = new PlayerScene(armour: null);
        var d = s.Rig.Damage;
        Assert.Equal(new[] { -100 }, s.Hud.health);
        Assert.Equal(-1, Prefs.GetInt("armour_selected"));
        Assert.Equal(0, Prefs.GetInt("shield_0"));
        for (int i = 0; i < 16; i++)
        {
            d.make_damage(12f);
            s.E.Frames(1);
        }
        Assert.False(d.is_player_dead);
        d.make_damage(12f);
        Assert.True(d.is_player_dead);
        Assert.Equal(1, s.Hud.dead);
        Assert.Equal(104, s.Hud.health[^1]);
    }

    /// <summary>Two light hits: the second counts only after the recovery window of the level.</summary>
    [Theory]
    [InlineData(1, 0.5f, false)]
    [InlineData(1, 1.2f, true)]
    [InlineData(10, 0.6f, false)]
    [InlineData(10, 0.8f, true)]
    [InlineData(20, 0.25f, false)]
    [InlineData(20, 0.35f, true)]
    public void A_light_hit_inside_the_recovery_window_is_ignored(int level, float gap, bool counted)
    {
        using var s = new PlayerScene(level: level);
        var d = s.Rig.Damage;
        // The window is 1.15 s at level 1 and 0.7 s at level 10; at level 20 the raw 0.2 s is
        // raised to 0.3 s.
        Assert.Equal(Math.Clamp(1.2f - 0.05f * level, 0.3f, 1.2f), d.healed_time, 4);
        d.make_damage(2f);
        s.E.Seconds(gap);
        d.make_damage(2f);
        Assert.Equal(counted ? 4f : 2f, d.overall_damage);
    }

    [Theory]
    [InlineData(12f, true)]
    [InlineData(6f, false)]
    public void A_heavy_hit_counts_inside_a_window_and_starts_a_new_one(float hit, bool counted)
    {
        using var s = new PlayerScene(level: 8);
        var d = s.Rig.Damage;
        d.make_damage(2f);
        s.E.Seconds(0.2f);
        d.make_damage(hit);
        Assert.Equal(counted ? 2f + hit : 2f, d.overall_damage);
        if (!counted) return;
        // The new window runs its full length from the heavy hit.
        s.E.Seconds(d.healed_time - 0.1f);
        // This hit comes 0.9 s after the first but 0.7 s after the heavy one. With a window of 0.8
        // s at level 8, it would count if the heavy hit had not restarted it.
        d.make_damage(2f);
        Assert.Equal(2f + hit, d.overall_damage);
        s.E.Seconds(0.2f);
        d.make_damage(2f);
        Assert.Equal(4f + hit, d.overall_damage);
    }

    [Fact]
    public void Death_comes_at_exactly_100_and_nothing_counts_after_it()
    {
        using var s = new PlayerScene();
        var d = s.Rig.Damage;
        d.overall_damage = 98f;
        d.make_damage(2f);
        Assert.True(d.is_player_dead);
        Assert.Equal(1, s.Hud.dead);
        Assert.Contains("player_die_play", s.Voice.cues);
        Assert.True(s.Rig.DamageOverlay.Obj.ActiveSelf);
        // Two seconds outlast the window, so it is death that refuses the next hits.
        s.E.Seconds(2f);
        d.make_damage(50f);
        d.make_damage(2f);
        Assert.Equal(100f, d.overall_damage);
        Assert.Equal(1, s.Hud.dead);
        Assert.Equal(100, s.Hud.health[^1]);
    }

    [Fact]
    public void The_medic_kit_restores_full_health_and_takes_the_armour()
    {
        using var s = new PlayerScene(armour: 1);
        Assert.Equal(-120, s.Hud.health[0]);
        s.Rig.Damage.make_damage(30f);
        s.Rig.Damage.use_medic_kit();
        // The total goes to 0, not back to the armoured start of -120.
        Assert.Equal(0, s.Hud.health[^1]);
    }

    [Fact]
    public void The_hurt_overlay_fades_inside_the_window_and_is_gone_after_it()
    {
        using var s = new PlayerScene();
        var overlay = s.Rig.DamageOverlay;
        Assert.False(overlay.Obj.ActiveSelf);
        s.Rig.Damage.make_damage(2f);
        Assert.True(overlay.Obj.ActiveSelf);
        s.E.Frames(10);
        Assert.Equal(MathF.Pow(0.95f, 10), overlay.Colour.A, 3);
        s.E.Seconds(1.2f);
        Assert.False(overlay.Obj.ActiveSelf);
        // Alpha is back at 1 once hidden, so the next hit does not start from a faded overlay.
        Assert.Equal(1f, overlay.Colour.A);
    }
}
