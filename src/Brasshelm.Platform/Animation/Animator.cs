namespace Brasshelm.Platform.Animation;

/// <summary>What a script sees of the animator's state on layer 0. The default value is "no state".</summary>
public readonly struct AnimatorStateInfo
{
    private readonly AnimatorState? _state;

    internal AnimatorStateInfo(AnimatorState state, float normalizedTime)
    {
        _state = state;
        NormalizedTime = normalizedTime;
    }

    public bool IsValid => _state != null;
    public string Name => _state?.Name ?? "";
    public string Tag => _state?.Tag ?? "";
    /// <summary>Play time over clip length. Counts past 1 for loops (1.5 = half-way through the second loop) and for one-shots alike.</summary>
    public float NormalizedTime { get; }
    /// <summary>The clip's length in seconds at speed 1.</summary>
    public float Length => _state?.Length ?? 0f;

    public bool IsName(string name) => _state != null && string.Equals(_state.Name, name, StringComparison.Ordinal);
    public bool IsTag(string tag) => _state != null && string.Equals(_state.Tag, tag, StringComparison.Ordinal);

    public override string ToString() => _state == null ? "(no state)" : $"{_state.Name} at {NormalizedTime:0.###}";
}

/// <summary>
/// Runs an <see cref="AnimatorController"/> on game time in its per-frame step (so a game-time
/// scale of 0 freezes it: no time passes, no transition fires).
/// <para>
/// Each frame: the current state's time advances by the frame time × <see cref="Speed"/> × the
/// state's speed; then the any-state transitions are tried in the order they were added, then the
/// current state's own, and the first whose conditions (and exit time) hold fires. At most one
/// transition fires per frame. A fired transition makes its destination the current state at once:
/// <see cref="GetCurrentStateInfo"/> reports the destination from that moment, with its time
/// starting at 0. The transition's blend duration only cross-fades the two poses for the renderer
/// (<see cref="CurrentPose"/>, <see cref="IsInTransition"/>); it does not delay the logic.
/// </para>
/// <para>
/// Exit times: a one-shot state, or an exit time of 1 or more, is reached once the normalised time
/// is at or past it. On a looping state an exit time below 1 is reached in the frame in which the
/// normalised time passes it in any loop (n + exit time), so a long frame cannot skip it.
/// </para>
/// </summary>
public sealed class Animator : Script, IAnimationPose
{
    private AnimatorController? _controller;
    private int[] _ints = Array.Empty<int>();
    private float[] _floats = Array.Empty<float>();
    private AnimatorState? _current;
    private double _time;
    private AnimatorState? _from;
    private double _fromTime;
    private float _blendDuration;
    private float _blendElapsed;
    private HashSet<string>? _warned;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _current = null;
            _from = null;
            _blendDuration = _blendElapsed = 0f;
            _time = 0;
            if (value == null)
            {
                _ints = Array.Empty<int>();
                _floats = Array.Empty<float>();
                return;
            }
            value.Freeze();
            _ints = new int[value.IntCount];
            _floats = new float[value.FloatCount];
            for (int i = 0; i < value.Parameters.Count; i++)
            {
                var p = value.Parameters[i];
                int slot = value._slot[i];
                if (p.Type == AnimatorParameterType.Float) _floats[slot] = p.Default;
                else _ints[slot] = (int)p.Default;
            }
            _current = value.DefaultState;
        }
    }

    protected override void Update() => Advance(Engine.Time.DeltaTime);

    /// <summary>One evaluation over <paramref name="dt"/> seconds of game time (the per-frame step calls this).</summary>
    internal void Advance(float dt)
    {
        var c = _controller;
        if (c == null || _current == null) return;
        float step = dt;
        if (!(step > 0f)) return;

        double before = _time / _current.Length;
        _time += step * _current.Speed;
        double now = _time / _current.Length;
        if (_from != null)
        {
            _fromTime += step * _from.Speed;
            _blendElapsed += step;
            if (_blendElapsed >= _blendDuration) _from = null;
        }

        var chosen = FirstMatch(c._anyCompiled, before, now, anyState: true) ?? FirstMatch(c._fromCompiled[_current.Index], before, now, anyState: false);
        if (chosen == null) return;
        foreach (int slot in chosen.Triggers) _ints[slot] = 0;
        Enter(c.States[chosen.To], chosen.Duration, 0f);
    }

    private CompiledTransition? FirstMatch(CompiledTransition[] list, double before, double now, bool anyState)
    {
        for (int i = 0; i < list.Length; i++)
        {
            var t = list[i];
            if (anyState && t.To == _current!.Index && !t.CanTransitionToSelf) continue;
            if (t.ExitTime >= 0f && !ExitReached(t.ExitTime, before, now, _current!.Loop)) continue;
            if (ConditionsHold(t.Conditions)) return t;
        }
        return null;
    }

    private static bool ExitReached(float exit, double before, double now, bool loop)
    {
        if (!loop || exit >= 1f) return now >= exit;
        // Passed n + exit for some whole n during this frame.
        return now >= exit && Math.Floor(now - exit) > Math.Floor(before - exit);
    }

    private bool ConditionsHold(CompiledCondition[] conds)
    {
        for (int i = 0; i < conds.Length; i++)
        {
            var k = conds[i];
            float v = k.IsFloat ? _floats[k.Slot] : _ints[k.Slot];
            bool ok = k.Mode switch
            {
                ConditionMode.If => v != 0f,
                ConditionMode.IfNot => v == 0f,
                ConditionMode.Greater => v > k.Threshold,
                ConditionMode.Less => v < k.Threshold,
                ConditionMode.Equal => (int)v == (int)k.Threshold,
                _ => (int)v != (int)k.Threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Enter(AnimatorState to, float blend, float normalizedTime)
    {
        if (blend > 0f && _current != null)
        {
            _from = _current;
            _fromTime = _time;
            _blendDuration = blend;
            _blendElapsed = 0f;
        }
        else
        {
            _from = null;
            _blendDuration = _blendElapsed = 0f;
        }
        _current = to;
        _time = normalizedTime * to.Length;
    }

    // ---- direct control ----

    /// <summary>
    /// Jumps to a state with no blend. Without <paramref name="normalizedTime"/> the state starts from
    /// the beginning, or goes on where it is if it is the current state already.
    /// </summary>
    public void Play(string stateName, float normalizedTime = float.NaN) => Jump(stateName, 0f, normalizedTime);

    /// <summary>Like <see cref="Play"/>, with the poses blended over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration, float normalizedTime = float.NaN) =>
        Jump(stateName, float.IsFinite(duration) ? Math.Max(0f, duration) : 0f, normalizedTime);

    private void Jump(string stateName, float blend, float normalizedTime)
    {
        if (_controller == null) { WarnOnce("", "has no controller"); return; }
        var s = _controller.FindState(stateName);
        if (s == null) { WarnOnce("state:" + stateName, $"has no state \"{stateName}\""); return; }
        if (s == _current && float.IsNaN(normalizedTime)) return;
        Enter(s, blend, float.IsFinite(normalizedTime) ? Math.Max(0f, normalizedTime) : 0f);
    }

    // ---- state queries (layer 0 only) ----

    public AnimatorStateInfo GetCurrentStateInfo(int layer)
    {
        CheckLayer(layer);
        return _current == null ? default : new AnimatorStateInfo(_current, (float)(_time / _current.Length));
    }

    /// <summary>During a blend: the state being blended to, which is also the current state. Otherwise no state.</summary>
    public AnimatorStateInfo GetNextStateInfo(int layer) => IsInTransition(layer) ? GetCurrentStateInfo(layer) : default;

    /// <summary>Whether a pose blend is under way.</summary>
    public bool IsInTransition(int layer)
    {
        CheckLayer(layer);
        return _from != null;
    }

    private static void CheckLayer(int layer)
    {
        if (layer != 0) throw new ArgumentOutOfRangeException(nameof(layer), "only layer 0 exists");
    }

    public PoseSample CurrentPose
    {
        get
        {
            var s = _current;
            if (s == null) return PoseSample.None;
            float t = PoseSample.Sample(_time, s.Length, s.Loop);
            if (_from == null)
                return new PoseSample(s.Pose, t, t / s.Length, null, 0f, 0f, 1f);
            var f = _from;
            float ft = PoseSample.Sample(_fromTime, f.Length, f.Loop);
            float w = _blendDuration > 0f ? Math.Clamp(_blendElapsed / _blendDuration, 0f, 1f) : 1f;
            return new PoseSample(s.Pose, t, t / s.Length, f.Pose, ft, ft / f.Length, w);
        }
    }

    // ---- parameters ----

    public void SetBool(string name, bool value)
    {
        if (Slot(name, AnimatorParameterType.Bool, out int s)) _ints[s] = value ? 1 : 0;
    }

    /// <summary>A bool's value, or whether a trigger is set.</summary>
    public bool GetBool(string name)
    {
        if (Slot(name, AnimatorParameterType.Bool, out int s, alsoTrigger: true)) return _ints[s] != 0;
        return false;
    }

    public void SetFloat(string name, float value)
    {
        if (Slot(name, AnimatorParameterType.Float, out int s)) _floats[s] = value;
    }

    public float GetFloat(string name) => Slot(name, AnimatorParameterType.Float, out int s) ? _floats[s] : 0f;

    public void SetInteger(string name, int value)
    {
        if (Slot(name, AnimatorParameterType.Int, out int s)) _ints[s] = value;
    }

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires, or it is reset.</summary>
    public void SetTrigger(string name)
    {
        if (Slot(name, AnimatorParameterType.Trigger, out int s)) _ints[s] = 1;
    }

    public void ResetTrigger(string name)
    {
        if (Slot(name, AnimatorParameterType.Trigger, out int s)) _ints[s] = 0;
    }

    private bool Slot(string name, AnimatorParameterType type, out int slot, bool alsoTrigger = false)
    {
        slot = 0;
        var c = _controller;
        if (c == null) { WarnOnce("", "has no controller"); return false; }
        if (!c.TryGetParameter(name, out int p)) { WarnOnce("param:" + name, $"has no parameter \"{name}\""); return false; }
        var actual = c.Parameters[p].Type;
        if (actual != type && !(alsoTrigger && actual == AnimatorParameterType.Trigger))
        {
            WarnOnce("type:" + name, $"parameter \"{name}\" is a {actual}, not a {type}");
            return false;
        }
        slot = c._slot[p];
        return true;
    }

    // A script that gets a name wrong does so every frame: say it once per animator.
    private void WarnOnce(string key, string what)
    {
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (!_warned.Add(key)) return;
        string where = Obj != null ? $"animator on \"{Obj.Name}\"" : "animator";
        string ctl = _controller != null ? $" ({_controller.Name})" : "";
        Log.Warn($"{where}{ctl} {what}");
    }
}
