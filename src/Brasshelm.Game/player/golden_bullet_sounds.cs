using Brasshelm.Platform;
using Brasshelm.Platform.Audio;

namespace Brasshelm.Game.Player;

/// <summary>The golden bullet's shot, flight and impact sounds, on a player of their own that outlives the bullet.</summary>
public class golden_bullet_sounds : Script
{
    public AudioClip? bullet_fire_sound;
    public AudioClip? bullet_moving_sound;
    public AudioClip? bullet_hit_sound;
    public AudioSource? audio_player;

    // The shot's sound is asked for while the bullet is being made, before its children's sources are on.
    private bool _ready;
    private bool _firePending;

    private static bool SoundOn => bullet_manager.Instance.is_sound_on;

    protected override void Start()
    {
        audio_player?.Obj.SetParent(null, true);
        _ready = true;
        if (_firePending) play_fire_sound();
    }

    public void play_fire_sound()
    {
        if (!SoundOn) return;
        if (!_ready) { _firePending = true; return; }
        _firePending = false;
        audio_player?.PlayOneShot(bullet_fire_sound, 1f);
    }

    public void play_moving_sound()
    {
        if (SoundOn) audio_player?.PlayOneShot(bullet_moving_sound, 1f);
    }

    public void play_hit_sound()
    {
        if (!SoundOn || audio_player == null) return;
        audio_player.Stop();
        audio_player.Clip = null;
        audio_player.Loop = false;
        audio_player.PlayOneShot(bullet_hit_sound, 1f);
        Destroy(audio_player.Obj, 0.5f);
    }
}
