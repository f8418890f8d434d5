using Brasshelm.Platform.Text;

namespace Brasshelm.Platform.Tests.Text;

public class ArabicShaperTests
{
    [Theory]
    // كتب: kaf initial, teh medial, beh final
    [InlineData("كتب", "\uFEDB\uFE98\uFE90")]
    // سلام: seen initial, lam-alef final, meem isolated (the ligature does not join to its left)
    [InlineData("سلام", "\uFEB3\uFEFC\uFEE1")]
    // لا: the lam-alef ligature, isolated; after a joining letter it takes its final form
    [InlineData("لا", "\uFEFB")]
    [InlineData("فلا", "\uFED3\uFEFC")]
    // لأ and لإ and لآ
    [InlineData("لأ", "\uFEF7")]
    [InlineData("لإ", "\uFEF9")]
    [InlineData("لآ", "\uFEF5")]
    // right-joining letters do not join to their left: دار is three isolated letters, باب joins only beh-alef
    [InlineData("دار", "\uFEA9\uFE8D\uFEAD")]
    [InlineData("باب", "\uFE91\uFE8E\uFE8F")]
    // vowel marks are dropped and letters join across them: بَيت
    [InlineData("بَيت", "\uFE91\uFEF4\uFE96")]
    // Western digits stay as the numbers drawn beside the text show them, everything else stays
    [InlineData("Level 12!", "Level 12!")]
    [InlineData("", "")]
    public void Letters_take_their_joined_forms(string text, string shaped) =>
        Assert.Equal(shaped, ArabicShaper.Shape(text));

    [Fact]
    public void Words_are_shaped_on_their_own()
    {
        // "بين بين": each word starts initial and ends final
        Assert.Equal("\uFE91\uFEF4\uFEE6 \uFE91\uFEF4\uFEE6", ArabicShaper.Shape("بين بين"));
    }
}
