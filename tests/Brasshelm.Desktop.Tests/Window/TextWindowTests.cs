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
        // The child is another process, so the language must be on disk before RunGame starts it.
        store.Save();
        string png = Path.Combine(_dir, $"{language}-{scene}.png");
        var args = scene == "1" ? new[] { "--level", "1" } : new[] { "--scene", scene };
        var (code, stdout, stderr) = _x.RunGame(args.Concat(new[] { "--frames", "8", "--screenshot", png, "--data-dir", data }));
        string log = stdout + stderr;
        Assert.True(code == 0, $"exit {code}\n{log}");
        Assert.DoesNotContain("no glyph for", log);
        Assert.DoesNotContain("font:", log);
        var img = PngImage.Load(png);
        // A blank picture would also leave the log free of glyph complaints, so the colour count
        // shows that something was drawn.
        Assert.True(img.DistinctColours() > 200, $"the picture is nearly one colour\n{log}");
    }

    /// <summary>
    /// The screens: the panel tour (every menu panel and page, the prompts and notices, the mission's
    /// screens, one after another) and a mission's result after the built-in player has won it.
    /// </summary>
    private static readonly (string Name, string[] Args)[] Screens =
    {
        ("tour", new[] { "--scene", "panel_tour", "--frames", "1710" }),
        ("result", new[] { "--level", "1", "--autoplay", "--seed", "1", "--seconds", "16" }),
    };

    /// <summary>What the tour must have shown at rest: each panel and page by a piece of its texts' paths.</summary>
    private static readonly string[] Toured =
    {
        "main_menu_panel/", "main_menu_panel/privacy_btn/", "setting_menu_panel/window/page_0/", "setting_menu_panel/window/page_1/", "setting_menu_panel/window/page_2/",
        "setting_menu_panel/window/page_3/", "mission_selection_panel/", "level_selection_panel/", "weapon_selection_panel/",
        "mstore/window/page_medic/", "mstore/window/page_airstrike/", "mstore/window/page_armour/", "languages_panel/",
        "rate_us_check/", "rate_us_panel/", "share_panel/", "not_enough_coins_panel/", "start_panel/", "ingame_panel/",
        "pause_panel/", "level_success_panel/", "level_fail_panel/", "rate_us_check/rate_us_check_box/", "share_us_panel/",
        "share_added_coins/", "doubled_panel/",
    };

    private sealed record Text(string Panel, string Path, string Term, Box Box, Box Extent, Box Clip, bool Scaled, string Shown);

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
        var faults = new SortedSet<string>();
        var seen = new HashSet<string>();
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
                new Dictionary<string, string> { ["BRASSHELM_LAYOUT_RECORD"] = record }, 240);
            Assert.True(code == 0 && File.Exists(record), $"{screen}: exit {code}\n{stdout}{stderr}");
            var frames = new List<List<Text>>();
            foreach (var f in File.ReadLines(record).Select(l => l.Split('\t')))
            {
                if (f[0] == "frame") frames.Add(new List<Text>());
                else if (f[0] == "fallback") faults.Add($"\"{f[1]}\" is shown in English");
                else if (f[0] == "text")
                {
                    var t = new Text(f[1], f[2], f[3], Box.Parse(f[4]), Box.Parse(f[5]), Box.Parse(f[6]), f[7] == "scaled", f[8]);
                    // a text the scroll list cuts off is judged when it is scrolled into view; one in a
                    // pop-in or on a hovered button when it is at its own size
                    if (!t.Scaled && t.Clip.Holds(t.Box, 0.5f)) frames[^1].Add(t);
                }
            }
            foreach (var texts in frames)
            {
                foreach (var t in texts) seen.Add(t.Path);
                foreach (var t in texts.Where(t => !t.Box.Holds(t.Extent, 1.5f)))
                    faults.Add($"{t.Path} \"{t.Shown}\" runs out of its box ({t.Extent.W:0} x {t.Extent.H:0} in {t.Box.W:0} x {t.Box.H:0})");
                for (int i = 0; i < texts.Count; i++)
                    for (int j = i + 1; j < texts.Count; j++)
                        if (texts[i].Panel == texts[j].Panel && texts[i].Extent.Overlaps(texts[j].Extent, 2f))
                            faults.Add($"{texts[i].Path} \"{texts[i].Shown}\" lies over {texts[j].Path} \"{texts[j].Shown}\"");
            }
        }
        var missed = Toured.Where(piece => !seen.Any(p => p.StartsWith(piece, StringComparison.Ordinal))).ToList();
        Assert.True(missed.Count == 0, "never shown at rest: " + string.Join(", ", missed));
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
