using Brasshelm.Platform.UI;

namespace Brasshelm.Platform.Tests.UI;

public class TextLinesTests
{
    /// <summary>Every codepoint one unit wide at size 1 and no spacing, counting the advances asked for.</summary>
    private sealed class Mono
    {
        public int Asked;
        public TextLines Lines(float spacing = 0f) => new(_ => { Asked++; return 1f; }, spacing);
    }

    private static string[] Break(string text, float width, bool wrap = true)
    {
        var lines = new List<(int Start, int Length)>();
        new Mono().Lines().Break(text, 1f, width, wrap, lines);
        return lines.Select(l => text.Substring(l.Start, l.Length)).ToArray();
    }

    public static TheoryData<string, float, string[]> Cases => new()
    {
        { "one two three", 100, new[] { "one two three" } },
        { "one two three", 7, new[] { "one two", "three" } },
        // a word wider than the box is cut at the box
        { "abcdefghij", 4, new[] { "abcd", "efgh", "ij" } },
        { "ab abcdefgh", 4, new[] { "ab", "abcd", "efgh" } },
        // paragraphs, "\r\n" as well, and an empty one at the end
        { "a\r\nb\n", 10, new[] { "a", "b", "" } },
        // a line exactly as wide as the box
        { "abcd efgh", 4, new[] { "abcd", "efgh" } },
        // the leading spaces of a line are dropped, those inside kept
        { "  ab  cd", 10, new[] { "ab  cd" } },
        // never inside a surrogate pair
        { "a\U0001F600\U0001F600", 2, new[] { "a\U0001F600", "\U0001F600" } },
        { "\U0001F600\U0001F600\U0001F600", 1, new[] { "\U0001F600", "\U0001F600", "\U0001F600" } },
        // a pair wider than the box is a line of its own
        { "\U0001F600abc", 0.5f, new[] { "\U0001F600", "a", "b", "c" } },
        { "", 10, new[] { "" } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Lines_break_at_spaces_and_long_words_at_the_box(string text, float width, string[] expected) =>
        Assert.Equal(expected, Break(text, width));

    [Fact]
    public void Without_wrapping_each_paragraph_is_one_line_and_widths_grow_with_the_size()
    {
        Assert.Equal(new[] { "one two three", "four" }, Break("one two three\nfour", 3, wrap: false));
        var lines = new Mono().Lines(spacing: 0.5f);
        Assert.Equal(0f, lines.Width("abc", 0, 0, 10f));
        Assert.Equal((3 + 2 * 0.5f) * 10f, lines.Width("abc", 0, 3, 10f), 3);
    }

    [Fact]
    public void A_200_KB_word_costs_one_pass_over_its_characters_at_every_size_and_keeps_a_bounded_number_of_lines()
    {
        string word = new('x', 200 * 1024);
        var mono = new Mono();
        var breaker = mono.Lines(spacing: 0.1f);
        var lines = new List<(int Start, int Length)>();
        // a label's fitting tries up to twenty sizes
        for (float size = 28f; size > 10f; size *= 0.92f)
        {
            breaker.Break(word, size, 420f, true, lines);
            Assert.Equal(TextLines.MaxLines, lines.Count);
            Assert.All(lines, l => Assert.True(breaker.Width(word, l.Start, l.Length, size) <= 420f));
        }
        Assert.Equal(word.Length, mono.Asked);
    }
}
