/*
 * Runs full missions with autoplay on until the mode turns to Result, then checks the outcome held
 * by InGameGUI and, in the first test, what was written to the stored preferences. A timeout also
 * ends the waiting, so the assertions must tell an unfinished level from a lost one. The second
 * test repeats levels under the frame times that DisplayRates supplies.
 */
using Brasshelm.Game.Mission;
using Brasshelm.Game.Scenes;
using Brasshelm.Platform;
using Brasshelm.Platform.Hosting;

namespace Brasshelm.Game.Tests.Player;

/// <summary>Whole levels played by the built-in player, headless, as `--headless --level N --autoplay --seed 1` runs them.</summary>
// whole levels played
[Trait("Speed", "Slow")]
public class AutoplayLevelTests
{
    /// <summary>A level without vehicles takes the built-in player well under two minutes of game time.</summary>
    private const int MaxFrames = 60 * 180;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_built_in_player_wins_a_level_without_vehicles(int level)
    {
        using var scene = new GameScene(GameScene.Level(level, autoplay: true));
        var e = scene.E;
        // The stored totals are read before the scene opens, so that whatever the level pays out
        // or unlocks shows up as a difference.
        int coinsBefore = Prefs.GetInt("total_coins");
        int unlockedBefore = Prefs.GetInt("levels_unlocked");
        scene.Open();
        var gui = e.FindScript<InGameGUI>(includeInactive: true)!;

        int frames = scene.Until(() => InGameGUI.Mode == MissionMode.Result, MaxFrames);

        // Ended is checked before won, so that a level which ran out its 10800 frames is reported
        // apart from one that was lost.
        Assert.True(gui.is_game_ended, $"level {level} not ended after {frames} frames: {GameManager.soldier_killed} soldiers killed, health {gui.player_health}");
        Assert.True(gui.game_status, $"level {level} lost after {frames} frames");
        Assert.True(gui.level_success_panel!.ActiveSelf);
        Assert.False(gui.level_fail_panel!.ActiveSelf);
        Assert.True(gui.total_coins > 0);
        // The stored total must grow by just this level's coins, which also catches a reward paid
        // twice.
        Assert.Equal(coinsBefore + gui.total_coins, Prefs.GetInt("total_coins"));
        Assert.Equal(unlockedBefore + 1, Prefs.GetInt("levels_unlocked"));
        Assert.Equal(0, e.Objects.CountWithTag("enemy_soldier"));
    }

    [Theory]
    [InlineData(1, "30")]
    [InlineData(1, "144")]
    [InlineData(1, "uncapped")]
    [InlineData(1, "uneven")]
    [InlineData(12, "30")]
    [InlineData(12, "uncapped")]
    [InlineData(46, "30")]
    [InlineData(46, "uneven")]
    public void The_built_in_player_wins_at_any_frame_rate(int level, string rate)
    {
        using var scene = new GameScene(GameScene.Level(level, autoplay: true)).Open();
        var e = scene.E;
        var gui = e.FindScript<InGameGUI>(includeInactive: true)!;

        // The limit is in game time because a frame count would mean different spans: 300 s are
        // 9000 frames at 30 a second and 43200 at 144.
        scene.UntilGameTime(() => InGameGUI.Mode == MissionMode.Result, 300f, DisplayRates.Of(rate));

        Assert.True(gui.is_game_ended && gui.game_status,
            $"level {level} at {rate}: not won by {e.Time.GameTime:F0} s of game time, {GameManager.soldier_killed} soldiers killed, health {gui.player_health}");
    }
}
