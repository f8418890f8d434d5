using System.Text.RegularExpressions;

namespace Brasshelm.Game.Promo;

/// <summary>
/// The web pages of the phone stores' links, which a desktop cannot open: a market link's page on the
/// Google Play web address, and for an Amazon Appstore deep link the page the desktop build opens for
/// a package (as <see cref="open_adv_games"/> does), or the maker's page for its "showAll" form. Any
/// other address has none (and goes on the clipboard).
/// </summary>
public static partial class StoreWebForms
{
    private const string DeveloperPage = "https://play.google.com/store/apps/developer?id=";

    [GeneratedRegex("^[A-Za-z0-9._]{1,200}$")]
    private static partial Regex PackageId();

    [GeneratedRegex("^[A-Za-z0-9._+%-]{1,200}$")]
    private static partial Regex DeveloperId();

    /// <summary>The web form of <paramref name="link"/>, or null.</summary>
    public static string? Of(string link)
    {
        if (!Uri.TryCreate(link, UriKind.Absolute, out var uri)) return null;
        var query = Query(uri.Query);
        switch (uri.Scheme, uri.Host, uri.AbsolutePath)
        {
            case ("market", "details", _) when Value(query, "id") is { } id && PackageId().IsMatch(id):
                return open_adv_games.google_play_page(id);
            case ("market", "dev", _) when Value(query, "id") is { } dev && DeveloperId().IsMatch(dev):
                return DeveloperPage + dev;
            case ("amzn", "apps", "/android") when Value(query, "p") is { } p && PackageId().IsMatch(p):
                return Value(query, "showAll") == "1" ? MakersPage() : open_adv_games.google_play_page(p);
            default:
                return null;
        }
    }

    /// <summary>The maker's page of the build settings when it is a web page.</summary>
    private static string? MakersPage()
    {
        string page = HouseAdRules.Settings.AndroidMoreGames;
        return page.StartsWith("https://", StringComparison.OrdinalIgnoreCase) ? page : null;
    }

    private static List<(string Key, string Value)> Query(string query) =>
        query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries)
            .Select(kv => kv.Split('=', 2))
            .Select(kv => (kv[0], kv.Length > 1 ? kv[1] : ""))
            .ToList();

    private static string? Value(List<(string Key, string Value)> query, string key)
    {
        foreach (var (k, v) in query)
            if (k == key) return v;
        return null;
    }
}
