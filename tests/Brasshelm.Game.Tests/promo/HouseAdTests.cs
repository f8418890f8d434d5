/*
 * Checks the game's own advertising: the house interstitial, the filter that keeps the game from
 * advertising itself, and the closing countdown. The interstitial and banner come from
 * HouseAdsUi.Build, the feed fills numbered slots from a local server, and
 * AdService.ShowInterstitial picks the slot to show. The scripted random number fixes which list
 * entry lands in slot 1. The countdown test needs neither feed nor server and steps its timer by
 * hand.
 */
using System.Net;
using System.Text;
using Brasshelm.Game.Promo;
using Brasshelm.Game.Scenes.Promo;
using Brasshelm.Platform;
using Brasshelm.Platform.Ads;
using Brasshelm.Platform.Input;
using Brasshelm.Platform.UI;
using Brasshelm.Tools.SampleFeed;

namespace Brasshelm.Game.Tests.Promo;

[Collection(LoopbackCollection.Name)]
public class HouseAdTests
{
    /// <summary>
    /// Adds the banner as well as the interstitial, so a test can find the strip's script in the
    /// same engine. The engine has to exist beforehand.
    /// </summary>
    private static Custom_Interstitial Interstitial()
    {
        var (banner, interstitial) = HouseAdsUi.Build();
        Engine.Current.Add(banner);
        Engine.Current.Add(interstitial);
        return interstitial.GetScriptInChildren<Custom_Interstitial>()!;
    }

    [Fact]
    public void Before_any_picture_has_arrived_the_interstitial_shows_slot_0_then_the_latest_picture()
    {
        using var server = PromoFixture.Server();
        using var e = PromoFixture.NewEngine(PromoFixture.Settings(server.Base), new ScriptedRandom(new double[] { 3 }));
        var feed = PromoFixture.Feed();
        var inter = Interstitial();
        // no frame yet: the routines that bring the pictures have not resumed
        AdService.Current.ShowInterstitial();
        Assert.True(inter.inst_bg!.Obj.ActiveSelf);
        // Slot 0 is the scene's built-in picture, used while the feed has none to offer.
        Assert.Equal(0, inter.random_number_for_links);
        Assert.Same(inter.inst_images[0], inter.inst_bg.Texture);
        Assert.True(Custom_Interstitial.custom_ins_started);

        inter.UI_Close_btn();
        Assert.False(inter.inst_bg.Obj.ActiveSelf);
        // Picture and link come from separate fetches, so both are waited for; the picture alone
        // could leave open_game without its link.
        Assert.True(e.Until(() => Get_Data_From_Server.inst_counter == 1 && feed.inst_links[1].Length > 0));
        AdService.Current.ShowInterstitial();
        Assert.Equal(1, inter.random_number_for_links);
        Assert.Same(feed.Inst_images[1], inter.inst_bg.Texture);
        inter.open_game();
        // Start number 3 puts list piece 3 - 1 = 2 into slot 1.
        Assert.Equal(SampleFeedMaker.StoreLink(SampleFeedMaker.Interstitials[2].Package), Device.OpenedUrls[^1]);
    }

    [Fact]
    public void A_feed_link_to_the_games_own_package_is_never_copied()
    {
        using var server = PromoFixture.Server();
        string own = SampleFeedMaker.StoreLink(SampleFeedMaker.PackageId);
        // start number 1: the first link is the game's own; and the first game's page points at it too
        var served = SampleFeedMaker.Interstitials.Select(i => SampleFeedMaker.StoreLink(i.Package)).ToArray();
        served[0] = own;
        // Both routes are replaced before the feed starts, or it would read the normal pages.
        server.Route("inst/inst_links.html", Text(string.Join(",", served)));
        server.Route("games/iron-harbor.html", Text($"iron-harbor,1,landscape,action,{own},Brasshelm"));
        using var e = PromoFixture.NewEngine(PromoFixture.Settings(server.Base), new ScriptedRandom(new double[] { 1 }));
        PromoFixture.Feed();
        Assert.True(e.Settle());
        var inter = Interstitial();
        // Gives the newly added scripts a frame to run before the ad is shown.
        e.Frames(1);
        AdService.Current.ShowInterstitial();
        // slot 1 keeps the scene's built-in picture and link
        Assert.Equal(1, inter.random_number_for_links);
        Assert.Same(inter.inst_images[0], inter.inst_bg!.Texture);
        Assert.Equal(links.more_games_link1, inter.links[1]);
        var strip = e.FindScript<custom_banner_timer>()!;
        var icon = HouseAdsUi.IconButton(Ui.Canvas("menu"), "icon_ad", UiAnchor.Centre, System.Numerics.Vector2.Zero);
        e.Add(icon.Obj.Root);
        // Interstitial, strip and icon each hold their own list of links, so each has to be
        // checked.
        foreach (var list in new[] { inter.links, strip.games_links, icon.games_links })
            Assert.DoesNotContain(own, list);
        // Game 1 is the one whose page was made to point at this game, so the video list has to
        // leave it out.
        Assert.DoesNotContain(1, HouseVideoNetwork.Games(HouseAdRules.Feed()!));
    }

    private static Func<HttpListenerContext, Task> Text(string body) => async ctx =>
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        ctx.Response.ContentLength64 = bytes.Length;
        await ctx.Response.OutputStream.WriteAsync(bytes);
    };

    [Fact]
    public void The_countdown_shows_5_to_1_on_real_time_empties_hides_and_starts_again()
    {
        using var e = PromoFixture.NewEngine(null);
        var o = new SceneObject("timer");
        var fill = o.AddScript(new UiImage { FillMethod = FillMethod.Radial360 });
        var text = new SceneObject("text").AddScript(new UiText());
        text.Obj.SetParent(o, false);
        var timer = o.AddScript(new timer_counter { counter_text = text });
        // Inactive when added, so that each round's SetActive(true) is what starts the countdown.
        o.SetActive(false);
        e.Add(o);
        // With scaled time stopped, the countdown can only advance on real time.
        Clock.TimeScale = 0f;
        for (int round = 0; round < 2; round++)
        {
            o.SetActive(true);
            var shown = new List<string>();
            float lowest = 1f;
            // 120 steps of 0.05 s make 6 s, a second more than the countdown, so a timer that
            // never hides fails below instead of looping on.
            for (int i = 0; i < 120 && o.ActiveSelf; i++)
            {
                e.Step(0.05f);
                // Keeps a text only when it changes, which reduces the frames to the sequence
                // shown.
                if (shown.Count == 0 || shown[^1] != text.Text) shown.Add(text.Text);
                lowest = Math.Min(lowest, fill.FillAmount);
            }
            Assert.False(o.ActiveSelf);
            // the last half second reads "0" when rounded
            Assert.Equal(new[] { "5", "4", "3", "2", "1", "0" }, shown);
            // One step is 0.05 of 5 s, or 0.01 of the ring, so the last value seen before hiding
            // may be a little above zero.
            Assert.True(lowest < 0.02f);
            // The full time is back after hiding, which lets the second round count from 5 again.
            Assert.Equal(5f, timer.total_time);
        }
    }
}
