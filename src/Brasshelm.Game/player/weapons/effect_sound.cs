using Brasshelm.Game.Audio;
using Brasshelm.Platform;
using Brasshelm.Platform.Audio;

namespace Brasshelm.Game.Player.Weapons;

/// <summary>Plays a sound once where an effect appears, unless sound is muted.</summary>
public sealed class effect_sound : Script
{
    public AudioClip? clip;
    public float volume = 1f;

    protected override void Start()
    {
        if (clip == null || Audio.GameManager1.isSoundMute) return;
        AudioPause1.PlayAt(clip, Obj.Position, volume);
    }
}
