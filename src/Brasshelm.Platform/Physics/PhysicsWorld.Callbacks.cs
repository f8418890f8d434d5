/*
 * Ends the pairs of a collider or body that drops out and hands queued trigger and collision
 * events to scripts. The two Drop methods remove pairs from the dictionaries, wake bodies that
 * were in contact and queue exit events. Dispatch later drains that queue in order, and each event
 * reaches the scripts on the collider's object and, where different, on its body's object.
 */
namespace Brasshelm.Platform.Physics;

// Leaving the world, and the enter and exit callbacks after the step.
public sealed partial class PhysicsWorld
{
    private void DropPairsOf(Collider c)
    {
        if (_triggerPairs.Count > 0)
            foreach (var (key, st) in _triggerPairs)
            {
                if (st.A != c && st.B != c) continue;
                var other = st.A == c ? st.B : st.A;
                // The leaving collider goes in A and OnlyB is set, so just the collider it touched
                // hears of the exit, whichever side of the pair it was on.
                _events.Add(new PhysicsEvent { Kind = EventKind.TriggerExit, A = c, B = other, OnlyB = true });
                // Removing during the foreach is allowed, because Dictionary.Remove leaves the
                // enumerator valid; adding an entry here would make it throw.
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
    /// Unlike DropPairsOf, this leaves OnlyB false, so both sides get the exit, and it does not
    /// touch trigger pairs.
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
        // Swapping the lists lets callbacks queue new events while this one is read; those wait
        // for the next Dispatch.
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
                    // B sees the contact mirrored: a normal of (0, 1, 0) for A arrives as (0, -1,
                    // 0).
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
        if (!o.IsLive || !o._activeInHierarchy) return;
        var scripts = o._scripts;
        int n = scripts.Count;
        // Scripts added by a callback lie beyond n and miss this event; the second test guards
        // against the list shrinking.
        for (int i = 0; i < n && i < scripts.Count; i++)
        {
            var s = scripts[i];
            if (s._destroyed) continue;
            try
            {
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
