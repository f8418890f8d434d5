using Brasshelm.Game.Stored;
using Brasshelm.Platform;
using Brasshelm.Platform.Audio;

namespace Brasshelm.Game.Audio;

/// <summary>
/// Volume follower: keeps the audio source on its object at the player's stored music or sound
/// volume, read from the stored settings when created and before the first frame, and again when
/// that volume or its sound switch is changed (<see cref="VolumeFollowers"/> tells it at once, so a
/// slider is heard in the same frame). The source's own volume when the follower is created is kept
/// as a scale, so a quieter source stays quieter. A muted kind ("Music" or "Sound" = "yes") is held
/// at 0, so the toggles silence what plays as well as what would start.
/// </summary>
public class AudioPause1 : Script
{
    /// <summary>The source plays music (true) or sound (false).</summary>
    public bool isMusic;

    private AudioSource? _source;
    private float _own = 1f;

    protected override void OnCreate()
    {
        _source = GetScript<AudioSource>();
        if (_source != null) _own = _source.Volume;
        follow();
    }

    protected override void Start() => follow();

    protected override void OnEnable()
    {
        VolumeFollowers.Of(Engine).Add(this, Engine.Settings);
        follow();
    }

    protected override void OnDisable() => VolumeFollowers.Of(Engine).Remove(this);

    internal void follow()
    {
        if (_source == null) return;
        float stored = Prefs.GetFloat(isMusic ? StoredKeys.music_value : StoredKeys.sound_value, 0f);
        bool mute = isMusic ? GameManager1.isMusicMute : GameManager1.isSoundMute;
        _source.Volume = mute ? 0f : _own * stored;
    }

    /// <summary>Adds a sound follower (and an audio source when there is none) to an object.</summary>
    public static AudioSource AddTo(SceneObject obj, bool music = false)
    {
        var source = obj.GetScript<AudioSource>() ?? obj.AddScript(new AudioSource());
        if (obj.GetScript<AudioPause1>() == null) obj.AddScript(new AudioPause1 { isMusic = music });
        return source;
    }

    /// <summary>A one-shot from a point in the world at the stored sound volume (on its own short-lived object).</summary>
    public static AudioSource? PlayAt(AudioClip? clip, System.Numerics.Vector3 position, float volume = 1f) =>
        AudioSource.PlayAtPoint(clip, position, volume, o => o.AddScript(new AudioPause1()));
}
