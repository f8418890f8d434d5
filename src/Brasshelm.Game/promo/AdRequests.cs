using Brasshelm.Game.Stored;
using Brasshelm.Platform;
using Brasshelm.Platform.Ads;

namespace Brasshelm.Game.Promo;

/// <summary>
/// The interstitial requests that the HUD and the main menu both offer, with the same behaviour:
/// the gated one (country and release date) and the ungated one.
/// </summary>
public static class AdRequests
{
    /// <summary>Networks a caller may name; any other name asks with none named.</summary>
    public static readonly string[] NetworkNames = { "unity", "chartboost", "admob", "facebook", "heyzap", "applovin" };

    /// <summary>The stored country is "Pakistan" and the country is not ignored.</summary>
    public static bool country_closes_gate() =>
        Prefs.GetString(StoredKeys.which_country) == "Pakistan" && !MissionState.Current.ignore_country;

    public static void show_ad_with_date_checker(string? ad_is)
    {
        if (country_closes_gate()) return;
        if (!read_date.dev_release) return;
        show_ad_without_date_checker(ad_is);
    }

    public static void show_ad_without_date_checker(string? ad_is) =>
        AdService.Current.ShowInterstitial(ad_is != null && Array.IndexOf(NetworkNames, ad_is) >= 0 ? ad_is : null);
}
