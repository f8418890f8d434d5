// Plays N levels back to back in one process with the built-in player, on one data folder, and
// after each checks memory, open files, the log's size and the stored progress. Exits 1 at the
// first broken check.
// Before each mission the medic kits and air strikes are topped up to the start-up default, as a
// player buying packs in the store would (without that the built-in player runs out of both and
// loses every later level); --no-refill leaves them as the missions left them.
// --stress K plays every mission with K times the enemies (the game's --stress).
//   dotnet run -c Release --project tools/Soak [-- --missions N --seed S --data-dir DIR --csv FILE --no-refill --stress K]
using System.Diagnostics;
using System.Globalization;
using Brasshelm.Game.Scenes;
using Brasshelm.Game.Stored;
using Brasshelm.Platform;
using Brasshelm.Platform.Hosting;
using Brasshelm.Platform.Settings;
using Brasshelm.Soak;

int missions = 1000, seed = 1, stress = 1;
bool refill = true;
string? dataDir = null, csv = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--missions": missions = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--seed": seed = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--data-dir": dataDir = args[++i]; break;
        case "--csv": csv = args[++i]; break;
        case "--no-refill": refill = false; break;
        case "--stress": stress = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
    }
}

string data = Path.GetFullPath(dataDir ?? Path.Combine(Path.GetTempPath(), "brasshelm-soak-" + Environment.ProcessId));
Directory.CreateDirectory(data);
using var folderLock = DataFolderLock.TryTake(data, out string? inUse);
if (folderLock == null) { Console.Error.WriteLine($"soak: {inUse}"); return 1; }
Log.ToConsole = false;
Log.OpenFile(data);
var settings = SettingsStore.Open(data, line => Log.Warn(line));
var checks = new SoakChecks(data);
using var table = csv == null ? null : new StreamWriter(csv);
table?.WriteLine("mission,level,result,frames,game_time,seconds,managed_mb,working_set_mb,open_files,log_bytes,levels_unlocked,total_coins");
var clock = Stopwatch.StartNew();
int won = 0, lost = 0, none = 0;
for (int m = 1; m <= missions; m++)
{
    int level = (m - 1) % 90 + 1;
    if (refill)
    {
        foreach (string item in new[] { StoredKeys.medic_pack_count, StoredKeys.air_strike_count })
            if (settings.GetInt(item) < 2) settings.SetInt(item, 2);
    }
    var start = clock.Elapsed;
    var outcome = LevelRun.Play(level, seed + m, settings: settings, stress: stress);
    settings.Save(force: true);
    double seconds = (clock.Elapsed - start).TotalSeconds;
    switch (outcome.Result) { case "won": won++; break; case "lost": lost++; break; default: none++; break; }

    var sample = checks.After(m, outcome);
    table?.WriteLine(string.Join(',', m, level, outcome.Result, outcome.Frames, outcome.GameTime.ToString("0.0", CultureInfo.InvariantCulture),
        seconds.ToString("0.00", CultureInfo.InvariantCulture), Mb(sample.ManagedBytes), Mb(sample.WorkingSetBytes), sample.OpenFiles, sample.LogBytes,
        sample.LevelsUnlocked, sample.TotalCoins));
    if (m % 50 == 0 || m == missions || sample.Fault != null)
        Console.WriteLine($"soak: {m}/{missions} level {level} {outcome.Result}; managed {Mb(sample.ManagedBytes)} MB, working set {Mb(sample.WorkingSetBytes)} MB, {sample.OpenFiles} open files, log {sample.LogBytes} bytes, levels_unlocked {sample.LevelsUnlocked}, coins {sample.TotalCoins}");
    if (sample.Fault != null)
    {
        Console.Error.WriteLine($"soak: mission {m} (level {level}): {sample.Fault}");
        return 1;
    }
}
Log.CloseFile();
Console.WriteLine($"soak: {missions} missions in {clock.Elapsed.TotalMinutes:0.0} min ({won} won, {lost} lost, {none} unfinished)");
Console.WriteLine(checks.Report());
return 0;

static string Mb(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.0", CultureInfo.InvariantCulture);
