using System.Globalization;

namespace Brasshelm.SettingsWriterChild;

/// <summary>What every key holds in generation <c>gen</c>; shared with the test that checks the files.</summary>
public static class WriterChildLayout
{
    public const int Keys = 40;

    public static int IntFor(int gen, int i) => unchecked(-gen * 7919 + i);

    public static float FloatFor(int gen, int i) => gen / 3f + i;

    // About 40 KB per save in all, so a kill often lands in the middle of a write.
    public static string TextFor(int gen, int i) =>
        string.Create(CultureInfo.InvariantCulture, $"g{gen}-k{i}-ünï-") + new string((char)('a' + gen % 26), 1000);
}
