namespace Brasshelm.Game.Content;

/// <summary>The fonts that ship inside the game (see content/fonts/README.md).</summary>
public static class GameFonts
{
    public const string TextName = "fonts/DejaVuSans.ttf";
    private const int MaxBytes = 4 << 20;

    /// <summary>The text font's file, or null when it is not in the build.</summary>
    public static byte[]? Text()
    {
        using var s = typeof(GameFonts).Assembly.GetManifestResourceStream("Brasshelm.Game.content.fonts.DejaVuSans.ttf");
        if (s == null || s.Length > MaxBytes) return null;
        var data = new byte[s.Length];
        s.ReadExactly(data);
        return data;
    }
}
