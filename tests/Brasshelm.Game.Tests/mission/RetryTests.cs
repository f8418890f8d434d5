using Brasshelm.Game.Mission;
using Brasshelm.Game.Player;
using Brasshelm.Game.Player.Weapons;
using Brasshelm.Platform;

namespace Brasshelm.Game.Tests.Mission;

/// <summary>A lost mission retried starts as the first try did.</summary>
public class RetryTests
{
    /// <summary>What a try starts with, taken on its first frames of play.</summary>
    private static string Start(MissionPlay m)
    {
        var gui = SceneObject.FindWithTag(Tags.InGameGui)!.GetScript<InGameGUI>()!;
        var spawner = SceneObject.FindWithTag(Tags.EnemySpawner)!.GetScript<enemy_spawner>()!;
        var gun = m.Script<GunHanddle>().CurrentGun!;
        return string.Join(", ",
            $"mode {InGameGUI.Mode}", $"health {gui.player_health}", $"killed {GameManager.soldier_killed}",
            $"waves done {GameManager.waves_completed}", $"wave {spawner.current_wave}",
            $"soldiers {m.E.Objects.CountWithTag(Tags.EnemySoldier)}", $"scale {Clock.TimeScale}",
            $"ammo {gun.AmmoIn}/{gun.clip_size_bullets}", $"alarmed {Gun.flag_alarmed}", $"zoom {Gun.Zooming}",
            $"golden {golden_effect_controller.is_golden_bullet}", $"heli {GameManager.heli_destroyed}", $"humvee {GameManager.humvee_destroyed}",
            $"ended {gui.is_game_ended}");
    }

    [Fact]
    public void A_lost_mission_retried_starts_like_the_first_try()
    {
        using var m = new MissionPlay(level: 13, cardSeen: true);
        m.E.Seconds(0.5f);
        string first = Start(m);

        // lose: the player takes more than its health
        var player = SceneObject.FindWithTag(Tags.Player)!;
        // (the armour of a fresh store takes the first hits)
        for (int i = 0; i < 10 && m.Gui.player_health > 0; i++) { player.Send("make_damage", 150f); m.E.Frames(2); }
        for (int i = 0; i < 60 * 20 && InGameGUI.Mode != MissionMode.Result; i++) m.E.Frames(1);
        m.E.Seconds(1f);
        Assert.Equal(MissionMode.Result, InGameGUI.Mode);
        Assert.False(m.Gui.game_status);

        m.Click(m.Button("restart_btn"));
        for (int i = 0; i < 1200 && !(SceneObject.Find("start_btn") is { ActiveInHierarchy: true } && InGameGUI.Mode == MissionMode.Waiting); i++) m.E.Frames(1);
        m.E.Frames(5);
        m.Click(m.Button("start_btn"));
        m.E.Seconds(1.5f);
        Assert.Equal(first, Start(m));
        // and the second try plays on: it is not lost a few seconds after its start
        m.E.Seconds(10f);
        Assert.Equal(MissionMode.Playing, InGameGUI.Mode);
    }
}
