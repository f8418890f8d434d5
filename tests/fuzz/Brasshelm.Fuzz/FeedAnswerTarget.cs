using Brasshelm.Game.Promo;
using Brasshelm.Platform.UI;
using Brasshelm.Platform.Web;

namespace Brasshelm.Fuzz;

/// <summary>
/// The text answers of the cross-promotion feed and the country look-up. The input is one answer
/// body; it goes through the same UTF-8 check as a real answer, then through every reader of the
/// feed's answers as the feed uses them: the geo answer, the interstitial links from each start
/// entry, the top-new-games and games lists, each games-list entry split into its parts and made
/// into addresses, and a game page. What a house ad would show (the game's name, the country) and
/// the whole answer are then laid out as a label lays its text out, at a banner's and a card's
/// widths, so a layout that grows faster than its text shows as a hang.
/// </summary>
public sealed class FeedAnswerTarget : IFuzzTarget
{
    private const int InstWanted = 4, InstTotal = 8, NativeTotal = 5;
    private const string Server = "https://feed.example/";

    public string Assembly => "Brasshelm.Game.dll";

    public void Run(ReadOnlySpan<byte> input)
    {
        var answer = new WebRequest(Server + "answer") { Data = input.ToArray() };
        if (!answer.TryGetText(out string text, out _)) return;

        var country = FeedAnswers.CountryPieces(text);
        if (country.Length >= 5 && country[4].Length == 0) throw new InvalidOperationException("an empty country was read");
        string? name = FeedAnswers.Country(country);
        if (name != null) Shown(name, FeedAnswers.MaxCountryLength);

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
            // an address made from feed text stays on the feed's server (an entry read as empty makes none: nothing is asked)
            if (id.Length == 0 && address.Length == 0) continue;
            if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Host != "feed.example")
                throw new InvalidOperationException($"entry \"{id}\" made the address \"{address}\"");
        }

        var (link, gameName) = FeedAnswers.GamePageFields(text);
        if (link != null && link.Length > FeedAnswers.MaxLinkLength) throw new InvalidOperationException($"a link of {link.Length} characters was kept");
        if (gameName != null) Shown(gameName, FeedAnswers.MaxNameLength);
        foreach (string piece in links)
            if (piece.Length > FeedAnswers.MaxLinkLength) throw new InvalidOperationException($"an entry of {piece.Length} characters was kept");
        LayOut(text);
    }

    /// <summary>A text a house ad shows: bounded, without control characters, and laid out.</summary>
    private static void Shown(string shown, int max)
    {
        if (shown.Length > max) throw new InvalidOperationException($"a text of {shown.Length} characters was kept (at most {max})");
        foreach (char c in shown)
            if (char.IsControl(c)) throw new InvalidOperationException($"a control character U+{(int)c:X4} was kept");
        LayOut(shown);
    }

    // Widths that vary by character, as a font's do.
    private static readonly TextLines Lines = new(cp => 0.3f + cp % 7 * 0.1f, 0.1f);
    private static readonly List<(int Start, int Length)> Spans = new();

    private static void LayOut(string shown)
    {
        foreach (var (size, width) in new[] { (28f, 420f), (22f, 204f), (36f, 60f) })
        {
            Lines.Break(shown, size, width, true, Spans);
            if (Spans.Count is 0 or > TextLines.MaxLines) throw new InvalidOperationException($"{Spans.Count} lines");
            foreach (var (start, length) in Spans)
            {
                if (start < 0 || length < 0 || start + length > shown.Length) throw new InvalidOperationException($"line ({start}, {length}) outside a text of {shown.Length}");
                // only a line of one character (or one surrogate pair) may be wider than the box
                if (length > 2 && Lines.Width(shown, start, length, size) > width + 0.01f)
                    throw new InvalidOperationException($"line ({start}, {length}) is wider than {width}");
            }
        }
    }

    private static List<string> Blank(int n) => Enumerable.Repeat("", n).ToList();
}
