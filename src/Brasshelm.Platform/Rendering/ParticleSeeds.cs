namespace Brasshelm.Platform.Rendering;

/// <summary>
/// The seeds of one engine's particle emitters, handed out in the order the emitters are made, so a
/// run makes the same particles whatever ran before it in the process.
/// </summary>
public sealed class ParticleSeeds
{
    private int _made;

    public static ParticleSeeds Of(Engine engine) => engine.Service<ParticleSeeds>();

    /// <summary>The next emitter's seed (odd, never 0).</summary>
    public uint Next() => (uint)Interlocked.Increment(ref _made) * 2654435761u | 1u;
}
