/*
 * Loads the real mission scene and drives it by calling its scripts directly: start_the_game
 * begins play and game_is_ended(true) ends it as a win. The Mission helper returns a running
 * engine that the calling test disposes. Results are read from the panels, the stored preferences,
 * the opened links and the analytics events sent.
 */
using Brasshelm.Game.Mission;
using Brasshelm.Game.Promo;
using Brasshelm.Game.Scenes;
using Brasshelm.Game.Stored;
using Brasshelm.Platform;
using Brasshelm.Platform.Analytics;
using Brasshelm.Platform.Input;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Tests.Promo;

/// <summary>The promotion pieces of the real mission scene, with no feed configured (the desktop's default).</summary>
public class MissionPromoTests
{
    private static Engine Mission(int level)
    {
        var e = new GameScene(new GameOptions { Level = level }).E;
        // The GameScene constructor has to come first because it makes the engine, and
        // LoadSceneNow last so that the scene's scripts start with these values stored.
        Prefs.SetInt(StoredKeys.level_start_count, level);
        Prefs.SetInt(StoredKeys.yes_no_rate_us, 1);
        e.Scenes.LoadSceneNow(MissionScene.Name);
        e.Frames(2);
        return e;
    }

    private static UiButton Button(SceneObject panel, string name) =>
        panel.SelfAndDescendants().First(o => o.Name == name).GetScript<UiButton>()!;

    [Fact]
    public void Rating_from_the_mission_panel_is_remembered_so_the_panel_is_not_offered_again()
    {
        using var e = Mission(3);
        var gui = e.FindScript<InGameGUI>()!;
        e.FindScript<game_starter>()!.start_the_game();
        gui.game_is_ended(true);
        Assert.True(gui.rate_us_panel!.ActiveSelf);
        Assert.True(rate_us_panel.is_rate_us);
        Button(gui.rate_us_panel, "rate_now_btn").Click();
        Assert.False(gui.rate_us_panel.ActiveSelf);
        // The stored press is what has to keep the panel away in the second check below.
        Assert.Equal(1, Prefs.GetInt(StoredKeys.rate_us_pressed));
        Assert.Equal(new[] { PromoFixture.StoreLink }, Device.OpenedUrls);

        // the same level won again (a multiple of 3): no panel this time
        gui.check_is_heyzap_avail();
        // Calling the check directly repeats the decision to offer the panel without playing the
        // mission again.
        Assert.False(gui.rate_us_panel.ActiveSelf);
    }

    [Fact]
    public void With_no_feed_the_mission_asks_nothing_hides_the_house_ads_and_the_video_button_and_reports_its_level()
    {
        using var e = Mission(2);
        var gui = e.FindScript<InGameGUI>()!;
        Assert.False(SceneObject.FindWithTag(Tags.CustomBannerTimer)!.GetScript<custom_banner_timer>()!.banner_obj!.ActiveSelf);
        // Pausing and resuming are included so that their ad requests also run with no feed behind
        // them.
        gui.paused_btn_pressed();
        gui.resume_pressed();
        e.FindScript<game_starter>()!.start_the_game();
        gui.game_is_ended(true);
        e.Frames(2);
        var video = gui.level_success_panel!.GetScriptInChildren<reward_video_interface>(includeInactive: true)!;
        Assert.False(video.Obj.ActiveSelf);
        Assert.False(e.FindScript<Custom_Interstitial>()!.inst_bg!.Obj.ActiveSelf);
        var rate = gui.level_success_panel.GetScriptInChildren<rate_us_check>()!;
        Assert.Equal("RATE US", rate.text!.Text);
        Assert.Equal(0, e.FaultCount);
        // The order counts, and Single demands exactly one value per event. Pausing and resuming
        // must add no event of their own.
        Assert.Equal(new[] { "brafo_Level_Start:2", "brafo_Level_Complete:2" },
            AnalyticsService.For(e).Sent.Select(ev => ev.Name + ":" + ev.Values.Single().Value));
    }
}
