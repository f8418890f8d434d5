namespace Brasshelm.Game.Tests;

/// <summary>
/// Messages whose receivers belong to subsystems that are not built yet. The senders send them
/// without requiring a receiver, so they are skipped until then. An entry must go as soon as its
/// receiver exists (a test checks that none of them has a handler yet), so the list only shrinks.
/// </summary>
internal static class AwaitedReceivers
{
    public static readonly Dictionary<string, string> Names = new()
    {
        // the persistent feed loader tagged "ads_obj"
        ["check_more_inst_images"] = "cross-promotion feed",
        // the tutorial tagged "tut_manager"
        ["custom_start"] = "tutorial hints",
        // the level-complete event on the success panel
        ["push_level_complete_data"] = "analytics events",
    };
}
