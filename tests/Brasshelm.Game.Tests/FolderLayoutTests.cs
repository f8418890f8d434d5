using System.Text.RegularExpressions;

namespace Brasshelm.Game.Tests;

/// <summary>
/// The Game assembly's folders form layers: no two top folders name each other's types. Read from the
/// sources: each type declared in one folder only, matched against the names each file uses (comments,
/// strings, member names after a dot, enum members, constants and method names left out).
/// </summary>
public class FolderLayoutTests
{
    private static readonly Regex Declared = new(@"\b(?:class|struct|enum|interface|record)\s+(\w+)", RegexOptions.Compiled);
    private static readonly Regex Identifier = new(@"\b[A-Za-z_]\w*\b", RegexOptions.Compiled);

    // Comments, strings, enum bodies, qualified namespaces, member access, constant and method names.
    private static readonly (Regex Find, string Put)[] Blanks =
    [
        (new(@"//[^\n]*", RegexOptions.Compiled), ""),
        (new(@"/\*.*?\*/", RegexOptions.Compiled | RegexOptions.Singleline), ""),
        (new(@"@?\$?""(?:\\.|[^""\\])*""", RegexOptions.Compiled), "\"\""),
        (new(@"'(?:\\.|[^'\\])'", RegexOptions.Compiled), "' '"),
        (new(@"\benum\s+\w+\s*(:\s*\w+\s*)?\{[^}]*\}", RegexOptions.Compiled), "enum E {}"),
        (new(@"\bnamespace\s+[\w.]+", RegexOptions.Compiled), "namespace N"),
        (new(@"\busing\s+[\w.]+\s*;", RegexOptions.Compiled), ""),
        (new(@"\.\s*[A-Za-z_]\w*", RegexOptions.Compiled), ".x"),
        (new(@"\bconst\s+\w+\s+\w+", RegexOptions.Compiled), "const x y"),
        (new(@"\b(?!new\b|return\b|await\b|throw\b|is\b|as\b|else\b|case\b|in\b)(\w+[?>\]]?)\s+[A-Za-z_]\w*\s*\(", RegexOptions.Compiled), "$1 m("),
    ];

    private static string Folder(string root, string file)
    {
        var parts = Path.GetRelativePath(root, file).Split(Path.DirectorySeparatorChar);
        return parts.Length > 1 ? parts[0] : ".";
    }

    private static readonly Regex NamespaceLine = new(@"^namespace\s+([\w.]+)", RegexOptions.Compiled | RegexOptions.Multiline);

    /// <summary>The code of a file with only the names it uses left: a namespace qualifier goes first, so "Content.StoreContent" counts as StoreContent.</summary>
    private static string Strip(string source, Regex qualifier)
    {
        foreach (var (find, put) in Blanks)
        {
            if (put == ".x") source = qualifier.Replace(source, "");
            source = find.Replace(source, put);
        }
        return source;
    }

    [Fact]
    public void No_two_folders_of_the_game_name_each_others_types()
    {
        string root = Path.Combine(MessageLintTests.RepoRoot(), "src", "Brasshelm.Game");
        char sep = Path.DirectorySeparatorChar;
        var sources = Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{sep}obj{sep}") && !f.Contains($"{sep}bin{sep}"))
            .ToDictionary(f => f, File.ReadAllText);
        var segments = sources.Values.SelectMany(t => NamespaceLine.Matches(t)).SelectMany(m => m.Groups[1].Value.Split('.'))
            .Append("Platform").Distinct().Order(StringComparer.Ordinal);
        var qualifier = new Regex(@"(?<![\w.])(?:(?:" + string.Join("|", segments) + @")\.)+");
        var files = sources.ToDictionary(s => s.Key, s => Strip(s.Value, qualifier));

        var owners = new Dictionary<string, HashSet<string>>();
        foreach (var (file, text) in files)
            foreach (Match m in Declared.Matches(text))
                (owners.TryGetValue(m.Groups[1].Value, out var s) ? s : owners[m.Groups[1].Value] = new()).Add(Folder(root, file));
        var owner = owners.Where(o => o.Value.Count == 1).ToDictionary(o => o.Key, o => o.Value.Single());

        var uses = new Dictionary<(string From, string To), string>();
        foreach (var (file, text) in files)
        {
            string from = Folder(root, file);
            foreach (Match m in Identifier.Matches(text))
                if (owner.TryGetValue(m.Value, out var to) && to != from && to != ".")
                    uses.TryAdd((from, to), $"{Path.GetRelativePath(root, file)} names {m.Value}");
        }

        var both = uses.Keys.Where(k => string.CompareOrdinal(k.From, k.To) < 0 && uses.ContainsKey((k.To, k.From)))
            .Select(k => $"{k.From} <-> {k.To}: {uses[k]}; {uses[(k.To, k.From)]}").OrderBy(s => s).ToList();
        Assert.True(both.Count == 0, "folders that name each other:\n" + string.Join("\n", both));
    }
}
