using System.Numerics;

namespace Brasshelm.Platform.Physics;

// The broad phase: a slot per collider, its box in the tree, re-fitted when its object moved.
public sealed partial class PhysicsWorld
{
    private int AllocateSlot()
    {
        if (_freeSlots.Count > 0) return _freeSlots.Pop();
        if (_slotTop == _slots.Length)
        {
            int n = _slots.Length * 2;
            Array.Resize(ref _slots, n);
            Array.Resize(ref _shapes, n);
            Array.Resize(ref _prevCenter, n);
            Array.Resize(ref _moveStamp, n);
            Array.Resize(ref _treeNode, n);
            Array.Resize(ref _queued, n);
            Array.Resize(ref _fresh, n);
            _freshSlots.EnsureCapacity(n);
            _freeSlots.EnsureCapacity(n);
            _dirty.EnsureCapacity(n);
            _movers.EnsureCapacity(n);
            _candidates.EnsureCapacity(n);
        }
        return _slotTop++;
    }

    internal void ObjectMoved(Collider c)
    {
        int slot = c._slot;
        if (slot < 0 || _queued[slot] != 0) return;
        _queued[slot] = 1;
        _dirty.Add(slot);
    }

    internal void ShapeChanged(Collider c)
    {
        int slot = c._slot;
        if (slot < 0) return;
        if (_queued[slot] == 0) _dirty.Add(slot);
        _queued[slot] = 2; // re-test its pairs even if the pose is the same (a trigger flag changed)
    }

    private static WorldShape Sanitize(WorldShape s)
    {
        if (float.IsFinite(s.Min.X + s.Min.Y + s.Min.Z + s.Max.X + s.Max.Y + s.Max.Z)) return s;
        return WorldShape.Sphere(new Vector3(0f, -1e6f, 0f), 0f); // a broken transform parks the shape far below the world
    }

    /// <summary>Re-fits the colliders whose objects moved since the last look; a sleeping body moved from outside wakes.</summary>
    internal void Sync(bool wakeMoved = true)
    {
        if (_dirty.Count == 0) return;
        for (int i = 0; i < _dirty.Count; i++)
        {
            int slot = _dirty[i];
            var c = _slots[slot];
            byte why = _queued[slot];
            if (c == null || why == 0) continue;
            _queued[slot] = 0;
            var s = Sanitize(c.ComputeShape());
            ref var old = ref _shapes[slot];
            if (why == 1 && s.SamePose(old)) continue;
            Vector3 displacement = s.Center - old.Center;
            old = s;
            _tree.Move(_treeNode[slot], s.Min, s.Max, displacement, TreeMargin);
            if (_moveStamp[slot] != _step)
            {
                _moveStamp[slot] = _step;
                _movers.Add(slot);
            }
            var body = FindBody(c.Obj);
            if (body != c._body) Attach(c, body);
            if (wakeMoved && body is { _sleeping: true }) body.WakeUp();
        }
        _dirty.Clear();
    }
}
