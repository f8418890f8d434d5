using System.Numerics;

namespace Brasshelm.Platform.Audio;

/// <summary>
/// The engine's audio model: the live sources and listeners, the master volume and pause, and the
/// output that renders what is audible. After every late step it advances each playhead, ends
/// the voices that ran out, works out each voice's volume, pan and rate, and tells the output what
/// changed. One per engine, made on first use by <see cref="Of"/>.
/// </summary>
public sealed class AudioSystem : IEngineSystem
{
    private readonly Engine _engine;
    // Room for a busy mission's sources: a source shown again (a weapon switched back) does not grow it.
    private readonly List<AudioSource> _sources = new(128);
    private readonly List<AudioListener> _listeners = new();
    private IAudioOutput _output = new SilentAudioOutput();
    private int _nextId;
    private float _volume = 1f;
    private bool _paused;
    private bool _warnedListeners;

    private AudioSystem(Engine engine) { _engine = engine; }

    public static AudioSystem Of(Engine engine) => engine.GetSystem<AudioSystem>() ?? engine.AddSystem(new AudioSystem(engine));

    /// <summary>Where voices go; silent until a host plugs a device in. Live voices move to the new output.</summary>
    public IAudioOutput Output
    {
        get => _output;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _output)) return;
            var old = _output;
            _output = value;
            foreach (var s in _sources)
                foreach (var v in s.LiveVoices())
                {
                    if (v._reported) old.Stop(v);
                    v.OutputData = null;
                    v._reported = false;
                    Report(v);
                }
        }
    }

    /// <summary>Master volume, 0 to 1, on every voice.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>Holds every voice where it is; sources still count as playing.</summary>
    public bool Paused
    {
        get => _paused;
        set => _paused = value;
    }

    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>The listener that hears 3D sources: the first enabled one.</summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[0] : null;

    // ---- registration ----

    internal void Register(AudioSource s)
    {
        if (!_sources.Contains(s)) _sources.Add(s);
    }

    internal void Unregister(AudioSource s) => _sources.Remove(s);

    internal void AddListener(AudioListener l)
    {
        if (_listeners.Contains(l)) return;
        _listeners.Add(l);
        if (_listeners.Count > 1 && !_warnedListeners)
        {
            _warnedListeners = true;
            Log.Warn($"audio: more than one audio listener is active; \"{_listeners[0].Obj.Name}\" hears");
        }
    }

    internal void RemoveListener(AudioListener l) => _listeners.Remove(l);

    // ---- voices ----

    internal Voice Start(AudioSource source, AudioClip clip, bool oneShot, float volumeScale, bool loop)
    {
        Voice v;
        if (_spareVoices.Count > 0) (v = _spareVoices.Pop()).Reuse(++_nextId, clip, source, oneShot, volumeScale, loop);
        else v = new Voice(++_nextId, clip, source, oneShot, volumeScale, loop);
        v._startFrame = _engine.Time.FrameCount;
        Report(v);
        return v;
    }

    // Voices that came to their end and that nothing holds any more, for the next sounds; a first few
    // are made with the system, so that the sounds of a mission's first fight allocate nothing either.
    private readonly Stack<Voice> _spareVoices = SpareVoices(16);

    private static Stack<Voice> SpareVoices(int n)
    {
        var voices = new Stack<Voice>(64);
        for (int i = 0; i < n; i++) voices.Push(new Voice(0, null!, null!, oneShot: true, 1f, loop: false) { _ended = true });
        return voices;
    }

    /// <summary>A voice its source has ended and let go of (the output was told at its end).</summary>
    internal void Recycle(Voice v)
    {
        if (v._ended && v.OutputData == null) _spareVoices.Push(v);
    }

    internal void End(Voice v)
    {
        if (v._ended) return;
        v._ended = true;
        if (v._reported) _output.Stop(v);
    }

    void IEngineSystem.AfterLateUpdate(float dt) => Advance(_engine.Time.DeltaTime, _engine.Time.UnscaledDeltaTime);

    /// <summary>One audio step: playheads forward by game or real time, then what changed goes to the output.</summary>
    internal void Advance(float gameDt, float realDt)
    {
        int frame = _engine.Time.FrameCount;
        for (int i = 0; i < _sources.Count; i++)
            _sources[i].Advance(this, gameDt, realDt, frame, _paused);
    }

    /// <summary>Works out what the voice sounds like now and tells the output if that changed.</summary>
    internal void Report(Voice v)
    {
        var src = v.Source;
        float rate = src.Pitch * (src.UseRealTime ? 1f : _engine.Time.TimeScale);
        float gain = src.Mute ? 0f : src.Volume * v.VolumeScale * _volume;
        float pan = 0f;
        var listener = Listener;
        float blend = src.SpatialBlend;
        if (blend > 0f && listener != null && gain > 0f)
        {
            Vector3 d = src.Obj.Position - listener.Obj.Position;
            float dist = d.Length();
            float att = Rolloff(dist, src.MinDistance, src.MaxDistance);
            gain *= 1f + (att - 1f) * blend;
            if (dist > 1e-4f) pan = blend * Math.Clamp(Vector3.Dot(d / dist, listener.Obj.Right), -1f, 1f);
        }
        v.Volume = gain;
        v.Pan = pan;
        v.Pitch = rate;
        v.Paused = _paused || src.IsPaused || rate <= 0f;
        v.Loop = !v.IsOneShot && src.Loop;

        if (!v._reported)
        {
            v._reported = true;
            v.StartOffset = v.Time;
            v._seekPending = false;
            _output.Play(v);
        }
        else if (v._seekPending || Differs(v.Volume, v._sentVolume) || Differs(v.Pan, v._sentPan) || Differs(v.Pitch, v._sentPitch)
                 || v.Paused != v._sentPaused || v.Loop != v._sentLoop)
        {
            v.Seeked = v._seekPending;
            v._seekPending = false;
            _output.Update(v);
            v.Seeked = false;
        }
        v._sentVolume = v.Volume;
        v._sentPan = v.Pan;
        v._sentPitch = v.Pitch;
        v._sentPaused = v.Paused;
        v._sentLoop = v.Loop;
    }

    private static bool Differs(float a, float b) => Math.Abs(a - b) > 1e-4f;

    /// <summary>Full gain up to the minimum distance, then falling as minimum / distance, held beyond the maximum.</summary>
    internal static float Rolloff(float distance, float min, float max)
    {
        min = Math.Max(min, 1e-3f);
        if (distance <= min) return 1f;
        return min / Math.Min(distance, Math.Max(max, min));
    }
}
