using System.Collections;
using System.Numerics;
using Brasshelm.Platform.Physics;

namespace Brasshelm.Platform;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>. Override the steps you need; the engine only
/// calls the ones a type overrides. Life cycle: <see cref="OnCreate"/> and <see cref="OnEnable"/> when
/// the object goes live, <see cref="Start"/> before the first frame the script is enabled on, then
/// <see cref="FixedUpdate"/>, <see cref="Tick"/>, <see cref="Update"/>, <see cref="LateUpdate"/> each frame, and
/// <see cref="OnDisable"/>/<see cref="OnDestroy"/> on the way out.
/// </summary>
public abstract class Script
{
    private bool _enabled = true;
    internal bool _created;
    internal bool _started;
    internal bool _destroyed;
    internal bool _enabledCalled;
    internal int _order;
    internal StepMask _steps;
    internal bool _queuedForStart;

    public SceneObject Obj { get; internal set; } = null!;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Obj?._engine?.OnScriptEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !_destroyed && Obj != null && Obj._activeInHierarchy && Obj.IsLive;
    public bool IsDestroyed => _destroyed;
    public bool HasStarted => _started;

    // shortcuts into the object
    public string Name => Obj.Name;
    public string Tag { get => Obj.Tag; set => Obj.Tag = value; }
    public Vector3 Position { get => Obj.Position; set => Obj.Position = value; }
    public Quaternion Rotation { get => Obj.Rotation; set => Obj.Rotation = value; }
    public Engine Engine => Obj._engine ?? Engine.Current;

    // ---- life cycle steps ----
    protected virtual void OnCreate() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    /// <summary>
    /// Runs 60 times a second of game time, whatever the display's rate: the place for rules that act
    /// by a fixed share each time (a decay by a twentieth, a smoothing by a divisor, a draw each time).
    /// What the eye sees of them is blended between the last two ticks by <see cref="GameClock.TickAlpha"/>.
    /// </summary>
    protected virtual void Tick() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    // ---- physics callbacks (once per entry) ----
    protected virtual void OnCollisionEnter(Collision collision) { }
    protected virtual void OnCollisionExit(Collision collision) { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }

    // The engine calls the steps through these, so that overrides everywhere are plain protected.
    internal void CallCreate() => OnCreate();
    internal void CallEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallTick() => Tick();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallDisable() => OnDisable();
    internal void CallDestroy() => OnDestroy();
    internal void CallCollisionEnter(Collision c) => OnCollisionEnter(c);
    internal void CallCollisionExit(Collision c) => OnCollisionExit(c);
    internal void CallTriggerEnter(Collider c) => OnTriggerEnter(c);
    internal void CallTriggerExit(Collider c) => OnTriggerExit(c);

    // ---- scripts on the object ----
    public T? GetScript<T>() where T : class => Obj.GetScript<T>();
    public T? GetScriptInChildren<T>(bool includeInactive = false) where T : class => Obj.GetScriptInChildren<T>(includeInactive);
    public List<T> GetScriptsInChildren<T>(bool includeInactive = false) where T : class => Obj.GetScriptsInChildren<T>(includeInactive);
    public T? GetScriptInParent<T>() where T : class => Obj.GetScriptInParent<T>();

    /// <summary>The first live script of this type in the scene (active objects only unless asked).</summary>
    public static T? FindScript<T>(bool includeInactive = false) where T : class => Engine.Current.FindScript<T>(includeInactive);
    public static List<T> FindScripts<T>(bool includeInactive = false) where T : class => Engine.Current.FindScripts<T>(includeInactive);

    // ---- delayed calls ----
    /// <summary>Runs the method of that name on this script once after <paramref name="delay"/> game seconds.</summary>
    public void Invoke(string method, float delay) => Engine.Delayed.Schedule(this, method, delay, -1f);
    public void InvokeRepeating(string method, float delay, float interval) => Engine.Delayed.Schedule(this, method, delay, interval);
    public void CancelInvoke(string method) => Engine.Delayed.Cancel(this, method);
    public bool IsInvoking(string method) => Engine.Delayed.IsPending(this, method);

    // ---- timed routines ----
    /// <summary>Starts a routine; it runs to its first wait at once, then resumes each frame after the per-frame steps.</summary>
    public Routine StartRoutine(IEnumerator routine) => Engine.Routines.Start(this, routine);
    public void StopRoutine(Routine? routine) { if (routine != null) Engine.Routines.Stop(routine); }
    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    // ---- objects ----
    public static SceneObject Instantiate(Template template) => Engine.Current.Instantiate(template, null, null, null);
    public static SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, SceneObject? parent = null) =>
        Engine.Current.Instantiate(template, position, rotation, parent);
    public static void Destroy(SceneObject? obj) => SceneObject.Destroy(obj);
    public static void Destroy(SceneObject? obj, float delay) => SceneObject.Destroy(obj, delay);
    public static void Destroy(Script? script) { if (script != null) Engine.Current.DestroyScript(script); }

    public override string ToString() => $"{GetType().Name} on {Obj?.Name ?? "(none)"}";
}

[Flags]
internal enum StepMask
{
    None = 0, Start = 1, FixedUpdate = 2, Update = 4, LateUpdate = 8, Tick = 16,
}
