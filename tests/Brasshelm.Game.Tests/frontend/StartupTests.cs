/*
 * Follows the game from its start-up scene to the main menu: first coins, ad consent, the loading
 * bar and the development mode. Most cases open the scene through MenuRig and let scripted time
 * pass, checking which scene is active before and after the bar ends. One theory instead adds a
 * preloadingscene script to a bare engine, so that its own field can be set before it runs.
 */
using Brasshelm.Game.Frontend;
using Brasshelm.Game.Mission;
using Brasshelm.Game.Scenes;
using Brasshelm.Platform;

namespace Brasshelm.Game.Tests.Frontend;

public class StartupTests
{
    /// <summary>
    /// Finds inactive objects too, which is needed to check that a panel exists but is hidden.
    /// </summary>
    private static SceneObject Find(Engine e, string name) => e.Objects.All.First(o => o.Name == name && !o.IsDestroyed);

    [Fact]
    public void A_fresh_release_install_gets_ten_coins_and_the_menu_after_six_seconds_without_a_consent_panel()
    {
        using var rig = new MenuRig().Open(StartupScene.Name, 1);
        var e = rig.E;
        Assert.Equal(10, Prefs.GetInt("total_coins"));
        Assert.False(preloadingscene.ignore_country);
        Assert.False(Find(e, "consent_panel").ActiveSelf);
        Assert.True(Find(e, "loading_panel").ActiveSelf);
        // The default bar time is 6 seconds. At about 5.9 the start-up scene must still be active,
        // and 0.3 later, at about 6.2, the menu must have replaced it.
        e.Seconds(5.9f);
        Assert.Equal(StartupScene.Name, e.Scenes.ActiveSceneName);
        e.Seconds(0.3f);
        Assert.Equal("main_menu", e.Scenes.ActiveSceneName);
        Assert.Equal(1, Prefs.GetInt("levels_unlocked"));
    }

    [Theory]
    [InlineData(false, 999999)]
    [InlineData(true, 20)]
    public void A_development_build_runs_the_test_mode(bool doNotIncreaseCoins, int coins)
    {
        using var e = GameFixture.NewEngine();
        // Set before the script is added, because the script decides between release and test mode
        // when it starts.
        Platform.Input.Device.IsDevelopmentBuild = true;
        var o = new SceneObject("boot");
        // With the flag off a fresh install gets 999999 coins, with it on 20; a release build
        // gives 10.
        var boot = new preloadingscene { doNotIncreaseCoins = doNotIncreaseCoins };
        o.AddScript(boot);
        e.Add(o);
        e.Frames(1);
        Assert.Equal(coins, Prefs.GetInt("total_coins"));
        Assert.True(preloadingscene.ignore_country);
    }

    [Fact]
    public void Dev_from_the_command_line_starts_a_fresh_install_with_999999_coins_and_never_changes_stored_ones()
    {
        using (var rig = new MenuRig(dev: true).Open(StartupScene.Name, 1)) Assert.Equal(999999, Prefs.GetInt("total_coins"));
        // The 7 coins are stored before start-up, so the development default finds the key taken
        // and leaves it alone.
        using (var rig = new MenuRig(dev: true, before: () => Prefs.SetInt("total_coins", 7)).Open(StartupScene.Name, 1))
        {
            Assert.Equal(7, Prefs.GetInt("total_coins"));
            // the country that closes the ad gate and skips the language panel is ignored
            Assert.True(preloadingscene.ignore_country);
        }
    }

    [Fact]
    public void Skip_before_the_bar_is_full_lets_the_menu_in_at_once()
    {
        using var rig = new MenuRig().Open(StartupScene.Name, 1);
        rig.E.Seconds(1f);
        var skip = Find(rig.E, "loading_panel").GetScriptsInChildren<Platform.UI.UiButton>().Single();
        Assert.True(skip.Click());
        // Fourteen frames are far less than the five seconds left on the bar, so only the skip can
        // have brought the menu.
        rig.E.Frames(14);
        Assert.Equal("main_menu", rig.E.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Every_start_records_a_yes_with_the_ad_service_and_initialises_it_and_the_panels_answer_is_recorded_too()
    {
        using var rig = new MenuRig();
        var ads = Brasshelm.Platform.Ads.AdService.For(rig.E);
        ads.SetUserConsent(false); // a no recorded earlier is replaced by the yes of the next start
        rig.Open(StartupScene.Name, 1);
        Assert.Equal(true, ads.Consent);
        Assert.True(ads.Initialised);
        Assert.False(Find(rig.E, "consent_panel").ActiveSelf);
        Assert.True(Find(rig.E, "loading_panel").ActiveSelf);
        // Calls the panel's answer directly, since the panel stays hidden. Despite the method's
        // name, false records a no.
        rig.E.FindScript<preloadingscene>()!.yes_consent(false);
        Assert.Equal(false, ads.Consent);
        // The answer must not stop the bar: the menu still comes once the full time has passed.
        rig.E.Seconds(6.3f);
        Assert.Equal("main_menu", rig.E.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_missing_bar_time_ends_the_bar_on_its_first_frame()
    {
        // The stored 0 counts as an existing value, so the default of 6 does not replace it and
        // the bar has no time to run.
        using var rig = new MenuRig(before: () => Prefs.SetFloat("fake_loading_time_factor", 0f)).Open(StartupScene.Name, 1);
        rig.E.Frames(14);
        Assert.Equal("main_menu", rig.E.Scenes.ActiveSceneName);
    }
}
