using Brasshelm.Game.Mission;
using Brasshelm.Game.Promo;
using Brasshelm.Game.Stored;
using Brasshelm.Platform;

namespace Brasshelm.Game.Analytics;

/// <summary>Sends the level-start event the first time each new level is started (replays send nothing).</summary>
public class level_Start_analytics : Script
{
    public Get_Data_From_Server? server_script;

    protected override void Start()
    {
        server_script = FeedLookup.Find();
        int level = GameManager.Level;
        int count = Prefs.GetInt(StoredKeys.level_start_count);
        if (count != level) return;
        Platform.Analytics.Analytics.CustomEvent(FeedLookup.Prefix(server_script) + "_Level_Start", FeedLookup.One("level_number", count));
        Prefs.SetInt(StoredKeys.level_start_count, count + 1);
    }
}
