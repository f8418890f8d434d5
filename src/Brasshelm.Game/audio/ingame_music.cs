using Brasshelm.Platform;
using Brasshelm.Platform.Audio;

namespace Brasshelm.Game.Audio;

/// <summary>
/// The mission's music: the source's own clip from the start, the combat track once the enemy is
/// alerted ("change_music" with 2, from the first alarm or an exploding barrel).
/// </summary>
public class ingame_music : Script
{
    /// <summary>The calm track.</summary>
    public AudioClip? clip1;
    /// <summary>The combat track.</summary>
    public AudioClip? clip2;

    private AudioSource? _source;

    protected override void OnCreate() => _source = GetScript<AudioSource>();

    protected override void Start()
    {
        _source ??= GetScript<AudioSource>();
        _source?.Play();
    }

    /// <summary>1: the calm track; anything else the combat track; either starts from its beginning.</summary>
    public void change_music(int i)
    {
        if (_source == null) return;
        _source.Stop();
        _source.Clip = i == 1 ? clip1 : clip2;
        _source.Play();
    }
}
