using System.Text.Json;

namespace Brasshelm.Game.Content;

/// <summary>One publisher account of the maker: its short code and the server its games are fed from.</summary>
public sealed record FeedAccount(string Account, string Code, string Server);

/// <summary>
/// The maker's publisher accounts (content/feed_accounts.json): each account's code, which prefixes
/// the analytics event names, and its server. Checked when loaded: 39 accounts, each once, codes of
/// 2 to 7 lower-case letters and digits, servers "regional" or "global".
/// </summary>
public static partial class FeedAccounts
{
    [System.Text.Json.Serialization.JsonSerializable(typeof(FileShape))]
    private sealed partial class ShapeJson : System.Text.Json.Serialization.JsonSerializerContext;

    public const int Count = 39;

    private sealed class FileShape
    {
        public List<FeedAccount> Accounts { get; init; } = new();
    }

    private static readonly Lazy<IReadOnlyDictionary<string, FeedAccount>> Loaded = new(() => Parse(MissionContent.Resource("feed_accounts.json")));

    public static IReadOnlyDictionary<string, FeedAccount> Table => Loaded.Value;

    public static IReadOnlyDictionary<string, FeedAccount> Parse(string json)
    {
        const string f = "feed_accounts.json";
        FileShape file;
        try
        {
            file = JsonSerializer.Deserialize<FileShape>(json, new JsonSerializerOptions
            {
                PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower,
                PropertyNameCaseInsensitive = true,
                ReadCommentHandling = JsonCommentHandling.Skip,
                TypeInfoResolver = ShapeJson.Default,
            }) ?? throw new ContentException($"{f}: empty");
        }
        catch (JsonException e) { throw new ContentException($"{f}: {e.Message}"); }
        if (file.Accounts.Count != Count) throw new ContentException($"{f}: {file.Accounts.Count} accounts, {Count} expected");
        var table = new Dictionary<string, FeedAccount>();
        var codes = new HashSet<string>();
        foreach (var a in file.Accounts)
        {
            if (string.IsNullOrEmpty(a.Account) || !table.TryAdd(a.Account, a)) throw new ContentException($"{f}: account \"{a.Account}\" is empty or listed twice");
            if (a.Code is not { Length: >= 2 and <= 7 } || !a.Code.All(c => c is >= 'a' and <= 'z' or >= '0' and <= '9') || !codes.Add(a.Code))
                throw new ContentException($"{f}: {a.Account}: code \"{a.Code}\" must be 2 to 7 lower-case letters and digits, used once");
            if (a.Server is not ("regional" or "global")) throw new ContentException($"{f}: {a.Account}: server must be \"regional\" or \"global\"");
        }
        foreach (var name in Enum.GetNames<Promo.account>())
            if (!table.ContainsKey(name)) throw new ContentException($"{f}: the account {name} is missing");
        return table;
    }
}
