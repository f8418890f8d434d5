using System.Text;

namespace Brasshelm.Platform.Text;

/// <summary>
/// Turns Arabic text into the joined letter forms a plain glyph-by-glyph renderer can draw: each
/// letter becomes its isolated, final, initial or medial presentation form by its neighbours, and
/// lam followed by an alef becomes one lam-alef ligature. The result stays in reading (logical)
/// order; <see cref="Bidi.ToVisual"/> lays it out right to left. Vowel marks are dropped by default
/// (they would stack badly without a real shaper). Western digits stay as they are, so a translated
/// text shows the same digits as the numbers drawn beside it (prices, counts, levels).
/// </summary>
public static class ArabicShaper
{
    private enum Joining : byte { None, Right, Dual, Transparent }

    /// <summary>For the letters U+0621..U+064A: the isolated form and whether the letter joins both ways (4 forms) or only to the right (2).</summary>
    private static readonly (ushort Isolated, Joining Type)[] Letters = Build();

    private static (ushort, Joining)[] Build()
    {
        var t = new (ushort, Joining)[0x064A - 0x0621 + 1];
        void Set(int letter, int isolated, Joining j) => t[letter - 0x0621] = ((ushort)isolated, j);
        Set(0x0621, 0xFE80, Joining.None);
        Set(0x0622, 0xFE81, Joining.Right);
        Set(0x0623, 0xFE83, Joining.Right);
        Set(0x0624, 0xFE85, Joining.Right);
        Set(0x0625, 0xFE87, Joining.Right);
        Set(0x0626, 0xFE89, Joining.Dual);
        Set(0x0627, 0xFE8D, Joining.Right);
        Set(0x0628, 0xFE8F, Joining.Dual);
        Set(0x0629, 0xFE93, Joining.Right);
        int at = 0xFE95;
        for (int c = 0x062A; c <= 0x062E; c++, at += 4) Set(c, at, Joining.Dual);      // teh .. khah
        Set(0x062F, 0xFEA9, Joining.Right);
        Set(0x0630, 0xFEAB, Joining.Right);
        Set(0x0631, 0xFEAD, Joining.Right);
        Set(0x0632, 0xFEAF, Joining.Right);
        at = 0xFEB1;
        for (int c = 0x0633; c <= 0x063A; c++, at += 4) Set(c, at, Joining.Dual);      // seen .. ghain
        at = 0xFED1;
        for (int c = 0x0641; c <= 0x0647; c++, at += 4) Set(c, at, Joining.Dual);      // feh .. heh
        Set(0x0648, 0xFEED, Joining.Right);
        Set(0x0649, 0xFEEF, Joining.Right);
        Set(0x064A, 0xFEF1, Joining.Dual);
        return t;
    }

    private static Joining TypeOf(char c)
    {
        if (c is >= '\u0621' and <= '\u064A') return c is >= '\u063B' and <= '\u0640' ? (c == '\u0640' ? Joining.Dual : Joining.None) : Letters[c - 0x0621].Type;
        if (IsMark(c)) return Joining.Transparent;
        if (c is >= '\uFEF5' and <= '\uFEFC') return Joining.Right;   // a ligature made in the first pass
        return Joining.None;
    }

    private static bool IsMark(char c) => c is >= '\u064B' and <= '\u065F' or '\u0670';

    private static bool IsArabic(char c) => c is >= '\u0600' and <= '\u06FF' or >= '\uFB50' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFF';

    /// <summary>Whether the text holds any Arabic letter.</summary>
    public static bool HasArabic(string s)
    {
        foreach (char c in s) if (IsArabic(c)) return true;
        return false;
    }

    public static string Shape(string text, bool keepMarks = false)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        // first pass: marks and lam-alef
        var chars = new List<char>(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (IsMark(c) && !keepMarks) continue;
            if (c == '\u0644')
            {
                int j = i + 1;
                while (j < text.Length && IsMark(text[j])) j++;
                char lig = j < text.Length ? text[j] switch
                {
                    '\u0622' => '\uFEF5',
                    '\u0623' => '\uFEF7',
                    '\u0625' => '\uFEF9',
                    '\u0627' => '\uFEFB',
                    _ => '\0',
                } : '\0';
                if (lig != '\0')
                {
                    chars.Add(lig);
                    if (keepMarks) for (int k = i + 1; k < j; k++) chars.Add(text[k]);
                    i = j;
                    continue;
                }
            }
            chars.Add(c);
        }

        // second pass: each letter's form by whether it joins the letters before and after it
        var sb = new StringBuilder(chars.Count);
        for (int i = 0; i < chars.Count; i++)
        {
            char c = chars[i];
            var type = TypeOf(c);
            if (type is Joining.None or Joining.Transparent) { sb.Append(c); continue; }
            bool joinsBefore = Neighbour(chars, i, -1) is Joining.Dual;
            bool joinsAfter = type == Joining.Dual && Neighbour(chars, i, +1) is Joining.Dual or Joining.Right;
            if (c == '\u0640') { sb.Append(c); continue; }
            if (c is >= '\uFEF5' and <= '\uFEFC')
            {
                // ligatures come isolated (odd) or final (even)
                sb.Append(joinsBefore ? (char)(c + 1) : c);
                continue;
            }
            int iso = Letters[c - 0x0621].Isolated;
            int form = type == Joining.Right
                ? (joinsBefore ? 1 : 0)
                : joinsBefore && joinsAfter ? 3 : joinsBefore ? 1 : joinsAfter ? 2 : 0;
            sb.Append((char)(iso + form));
        }
        return sb.ToString();
    }

    /// <summary>The joining type of the nearest letter before (-1) or after (+1), passing over vowel marks.</summary>
    private static Joining Neighbour(List<char> chars, int i, int step)
    {
        for (int j = i + step; j >= 0 && j < chars.Count; j += step)
        {
            var t = TypeOf(chars[j]);
            if (t != Joining.Transparent) return t;
        }
        return Joining.None;
    }
}
