/*
 * Advances the world by one step, with Step as the entry and the other methods as its stages.
 * Forces become velocities, contacts are sought at those velocities, an iterative impulse solver
 * corrects them, and only then do bodies move. The touching and trigger pairs found are compared
 * with those kept from earlier steps, and the differences are queued as enter and exit events that
 * scripts receive last. The stages share the contact array, the pair tables and the counter _step,
 * which serves as a stamp: a value equal to it means "done in this step", and raising it in
 * EndStep outdates every stamp at once.
 */
using System.Numerics;
using System.Runtime.InteropServices;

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

    private sealed class ContactCache
    {
        /// <summary>
        /// Equals the length of _contactBuffer, which bounds the contacts one search can return for
        /// a pair.
        /// </summary>
        public const int Capacity = 16;
        public int Count;
        public readonly Vector3[] Points = new Vector3[Capacity];
        public readonly float[] Jn = new float[Capacity], Jt1 = new float[Capacity], Jt2 = new float[Capacity];
    }

    /// <summary>
    /// One point between a moving body A and either an awake body B or something the solver may not
    /// move (B null). Normal points from B's side towards A, so a negative speed along it means
    /// closing. Depth is positive for overlap and negative for a gap.
    /// </summary>
    private struct Contact
    {
        public RigidBody A;
        public RigidBody? B;
        public Collider CA, CB;
        public Vector3 Point, Normal;
        public float Depth;
        /// <summary>
        /// Velocity of the other side when it has no solver body, such as a kinematic platform;
        /// zero when B is set.
        /// </summary>
        public Vector3 VB;
        public float Friction, Restitution;
        public float Jn, Jt1, Jt2;
        /// <summary>
        /// Relative velocity before any impulse, reported to scripts as the speed of the impact.
        /// </summary>
        public Vector3 RelVel0;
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

    // ================= contacts =================

    private void FindContacts(float dt, in GroundSurface g)
    {
        _bodyPairsDone.Clear();
        _lateBodies.Clear();
        // The index is passed as the turn, which tells BodyContacts whether a sleeper it wakes has
        // already been passed over. The second loop passes int.MaxValue, so chains of woken
        // sleepers are queued too; its list may grow while it is walked.
        for (int i = 0; i < _bodies.Count; i++) BodyContacts(_bodies[i], i, dt, g);
        // Bodies woken by an impact after their turn get their own contacts too.
        for (int i = 0; i < _lateBodies.Count; i++) BodyContacts(_lateBodies[i], int.MaxValue, dt, g);
    }

    private readonly List<RigidBody> _lateBodies = new(64);
    /// <summary>
    /// Shared by all searches, so its contents hold only until the next call of Geometry.Contacts.
    /// </summary>
    private readonly ContactPoint[] _contactBuffer = new ContactPoint[16];

    private void BodyContacts(RigidBody b, int turn, float dt, in GroundSurface g)
    {
        if (b.IsKinematic || b._sleeping || b._colliders.Count == 0 || b._contactStep == _step) return;
        Span<ContactPoint> buf = _contactBuffer;
        // Limits the body to one search per step and tells RecordContactPairs that a pair missing
        // from the results has really parted.
        b._contactStep = _step;
        // How far the body can travel in this step, plus the margin, so a surface is met before it
        // is crossed. Speed 10 at dt 0.02 gives 0.2 + 0.02 = 0.22.
        float reachA = b._velocity.Length() * dt + ContactMargin;
        for (int ci = 0; ci < b._colliders.Count; ci++)
        {
            var ca = b._colliders[ci];
            if (ca.IsTrigger) continue;
            int aSlot = ca._slot;
            _candidates.Clear();
            Vector3 grow = new(reachA);
            _tree.Query(_shapes[aSlot].Min - grow, _shapes[aSlot].Max + grow, _candidates);
            for (int k = 0; k < _candidates.Count; k++)
            {
                int slot = _candidates[k];
                var cb = _slots[slot]!;
                if (cb == ca || cb.IsTrigger || cb._body == b || !LayersCollide(ca, cb)) continue;
                var ob = cb._body;
                bool dynamic = ob != null && !ob.IsKinematic;
                float reach = reachA;
                if (dynamic)
                {
                    // Whichever body comes first handles the pair. Pairs with an unmoving side
                    // skip this, since that side has no turn of its own.
                    if (!_bodyPairsDone.Add(PairKey(ca, cb))) continue;
                    reach += ob!._velocity.Length() * dt;
                }
                int n = Geometry.Contacts(_shapes[aSlot], _shapes[slot], g, reach, buf);
                if (n == 0) continue;
                if (dynamic && ob!._sleeping)
                {
                    // A sleeper holds like the ground unless it is struck.
                    bool struck = false;
                    for (int q = 0; q < n && !struck; q++)
                    {
                        Vector3 r = buf[q].Point - b._com;
                        float vn = Vector3.Dot(b._velocity + Vector3.Cross(b._angular, r), buf[q].Normal);
                        // Struck means the point can close its gap within this step and closes
                        // faster than WakeSpeed. With a gap of 0.05, vn -3 and dt 0.02, the limit
                        // is -0.01 - 0.06 = -0.07, so depth -0.05 passes, and -3 is below -0.5:
                        // the sleeper wakes.
                        struck = buf[q].Depth >= -TouchDistance - MathF.Max(-vn, 0f) * dt && vn < -WakeSpeed;
                    }
                    if (struck)
                    {
                        ob.WakeUp();
                        // IntegrateVelocities skipped this body while it slept, so its mass
                        // properties are refreshed before the solver uses them.
                        RefreshMassProperties(ob);
                        // A lower index means its turn went by while it slept, so it is queued for
                        // a late one; a higher index will still be reached by the main loop.
                        if (ob._index < turn) _lateBodies.Add(ob);
                    }
                    else dynamic = false;
                }
                // An awake body's velocity is held by the solver, so only the other kinds need one
                // supplied here.
                Vector3 vb = dynamic ? Vector3.Zero : ShapeVelocity(slot, dt);
                for (int q = 0; q < n; q++) AddContact(b, dynamic ? ob : null, ca, cb, buf[q], vb);
            }
            if (GroundEnabled && LayersCollide(ca, Ground))
            {
                int n = Geometry.Contacts(_shapes[aSlot], GroundShape, g, reachA, buf);
                for (int q = 0; q < n; q++) AddContact(b, null, ca, Ground, buf[q], Vector3.Zero);
            }
        }
    }

    private void AddContact(RigidBody a, RigidBody? b, Collider ca, Collider cb, in ContactPoint cp, Vector3 vb)
    {
        // Must come before the ref is taken; growing afterwards would leave the ref pointing into
        // the old array.
        if (_contactCount == _contacts.Length) Array.Resize(ref _contacts, _contacts.Length * 2);
        ref var k = ref _contacts[_contactCount++];
        k = default;
        k.A = a; k.B = b; k.CA = ca; k.CB = cb;
        k.Point = cp.Point; k.Normal = cp.Normal; k.Depth = cp.Depth;
        k.VB = vb;
        // The geometric mean: 0.4 and 0.9 give 0.6, and a frictionless side makes the whole
        // contact frictionless. Bounce takes the livelier side instead.
        k.Friction = MathF.Sqrt(MathF.Max(ca.Friction, 0f) * MathF.Max(cb.Friction, 0f));
        k.Restitution = Math.Clamp(MathF.Max(ca.Bounciness, cb.Bounciness), 0f, 1f);
    }

    /// <summary>A body's velocities and mass as the solver works on them, packed for speed.</summary>
    private struct SolverBody
    {
        public Vector3 V, W;
        public float InvMass;
    }

    /// <summary>One row (normal or tangent) of a contact: the direction's lever arms turned by the inverse inertia.</summary>
    private struct Row
    {
        /// <summary>
        /// RaxD and RbxD are the lever arms crossed with Dir. WaD and WbD are the same after the
        /// inverse inertia, which is the change of spin per unit of impulse.
        /// </summary>
        public Vector3 Dir, RaxD, RbxD, WaD, WbD;
        /// <summary>
        /// Mass is the impulse that changes the speed along Dir by one. Vb is the unmoving side's
        /// own speed along Dir.
        /// </summary>
        public float Mass, Vb;
    }

    private struct SolverContact
    {
        public int IA, IB; // IB 0 is the fixed world
        public Row N, T1, T2;
        public float Target, Friction, Jn, Jt1, Jt2;
    }

    private SolverBody[] _solverBodies = new SolverBody[64];
    private SolverContact[] _solverContacts = new SolverContact[256];
    private readonly List<RigidBody> _solverBodyOwners = new(64);

    /// <summary>
    /// Loads a body into the solver the first time one of its contacts asks and returns the same
    /// index afterwards, so all its contacts work on one shared velocity. Owner n sits at index n +
    /// 1, as 0 is the fixed world.
    /// </summary>
    private int SolverIndex(RigidBody b)
    {
        if (b._solverStep == _step) return b._solverIndex;
        int i = _solverBodyOwners.Count + 1;
        if (i >= _solverBodies.Length) Array.Resize(ref _solverBodies, _solverBodies.Length * 2);
        _solverBodies[i] = new SolverBody { V = b._velocity, W = b._angular, InvMass = b._invMass };
        _solverBodyOwners.Add(b);
        b._solverStep = _step;
        b._solverIndex = i;
        return i;
    }

    private static Row MakeRow(RigidBody a, RigidBody? b, Vector3 ra, Vector3 rb, Vector3 dir, Vector3 vb)
    {
        var row = new Row { Dir = dir, RaxD = Vector3.Cross(ra, dir) };
        row.WaD = a.ApplyInvInertia(row.RaxD);
        float k = a._invMass + Vector3.Dot(row.RaxD, row.WaD);
        if (b != null)
        {
            row.RbxD = Vector3.Cross(rb, dir);
            row.WbD = b.ApplyInvInertia(row.RbxD);
            k += b._invMass + Vector3.Dot(row.RbxD, row.WbD);
        }
        // k is the speed gained per unit of impulse. Two bodies of mass 2 met straight through
        // their centres give 0.5 + 0.5 = 1, so Mass is 1. When nothing can move, Mass 0 turns the
        // row off and avoids a division by zero.
        row.Mass = k > 1e-12f ? 1f / k : 0f;
        row.Vb = Vector3.Dot(vb, dir);
        return row;
    }

    /// <summary>
    /// Speed at which A leaves B along the row; negative means closing. For the fixed world the
    /// terms of b are zero and Vb stands in for them.
    /// </summary>
    private static float RowVelocity(in Row r, in SolverBody a, in SolverBody b) =>
        Vector3.Dot(a.V - b.V, r.Dir) + Vector3.Dot(a.W, r.RaxD) - Vector3.Dot(b.W, r.RbxD) - r.Vb;

    /// <summary>
    /// Applies equal and opposite impulses. The fixed world has InvMass 0 and a zero WbD, so it
    /// stays put without a special case.
    /// </summary>
    private static void Push(in Row r, ref SolverBody a, ref SolverBody b, float j)
    {
        a.V += r.Dir * (j * a.InvMass);
        a.W += r.WaD * j;
        b.V -= r.Dir * (j * b.InvMass);
        b.W -= r.WbD * j;
    }

    private void SolveContacts(float dt)
    {
        if (_contactCount == 0) return;
        var contacts = _contacts.AsSpan(0, _contactCount);
        _solverBodyOwners.Clear();
        _solverBodies[0] = default; // the fixed world: no mass, no motion
        if (_solverContacts.Length < contacts.Length) Array.Resize(ref _solverContacts, _contacts.Length);
        var rows = _solverContacts.AsSpan(0, contacts.Length);
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var k = ref contacts[i];
            ref var sc = ref rows[i];
            Vector3 n = k.Normal;
            var a = k.A;
            var b = k.B;
            Vector3 ra = k.Point - a._com;
            Vector3 rb = b != null ? k.Point - b._com : Vector3.Zero;
            // Any direction across the normal will do. Near the vertical, UnitY is almost parallel
            // to the normal and the cross product too short to normalise, so UnitX takes over.
            Vector3 t1 = Vector3.Normalize(Vector3.Cross(n, MathF.Abs(n.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
            Vector3 t2 = Vector3.Cross(n, t1);
            sc.IA = SolverIndex(a);
            sc.IB = b != null ? SolverIndex(b) : 0;
            sc.N = MakeRow(a, b, ra, rb, n, k.VB);
            sc.T1 = MakeRow(a, b, ra, rb, t1, k.VB);
            sc.T2 = MakeRow(a, b, ra, rb, t2, k.VB);
            sc.Friction = k.Friction;
            sc.Jn = sc.Jt1 = sc.Jt2 = 0f;

            Vector3 vrel = a._velocity + Vector3.Cross(a._angular, ra) - (b != null ? b._velocity + Vector3.Cross(b._angular, rb) : k.VB);
            k.RelVel0 = vrel;
            float vn = Vector3.Dot(vrel, n);
            float target;
            // A gap of 0.01 at dt 0.02 allows a closing speed of 0.5, which brings the body
            // exactly to the surface.
            if (k.Depth < 0f) target = k.Depth / dt; // apart: may close the gap, no more
            else target = MathF.Min(PushOutRate * MathF.Max(k.Depth - Slop, 0f) / dt, MaxPushOutSpeed);
            // Bounce needs a real touch and a fast enough impact. Closing at 4 with restitution
            // 0.5 asks for a leaving speed of 2; the larger of this and the push-out wins.
            if (k.Depth >= -TouchDistance && vn < -BounceThreshold && k.Restitution > 0f)
                target = MathF.Max(target, -k.Restitution * vn);
            sc.Target = target;
        }

        // Taken only after the loop above, because SolverIndex may replace the array when it
        // grows.
        var bodies = _solverBodies;
        WarmStart(contacts, rows, bodies);
        int iterations = Math.Max(SolverIterations, 1);
        for (int it = 0; it < iterations; it++)
        {
            float change = 0f;
            for (int i = 0; i < rows.Length; i++)
            {
                ref var sc = ref rows[i];
                ref var a = ref bodies[sc.IA];
                ref var b = ref bodies[sc.IB];
                float dj = sc.N.Mass * (sc.Target - RowVelocity(sc.N, a, b));
                // The running total is kept from going negative, not the single correction, so a
                // later pass can take back too much push but a contact cannot pull. With Jn 3 and
                // a correction of -5 the total becomes 0 and -3 is applied.
                float jn = MathF.Max(sc.Jn + dj, 0f);
                dj = jn - sc.Jn;
                sc.Jn = jn;
                if (dj != 0f) Push(sc.N, ref a, ref b, dj);
                change = MathF.Max(change, MathF.Abs(dj) / MathF.Max(sc.N.Mass, 1e-12f)); // the change of speed it made

                // Friction is limited by the normal impulse as it stands in this pass, and each
                // tangent is limited on its own.
                float maxF = sc.Friction * jn;
                if (maxF <= 0f) continue;
                float j1 = Math.Clamp(sc.Jt1 - sc.T1.Mass * RowVelocity(sc.T1, a, b), -maxF, maxF);
                float d1 = j1 - sc.Jt1;
                sc.Jt1 = j1;
                if (d1 != 0f) Push(sc.T1, ref a, ref b, d1);
                float j2 = Math.Clamp(sc.Jt2 - sc.T2.Mass * RowVelocity(sc.T2, a, b), -maxF, maxF);
                float d2 = j2 - sc.Jt2;
                sc.Jt2 = j2;
                if (d2 != 0f) Push(sc.T2, ref a, ref b, d2);
                change = MathF.Max(change, MathF.Max(MathF.Abs(d1) / MathF.Max(sc.T1.Mass, 1e-12f), MathF.Abs(d2) / MathF.Max(sc.T2.Mass, 1e-12f)));
            }
            if (change < 1e-3f) break; // every contact holds to a millimetre per second
        }
        // Copies the solved velocities back to the bodies; IntegratePositions moves them by these.
        for (int i = 0; i < _solverBodyOwners.Count; i++)
        {
            var b = _solverBodyOwners[i];
            ref var sb = ref bodies[i + 1];
            b._velocity = sb.V;
            b._angular = sb.W;
        }
        for (int i = 0; i < contacts.Length; i++)
        {
            contacts[i].Jn = rows[i].Jn;
            contacts[i].Jt1 = rows[i].Jt1;
            contacts[i].Jt2 = rows[i].Jt2;
        }
    }

    /// <summary>Starts each contact from the impulse of the same contact in the last step, so resting piles converge in a few iterations.</summary>
    private void WarmStart(Span<Contact> contacts, Span<SolverContact> rows, SolverBody[] bodies)
    {
        if (_contactPairs.Count == 0) return;
        int i = 0;
        while (i < contacts.Length)
        {
            int j = i + 1;
            while (j < contacts.Length && contacts[j].CA == contacts[i].CA && contacts[j].CB == contacts[i].CB) j++;
            // RecordContactPairs has not run yet in this step, so the cache still holds the
            // impulses of an earlier one.
            if (_contactPairs.TryGetValue(PairKey(contacts[i].CA, contacts[i].CB), out var st) && st.Cache is { Count: > 0 } cache)
            {
                for (int q = i; q < j; q++)
                {
                    Vector3 p = contacts[q].Point;
                    int best = -1;
                    // A cached point further than 0.05 away is taken for a different contact,
                    // which then starts from zero.
                    float bestD = 0.05f * 0.05f;
                    for (int c = 0; c < cache.Count; c++)
                    {
                        float d = Vector3.DistanceSquared(cache.Points[c], p);
                        if (d < bestD) { bestD = d; best = c; }
                    }
                    if (best < 0) continue;
                    ref var sc = ref rows[q];
                    sc.Jn = cache.Jn[best];
                    // The limit is worked out afresh, so an old friction impulse cannot exceed
                    // what the present friction allows.
                    float maxF = sc.Friction * sc.Jn;
                    sc.Jt1 = Math.Clamp(cache.Jt1[best], -maxF, maxF);
                    sc.Jt2 = Math.Clamp(cache.Jt2[best], -maxF, maxF);
                    ref var a = ref bodies[sc.IA];
                    ref var b = ref bodies[sc.IB];
                    // The solver applies only changes to the stored totals, so the starting totals
                    // must be put into the velocities here or the two would disagree.
                    if (sc.Jn != 0f) Push(sc.N, ref a, ref b, sc.Jn);
                    if (sc.Jt1 != 0f) Push(sc.T1, ref a, ref b, sc.Jt1);
                    if (sc.Jt2 != 0f) Push(sc.T2, ref a, ref b, sc.Jt2);
                }
            }
            i = j;
        }
    }

    private void RecordContactPairs()
    {
        // BodyContacts adds all points of a collider pair one after another, so each pair is a run
        // in this array and can be handled without sorting.
        var contacts = _contacts.AsSpan(0, _contactCount);
        int i = 0;
        while (i < contacts.Length)
        {
            int j = i;
            int deepest = -1;
            while (j < contacts.Length && contacts[j].CA == contacts[i].CA && contacts[j].CB == contacts[i].CB)
            {
                ref var k = ref contacts[j];
                // Contacts are also kept ahead of a touch, so a point counts only if it carried
                // load or lies within TouchDistance. The deepest such point speaks for the pair;
                // without one, no pair is recorded.
                if ((k.Jn > 0f || k.Depth >= -TouchDistance) && (deepest < 0 || k.Depth > contacts[deepest].Depth)) deepest = j;
                j++;
            }
            if (deepest >= 0)
            {
                ref var k = ref contacts[deepest];
                // The ref points into the table itself, so nothing may be added to or removed from
                // the table while st is in use.
                ref var st = ref CollectionsMarshal.GetValueRefOrAddDefault(_contactPairs, PairKey(k.CA, k.CB), out bool exists);
                if (!exists)
                {
                    st.A = k.CA; st.B = k.CB; st.BodyA = k.A; st.BodyB = k.B;
                    _events.Add(new PhysicsEvent { Kind = EventKind.CollisionEnter, A = k.CA, B = k.CB, Point = k.Point, Normal = k.Normal, RelativeVelocity = k.RelVel0 });
                }
                st.Stamp = _step;
                var cache = st.Cache ??= _spareCaches.Count > 0 ? _spareCaches.Pop() : new ContactCache();
                cache.Count = Math.Min(j - i, ContactCache.Capacity);
                for (int q = 0; q < cache.Count; q++)
                {
                    ref var c = ref contacts[i + q];
                    cache.Points[q] = c.Point;
                    cache.Jn[q] = c.Jn;
                    cache.Jt1[q] = c.Jt1;
                    cache.Jt2[q] = c.Jt2;
                }
            }
            i = j;
        }
        if (_contactPairs.Count == 0) return;
        // Removing entries during this walk is allowed by Dictionary; adding them is not.
        foreach (var (key, st) in _contactPairs)
        {
            if (st.Stamp == _step) continue;
            // A missing pair has parted only if at least one of its bodies was searched in this
            // step. Otherwise nobody looked, and silence proves nothing.
            bool looked = (st.BodyA?._contactStep == _step) || (st.BodyB?._contactStep == _step);
            if (!looked)
            {
                // Both asleep: the touch stands unless the other side moved away, which wakes the sleeper.
                if (Moved(st.B)) st.BodyA?.WakeUp();
                if (Moved(st.A)) st.BodyB?.WakeUp();
                continue;
            }
            _events.Add(new PhysicsEvent { Kind = EventKind.CollisionExit, A = st.A, B = st.B });
            ForgetContact(key, st.Cache);
        }
    }

    // A pair's contact cache outlives the pair, for the next pair that touches; a mission's worth is made at the start.
    private readonly Stack<ContactCache> _spareCaches = SpareCaches(32);

    private static Stack<ContactCache> SpareCaches(int n)
    {
        var caches = new Stack<ContactCache>(n * 2);
        for (int i = 0; i < n; i++) caches.Push(new ContactCache());
        return caches;
    }

    private void ForgetContact(long key, ContactCache? cache)
    {
        _contactPairs.Remove(key);
        if (cache != null) _spareCaches.Push(cache);
    }

    /// <summary>
    /// The slot is checked first because it indexes the stamps; a collider that has left the world
    /// counts as unmoved.
    /// </summary>
    private bool Moved(Collider c) => c._slot >= 0 && c._world == this && _moveStamp[c._slot] == _step;

    // ================= triggers =================

    private bool TriggerPairAllowed(Collider a, Collider b)
    {
        if (!LayersCollide(a, b)) return false;
        // Parts of one body do not trigger each other. Without any body, colliders under the same
        // root object are left out instead.
        if (a._body != null || b._body != null) return a._body != b._body;
        return a.Obj.Root != b.Obj.Root;
    }

    /// <summary>
    /// Searches around shapes that moved, since a pair of still shapes cannot change. Each mover is
    /// tested where it is now and along the way it came, so a fast one does not slip through a thin
    /// trigger.
    /// </summary>
    private void FindTriggers(in GroundSurface g)
    {
        if (_visitStamp.Length < _slots.Length) Array.Resize(ref _visitStamp, _slots.Length);
        float maxSweep2 = MaxSweepDistance * MaxSweepDistance;
        for (int i = 0; i < _movers.Count; i++)
        {
            int m = _movers[i];
            var c = _slots[m];
            if (c == null || _moveStamp[m] != _step || _visitStamp[m] == _step) continue;
            _visitStamp[m] = _step;
            Vector3 dm = _shapes[m].Center - _prevCenter[m];
            // A new or teleported shape has no path worth sweeping, so only its present place is
            // tested.
            if (dm.LengthSquared() > maxSweep2 || _fresh[m]) dm = Vector3.Zero;
            // The box covers both ends of the move. A shape now spanning 5 to 6 after moving +2 is
            // searched for from 3 to 6.
            Vector3 qMin = Vector3.Min(_shapes[m].Min, _shapes[m].Min - dm);
            Vector3 qMax = Vector3.Max(_shapes[m].Max, _shapes[m].Max - dm);
            _candidates.Clear();
            _tree.Query(qMin, qMax, _candidates);
            for (int k = 0; k < _candidates.Count; k++)
            {
                int o = _candidates[k];
                if (o == m) continue;
                var co = _slots[o]!;
                if (!c.IsTrigger && !co.IsTrigger)
                {
                    // A solid moved by script or a kinematic body that reaches a sleeping body wakes it, so
                    // the body feels the push (moving bodies wake sleepers by striking them).
                    if ((c._body == null || c._body.IsKinematic) &&
                        co._body is { _sleeping: true, IsKinematic: false } sleeper && LayersCollide(c, co) &&
                        Geometry.Overlap(_shapes[m], _shapes[o], g))
                        sleeper.WakeUp();
                    continue;
                }
                if (!TriggerPairAllowed(c, co)) continue;
                Vector3 dOther = Vector3.Zero;
                if (_moveStamp[o] == _step && !_fresh[o])
                {
                    dOther = _shapes[o].Center - _prevCenter[o];
                    if (dOther.LengthSquared() > maxSweep2) dOther = Vector3.Zero;
                }
                // Only the relative motion is swept, so two shapes travelling together do not
                // appear to pass through each other.
                int touch = Touches(_shapes[m], dm - dOther, _shapes[o], g);
                if (touch != 0) MarkTrigger(c, co, touch == 2);
            }
            if (c.IsTrigger && GroundEnabled && LayersCollide(c, Ground))
            {
                int touch = Touches(_shapes[m], dm, GroundShape, g);
                if (touch != 0) MarkTrigger(c, Ground, touch == 2);
            }
        }
        if (_triggerPairs.Count == 0) return;
        foreach (var (key, st) in _triggerPairs)
        {
            // A pair not seen stays while both sides are still, because neither was searched. A
            // swept-only pair ends regardless, as its mover has already gone past.
            if (st.Stamp == _step || (!Moved(st.A) && !Moved(st.B) && !st.SweptOnly)) continue;
            _events.Add(new PhysicsEvent { Kind = EventKind.TriggerExit, A = st.A, B = st.B });
            _triggerPairs.Remove(key);
        }
    }

    /// <summary>Whether mover m, which moved by rel relative to o since the last step, touches o now (1) or only on the way (2).</summary>
    private static int Touches(in WorldShape m, Vector3 rel, in WorldShape o, in GroundSurface g)
    {
        if (Geometry.Overlap(m, o, g)) return 1;
        // A relative move shorter than 0.00001 has no path to sweep.
        if (rel.LengthSquared() < 1e-10f) return 0;
        return Geometry.SegmentNear(o, g, m.Center - rel, m.Center, m.SweepRadius) ? 2 : 0;
    }

    private void MarkTrigger(Collider a, Collider b, bool sweptOnly)
    {
        // When both sides moved, the pair is reported twice in one step, and a true overlap in
        // either report clears SweptOnly. The first report of a later step replaces the flag.
        ref var st = ref CollectionsMarshal.GetValueRefOrAddDefault(_triggerPairs, PairKey(a, b), out bool exists);
        if (!exists)
        {
            st.A = a; st.B = b;
            _events.Add(new PhysicsEvent { Kind = EventKind.TriggerEnter, A = a, B = b });
            st.SweptOnly = sweptOnly;
        }
        else if (st.Stamp != _step) st.SweptOnly = sweptOnly;
        else st.SweptOnly &= sweptOnly;
        st.Stamp = _step;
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

    // ================= leaving the world =================

    private void DropPairsOf(Collider c)
    {
        if (_triggerPairs.Count > 0)
            foreach (var (key, st) in _triggerPairs)
            {
                if (st.A != c && st.B != c) continue;
                var other = st.A == c ? st.B : st.A;
                // The leaving collider is put in A whatever its place in the pair, because OnlyB
                // silences A.
                _events.Add(new PhysicsEvent { Kind = EventKind.TriggerExit, A = c, B = other, OnlyB = true });
                _triggerPairs.Remove(key);
            }
        if (_contactPairs.Count > 0)
            foreach (var (key, st) in _contactPairs)
            {
                if (st.A != c && st.B != c) continue;
                var other = st.A == c ? st.B : st.A;
                (st.A == c ? st.BodyB : st.BodyA)?.WakeUp(); // its support is gone
                _events.Add(new PhysicsEvent { Kind = EventKind.CollisionExit, A = c, B = other, OnlyB = true });
                ForgetContact(key, st.Cache);
            }
    }

    /// <summary>
    /// Ends the body's contact pairs and wakes whatever touched it. Both sides hear of the exit
    /// here, and trigger pairs are left as they are.
    /// </summary>
    private void DropPairsOfBody(RigidBody b)
    {
        if (_contactPairs.Count == 0) return;
        foreach (var (key, st) in _contactPairs)
        {
            if (st.BodyA != b && st.BodyB != b) continue;
            (st.BodyA == b ? st.BodyB : st.BodyA)?.WakeUp();
            _events.Add(new PhysicsEvent { Kind = EventKind.CollisionExit, A = st.A, B = st.B });
            ForgetContact(key, st.Cache);
        }
    }

    // ================= callbacks =================

    private void Dispatch()
    {
        if (_events.Count == 0) return;
        var list = _events;
        // The two lists change places, so events raised by a script during delivery go into the
        // other list and wait for the next Dispatch, and this loop's list does not grow under it.
        _events = _dispatching;
        _dispatching = list;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            switch (e.Kind)
            {
                case EventKind.TriggerEnter:
                case EventKind.TriggerExit:
                    if (!e.OnlyB) DeliverTo(e.A, e.Kind, e.B, default);
                    DeliverTo(e.B, e.Kind, e.A, default);
                    break;
                default:
                    if (!e.OnlyB) DeliverTo(e.A, e.Kind, e.B, new Collision(e.B, e.Point, e.Normal, e.RelativeVelocity));
                    // The signs are turned round so that each side gets the normal pointing
                    // towards itself and the velocity relative to the other.
                    DeliverTo(e.B, e.Kind, e.A, new Collision(e.A, e.Point, -e.Normal, -e.RelativeVelocity));
                    break;
            }
        }
        list.Clear();
    }

    /// <summary>Calls every script of the collider's object, and of its body's object when that is another one.</summary>
    private void DeliverTo(Collider self, EventKind kind, Collider other, in Collision collision)
    {
        var obj = self.Obj;
        DeliverToObject(obj, kind, other, collision);
        var bodyObj = self._body?.Obj;
        if (bodyObj != null && bodyObj != obj) DeliverToObject(bodyObj, kind, other, collision);
    }

    private void DeliverToObject(SceneObject o, EventKind kind, Collider other, in Collision collision)
    {
        // Checked at delivery, since an earlier callback of the same step may have removed or
        // deactivated the object.
        if (!o.IsLive || !o._activeInHierarchy) return;
        var scripts = o._scripts;
        // Scripts added by a callback do not hear the current event, and the second test in the
        // loop guards against the list getting shorter.
        int n = scripts.Count;
        for (int i = 0; i < n && i < scripts.Count; i++)
        {
            var s = scripts[i];
            if (s._destroyed) continue;
            try
            {
                // An exception is reported against the script that threw it, and the remaining
                // scripts still get the event.
                switch (kind)
                {
                    case EventKind.TriggerEnter: s.CallTriggerEnter(other); break;
                    case EventKind.TriggerExit: s.CallTriggerExit(other); break;
                    case EventKind.CollisionEnter: s.CallCollisionEnter(collision); break;
                    default: s.CallCollisionExit(collision); break;
                }
            }
            catch (Exception e) { _engine.ReportFault(s, e); }
        }
    }
}
