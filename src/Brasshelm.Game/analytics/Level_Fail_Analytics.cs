/*
 * On start, takes the current level's stored failure count, sends it under the feed's account
 * prefix, and stores it raised by one.
 */
using Brasshelm.Game.Mission;
using Brasshelm.Game.Promo;
using Brasshelm.Game.Stored;
using Brasshelm.Platform;

namespace Brasshelm.Game.Analytics;

/// <summary>On the HUD's fail panel: counts and reports the failures of levels 1 to 5.</summary>
public class Level_Fail_Analytics : Script
{
    public Get_Data_From_Server? server_script;

    protected override void Start()
    {
        int n = GameManager.Level;
        if (n > 5) return;
        server_script = FeedLookup.Find();
        string key = StoredKeys.level_fail_count(n);
        int c = Prefs.GetInt(key);
        // Sent before the increment, so it excludes this failure: a stored 2 is reported as 2,
        // then becomes 3.
        Platform.Analytics.Analytics.CustomEvent(FeedLookup.Prefix(server_script) + "_Level_no_" + StoredKeys.Number(n), FeedLookup.One("_Fail_count_is", c));
        Prefs.SetInt(key, c + 1);
    }
}
