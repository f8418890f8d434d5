using System.Collections.Concurrent;
using Brasshelm.Game.Audio.Synth;
using Brasshelm.Platform.Audio;

namespace Brasshelm.Game.Audio;

/// <summary>
/// The player's sound clips, made once from the synthesised sound bank and shared. A clip knows its
/// length at once; its samples are made when an output first asks for them (by then, in a window,
/// the bank's background synthesis has usually made them), so building a scene never waits for them.
/// A clip holds the bank's own render (one copy of the samples in memory): nothing writes to a clip's samples.
/// Once an output has its own copy, the clip and the bank let the render go (the bank reads it back from
/// its cache if it is needed again).
/// </summary>
public static class PlayerSounds
{
    private static readonly ConcurrentDictionary<string, Lazy<AudioClip>> Clips = new(StringComparer.Ordinal);

    public static AudioClip Get(string name) =>
        Clips.GetOrAdd(name, n => new Lazy<AudioClip>(() => AudioClip.FromGenerator(n, SoundBank.Samples(n) / (double)SoundBank.SampleRate, SoundBank.SampleRate,
            () => SoundBank.Shared(n), release: () => SoundBank.Release(n)))).Value;
}
