using System.Text.Json;
using Brasshelm.Platform;
using Brasshelm.Platform.Text;

namespace Brasshelm.Game.Content;

/// <summary>A text file that ships with the game (a language file), by name.</summary>
public sealed record TextFile(string Name, byte[] Bytes);

/// <summary>
/// The game's languages: content/languages/languages.json lists them in number order (the number is
/// the language's place, and the "ID" its file must carry), each file holds every term of the
/// interface and the game's own keys ("DONE"). One table per language serves both the interface's
/// terms and the language manager's texts.
/// </summary>
public static partial class GameLanguages
{
    [System.Text.Json.Serialization.JsonSerializable(typeof(Catalog))]
    private sealed partial class CatalogJson : System.Text.Json.Serialization.JsonSerializerContext;

    private sealed class Catalog
    {
        public List<Entry> Languages { get; init; } = new();
    }

    private sealed class Entry
    {
        public string Code { get; init; } = "";
        public string File { get; init; } = "";
        public bool RightToLeft { get; init; }
    }

    private static readonly JsonSerializerOptions Json = new() { PropertyNameCaseInsensitive = true, PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower, MaxDepth = 8, TypeInfoResolver = CatalogJson.Default };
    private static IReadOnlyList<(Entry Entry, TextFile? File)>? _files;
    private static readonly object Gate = new();

    /// <summary>The shipped language files in number order (null where a file is missing); read once (a documented read-only cache).</summary>
    private static IReadOnlyList<(Entry Entry, TextFile? File)> Files()
    {
        lock (Gate)
        {
            if (_files != null) return _files;
            var catalog = JsonSerializer.Deserialize<Catalog>(MissionContent.Resource("languages.languages.json"), Json)
                ?? throw new ContentException("languages/languages.json: empty");
            var list = new List<(Entry, TextFile?)>();
            foreach (var e in catalog.Languages)
            {
                if (e.Code.Length == 0 || e.File.Length == 0) throw new ContentException($"languages/languages.json: entry {list.Count} needs a code and a file");
                list.Add((e, Read(e.File)));
            }
            return _files = list;
        }
    }

    private static TextFile? Read(string file)
    {
        using var s = typeof(GameLanguages).Assembly.GetManifestResourceStream("Brasshelm.Game.content.languages." + file);
        if (s == null) { Log.Warn($"language: languages/{file} is not among the game's content"); return null; }
        using var ms = new MemoryStream();
        s.CopyTo(ms);
        return new TextFile("languages/" + file, ms.ToArray());
    }

    /// <summary>The language files as the language manager's list, index = language number.</summary>
    public static List<TextFile?> LanguageFiles() => Files().Select(f => f.File).ToList();

    /// <summary>The languages with their tables (a file that cannot be used leaves its language without one).</summary>
    public static List<Language> Load()
    {
        var list = new List<Language>();
        foreach (var (e, file) in Files())
        {
            var table = file != null ? LanguageFile.Read(file.Bytes, file.Name) : null;
            string name = table?.Name ?? e.Code;
            list.Add(new Language
            {
                Number = list.Count,
                Code = e.Code,
                NativeName = e.RightToLeft ? ArabicShaper.Shape(name) : name,
                RightToLeft = e.RightToLeft,
                Table = table,
            });
        }
        return list;
    }

    /// <summary>The language part of a locale ("ar" of "ar_EG.UTF-8"); null for none, "C" or "POSIX".</summary>
    public static string? LanguageOf(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return null;
        int end = locale.IndexOfAny(['_', '.', '@', '-']);
        string code = (end < 0 ? locale : locale[..end]).Trim().ToLowerInvariant();
        return code.Length is >= 2 and <= 3 && code.All(char.IsAsciiLetterLower) ? code : null;
    }
}
