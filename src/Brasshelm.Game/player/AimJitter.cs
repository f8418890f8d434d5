using Brasshelm.Platform;

namespace Brasshelm.Game.Player;

/// <summary>
/// The filtered random nudge of the aim and of the scope's sway: each time it moves a hundredth of
/// the way towards a fresh draw that follows cos or sin of game time. The draw r runs from -10 to 10,
/// so the nudge averages nothing and the sway wanders either way rather than always the same way.
/// Its draws come from a stream of its own (forked from the game's source when the script starts),
/// so the sway's path for a seed does not depend on what else drew in between, at any frame rate.
/// </summary>
public sealed class AimJitter
{
    private readonly SeededRandom _draws;

    private AimJitter(SeededRandom draws) { _draws = draws; }

    /// <summary>A stream of its own, forked from the game's source under <paramref name="salt"/>.</summary>
    public static AimJitter Forked(int salt) => new(Rand.Fork(salt));

    public float Step(float delta, float strength, float wave, float scale) =>
        delta + scale * ((strength * wave * _draws.Range(-10, 11) / 5f - delta) / 100f);
}
