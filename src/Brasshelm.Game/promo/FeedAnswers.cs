namespace Brasshelm.Game.Promo;

/// <summary>
/// Reading the feed's text answers: the geo answer, the interstitial links, the top-new-games and
/// games lists and a game page, and the addresses made from their entries. Pure, so they can be
/// tried on any text (the fuzz target does); <see cref="Get_Data_From_Server"/> fetches the answers.
/// Every piece kept is bounded here, whatever the answer: an entry or link longer than
/// <see cref="MaxLinkLength"/> is read as empty (cut, it would lead elsewhere); a name or a country
/// loses its control characters and is cut to <see cref="MaxNameLength"/> or
/// <see cref="MaxCountryLength"/>.
/// </summary>
internal static class FeedAnswers
{
    /// <summary>Longest list entry or store link kept (the longest link a link opener takes).</summary>
    internal const int MaxLinkLength = Platform.Input.DeviceServices.MaxUrlLength;
    /// <summary>Longest game name kept: a name line on a house ad shows some 30 characters.</summary>
    internal const int MaxNameLength = 60;
    /// <summary>Longest country kept: the bound the stored value is read back with.</summary>
    internal const int MaxCountryLength = Stored.StoredRanges.MaxCountryChars;

    private static readonly char[] CommaNewline = { ',', '\n' };
    private static readonly char[] CountrySeparators = { ',', ':', '"' };

    /// <summary>A text answer's entries: split at the separators, trimmed, empty ones dropped, overlong ones read as empty.</summary>
    internal static string[] Pieces(string text, char[] separators)
    {
        var pieces = RawPieces(text, separators);
        for (int i = 0; i < pieces.Length; i++) pieces[i] = Link(pieces[i]);
        return pieces;
    }

    private static string[] RawPieces(string text, char[] separators) =>
        text.Split(separators, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>A list entry or link as kept: empty when longer than <see cref="MaxLinkLength"/>.</summary>
    private static string Link(string piece) => piece.Length > MaxLinkLength ? "" : piece;

    /// <summary>The geo answer's pieces; the fifth is the country's name.</summary>
    internal static string[] CountryPieces(string text) => text.Split(CountrySeparators, StringSplitOptions.RemoveEmptyEntries);

    /// <summary>The country's name from the geo answer's pieces, cleaned and bounded; null with fewer than five pieces.</summary>
    internal static string? Country(string[] pieces) => pieces.Length < 5 ? null : Clean(pieces[4], MaxCountryLength);

    /// <summary>The interstitial-links answer's entries.</summary>
    internal static string[] LinkPieces(string text) => Pieces(text, CommaNewline);

    /// <summary>The top-new-games answer's entries.</summary>
    internal static string[] TopGamesPieces(string text) => Pieces(text, new[] { ',' });

    /// <summary>
    /// A text to show from the feed: control characters (an escape, a bell, a line break) dropped,
    /// with the terminal sequence an escape starts (a colour "ESC [ 31 m", a title "ESC ] … BEL"),
    /// cut to <paramref name="max"/> characters (never inside a surrogate pair) and trimmed.
    /// </summary>
    internal static string Clean(string piece, int max)
    {
        var sb = new System.Text.StringBuilder(Math.Min(piece.Length, max));
        for (int i = 0; i < piece.Length && sb.Length < max; i++)
        {
            char c = piece[i];
            if (c == '\u001b') { i = EscapeEnd(piece, i); continue; }
            if (char.IsControl(c)) continue;
            sb.Append(c);
        }
        if (sb.Length > 0 && char.IsHighSurrogate(sb[^1])) sb.Length--;
        return sb.ToString().Trim();
    }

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

    /// <summary>The last index of the sequence the escape at <paramref name="at"/> starts (the escape itself when it starts none).</summary>
    private static int EscapeEnd(string s, int at)
    {
        if (at + 1 >= s.Length) return at;
        int i = at + 2;
        switch (s[at + 1])
        {
            case '[':
                // parameters and intermediates up to a final character from '@' to '~'
                while (i < s.Length && s[i] is >= ' ' and <= '?') i++;
                return i < s.Length && s[i] is >= '@' and <= '~' ? i : i - 1;
            case ']':
                // up to a bell or a string terminator (ESC \)
                while (i < s.Length && s[i] != '\u0007' && !(s[i] == '\u001b' && i + 1 < s.Length && s[i + 1] == '\\')) i++;
                return i < s.Length && s[i] == '\u001b' ? i + 1 : Math.Min(i, s.Length - 1);
            default:
                return at;
        }
    }

    /// <summary>A games-list entry's page name (part 1) and folder (part 2).</summary>
    internal static (string Part1, string Part2) GameIdParts(string id)
    {
        var (part1, rest) = SplitAtSecondDash(id);
        return (part1, rest == null ? "" : SplitAtSecondDash(rest).Head);
    }

    /// <summary>A game page's store link (fifth entry) and name (sixth, cleaned), each null when the page is too short.</summary>
    internal static (string? Link, string? Name) GamePageFields(string text)
    {
        var pieces = RawPieces(text, CommaNewline);
        return (pieces.Length > 4 ? Link(pieces[4]) : null, pieces.Length > 5 ? Clean(pieces[5], MaxNameLength) : null);
    }

    /// <summary>The address of a game's page or picture under the server base (empty without one, or for an empty entry).</summary>
    internal static string GameAddress(string serverBase, string part1, string part2, string extension) =>
        serverBase.Length == 0 || part1.Length == 0 ? "" : serverBase + Uri.EscapeDataString(part2) + "/" + Uri.EscapeDataString(part1) + extension;

    /// <summary>The text before its second "-" (the first stays inside), and what follows that dash (null without one).</summary>
    internal static (string Head, string? Tail) SplitAtSecondDash(string s)
    {
        int first = s.IndexOf('-');
        int second = first < 0 ? -1 : s.IndexOf('-', first + 1);
        return second < 0 ? (s, null) : (s[..second], s[(second + 1)..]);
    }
}
