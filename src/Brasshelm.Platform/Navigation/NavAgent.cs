using System.Numerics;

namespace Brasshelm.Platform.Navigation;

/// <summary>
/// Walks its object over the walkable area to a destination: the path is found at once when the
/// destination is set, the agent speeds up and brakes with <see cref="Acceleration"/>, turns towards
/// its motion, keeps to free ground, steers round other agents and stops at
/// <see cref="StoppingDistance"/> from the end. It moves in its per-frame step on game time, so the
/// game-time scale 0 freezes it. Distances are measured in the ground plane.
/// </summary>
/// <remarks>
/// A destination inside an obstacle or off the area is moved to the nearest free point, and the
/// path to it counts as found. A destination that cannot be reached at all (free ground walled off
/// from the agent) makes <see cref="SetDestination"/> return false; the agent then walks to the
/// reachable point nearest to it (<see cref="PathStatus"/> is <see cref="NavPathStatus.Partial"/>).
/// Stopping (<see cref="IsStopped"/>), clearing the path and arriving halt the agent at once.
/// Several agents sent to one point cannot all stand on it: one that touches another bound for the
/// same point and already standing nearer to it, within a few radii of the point, counts as arrived.
/// </remarks>
public sealed class NavAgent : Script
{
    // Within this of the stopping distance the agent has arrived.
    private const float ArriveEpsilon = 1e-5f;
    // An arrived agent pushed further than this from where it stopped walks back.
    private const float ResumeSlack = 0.3f;
    // Touching a standing agent that is bound for the same end and nearer to it, within this many radius
    // sums of the end, counts as arrived; so does touching a walking one within one radius sum of the end.
    private const float CrowdArriveRange = 2.5f;
    private const float ContactSlack = 0.05f;
    // Within this of a corner, the agent heads straight for the next one once it is in sight.
    private const float CornerReach = 1f;
    // Steering round neighbours fades out over this last distance before the stopping point.
    private const float AvoidanceFade = 1f;
    // A blocked way to the next corner is searched again at most this often (game seconds).
    private const float RepathInterval = 0.25f;

    private float _speed = 3.5f;
    private float _acceleration = 8f;
    private float _radius = 0.4f;
    private float _stoppingDistance;
    private bool _stopped;
    private NavArea? _area;

    // Room for a long way round at the start: a path found later in play does not grow them.
    private readonly List<Vector3> _corners = new(16);
    private readonly List<float> _suffix = new(16);
    private int _next;
    private NavArea? _pathArea;
    private bool _arrived;
    private float _arrivedRemaining;
    private float _currentSpeed;
    private Vector3 _velocity;
    private Vector3 _destination;
    private bool _offPath;
    private double _repathTime = double.NegativeInfinity;
    private NavigationSystem? _system;

    internal bool _registered;
    internal Vector2 _pos;
    private bool _pushed;

    // ================= settings =================

    /// <summary>Top speed in units per second.</summary>
    public float Speed { get => _speed; set => _speed = float.IsFinite(value) ? MathF.Max(0f, value) : _speed; }
    /// <summary>Units per second squared for speeding up and braking; 0 or less changes speed at once.</summary>
    public float Acceleration { get => _acceleration; set => _acceleration = float.IsFinite(value) ? value : _acceleration; }
    /// <summary>Degrees per second the object turns towards its motion.</summary>
    public float AngularSpeed { get; set; } = 120f;
    /// <summary>The agent stops this far (along the path) from the end.</summary>
    public float StoppingDistance { get => _stoppingDistance; set => _stoppingDistance = float.IsFinite(value) ? MathF.Max(0f, value) : _stoppingDistance; }
    /// <summary>Radius of the agent's disc among other agents.</summary>
    public float Radius { get => _radius; set => _radius = float.IsFinite(value) ? MathF.Max(0f, value) : _radius; }
    /// <summary>Whether the agent turns its object towards its motion.</summary>
    public bool UpdateRotation { get; set; } = true;
    /// <summary>Whether the agent brakes so as to stop at the end rather than run into it at speed.</summary>
    public bool AutoBraking { get; set; } = true;
    /// <summary>Height of the object's origin above the ground.</summary>
    public float BaseOffset { get; set; }

    /// <summary>This agent's own area (for example one grown for a vehicle's size); null uses the system's.</summary>
    public NavArea? Area { get => _area; set => _area = value; }

    /// <summary>The area the agent walks on now.</summary>
    public NavArea? CurrentArea => _area ?? System.Area;

    private NavigationSystem System => _system ??= NavigationSystem.Of(Engine);

    // ================= state =================

    /// <summary>Stopped agents stand still (at once) and keep their path; clearing the flag walks on.</summary>
    public bool IsStopped
    {
        get => _stopped;
        set { _stopped = value; if (value) Halt(); }
    }

    public bool HasPath => _corners.Count > 0;
    /// <summary>Always false: paths are found when the destination is set.</summary>
    public bool PathPending => false;
    public NavPathStatus PathStatus { get; private set; } = NavPathStatus.Invalid;
    /// <summary>Whether the agent has come to the end of its path (within the stopping distance) and stands there.</summary>
    public bool HasArrived => HasPath && _arrived;

    /// <summary>The destination last asked for; setting it finds a path (see <see cref="SetDestination"/>).</summary>
    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    /// <summary>The corners of the path, from where it began to where it ends.</summary>
    public IReadOnlyList<Vector3> Corners => _corners;

    /// <summary>Distance along the path from the agent to its end; 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath) return 0f;
            var p = Obj.Position;
            return Remaining(new Vector2(p.X, p.Z));
        }
    }

    /// <summary>The agent's motion in the last frame, in units per second. Setting it sets the walking speed (zero halts).</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z)) return;
            _velocity = value;
            _currentSpeed = new Vector2(value.X, value.Z).Length();
        }
    }

    /// <summary>Whether the agent stands (no path, stopped or arrived): other agents push it less.</summary>
    internal bool IsStill => !HasPath || _stopped || _arrived || !Enabled;

    // ================= commands =================

    /// <summary>
    /// Finds a path to <paramref name="target"/> and walks it (unless stopped). True when the path
    /// reaches the target or the free point nearest to it; false when the target cannot be reached
    /// (the agent then heads for the reachable point nearest to it) or no path exists at all.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z)) return false;
        _destination = target;
        return Repath();
    }

    /// <summary>Drops the path; the agent stands still.</summary>
    public void ResetPath()
    {
        _corners.Clear();
        _suffix.Clear();
        _next = 0;
        _arrived = false;
        _offPath = false;
        PathStatus = NavPathStatus.Invalid;
        Halt();
    }

    public void Stop() => IsStopped = true;
    public void Resume() => IsStopped = false;

    /// <summary>
    /// Puts the agent at a point (moved to the nearest free point of its area) and drops its path.
    /// False when the area has no free ground; the object is then put exactly where asked.
    /// </summary>
    public bool Warp(Vector3 position)
    {
        var area = CurrentArea;
        bool ok = true;
        if (area != null)
        {
            ok = area.SamplePosition(position, float.MaxValue, out var p);
            if (ok) position = p + new Vector3(0f, BaseOffset, 0f);
        }
        Obj.Position = position;
        _pos = new Vector2(position.X, position.Z);
        ResetPath();
        return ok;
    }

    // ================= life cycle =================

    protected override void OnEnable() => System.Register(this);

    protected override void OnDisable()
    {
        System.Unregister(this);
        Halt();
    }

    protected override void Start()
    {
        // Stand on the ground of the area from the first frame.
        var area = CurrentArea;
        if (area == null) return;
        SyncPosition();
        if (!area.IsFree(_pos) && area.NearestFree(_pos, out var q)) _pos = q;
        Place(_pos);
    }

    protected override void Update()
    {
        float dt = Engine.Time.DeltaTime;
        if (dt <= 0f) return;
        var area = CurrentArea;
        SyncPosition();
        var p = _pos;
        bool moved = false;

        if (HasPath && area != _pathArea) Repath();
        if (area != null && !area.IsFree(p) && area.NearestFree(p, out var free)) { p = free; moved = true; }

        if (!HasPath || _stopped)
        {
            Halt();
            if (moved) Place(p);
            return;
        }

        // Pushed off the path: the straight way to the next corner may be blocked now.
        if (_offPath && area != null)
        {
            _offPath = false;
            var corner = Corner(_next);
            if (!area.SegmentClear(p, corner) && Engine.Time.GameTimeD - _repathTime >= RepathInterval)
            {
                Repath();
                if (!HasPath) return;
            }
        }

        // Near a corner with the one after it in sight, go for that one: in a crowd not everyone can
        // step on the corner itself.
        int last = _corners.Count - 1;
        float skip = MathF.Max(CornerReach, 2f * _radius);
        while (_next < last && Vector2.DistanceSquared(p, Corner(_next)) < skip * skip
            && (area == null || area.SegmentClear(p, Corner(_next + 1))))
            _next++;

        float rem = Remaining(p);
        if (_arrived)
        {
            if (rem <= _arrivedRemaining + ResumeSlack) { Halt(); if (moved) Place(p); return; }
            _arrived = false;
        }
        float toStop = rem - _stoppingDistance;
        if (toStop <= ArriveEpsilon) { Arrive(rem); if (moved) Place(p); return; }

        var toCorner = Corner(_next) - p;
        float cornerDist = toCorner.Length();
        var dir = cornerDist > 1e-6f ? toCorner / cornerDist : Vector2.Zero;

        // Neighbours: steering away, and stopping behind agents that already stand at the end.
        var avoid = Vector2.Zero;
        var near = System.Near(this, p, float.MaxValue);
        if (near.Length > 0)
        {
            var end = Corner(_corners.Count - 1);
            float myEnd2 = Vector2.DistanceSquared(p, end);
            float range = System.AvoidanceRange;
            foreach (var b in near)
            {
                var away = p - b._pos;
                float dist = away.Length();
                float rsum = _radius + b._radius;
                // The end is taken by agents bound for it: stop against one that stands there already (in
                // front of this one), or beside one that walks there too.
                if (dist <= rsum + ContactSlack && Vector2.DistanceSquared(b.PathEnd, end) <= rsum * rsum
                    && (b.IsStill ? toStop <= CrowdArriveRange * rsum && Vector2.DistanceSquared(b._pos, end) < myEnd2 : toStop <= rsum))
                {
                    Arrive(rem);
                    if (moved) Place(p);
                    return;
                }
                if (dist >= rsum + range) continue;
                float w = range > 0f ? 1f - MathF.Max(0f, dist - rsum) / range : 1f;
                away = dist > 1e-5f ? away / dist : new Vector2(dir.Y, -dir.X);
                avoid += away * (0.5f * w);
                float ahead = -Vector2.Dot(dir, away);
                if (ahead > 0.2f)
                {
                    // Step aside from what is ahead: away from its side, to the right when dead ahead.
                    var right = new Vector2(dir.Y, -dir.X);
                    float cross = dir.X * -away.Y - dir.Y * -away.X;
                    float side = cross < -0.05f ? -1f : 1f;
                    avoid += right * (side * 0.8f * w * ahead);
                }
            }
        }

        // Speed: up with the acceleration, braking in time to stop at the stopping distance.
        float desired = _speed;
        if (AutoBraking && _acceleration > 0f) desired = MathF.Min(desired, MathF.Sqrt(2f * _acceleration * toStop));
        if (_acceleration <= 0f || desired < _currentSpeed) _currentSpeed = desired;
        else _currentSpeed = MathF.Min(desired, _currentSpeed + _acceleration * dt);

        // Along the path, through as many corners as this frame's step covers.
        float step = MathF.Min(_currentSpeed * dt, toStop);
        var q = p;
        while (step > 1e-7f)
        {
            var c = Corner(_next);
            var seg = c - q;
            float len = seg.Length();
            if (len <= step)
            {
                q = c;
                step -= len;
                if (_next >= last) break;
                _next++;
            }
            else
            {
                q += seg * (step / len);
                step = 0f;
            }
        }
        while (_next < last && Vector2.DistanceSquared(q, Corner(_next)) < 1e-10f) _next++;

        var target = q;
        if (avoid != Vector2.Zero)
        {
            // Fade out over the last stretch, so that a neighbour beside the end cannot hold the agent off it.
            avoid *= _currentSpeed * MathF.Min(1f, toStop / AvoidanceFade);
            float cap = _currentSpeed * 0.9f;
            if (avoid.LengthSquared() > cap * cap) avoid = Vector2.Normalize(avoid) * cap;
            target += avoid * dt;
        }
        var final = area != null ? area.MoveConstrained(p, target) : target;
        if (Vector2.DistanceSquared(final, q) > 1e-10f) _offPath = true;

        float oldY = area != null ? area.HeightAt(p.X, p.Y) + BaseOffset : Obj.Position.Y;
        Place(final);
        var after = Obj.Position;
        _velocity = new Vector3(after.X - p.X, after.Y - oldY, after.Z - p.Y) / dt;

        if (UpdateRotation)
        {
            var motion = final - p;
            if (motion.LengthSquared() > 1e-10f)
            {
                var look = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(motion.X, motion.Y), 0f, 0f);
                Obj.Rotation = AngularSpeed > 0f ? Euler.RotateTowards(Obj.Rotation, look, AngularSpeed * dt) : look;
            }
        }
    }

    // ================= helpers =================

    private bool Repath()
    {
        var area = CurrentArea;
        _pathArea = area;
        _arrived = false;
        _offPath = false;
        _repathTime = Obj?.Engine?.Time.GameTimeD ?? 0;
        _suffix.Clear();
        var from = Obj!.Position;
        bool ok;
        if (area == null)
        {
            System.WarnNoArea();
            _corners.Clear();
            _corners.Add(from);
            _corners.Add(new Vector3(_destination.X, from.Y, _destination.Z));
            ok = true;
        }
        else
        {
            ok = area.FindPath(from, _destination, _corners);
            if (_corners.Count == 0)
            {
                PathStatus = NavPathStatus.Invalid;
                _next = 0;
                Halt();
                return false;
            }
            if (_corners.Count == 1) _corners.Add(_corners[0]);
        }
        PathStatus = ok ? NavPathStatus.Complete : NavPathStatus.Partial;
        _next = 1;
        for (int i = 0; i < _corners.Count; i++) _suffix.Add(0f);
        for (int i = _corners.Count - 2; i >= 0; i--)
            _suffix[i] = _suffix[i + 1] + Vector2.Distance(Corner(i), Corner(i + 1));
        return ok;
    }

    /// <summary>Where the path ends, in the ground plane (where the agent stands without a path).</summary>
    internal Vector2 PathEnd => HasPath ? Corner(_corners.Count - 1) : _pos;

    private Vector2 Corner(int i)
    {
        var c = _corners[i];
        return new Vector2(c.X, c.Z);
    }

    private float Remaining(Vector2 p)
    {
        int i = Math.Min(_next, _corners.Count - 1);
        return Vector2.Distance(p, Corner(i)) + _suffix[i];
    }

    private void Arrive(float remaining)
    {
        _arrived = true;
        _arrivedRemaining = remaining;
        Halt();
    }

    private void Halt()
    {
        _currentSpeed = 0f;
        _velocity = Vector3.Zero;
    }

    internal void SyncPosition()
    {
        var p = Obj.Position;
        _pos = new Vector2(p.X, p.Z);
    }

    private void Place(Vector2 q)
    {
        var area = CurrentArea;
        float y = area != null ? area.HeightAt(q.X, q.Y) + BaseOffset : Obj.Position.Y;
        Obj.Position = new Vector3(q.X, y, q.Y);
        _pos = q;
    }

    /// <summary>Moves the agent by a push of the crowd (kept on free ground); returns how far it went along the push.</summary>
    internal float Nudge(Vector2 delta)
    {
        float want = delta.Length();
        if (want < 1e-7f) return 0f;
        var area = CurrentArea;
        var to = area != null ? area.MoveConstrained(_pos, _pos + delta) : _pos + delta;
        float got = Vector2.Dot(to - _pos, delta / want);
        _pos = to;
        _pushed = true;
        _offPath = true;
        return Math.Clamp(got, 0f, want);
    }

    internal void FinishPush()
    {
        if (!_pushed) return;
        _pushed = false;
        Place(_pos);
    }
}
