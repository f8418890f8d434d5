/*
 * Checks which analytics events the level scripts and the ad service send, and what they leave in
 * the stored counters. A test opens an engine, calls PromoSetup.AdsObject where events are
 * expected, then sets the static level_no or asks for an ad. Sent returns the whole list of events
 * so far, so a missing, extra or reordered one fails the comparison. Once stands for one start or
 * failure of a level: it runs a script for a single frame and destroys its object.
 */
using Brasshelm.Game.Analytics;
using Brasshelm.Game.Mission;
using Brasshelm.Game.Scenes.Promo;
using Brasshelm.Game.Stored;
using Brasshelm.Platform;
using Brasshelm.Platform.Ads;
using Brasshelm.Platform.Analytics;

namespace Brasshelm.Game.Tests.Analytics;

/// <summary>
/// The level and ad-count events. The stored counters start at the start-up defaults of the stored keys: the
/// failure counters of levels 1 to 5 and the ad counters at 1 (not 0), so the first failure of a
/// level and the first house ad send 1.
/// </summary>
[Collection(Promo.LoopbackCollection.Name)]
public class AnalyticsEventTests
{
    // the build's account "brass_forge" has the code "brafo"
    private const string A = "brafo";

    /// <summary>
    /// Single() throws unless an event carries exactly one value, so each comparison checks that as
    /// well.
    /// </summary>
    private static List<(string, int)> Sent(Engine e) =>
        AnalyticsService.For(e).Sent.Select(ev => (ev.Name, ev.Values.Single().Value)).ToList();

    /// <summary>
    /// The factory is called here, so each run gets a new script, and DestroyNow keeps it from
    /// running again in the frame of the next run.
    /// </summary>
    private static void Once<T>(Engine e, Func<T> make) where T : Script
    {
        var o = new SceneObject(typeof(T).Name);
        o.AddScript(make());
        e.Add(o);
        e.Frames(1);
        e.DestroyNow(o);
    }

    [Fact]
    public void Levels_are_reported_on_their_first_start_only()
    {
        using var e = Promo.PromoFixture.NewEngine(null);
        PromoSetup.AdsObject();
        foreach (int level in new[] { 1, 1, 2, 1, 3 })
        {
            GameManager.level_no = level;
            Once(e, () => new level_Start_analytics());
        }
        Assert.Equal(new[] { (A + "_Level_Start", 1), (A + "_Level_Start", 2), (A + "_Level_Start", 3) }, Sent(e));
        // Five starts gave three events, and the stored count ends one above the three levels
        // reported.
        Assert.Equal(4, Prefs.GetInt(StoredKeys.level_start_count));
    }

    [Fact]
    public void Failures_of_levels_1_to_5_are_counted_and_level_6_sends_nothing()
    {
        using var e = Promo.PromoFixture.NewEngine(null);
        PromoSetup.AdsObject();
        GameManager.level_no = 3;
        for (int i = 0; i < 3; i++) Once(e, () => new Level_Fail_Analytics());
        GameManager.level_no = 6;
        Once(e, () => new Level_Fail_Analytics());
        // counters start at 1 (the start-up default), so the first failure sends 1
        Assert.Equal(new[] { (A + "_Level_no_3", 1), (A + "_Level_no_3", 2), (A + "_Level_no_3", 3) }, Sent(e));
        // Level 6 leaves no key at all, not even one holding zero.
        Assert.False(Prefs.HasKey(StoredKeys.level_fail_count(6)));
    }

    [Fact]
    public void House_interstitials_and_the_unity_networks_ads_are_counted()
    {
        using var server = Promo.PromoFixture.Server();
        using var e = Promo.PromoFixture.NewEngine(Promo.PromoFixture.Settings(server.Base));
        PromoSetup.AdsObject();
        var (banner, interstitial) = HouseAdsUi.Build();
        e.Add(banner);
        e.Add(interstitial);
        e.Frames(1);
        var ads = AdService.Current;
        ads.ShowInterstitial();
        ads.ShowInterstitial();
        var unity = new TestAdNetwork("unity") { InterstitialReady = true, RewardedReady = true };
        ads.AddNetwork(unity);
        ads.ShowInterstitial();
        ads.ShowRewardedVideo((_, _) => { });
        Assert.Equal(new[] { (A + "_For_Home", 1), (A + "_For_Home", 2), (A + "_For_Unity", 1), (A + "_For_Reward", 1) }, Sent(e));
        // The counter starts at 1 and is sent before it is raised: two house ads send 1 and 2 and
        // leave 3.
        Assert.Equal(3, Prefs.GetInt(StoredKeys.Home_ad_count));
    }

    [Fact]
    public void The_level_complete_event_needs_the_feed()
    {
        using var e = Promo.PromoFixture.NewEngine(null);
        var panel = new SceneObject("level_success_panel");
        var script = panel.AddScript(new level_complete_analytics());
        e.Add(panel);
        script.push_level_complete_data(4);
        // The refused event is not kept for later: once the ads object exists, the list holds one
        // event, not two.
        Assert.Empty(Sent(e));
        PromoSetup.AdsObject();
        script.push_level_complete_data(4);
        Assert.Equal(new[] { (A + "_Level_Complete", 4) }, Sent(e));
    }
}
