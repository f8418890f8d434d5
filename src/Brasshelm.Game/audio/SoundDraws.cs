using Brasshelm.Platform;

namespace Brasshelm.Game.Audio;

/// <summary>
/// The random draws of the sound cues (which variant, whether an enemy shot is heard, its volume),
/// from a seeded stream of their own per engine: whether a cue plays, or sound is muted, then never
/// changes the game's own draws, so a seeded run plays out the same with sound on or off.
/// </summary>
public sealed class SoundDraws
{
    private readonly SeededRandom _r = new(0x50D);

    private static SeededRandom S => Engine.Current.Service<SoundDraws>()._r;

    /// <summary>The stream's state, which a demo carries into its mission.</summary>
    internal ulong State { get => _r.State; set => _r.State = value; }

    /// <summary>An integer from a to b - 1.</summary>
    public static int Range(int minInclusive, int maxExclusive) => S.Range(minInclusive, maxExclusive);
    /// <summary>A float from a to b, both ends included.</summary>
    public static float Range(float min, float max) => S.Range(min, max);
}
