/*
 * Checks how the Localizer of an engine translates labels and format strings as the language
 * changes. World builds an engine with three small languages, and Label puts a text on a canvas
 * with an optional term; tests then call Select and read the label back, or ask Translate and
 * Format directly. The English text given by the caller is the fallback when a term is missing or
 * its translation cannot be used. A SettingsStore handed to two worlds in turn carries the chosen
 * language from one run to the next.
 */
using System.Numerics;
using Brasshelm.Platform.Settings;
using Brasshelm.Platform.Text;
using Brasshelm.Platform.UI;

namespace Brasshelm.Platform.Tests.Text;

public class LocalizerTests
{
    /// <summary>
    /// The table's Id is set to the language's number because a table with a differing Id is not
    /// used. A key given twice makes ToDictionary throw.
    /// </summary>
    private static Language Lang(int number, string code, bool rtl, params (string Key, string Text)[] entries) => new()
    {
        Number = number,
        Code = code,
        NativeName = code,
        RightToLeft = rtl,
        Table = new LanguageTable { Id = number, Name = code, Entries = entries.ToDictionary(e => e.Key, e => e.Text) },
    };

    /// <summary>
    /// The languages differ on purpose: only Arabic has Menu/Level and Menu/Broken, and the latter
    /// lacks its closing brace so that formatting it fails.
    /// </summary>
    private static readonly Language[] Three =
    {
        Lang(0, "en", false, ("Menu/Play", "PLAY")),
        Lang(1, "fr", false, ("Menu/Play", "JOUER")),
        Lang(2, "ar", true, ("Menu/Play", "العب"), ("Menu/Level", "المستوى {0}"), ("Menu/Broken", "المستوى {0")),
    };

    /// <summary>
    /// Select is not called here, so a language kept in the settings must be picked up by the setup
    /// itself. The caller disposes the engine.
    /// </summary>
    private static (Engine Engine, Localizer L) World(SettingsStore? settings = null)
    {
        var e = new Engine(new SeededRandom(1), settings);
        var l = Localizer.Of(e);
        l.StoredKey = "interface_language";
        l.SetLanguages(Three);
        return (e, l);
    }

    private static UiText Label(Engine e, string? term, string english, TextAlign align = TextAlign.MiddleLeft)
    {
        var canvas = e.Add(Ui.Canvas("c"));
        var t = Ui.Text(canvas, "t", english, UiAnchor.Centre, Vector2.Zero, new Vector2(200, 40), 24, align);
        // The term is set after the text exists, so the English words are already there to fall
        // back on. A null term leaves the text untranslated.
        t.Term = term;
        return t;
    }

    [Fact]
    public void A_termed_text_follows_every_change_of_language_and_its_choice_is_kept()
    {
        var store = new SettingsStore();
        var (e, l) = World(store);
        var play = Label(e, "Menu/Play", "PLAY");
        var name = Label(e, null, "Brasshelm");
        int changes = 0;
        l.Changed += () => changes++;

        Assert.True(l.Select("fr"));
        Assert.Equal("JOUER", play.Text);
        Assert.Equal("Brasshelm", name.Text);

        // right to left: shaped, flagged and aligned from the right
        l.Select("ar");
        Assert.Equal(ArabicShaper.Shape("العب"), play.Text);
        Assert.True(play.RightToLeft);
        Assert.Equal(TextAlign.MiddleRight, play.Alignment);

        // back to a left-to-right language: everything as it was
        l.Select("en");
        Assert.Equal(("PLAY", false, TextAlign.MiddleLeft), (play.Text, play.RightToLeft, play.Alignment));
        // One change each for "fr", "ar" and "en"; an unknown code is tried only afterwards, and
        // is refused with false.
        Assert.Equal(3, changes);
        Assert.False(l.Select("xx"));

        // a new run on the same settings starts in the stored language
        l.Select("fr");
        e.Dispose();
        var (e2, l2) = World(store);
        Assert.Equal("fr", l2.Current?.Code);
        Assert.Equal("JOUER", Label(e2, "Menu/Play", "PLAY").Text);
        e2.Dispose();
    }

    [Fact]
    public void A_missing_term_shows_the_english_text_or_Undefined_in_a_development_build()
    {
        var (e, l) = World();
        l.Select("fr");
        var missing = Label(e, "Menu/Nowhere", "NOWHERE");
        Assert.Equal("NOWHERE", missing.Text);
        l.ShowMissing = true;
        // Selecting the current language again makes the label look up its term anew, now with
        // ShowMissing on.
        l.Select("fr");
        Assert.Equal(Localizer.Undefined, missing.Text);
        e.Dispose();
    }

    [Fact]
    public void A_table_whose_id_is_not_its_number_is_not_used()
    {
        using var e = new Engine(new SeededRandom(1));
        var l = Localizer.Of(e);
        // Number 1 against Id 4: "JOUER" is present under the right key but must not be shown.
        var wrong = new Language { Number = 1, Code = "fr", NativeName = "fr", Table = new LanguageTable { Id = 4, Name = "fr", Entries = new Dictionary<string, string> { ["Menu/Play"] = "JOUER" } } };
        l.SetLanguages(new[] { Three[0], wrong });
        l.Select("fr");
        Assert.Equal("PLAY", l.Translate("Menu/Play", "PLAY"));
    }

    [Fact]
    public void A_text_shown_later_and_a_term_given_later_are_translated_too()
    {
        var (e, l) = World();
        l.Select("fr");
        var hidden = Label(e, "Menu/Play", "PLAY");
        // While the label is inactive the language goes to English and back, so it must show
        // French once it is active again.
        hidden.Obj.SetActive(false);
        l.Select("en");
        l.Select("fr");
        hidden.Obj.SetActive(true);
        Assert.Equal("JOUER", hidden.Text);

        var late = Label(e, null, "PLAY");
        late.Term = "Menu/Play";
        Assert.Equal("JOUER", late.Text);

        // a label reused for other words: new English text first, then the term
        late.Text = "NOWHERE";
        // The text set just before the term becomes the new fallback. French has no Menu/Nowhere,
        // so "NOWHERE" shows, not the "PLAY" of the earlier use.
        late.Term = "Menu/Nowhere";
        Assert.Equal("NOWHERE", late.Text);
        late.Text = "PLAY";
        late.Term = "Menu/Play";
        Assert.Equal("JOUER", late.Text);
        l.Select("en");
        Assert.Equal("PLAY", late.Text);
        e.Dispose();
    }

    [Fact]
    public void A_right_to_left_format_fills_its_places_before_it_is_shaped()
    {
        var (e, l) = World();
        l.Select("ar");
        // shaping first would turn the place's digit into an Arabic-Indic one the formatter cannot read
        Assert.Equal(ArabicShaper.Shape("المستوى 12"), l.Format("Menu/Level", "LEVEL {0}", 12));
        // Two routes to the English pattern: Menu/Broken is found but cannot be formatted,
        // Menu/Missing is not found. Both fill {0} with 12.
        Assert.Equal("LEVEL 12", l.Format("Menu/Broken", "LEVEL {0}", 12));
        Assert.Equal("LEVEL 12", l.Format("Menu/Missing", "LEVEL {0}", 12));
        e.Dispose();
    }

    [Fact]
    public void A_text_with_bad_places_is_told_of_once_per_language_however_often_it_is_formatted()
    {
        var (e, l) = World();
        l.Select("ar");
        // Opened after Select, so the one line counted comes from the formatting itself.
        using var log = new LogCapture();
        for (int i = 0; i < 100; i++) Assert.Equal("LEVEL 12", l.Format("Menu/Broken", "LEVEL {0}", 12));
        Assert.Single(log.Lines, x => x.Line.Contains("Menu/Broken"));
        e.Dispose();
    }
}
