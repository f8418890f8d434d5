using Brasshelm.Game.Frontend;
using Brasshelm.Game.Mission;
using Brasshelm.Game.Scenes;
using Brasshelm.Game.Stored;
using Brasshelm.Game.Tests.Frontend;
using Brasshelm.Platform;
using Brasshelm.Platform.Hosting;

namespace Brasshelm.Game.Tests.Scenes;

/// <summary>The road a player takes, from an empty data folder, played by the built-in player as `--headless --autoplay` plays it.</summary>
// levels played through the menus
[Trait("Speed", "Slow")]
public class RoadTests
{
    [Fact]
    public void From_a_fresh_install_the_built_in_player_reaches_level_4_through_the_menus()
    {
        var options = new GameOptions { Autoplay = true };
        using var rig = new MenuRig(options);
        var e = rig.E;
        Assert.Equal(StartupScene.Name, GameSetup.FirstScene(options));
        using var log = new LogCapture();
        e.Scenes.LoadSceneNow(GameSetup.FirstScene(options));
        // each scene as it is entered, with the level number it is entered with
        var scenes = new List<string>();
        int loads = -1;
        int frames = new HeadlessHost(e).Run(60 * 60 * 12, null, () =>
        {
            if (e.Scenes.LoadCount != loads)
            {
                loads = e.Scenes.LoadCount;
                scenes.Add(e.Scenes.ActiveSceneName == MissionScene.Name ? $"level {GameManager.level_no}" : e.Scenes.ActiveSceneName);
            }
            return scenes[^1] == "level 4";
        });

        Assert.True(scenes[^1] == "level 4", $"after {frames} frames: {string.Join(" > ", scenes)}");
        Assert.Equal(new[] { "startup", "main_menu", "level 1", "main_menu", "level 2", "main_menu", "level 3", "main_menu", "level 4" }, scenes);
        Assert.Empty(log.Errors);
        // three won levels: the newest open level is 4, and the coins earned are on top of the first 10
        Assert.Equal(4, Prefs.GetInt(StoredKeys.levels_unlocked));
        Assert.True(Prefs.GetInt(StoredKeys.total_coins) > 10);
        // the language panel was offered once; the rate-us question after the first win was answered no
        Assert.Equal(1, Prefs.GetInt(StoredKeys.language_selected));
        Assert.Equal(0, Prefs.GetInt(StoredKeys.yes_no_rate_us));
        Assert.Equal(0, main_menu_1.mission_no);
        // the start-up defaults stand where nothing on the road writes them
        Assert.Equal((6.0f, 1, ""), (Prefs.GetFloat(StoredKeys.fake_loading_time_factor), Prefs.GetInt(StoredKeys.level_fail_count(1)), Prefs.GetString(StoredKeys.which_country)));
        Assert.Matches(@" levels_unlocked=4 coins=\d+$", GameSetup.Summary(e));
    }
}
