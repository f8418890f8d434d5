/*
 * Loads the shipped rifle and pack JSON through StoreContent.Parse, first as it stands and then
 * with one piece of text changed so that a rule is broken. The intact data must give rifles in
 * order with rising prices, and each damaged copy must raise a ContentException whose message
 * contains the given fragment. Both tests share the two static strings, and since Replace returns
 * a new string, no case can spoil another.
 */
using Brasshelm.Game.Content;

namespace Brasshelm.Game.Tests.Content;

public class StoreContentTests
{
    private static readonly string Rifles = MissionContent.Resource("rifles.json");
    private static readonly string Packs = MissionContent.Resource("store_packs.json");

    [Fact]
    public void The_shipped_prices_load_and_each_rifle_starts_and_ends_no_weaker_and_costs_more_than_the_one_before()
    {
        var c = StoreContent.Parse(Rifles, Packs);
        Assert.Equal(new[] { 1, 2, 3 }, c.Rifles.Select(r => r.Number));
        // Starts at 2 because rifle 1 has nothing before it. Price must rise strictly, while a
        // stat may stay level.
        for (int n = 2; n <= 3; n++)
        {
            Assert.True(c.Rifle(n).Price > c.Rifle(n - 1).Price);
            foreach (var stat in StoreContent.BarNames)
            {
                Assert.True(c.Rifle(n).Bar(stat).InitialValue >= c.Rifle(n - 1).Bar(stat).InitialValue, $"rifle {n} {stat} starts weaker");
                Assert.True(c.Rifle(n).Bar(stat).FinalValue >= c.Rifle(n - 1).Bar(stat).FinalValue, $"rifle {n} {stat} ends weaker");
            }
        }
        Assert.Equal(StoreContent.PageKinds, c.Pages.Select(p => p.Kind));
    }

    /// <summary>
    /// Each row edits the JSON by exact text, so a changed price or spacing in the shipped data
    /// must be repeated here. The list of upgrade prices has final_value + 1 entries: a final value
    /// of 3 goes with four, so raising it to 4 alone gives "needs 5 entries".
    /// </summary>
    [Theory]
    [InlineData("rifles", "\"number\": 3", "\"number\": 4", "number 4 must be 3")]
    [InlineData("rifles", "\"price\": 0,", "\"price\": 25,", "owned from the start")]
    [InlineData("rifles", "\"price\": 450,", "\"price\": 0,", "price 0 must be 1")]
    [InlineData("rifles", "\"final_value\": 3, \"upgrade_prices\": [0, 0, 50, 100]", "\"final_value\": 4, \"upgrade_prices\": [0, 0, 50, 100]", "needs 5 entries")]
    [InlineData("rifles", "\"initial_value\": 3, \"final_value\": 4, \"upgrade_prices\": [0, 0, 0, 0, 800]", "\"initial_value\": 3, \"final_value\": 5, \"upgrade_prices\": [0, 0, 0, 0, 800, 900]", "<= 4")]
    [InlineData("rifles", "[0, 0, 60, 120]", "[0, 5, 60, 120]", "never bought")]
    [InlineData("rifles", "[0, 0, 50, 100]", "[0, 0, 0, 100]", "upgrade_prices[2] = 0")]
    [InlineData("rifles", "\"inventory_name\": \"zoom\", \"initial_value\": 1", "\"inventory_name\": \"range\", \"initial_value\": 1", "exactly one each of clipsize, damage, zoom")]
    [InlineData("rifles", "\"blurb\": \"Bolt-action field rifle\",", "\"blurb\": \"x\", \"colour\": 3,", "rifles.json")]
    [InlineData("packs", "\"kind\": \"armour\"", "\"kind\": \"grenade\"", "exactly one each of medic, airstrike, armour")]
    [InlineData("packs", "{ \"number_of_items\": 1, \"price\": 60 }", "{ \"number_of_items\": 1, \"price\": 0 }", "price 0 must be 1")]
    [InlineData("packs", "{ \"number_of_items\": 1, \"price\": 80 }", "{ \"number_of_items\": 0, \"price\": 80 }", "number_of_items 0")]
    public void A_broken_entry_stops_the_load_naming_what_is_wrong(string file, string from, string to, string message)
    {
        string rifles = Rifles, packs = Packs;
        // Replace hands back the same text when nothing matches, so the Contains check reports a
        // stale row directly instead of as a missing exception.
        if (file == "rifles") { Assert.Contains(from, rifles); rifles = rifles.Replace(from, to); }
        else { Assert.Contains(from, packs); packs = packs.Replace(from, to); }
        var e = Assert.Throws<ContentException>(() => StoreContent.Parse(rifles, packs));
        Assert.Contains(message, e.Message);
    }
}
