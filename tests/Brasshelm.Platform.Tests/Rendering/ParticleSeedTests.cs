/*
 * Checks that particle emitters are repeatable from engine to engine and that their arrays are
 * reused within one. The seed test compares the first burst of a new engine with and without
 * earlier emitters in another engine. The buffer test destroys an emitter, steps the engine so
 * that its arrays are set aside, and sees which later emitter takes them.
 */
using System.Numerics;
using Brasshelm.Platform.Rendering;
using Brasshelm.Platform.Tests.Core;

namespace Brasshelm.Platform.Tests.Rendering;

public class ParticleSeedTests
{
    /// <summary>The first burst of a fresh engine's first smoke emitter, after <paramref name="before"/> emitters were made elsewhere.</summary>
    private static Vector3[] FirstBurst(int before)
    {
        // The other engine is disposed before the measured one is created, so only state shared
        // between engines could carry over.
        using (var other = Fixture.NewEngine())
            for (int i = 0; i < before; i++) ParticleEmitter.Add(other.Add(new SceneObject("elsewhere")), ParticlePreset.Smoke);
        using var e = Fixture.NewEngine();
        var emitter = ParticleEmitter.Add(e.Add(new SceneObject("smoke")), ParticlePreset.Smoke);
        emitter.Burst = 8;
        emitter.Play();
        // Eight positions followed by eight velocities, hence the 16 values the test expects.
        return emitter.Positions.ToArray().Concat(emitter.Velocities.ToArray()).ToArray();
    }

    [Fact]
    public void An_engine_makes_the_same_particles_whatever_other_engines_made_before_it()
    {
        var fresh = FirstBurst(0);
        Assert.Equal(16, fresh.Length);
        // Guards the comparison below, which would also hold if the particles were all alike.
        Assert.True(fresh.Distinct().Count() > 8, "the burst is not drawn at random");
        Assert.Equal(fresh, FirstBurst(5));
    }
}

public class ParticleBufferTests
{
    private static ParticleEmitter Burst(Engine e, Vector3 at, int max)
    {
        var obj = e.Add(new SceneObject("sparks"));
        obj.Position = at;
        var emitter = ParticleEmitter.Add(obj, ParticlePreset.Sparks);
        emitter.MaxParticles = max;
        emitter.Burst = 6;
        emitter.EmitRadius = 0f;
        // Equal limits fix the lifetime at five seconds, so all six particles outlive the few
        // frames a test runs.
        emitter.LifetimeMin = emitter.LifetimeMax = 5f;
        return emitter;
    }

    [Fact]
    public void A_gone_emitters_arrays_serve_the_next_of_its_size_with_none_of_its_particles()
    {
        using var e = Fixture.NewEngine();
        var spare = ParticleBuffers.Of(e);
        var first = Burst(e, new Vector3(100, 0, 0), 40);
        e.Frames(2);
        Assert.Equal(6, first.Count);
        SceneObject.Destroy(first.Obj);
        // Destruction is carried out during this step, after which the emitter is empty and its
        // arrays are counted as kept.
        e.Frames(1);
        Assert.Equal((0, 1), (first.Count, spare.Kept));

        var other = Burst(e, Vector3.Zero, 30);   // another size makes its own
        var next = Burst(e, Vector3.Zero, 40);
        e.Frames(1);
        // Zero means that the emitter of size 40 took the kept arrays; the one of size 30 could
        // not.
        Assert.Equal(0, spare.Kept);
        Assert.Equal((6, 6), (next.Count, other.Count));
        // only its own burst, born at its own place
        foreach (var p in next.Positions.ToArray()) Assert.True(p.Length() < 5f, $"a particle at {p}");
    }
}
