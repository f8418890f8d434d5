using Brasshelm.Game.Scenes;
using Brasshelm.Platform;

namespace Brasshelm.Game.Tests.Campaign;

/// <summary>
/// Every level, played headless by the built-in player with seed 1, reaches its result panel with
/// no script error in the log. The levels play in this process side by side, each on an engine of
/// its own.
/// </summary>
// every level played
[Trait("Speed", "Slow")]
public class CampaignTests
{
    [Fact]
    public void Every_level_is_played_to_its_result_panel_without_a_script_error_and_most_are_won()
    {
        var outcomes = new LevelOutcome?[91];
        Parallel.For(1, 91, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount - 1) },
            level => outcomes[level] = LevelRun.Play(level, 1));
        var problems = new List<string>();
        for (int level = 1; level <= 90; level++)
        {
            var o = outcomes[level];
            if (o == null) { problems.Add($"level {level}: no outcome"); continue; }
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
