using Brasshelm.Game.Content;
using Brasshelm.Game.Frontend;
using Brasshelm.Game.Promo;
using Brasshelm.Game.Scenes.Promo;
using Brasshelm.Platform;
using Brasshelm.Tools.SampleFeed;

namespace Brasshelm.Game.Tests.Promo;

/// <summary>
/// An engine whose feed settings point at a loopback server (the sample feed, or nothing), with the
/// start-up defaults written; frames are stepped in real time until a condition holds.
/// </summary>
internal static class PromoFixture
{
    /// <summary>The build's store page of the game and the maker's page.</summary>
    public const string StoreLink = "https://play.google.com/store/apps/details?id=com.brassforge.brasshelm";
    public const string MakerLink = "https://play.google.com/store/apps/developer?id=Brass+Forge";

    public static string SampleFeedFolder => Path.Combine(AppContext.BaseDirectory, "sample_feed");

    /// <summary>Feed settings for a server at <paramref name="serverBase"/>; empty gives no feed.</summary>
    public static FeedSettings Settings(string serverBase, string geo = "", double deadline = 5, string extra = "")
    {
        string json = $$"""
            { "regional_server": "{{serverBase}}", "global_server": "{{serverBase}}", "global_games_list_server": "{{serverBase}}",
              "geo_ip_host": "{{geo}}", "deadline_seconds": {{deadline.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "connect_timeout_seconds": 2 {{extra}} }
            """;
        return FeedSettings.Parse(MissionContent.Resource(FeedSettings.FileName), json);
    }

    /// <summary>A fresh engine with the promotion set up from <paramref name="settings"/> and the start-up defaults written.</summary>
    public static Engine NewEngine(FeedSettings? settings, IRandomSource? random = null)
    {
        var e = GameFixture.NewEngine(random: random);
        PromoSetup.Configure(e, null);
        MissionState.Current.feed_settings = settings ?? FeedSettings.Default;
        new preloadingscene().set_player_prefs();
        return e;
    }

    /// <summary>Steps frames (real time passing) until the condition holds; false after <paramref name="seconds"/>.</summary>
    public static bool Until(this Engine e, Func<bool> condition, double seconds = 10)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            if (condition()) return true;
            e.Step(1f / 60f);
            Thread.Sleep(2);
        }
        return condition();
    }

    /// <summary>Steps frames until no web request of the feed is pending (its routines have all ended).</summary>
    public static bool Settle(this Engine e, double seconds = 10) => e.Until(() => e.Routines.Count == 0, seconds);

    public static FeedServer Server(string? folder = null) => new(folder ?? SampleFeedFolder);

    /// <summary>The persistent feed object with its scripts.</summary>
    public static Get_Data_From_Server Feed() => PromoSetup.AdsObject().GetScript<Get_Data_From_Server>()!;
}
