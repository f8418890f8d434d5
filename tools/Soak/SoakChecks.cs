using System.Diagnostics;
using System.Globalization;
using Brasshelm.Game.Scenes;
using Brasshelm.Game.Stored;
using Brasshelm.Platform;
using Brasshelm.Platform.Settings;

namespace Brasshelm.Soak;

/// <summary>What one mission left behind.</summary>
public sealed record SoakSample(long ManagedBytes, long WorkingSetBytes, int OpenFiles, long LogBytes, int LevelsUnlocked, int TotalCoins, string? Fault);

/// <summary>
/// The checks made after every mission: managed memory after a full collection, the working set,
/// the process's open file descriptors, the log's size against its cap, and the stored progress
/// read back from settings.json in a fresh store (it must open cleanly, progress and coins never go
/// back, and a won level at the edge of progress opens the next one).
/// </summary>
public sealed class SoakChecks(string data)
{
    /// <summary>Missions played before memory figures count as the base line (caches, JIT).</summary>
    public const int WarmUp = 20;

    /// <summary>Open descriptors allowed above the base line before it counts as a leak.</summary>
    public const int FileSlack = 16;

    private readonly List<long> _managed = new();
    private readonly List<long> _workingSet = new();
    private int _baseFiles = -1, _maxFiles, _lastUnlocked = 1, _lastCoins = -1;
    private long _maxLog;

    public SoakSample After(int mission, LevelOutcome outcome)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        long managed = GC.GetTotalMemory(forceFullCollection: true);
        using var self = Process.GetCurrentProcess();
        long ws = self.WorkingSet64;
        int files = OperatingSystem.IsLinux() ? Directory.GetFileSystemEntries("/proc/self/fd").Length : 0;
        long log = Size(Log.FileName);
        long previous = Size(Log.PreviousFileName);
        _managed.Add(managed);
        _workingSet.Add(ws);
        _maxLog = Math.Max(_maxLog, log);
        if (mission == WarmUp) _baseFiles = files;
        _maxFiles = Math.Max(_maxFiles, files);

        string? fault = null;
        if (outcome.ScriptFaults > 0) fault = $"{outcome.ScriptFaults} script faults: {string.Join(" | ", outcome.Errors.Take(3))}";
        if (log > Log.DefaultMaxFileBytes || previous > Log.DefaultMaxFileBytes) fault ??= $"log over its cap: {log} and {previous} bytes";
        if (_baseFiles >= 0 && files > _baseFiles + FileSlack) fault ??= $"{files} open files, {_baseFiles} after the warm-up";

        var (unlocked, coins, storeFault) = ReadBack();
        fault ??= storeFault;
        if (unlocked < _lastUnlocked) fault ??= $"levels_unlocked went back from {_lastUnlocked} to {unlocked}";
        if (coins < _lastCoins) fault ??= $"total_coins went back from {_lastCoins} to {coins}";
        if (outcome.Result == "won" && outcome.Level >= _lastUnlocked && unlocked != Math.Min(_lastUnlocked + 1, StoredRanges.MaxLevelsUnlocked))
            fault ??= $"level {outcome.Level} won at the edge of progress ({_lastUnlocked}) but levels_unlocked is {unlocked}";
        _lastUnlocked = unlocked;
        _lastCoins = coins;
        return new SoakSample(managed, ws, files, log, unlocked, coins, fault);
    }

    private (int Unlocked, int Coins, string? Fault) ReadBack()
    {
        // A copy, so that reading never touches the live folder.
        string scratch = Path.Combine(Path.GetTempPath(), "brasshelm-soak-read-" + Environment.ProcessId);
        Directory.CreateDirectory(scratch);
        File.Copy(Path.Combine(data, "settings.json"), Path.Combine(scratch, "settings.json"), overwrite: true);
        var notes = new List<string>();
        var store = SettingsStore.Open(scratch, notes.Add);
        store.Rules = StoredRanges.For;
        int unlocked = store.GetInt(StoredKeys.levels_unlocked, 1);
        int coins = store.GetInt(StoredKeys.total_coins);
        Directory.Delete(scratch, recursive: true);
        return (unlocked, coins, notes.Count > 0 ? "settings.json read back with: " + string.Join(" | ", notes) : null);
    }

    private long Size(string name)
    {
        var f = new FileInfo(Path.Combine(data, name));
        return f.Exists ? f.Length : 0;
    }

    /// <summary>Peak and growth: the mean of the last tenth of the missions against the tenth after the warm-up.</summary>
    public string Report()
    {
        static string Mb(double b) => (b / (1024 * 1024)).ToString("0.0", CultureInfo.InvariantCulture);
        string Growth(List<long> xs)
        {
            int n = xs.Count - WarmUp;
            if (n < 10) return "too few missions for a trend";
            int tenth = Math.Max(1, n / 10);
            double early = xs.Skip(WarmUp).Take(tenth).Average(), late = xs.TakeLast(tenth).Average();
            return $"{Mb(early)} MB after the warm-up, {Mb(late)} MB at the end ({(late - early) / early * 100:+0.0;-0.0}%)";
        }
        return string.Join('\n',
            $"managed memory: peak {Mb(_managed.Max())} MB; {Growth(_managed)}",
            $"working set: peak {Mb(_workingSet.Max())} MB; {Growth(_workingSet)}",
            $"open files: {_baseFiles} after the warm-up, at most {_maxFiles}",
            $"log: at most {_maxLog} bytes (cap {Log.DefaultMaxFileBytes})",
            $"stored progress: levels_unlocked {_lastUnlocked}, total_coins {_lastCoins}");
    }
}
