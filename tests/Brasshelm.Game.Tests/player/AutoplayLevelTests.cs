/*
 * Plays whole levels from scene load to victory with the built-in player and checks the outcome in
 * the HUD, the stored progress and the scene. The seeds for engine and options are fixed, so a
 * failing level can be repeated.
 */
using Brasshelm.Game.Mission;
using Brasshelm.Game.Scenes;
using Brasshelm.Platform;
using Brasshelm.Platform.Hosting;

namespace Brasshelm.Game.Tests.Player;

/// <summary>Whole levels played by the built-in player, headless, as `--headless --level N --autoplay --seed 1` runs them.</summary>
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
        Log.ToConsole = false;
        var options = new RunOptions { Headless = true, Level = level, Autoplay = true, Seed = 1 };
        using var e = new Engine(new SeededRandom(1));
        GameSetup.Configure(e, options);
        // Both totals are read before the scene loads, because the checks below compare the gain
        // and not the absolute value.
        int coinsBefore = Prefs.GetInt("total_coins");
        int unlockedBefore = Prefs.GetInt("levels_unlocked");
        e.Scenes.LoadSceneNow(GameSetup.FirstScene(options));
        var gui = e.FindScript<InGameGUI>(includeInactive: true)!;

        // Stops when the mode reaches 2 or after 10,800 frames, three minutes at 60 a second, so a
        // stuck level fails at the first check instead of running on.
        int frames = new HeadlessHost(e).Run(MaxFrames, null, () => InGameGUI.Mode == 2);

        Assert.True(gui.is_game_ended, $"level {level} not ended after {frames} frames: {GameManager.soldier_killed} soldiers killed, health {gui.player_health}");
        Assert.True(gui.game_status, $"level {level} lost after {frames} frames");
        Assert.True(gui.level_success_panel!.ActiveSelf);
        Assert.False(gui.level_fail_panel!.ActiveSelf);
        Assert.True(gui.total_coins > 0);
        Assert.Equal(coinsBefore + gui.total_coins, Prefs.GetInt("total_coins"));
        Assert.Equal(unlockedBefore + 1, Prefs.GetInt("levels_unlocked"));
        Assert.Equal(0, e.Objects.CountWithTag("enemy_soldier"));
    }
}
