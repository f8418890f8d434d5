/*
 * Exercises the ad service against test networks whose readiness is set by hand and which count
 * what they show. New builds a fresh engine and fetches the service that belongs to it; the test
 * then adds networks, asks for an ad and reads the result from counters, the Showing event or the
 * reward callback. A network has to be added before the request that is meant to find it.
 */
using Brasshelm.Platform.Ads;

namespace Brasshelm.Platform.Tests.Ads;

public class AdServiceTests
{
    /// <summary>
    /// Returns the engine along with the service because the caller has to dispose it. The random
    /// source can be passed in, so that a test can script the draws behind a percentage choice.
    /// </summary>
    private static (Engine, AdService) New(IRandomSource? random = null)
    {
        var e = new Engine(random ?? new SeededRandom(1));
        return (e, AdService.For(e));
    }

    [Fact]
    public void With_no_interstitial_ready_the_house_ad_shows_only_when_online()
    {
        var (e, ads) = New();
        using var _ = e;
        int house = 0;
        ads.On_Show_Custom_Interstitial.Add(() => house++);
        bool online = false;
        // The lambda reads the local at the time of the call, so setting online later changes the
        // answer without assigning IsOnline again.
        ads.IsOnline = () => online;
        ads.ShowInterstitial();
        Assert.Equal(0, house);
        online = true;
        ads.ShowInterstitial("unity");
        Assert.Equal(1, house);

        var unity = new TestAdNetwork("unity") { InterstitialReady = true };
        ads.AddNetwork(unity);
        ads.ShowInterstitial();
        Assert.Equal((1, 1), (house, unity.InterstitialsShown));
    }

    [Fact]
    public void A_named_network_is_used_when_ready_else_the_order_decides()
    {
        var (e, ads) = New();
        using var _ = e;
        var a = new TestAdNetwork("admob") { InterstitialReady = true };
        var u = new TestAdNetwork("unity") { InterstitialReady = true };
        ads.AddNetwork(a);
        ads.AddNetwork(u);
        var shown = new List<string>();
        ads.Showing += (kind, n) => shown.Add($"{kind}:{n}");
        ads.ShowInterstitial("unity");
        // No network of this name was added, so the order decides and admob, added first, is
        // shown, just as when no name is given.
        ads.ShowInterstitial("chartboost");
        ads.ShowInterstitial();
        Assert.Equal(new[] { "Interstitial:unity", "Interstitial:admob", "Interstitial:admob" }, shown);
    }

    [Fact]
    public void Percentages_share_the_shows()
    {
        // With shares of 25 and 75, the draws 0 and 24 fall below 25 and go to admob, while 25 and
        // 99 go to unity. This pins the border between the two shares.
        var (e, ads) = New(new ScriptedRandom(new double[] { 0, 24, 25, 99 }));
        using var _ = e;
        ads.Choice = AdChoice.Percentage;
        var a = new TestAdNetwork("admob") { RewardedReady = true };
        var u = new TestAdNetwork("unity") { RewardedReady = true };
        ads.AddNetwork(a, 25);
        ads.AddNetwork(u, 75);
        var paid = new List<string>();
        for (int i = 0; i < 4; i++) ads.ShowRewardedVideo((done, n) => paid.Add(n));
        Assert.Equal(new[] { "admob", "admob", "unity", "unity" }, paid);
    }

    [Fact]
    public void Banner_flags_follow_the_request_and_no_banner_network_is_logged()
    {
        var (e, ads) = New();
        using var _ = e;
        using var log = new LogCapture();
        ads.ShowBanner();
        Assert.True(log.Contains("No Banners Available"));
        // The banner is held back until DeliverBanner, so the pending flag and the on-screen flag
        // can be seen one after the other.
        var u = new TestAdNetwork("unity") { BannersServed = true, BannerArrivesAtOnce = false };
        ads.AddNetwork(u);
        ads.ShowBanner();
        Assert.Equal((true, false), (ads.callSentForBanner, ads.isBannerOnScreen));
        u.DeliverBanner();
        Assert.Equal((false, true), (ads.callSentForBanner, ads.isBannerOnScreen));
        ads.HideBanner();
        Assert.Equal((false, false, 1), (ads.callSentForBanner, ads.isBannerOnScreen, u.BannersHidden));
    }

    [Fact]
    public void Consent_is_recorded()
    {
        var (e, ads) = New();
        using var _ = e;
        // Checked before an answer is given, so that no answer yet stays distinct from a refusal.
        Assert.False(ads.UserConsentWasSet);
        ads.SetUserConsent(false);
        ads.SetUserConsent(true);
        Assert.Equal(true, ads.Consent);
    }
}
