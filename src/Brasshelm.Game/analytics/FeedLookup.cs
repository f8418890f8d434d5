using Brasshelm.Game.Promo;
using Brasshelm.Platform;

namespace Brasshelm.Game.Analytics;

/// <summary>Finds the feed (for its account code) on the persistent object tagged "ads_obj".</summary>
internal static class FeedLookup
{
    public static Get_Data_From_Server? Find() => SceneObject.FindWithTag(Tags.AdsObj)?.GetScript<Get_Data_From_Server>();

    /// <summary>The account code that starts every event name; empty without a feed.</summary>
    public static string Prefix(Get_Data_From_Server? feed) => feed?.account_name_is ?? "";

    public static Dictionary<string, int> One(string key, int value) => new() { [key] = value };
}
