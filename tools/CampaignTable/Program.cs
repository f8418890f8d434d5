// Plays every level headless with the built-in player at Regular and prints the campaign table (markdown).
// The levels play in this process side by side, each on an engine of its own (an engine carries
// its own mission state, so levels never share counters).
//   dotnet run -c Release --project tools/CampaignTable [-- --seed N --levels 1-90 --jobs N]
using System.Globalization;
using Brasshelm.Game.Scenes;
using Brasshelm.Game.Stored;
using Brasshelm.Platform;

int seed = 1, first = 1, last = 90, jobs = Math.Max(1, Environment.ProcessorCount - 1);
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--seed": seed = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--jobs": jobs = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--levels":
            var parts = args[++i].Split('-');
            first = int.Parse(parts[0], CultureInfo.InvariantCulture);
            last = int.Parse(parts[^1], CultureInfo.InvariantCulture);
            break;
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
    }
}

Log.ToConsole = false;
var results = new LevelOutcome?[last + 1];
Parallel.For(first, last + 1, new ParallelOptions { MaxDegreeOfParallelism = jobs }, level =>
{
    try { results[level] = LevelRun.Play(level, seed, difficulty: Difficulty.Regular); }
    catch (Exception ex) { Console.Error.WriteLine($"level {level}: {ex.GetType().Name}: {ex.Message}"); }
    Console.Error.WriteLine($"level {level}: {results[level]?.Result ?? "crashed"}");
});

// The table is the game as tuned: Regular, whatever a store would hold.
Console.WriteLine("Difficulty: Regular (forced by the tool, whatever is stored).");
Console.WriteLine();
Console.WriteLine($"| Level | Result | Game time (s) | Soldiers | Helicopters | Humvees | Script faults |");
Console.WriteLine("|---:|---|---:|---:|---:|---:|---:|");
int won = 0;
for (int l = first; l <= last; l++)
{
    var r = results[l];
    if (r == null) { Console.WriteLine($"| {l} | crashed | | | | | |"); continue; }
    if (r.Result == "won") won++;
    Console.WriteLine($"| {l} | {r.Result} | {r.GameTime:0} | {r.SoldiersKilled} | {r.HelisDestroyed} | {r.HumveesDestroyed} | {r.ScriptFaults} |");
}
Console.WriteLine();
Console.WriteLine($"Won {won} of {last - first + 1} with seed {seed}.");
return 0;
