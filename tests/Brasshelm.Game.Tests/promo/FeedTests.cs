/*
 * Runs Get_Data_From_Server against a loopback server and checks the links, pictures, names,
 * country and counters it leaves behind, along with the FeedAnswers text helpers, which need no
 * server. A feed test starts the server first, since the engine's settings carry its address, then
 * creates the feed and lets its routines finish with Settle before it asserts. The server's record
 * of requests shows what was asked for and in which order.
 */
using Brasshelm.Game.Promo;
using Brasshelm.Game.Stored;
using Brasshelm.Platform;
using Brasshelm.Tools.SampleFeed;

namespace Brasshelm.Game.Tests.Promo;

/// <summary>The cross-promotion feed against the sample feed served on the loopback address.</summary>
[Collection(LoopbackCollection.Name)]
public class FeedTests
{
    /// <summary>
    /// Pieces count from 0, while the feed's lists hold their entries from index 1, hence the
    /// Skip(1) in the comparisons.
    /// </summary>
    private static string Link(int piece) => SampleFeedMaker.StoreLink(SampleFeedMaker.Interstitials[piece].Package);

    /// <summary>
    /// There are eight pieces, and the order wraps after the last. Start 7 means piece 6 and
    /// picture 7.jpg, then 8.jpg, then back to 1.jpg and 2.jpg.
    /// </summary>
    [Theory]
    // start number, links stored (pieces of the list), pictures fetched by the start and three checks
    [InlineData(7, new[] { 6, 7, 0, 1 }, new[] { "7.jpg", "8.jpg", "1.jpg", "2.jpg" })]
    [InlineData(8, new[] { 7, 0, 1, 2 }, new[] { "8.jpg", "1.jpg", "2.jpg", "3.jpg" })]
    public void The_random_start_sets_the_links_and_the_order_of_the_pictures(int start, int[] pieces, string[] pictures)
    {
        using var server = PromoFixture.Server();
        using var e = PromoFixture.NewEngine(PromoFixture.Settings(server.Base), new ScriptedRandom(new double[] { start }));
        var feed = PromoFixture.Feed();
        Assert.True(e.Settle());
        Assert.Equal(start, Get_Data_From_Server.inst_random_no);
        Assert.Equal(pieces.Select(Link), feed.inst_links.Skip(1));
        // The start has already fetched one picture and each check brings one more, which makes
        // the four counted below. Settling inside the loop lets one fetch end before the next
        // check.
        for (int check = 0; check < 3; check++)
        {
            feed.check_more_inst_images();
            Assert.True(e.Settle());
        }
        // Only the inst/ pictures are compared, because the same server also delivers the pictures
        // of the games list.
        Assert.Equal(pictures.Select(p => "inst/" + p), server.Asked.Where(p => p.EndsWith(".jpg") && p.StartsWith("inst/")));
        Assert.Equal(4, Get_Data_From_Server.inst_counter);
        Assert.All(feed.Inst_images.Skip(1), p => Assert.Equal((1280, 800), (p!.Width, p.Height)));

        // four pictures stored: a further check fetches nothing
        int asked = server.Requests;
        feed.check_more_inst_images();
        Assert.True(e.Settle());
        Assert.Equal(asked, server.Requests);
    }

    [Fact]
    public void The_games_list_brings_five_games_and_the_country_its_name()
    {
        using var server = PromoFixture.Server();
        using var e = PromoFixture.NewEngine(PromoFixture.Settings(server.Base, geo: server.Base));
        var feed = PromoFixture.Feed();
        Assert.True(e.Settle());
        // the geo answer is {"countryCode":"FR","country":"France",...}
        Assert.Equal("France", Prefs.GetString(StoredKeys.which_country));
        Assert.Equal(5, Get_Data_From_Server.native_counter);
        for (int i = 1; i <= 5; i++)
        {
            var g = SampleFeedMaker.Games[i - 1];
            Assert.Equal(g.Name, feed.native_names[i]);
            Assert.Equal(SampleFeedMaker.StoreLink(g.Package), feed.native_links[i]);
            Assert.Equal((256, 256), (feed.native_images[i]!.Width, feed.native_images[i]!.Height));
            // decoded on the request's worker, and free to let go of its pixels once drawn
            Assert.True(feed.native_images[i]!.IsPainted);
        }
        // The entry iron-harbor-games splits into these two parts, and its page is served as
        // games/iron-harbor.html, with the second part as the folder.
        Assert.Equal("iron-harbor", feed.native_game_id_part1[1]);
        Assert.Equal("games", feed.native_game_id_part2[1]);
        // All eight links in list order: unlike inst_links, this list is not turned by the random
        // start.
        Assert.Equal(Enumerable.Range(0, 8).Select(Link), feed.top_new_games_links.Skip(1));
        Assert.True(HouseAdRules.online);
    }

    /// <summary>
    /// Splitting twice gives both parts: a-b-c-d-e yields a-b and the tail c-d-e, whose own head is
    /// c-d. With fewer than two dashes the whole entry is the first part and the second is empty.
    /// </summary>
    [Theory]
    [InlineData("alpha-strike-gx", "alpha-strike", "gx")]
    [InlineData("abc-def", "abc-def", "")]
    [InlineData("a-b-c-d-e", "a-b", "c-d")]
    [InlineData("plain", "plain", "")]
    public void Entries_split_at_the_second_dash(string entry, string part1, string part2)
    {
        var (head, tail) = FeedAnswers.SplitAtSecondDash(entry);
        Assert.Equal(part1, head);
        Assert.Equal(part2, tail == null ? "" : FeedAnswers.SplitAtSecondDash(tail).Head);
    }

    /// <summary>
    /// A title sequence may end in BEL or in ESC and a backslash; one that never ends swallows the
    /// rest of the name. Line breaks vanish without leaving a space, and outer spaces go too, even
    /// one that stood before a removed character.
    /// </summary>
    [Theory]
    [InlineData("Iron Harbor", "Iron Harbor")]
    [InlineData("\u001b[1;31mIron\u001b[0m Harbor\u0007", "Iron Harbor")]
    [InlineData("\u001b]0;a title\u0007Sky Raid", "Sky Raid")]
    [InlineData("\u001b]0;a title\u001b\\Sky Raid", "Sky Raid")]
    [InlineData("Frost\r\nLine\u0000\u009b", "FrostLine")]
    [InlineData("  Jungle Strike \u001b", "Jungle Strike")]
    [InlineData("\u001b]0;never ended", "")]
    public void A_shown_name_loses_control_characters_and_the_terminal_sequences_they_start(string served, string shown) =>
        Assert.Equal(shown, FeedAnswers.Clean(served, FeedAnswers.MaxNameLength));

    [Fact]
    public void A_shown_name_is_cut_to_its_bound_never_inside_a_surrogate_pair()
    {
        string emoji = "\U0001F3AE";
        // The emoji takes two chars, so 59 letters and the pair make 61. A cut at 60 would keep
        // half the pair, so the whole pair goes and 59 letters remain.
        Assert.Equal(new string('a', 59), FeedAnswers.Clean(new string('a', 59) + emoji + "b", FeedAnswers.MaxNameLength));
        Assert.Equal(new string('a', 60), FeedAnswers.Clean(new string('a', 200_000), FeedAnswers.MaxNameLength));
    }

    [Fact]
    public void With_no_network_at_the_first_start_the_country_is_Pakistan_and_the_device_offline()
    {
        // A port nobody listens on: every connection is refused.
        int port;
        // The probe is disposed at the end of this statement, which frees the port before the feed
        // tries it.
        using (var probe = PromoFixture.Server()) port = probe.Port;
        string dead = $"http://127.0.0.1:{port}/";
        using var e = PromoFixture.NewEngine(PromoFixture.Settings(dead, geo: dead));
        using var log = new LogCapture();
        PromoFixture.Feed();
        Assert.True(e.Settle());
        // A failed look-up stores this name, the same value that closes the gated interstitials.
        Assert.Equal("Pakistan", Prefs.GetString(StoredKeys.which_country));
        Assert.False(HouseAdRules.online);
        Assert.Equal(0, Get_Data_From_Server.inst_counter);
        Assert.Contains(log.Lines, l => l.Line.StartsWith("feed: country look-up failed"));
    }

    [Fact]
    public void With_no_feed_and_no_geo_host_nothing_is_asked_and_nothing_stored()
    {
        using var server = PromoFixture.Server();
        using var e = PromoFixture.NewEngine(PromoFixture.Settings(""));
        var feed = PromoFixture.Feed();
        e.Frames(30);
        feed.check_more_inst_images();
        e.Frames(30);
        Assert.Equal(0, server.Requests);
        // No look-up was made, so the country stays empty; a look-up that fails for want of a
        // network stores Pakistan instead.
        Assert.Equal("", Prefs.GetString(StoredKeys.which_country));
        Assert.False(HouseAdRules.online);
        // No routine may be left waiting for an address that was never set.
        Assert.Equal(0, e.Routines.Count);
    }

    [Fact]
    public void With_only_the_global_server_the_mission_starts_checks_ask_for_no_address_the_build_lacks()
    {
        using var server = PromoFixture.Server();
        // In a raw string with two dollar signs, single braces are plain JSON and only the doubled
        // ones insert the server's address.
        var settings = Brasshelm.Game.Content.FeedSettings.Parse(Brasshelm.Game.Content.MissionContent.Resource(Brasshelm.Game.Content.FeedSettings.FileName),
            $$"""{ "global_server": "{{server.Base}}", "deadline_seconds": 5, "connect_timeout_seconds": 2 }""");
        using var e = PromoFixture.NewEngine(settings);
        // Capture starts before the feed is created, so lines logged during its start are searched
        // as well as those from the checks.
        using var log = new LogCapture();
        var feed = PromoFixture.Feed();
        Assert.True(e.Settle());
        for (int check = 0; check < 3; check++)
        {
            feed.check_more_inst_images();
            Assert.True(e.Settle());
        }
        Assert.DoesNotContain(log.Lines, l => l.Line.Contains("not an absolute address"));
        Assert.Equal(0, e.FaultCount);
    }
}
