/*
 * Runs the real game scene from launch options instead of a hand-built mission. The first test
 * follows an autoplayed level from its frozen start panel into play, and the second kills the
 * player and reads the outcome. Both end at GameSetup.Summary, the one-line report whose format
 * they pin down.
 */
using Brasshelm.Game.Mission;
using Brasshelm.Game.Scenes;
using Brasshelm.Platform;
using Brasshelm.Platform.Hosting;

namespace Brasshelm.Game.Tests.Mission;

public class DirectStartTests
{
    [Fact]
    public void Level_with_autoplay_opens_the_mission_behind_its_start_panel_presses_start_and_sends_the_first_wave()
    {
        var options = new GameOptions { Level = 1, Autoplay = true };
        using var scene = new GameScene(options, _ => Prefs.SetInt("total_coins", 55));
        var e = scene.E;
        Assert.Equal("1", GameSetup.FirstScene(options));
        // the start-up defaults and the menu's first visit, without replacing what is stored
        Assert.Equal((55, 1, 2), (Prefs.GetInt("total_coins"), Prefs.GetInt("levels_unlocked"), Prefs.GetInt("air_strike_count")));

        scene.Open();
        int first = e.Objects.CountWithTag("enemy_soldier");
        // These soldiers are there as soon as the scene opens, before start is pressed; the count
        // is kept as the base for spotting the first wave.
        Assert.Equal(2, first);
        e.Frames(10);
        Assert.Equal((0f, MissionMode.Waiting), (Clock.TimeScale, InGameGUI.Mode));
        Assert.True(SceneObject.Find("start_panel")!.ActiveSelf);

        // The condition never comes true, so the full 5 seconds of game time are played, with
        // autoplay pressing start on the way.
        scene.UntilGameTime(() => false, 5f);
        // A panel that can no longer be found counts as hidden.
        Assert.False(SceneObject.Find("start_panel")?.ActiveSelf ?? false);
        Assert.True(SceneObject.Find("ingame_panel") != null || e.FindScript<InGameGUI>()!.is_game_ended);
        Assert.Equal(1f, Clock.TimeScale);
        Assert.Contains(InGameGUI.Mode, new[] { MissionMode.Playing, MissionMode.Result });
        Assert.True(InGameGUI.can_fire);
        // the built-in player may have shot some already
        Assert.True(e.Objects.CountWithTag("enemy_soldier") + GameManager.soldier_killed > first, "the first wave was sent");
        Assert.Equal(1, e.FindScript<enemy_spawner>()!.current_wave);
        // The pattern allows for both outcomes by now: still playing, or already won with level 2
        // unlocked.
        Assert.Matches(@"^scene=1 level=1 mode=[02] soldiers_killed=\d+ result=(none|won) levels_unlocked=[12] coins=\d+$", GameSetup.Summary(e));
    }

    [Fact]
    public void The_summary_reports_the_result_once_the_mission_has_ended()
    {
        using var e = new GameScene(new GameOptions { Level = 2 }).Open().E;
        e.Frames(2);
        e.FindScript<game_starter>()!.start_the_game();
        SceneObject.FindWithTag("ingamegui")!.Send("player_dead");
        // After half a second the result is already lost while the mode is still 0; the further
        // second takes it past the delay, and the mode becomes 2.
        e.Seconds(0.5f);
        Assert.EndsWith("level=2 mode=0 soldiers_killed=0 result=lost levels_unlocked=1 coins=10", GameSetup.Summary(e));
        e.Seconds(1f);
        Assert.Contains("mode=2", GameSetup.Summary(e));
    }
}
