using System.Numerics;

namespace Brasshelm.Platform;

/// <summary>
/// An object of the scene: name, tag, layer, active flag, a transform in a hierarchy, and scripts.
/// Objects made with <c>new</c> are not live until they are added to the engine (a template or a
/// scene builder does that); <see cref="Create"/> makes a live object at once.
/// </summary>
public sealed class SceneObject
{
    private string _tag = "Untagged";
    private SceneObject? _parent;
    /// <summary>
    /// Kept in step with each child's _parent: SetParent and AttachQuietly change both sides
    /// together, and other code should go through them.
    /// </summary>
    internal readonly List<SceneObject> _children = new();
    internal readonly List<Script> _scripts = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private bool _activeSelf = true;
    /// <summary>
    /// Cached result of _activeSelf combined with the parent's own cached value. The default fits a
    /// new object, which is active and has no parent.
    /// </summary>
    internal bool _activeInHierarchy = true;

    // World transform cache, invalidated down the hierarchy on any change.
    private bool _worldDirty = true;
    /// <summary>
    /// These three are valid only while _worldDirty is false, so call UpdateWorld before reading
    /// them directly.
    /// </summary>
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;

    internal Engine? _engine;
    internal bool _destroyed;
    internal bool _pendingDestroy;

    public SceneObject(string name = "object") { Name = name; }

    /// <summary>A live object in the current engine's scene.</summary>
    public static SceneObject Create(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(name);
        // With keepWorld false the new object keeps its identity local transform, so it starts at
        // the parent's origin with the parent's rotation and scale.
        if (parent != null) o.SetParent(parent, false);
        Engine.Current.Add(o);
        return o;
    }

    public string Name { get; set; }
    public int Layer { get; set; }
    /// <summary>Whether the object stays through scene loads (only meaningful on roots).</summary>
    public bool SurvivesSceneLoad { get; private set; }
    public bool IsLive => _engine != null && !_destroyed;
    public bool IsDestroyed => _destroyed;
    public Engine? Engine => _engine;

    public string Tag
    {
        get => _tag;
        set
        {
            if (_tag == value) return;
            // Runs before _tag changes because the registry moves the object from the old tag's
            // list to the new one. The index must agree with Tag, as the registry's Remove looks
            // the object up by its current tag.
            _engine?.Objects.Retag(this, _tag, value);
            _tag = value;
        }
    }

    public bool CompareTag(string tag) => _tag == tag;

    // ---- activity ----

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>
    /// Changes only this object's own flag. Under an inactive parent, SetActive(true) leaves
    /// ActiveInHierarchy false until the parent becomes active, when RefreshActive reaches this
    /// object again.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActive();
    }

    private void RefreshActive()
    {
        bool now = _activeSelf && (_parent == null || _parent._activeInHierarchy);
        // Children depend on this object only through _activeInHierarchy, so when it is unchanged
        // the whole subtree is already right and the walk can stop.
        if (now == _activeInHierarchy) return;
        // Stored before the engine callback and the recursion, since both the callback's readers
        // and the children's own calculation need the new value.
        _activeInHierarchy = now;
        if (_engine != null && !_destroyed)
        {
            if (now) _engine.OnObjectActivated(this);
            else _engine.OnObjectDeactivated(this);
        }
        foreach (var c in _children) c.RefreshActive();
    }

    // ---- hierarchy ----

    public SceneObject? Parent => _parent;
    public IReadOnlyList<SceneObject> Children => _children;
    public int ChildCount => _children.Count;
    public SceneObject GetChild(int i) => _children[i];

    public SceneObject Root
    {
        get
        {
            var o = this;
            while (o._parent != null) o = o._parent;
            return o;
        }
    }

    /// <summary>A new object named <paramref name="name"/> made a child of this one, at <paramref name="at"/> in this one's space, on <paramref name="layer"/>.</summary>
    public SceneObject AddChild(string name, Vector3 at = default, int layer = 0)
    {
        // The layer is set before parenting because SetParent adds the object to a live parent's
        // engine. It is not inherited: without an argument the child gets layer 0.
        var o = new SceneObject(name) { Layer = layer };
        o.SetParent(this, false);
        o.LocalPosition = at;
        return o;
    }

    public void SetParent(SceneObject? parent, bool keepWorld = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"cannot parent \"{Name}\" under its own child");
        Vector3 wp = Position; Quaternion wr = Rotation; Vector3 ws = LossyScale;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        if (_engine == null && parent?._engine != null) parent._engine.Add(this);
        if (keepWorld)
        {
            Position = wp; Rotation = wr;
            if (parent != null)
            {
                Vector3 ps = parent.LossyScale;
                _localScale = new Vector3(SafeDiv(ws.X, ps.X), SafeDiv(ws.Y, ps.Y), SafeDiv(ws.Z, ps.Z));
            }
            else _localScale = ws;
        }
        MarkDirty();
        RefreshActive();
    }

    /// <summary>
    /// For a divisor within 1e-9 of zero the dividend comes back undivided, so a flattened axis
    /// yields a finite value: 6 over 0 gives 6.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    /// <summary>Finds a descendant by name, depth first; a path "a/b" walks names.</summary>
    public SceneObject? FindChild(string name)
    {
        // Each path part is matched against direct children only, while a plain name is searched
        // at any depth. The walk takes the first match at each step and does not go back to try a
        // sibling of the same name. Inactive objects are found too.
        if (name.Contains('/'))
        {
            SceneObject? cur = this;
            foreach (var part in name.Split('/'))
            {
                cur = cur?._children.Find(c => c.Name == part);
                if (cur == null) return null;
            }
            return cur;
        }
        foreach (var c in _children)
        {
            if (c.Name == name) return c;
            var d = c.FindChild(name);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>This object and every descendant, depth first.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        // Evaluated lazily over the live child lists, so a caller whose loop body may add or
        // remove children should copy the result first, as Broadcast does.
        yield return this;
        foreach (var c in _children)
            foreach (var d in c.SelfAndDescendants())
                yield return d;
    }

    internal void CollectTree(List<SceneObject> into)
    {
        // Appends without clearing, parents before their children, and builds no iterators on the
        // way.
        into.Add(this);
        foreach (var c in _children) c.CollectTree(into);
    }

    // ---- transform ----

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    /// <summary>
    /// Normalized on the way in because products and rounding drift from unit length, and Transform
    /// needs a unit quaternion to rotate without scaling.
    /// </summary>
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; MarkDirty(); } }
    public Vector3 LocalEulerAngles { get => Euler.FromQuaternion(_localRotation); set => LocalRotation = Euler.ToQuaternion(value); }

    /// <summary>
    /// Reading refreshes the cache if needed. Writing converts the world point into the parent's
    /// space and stores it as LocalPosition, which marks the subtree stale.
    /// </summary>
    public Vector3 Position
    {
        get { UpdateWorld(); return _worldPosition; }
        set
        {
            if (_parent == null) LocalPosition = value;
            else LocalPosition = _parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get { UpdateWorld(); return _worldRotation; }
        set
        {
            // World rotation is parent times local, so the local part is the parent's inverse
            // times the wanted value, in that order.
            if (_parent == null) LocalRotation = value;
            else LocalRotation = Quaternion.Inverse(_parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles { get => Euler.FromQuaternion(Rotation); set => Rotation = Euler.ToQuaternion(value); }
    public Vector3 LossyScale { get { UpdateWorld(); return _lossyScale; } }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);
    public void LookAt(Vector3 target, Vector3 up)
    {
        Vector3 d = target - Position;
        // A target within about a millionth of a unit gives no usable direction, so the present
        // rotation is kept.
        if (d.LengthSquared() > 1e-12f) Rotation = Euler.LookRotation(d, up);
    }
    public void LookAt(SceneObject target) => LookAt(target.Position);

    /// <summary>Moves in local axes (self) or world axes.</summary>
    public void Translate(Vector3 delta, bool world = false) =>
        Position += world ? delta : Vector3.Transform(delta, Rotation);

    /// <summary>Turns by Euler degrees about local axes (self) or world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, bool world = false)
    {
        Quaternion q = Euler.ToQuaternion(eulerDegrees);
        // In a quaternion product the right-hand factor acts first: q on the left turns the object
        // about world axes, q on the right about its own.
        Rotation = world ? q * Rotation : Rotation * q;
    }

    public Vector3 TransformPoint(Vector3 local) { UpdateWorld(); return _worldPosition + Vector3.Transform(local * _lossyScale, _worldRotation); }
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>
    /// Undoes TransformPoint in reverse order: translation, rotation, then scale. With the object
    /// at x = 10, unrotated and scaled by 2, world x = 16 gives (16 - 10) / 2 = 3.
    /// </summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        UpdateWorld();
        Vector3 l = Vector3.Transform(world - _worldPosition, Quaternion.Inverse(_worldRotation));
        return new Vector3(SafeDiv(l.X, _lossyScale.X), SafeDiv(l.Y, _lossyScale.Y), SafeDiv(l.Z, _lossyScale.Z));
    }

    /// <summary>
    /// Undoes rotation only, so the vector's length is unaffected by scale.
    /// </summary>
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Scale, then rotation, then translation (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            UpdateWorld();
            return Matrix4x4.CreateScale(_lossyScale) * Matrix4x4.CreateFromQuaternion(_worldRotation) * Matrix4x4.CreateTranslation(_worldPosition);
        }
    }

    // Told when the world transform goes stale: the physics world re-fits the object's colliders then.
    // A list rather than an event: taking a handler out of a multicast delegate makes a new one.
    private List<Action<SceneObject>>? _transformWatchers;

    /// <summary>
    /// The watcher runs when the cached transform goes from fresh to stale, not on every set. It
    /// hears nothing more until a world read has refreshed the cache.
    /// </summary>
    internal void WatchTransform(Action<SceneObject> watcher) => (_transformWatchers ??= new()).Add(watcher);

    internal void UnwatchTransform(Action<SceneObject> watcher) => _transformWatchers?.Remove(watcher);

    private void MarkDirty()
    {
        // A stale object has only stale descendants, because UpdateWorld refreshes every ancestor
        // before its own object. The walk can therefore stop here, and repeated moves between two
        // reads cost little.
        if (_worldDirty) return;
        // Set before the watchers run, so one that reads Position gets recomputed values rather
        // than the old cache.
        _worldDirty = true;
        var watchers = _transformWatchers;
        if (watchers != null)
            for (int i = 0; i < watchers.Count; i++) watchers[i](this);
        foreach (var c in _children) c.MarkDirty();
    }

    private void UpdateWorld()
    {
        if (!_worldDirty) return;
        if (_parent == null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            // The parent goes first since its cached fields are read directly below; this also
            // keeps the rule that a fresh object has fresh ancestors, on which MarkDirty relies.
            _parent.UpdateWorld();
            _worldRotation = Quaternion.Normalize(_parent._worldRotation * _localRotation);
            _lossyScale = _parent._lossyScale * _localScale;
            // The local offset is scaled and turned by the parent, not by this object. A local x
            // of 3 under an unrotated parent at x = 10 with scale 2 lands at 10 + 3 * 2 = 16.
            _worldPosition = _parent._worldPosition + Vector3.Transform(_localPosition * _parent._lossyScale, _parent._worldRotation);
        }
        _worldDirty = false;
    }

    // ---- scripts ----

    public IReadOnlyList<Script> Scripts => _scripts;

    public T AddScript<T>() where T : Script, new() => AddScript(new T());

    public T AddScript<T>(T script) where T : Script
    {
        // A script belongs to one object for good as far as this method goes: Obj is set here and
        // a second attachment throws.
        if (script.Obj != null) throw new InvalidOperationException("script is attached already");
        script.Obj = this;
        _scripts.Add(script);
        // Called once the script has its Obj and is in the list, so the engine can reach both.
        // Without an engine the script simply waits in _scripts.
        _engine?.OnScriptAdded(script);
        return script;
    }

    /// <summary>
    /// Returns the earliest added match. T may be an interface or base class, and scripts marked
    /// destroyed are skipped even while still listed.
    /// </summary>
    public T? GetScript<T>() where T : class
    {
        foreach (var s in _scripts)
            if (s is T t && !s._destroyed) return t;
        return null;
    }

    /// <summary>
    /// Tests this object before its children, depth first. Unless includeInactive is set, scripts
    /// on inactive objects are passed over.
    /// </summary>
    public T? GetScriptInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || _activeInHierarchy)
        {
            var own = GetScript<T>();
            if (own != null) return own;
        }
        foreach (var c in _children)
        {
            var s = c.GetScriptInChildren<T>(includeInactive);
            if (s != null) return s;
        }
        return null;
    }

    public List<T> GetScriptsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in SelfAndDescendants())
            if (includeInactive || o._activeInHierarchy)
                foreach (var s in o._scripts)
                    if (s is T t && !s._destroyed) list.Add(t);
        return list;
    }

    /// <summary>
    /// Starts at this object itself, then climbs; activity is not considered.
    /// </summary>
    public T? GetScriptInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o._parent)
        {
            var s = o.GetScript<T>();
            if (s != null) return s;
        }
        return null;
    }

    // ---- messages ----

    /// <summary>Calls the method of that name on every script of this object, without argument.</summary>
    public bool Send(string message) => Messages.Send(this, message, null, false, true);

    /// <summary>Calls the method of that name on every script of this object with one argument.</summary>
    public bool Send<T>(string message, T arg) => Messages.Send(this, message, arg, true);

    /// <summary>Like <see cref="Send(string)"/>, but silent when no script handles it.</summary>
    public bool SendOptional(string message) => Messages.Send(this, message, null, false, false);
    public bool SendOptional<T>(string message, T arg) => Messages.Send(this, message, arg, false);

    /// <summary>Sends to this object and every descendant.</summary>
    public void Broadcast(string message, object? arg = null, bool requireReceiver = false)
    {
        bool any = false;
        // The tree is copied first because a handler may create, destroy or reparent objects. The
        // |= operator does not short-circuit, so objects after the first receiver still get the
        // message. A null arg is sent as a call without argument.
        foreach (var o in SelfAndDescendants().ToList())
            any |= Messages.Send(o, message, arg, arg != null, false);
        // Logged once for the whole tree, and only if nobody in it answered.
        if (!any && requireReceiver) Messages.LogMissing(this, message);
    }

    /// <summary>Sends to this object and each parent up to the root.</summary>
    public void SendUpwards(string message, object? arg = null, bool requireReceiver = false)
    {
        bool any = false;
        // The next parent is read after the handlers ran, so a handler that reparents the object
        // changes the rest of the route.
        for (var o = this; o != null; o = o._parent)
            any |= Messages.Send(o, message, arg, arg != null, false);
        if (!any && requireReceiver) Messages.LogMissing(this, message);
    }

    // ---- lookup and destruction (current engine) ----

    public static SceneObject? FindWithTag(string tag) => Engine.Current.Objects.FirstWithTag(tag);
    /// <summary>
    /// Builds a new array when the tag is known to the registry; EachWithTag suits searches made
    /// every frame.
    /// </summary>
    public static SceneObject[] FindAllWithTag(string tag) => Engine.Current.Objects.AllWithTag(tag);
    /// <summary>The active objects with the tag, for a foreach, without allocating (see <see cref="ObjectRegistry.EachWithTag"/>).</summary>
    public static TaggedObjects EachWithTag(string tag) => Engine.Current.Objects.EachWithTag(tag);
    public static SceneObject? Find(string name) => Engine.Current.Objects.FindByName(name);

    /// <summary>
    /// A null object is ignored, so callers may pass a reference they never filled.
    /// </summary>
    public static void Destroy(SceneObject? obj) { if (obj != null) Engine.Current.Destroy(obj); }
    public static void Destroy(SceneObject? obj, float delay) { if (obj != null) Engine.Current.Destroy(obj, delay); }
    public static void DestroyImmediate(SceneObject? obj) { if (obj != null) Engine.Current.DestroyNow(obj); }

    public void KeepAcrossScenes()
    {
        // The mark goes on the root, so calling this on a child keeps the whole tree it belongs
        // to.
        var root = Root;
        root.SurvivesSceneLoad = true;
    }

    /// <summary>Hangs a not yet live object under a parent without waking it.</summary>
    internal void AttachQuietly(SceneObject parent)
    {
        // Does SetParent's list work without its cycle check, engine registration or
        // world-keeping, so the caller must pass a parent outside this object's own subtree. Local
        // values stay as they are.
        _parent?._children.Remove(this);
        _parent = parent;
        parent._children.Add(this);
        MarkDirty();
        // Written directly rather than through RefreshActive, which keeps the engine's activation
        // callbacks from being raised.
        _activeInHierarchy = _activeSelf && parent._activeInHierarchy;
    }

    public override string ToString() => $"SceneObject({Name}, tag {Tag})";
}
