using Brasshelm.Game.Frontend;
using Brasshelm.Platform;

namespace Brasshelm.Game.Mission;

/// <summary>Interstitial requests of the menus and the HUD, through the ad package's hooks.</summary>
public static class AdRequests
{
    /// <summary>An interstitial behind the country and release-date gate.</summary>
    public static void show_ad_with_date_checker(string? ad_is)
    {
        if (Prefs.GetString(StoredKeys.which_country) == "Pakistan" && !preloadingscene.ignore_country) return;
        if (!(MissionHooks.dev_release?.Invoke() ?? false)) return;
        show_ad_without_date_checker(ad_is);
    }

    /// <summary>An interstitial from the named network, or from the default order for any other name.</summary>
    public static void show_ad_without_date_checker(string? ad_is)
    {
        string? network = ad_is is "unity" or "chartboost" or "admob" or "facebook" or "heyzap" or "applovin" ? ad_is : null;
        MissionHooks.show_interstitial?.Invoke(network);
    }
}
