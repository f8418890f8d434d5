/*
 * Checks how the house banner strip and a network banner take turns. BannerManager.Show_Banner
 * brings up the strip and asks the networks; the strip cycles through the feed's games until a
 * network banner arrives, and hides when the device is offline. Online tests start the server, the
 * engine and the feed, and let the feed settle before the strip is built.
 */
using Brasshelm.Game.Promo;
using Brasshelm.Game.Scenes.Promo;
using Brasshelm.Platform;
using Brasshelm.Platform.Ads;

namespace Brasshelm.Game.Tests.Promo;

/// <summary>The banner manager with the house strip of a real screen, online against the sample feed.</summary>
[Collection(LoopbackCollection.Name)]
public class BannerTests
{
    /// <summary>
    /// Needs an engine already made, since both objects go into Engine.Current. It returns the
    /// object that is shown and hidden, not the timer script that drives it.
    /// </summary>
    private static SceneObject Strip()
    {
        var (banner, interstitial) = HouseAdsUi.Build();
        Engine.Current.Add(banner);
        Engine.Current.Add(interstitial);
        return banner.GetScriptInChildren<custom_banner_timer>()!.banner_obj!;
    }

    [Fact]
    public void With_no_network_banner_ever_the_house_strip_stays_up_and_cycles()
    {
        using var server = PromoFixture.Server();
        using var e = PromoFixture.NewEngine(PromoFixture.Settings(server.Base));
        PromoFixture.Feed();
        Assert.True(e.Settle());
        var strip = Strip();
        // Hidden first, so that finding it active later is the work of Show_Banner.
        BannerManager.Instance.Hide_Banner();
        Assert.False(strip.ActiveSelf);
        BannerManager.Instance.Show_Banner();
        BannerManager.Instance.Show_Banner();
        e.Seconds(7f);
        Assert.True(strip.ActiveSelf);
        var names = new HashSet<string>();
        // Forty looks 3 s apart cover two minutes of cycling; the set keeps each distinct name
        // once, and an empty one would show a blank strip.
        for (int i = 0; i < 40; i++) { e.Seconds(3f); names.Add(SceneObject.Find("banner_game_name")!.GetScript<Platform.UI.UiText>()!.Text); }
        Assert.True(names.Count >= 4, "the strip cycles through the maker's games: " + string.Join(", ", names));
        Assert.DoesNotContain("", names);
        // the strip's cycling and one watcher, however often the banner was asked for
        Assert.Equal(2, e.Routines.Count);
    }

    [Fact]
    public void A_network_banner_ends_the_strip_and_while_it_is_up_Show_Banner_does_nothing()
    {
        using var server = PromoFixture.Server();
        using var e = PromoFixture.NewEngine(PromoFixture.Settings(server.Base));
        PromoFixture.Feed();
        Assert.True(e.Settle());
        // The banner is held back until DeliverBanner, which leaves time to see the strip up while
        // the request is pending.
        var unity = new TestAdNetwork("unity") { BannersServed = true, BannerArrivesAtOnce = false };
        AdService.Current.AddNetwork(unity);
        var strip = Strip();
        BannerManager.Instance.Show_Banner();
        e.Seconds(4f);
        Assert.True(strip.ActiveSelf);
        unity.DeliverBanner();
        e.Frames(2);
        Assert.False(strip.ActiveSelf);
        Assert.True(AdService.Current.isBannerOnScreen);

        int shows = 0;
        // Added after the first Show_Banner, so it counts the second call only. BannersAsked stays
        // at 1, from the first.
        BannerManager.On_Show_Custom_Banner.Add(() => shows++);
        BannerManager.Instance.Show_Banner();
        Assert.Equal((0, 1), (shows, unity.BannersAsked));
        Assert.False(strip.ActiveSelf);
    }

    [Fact]
    public void Offline_the_strip_hides_itself()
    {
        // An empty address and no feed started leave the device counted as offline.
        using var e = PromoFixture.NewEngine(PromoFixture.Settings(""));
        var strip = Strip();
        BannerManager.Instance.Show_Banner();
        e.Frames(3);
        Assert.False(strip.ActiveSelf);
    }
}
