using System.Numerics;

namespace Brasshelm.Platform.Physics;

/// <summary>
/// The physics of one engine: the colliders and rigid bodies of the scene, the ground, ray and
/// overlap queries, and the physics step (bodies, contacts, then contact and trigger callbacks).
/// <para>
/// Queries see colliders where their objects are at the moment of the call: an object moved by a
/// script is re-fitted before the next query or step. Rays that start inside a shape do not hit
/// it, so the view ray from inside the player's own volume passes out of it. Triggers are hit by
/// queries unless <see cref="QueriesHitTriggers"/> or the call's <see cref="TriggerQuery"/> says
/// otherwise: a soldier's head and body parts may be triggers and must still stop the shot.
/// </para>
/// <para>
/// Trigger rule: a pair of colliders of which at least one is a trigger is tested in a step when
/// at least one of them moved since the previous step (a rigid body, a kinematic body, or an
/// object moved by its script); pairs that nobody moves keep their state. A mover is swept from
/// where it was at the previous step, so a bullet flying 150 units a second cannot skip a trigger
/// between two steps; a pass found only by the sweep ends at the next step. Moves before a
/// collider's first step place it and are not swept, and so is a jump of more than
/// <see cref="MaxSweepDistance"/> (a teleport). Parts of one rigid body, or of one object tree
/// without bodies, never trigger each other; nor do layers set apart by <see cref="IgnoreLayerCollision"/>.
/// Callbacks go to every script of the collider's object, and of its rigid body's object when
/// that is another one, after the step. A collider that leaves the world while it touches
/// another sends the exit callback to the other side only.
/// </para>
/// </summary>
public sealed partial class PhysicsWorld : IEngineSystem
{
    /// <summary>Enlargement of the broad phase's boxes.</summary>
    private const float TreeMargin = 0.1f;

    [ThreadStatic] private static Engine? _cachedEngine;
    [ThreadStatic] private static PhysicsWorld? _cachedWorld;

    private readonly Engine _engine;
    private readonly AabbTree _tree = new(256);
    private Collider?[] _slots = new Collider?[64];
    private WorldShape[] _shapes = new WorldShape[64];
    private Vector3[] _prevCenter = new Vector3[64];
    private int[] _moveStamp = new int[64];
    private int[] _treeNode = new int[64];
    private byte[] _queued = new byte[64];
    /// <summary>Registered since the last step: moves until then place the collider rather than sweep it.</summary>
    private bool[] _fresh = new bool[64];
    // The lists of slots keep room for every slot (they grow with the slot arrays), so no step grows them.
    private readonly List<int> _freshSlots = new(64);
    private readonly Stack<int> _freeSlots = new(64);
    private int _slotTop;
    private int _colliderCount;
    private readonly List<int> _dirty = new(64);
    private readonly List<int> _movers = new(64);
    private readonly List<int> _candidates = new(64);
    private readonly List<RaycastHit> _hits = new();
    // Scratch of the ray traversals (no outside code runs inside one, so they are never re-entered).
    private readonly int[] _rayStack = new int[128];
    private readonly float[] _rayEnter = new float[128];
    private readonly List<RigidBody> _bodies = new(64);
    private readonly uint[] _layerCollides = new uint[32];
    private int _step = 1;
    private int _nextUid = 1;

    public PhysicsWorld(Engine engine)
    {
        if (engine.GetSystem<PhysicsWorld>() != null)
            throw new InvalidOperationException("the engine has a physics world already (Physics.World makes one on first use)");
        _engine = engine;
        Array.Fill(_layerCollides, uint.MaxValue);
        var groundObj = new SceneObject("ground");
        Ground = groundObj.AddScript(new GroundCollider());
        Ground._uid = _nextUid++;
    }

    /// <summary>The engine's physics world, made and added on first use.</summary>
    public static PhysicsWorld Of(Engine engine)
    {
        if (ReferenceEquals(_cachedEngine, engine) && _cachedWorld != null) return _cachedWorld;
        var world = engine.GetSystem<PhysicsWorld>() ?? engine.AddSystem(new PhysicsWorld(engine));
        _cachedEngine = engine;
        _cachedWorld = world;
        return world;
    }

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);
    /// <summary>Whether ray and overlap queries report triggers when the call does not say.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>The ground collider: rays hit it, bodies land on it. Its object carries the tag and layer.</summary>
    public GroundCollider Ground { get; }
    public bool GroundEnabled { get; set; } = true;
    /// <summary>Height of a flat ground; a scene's own setting, reset when the scene is replaced.</summary>
    public float GroundHeight { get; set; }
    /// <summary>Height of the ground at (x, z), for a terrain; overrides <see cref="GroundHeight"/>; reset when the scene is replaced.</summary>
    public Func<float, float, float>? GroundHeightAt
    {
        get => _groundHeightAt;
        set { _groundHeightAt = value; _groundField = null; }
    }
    /// <summary>A terrain that meets rays itself; setting it makes <see cref="GroundHeightAt"/> its height function.</summary>
    public IGroundField? GroundField
    {
        get => _groundField;
        set { _groundHeightAt = value == null ? null : value.HeightAt; _groundField = value; }
    }
    private Func<float, float, float>? _groundHeightAt;
    private IGroundField? _groundField;
    /// <summary>Steepest slope of <see cref="GroundHeightAt"/>, which lets rays march over the terrain in long steps.</summary>
    public float GroundMaxSlope { get; set; } = 2f;
    /// <summary>Highest point of <see cref="GroundHeightAt"/>, if known: rays above it skip the march.</summary>
    public float GroundMaxHeight { get; set; } = float.PositiveInfinity;

    /// <summary>Moves longer than this in one step are taken as teleports and are not swept.</summary>
    public float MaxSweepDistance { get; set; } = 50f;
    public int SolverIterations { get; set; } = 10;

    public int ColliderCount => _colliderCount;

    internal GroundSurface GroundSurface => new(GroundHeight, _groundHeightAt, GroundMaxSlope, GroundMaxHeight, _groundField);
    internal AabbTree Tree => _tree;

    /// <summary>Height of the ground under (x, z).</summary>
    public float GroundHeightUnder(float x, float z) => GroundHeightAt?.Invoke(x, z) ?? GroundHeight;

    // ================= layers =================

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        layer1 &= 31; layer2 &= 31;
        if (ignore)
        {
            _layerCollides[layer1] &= ~(1u << layer2);
            _layerCollides[layer2] &= ~(1u << layer1);
        }
        else
        {
            _layerCollides[layer1] |= 1u << layer2;
            _layerCollides[layer2] |= 1u << layer1;
        }
    }

    private bool LayersCollide(Collider a, Collider b) => (_layerCollides[a.Obj.Layer & 31] & (1u << (b.Obj.Layer & 31))) != 0;

    // ================= registration =================

    internal void Register(Collider c)
    {
        if (c._world == this) return;
        c._world?.Unregister(c);
        if (c._uid == 0) c._uid = _nextUid++;
        int slot = AllocateSlot();
        var shape = Sanitize(c.ComputeShape());
        _slots[slot] = c;
        _shapes[slot] = shape;
        _prevCenter[slot] = shape.Center;
        _moveStamp[slot] = 0;
        _queued[slot] = 0;
        _fresh[slot] = true;
        _freshSlots.Add(slot);
        _treeNode[slot] = _tree.Add(shape.Min, shape.Max, slot, TreeMargin);
        c._slot = slot;
        c._world = this;
        _colliderCount++;
        c._moveHook ??= _ => c._world?.ObjectMoved(c);
        c.Obj.WatchTransform(c._moveHook);
        Attach(c, FindBody(c.Obj));
    }

    internal void Unregister(Collider c)
    {
        if (c._world != this) return;
        int slot = c._slot;
        _tree.Remove(_treeNode[slot]);
        _slots[slot] = null;
        _queued[slot] = 0;
        _fresh[slot] = false;
        _moveStamp[slot] = 0;
        _freeSlots.Push(slot);
        _colliderCount--;
        if (c._moveHook != null) c.Obj.UnwatchTransform(c._moveHook);
        c._world = null;
        c._slot = -1;
        Attach(c, null);
        DropPairsOf(c);
    }

    internal void RegisterBody(RigidBody b)
    {
        if (b._world == this) return;
        b._world?.UnregisterBody(b);
        b._world = this;
        b._index = _bodies.Count;
        _bodies.Add(b);
        b.WakeUp();
        ReattachTree(b.Obj);
    }

    private readonly List<Collider> _reattach = new(16);

    internal void UnregisterBody(RigidBody b)
    {
        if (b._world != this) return;
        _bodies.RemoveAt(b._index);
        for (int i = b._index; i < _bodies.Count; i++) _bodies[i]._index = i;
        b._world = null;
        b._index = -1;
        // Attach takes each collider out of the body's list: walk a copy.
        _reattach.Clear();
        _reattach.AddRange(b._colliders);
        foreach (var c in _reattach) Attach(c, FindBody(c.Obj));
        _reattach.Clear();
        DropPairsOfBody(b);
    }

    private void ReattachTree(SceneObject root)
    {
        foreach (var o in root.SelfAndDescendants())
            foreach (var s in o._scripts)
                if (s is Collider c && c._world == this) Attach(c, FindBody(c.Obj));
    }

    /// <summary>The nearest registered body on the object or its parents.</summary>
    private RigidBody? FindBody(SceneObject o)
    {
        for (SceneObject? p = o; p != null; p = p.Parent)
        {
            var scripts = p._scripts;
            for (int i = 0; i < scripts.Count; i++)
                if (scripts[i] is RigidBody rb && rb._world == this) return rb;
        }
        return null;
    }

    private static void Attach(Collider c, RigidBody? body)
    {
        if (c._body == body) return;
        c._body?._colliders.Remove(c);
        c._body = body;
        body?._colliders.Add(c);
        body?.WakeUp();
    }

    // ================= helpers for bodies =================

    internal Vector3 CenterOfMass(RigidBody b)
    {
        Sync();
        RefreshMassProperties(b);
        return b._com;
    }

    internal Vector3 ClosestPointOfBody(RigidBody b, Vector3 p)
    {
        Sync();
        if (b._colliders.Count == 0) return CenterOfMass(b);
        Vector3 best = default;
        float bestD = float.PositiveInfinity;
        foreach (var c in b._colliders)
        {
            Vector3 q = Geometry.ClosestPoint(_shapes[c._slot], p);
            float d = Vector3.DistanceSquared(q, p);
            if (d < bestD) { bestD = d; best = q; }
        }
        return best;
    }

    /// <summary>The collider whose shape stands for the body's mass: the first solid one on its own object, else any.</summary>
    private static Collider? MainCollider(RigidBody b)
    {
        Collider? any = null, solid = null;
        foreach (var c in b._colliders)
        {
            if (!c.IsTrigger)
            {
                if (c.Obj == b.Obj) return c;
                solid ??= c;
            }
            any ??= c;
        }
        return solid ?? any;
    }

    internal void RefreshMassProperties(RigidBody b)
    {
        float m = b.Mass;
        b._invMass = 1f / m;
        var main = MainCollider(b);
        Vector3 inertia;
        if (main == null)
        {
            b._com = b.Obj.Position;
            b._ax = Vector3.UnitX; b._ay = Vector3.UnitY; b._az = Vector3.UnitZ;
            inertia = new Vector3(0.1f * m);
        }
        else
        {
            ref var s = ref _shapes[main._slot];
            b._com = s.Center;
            switch (s.Kind)
            {
                case ShapeKind.Box:
                {
                    b._ax = s.AxisX; b._ay = s.AxisY; b._az = s.AxisZ;
                    Vector3 h2 = s.Half * s.Half;
                    inertia = m / 3f * new Vector3(h2.Y + h2.Z, h2.X + h2.Z, h2.X + h2.Y);
                    break;
                }
                case ShapeKind.Capsule:
                {
                    b._ay = s.Axis;
                    b._ax = Vector3.Normalize(Vector3.Cross(s.Axis, MathF.Abs(s.Axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
                    b._az = Vector3.Cross(b._ax, b._ay);
                    float r = s.Radius, l = 2f * (s.HalfSegment + r);
                    float perp = m * (3f * r * r + l * l) / 12f;
                    inertia = new Vector3(perp, 0.5f * m * r * r, perp);
                    break;
                }
                default:
                    b._ax = Vector3.UnitX; b._ay = Vector3.UnitY; b._az = Vector3.UnitZ;
                    inertia = new Vector3(0.4f * m * s.Radius * s.Radius);
                    break;
            }
        }
        if (b.FreezeRotation) b._invInertia = Vector3.Zero;
        else b._invInertia = new Vector3(1f / MathF.Max(inertia.X, 1e-9f), 1f / MathF.Max(inertia.Y, 1e-9f), 1f / MathF.Max(inertia.Z, 1e-9f));
    }

    // ================= the frame =================

    public void SceneCleared()
    {
        GroundHeight = 0f;
        GroundHeightAt = null;
        GroundMaxHeight = float.PositiveInfinity;
    }
}
