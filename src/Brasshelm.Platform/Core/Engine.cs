using System.Numerics;
using Brasshelm.Platform.Settings;

namespace Brasshelm.Platform;

/// <summary>A part of the engine that takes part in the frame (physics, input, animation, audio...).</summary>
public interface IEngineSystem
{
    /// <summary>After every script's fixed step, once per physics step.</summary>
    void FixedStep(float dt) { }
    /// <summary>Step 4: input is sampled.</summary>
    void SampleInput() { }
    /// <summary>After every script's per-frame step.</summary>
    void AfterUpdate(float dt) { }
    /// <summary>After every script's late step.</summary>
    void AfterLateUpdate(float dt) { }
    /// <summary>The scene is being replaced; surviving objects stay.</summary>
    void SceneCleared() { }
}

/// <summary>
/// The engine: the live objects, their scripts and the frame loop. One engine is current per thread
/// (tests make their own); scripts reach it through <see cref="Current"/> and the static facades.
/// </summary>
public sealed class Engine : IDisposable
{
    [ThreadStatic] private static Engine? _current;

    public static Engine Current => _current ?? throw new InvalidOperationException("no engine is current on this thread");
    public static Engine? CurrentOrNull => _current;

    private readonly List<Script> _startQueue = new(64);
    private readonly List<Script> _startScratch = new(64);
    private readonly List<Script> _fixed = new();
    private readonly List<Script> _tick = new();
    private readonly List<Script> _update = new();
    private readonly List<Script> _late = new();
    // Room for a frame of a stressed mission's removals (shots, effects, bodies), so that they do not grow them in play.
    private readonly List<SceneObject> _toDestroy = new(64);
    private readonly List<SceneObject> _destroyScratch = new(64);
    private readonly List<(SceneObject Obj, double Due)> _delayedDestroy = new();
    private readonly List<Script> _scriptsToDestroy = new();
    private readonly List<IEngineSystem> _systems = new();
    private readonly Dictionary<(Type, string), int> _faults = new();
    private int _order;
    private bool _listsDirty;

    public Engine(IRandomSource? random = null, SettingsStore? settings = null)
    {
        Time = new GameClock();
        Random = random ?? new SeededRandom(Environment.TickCount);
        Settings = settings ?? new SettingsStore();
        Objects = new ObjectRegistry();
        Routines = new RoutineRunner(this);
        Delayed = new DelayedCalls(this);
        Scenes = new SceneManager(this);
        Templates = new TemplateLibrary();
        MakeCurrent();
    }

    public GameClock Time { get; }
    public IRandomSource Random { get; set; }
    public SettingsStore Settings { get; set; }
    public ObjectRegistry Objects { get; }
    public RoutineRunner Routines { get; }
    public DelayedCalls Delayed { get; }
    public SceneManager Scenes { get; }
    public TemplateLibrary Templates { get; }
    /// <summary>Set by the host when the program should end (a script asked to quit).</summary>
    public bool QuitRequested { get; private set; }
    public int FaultCount { get; private set; }
    /// <summary>How many objects have gone live in this engine so far (a frame that makes one may allocate).</summary>
    public long ObjectsMade { get; private set; }
    /// <summary>How many times a message (or delayed call) has first been sent to a kind of script in this engine: its handlers are found then, by reflection.</summary>
    public long HandlerLookups { get; internal set; }
    /// <summary>How many scripts have been woken for the first time so far (with their object, or when an object made inactive is first shown).</summary>
    public long ScriptsCreated { get; private set; }
    /// <summary>How many scripts have had their first frame so far: a new object's scripts start the frame after it is made, and may allocate then.</summary>
    public long ScriptsStarted { get; private set; }
    /// <summary>Raised at the end of each frame, after removals and the settings write (the host renders then).</summary>
    public event Action? FrameEnded;
    /// <summary>The clock as it stood before the frame in progress began (the clock itself between frames).</summary>
    public ClockState FrameStartClock => InFrame ? _frameStart : Time.Capture();
    /// <summary>A frame is being stepped.</summary>
    public bool InFrame { get; private set; }
    private ClockState _frameStart;
    /// <summary>Diagnostics: told what every step of a frame allocated; null in play.</summary>
    public IStepProbe? Probe { get; set; }

    public void MakeCurrent() => _current = this;

    public void Dispose()
    {
        if (_current == this) _current = null;
    }

    public void RequestQuit() => QuitRequested = true;

    public T AddSystem<T>(T system) where T : IEngineSystem
    {
        _systems.Add(system);
        return system;
    }

    public T? GetSystem<T>() where T : class
    {
        foreach (var s in _systems) if (s is T t) return t;
        return null;
    }

    private readonly Dictionary<Type, object> _services = new();

    /// <summary>
    /// A per-engine object of type <typeparamref name="T"/>, made on first use. Layers above the
    /// engine keep their run-wide state here, so a fresh engine starts with fresh state.
    /// </summary>
    public T Service<T>() where T : class, new()
    {
        if (!_services.TryGetValue(typeof(T), out var o)) _services[typeof(T)] = o = new T();
        return (T)o;
    }

    // ================= the frame =================

    /// <summary>Runs one frame of <paramref name="realDeltaTime"/> real seconds.</summary>
    public void Step(float realDeltaTime)
    {
        MakeCurrent();
        var t = Time;
        _frameStart = t.Capture();
        InFrame = true;
        try { StepFrame(realDeltaTime); }
        finally { InFrame = false; }
    }

    private void StepFrame(float realDeltaTime)
    {
        var t = Time;
        float real = Math.Clamp(float.IsFinite(realDeltaTime) ? realDeltaTime : 0f, 0f, GameClock.MaxFrameTime);
        t.FrameCount++;
        t.UnscaledDeltaTime = real;
        t.RealTimeD += real;

        // 1. a scene load
        Scenes.BeginFrame();

        // 2. Start
        RunStarts();

        // 3. fixed steps on gathered game time
        float scaled = real * t.TimeScale;
        t.Accumulator += scaled;
        int due = 0;
        for (double gathered = t.Accumulator; gathered >= GameClock.FixedStep - 1e-7 && due < 8; gathered -= GameClock.FixedStep) due++;
        t.FixedStepsThisFrame = due;
        int steps = 0;
        while (t.Accumulator >= GameClock.FixedStep - 1e-7 && steps < 8)
        {
            t.Accumulator -= GameClock.FixedStep;
            t.FixedStepIndex = steps;
            t.FixedStepCount++;
            steps++;
            t.InFixedStep = true;
            t.DeltaTime = GameClock.FixedStep;
            RunStep(_fixed, StepMask.FixedUpdate);
            RunSystems(SystemStep.FixedStep, GameClock.FixedStep);
            t.InFixedStep = false;
        }
        if (steps == 8) t.Accumulator = 0;

        // 3b. ticks: the rules written per frame with a fixed factor run at 60 a second of game
        // time, so they play the same whatever the display's rate. A tick runs as soon as its
        // sixtieth has begun, so the latest tick is never behind the frame and a frame is drawn
        // between the last two ticks without lagging them.
        t.TickAccumulator += scaled;
        int ticks = 0;
        while (t.TickAccumulator > 1e-7 && ticks < 8)
        {
            t.TickAccumulator -= GameClock.TickStep;
            ticks++;
            t.TickCount++;
            t.InTick = true;
            t.DeltaTime = GameClock.TickStep;
            RunStep(_tick, StepMask.Tick);
            t.InTick = false;
        }
        if (ticks == 8 && t.TickAccumulator > 0) t.TickAccumulator = 0;

        t.DeltaTime = scaled;
        t.GameTimeD += scaled;

        // 4. input
        RunSystems(SystemStep.SampleInput, 0f);

        // 5. per-frame steps
        RunStep(_update, StepMask.Update);
        RunSystems(SystemStep.AfterUpdate, scaled);

        // 6. routines and delayed calls
        Routines.Resume();
        Delayed.RunDue();

        // 7. late steps
        RunStep(_late, StepMask.LateUpdate);
        RunSystems(SystemStep.AfterLateUpdate, scaled);

        // 8. removals and the settings write
        long removals = Probe != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
        ProcessDestroys();
        if (_listsDirty) CompactLists();
        Objects.Compact();
        SaveSettings();
        Probe?.Stepped(this, "removals", GC.GetAllocatedBytesForCurrentThread() - removals);

        FrameEnded?.Invoke();
    }

    /// <summary>Saves changed settings; a failing save backs off, except at quit (<paramref name="final"/>), when it is tried at once.</summary>
    public void SaveSettings(bool final = false)
    {
        if (!Settings.Dirty) return;
        try { Settings.Save(force: final); }
        catch (Exception e) { Log.Error($"settings: could not be written ({e.Message})"); }
    }

    private void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        _startScratch.Clear();
        _startScratch.AddRange(_startQueue);
        _startQueue.Clear();
        foreach (var s in _startScratch)
        {
            if (s._started || s._destroyed) continue;
            if (!s.IsActiveAndEnabled) { s._queuedForStart = false; continue; }
            s._started = true;
            s._queuedForStart = false;
            ScriptsStarted++;
            if ((s._steps & StepMask.Start) == 0) continue;
            long b = Probe != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
            Guard(s, static x => x.CallStart());
            Probe?.Stepped(s, "Start", GC.GetAllocatedBytesForCurrentThread() - b);
        }
    }

    private enum SystemStep { FixedStep, SampleInput, AfterUpdate, AfterLateUpdate }
    private static readonly string[] SystemStepNames = Enum.GetNames<SystemStep>();

    // By index over the live count: a button's click may make the first physics or audio system.
    private void RunSystems(SystemStep step, float dt)
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            var system = _systems[i];
            long b = Probe != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
            switch (step)
            {
                case SystemStep.FixedStep: system.FixedStep(dt); break;
                case SystemStep.SampleInput: system.SampleInput(); break;
                case SystemStep.AfterUpdate: system.AfterUpdate(dt); break;
                default: system.AfterLateUpdate(dt); break;
            }
            Probe?.Stepped(system, SystemStepNames[(int)step], GC.GetAllocatedBytesForCurrentThread() - b);
        }
    }

    private void RunStep(List<Script> list, StepMask mask)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var s = list[i];
            if (!s._enabledCalled || !s._started || s._destroyed) continue;
            long b = Probe != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
            try
            {
                switch (mask)
                {
                    case StepMask.Update: s.CallUpdate(); break;
                    case StepMask.FixedUpdate: s.CallFixedUpdate(); break;
                    case StepMask.Tick: s.CallTick(); break;
                    default: s.CallLateUpdate(); break;
                }
            }
            catch (Exception e) { ReportFault(s, e); }
            Probe?.Stepped(s, mask switch { StepMask.Update => "Update", StepMask.FixedUpdate => "FixedUpdate", StepMask.Tick => "Tick", _ => "LateUpdate" },
                GC.GetAllocatedBytesForCurrentThread() - b);
        }
    }

    // ================= faults =================

    internal void Guard(Script s, Action<Script> step)
    {
        try { step(s); }
        catch (Exception e) { ReportFault(s, e); }
    }

    internal void RunGuarded<TArg>(Script s, Action<Script, TArg> call, TArg arg)
    {
        try { call(s, arg); }
        catch (Exception e) { ReportFault(s, e); }
    }

    /// <summary>Logs a script's fault with its type and object; repeats are rate-limited.</summary>
    public void ReportFault(Script s, Exception e)
    {
        FaultCount++;
        var key = (s.GetType(), s.Obj?.Name ?? "");
        _faults.TryGetValue(key, out int n);
        _faults[key] = ++n;
        if (n <= 3 || n % 100 == 0)
        {
            var inner = e is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : e;
            string more = n > 3 ? $" (repeated {n} times)" : "";
            Log.Error($"script fault in {s.GetType().Name} on \"{key.Item2}\"{more}: {inner.GetType().Name}: {inner.Message}\n{inner.StackTrace}");
        }
    }

    // ================= objects =================

    /// <summary>Makes an object tree live: registers every object, then wakes their scripts.</summary>
    public SceneObject Add(SceneObject root)
    {
        AddMany(new[] { root });
        return root;
    }

    internal void AddMany(IReadOnlyList<SceneObject> roots)
    {
        var objs = new List<SceneObject>();
        foreach (var r in roots)
        {
            if (r._engine != null) continue;
            int before = objs.Count;
            r.CollectTree(objs);
            // A root hung under a live parent inherits the parent's activity.
            r._activeInHierarchy = r.ActiveSelf && (r.Parent == null || r.Parent._activeInHierarchy);
            for (int i = before; i < objs.Count; i++)
                if (objs[i] != r) objs[i]._activeInHierarchy = objs[i].ActiveSelf && objs[i].Parent!._activeInHierarchy;
        }
        foreach (var o in objs)
        {
            o._engine = this;
            Objects.Add(o);
            ObjectsMade++;
        }
        foreach (var o in objs)
            if (o._activeInHierarchy && !o._destroyed) WakeScripts(o);
    }

    private void WakeScripts(SceneObject o)
    {
        var scripts = o._scripts;
        for (int i = 0; i < scripts.Count; i++)
        {
            var s = scripts[i];
            if (s._destroyed) continue;
            CreateScript(s);
            if (!o._activeInHierarchy || o._destroyed) return;
            EnableScript(s);
        }
    }

    private void CreateScript(Script s)
    {
        if (s._created) return;
        s._created = true;
        ScriptsCreated++;
        s._order = ++_order;
        s._steps = StepsOf(s.GetType());
        if ((s._steps & StepMask.FixedUpdate) != 0) _fixed.Add(s);
        if ((s._steps & StepMask.Tick) != 0) _tick.Add(s);
        if ((s._steps & StepMask.Update) != 0) _update.Add(s);
        if ((s._steps & StepMask.LateUpdate) != 0) _late.Add(s);
        Guard(s, static x => x.CallCreate());
    }

    private void EnableScript(Script s)
    {
        if (s._enabledCalled || !s.Enabled || s._destroyed || !s.Obj._activeInHierarchy) return;
        s._enabledCalled = true;
        if (!s._started && !s._queuedForStart) { s._queuedForStart = true; _startQueue.Add(s); }
        Guard(s, static x => x.CallEnable());
    }

    private void DisableScript(Script s)
    {
        if (!s._enabledCalled) return;
        s._enabledCalled = false;
        Guard(s, static x => x.CallDisable());
    }

    internal void OnScriptAdded(Script s)
    {
        if (s.Obj._destroyed) return;
        if (s.Obj._activeInHierarchy)
        {
            CreateScript(s);
            EnableScript(s);
        }
    }

    internal void OnScriptEnabledChanged(Script s)
    {
        if (!s._created || s._destroyed) return;
        if (s.Enabled) EnableScript(s);
        else DisableScript(s);
    }

    internal void OnObjectActivated(SceneObject o) => WakeScripts(o);

    internal void OnObjectDeactivated(SceneObject o)
    {
        var scripts = _scriptLists.Rent();
        scripts.AddRange(o._scripts);
        foreach (var s in scripts) DisableScript(s);
        _scriptLists.Return(scripts);
        Routines.StopAllOn(o);
    }

    private static readonly Dictionary<Type, StepMask> StepCache = new();

    internal static StepMask StepsOf(Type t)
    {
        lock (StepCache)
        {
            if (StepCache.TryGetValue(t, out var m)) return m;
            m = StepMask.None;
            if (Overrides(t, "Start")) m |= StepMask.Start;
            if (Overrides(t, "FixedUpdate")) m |= StepMask.FixedUpdate;
            if (Overrides(t, "Tick")) m |= StepMask.Tick;
            if (Overrides(t, "Update")) m |= StepMask.Update;
            if (Overrides(t, "LateUpdate")) m |= StepMask.LateUpdate;
            StepCache[t] = m;
            return m;
        }
    }

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Script);
    }

    public SceneObject Instantiate(Template template, Vector3? position, Quaternion? rotation, SceneObject? parent)
    {
        var root = template.Build();
        if (parent != null && parent.IsLive)
        {
            if (position.HasValue) root.LocalPosition = parent.InverseTransformPoint(position.Value);
            if (rotation.HasValue) root.LocalRotation = Quaternion.Inverse(parent.Rotation) * rotation.Value;
            root.AttachQuietly(parent);
        }
        else
        {
            if (position.HasValue) root.LocalPosition = position.Value;
            if (rotation.HasValue) root.LocalRotation = rotation.Value;
        }
        Add(root);
        return root;
    }

    /// <summary>Destroys at the end of this frame.</summary>
    public void Destroy(SceneObject o)
    {
        if (o._destroyed || o._pendingDestroy) return;
        if (o._engine == null) { o._destroyed = true; return; }
        o._pendingDestroy = true;
        _toDestroy.Add(o);
    }

    /// <summary>Destroys after <paramref name="delay"/> seconds of game time.</summary>
    public void Destroy(SceneObject o, float delay)
    {
        if (delay <= 0f) { Destroy(o); return; }
        _delayedDestroy.Add((o, Time.GameTimeD + delay));
    }

    public void DestroyScript(Script s)
    {
        if (s._destroyed) return;
        _scriptsToDestroy.Add(s);
    }

    private void ProcessDestroys()
    {
        if (_delayedDestroy.Count > 0)
        {
            double now = Time.GameTimeD;
            for (int i = _delayedDestroy.Count - 1; i >= 0; i--)
            {
                var (o, due) = _delayedDestroy[i];
                if (o._destroyed) { _delayedDestroy.RemoveAt(i); continue; }
                if (due <= now + 1e-9) { _delayedDestroy.RemoveAt(i); Destroy(o); }
            }
        }
        if (_scriptsToDestroy.Count > 0)
        {
            var scripts = _scriptLists.Rent();
            scripts.AddRange(_scriptsToDestroy);
            foreach (var s in scripts) KillScript(s);
            _scriptsToDestroy.Clear();
            _scriptLists.Return(scripts);
        }
        // Destruction can destroy more (OnDestroy handlers): loop until quiet.
        int guard = 0;
        while (_toDestroy.Count > 0 && guard++ < 16)
        {
            _destroyScratch.Clear();
            _destroyScratch.AddRange(_toDestroy);
            _toDestroy.Clear();
            foreach (var o in _destroyScratch) DestroyNow(o);
        }
    }

    private void KillScript(Script s)
    {
        if (s._destroyed) return;
        DisableScript(s);
        if (s._created) Guard(s, static x => x.CallDestroy());
        s._destroyed = true;
        Routines.StopAll(s);
        Delayed.DropFor(s);
        s.Obj._scripts.Remove(s);
        _listsDirty = true;
    }

    /// <summary>Destroys an object and its children now.</summary>
    public void DestroyNow(SceneObject o)
    {
        if (o._destroyed) return;
        // Handlers may destroy more from inside (OnDisable, OnDestroy): each call takes lists of its own.
        var tree = _objectLists.Rent();
        var scripts = _scriptLists.Rent();
        o.CollectTree(tree);
        foreach (var x in tree)
        {
            scripts.Clear();
            scripts.AddRange(x._scripts);
            foreach (var s in scripts) DisableScript(s);
        }
        foreach (var x in tree)
        {
            scripts.Clear();
            scripts.AddRange(x._scripts);
            foreach (var s in scripts)
            {
                if (s._destroyed) continue;
                if (s._created) Guard(s, static y => y.CallDestroy());
                s._destroyed = true;
                Routines.StopAll(s);
                Delayed.DropFor(s);
            }
        }
        o.Parent?._children.Remove(o);
        foreach (var x in tree)
        {
            x._destroyed = true;
            if (x._engine != null) Objects.Remove(x);
        }
        _listsDirty = true;
        _objectLists.Return(tree);
        _scriptLists.Return(scripts);
    }

    // Room for destroys inside destroys (a vehicle's wreck, a soldier's weapon) from the start.
    private readonly ListPool<SceneObject> _objectLists = new(4, 32);
    private readonly ListPool<Script> _scriptLists = new(4, 32);

    private void CompactLists()
    {
        _fixed.RemoveAll(static s => s._destroyed);
        _tick.RemoveAll(static s => s._destroyed);
        _update.RemoveAll(static s => s._destroyed);
        _late.RemoveAll(static s => s._destroyed);
        _listsDirty = false;
    }

    // ================= scenes =================

    internal void ClearSceneForLoad()
    {
        ProcessDestroys();
        var roots = Objects.All.Where(o => o.Parent == null && !o._destroyed && !o.SurvivesSceneLoad).ToList();
        foreach (var r in roots) DestroyNow(r);
        _toDestroy.Clear();
        _delayedDestroy.RemoveAll(static d => d.Obj._destroyed);
        for (int i = 0; i < _systems.Count; i++) _systems[i].SceneCleared();
        CompactLists();
        Objects.Compact();
    }

    // ================= queries =================

    // By index: a foreach over the registry's read-only list would box its enumerator.
    public T? FindScript<T>(bool includeInactive = false) where T : class
    {
        var all = Objects.All;
        for (int i = 0; i < all.Count; i++)
        {
            var o = all[i];
            if (o._destroyed || (!includeInactive && !o._activeInHierarchy)) continue;
            foreach (var s in o._scripts)
                if (s is T t && !s._destroyed) return t;
        }
        return null;
    }

    public List<T> FindScripts<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        var all = Objects.All;
        for (int i = 0; i < all.Count; i++)
        {
            var o = all[i];
            if (o._destroyed || (!includeInactive && !o._activeInHierarchy)) continue;
            foreach (var s in o._scripts)
                if (s is T t && !s._destroyed) list.Add(t);
        }
        return list;
    }
}
