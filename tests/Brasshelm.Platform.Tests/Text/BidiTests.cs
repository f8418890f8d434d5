using Brasshelm.Platform.Text;

namespace Brasshelm.Platform.Tests.Text;

public class BidiTests
{
    [Theory]
    [InlineData("\uFE8D\uFE8E", "\uFE8E\uFE8D")]                      // Arabic runs right to left
    [InlineData("ab \uFE8D", "\uFE8D ab")]                             // a Latin word keeps its order
    [InlineData("\uFE8D Brass helm \uFE8E", "\uFE8E Brass helm \uFE8D")] // a Latin phrase keeps its inner spaces
    [InlineData("\uFE8D 100%", "100% \uFE8D")]                         // a number keeps its sign
    [InlineData("\uFE8D \u0661\u0660\u0660", "\u0661\u0660\u0660 \uFE8D")] // Arabic-Indic digits read left to right too
    [InlineData("(\uFE8D)", "(\uFE8D)")]                                // brackets are mirrored
    [InlineData("x", "x")]
    [InlineData("", "")]
    public void A_right_to_left_line_is_put_in_drawing_order(string line, string visual) =>
        Assert.Equal(visual, Bidi.ToVisual(line));
}
