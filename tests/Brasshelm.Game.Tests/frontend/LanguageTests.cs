/*
 * Checks translated text on its way from the language files to the labels, and the mirrored layout
 * of the Arabic menu. TermsOfScenes loads scenes and gathers the terms and English texts in use;
 * one test asks it for labels without a term, another compares its result with the loaded language
 * files. The Localizer holds the chosen language, and Language_Changer_Manager answers look-ups in
 * the game's own table, which File and Manager let a test fill by hand. The choice is kept in the
 * settings, so tests of start-up write it there before the scene opens.
 */
using System.Linq;
using System.Text;
using System.Text.RegularExpressions;
using Brasshelm.Game.Audio;
using Brasshelm.Game.Content;
using Brasshelm.Game.Frontend;
using Brasshelm.Game.Mission;
using Brasshelm.Game.Mission.Tutorial;
using Brasshelm.Game.Scenes;
using Brasshelm.Game.Scenes.Hud;
using Brasshelm.Game.Scenes.Menu;
using Brasshelm.Game.Stored;
using Brasshelm.Platform;
using Brasshelm.Platform.Text;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Tests.Frontend;

public class LanguageTests
{
    /// <summary>
    /// Select reports whether it took the code, so a language that cannot be used fails here
    /// instead of leaving the test to run in another one. With null the start-up choice stands.
    /// </summary>
    private static Engine Game(string? language = null, bool dev = false)
    {
        var e = new GameScene(new GameOptions { Dev = dev }).E;
        if (language != null) Assert.True(Localizer.Of(e).Select(language));
        return e;
    }

    /// <summary>Terms drawn by code rather than sitting on a label of a built scene (values of settings, messages, formats).</summary>
    private static readonly string[] CodeTerms =
    {
        "DONE", "Common/On", "Common/Off", "Settings/FrameCapNone", "Settings/RenderScaleAuto", "Settings/MouseLook", "Settings/TouchStyle",
        "Settings/PressKey", "Settings/KeyTaken", "Settings/KeyReserved", "Settings/ScopeByFov", "Settings/ScopeSame", "Startup/NextLevel",
        "RATE US", "MORE GAMES", controls_card.MouseTerm, controls_card.TouchTerm,
    };

    /// <summary>Every term in use, and the English text each label of a built scene was made with.</summary>
    private static SortedSet<string> TermsOfScenes(Dictionary<string, string> englishOfLabels, List<string>? untermed = null)
    {
        var terms = new SortedSet<string>(CodeTerms, StringComparer.Ordinal);
        var content = MissionContent.Load();
        foreach (var env in content.Environments) terms.Add("Environments/" + env.Data.Name);
        // Tip terms are made from the index, so a tip added to the content needs an entry in each
        // language file.
        for (int i = 0; i < content.Tips.Count; i++) terms.Add(LoadingPanel.TipTerm(i));
        foreach (var a in KeyBindings.Actions) terms.Add(KeyBindings.Term(a));
        // the radio lines' captions, shown when a line is spoken
        foreach (var line in VoiceClips.All.Values)
        {
            if (line.Caption == null) continue;
            terms.Add(line.Term);
            // TryAdd keeps the first English text met for a term; a later label with the same term
            // does not replace it.
            englishOfLabels.TryAdd(line.Term, line.Caption);
        }
        string[] scenes = { StartupScene.Name, "main_menu", MissionScene.Name, Brasshelm.Game.Scenes.Range.RangeScene.Name, PanelPreviewScene.Settings, PanelPreviewScene.Languages };
        foreach (string scene in scenes)
        {
            using var e = Game();
            // A scene the engine does not know is passed over. The floor on the number of terms in
            // the language file test catches a set that shrank too far.
            if (!e.Scenes.Has(scene)) continue;
            // The level number is static and could hold a value from an earlier test, so it is set
            // before the scene is built.
            GameManager.level_no = 1;
            e.Scenes.LoadSceneNow(scene);
            e.Frames(2);
            // Hidden panels count too, since a player reads their labels once they open.
            foreach (var t in e.FindScripts<UiText>(includeInactive: true))
            {
                // A label filled from a format has no term of its own; the FormattedText beside it
                // holds the format's term and English pattern. This check comes before the plain
                // null check, or such labels would be reported as having no term.
                if (t.Term == null && t.Obj.GetScript<FormattedText>() is { } f)
                {
                    terms.Add(f.Term);
                    englishOfLabels.TryAdd(f.Term, f.English);
                    continue;
                }
                if (t.Term == null)
                {
                    // the language panel names each language in itself
                    if (IsWords(t.Text) && !Regex.IsMatch(t.Obj.Name, "^lang_[a-z]+_label$")) untermed?.Add($"{scene}: {t.Obj.Name} \"{t.Text}\"");
                    continue;
                }
                terms.Add(t.Term);
                // The label's Text may already be a translation, so the English it was made with
                // is asked of the Localizer.
                englishOfLabels.TryAdd(t.Term, Localizer.Of(e).EnglishOf(t));
            }
        }
        return terms;
    }

    /// <summary>
    /// Text a player reads as words: it has letters and is not a number with a unit, a key's name, a
    /// level label or a name that stays as it is in every language.
    /// </summary>
    private static bool IsWords(string text)
    {
        string s = text.Trim();
        // Pure figures such as "12 / 30" end here. The pattern below handles texts with letters:
        // "L-Shift" fits as a capital, a hyphen and letters, "60 FPS" as figures and a unit.
        if (!s.Any(char.IsLetter)) return false;
        if (UntranslatedWords.Contains(s)) return false;
        // key names on buttons ("Q", "F12", "L-Shift") and figures with a unit ("x4", "60 FPS", "12 ms")
        return !Regex.IsMatch(s, @"^(\[?[A-Z][A-Za-z]?-?[A-Za-z]*\d*\]?|x?[\d.,:/+%\- ]+\s?(x|FPS|ms|fps|%)?|[\d.,:/+%\- ]*x[\d.,]+)$");
    }

    /// <summary>Names shown as they are in every language: the game's own name and each language's own name.</summary>
    private static readonly HashSet<string> UntranslatedWords = new(StringComparer.Ordinal)
    {
        "BRASSHELM", "Brasshelm", "English", "Español", "Português", "Français", "Deutsch", "Русский", "Türkçe",
    };

    [Fact]
    public void A_level_played_in_arabic_keeps_the_log_to_a_few_lines()
    {
        using var scene = new GameScene(GameScene.Level(1, autoplay: true), a => a.Settings.SetString(StoredKeys.interface_language, "ar"));
        // Capturing starts ahead of Open, so lines logged while the level loads count towards the
        // limit.
        using var log = new LogCapture();
        scene.Open();
        Assert.Equal("ar", Localizer.Of(scene.E).Current!.Code);
        scene.UntilGameTime(() => InGameGUI.Mode == MissionMode.Result, 60f);
        scene.E.Seconds(3f);
        // Each line counts its length plus one for the line break: ten lines of 80 characters come
        // to 810 against the limit of 4096.
        int bytes = log.Lines.Sum(l => l.Line.Length + 1);
        Assert.True(bytes < 4096, $"{log.Lines.Count} lines, {bytes} bytes: {string.Join(" | ", log.Lines.Take(12).Select(l => l.Line))}");
    }

    /// <summary>
    /// A stored language wins over the locale: "ar_EG.UTF-8" with "fr" stored gives "fr". Without
    /// one the leading language code decides, and "ja", which is not among the eight, ends in
    /// English.
    /// </summary>
    [Theory]
    [InlineData("ar_EG.UTF-8", null, "ar")]
    [InlineData("ru_RU", null, "ru")]
    [InlineData("de", null, "de")]
    [InlineData("C.UTF-8", null, "en")]
    [InlineData("POSIX", null, "en")]
    [InlineData("ja_JP.UTF-8", null, "en")]
    [InlineData(null, null, "en")]
    [InlineData("ar_EG.UTF-8", "fr", "fr")]
    public void With_no_language_on_record_the_desktops_locale_chooses_one_of_the_eight_else_english(string? locale, string? stored, string expected)
    {
        using var e = new GameScene(new GameOptions { Locale = locale }, a => { if (stored != null) a.Settings.SetString(StoredKeys.interface_language, stored); }).E;
        Assert.Equal(expected, Localizer.Of(e).Current!.Code);
    }

    [Fact]
    public void Every_label_with_words_in_the_built_scenes_has_a_term()
    {
        var untermed = new List<string>();
        TermsOfScenes(new Dictionary<string, string>(StringComparer.Ordinal), untermed);
        Assert.True(untermed.Count == 0, "no term: " + string.Join("; ", untermed.Distinct()));
    }

    [Fact]
    public void Every_term_the_scenes_use_is_in_every_language_file_with_the_same_places()
    {
        var englishOfLabels = new Dictionary<string, string>(StringComparer.Ordinal);
        var terms = TermsOfScenes(englishOfLabels);
        // Guards the loops below, which would pass with next to nothing to check if the scenes
        // stopped giving up their labels.
        Assert.True(terms.Count > 50, $"only {terms.Count} terms found");
        var languages = GameLanguages.Load();
        // The order matters as well as the set, since the next line takes the first entry as
        // English.
        Assert.Equal(new[] { "en", "es", "pt", "fr", "de", "ar", "ru", "tr" }, languages.Select(l => l.Code));
        var english = languages[0].Table!;
        var missing = new List<string>();
        foreach (var lang in languages)
        {
            Assert.True(lang.Table != null, $"{lang.Code}: its file could not be used");
            Assert.Equal(lang.Number, lang.Table!.Id);
            foreach (string term in terms)
            {
                // only a text that is empty in English may be empty elsewhere
                bool mayBeEmpty = english.Entries.TryGetValue(term, out var en) && en.Length == 0;
                // Misses are collected over the languages so that one run lists them together; the
                // continue skips the check of places, which needs a text to read.
                if (!lang.Table.Entries.TryGetValue(term, out var text) || (text.Trim().Length == 0 && !mayBeEmpty)) { missing.Add($"{lang.Code}: {term}"); continue; }
                // a format keeps the English text's places
                var places = Regex.Matches(english.Entries.GetValueOrDefault(term, ""), @"\{\d\}").Select(m => m.Value).Order();
                // Both sides are sorted, so a translation may move its places about: "{1} of {0}"
                // agrees with "{0}: {1}", while a dropped or repeated place fails.
                Assert.True(places.SequenceEqual(Regex.Matches(text, @"\{\d\}").Select(m => m.Value).Order()), $"{lang.Code}: {term} has other places than in English");
            }
        }
        // Has to come before the comparison below, which indexes the English entries directly.
        // Once nothing is missing, each key of englishOfLabels is known to be there.
        Assert.True(missing.Count == 0, "missing: " + string.Join(", ", missing));
        // the English file says what the code says, so English players see the text as written
        var differ = englishOfLabels.Where(p => english.Entries[p.Key] != p.Value).Select(p => $"{p.Key}: \"{p.Value}\" in the code, \"{english.Entries[p.Key]}\" in the file");
        Assert.Empty(differ);
    }

    [Fact]
    public void The_panel_names_each_language_in_itself_and_a_choice_changes_every_text_and_survives_a_restart()
    {
        using var e = Game();
        e.Scenes.LoadSceneNow(PanelPreviewScene.Languages);
        e.Frames(1);
        var names = e.FindScripts<language_buttons>().Single().buttons.Select(b => b.Button.Obj.FindChild(b.Button.Obj.Name + "_label")!.GetScript<UiText>()!.Text).ToList();
        Assert.Equal(new[] { "English", "Español", "Português", "Français", "Deutsch", ArabicShaper.Shape("العربية"), "Русский", "Türkçe" }, names);

        // Found by its term, because the click is about to change its text. The same label is read
        // again right after the click, with no frame in between.
        var title = e.FindScripts<UiText>().Single(t => t.Term == "Languages/Title");
        var ru = e.FindScripts<language_buttons>().Single().buttons.Single(b => b.Code == "ru").Button;
        ru.Click();
        Assert.Equal("ЯЗЫК", title.Text);
        Assert.Equal("ru", Prefs.GetString(StoredKeys.interface_language));
        // the game's own table follows the same choice
        Assert.Equal("ГОТОВО", Language_Changer_Manager.Instance!.GetText("DONE"));
        Assert.Equal("ГОТОВО", MissionHooks.get_text!("DONE"));

        // a new run on these settings starts in Russian
        var store = e.Settings;
        // The first run's settings are handed over before the second one starts, as saved settings
        // would be after a restart.
        using var again = new GameScene(new GameOptions(), a => a.Settings = store).E;
        Assert.Equal("ru", Localizer.Of(again).Current!.Code);
    }

    [Theory]
    [InlineData(false, "Menu/Nowhere")]
    [InlineData(true, "Undefined")]
    public void A_term_missing_from_the_files_shows_english_in_a_release_build_and_Undefined_under_dev(bool dev, string shown)
    {
        using var e = Game("fr", dev);
        var canvas = e.Add(Ui.Canvas("c"));
        var t = Ui.Text(canvas, "t", "Menu/Nowhere", UiAnchor.Centre, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(100, 30));
        // The label looks the term up at once, with no frame run before the check. The release
        // case shows "Menu/Nowhere", which is both the term and the text the label was made with,
        // although French is chosen.
        t.Term = "Menu/Nowhere";
        Assert.Equal(shown, t.Text);
    }

    // ---- the game's own table

    private static TextFile File(int id, params (string Key, string Text)[] entries)
    {
        // Keys and texts go into the XML unescaped, so entries must be free of characters such as
        // & that XML reserves. An id of 3 also gives LANG "L3" and the name "l3.xml".
        var sb = new StringBuilder($"<Language ID=\"{id}\" LANG=\"L{id}\">");
        foreach (var (k, v) in entries) sb.Append($"<Text key=\"{k}\">{v}</Text>");
        return new TextFile($"l{id}.xml", Encoding.UTF8.GetBytes(sb.Append("</Language>").ToString()));
    }

    /// <summary>
    /// Null becomes an empty list; the manager then answers with the texts of the Localizer's
    /// chosen language, which the tests that pass no files rely on.
    /// </summary>
    private static Language_Changer_Manager Manager(Engine e, List<TextFile?>? files = null) =>
        e.Add(new SceneObject("language_manager")).AddScript(new Language_Changer_Manager { languageFiles = files ?? new List<TextFile?>() });

    [Theory]
    [InlineData(false, "DONE")]
    [InlineData(true, "Undefined")]
    public void A_file_whose_ID_is_not_its_place_makes_every_look_up_fall_back(bool dev, string shown)
    {
        using var e = Game();
        Platform.Input.Device.IsDevelopmentBuild = dev;
        // The file does hold a text for DONE, but it carries ID 3 at place 0. Getting anything
        // other than "FINI" shows that it was passed over.
        var m = Manager(e, new List<TextFile?> { File(3, ("DONE", "FINI")) });
        Assert.Equal(0, m.Current_Language_Number);
        Assert.Equal(shown, m.GetText("DONE"));
    }

    [Fact]
    public void Language_5_is_reshaped_and_every_other_comes_as_written()
    {
        using var e = Game();
        var m = Manager(e);
        foreach (var lang in Localizer.Of(e).Languages)
        {
            Localizer.Of(e).Select(lang.Code);
            // The manager is told after Select, so that GetText answers from the language of this
            // turn of the loop.
            m.language_has_been_changed();
            string raw = lang.Table!.Entries["DONE"];
            Assert.Equal(lang.Number == 5 ? ArabicShaper.Shape(raw) : raw, m.GetText("DONE"));
        }
        // Keeps the loop meaningful: if the shaper returned its input unchanged, the Arabic case
        // would pass without any reshaping.
        Assert.NotEqual("تم", ArabicShaper.Shape("تم"));
    }

    [Fact]
    public void A_re_enabled_text_translates_its_design_time_string_again()
    {
        using var e = Game("fr");
        var m = Manager(e);
        var canvas = e.Add(Ui.Canvas("c"));
        var t = Ui.Text(canvas, "done", "DONE", UiAnchor.Centre, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(100, 30));
        // Adding the script translates at once: "DONE" is kept in temp as the key and the French
        // text takes its place on the label.
        var fixer = t.Obj.AddScript(new Langauge_Changer_UI_Text());
        Assert.Equal(("TERMINÉ", "DONE"), (t.Text, fixer.temp));
        Localizer.Of(e).Select("de");
        m.language_has_been_changed();
        // Switching the object off and on makes the script translate again. It has to start from
        // temp, since the label now reads "TERMINÉ", which is a translation and not the key.
        t.Obj.SetActive(false);
        t.Obj.SetActive(true);
        Assert.Equal(("FERTIG", "DONE"), (t.Text, fixer.temp));
    }

    [Fact]
    public void A_second_manager_leaves_the_first_in_charge_across_scenes()
    {
        using var e = Game("es");
        e.Scenes.LoadSceneNow(PanelPreviewScene.Languages);
        var first = Language_Changer_Manager.Instance;
        Assert.NotNull(first);
        e.Scenes.LoadSceneNow(PanelPreviewScene.Settings);
        e.Frames(1);
        Assert.Same(first, Language_Changer_Manager.Instance);
        // Inactive managers are searched too, so a second one that was merely switched off would
        // fail here.
        Assert.Single(e.FindScripts<Language_Changer_Manager>(includeInactive: true));
        Assert.Equal("LISTO", Language_Changer_Manager.Instance!.GetText("DONE"));
    }

    [Fact]
    public void A_hostile_language_file_gives_one_line_and_the_fallback()
    {
        using var e = Game();
        using var log = new LogCapture();
        // The ID matches place 0, so the ID check cannot be what turns this file down. Expanded, b
        // is four times the four letters of a, 16 in all, and that text must not reach GetText.
        var bomb = new TextFile("bomb.xml", Encoding.UTF8.GetBytes("<?xml version=\"1.0\"?><!DOCTYPE Language [<!ENTITY a \"aaaa\"><!ENTITY b \"&a;&a;&a;&a;\">]><Language ID=\"0\" LANG=\"x\"><T key=\"DONE\">&b;</T></Language>"));
        var m = Manager(e, new List<TextFile?> { bomb });
        Assert.Single(log.Lines, l => l.Line.StartsWith("language:", StringComparison.Ordinal));
        Assert.Equal("DONE", m.GetText("DONE"));
    }
}

public class MirroredLayoutTests
{
    /// <summary>Where each panel, as a player opens it, has its Back, main button and coin counter (centre x by path).</summary>
    private static Dictionary<string, float> Places(string language)
    {
        using var rig = new MenuRig(before: () =>
        {
            Prefs.SetString(StoredKeys.interface_language, language);
            Prefs.SetInt("language_selected", 1);
        }).Open(MainMenuScene.Name);
        // every object under the menu's canvas, so a panel built without the kit's root is judged too
        var roots = rig.Panel(MainMenuScene.MainPanel).Parent!.Children.ToList();
        var places = new Dictionary<string, float>();
        foreach (var root in roots)
        {
            // One root is shown at a time, and the 60 frames let its pop-in finish before
            // positions are read.
            foreach (var r in roots) r.SetActive(r == root);
            rig.E.Frames(60);
            // The three names form one pattern, so the check for being active applies to each of
            // them and a hidden button or counter is left out.
            foreach (var o in root.GetScriptsInChildren<UiRect>())
                if (o.Obj.Name is MenuKit.BackName or MenuKit.MainName or "coin_counter" && o.Obj.ActiveInHierarchy)
                    places[Path(o.Obj)] = o.ScreenRect.Center.X;
        }
        return places;
    }

    /// <summary>
    /// Joins the names from just below the canvas down, as in "panel/window/button". The path does
    /// not depend on the language, which lets the two runs be matched.
    /// </summary>
    private static string Path(SceneObject o) => o.Parent is { } p && p.GetScript<Canvas>() == null ? Path(p) + "/" + o.Name : o.Name;

    /// <summary>
    /// In Arabic every menu panel stands mirrored about the screen's middle: its Back, main button
    /// and coin counter where the English one has them, left for right. A panel root that forgot its
    /// mirror fails here.
    /// </summary>
    [Fact]
    public void Arabic_mirrors_every_menu_panel()
    {
        var english = Places("en");
        var arabic = Places("ar");
        // The paths must agree first, since the next step looks up each English path in the Arabic
        // result.
        Assert.Equal(english.Keys.Order(), arabic.Keys.Order());
        // A centre at x must come out at the reference width minus x, within 2 units: 100 from the
        // left in English is 100 from the right in Arabic.
        var wrong = english.Where(e => MathF.Abs(arabic[e.Key] - (UiRect.ReferenceWidth - e.Value)) > 2f)
            .Select(e => $"{e.Key}: {e.Value:0} in English, {arabic[e.Key]:0} in Arabic").ToList();
        Assert.Empty(wrong);
        // If no element of the store had been found, the comparison would pass without judging it.
        Assert.Contains(english, e => e.Key.StartsWith(MainMenuScene.StorePanel + "/", StringComparison.Ordinal));
    }
}
