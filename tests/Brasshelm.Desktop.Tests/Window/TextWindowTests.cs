using Brasshelm.Platform.Settings;

namespace Brasshelm.Desktop.Tests;

/// <summary>Screens drawn in Arabic and Russian with the game's own font: every character has its glyph.</summary>
// windows
[Trait("Speed", "Slow")]
public sealed class TextWindowTests : IClassFixture<VirtualDisplay>, IDisposable
{
    private readonly VirtualDisplay _x;
    private readonly string _dir = Directory.CreateTempSubdirectory("brasshelm-text-").FullName;

    public TextWindowTests(VirtualDisplay x) { _x = x; }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [SkippableTheory]
    // the language panel names every language in itself (Latin, Cyrillic and Arabic on one screen)
    [InlineData("ar", "language_panel")]
    [InlineData("ar", "settings_panel")]
    [InlineData("ru", "settings_panel")]
    [InlineData("ar", "1")]
    [InlineData("ru", "1")]
    public void A_screen_in_another_script_draws_every_character_with_the_shipped_font(string language, string scene)
    {
        Skip.If(_x.Unavailable != null, _x.Unavailable);
        string data = Path.Combine(_dir, $"{language}-{scene}");
        var store = SettingsStore.Open(data);
        store.SetString("interface_language", language);
        store.Save();
        string png = Path.Combine(_dir, $"{language}-{scene}.png");
        var args = scene == "1" ? new[] { "--level", "1" } : new[] { "--scene", scene };
        var (code, stdout, stderr) = _x.RunGame(args.Concat(new[] { "--frames", "8", "--screenshot", png, "--data-dir", data }));
        string log = stdout + stderr;
        Assert.True(code == 0, $"exit {code}\n{log}");
        Assert.DoesNotContain("no glyph for", log);
        Assert.DoesNotContain("font:", log);
        var img = PngImage.Load(png);
        Assert.True(img.DistinctColours() > 200, $"the picture is nearly one colour\n{log}");
    }
}
