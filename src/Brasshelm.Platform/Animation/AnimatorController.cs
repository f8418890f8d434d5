namespace Brasshelm.Platform.Animation;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

/// <summary>How a condition compares its parameter. <see cref="If"/> and <see cref="IfNot"/> test a bool (or a set trigger).</summary>
public enum ConditionMode { If, IfNot, Greater, Less, Equal, NotEqual }

public readonly record struct AnimatorParameter(string Name, AnimatorParameterType Type, float Default);

public readonly record struct AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold);

/// <summary>A state of layer 0: a clip of a given length drawn as a named pose.</summary>
public sealed class AnimatorState
{
    internal readonly List<AnimatorTransition> _transitions = new();

    internal AnimatorState(string name, float length, bool loop, string pose, string tag, float speed, int index)
    {
        Name = name; Length = length; Loop = loop; Pose = pose; Tag = tag; Speed = speed; Index = index;
    }

    public string Name { get; }
    public string Tag { get; }
    /// <summary>Clip length in seconds at speed 1.</summary>
    public float Length { get; }
    public bool Loop { get; }
    public float Speed { get; }
    /// <summary>The pose the renderer draws for this state ("run", "idle_look", "fall_dead"...).</summary>
    public string Pose { get; }
    public int Index { get; }

    public override string ToString() => $"state {Name}";
}

/// <summary>
/// A transition from one state (or from any state) to another. All conditions must hold; with an
/// exit time the source state must also have reached it. Built fluently:
/// <c>c.AddTransition("run", "fire").If("shoot").Blend(0.1f)</c>.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly AnimatorController _owner;
    internal readonly List<AnimatorCondition> _conditions = new();

    internal AnimatorTransition(AnimatorController owner, AnimatorState? from, AnimatorState to)
    {
        _owner = owner; From = from; To = to;
    }

    /// <summary>The source state; null for a transition from any state.</summary>
    public AnimatorState? From { get; }
    public AnimatorState To { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;
    /// <summary>Normalised time of the source state at which the transition may fire; null for none.</summary>
    public float? ExitTime { get; private set; }
    /// <summary>Seconds over which the renderer blends the two poses.</summary>
    public float Duration { get; private set; }
    /// <summary>For any-state transitions: whether it may fire while its destination is already current.</summary>
    public bool CanTransitionToSelf { get; private set; }

    public AnimatorTransition When(string parameter, ConditionMode mode, float threshold = 0f)
    {
        _owner.ThrowIfFrozen();
        _conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    /// <summary>A bool parameter is true, or a trigger is set (the trigger is consumed when the transition fires).</summary>
    public AnimatorTransition If(string parameter) => When(parameter, ConditionMode.If);
    public AnimatorTransition IfNot(string parameter) => When(parameter, ConditionMode.IfNot);
    public AnimatorTransition Greater(string parameter, float value) => When(parameter, ConditionMode.Greater, value);
    public AnimatorTransition Less(string parameter, float value) => When(parameter, ConditionMode.Less, value);

    public AnimatorTransition AtExitTime(float normalisedTime)
    {
        _owner.ThrowIfFrozen();
        if (!float.IsFinite(normalisedTime) || normalisedTime < 0f) throw new ArgumentOutOfRangeException(nameof(normalisedTime));
        ExitTime = normalisedTime;
        return this;
    }

    public AnimatorTransition Blend(float seconds)
    {
        _owner.ThrowIfFrozen();
        if (!float.IsFinite(seconds) || seconds < 0f) throw new ArgumentOutOfRangeException(nameof(seconds));
        Duration = seconds;
        return this;
    }

    public AnimatorTransition ToSelf(bool allowed = true)
    {
        _owner.ThrowIfFrozen();
        CanTransitionToSelf = allowed;
        return this;
    }

    public override string ToString() => $"{From?.Name ?? "any state"} -> {To.Name}";
}

/// <summary>
/// The state machine of one character kind, defined in code and shared by all its animators:
/// parameters, the states of layer 0, and transitions. It is checked and frozen when the first
/// animator takes it; after that it cannot change.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _anyState = new();
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimatorState> _stateByName = new(StringComparer.Ordinal);
    private AnimatorState? _default;

    // Compiled when frozen: each parameter's slot in an animator's value array, and flat tables of
    // transitions so that evaluation does no lookups by name.
    internal int[] _slot = Array.Empty<int>();
    internal CompiledTransition[] _anyCompiled = Array.Empty<CompiledTransition>();
    internal CompiledTransition[][] _fromCompiled = Array.Empty<CompiledTransition[]>();

    public AnimatorController(string name) { Name = name; }

    public string Name { get; }
    public bool IsFrozen { get; private set; }
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>The state entered when an animator takes this controller (the first state added, unless set).</summary>
    public AnimatorState? DefaultState
    {
        get => _default;
        set
        {
            ThrowIfFrozen();
            if (value != null && !_states.Contains(value)) throw new ArgumentException("state belongs to another controller");
            _default = value;
        }
    }

    public AnimatorController Bool(string name, bool value = false) => AddParameter(name, AnimatorParameterType.Bool, value ? 1f : 0f);
    public AnimatorController Float(string name, float value = 0f) => AddParameter(name, AnimatorParameterType.Float, value);
    public AnimatorController Int(string name, int value = 0) => AddParameter(name, AnimatorParameterType.Int, value);
    public AnimatorController Trigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0f);

    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        ThrowIfFrozen();
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_parameterIndex.ContainsKey(name)) throw new ArgumentException($"controller {Name}: parameter \"{name}\" exists already");
        _parameterIndex[name] = _parameters.Count;
        _parameters.Add(new AnimatorParameter(name, type, defaultValue));
        return this;
    }

    /// <param name="pose">the pose the renderer draws; the state's name when left empty</param>
    public AnimatorState AddState(string name, float length, bool loop = false, string? pose = null, string tag = "", float speed = 1f)
    {
        ThrowIfFrozen();
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_stateByName.ContainsKey(name)) throw new ArgumentException($"controller {Name}: state \"{name}\" exists already");
        if (!float.IsFinite(length) || length <= 0f) throw new ArgumentOutOfRangeException(nameof(length), $"state \"{name}\" needs a length above 0");
        if (!float.IsFinite(speed) || speed < 0f) throw new ArgumentOutOfRangeException(nameof(speed), $"state \"{name}\" needs a speed of 0 or more");
        var s = new AnimatorState(name, length, loop, string.IsNullOrEmpty(pose) ? name : pose, tag ?? "", speed, _states.Count);
        _states.Add(s);
        _stateByName[name] = s;
        _default ??= s;
        return s;
    }

    public AnimatorTransition AddTransition(string from, string to)
    {
        ThrowIfFrozen();
        var t = new AnimatorTransition(this, RequireState(from), RequireState(to));
        t.From!._transitions.Add(t);
        return t;
    }

    /// <summary>A transition that may fire from whatever state is current; these are tried before the current state's own.</summary>
    public AnimatorTransition AddAnyStateTransition(string to, bool canTransitionToSelf = false)
    {
        ThrowIfFrozen();
        var t = new AnimatorTransition(this, null, RequireState(to));
        if (canTransitionToSelf) t.ToSelf();
        _anyState.Add(t);
        return t;
    }

    public AnimatorState? FindState(string name) => _stateByName.GetValueOrDefault(name);

    internal bool TryGetParameter(string name, out int index) => _parameterIndex.TryGetValue(name, out index);

    private AnimatorState RequireState(string name) =>
        _stateByName.TryGetValue(name, out var s) ? s : throw new ArgumentException($"controller {Name}: no state \"{name}\"");

    internal void ThrowIfFrozen()
    {
        if (IsFrozen) throw new InvalidOperationException($"controller {Name} is in use and can no longer change");
    }

    /// <summary>Checks every transition against the parameters and compiles the tables. Idempotent.</summary>
    public void Freeze()
    {
        if (IsFrozen) return;
        if (_states.Count == 0) throw new InvalidOperationException($"controller {Name} has no states");

        // Bool, int and trigger values share one int array; floats have their own.
        _slot = new int[_parameters.Count];
        int ints = 0, floats = 0;
        for (int i = 0; i < _parameters.Count; i++)
            _slot[i] = _parameters[i].Type == AnimatorParameterType.Float ? floats++ : ints++;
        IntCount = ints;
        FloatCount = floats;

        _anyCompiled = _anyState.Select(Compile).ToArray();
        _fromCompiled = _states.Select(s => s._transitions.Select(Compile).ToArray()).ToArray();
        IsFrozen = true;
    }

    internal int IntCount { get; private set; }
    internal int FloatCount { get; private set; }

    private CompiledTransition Compile(AnimatorTransition t)
    {
        if (t.Conditions.Count == 0 && t.ExitTime == null)
            throw new InvalidOperationException($"controller {Name}: transition {t} has neither a condition nor an exit time");
        var conds = new CompiledCondition[t.Conditions.Count];
        var triggers = new List<int>();
        for (int i = 0; i < conds.Length; i++)
        {
            var c = t.Conditions[i];
            if (!_parameterIndex.TryGetValue(c.Parameter, out int p))
                throw new InvalidOperationException($"controller {Name}: transition {t} tests unknown parameter \"{c.Parameter}\"");
            var type = _parameters[p].Type;
            bool fits = c.Mode switch
            {
                ConditionMode.If => type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger,
                ConditionMode.IfNot => type is AnimatorParameterType.Bool,
                ConditionMode.Greater or ConditionMode.Less => type is AnimatorParameterType.Float or AnimatorParameterType.Int,
                _ => type is AnimatorParameterType.Int,
            };
            if (!fits)
                throw new InvalidOperationException($"controller {Name}: transition {t} cannot test {type} parameter \"{c.Parameter}\" with {c.Mode}");
            conds[i] = new CompiledCondition(_slot[p], type == AnimatorParameterType.Float, c.Mode, c.Threshold);
            if (type == AnimatorParameterType.Trigger) triggers.Add(_slot[p]);
        }
        return new CompiledTransition(t, t.To.Index, conds, triggers.ToArray(), t.ExitTime ?? -1f, t.Duration, t.CanTransitionToSelf);
    }

    public override string ToString() => $"controller {Name}";
}

internal readonly record struct CompiledCondition(int Slot, bool IsFloat, ConditionMode Mode, float Threshold);

internal sealed record CompiledTransition(
    AnimatorTransition Source, int To, CompiledCondition[] Conditions, int[] Triggers, float ExitTime, float Duration, bool CanTransitionToSelf);
