using System.Numerics;

namespace Brasshelm.Platform.Physics;

/// <summary>
/// Base of every collider shape. A trigger reports entries and is passed through; a solid one
/// blocks rigid bodies. The shape follows the object's world transform and lossy scale; the layer
/// is the object's. A collider takes part in the physics world while it is enabled on an active object.
/// </summary>
public abstract class Collider : Script
{
    private bool _isTrigger;
    private Vector3 _center;

    // Bookkeeping of the world it is registered with.
    internal PhysicsWorld? _world;
    internal int _slot = -1;
    internal int _uid;
    internal RigidBody? _body;
    internal Action<SceneObject>? _moveHook;

    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; _world?.ShapeChanged(this); }
    }

    /// <summary>Offset of the shape from the object's origin, in local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { if (_center == value) return; _center = value; _world?.ShapeChanged(this); }
    }

    /// <summary>Sliding friction, combined with the other surface's as the geometric mean.</summary>
    public float Friction { get; set; } = 0.6f;
    /// <summary>Share of the approach speed given back in a collision (0..1); the larger of the two surfaces counts.</summary>
    public float Bounciness { get; set; }

    /// <summary>The registered rigid body this collider moves with (on its object or a parent), if any.</summary>
    public RigidBody? AttachedRigidBody => _body;

    /// <summary>World bounds of the shape now.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get { var s = ComputeShape(); return (s.Min, s.Max); }
    }

    /// <summary>A ray against this collider alone.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-12f) || !(maxDistance >= 0f)) return false;
        Vector3 d = direction / len;
        var s = ComputeShape();
        if (!Geometry.Ray(s, origin, d, maxDistance, out float t, out Vector3 n)) return false;
        hit = new RaycastHit(this, origin + d * t, n, t);
        return true;
    }

    /// <summary>The shape in world space from the object's transform now.</summary>
    internal abstract WorldShape ComputeShape();

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
    internal static float NonNegative(float v) => float.IsFinite(v) && v > 0f ? v : 0f;

    protected void OnShapeChanged() => _world?.ShapeChanged(this);

    protected override void OnEnable() => PhysicsWorld.Of(Engine).Register(this);
    protected override void OnDisable() => _world?.Unregister(this);
    protected override void OnDestroy() => _world?.Unregister(this);
}

/// <summary>A ball of <see cref="Radius"/>, scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { value = NonNegative(value); if (_radius == value) return; _radius = value; OnShapeChanged(); }
    }

    internal override WorldShape ComputeShape() =>
        WorldShape.Sphere(Obj.TransformPoint(Center), _radius * MaxAbs(Obj.LossyScale));
}

/// <summary>A box of <see cref="Size"/> in the object's axes, turned and scaled with it.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            value = new Vector3(NonNegative(value.X), NonNegative(value.Y), NonNegative(value.Z));
            if (_size == value) return;
            _size = value;
            OnShapeChanged();
        }
    }

    internal override WorldShape ComputeShape() =>
        WorldShape.Box(Obj.TransformPoint(Center), Obj.Rotation, _size * 0.5f * Vector3.Abs(Obj.LossyScale));
}

/// <summary>
/// A capsule of total <see cref="Height"/> (end caps included) and <see cref="Radius"/> along the
/// local axis <see cref="Direction"/> (0 = X, 1 = Y, 2 = Z).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public float Radius
    {
        get => _radius;
        set { value = NonNegative(value); if (_radius == value) return; _radius = value; OnShapeChanged(); }
    }

    public float Height
    {
        get => _height;
        set { value = NonNegative(value); if (_height == value) return; _height = value; OnShapeChanged(); }
    }

    public int Direction
    {
        get => _direction;
        set { value = Math.Clamp(value, 0, 2); if (_direction == value) return; _direction = value; OnShapeChanged(); }
    }

    internal override WorldShape ComputeShape()
    {
        Vector3 s = Vector3.Abs(Obj.LossyScale);
        float along, across;
        Vector3 local;
        switch (_direction)
        {
            case 0: along = s.X; across = MathF.Max(s.Y, s.Z); local = Vector3.UnitX; break;
            case 2: along = s.Z; across = MathF.Max(s.X, s.Y); local = Vector3.UnitZ; break;
            default: along = s.Y; across = MathF.Max(s.X, s.Z); local = Vector3.UnitY; break;
        }
        float r = _radius * across;
        float half = MathF.Max(_height * along * 0.5f, r);
        return WorldShape.Capsule(Obj.TransformPoint(Center), Vector3.Transform(local, Obj.Rotation), half - r, r);
    }
}

/// <summary>
/// The world's ground (a flat height or a terrain's height function). It lives on an object of its
/// own that is not part of the scene, so hits and contacts name it like any other collider; give
/// that object a tag or layer through <see cref="PhysicsWorld.Ground"/>.
/// </summary>
public sealed class GroundCollider : Collider
{
    internal GroundCollider() { }

    internal override WorldShape ComputeShape() => new() { Kind = ShapeKind.Ground, Min = new Vector3(float.NegativeInfinity), Max = new Vector3(float.PositiveInfinity) };

    protected override void OnEnable() { }
    protected override void OnDisable() { }
    protected override void OnDestroy() { }
}

/// <summary>What a contact callback receives: the other collider, where and how hard (a value: contacts cost no allocation).</summary>
public readonly struct Collision
{
    public Collision(Collider collider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = collider; Point = point; Normal = normal; RelativeVelocity = relativeVelocity;
    }
    /// <summary>The other collider.</summary>
    public Collider Collider { get; }
    public SceneObject Obj => Collider.Obj;
    public Vector3 Point { get; }
    /// <summary>Points from the other collider towards the receiver.</summary>
    public Vector3 Normal { get; }
    /// <summary>The receiver's velocity minus the other's, at first touch.</summary>
    public Vector3 RelativeVelocity { get; }
}
