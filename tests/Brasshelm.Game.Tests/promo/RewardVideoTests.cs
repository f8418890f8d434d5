/*
 * Covers the button that pays coins for a watched video, and the house showcase that serves as the
 * video when a feed is loaded. Tests add a TestAdNetwork with RewardedReady set, or start the
 * loopback server, call Feed and wait with Settle until the feed's routines end. Payment is
 * checked as the change in the stored total_coins, and the showcase's outcome through the callback
 * given to ShowRewardedVideo.
 */
using Brasshelm.Game.Mission;
using Brasshelm.Game.Stored;
using Brasshelm.Platform;
using Brasshelm.Platform.Ads;

namespace Brasshelm.Game.Tests.Promo;

[Collection(LoopbackCollection.Name)]
public class RewardVideoTests
{
    private static reward_video_interface Button(bool doubleCoins = true)
    {
        var o = new SceneObject("double_coins_btn");
        // The flag is set before the object joins the engine, so the script starts with it in
        // place.
        var b = o.AddScript(new reward_video_interface { is_double_coins = doubleCoins });
        Engine.Current.Add(o);
        return b;
    }

    /// <summary>A button paying a random number of free coins from the initial range, with its reward panel.</summary>
    private static reward_video_interface FreeCoinsButton(out SceneObject panel)
    {
        panel = new SceneObject("reward_panel");
        Engine.Current.Add(panel);
        // The panel starts hidden, so finding it active later proves that the reward was given.
        panel.SetActive(false);
        var button = Button(doubleCoins: false);
        button.is_any_panel_to_enable = true;
        button.random_coins_or_not = true;
        button.panel_to_enable_for_reward = panel;
        return button;
    }

    [Fact]
    public void The_button_is_shown_only_while_a_video_is_available()
    {
        using var e = PromoFixture.NewEngine(null);
        var button = Button();
        Assert.False(button.Obj.ActiveSelf);
        var unity = new TestAdNetwork("unity") { RewardedReady = true };
        AdService.Current.AddNetwork(unity);
        // Availability is checked when the button is enabled: adding a network does not bring it
        // back, and without a ready video it would hide itself again here.
        button.Obj.SetActive(true);
        Assert.True(button.Obj.ActiveSelf);
    }

    [Fact]
    public void A_completed_doubled_coins_video_with_no_HUD_pays_nothing_but_hides_the_button()
    {
        using var e = PromoFixture.NewEngine(null);
        AdService.Current.AddNetwork(new TestAdNetwork("unity") { RewardedReady = true });
        // The total is taken before the press because the test compares against it and assumes no
        // starting balance.
        int coins = Prefs.GetInt(StoredKeys.total_coins);
        var button = Button();
        button.double_coins_pressed();
        Assert.False(button.Obj.ActiveSelf);
        Assert.Equal(coins, Prefs.GetInt(StoredKeys.total_coins));
        Assert.Equal(0, e.FaultCount);
    }

    [Fact]
    public void The_house_showcase_pays_when_watched_to_the_end_and_not_when_closed_early()
    {
        using var server = PromoFixture.Server();
        using var e = PromoFixture.NewEngine(PromoFixture.Settings(server.Base));
        var ads = AdService.Current;
        Assert.False(ads.IsRewardedVideoAvailable());
        PromoFixture.Feed();
        // Settle returns false on a timeout, so a feed that never finishes fails here and not in a
        // later assert.
        Assert.True(e.Settle());
        Assert.True(ads.IsRewardedVideoAvailable());

        var results = new List<(bool, string)>();
        ads.ShowRewardedVideo((done, network) => results.Add((done, network)));
        // Three seconds is well short of the end, so close_pressed counts as an early close and
        // reports false.
        e.Seconds(3f);
        var showcase = e.FindScript<Brasshelm.Game.Scenes.Promo.house_video_showcase>()!;
        Assert.Equal(5, SceneObject.Find("house_video")!.Children.Count(c => c.Name.StartsWith("game_")));
        showcase.close_pressed();
        e.Frames(1);
        Assert.Null(SceneObject.Find("house_video"));

        // game time frozen: the showcase runs on real time
        Clock.TimeScale = 0f;
        ads.ShowRewardedVideo((done, network) => results.Add((done, network)));
        e.Seconds(14.5f);
        // The single result is still the one from the closed run. The second comes between 14.5
        // and 15.5 seconds, which places the end of the showcase in that window.
        Assert.Single(results);
        e.Seconds(1f);
        Assert.Equal(new[] { (false, "house"), (true, "house") }, results);
        Assert.Null(SceneObject.Find("house_video"));
    }

    [Fact]
    public void A_free_coins_reward_with_the_initial_range_pays_0_to_9()
    {
        // The scripted draw of 9 is the top of the initial range, so the total must rise by
        // exactly 9.
        using var e = PromoFixture.NewEngine(null, new ScriptedRandom(new double[] { 9 }));
        AdService.Current.AddNetwork(new TestAdNetwork("unity") { RewardedReady = true });
        var button = FreeCoinsButton(out var panel);
        int coins = Prefs.GetInt(StoredKeys.total_coins);
        button.double_coins_pressed();
        Assert.True(panel.ActiveSelf);
        Assert.Equal(coins + 9, Prefs.GetInt(StoredKeys.total_coins));
    }

    [Fact]
    public void The_house_showcase_watched_to_the_end_pays_at_most_the_top_of_the_free_coins_range()
    {
        using var server = PromoFixture.Server();
        // every draw at its highest
        using var e = PromoFixture.NewEngine(PromoFixture.Settings(server.Base), new ScriptedRandom(Enumerable.Repeat(1e9, 100)));
        PromoFixture.Feed();
        Assert.True(e.Settle());
        var button = FreeCoinsButton(out var panel);
        // No ad network was added, so the button is visible only because the loaded feed makes the
        // house showcase available.
        Assert.True(button.Obj.ActiveSelf);
        int coins = Prefs.GetInt(StoredKeys.total_coins);
        button.double_coins_pressed();
        Assert.NotNull(e.FindScript<Brasshelm.Game.Scenes.Promo.house_video_showcase>());
        e.Seconds(16f);
        Assert.True(panel.ActiveSelf);
        // Draws of 1e9 must still be held to the range, paying 9 and not 10 or more.
        Assert.Equal(coins + 9, Prefs.GetInt(StoredKeys.total_coins));
    }
}
