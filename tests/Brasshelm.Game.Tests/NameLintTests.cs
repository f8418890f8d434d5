/*
 * Scans the C# sources under src/ line by line with regular expressions and compares the names
 * found there with what is really registered or set. SourceLines feeds the lines, the three
 * patterns pick out arguments, and Resolve turns an argument into its string value by reflection
 * over the game assembly. The template test checks those values against a freshly filled library;
 * the tag tests share Tagging, which gathers look-ups and sets in one pass. Because a pattern that
 * stops matching would leave nothing to complain about, two tests also demand a minimum number of
 * finds, and the last one pins the patterns on sample code.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Brasshelm.Game.Content;
using Brasshelm.Game.Scenes;
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;
using Brasshelm.Game.Scenes.Templates;

namespace Brasshelm.Game.Tests;

/// <summary>
/// Names that are only strings at run time: every template the content or the code asks for is
/// registered by <see cref="GameTemplates.RegisterAll(TemplateLibrary)"/>, and every tag the code
/// looks up is one the code sets somewhere. Read from the sources, so they grow with the game.
/// </summary>
public class NameLintTests
{
    /// <summary>
    /// The argument must be a literal or a capitalised name with at most one dot, directly followed
    /// by the closing bracket. A look-up through a local variable such as Get(name) therefore does
    /// not match and goes unchecked.
    /// </summary>
    private static readonly Regex TemplateLookup = new(
        @"[Tt]emplates\.(?:Get|Require)\(\s*(?<arg>""[^""]+""|[A-Z]\w*(?:\.[A-Z]\w*)?)\s*\)|library\.(?:Get|Require)\(\s*(?<arg>""[^""]+""|[A-Z]\w*(?:\.[A-Z]\w*)?)\s*\)",
        RegexOptions.Compiled);
    /// <summary>
    /// Covers calls, comparisons with == or !=, and TargetTag lists, of which only the first
    /// element is captured.
    /// </summary>
    private static readonly Regex TagLookup = new(
        @"\b(?:FindWithTag|FindAllWithTag|CompareTag|CountWithTag|FirstWithTag|AllWithTag|AnyWithTag)\(\s*(?<tag>Tags\.\w+|""[^""]+"")\s*\)|\bTag\s*[!=]=\s*(?<tag>Tags\.\w+|""[^""]+"")|TargetTag\s*=\s*new[^{]*\{\s*(?<tag>Tags\.\w+|""[^""]+"")",
        RegexOptions.Compiled);
    /// <summary>
    /// A comparison is not taken for a set: in "Tag == Tags.X" the second = stands where the value
    /// must begin. The word boundary likewise keeps "TargetTag =" out. In the Tagged form the first
    /// argument must itself end in a closing bracket.
    /// </summary>
    private static readonly Regex TagSet = new(
        @"\bTag\s*=\s*(?<tag>Tags\.\w+|""[^""]+"")|\.Add\(\s*""[^""]*"",\s*(?<tag>Tags\.\w+|""[^""]+"")\s*\)|\b(?:Tagged\(.*\)|List\(\w+),\s*(?<tag>Tags\.\w+)",
        RegexOptions.Compiled);

    /// <summary>
    /// Tags looked up for objects of subsystems that are not built yet; the look-ups find nothing
    /// until then. An entry goes as soon as something sets the tag (a test checks), so the list only shrinks.
    /// </summary>
    private static readonly Dictionary<string, string> AwaitedTags = new()
    {
        [Tags.Wall] = "walls the enemies' shots stop at",
        [Tags.BuildingBlocker] = "buildings the enemies' shots stop at",
        [Tags.Particle] = "particle objects a rocket passes through",
    };

    /// <summary>Every line of code under src/ with its file and line number (comment lines left out).</summary>
    internal static IEnumerable<(string Where, string Line)> SourceLines()
    {
        string root = MessageLintTests.RepoRoot();
        foreach (var f in Directory.EnumerateFiles(Path.Combine(root, "src"), "*.cs", SearchOption.AllDirectories))
        {
            // Build output can hold generated .cs files, which are not the game's own source.
            if (f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") || f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}")) continue;
            var lines = File.ReadAllLines(f);
            // Only lines that begin with // are dropped; code followed by a comment is yielded
            // whole. Since each line is matched alone, a look-up broken over two lines is not
            // seen.
            for (int i = 0; i < lines.Length; i++)
                if (!lines[i].TrimStart().StartsWith("//")) yield return ($"{Path.GetRelativePath(root, f)}:{i + 1}", lines[i]);
        }
    }

    private static readonly Type[] GameTypes = typeof(GameSetup).Assembly.GetTypes();

    /// <summary>The value of a string literal or of a constant named as <c>Type.Name</c> (or a bare name unique among the game's constants); null for anything else.</summary>
    private static string? Resolve(string arg)
    {
        if (arg.StartsWith('"')) return arg[1..^1];
        var parts = arg.Split('.');
        // Types are compared by simple name, without namespace. Distinct lets the same value
        // declared twice count as one.
        var consts = GameTypes
            .Where(t => parts.Length == 1 || t.Name == parts[0])
            .Select(t => t.GetField(parts[^1], BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static))
            .Where(f => f is { IsLiteral: true } && f.FieldType == typeof(string))
            .Select(f => (string)f!.GetRawConstantValue()!)
            .Distinct().ToList();
        // A bare name with no match, or with several different values, gives null, and the
        // template test passes over it.
        if (parts.Length == 1) return consts.Count == 1 ? consts[0] : null;
        // Answered directly, so it does not depend on Camera being among GameTypes.
        if (parts[0] == nameof(Camera) && parts[1] == nameof(Camera.MainTag)) return Camera.MainTag;
        // A dotted name never yields null: no constant, or two with different values, throws and
        // fails the calling test.
        return consts.SingleOrDefault() ?? throw new InvalidOperationException($"no string constant {arg}");
    }

    private static TemplateLibrary Registered()
    {
        var library = new TemplateLibrary();
        GameTemplates.RegisterAll(library);
        return library;
    }

    [Fact]
    public void Every_template_named_by_content_or_code_is_registered()
    {
        var library = Registered();
        var content = MissionContent.Load();
        var problems = new List<string>();
        foreach (var name in content.Levels.PrefabsEnemyObjs)
            if (library.Get(name) == null) problems.Add($"levels.json: prefabs_enemy_objs names \"{name}\", which is not registered");
        // Levels are checked from 1, so entry 0 needs no environment template; with a Count of 4,
        // levels 1, 2 and 3 are checked.
        for (int l = 1; l < content.Levels.Levels.Count; l++)
            if (library.Get(MissionTemplates.LevelName(l)) == null) problems.Add($"levels.json: level {l} has no environment template");
        // Counts only look-ups whose name could be resolved.
        int seen = 0;
        foreach (var (where, line) in SourceLines())
            foreach (Match m in TemplateLookup.Matches(line))
            {
                var name = Resolve(m.Groups["arg"].Value);
                if (name == null) continue;
                seen++;
                if (library.Get(name) == null) problems.Add($"{where}: template \"{name}\" is not registered");
            }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.True(seen > 10, "the lint found almost no template look-ups: has the lookup form changed?");
    }

    [Fact]
    public void Every_registered_template_builds_a_tree_of_its_name()
    {
        // The engine carries its own registered library, and the trees are built from that one;
        // Registered() only supplies the names. A builder that throws fails the test, as does a
        // built object that is already live.
        using var e = GameFixture.NewEngine();
        foreach (var name in Registered().Names)
        {
            var o = e.Templates.Require(name).Build();
            Assert.False(o.IsLive);
        }
    }

    private static (List<(string Where, string Tag)> Lookups, HashSet<string> Set) Tagging()
    {
        var lookups = new List<(string, string)>();
        var set = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (where, line) in SourceLines())
        {
            // The null-forgiving mark holds because the tag group captures only a literal or
            // Tags.Something, and for these Resolve returns a value or throws.
            foreach (Match m in TagLookup.Matches(line)) lookups.Add((where, Resolve(m.Groups["tag"].Value)!));
            foreach (Match m in TagSet.Matches(line)) set.Add(Resolve(m.Groups["tag"].Value)!);
        }
        return (lookups, set);
    }

    [Fact]
    public void Every_tag_looked_up_is_set_by_some_scene_template_or_script()
    {
        var (lookups, set) = Tagging();
        // Look-ups stay a list with their places, so each offending line is reported, even for the
        // same tag.
        var problems = lookups
            .Where(l => !set.Contains(l.Tag) && !AwaitedTags.ContainsKey(l.Tag))
            .Select(l => $"{l.Where}: looks up tag \"{l.Tag}\", which nothing sets").ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.True(lookups.Count > 50, "the lint found almost no tag look-ups: has the lookup form changed?");
    }

    [Fact]
    public void An_awaited_tag_leaves_the_list_once_something_sets_it()
    {
        var (_, set) = Tagging();
        // The counterpart of the exemption above: an entry that stayed after its tag was set would
        // hide a later loss of that set.
        var arrived = AwaitedTags.Keys.Where(set.Contains).ToList();
        Assert.True(arrived.Count == 0, "now set, remove from AwaitedTags: " + string.Join(", ", arrived));
    }

    [Fact]
    public void Tags_are_looked_up_through_the_constants()
    {
        // Paths are relative to the repository root, so the prefix leaves out everything under
        // src/ whose folder name starts with Brasshelm.Desktop.
        var literal = SourceLines()
            .Where(l => !l.Where.StartsWith($"src{Path.DirectorySeparatorChar}Brasshelm.Desktop", StringComparison.Ordinal))
            .SelectMany(l => TagLookup.Matches(l.Line).Where(m => m.Groups["tag"].Value.StartsWith('"')).Select(m => $"{l.Where}: {m.Value}"))
            .ToList();
        Assert.True(literal.Count == 0, "use the Tags constants:\n" + string.Join("\n", literal));
    }

    [Fact]
    public void The_lints_read_look_ups_and_sets_in_their_usual_forms()
    {
        // This sample lies under tests/, which SourceLines does not read, so its made-up names
        // never reach the other lints.
        string code = """
            SceneObject.FindWithTag(Tags.Player); o.CompareTag("head"); if (o.Tag != Tags.Particle) {}
            TargetTag = new List<string> { Tags.Enemy }; e.Templates.Get(WeaponTemplates.Rocket); library.Require("bird");
            var a = new SceneObject("x") { Tag = Tags.Env }; ctx.Add("gui", Tags.InGameGui); Tagged(root.AddChild("w"), Tags.DestWand);
            """;
        Assert.Equal(new[] { "Tags.Player", "\"head\"", "Tags.Particle", "Tags.Enemy" }, TagLookup.Matches(code).Select(m => m.Groups["tag"].Value));
        Assert.Equal(new[] { "Tags.Env", "Tags.InGameGui", "Tags.DestWand" }, TagSet.Matches(code).Select(m => m.Groups["tag"].Value));
        // Goes through Resolve as well, so changing the value of WeaponTemplates.Rocket means
        // changing "player_rocket" here.
        Assert.Equal(new[] { "player_rocket", "bird" }, TemplateLookup.Matches(code).Select(m => Resolve(m.Groups["arg"].Value)));
    }
}
