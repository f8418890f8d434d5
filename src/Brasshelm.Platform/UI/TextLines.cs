namespace Brasshelm.Platform.UI;

/// <summary>
/// Breaks a label's text into lines no wider than its box. A line's width is the sum of its
/// codepoints' advances plus a spacing between two codepoints, and every width grows in proportion
/// to the font size (as the renderer's font measures them), so the advances are summed once per text
/// at size 1 and every later layout of the same text, at any size and width, only searches those
/// sums: a word wider than its box is cut by a binary search, never by measuring each shorter prefix.
/// A text costs one pass over its characters, whatever its length; at most <see cref="MaxLines"/>
/// lines are kept (a box shows far fewer; the rest would only be drawn outside it).
/// </summary>
public sealed class TextLines
{
    public const int MaxLines = 200;

    private readonly Func<int, float> _unitAdvance;
    private readonly float _unitSpacing;

    // The text last summed, by reference, and its running widths at size 1: _sums[i] is the width of
    // everything before index i with a spacing after each codepoint (the half of a surrogate pair
    // adds nothing), so a span [a, b) is _sums[b] - _sums[a] less one spacing.
    private string? _text;
    private double[] _sums = Array.Empty<double>();

    /// <param name="unitAdvance">a codepoint's advance at size 1</param>
    /// <param name="unitSpacing">the spacing between two codepoints at size 1</param>
    public TextLines(Func<int, float> unitAdvance, float unitSpacing)
    {
        _unitAdvance = unitAdvance;
        _unitSpacing = unitSpacing;
    }

    /// <summary>Width of <paramref name="length"/> characters of <paramref name="text"/> from <paramref name="start"/> at <paramref name="size"/>.</summary>
    public float Width(string text, int start, int length, float size)
    {
        Sum(text);
        if (length <= 0) return 0f;
        return (float)((_sums[start + length] - _sums[start] - _unitSpacing) * size);
    }

    /// <summary>
    /// The lines of <paramref name="text"/> at <paramref name="size"/>, as (start, length) spans into
    /// it: one per paragraph ("\n" or "\r\n"), and with <paramref name="wrap"/> broken at spaces so
    /// that no line is wider than <paramref name="width"/>; a word wider than that is cut between
    /// characters (never inside a surrogate pair).
    /// </summary>
    public void Break(string text, float size, float width, bool wrap, List<(int Start, int Length)> lines)
    {
        lines.Clear();
        Sum(text);
        // widths compared at size 1
        double limit = size > 0f ? width / (double)size : double.PositiveInfinity;
        int p = 0;
        while (p <= text.Length && lines.Count < MaxLines)
        {
            int nl = text.IndexOf('\n', p);
            int end = nl < 0 ? text.Length : nl;
            int paraEnd = end > p && text[end - 1] == '\r' && nl >= 0 ? end - 1 : end;
            if (!wrap || !(limit < double.PositiveInfinity)) lines.Add((p, paraEnd - p));
            else Paragraph(text, p, paraEnd, limit, lines);
            if (nl < 0) break;
            p = nl + 1;
        }
        if (lines.Count > MaxLines) lines.RemoveRange(MaxLines, lines.Count - MaxLines);
    }

    private void Paragraph(string text, int from, int to, double limit, List<(int, int)> lines)
    {
        // The line so far is [line, pos); words are what lies between single spaces. A line that is
        // still empty takes the next word without the space before it.
        int line = from, pos = from, w = from;
        while (lines.Count < MaxLines)
        {
            int sp = text.IndexOf(' ', w, to - w);
            int wordEnd = sp < 0 ? to : sp;
            if (pos > line && Span(line, wordEnd) > limit)
            {
                lines.Add((line, pos - line));
                line = w;
            }
            else if (pos == line) line = w;
            pos = wordEnd;
            // A single word wider than the box is cut between characters.
            while (pos - line > 1 && Span(line, pos) > limit && lines.Count < MaxLines)
            {
                int cut = LongestFitting(line, pos, limit);
                // never inside a surrogate pair: before it, or after it when it alone starts the line
                if (char.IsHighSurrogate(text[cut - 1])) cut = cut - 1 > line ? cut - 1 : Math.Min(cut + 1, pos);
                lines.Add((line, cut - line));
                line = cut;
            }
            if (sp < 0) break;
            w = sp + 1;
        }
        if (lines.Count < MaxLines) lines.Add((line, pos - line));
    }

    /// <summary>
    /// The end of the longest span from <paramref name="start"/> (at least one character, at most
    /// one short of <paramref name="end"/>) no wider than <paramref name="limit"/>; one character when
    /// none fits. Widths only grow with the end, so a binary search finds it.
    /// </summary>
    private int LongestFitting(int start, int end, double limit)
    {
        int lo = start + 1, hi = end - 1;
        if (Span(start, lo) > limit) return lo;
        while (lo < hi)
        {
            int mid = lo + (hi - lo + 1) / 2;
            if (Span(start, mid) <= limit) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    private double Span(int a, int b) => b <= a ? 0 : _sums[b] - _sums[a] - _unitSpacing;

    private void Sum(string text)
    {
        if (ReferenceEquals(text, _text)) return;
        if (_sums.Length < text.Length + 1 || _sums.Length > 4 * (text.Length + 1) + 1024) _sums = new double[text.Length + 1];
        double total = 0;
        _sums[0] = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                _sums[i + 1] = total;
                total += _unitAdvance(char.ConvertToUtf32(text[i], text[i + 1])) + _unitSpacing;
                _sums[i + 2] = total;
                i++;
                continue;
            }
            total += _unitAdvance(text[i]) + _unitSpacing;
            _sums[i + 1] = total;
        }
        _text = text;
    }
}
