using BenchmarkDotNet.Attributes;
using Brasshelm.Platform.Settings;

namespace Brasshelm.Benchmarks;

/// <summary>One durable save (temporary file, flush to disk, replace, folder sync) of a store of about 4 KB.</summary>
[MemoryDiagnoser]
public class SettingsBench
{
    private string _folder = "";
    private SettingsStore _store = null!;
    private int _counter;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "brasshelm-settings-bench-" + Guid.NewGuid().ToString("N"));
        _store = SettingsStore.Open(_folder);
        // 25 entries of each type: about 4 KB on disk.
        for (int i = 0; i < 25; i++)
        {
            _store.SetInt($"level.{i}.stars", i % 4);
            _store.SetFloat($"level.{i}.best_time", 30.5f + i / 7f);
            _store.SetString($"level.{i}.weapon", "rifle_" + i);
        }
        _store.Save();
    }

    [Benchmark]
    public void DurableSaveOfOneChange()
    {
        _store.SetInt("coins", ++_counter);
        _store.Save();
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);
}
