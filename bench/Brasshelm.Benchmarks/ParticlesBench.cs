using BenchmarkDotNet.Attributes;
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Benchmarks;

/// <summary>
/// One frame of the particle model with a busy battle's effects alive: three looping smokes, an
/// explosion, dust, sparks, blood and a muzzle flash re-fired every half second (about 250 particles).
/// </summary>
[MemoryDiagnoser]
public class ParticlesBench
{
    private Engine _engine = null!;
    private List<ParticleEmitter> _emitters = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        _engine = new Engine(new SeededRandom(1));
        _emitters = new List<ParticleEmitter>();
        var presets = new[]
        {
            ParticlePreset.Smoke, ParticlePreset.Smoke, ParticlePreset.Smoke, ParticlePreset.Explosion,
            ParticlePreset.Dust, ParticlePreset.Sparks, ParticlePreset.Blood, ParticlePreset.MuzzleFlash,
        };
        foreach (var p in presets) _emitters.Add(ParticleEmitter.Add(SceneObject.Create(p.ToString()), p));
        for (int i = 0; i < 120; i++) Frame();
    }

    [Benchmark]
    public int Frame()
    {
        _engine.Step(1f / 60f);
        if (++_frame % 30 == 0)
            foreach (var e in _emitters)
                if (!e.Looping) e.Play();
        int n = 0;
        foreach (var e in _emitters) n += e.Count;
        return n;
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();
}
