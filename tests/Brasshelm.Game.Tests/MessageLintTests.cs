/*
 * Checks message names, which the compiler cannot, by comparing source text with the script types
 * found by reflection. Sends scans the files under src with two patterns and yields each call with
 * its place, name and argument text. The main test looks up the handlers of each name, gathers all
 * mismatches and reports them together. AwaitedReceivers holds the names excused from having a
 * handler, and a second test keeps that list honest.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Brasshelm.Platform;

namespace Brasshelm.Game.Tests;

/// <summary>
/// Every named message the code sends must have a handler of that name on some script type, and a
/// literal argument must fit the handler's parameter. Read from the sources, so it grows with the game.
/// </summary>
public class MessageLintTests
{
    /// <summary>
    /// Needs a literal name, so a name held in a variable is not matched. For Send("damage_is",
    /// 150); the groups are name damage_is and arg 150; without an argument the arg group does not
    /// take part, which Sends turns into null.
    /// </summary>
    private static readonly Regex SendCall = new(
        @"\.(Send|SendOptional|Broadcast|SendUpwards)(?:<[^>()]+>)?\(\s*""(?<name>[^""]+)""\s*(?:,\s*(?<arg>[^;]*?))?\)\s*[;)|&]",
        RegexOptions.Compiled);
    /// <summary>
    /// The lookbehind rejects a dot or word character in front, so only unqualified calls count:
    /// Invoke("x") matches, other.Invoke("x") does not.
    /// </summary>
    private static readonly Regex InvokeCall = new(
        @"(?<![.\w])(Invoke|InvokeRepeating|CancelInvoke|IsInvoking)\(\s*""(?<name>[^""]+)""", RegexOptions.Compiled);

    /// <summary>
    /// Climbs from the test's output directory to the first parent that holds the solution file, so
    /// it does not depend on the working directory.
    /// </summary>
    internal static string RepoRoot()
    {
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d != null && !File.Exists(Path.Combine(d.FullName, "Brasshelm.sln"))) d = d.Parent;
        return d?.FullName ?? throw new InvalidOperationException("repository root not found");
    }

    private static IEnumerable<(string File, int Line, string Name, string? Arg, string Kind)> Sends()
    {
        string src = Path.Combine(RepoRoot(), "src");
        foreach (var f in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
        {
            if (f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") || f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}")) continue;
            var lines = File.ReadAllLines(f);
            for (int i = 0; i < lines.Length; i++)
            {
                // Skips only lines that are wholly a comment. Matching goes line by line, so a
                // call is found when its text stands on one line.
                if (lines[i].TrimStart().StartsWith("//")) continue;
                foreach (Match m in SendCall.Matches(lines[i]))
                    yield return (f, i + 1, m.Groups["name"].Value, m.Groups["arg"].Success ? m.Groups["arg"].Value.Trim() : null, "message");
                foreach (Match m in InvokeCall.Matches(lines[i]))
                    yield return (f, i + 1, m.Groups["name"].Value, null, "delayed call");
            }
        }
    }

    private static List<Type> ScriptTypes() =>
        new[] { typeof(Script).Assembly, typeof(Brasshelm.Game.Scenes.GameSetup).Assembly }
            .SelectMany(a => a.GetTypes())
            .Where(t => typeof(Script).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters)
            .ToList();

    /// <summary>
    /// Judges by the text alone: 150 is int, 2f is float, "abc" in quotes is string, and level_no *
    /// 2 gives null, meaning unknown.
    /// </summary>
    private static Type? LiteralType(string? arg)
    {
        if (arg == null) return null;
        if (Regex.IsMatch(arg, @"^-?\d+$")) return typeof(int);
        if (Regex.IsMatch(arg, @"^-?\d+(\.\d+)?f$")) return typeof(float);
        if (arg is "true" or "false") return typeof(bool);
        if (arg.StartsWith('"')) return typeof(string);
        return null; // an expression: its type is checked when the message is sent (a mismatch is logged)
    }

    [Fact]
    public void Every_sent_message_has_a_handler_that_fits_its_argument()
    {
        var types = ScriptTypes();
        var problems = new List<string>();
        foreach (var (file, line, name, arg, kind) in Sends())
        {
            var handlers = types.SelectMany(t => Messages.HandlerParameterTypes(t, name)).ToList();
            string where = $"{Path.GetRelativePath(RepoRoot(), file)}:{line}";
            // The excuse applies only while no handler exists; once there is one, the argument is
            // checked as for any other name.
            if (handlers.Count == 0 && AwaitedReceivers.Names.ContainsKey(name)) continue;
            if (handlers.Count == 0) { problems.Add($"{where}: {kind} \"{name}\" has no handler on any script type"); continue; }
            var lit = LiteralType(arg);
            // Nothing to compare: no argument, a delayed call, or an expression.
            if (lit == null) continue;
            // One fitting handler is enough. A null entry is a handler without a parameter, which
            // accepts any argument, and an int literal may go to a float parameter, so 150 fits
            // float but 2f does not fit int.
            bool fits = handlers.Any(p => p == null || p.IsAssignableFrom(lit) || (lit == typeof(int) && p == typeof(float)));
            if (!fits) problems.Add($"{where}: message \"{name}\" sends {lit.Name} but its handlers take {string.Join(", ", handlers.Select(h => h?.Name ?? "nothing"))}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void An_awaited_receiver_leaves_the_list_once_it_exists()
    {
        var types = ScriptTypes();
        var arrived = AwaitedReceivers.Names.Keys.Where(n => types.Any(t => Messages.HandlerParameterTypes(t, n).Count > 0)).ToList();
        Assert.True(arrived.Count == 0, "now handled, remove from AwaitedReceivers: " + string.Join(", ", arrived));
    }

    [Fact]
    public void The_lint_reads_sends_in_its_usual_forms()
    {
        // These sample calls are not picked up by Sends, which reads only src.
        string code = """
            a.Send("damage_is", 150); b.SendOptional("play_click_sound"); c.Send<float>("x_y", 2f);
            Invoke("send_msg_for_game_end", 0.4f);
            """;
        var names = SendCall.Matches(code).Select(m => (m.Groups["name"].Value, m.Groups["arg"].Value)).ToList();
        Assert.Contains(("damage_is", "150"), names);
        Assert.Contains(("play_click_sound", ""), names);
        Assert.Contains(("x_y", "2f"), names);
        Assert.Equal("send_msg_for_game_end", InvokeCall.Match(code).Groups["name"].Value);
        Assert.Equal(typeof(int), LiteralType("150"));
        Assert.Null(LiteralType("level_no * 2"));
    }
}
