using Brasshelm.Platform;
using Brasshelm.Platform.Audio;

namespace Brasshelm.Game.Audio;

/// <summary>
/// The mission camera's click: "Click" and "play_click_sound" play it once on the camera's own
/// audio source whatever the mute flag says (the source's volume follower still applies).
/// </summary>
public class play_fx : Script
{
    public AudioClip? click_sound;

    private AudioSource? _source;
    /// <summary>The frame of the last click played here (the general button click skips a second one).</summary>
    internal int last_click_frame = -1;

    protected override void OnCreate() => _source = GetScript<AudioSource>();

    private void Click() => play_click_sound();

    private void play_click_sound()
    {
        _source ??= GetScript<AudioSource>();
        if (click_sound == null || _source == null) return;
        _source.PlayOneShot(click_sound, 1f);
        last_click_frame = Engine.Time.FrameCount;
    }
}
