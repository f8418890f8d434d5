/*
 * Finds which trigger pairs began or ended in this step and queues events for them. FindTriggers
 * goes through _movers after positions are final, tests each against nearby shapes with Touches,
 * and has MarkTrigger stamp the pairs it finds in _triggerPairs with _step. Pairs left unstamped
 * may then end. It must run before EndStep, which overwrites the previous centres, clears _movers
 * and advances _step. The same pass wakes sleeping bodies reached by script-moved or kinematic
 * solids.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace Brasshelm.Platform.Physics;

// Triggers: the pairs of a trigger and a collider that moved, swept from where the mover was.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Parts of one object do not trigger each other: colliders with a body are compared by body,
    /// and two without are compared by root.
    /// </summary>
    private bool TriggerPairAllowed(Collider a, Collider b)
    {
        if (!LayersCollide(a, b)) return false;
        if (a._body != null || b._body != null) return a._body != b._body;
        return a.Obj.Root != b.Obj.Root;
    }

    private void FindTriggers(in GroundSurface g)
    {
        if (_visitStamp.Length < _slots.Length) Array.Resize(ref _visitStamp, _slots.Length);
        float maxSweep2 = MaxSweepDistance * MaxSweepDistance;
        for (int i = 0; i < _movers.Count; i++)
        {
            int m = _movers[i];
            var c = _slots[m];
            // The visit stamp makes a slot listed twice in _movers count once.
            if (c == null || _moveStamp[m] != _step || _visitStamp[m] == _step) continue;
            _visitStamp[m] = _step;
            Vector3 dm = _shapes[m].Center - _prevCenter[m];
            // A fresh collider or a jump beyond MaxSweepDistance is tested only where it is now,
            // not along the way.
            if (dm.LengthSquared() > maxSweep2 || _fresh[m]) dm = Vector3.Zero;
            // Stretches the box back to the start: Min.X = 5 after moving +3 gives 2, while the
            // far side stays put.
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
                // The other's own motion is subtracted, so it can be treated as still: 3 against 1
                // in the same direction leaves 1 - 3 reversed, a relative move of 2.
                Vector3 dOther = Vector3.Zero;
                if (_moveStamp[o] == _step && !_fresh[o])
                {
                    dOther = _shapes[o].Center - _prevCenter[o];
                    if (dOther.LengthSquared() > maxSweep2) dOther = Vector3.Zero;
                }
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
            // A pair whose sides both stayed still was not tested, so a missing stamp does not
            // mean it parted. A swept-only pair ends regardless.
            if (st.Stamp == _step || (!Moved(st.A) && !Moved(st.B) && !st.SweptOnly)) continue;
            _events.Add(new PhysicsEvent { Kind = EventKind.TriggerExit, A = st.A, B = st.B });
            _triggerPairs.Remove(key);
        }
    }

    /// <summary>Whether mover m, which moved by rel relative to o since the last step, touches o now (1) or only on the way (2).</summary>
    private static int Touches(in WorldShape m, Vector3 rel, in WorldShape o, in GroundSurface g)
    {
        if (Geometry.Overlap(m, o, g)) return 1;
        if (rel.LengthSquared() < 1e-10f) return 0;
        // Sweeps the mover's centre, widened by SweepRadius, along its path relative to o, which
        // catches a fast mover that passed clean through.
        return Geometry.SegmentNear(o, g, m.Center - rel, m.Center, m.SweepRadius) ? 2 : 0;
    }

    private void MarkTrigger(Collider a, Collider b, bool sweptOnly)
    {
        // The ref points into the dictionary's storage, so no pair may be added or removed while
        // it is in use.
        ref var st = ref CollectionsMarshal.GetValueRefOrAddDefault(_triggerPairs, PairKey(a, b), out bool exists);
        if (!exists)
        {
            st.A = a; st.B = b;
            _events.Add(new PhysicsEvent { Kind = EventKind.TriggerEnter, A = a, B = b });
            st.SweptOnly = sweptOnly;
        }
        else if (st.Stamp != _step) st.SweptOnly = sweptOnly;
        else st.SweptOnly &= sweptOnly;
        // If both sides moved, a pair can be marked twice in a step; a real overlap from either
        // marking clears SweptOnly, and the first marking replaces last step's value.
        st.Stamp = _step;
    }
}
