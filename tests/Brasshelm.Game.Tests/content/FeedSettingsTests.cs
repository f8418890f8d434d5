/*
 * Checks how feed settings are read from a data folder and how the table of feed accounts is
 * validated. The settings tests write a feed.json, or have HostileEntry put something else in its
 * place, then load it and look at both the result and the captured log. The refused cases all end
 * in AssertIgnored, which demands the build's own settings object and a single warning. The
 * account tests read the shipped table as it is, then damage one entry at a time and expect the
 * parse to stop with a message naming the fault.
 */
using System.Text.Json.Nodes;
using Brasshelm.Game.Content;
using Brasshelm.Platform;
using Brasshelm.Tests.Shared;

namespace Brasshelm.Game.Tests.Content;

/// <summary>
/// The data folder's feed.json lays its keys over the build's; a faulty one, or anything that is not
/// a regular file of the folder, is named in one line and the build's settings apply.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class FeedSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one works in its own
    /// empty folder, which Dispose removes with everything in it.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("brasshelm-feed-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void The_override_keys_win_and_every_other_key_stays_the_builds()
    {
        string data = Directory.CreateDirectory(Path.Combine(_root, "data")).FullName;
        File.WriteAllText(Path.Combine(data, FeedSettings.FileName), """
            // a comment, a trailing comma and a byte-order mark are all fine
            { "regional_server": "http://127.0.0.1:8765/", "deadline_seconds": 3, "store": "amazon",
              "ad_networks": [ { "name": "unity", "percentage": 100, "interstitials": true } ], }
            """, new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        // Capture has to start before Load, or the line it writes would be missed.
        using var log = new LogCapture();

        var s = FeedSettings.Load(data);

        Assert.Equal("http://127.0.0.1:8765/", s.RegionalServer);
        Assert.Equal(3, s.DeadlineSeconds);
        Assert.Equal("amazon", s.Store);
        // Exactly one network may remain: the override's list takes the place of the build's list
        // and is not merged with it.
        Assert.Equal("unity", Assert.Single(s.AdNetworks).Name);
        var built = FeedSettings.Default;
        // These are keys the override leaves out, compared as one tuple so that a failure shows
        // them together.
        Assert.Equal((built.GlobalServer, built.PackageId, built.Account, built.ConnectTimeoutSeconds, built.AndroidAppLink, built.HouseVideoSeconds),
            (s.GlobalServer, s.PackageId, s.Account, s.ConnectTimeoutSeconds, s.AndroidAppLink, s.HouseVideoSeconds));
        Assert.Equal($"feed: settings from {Path.Combine(data, FeedSettings.FileName)}", Assert.Single(log.Lines).Line);
    }

    /// <summary>
    /// A null folder and a folder without the file are both normal. The very same Default instance
    /// comes back and nothing is logged.
    /// </summary>
    [Fact]
    public void Without_a_file_or_a_folder_the_build_applies_in_silence()
    {
        using var log = new LogCapture();
        Assert.Same(FeedSettings.Default, FeedSettings.Load(null));
        Assert.Same(FeedSettings.Default, FeedSettings.Load(_root));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Each case pairs a file's text with a fragment the warning must contain. Duplicate keys are
    /// refused inside a nested network as well as at the top. The last text is valid JSON padded
    /// with MaxOverrideBytes spaces, so only its size can get it refused.
    /// </summary>
    public static TheoryData<string, string> FaultyTexts => new()
    {
        { """{ "account": "brass_forge", "account": "iron_pine" }""", "Duplicate" },
        { """{ "ad_networks": [ { "name": "a", "name": "b", "percentage": 1 } ] }""", "Duplicate" },
        { """{ "regional_server": "http://a/" """, "feed.json" },
        { """[ "regional_server" ]""", "not a JSON object" },
        { """{ "regional_servers": "http://a/" }""", "regional_servers" },
        { """{ "deadline_seconds": "soon" }""", "deadline_seconds" },
        { """{ "global_server": null }""", "global_server" },
        { """{ "ad_networks": null }""", "ad_networks" },
        { """{ "ad_networks": [ null ] }""", "ad_networks" },
        { """{ "global_server": "ftp://a/" }""", "global_server" },
        { """{ "account": "nobody" }""", "account \"nobody\" is not in feed_accounts.json" },
        { """{ "package_id": "" }""", "package_id" },
        { "{ \"package_id\": \"com.a\" }" + new string(' ', FeedSettings.MaxOverrideBytes), $"larger than {FeedSettings.MaxOverrideBytes} bytes" },
    };

    [Theory]
    [MemberData(nameof(FaultyTexts))]
    public void A_faulty_override_is_named_in_one_line_and_ignored(string text, string said)
    {
        string data = Directory.CreateDirectory(Path.Combine(_root, "data")).FullName;
        File.WriteAllText(Path.Combine(data, FeedSettings.FileName), text);
        AssertIgnored(data, said, FeedSettings.Load);
    }

    /// <summary>
    /// Built from the enum, so a new kind of hostile entry is tested without a change here.
    /// </summary>
    public static TheoryData<Hostile> Entries => new(Enum.GetValues<Hostile>());

    [Theory]
    [MemberData(nameof(Entries))]
    public async Task A_hostile_entry_is_named_in_one_line_at_once_and_ignored(Hostile kind)
    {
        string data = HostileEntry.DataFolder(_root, FeedSettings.FileName, kind, out string? outside);
        // A duplicate key is a fault in the text, reported by the JSON reading, while the other
        // kinds have their own refusal wording in HostileEntry.
        string said = kind == Hostile.DuplicateKey ? "Duplicate" : HostileEntry.Refusal(kind);
        await HostileEntry.Returns(() => { AssertIgnored(data, said, FeedSettings.Load); return 0; }, "reading feed.json");
        // Where the entry involves a file outside the data folder, that file must still hold its
        // text after the load.
        if (outside != null) Assert.Equal(HostileEntry.OutsideText, File.ReadAllText(outside));
    }

    /// <summary>
    /// The line is checked in three parts: the path at the start, the reason somewhere inside, and
    /// the fallback notice at the end. Assert.Single also fails if one fault is reported twice.
    /// </summary>
    private static void AssertIgnored(string data, string said, Func<string, FeedSettings> load)
    {
        using var log = new LogCapture();
        Assert.Same(FeedSettings.Default, load(data));
        var (level, line) = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, level);
        Assert.StartsWith($"feed: {Path.Combine(data, FeedSettings.FileName)} is not used (", line);
        Assert.Contains(said, line);
        Assert.EndsWith("; the build's feed settings apply", line);
    }
}

/// <summary>The maker's accounts: the shipped table and the faults its check stops.</summary>
public class FeedAccountsTests
{
    [Fact]
    public void The_shipped_table_holds_every_account_once_with_its_code_and_server()
    {
        var table = FeedAccounts.Table;
        Assert.Equal(FeedAccounts.Count, table.Count);
        // The table's keys must equal the names of the account enum, so an account is added to or
        // removed from both together.
        Assert.Equal(Enum.GetNames<Brasshelm.Game.Promo.account>().Order(), table.Keys.Order());
        Assert.Equal(new FeedAccount("brass_forge", "brafo", "regional"), table["brass_forge"]);
        Assert.Equal(table.Count, table.Values.Select(a => a.Code).Distinct().Count());
    }

    /// <summary>
    /// A fault is either a word or "field:value" applied to the first account. The codes "b" and
    /// "brassfor" have 1 and 8 characters, just outside the 2 to 7 allowed. "iropi" is well formed
    /// and fails only because another account has it.
    /// </summary>
    [Theory]
    [InlineData("drop", "38 accounts, 39 expected")]
    [InlineData("twice", "account \"iron_pine\" is empty or listed twice")]
    [InlineData("code:BRAFO", "code \"BRAFO\" must be 2 to 7 lower-case letters and digits")]
    [InlineData("code:b", "code \"b\" must be")]
    [InlineData("code:brassfor", "code \"brassfor\" must be")]
    [InlineData("code:iropi", "code \"iropi\" must be 2 to 7 lower-case letters and digits, used once")]
    [InlineData("server:local", "brass_forge: server must be \"regional\" or \"global\"")]
    [InlineData("rename", "the account brass_forge is missing")]
    public void A_broken_table_stops_the_load_naming_what_is_wrong(string fault, string message)
    {
        // Comments are skipped here because JsonNode.Parse rejects them by default.
        var root = JsonNode.Parse(MissionContent.Resource("feed_accounts.json"), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        var list = root["accounts"]!.AsArray();
        var first = list[0]!.AsObject();
        string[] parts = fault.Split(':');
        switch (parts[0])
        {
            case "drop": list.RemoveAt(list.Count - 1); break;
            // Overwriting the first entry keeps the count at 39, so the repeat is what gets
            // reported and not the number of accounts. The clone is needed because a JsonNode can
            // have only one parent.
            case "twice": list[0] = list[1]!.DeepClone(); break;
            // Count and uniqueness still hold after the rename, which leaves the missing account
            // as the fault to find.
            case "rename": first["account"] = "brass_forge_2"; break;
            // "server:local", for example, sets the first account's server to "local".
            default: first[parts[0]] = parts[1]; break;
        }
        var e = Assert.Throws<ContentException>(() => FeedAccounts.Parse(root.ToJsonString()));
        Assert.Contains(message, e.Message);
    }
}
