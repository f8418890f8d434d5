using System.Numerics;

namespace Brasshelm.Platform.Audio;

/// <summary>
/// Plays clips from its object: one clip of its own (<see cref="Play"/>) and any number of
/// overlapping one-shots. The playback is logical: the source knows what plays, where the
/// playhead is and how loud it is; the <see cref="AudioSystem"/>'s output makes it heard.
/// <para>
/// A source runs on real time by default, as the game's scripts expect: a click on a paused menu
/// is heard, and scripts that want slow-motion sound set the pitch from the game-time scale
/// themselves. With <see cref="UseRealTime"/> off its playheads follow game time instead: frozen at
/// scale 0 and slowed (and lowered) in slow motion.
/// </para>
/// <para>
/// <see cref="IsPlaying"/> is true while the source's clip or any of its one-shots still sounds
/// (the voice cues ask whether anything at all is sounding), and false while the source is paused.
/// Disabling the source stops everything it plays. Values set before the object goes live apply
/// when it does; <see cref="PlayOnAwake"/> then starts the clip.
/// </para>
/// </summary>
public sealed class AudioSource : Script
{
    private readonly List<Voice> _oneShots = new();
    private Voice? _main;
    private AudioSystem? _system;
    private bool _paused;
    private bool _playedSinceEnable;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _spatialBlend;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool Mute { get; set; }
    public bool PlayOnAwake { get; set; }
    /// <summary>Whether playheads follow real time (true) or game time.</summary>
    public bool UseRealTime { get; set; } = true;
    /// <summary>Full gain up to this distance from the listener (3D only).</summary>
    public float MinDistance { get; set; } = 1f;
    /// <summary>Beyond this distance the gain falls no further (3D only).</summary>
    public float MaxDistance { get; set; } = 500f;

    /// <summary>0 to 1. A change reaches the sounds already playing at once, not only at the end of the frame.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            if (v == _volume) return;
            _volume = v;
            if (_system == null) return;
            foreach (var voice in LiveVoices()) _system.Report(voice);
        }
    }

    /// <summary>Playback rate, 0 to 3; 0 holds the playhead.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Math.Clamp(value, 0f, 3f) : 1f;
    }

    /// <summary>0 = 2D (no distance attenuation or pan), 1 = fully 3D.</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public bool IsPlaying => !_paused && (_main != null || _oneShots.Count > 0);
    public bool IsPaused => _paused;
    public int VoiceCount => (_main != null ? 1 : 0) + _oneShots.Count;

    /// <summary>Playhead of the source's own clip in clip seconds; 0 when it is not playing. Setting it seeks.</summary>
    public float Time
    {
        get => _main != null ? (float)_main.Time : 0f;
        set
        {
            if (_main == null || !float.IsFinite(value)) return;
            _main.Time = Math.Clamp(value, 0f, _main.Clip.Length);
            _main._seekPending = true;
        }
    }

    // ---- life cycle ----

    protected override void OnEnable()
    {
        _system = AudioSystem.Of(Engine);
        _system.Register(this);
        _playedSinceEnable = false;
        if (PlayOnAwake && Clip != null) Play();
    }

    // Covers a source whose clip was set after it went live.
    protected override void Start()
    {
        if (PlayOnAwake && !_playedSinceEnable && Clip != null) Play();
    }

    protected override void OnDisable() => Detach();
    protected override void OnDestroy() => Detach();

    private void Detach()
    {
        Stop();
        _system?.Unregister(this);
        _system = null;
    }

    // ---- playing ----

    /// <summary>Plays <see cref="Clip"/> from the start (restarting it if it plays). Does nothing without a clip or while the source is off.</summary>
    public void Play()
    {
        if (_system == null || Clip == null) return;
        if (_main != null) _system.End(_main);
        _paused = false;
        _playedSinceEnable = true;
        _main = _system.Start(this, Clip, oneShot: false, volumeScale: 1f, Loop);
    }

    /// <summary>Plays a clip once over whatever else this source plays, at the source's volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (_system == null || clip == null) return;
        float scale = float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 1f;
        _oneShots.Add(_system.Start(this, clip, oneShot: true, scale, loop: false));
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        _paused = false;
        if (_system == null) { _main = null; _oneShots.Clear(); return; }
        if (_main != null) { _system.End(_main); _main = null; }
        foreach (var v in _oneShots) _system.End(v);
        _oneShots.Clear();
    }

    /// <summary>Holds everything this source plays until <see cref="UnPause"/>.</summary>
    public void Pause()
    {
        if (_main != null || _oneShots.Count > 0) _paused = true;
    }

    public void UnPause() => _paused = false;

    /// <summary>
    /// Plays a clip once from a point in the world, on a fully 3D source of its own that removes
    /// itself when the sound has ended. Returns that source, or null without a clip.
    /// <paramref name="prepare"/> may add scripts to the new object before it goes live and plays.
    /// </summary>
    public static AudioSource? PlayAtPoint(AudioClip? clip, Vector3 position, float volume = 1f, Action<SceneObject>? prepare = null)
    {
        if (clip == null) return null;
        var o = new SceneObject("one shot audio") { LocalPosition = position };
        var s = o.AddScript(new AudioSource { Clip = clip, Volume = volume, SpatialBlend = 1f });
        o.AddScript(new RemoveWhenSilent { Source = s });
        prepare?.Invoke(o);
        Engine.Current.Add(o);
        s.Play();
        return s;
    }

    private sealed class RemoveWhenSilent : Script
    {
        public AudioSource Source = null!;
        protected override void Update()
        {
            if (!Source.IsPlaying && !Source.IsPaused) Destroy(Obj);
        }
    }

    internal IEnumerable<Voice> LiveVoices()
    {
        if (_main != null) yield return _main;
        foreach (var v in _oneShots) yield return v;
    }

    internal void Advance(AudioSystem system, float gameDt, float realDt, int frame, bool listenerPaused)
    {
        float dt = (UseRealTime ? realDt : gameDt) * _pitch;
        bool hold = listenerPaused || _paused || !(dt > 0f);
        if (_main != null)
        {
            var v = _main;
            if (!hold && v._startFrame != frame && Step(v, dt, Loop)) { system.End(v); _main = null; system.Recycle(v); }
            else system.Report(v);
        }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var v = _oneShots[i];
            if (!hold && v._startFrame != frame && Step(v, dt, false)) { system.End(v); _oneShots.RemoveAt(i); system.Recycle(v); }
            else system.Report(v);
        }
    }

    /// <summary>Moves a playhead on; true when the voice has come to its end.</summary>
    private static bool Step(Voice v, float dt, bool loop)
    {
        double len = v.Clip.Length;
        double t = v.Time + dt;
        if (t >= len - 1e-6)
        {
            if (!loop || len <= 0) { v.Time = len; return true; }
            t %= len;
        }
        v.Time = t;
        return false;
    }
}
