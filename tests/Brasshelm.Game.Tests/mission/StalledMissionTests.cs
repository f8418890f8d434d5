/*
 * Leaves one soldier on level 1's field and checks whether the mission ends by itself. LastSoldier
 * builds that state and hands over the MissionPlay, which the calling test must dispose. Both
 * tests then stop the soldier walking and run the clock past StallSeconds, one with its weapons
 * disabled and one with them free to fire.
 */
using Brasshelm.Game.Enemies;
using Brasshelm.Game.Mission;
using Brasshelm.Platform;
using Brasshelm.Platform.Navigation;

namespace Brasshelm.Game.Tests.Mission;

/// <summary>A mission whose last soldiers can no longer act still ends.</summary>
public class StalledMissionTests
{
    /// <summary>Level 1 in play with every wave sent and one soldier left on the field.</summary>
    private static (MissionPlay M, SceneObject Last) LastSoldier()
    {
        var m = new MissionPlay(level: 1, cardSeen: true);
        var spawner = m.Script<enemy_spawner>();
        // Jumping to the last wave makes waves_completed true within two frames, without playing
        // the waves out.
        spawner.current_wave = spawner.max_waves;
        m.E.Frames(2);
        Assert.True(GameManager.waves_completed);
        var soldiers = SceneObject.FindAllWithTag(Tags.EnemySoldier);
        Assert.NotEmpty(soldiers);
        for (int i = 1; i < soldiers.Length; i++) SceneObject.Destroy(soldiers[i]);
        return (m, soldiers[0]);
    }

    [Fact]
    public void The_last_soldier_that_cannot_move_or_fire_withdraws_after_thirty_seconds_and_the_mission_is_won()
    {
        var (m, last) = LastSoldier();
        using var _ = m;
        last.GetScript<NavAgent>()!.Speed = 0f;
        foreach (var w in last.GetScriptsInChildren<enemy_weapon_controller>()) w.Enabled = false;

        // Stops two seconds short of the limit; the four seconds that follow end two seconds past
        // it.
        m.E.Seconds(stalled_mission_watch.StallSeconds - 2f);
        Assert.True(last.IsLive);
        Assert.Equal(MissionMode.Playing, InGameGUI.Mode);
        m.E.Seconds(4f);
        Assert.False(last.IsLive);
        Assert.Equal(MissionMode.Result, InGameGUI.Mode);
        Assert.True(m.Gui.game_status);
    }

    [Fact]
    public void A_last_soldier_that_keeps_firing_keeps_the_mission_going()
    {
        var (m, last) = LastSoldier();
        using var _ = m;
        last.GetScript<NavAgent>()!.Speed = 0f;
        foreach (var w in last.GetScriptsInChildren<enemy_weapon_controller>()) w.can_fire = true;

        m.E.Seconds(stalled_mission_watch.StallSeconds * 2f);
        // The soldier's fire may kill the player in this time, so a player without health is
        // accepted as well.
        Assert.True(last.IsLive || m.Gui.player_health <= 0, "the firing soldier was taken off");
    }
}
