using Brasshelm.Game.Promo;
using Brasshelm.Game.Stored;
using Brasshelm.Platform;

namespace Brasshelm.Game.Analytics;

/// <summary>On the persistent "ads_obj" object: a running count of the ads shown, by kind.</summary>
public class Ads_Count_Analytics : Script, IAdCounter
{
    public Get_Data_From_Server? server_script;

    /// <param name="Ad_is">"admob", "unity", "home" or "reward"; anything else does nothing</param>
    public void Push_Ad_Data(string Ad_is)
    {
        server_script ??= FeedLookup.Find();
        (string key, string suffix) = Ad_is switch
        {
            "admob" => (StoredKeys.Admob_ad_count, "_For_Admob"),
            "unity" => (StoredKeys.Unity_ad_count, "_For_Unity"),
            "home" => (StoredKeys.Home_ad_count, "_For_Home"),
            "reward" => (StoredKeys.Reward_ad_count, "_For_Reward"),
            _ => ("", ""),
        };
        if (key.Length == 0) return;
        int c = Prefs.GetInt(key);
        Platform.Analytics.Analytics.CustomEvent(FeedLookup.Prefix(server_script) + suffix, FeedLookup.One("_Ad_count", c));
        Prefs.SetInt(key, c + 1);
    }
}
