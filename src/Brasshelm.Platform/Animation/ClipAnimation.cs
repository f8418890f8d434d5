namespace Brasshelm.Platform.Animation;

/// <summary>What a clip does at its end.</summary>
public enum WrapMode
{
    /// <summary>Stops playing when it reaches its end.</summary>
    Once,
    Loop,
    /// <summary>Holds its last frame and goes on playing (its time keeps counting).</summary>
    ClampForever,
    PingPong,
}

/// <summary>There is one layer, so both modes stop every other clip; kept so call sites can say which they mean.</summary>
public enum PlayMode { StopSameLayer, StopAll }

/// <summary>The playing state of one clip of a <see cref="ClipAnimation"/>.</summary>
public sealed class AnimationClipState
{
    private float _speed = 1f;
    internal double _time;
    internal float _target;
    internal float _fadeRate;

    internal AnimationClipState(string name, float length, WrapMode wrap, string pose)
    {
        Name = name; Length = length; WrapMode = wrap; Pose = pose;
    }

    public string Name { get; }
    /// <summary>Length in seconds at speed 1.</summary>
    public float Length { get; }
    public WrapMode WrapMode { get; set; }
    public string Pose { get; }
    public bool IsPlaying { get; internal set; }
    /// <summary>Blend weight, 0 to 1; changes during a cross-fade.</summary>
    public float Weight { get; internal set; }

    /// <summary>Playback speed of this clip (0 or more).</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    /// <summary>Seconds played, counting past the length for looping and clamped clips.</summary>
    public float Time
    {
        get => (float)_time;
        set => _time = float.IsFinite(value) ? Math.Max(0f, value) : 0;
    }

    /// <summary>Time over length. A Once clip that has run out reads 1 until it is played again.</summary>
    public float NormalizedTime
    {
        get => (float)(_time / Length);
        set => Time = value * Length;
    }

    internal float PoseTime => PoseSample.Sample(_time, Length, WrapMode == WrapMode.Loop, WrapMode == WrapMode.PingPong);

    public override string ToString() => $"clip {Name}{(IsPlaying ? " playing" : "")} at {NormalizedTime:0.###}";
}

/// <summary>
/// Clips played by name on game time, for the older scripts that ask for a clip rather than set
/// parameters. Playing a clip that is not playing starts it from the beginning; playing one that
/// is already playing leaves its time alone. A cross-fade fades the clip in and every other
/// playing clip out; a clip that has faded out stops. A Once clip stops after its length divided by
/// its speed and then holds its last pose (and reads normalised time 1) until played again. Clips
/// keep the order they were added in, for scripts that number them.
/// </summary>
public sealed class ClipAnimation : Script, IAnimationPose
{
    private readonly List<AnimationClipState> _clips = new();
    private readonly Dictionary<string, AnimationClipState> _byName = new(StringComparer.Ordinal);
    private AnimationClipState? _lead;
    private PoseSample _held = PoseSample.None;
    private bool _autoPlayed;
    private HashSet<string>? _warned;

    /// <summary>Name of the clip that <see cref="Play()"/> plays and that starts by itself; the first clip added unless set.</summary>
    public string? DefaultClip { get; set; }
    public bool PlayAutomatically { get; set; } = true;
    /// <summary>Kept for scripts that ask for it; headless evaluation always runs, seen or not.</summary>
    public bool KeepRunningOffScreen { get; set; } = true;

    public int ClipCount => _clips.Count;

    public AnimationClipState AddClip(string name, float length, WrapMode wrap = WrapMode.Once, string? pose = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_byName.ContainsKey(name)) throw new ArgumentException($"clip \"{name}\" exists already");
        if (!float.IsFinite(length) || length <= 0f) throw new ArgumentOutOfRangeException(nameof(length), $"clip \"{name}\" needs a length above 0");
        var s = new AnimationClipState(name, length, wrap, string.IsNullOrEmpty(pose) ? name : pose);
        _clips.Add(s);
        _byName[name] = s;
        DefaultClip ??= name;
        return s;
    }

    public AnimationClipState? this[string name] => _byName.GetValueOrDefault(name);
    public AnimationClipState? GetState(string name) => _byName.GetValueOrDefault(name);
    public string ClipNameAt(int index) => _clips[index].Name;
    public AnimationClipState StateAt(int index) => _clips[index];

    protected override void OnEnable() => AutoPlay();
    protected override void Start() => AutoPlay();

    private void AutoPlay()
    {
        if (_autoPlayed || !PlayAutomatically || DefaultClip == null || !_byName.ContainsKey(DefaultClip)) return;
        _autoPlayed = true;
        if (!IsPlaying()) Play(DefaultClip);
    }

    // ---- playing ----

    /// <summary>Plays the default clip.</summary>
    public bool Play() => DefaultClip != null && Play(DefaultClip);

    /// <summary>Plays a clip at full weight at once and stops every other clip.</summary>
    public bool Play(string name, PlayMode mode = PlayMode.StopSameLayer)
    {
        var s = Find(name);
        if (s == null) return false;
        foreach (var o in _clips)
            if (o != s) Halt(o);
        if (!s.IsPlaying) s._time = 0;
        s.IsPlaying = true;
        s.Weight = s._target = 1f;
        s._fadeRate = 0f;
        _lead = s;
        return true;
    }

    /// <summary>Fades a clip in over <paramref name="fadeLength"/> seconds and every other playing clip out.</summary>
    public void CrossFade(string name, float fadeLength = 0.3f, PlayMode mode = PlayMode.StopSameLayer)
    {
        if (!(fadeLength > 0f)) { Play(name, mode); return; }
        var s = Find(name);
        if (s == null) return;
        float rate = 1f / fadeLength;
        foreach (var o in _clips)
        {
            if (o == s || !o.IsPlaying) continue;
            o._target = 0f;
            o._fadeRate = rate;
        }
        if (!s.IsPlaying)
        {
            s._time = 0;
            s.Weight = 0f;
            s.IsPlaying = true;
        }
        s._target = 1f;
        s._fadeRate = rate;
        _lead = s;
    }

    /// <summary>Stops every clip and rewinds it.</summary>
    public void Stop()
    {
        foreach (var s in _clips) Halt(s);
    }

    private void Halt(AnimationClipState s)
    {
        if (s.IsPlaying && s == _lead) _held = SampleOf(s, 1f);
        s.IsPlaying = false;
        s.Weight = s._target = 0f;
        s._fadeRate = 0f;
        s._time = 0;
    }

    /// <summary>Whether any clip is playing.</summary>
    public bool IsPlaying()
    {
        foreach (var s in _clips) if (s.IsPlaying) return true;
        return false;
    }

    /// <summary>Whether that clip is playing (a clip fading out still is, until its weight reaches 0).</summary>
    public bool IsPlaying(string name) => _byName.TryGetValue(name, out var s) && s.IsPlaying;

    private AnimationClipState? Find(string name)
    {
        if (_byName.TryGetValue(name, out var s)) return s;
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warned.Add(name)) Log.Warn($"clip animation on \"{Obj?.Name}\" has no clip \"{name}\"");
        return null;
    }

    // ---- the frame ----

    protected override void Update() => Advance(Engine.Time.DeltaTime);

    internal void Advance(float dt)
    {
        if (!(dt > 0f)) return;
        for (int i = 0; i < _clips.Count; i++)
        {
            var s = _clips[i];
            if (!s.IsPlaying) continue;
            s._time += dt * s.Speed;
            if (s._fadeRate > 0f)
            {
                float step = s._fadeRate * dt;
                s.Weight = s.Weight < s._target ? Math.Min(s._target, s.Weight + step) : Math.Max(s._target, s.Weight - step);
                if (s.Weight == s._target) s._fadeRate = 0f;
                if (s._target == 0f && s.Weight <= 0f) { Halt(s); continue; }
            }
            if (s.WrapMode == WrapMode.Once && s._time >= s.Length)
            {
                // Ran out: stop, but keep the end so that "past 0.9" polls and the last pose still hold.
                s._time = s.Length;
                if (s == _lead) _held = SampleOf(s, 1f);
                s.IsPlaying = false;
                s.Weight = s._target = 0f;
                s._fadeRate = 0f;
            }
        }
    }

    private static PoseSample SampleOf(AnimationClipState s, float weight)
    {
        float t = s.PoseTime;
        return new PoseSample(s.Pose, t, t / s.Length, null, 0f, 0f, weight);
    }

    /// <summary>
    /// The clip last played or faded to, blended with the strongest clip fading out. With nothing
    /// playing, the pose the last clip ended on.
    /// </summary>
    public PoseSample CurrentPose
    {
        get
        {
            var lead = _lead;
            if (lead == null || !lead.IsPlaying) return _held;
            AnimationClipState? other = null;
            foreach (var s in _clips)
                if (s != lead && s.IsPlaying && (other == null || s.Weight > other.Weight)) other = s;
            float lt = lead.PoseTime;
            if (other == null || other.Weight <= 0f)
                return new PoseSample(lead.Pose, lt, lt / lead.Length, null, 0f, 0f, 1f);
            float ot = other.PoseTime;
            float sum = lead.Weight + other.Weight;
            float w = sum > 0f ? lead.Weight / sum : 1f;
            return new PoseSample(lead.Pose, lt, lt / lead.Length, other.Pose, ot, ot / other.Length, w);
        }
    }
}
