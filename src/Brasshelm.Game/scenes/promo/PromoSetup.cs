using Brasshelm.Game.Analytics;
using Brasshelm.Game.Content;
using Brasshelm.Game.Promo;
using Brasshelm.Platform;
using Brasshelm.Platform.Ads;
using Brasshelm.Platform.Analytics;
using Brasshelm.Platform.Input;

namespace Brasshelm.Game.Scenes.Promo;

/// <summary>
/// Puts the promotion pieces into an engine: the feed's build settings (with the data folder's
/// override), the analytics file, the ad networks of the build plus the built-in "house" network,
/// and, for the start-up scene, the persistent "ads_obj" object and the release-date checker.
/// </summary>
public static class PromoSetup
{
    /// <param name="dataFolder">the data folder (analytics file, override file); null keeps both away (tests)</param>
    public static void Configure(Engine engine, string? dataFolder)
    {
        var state = engine.Service<MissionState>();
        var settings = state.feed_settings = FeedSettings.Load(dataFolder);
        AnalyticsService.For(engine).Folder = dataFolder;

        var ads = AdService.For(engine);
        ads.Choice = settings.AdChoice == "percentage" ? AdChoice.Percentage : AdChoice.Order;
        ads.IsOnline = static () => HouseAdRules.online;
        foreach (var n in settings.AdNetworks)
            ads.AddNetwork(new TestAdNetwork(n.Name) { InterstitialReady = n.Interstitials, BannersServed = n.Banners, RewardedReady = n.Rewarded }, n.Percentage);
        ads.AddNetwork(new HouseVideoNetwork());
        ads.Showing -= CountUnityAds;
        ads.Showing += CountUnityAds;
        var device = DeviceServices.For(engine);
        device.CopiedInstead -= SayCopied;
        device.CopiedInstead += SayCopied;
        device.WebFormOf = StoreWebForms.Of;
    }

    /// <summary>A link that could not be opened went on the clipboard: the screen's share notice says it was copied.</summary>
    private static void SayCopied(string url) => Script.FindScript<Share>()?.show_copied();

    /// <summary>The wrapper of the network "unity" counts its interstitials and rewarded videos.</summary>
    private static void CountUnityAds(AdKind kind, string network)
    {
        if (network != "unity") return;
        var counter = SceneObject.FindWithTag(Tags.AdsObj)?.GetScript<Ads_Count_Analytics>();
        counter?.Push_Ad_Data(kind == AdKind.Interstitial ? "unity" : "reward");
    }

    /// <summary>
    /// The persistent "ads_obj" object with the feed loader, the ad counter and the store links,
    /// made once per run (a second call returns the first). Add it to the start-up scene, or pass
    /// no scene to make it live at once.
    /// </summary>
    public static SceneObject AdsObject(SceneContext? scene = null)
    {
        if (SceneObject.FindWithTag(Tags.AdsObj) is { } existing) return existing;
        var s = HouseAdRules.Settings;
        var o = new SceneObject("ads_obj");
        o.AddScript(new Get_Data_From_Server
        {
            settings = s,
            screen_type_is = s.ScreenType == "potrait" ? screen_type.potrait : screen_type.landscape,
            account_nature_is = s.AccountNature == "regional" ? account_type.local_account : account_type.global_account,
            account_is = Enum.Parse<account>(s.Account),
        });
        o.AddScript(new Ads_Count_Analytics());
        o.AddScript(new links
        {
            plate_form = s.Store == "amazon" ? game_for.amazon : game_for.android,
            android_app_link = s.AndroidAppLink, android_more_games = s.AndroidMoreGames,
            amazon_app_link = s.AmazonAppLink, amazon_more_games = s.AmazonMoreGames,
            ios_rate_app = s.IosRateApp, ios_more_app = s.IosMoreApp,
        });
        if (scene != null) scene.Add(o);
        else Engine.Current.Add(o);
        return o;
    }

    /// <summary>The start-up scene's release-date checker (its check runs when it is created).</summary>
    public static read_date DateChecker(SceneContext? scene = null)
    {
        var o = new SceneObject("date_checker");
        var checker = o.AddScript(new read_date());
        if (scene != null) scene.Add(o);
        else Engine.Current.Add(o);
        return checker;
    }
}
