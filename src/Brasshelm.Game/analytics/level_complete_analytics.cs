using Brasshelm.Game.Mission;
using Brasshelm.Game.Promo;
using Brasshelm.Platform;

namespace Brasshelm.Game.Analytics;

/// <summary>On the HUD's success panel: sends the level-complete event when the furthest level is won.</summary>
public class level_complete_analytics : Script, ILevelCompleteReport
{
    public Get_Data_From_Server? server_script;

    protected override void Start() => server_script ??= FeedLookup.Find();

    public void push_level_complete_data(int level_no)
    {
        server_script ??= FeedLookup.Find();
        if (server_script == null) return;
        Platform.Analytics.Analytics.CustomEvent(FeedLookup.Prefix(server_script) + "_Level_Complete", FeedLookup.One("level_number", level_no));
    }
}
