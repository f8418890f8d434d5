namespace Brasshelm.Game.Promo;

/// <summary>
/// Reading the feed's text answers: the geo answer, the interstitial links, the top-new-games and
/// games lists and a game page, and the addresses made from their entries. Pure, so they can be
/// tried on any text (the fuzz target does); <see cref="Get_Data_From_Server"/> fetches the answers.
/// </summary>
internal static class FeedAnswers
{
    private static readonly char[] CommaNewline = { ',', '\n' };
    private static readonly char[] CountrySeparators = { ',', ':', '"' };

    /// <summary>A text answer's entries: split at the separators, trimmed, empty ones dropped.</summary>
    internal static string[] Pieces(string text, char[] separators) =>
        text.Split(separators, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>The geo answer's pieces; the fifth is the country's name.</summary>
    internal static string[] CountryPieces(string text) => text.Split(CountrySeparators, StringSplitOptions.RemoveEmptyEntries);

    /// <summary>The interstitial-links answer's entries.</summary>
    internal static string[] LinkPieces(string text) => Pieces(text, CommaNewline);

    /// <summary>The top-new-games answer's entries.</summary>
    internal static string[] TopGamesPieces(string text) => Pieces(text, new[] { ',' });

    /// <summary>
    /// Puts entries into <paramref name="links"/> from slot <paramref name="filled"/> + 1 on, starting at
    /// entry <paramref name="start"/> and wrapping after <paramref name="total"/>, until
    /// <paramref name="wanted"/> slots are filled or the entries run out; returns the slots now filled.
    /// </summary>
    internal static int FillInstLinks(List<string> links, string[] pieces, int start, int filled, int wanted, int total)
    {
        int i = start;
        while (filled < wanted)
        {
            if (i >= total) i = 0;
            if (i < 0 || i >= pieces.Length) break;
            filled++;
            links[filled] = pieces[i];
            i++;
        }
        return filled;
    }

    /// <summary>Puts the first <paramref name="count"/> entries into slots 1…count (slot 0 stays unused).</summary>
    internal static void FillFromOne(List<string> slots, string[] pieces, int count)
    {
        for (int i = 0; i < count && i < pieces.Length; i++) slots[i + 1] = pieces[i];
    }

    /// <summary>A games-list entry's page name (part 1) and folder (part 2).</summary>
    internal static (string Part1, string Part2) GameIdParts(string id)
    {
        var (part1, rest) = SplitAtSecondDash(id);
        return (part1, rest == null ? "" : SplitAtSecondDash(rest).Head);
    }

    /// <summary>A game page's store link (fifth entry) and name (sixth), each null when the page is too short.</summary>
    internal static (string? Link, string? Name) GamePageFields(string text)
    {
        var pieces = Pieces(text, CommaNewline);
        return (pieces.Length > 4 ? pieces[4] : null, pieces.Length > 5 ? pieces[5] : null);
    }

    /// <summary>The address of a game's page or picture under the server base (empty without one).</summary>
    internal static string GameAddress(string serverBase, string part1, string part2, string extension) =>
        serverBase.Length == 0 ? "" : serverBase + Uri.EscapeDataString(part2) + "/" + Uri.EscapeDataString(part1) + extension;

    /// <summary>The text before its second "-" (the first stays inside), and what follows that dash (null without one).</summary>
    internal static (string Head, string? Tail) SplitAtSecondDash(string s)
    {
        int first = s.IndexOf('-');
        int second = first < 0 ? -1 : s.IndexOf('-', first + 1);
        return second < 0 ? (s, null) : (s[..second], s[(second + 1)..]);
    }
}
