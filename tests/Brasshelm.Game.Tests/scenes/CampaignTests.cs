using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Brasshelm.Game.Scenes;

namespace Brasshelm.Game.Tests.Campaign;

/// <summary>
/// Every level, played headless by the built-in player with seed 1, reaches its result panel with
/// no script error in the log. Each level runs in a process of its own (the game keeps mission state
/// in statics), several side by side.
/// </summary>
public class CampaignTests
{
    private static string ToolAssembly()
    {
        var testBin = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = testBin.Name, configuration = testBin.Parent!.Name;
        string repo = MessageLintTests.RepoRoot();
        string path = Path.Combine(repo, "tools", "CampaignTable", "bin", configuration, framework, "CampaignTable.dll");
        Assert.True(File.Exists(path), $"campaign tool not built at {path}");
        return path;
    }

    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        string? self = Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }

    private static LevelOutcome? Play(string tool, int level)
    {
        var psi = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(tool);
        psi.ArgumentList.Add("--one");
        psi.ArgumentList.Add(level.ToString(CultureInfo.InvariantCulture));
        psi.ArgumentList.Add("1");
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        _ = err.Result;
        string? line = output.Split('\n').LastOrDefault(l => l.StartsWith('{'));
        return line == null ? null : JsonSerializer.Deserialize<LevelOutcome>(line);
    }

    [Fact]
    public void Every_level_is_played_to_its_result_panel_without_a_script_error_and_most_are_won()
    {
        string tool = ToolAssembly();
        var outcomes = new LevelOutcome?[91];
        Parallel.For(1, 91, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount - 1) },
            level => outcomes[level] = Play(tool, level));
        var problems = new List<string>();
        for (int level = 1; level <= 90; level++)
        {
            var o = outcomes[level];
            if (o == null) { problems.Add($"level {level}: the run crashed"); continue; }
            if (o.Result == "none") problems.Add($"level {level}: no result after {o.Frames} frames");
            if (o.ScriptFaults > 0 || o.Errors.Count > 0)
                problems.Add($"level {level}: {o.ScriptFaults} script faults; {string.Join(" | ", o.Errors.Take(3))}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // The campaign table in the content's README explains each level the built-in player loses.
        var lost = outcomes.Skip(1).Where(o => o!.Result != "won").Select(o => o!.Level).ToList();
        Assert.True(lost.Count <= 10, $"the built-in player lost {lost.Count} levels: {string.Join(", ", lost)}");
    }
}
