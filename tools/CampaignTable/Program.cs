// Plays every level headless with the built-in player and prints the campaign table (markdown).
// Each level runs in a child process of its own, since the game keeps mission state in statics.
//   dotnet run -c Release --project tools/CampaignTable [-- --seed N --levels 1-90 --jobs N]
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Brasshelm.Game.Scenes;
using Brasshelm.Platform;

int seed = 1, first = 1, last = 90, jobs = Math.Max(1, Environment.ProcessorCount - 1);
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--one":
            Log.ToConsole = false;
            var o = LevelRun.Play(int.Parse(args[++i], CultureInfo.InvariantCulture), int.Parse(args[++i], CultureInfo.InvariantCulture));
            Console.WriteLine(JsonSerializer.Serialize(o));
            return 0;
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

string self = Environment.ProcessPath!;
string dll = typeof(LevelRun).Assembly.Location;
string entry = Path.Combine(AppContext.BaseDirectory, "CampaignTable.dll");
var results = new LevelOutcome?[last + 1];
Parallel.For(first, last + 1, new ParallelOptions { MaxDegreeOfParallelism = jobs }, level =>
{
    var psi = new ProcessStartInfo(self.EndsWith("dotnet") ? self : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
    if (!self.EndsWith("dotnet")) { psi.FileName = self; }
    else psi.ArgumentList.Add(entry);
    psi.ArgumentList.Add("--one"); psi.ArgumentList.Add(level.ToString(CultureInfo.InvariantCulture)); psi.ArgumentList.Add(seed.ToString(CultureInfo.InvariantCulture));
    using var p = Process.Start(psi)!;
    string outText = p.StandardOutput.ReadToEnd();
    p.StandardError.ReadToEnd();
    p.WaitForExit();
    var line = outText.Split('\n').LastOrDefault(l => l.StartsWith('{'));
    results[level] = line == null ? null : JsonSerializer.Deserialize<LevelOutcome>(line);
    Console.Error.WriteLine($"level {level}: {results[level]?.Result ?? "crashed"}");
});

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
