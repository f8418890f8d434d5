namespace Brasshelm.Platform.Audio;

/// <summary>
/// One sound that is playing: a source's clip or one of its one-shots. The audio model owns it and
/// keeps its values current; an output reads them. All values are final: an output applies them as
/// they are and does no mixing of its own. A voice that has come to its end may be used again for a
/// later sound (with a new <see cref="Id"/>): an output keeps nothing of it after <see cref="IAudioOutput.Stop"/>.
/// </summary>
public sealed class Voice
{
    internal Voice(int id, AudioClip clip, AudioSource source, bool oneShot, float volumeScale, bool loop)
    {
        Id = id; Clip = clip; Source = source; IsOneShot = oneShot; VolumeScale = volumeScale; Loop = loop;
    }

    /// <summary>Every value as a fresh voice has it, for a new sound.</summary>
    internal void Reuse(int id, AudioClip clip, AudioSource source, bool oneShot, float volumeScale, bool loop)
    {
        Id = id; Clip = clip; Source = source; IsOneShot = oneShot; VolumeScale = volumeScale; Loop = loop;
        Volume = Pan = Pitch = 0f;
        StartOffset = Time = 0;
        Paused = Seeked = false;
        OutputData = null;
        _ended = _seekPending = _reported = false;
        _startFrame = 0;
        _sentVolume = _sentPan = _sentPitch = 0f;
        _sentPaused = _sentLoop = false;
    }

    /// <summary>Unique within its audio system, increasing in the order voices start.</summary>
    public int Id { get; private set; }
    public AudioClip Clip { get; private set; }
    public AudioSource Source { get; private set; }
    public bool IsOneShot { get; private set; }
    /// <summary>The one-shot's own scale (1 for a source's clip).</summary>
    public float VolumeScale { get; private set; }
    /// <summary>
    /// Gain to play at: the source's volume × the one-shot scale × the master volume × distance
    /// attenuation, 0 when muted. It can exceed 1 (one-shots may be scaled up); outputs clamp to their range.
    /// </summary>
    public float Volume { get; internal set; }
    /// <summary>-1 left to 1 right, from where a 3D source is relative to the listener; 0 for 2D.</summary>
    public float Pan { get; internal set; }
    /// <summary>Playback rate: the source's pitch, times the game-time scale for a source on game time.</summary>
    public float Pitch { get; internal set; }
    public bool Loop { get; internal set; }
    /// <summary>Clip seconds at which playback started.</summary>
    public double StartOffset { get; internal set; }
    /// <summary>The model's playhead in clip seconds (wrapped for a loop).</summary>
    public double Time { get; internal set; }
    /// <summary>Held: by the source, by the listener's pause, or because its rate is 0.</summary>
    public bool Paused { get; internal set; }
    /// <summary>True during the one <see cref="IAudioOutput.Update"/> that follows a jump of the playhead; the output should restart at <see cref="Time"/>.</summary>
    public bool Seeked { get; internal set; }
    /// <summary>Free slot for the output's own handle.</summary>
    public object? OutputData { get; set; }

    internal bool _ended;
    internal bool _seekPending;
    internal int _startFrame;
    internal bool _reported;
    internal float _sentVolume, _sentPan, _sentPitch;
    internal bool _sentPaused, _sentLoop;

    public override string ToString() => $"voice {Id} {Clip.Name} vol {Volume:0.###} pitch {Pitch:0.###}{(Paused ? " paused" : "")}";
}

/// <summary>
/// Where audible voices go: a sound device on the desktop, nothing in tests. Called on the main
/// loop only. <see cref="Play"/> when a voice starts, <see cref="Update"/> when its volume, pan,
/// pitch, loop, pause or playhead changed, <see cref="Stop"/> when it was stopped or came to its
/// end by itself (the output may have finished it already).
/// </summary>
public interface IAudioOutput
{
    void Play(Voice v);
    void Update(Voice v);
    void Stop(Voice v);
}

/// <summary>An output that plays nothing and counts what it was asked to do.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    private readonly Dictionary<int, Voice> _live = new();

    public int PlayCount { get; private set; }
    public int UpdateCount { get; private set; }
    public int StopCount { get; private set; }
    public Voice? LastPlayed { get; private set; }
    /// <summary>Voices started and not yet stopped, by id.</summary>
    public IReadOnlyCollection<Voice> Live => _live.Values;

    public void Play(Voice v)
    {
        PlayCount++;
        LastPlayed = v;
        _live[v.Id] = v;
    }

    public void Update(Voice v) => UpdateCount++;

    public void Stop(Voice v)
    {
        StopCount++;
        _live.Remove(v.Id);
    }
}
