/*
 * Finds where awake bodies touch or may soon touch other shapes, and keeps track of which collider
 * pairs stay in touch between steps. FindContacts runs BodyContacts for each body, which takes
 * candidates from the tree, tests them exactly and appends to the shared contact array through
 * AddContact. RecordContactPairs then reads that array, queues enter and exit events and stores
 * the contact values per pair. The step number ties it together: it marks bodies already searched,
 * pairs seen and colliders moved.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace Brasshelm.Platform.Physics;

// Contacts: the touching points of each awake body, and the pairs that touch from step to step.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Last recorded points of one touching pair with their J values; the arrays run in parallel
    /// and only the first Count entries are valid.
    /// </summary>
    private sealed class ContactCache
    {
        public const int Capacity = 16;
        public int Count;
        public readonly Vector3[] Points = new Vector3[Capacity];
        public readonly float[] Jn = new float[Capacity], Jt1 = new float[Capacity], Jt2 = new float[Capacity];
    }

    private struct Contact
    {
        public RigidBody A;
        public RigidBody? B;
        public Collider CA, CB;
        public Vector3 Point, Normal;
        /// <summary>
        /// Negative while there is still a gap: -0.02 means the surfaces are 0.02 apart.
        /// </summary>
        public float Depth;
        /// <summary>
        /// Velocity of the other side when it is not handled as a dynamic body; zero otherwise.
        /// </summary>
        public Vector3 VB;
        public float Friction, Restitution;
        public float Jn, Jt1, Jt2;
        /// <summary>
        /// AddContact leaves this zero; RecordContactPairs passes it to the enter event, so it must
        /// be filled in between.
        /// </summary>
        public Vector3 RelVel0;
    }

    private void FindContacts(float dt, in GroundSurface g)
    {
        _bodyPairsDone.Clear();
        _lateBodies.Clear();
        for (int i = 0; i < _bodies.Count; i++) BodyContacts(_bodies[i], i, dt, g);
        // Bodies woken by an impact after their turn get their own contacts too.
        for (int i = 0; i < _lateBodies.Count; i++) BodyContacts(_lateBodies[i], int.MaxValue, dt, g);
    }

    private readonly List<RigidBody> _lateBodies = new(64);
    private readonly ContactPoint[] _contactBuffer = new ContactPoint[16];

    private void BodyContacts(RigidBody b, int turn, float dt, in GroundSurface g)
    {
        // The step stamp stops a body from being searched twice, once in the main pass and again
        // as a late body.
        if (b.IsKinematic || b._sleeping || b._colliders.Count == 0 || b._contactStep == _step) return;
        Span<ContactPoint> buf = _contactBuffer;
        b._contactStep = _step;
        // Reach covers the distance travelled this step, so a fast body gets its contacts before
        // it overlaps anything.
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
                    // Two awake bodies find each other from both sides; the set lets only the
                    // first find add contacts.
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
                        // Normals point towards b, so a negative vn means approach. A strike must
                        // be fast enough and close the gap within the step: at vn -4 and dt 0.02
                        // the body covers 0.08, so a gap of 0.05 counts if 4 exceeds WakeSpeed.
                        struck = buf[q].Depth >= -TouchDistance - MathF.Max(-vn, 0f) * dt && vn < -WakeSpeed;
                    }
                    if (struck)
                    {
                        ob.WakeUp();
                        RefreshMassProperties(ob);
                        // A lower index means its turn in the main pass is over. Late bodies run
                        // with turn int.MaxValue, so sleepers they wake join the same list and are
                        // reached by the loop still running over it.
                        if (ob._index < turn) _lateBodies.Add(ob);
                    }
                    else dynamic = false;
                }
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
        if (_contactCount == _contacts.Length) Array.Resize(ref _contacts, _contacts.Length * 2);
        // Take the reference only after the resize, or it would point into the old array. The slot
        // may hold an earlier contact, hence the reset.
        ref var k = ref _contacts[_contactCount++];
        k = default;
        k.A = a; k.B = b; k.CA = ca; k.CB = cb;
        k.Point = cp.Point; k.Normal = cp.Normal; k.Depth = cp.Depth;
        k.VB = vb;
        // Geometric mean: 0.9 against 0.4 gives 0.6, and a frictionless side makes the result 0.
        k.Friction = MathF.Sqrt(MathF.Max(ca.Friction, 0f) * MathF.Max(cb.Friction, 0f));
        k.Restitution = Math.Clamp(MathF.Max(ca.Bounciness, cb.Bounciness), 0f, 1f);
    }

    /// <summary>
    /// Relies on BodyContacts adding the contacts of a pair one after another, so each run of equal
    /// CA and CB is one pair.
    /// </summary>
    private void RecordContactPairs()
    {
        var contacts = _contacts.AsSpan(0, _contactCount);
        int i = 0;
        while (i < contacts.Length)
        {
            int j = i;
            int deepest = -1;
            while (j < contacts.Length && contacts[j].CA == contacts[i].CA && contacts[j].CB == contacts[i].CB)
            {
                ref var k = ref contacts[j];
                // A contact counts as touching if it has a positive Jn or lies within
                // TouchDistance. If none in the run does, deepest stays -1 and the pair is not
                // stamped.
                if ((k.Jn > 0f || k.Depth >= -TouchDistance) && (deepest < 0 || k.Depth > contacts[deepest].Depth)) deepest = j;
                j++;
            }
            if (deepest >= 0)
            {
                ref var k = ref contacts[deepest];
                // This is a reference into the dictionary's storage, so add or remove nothing in
                // _contactPairs while st is in use.
                ref var st = ref CollectionsMarshal.GetValueRefOrAddDefault(_contactPairs, PairKey(k.CA, k.CB), out bool exists);
                if (!exists)
                {
                    // Sides and bodies are set only on first touch, and the enter event is queued
                    // only then, with the deepest point.
                    st.A = k.CA; st.B = k.CB; st.BodyA = k.A; st.BodyB = k.B;
                    _events.Add(new PhysicsEvent { Kind = EventKind.CollisionEnter, A = k.CA, B = k.CB, Point = k.Point, Normal = k.Normal, RelativeVelocity = k.RelVel0 });
                }
                st.Stamp = _step;
                var cache = st.Cache ??= _spareCaches.Count > 0 ? _spareCaches.Pop() : new ContactCache();
                // The whole run is kept, including points that do not touch yet, up to the
                // capacity.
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
        foreach (var (key, st) in _contactPairs)
        {
            if (st.Stamp == _step) continue;
            // If either body searched this step and the pair was still not stamped, they have
            // parted. A missing body compares as false.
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

    // A pair's contact cache outlives the pair, for the next pair that touches; a stressed mission's worth is made at the start.
    private readonly Stack<ContactCache> _spareCaches = SpareCaches(64);

    private static Stack<ContactCache> SpareCaches(int n)
    {
        var caches = new Stack<ContactCache>(n * 2);
        for (int i = 0; i < n; i++) caches.Push(new ContactCache());
        return caches;
    }

    /// <summary>
    /// The cache goes back uncleared, because RecordContactPairs overwrites Count and the points as
    /// soon as it takes one.
    /// </summary>
    private void ForgetContact(long key, ContactCache? cache)
    {
        _contactPairs.Remove(key);
        if (cache != null) _spareCaches.Push(cache);
    }

    /// <summary>
    /// The slot test must come first: an unregistered collider has slot -1, which would index
    /// outside the stamps. Sync writes the stamp when a pose or shape changes.
    /// </summary>
    private bool Moved(Collider c) => c._slot >= 0 && c._world == this && _moveStamp[c._slot] == _step;
}
