namespace Brasshelm.Platform.Ads;

/// <summary>
/// A network that shows nothing and does what it is told: interstitials, banners and rewarded
/// videos are ready as configured, and each show is counted. For tests and for trying the ad
/// paths by hand.
/// </summary>
public sealed class TestAdNetwork(string name) : IAdNetwork
{
    public string Name { get; } = name;
    public bool InterstitialReady { get; set; }
    public bool BannersServed { get; set; }
    /// <summary>Whether an asked-for banner arrives at once; otherwise it waits for <see cref="DeliverBanner"/>.</summary>
    public bool BannerArrivesAtOnce { get; set; } = true;
    public bool RewardedReady { get; set; }
    /// <summary>Whether a rewarded video is watched to the end.</summary>
    public bool RewardedCompletes { get; set; } = true;

    public int InterstitialsShown { get; private set; }
    public int BannersAsked { get; private set; }
    public int BannersHidden { get; private set; }
    public int RewardedShown { get; private set; }
    private Action<bool>? _pendingBanner;

    public bool IsInterstitialReady => InterstitialReady;
    public void ShowInterstitial() => InterstitialsShown++;
    public bool HasBanners => BannersServed;

    public void ShowBanner(Action<bool> shown)
    {
        BannersAsked++;
        if (BannerArrivesAtOnce) shown(true);
        else _pendingBanner = shown;
    }

    /// <summary>Delivers a banner asked for earlier.</summary>
    public void DeliverBanner()
    {
        var p = _pendingBanner;
        _pendingBanner = null;
        p?.Invoke(true);
    }

    public void HideBanner() { BannersHidden++; _pendingBanner = null; }
    public bool IsRewardedReady => RewardedReady;

    public void ShowRewarded(Action<bool> done)
    {
        RewardedShown++;
        done(RewardedCompletes);
    }
}
