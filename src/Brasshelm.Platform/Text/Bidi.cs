using System.Text;

namespace Brasshelm.Platform.Text;

/// <summary>
/// Lays out one line of a right-to-left paragraph for a renderer that draws left to right: the line
/// is reversed, except that runs of left-to-right text (Latin words, numbers with their signs) keep
/// their own order, and brackets are mirrored. This covers the game's texts: Arabic sentences with
/// a few numbers or names in them; it is not the full bidirectional algorithm.
/// </summary>
public static class Bidi
{
    private enum Kind : byte { Rtl, Ltr, Number, Neutral }

    private static Kind KindOf(char c)
    {
        if (c is >= '\u0590' and <= '\u08FF' or >= '\uFB1D' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFF')
            return c is >= '\u0660' and <= '\u0669' or >= '\u06F0' and <= '\u06F9' ? Kind.Number : Kind.Rtl;
        if (char.IsDigit(c)) return Kind.Number;
        if (char.IsSurrogate(c)) return Kind.Ltr;   // kept in order, so pairs stay whole
        if (char.IsLetter(c)) return Kind.Ltr;
        return Kind.Neutral;
    }

    /// <summary>Signs that stay with a number: 1,000 · 2.5 · 50% · +10 · 3:30 · 1/2.</summary>
    private static bool Joins(char c) => c is '.' or ',' or '%' or '+' or '-' or ':' or '/' or '\u066A' or '\u066B' or '\u066C';

    public static string ToVisual(string line)
    {
        if (line.Length < 2) return Mirror(line);
        int n = line.Length;
        var kinds = new Kind[n];
        for (int i = 0; i < n; i++) kinds[i] = KindOf(line[i]);
        // signs between or after digits belong to the number; neutrals between two left-to-right
        // pieces belong to them (a Latin phrase inside Arabic keeps its spaces in place)
        for (int i = 0; i < n; i++)
        {
            if (kinds[i] != Kind.Neutral || !Joins(line[i])) continue;
            bool before = i > 0 && kinds[i - 1] == Kind.Number, after = i + 1 < n && kinds[i + 1] == Kind.Number;
            if (before || after) kinds[i] = Kind.Number;
        }
        var ltr = new bool[n];
        int lastStrong = -1;
        for (int i = 0; i < n; i++)
        {
            if (kinds[i] is Kind.Ltr or Kind.Number)
            {
                ltr[i] = true;
                if (lastStrong >= 0 && kinds[lastStrong] == Kind.Ltr && kinds[i] == Kind.Ltr)
                    for (int k = lastStrong + 1; k < i; k++) ltr[k] = true;
                lastStrong = i;
            }
            else if (kinds[i] == Kind.Rtl) lastStrong = -1;
        }
        // reverse everything, then put each left-to-right run back in its own order
        var sb = new StringBuilder(n);
        int j = n - 1;
        while (j >= 0)
        {
            if (!ltr[j]) { sb.Append(MirrorChar(line[j])); j--; continue; }
            int end = j;
            while (j >= 0 && ltr[j]) j--;
            sb.Append(line, j + 1, end - j);
        }
        return sb.ToString();
    }

    private static string Mirror(string s) => s.Length == 1 ? MirrorChar(s[0]).ToString() : s;

    private static char MirrorChar(char c) => c switch
    {
        '(' => ')', ')' => '(', '[' => ']', ']' => '[', '{' => '}', '}' => '{', '<' => '>', '>' => '<', '«' => '»', '»' => '«',
        _ => c,
    };
}
