using System.Globalization;
using Brasshelm.Platform.Settings;

namespace Brasshelm.Desktop.Tests;

/// <summary>
/// Screens drawn in Arabic, Russian and German with the game's own font: every character has its
/// glyph, and every panel, judged from the texts as the renderer laid them out on the last frame (the
/// layout record, not the pixels), keeps each text in its box and apart from the others, with no term
/// fallen back to English.
/// </summary>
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

    /// <summary>The screens: each menu panel as --panel opens it, a mission's start panel, and its result after the built-in player has won it.</summary>
    private static readonly (string Name, string[] Args)[] Screens =
    {
        ("main", new[] { "--panel", "main", "--seconds", "3" }),
        ("settings", new[] { "--panel", "settings", "--seconds", "3" }),
        ("missions", new[] { "--panel", "missions", "--seconds", "3" }),
        ("levels", new[] { "--panel", "levels", "--seconds", "3" }),
        ("weapons", new[] { "--panel", "weapons", "--seconds", "3" }),
        ("store", new[] { "--panel", "store", "--seconds", "3" }),
        ("languages", new[] { "--panel", "languages", "--seconds", "3" }),
        ("start", new[] { "--level", "1", "--frames", "30" }),
        ("result", new[] { "--level", "1", "--autoplay", "--seed", "1", "--seconds", "16" }),
    };

    private sealed record Text(string Panel, string Path, string Term, Box Box, Box Extent, Box Clip, string Shown);

    private readonly record struct Box(float X, float Y, float W, float H)
    {
        public float Right => X + W;
        public float Bottom => Y + H;
        public static Box Parse(string s)
        {
            var v = s.Split(',').Select(f => float.Parse(f, CultureInfo.InvariantCulture)).ToArray();
            return new Box(v[0], v[1], v[2], v[3]);
        }
        public bool Holds(Box b, float slack) => b.X >= X - slack && b.Right <= Right + slack && b.Y >= Y - slack && b.Bottom <= Bottom + slack;
        public bool Overlaps(Box b, float slack) =>
            MathF.Min(Right, b.Right) - MathF.Max(X, b.X) > slack && MathF.Min(Bottom, b.Bottom) - MathF.Max(Y, b.Y) > slack;
    }

    [SkippableTheory]
    [InlineData("ar")]
    [InlineData("ru")]
    [InlineData("de")]
    public void Every_panel_keeps_its_texts_in_their_boxes_apart_and_translated(string language)
    {
        Skip.If(_x.Unavailable != null, _x.Unavailable);
        var faults = new List<string>();
        foreach (var (screen, args) in Screens)
        {
            string data = Path.Combine(_dir, $"{language}-{screen}");
            var store = SettingsStore.Open(data);
            store.SetString("interface_language", language);
            store.SetInt("language_selected", 1);
            store.SetInt("controls_card_seen", 1);
            // a dozen levels open, so the level buttons and the mission's progress show figures
            store.SetInt("levels_unlocked", 12);
            store.Save();
            string record = Path.Combine(_dir, $"{language}-{screen}.tsv");
            var (code, stdout, stderr) = _x.RunGame(args.Concat(new[] { "--data-dir", data }),
                new Dictionary<string, string> { ["BRASSHELM_LAYOUT_RECORD"] = record });
            Assert.True(code == 0 && File.Exists(record), $"{screen}: exit {code}\n{stdout}{stderr}");
            var lines = File.ReadAllLines(record).Select(l => l.Split('\t')).ToList();
            var texts = lines.Where(f => f[0] == "text")
                .Select(f => new Text(f[1], f[2], f[3], Box.Parse(f[4]), Box.Parse(f[5]), Box.Parse(f[6]), f[7]))
                // a text the scroll list cuts off is judged when it is scrolled into view
                .Where(t => t.Clip.Holds(t.Box, 0.5f))
                .ToList();
            Assert.True(texts.Count > 1, $"{screen}: only {texts.Count} texts drawn");
            foreach (var f in lines.Where(f => f[0] == "fallback")) faults.Add($"{screen}: \"{f[1]}\" is shown in English");
            foreach (var t in texts.Where(t => !t.Box.Holds(t.Extent, 1.5f)))
                faults.Add($"{screen}: {t.Path} \"{t.Shown}\" runs out of its box ({t.Extent} in {t.Box})");
            for (int i = 0; i < texts.Count; i++)
                for (int j = i + 1; j < texts.Count; j++)
                    if (texts[i].Panel == texts[j].Panel && texts[i].Extent.Overlaps(texts[j].Extent, 2f))
                        faults.Add($"{screen}: {texts[i].Path} \"{texts[i].Shown}\" lies over {texts[j].Path} \"{texts[j].Shown}\"");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
