using Brasshelm.Platform;
using Brasshelm.Platform.Audio;

namespace Brasshelm.Game.Audio;

/// <summary>
/// Interface and event sounds on the main camera: each named message plays its clip once on the
/// camera's own audio source, unless sound is muted.
/// </summary>
public class PlayFX : Script
{
    public AudioClip? click, lock_sound, play_sound, air_strike_sound, request_air_strike, open_fire, mission_accomplish, under_heavy_fire;
    public List<AudioClip?> player_killed = new();

    private AudioSource? _source;
    /// <summary>The frame of the last click played here (the general button click skips a second one).</summary>
    internal int last_click_frame = -1;

    protected override void OnCreate() => _source = GetScript<AudioSource>();

    private void Click()
    {
        if (play(click, 0.8f)) last_click_frame = Engine.Time.FrameCount;
    }

    private void lock_sound_play() => play(lock_sound, 0.8f);
    private void play_request_air_strike() => play(request_air_strike, 1f);
    private void play_mission_accomplish_sound() => play(mission_accomplish, 1f);
    private void play_under_heavy_fire() => play(under_heavy_fire, 1f);

    private void play_player_killed_sound()
    {
        if (player_killed.Count == 0) return;
        play(player_killed[SoundDraws.Range(0, player_killed.Count)], 1f);
    }

    private void play_btn_pressed() => play(play_sound, 0.3f);
    private void play_air_strike_sound() => play(air_strike_sound, 1f);
    private void play_open_fire_sound() => play(open_fire, 1f);

    private bool play(AudioClip? clip, float scale)
    {
        if (GameManager1.isSoundMute) return false;
        _source ??= GetScript<AudioSource>();
        if (clip == null || _source == null) return false;
        _source.PlayOneShot(clip, scale);
        VoiceCaptions.Show(clip);
        return true;
    }
}
