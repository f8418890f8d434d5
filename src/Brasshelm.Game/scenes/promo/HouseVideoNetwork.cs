using Brasshelm.Platform.Ads;
using Brasshelm.Game.Promo;

namespace Brasshelm.Game.Scenes.Promo;

/// <summary>
/// The built-in rewarded network "house": a full-screen showcase of the maker's games from the feed
/// with a countdown; watched to the end it pays, closed early it does not. Ready while online and
/// the feed has brought at least one game (with its icon) that is not this game.
/// </summary>
public sealed class HouseVideoNetwork : IAdNetwork
{
    public const string NetworkName = "house";

    public string Name => NetworkName;
    public bool IsInterstitialReady => false;
    public void ShowInterstitial() { }
    public bool HasBanners => false;
    public void ShowBanner(Action<bool> shown) => shown(false);
    public void HideBanner() { }

    public bool IsRewardedReady => HouseAdRules.online && HouseAdRules.Feed() is { } feed && Games(feed).Count > 0;

    public void ShowRewarded(Action<bool> done)
    {
        var feed = HouseAdRules.Feed();
        if (feed == null) { done(false); return; }
        Scenes.Promo.HouseVideoShowcase.Show(feed, (float)HouseAdRules.Settings.HouseVideoSeconds, done);
    }

    /// <summary>The feed's games that can be shown: icon arrived, link not this game's own.</summary>
    public static List<int> Games(Get_Data_From_Server feed)
    {
        var list = new List<int>();
        for (int i = 1; i < feed.native_images.Count && i < feed.native_links.Count; i++)
            if (feed.native_images[i] != null && feed.native_links[i].Length > 0 && !HouseAdRules.is_own_package(feed.native_links[i], feed.my_package_id))
                list.Add(i);
        return list;
    }
}
