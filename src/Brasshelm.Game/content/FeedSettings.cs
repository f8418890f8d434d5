using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Brasshelm.Platform;
using Brasshelm.Platform.Hosting;
using Brasshelm.Platform.Web;

namespace Brasshelm.Game.Content;

/// <summary>One ad network of the build (the desktop build has none).</summary>
public sealed class AdNetworkSetting
{
    public string Name { get; init; } = "";
    public int Percentage { get; init; }
    public bool Interstitials { get; init; }
    public bool Banners { get; init; }
    public bool Rewarded { get; init; }
}

/// <summary>
/// Build settings of the house-ad feed, the country look-up, the store links and the ad networks:
/// content/feed.json, with any of its keys replaced by a "feed.json" in the data folder for whoever
/// hosts a feed. An empty server address means no feed; an empty geo-IP host means no look-up.
/// </summary>
public sealed class FeedSettings
{
    public const string FileName = "feed.json";
    /// <summary>The most the data folder's override file may hold.</summary>
    public const int MaxOverrideBytes = 64 * 1024;

    public string RegionalServer { get; init; } = "";
    public string GlobalServer { get; init; } = "";
    /// <summary>The base the global server's games list is read from (unencrypted there); empty: the global server with http.</summary>
    public string GlobalGamesListServer { get; init; } = "";
    /// <summary>Host (or base address) of the geo-IP JSON service; "/json/" is read from it.</summary>
    public string GeoIpHost { get; init; } = "";
    public string Account { get; init; } = "";
    /// <summary>"regional" or "global": the server chosen before the account table is consulted.</summary>
    public string AccountNature { get; init; } = "global";
    /// <summary>"landscape" or "potrait".</summary>
    public string ScreenType { get; init; } = "landscape";
    public string PackageId { get; init; } = "";
    public double ConnectTimeoutSeconds { get; init; } = 5;
    public double DeadlineSeconds { get; init; } = 15;
    /// <summary>"android" or "amazon".</summary>
    public string Store { get; init; } = "android";
    public string AndroidAppLink { get; init; } = "";
    public string AndroidMoreGames { get; init; } = "";
    public string AmazonAppLink { get; init; } = "";
    public string AmazonMoreGames { get; init; } = "";
    public string IosRateApp { get; init; } = "";
    public string IosMoreApp { get; init; } = "";
    public string PrivacyLink { get; init; } = "";
    public string AdNetworkPrivacyLink { get; init; } = "";
    public List<AdNetworkSetting> AdNetworks { get; init; } = new();
    /// <summary>"order" or "percentage".</summary>
    public string AdChoice { get; init; } = "order";
    /// <summary>Length of the built-in rewarded showcase of the maker's games.</summary>
    public double HouseVideoSeconds { get; init; } = 15;

    /// <summary>Whether a feed server is configured at all.</summary>
    public bool HasFeed => RegionalServer.Length > 0 || GlobalServer.Length > 0;

    public WebLimits TextLimits => WebLimits.Text with { ConnectTimeout = TimeSpan.FromSeconds(ConnectTimeoutSeconds), Deadline = TimeSpan.FromSeconds(DeadlineSeconds) };
    public WebLimits ImageLimits => WebLimits.Image with { ConnectTimeout = TimeSpan.FromSeconds(ConnectTimeoutSeconds), Deadline = TimeSpan.FromSeconds(DeadlineSeconds) };

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 8,
        // a null where a text or a list belongs is refused here, not met later as a crash
        RespectNullableAnnotations = true,
        TypeInfoResolver = ContentJson.Default,
    };

    private static readonly Lazy<FeedSettings> Built = new(() => Parse(MissionContent.Resource(FileName), null));

    /// <summary>The settings the game was built with.</summary>
    public static FeedSettings Default => Built.Value;

    /// <summary>
    /// The build's settings with the data folder's override file laid over them. A faulty override
    /// file is reported in one log line and ignored.
    /// </summary>
    public static FeedSettings Load(string? dataFolder)
    {
        if (dataFolder == null) return Default;
        string path = Path.Combine(dataFolder, FileName);
        try
        {
            byte[]? bytes = DataFile.ReadAll(dataFolder, FileName, MaxOverrideBytes);
            if (bytes == null) return Default;
            var s = Parse(MissionContent.Resource(FileName), Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF'));
            Log.Info($"feed: settings from {path}");
            return s;
        }
        catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException)
        {
            Log.Warn($"feed: {path} is not used ({e.Message}); the build's feed settings apply");
            return Default;
        }
    }

    /// <summary>Reads the build's file, lays the override's keys over it and checks the result.</summary>
    public static FeedSettings Parse(string buildJson, string? overrideJson)
    {
        var merged = Object("content/" + FileName, buildJson);
        if (overrideJson != null)
            foreach (var (key, value) in Object(FileName, overrideJson).ToList())
                merged[key] = value?.DeepClone();
        FeedSettings s;
        try { s = merged.Deserialize<FeedSettings>(Options) ?? throw new ContentException($"{FileName}: empty"); }
        catch (JsonException e) { throw new ContentException($"{FileName}: {e.Message}"); }
        s.Check();
        return s;
    }

    private static JsonObject Object(string file, string json)
    {
        try
        {
            var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 8, AllowDuplicateProperties = false };
            return JsonNode.Parse(json, documentOptions: options) as JsonObject ?? throw new ContentException($"{file}: not a JSON object");
        }
        catch (JsonException e) { throw new ContentException($"{file}: {e.Message}"); }
    }

    private void Check()
    {
        foreach (var (key, value) in new[] { ("regional_server", RegionalServer), ("global_server", GlobalServer), ("global_games_list_server", GlobalGamesListServer) })
        {
            if (value.Length == 0) continue;
            if (!WebClient.TryCheck(value, null, out _, out string why)) throw new ContentException($"{FileName}: {key}: {why}");
            if (!value.EndsWith('/')) throw new ContentException($"{FileName}: {key}: a base address ends with \"/\"");
        }
        if (GeoIpHost.Length > 0 && !WebClient.TryCheck(GeoIpUrl, null, out _, out string geoWhy)) throw new ContentException($"{FileName}: geo_ip_host: {geoWhy}");
        if (!FeedAccounts.Table.ContainsKey(Account)) throw new ContentException($"{FileName}: account \"{Account}\" is not in feed_accounts.json");
        if (AccountNature is not ("regional" or "global")) throw new ContentException($"{FileName}: account_nature must be \"regional\" or \"global\"");
        if (ScreenType is not ("landscape" or "potrait")) throw new ContentException($"{FileName}: screen_type must be \"landscape\" or \"potrait\"");
        if (Store is not ("android" or "amazon")) throw new ContentException($"{FileName}: store must be \"android\" or \"amazon\"");
        if (AdChoice is not ("order" or "percentage")) throw new ContentException($"{FileName}: ad_choice must be \"order\" or \"percentage\"");
        if (!(ConnectTimeoutSeconds is >= 0.1 and <= 60) || !(DeadlineSeconds is >= 0.1 and <= 120))
            throw new ContentException($"{FileName}: connect_timeout_seconds must be 0.1..60 and deadline_seconds 0.1..120");
        if (!(HouseVideoSeconds is >= 1 and <= 60)) throw new ContentException($"{FileName}: house_video_seconds must be 1..60");
        if (PackageId.Length is 0 or > 200 || PackageId.Contains('/') || PackageId.Contains('='))
            throw new ContentException($"{FileName}: package_id must be a plain package identifier");
        foreach (var n in AdNetworks)
            if (n is null || n.Name.Length == 0 || n.Name == "house" || n.Percentage < 0)
                throw new ContentException($"{FileName}: ad_networks: every network needs a name other than \"house\" and a percentage of 0 or more");
    }

    /// <summary>The look-up address: the host with "/json/" (a bare host name is read over https).</summary>
    public string GeoIpUrl
    {
        get
        {
            if (GeoIpHost.Length == 0) return "";
            string b = GeoIpHost.Contains("://", StringComparison.Ordinal) ? GeoIpHost : "https://" + GeoIpHost;
            return b.TrimEnd('/') + "/json/";
        }
    }

    /// <summary>The base of the games list on the global server.</summary>
    public string GlobalGamesListBase =>
        GlobalGamesListServer.Length > 0 ? GlobalGamesListServer
        : GlobalServer.StartsWith("https://", StringComparison.OrdinalIgnoreCase) ? "http://" + GlobalServer["https://".Length..] : GlobalServer;
}
