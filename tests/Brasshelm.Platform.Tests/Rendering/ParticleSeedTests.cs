using System.Numerics;
using Brasshelm.Platform.Rendering;
using Brasshelm.Platform.Tests.Core;

namespace Brasshelm.Platform.Tests.Rendering;

public class ParticleSeedTests
{
    /// <summary>The first burst of a fresh engine's first smoke emitter, after <paramref name="before"/> emitters were made elsewhere.</summary>
    private static Vector3[] FirstBurst(int before)
    {
        using (var other = Fixture.NewEngine())
            for (int i = 0; i < before; i++) ParticleEmitter.Add(other.Add(new SceneObject("elsewhere")), ParticlePreset.Smoke);
        using var e = Fixture.NewEngine();
        var emitter = ParticleEmitter.Add(e.Add(new SceneObject("smoke")), ParticlePreset.Smoke);
        emitter.Burst = 8;
        emitter.Play();
        return emitter.Positions.ToArray().Concat(emitter.Velocities.ToArray()).ToArray();
    }

    [Fact]
    public void An_engine_makes_the_same_particles_whatever_other_engines_made_before_it()
    {
        var fresh = FirstBurst(0);
        Assert.Equal(16, fresh.Length);
        Assert.True(fresh.Distinct().Count() > 8, "the burst is not drawn at random");
        Assert.Equal(fresh, FirstBurst(5));
    }
}
