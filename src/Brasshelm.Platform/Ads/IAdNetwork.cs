namespace Brasshelm.Platform.Ads;

/// <summary>
/// One ad network behind the ad service. A network offers what it has ready; the service chooses
/// among them. Every method runs on the main loop.
/// </summary>
public interface IAdNetwork
{
    /// <summary>The network's name as the game names it ("unity", "admob", "house"...).</summary>
    string Name { get; }
    void Initialise() { }
    bool IsInterstitialReady { get; }
    void ShowInterstitial();
    /// <summary>Whether the network serves banners at all.</summary>
    bool HasBanners { get; }
    /// <summary>Starts loading a bottom banner; <paramref name="shown"/> is called (maybe frames later) with whether one is on screen.</summary>
    void ShowBanner(Action<bool> shown);
    void HideBanner();
    bool IsRewardedReady { get; }
    /// <summary>Shows a rewarded video; <paramref name="done"/> gets whether it was watched to the end.</summary>
    void ShowRewarded(Action<bool> done);
}
