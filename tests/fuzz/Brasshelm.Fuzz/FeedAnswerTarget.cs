using Brasshelm.Game.Promo;
using Brasshelm.Platform.Web;

namespace Brasshelm.Fuzz;

/// <summary>
/// The text answers of the cross-promotion feed and the country look-up. The input is one answer
/// body; it goes through the same UTF-8 check as a real answer, then through every reader of the
/// feed's answers as the feed uses them: the geo answer, the interstitial links from each start
/// entry, the top-new-games and games lists, each games-list entry split into its parts and made
/// into addresses, and a game page.
/// </summary>
public sealed class FeedAnswerTarget : IFuzzTarget
{
    private const int InstWanted = 4, InstTotal = 8, NativeTotal = 5;
    private const string Server = "https://feed.example/";

    public string Assembly => "Brasshelm.Game.dll";

    public void Run(ReadOnlySpan<byte> input)
    {
        var answer = new WebRequest(Server + "answer") { Data = input.ToArray() };
        if (!answer.TryGetText(out string text)) return;

        var country = FeedAnswers.CountryPieces(text);
        if (country.Length >= 5 && country[4].Length == 0) throw new InvalidOperationException("an empty country was read");

        var links = FeedAnswers.LinkPieces(text);
        for (int start = 0; start < InstTotal; start++)
        {
            var slots = Blank(InstWanted + 1);
            int filled = FeedAnswers.FillInstLinks(slots, links, start, 0, InstWanted, InstTotal);
            if (filled < 0 || filled > InstWanted || slots.Count != InstWanted + 1)
                throw new InvalidOperationException($"{filled} interstitial links filled from entry {start}");
        }

        var top = Blank(InstTotal + 1);
        FeedAnswers.FillFromOne(top, FeedAnswers.TopGamesPieces(text), InstTotal);
        var ids = Blank(NativeTotal + 1);
        FeedAnswers.FillFromOne(ids, links, NativeTotal);
        if (top.Count != InstTotal + 1 || ids.Count != NativeTotal + 1) throw new InvalidOperationException("a list changed its length");

        foreach (string id in links)
        {
            var (part1, part2) = FeedAnswers.GameIdParts(id);
            string address = FeedAnswers.GameAddress(Server, part1, part2, ".jpg");
            // an address made from feed text stays on the feed's server
            if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Host != "feed.example")
                throw new InvalidOperationException($"entry \"{id}\" made the address \"{address}\"");
        }

        _ = FeedAnswers.GamePageFields(text);
    }

    private static List<string> Blank(int n) => Enumerable.Repeat("", n).ToList();
}
