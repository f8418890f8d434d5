using System.Numerics;

namespace Brasshelm.Platform.Physics;

public enum ForceMode
{
    /// <summary>A force in newtons, spread over the next physics step (divided by mass).</summary>
    Force,
    /// <summary>A push at once (divided by mass).</summary>
    Impulse,
    /// <summary>A change of velocity at once, whatever the mass.</summary>
    VelocityChange,
    /// <summary>An acceleration over the next physics step, whatever the mass.</summary>
    Acceleration,
}

/// <summary>
/// Moves its object under forces and gravity in the physics step, using the solid colliders on its
/// object and children for contacts. A kinematic body is moved only by script (<see cref="MovePosition"/>
/// or the transform) and pushes other bodies without being pushed. Angular velocity is in radians
/// per second about world axes. A body that stays slow for half a second falls asleep: it holds
/// what rests on it like the ground does, and wakes when it is struck, pushed, moved by script,
/// touched by a kinematic or scripted mover, or loses what it rests on. Contacts between bodies
/// use their real shapes; a body's centre of mass is the centre of its first solid collider.
/// </summary>
public sealed class RigidBody : Script
{
    private float _mass = 1f;
    private bool _kinematic;
    internal Vector3 _velocity;
    internal Vector3 _angular;

    internal PhysicsWorld? _world;
    internal int _index = -1;
    internal readonly List<Collider> _colliders = new(8);
    internal Vector3 _forceAccel;   // gathered acceleration for the next step
    internal Vector3 _torque;       // gathered torque (world) for the next step
    internal Vector3 _angularAccel; // gathered angular acceleration, inertia ignored
    internal Vector3? _movePosition;
    internal Quaternion? _moveRotation;
    internal float _sleepTime;
    internal int _contactStep;
    internal int _solverStep;
    internal int _solverIndex;
    internal bool _sleeping;
    // mass properties of this step
    internal Vector3 _com;
    internal Vector3 _ax, _ay, _az;
    internal Vector3 _invInertia;
    internal float _invMass;

    public float Mass
    {
        get => _mass;
        set => _mass = float.IsFinite(value) && value > 1e-6f ? value : 1e-6f;
    }

    public Vector3 Velocity
    {
        get => _velocity;
        set { _velocity = Finite(value); if (value != Vector3.Zero) WakeUp(); }
    }

    /// <summary>Radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => _angular;
        set { _angular = Finite(value); if (value != Vector3.Zero) WakeUp(); }
    }

    public bool UseGravity { get; set; } = true;

    public bool IsKinematic
    {
        get => _kinematic;
        set
        {
            if (_kinematic == value) return;
            _kinematic = value;
            _movePosition = null;
            _moveRotation = null;
            WakeUp();
        }
    }

    /// <summary>Linear damping per second.</summary>
    public float Drag { get; set; }
    public float AngularDrag { get; set; } = 0.05f;
    public bool FreezeRotation { get; set; }
    /// <summary>Spin is capped at this many radians per second.</summary>
    public float MaxAngularVelocity { get; set; } = 7f;
    /// <summary>Below this speed (units per second) for half a second the body falls asleep; 0 keeps it awake.</summary>
    public float SleepThreshold { get; set; } = 0.12f;

    public bool IsSleeping => _sleeping;

    /// <summary>The centre of mass in world space (the centre of the first solid collider, else the object's position).</summary>
    public Vector3 WorldCenterOfMass => _world?.CenterOfMass(this) ?? Obj.Position;

    public void WakeUp()
    {
        _sleeping = false;
        _sleepTime = 0f;
    }

    public void Sleep()
    {
        _sleeping = true;
        _velocity = Vector3.Zero;
        _angular = Vector3.Zero;
        _forceAccel = _torque = _angularAccel = Vector3.Zero;
    }

    // ================= forces =================

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_kinematic || !IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: _forceAccel += force / _mass; break;
            case ForceMode.Acceleration: _forceAccel += force; break;
            case ForceMode.Impulse: _velocity += force / _mass; break;
            case ForceMode.VelocityChange: _velocity += force; break;
        }
        WakeUp();
    }

    /// <summary>A force given in the object's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Obj.Rotation), mode);

    /// <summary>A torque about world axes.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_kinematic || FreezeRotation || !IsFinite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: _torque += torque; break;
            case ForceMode.Acceleration: _angularAccel += torque; break;
            case ForceMode.Impulse: _angular += ApplyInvInertiaNow(torque); break;
            case ForceMode.VelocityChange: _angular += torque; break;
        }
        WakeUp();
    }

    /// <summary>A force applied at a world point: it pushes and, off the centre of mass, turns.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (_kinematic || !IsFinite(force)) return;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    /// <summary>
    /// The push of a blast at <paramref name="position"/>: full force at the centre falling linearly
    /// to nothing at <paramref name="radius"/>, measured to the nearest point of the body's colliders
    /// (no push beyond the radius; radius 0 pushes everything fully). The direction is taken from a
    /// point <paramref name="upwardsModifier"/> below the blast, which lifts bodies.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 position, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (_kinematic || !float.IsFinite(force)) return;
        Vector3 com = WorldCenterOfMass;
        Vector3 near = _world?.ClosestPointOfBody(this, position) ?? com;
        float dist = Vector3.Distance(near, position);
        float falloff = 1f;
        if (radius > 0f)
        {
            if (dist > radius) return;
            falloff = 1f - dist / radius;
        }
        Vector3 from = position - Vector3.UnitY * upwardsModifier;
        Vector3 dir = com - from;
        float len = dir.Length();
        dir = len > 1e-6f ? dir / len : Vector3.UnitY;
        AddForceAtPosition(dir * (force * falloff), near, mode);
    }

    // ================= kinematic moves =================

    /// <summary>Moves the body to a position in the next physics step (kinematic bodies push what is in the way).</summary>
    public void MovePosition(Vector3 position)
    {
        if (!IsFinite(position)) return;
        _movePosition = position;
        WakeUp();
    }

    // ================= life cycle =================

    protected override void OnEnable() => PhysicsWorld.Of(Engine).RegisterBody(this);
    protected override void OnDisable() => _world?.UnregisterBody(this);
    protected override void OnDestroy() => _world?.UnregisterBody(this);

    private Vector3 ApplyInvInertiaNow(Vector3 v)
    {
        if (_world == null) return v;
        _world.RefreshMassProperties(this);
        return ApplyInvInertia(v);
    }

    internal Vector3 ApplyInvInertia(Vector3 v) =>
        _ax * (_invInertia.X * Vector3.Dot(_ax, v)) + _ay * (_invInertia.Y * Vector3.Dot(_ay, v)) + _az * (_invInertia.Z * Vector3.Dot(_az, v));

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    private static Vector3 Finite(Vector3 v) => IsFinite(v) ? v : Vector3.Zero;
}
