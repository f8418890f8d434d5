using System.Globalization;
using System.Runtime.CompilerServices;
using Brasshelm.Platform.UI;

namespace Brasshelm.Platform.Text;

/// <summary>A language the interface can be shown in.</summary>
public sealed class Language
{
    /// <summary>Its number: its place in the list of languages, and the "ID" of its file.</summary>
    public required int Number { get; init; }
    /// <summary>A short stable code stored as the choice ("en", "ar").</summary>
    public required string Code { get; init; }
    /// <summary>Its name in itself ("Español"), shaped when it is right to left.</summary>
    public required string NativeName { get; init; }
    public bool RightToLeft { get; init; }
    /// <summary>Its table, or null when its file could not be used (every look-up then falls back).</summary>
    public LanguageTable? Table { get; init; }
}

/// <summary>
/// The interface language of one engine and the translation of every <see cref="UiText"/> that has a
/// <see cref="UiText.Term"/>. A termed text remembers the English text it was made with; whenever it is
/// enabled, and on every change of language, its text is set from the current language's table.
/// A term the table lacks shows that English text, or "Undefined" when <see cref="ShowMissing"/> is on
/// (development builds), so gaps are seen. Right-to-left languages are shaped and their texts laid
/// out from the right, with left and right alignment swapped.
/// </summary>
public sealed class Localizer
{
    public const string Undefined = "Undefined";

    private sealed class Source
    {
        public string English = "";
        public TextAlign Alignment;
        /// <summary>The text this layer last put there: anything else was set by code and is the new English.</summary>
        public string Written = "";
    }

    private readonly List<Language> _languages = new();
    private readonly ConditionalWeakTable<UiText, Source> _sources = new();
    private Engine? _engine;
    private Language? _current;

    public static Localizer Of(Engine engine)
    {
        var l = engine.Service<Localizer>();
        l._engine ??= engine;
        return l;
    }

    /// <summary>Missing terms show "Undefined" instead of their English text.</summary>
    public bool ShowMissing { get; set; }

    /// <summary>The stored key the choice is kept under, or null to keep it only for the run.</summary>
    public string? StoredKey { get; set; }

    public IReadOnlyList<Language> Languages => _languages;

    public Language? Current => _current;

    private readonly HashSet<(string Term, string? Code)> _badPlaces = new();
    private readonly HashSet<(string Term, string Code)> _fellBack = new();

    /// <summary>The terms shown in English (or "Undefined") because a language lacked them or wrote them with bad places, with that language's code.</summary>
    public IReadOnlyCollection<(string Term, string Code)> FellBack => _fellBack;

    /// <summary>The current language's number, 0 before any language is set.</summary>
    public int CurrentNumber => _current?.Number ?? 0;

    public bool RightToLeft => _current?.RightToLeft ?? false;

    /// <summary>After every change of language (the texts have been redrawn).</summary>
    public event Action? Changed;

    /// <summary>Sets the languages (in number order); the stored choice, else the first, becomes current.</summary>
    public void SetLanguages(IEnumerable<Language> languages)
    {
        _languages.Clear();
        _languages.AddRange(languages);
        string? stored = StoredKey != null && _engine != null ? _engine.Settings.GetString(StoredKey, "") : null;
        _current = Find(stored) ?? (_languages.Count > 0 ? _languages[0] : null);
        ApplyAll();
    }

    public Language? Find(string? code) =>
        string.IsNullOrEmpty(code) ? null : _languages.Find(l => string.Equals(l.Code, code, StringComparison.OrdinalIgnoreCase));

    /// <summary>Makes a language current, stores the choice and redraws every termed text. An unknown code is ignored.</summary>
    public bool Select(string code)
    {
        var lang = Find(code);
        if (lang == null) { Log.Warn($"language: no language \"{code}\""); return false; }
        _current = lang;
        if (StoredKey != null && _engine != null) _engine.Settings.SetString(StoredKey, lang.Code);
        ApplyAll();
        Changed?.Invoke();
        return true;
    }

    /// <summary>The text of a term in the current language, or the fallback (English, or "Undefined").</summary>
    public string Translate(string term, string english)
    {
        if (Written(term) is { } text) return _current!.RightToLeft ? ArabicShaper.Shape(text) : text;
        NoteFallBack(term);
        return ShowMissing ? Undefined : english;
    }

    /// <summary>The term's text as the current language's file writes it, unshaped; null when it has none.</summary>
    private string? Written(string term) =>
        _current?.Table is { } table && table.Id == _current.Number && table.Entries.TryGetValue(term, out var text) ? text : null;

    /// <summary>
    /// A term whose text has places {0}, {1}… for the arguments (numbers in the invariant culture).
    /// A right-to-left text is shaped once filled, so its places keep their Western digits to the formatter.
    /// </summary>
    public string Format(string term, string english, params object[] args)
    {
        string? pattern = Written(term);
        if (pattern == null)
        {
            NoteFallBack(term);
            return ShowMissing ? Undefined : string.Format(CultureInfo.InvariantCulture, english, args);
        }
        string filled;
        try { filled = string.Format(CultureInfo.InvariantCulture, pattern, args); }
        catch (FormatException)
        {
            // once per term and language: a label formatted every frame would write it every frame
            if (_badPlaces.Add((term, _current?.Code)))
                Log.Warn($"language: the text of \"{term}\" in {_current?.Code} has bad places; the English text is used");
            NoteFallBack(term);
            return string.Format(CultureInfo.InvariantCulture, english, args);
        }
        return _current!.RightToLeft ? ArabicShaper.Shape(filled) : filled;
    }

    private void NoteFallBack(string term)
    {
        if (_current != null) _fellBack.Add((term, _current.Code));
    }

    /// <summary>Sets a termed text from the current language; texts without a term are left alone.</summary>
    public void Apply(UiText t)
    {
        if (t.Term == null) return;
        // a text that had no term when its layout was mirrored took the mirrored alignment then: its own is the other
        var src = _sources.GetValue(t, static x => new Source
        {
            English = x.Text,
            Alignment = x.AlignmentMirrored ? UiMirror.MirroredAlignment(x.Alignment) : x.Alignment,
            Written = x.Text,
        });
        // a label reused for other words (a caption strip) gets its new English text before its term
        if (!ReferenceEquals(t.Text, src.Written) && t.Text != src.Written) src.English = t.Text;
        bool rtl = RightToLeft;
        t.Text = src.Written = Translate(t.Term, src.English);
        t.RightToLeft = rtl;
        t.Alignment = rtl ? UiMirror.MirroredAlignment(src.Alignment) : src.Alignment;
    }

    /// <summary>The English text a termed label was made with (its own text if it was never translated).</summary>
    public string EnglishOf(UiText t) => _sources.TryGetValue(t, out var s) ? s.English : t.Text;

    /// <summary>Gives a label another term and English text (a value button showing ON, then OFF) and redraws it.</summary>
    public void SetSource(UiText t, string term, string english)
    {
        t.Term = null;
        t.Text = english;
        t.Term = term;
    }

    private void ApplyAll()
    {
        if (_engine == null) return;
        foreach (var t in _engine.FindScripts<UiText>(includeInactive: true)) Apply(t);
    }
}
