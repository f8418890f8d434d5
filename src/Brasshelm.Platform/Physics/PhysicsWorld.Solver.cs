/*
 * Turns the step's contacts into velocity changes by applying impulses one contact at a time, over
 * and over, until they settle. SolveContacts copies the bodies into _solverBodies, builds a
 * SolverContact per contact, lets WarmStart apply remembered impulses, iterates, then writes
 * velocities and impulses back. Step runs it after FindContacts has filled _contacts and before
 * IntegratePositions uses the velocities. Body indices are tied to _step, so it must run at most
 * once per step.
 */
using System.Numerics;

namespace Brasshelm.Platform.Physics;

// The contact solver: impulses along each contact's normal and its two friction directions.
public sealed partial class PhysicsWorld
{
    /// <summary>A body's velocities and mass as the solver works on them, packed for speed.</summary>
    private struct SolverBody
    {
        public Vector3 V, W;
        /// <summary>
        /// Zero for the fixed world, so Push leaves its velocity unchanged.
        /// </summary>
        public float InvMass;
    }

    /// <summary>One row (normal or tangent) of a contact: the direction's lever arms turned by the inverse inertia.</summary>
    private struct Row
    {
        /// <summary>
        /// These depend on the contact's geometry and not on velocity, so they are computed once
        /// and the iterations need only dot products and scaled adds. The b parts stay zero against
        /// the fixed world.
        /// </summary>
        public Vector3 Dir, RaxD, RbxD, WaD, WbD;
        /// <summary>
        /// Mass is the impulse needed per unit of speed change along Dir; Vb is the contact's VB
        /// along Dir, taken off the relative velocity.
        /// </summary>
        public float Mass, Vb;
    }

    private struct SolverContact
    {
        public int IA, IB; // IB 0 is the fixed world
        public Row N, T1, T2;
        /// <summary>
        /// The J fields hold the impulse summed so far. Limits apply to these sums, so a later pass
        /// can take back part of an earlier push.
        /// </summary>
        public float Target, Friction, Jn, Jt1, Jt2;
    }

    private SolverBody[] _solverBodies = new SolverBody[64];
    private SolverContact[] _solverContacts = new SolverContact[256];
    private readonly List<RigidBody> _solverBodyOwners = new(64);

    /// <summary>
    /// Contacts that share a body must share one copy, or they would not feel each other's
    /// impulses. The first call in a step makes the copy and stamps the body; later calls return
    /// the same index. Indices start at 1: with two owners listed, the next body gets 3.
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

    /// <summary>
    /// Two bodies of inverse mass 0.5 meeting squarely through their centres give k = 1 and Mass =
    /// 1, so stopping a closing speed of 3 takes an impulse of 3. Off-centre contacts add the
    /// turning terms, which raise k and lower the impulse.
    /// </summary>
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
        // If neither side can move, a Mass of 0 yields no impulse instead of a division by zero.
        row.Mass = k > 1e-12f ? 1f / k : 0f;
        row.Vb = Vector3.Dot(vb, dir);
        return row;
    }

    /// <summary>
    /// Positive when a moves away from b along Dir. Dotting W with r × Dir equals dotting W × r
    /// with Dir, which spares a cross product per call.
    /// </summary>
    private static float RowVelocity(in Row r, in SolverBody a, in SolverBody b) =>
        Vector3.Dot(a.V - b.V, r.Dir) + Vector3.Dot(a.W, r.RaxD) - Vector3.Dot(b.W, r.RbxD) - r.Vb;

    /// <summary>
    /// Equal and opposite on the two bodies: j = 3 with inverse masses of 0.5 changes their speeds
    /// by +1.5 and -1.5.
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
            // Crossing with an axis nearly parallel to n would give almost zero and a useless
            // direction, so steep normals use X. For n = (0, 1, 0), t1 is (0, 0, -1) and t2 is
            // (-1, 0, 0).
            Vector3 t1 = Vector3.Normalize(Vector3.Cross(n, MathF.Abs(n.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
            Vector3 t2 = Vector3.Cross(n, t1);
            sc.IA = SolverIndex(a);
            sc.IB = b != null ? SolverIndex(b) : 0;
            sc.N = MakeRow(a, b, ra, rb, n, k.VB);
            sc.T1 = MakeRow(a, b, ra, rb, t1, k.VB);
            sc.T2 = MakeRow(a, b, ra, rb, t2, k.VB);
            sc.Friction = k.Friction;
            sc.Jn = sc.Jt1 = sc.Jt2 = 0f;

            // Read from the bodies themselves, so it is the velocity before any impulse of this
            // step.
            Vector3 vrel = a._velocity + Vector3.Cross(a._angular, ra) - (b != null ? b._velocity + Vector3.Cross(b._angular, rb) : k.VB);
            k.RelVel0 = vrel;
            float vn = Vector3.Dot(vrel, n);
            // The wanted speed along the normal. With dt = 0.02, a gap of 0.01 gives -0.5, while
            // an overlap of 0.025 gives 0.2 * 0.02 / 0.02 = 0.2. Overlap within Slop gives 0.
            float target;
            if (k.Depth < 0f) target = k.Depth / dt; // apart: may close the gap, no more
            else target = MathF.Min(PushOutRate * MathF.Max(k.Depth - Slop, 0f) / dt, MaxPushOutSpeed);
            // An approach at 4 with restitution 0.5 asks for 2 away; the larger of bounce and
            // push-out wins, so they do not add up.
            if (k.Depth >= -TouchDistance && vn < -BounceThreshold && k.Restitution > 0f)
                target = MathF.Max(target, -k.Restitution * vn);
            sc.Target = target;
        }

        // Taken only now because SolverIndex may have replaced the array while growing it.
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
                // A contact pushes but never pulls, so the sum is kept at or above zero: with Jn =
                // 5 and dj = -7, the sum becomes 0 and only -5 is applied.
                float jn = MathF.Max(sc.Jn + dj, 0f);
                dj = jn - sc.Jn;
                sc.Jn = jn;
                if (dj != 0f) Push(sc.N, ref a, ref b, dj);
                change = MathF.Max(change, MathF.Abs(dj) / MathF.Max(sc.N.Mass, 1e-12f)); // the change of speed it made

                // The normal impulse goes first because it sets the friction limit: friction 0.5
                // and jn = 4 allow -2 to 2 along each tangent.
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
        for (int i = 0; i < _solverBodyOwners.Count; i++)
        {
            var b = _solverBodyOwners[i];
            // Offset by one because index 0 is the fixed world, which has no owner.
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
            // Takes the run of neighbouring contacts with the same two colliders, so the pair is
            // looked up once per run.
            int j = i + 1;
            while (j < contacts.Length && contacts[j].CA == contacts[i].CA && contacts[j].CB == contacts[i].CB) j++;
            if (_contactPairs.TryGetValue(PairKey(contacts[i].CA, contacts[i].CB), out var st) && st.Cache is { Count: > 0 } cache)
            {
                for (int q = i; q < j; q++)
                {
                    Vector3 p = contacts[q].Point;
                    int best = -1;
                    // A remembered point must lie within 0.05 of the new one, compared as squares;
                    // of several, the nearest is used.
                    float bestD = 0.05f * 0.05f;
                    for (int c = 0; c < cache.Count; c++)
                    {
                        float d = Vector3.DistanceSquared(cache.Points[c], p);
                        if (d < bestD) { bestD = d; best = c; }
                    }
                    if (best < 0) continue;
                    ref var sc = ref rows[q];
                    sc.Jn = cache.Jn[best];
                    // Friction is cut to the present limit: cached Jn = 4 and Jt1 = 3 with
                    // friction 0.5 start at 2.
                    float maxF = sc.Friction * sc.Jn;
                    sc.Jt1 = Math.Clamp(cache.Jt1[best], -maxF, maxF);
                    sc.Jt2 = Math.Clamp(cache.Jt2[best], -maxF, maxF);
                    ref var a = ref bodies[sc.IA];
                    ref var b = ref bodies[sc.IB];
                    // The sums and the velocities must agree, so what is stored in the row is also
                    // applied to the bodies; otherwise later passes could take back a push never
                    // given.
                    if (sc.Jn != 0f) Push(sc.N, ref a, ref b, sc.Jn);
                    if (sc.Jt1 != 0f) Push(sc.T1, ref a, ref b, sc.Jt1);
                    if (sc.Jt2 != 0f) Push(sc.T2, ref a, ref b, sc.Jt2);
                }
            }
            i = j;
        }
    }
}
