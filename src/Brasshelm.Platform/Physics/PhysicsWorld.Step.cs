using System.Numerics;

namespace Brasshelm.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Shapes this close are kept as contacts (ahead of the touch, so a falling body stops at the surface).</summary>
    private const float ContactMargin = 0.02f;
    /// <summary>Closer than this counts as touching for the callbacks.</summary>
    private const float TouchDistance = 0.01f;
    /// <summary>Overlap left alone, so resting contacts do not jitter in and out.</summary>
    private const float Slop = 0.005f;
    /// <summary>
    /// Share of the overlap beyond Slop removed per step. With a depth of 0.025 and dt 0.02 the
    /// target speed is 0.2 * 0.02 / 0.02 = 0.2, which moves the body 0.004.
    /// </summary>
    private const float PushOutRate = 0.2f;
    /// <summary>
    /// Caps the push-out, so deeply overlapping bodies part over several steps instead of being
    /// flung apart.
    /// </summary>
    private const float MaxPushOutSpeed = 3f;
    /// <summary>Slower impacts do not bounce: a resting body stays put.</summary>
    private const float BounceThreshold = 1f;
    /// <summary>
    /// Seconds a body must stay slow without a break before it sleeps; one faster step starts the
    /// count again.
    /// </summary>
    private const float SleepDelay = 0.5f;
    /// <summary>A sleeping body struck faster than this wakes; gentler touches find it as firm as the ground.</summary>
    private const float WakeSpeed = 0.5f;

    private enum EventKind : byte { TriggerEnter, TriggerExit, CollisionEnter, CollisionExit }

    /// <summary>
    /// Queued while the step runs and delivered by Dispatch at its end, so no script runs while
    /// pairs are being compared. Point, Normal and RelativeVelocity are filled for CollisionEnter
    /// alone and stay zero for the other kinds.
    /// </summary>
    private struct PhysicsEvent
    {
        public EventKind Kind;
        public Collider A, B;
        public Vector3 Point, Normal, RelativeVelocity;
        /// <summary>A has left the world: only B hears of it.</summary>
        public bool OnlyB;
    }

    /// <summary>
    /// Value of both pair tables. Trigger pairs leave the bodies and the cache null; contact pairs
    /// leave SweptOnly false.
    /// </summary>
    private struct PairState
    {
        /// <summary>
        /// Kept in the order the pair was first found, not in the order of the key, so code looking
        /// for one collider must check both.
        /// </summary>
        public Collider A, B;
        /// <summary>
        /// Set when the pair begins. BodyB is null if the other side was then the ground, a
        /// collider without a body, a kinematic body or a sleeper that held firm.
        /// </summary>
        public RigidBody? BodyA, BodyB;
        /// <summary>
        /// The step that last saw the pair; an older value at the end of a step makes the pair a
        /// candidate for an exit event.
        /// </summary>
        public int Stamp;
        /// <summary>Found by the sweep only: the mover passed through, so the pair ends next step even if nothing moves.</summary>
        public bool SweptOnly;
        /// <summary>The last step's contact impulses of a touching pair, to start the solver from.</summary>
        public ContactCache? Cache;
    }

    private List<PhysicsEvent> _events = new(64);
    private List<PhysicsEvent> _dispatching = new(64);
    // Sized for a busy mission, so that the pairs of a fight do not grow them.
    private readonly Dictionary<long, PairState> _triggerPairs = new(128);
    private readonly Dictionary<long, PairState> _contactPairs = new(128);
    /// <summary>
    /// Keys of collider pairs already searched in this step. Two awake bodies each get a turn, and
    /// without this their contacts would be added twice.
    /// </summary>
    private readonly HashSet<long> _bodyPairsDone = new(256);
    private Contact[] _contacts = new Contact[256];
    private int _contactCount;
    /// <summary>
    /// Per slot, the step in which FindTriggers last handled it as a mover, so a slot listed twice
    /// is searched once.
    /// </summary>
    private int[] _visitStamp = new int[64];

    private static readonly WorldShape GroundShape = new() { Kind = ShapeKind.Ground };

    /// <summary>
    /// Gives the same key for either order: uids 7 and 3 both become 3 in the upper half and 7 in
    /// the lower. The uint cast keeps a negative lower value from spreading its sign over the upper
    /// half.
    /// </summary>
    private static long PairKey(Collider a, Collider b)
    {
        int x = a._uid, y = b._uid;
        if (x > y) (x, y) = (y, x);
        return ((long)x << 32) | (uint)y;
    }

    /// <summary>One physics step: after every script's fixed step.</summary>
    public void FixedStep(float dt) => Step(dt);

    /// <summary>Advances bodies by dt, finds contacts and trigger entries, then calls the scripts back.</summary>
    public void Step(float dt)
    {
        // Written as a negation so that NaN is turned away along with zero and negative values;
        // later stages divide by dt.
        if (!(dt > 0f)) return;
        Sync();
        ApplyMoves();
        // ApplyMoves has just written poses, so the shapes are synced again before they are
        // searched. The same holds after IntegratePositions below.
        Sync(wakeMoved: false);
        var g = GroundSurface;
        // Velocities come before contacts, so the solver sees this step's gravity and forces and
        // can cancel them at a resting contact before anything moves.
        IntegrateVelocities(dt);
        _contactCount = 0;
        FindContacts(dt, g);
        SolveContacts(dt);
        IntegratePositions(dt);
        Sync(wakeMoved: false);
        // Needs the solved impulses, since a loaded contact counts as touching. FindTriggers must
        // follow the move but precede EndStep, which overwrites the previous centres it sweeps
        // from.
        RecordContactPairs();
        FindTriggers(g);
        EndStep();
        // Comes last, when the pair tables are settled and the step counter has advanced, because
        // scripts may change the world.
        Dispatch();
    }

    // ================= bodies =================

    private void ApplyMoves()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            // Each request is cleared as it is taken, so it acts for one step only.
            if (b._moveRotation is Quaternion r) { b._moveRotation = null; b.Obj.Rotation = r; }
            if (b._movePosition is Vector3 p) { b._movePosition = null; b.Obj.Position = p; }
        }
    }

    private void IntegrateVelocities(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.IsKinematic || b._sleeping)
            {
                // Forces given to a kinematic or sleeping body are dropped, so they do not pile up
                // and act all at once later.
                b._forceAccel = b._torque = b._angularAccel = Vector3.Zero;
                continue;
            }
            RefreshMassProperties(b);
            Vector3 acc = b._forceAccel;
            if (b.UseGravity) acc += Gravity;
            Vector3 v = b._velocity + acc * dt;
            Vector3 w = b._angular;
            if (b.FreezeRotation) w = Vector3.Zero;
            else w += (b.ApplyInvInertia(b._torque) + b._angularAccel) * dt;
            b._forceAccel = b._torque = b._angularAccel = Vector3.Zero;
            // This form of drag keeps the factor between 0 and 1 however large Drag * dt is, so it
            // slows but cannot reverse the motion. Drag 1 at dt 0.02 gives 1 / 1.02, about 0.98.
            if (b.Drag > 0f) v *= 1f / (1f + b.Drag * dt);
            if (b.AngularDrag > 0f) w *= 1f / (1f + b.AngularDrag * dt);
            float maxW = MathF.Max(b.MaxAngularVelocity, 0f);
            float wl = w.LengthSquared();
            // Shortens the spin to the limit and keeps its axis. The strict comparison means the
            // length is above zero here, even with a limit of 0.
            if (wl > maxW * maxW) w *= maxW / MathF.Sqrt(wl);
            // One NaN or infinite component makes the sum non-finite, so a single test covers all
            // three. Resetting to zero keeps the bad value from reaching the pose and, through
            // contacts, other bodies.
            if (!float.IsFinite(v.X + v.Y + v.Z)) v = Vector3.Zero;
            if (!float.IsFinite(w.X + w.Y + w.Z)) w = Vector3.Zero;
            b._velocity = v;
            b._angular = w;
        }
    }

    private void IntegratePositions(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.IsKinematic || b._sleeping) continue;
            Vector3 v = b._velocity, w = b._angular;
            if (v != Vector3.Zero || w != Vector3.Zero)
            {
                var o = b.Obj;
                // From the centre of mass to the object's origin. It is turned with the body
                // below, so the body spins about its centre of mass and not about its origin.
                Vector3 offset = o.Position - b._com;
                if (w != Vector3.Zero)
                {
                    float wl = w.Length();
                    var dq = Quaternion.CreateFromAxisAngle(w / wl, wl * dt);
                    o.Rotation = Quaternion.Normalize(dq * o.Rotation);
                    offset = Vector3.Transform(offset, dq);
                }
                o.Position = b._com + v * dt + offset;
            }
            float th = b.SleepThreshold;
            // The spin limit is twice the linear one, hence the 4 in the squares: threshold 0.1
            // needs a speed below 0.1 and a spin below 0.2. At dt 0.02 sleep follows after about
            // 25 such steps. A threshold of 0 keeps the body awake.
            if (th > 0f && v.LengthSquared() < th * th && w.LengthSquared() < 4f * th * th)
            {
                b._sleepTime += dt;
                if (b._sleepTime >= SleepDelay) b.Sleep();
            }
            else b._sleepTime = 0f;
        }
    }

    /// <summary>
    /// Works out the speed of a shape the solver does not move from the shift of its centre: 0.1 in
    /// a step of 0.02 gives 5. A shape that did not move, is new, or jumped further than
    /// MaxSweepDistance counts as still, so a teleport does not hit like a fast blow.
    /// </summary>
    private Vector3 ShapeVelocity(int slot, float dt)
    {
        if (_moveStamp[slot] != _step || _fresh[slot]) return Vector3.Zero;
        Vector3 d = _shapes[slot].Center - _prevCenter[slot];
        return d.LengthSquared() > MaxSweepDistance * MaxSweepDistance ? Vector3.Zero : d / dt;
    }

    private void EndStep()
    {
        for (int i = 0; i < _movers.Count; i++)
        {
            int m = _movers[i];
            // The next step measures movement from here. Shapes that did not move still have the
            // right centre.
            if (_slots[m] != null) _prevCenter[m] = _shapes[m].Center;
        }
        _movers.Clear();
        for (int i = 0; i < _freshSlots.Count; i++)
        {
            int f = _freshSlots[i];
            if (!_fresh[f]) continue;
            // From the next step on the slot has a previous centre, so its movement may be swept
            // and give a velocity.
            _fresh[f] = false;
            _prevCenter[f] = _shapes[f].Center;
        }
        _freshSlots.Clear();
        _step++;
    }
}
