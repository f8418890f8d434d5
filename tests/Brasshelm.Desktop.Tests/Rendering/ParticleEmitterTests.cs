/*
 * Runs the particle simulation without a window, stepping a real engine in fixed frames and
 * reading back counts, positions, velocities, sizes and colours. Each test makes its engine first,
 * then attaches an emitter to a new scene object and calls Step before it reads particles, since a
 * burst is born in the first step. Equal minimum and maximum settings take chance out of lifetimes
 * and speeds, so a number of steps gives a known age.
 */
using System.Numerics;
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Desktop.Tests;

/// <summary>The particle model the renderer reads: headless, on game time.</summary>
public class ParticleEmitterTests
{
    /// <summary>
    /// Sixty steps make one second, which is how the loop counts below turn into particle ages.
    /// </summary>
    private const float Dt = 1f / 60f;

    private static Engine NewEngine()
    {
        return new Engine(new SeededRandom(1));
    }

    /// <summary>
    /// The setup runs after the script is attached but before any Step, so its values are in place
    /// when the first particles are born. Without a position the object sits at the origin.
    /// </summary>
    private static ParticleEmitter Emitter(Action<ParticleEmitter> setup, Vector3? at = null)
    {
        var o = SceneObject.Create("fx");
        o.Position = at ?? Vector3.Zero;
        var e = o.AddScript<ParticleEmitter>();
        setup(e);
        return e;
    }

    [Fact]
    public void A_burst_comes_out_at_the_first_frame_and_dies_after_its_lifetime()
    {
        using var engine = NewEngine();
        var e = Emitter(x => { x.Burst = 12; x.LifetimeMin = x.LifetimeMax = 0.5f; x.Duration = 0.01f; x.DestroyWhenDone = true; });
        engine.Step(Dt);
        Assert.Equal(12, e.Count);
        for (int i = 0; i < 25; i++) engine.Step(Dt);  // 0.43 s
        Assert.Equal(12, e.Count);
        for (int i = 0; i < 10; i++) engine.Step(Dt);  // past 0.5 s
        Assert.Equal(0, e.Count);
        Assert.False(e.IsAlive);
        Assert.True(e.Obj.IsDestroyed, "a finished emitter that was asked to goes away with its object");
    }

    [Fact]
    public void Rate_emits_so_many_per_second_for_the_duration()
    {
        using var engine = NewEngine();
        // 30 per second for 1 s should give 30 particles, though the loop runs for 2 s. The 10 s
        // lifetime and the cap of 500 keep deaths and MaxParticles out of the count.
        var e = Emitter(x => { x.Rate = 30; x.Duration = 1f; x.LifetimeMin = x.LifetimeMax = 10f; x.MaxParticles = 500; });
        for (int i = 0; i < 120; i++) engine.Step(Dt);
        Assert.InRange(e.Count, 29, 31);
        Assert.False(e.IsEmitting);
    }

    [Fact]
    public void MaxParticles_caps_what_is_alive()
    {
        using var engine = NewEngine();
        var e = Emitter(x => { x.Burst = 100; x.MaxParticles = 16; x.LifetimeMin = x.LifetimeMax = 5f; });
        engine.Step(Dt);
        Assert.Equal(16, e.Count);
    }

    [Fact]
    public void Particles_freeze_at_game_time_scale_zero()
    {
        using var engine = NewEngine();
        var e = Emitter(x => { x.Burst = 5; x.SpeedMin = x.SpeedMax = 3f; x.LifetimeMin = x.LifetimeMax = 2f; x.Gravity = 1f; });
        engine.Step(Dt);
        // ToArray takes a copy, so the later comparison is with the old positions and not the
        // emitter's live data. With this speed, half a second of running time would have moved
        // them.
        var before = e.Positions.ToArray();
        engine.Time.TimeScale = 0f;
        for (int i = 0; i < 30; i++) engine.Step(Dt);
        Assert.Equal(before, e.Positions.ToArray());
        Assert.Equal(5, e.Count);
    }

    [Fact]
    public void Gravity_and_speed_move_particles_as_a_projectile()
    {
        using var engine = NewEngine();
        var e = Emitter(x =>
        {
            x.Burst = 1; x.Spread = 0f; x.Direction = Vector3.UnitX; x.SpeedMin = x.SpeedMax = 2f;
            x.Gravity = 1f; x.LifetimeMin = x.LifetimeMax = 5f;
        });
        engine.Step(Dt); // born this frame, then moved once
        for (int i = 0; i < 59; i++) engine.Step(Dt);
        // One second of flight: x = 2 t, vy = -9.81 t (integrated per frame).
        Assert.Equal(2f, e.Positions[0].X, 1);
        Assert.Equal(-9.81f, e.Velocities[0].Y, 1);
        // The closed form gives a fall of 4.905 m. Summing 60 frames gives about 4.99 or 4.82,
        // depending on whether velocity or position is updated first, so the bound is looser than
        // both.
        Assert.True(e.Positions[0].Y < -4.5f);
    }

    [Fact]
    public void Size_and_colour_change_over_life()
    {
        using var engine = NewEngine();
        var start = new Colour(1, 0, 0, 1);
        var mid = new Colour(0, 1, 0, 1);
        var end = new Colour(0, 0, 1, 0);
        var e = Emitter(x =>
        {
            x.Burst = 1; x.LifetimeMin = x.LifetimeMax = 1f; x.SizeJitter = 0f; x.StartSize = 1f; x.EndSize = 3f;
            x.StartColour = start; x.MidColour = mid; x.MidTime = 0.25f; x.EndColour = end;
        });
        Assert.Equal(start, e.ColourAt(0f));
        Assert.Equal(mid, e.ColourAt(0.25f));
        Assert.Equal(end, e.ColourAt(1f));
        engine.Step(Dt);
        for (int i = 0; i < 29; i++) engine.Step(Dt);  // half its life
        // At half of a 1 s life the size is halfway from 1 to 3. An age one frame off shifts it by
        // about 0.03, which one decimal of precision absorbs.
        Assert.Equal(2f, e.Sizes[0], 1);
        Assert.Equal(e.ColourAt(0.5f).B, e.Colours[0].B, 1);
    }

    [Fact]
    public void Local_particles_follow_their_object_and_world_particles_stay()
    {
        using var engine = NewEngine();
        ParticleEmitter Make(ParticleSpace space) => Emitter(x =>
        {
            x.Space = space; x.Burst = 1; x.SpeedMin = x.SpeedMax = 0f; x.LifetimeMin = x.LifetimeMax = 5f;
        });
        var local = Make(ParticleSpace.Local);
        var world = Make(ParticleSpace.World);
        engine.Step(Dt);
        local.Obj.Position = new Vector3(10, 0, 0);
        world.Obj.Position = new Vector3(10, 0, 0);
        engine.Step(Dt);
        Assert.Equal(10f, local.WorldPosition(0).X, 3);
        Assert.Equal(0f, world.WorldPosition(0).X, 3);
    }

    [Fact]
    public void Spread_keeps_directions_inside_the_cone()
    {
        using var engine = NewEngine();
        var e = Emitter(x =>
        {
            x.Burst = 200; x.MaxParticles = 200; x.Spread = 30f; x.Direction = Vector3.UnitZ;
            x.SpeedMin = x.SpeedMax = 1f; x.LifetimeMin = x.LifetimeMax = 5f;
        });
        engine.Step(Dt);
        // Spread is the angle from the axis to the side of the cone, so the dot product with the
        // axis must be at least cos 30, about 0.866. The 1e-4 absorbs rounding.
        float cos30 = MathF.Cos(30f * MathF.PI / 180f);
        Assert.All(e.Velocities.ToArray(), v => Assert.True(Vector3.Dot(Vector3.Normalize(v), Vector3.UnitZ) >= cos30 - 1e-4f));
    }

    [Fact]
    public void Effects_leave_the_game_random_draws_alone()
    {
        using var engine = NewEngine();
        ParticleEmitter.Add(SceneObject.Create("boom"), ParticlePreset.Explosion);
        for (int i = 0; i < 10; i++) engine.Step(Dt);
        // Same seed as NewEngine: the next draws match as long as the explosion took nothing from
        // engine.Random. Change the two seeds together.
        var reference = new SeededRandom(1);
        Assert.Equal(reference.Range(0, 1_000_000), engine.Random.Range(0, 1_000_000));
    }

    public static TheoryData<ParticlePreset> Presets()
    {
        var d = new TheoryData<ParticlePreset>();
        foreach (var p in Enum.GetValues<ParticlePreset>()) d.Add(p);
        return d;
    }

    [Theory]
    [MemberData(nameof(Presets))]
    public void Every_preset_shows_something_and_ends_unless_it_loops(ParticlePreset preset)
    {
        using var engine = NewEngine();
        var e = ParticleEmitter.Add(SceneObject.Create(preset.ToString()), preset);
        int most = 0;
        // Keeps the peak, because a brief effect may already be gone when the second is over.
        for (int i = 0; i < 60; i++) { engine.Step(Dt); most = Math.Max(most, e.Count); }
        Assert.True(most > 0, $"{preset} shows nothing");
        Assert.True(most <= e.MaxParticles);
        Assert.All(e.Sizes.ToArray(), s => Assert.True(s > 0));
        for (int i = 0; i < 600; i++) engine.Step(Dt);
        if (e.Looping) Assert.True(e.Count > 0, $"{preset} loops and should still be going");
        else Assert.Equal(0, e.Count);
    }
}
