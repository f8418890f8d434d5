/*
 * Turns the clip and volume given to it into a looping, positioned source on its own object,
 * reusing an AudioSource already there.
 */
using Brasshelm.Game.Audio;
using Brasshelm.Game.Player;
using Brasshelm.Platform;
using Brasshelm.Platform.Audio;

namespace Brasshelm.Game.Enemies.Vehicles;

/// <summary>Plays a looping engine sound from when its vehicle appears, unless sound is muted.</summary>
public sealed class engine_sound : Script
{
    public AudioClip? clip;
    public float volume = 1f;

    protected override void Start()
    {
        // Mute is read just once, so unmuting later does not make this script start the engine.
        if (clip == null || Audio.GameManager1.isSoundMute) return;
        var source = GetScript<AudioSource>() ?? Obj.AddScript(new AudioSource());
        source.Clip = clip;
        source.Loop = true;
        source.Volume = volume;
        source.SpatialBlend = 1f;
        source.MinDistance = 15f;
        source.MaxDistance = 400f;
        AudioPause1.AddTo(Obj);
        source.Play();
    }
}
