using System.Collections.Concurrent;
using Brasshelm.Game.Audio.Synth;
using Brasshelm.Platform.Audio;

namespace Brasshelm.Game.Player;

/// <summary>The player's sound clips, made once from the synthesised sound bank and shared.</summary>
public static class PlayerSounds
{
    private static readonly ConcurrentDictionary<string, Lazy<AudioClip>> Clips = new(StringComparer.Ordinal);

    public static AudioClip Get(string name) =>
        Clips.GetOrAdd(name, n => new Lazy<AudioClip>(() => AudioClip.FromSamples(n, SoundBank.Render(n), SoundBank.SampleRate))).Value;
}
